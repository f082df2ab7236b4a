/*
 * Tests the game frame around a themed game: scene start, the play button's cycle, the roll-up of
 * points, slow rounds, the end of a tournament and the debug round. Each test builds a FrameRig,
 * whose first lambda changes the session and whose second changes the controller before it starts.
 * The rig's fields then script the server, and simulated time is advanced with RunFrames, RunFor
 * and RunUntil. Many checks stand just before and just after a time limit, so the durations within
 * a test add up and cannot be changed one by one.
 */
using System.Globalization;
using System.Text;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Tests.Tournament;
using Velto.Engine;

namespace Velto.App.Tests.Games;

public class ThemedGameFrameTests
{
    private static readonly Func<HttpRequestData, FakeReply> PlayQueued = _ => Json.Play("p-77", 500);
    private static readonly Func<HttpRequestData, FakeReply> RoundFinished = _ => RoundReplyFixture.Finished;

    [Fact]
    public void Scene_start_finds_the_session_restores_the_player_and_enables_play_after_the_first_update()
    {
        using var rig = new FrameRig(s => { s.currentPoints = 300; s.gameMultiplier = 3; s.avatar = "avatar3"; });
        // One game already played is reported by the server, not by the session, so it counts only
        // after the first update.
        rig.gamesPlayed = 1;
        rig.app.RunFrames(1);
        var game = rig.game;
        Assert.Single(rig.app.Lines("GameController :: FOUND"));
        Assert.Equal(1, game.loadedHooks);
        Assert.Equal(("amy", "amy", "7", "dev-1"), (game.userID, game.usernameText!.text, game.tournamentID, game.deviceID));
        Assert.Equal((300, "300"), (game.standingPointsAtStart, game.currentTournamentPoints!.text));
        Assert.True(game.multiplierOutline!.activeSelf);
        Assert.Contains(rig.app.http.requests, r => r.url.EndsWith("/avatars/avatar3", StringComparison.Ordinal));
        // Play stays off until the first server update, and the button's tint must change along
        // with its state.
        Assert.False(game.playButton!.interactable);
        Assert.Equal(Palette.Disabled, game.playButton.targetGraphic!.color);

        rig.Connect();
        Assert.Single(rig.app.Lines("HAS PLAYED: 1"));
        Assert.Equal(Palette.Primary, game.playButton.targetGraphic!.color);
        rig.app.RunFor(0.3);
        // Three games less the one already played leave two.
        Assert.Equal((2, "2", 3), (game.remainingPlays, game.playsRemainingText!.text, game.numberOfGames));
    }

    /// <summary>
    /// A null picture means the sprite is not checked, and -1 means it must stay as it was. Other
    /// values are an index into the picture list, which starts at multiplier 2: multiplier 5 gives
    /// index 3, the sprite "x5". The award is 100 points times the multiplier for each row that
    /// checks it.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, null, "0")]
    [InlineData(1, false, false, null, "100")]
    [InlineData(2, true, true, 0, "200")]
    [InlineData(5, true, true, 3, "500")]
    [InlineData(6, true, true, -1, "600")]
    public void The_multiplier_badge_and_the_award_line(int multiplier, bool outline, bool badge, int? picture, string awarded)
    {
        using var rig = new FrameRig(s => s.gameMultiplier = multiplier, g =>
        {
            var texture = g.host.textures.FromPixels(1, 1, new byte[4]);
            Sprite Named(string name) => new(name, texture, new Rect(0, 0, 1, 1), default, 1);
            // Range(2, 4) counts four items from 2, so the list holds x2 to x5 and multiplier 6
            // has no picture.
            g.multipliers = Enumerable.Range(2, 4).Select(m => Named("x" + m)).ToList();
            g.multiplierDisplay!.sprite = Named("before");
        });
        rig.app.RunFrames(1);
        var game = rig.game;
        Assert.Equal(outline, game.multiplierOutline!.activeSelf);
        Assert.Equal(badge, game.multiplierDisplay!.gameObject.activeInHierarchy);
        if (picture is { } p) Assert.Equal(p < 0 ? "before" : "x" + (p + 2), game.multiplierDisplay.sprite!.name);
        // The row with multiplier 0 skips this check, so its "0" is not compared.
        if (multiplier > 0) Assert.Equal($"You will be awarded a total of {awarded} points for any remaining plays.", game.leftoverPlaysText!.text);
    }

