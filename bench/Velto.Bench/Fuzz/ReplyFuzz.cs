using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.App.Settings;
using Velto.Engine;
using Velto.House.Hosting;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.Bench.Fuzz;

/// <summary>
/// "fuzz": every reply handler of the app fed generated bad replies. Each scene of the app runs
/// headless on a live house; its requests get, now and then, the house's real reply (which keeps
/// the flows going and becomes a seed) and otherwise a mutation of a real reply of the same
/// address. One-shot requests of the scene are asked again every frame, so every address is fed
/// at the same pace, a few times a frame. Figures per address: replies fed, exceptions the app
/// let out of a handler (the engine logs them as errors) and the slowest frame that handled a
/// reply of that address (with the others handled in the same frame: an upper bound).
/// With <c>direct</c> the frames only move the scene on now and then: between them each request
/// is asked, answered at once and handled on its own (the main-thread queue drained and the
/// routines that waited on a reply stepped, the rest of the frame left out), so the slowest
/// reply is the time of one request and its handling.
/// </summary>
public static class ReplyFuzz
{
    /// <param name="burst">Times each request is asked per frame: the scene's frame costs more than a reply, so several share one.</param>
    /// <param name="direct">Feeds each handler on its own between frames (<see cref="FeedDirect"/>) rather than a burst a frame.</param>
    /// <param name="asksPerFrame">With <paramref name="direct"/>: rounds of the rig's requests between two frames.</param>
    public sealed record Options(int replies, int seed, string? only, double minutes, int parallel, int burst, bool direct = false, int asksPerFrame = 40);

    /// <summary>What one address took: replies, faults, the slowest frame that handled one.</summary>
    private sealed class Figures
    {
        public long fed;
        public double slowestMs;
        public int faults;
    }

    /// <summary>One kind of fault: how often, at which addresses, and a reply that came before it.</summary>
    private sealed class Fault
    {
        public int count;
        public readonly SortedSet<string> addresses = new(StringComparer.Ordinal);
        public string reply = "";
    }

    /// <summary>What one rig found: figures per address, faults by kind.</summary>
    private sealed class Findings
    {
        public readonly SortedDictionary<string, Figures> figures = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Fault> faults = new(StringComparer.Ordinal);
    }

