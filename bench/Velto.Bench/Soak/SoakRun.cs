using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Bench.Fuzz;
using Velto.Desktop;
using Velto.Engine;
using Velto.Engine.Raylib;
using Velto.House.Hosting;

namespace Velto.Bench.Soak;

/// <summary>
/// "soak": an hour of play. The app plays tournaments on the embedded house one after the other
/// (<see cref="SoakPlayer"/>) while chat lines reach the room's realtime manager at a steady
/// rate, as the socket hands them over; <see cref="SoakFigures"/> samples memory every minute
/// and the frames' times per ten minutes. Headless by default, on a virtual timeline shared
/// with the house (no time passes while a request is on the wire, as in the end-to-end tests);
/// with <c>real</c> in the desktop program's window on the wall clock (under Xvfb).
/// </summary>
public static class SoakRun
{
    public sealed record Options(double minutes, double realMinutes, double step, double chatPerSecond, int seed, string? game = null);

    private static readonly DateTimeOffset Start = new(2026, 12, 22, 19, 0, 0, TimeSpan.Zero);

    private static readonly string[] ChatLines =
    {
        "Who's in for the next tournament?", "That last round was close... one ball away!", "Cheers, everyone! 🍻",
        "Three free plays in a row, is that even allowed?", "Nice one, that was a big score!", "Good luck all 🍀",
        "My card had every number but one. Every. Number. But. One.", "Back from the dance floor 💃",
    };

