using System.Globalization;

namespace Velto.House.Tournament;

/// <summary>What the puzzle board of a tournament needs to know of it.</summary>
/// <param name="BotUsers">The house players of the tournament, in join order.</param>
public sealed record PuzzleTournament(int Id, string GameId, TournamentStatus Status, DateTimeOffset StartAt, DateTimeOffset EndAt, IReadOnlyList<string> BotUsers);

/// <summary>A player of a tournament as the puzzle board sees them: who they are and how many rolls their spins gave them.</summary>
public sealed record PuzzlePlayer(string UserId, int BonusChances);

public sealed partial class TournamentEngine
{
    /// <summary>The tournament with this id text, or null when there is none.</summary>
    public PuzzleTournament? PuzzleTournamentOf(string tournamentId)
    {
        Pump();
        if (!int.TryParse(tournamentId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || FindTournament(id) is not { } t) return null;
        lock (t.Gate)
            return new PuzzleTournament(t.Id, t.Game.game_id, t.StatusAt(Now), t.StartAt, t.EndAt,
                t.EntriesInJoinOrder.Where(e => e.IsBot).Select(e => e.UserId).ToArray());
    }

    /// <summary>
    /// The player who holds the session <paramref name="token"/> in the tournament, when their
    /// device is entered under <paramref name="userId"/>; null for anyone else.
    /// </summary>
    public PuzzlePlayer? PuzzlePlayerOf(string token, string tournamentId, string userId)
    {
        Pump();
        if (DeviceOf(token) is not { } device) return null;
        if (!int.TryParse(tournamentId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || FindTournament(id) is not { } t) return null;
        lock (t.Gate)
            return t.Find(device) is { } e && string.Equals(e.UserId, userId, StringComparison.Ordinal) ? new PuzzlePlayer(e.UserId, e.BonusChances) : null;
    }
}
