using Velto.House.Catalogue;

namespace Velto.House.Tournament;

/// <summary>
/// The demo venue's timetable. Tournaments follow one another on <c>concurrent</c> lanes, each a
/// venue of its own: a lane starts one every play plus gap, and the lanes are staggered evenly, so
/// across the venue one starts every (play + gap) / concurrent. Each enrols for <c>enroll_minutes</c>
/// before its start and is listed a lane's period before its enrolment opens. With the defaults
/// (3 lanes, 6 minutes of enrolment, 5 of play, 1 of gap) a tournament starts every 2 minutes and
/// three are always enrolling, the next of them never more than 2 minutes from its start.
/// Tournaments are numbered in start order: number 0 is the one whose enrolment opens as the house
/// starts. The featured game (the one the app plays first) plays the first tournament to start
/// after the house opens and every few after it.
/// </summary>
internal sealed class Timetable
{
    private readonly TournamentOptions _options;
    private readonly DateTimeOffset _origin;
    private readonly GameEntry? _featured;
    private readonly IReadOnlyList<GameEntry> _rotation;
    private readonly int _featuredEvery;
    private readonly long _featuredFirst;

    public Timetable(TournamentOptions options, DateTimeOffset origin)
    {
        _options = options;
        _origin = origin;
        Stagger = options.Period / options.Concurrent;
        _featured = GameCatalogue.Find(options.FeaturedGame);
        _rotation = ByMultiplier(GameCatalogue.Games.Where(g => g != _featured).ToList(), _featured?.multiplier ?? 1);
        // The featured game comes back as soon as the tournaments beside its last one have started,
        // so it is always enrolling (or playing) without two of it side by side.
        var beside = (int)Math.Ceiling(Math.Max(options.Enroll.Ticks, options.Play.Ticks) / (double)Stagger.Ticks);
        _featuredEvery = Math.Clamp(beside, 2, GameCatalogue.Games.Count);
        _featuredFirst = (long)Math.Floor(-options.Enroll / Stagger) + 1;
    }

    /// <summary>Time between two starts at the venue.</summary>
    public TimeSpan Stagger { get; }

    public DateTimeOffset StartOf(long n) => _origin + _options.Enroll + Stagger * n;

    public DateTimeOffset EnrollOf(long n) => StartOf(n) - _options.Enroll;

    /// <summary>When the tournament appears in the list (as created, before its enrolment).</summary>
    public DateTimeOffset ListedOf(long n) => EnrollOf(n) - _options.Period;

    public int LaneOf(long n) => (int)Mod(n, _options.Concurrent);

    /// <summary>
    /// The earliest tournament still playing at <paramref name="now"/>: the first the house keeps
    /// when it starts (at the origin), or when it comes back to a timetable it was running.
    /// </summary>
    public long FirstPlayingAt(DateTimeOffset now) => (long)Math.Floor((now - _origin - _options.Enroll - _options.Play) / Stagger) + 1;

    /// <summary>
    /// The game of tournament <paramref name="n"/>: the featured game (the option <c>featured_game</c>)
    /// every few starts, the other games in turn between, so tournaments side by side play different
    /// games with different multipliers.
    /// </summary>
    public GameEntry GameOf(long n)
    {
        if (_featured is null) return _rotation[(int)Mod(n, _rotation.Count)];
        var m = n - _featuredFirst;
        if (Mod(m, _featuredEvery) == 0) return _featured;
        var others = m - FloorDiv(m, _featuredEvery) - 1;
        return _rotation[(int)Mod(others, _rotation.Count)];
    }

    /// <summary>The games with a multiplier other than <paramref name="plain"/> alternating with the others, each in catalogue order.</summary>
    private static List<GameEntry> ByMultiplier(List<GameEntry> games, int plain)
    {
        var boosted = new Queue<GameEntry>(games.Where(g => g.multiplier != plain));
        var level = new Queue<GameEntry>(games.Where(g => g.multiplier == plain));
        var order = new List<GameEntry>(games.Count);
        while (boosted.Count + level.Count > 0)
        {
            if (boosted.Count > 0) order.Add(boosted.Dequeue());
            if (level.Count > 0) order.Add(level.Dequeue());
        }
        return order;
    }

    private static long Mod(long a, long m) => ((a % m) + m) % m;

    private static long FloorDiv(long a, long m) => (a - Mod(a, m)) / m;
}
