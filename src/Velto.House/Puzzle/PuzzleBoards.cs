using System.Globalization;
using Microsoft.Data.Sqlite;
using Velto.House.Hosting;
using Velto.House.Promo;
using Velto.House.Storage;
using Velto.House.Tournament;

namespace Velto.House.Puzzle;

#pragma warning disable IDE1006 // wire record: its members are the keys on the wire
/// <summary>One uncovered piece of a board, as the journey game reads it.</summary>
public sealed record RevealedPieceWire(long id, string user_id, string piece_name, int puzzle_location, string tournament_id, string created_time, string created);
#pragma warning restore IDE1006

/// <summary>Why a roll was refused, or none.</summary>
public enum RollRefusal { None, NoPuzzle, NotPlaying, NotAPlayer, NoRollLeft }

/// <summary>
/// The journey game's puzzle boards: one board of <see cref="PieceCount"/> pieces per journey
/// tournament, shared by all its players, kept in "puzzle.db" of the house's data folder (in
/// memory without one) so a board survives a restart of the house. A player rolls once for each
/// bonus chance their spins gave them and uncovers a piece still covered (the board's pieces in
/// random order); a roll sent again with the same time is answered with the same piece. While the
/// tournament plays the house players uncover pieces of their own, one every
/// <c>puzzle_bot_seconds</c> (default 30) up to <c>puzzle_bot_pieces</c> (default 6), never the
/// piece that clears the board, so a newcomer finds the board filling and the last pieces are
/// the players'. The board is cleared at <see cref="ClearAt"/> pieces; bonus play is allowed
/// while the tournament plays and its board is not cleared.
/// </summary>
public sealed class PuzzleBoards : IDisposable
{
    public const int PieceCount = 9;
    public const int ClearAt = 8;
    public const string JourneyGame = "29292904";
    public const string Complete = "complete";
    public const int DefaultBotPieces = 6;
    public const double DefaultBotSeconds = 30;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS pieces (
          id INTEGER PRIMARY KEY AUTOINCREMENT, tournament_id TEXT NOT NULL, user_id TEXT NOT NULL, piece_name TEXT NOT NULL,
          puzzle_location INTEGER NOT NULL, created_time TEXT NOT NULL, created TEXT NOT NULL, by_bot INTEGER NOT NULL,
          UNIQUE (tournament_id, puzzle_location));
        CREATE TABLE IF NOT EXISTS rolls (
          tournament_id TEXT NOT NULL, user_id TEXT NOT NULL, request_time TEXT NOT NULL, piece INTEGER NOT NULL,
          PRIMARY KEY (tournament_id, user_id, request_time));
        """;

    private const string PieceColumns = "id, user_id, piece_name, puzzle_location, tournament_id, created_time, created";

    private readonly SqliteDatabase _db;
    private readonly IHouseClock _clock;
    private readonly Func<string, PuzzleTournament?> _tournaments;
    private readonly int _botPieces;
    private readonly TimeSpan _botEvery;

    /// <param name="tournaments">Looks a tournament up by its id text (null: no such tournament).</param>
    public PuzzleBoards(string? dataFolder, IHouseClock clock, Func<string, PuzzleTournament?> tournaments, int botPieces = DefaultBotPieces, double botSeconds = DefaultBotSeconds)
    {
        _db = SqliteDatabase.Open(dataFolder, "puzzle.db", Schema);
        _clock = clock;
        _tournaments = tournaments;
        _botPieces = Math.Clamp(botPieces, 0, ClearAt - 1);
        _botEvery = TimeSpan.FromSeconds(Math.Max(1, botSeconds));
    }

    public static PuzzleBoards For(HouseContext house) => house.Shared(h =>
    {
        return new PuzzleBoards(h.Options.DataFolder, h.Clock, id => TournamentService.EngineOf(h).PuzzleTournamentOf(id),
            h.Options.OptionInt(PromoService.ServiceName, "puzzle_bot_pieces", DefaultBotPieces),
            h.Options.OptionDouble(PromoService.ServiceName, "puzzle_bot_seconds", DefaultBotSeconds));
    });

    /// <summary>The names of a board's pieces by location.</summary>
    public static string PieceName(int location) => "piece" + (location + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The uncovered pieces of a tournament's board in the order they were uncovered; a board
    /// whose tournament the house no longer runs is still answered as it was left.
    /// </summary>
    public IReadOnlyList<RevealedPieceWire> Report(string tournamentId) => _db.Atomic(() =>
    {
        if (Board(tournamentId) is { } t) CatchUpBots(t);
        return Pieces(tournamentId);
    });

    /// <summary>Whether a bonus may be played in the tournament now: it plays and its board is not cleared.</summary>
    public bool IsOkToPlayBonus(string tournamentId)
    {
        if (Board(tournamentId) is not { Status: TournamentStatus.Playing } t) return false;
        return _db.Atomic(() =>
        {
            CatchUpBots(t);
            return Count(tournamentId) < ClearAt;
        });
    }

    /// <summary>
    /// A player's roll at <paramref name="requestTime"/>: the piece it uncovered (an uncovered one
    /// once none is left), with the time echoed. <paramref name="player"/> is the player as the
    /// tournament knows them (null for a stranger).
    /// </summary>
    public (RevealedPieceWire? piece, RollRefusal refusal) Roll(string tournamentId, PuzzlePlayer? player, string requestTime)
    {
        if (Board(tournamentId) is not { } t) return (null, RollRefusal.NoPuzzle);
        if (t.Status is not (TournamentStatus.Playing or TournamentStatus.Paying)) return (null, RollRefusal.NotPlaying);
        if (player is null) return (null, RollRefusal.NotAPlayer);
        return _db.Atomic<(RevealedPieceWire?, RollRefusal)>(() =>
        {
            CatchUpBots(t);
            var earlier = _db.Query($"SELECT {Columns("p")} FROM rolls r JOIN pieces p ON p.id = r.piece WHERE r.tournament_id = $t AND r.user_id = $u AND r.request_time = $time",
                Read, ("$t", tournamentId), ("$u", player.UserId), ("$time", requestTime)).FirstOrDefault();
            if (earlier is not null) return (earlier with { created_time = requestTime }, RollRefusal.None);
            var used = (long)_db.Scalar("SELECT COUNT(*) FROM rolls WHERE tournament_id = $t AND user_id = $u", ("$t", tournamentId), ("$u", player.UserId))!;
            if (used >= player.BonusChances) return (null, RollRefusal.NoRollLeft);
            var piece = Uncover(tournamentId, player.UserId, requestTime, byBot: false)
                        ?? Pieces(tournamentId)[Random.Shared.Next(Count(tournamentId))];
            _db.Execute("INSERT INTO rolls (tournament_id, user_id, request_time, piece) VALUES ($t, $u, $time, $p)",
                ("$t", tournamentId), ("$u", player.UserId), ("$time", requestTime), ("$p", piece.id));
            return (piece with { created_time = requestTime }, RollRefusal.None);
        });
    }

    private PuzzleTournament? Board(string tournamentId) =>
        _tournaments(tournamentId) is { GameId: JourneyGame } t ? t : null;

    /// <summary>The house players' pieces due by now: one every interval of play, up to their share, never the clearing one.</summary>
    private void CatchUpBots(PuzzleTournament t)
    {
        if (_botPieces == 0 || t.BotUsers.Count == 0) return;
        var now = _clock.Now;
        if (now < t.StartAt) return;
        var played = (now < t.EndAt ? now : t.EndAt) - t.StartAt;
        var due = Math.Min(_botPieces, (int)(played / _botEvery));
        var id = t.Id.ToString(CultureInfo.InvariantCulture);
        var done = (long)_db.Scalar("SELECT COUNT(*) FROM pieces WHERE tournament_id = $t AND by_bot = 1", ("$t", id))!;
        for (var k = (int)done; k < due && Count(id) < ClearAt - 1; k++)
        {
            var at = HouseTime.Text(t.StartAt + _botEvery * (k + 1));
            Uncover(id, t.BotUsers[k % t.BotUsers.Count], at, byBot: true);
        }
    }

    /// <summary>Uncovers a covered piece chosen at random; null when the board has none left.</summary>
    private RevealedPieceWire? Uncover(string tournamentId, string userId, string time, bool byBot)
    {
        var taken = _db.Query("SELECT puzzle_location FROM pieces WHERE tournament_id = $t", r => (int)r.GetInt64(0), ("$t", tournamentId)).ToHashSet();
        var free = Enumerable.Range(0, PieceCount).Where(l => !taken.Contains(l)).ToArray();
        if (free.Length == 0) return null;
        var location = free[Random.Shared.Next(free.Length)];
        var id = (long)_db.Scalar("""
            INSERT INTO pieces (tournament_id, user_id, piece_name, puzzle_location, created_time, created, by_bot)
            VALUES ($t, $u, $n, $l, $time, $created, $bot) RETURNING id
            """,
            ("$t", tournamentId), ("$u", userId), ("$n", PieceName(location)), ("$l", location), ("$time", time),
            ("$created", HouseTime.Text(_clock.Now)), ("$bot", byBot ? 1 : 0))!;
        return new RevealedPieceWire(id, userId, PieceName(location), location, tournamentId, time, HouseTime.Text(_clock.Now));
    }

    private List<RevealedPieceWire> Pieces(string tournamentId) =>
        _db.Query($"SELECT {PieceColumns} FROM pieces WHERE tournament_id = $t ORDER BY id", Read, ("$t", tournamentId));

    private int Count(string tournamentId) =>
        (int)(long)_db.Scalar("SELECT COUNT(*) FROM pieces WHERE tournament_id = $t", ("$t", tournamentId))!;

    private static string Columns(string table) => string.Join(", ", PieceColumns.Split(", ").Select(c => table + "." + c));

    private static RevealedPieceWire Read(SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), (int)r.GetInt64(3), r.GetString(4), r.GetString(5), r.GetString(6));

    public void Dispose() => _db.Dispose();
}
