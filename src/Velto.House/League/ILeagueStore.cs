namespace Velto.House.League;

/// <summary>The league's members and their one-time tokens (password set and reset links).</summary>
internal interface ILeagueStore : IDisposable
{
    LeagueAccount? ByEmail(string email);
    LeagueAccount? ById(long id);
    LeagueAccount? ByScreenName(string name);

    /// <summary>Every member, best points first (then the earlier member).</summary>
    List<LeagueAccount> Standings();

    /// <summary>Adds a member; null when the e-mail is already registered.</summary>
    LeagueAccount? Create(LeagueAccount account);

    void SetPassword(long id, string hash);

    /// <summary>Keeps a token's hash for an account until it is used or expires.</summary>
    void AddToken(string tokenHash, long accountId, string purpose, DateTimeOffset expires);

    /// <summary>The account of a live token (which stays until used); null when unknown or expired.</summary>
    long? TokenAccount(string tokenHash, DateTimeOffset now);

    /// <summary>Removes every token of an account (after its password was set).</summary>
    void DropTokens(long accountId);
}
