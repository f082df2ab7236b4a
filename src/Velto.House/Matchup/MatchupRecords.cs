namespace Velto.House.Matchup;

/// <summary>A player of the matchup bets: the points they can still stake.</summary>
public sealed record MatchupPlayer(long Id, string Email, string Username, int Balance);

/// <summary>One side of a matchup: the venue, its point spread and, once decided, its points of the week.</summary>
public sealed record MatchupSide(int SiteId, int PointSpread, int PointsThisWeek);

/// <summary>Two venues facing each other; the winner is named when the group closes.</summary>
public sealed record MatchupGame(string UniqueId, MatchupSide One, MatchupSide Two, int? WinningSiteId)
{
    public bool Has(int siteId) => One.SiteId == siteId || Two.SiteId == siteId;
}

/// <summary>A group of matchups that takes bets between its open and close times.</summary>
public sealed record MatchupGroup(long Number, string UniqueId, DateTimeOffset Open, DateTimeOffset Close, bool Settled, IReadOnlyList<MatchupGame> Matchups)
{
    public bool IsOpen(DateTimeOffset now) => now >= Open && now < Close;
}

/// <summary>A player's stake on one side of a matchup; <see cref="Won"/> is known once the group is settled.</summary>
public sealed record MatchupBet(string UniqueId, long PlayerId, string MatchupId, int SiteId, int Amount, DateTimeOffset Created, DateTimeOffset Updated, bool? Won);
