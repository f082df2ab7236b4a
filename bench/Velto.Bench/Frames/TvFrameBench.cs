/*
 * Measures what playing a live video stream adds to an app's frame time and prints a comparison.
 * RunAsync starts a house, has App build two apps that differ only in their video decoder, warms
 * both up, then times them in turn and hands the two sample lists to FrameStats. Its local
 * function Frame paces both apps on one shared clock and counter. The result is 0 after a
 * measurement, 1 when the stream or its picture is missing and 2 when ffmpeg is not found.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Engine;
using Velto.House.Hosting;
using Velto.House.Tv;

namespace Velto.Bench.Frames;

/// <summary>
/// What the TV stream costs the main loop: two headless apps on one house, each a screen with
/// the TV area, one decoding the house's live stream with ffmpeg, the other without a decoder
/// (its TV shows the slideshow). Frames run at 60 a second of real time, in alternating blocks so
/// both see the same machine, and each frame's own time is measured. The texture factory copies
/// every picture it is given, as an upload would read it.
/// </summary>
public static class TvFrameBench
{
    /// <summary>
    /// App makes one instance per app, so the upload count read for the playing app leaves out the
    /// other app's.
    /// </summary>
    private sealed class CopyingTextures : ITextureFactory
    {
        private int _next;
        /// <summary>
        /// Kept between pictures and only ever grown, so once the largest size has been seen a copy
        /// allocates nothing inside a timed frame.
        /// </summary>
        private byte[] _copy = Array.Empty<byte>();
        /// <summary>
        /// Counts raw pixel copies from both FromPixels and Update; encoded images do not add to
        /// it.
        /// </summary>
        public int uploads;

        public Texture FromImageBytes(ReadOnlySpan<byte> bytes)
        {
            // Only the size is read from the encoded bytes; nothing is decoded or copied here.
            var (w, h) = ImageHeader.ReadSize(bytes);
            return new Texture(++_next, w, h);
        }

        public Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
        {
            Copy(rgba);
            return new Texture(++_next, width, height);
        }

        public void Update(Texture texture, ReadOnlySpan<byte> rgba) => Copy(rgba);
        public void Release(Texture texture) { }

        private void Copy(ReadOnlySpan<byte> rgba)
        {
            if (_copy.Length < rgba.Length) _copy = new byte[rgba.Length];
            rgba.CopyTo(_copy);
            uploads++;
        }
    }

    public static async Task<int> RunAsync(int frames, int warmup)
    {
        if (FfmpegVideoDecoder.FindOnPath() is null)
        {
            Console.WriteLine("tv: ffmpeg is not installed (apt-get install ffmpeg)");
            return 2;
        }
        await using var house = await HouseHost.StartAsync(new HouseOptions { AnyFreePort = true, Disabled = { "tournament", "realtime" } }, NullLoggerFactory.Instance);
        if (await StreamService.StationOf(house.Context).Ready is null)
        {
            Console.WriteLine("tv: the house has no stream");
            return 1;
        }
        var playing = App(house, new FfmpegVideoDecoder(), out var uploads);
        var still = App(house, new NullVideoDecoder(), out _);
        var player = playing.Do(() => playing.host.FindObjectOfType<Velto.App.Media.StreamPlayer>()!);

        var withTv = new List<double>();
        var without = new List<double>();
        var clock = Stopwatch.StartNew();
        var frame = 0L;
        void Frame(HeadlessHost app, List<double>? into)
        {
            // Real time paces the frames, so the stream's pictures come at their own rate.
            var due = frame++ * 1000.0 / 60.0;
            // Due times count from the start, not from the previous frame: frame 60 is due at 1000
            // ms. A late frame gives a negative wait, so the next ones run without sleeping until
            // the schedule is caught up.
            var wait = due - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            // Taken after the sleep, so the pacing is not part of the sample.
            var t = Stopwatch.GetTimestamp();
            app.RunFrames(1);
            into?.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // Both apps share the counter, so a warm-up of 120 makes 240 frames and lasts about four
        // seconds.
        for (var i = 0; i < warmup; i++) { Frame(playing, null); Frame(still, null); }
        if (!playing.Do(() => player.hasVideo))
        {
            Console.WriteLine("tv: no picture after the warm-up; last lines:\n" + string.Join("\n", playing.lines.TakeLast(6)));
            return 1;
        }
        // Uploads made during the warm-up are subtracted from the printed count.
        var before = uploads.uploads;
        const int block = 60;
        // Only whole blocks are run, so 100 frames asked for gives 120 samples per app. With zero
        // asked for, FrameStats.Of throws on the empty lists.
        while (withTv.Count < frames)
        {
            for (var i = 0; i < block; i++) Frame(playing, withTv);
            for (var i = 0; i < block; i++) Frame(still, without);
        }
        var a = FrameStats.Of(withTv);
        var b = FrameStats.Of(without);
        Console.WriteLine($"tv: our own time per frame, a screen with the TV area, {frames} frames each, load average {LoadAverage()}");
        Console.WriteLine($"  stream playing ({uploads.uploads - before} pictures put on the texture): {a}");
        Console.WriteLine($"  no stream (slideshow):                          {b}");
        // A positive difference means the frames with the stream took longer.
        Console.WriteLine($"  difference of medians: {a.median - b.median:+0.000;-0.000} ms, of 99th percentiles: {a.p99 - b.p99:+0.000;-0.000} ms");
        playing.Dispose();
        still.Dispose();
        return 0;
    }

    private static HeadlessHost App(HouseHost house, IVideoDecoder decoder, out CopyingTextures textures)
    {
        // A lambda cannot capture an out parameter, so a local holds the factory until the end.
        var made = new CopyingTextures();
        var app = new HeadlessHost(s =>
        {
            s.http = new HttpClientTransport();
            s.files = new MemoryFileStore();
            s.video = decoder;
            s.textures = made;
        });
        var settings = new VeltoSettings();
        settings.ApplyHouse(house.Context.Addresses);
        Scenes.RegisterAll(app.host, settings);
        app.host.Build(() =>
        {
            var canvas = UI.Canvas();
            UI.Panel(canvas.transform, "Background", Velto.App.Art.Palette.Background, radius: 0, border: false);
            var tv = TvAreaParts.Add(canvas.transform);
            tv.Rect().Set(new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-24, -24), new System.Numerics.Vector2(480, 270));
            return tv;
        });
        textures = made;
        return app;
    }

    /// <summary>
    /// The first field is the one-minute average, printed to show how busy the machine was.
    /// </summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
