using Microsoft.Extensions.Logging.Abstractions;
using Velto.App.Settings;
using Velto.Desktop;
using Velto.Engine;
using Velto.House.Hosting;

namespace Velto.EndToEnd.Tests.Support;

/// <summary>
/// A headless app talking over real loopback HTTP to a real house. App and house share one
/// virtual timeline: each frame moves the app's clock and the house's clock by the same step, and
/// while a request is on the wire no time passes, so runs do not depend on machine speed.
/// </summary>
public sealed class LiveVenue : IAsyncDisposable
{
    public HouseHost house { get; }
    public ManualHouseClock houseClock { get; }
    public HeadlessHost app { get; }
    public VeltoSettings settings { get; }
    private readonly WireTransport _wire;

    private LiveVenue(HouseHost house, ManualHouseClock clock, VeltoSettings settings)
    {
        this.house = house;
        houseClock = clock;
        this.settings = settings;
        _wire = new WireTransport(new HttpClientTransport());
        app = new HeadlessHost(s =>
        {
            s.http = _wire;
            s.files = new MemoryFileStore();
        });
        AppComposition.Compose(app.host, settings, house);
    }

    public static async Task<LiveVenue> StartAsync(Action<HouseOptions>? configure = null)
    {
        var options = new HouseOptions { AnyFreePort = true };
        configure?.Invoke(options);
        var clock = new ManualHouseClock(new DateTimeOffset(2026, 12, 22, 19, 0, 0, TimeSpan.Zero));
        var house = await HouseHost.StartAsync(options, NullLoggerFactory.Instance, clock);
        return new LiveVenue(house, clock, new VeltoSettings());
    }

    /// <summary>Runs frames until the condition holds, waiting for the wire instead of the clock while requests are out.</summary>
    public async Task RunUntil(Func<bool> condition, double maxVirtualSeconds = 120, string? what = null)
    {
        var end = app.clock.Seconds + maxVirtualSeconds;
        while (!app.Do(condition))
        {
            if (app.clock.Seconds > end) throw new TimeoutException($"'{what ?? "condition"}' not met within {maxVirtualSeconds} virtual seconds");
            if (_wire.inFlight > 0)
            {
                if (!await _wire.WaitForReply(TimeSpan.FromSeconds(20))) throw new TimeoutException("The house did not answer within 20 seconds");
                app.RunFrames(1);
                continue;
            }
            houseClock.Advance(TimeSpan.FromSeconds(app.step));
            app.RunFrames(1);
        }
    }

    /// <summary>Lets virtual time pass (the house's too), still waiting for the wire.</summary>
    public async Task RunFor(double seconds)
    {
        var end = app.clock.Seconds + seconds;
        await RunUntil(() => app.clock.Seconds >= end, seconds + 1);
    }

    public async ValueTask DisposeAsync()
    {
        app.Dispose();
        _wire.Dispose();
        await house.DisposeAsync();
    }

    /// <summary>Counts requests on the wire and signals each reply.</summary>
    private sealed class WireTransport : IHttpTransport, IDisposable
    {
        private readonly HttpClientTransport _inner;
        private readonly SemaphoreSlim _replies = new(0);
        private int _inFlight;

        public WireTransport(HttpClientTransport inner) => _inner = inner;

        public int inFlight => Volatile.Read(ref _inFlight);

        public void Send(HttpRequestData request, Action<HttpResponseData> complete)
        {
            Interlocked.Increment(ref _inFlight);
            _inner.Send(request, reply =>
            {
                complete(reply);
                Interlocked.Decrement(ref _inFlight);
                _replies.Release();
            });
        }

        public Task<bool> WaitForReply(TimeSpan limit) => _replies.WaitAsync(limit);

        public void Dispose() => _inner.Dispose();
    }
}
