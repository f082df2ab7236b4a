/*
 * Follows a bonus chance of the puzzle game from the spin to the uncovered piece, and checks the
 * points shown along the way. A spin with three tickets makes the game ask the puzzle server
 * whether a bonus is allowed and then for a roll; a roll that fits starts the roulette, and play
 * comes back when it ends. Pieces can also arrive through the server's report, which is asked for
 * repeatedly. Until the board is cleared a win shows a quarter of its points, afterwards the full
 * number.
 */
using Velto.App.Games.PrizeVoyage;
using Velto.Engine;

namespace Velto.App.Tests.Games.PrizeVoyage;

public class PuzzleBonusTests
{
    [Fact]
    public void A_bonus_chance_rolls_on_the_board_with_the_tickets_turned_bonus_and_play_returns_once_the_roulette_uncovered_the_piece()
    {
        using var rig = new JourneyRig();
        // The tickets lie in row 0 at columns 1 and 4 and in row 1 at column 2, which is why three
        // bonus symbols are expected below.
        rig.Play(JourneyRig.BonusSpin());
        rig.app.RunUntil(() => rig.Sent("/player_random_reveal.php").Count > 0, 1200, "the roll");
        var sent = rig.Sent("/player_random_reveal.php")[0];
        Assert.Equal(("amy", "7", rig.app.Do(() => rig.game.tournamentComms!.GetCurrentServerTime()), "tok-1"), (sent.FormValue("username"), sent.FormValue("tournamentid"), sent.FormValue("time"), sent.FormValue("token")));
        // The tickets came on as bonus symbols, and the round waits for the roll.
        Assert.Equal(3, rig.app.Do(() => rig.game.symbolList.Count(s => s == PrizeVoyageGameController.BonusSymbol)));
        Assert.DoesNotContain(PrizeVoyageGameController.TicketSymbol, rig.app.Do(() => rig.game.symbolList));
        rig.app.RunUntil(() => rig.puzzle.isRevealing, 600, "the roulette");
        Assert.False(rig.app.Do(() => rig.game.playButton!.interactable));
        rig.app.RunUntil(() => rig.app.Do(() => rig.game.playButton!.interactable), 60 * 30, "play back after the roll");
        Assert.True(rig.Revealed("piece5"));
        Assert.Equal(1, rig.revealedCount);
        // A quarter of the 15 points, the remainder dropped.
        Assert.Equal(3, rig.app.Do(() => rig.game.PointsShown(15)));
        Assert.Empty(rig.app.host.log.errors);
    }

    public static TheoryData<string, bool> noRoulette => new()
    {
        // the puzzle server's answer to the bonus question or the roll, and whether a roll is asked at all
        { "bonus 0", false },
        { "bonus unanswered", false },
        { "roll for another time", true },
        { "roll unreadable", true },
        { "roll refused again and again", true },
    };

    [Theory]
    [MemberData(nameof(noRoulette))]
    public void A_bonus_chance_that_cannot_lead_to_a_piece_shows_no_roulette_and_the_round_still_ends(string answer, bool rolls)
    {
        using var rig = new JourneyRig();
        switch (answer)
        {
            // The answer is padded with blanks and must still be read as a refusal.
            case "bonus 0": rig.bonus = () => " 0 "; break;
            case "bonus unanswered": rig.bonus = () => FakeReply.unanswered; break;
            // Ten seconds before the server time the rig reports, so it can't be the reply to this
            // roll.
            case "roll for another time": rig.roll = _ => JourneyRig.Roll("complete", "piece5", "2026-12-22 20:14:50"); break;
            case "roll unreadable": rig.roll = _ => "<html>busy</html>"; break;
            default: rig.roll = _ => "{\"status\":\"no bonus roll left\"}"; break;
        }
        rig.Play(JourneyRig.BonusSpin());
        rig.app.RunUntil(() => rig.roundShown, 60 * 20, "the round shown");
        rig.app.RunUntil(() => rig.app.Do(() => rig.game.playButton!.interactable), 60 * 30, "play back");
        Assert.Equal(rolls, rig.Sent("/player_random_reveal.php").Count > 0);
        Assert.Equal(0, rig.revealedCount);
        Assert.False(rig.app.Do(() => rig.puzzle.waiting));
        // Without a roll the tickets keep their symbol; once a roll is asked for they have already
        // turned, so that case isn't checked.
        if (!rolls) Assert.Equal(0, rig.app.Do(() => rig.game.symbolList.Count(s => s == PrizeVoyageGameController.BonusSymbol)));
        // The first roll plus the repeats allowed; after the last one the game gives the roll up
        // and ends the round.
        if (answer == "roll refused again and again")
            Assert.Equal(1 + PuzzleComms.MaxDelayedRolls, rig.Sent("/player_random_reveal.php").Count);
    }

