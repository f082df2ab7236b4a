/*
 * Checks the dance-off between the player and an opponent: the rules that turn points into a
 * dance, and the timed show on stage. The rules are tested by calling static methods, while Rig
 * wires a game controller and a dance controller to each other for the stage tests. A test changes
 * the scene inside app.Do, moves the clock on with RunFor, RunFrames or RunUntil, and then reads
 * labels, spotlights and animation names. The flag okToUpdateScore marks the end of a show, so
 * tests clear it before StartDance and wait for it to come back.
 */
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games.CoinTango;
using Velto.App.Tests.Core;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Tests.Games.CoinTango;

public class DanceBattleTests
{
    /// <summary>
    /// Both sides of each threshold are listed. Length and kind do not change together: 5 points
    /// change the dance but keep five seconds, and 2000 points lengthen it to 30 seconds but keep
    /// High. A negative total such as -3 is treated like 0.
    /// </summary>
    public static TheoryData<int, float, DanceKind> dances => new()
    {
        { 0, 5, DanceKind.Bad }, { 4, 5, DanceKind.Bad }, { 5, 5, DanceKind.Low }, { 199, 5, DanceKind.Low }, { 200, 10, DanceKind.Medium },
        { 999, 10, DanceKind.Medium }, { 1000, 20, DanceKind.High }, { 1999, 20, DanceKind.High }, { 2000, 30, DanceKind.High }, { -3, 5, DanceKind.Bad },
    };

    [Theory, MemberData(nameof(dances))]
    public void A_dance_lasts_and_looks_as_its_round_points_allow(int points, float seconds, DanceKind kind) =>
        Assert.Equal((seconds, kind), DanceController.DanceFor(points));

    /// <summary>
    /// The location ends at the closing brace, or at the end of the text when the brace is missing,
    /// as with Open End. A missing key, an empty value, empty text and a null leader give the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("{contact:ruben@velto.test,location:Rusty Anchor,skin:3}", "Rusty Anchor")]
    [InlineData("{contact:,location:Harbor Lights}", "Harbor Lights")]
    [InlineData("{contact:a@b.c,location:Open End", "Open End")]
    [InlineData("{contact:a@b.c}", CoinTangoGameController.DefaultLocation)]
    [InlineData("", CoinTangoGameController.DefaultLocation)]
    [InlineData(null, CoinTangoGameController.DefaultLocation)]
    [InlineData("{contact:x,location:}", CoinTangoGameController.DefaultLocation)]
    public void The_opponents_location_comes_from_its_player_information(string? info, string location) =>
        Assert.Equal(location, CoinTangoGameController.GetOpponentLocation(info is null ? null : new LeaderData { add_info = info }));

    /// <summary>
    /// The names are compared in table order with 1 to 12, so moving a name in DancerTable changes
    /// its dancer and fails here. Index 0 is left for names outside the table, the placeholder
    /// included.
    /// </summary>
    [Fact]
    public void The_dancer_table_gives_twelve_names_their_own_dancer_and_everyone_else_the_house_dancer()
    {
        Assert.Equal(Enumerable.Range(1, 12), DanceController.DancerTable.Select(DanceController.GetCharacterIndex));
        Assert.Equal(0, DanceController.GetCharacterIndex("Marlene"));
        Assert.Equal(0, DanceController.GetCharacterIndex(DanceController.PlaceholderOpponent));
    }

    /// <summary>
    /// The controllers share one game object and refer to each other. Their parts are assigned in
    /// one Build call, before the frames that follow let them start.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();
        public readonly CoinTangoGameController game;
        public readonly DanceController dance;

