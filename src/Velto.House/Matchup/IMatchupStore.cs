namespace Velto.House.Matchup;

/// <summary>The matchup bets' players, their access tokens, the groups with their matchups, the venues' points and the bets.</summary>
internal interface IMatchupStore : IDisposable
{
    /// <summary>The player of that e-mail (name and device updated), made with the starting balance when new.</summary>
    MatchupPlayer Login(string email, string username, string deviceId, int startingBalance);

    MatchupPlayer? Player(long id);

    /// <summary>Keeps a token's hash until it expires (and drops those expired by <paramref name="now"/>).</summary>
    void AddToken(string tokenHash, long player, DateTimeOffset now, DateTimeOffset expires);

    long? TokenPlayer(string tokenHash, DateTimeOffset now);

    bool HasGroup(long number);

    /// <summary>Adds a group with its matchups unless one of that number exists.</summary>
    void AddGroup(MatchupGroup group);

    /// <summary>Groups opened by <paramref name="openedBy"/> and closing after <paramref name="closedAfter"/>, the earliest close first.</summary>
    List<MatchupGroup> Groups(DateTimeOffset closedAfter, DateTimeOffset openedBy);

    /// <summary>Groups closed by <paramref name="closedBy"/> whose winners are not named yet.</summary>
    List<MatchupGroup> Unsettled(DateTimeOffset closedBy);

    /// <summary>The season's points of every venue, by site number.</summary>
    Dictionary<int, int> SitePoints();

    /// <summary>A matchup and its group; null when unknown.</summary>
    (MatchupGroup group, MatchupGame matchup)? Matchup(string uniqueId);

    bool HasBet(long player, string matchupId);

    /// <summary>Takes <paramref name="amount"/> from the balance when the balance holds it; false otherwise.</summary>
    bool Debit(long player, int amount);

    void AddBet(MatchupBet bet);

    /// <summary>A player's bets, the newest first.</summary>
    List<MatchupBet> Bets(long player);

    /// <summary>Names the winners of a group's matchups (given decided), pays the winning bets twice their stake and adds the week's points to the venues.</summary>
    void Settle(long groupNumber, IReadOnlyList<MatchupGame> decided, DateTimeOffset now);

    /// <summary>Runs <paramref name="body"/> so that no other request's reads and writes come in between.</summary>
    T Atomic<T>(Func<T> body);
}
