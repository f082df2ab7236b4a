using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.House.Hosting;

namespace Velto.House.Tests.TestSupport;

/// <summary>
/// A real house on free loopback ports with a hand-moved clock, and one HTTP client per service:
/// <c>await using var house = await TestHouse.StartAsync(o => o.OnlyServices("promo"));</c>
/// </summary>
public sealed class TestHouse : IAsyncDisposable
{
    /// <summary>Where the house clock starts unless a test says otherwise.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 14, 18, 30, 0, TimeSpan.Zero);

    private readonly Dictionary<string, HttpClient> _clients = new(StringComparer.OrdinalIgnoreCase);

    public HouseHost Host { get; }
    public ManualHouseClock Clock { get; }
    public HouseContext Context => Host.Context;
    public HouseOptions Options => Host.Context.Options;

    private TestHouse(HouseHost host, ManualHouseClock clock)
    {
        Host = host;
        Clock = clock;
    }

    /// <summary>Starts every service (or those <see cref="TestHouseOptions.OnlyServices"/> leaves), always on free ports.</summary>
    public static async Task<TestHouse> StartAsync(Action<HouseOptions>? configure = null, DateTimeOffset? start = null, ILoggerFactory? logging = null)
    {
        var options = new HouseOptions();
        configure?.Invoke(options);
        options.AnyFreePort = true;
        var clock = new ManualHouseClock(start ?? DefaultStart);
        var host = await HouseHost.StartAsync(options, logging ?? NullLoggerFactory.Instance, clock);
        return new TestHouse(host, clock);
    }

    public Uri AddressOf(string service) => Host.AddressOf(service);

    /// <summary>A client whose base address is the service's listener.</summary>
    public HttpClient Client(string service)
    {
        lock (_clients)
        {
            if (!_clients.TryGetValue(service, out var client))
                _clients[service] = client = new HttpClient { BaseAddress = AddressOf(service), Timeout = TimeSpan.FromSeconds(30) };
            return client;
        }
    }

    public async ValueTask DisposeAsync()
    {
        lock (_clients)
        {
            foreach (var c in _clients.Values) c.Dispose();
            _clients.Clear();
        }
        await Host.DisposeAsync();
    }
}

public static class TestHouseOptions
{
    /// <summary>Disables every discovered service except the named ones (service names, e.g. "promo").</summary>
    public static HouseOptions OnlyServices(this HouseOptions options, params string[] names)
    {
        foreach (var service in HouseHost.DiscoverServices())
            if (!names.Contains(service.Name, StringComparer.OrdinalIgnoreCase) && !options.Disabled.Contains(service.Name, StringComparer.OrdinalIgnoreCase))
                options.Disabled.Add(service.Name);
        return options;
    }
}