    [Fact]
    public void Without_a_session_name_the_session_points_are_hidden()
    {
        using var rig = new FrameRig(s => s.sessionName = "");
        rig.app.RunFrames(1);
        Assert.Single(rig.app.Lines("HIDING SESSION POINTS OBJECT"));
        // The label's parent is switched off, which hides the caption around the number as well.
        Assert.False(rig.game.currentTournamentPoints!.transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void A_press_waits_half_a_second_to_a_second_then_plays_and_the_round_rolls_up_at_100_a_second()
    {
        // The player enters with 1000 points, which lets the later checks tell tournament points
        // from the points of this game.
        using var rig = new FrameRig(s => s.currentPoints = 1000);
        rig.roundPlay = PlayQueued;
        rig.roundStatus = RoundFinished;
        rig.Connect();
        rig.Press();
        var game = rig.game;
        Assert.False(game.playButton!.interactable);
        Assert.Equal((1, 1), (game.playsCount, game.requestedHooks));
        // The delay is random, so the test reads the chosen value from the end of the log line and
        // times the next steps by it.
        var waiting = rig.app.Lines("GameController :: Waiting ").Single();
        var delay = double.Parse(waiting[(waiting.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        Assert.InRange(delay, 0.5, 1.0);
        // The request must be absent 0.05 seconds before the delay ends and present 0.05 seconds
        // after it.
        rig.app.RunFor(delay - 0.05);
        Assert.Empty(rig.Sent("round_play"));
        rig.app.RunFor(0.1);
        Assert.Single(rig.Sent("round_play"));

        // The status arrives after the 0.5-second pacing; the board replays the draw, the spin shows for 2 seconds.
        rig.app.RunUntil(() => game.spins.Count == 1, 120, "spin shown");
        Assert.Equal("CARD: C0FFEE12", rig.board.cardIdText!.text);
        Assert.Equal("fish", game.spins[0].reelsPositions![0, 0]);
        Assert.False(game.playButton.interactable);
        rig.app.RunFor(2.05);
        Assert.True(game.playButton.interactable);
        // The new total and the win are set as soon as the spin ends; only the displayed points
        // lag behind and roll up.
        Assert.Equal((1450, "250"), (game.points, game.totalWin!.text));

        rig.app.RunFor(1.0);
        // One second of rolling at 100 points a second gives about 100, with room for frame
        // rounding.
        Assert.InRange(game.currPoints, 95, 105);
        Assert.True(game.pointrollAudioSource!.isPlaying);
        Assert.Equal(ThemedGameController.Shown(game.currPoints).ToString(CultureInfo.InvariantCulture), game.pointsText!.text);
        // The tournament figure rolls in step: it is the starting 1000 plus what has been rolled
        // so far.
        Assert.Equal(game.calculatedCurrentPoints - 1000, game.currPoints, 1);
        // Rolling up to 1450 takes 14.5 seconds. This brings the total to about 15, so both
        // figures have arrived and the sound has stopped: 1000 + 1450 = 2450.
        rig.app.RunFor(14);
        Assert.Equal(("1450", "2450"), (game.pointsText.text, game.currentTournamentPoints!.text));
        Assert.False(game.pointrollAudioSource.isPlaying);
    }

    [Fact]
    public void A_slow_round_shows_the_warning_after_two_and_a_half_seconds_and_asks_again_every_fifteen()
    {
        using var rig = new FrameRig();
        rig.Connect();
        rig.Press();
        rig.app.RunUntil(() => rig.Sent("round_play").Count == 1, 120, "round play sent");
        var warning = rig.game.waitWarning!;
        // Times count from the sent request: 2.45 seconds is just short of the warning and 2.55
        // just past it.
        rig.app.RunFor(2.45);
        Assert.False(warning.activeSelf);
        rig.app.RunFor(0.1);
        Assert.True(warning.activeSelf);
        // 2.55 + 12.4 = 14.95 seconds, still short of the first repeat; the next 0.1 crosses 15,
        // and another 15 crosses 30.
        rig.app.RunFor(12.4);
        Assert.Single(rig.Sent("round_play"));
        rig.app.RunFor(0.1);
        Assert.Equal(2, rig.Sent("round_play").Count);
        rig.app.RunFor(15);
        Assert.Equal(3, rig.Sent("round_play").Count);

        // The round finally finishes: the warning goes and no further request follows.
        rig.app.Do(() => rig.game.RoundPlayFinished(new VeltoTV.RoundStatusResponseData(), RoundReplyFixture.Finished));
        rig.app.RunFor(0.6);
        Assert.False(warning.activeSelf);
        // Longer than one repeat interval, so a timer still running would have sent a fourth
        // request.
        rig.app.RunFor(20);
        Assert.Equal(3, rig.Sent("round_play").Count);
    }

    [Fact]
    public void The_last_play_ends_play_and_the_tournament_end_counts_down_from_00_60_to_one_lobby_load()
    {
        using var rig = new FrameRig(s => s.currentPoints = 500);
        rig.numberGames = 1;
        rig.points = 1450;
        rig.roundPlay = PlayQueued;
        rig.roundStatus = RoundFinished;
        rig.Connect();
        rig.Press();
        rig.app.RunUntil(() => rig.game.donePlaying, 600, "play over");
        var game = rig.game;
        rig.app.RunFrames(1);
        Assert.True(game.gameplayCompletePopup!.activeSelf);
        // The leaderboard is told as well, so it knows that the player is finished.
        Assert.True(rig.leaderboard.donePlaying);
        Assert.False(game.MenuButton!.interactable);
        Assert.False(game.playButton!.interactable);

        // The server closes the tournament: the countdown starts; the other notice stays hidden.
        rig.idStatus = 3;
        // The new status reaches the game only with a later update, so the test waits for the
        // timer and not for a fixed time.
        rig.app.RunUntil(() => game.timerStarted, 900, "tournament over");
        // All plays were used, so the notice about leftover plays has nothing to award and stays
        // hidden.
        Assert.False(game.tournamentCompletePopup!.activeSelf);
        rig.app.RunFrames(1);
        // The seconds are written without carrying into minutes and without padding: the count
        // starts at "00:60" and ends at "00:0".
        Assert.Equal("00:60", game.lobbyCountdownText!.text);
        Assert.True(game.lobbyCountdown!.activeSelf);
        rig.app.RunFor(59.5);
        Assert.Equal("00:0", game.lobbyCountdownText.text);
        // Reaching zero does not load the lobby at once; the last second still has to pass.
        Assert.Equal(0, rig.lobbyLoads);
        rig.app.RunFor(1.2);
        // The session takes over the starting 500 plus the 1450 won here, before the lobby loads.
        Assert.Equal(1950, rig.session.sessionData.currentPoints);
        Assert.Equal("00:0", game.lobbyCountdownText.text);
        rig.app.RunFor(0.5);
        // Exactly one load is expected, so the finished countdown must not fire again.
        Assert.Equal(1, rig.lobbyLoads);
    }

    [Fact]
    public void A_tournament_over_before_the_plays_are_used_shows_its_own_notice_with_the_award_line()
    {
        // A multiplier of 2 makes the award line say 200, at 100 points times the multiplier.
        using var rig = new FrameRig(s => s.gameMultiplier = 2);
        rig.idStatus = 4;
        rig.app.RunUntil(() => rig.game.timerStarted, 900, "tournament over");
        rig.app.RunFor(1.5);
        var game = rig.game;
        Assert.True(game.tournamentCompletePopup!.activeSelf);
        Assert.Contains("total of 200 points", game.leftoverPlaysText!.text);
        Assert.False(game.gameplayCompletePopup!.activeSelf);
        Assert.False(game.playButton!.interactable);
    }

    [Fact]
    public void Auto_play_presses_whenever_play_is_usable_and_debug_plays_the_stored_round()
    {
        // The spin time is cut to 0.1 seconds, so the pace of the presses comes from the auto-play
        // interval and not from the spin.
        using var rig = new FrameRig(s => s.autoPlay = true, g => { g.drawDEBUG = true; g.spinSeconds = 0.1; });
        // Far more games than the test can use, so running out of plays cannot stop the presses.
        rig.numberGames = 100;
        rig.app.Do(() => StoredRound.Install(rig.app.host));
        rig.Connect();
        // Counted only now, because auto-play may already have pressed while connecting.
        var first = rig.game.playsCount;
        rig.app.RunFor(0.3);
        Assert.Equal(first + 1, rig.game.playsCount);
        // Each stored round shows for 0.1 seconds; play comes back and is pressed within 0.25.
        rig.app.RunFor(3.5);
        // 0.3 + 3.5 = 3.8 seconds at one press every 0.25 gives about 15, and one fewer is allowed
        // for timing.
        Assert.InRange(rig.game.playsCount - first, 14, 15);
        // In debug mode the round comes from the stored file, so no play is requested from the
        // server.
        Assert.Empty(rig.Sent("round_play"));
        // The shipped round: a line win, a scatter and three free games on the fishing reels.
        Assert.All(rig.game.spins, s => Assert.Equal(("p1", 3), (s.reelsPositions![0, 0], s.freeGames!.Length)));
        // The board shows only the first eight characters of the card's ID, in upper case.
        Assert.Equal("CARD: " + rig.board.roundData!.bingo!.round_result!.cards![0].card_id[..8].ToUpperInvariant(), rig.board.cardIdText!.text);
    }

    /// <summary>
    /// The rows are no file at all, JSON that breaks off, and valid JSON without a round result;
    /// each logs its own warning.
    /// </summary>
    [Theory]
    [InlineData(null, "there is no stored round")]
    [InlineData("{\"status\":", "the stored round is not readable")]
    [InlineData("{\"status\":\"ok\",\"answer\":[{\"status\":\"finished\"}]}", "the round carries no round result")]
    public void A_stored_round_that_cannot_be_shown_gives_play_back(string? file, string warning)
    {
        using var rig = new FrameRig(setUp: g => g.drawDEBUG = true);
        if (file is not null) rig.app.Do(() => rig.app.files.WriteText(ThemedGameController.StoredRoundPath, file));
        rig.Connect();
        rig.Press();
        rig.app.RunFrames(2);
        Assert.Single(rig.app.Lines(warning));
        // A failed round must free the button again, or the player would be stuck without a spin
        // to end the wait.
        Assert.True(rig.game.playButton!.interactable);
        Assert.Empty(rig.game.spins);
    }
}
