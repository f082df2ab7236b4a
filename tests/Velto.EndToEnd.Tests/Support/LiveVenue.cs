using Velto.App.Account;
using System.Diagnostics;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Desktop;
using Velto.Engine;
using Velto.House.Hosting;

namespace Velto.EndToEnd.Tests.Support;

/// <summary>
/// Headless apps talking over real loopback HTTP to a real house, each composed as the desktop
/// program composes its own. Apps and house share one virtual timeline: each frame moves the apps'
/// clocks and the house's clock by the same step, and while a request is on the wire no time
/// passes, so runs do not depend on machine speed. Every HTTP call goes over the wire, the
/// realtime client's too; only the realtime socket lives in real time, so while an app holds one
/// every frame lasts at least a millisecond.
/// </summary>
public sealed class LiveVenue : IAsyncDisposable
{
    /// <summary>The house's clock starts here unless a test needs another start.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 12, 22, 19, 0, 0, TimeSpan.Zero);

    private readonly List<(HeadlessHost app, WireTransport wire)> _apps = new();
    private readonly SemaphoreSlim _replies = new(0);

    public HouseHost house { get; private set; }
    public ManualHouseClock houseClock { get; private set; }
    private readonly Action<HouseOptions>? _configure;
    /// <summary>Whether the house's ports were chosen to be taken again by a house started again.</summary>
    private readonly bool _portsKept;
    /// <summary>Houses taken away by <see cref="KillHouseAsync"/>, left as they were until the venue closes.</summary>
    private readonly List<HouseHost> _killed = new();
    /// <summary>Everything the house has logged so far.</summary>
    public IReadOnlyList<string> houseLines => _houseLog.lines;
    private readonly HouseLog _houseLog;
    /// <summary>The venue's first app.</summary>
    public HeadlessHost app { get; }
    /// <summary>The first app's settings, pointed at the house.</summary>
    public VeltoSettings settings { get; }

    /// <summary>
    /// Virtual seconds a frame moves every app and the house on. Long stretches where nothing
    /// but time passes (waiting for a start, a countdown) can take bigger steps; each app's
    /// physics still runs its fixed steps.
    /// </summary>
    public double step
    {
        get => app.step;
        set
        {
            _step = value;
            foreach (var (a, _) in _apps) a.step = value;
        }
    }

    private double _step = 1.0 / 60.0;

    private LiveVenue(HouseHost house, ManualHouseClock clock, HouseLog houseLog, Action<HouseOptions>? configure, Action<VeltoSettings>? appSettings, bool portsKept)
    {
        this.house = house;
        _configure = configure;
        _portsKept = portsKept;
        _houseLog = houseLog;
        houseClock = clock;
        app = AddApp(settings: appSettings);
        settings = VeltoSettings.Of(app.host);
    }

    /// <param name="start">
    /// Where the house's and the apps' clocks start. The realtime client library reads the wall
    /// clock for token lifetimes, so realtime tests start at the wall clock's now.
    /// </param>
    /// <param name="appSettings">Changes to the first app's settings (before the house's addresses go in).</param>
    /// <param name="portsKept">
    /// The house will give its ports back and take them again (<see cref="KillHouseAsync"/>): its
    /// ports are chosen below the system's range for ephemeral ports, so that while they are free no
    /// listener on port 0 and no outgoing connection of another test or process can take them.
    /// </param>
    public static async Task<LiveVenue> StartAsync(Action<HouseOptions>? configure = null, DateTimeOffset? start = null, Action<VeltoSettings>? appSettings = null, bool portsKept = false)
    {
        var clock = new ManualHouseClock(start ?? DefaultStart);
        var log = new HouseLog();
        for (var attempt = 1; ; attempt++)
        {
            var options = new HouseOptions { AnyFreePort = !portsKept };
            if (portsKept) QuietPorts.Choose(options);
            configure?.Invoke(options);
            try
            {
                var house = await HouseHost.StartAsync(options, log.factory, clock);
                return new LiveVenue(house, clock, log, configure, appSettings, portsKept);
            }
            catch (IOException) when (portsKept && attempt < 5)
            {
                // A chosen port was taken between the choice and the start: choose again.
            }
        }
    }

    /// <summary>
    /// Takes the house away as a SIGKILL would: every listener closed with its connections (the
    /// realtime sockets too) dropped at once, and its clock stopped, so it never moves or writes
    /// again. None of its services is stopped in order, so nothing is written on the way out. The
    /// venue's time goes on; requests find nobody until <see cref="RestartHouseAsync"/>.
    /// </summary>
    public async Task KillHouseAsync()
    {
        using var now = new CancellationTokenSource();
        await now.CancelAsync();
        foreach (var service in house.ServiceNames) await house.StopListeningAsync(service, now.Token);
        _killed.Add(house);
        houseClock = new ManualHouseClock(houseClock.Now);
    }