    public static async Task<int> RunAsync(Options o)
    {
        var real = o.realMinutes > 0;
        if (real && !DisplayCheck.Available())
        {
            Console.Error.WriteLine("soak --real needs an X display: xvfb-run -a dotnet run -c Release --project bench/Velto.Bench -- soak --real MINUTES");
            return 2;
        }
        var minutes = real ? o.realMinutes : o.minutes;
        var folder = Path.Combine(Path.GetTempPath(), "velto-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var options = new HouseOptions { AnyFreePort = true, DataFolder = Path.Combine(folder, "house") };
        // The room's lines come from the run at its own rate; the tournaments keep the demo schedule (a start every two minutes).
        options.Set("realtime", "chatBots", "0");
        options.Set("tournament", "seed", o.seed.ToString(CultureInfo.InvariantCulture));
        options.Set("tournament", "enroll_minutes", "2");
        options.Set("tournament", "play_minutes", "5");
        // On the virtual timeline the house's timetable moves with the requests that ask it.
        if (!real) options.Set("tournament", "timer", "false");
        var clock = real ? null : new ManualHouseClock(Start);
        Console.WriteLine($"Soak: {minutes} {(real ? "real minutes in the desktop window" : $"virtual minutes headless, frames of {o.step} s")}, " +
                          $"chat {o.chatPerSecond} lines a second, {(o.game is null ? "every game" : "only " + o.game)}; {(GCSettings.IsServerGC ? "server" : "workstation")} collector, {Environment.ProcessorCount} cores, load {Load()}");
        var figures = new SoakFigures();
        var player = new SoakPlayer(o.game);
        long chatLines = 0;
        try
        {
            await using var house = await HouseHost.StartAsync(options, NullLoggerFactory.Instance, clock);
            var settings = new VeltoSettings();
            settings.ApplyHouse(house.Context.Addresses);
            // The player starts in the lobby, logged in on an earlier day: no start checks, so no venue state to check a position against.
            settings.Location.CheckBeforeRegistration = false;
            var files = new MemoryFileStore();
            FuzzRigs.Session(files, settings);
            using var wire = new SoakWire(house);
            chatLines = real
                ? RunWindow(o, house, settings, files, wire, figures, player)
                : await RunHeadless(o, clock!, house, settings, files, wire, figures, player);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return Report(figures, player, chatLines, minutes);
    }

    private static async Task<long> RunHeadless(Options o, ManualHouseClock clock, HouseHost house, VeltoSettings settings, MemoryFileStore files, SoakWire wire,
                                                SoakFigures figures, SoakPlayer player)
    {
        using var app = new HeadlessHost(s =>
        {
            s.http = wire;
            s.files = files;
        }, o.step, seed: o.seed) { failOnErrors = false };
        app.clock.startUtc = clock.Now.UtcDateTime;
        Scenes.RegisterAll(app.host, settings);
        app.Load(Scenes.Lobby);
        var chat = new ChatFeed(o.chatPerSecond);
        var errorsSeen = 0;
        var started = app.clock.seconds;
        while (true)
        {
            var elapsed = (app.clock.seconds - started) / 60;
            figures.At(elapsed, Console.WriteLine);
            if (elapsed >= o.minutes) break;
            // No time passes while a request is on the wire: the frame that takes the reply moves both clocks on.
            if (wire.inFlight > 0 && !await wire.replies.WaitAsync(TimeSpan.FromSeconds(20))) Console.WriteLine("  the house did not answer within 20 s");
            clock.Advance(TimeSpan.FromSeconds(o.step));
            var t = Stopwatch.GetTimestamp();
            app.RunFrames(1);
            figures.Frame(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            app.Do(() =>
            {
                chat.Feed(app.host, o.step);
                player.Step(app.host);
            });
            // The run keeps the app's lines only to show its errors; an hour of them would be memory the app does not hold.
            lock (app.lines) app.lines.Clear();
            PrintErrors(app.host, ref errorsSeen);
        }
        figures.Finish(Console.WriteLine);
        return chat.sent;
    }

    private static long RunWindow(Options o, HouseHost house, VeltoSettings settings, MemoryFileStore files, SoakWire wire, SoakFigures figures, SoakPlayer player)
    {
        using var desktop = DesktopHost.Open(settings, new SystemClock(), wire, files, new NullUrlOpener(), Array.Empty<ILogSink>());
        var host = desktop.Host;
        AppComposition.Compose(host, settings, house);
        host.scenes.LoadNow(Scenes.Lobby);
        var loop = new FrameLoop(host);
        var chat = new ChatFeed(o.chatPerSecond);
        var errorsSeen = 0;
        var run = Stopwatch.StartNew();
        var last = 0.0;
        while (true)
        {
            var elapsed = run.Elapsed.TotalMinutes;
            figures.At(elapsed, Console.WriteLine);
            if (elapsed >= o.realMinutes) break;
            var t = Stopwatch.GetTimestamp();
            if (!loop.RunFrame()) break;
            figures.Frame(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            using (host.Enter())
            {
                var now = run.Elapsed.TotalSeconds;
                chat.Feed(host, now - last);
                last = now;
                player.Step(host);
            }
            PrintErrors(host, ref errorsSeen);
        }
        loop.End();
        figures.Finish(Console.WriteLine);
        return chat.sent;
    }

    private static void PrintErrors(EngineHost host, ref int seen)
    {
        var errors = host.log.errors;
        while (seen < errors.Count) Console.WriteLine("  app error: " + Cut(errors[seen++]));
    }

    private static string Cut(string line) => line.Length > 300 ? line[..300] + "…" : line;

    private static int Report(SoakFigures figures, SoakPlayer player, long chatLines, double minutes)
    {
        Console.WriteLine();
        Console.WriteLine($"played: {player.registrations} registrations, {player.joins} games joined ({string.Join(", ", player.games.Select(g => g.Key + " ×" + g.Value))}), " +
                          $"{player.plays} plays, back in the lobby {player.backInLobby} times; {chatLines:N0} chat lines");
        var from = (int)Math.Min(SoakFigures.SliceMinutes, Math.Floor(minutes / 2));
        var (rss, heap) = figures.GrowthAfter(from);
        Console.WriteLine($"memory after a full collection, minute {from} to the end: resident {rss:+0.0;-0.0} %, managed heap {heap:+0.0;-0.0} % (goal < 10 %)");
        Console.WriteLine("frame p99 per slice: " + string.Join(", ", figures.slices.Select(s => $"{s.from}–{s.to} min {s.p99:0.00} ms")));
        Console.WriteLine($"load {Load()}");
        return 0;
    }

    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    /// <summary>Lines into the room at a steady rate, each handed to the realtime manager as its socket would.</summary>
    private sealed class ChatFeed(double perSecond)
    {
        private double _owed;
        public long sent;

        public void Feed(EngineHost host, double seconds)
        {
            _owed += seconds * perSecond;
            while (_owed >= 1)
            {
                _owed--;
                var text = ChatLines[sent % ChatLines.Length] + " #" + sent.ToString(CultureInfo.InvariantCulture);
                if (ChannelMessage.Deliver(host, "{\"message\":\"" + JsonRecords.Escape(text) + "\"}")) sent++;
                else return;
            }
        }
    }

    /// <summary>Real HTTP to the house, counting requests on the wire and signalling each reply; any other address is unreachable.</summary>
    private sealed class SoakWire(HouseHost house) : IHttpTransport, IDisposable
    {
        private readonly HttpClientTransport _inner = new();
        private int _inFlight;
        public readonly SemaphoreSlim replies = new(0);

        public int inFlight => Volatile.Read(ref _inFlight);

        public void Send(HttpRequestData request, Action<HttpResponseData> complete)
        {
            if (!Uri.TryCreate(request.url, UriKind.Absolute, out var u) || !house.Context.Addresses.Values.Any(a => a.Host == u.Host && a.Port == u.Port))
            {
                complete(new HttpResponseData { error = HttpClientTransport.CannotConnect });
                return;
            }
            Interlocked.Increment(ref _inFlight);
            _inner.Send(request, reply =>
            {
                complete(reply);
                Interlocked.Decrement(ref _inFlight);
                replies.Release();
            });
        }

        public void Dispose()
        {
            _inner.Dispose();
            replies.Dispose();
        }
    }
}
