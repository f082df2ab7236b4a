namespace Velto.House.Tournament;

/// <summary>Where results of finished tournaments and the tournament numbers outlive the house. Failures are logged by the store.</summary>
internal interface ITournamentHistoryStore : IDisposable
{
    /// <summary>Writes all the rows or none; false when they could not be written.</summary>
    bool Add(IReadOnlyList<HistoryRow> rows);

    /// <summary>Notes a tournament number as given.</summary>
    void TournamentCreated(int id);

    /// <summary>Results of business days from <paramref name="businessDay"/> on, by tournament; empty when unreadable.</summary>
    IReadOnlyList<HistoryRow> Since(string businessDay);

    /// <summary>The highest tournament number given or played; 0 when none or unreadable.</summary>
    int LastTournamentId();
}