    /// <summary>A new house with the options of the first, on the same ports (and data folder), at the venue's time.</summary>
    public async Task RestartHouseAsync()
    {
        if (!_portsKept) throw new InvalidOperationException("A house started again needs its ports kept: start the venue with portsKept.");
        var options = new HouseOptions();
        _configure?.Invoke(options);
        options.AnyFreePort = false;
        foreach (var (service, address) in house.Context.Addresses) options.Ports[service] = address.Port;
        house = await HouseHost.StartAsync(options, _houseLog.factory, houseClock);
    }

    /// <summary>One more app instance at the venue: its own files (empty unless given), cookies, settings and wire.</summary>
    public HeadlessHost AddApp(MemoryFileStore? files = null, Action<VeltoSettings>? settings = null)
    {
        var wire = new WireTransport(new HttpClientTransport(), () => house, _replies);
        var chosen = new VeltoSettings();
        settings?.Invoke(chosen);
        var added = new HeadlessHost(s =>
        {
            s.http = wire;
            s.files = files ?? new MemoryFileStore();
            // The position the settings give, as the desktop reports it.
            s.location = chosen.Location.CreateProvider();
        }, _step);
        added.clock.startUtc = houseClock.Now.UtcDateTime;
        AppComposition.Compose(added.host, chosen, house);
        _apps.Add((added, wire));
        return added;
    }

