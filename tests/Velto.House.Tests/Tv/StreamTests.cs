/*
 * Checks the live stream at three levels: the playlist arithmetic as pure functions, the station
 * with its outage option on a manual clock, and the complete house over HTTP. Time moves only by
 * advancing that clock, so each expected segment number can be worked out from the seconds passed.
 * The full stream test needs a real ffmpeg and checks a served segment with ffprobe, while others
 * point the ffmpeg folder at a path meant not to exist. The slideshow of the promo service is
 * tested here as well.
 */
using System.Net;
using FFMpegCore;
using Microsoft.Extensions.Logging;
using SkiaSharp;
using Velto.House.Tests.TestSupport;
using Velto.House.Tv;

namespace Velto.House.Tests.Tv;

public class StreamTests
{
    [Fact]
    public void The_live_window_rolls_two_seconds_a_segment_and_marks_where_the_loop_starts_again()
    {
        // Twelve files of two seconds, four listed at a time. The first number is the elapsed time
        // divided by two and rounded down, and the file is that number modulo twelve: 20.5 seconds
        // gives 10, and number 12 plays file 0 again.
        static string Names(double at) => string.Join(",", LivePlaylist.Window(at, 12, 2, 4).Select(s => $"{s.number}:{s.file}"));
        Assert.Equal("0:0,1:1,2:2,3:3", Names(0));
        Assert.Equal("0:0,1:1,2:2,3:3", Names(1.99));
        Assert.Equal("1:1,2:2,3:3,4:4", Names(2));
        Assert.Equal("10:10,11:11,12:0,13:1", Names(20.5));

        var wrapped = LivePlaylist.Text(20.5, 12, 2, 4, n => $"{n}.ts");
        Assert.Contains("#EXT-X-MEDIA-SEQUENCE:10\n", wrapped);
        Assert.Contains("#EXT-X-DISCONTINUITY-SEQUENCE:0\n", wrapped);
        // Number 12 restarts the loop at file 0, so the tag must stand directly before it to tell
        // players that the timestamps jump.
        Assert.Contains("11.ts\n#EXT-X-DISCONTINUITY\n#EXTINF:2.000000,\n12.ts\n", wrapped);
        // Once the first segment of the second turn has scrolled out, its discontinuity is counted in the header.
        Assert.Contains("#EXT-X-DISCONTINUITY-SEQUENCE:1\n", LivePlaylist.Text(40, 12, 2, 4, n => $"{n}.ts"));
        // At one second the window holds numbers 0 to 3, so 3 counts as made and 4 does not yet.
        Assert.False(LivePlaylist.Made(4, 1.0, 2, 4));
        Assert.True(LivePlaylist.Made(3, 1.0, 2, 4));
    }

    [FfmpegFact]
    public async Task The_house_plays_a_rolling_playlist_of_decodable_segments_that_stops_and_goes_on()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo", "stream"));
        var station = StreamService.StationOf(house.Context);
        // Waits in real time, since the manual clock does not drive ffmpeg; a null result would
        // mean there is no stream to test.
        Assert.NotNull(await station.Ready.WaitAsync(TimeSpan.FromSeconds(120)));

        var address = (await house.Client("promo").GetStringAsync("/promo/get_stream_url.php")).Trim();
        Assert.Equal(new Uri(house.AddressOf("stream"), "/live/venue.m3u8").ToString(), address);
        var stream = house.Client("stream");
        var first = await stream.GetStringAsync("/live/venue.m3u8");
        Assert.Contains("#EXT-X-MEDIA-SEQUENCE:0\n", first);

        house.Clock.Advance(TimeSpan.FromSeconds(4));
        var later = await stream.GetStringAsync("/live/venue.m3u8");
        // Four seconds are two segments, so the window is 2 to 5. Segment 6 must answer 404 until
        // its time comes, even though the loop is already prepared.
        Assert.Contains("#EXT-X-MEDIA-SEQUENCE:2\n", later);
        Assert.EndsWith("5.ts\n", later);
        Assert.Equal(HttpStatusCode.NotFound, (await stream.GetAsync("/live/6.ts")).StatusCode);

