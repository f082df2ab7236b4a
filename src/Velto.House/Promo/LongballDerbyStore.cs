using System.Globalization;
using Velto.House.Hosting;
using Velto.House.Tournament;

namespace Velto.House.Promo;

#pragma warning disable IDE1006 // wire record: its members are the keys on the wire
/// <summary>One player's round of the baseball game as the derby service keeps and answers it (every value a string).</summary>
public sealed record DerbyRound(
    string id, string roundID, string deviceID, string points, string modelName, string tournamentID, string sessionName,
    string username, string displayName, string firstName, string lastName, string email, string phone, string createdTime);
#pragma warning restore IDE1006

/// <summary>
/// The home-run derby of the baseball game: every player reports each round's points with the
/// batter model they chose, and the service answers the players of a round (the at-bat's
/// opponent), and the best rounds of a tournament and of a session (the derby boards). The house
/// players of the baseball tournaments take part too: each of their drawn rounds is entered as
/// the tournament engine books it, with a batter model of their own. A device that reports a
/// round again replaces its entry. Only the newest <c>derby_max_rounds</c> entries (default
/// 20000) are kept; a board lists at most <see cref="BoardSize"/> rounds, best first.
/// </summary>
public sealed class LongballDerbyStore
{
    public const int DefaultMaxRounds = 20000;
    public const int BoardSize = 10;
    /// <summary>The scene of the baseball game: only its tournaments' house players enter the derby.</summary>
    public const string BaseballScene = "Swingstar";
    /// <summary>The batter models the app knows, for the house players.</summary>
    public static readonly string[] ModelNames = ["Slugger", "Bruin", "Foxy", "Robo"];

    private sealed record Kept(DerbyRound Round, int Points, long Order);

    private readonly List<Kept> _rounds = new();
    private readonly IHouseClock _clock;
    private readonly int _maxRounds;
    private long _next;

    public LongballDerbyStore(IHouseClock clock, int maxRounds = DefaultMaxRounds)
    {
        _clock = clock;
        _maxRounds = Math.Max(1, maxRounds);
    }

    public static LongballDerbyStore For(HouseContext house) => house.Shared(h =>
        new LongballDerbyStore(h.Clock, h.Options.OptionInt(PromoService.ServiceName, "derby_max_rounds", DefaultMaxRounds)));

    /// <summary>Enters the house players' rounds of the engine's baseball tournaments as they are drawn.</summary>
    public void Follow(TournamentEngine engine) => engine.RoundDrawn += TakeHouseRound;

    private void TakeHouseRound(TournamentEngine.DrawnRound round)
    {
        if (round.SceneName != BaseballScene) return;
        foreach (var play in round.Plays)
        {
            if (play.BotIndex < 0) continue;
            Report(new DerbyRound("", round.RoundId, play.DeviceId, Number(play.Points), ModelNames[play.BotIndex % ModelNames.Length],
                Number(round.TournamentId), round.SessionName, play.UserId, play.UserId, "", "", "", "", ""));
        }
    }

    /// <summary>Keeps a round (its id and time given by the store) and answers it as kept.</summary>
    public DerbyRound Report(DerbyRound round)
    {
        var points = int.TryParse(round.points, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p) ? p : 0;
        lock (_rounds)
        {
            var order = ++_next;
            var kept = round with { id = Number(order), createdTime = _clock.Now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) };
            var i = _rounds.FindIndex(k => k.Round.roundID == round.roundID && k.Round.deviceID == round.deviceID);
            if (i >= 0) _rounds.RemoveAt(i);
            _rounds.Add(new Kept(kept, points, order));
            if (_rounds.Count > _maxRounds) _rounds.RemoveRange(0, _rounds.Count - _maxRounds);
            return kept;
        }
    }

    /// <summary>The players of a round, in report order.</summary>
    public IReadOnlyList<DerbyRound> Round(string roundId) => Where(k => k.Round.roundID == roundId, best: false);

    /// <summary>The best rounds of a tournament.</summary>
    public IReadOnlyList<DerbyRound> TournamentBoard(string tournamentId) => Where(k => k.Round.tournamentID == tournamentId, best: true);

    /// <summary>The best rounds of a session.</summary>
    public IReadOnlyList<DerbyRound> SessionBoard(string sessionName) => Where(k => k.Round.sessionName == sessionName, best: true);

    private DerbyRound[] Where(Func<Kept, bool> match, bool best)
    {
        lock (_rounds)
        {
            var found = _rounds.Where(match);
            if (best) found = found.OrderByDescending(k => k.Points).ThenBy(k => k.Order).Take(BoardSize);
            return found.Select(k => k.Round).ToArray();
        }
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
