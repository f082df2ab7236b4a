using System.Globalization;
using System.Text;

namespace Velto.House.Tv;

/// <summary>
/// The live playlist of a channel that plays a recorded loop of segments over and over: at a
/// point of the programme it lists the last <c>window</c> segments made so far, numbered on
/// from the start, each naming the loop's file it plays. Where the loop starts again the
/// timestamps go back to zero, so that segment carries a discontinuity, and the count of
/// discontinuities scrolled out of the window goes in the header, as live playlists do.
/// </summary>
public static class LivePlaylist
{
    /// <summary>The segments (number from the start, file of the loop) listed at <paramref name="programmeSeconds"/>.</summary>
    public static IReadOnlyList<(long number, int file)> Window(double programmeSeconds, int loopSegments, double segmentSeconds, int window)
    {
        var made = (long)Math.Floor(Math.Max(0, programmeSeconds) / segmentSeconds) + window;
        var first = made - window;
        var list = new List<(long, int)>(window);
        for (var n = first; n < made; n++) list.Add((n, (int)(n % loopSegments)));
        return list;
    }

    /// <summary>Whether segment <paramref name="number"/> exists yet at <paramref name="programmeSeconds"/>.</summary>
    public static bool Made(long number, double programmeSeconds, double segmentSeconds, int window) =>
        number >= 0 && number < (long)Math.Floor(Math.Max(0, programmeSeconds) / segmentSeconds) + window;

    public static string Text(double programmeSeconds, int loopSegments, double segmentSeconds, int window, Func<long, string> segmentUrl)
    {
        var segments = Window(programmeSeconds, loopSegments, segmentSeconds, window);
        var first = segments[0].number;
        var duration = segmentSeconds.ToString("0.000000", CultureInfo.InvariantCulture);
        var b = new StringBuilder();
        b.Append("#EXTM3U\n#EXT-X-VERSION:3\n");
        b.Append("#EXT-X-TARGETDURATION:").Append((int)Math.Ceiling(segmentSeconds)).Append('\n');
        b.Append("#EXT-X-MEDIA-SEQUENCE:").Append(first).Append('\n');
        b.Append("#EXT-X-DISCONTINUITY-SEQUENCE:").Append(first / loopSegments).Append('\n');
        foreach (var (number, file) in segments)
        {
            if (file == 0 && number != first) b.Append("#EXT-X-DISCONTINUITY\n");
            b.Append("#EXTINF:").Append(duration).Append(",\n").Append(segmentUrl(number)).Append('\n');
        }
        return b.ToString();
    }
}
