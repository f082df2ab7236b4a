using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Velto.House.Tournament;

/// <summary>One player's result in one finished tournament.</summary>
public sealed record HistoryRow(int TournamentId, string BusinessDay, string Session, string DeviceId, string UserId, int Points, int Games, string Info, string Location);

/// <summary>
/// Results of finished tournaments, for the daily points report. Kept in the house's data folder
/// when one is set, so the report and the tournament numbers carry on after a restart; in memory
/// otherwise. A store that cannot be used is logged and the history stays in memory.
/// </summary>
public sealed class TournamentHistory : IDisposable
{
    private const int KeepDays = 31;
    private readonly List<HistoryRow> _memory = new();
    private ITournamentHistoryStore? _store;
    private readonly object _gate = new();

    public TournamentHistory(string? dataFolder, ILogger log)
    {
        if (string.IsNullOrWhiteSpace(dataFolder)) return;
        try
        {
            _store = new SqliteTournamentHistoryStore(dataFolder, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.LogError("Tournament history file in {Folder} cannot be used ({Error}); history stays in memory", dataFolder, e.Message);
        }
    }

    public void Record(IReadOnlyList<HistoryRow> rows)
    {
        if (rows.Count == 0) return;
        lock (_gate)
        {
            if (_store is null || !_store.Add(rows)) _memory.AddRange(rows);
        }
    }

    /// <summary>Notes a tournament number as given.</summary>
    public void TournamentCreated(int id)
    {
        lock (_gate) _store?.TournamentCreated(id);
    }

    /// <summary>Results of the last month, oldest first.</summary>
    public IReadOnlyList<HistoryRow> Rows(DateTimeOffset now)
    {
        var since = HouseTime.Day(now - TimeSpan.FromDays(KeepDays));
        lock (_gate)
        {
            var rows = _memory.Where(r => string.CompareOrdinal(r.BusinessDay, since) >= 0).ToList();
            if (_store is not null) rows.AddRange(_store.Since(since));
            return rows;
        }
    }

    /// <summary>The highest tournament number ever given, so a restarted house numbers on from it.</summary>
    public int LastTournamentId()
    {
        lock (_gate)
        {
            var max = _memory.Count == 0 ? 0 : _memory.Max(r => r.TournamentId);
            return _store is null ? max : Math.Max(max, _store.LastTournamentId());
        }
    }

    /// <summary>Closes the store; a step still finishing as the house stops keeps its results in memory.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _store?.Dispose();
            _store = null;
        }
    }
}
