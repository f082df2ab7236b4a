using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velto.House.Catalogue;
using Velto.House.Tournament.Wire;

namespace Velto.House.Tournament;

// A house started again on its data folder carries on where it stopped, however it stopped: the
// timetable by its clock, the tournaments still kept with their registrations, points and rounds,
// and the device sessions, so an app that was playing finds everything as it left it.
public sealed partial class TournamentEngine
{
    /// <summary>How long a device session outlives a restart; an app whose token is older connects again.</summary>
    private static readonly TimeSpan SessionsKept = TimeSpan.FromHours(24);

    private static SqliteTournamentStore? OpenStore(string dataFolder, ILogger log)
    {
        if (string.IsNullOrWhiteSpace(dataFolder)) return null;
        try
        {
            return new SqliteTournamentStore(dataFolder, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.LogError("Tournament file in {Folder} cannot be used ({Error}); running tournaments stay in memory", dataFolder, e.Message);
            return null;
        }
    }

    /// <summary>The origin of the timetable the house was running, or <paramref name="now"/> for a new one.</summary>
    private DateTimeOffset ResumedOrigin(DateTimeOffset now, out bool resumed)
    {
        resumed = false;
        if (_store is null) return now;
        var kept = _store.Origin();
        resumed = kept <= now;
        if (resumed) return kept!.Value;
        if (kept is { } later)
            _log.LogWarning("Tournament timetable began at {Origin}, after the clock's {Now}; a new timetable begins now", HouseTime.Text(later), HouseTime.Text(now));
        _store.SetOrigin(now);
        return now;
    }

    /// <param name="resumed">Whether the timetable of the stored tournaments goes on; when not, they are let go.</param>
    private void Restore(DateTimeOffset now, bool resumed)
    {
        if (_store is null) return;
        foreach (var session in _store.Sessions(now - SessionsKept)) Keep(session);
        foreach (var kept in _store.Tournaments())
        {
            // A tournament of a timetable given up (the clock was turned back) is only let go.
            if (!resumed || now > kept.EnrollAt + Options.Enroll + Options.Play + Options.Paying + TimeSpan.FromHours(24))
            {
                _store.Forget(kept.Id);
                continue;
            }
            if (GameCatalogue.Find(kept.GameId) is not { } game || !_machines.TryGetValue(game.game_id, out var machine))
            {
                _log.LogWarning("Tournament {Id} plays game {Game}, which the catalogue no longer has; it is let go", kept.Id, kept.GameId);
                _store.Forget(kept.Id);
                continue;
            }
            var t = new Tournament(Options, _master.Next())
            {
                Id = kept.Id, Number = kept.Number, Lane = kept.Lane, Location = kept.Location, City = kept.City, Name = kept.Name,
                SessionName = kept.SessionName, Game = game, Machine = machine, CreatedAt = kept.CreatedAt, EnrollAt = kept.EnrollAt,
            };
            foreach (var e in _store.Entries(kept.Id)) t.Restore(e);
            RestorePlays(t, _store.Plays(kept.Id), now);
            if (kept.Finalized) t.RestoreFinalized();
            Publish(t);
            _nextId = Math.Max(_nextId, t.Id + 1);
            _nextTournament = Math.Max(_nextTournament, t.Number + 1);
        }
        _ordered = _tournaments.Values.OrderBy(t => t.StartAt).ThenBy(t => t.Id).ToArray();
        if (_tournaments.Count > 0)
            _log.LogInformation("Tournaments resumed: {Count}, {Plays} plays of their rounds ({Waiting} waiting for a draw)",
                _tournaments.Count, _plays.Count, _plays.Values.Count(p => !p.Round.Drawn));
    }

    private void RestorePlays(Tournament t, IReadOnlyList<StoredPlay> kept, DateTimeOffset now)
    {
        var rounds = new Dictionary<string, List<(Play play, byte[]? result)>>(StringComparer.Ordinal);
        foreach (var p in kept)
        {
            if (t.Find(p.DeviceId) is not { } entry || p.Card.Length != Bingo.BingoCard.Size)
            {
                _log.LogWarning("Tournament {Id}: a kept play does not match its registrations; it is left out", t.Id);
                continue;
            }
            if (!rounds.TryGetValue(p.RoundId, out var plays)) rounds[p.RoundId] = plays = new();
            var round = plays.Count > 0 ? plays[0].play.Round : new Round { Id = p.RoundId, OpenAt = p.RoundOpenAt, CloseAt = p.RoundCloseAt };
            var play = new Play
            {
                Id = p.Id, Tournament = t, Entry = entry, Round = round, Card = p.Card, CardId = p.CardId, QueuedAt = p.QueuedAt, PointsBefore = p.PointsBefore,
                RequestId = p.RequestId,
            };
            round.Plays.Add(play);
            entry.Remember(play);
            plays.Add((play, p.Result));
            _plays[play.Id] = play;
        }
        foreach (var plays in rounds.Values)
        {
            var round = plays[0].play.Round;
            _rounds[round.Id] = round;
            // A round is drawn, and written, as a whole: one without every answer is drawn again.
            if (plays.Any(p => p.result is null))
            {
                t.RestoreUndrawn(round, now);
                continue;
            }
            foreach (var (play, result) in plays)
            {
                play.RestoreResult(result!);
                play.CardResult = CardOf(result!);
            }
            round.Drawn = round.Claimed = round.Answerable = true;
            round.DrawnAt = now;
            _keptRounds.Enqueue(round);
        }
    }

    /// <summary>The card of a kept answer (for the round's points); null when the text is not an answer.</summary>
    private static BingoCardResult? CardOf(byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize<RoundStatusResponseData>(json, HouseReply.Options)?.bingo?.round_result?.cards is [{ } card, ..] ? card : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