        var segment = await stream.GetAsync("/live/5.ts");
        Assert.Equal("video/mp2t", segment.Content.Headers.ContentType?.MediaType);
        // ffprobe is given a path, so the segment goes through a temporary file. The unique name
        // keeps parallel runs apart, and the finally block removes it even when a check fails.
        var file = Path.Combine(Path.GetTempPath(), $"velto-segment-{Guid.NewGuid():N}.ts");
        await File.WriteAllBytesAsync(file, await segment.Content.ReadAsByteArrayAsync());
        try
        {
            var probe = await FFProbe.AnalyseAsync(file);
            Assert.Equal(("h264", 480, 270), (probe.PrimaryVideoStream!.CodecName, probe.PrimaryVideoStream.Width, probe.PrimaryVideoStream.Height));
            Assert.Equal("aac", probe.PrimaryAudioStream!.CodecName);
            // Encoded audio and video frames rarely end exactly on two seconds, hence the
            // tolerance of 0.2 either way.
            Assert.InRange(probe.Duration.TotalSeconds, 1.8, 2.2);
        }
        finally { File.Delete(file); }

        station.Stop();
        house.Clock.Advance(TimeSpan.FromSeconds(30));
        // The whole text must be unchanged after 30 seconds, so a stopped station neither adds nor
        // drops segments.
        Assert.Equal(later, await stream.GetStringAsync("/live/venue.m3u8"));
        station.Start();
        house.Clock.Advance(TimeSpan.FromSeconds(2));
        // Stopped time does not count: 4 seconds before and 2 after make 6, hence segment 3. Had
        // the pause counted, 36 seconds would give 18.
        Assert.Contains("#EXT-X-MEDIA-SEQUENCE:3\n", await stream.GetStringAsync("/live/venue.m3u8"));
    }

    [Fact]
    public void The_outage_option_takes_the_station_off_the_air_for_its_length_and_then_goes_on()
    {
        var options = new Velto.House.Hosting.HouseOptions();
        options.Set("stream", "outageEvery", "60");
        options.Set("stream", "outageSeconds", "20");
        options.Set("stream", "ffmpegFolder", "/nonexistent");
        var clock = new Velto.House.Hosting.ManualHouseClock(TestHouse.DefaultStart);
        var station = new StreamStation(new Velto.House.Hosting.HouseContext(options, Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance, clock));

        var seen = new List<(double, bool)>();
        // The steps add up to 59, 61, 79 and 81 seconds. The outage runs from 60 to 80 and holds
        // the programme at 60, so at 81 it has reached 61, the 20 lost seconds being left out.
        foreach (var step in new[] { 59, 2, 18, 2 })
        {
            clock.Advance(TimeSpan.FromSeconds(step));
            seen.Add(station.Programme());
        }
        Assert.Equal(new[] { (59.0, true), (60.0, false), (60.0, false), (61.0, true) }, seen);
    }

    [Fact]
    public async Task Without_ffmpeg_the_house_says_so_once_and_has_no_stream()
    {
        using var log = new LogCapture();
        await using var house = await TestHouse.StartAsync(o =>
        {
            o.OnlyServices("promo", "stream");
            o.Set("stream", "ffmpegFolder", "/nonexistent");
        }, logging: log.Factory);

        var url = await house.Client("promo").GetAsync("/promo/get_stream_url.php");
        var playlist = await house.Client("stream").GetAsync("/live/venue.m3u8");

        Assert.Equal((HttpStatusCode.ServiceUnavailable, "no stream"), (url.StatusCode, await url.Content.ReadAsStringAsync()));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, playlist.StatusCode);
        // Two services are running and both were asked, yet the warning may appear only once.
        // Other warnings would not fail this check.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("ffmpeg is not installed (apt-get install ffmpeg)"));
    }

    [Fact]
    public async Task The_slideshow_lists_its_pictures_joined_by_br_and_each_is_a_picture()
    {
        await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));
        var promo = house.Client("promo");

        var list = (await promo.GetStringAsync("/slideshow/")).Split("<br>");
        // Exactly four parts also rules out a trailing separator, which would add an empty fifth.
        Assert.Equal(4, list.Length);
        foreach (var address in list)
        {
            Assert.StartsWith(house.AddressOf("promo").ToString(), address);
            // Decode returns null for bytes that are no image, so a broken picture fails at the
            // size check.
            using var bitmap = SKBitmap.Decode(await promo.GetByteArrayAsync(address));
            Assert.Equal((640, 360), (bitmap.Width, bitmap.Height));
        }
        Assert.Equal(HttpStatusCode.NotFound, (await promo.GetAsync("/slideshow/pictures/5.png")).StatusCode);
    }
}