    /// <summary>
    /// The replies an app has received so far whose address contains <paramref name="path"/>, as
    /// (address, text), oldest first: what the app was told, for checking what it shows.
    /// </summary>
    public IReadOnlyList<(string url, string text)> Replies(HeadlessHost of, string path)
    {
        var wire = _apps.Single(a => a.app == of).wire;
        lock (wire.replies) return wire.replies.Where(r => r.url.Contains(path, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Ends an app's run and takes it out of the venue, as a player closing the app.</summary>
    public void Close(HeadlessHost closing)
    {
        var i = _apps.FindIndex(a => a.app == closing);
        if (i < 0) return;
        var (a, wire) = _apps[i];
        _apps.RemoveAt(i);
        a.Dispose();
        wire.Dispose();
    }

    /// <summary>The demo accounts' password.</summary>
    public const string DemoPassword = "bingo-night";

    /// <summary>Opens the login screen on <paramref name="app"/> and logs in with a demo account; returns once the lobby shows.</summary>
    public async Task LogInAsync(HeadlessHost app, string email = "demo2@velto.tv")
    {
        app.Load(Scenes.Login);
        var login = app.Do(() => app.host.FindObjectOfType<Login>()!);
        await RunUntil(() => app.Do(() => login.initCount > 0), what: "the login screen of " + email);
        await SubmitLoginAsync(app, login, email);
    }

    /// <summary>Logs in with a demo account from the login screen that is open; returns once the lobby shows.</summary>
    public async Task SubmitLoginAsync(HeadlessHost app, Login login, string email = "demo2@velto.tv")
    {
        app.Do(() =>
        {
            login.userNameInput!.text = email;
            login.passwordInput!.text = DemoPassword;
            login.loginButton!.onClick.Invoke();
        });
        await RunUntil(() => app.Do(() => SceneManager.activeSceneName == Scenes.Lobby), what: "the lobby of " + email);
    }

    /// <summary>
    /// Runs frames of every app until the condition holds (checked in the first app), waiting for
    /// the wire instead of the clock while requests are out.
    /// </summary>
    public Task RunUntil(Func<bool> condition, double maxVirtualSeconds = 120, string? what = null) =>
        Run(condition, maxVirtualSeconds, what, paceSockets: true);

    /// <summary>
    /// Runs frames until the app's wire has received more than <paramref name="known"/> replies
    /// whose address contains <paramref name="path"/>, and returns before any frame of the app
    /// takes the newest: the moment to kill an app whose request the house has answered.
    /// </summary>
    public async Task RunUntilReplied(HeadlessHost of, string path, int known, double maxVirtualSeconds = 60)
    {
        var first = _apps[0].app;
        var end = first.clock.seconds + maxVirtualSeconds;
        while (Replies(of, path).Count <= known)
        {
            if (first.clock.seconds > end) throw new TimeoutException($"no reply to '{path}' within {maxVirtualSeconds} virtual seconds");
            if (_apps.Sum(a => a.wire.inFlight) > 0)
            {
                if (!await _replies.WaitAsync(TimeSpan.FromSeconds(20))) throw new TimeoutException("The house did not answer within 20 seconds");
                if (Replies(of, path).Count > known) return;
            }
            houseClock.Advance(TimeSpan.FromSeconds(first.step));
            RunFrame();
        }
    }

    /// <summary>Cuts an app off the house (every request fails as with no network) or puts it back.</summary>
    public void SetOffline(HeadlessHost of, bool offline) => _apps.Single(a => a.app == of).wire.offline = offline;

    /// <summary>Lets virtual time pass (the house's too), still waiting for the wire.</summary>
    public async Task RunFor(double seconds)
    {
        var end = app.clock.seconds + seconds;
        await Run(() => app.clock.seconds >= end, seconds + 1, $"{seconds} s passed", paceSockets: false);
    }

    private async Task Run(Func<bool> condition, double maxVirtualSeconds, string? what, bool paceSockets)
    {
        var first = _apps[0].app;
        var end = first.clock.seconds + maxVirtualSeconds;
        while (!first.Do(condition))
        {
            if (first.clock.seconds > end)
                throw new TimeoutException($"'{what ?? "condition"}' not met within {maxVirtualSeconds} virtual seconds; last lines:\n" + string.Join("\n", first.lines.TakeLast(12)));
            if (_apps.Sum(a => a.wire.inFlight) > 0)
            {
                if (!await _replies.WaitAsync(TimeSpan.FromSeconds(20))) throw new TimeoutException("The house did not answer within 20 seconds");
                // The frame that takes the reply moves the apps' clocks, so it moves the house's
                // too: otherwise a run with many requests leaves the house behind the apps.
                houseClock.Advance(TimeSpan.FromSeconds(first.step));
                RunFrame();
                continue;
            }
            var frameStart = Stopwatch.GetTimestamp();
            houseClock.Advance(TimeSpan.FromSeconds(first.step));
            RunFrame();
            if (paceSockets && _apps.Any(a => HoldsSocket(a.app))) await PaceSockets(Stopwatch.GetElapsedTime(frameStart));
        }
    }

    private TimeSpan _socketTimeOwed;

    /// <summary>
    /// Every frame lasts at least a millisecond for the sockets: what a quicker frame leaves
    /// short is made up in waits of a few milliseconds (a shorter wait costs as much).
    /// </summary>
    private async Task PaceSockets(TimeSpan frame)
    {
        _socketTimeOwed += TimeSpan.FromMilliseconds(1) - frame;
        if (_socketTimeOwed < TimeSpan.Zero) _socketTimeOwed = TimeSpan.Zero;
        if (_socketTimeOwed < TimeSpan.FromMilliseconds(4)) return;
        var waited = Stopwatch.GetTimestamp();
        await Task.Delay(_socketTimeOwed);
        _socketTimeOwed -= Stopwatch.GetElapsedTime(waited);
        if (_socketTimeOwed < TimeSpan.Zero) _socketTimeOwed = TimeSpan.Zero;
    }

    private void RunFrame()
    {
        foreach (var (a, _) in _apps.ToArray()) a.RunFrames(1);
    }

    private static bool HoldsSocket(HeadlessHost a) =>
        a.Do(() => a.host.FindObjectOfType<RealtimeSessionManager>(includeInactive: true)?.socket is not null);

    public async ValueTask DisposeAsync()
    {
        foreach (var (a, _) in _apps.ToArray()) Close(a);
        await house.DisposeAsync();
        foreach (var killed in _killed) await killed.DisposeAsync();
        _houseLog.factory.Dispose();
    }

    /// <summary>
    /// Counts requests on the wire and signals each reply. A request for an address that is not
    /// one of this house's services never leaves the test: it gets the unreachable-host error.
    /// </summary>
    private sealed class WireTransport : IHttpTransport, IDisposable
    {
        private readonly HttpClientTransport _inner;
        private readonly Func<HouseHost> _house;
        private readonly SemaphoreSlim _replies;
        private int _inFlight;

        public WireTransport(HttpClientTransport inner, Func<HouseHost> house, SemaphoreSlim replies)
        {
            _inner = inner;
            _house = house;
            _replies = replies;
        }

        public int inFlight => Volatile.Read(ref _inFlight);
        /// <summary>While set, no request reaches the house.</summary>
        public volatile bool offline;
        public readonly List<(string url, string text)> replies = new();

        public void Send(HttpRequestData request, Action<HttpResponseData> complete)
        {
            if (offline || !InHouse(request.url))
            {
                complete(new HttpResponseData { error = HttpClientTransport.CannotConnect });
                return;
            }
            Interlocked.Increment(ref _inFlight);
            _inner.Send(request, reply =>
            {
                if (reply.isSuccess && !(reply.headers.TryGetValue("Content-Type", out var type) && type.StartsWith("image/", StringComparison.Ordinal)))
                    lock (replies) replies.Add((request.url, reply.text));
                complete(reply);
                Interlocked.Decrement(ref _inFlight);
                _replies.Release();
            });
        }

        private bool InHouse(string url) =>
            Uri.TryCreate(url, UriKind.Absolute, out var u) &&
            _house().Context.Addresses.Values.Any(a => a.Host == u.Host && a.Port == u.Port);

        public void Dispose() => _inner.Dispose();
    }
}