        public Rig()
        {
            // Requests stay unanswered, so no server reply can change points or opponent during a
            // test.
            app.http.handler = _ => FakeReply.unanswered;
            (game, dance) = app.host.Build(() =>
            {
                var g = new GameObject("Game").AddComponent<CoinTangoGameController>();
                var canvas = UI.Canvas().transform;
                g.totalWin = UI.Label(canvas, "");
                g.danceWin = UI.Label(canvas, "");
                g.opponentPoints = UI.Label(canvas, "");
                var d = g.gameObject.AddComponent<DanceController>();
                d.gameController = g;
                g.danceController = d;
                var host = g.host;
                d.opponentPrefabs = (index, parent) => Velto.App.Scenes.CoinTangoScene.Dancer(host, index, parent);
                d.me = Velto.App.Scenes.CoinTangoScene.Dancer(host, 0, null);
                d.opponentParent = new GameObject("OpponentSpot").transform;
                d.mySpotLight = new GameObject("MyLight");
                d.oppSpotLight = new GameObject("OppLight");
                return (g, d);
            });
            app.RunFrames(2);
        }

        /// <summary>
        /// Reads the animation playing on track 0. The dancer must exist and have one playing, or
        /// this throws.
        /// </summary>
        public string Move(GameObject? dancer) => app.Do(() => dancer!.GetComponent<SkeletonAnimation>()!.tracks.GetCurrent(0)!.animation.name);

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void A_player_without_points_does_the_bad_dance_for_five_seconds_and_the_dance_writes_no_total()
    {
        using var rig = new Rig();
        rig.app.Do(() =>
        {
            // Cleared first, so that a true value later shows the dance has ended and is not left
            // over from before.
            rig.game.okToUpdateScore = false;
            rig.dance.opponentName = "NeonNina";
            rig.dance.FadeInOpponent();
            rig.dance.StartDance(0, 300);
        });
        // Which side opens is not fixed, so the lit spotlight decides what is expected of each
        // dancer below.
        var mineFirst = rig.app.Do(() => rig.dance.mySpotLight!.activeSelf);
        Assert.Equal(mineFirst ? DanceSkeletons.Bad : DanceSkeletons.Idle, rig.Move(rig.dance.me));
        Assert.NotEqual(mineFirst, rig.app.Do(() => rig.dance.oppSpotLight!.activeSelf));
        // The opponent grows to its full size in 70 steps of 0.02 seconds.
        rig.app.RunFor(1.5);
        Assert.Equal(rig.dance.worldPerScale, rig.app.Do(() => rig.dance.opponent!.transform.localScale.Y), 3);
        // 300 points fall in the Medium range of 200 to 999. Only the prefix is compared, as the
        // test does not settle which medium animation is used.
        Assert.StartsWith(mineFirst ? DanceSkeletons.Idle : DanceSkeletons.MediumPrefix, rig.Move(rig.dance.opponent));
        // Five seconds of the bad dance, ten of a medium one and three between them.
        rig.app.RunFor(16);
        Assert.False(rig.app.Do(() => rig.game.okToUpdateScore));
        // The clock stood at 17.5 seconds (1.5 + 16), just short of the 18 the show needs. This
        // second takes it to 18.5.
        rig.app.RunFor(1);
        Assert.True(rig.app.Do(() => rig.game.okToUpdateScore));
        Assert.Equal(("", "", "300"), rig.app.Do(() => (rig.game.totalWin!.text, rig.game.danceWin!.text, rig.game.opponentPoints!.text)));
        // The opponent won: its victory under its light, the player standing.
        Assert.Equal(DanceSkeletons.Win, rig.Move(rig.dance.opponent));
        Assert.Equal(DanceSkeletons.Idle, rig.Move(rig.dance.me));
        Assert.True(rig.app.Do(() => rig.dance.oppSpotLight!.activeSelf));
    }

    /// <summary>
    /// Even with nothing to show, StartDance has to set okToUpdateScore, or code waiting for the
    /// flag would never go on.
    /// </summary>
    [Fact]
    public void With_no_points_on_either_side_there_is_no_dance()
    {
        using var rig = new Rig();
        rig.app.Do(() =>
        {
            rig.game.okToUpdateScore = false;
            rig.dance.StartDance(0, 0);
        });
        rig.app.RunFrames(1);
        Assert.True(rig.app.Do(() => rig.game.okToUpdateScore));
        Assert.Equal(DanceSkeletons.Idle, rig.Move(rig.dance.me));
    }

