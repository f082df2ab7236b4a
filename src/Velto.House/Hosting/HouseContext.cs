using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Velto.House.Hosting;

/// <summary>What the services of one house share: options, addresses, shared state and a clock.</summary>
public sealed class HouseContext
{
    private readonly ConcurrentDictionary<Type, object> _shared = new();

    public HouseOptions Options { get; }
    public ILoggerFactory Logging { get; }
    public IHouseClock Clock { get; }

    /// <summary>Base address of each started service ("http://127.0.0.1:PORT").</summary>
    public ConcurrentDictionary<string, Uri> Addresses { get; } = new(StringComparer.OrdinalIgnoreCase);

    public HouseContext(HouseOptions options, ILoggerFactory logging, IHouseClock clock)
    {
        Options = options;
        Logging = logging;
        Clock = clock;
    }

    /// <summary>One shared instance per type for the whole house (a tournament engine, an account store…).</summary>
    public T Shared<T>(Func<HouseContext, T> create) where T : class => (T)_shared.GetOrAdd(typeof(T), _ => create(this));

    public Uri AddressOf(string service) =>
        Addresses.TryGetValue(service, out var u) ? u : throw new KeyNotFoundException($"House service '{service}' is not running");

    public int PortOf(string service) => AddressOf(service).Port;
}

/// <summary>The house's time source, so tests can move it by hand.</summary>
public interface IHouseClock
{
    DateTimeOffset Now { get; }
}

public sealed class SystemHouseClock : IHouseClock
{
    public DateTimeOffset Now => DateTimeOffset.UtcNow;
}

public sealed class ManualHouseClock : IHouseClock
{
    private long _ticks;
    public ManualHouseClock(DateTimeOffset start) => _ticks = start.UtcTicks;
    public DateTimeOffset Now => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
