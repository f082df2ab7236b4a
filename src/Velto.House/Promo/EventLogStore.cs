using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>One usage event as the app reported it.</summary>
public sealed record LoggedEvent(DateTimeOffset Time, string Username, string Event);

/// <summary>
/// The usage events the app sent to "/logevent.php", oldest first, in memory. Only the newest
/// <see cref="Capacity"/> are kept (option <c>eventLogCapacity</c>, default 10000).
/// </summary>
public sealed class EventLogStore
{
    public const int DefaultCapacity = 10_000;
    private readonly Queue<LoggedEvent> _events = new();
    private readonly IHouseClock _clock;

    public int Capacity { get; }

    public EventLogStore(IHouseClock clock, int capacity = DefaultCapacity)
    {
        _clock = clock;
        Capacity = Math.Max(1, capacity);
    }

    public static EventLogStore For(HouseContext house) => house.Shared(h =>
        new EventLogStore(h.Clock, h.Options.OptionInt(PromoService.ServiceName, "eventLogCapacity", DefaultCapacity)));

    public LoggedEvent Add(string username, string text)
    {
        var e = new LoggedEvent(_clock.Now, username, text);
        lock (_events)
        {
            _events.Enqueue(e);
            while (_events.Count > Capacity) _events.Dequeue();
        }
        return e;
    }

    public int Count { get { lock (_events) return _events.Count; } }

    /// <summary>A copy of the kept events, oldest first.</summary>
    public IReadOnlyList<LoggedEvent> Snapshot()
    {
        lock (_events) return _events.ToArray();
    }

    public IReadOnlyList<LoggedEvent> ForUser(string username)
    {
        lock (_events) return _events.Where(e => string.Equals(e.Username, username, StringComparison.OrdinalIgnoreCase)).ToArray();
    }
}