    [Fact]
    public void The_placeholder_opponent_grows_to_its_own_scale_faster_and_shrinks_off_the_stage()
    {
        using var rig = new Rig();
        rig.app.Do(() =>
        {
            rig.dance.opponentName = DanceController.PlaceholderOpponent;
            rig.dance.FadeInOpponent();
        });
        // Ordinary growth takes 1.4 seconds (70 steps of 0.02), so being done after 0.8 shows the
        // faster pace.
        rig.app.RunFor(0.8);
        Assert.False(rig.app.Do(() => rig.dance.fadingIn));
        Assert.Equal(rig.dance.worldPerScale, rig.app.Do(() => rig.dance.opponent!.transform.localScale.Y), 3);
        // Facing the player.
        Assert.True(rig.app.Do(() => rig.dance.opponent!.transform.localScale.X) < 0);
        // The dancer shrinks before it is removed, so time must pass before the opponent can be
        // expected to be null.
        rig.app.Do(() => rig.game.ClearOpponent());
        rig.app.RunFor(0.5);
        Assert.Null(rig.app.Do(() => rig.dance.opponent));
        Assert.Equal("0", rig.app.Do(() => rig.game.opponentPoints!.text));
    }

    [Fact]
    public void Skins_go_round_from_0_to_20_on_the_players_dancer()
    {
        using var rig = new Rig();
        rig.app.Do(() => rig.dance.SetMySkin(20));
        Assert.Equal("skin20", rig.app.Do(() => rig.dance.me!.GetComponent<SkeletonAnimation>()!.skeleton.skin!.name));
        // Skin 20 is the last, so one step further gives 0. Setting 21 directly, below, ends at 0
        // as well.
        rig.app.Do(() => rig.dance.IncrementMySkin());
        Assert.Equal((0, "skin0"), rig.app.Do(() => (rig.dance.mySkin, rig.dance.me!.GetComponent<SkeletonAnimation>()!.skeleton.skin!.name)));
        rig.app.Do(() => rig.dance.SetMySkin(21));
        Assert.Equal(0, rig.app.Do(() => rig.dance.mySkin));
    }
    [Fact]
    public void Each_dancers_points_pop_up_over_that_dancer_round_after_round()
    {
        using var rig = new Rig();
        var shown = new List<(string spot, Label number)>();
        rig.app.Do(() =>
        {
            // Each instance gets a fresh label, which is recorded with its spot. The list
            // therefore keeps the numbers of earlier rounds for the checks at the end.
            Prefab Number(string spot) => new(spot, parent =>
            {
                var label = UI.Label(parent!, "");
                label.gameObject.AddComponent<HitPoints>().points = label;
                shown.Add((spot, label));
                return label.gameObject;
            });
            rig.dance.pointsDisplay = Number("mine");
            rig.dance.smallPointsDisplay = Number("theirs");
        });
        for (var round = 0; round < 6; round++)
        {
            rig.app.Do(() =>
            {
                // Reset in each round, because a flag still true from the round before would end
                // RunUntil at once.
                rig.game.okToUpdateScore = false;
                rig.dance.StartDance(150, 640);
            });
            rig.app.RunUntil(() => rig.game.okToUpdateScore, what: $"the end of dance-off {round}");
        }
        // Six rounds with one number for each dancer make 12.
        Assert.Equal(12, shown.Count);
        Assert.All(shown, s => Assert.Equal(s.spot == "mine" ? "150" : "640", s.number.text));
    }
    /// <summary>
    /// A null permission leaves the preference unset, which counts like 0. Without permission a
    /// stored "on" is not just ignored: the first two rows expect it to be rewritten to off.
    /// </summary>
    [Theory]
    [InlineData(null, PreferenceKeys.AutoPlayOn, false, false)]
    [InlineData(0, PreferenceKeys.AutoPlayOn, false, false)]
    [InlineData(2, PreferenceKeys.AutoPlayOff, true, false)]
    [InlineData(2, PreferenceKeys.AutoPlayOn, true, true)]
    public void Automatic_play_is_offered_only_where_the_preferences_allow_it(int? allowed, string stored, bool offered, bool on)
    {
        using var app = new TestApp();
        app.http.handler = _ => FakeReply.unanswered;
        var game = app.host.Build(() =>
        {
            // The preferences are written before the controller is added, so they are there when
            // it starts.
            if (allowed is { } a) PlayerPrefs.SetInt(PreferenceKeys.AllowAutoPlay, a);
            PlayerPrefs.SetString(PreferenceKeys.AutoPlay, stored);
            var g = new GameObject("Game").AddComponent<CoinTangoGameController>();
            g.autoPlayButton = UI.Button(UI.Canvas().transform, CoinTangoGameController.AutoPlayOffText);
            return g;
        });
        app.RunFrames(2);
        Assert.Equal((offered, on), app.Do(() => (game.autoPlayButton!.gameObject.activeSelf, game.autoPlay)));
        Assert.Equal(on ? PreferenceKeys.AutoPlayOn : PreferenceKeys.AutoPlayOff, app.Do(() => PlayerPrefs.GetString(PreferenceKeys.AutoPlay)));
        if (!offered) return;
        app.Do(() => game.AutoPlay());
        Assert.Equal((!on, on ? PreferenceKeys.AutoPlayOff : PreferenceKeys.AutoPlayOn), app.Do(() => (game.autoPlay, PlayerPrefs.GetString(PreferenceKeys.AutoPlay))));
    }

