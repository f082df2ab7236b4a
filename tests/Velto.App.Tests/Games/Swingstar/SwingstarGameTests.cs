/*
 * Checks how a finished round becomes a played-out pitch: which play and caption the points
 * select, how the popup spells them, and what the scene shows before, during and after. The first
 * two tests need no scene. The others build a SwingstarRig, set its reply fields, then call
 * Connect, Press and RunUntil in that order, because Press only means something once play is
 * enabled. Rounds pass through fixed stages that the tests wait for: isPlaying, then the results
 * popup, then the play button coming back. Replies are read at request time, so a test can change
 * them between stages.
 */
using Velto.App.Games.Swingstar;
using Velto.App.Lobby;
using Velto.App.Tests.Tournament;
using Velto.Engine;

namespace Velto.App.Tests.Games.Swingstar;

public class SwingstarGameTests
{
    /// <summary>
    /// The rows sit on the edges of the ranges: zero and below is a miss, 1 to 200 is low, 201
    /// starts the middle list, 800 still belongs to the upper middle, 801 to 7999 is top, and 8000
    /// starts the highest list. The edge between the middle and upper middle lists is not pinned
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0, "NO_PRIZE_PLAYS", new[] { "Miss!" })]
    [InlineData(-5, "NO_PRIZE_PLAYS", new[] { "Miss!" })]
    [InlineData(1, "LOW_PRIZE_PLAYS", new[] { "Ground ball", "Foul ball!" })]
    [InlineData(200, "LOW_PRIZE_PLAYS", new[] { "Ground ball", "Foul ball!" })]
    [InlineData(201, "MID_PRIZE_PLAYS", new[] { "Flyball" })]
    [InlineData(800, "UPPER_MID_PRIZE_PLAYS", new[] { "Flyball to the warning track!" })]
    [InlineData(801, "TOP_PRIZE_PLAYS", new[] { "Homerun in the stadium!" })]
    [InlineData(7999, "TOP_PRIZE_PLAYS", new[] { "Homerun in the stadium!" })]
    [InlineData(8000, "UPPER_TOP_PRIZE_PLAYS", new[] { "Homerun out of the stadium!" })]
    public void The_round_points_choose_the_play_list_and_its_caption(int points, string list, string[] captions)
    {
        // Attribute arguments must be constants, so a row can only name the list. Reflection
        // fetches the static field by that name, which means renaming a list in Playball breaks
        // this test at run time and not at compile time.
        var expected = (string[][])typeof(Playball).GetField(list)!.GetValue(null)!;
        // The same array instance is required, so a copy with equal contents would fail.
        Assert.Same(expected, Playball.PlaysFor(points));
        foreach (var play in expected)
        {
            var caption = Playball.CaptionFor(points, play);
            Assert.Contains(caption, captions);
            // The low list mixes two kinds of play, so its caption depends on the play as well as
            // the points: a first animation name starting with "Ground" gives "Ground ball", and
            // any other gives "Foul ball!".
            if (list == "LOW_PRIZE_PLAYS") Assert.Equal(play[0].StartsWith("Ground", StringComparison.Ordinal) ? "Ground ball" : "Foul ball!", caption);
        }
        // Every play's animations exist on the skeletons.
        Assert.All(expected, p => Assert.Contains(p[0], Velto.App.Art.BaseballSkeletons.BallFlights));
        // The third entry of a play must be the second with "_return" appended; a new play that
        // breaks this naming fails here.
        Assert.All(expected, p => Assert.Equal(p[1] + "_return", p[2]));
    }

    [Fact]
    public void The_result_popup_spells_the_caption_and_the_points_in_picture_characters()
    {
        using var app = new Core.TestApp();
        // Both labels start with "old", so an empty result proves that the text was overwritten
        // and not merely left unset.
        var display = app.Add<RoundPointsDisplayController>("Popup", d =>
        {
            d.pathText = UI.Label(d.transform, "old");
            d.pointsText = UI.Label(d.transform, "old");
        });
        app.Do(() =>
        {
            display.SetPath("Miss!");
            display.SetPoints(0);
        });
        // Each character becomes a sprite tag named after its upper-case form, so "i" and "s"
        // select "I" and "S"; the exclamation mark has a picture too.
        Assert.Equal("<sprite name=\"M\"><sprite name=\"I\"><sprite name=\"S\"><sprite name=\"S\"><sprite name=\"!\">", display.pathText!.text);
        // Zero points clear the label instead of spelling a "0".
        Assert.Equal("", display.pointsText!.text);
        app.Do(() =>
        {
            display.SetPath("Ground ball");
            display.SetPoints(250);
        });
        Assert.StartsWith("<sprite name=\"G\">", display.pathText.text);
        // A space stays a plain space between two tags, here between the last letter of "Ground"
        // and the first of "ball".
        Assert.Contains("<sprite name=\"D\"> <sprite name=\"B\">", display.pathText.text);
        // The number comes first, then a line break, one space and the word POINTS, also in
        // pictures.
        Assert.Equal("<sprite name=\"2\"><sprite name=\"5\"><sprite name=\"0\">\n <sprite name=\"P\"><sprite name=\"O\"><sprite name=\"I\"><sprite name=\"N\"><sprite name=\"T\"><sprite name=\"S\">", display.pointsText.text);
        // 250 is split into its decimal digits, the most significant first.
        Assert.Equal(new[] { 2, 5, 0 }, display.pointsList);
    }

    [Fact]
    public void A_round_is_reported_its_players_asked_for_and_the_pitch_played_against_the_opponent_until_the_return_ends_it()
    {
        using var rig = new SwingstarRig();
        // The leaders list supplies the opponent's place, points and games for the info box. The
        // round's own entries carry other points for the same device, so the test can tell the two
        // sources apart.
        rig.leaders = Json.Leader(1, "liz", SwingstarRig.Device) + "," + "{\"place\":2,\"user_id\":\"NeonNina\",\"device_id\":\"house-05\",\"points\":900,\"games_played\":4}";
        // Empty nine times, then the round: the own entry twice (the later counts) and the opponent.
        rig.players = n => n < 10 ? "" : SwingstarRig.Round((SwingstarRig.Device, 90, "Foxy", "liz"), ("house-05", 480, "Robo", "NeonNina"), ("dev-1234", 250, "Foxy", "liz"));
        rig.Connect();
        var field = rig.field;
        // The name is kept before the press because the report sent during the round must carry
        // this same model.
        var batterModel = field.playerModelName;
        Assert.Contains(batterModel, Velto.App.Art.BaseballModels.Names);
        Assert.True(field.playerModel!.activeSelf);
        rig.Press();
        rig.app.RunUntil(() => field.isPlaying, 3000, "the pitch");

        var report = Assert.Single(rig.app.http.requests, r => r.url.EndsWith("updateRoundID.php", StringComparison.Ordinal));
        // Keys and values are compared as sequences, so the order of the form fields counts as
        // well as their content.
        Assert.Equal(new[] { "roundID", "tournamentID", "deviceID", "username", "points", "modelName", "displayName", "sessionName" }, report.form.Select(f => f.Key));
        // The 250 points come from the finished round of the tournament server, before the derby
        // service has returned any players.
        Assert.Equal(new[] { "r-9", "7", SwingstarRig.Device, "liz", "250", batterModel, "liz", "Friday night" }, report.form.Select(f => f.Value));
        // Nine empty replies and the tenth with entries make exactly ten requests; asking stops as
        // soon as the players arrive.
        Assert.Equal(10, rig.app.http.requests.Count(r => r.url.EndsWith("getRoundID.php?roundID=r-9", StringComparison.Ordinal)));

        var game = rig.game;
        // The own device appears with 90 and then 250, and the later entry wins.
        Assert.Equal(250, field.roundPoints);
        Assert.Equal("Robo", field.pitcherModelName);
        Assert.True(game.opponentInfoBox!.activeSelf);
        // The box shows 900 from the leaders list and not 480 from the round entry, with place 2
        // and 4 games played.
        Assert.Equal(("NeonNina", "900", "2", "4"), (game.opponentName!.text, game.opponentPoints!.text, game.opponentStanding!.text, game.opponentGames!.text));
        // 250 lies just above the low range, which ends at 200, so the middle list's caption
        // applies.
        Assert.Equal("Flyball", field.roundPath);
        Assert.False(game.playButton!.interactable);

        rig.app.RunUntil(() => field.resultsPopup!.activeSelf, 2000, "the result popup");
        Assert.Contains("<sprite name=\"2\"><sprite name=\"5\"><sprite name=\"0\">", field.pointsDisplay!.pointsText!.text);
        rig.app.RunUntil(() => game.playButton.interactable, 2000, "the round's end");
        // When play comes back, everything belonging to the opponent is cleared: the popup and box
        // are hidden, the name is emptied and the pitcher model is gone. Only the win total stays
        // on show.
        Assert.False(field.resultsPopup!.activeSelf);
        Assert.False(game.opponentInfoBox.activeSelf);
        Assert.Equal("", game.opponentName.text);
        Assert.Null(field.pitcherModel);
        Assert.Equal("250", game.totalWin!.text);
    }

    /// <summary>
    /// The rig answers players requests with an empty string unless told otherwise. After the tenth
    /// such reply the game stops asking and plays the pitch anyway.
    /// </summary>
    [Fact]
    public void Ten_empty_players_replies_give_a_miss_without_points_or_opponent()
    {
        using var rig = new SwingstarRig();
        rig.Connect();
        rig.Press();
        rig.app.RunUntil(() => rig.field.isPlaying, 3000, "the pitch");
        Assert.Equal(10, rig.app.http.requests.Count(r => r.url.Contains("getRoundID.php", StringComparison.Ordinal)));
        // The tournament round itself won 250, so a zero here shows that the field takes its
        // points from the players' reply alone.
        Assert.Equal(0, rig.field.roundPoints);
        Assert.Equal("Miss!", rig.field.roundPath);
        Assert.Same(Playball.MISS_BALL_A1[0], rig.field.currentPlayPath![0]);
        Assert.False(rig.game.opponentInfoBox!.activeSelf);
        rig.app.RunUntil(() => rig.field.resultsPopup!.activeSelf, 2000, "the result popup");
        Assert.Equal("", rig.field.pointsDisplay!.pointsText!.text);
    }

    /// <summary>
    /// The leaders list is empty here, so the opponent's device cannot be found in it. The opponent
    /// also comes first in the reply, so the own entry must be found by device and not by position.
    /// </summary>
    [Fact]
    public void An_opponent_who_is_not_among_the_leaders_pitches_no_model_of_their_own_and_has_no_box()
    {
        using var rig = new SwingstarRig();
        rig.players = _ => SwingstarRig.Round(("stranger-1", 300, "Bruin", "Zed"), (SwingstarRig.Device, 0, "Foxy", "liz"));
        rig.Connect();
        var before = rig.field.pitcherModelName;
        rig.Press();
        rig.app.RunUntil(() => rig.field.isPlaying, 3000, "the pitch");
        // The entry names the model "Bruin", but without a match among the leaders the previous
        // pitcher model stays.
        Assert.Equal(before, rig.field.pitcherModelName);
        Assert.False(rig.game.opponentInfoBox!.activeSelf);
        Assert.Equal("Miss!", rig.field.roundPath);
        // While a pitcher model stands on the field, the drawn pitcher's slots are hidden so that
        // the two do not show together. ToList runs the query inside the Do call.
        Assert.All(rig.app.Do(() => rig.field.pitcher!.skeleton.slots.Where(s => s.name.StartsWith("pitcher", StringComparison.Ordinal)).ToList()), s => Assert.True(s.hidden));

        // With the model gone at the round's end, the drawn pitcher throws the next pitch.
        rig.app.RunUntil(() => rig.game.playButton!.interactable, 2000, "the round's end");
        Assert.Null(rig.field.pitcherModel);
        Assert.All(rig.app.Do(() => rig.field.pitcher!.skeleton.slots.Where(s => s.name.StartsWith("pitcher", StringComparison.Ordinal)).ToList()), s => Assert.False(s.hidden));
        rig.Press();
        rig.app.RunUntil(() => rig.field.isPlaying, 3000, "the second pitch");
        // Track 1 of the pitcher skeleton must carry the windup once no model stands in for the
        // drawn pitcher.
        Assert.Equal(Velto.App.Art.BaseballSkeletons.Windup, rig.app.Do(() => rig.field.pitcher!.tracks.GetCurrent(1)!.animation.name));
    }

    [Fact]
    public void The_last_play_ends_play_and_the_derby_boards_take_turns_every_ten_seconds_the_session_board_first()
    {
        // One game in the tournament makes the first press also the last. The initializer runs
        // after the rig's constructor, which works because the update reply reads numberGames on
        // each request.
        using var rig = new SwingstarRig { numberGames = 1 };
        rig.board = SwingstarRig.Round(("house-01", 8200, "Robo", "LuckyLou"), (SwingstarRig.Device, 250, "Foxy", "liz"));
        rig.players = _ => SwingstarRig.Round((SwingstarRig.Device, 250, "Foxy", "liz"));
        rig.Connect();
        rig.Press();
        var derby = rig.game.homerunLeaderboard!;
        rig.app.RunUntil(() => derby.window!.activeSelf, 4000, "the derby boards");
        Assert.Null(rig.field.playerModel);
        Assert.Equal(LeaderboardType.Session, derby.currentLeaderboard);
        Assert.Equal("SESSION LEADERBOARD", derby.titleText!.text);
        // The session name "Friday night" goes into the query with its space encoded as a plus
        // sign.
        Assert.EndsWith("getSessionName.php?sessionName=Friday+night", derby.targetURL);
        rig.app.RunFrames(3);
        var rows = derby.leaders;
        // Two entries fill two rows, and the unused third row is switched off.
        Assert.Equal(new[] { true, true, false }, rows.Take(3).Select(r => r.activeSelf));
        var first = rows[0].GetComponentsInChildren<Label>();
        // The labels are read in child order: place, name, points. The place is not in the reply
        // entry.
        Assert.Equal(("1", "LuckyLou", "8200"), (first[0].text, first[1].text, first[2].text));

        // The reply is emptied before the switch, so rows still showing afterwards can only come
        // from the earlier reply.
        rig.board = "";
        rig.app.RunFor(10);
        Assert.Equal("HOMERUN LEADERBOARD", derby.titleText.text);
        Assert.EndsWith("getTournamentID.php?tournamentID=7", derby.targetURL);
        Assert.True(rows[1].activeSelf); // an empty reply leaves the board as it was
        rig.app.RunFor(10);
        Assert.Equal("SESSION LEADERBOARD", derby.titleText.text);
    }

    [Fact]
    public void Touching_the_players_model_opens_the_batter_choice_and_the_models_stand_aside_for_it_and_for_the_landscape_chat()
    {
        using var rig = new SwingstarRig();
        var field = rig.field;
        // The click handler is called directly, so the test does not depend on where the model
        // stands on the screen.
        rig.app.Do(() => field.playerModel!.GetComponent<AvatarController>()!.OnPointerClick(new PointerEventData()));
        Assert.True(field.batterSelectionMenu!.activeSelf);
        Assert.False(field.playerModel!.activeSelf);
        Assert.False(field.pitcherModel!.activeSelf);
        Assert.Single(rig.app.Lines("TOUCHED: " + field.playerModelName));

        // A name other than the current one is chosen, since picking the same model would not show
        // that the choice took effect.
        var other = Velto.App.Art.BaseballModels.Names.First(n => n != field.playerModelName);
        rig.app.Do(() => rig.Object("Batter-" + other).GetComponent<Button>()!.onClick.Invoke());
        Assert.Equal(other, field.playerModelName);
        Assert.False(field.batterSelectionMenu.activeSelf);
        Assert.True(field.playerModel!.activeSelf && field.pitcherModel.activeSelf);
        Assert.True(field.playerModel.GetComponent<AvatarController>()!.isPlayerAvatar);

        rig.app.Do(() => rig.Object("ChatButton").GetComponent<Button>()!.onClick.Invoke());
        Assert.True(field.chatIsOpen);
        Assert.False(field.playerModel.activeSelf || field.pitcherModel.activeSelf);
        // Upright the chat is under the field, so the models come back; turned again they step aside.
        rig.Window(540, 960);
        Assert.True(field.playerModel.activeSelf && field.pitcherModel.activeSelf);
        rig.Window(1280, 720);
        // The chat was not closed in between: chatIsOpen outlasts the upright window, and turning
        // back hides the models without another press.
        Assert.False(field.playerModel.activeSelf);
        rig.app.Do(() => rig.Object("ChatButton").GetComponent<Button>()!.onClick.Invoke());
        Assert.True(field.playerModel.activeSelf && field.pitcherModel.activeSelf);
    }
}
