/*
 * Checks the puzzle boards in two ways: directly against PuzzleBoards with a hand-moved clock, and
 * over HTTP against a running Venue. The direct tests pass in a lookup from tournament id to
 * PuzzleTournament, so they decide which tournaments exist and in what state. The wire test
 * registers players, spins once to earn a roll, rolls, then stops the venue and opens a second one
 * on the same folder. Open gives both venues the same settings, while Text and Roll carry the page
 * requests.
 */
using System.Net;
using System.Text.Json;
using Velto.House.Hosting;
using Velto.House.Puzzle;
using Velto.House.Tests.Tournament;
using Velto.House.Tournament;

namespace Velto.House.Tests.Puzzle;

public class PuzzleBoardTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 22, 20, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Tournament 1001 is in play for five minutes from Start. The names in bots are its house
    /// players, and none are given unless a test asks for them.
    /// </summary>
    private static PuzzleTournament Journey(TournamentStatus status = TournamentStatus.Playing, params string[] bots) =>
        new(1001, PuzzleBoards.JourneyGame, status, Start, Start + TimeSpan.FromMinutes(5), bots);

    [Fact]
    public void House_players_uncover_a_piece_every_interval_of_play_up_to_their_share_and_never_the_clearing_one()
    {
        // Five seconds before Start no play time has passed, so the first report must be empty
        // even though the status already says Playing.
        var clock = new ManualHouseClock(Start - TimeSpan.FromSeconds(5));
        using var boards = new PuzzleBoards(null, clock, id => id == "1001" ? Journey(TournamentStatus.Playing, "LuckyLou", "BingoBarb") : null, botPieces: 20, botSeconds: 30);
        Assert.Empty(boards.Report("1001"));

        // This lands 61 seconds into play. At one piece every 30 seconds, two are due (at 30 and
        // 60), and the two house players take them in the order they are listed.
        clock.Advance(TimeSpan.FromSeconds(66));
        var early = boards.Report("1001");
        Assert.Equal(["LuckyLou", "BingoBarb"], early.Select(p => p.user_id));
        Assert.All(early, p => Assert.Equal(PuzzleBoards.PieceName(p.puzzle_location), p.piece_name));

        // The whole tournament later the house players have stopped one short of clearing the board.
        clock.Advance(TimeSpan.FromMinutes(10));
        // Five minutes of play hold ten intervals of 30 seconds and the share allows 20 pieces, so
        // neither explains the count. Only the rule that house players stop at ClearAt - 1 does.
        var late = boards.Report("1001");
        Assert.Equal(PuzzleBoards.ClearAt - 1, late.Count);
        // No location may be uncovered twice, or the count would overstate how much of the board
        // is open.
        Assert.Equal(late.Count, late.Select(p => p.puzzle_location).Distinct().Count());
        Assert.True(boards.Report("1001").SequenceEqual(late), "a second report uncovers nothing more");
        // The board is one piece short of cleared, so bonus play is still open. An id the lookup
        // does not know answers false and does not throw.
        Assert.True(boards.IsOkToPlayBonus("1001"));
        Assert.False(boards.IsOkToPlayBonus("9999"));
    }

    [Fact]
    public void Rolls_follow_the_bonus_chances_echo_the_time_repeat_on_a_retry_and_clear_the_board_at_eight_of_nine()
    {
        var clock = new ManualHouseClock(Start + TimeSpan.FromSeconds(10));
        // The lookup below captures this variable, so assigning it later changes the status the
        // same boards see on their next call.
        var status = TournamentStatus.Playing;
        using var boards = new PuzzleBoards(null, clock, id => id == "1001" ? Journey(status) : null);
        // Twenty bonus chances are more than the ten rolls made below, so Lou is refused for want
        // of one only where the test lowers the number.
        var lou = new PuzzlePlayer("Lou", 20);

        // Each of these three calls breaks one condition only: no player, an unknown tournament,
        // and a player with no chance. None of them may leave a piece on the board.
        Assert.Equal(RollRefusal.NotAPlayer, boards.Roll("1001", null, "t0").refusal);
        Assert.Equal(RollRefusal.NoPuzzle, boards.Roll("1002", lou, "t0").refusal);
        Assert.Equal(RollRefusal.NoRollLeft, boards.Roll("1001", lou with { BonusChances = 0 }, "t0").refusal);

        var first = boards.Roll("1001", lou, "2026-12-22 20:00:10").piece!;
        Assert.Equal(("Lou", "2026-12-22 20:00:10"), (first.user_id, first.created_time));
        // The time string identifies the roll: the same player sending the same time gets the same
        // piece back, and no second one is uncovered.
        Assert.Equal(first, boards.Roll("1001", lou, "2026-12-22 20:00:10").piece);
        // BonusChances is the total earned, not what is left. One chance is already used by the
        // first roll, so a new time is refused when the total is 1.
        Assert.Equal(RollRefusal.NoRollLeft, boards.Roll("1001", lou with { BonusChances = 1 }, "later").refusal);

        // Counting starts at 1 because the first roll already uncovered a piece. The check comes
        // before each roll, so it still holds with ClearAt - 1 pieces open and fails only after
        // the last pass.
        for (var i = 1; i < PuzzleBoards.ClearAt; i++)
        {
            Assert.True(boards.IsOkToPlayBonus("1001"));
            boards.Roll("1001", lou, "t" + i);
        }
        Assert.False(boards.IsOkToPlayBonus("1001"));
        // A cleared board stops offering bonus play but still takes rolls, and this one uncovers
        // the single piece left, making PieceCount.
        boards.Roll("1001", lou, "t9");
        Assert.Equal(PuzzleBoards.PieceCount, boards.Report("1001").Count);
        // A board with every piece uncovered answers one of them, with the new time.
        var again = boards.Roll("1001", lou, "t10").piece!;
        // The records compare by value, time included, so the time is blanked on both sides to
        // match on player, location and name alone.
        Assert.Contains(again with { created_time = "" }, boards.Report("1001").Select(p => p with { created_time = "" }));
        Assert.Equal("t10", again.created_time);

        status = TournamentStatus.Closed;
        Assert.Equal(RollRefusal.NotPlaying, boards.Roll("1001", lou, "t11").refusal);
    }

    [Fact]
    public async Task A_board_rolled_on_over_the_wire_survives_a_restart_of_the_house()
    {
        var folder = Directory.CreateTempSubdirectory("velto-puzzle-").FullName;
        try
        {
            string report;
            int tournament;
            var at = Venue.Start;
            // The block ends the first venue before the second opens the same folder, so what the
            // second one reports must come from what was stored there.
            await using (var venue = await Open(folder, at))
            {
                var lou = await new TournamentClient(venue, "dev-lou").ConnectAsync();
                var kim = await new TournamentClient(venue, "dev-kim").ConnectAsync();
                var open = await lou.OpeningAsync();
                Assert.Equal(PuzzleBoards.JourneyGame, open.GetProperty("game_id").GetString());
                tournament = open.GetProperty("id_tournament").GetInt32();
                Assert.Equal(HttpStatusCode.OK, (await lou.RegisterAsync(tournament, "Lou")).code);
                Assert.Equal(HttpStatusCode.OK, (await kim.RegisterAsync(tournament, "Kim")).code);
                // Registration is still open here, so bonus play is not yet offered. The page
                // answers with a bare 0 or 1.
                Assert.Equal("0", await Text(venue, $"/is_ok_to_play_bonus.php?tournamentid={tournament}"));

                venue.Advance(TimeSpan.FromMinutes(2.1));
                Assert.Equal("1", await Text(venue, $"/is_ok_to_play_bonus.php?tournamentid={tournament}"));
                // Every spin is a bonus chance at these odds: a drawn round gives Lou one roll.
                Assert.Equal(HttpStatusCode.Conflict, (await Roll(venue, lou, "Lou", tournament, "before")).code);
                // The round is requested first and counts only once the clock has moved past its
                // 200 ms, so the status is read after a one-second step.
                var play = (await lou.PlayAsync(tournament)).json.GetProperty("answer")[0].GetProperty("play_request_id").GetString()!;
                venue.Advance(TimeSpan.FromSeconds(1));
                Assert.Equal("finished", (await lou.StatusAsync(play)).json.GetProperty("answer")[0].GetProperty("status").GetString());

                // Kim's token with Lou's name must be refused: the token has to belong to the user
                // named in the form.
                Assert.Equal(HttpStatusCode.Forbidden, (await Roll(venue, kim, "Lou", tournament, "forged")).code);
                var (code, rolled) = await Roll(venue, lou, "Lou", tournament, "2026-12-22 20:02:07");
                Assert.Equal(HttpStatusCode.OK, code);
                Assert.Equal("complete", rolled.GetProperty("status").GetString());
                Assert.Equal("2026-12-22 20:02:07", rolled.GetProperty("answer").GetProperty("created_time").GetString());
                Assert.Equal("Lou", rolled.GetProperty("answer").GetProperty("user_id").GetString());

                // With a piece due every 30 seconds, this gives both house players time for one
                // each. Together with Lou's single roll the report holds three pieces.
                venue.Advance(TimeSpan.FromSeconds(65));
                report = await Text(venue, $"/create_puzzle_report.php?tournamentid={tournament}");
                var pieces = JsonDocument.Parse(report).RootElement.GetProperty("answer").EnumerateArray().ToArray();
                Assert.Equal(3, pieces.Length);
                Assert.Equal(2, pieces.Count(p => p.GetProperty("user_id").GetString() != "Lou"));
            }

            // The tournament carries on after the restart, so its house players may uncover more pieces.
            await using (var reopened = await Open(folder, at + TimeSpan.FromMinutes(4)))
                Assert.Subset(Pieces(await Text(reopened, $"/create_puzzle_report.php?tournamentid={tournament}")), Pieces(report));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Pieces are compared by their raw JSON text, so a stored piece must come back with the same
    /// fields, order and time.
    /// </summary>
    private static HashSet<string> Pieces(string report) =>
        JsonDocument.Parse(report).RootElement.GetProperty("answer").EnumerateArray().Select(p => p.GetRawText()).ToHashSet();

    /// <summary>
    /// Odds of 1 make a spin certain to earn a bonus chance, and the short intervals let small
    /// clock steps finish rounds and release pieces. The settings are the same for both openings,
    /// so only the clock and the folder's contents differ.
    /// </summary>
    private static Task<Venue> Open(string folder, DateTimeOffset at) => Venue.StartAsync(["promo", "tournament"], folder, at,
        ("tournament", "featured_game", PuzzleBoards.JourneyGame), ("tournament", "bonus_odds", "1"), ("tournament", "bots", "2"),
        ("tournament", "round_ms", "200"), ("promo", "puzzle_bot_seconds", "30"));

    /// <summary>
    /// Only the body is returned. An error status is not checked here and shows up as a body that
    /// fails the caller's comparison.
    /// </summary>
    private static async Task<string> Text(Venue venue, string path)
    {
        using var reply = await venue.Http.GetAsync(venue.Url("promo", PuzzleEndpoints.Base + path));
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The name and the token are separate arguments so that a test can send one player's token
    /// under another's name.
    /// </summary>
    private static async Task<(HttpStatusCode code, JsonElement json)> Roll(Venue venue, TournamentClient client, string user, int tournament, string time)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["username"] = user, ["tournamentid"] = tournament.ToString(), ["time"] = time, ["token"] = client.Token,
        });
        using var reply = await venue.Http.PostAsync(venue.Url("promo", PuzzleEndpoints.Base + "/player_random_reveal.php"), form);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The document is disposed on return, so the element is cloned to stay readable for the
        // caller.
        return (reply.StatusCode, doc.RootElement.Clone());
    }
}
