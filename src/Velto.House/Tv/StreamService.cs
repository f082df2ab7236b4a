using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velto.House.Hosting;

namespace Velto.House.Tv;

/// <summary>
/// The TV stream's listener: the live playlist at "/live/venue.m3u8" and its segments at
/// "/live/NUMBER.ts" (a segment not on the air yet, or no segment name, answers 404). While there is no stream (no ffmpeg, or the loop still being made) the
/// playlist answers 503 "no stream".
/// </summary>
public sealed partial class StreamService : HouseService
{
    public const string ServiceName = "stream";
    public const string NoStream = "no stream";

    public override string Name => ServiceName;
    public override int DefaultPort => 7411;

    public static StreamStation StationOf(HouseContext house) => house.Shared(h => new StreamStation(h));

    private StreamStation? _station;
    private bool _loopInDataFolder;

    public override void Map(WebApplication app, HouseContext house)
    {
        var station = StationOf(house);
        _station = station;
        _loopInDataFolder = !string.IsNullOrWhiteSpace(house.Options.DataFolder);
        app.MapGet(StreamStation.PlaylistPath, () => station.Playlist(n => $"{n}.ts") is { } playlist
            ? Results.Text(playlist, "application/vnd.apple.mpegurl")
            : Results.Text(NoStream, "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable));
        app.MapGet("/live/{segment}", (string segment) =>
        {
            var m = SegmentName().Match(segment);
            if (!m.Success || !long.TryParse(m.Groups[1].Value, out var number)) return NoSegment();
            return station.Segment(number) is { } path ? Results.File(path, "video/mp2t") : NoSegment();
        });
    }

    /// <summary>
    /// A house with a data folder makes the channel's loop inside it: stopping waits until that is
    /// done, so nothing writes into the folder once the house is gone.
    /// </summary>
    public override async ValueTask StopAsync()
    {
        if (_station is not null && _loopInDataFolder) await _station.Ready;
    }

    private static IResult NoSegment() => Results.Json(new { status = "no such segment" }, statusCode: StatusCodes.Status404NotFound);

    [GeneratedRegex(@"^(\d{1,12})\.ts$")]
    private static partial Regex SegmentName();
}
