/*
 * Checks how a play press outlives a lost reply or a restart. The press is kept in a file with its
 * tournament and its own identifier until its result is taken; while the game runs the same press
 * is sent again, and at the next start the house is asked what became of it. Depending on the
 * answer the round is shown and the file removed, the file is dropped unshown, or it stays for
 * another start. The helpers write and look for that file through the same file store as the game.
 */
using System.Text;
using Velto.App.Games;
using Velto.App.Tests.Tournament;
using Velto.Engine;

namespace Velto.App.Tests.Games;

public class RoundInFlightTests
{
    /// <summary>
    /// Cut off, empty, not valid UTF-8, readable but without a tournament, and a list where an
    /// object belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"tournamentID\":\"7\",")]
    [InlineData("")]
    [InlineData("\u00ff\u00fe")]
    [InlineData("{\"tournamentID\":\"\",\"requestID\":\"x\"}")]
    [InlineData("[1,2]")]
    public void A_damaged_round_in_flight_file_is_logged_and_removed(string damaged)
    {
        var files = new MemoryFileStore();
        // The two characters stand for the raw bytes FF and FE, since GetBytes would encode them
        // as the valid UTF-8 sequence C3 BF C3 BE.
        files.WriteAtomic(RoundInFlightStore.FileName, damaged == "\u00ff\u00fe" ? [0xff, 0xfe] : Encoding.UTF8.GetBytes(damaged));
        var log = new Log();
        var warnings = new List<string>();
        log.logged += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        Assert.Null(new RoundInFlightStore(files, log).Read());
        Assert.Contains(warnings, w => w.Contains("round in flight file", StringComparison.Ordinal));
        Assert.False(files.Exists(RoundInFlightStore.FileName));
    }

    private static void Keep(FrameRig rig, string press = "press-1") =>
        new RoundInFlightStore(rig.app.host.files, new Log()).Write(new RoundInFlight { tournamentID = "7", requestID = press, pointsBefore = 1200, time = "2026-12-22T20:14:00Z" });

    private static bool Kept(FrameRig rig) => rig.app.host.files!.Exists(RoundInFlightStore.FileName);

    [Fact]
    public void A_press_is_kept_with_its_own_identifier_sent_with_every_play_of_it_until_its_result_is_taken()
    {
        using var rig = new FrameRig();
        rig.roundPlay = _ => FakeReply.unanswered;
        rig.Connect();
        rig.Press();
        var kept = new RoundInFlightStore(rig.app.host.files, new Log()).Read()!;
        Assert.Equal(("7", 36), (kept.tournamentID, kept.requestID.Length));

        // No reply: the retry timer sends the same press again.
        rig.app.RunFor(1 + ThemedGameController.RetryAfterSteps * 0.5 + 1);
        // The wait covers one retry period with a second to spare at each end, hence two plays:
        // the press and one repeat.
        var plays = rig.Sent("round_play");
        Assert.Equal(2, plays.Count);
        Assert.All(plays, p => Assert.EndsWith("/round_play/tok-1/7/" + kept.requestID, p.url, StringComparison.Ordinal));

        // The replies change while the press is still open, so the next repeat is the one that
        // succeeds.
        rig.roundPlay = _ => Json.Play("p-77", 500);
        rig.roundStatus = _ => RoundReplyFixture.Finished;
        rig.app.RunUntil(() => rig.game.spins.Count == 1, 2400, "the round");
        Assert.False(Kept(rig));
        Assert.False(rig.game.awayNotice!.activeSelf);
    }

    [Fact]
    public void At_scene_start_a_kept_round_is_asked_for_until_decided_then_shown_once_with_the_servers_points()
    {
        // Three answers that decide nothing, then the finished round; a fifth request would find
        // the queue empty and throw.
        var recalls = new Queue<FakeReply>([
            "not json",
            FakeReply.Status(500),
            Json.Status("p-77", "waiting", 1500, 1200),
            RoundReplyFixture.Finished,
        ]);
        using var rig = new FrameRig(s => s.currentPoints = 1000);
        rig.points = 1200;
        rig.app.http.Route(FrameRig.Base + "/tournament/round_recall/", _ => recalls.Dequeue());
        // Has to be in the file store before Connect, so that the starting game finds a kept
        // round.
        Keep(rig);
        rig.Connect();

        var game = rig.game;
        Assert.Equal(4, rig.Sent("round_recall").Count);
        Assert.All(rig.Sent("round_recall"), r => Assert.EndsWith("/round_recall/tok-1/7/press-1", r.url, StringComparison.Ordinal));
        Assert.True(game.awayNotice!.activeSelf);
        Assert.Equal(ThemedGameController.AwayText(250, 1450), game.awayText!.text);
        Assert.Equal((1450, 1450, "250"), (game.points, rig.comms.points, game.totalWin!.text));
        Assert.False(Kept(rig));
        var receipt = Assert.Single(game.receipts!.store.all);
        Assert.Equal(("p-77", 1200, 1450), (receipt.playRequestId, receipt.pointsBefore, receipt.pointsAfter));
        rig.app.RunFor(16);
        // The 1000 points the session began with plus the 1450 of this tournament.
        Assert.Equal("2450", game.currentTournamentPoints!.text);

        // Pressing play closes the notice; the same round never comes back.
        rig.Press();
        Assert.False(game.awayNotice.activeSelf);
        Assert.Equal(4, rig.Sent("round_recall").Count);
    }

    [Fact]
    public void A_kept_round_the_house_never_got_is_let_go_and_a_house_that_cannot_answer_lets_play_come_back_keeping_it()
    {
        using (var rig = new FrameRig())
        {
            rig.app.http.Route(FrameRig.Base + "/tournament/round_recall/",
                "{\"status\":\"Unknown play request.\",\"current_time\":\"t\",\"version\":\"1\",\"answer\":[]}");
            Keep(rig);
            rig.Connect();
            // The house doesn't know the press, which is a decision: one request is enough and the
            // file goes.
            Assert.Single(rig.Sent("round_recall"));
            Assert.False(Kept(rig));
            Assert.False(rig.game.awayNotice!.activeSelf);
            Assert.Empty(rig.game.receipts!.store.all);
        }
        using (var rig = new FrameRig())
        {
            rig.app.http.Route(FrameRig.Base + "/tournament/round_recall/", FakeReply.Status(404, "<html>gone</html>"));
            Keep(rig);
            rig.app.RunFrames(1);
            rig.app.RunUntil(() => rig.game.playButton!.interactable, 4000, "play back");
            // A 404 decides nothing, so the game asks up to its limit and then gives play back
            // with the file still there.
            Assert.Equal(ThemedGameController.RecallAttempts, rig.Sent("round_recall").Count);
            Assert.Single(rig.app.Lines("it is asked for again at the next start"));
            Assert.True(Kept(rig));
            Assert.False(rig.game.awayNotice!.activeSelf);
        }
    }
}