    [Fact]
    public void Pieces_found_before_show_at_once_later_ones_of_others_come_with_the_roulette_and_eight_of_nine_clear_the_board_for_full_points()
    {
        // The third entry names a piece the board doesn't have, so only two of the three can show.
        using var rig = new JourneyRig(JourneyRig.Report(JourneyRig.Piece(1, "piece1", "bob"), JourneyRig.Piece(2, "piece2", "amy"), JourneyRig.Piece(3, "piece42", "bob")));
        rig.app.RunUntil(() => rig.revealedCount == 2, 60 * 8, "the opening board");
        Assert.False(rig.app.Do(() => rig.puzzle.isRevealing));
        // The mark is the first letter of the owner's name as a capital: bob gives B.
        Assert.Equal("B", rig.app.Do(() => rig.puzzle.pieces[0].ownerMark!.text));

        // The first two entries keep their ids 1 and 2; pieces 3 to 8 come with the new ids 13 to
        // 18, which leaves six to uncover.
        rig.report = JourneyRig.Report(Enumerable.Range(1, 8).Select(i => JourneyRig.Piece(i <= 2 ? i : 10 + i, "piece" + i, i == 2 ? "amy" : "bob")).ToArray());
        rig.app.RunUntil(() => rig.puzzle.isRevealing, 60 * 8, "a roulette for another player's piece");
        // Still a quarter, 28 / 4 = 7, as the board isn't cleared while the roulette runs.
        Assert.Equal(7, rig.app.Do(() => rig.game.PointsShown(28)));
        rig.app.RunUntil(() => rig.puzzle.clearedPlayed, 60 * 200, "the board cleared");
        Assert.Equal(8, rig.revealedCount);
        Assert.False(rig.Revealed("piece9"));
        Assert.True(rig.app.Do(() => rig.puzzle.multiplier!.activeSelf));
        Assert.Equal(28, rig.app.Do(() => rig.game.PointsShown(28)));
        rig.app.RunFor(0.5);
        Assert.False(rig.app.Do(() => rig.game.leaderBoardController!.showDoublePoints));
        Assert.Equal("You will be awarded a total of 400 points for any remaining plays.", rig.app.Do(() => rig.game.leftoverPlaysText!.text));
        Assert.Single(rig.app.Lines(PrizeVoyageGameController.ClearedLogLine));
    }
}

public class PuzzleRollFaultTests
{
    [Fact]
    public void An_unanswered_roll_is_asked_again_every_three_seconds_with_its_time_and_the_late_answer_still_lands()
    {
        using var rig = new JourneyRig();
        var asked = 0;
        // The first two requests get no answer; the third gets its own time back and so is
        // accepted.
        rig.roll = r => ++asked < 3 ? FakeReply.unanswered : JourneyRig.Roll("complete", "piece4", r.FormValue("time") ?? "");
        rig.Play(JourneyRig.BonusSpin());
        rig.app.RunUntil(() => asked >= 3, 60 * 20, "the roll asked three times");
        var times = rig.Sent("/player_random_reveal.php").Select(r => r.FormValue("time")).ToArray();
        Assert.Equal(3, times.Length);
        Assert.Single(times.Distinct());
        rig.app.RunUntil(() => rig.app.Do(() => rig.game.playButton!.interactable), 60 * 30, "play back after the roll");
        Assert.True(rig.Revealed("piece4"));
    }

    [Fact]
    public void A_scene_opened_on_a_board_with_all_nine_pieces_found_counts_it_cleared()
    {
        // Nine pieces from the first report, with no play made and none owned by the player, are
        // enough to clear the board.
        using var rig = new JourneyRig(JourneyRig.Report(Enumerable.Range(1, 9).Select(i => JourneyRig.Piece(i, "piece" + i, "bob")).ToArray()));
        rig.app.RunUntil(() => rig.puzzle.clearedPlayed, 60 * 8, "the board cleared");
        Assert.Equal(9, rig.revealedCount);
        Assert.Equal(28, rig.app.Do(() => rig.game.PointsShown(28)));
    }
}
