/*
 * Runs a house tournament on a live venue from registration to the winners panel and holds each
 * stored receipt against the raw reply it came from. Each pass of the loop presses play, waits for
 * the receipt store to grow, then reads the finished `/round_status/` reply and compares draw,
 * card, patterns, spin and points. The round ids gathered on the way are used afterwards to check
 * what the panel shows and what a second read of the store returns.
 */
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

public class RoundReceiptPlayTests
{
    /// <summary>
    /// Also given to the house as `number_games`, so the loop uses up the games and the winners
    /// panel can follow. It must stay at two or more, because the end of the test reads
    /// `roundIds[^2]`.
    /// </summary>
    private const int Plays = 3;

    [Fact]
    public async Task Each_house_round_leaves_a_receipt_that_matches_the_reply_ball_for_ball_and_the_winners_panel_opens_it()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "bots", "2");
            o.Set("tournament", "seed", "23");
            o.Set("tournament", "number_games", Plays.ToString());
            o.Set("tournament", "round_ms", "200");
            o.Set("tournament", "free_games_odds", "2");
            o.Set("tournament", "play_minutes", "30");
        });
        var (comms, _) = await HouseDevice.Connect(v, v.app, "e2e-receipts", "checker");
        var open = comms.tournamentsList!.tournament_info!.First(t => t.status is "ENROLLING" or "PLAYING");
        await HouseDevice.Register(v, v.app, comms, open.id_tournament.ToString(), "Checker", "checker@velto.test");
        // Only an enrolling tournament needs the house clock moved on; one already playing is
        // joined as it stands.
        if (open.status == "ENROLLING") v.houseClock.Advance(TimeSpan.FromMinutes(3));

        v.app.Load(NorthwoodsCatchScene.Name);
        NorthwoodsCatchGameController game = null!;
        v.app.Do(() => game = v.app.host.FindObjectOfType<NorthwoodsCatchGameController>()!);
        await v.RunUntil(() => game.numberOfGames > 0 && game.playButton!.interactable, 60, "play enabled by the first update");
        var panel = v.app.Do(() => game.receipts!);

        var pointsBefore = v.app.Do(() => game.tournamentComms!.points);
        var roundIds = new List<string>();
        for (var play = 1; play <= Plays; play++)
        {
            // Both counts are taken before the press. Taken later, they could already include this
            // round, and the wait or the `Skip` below would pass over it.
            var replies = v.Replies(v.app, "/round_status/").Count;
            var kept = v.app.Do(() => panel.store.all.Count);
            v.app.Do(() => game.playButton!.onClick.Invoke());
            await v.RunUntil(() => panel.store.all.Count > kept, 120, $"play {play}'s receipt");

            // Replies from earlier plays are skipped, and of the new ones the last that says
            // finished is used, as polls before the end of the round may carry less.
            var reply = v.Replies(v.app, "/round_status/").Skip(replies).Select(r => r.text).Last(t => t.Contains("\"finished\"", StringComparison.Ordinal));
            Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(reply, out var full, out var error), error);
            var answer = full.answer![0];
            var round = answer.bingo!.round_result!;
            var card = round.cards![0];
            var receipt = v.app.Do(() => panel.store.all[^1]);

            Assert.Equal((round.round_id, answer.bingo.finish_time, card.card_id), (receipt.roundId, receipt.time, receipt.cardId));
            Assert.Equal(round.balls_drawn, receipt.balls);
            // Every cell: the card's number, marked by the ball of that number at its place in the draw.
            Assert.Equal(card.card_balls, receipt.cells.Select(c => c.number));
            // A cell numbered 0 has no ball and is left out. Places count from 1: a number at
            // index 4 of the draw gives 5, and one not drawn gives -1.
            foreach (var cell in receipt.cells.Where(c => c.number != 0))
                Assert.Equal(Array.IndexOf(round.balls_drawn!, cell.number) is var at and >= 0 ? at + 1 : -1, cell.drawn);
            // The card lists patterns by `pattern_name` and the receipt by `name`, so the pot
            // entries translate; `Single` fails on a missing or doubled name.
            Assert.Equal(card.result!.patterns, receipt.patterns.Select(p => round.first_pot_winners!.Single(f => f.name == p.name).pattern_name));
            foreach (var p in receipt.patterns)
            {
                var pot = round.first_pot_winners!.Single(f => f.name == p.name);
                // `ball_index` counts from 0: an index of 11 must show as the 12th ball, with the
                // number at `balls_drawn[11]`.
                Assert.Equal((pot.ball_index + 1, round.balls_drawn![pot.ball_index]), (p.drawn, p.ball));
                // A pot shared with other devices still counts as won by this one.
                Assert.Equal(pot.winners!.Any(w => w.device_id == "e2e-receipts"), p.firstPot);
            }
            var spin = card.result.slot!.spin!;
            // The reply holds a two-dimensional array and the receipt a list of rows, so the array
            // is unrolled along its first dimension.
            Assert.Equal(Enumerable.Range(0, spin.reelsPositions!.GetLength(0)).Select(r => Enumerable.Range(0, spin.reelsPositions.GetLength(1)).Select(c => spin.reelsPositions[r, c])), receipt.spin!.rows);
            Assert.Equal(spin.matches!.Select(m => (m.lineIndex, m.prize)), receipt.spin.wins.Select(w => (w.line, w.prize)));
            // Prizes of 20 and 5 in one free game make 25; a free game with null matches counts as
            // 0.
            Assert.Equal(spin.freeGames!.Select(f => f.matches?.Sum(m => m.prize) ?? 0), receipt.freeGames.Select(f => f.prize));
            Assert.Equal((card.slot_win, card.extra_win, card.total_win), (receipt.slotWin, receipt.extraWin, receipt.totalWin));
            Assert.Equal((pointsBefore, answer.current_tournament_points), (receipt.pointsBefore, receipt.pointsAfter));
            // Links the receipts: the points after this round must be the points before the next.
            pointsBefore = answer.current_tournament_points;
            roundIds.Add(round.round_id);
            // `donePlaying` also ends the wait, for when no further play makes the button usable.
            await v.RunUntil(() => game.playButton!.interactable || game.donePlaying, 240, $"play {play} shown");
        }

        // Play is over and the menu greyed: the winners panel opens the receipts, newest first, the older ones kept.
        await v.RunUntil(() => game.leaderBoardController!.winnersDisplay!.activeInHierarchy, 60, "the winners panel");
        Assert.False(v.app.Do(() => game.MenuButton!.interactable));
        var winnersButton = v.app.Do(() => v.app.host.FindObjectsOfType<Button>().Single(b => b.name == "WinnersReceiptButton"));
        v.app.Do(() => winnersButton.onClick.Invoke());
        Assert.True(v.app.Do(() => panel.gameObject.activeInHierarchy));
        Assert.Contains(ReceiptText.RoundCaption + " " + roundIds[^1], v.app.Do(() => panel.text!.text));
        // One step back from the newest receipt, so the round before the last is expected.
        v.app.Do(() => panel.ShowOlder());
        Assert.Contains(ReceiptText.RoundCaption + " " + roundIds[^2], v.app.Do(() => panel.text!.text));

        // Readable later: a fresh read of the data folder finds the same rounds.
        Assert.Equal(roundIds, v.app.Do(() => ReceiptStore.Of(v.app.host).all.Select(r => r.roundId)));
        Assert.Empty(v.app.host.log.errors);
    }
}
