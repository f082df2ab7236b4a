/*
 * Turns command-line arguments into an Options record, picks one scene and one way of running it,
 * and prints frame-time figures. A run builds its scene, warms it up, times frames one at a time
 * with Stopwatch, reduces the samples through FrameStats and writes a report. Headless scenes
 * share MeasureHeadless, apart from the synthetic one, which interleaves two HeadlessRun hosts,
 * and baseball, which has its own loop. RunWindow alternates engine frames with direct replays of
 * the same draw lists. The int returned is 0 when the scene logged no errors, 1 when it did or
 * nothing was measured, and 2 when no display can be reached; a missed time goal is only printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Velto.App.Scenes;
using Velto.Engine;
using Velto.Engine.Raylib;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Bench.Frames;

/// <summary>
/// Frame-time benchmarks over <see cref="FrameScene"/>, with --game over a reel game's scene
/// (<see cref="GameScene"/>: the fishing game, or the one named after --game, e.g. LongshipLoot),
/// with --dance over the dance battle's (<see cref="DanceScene"/>), or with --journey over the
/// journey game's (<see cref="JourneyScene"/>).
/// Headless: our own CPU time per frame (update, routines, layout and building the draw list) on
/// the headless host's virtual clock; the synthetic scene with a list of 100,000 items and of 100.
/// Window: the engine's whole frame with the raylib backend beside raylib drawing the same draw
/// lists directly (each engine frame's own, captured outside the timing), in blocks taken in turn
/// within one run, at an uncapped frame rate.
/// </summary>
public static partial class FrameBench
{
    /// <summary>
    /// frames and warmup are counts of frames, not seconds, and come out of Parse as at least 1.
    /// neon holds the name of the neon scene to run, or null for none. scene matters only when game
    /// is set.
    /// </summary>
    public sealed record Options(int frames, int warmup, bool window, bool game = false, bool baseball = false, bool dance = false, string? neon = null, bool journey = false, string scene = NorthwoodsCatchScene.Name, bool venue = false)
    {
        /// <summary>One of the app's own game scenes on the game clock rather than the synthetic one.</summary>
        public bool appScene => game || dance;
    }

    /// <summary>
    /// Unknown arguments are ignored and bad numbers fall back to defaults, so parsing never
    /// rejects a command line.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        // Gives the argument that follows the first occurrence of name, or null when name is
        // absent or comes last: for "--frames 500" Arg("--frames") is "500".
        string? Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        // Only a whole number above zero is taken. "--warmup 0", "--frames -5" and "--frames
        // 1,000" all end in the fallback, which keeps the divisions by the frame count away from
        // zero.
        int Int(string name, int fallback) => int.TryParse(Arg(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
        var window = args.Contains("--window");
        var dance = args.Contains("--dance");
        // Dance wins when both options are given, so game and dance are never set together and
        // code further on can test them in either order.
        var game = !dance && args.Contains("--game");
        var baseball = args.Contains("--baseball");
        var venue = args.Contains("--venue");
        // The name after --game is optional: in "--game --window" the next argument is itself an
        // option, so the default scene stays. The comparison is case-sensitive, and the name is
        // not checked here.
        var scene = Arg("--game") is { } named && !named.StartsWith("--", StringComparison.Ordinal) ? named : NorthwoodsCatchScene.Name;
        // The game's frames are 1/60 s of its time: by default two spins are measured in the window, after the first has begun.
        var neon = args.Contains("--pulltab") ? NeonStripScene.Name : args.Contains("--glimbo") ? GlimboBingoScene.Name : null;
        // In the window an app scene gets 540 frames, 9 s of its own time at 1/60 s each, after
        // 300 of warm-up (5 s). The synthetic window run gets 400 after 60, and the headless
        // defaults are 2,000 after 300. Explicit --frames and --warmup values override these.
        return new Options(Int("--frames", window ? (game || dance ? 540 : 400) : 2_000), Int("--warmup", window && !(game || dance) ? 60 : 300), window, game, baseball, dance, neon,
            args.Contains("--journey"), scene, venue);
    }

    /// <summary>
    /// The first matching test decides when several scene options are given: game, baseball, neon,
    /// journey, venue, dance, then the synthetic scene.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var o = Parse(args);
        if (o.game) return o.window ? RunWindow(o) : RunHeadlessGame(o);
        // Baseball, neon, journey and venue have a headless run only, so o.window is not consulted
        // for them.
        if (o.baseball) return RunHeadlessBaseball(o);
        if (o.neon is not null) return RunHeadlessNeon(o, o.neon);
        if (o.journey) return RunHeadlessJourney(o);
        if (o.venue) return RunHeadlessVenue(o);
        if (o.dance) return o.window ? RunWindow(o) : RunHeadlessDance(o);
        return o.window ? RunWindow(o) : RunHeadless(o);
    }

    // Headless ------------------------------------------------------------------------------

    private sealed class HeadlessRun(int items) : IDisposable
    {
        /// <summary>
        /// Both runs use the same seed, so the length of the list is what sets the two cases apart.
        /// </summary>
        public readonly HeadlessHost host = new(seed: 1);
        /// <summary>
        /// Milliseconds per measured frame, in the order they ran; HalfSpread depends on that
        /// order.
        /// </summary>
        public readonly List<double> frames = new();
        /// <summary>
        /// Null until Build has run, so Build must come before anything that reads the scene.
        /// </summary>
        public FrameScene.Built scene = null!;
        /// <summary>
        /// Bytes summed over all Measure calls; dividing by the number of samples gives the figure
        /// per frame.
        /// </summary>
        public long allocated;
        public int items = items;

        public void Build() => scene = FrameScene.Build(host.host, items);

        /// <summary>
        /// Appends to the earlier samples instead of replacing them, so a case can be measured in
        /// several blocks and still give one set of statistics.
        /// </summary>
        public void Measure(int n)
        {
            // This counter covers the current thread only. Growth of the frames list falls inside
            // the span too, which adds a few bytes per frame to the reported figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < n; i++)
            {
                var t = Stopwatch.GetTimestamp();
                host.RunFrames(1);
                frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Dispose() => host.Dispose();
    }

    private static int RunHeadless(Options o)
    {
        Console.WriteLine("Frame benchmark, headless host (virtual clock, 1/60 s per frame, 1280 × 720, null renderer)");
        PrintMachine();
        Console.WriteLine($"Scene: {FrameScene.SpriteCount:N0} sprites from one atlas, {FrameScene.LabelCount} labels, a virtual list scrolling {new ListScroller().pixelsPerFrame} px per frame");
        Console.WriteLine($"Warm-up {o.warmup} frames, then {o.frames} measured frames per case, the two cases in alternating blocks");
        Console.WriteLine();

        // Both hosts stay alive for the whole run so that their blocks can be interleaved. The
        // comparison shows whether a frame's cost depends on the length of the list or only on the
        // rows in view.
        using var big = new HeadlessRun(FrameScene.DefaultListItems);
        using var small = new HeadlessRun(100);
        var buildWatch = Stopwatch.StartNew();
        big.Build();
        var buildMs = buildWatch.Elapsed.TotalMilliseconds;
        small.Build();
        big.host.RunFrames(o.warmup);
        small.host.RunFrames(o.warmup);
        // Clears the garbage left by building and warming up, so that collecting it is not charged
        // to the measured frames.
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        // 2,000 frames give 20 blocks of 100 per case. Below 20 frames the division yields 0, and
        // Max keeps the step at 1, without which the loop would never advance.
        var block = Math.Max(1, o.frames / 20);
        for (var done = 0; done < o.frames; done += block)
        {
            // Shortens the last block when the count does not divide evenly: 2,010 frames make 20
            // blocks of 100 and one of 10.
            var n = Math.Min(block, o.frames - done);
            // Taking turns spreads a slow change in machine load or clock speed over both cases,
            // where two long runs in sequence would charge it to one of them.
            big.Measure(n);
            small.Measure(n);
        }
        var gcs = GC.CollectionCount(0) - gcBefore;

        // The draw-list part of a frame on its own, over the state the last frame left.
        var buildOnly = new List<double>();
        var buildBefore = GC.GetAllocatedBytesForCurrentThread();
        // At most 500 calls, fewer when fewer frames were asked for. No frame runs in between, so
        // each call builds from the same scene state.
        for (var i = 0; i < Math.Min(o.frames, 500); i++)
        {
            var t = Stopwatch.GetTimestamp();
            big.host.host.BuildDrawList();
            buildOnly.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        var buildAllocated = GC.GetAllocatedBytesForCurrentThread() - buildBefore;

        var a = FrameStats.Of(big.frames);
        var b = FrameStats.Of(small.frames);
        Console.WriteLine($"Scene built in {buildMs:0} ms; draw list of {Describe(big.host.host.drawList)}");
        Console.WriteLine($"list at item {TopItem(big)} of {big.items:N0}; {big.scene.list.itemObjects.Count} row objects made");
        Console.WriteLine();
        Console.WriteLine("Our own CPU time per frame (update + draw list):");
        Console.WriteLine($"  list of {big.items,7:N0} items   {a}   {big.allocated / (double)a.frames / 1024:0.0} KiB allocated per frame");
        Console.WriteLine($"  list of {small.items,7:N0} items   {b}   {small.allocated / (double)b.frames / 1024:0.0} KiB allocated per frame");
        // Noise yardstick: how far the medians of the first and second half of one case lie apart.
        var noise = Math.Max(HalfSpread(big.frames), HalfSpread(small.frames));
        // Positive when the long list is slower. The difference passes as noise up to the larger
        // of the half-to-half spread and 2 % of the short list's median: with a median of 0.500 ms
        // and a spread of 0.004 ms the limit is 0.010 ms, so 0.008 ms is within noise.
        var diff = a.median - b.median;
        Console.WriteLine($"  medians differ by {diff:+0.000;-0.000} ms ({(a.median / b.median - 1) * 100:+0.0;-0.0} %); halves of one case differ by up to {noise:0.000} ms: " +
                          (Math.Abs(diff) <= Math.Max(noise, 0.02 * b.median) ? "within noise" : "MORE THAN NOISE"));
        Console.WriteLine($"  gen-0 collections during both runs: {gcs}");
        Console.WriteLine($"  of which building the draw list alone (list of {big.items:N0}): {FrameStats.Of(buildOnly)}   {buildAllocated / (double)buildOnly.Count / 1024:0.0} KiB allocated per call");
        // The second check is skipped when the first fails, so only the long list's errors are
        // printed in that case.
        return CheckHealthy(big.host.host) && CheckHealthy(small.host.host) ? 0 : 1;
    }
    /// <summary>A reel game's scene (<see cref="GameScene"/>): our own CPU time per frame, and the draw list on its own.</summary>
    /// <summary>The fishing game's scene (<see cref="GameScene"/>): our own CPU time per frame, and the draw list on its own.</summary>
    private static int RunHeadlessGame(Options o)
    {
        Console.WriteLine("Frame benchmark, headless host (virtual clock, 1/60 s per frame, 1280 × 720, null renderer)");
        PrintMachine();
        // GameScene.Services is handed to the constructor because the scene's services have to be
        // in place before the host exists.
        using var headless = new HeadlessHost(GameScene.Services, seed: 1);
        var buildWatch = Stopwatch.StartNew();
        // The builder receives the frame runner, so any frames it runs while setting up count
        // towards buildMs and not towards the measured frames.
        var scene = GameScene.Build(headless.host, headless.RunFrames, scene: o.scene);
        var buildMs = buildWatch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"Scene: {o.scene}, a spin every {GameScene.SpinSeconds} s (symbols jumping off and falling in, then the win lines), the bingo board open, {GameScene.Leaders} leaders, the chat beside it with {scene.chat.lines.Count:N0} lines");
        Console.WriteLine($"Warm-up {o.warmup} frames, then {o.frames} measured frames");
        Console.WriteLine();
        headless.RunFrames(o.warmup);
        // Taken after the warm-up, so the difference printed below covers the measured frames
        // alone.
        var spinsBefore = scene.spins.spins;
        var (stats, allocated, gcs, buildOnly) = MeasureHeadless(headless, o);
        Console.WriteLine($"Scene built in {buildMs:0} ms; draw list of {Describe(headless.host.drawList)}");
        Console.WriteLine($"{scene.spins.spins - spinsBefore} spins in the measured frames; {headless.Do(() => scene.leaderboard.displayedLeadersCount)} leaderboard rows shown; bingo board open: {headless.Do(() => scene.bingoBoard.boardToggle!.isOn)}");
        Console.WriteLine();
        Console.WriteLine("Our own CPU time per frame (update + draw list):");
        Console.WriteLine($"  {o.scene,-16}{stats}   {allocated / (double)stats.frames / 1024:0.0} KiB allocated per frame, {gcs} gen-0 collections");
        Console.WriteLine($"  of which building the draw list alone: {FrameStats.Of(buildOnly)}");
        // Reported for the reader only: the exit code depends on logged errors, so a slow run
        // still returns 0.
        Console.WriteLine($"  goal: 99th percentile at most 2 ms: {(stats.p99 <= 2.0 ? "met" : "NOT MET")}");
        return CheckHealthy(headless.host) ? 0 : 1;
    }

    /// <summary>The baseball game's scene (<see cref="BaseballScene"/>): our own CPU time per frame with the skeletons and the 3-D pass.</summary>
    private static int RunHeadlessBaseball(Options o)
    {
        Console.WriteLine("Frame benchmark, headless host (virtual clock, 1/60 s per frame, 1280 × 720, null renderer)");
        PrintMachine();
        using var headless = new HeadlessHost(GameScene.Services, seed: 1);
        var scene = BaseballScene.Build(headless.host, headless.RunFrames);
        // At least two whole pitches are measured.
        var frames = Math.Max(o.frames, (int)(2 * BaseballScene.PitchSeconds * 60));
        Console.WriteLine($"Scene: the baseball game, a pitch every {BaseballScene.PitchSeconds} s (the 3-D pitcher throws, ball, batter and pitcher skeletons play, the scoreboard, the return), {GameScene.Leaders} leaders, the chat panel with {scene.chat.lines.Count:N0} lines");
        Console.WriteLine($"Warm-up {o.warmup} frames, then {frames} measured frames");
        Console.WriteLine();
        headless.RunFrames(o.warmup);
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        // Sized up front and created before the allocation counter is read, so neither the list
        // nor its growth shows up in the bytes per frame.
        var times = new List<double>(frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var pitchesBefore = scene.pitches.pitches;
        // A loop of its own, because MeasureHeadless would run o.frames frames instead of the
        // possibly larger count. The draw list is not timed separately here.
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            headless.RunFrames(1);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var gcs = GC.CollectionCount(0) - gcBefore;
        var stats = FrameStats.Of(times);
        Console.WriteLine($"Draw list of {Describe(headless.host.drawList)}; {scene.pitches.pitches - pitchesBefore} pitches in the measured frames");
        Console.WriteLine();
        Console.WriteLine("Our own CPU time per frame (update, skeletons, 3-D pass recorded, draw list):");
        Console.WriteLine($"  baseball game  {stats}   {allocated / (double)stats.frames / 1024:0.0} KiB allocated per frame, {gcs} gen-0 collections");
        Console.WriteLine($"  goal: 99th percentile at most 2 ms: {(stats.p99 <= 2.0 ? "met" : "NOT MET")}");
        return CheckHealthy(headless.host) ? 0 : 1;
    }

    /// <summary>The venue lobby (<see cref="VenueScene"/>): our own CPU time per frame, and the draw list on its own.</summary>
    private static int RunHeadlessVenue(Options o)
    {
        Console.WriteLine("Frame benchmark, headless host (virtual clock, 1/60 s per frame, 1280 × 720, null renderer)");
        PrintMachine();
        using var headless = new HeadlessHost(VenueScene.Services, seed: 1);
        var buildWatch = Stopwatch.StartNew();
        var scene = VenueScene.Build(headless.host, headless.RunFrames);
        var buildMs = buildWatch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"Scene: the venue lobby (the attract display with its banner, rotating line and pictures, the countdown and the sign-up over a list of {VenueScene.Tournaments} tournaments counting down)");
        Console.WriteLine($"Warm-up {o.warmup} frames, then {o.frames} measured frames");
        Console.WriteLine();
        headless.RunFrames(o.warmup);
        var (stats, allocated, gcs, buildOnly) = MeasureHeadless(headless, o);
        // The number of tournaments is read through headless.Do after the measuring, so the read
        // costs the timed frames nothing.
        Console.WriteLine($"Scene built and connected in {buildMs:0} ms; draw list of {Describe(headless.host.drawList)}; {headless.Do(() => scene.list.tournamentsList!.Count)} tournaments shown");
        Console.WriteLine();
        Console.WriteLine("Our own CPU time per frame (update + draw list):");
        Console.WriteLine($"  venue lobby    {stats}   {allocated / (double)stats.frames / 1024:0.0} KiB allocated per frame, {gcs} gen-0 collections");
        Console.WriteLine($"  of which building the draw list alone: {FrameStats.Of(buildOnly)}");
        Console.WriteLine($"  goal: 99th percentile at most 2 ms: {(stats.p99 <= 2.0 ? "met" : "NOT MET")}");
        return CheckHealthy(headless.host) ? 0 : 1;
    }

    /// <summary>
    /// Shared by the headless and the window run, so both reports describe the scene in the same
    /// words.
    /// </summary>
    private static readonly string DanceDescription =
        $"the dance battle (a dance-off every {DanceScene.RoundSeconds} s: two skeleton dancers, spotlights, the stage light, fading points; the bingo board open, {DanceScene.Leaders} leaders)";

    /// <summary>The dance battle's scene (<see cref="DanceScene"/>): our own CPU time per frame, and the draw list on its own.</summary>
    private static int RunHeadlessDance(Options o) =>
        RunHeadlessScene(o, DanceScene.Services, DanceDescription, "dance battle  ", "dance-offs", headless =>
        {
            // The returned closure keeps the scene and reads its counter afresh on every call,
            // which lets RunHeadlessScene subtract a count taken before measuring from one taken
            // after.
            var scene = DanceScene.Build(headless.host, headless.RunFrames);
            return () => scene.rounds.rounds;
        });

    /// <summary>The pull-tab screen or the bingo symbol screen (<see cref="NeonScenes"/>): our own CPU time per frame, and the draw list on its own.</summary>
    private static int RunHeadlessNeon(Options o, string sceneName)
    {
        // Any name other than the pull-tab scene's is described as the bingo symbol screen; Parse
        // produces only these two names.
        var pulltab = sceneName == NeonStripScene.Name;
        var description = pulltab
            ? $"the pull-tab game, a ticket every {NeonScenes.TicketSeconds} s (the tabs tear off; every other ticket wins: the symbols glow, the win sign pops in)"
            : $"the bingo symbol screen, a round every {NeonScenes.RoundSeconds} s with two free spins after it";
        // The two labels are padded to equal length so that the figures line up in the report.
        return RunHeadlessScene(o, NeonScenes.Services, description, pulltab ? "pull-tab game " : "bingo symbols ", pulltab ? "tickets" : "rounds", headless =>
        {
            var scene = NeonScenes.Build(headless.host, headless.RunFrames, sceneName);
            return () => scene.loop.plays;
        });
    }

    /// <summary>The journey game's scene (<see cref="JourneyScene"/>): our own CPU time per frame, and the draw list on its own.</summary>
    private static int RunHeadlessJourney(Options o) =>
        RunHeadlessScene(o, JourneyScene.Services,
            $"the journey game, a spin every {JourneyScene.RoundSeconds} s with the traveller's step and a roulette over the zoomed puzzle board, {JourneyScene.Leaders} leaders",
            "journey game  ", "rounds", headless =>
            {
                var scene = JourneyScene.Build(headless.host, headless.RunFrames);
                return () => scene.loop.rounds;
            });

    /// <summary>
    /// One scene's headless run: <paramref name="build"/> makes it on a host with
    /// <paramref name="services"/> and gives the count of what it has begun so far (rounds,
    /// tickets); after the warm-up, our own CPU time per frame and the draw list on its own.
    /// </summary>
    private static int RunHeadlessScene(Options o, Action<HostServices> services, string description, string label, string begun, Func<HeadlessHost, Func<int>> build)
    {
        Console.WriteLine("Frame benchmark, headless host (virtual clock, 1/60 s per frame, 1280 × 720, null renderer)");
        PrintMachine();
        using var headless = new HeadlessHost(services, seed: 1);
        var buildWatch = Stopwatch.StartNew();
        // Runs inside the build timing and returns the counter, not a number, so it must be called
        // again whenever a current count is needed.
        var count = build(headless);
        var buildMs = buildWatch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"Scene: {description}");
        Console.WriteLine($"Warm-up {o.warmup} frames, then {o.frames} measured frames");
        Console.WriteLine();
        headless.RunFrames(o.warmup);
        var before = count();
        var (stats, allocated, gcs, buildOnly) = MeasureHeadless(headless, o);
        Console.WriteLine($"Scene built in {buildMs:0} ms; draw list of {Describe(headless.host.drawList)}");
        Console.WriteLine($"{count() - before} {begun} begun in the measured frames");
        Console.WriteLine();
        Console.WriteLine("Our own CPU time per frame (update + draw list):");
        Console.WriteLine($"  {label} {stats}   {allocated / (double)stats.frames / 1024:0.0} KiB allocated per frame, {gcs} gen-0 collections");
        Console.WriteLine($"  of which building the draw list alone: {FrameStats.Of(buildOnly)}");
        Console.WriteLine($"  goal: 99th percentile at most 2 ms: {(stats.p99 <= 2.0 ? "met" : "NOT MET")}");
        return CheckHealthy(headless.host) ? 0 : 1;
    }

    /// <summary>Times the measured frames one by one, then the draw list on its own.</summary>
    private static (FrameStats stats, long allocated, int gcs, List<double> buildOnly) MeasureHeadless(HeadlessHost headless, Options o)
    {
        // Expects a host that is already built and warmed up. The collection comes before the
        // baseline counters are read, so it is not counted among the run's own collections.
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        // Allocated at full size before the byte counter is read, which keeps the sample list out
        // of the allocation figure.
        var frames = new List<double>(o.frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < o.frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            headless.RunFrames(1);
            frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // Both counters are read before the draw-list loop below, so its allocations and
        // collections do not mix with those of the whole frames.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var gcs = GC.CollectionCount(0) - gcBefore;
        var buildOnly = new List<double>();
        for (var i = 0; i < Math.Min(o.frames, 500); i++)
        {
            var t = Stopwatch.GetTimestamp();
            headless.host.BuildDrawList();
            buildOnly.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return (FrameStats.Of(frames), allocated, gcs, buildOnly);
    }

    /// <summary>
    /// Splits the samples in time order and returns the distance between the two medians, a measure
    /// of how much one unchanged case drifts during a run. With an odd count the extra frame goes
    /// to the second half: 5 samples split into 2 and 3.
    /// </summary>
    private static double HalfSpread(List<double> frames)
    {
        var half = frames.Count / 2;
        // A single sample has no first half to take a median of; the caller then relies on its 2 %
        // floor.
        if (half == 0) return 0;
        return Math.Abs(FrameStats.Of(frames.GetRange(0, half)).median - FrameStats.Of(frames.GetRange(half, frames.Count - half)).median);
    }

    /// <summary>
    /// Divides the scroll offset by the row height and drops the fraction: 230 px down with rows of
    /// 40 px is item 5. A list without a scroll rect or content counts as standing at item 0.
    /// </summary>
    private static int TopItem(HeadlessRun run) =>
        run.host.Do(() => (int)((run.scene.list.scrollRect?.content?.anchoredPosition.Y ?? 0) / run.scene.list.itemHeight));

    // Window --------------------------------------------------------------------------------

    /// <summary>Times the backend's part of each frame (replaying the list, swapping buffers).</summary>
    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        /// <summary>
        /// Overwritten by each Render call, so it must be read straight after the frame it belongs
        /// to.
        /// </summary>
        public double lastMs;

        public void Render(DrawList list)
        {
            var t = Stopwatch.GetTimestamp();
            inner.Render(list);
            lastMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
    }

    /// <summary>A fixed-size window with no vsync and no frame-rate cap, so frames are as fast as they can be drawn.</summary>
    private sealed class UncappedWindow : IWindow, IDisposable
    {
        /// <summary>
        /// Size and state are asked of raylib on each read, not stored, so they hold only while the
        /// window is open.
        /// </summary>
        public int width => GetScreenWidth();
        public int height => GetScreenHeight();
        public bool closeRequested => WindowShouldClose();
        public bool focused => IsWindowFocused();
        public bool minimized => IsWindowMinimized();

        public UncappedWindow(int width, int height)
        {
            SetTraceLogLevel(RL.TraceLogLevel.Warning);
            // raylib applies configuration flags when the window is created, so this has to
            // precede InitWindow. Zero requests no options, vsync among them.
            SetConfigFlags(0);
            InitWindow(width, height, "VeltoTV frame benchmark");
            // InitWindow reports failure by no exception or return value, so readiness is checked
            // before anything uses the graphics context.
            if (!IsWindowReady()) throw new InvalidOperationException("The window could not be created");
            SetTargetFPS(0);
            // raylib closes on Escape by default; with no exit key, a stray key press cannot cut
            // the measurement short.
            SetExitKey(RL.KeyboardKey.Null);
        }

        public void Dispose() => CloseWindow();
    }

    private static int RunWindow(Options o)
    {
        if (!DisplayCheck.Available())
        {
            Console.Error.WriteLine("frames --window needs an X display, and none can be reached.");
            Console.Error.WriteLine("Run it under Xvfb: xvfb-run -a dotnet run -c Release --project bench/Velto.Bench -- frames --window");
            return 2;
        }

        // The window comes first because fonts and textures need its graphics context. Disposal
        // runs in reverse, so the fonts are released while that context still exists.
        using var window = new UncappedWindow(1280, 720);
        using var fonts = new RaylibFonts();
        // Wrapping the backend lets each engine frame be split into Render and everything else
        // without changing the host.
        var timed = new TimedRenderer(new RaylibRenderer(fonts));
        var input = new RaylibInput();
        // The game runs on a clock of 1/60 s a frame, so its spins look the same however fast frames are drawn.
        var clock = new ManualClock();
        // Null for the synthetic scene, which runs on the system clock. For an app scene it must
        // be called once before every RunFrame, or the scene's time stands still.
        Action? step = o.appScene ? () => clock.Advance(1.0 / 60) : null;
        var services = new HostServices
        {
            clock = o.appScene ? clock : new SystemClock(), window = window, input = input, clipboard = input, renderer = timed,
            textures = new RaylibTextures(), fonts = new RaylibFontMetrics(fonts), randomSeed = 1,
        };
        // The scene's additions go into the services before EngineHost is constructed from them.
        if (o.game) GameScene.Services(services);
        if (o.dance) DanceScene.Services(services);
        var host = new EngineHost(services);

        Console.WriteLine("Frame benchmark in a raylib window (1280 × 720, no vsync, no frame cap)");
        PrintMachine();
        Console.WriteLine($"GL: {GlString(0x1F01)} / {GlString(0x1F02)}{(fonts.usingSystemFont ? "" : "; DejaVu not found, text in another font")}");
        string described;
        if (o.game)
        {
            // The runner given to the builder advances the clock before each frame, just as the
            // loops below do. step is not null here, since o.game makes appScene true.
            var game = GameScene.Build(host, n => { for (var i = 0; i < n; i++) { step!(); host.RunFrame(); } }, scene: o.scene);
            described = $"{o.scene} (a spin every {GameScene.SpinSeconds} s, the bingo board open, {GameScene.Leaders} leaders, the chat with {game.chat.lines.Count:N0} lines)";
        }
        else if (o.dance)
        {
            DanceScene.Build(host, n => { for (var i = 0; i < n; i++) { step!(); host.RunFrame(); } });
            described = DanceDescription;
        }
        else
        {
            var scene = FrameScene.Build(host);
            described = $"{FrameScene.SpriteCount:N0} sprites from one {scene.atlas.width}×{scene.atlas.height} atlas, {FrameScene.LabelCount} labels, a list of {scene.list.count:N0}";
        }
        for (var i = 0; i < o.warmup && !window.closeRequested; i++) { step?.Invoke(); host.RunFrame(); }
        // One capture taken after the warm-up, used to print the draw-call counts and to warm up
        // the direct path.
        var replay = DirectReplay.Capture(host.drawList, fonts);
        for (var i = 0; i < Math.Min(o.warmup, 20); i++) replay.DrawFrame();
        Console.WriteLine($"Scene: {described}");
        Console.WriteLine($"Draw list: {Describe(host.drawList)}; {replay.drawCalls} raylib draw calls, {replay.batchBreaks} texture/scissor changes");
        Console.WriteLine($"Warm-up {o.warmup} frames, then {o.frames} frames each way, in alternating blocks");
        Console.WriteLine();

        var engine = new List<double>();
        var own = new List<double>();
        var direct = new List<double>();
        // 540 frames make ten blocks of 54 each way; Max keeps the step at 1 when fewer than 10
        // frames are asked for.
        var block = Math.Max(1, o.frames / 10);
        var lists = new List<DirectReplay>(block);
        for (var done = 0; done < o.frames && !window.closeRequested; done += block)
        {
            var n = Math.Min(block, o.frames - done);
            // Drops the previous block's captures, so no more than one block of draw lists is held
            // at a time.
            lists.Clear();
            for (var i = 0; i < n; i++)
            {
                step?.Invoke();
                var t = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                engine.Add(ms);
                // The whole frame less the time spent in Render during that same frame, so it must
                // follow RunFrame directly, before another Render changes lastMs.
                own.Add(ms - timed.lastMs);
                // Each frame's own list, worked out for raylib outside the timing.
                lists.Add(DirectReplay.Capture(host.drawList, fonts));
            }
            // Replays the lists captured in this block, one for each engine frame, so both sides
            // draw the same content under nearly the same machine load.
            foreach (var list in lists)
            {
                var t = Stopwatch.GetTimestamp();
                list.DrawFrame();
                direct.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        }
        // Closing the window during the warm-up leaves no samples, and there would be no medians
        // to compare.
        if (engine.Count == 0) { Console.Error.WriteLine("The window was closed before any frame was measured."); return 1; }

        var e = FrameStats.Of(engine);
        var d = FrameStats.Of(direct);
        // The rate is derived from the median in milliseconds: 2.5 ms gives 400 frames/s.
        Console.WriteLine($"engine frame (RunFrame, raylib backend)   {e}   {1000 / e.median:0} frames/s");
        Console.WriteLine($"  of which our own part (not Render)      {FrameStats.Of(own)}");
        Console.WriteLine($"raylib replaying the same list directly   {d}   {1000 / d.median:0} frames/s");
        // 1.00 means the engine costs no more than raylib alone, and 1.15 means 15 % more. The
        // goal is printed for app scenes only.
        Console.WriteLine($"ratio of medians engine / direct: {e.median / d.median:0.00}{(o.appScene ? $" (goal at most 1.15: {(e.median / d.median <= 1.15 ? "met" : "NOT MET")})" : "")}");
        return CheckHealthy(host) ? 0 : 1;
    }

    // Shared --------------------------------------------------------------------------------

    private static bool CheckHealthy(EngineHost host)
    {
        // Only the first logged error is printed along with the count, to standard error, which
        // keeps the report on standard output clean.
        if (host.log.errors.Count == 0) return true;
        Console.Error.WriteLine($"The scene logged {host.log.errors.Count} error(s); the first: {host.log.errors[0]}");
        return false;
    }

    private static string Describe(DrawList list)
    {
        // One counter per kind, indexed by the enum's numeric value, so DrawKind must stay
        // numbered from 0 without gaps.
        var counts = new int[Enum.GetValues<DrawKind>().Length];
        foreach (ref readonly var c in list.items) counts[(int)c.kind]++;
        // Kinds that do not occur are left out, and the rest follow the enum's order, not the
        // order of drawing.
        var parts = Enum.GetValues<DrawKind>().Where(k => counts[(int)k] > 0).Select(k => $"{counts[(int)k]} {k.ToString().ToLowerInvariant()}");
        return $"{list.count} commands ({string.Join(", ", parts)})";
    }

    private static void PrintMachine()
    {
        var cpu = "";
        // Takes the text after the first colon of the first "model name" line; the limit of 2
        // keeps later colons in the name. A missing or unreadable file, as on systems without
        // /proc, leaves cpu empty and the report omits it.
        try { cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? ""; }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Mesa's software rasteriser takes its thread count from this variable, which affects the
        // window figures; it is printed only when set.
        var lp = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        // Other work on the machine moves the figures: say how busy it was.
        var load = "";
        // The first three fields are the load averages over 1, 5 and 15 minutes; the remaining
        // fields are dropped.
        try { load = string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        Console.WriteLine($"Machine: {Environment.ProcessorCount} cores{(cpu.Length > 0 ? $" ({cpu})" : "")}, {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}, " +
                          $"{(GCSettings.IsServerGC ? "server" : "workstation")} GC{(lp is null ? "" : $", LP_NUM_THREADS={lp}")}{(load.Length > 0 ? $", load average {load}" : "")}");
    }

    /// <summary>
    /// LibraryImport generates the marshalling code at build time, which is why the method and its
    /// class are partial. The library is loaded on the first call, so headless runs do not need it.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(uint name);

    /// <summary>
    /// Needs a current graphics context, so call it after the window is created. A null result, a
    /// missing library or a missing entry point all give "?", so the report goes on without the
    /// driver's details.
    /// </summary>
    private static string GlString(uint name)
    {
        try { return Marshal.PtrToStringUTF8(glGetString(name)) ?? "?"; }
        catch (DllNotFoundException) { return "?"; }
        catch (EntryPointNotFoundException) { return "?"; }
    }
}
