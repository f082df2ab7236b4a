/*
 * Pins how server replies are turned into records by the two readers of JsonRecords. TryRead and
 * TryReadFull are run on the same finished round and compared, since they differ only in the
 * two-dimensional arrays checked here. The remaining tests use short replies to fix what happens
 * to nested fields of the same name, absent fields and an unusual key.
 */
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Tournament;

public class RecordsTests
{
    [Fact]
    public void The_plain_reader_fills_everything_but_the_two_dimensional_arrays()
    {
        Assert.True(JsonRecords.TryRead<RoundStatusResponse>(RoundReplyFixture.Finished, out var plain, out var error), error);
        Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(RoundReplyFixture.Finished, out var full, out error), error);

        // Both readers must agree on all that follows, so one set of assertions runs over the two
        // results.
        foreach (var r in new[] { plain, full })
        {
            var a = r.answer![0];
            Assert.Equal("finished", a.status);
            Assert.Equal(1450, a.current_tournament_points);
            var round = a.bingo!.round_result!;
            Assert.Equal(new[] { 12, 5, 33, 61, 70, 2, 44 }, round.balls_drawn);
            Assert.Equal(24, round.first_pot_winners![0].ball_index);
            Assert.Equal("amy", round.first_pot_winners[0].winners![0].user_id);
            var card = round.cards![0];
            Assert.Equal(25, card.card_balls!.Length);
            Assert.Equal(250, card.total_win);
            Assert.Equal(new[] { "four corners" }, card.result!.patterns);
            var spin = card.result.slot!.spin!;
            Assert.Equal(200, spin.matches![0].prize);
            Assert.Equal("left", spin.matches[0].mode);
            Assert.Single(spin.freeGames!);
        }

        var plainSpin = plain.answer![0].bingo!.round_result!.cards![0].result!.slot!.spin!;
        // The plain reader still succeeds and leaves these arrays null, so callers must use
        // TryReadFull when they need the reels or match positions.
        Assert.Null(plainSpin.reelsPositions);
        Assert.Null(plainSpin.matches![0].matchIndexes);

        var fullSpin = full.answer![0].bingo!.round_result!.cards![0].result!.slot!.spin!;
        // Rows come first and columns second: the fixture has three rows of five symbols, so [2,
        // 3] is the fourth symbol of the last row, "can".
        Assert.Equal(3, fullSpin.reelsPositions!.GetLength(0));
        Assert.Equal(5, fullSpin.reelsPositions.GetLength(1));
        Assert.Equal("wild", fullSpin.reelsPositions[0, 4]);
        Assert.Equal("can", fullSpin.reelsPositions[2, 3]);
        // The third pair of matchIndexes is [0,2], so [2, 1] picks its second number, 2.
        Assert.Equal(2, fullSpin.matches![0].matchIndexes![2, 1]);
        Assert.Equal("o", fullSpin.freeGames![0].reelsPositions![2, 4]);
    }

    [Fact]
    public void An_update_element_carries_its_own_enrolment_status()
    {
        // The key status occurs at three depths with three values, so a reader that mixed up the
        // levels would fail one of the assertions below.
        const string reply = """{"status":"ok","current_time":"t","version":"v","command":"","answer":[{"status":"ENROLLED","points":40,"user_id":"amy","tournament_info":{"id_tournament":7,"status":"PLAYING","leaders":[{"place":1,"user_id":"amy","points":40}]}}]}""";
        Assert.True(JsonRecords.TryRead<TournamentUpdateResponse>(reply, out var r, out var error), error);
        Assert.Equal("ok", r.status);
        Assert.Equal("ENROLLED", r.answer![0].status);
        Assert.Equal("PLAYING", r.answer[0].tournament_info!.status);
        Assert.Equal(40, r.answer[0].tournament_info!.leaders![0].points);
    }

    [Fact]
    public void A_reply_without_answer_leaves_it_absent()
    {
        Assert.True(JsonRecords.TryRead<ConnectResponse>("""{"status":"ok","current_time":"now"}""", out var r, out _));
        Assert.Null(r.answer);
        Assert.Equal("now", r.current_time);
        // A missing text field reads as an empty string, whereas the missing answer array above is
        // null and needs a null check.
        Assert.Equal("", r.version);
    }

    [Fact]
    public void The_upcoming_record_keeps_the_servers_spelling()
    {
        // Both spellings are sent with different numbers; 3 shows that recurrene is filled from
        // its own key and not from recurrence.
        Assert.True(JsonRecords.TryRead<UpComingTournamentInfo>("""{"recurrene":3,"recurrence":9,"name":"Velto Tavern - Friday Catch"}""", out var r, out _));
        Assert.Equal(3, r.recurrene);
        Assert.Equal("Velto Tavern - Friday Catch", r.name);
    }
}