    public static async Task<int> RunAsync(Options o)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velto-fuzz-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var options = new HouseOptions { AnyFreePort = true, DataFolder = folder };
        options.Set("realtime", "chatBots", "0");
        options.Set("tournament", "timer", "false");
        options.Set("tournament", "bots", "3");
        var figures = new SortedDictionary<string, Figures>(StringComparer.Ordinal);
        var faultsByKind = new Dictionary<string, Fault>(StringComparer.Ordinal);
        var total = Stopwatch.StartNew();
        try
        {
            await using var house = await HouseHost.StartAsync(options, NullLoggerFactory.Instance);
            // Each app has its own host on its own thread; a few run side by side.
            var rigs = FuzzRigs.all.Where(r => o.only is null || r.name.Contains(o.only, StringComparison.OrdinalIgnoreCase)).ToList();
            var found = new Findings[rigs.Count];
            await Parallel.ForEachAsync(Enumerable.Range(0, rigs.Count), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, o.parallel) }, (i, _) =>
            {
                found[i] = Run(house, rigs[i], o);
                return ValueTask.CompletedTask;
            });
            for (var i = 0; i < rigs.Count; i++)
            {
                foreach (var (key, f) in found[i].figures) figures[rigs[i].name + " " + key] = f;
                foreach (var (what, f) in found[i].faults)
                {
                    if (!faultsByKind.TryGetValue(what, out var all)) faultsByKind[what] = all = new Fault { reply = f.reply };
                    all.count += f.count;
                    foreach (var a in f.addresses) all.addresses.Add(rigs[i].name + " " + a);
                }
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine();
        Console.WriteLine($"{"handler (scene, address)",-52} {"replies",10} {"faults",7} {"slowest ms",11}");
        var faults = 0;
        foreach (var (key, f) in figures)
        {
            Console.WriteLine($"{key,-52} {f.fed,10} {f.faults,7} {f.slowestMs,11:0.00}");
            faults += f.faults;
        }
        Console.WriteLine($"addresses {figures.Count}, replies {figures.Values.Sum(f => f.fed)}, faults {faults}, slowest reply handled " +
                          $"{(figures.Count == 0 ? 0 : figures.Values.Max(f => f.slowestMs)):0.00} ms, {total.Elapsed.TotalSeconds:0} s");
        foreach (var (what, f) in faultsByKind.OrderByDescending(f => f.Value.count))
            Console.WriteLine($"FAULT ×{f.count} after replies of {string.Join(" ", f.addresses)}: {what}\n  reply: {f.reply}");
        return faults == 0 ? 0 : 1;
    }

    private static Findings Run(HouseHost house, FuzzRig rig, Options o)
    {
        var findings = new Findings();
        var addresses = house.Context.Addresses.Values.ToArray();
        bool InHouse(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) && addresses.Any(a => a.Host == u.Host && a.Port == u.Port);
        var deadline = Stopwatch.StartNew();
        var round = 0;
        // The house's replies are kept across the rig's apps: a fresh app is fed at once.
        var seeds = new Dictionary<string, List<byte[]>>(StringComparer.Ordinal);
        Console.WriteLine($"{rig.name}: up to {o.replies} replies an address");
        while (deadline.Elapsed.TotalMinutes < o.minutes)
        {
            using var wire = new FuzzTransport(InHouse, rig.addresses.Length == 0 ? _ => true : rig.addresses.Contains, o.seed + round, rig.realShare, seeds) { direct = o.direct };
            var files = new MemoryFileStore();
            var app = new HeadlessHost(s =>
            {
                s.http = wire;
                s.files = files;
            }, rig.step, seed: o.seed + round) { failOnErrors = false };
            try
            {
                var settings = new VeltoSettings();
                settings.ApplyHouse(house.Context.Addresses);
                rig.prepare?.Invoke(files, settings);
                AppScenes.RegisterAll(app.host, settings);
                app.Load(rig.scene);
                var done = o.direct ? FeedDirect(app, wire, rig, o, findings, deadline) : Feed(app, wire, rig, o, findings, deadline);
                if (done) break;
            }
            finally
            {
                app.Dispose();
            }
            round++;
        }
        return findings;
    }

    /// <summary>Runs frames of one app until every address of the rig has its replies (true) or the app is due for a fresh start (false).</summary>
    private static bool Feed(HeadlessHost app, FuzzTransport wire, FuzzRig rig, Options o, Findings findings, Stopwatch deadline)
    {
        var figures = findings.figures;
        var errorsSeen = 0;
        List<string> pending = new();
        for (var frame = 0; frame < rig.framesPerApp; frame++)
        {
            if (deadline.Elapsed.TotalMinutes >= o.minutes) return true;
            if (app.Do(() => SceneManager.activeSceneName) != rig.scene) app.Load(rig.scene);
            foreach (var (every, act) in rig.triggers)
                if (frame % every == 0)
                    for (var b = 0; b < (every == 1 ? o.burst : 1); b++) app.Do(() => act(app.host));
            var started = Stopwatch.GetTimestamp();
            app.RunFrames(1);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            while (wire.inFlight > 0) Thread.Sleep(0);

            if (ms > 1000)
                Console.WriteLine($"  {rig.name}: a frame of {ms:0} ms after " + string.Join("; ", pending.Distinct().Select(k => k + " " + (wire.lastFed.TryGetValue(k, out var b) ? Preview(b) : ""))));
            foreach (var key in pending)
            {
                var f = Of(figures, key);
                f.fed++;
                if (ms > f.slowestMs) f.slowestMs = ms;
            }
            Blame(findings, app.host, ref errorsSeen, pending, wire);
            pending = wire.TakeDelivered();
            if (frame % 2000 == 0 && frame > 0)
                Console.WriteLine($"  {rig.name}: {(figures.Count == 0 ? 0 : figures.Values.Min(f => f.fed))} replies at the least fed address, {deadline.Elapsed.TotalSeconds:0} s");
            if (AllFed(findings, rig, o)) return true;
        }
        return false;
    }

    /// <summary>
    /// Asks the rig's requests round after round, each answered at once and handled before the
    /// next is asked; a frame every <see cref="Options.asksPerFrame"/> rounds moves the scene on
    /// (its polls, timers and the house's real replies). True when every address has its replies,
    /// false when the app is due for a fresh start.
    /// </summary>
    private static bool FeedDirect(HeadlessHost app, FuzzTransport wire, FuzzRig rig, Options o, Findings findings, Stopwatch deadline)
    {
        var host = app.host;
        var errorsSeen = 0;
        // Each frame here carries rounds of asks a frame of the burst feed would spread over many, so the app starts afresh sooner.
        var frames = rig.framesPerApp / 20;
        for (var frame = 0; frame < frames; frame++)
        {
            if (deadline.Elapsed.TotalMinutes >= o.minutes) return true;
            if (app.Do(() => SceneManager.activeSceneName) != rig.scene) app.Load(rig.scene);
            app.RunFrames(1);
            // What the frame asked is handled here and counts as fed, with no time of its own.
            using (host.Enter()) ReplyPump.Deliver(host);
            var asked = wire.TakeDelivered();
            Count(findings, asked, -1);
            Blame(findings, host, ref errorsSeen, asked, wire);
            for (var ask = 0; ask < o.asksPerFrame; ask++)
            {
                var round = frame * o.asksPerFrame + ask;
                foreach (var (every, act) in rig.triggers)
                {
                    if (round % every != 0) continue;
                    var started = Stopwatch.GetTimestamp();
                    using (host.Enter())
                    {
                        try
                        {
                            act(host);
                            ReplyPump.Deliver(host);
                        }
                        catch (Exception e)
                        {
                            host.log.Error("fuzz :: a handler threw out of its call: " + e);
                        }
                    }
                    var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    var keys = wire.TakeDelivered();
                    if (ms > 1000) Console.WriteLine($"  {rig.name}: {ms:0} ms on " + string.Join("; ", keys.Distinct().Select(k => k + " " + (wire.lastFed.TryGetValue(k, out var b) ? Preview(b) : ""))));
                    Count(findings, keys, ms);
                    Blame(findings, host, ref errorsSeen, keys, wire);
                }
            }
            // The app's log is kept by the run only to be checked here; long texts logged on and on would pile up.
            lock (app.lines) app.lines.Clear();
            if (frame % 50 == 0 && frame > 0)
                Console.WriteLine($"  {rig.name}: {(findings.figures.Count == 0 ? 0 : findings.figures.Values.Min(f => f.fed))} replies at the least fed address, {deadline.Elapsed.TotalSeconds:0} s");
            if (AllFed(findings, rig, o)) return true;
        }
        return false;
    }

    private static bool AllFed(Findings findings, FuzzRig rig, Options o)
    {
        var figures = findings.figures;
        var wanted = rig.addresses.Length > 0 ? rig.addresses : figures.Keys.Where(k => k.StartsWith('/')).ToArray();
        return wanted.Length > 0 && wanted.All(a => figures.TryGetValue(a, out var f) && f.fed >= o.replies);
    }

    /// <summary>Counts replies handled in <paramref name="ms"/> (below 0: in a frame, with no time of their own).</summary>
    private static void Count(Findings findings, List<string> keys, double ms)
    {
        foreach (var key in keys)
        {
            var f = Of(findings.figures, key);
            f.fed++;
            if (ms > f.slowestMs) f.slowestMs = ms;
        }
    }

    /// <summary>Each exception the app let out (the engine logs it as an error) since the last look, blamed on the replies just handled.</summary>
    private static void Blame(Findings findings, EngineHost host, ref int errorsSeen, List<string> pending, FuzzTransport wire)
    {
        var errors = host.log.errors;
        while (errorsSeen < errors.Count)
        {
            var line = errors[errorsSeen++];
            // Errors the app logs on purpose are its clear word on a bad reply; a fault is an exception that got away.
            if (!line.Contains("Exception", StringComparison.Ordinal)) continue;
            var blamed = pending.Count > 0 ? pending : new List<string> { "(no reply that frame)" };
            var sample = blamed.Where(wire.lastFed.ContainsKey).Select(k => Preview(wire.lastFed[k])).FirstOrDefault() ?? "";
            var what = FirstLines(line);
            if (!findings.faults.TryGetValue(what, out var fault)) findings.faults[what] = fault = new Fault { reply = sample };
            fault.count++;
            foreach (var key in blamed.Distinct())
            {
                fault.addresses.Add(key);
                Of(findings.figures, key).faults++;
            }
        }
    }

    private static Figures Of(SortedDictionary<string, Figures> figures, string key)
    {
        if (!figures.TryGetValue(key, out var f)) figures[key] = f = new Figures();
        return f;
    }

    /// <summary>The error's first line and the app's or engine's frame nearest the throw.</summary>
    private static string FirstLines(string error)
    {
        var lines = error.Split(new[] { "\\n", "\n" }, StringSplitOptions.None);
        var first = lines[0].Length > 240 ? lines[0][..240] + "…" : lines[0];
        var frame = lines.Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("at ", StringComparison.Ordinal) && !l.StartsWith("at System.", StringComparison.Ordinal) && !l.StartsWith("at Newtonsoft.", StringComparison.Ordinal));
        return first.Trim() + (frame is null ? "" : " " + frame.Trim());
    }

    private static string Preview(byte[] reply)
    {
        var text = Encoding.UTF8.GetString(reply, 0, Math.Min(reply.Length, 160));
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) sb.Append(char.IsControl(c) ? '·' : c);
        return sb.ToString();
    }
}

/// <summary>One scene of the app under fuzzed replies, with the requests it is asked to make again every frame.</summary>
public sealed class FuzzRig
{
    public required string name;
    public required string scene;
    /// <summary>The addresses this rig fuzzes and must feed its number of replies each; none: every address the scene asks.</summary>
    public required string[] addresses;
    public (int every, Action<EngineHost> act)[] triggers = Array.Empty<(int, Action<EngineHost>)>();
    /// <summary>Puts files in place before the scene loads (a session that has logged in).</summary>
    public Action<MemoryFileStore, VeltoSettings>? prepare;
    public double step = 0.25;
    public double realShare = 0.05;
    /// <summary>Frames before the app starts afresh (loops started by replies pile up in one app).</summary>
    public int framesPerApp = 4000;
}
