/*
 * Tests the way into the sports games: the squares login, its opening from a link, and the lobby's
 * logos. The scenes run in a headless app with HTTP faked, and a list filled by the sceneLoaded
 * event shows where a click led. Inputs pass through PlayerPrefs, so tests set them before the
 * login scene loads and read them after play. Actions are followed by a frame or more before the
 * result is checked.
 */
using Velto.App.Core;
using Velto.App.Settings;
using Velto.App.Sports;
using Velto.App.Tests.Core;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Sports;

public sealed class FanbrookTests
{
    /// <summary>
    /// The URL is what the app believes it was opened with, and an empty one means no link.
    /// Requests are left unanswered, so the scenes run without a server.
    /// </summary>
    private static TestApp App(string url = "")
    {
        var app = new TestApp(s => s.absoluteURL = url);
        app.http.handler = _ => FakeReply.unanswered;
        AppScenes.RegisterAll(app.host, new VeltoSettings());
        return app;
    }

    /// <summary>
    /// Records loads from the moment it is called. Call it after loading the start scene to leave
    /// that one out, or before to include it.
    /// </summary>
    private static List<string> Loads(TestApp app)
    {
        var loaded = new List<string>();
        app.host.scenes.sceneLoaded += loaded.Add;
        return loaded;
    }

    [Fact]
    public void The_squares_login_remembers_both_inputs_and_plays_only_with_both()
    {
        using var app = App();
        // The login fills its inputs from these preferences when the scene starts, so they have to
        // be set before the load.
        app.Do(() =>
        {
            PlayerPrefs.SetString(PreferenceKeys.SquaresEmail, "liz@velto.tv");
            PlayerPrefs.SetString(PreferenceKeys.SquaresUsername, "");
        });
        app.headless.Load("FanbrookLogin");
        var login = app.Do(() => app.host.FindObjectOfType<LoginFanbrook>()!);
        app.RunFrames(1);
        Assert.Equal("liz@velto.tv", app.Do(() => login.emailInput!.text));
        var loaded = Loads(app);
        // The username is still empty here, so this click must load nothing.
        app.Do(() => login.PlayClicked());
        app.RunFrames(1);
        Assert.Empty(loaded);

        app.Do(() => login.userNameInput!.text = "LuckyLiz");
        app.Do(() => login.PlayClicked());
        app.RunFrames(1);
        Assert.Equal(new[] { "SportsSquaresMain" }, loaded);
        // Playing stores the typed name, which is how the next visit finds it filled in.
        Assert.Equal("LuckyLiz", app.Do(() => PlayerPrefs.GetString(PreferenceKeys.SquaresUsername)));
    }

    /// <summary>
    /// The values are taken by position, the first as email and the second as username. Decoding
    /// turns %40 into @ and the plus sign into a space, and no click is needed to go on to the
    /// game.
    /// </summary>
    [Fact]
    public void Opened_from_a_link_the_squares_login_takes_the_querys_two_values_and_plays()
    {
        using var app = App("https://velto.tv/squares?e=ann%40velto.tv&u=Ann+Arbor");
        var loaded = Loads(app);
        app.headless.Load("FanbrookLogin");
        app.RunFrames(2);
        Assert.Equal(new[] { "FanbrookLogin", "SportsSquaresMain" }, loaded);
        Assert.Equal("ann@velto.tv", app.Do(() => PlayerPrefs.GetString(PreferenceKeys.SquaresEmail)));
        Assert.Equal("Ann Arbor", app.Do(() => PlayerPrefs.GetString(PreferenceKeys.SquaresUsername)));
    }

    /// <summary>
    /// A parameter without an equals sign, like b, counts as an empty string and keeps its
    /// position. The part from # on is not in the last value, and %E2%98%85 is decoded as UTF-8 to
    /// one star.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("https://velto.tv/squares", new string[0])]
    [InlineData("https://velto.tv/?a=1&b&c=%E2%98%85#top", new[] { "1", "", "★" })]
    public void Query_values_come_in_order_decoded(string url, string[] values) =>
        Assert.Equal(values, LoginFanbrook.QueryValues(url));

    [Fact]
    public void The_lobby_logo_shows_while_the_server_has_a_game_and_opens_the_board()
    {
        using var app = App();
        // Builds just the two components and a logo instead of the lobby scene, so the test can
        // set gameAvailable itself.
        var (lobby, comms) = app.host.Build(() =>
        {
            var holder = new GameObject("FanbrookLobby");
            var c = holder.AddComponent<GridBlitzComms>();
            var l = holder.AddComponent<FanbrookLobby>();
            l.gridBlitzComms = c;
            l.logo = new GameObject("Logo", holder.transform);
            return (l, c);
        });
        app.RunFrames(1);
        Assert.False(lobby.logo!.activeSelf);
        app.Do(() => comms.gameAvailable = true);
        // The lobby picks up the changed flag by itself within a frame; nothing calls it.
        app.RunFrames(1);
        Assert.True(lobby.logo.activeSelf);
        var loaded = Loads(app);
        app.Do(() => lobby.OnLogoClick());
        app.RunFrames(1);
        Assert.Equal("SportsSquaresMain", loaded.First());
    }
}

public sealed class LobbySportsButtonsTests
{
    /// <summary>
    /// Runs the real lobby against faked server replies, so the path from the reply to the shown
    /// logo is covered, unlike in the test that sets the flag by hand.
    /// </summary>
    [Fact]
    public void The_lobby_offers_the_matchup_bets_always_and_the_squares_once_its_server_has_a_game()
    {
        using var rig = new Lobby.LobbyRig();
        const string squares = "http://127.0.0.1:7409/GridBlitz/";
        // The route below captures this variable, not its value, so assigning it later changes
        // what the server answers from then on.
        var game = "";
        rig.app.http.Route(squares + "connect.php", "5");
        rig.app.http.Route(squares + "getLabels.php", "");
        rig.app.http.Route(squares + "gameinfo.php", _ => game);
        rig.Load();
        rig.app.RunFor(3);
        Assert.False(rig.app.Do(() => rig.app.host.FindObjectOfType<FanbrookLobby>()!.logo!.activeSelf));
        Assert.True(rig.Shown("PicksLogo"));
        // As long as the server reports no game, its board must not be asked for.
        Assert.Equal(0, rig.app.http.requests.Count(r => r.url.StartsWith(squares + "boardinfo.php", StringComparison.Ordinal)));

        game = "{\"strStatus\":\"SELECT\",\"strTeamA\":\"Harbor Hawks\",\"strTeamB\":\"Prairie Storm\"}";
        // Leaves time for the lobby to ask again and receive the new answer.
        rig.app.RunFor(2);
        Assert.True(rig.Shown("SquaresLogo"));
        var loaded = new List<string>();
        rig.app.host.scenes.sceneLoaded += loaded.Add;
        rig.Click("PicksLogo");
        rig.app.RunFrames(1);
        Assert.Equal("KickoffPicks", loaded.First());
    }
}
