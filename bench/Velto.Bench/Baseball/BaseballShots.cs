using System.Diagnostics;
using System.Globalization;
using Velto.Engine;
using Velto.Engine.Raylib;

namespace Velto.Bench.Baseball;

/// <summary>
/// Draws the baseball field in a raylib window and saves frames of one play at chosen moments
/// (seconds after the release), to look at the skeletons and the models as the game will show them.
/// </summary>
public static class BaseballShots
{
    /// <summary>Times the backend's part of each frame.</summary>
    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        public double lastMs;

        public void Render(DrawList list)
        {
            var t = Stopwatch.GetTimestamp();
            inner.Render(list);
            lastMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
    }

    /// <summary>
    /// The field with the players idling, in blocks taken in turn: with the 3-D pass and without
    /// it, our own part of the frame and the backend's drawing, so the pass's cost shows on its own.
    /// </summary>
    private static void Measure(EngineHost host, BaseballStage stage, FrameLoop loop, ManualClock clock, TimedRenderer timed)
    {
        var own = new[] { new List<double>(), new List<double>() };
        var draw = new[] { new List<double>(), new List<double>() };
        for (var block = 0; block < 16; block++)
        {
            var with = block % 2 == 0;
            using (host.Enter()) stage.view.enabled = with;
            for (var i = 0; i < 40; i++)
            {
                clock.Advance(1 / 60.0);
                var t = Stopwatch.GetTimestamp();
                loop.RunFrame();
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (i < 5) continue;
                own[with ? 0 : 1].Add(ms - timed.lastMs);
                draw[with ? 0 : 1].Add(timed.lastMs);
            }
        }
        Console.WriteLine($"field with two 3-D models:    our part {Frames.FrameStats.Of(own[0])}   drawing {Frames.FrameStats.Of(draw[0])}");
        Console.WriteLine($"field without the 3-D pass:   our part {Frames.FrameStats.Of(own[1])}   drawing {Frames.FrameStats.Of(draw[1])}");
    }

    /// <summary>Seconds after the release at which the return is queued.</summary>
    private const double ReturnAt = 3.0;

    public static int Run(IReadOnlyList<string> args)
    {
        string? Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        var dir = Arg("--out") ?? Path.Combine(Path.GetTempPath(), "velto-baseball");
        var flight = Arg("--flight") ?? "HomeRunJustOverTheFence_C2";
        var swing = Arg("--swing") ?? flight[^2..];
        var times = (Arg("--at") ?? "0,0.3,0.55,0.62,0.7,0.9,1.5,2.5").Split(',').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        if (!DisplayCheck.Available())
        {
            Console.Error.WriteLine("baseball needs an X display: run it under xvfb-run -a");
            return 2;
        }
        Directory.CreateDirectory(dir);
        // Measuring wants frames as fast as they can be drawn; pictures are taken at the usual pace.
        using var window = RaylibWindow.Open(1280, 720, "VeltoTV baseball", args.Contains("--measure") ? 0 : 60);
        using var fonts = new RaylibFonts();
        using var renderer = new RaylibRenderer(fonts);
        var timed = new TimedRenderer(renderer);
        var clock = new ManualClock();
        var host = new EngineHost(new HostServices { clock = clock, window = window, renderer = timed, textures = new RaylibTextures(), fonts = new RaylibFontMetrics(fonts) });
        var loop = new FrameLoop(host);
        renderer.screenshotTaken += (path, ok) => Console.WriteLine(ok ? path : $"could not save {path}");
        var stage = BaseballStage.Build(host, models: !args.Contains("--drawn"));
        if (Arg("--zoom")?.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray() is [var x, var y, var w, var h])
            using (host.Enter()) Camera.main!.FitRect(new Rect(x, y, w, h));
        for (var i = 0; i < 30; i++) { clock.Advance(1 / 60.0); loop.RunFrame(); }
        // Time runs from the start of the pitch; the ball leaves the hand at 0.
        var release = Velto.App.Art.BaseballModels.PitchRelease;
        using (host.Enter()) stage.Pitch();
        var t = -(double)release;
        var played = false;
        var returned = false;
        void Step()
        {
            if (!played && t >= -1e-9)
            {
                using (host.Enter()) stage.Play(flight, swing);
                played = true;
            }
            // The game shows the result for a while, then queues the return.
            if (!returned && t >= ReturnAt)
            {
                using (host.Enter()) stage.Return(swing);
                returned = true;
            }
            clock.Advance(1 / 60.0);
            t += 1 / 60.0;
            loop.RunFrame();
        }
        foreach (var at in times)
        {
            while (t + 1 / 60.0 <= at + 1e-9) Step();
            renderer.RequestScreenshot(Path.Combine(dir, $"{flight}-{at:0.00}.png"));
            Step();
        }
        if (args.Contains("--measure")) Measure(host, stage, loop, clock, timed);
        foreach (var e in host.log.errors) Console.Error.WriteLine(e);
        return host.log.errors.Count == 0 ? 0 : 1;
    }
}