    /// <summary>
    /// The round text lists entries of device and points. The player's own id, ab12-cd34, contains
    /// a dash, so its 120 is what follows the last dash, and ef56 with 78 is the opponent. In the
    /// second row the one leader is zz99, so nothing matches ef56: name and location fall back, but
    /// the 78 points still count.
    /// </summary>
    [Theory]
    [InlineData("ef56", "NeonNina", "Copper Kettle")]
    [InlineData("zz99", DanceController.PlaceholderOpponent, CoinTangoGameController.DefaultLocation)]
    public void The_round_players_name_the_opponent_on_stage_or_the_placeholder_when_it_is_not_a_leader(string leaderDevice, string name, string location)
    {
        using var rig = new Rig();
        rig.app.Do(() =>
        {
            var comms = rig.game.gameObject.AddComponent<Velto.App.Tournament.TournamentComms>();
            comms.deviceID = "ab12-cd34";
            comms.leaders = new[] { new LeaderData { device_id = leaderDevice, user_id = "NeonNina", add_info = "{contact:,location:Copper Kettle,skin:4}" } };
            rig.game.tournamentComms = comms;
            rig.game.opponentName = UI.Label(UI.Canvas().transform, "");
            rig.game.opponentLocation = UI.Label(UI.Canvas().transform, "");
            rig.game.RoundDetailsReceived("ab12-cd34-120,ef56-78");
        });
        Assert.Equal((name, location), rig.app.Do(() => (rig.game.opponentName!.text, rig.game.opponentLocation!.text)));
        Assert.Equal((120, 78, name), rig.app.Do(() => (rig.dance.myPointsThisRound, rig.dance.oppPointsThisRound, rig.dance.opponentName)));
        // Both comparisons must agree: the placeholder's scale belongs to its name and not to a
        // leader's.
        Assert.Equal(DanceController.TargetScale(name) == DanceController.PlaceholderScale, name == DanceController.PlaceholderOpponent);
        Assert.NotNull(rig.app.Do(() => rig.dance.opponent));
    }
}
