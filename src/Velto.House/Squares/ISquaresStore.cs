namespace Velto.House.Squares;

/// <summary>The squares pool's players, their sessions, and every game with its board.</summary>
internal interface ISquaresStore : IDisposable
{
    /// <summary>The player of that e-mail (their screen name updated), made when new; null when no 16-bit number is left.</summary>
    SquaresPlayer? Connect(string email, string screenName);

    List<SquaresPlayer> Players(IReadOnlyCollection<int> ids);

    /// <summary>Keeps a session token's hash for a player until it expires (and drops the sessions expired by <paramref name="now"/>).</summary>
    void AddSession(string tokenHash, int player, DateTimeOffset now, DateTimeOffset expires);

    /// <summary>The player of a live session; null when unknown or expired.</summary>
    int? SessionPlayer(string tokenHash, DateTimeOffset now);

    SquaresGame? Game(long number);

    SquaresGame? GameById(int id);

    /// <summary>Adds a game unless one of its number exists; the stored one either way.</summary>
    SquaresGame AddGame(SquaresGame game);

    /// <summary>Writes a game's owners and regulars' claims count.</summary>
    void SaveBoard(SquaresGame game);

    /// <summary>Runs <paramref name="body"/> so that no other request's reads and writes come in between.</summary>
    T Atomic<T>(Func<T> body);
}
