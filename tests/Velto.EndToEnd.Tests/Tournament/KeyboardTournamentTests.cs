using System.Globalization;
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using TournamentItem = Velto.App.Lobby.Tournament;

namespace Velto.EndToEnd.Tests.Tournament;

/// <summary>
/// A whole tournament on the real house played from the keyboard alone: no click, no tap, no
/// call into a button. Tab and the arrows reach each control, Enter presses it, typed characters
/// fill the fields and Escape closes what was opened; the test only looks at what has the focus.
/// </summary>
public class KeyboardTournamentTests
{
    private const int Plays = 2;

    [Fact]
    public async Task A_fishing_tournament_from_login_back_to_the_lobby_with_key_presses_only()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("realtime", "chatBots", "0");
            o.Set("tournament", "concurrent", "1");
            o.Set("tournament", "enroll_minutes", "0.5");
            o.Set("tournament", "play_minutes", "2");
            o.Set("tournament", "number_games", Plays.ToString(CultureInfo.InvariantCulture));
            o.Set("tournament", "round_ms", "200");
            o.Set("tournament", "bots", "2");
            o.Set("tournament", "timer", "false");
        }, DateTimeOffset.UtcNow);
        var app = v.app;
        var keys = new Keyboard(v, app);
        v.step = 0.05;

        // Log in: the e-mail field, the password field, the LOG IN button.
        app.Load(Scenes.Login);
        var login = Find<Login>(app);
        await v.RunUntil(() => app.Do(() => login.initCount > 0), what: "the login screen");
        await keys.TabTo(() => login.userNameInput!.gameObject, "the e-mail field");
        await keys.Type("demo2@velto.tv");
        await keys.TabTo(() => login.passwordInput!.gameObject, "the password field");
        await keys.Type("bingo-night");
        await keys.TabTo(() => login.loginButton!.gameObject, "LOG IN");
        await keys.Press(Key.Enter);
        await v.RunUntil(() => app.Do(() => SceneManager.activeSceneName == Scenes.Lobby), what: "the lobby");

        // Register for the fishing tournament: its item in the list, the new-session warning, the rules.
        var lobby = Find<VeltoPromoLobbyController>(app);
        var list = Find<VeltoPromoTournamentListController>(app);
        TournamentItem? item = null;
        await v.RunUntil(() => app.Do(() => (item = list.tournamentsList.FirstOrDefault(t => t.tournamentStatus == "ENROLLING" && t.game!.sceneName == NorthwoodsCatchScene.Name)) is not null),
            what: "the fishing tournament in the list");
        await keys.TabTo(() => item!.eventClickButton!.gameObject, "the tournament's item");
        await keys.Press(Key.Enter);
        await v.RunUntil(() => app.Do(() => lobby.newSessionWarning!.activeInHierarchy), 10, "the new-session warning");
        await keys.Settle();
        // The warning holds the keyboard: Tab goes round its two buttons only.
        var inWarning = await keys.TabRound(4);
        Assert.All(inWarning, go => Assert.True(go!.transform.IsChildOf(lobby.newSessionWarning!.transform), go.name));
        await keys.TabTo(() => lobby.warningContinueButton!.gameObject, "Continue");
        await keys.Press(Key.Enter);
        var agreement = lobby.userAgreement!;
        await v.RunUntil(() => app.Do(() => agreement.window.activeInHierarchy && agreement.agreementText.text.Length > 0), 10, "the rules");
        await keys.TabTo(() => agreement.acceptButton.gameObject, "ACCEPT");
        await keys.Press(Key.Enter);
        await v.RunUntil(() => app.Do(() => item!.registered && !item.registering), 10, "registered");

        // Join once it plays.
        v.step = 0.5;
        await v.RunUntil(() => app.Do(() => item!.tTime!.text == TournamentItem.PlayText), 60, "Tap to play!");
        v.step = 0.1;
        await keys.TabTo(() => item!.eventClickButton!.gameObject, "the tournament's item");
        await keys.Press(Key.Enter);
        await v.RunUntil(() => app.Do(() => SceneManager.activeSceneName == NorthwoodsCatchScene.Name), 10, "the game scene");
        var game = Find<NorthwoodsCatchGameController>(app);
        await v.RunUntil(() => app.Do(() => game.playButton!.interactable), 30, "play usable");

        // The game menu opens from the keyboard and Escape closes it, the focus back on the menu button.
        await keys.TabTo(() => game.MenuButton!.gameObject, "the menu button");
        await keys.Press(Key.Enter);
        await keys.Settle();
        Assert.Equal("GameInfoButton", app.Do(() => EventSystem.current.currentSelectedGameObject?.name));
        await keys.Press(Key.Escape);
        await keys.Settle();
        Assert.False(app.Do(() => GameObjectNamed(app, "GameMenu")!.activeSelf));
        Assert.Equal(game.MenuButton!.gameObject, keys.focused);

        // Every play: reach the play button (it keeps the focus between rounds), Enter, watch it play.
        for (var play = 1; play <= Plays; play++)
        {
            await keys.TabTo(() => game.playButton!.gameObject, "the play button");
            app.Do(() => Assert.True(RingAround(app, game.playButton!), "the focus ring around the play button"));
            await keys.Press(Key.Enter);
            var last = play == Plays;
            await v.RunUntil(() => app.Do(() => (last ? game.gameplayCompletePopup!.activeSelf : game.playButton!.interactable) && game.currPoints >= game.points), 240, $"play {play} shown");
            Assert.Equal((Plays - play).ToString(CultureInfo.InvariantCulture), app.Do(() => game.playsRemainingText!.text));
        }
        Assert.True(app.Do(() => game.points) > 0);

        // The winners panel: its receipt button opens the last round's receipt, Escape closes it.
        var leaderboard = game.leaderBoardController!;
        await v.RunUntil(() => app.Do(() => leaderboard.winnersDisplay!.activeSelf && leaderboard.displayedWinners.Any(r => r.gameObject.activeSelf)), 30, "the winners panel");
        var receiptButton = app.Do(() => leaderboard.winnersDisplay!.transform.Find("WinnersReceiptButton")!.gameObject);
        await keys.TabTo(() => receiptButton, "the winners panel's receipt button");
        await keys.Press(Key.Enter);
        await keys.Settle();
        var receipt = Find<ReceiptPanel>(app, includeInactive: true);
        app.Do(() =>
        {
            Assert.True(receipt.gameObject.activeInHierarchy);
            Assert.NotEqual(ReceiptPanel.NoReceiptText, receipt.text!.text);
            Assert.True(keys.focusedNow!.transform.IsChildOf(receipt.transform));
        });
        await keys.Press(Key.Escape);
        await keys.Settle();
        Assert.False(app.Do(() => receipt.gameObject.activeSelf));
        Assert.Equal(receiptButton, keys.focused);

        // The tournament ends and its countdown takes the player back to the lobby with the points carried.
        v.step = 0.5;
        await v.RunUntil(() => app.Do(() => SceneManager.activeSceneName == Scenes.Lobby), 240, "back in the lobby");
        var points = app.Do(() => game.tournamentComms!.points);
        var back = Find<VeltoPromoLobbyController>(app);
        await v.RunUntil(() => app.Do(() => back.sessionPointsText!.text == points.ToString(CultureInfo.InvariantCulture)), 5, "the session points on the card");
    }

    private static T Find<T>(HeadlessHost app, bool includeInactive = false) where T : Component =>
        app.Do(() => app.host.FindObjectOfType<T>(includeInactive)!);

    private static GameObject? GameObjectNamed(HeadlessHost app, string name) =>
        app.host.allObjects.FirstOrDefault(g => g.name == name && !g.destroyed);

    /// <summary>The frame's drawing has a ring in the theme's focus colour around the control.</summary>
    private static bool RingAround(HeadlessHost app, Selectable control)
    {
        var place = control.Rect().GetScreenRect();
        foreach (var c in app.host.BuildDrawList().items)
            if (c.kind == DrawKind.Rect && c.borderWidth > 0 && c.borderColor == Palette.Theme.focusRing
                && c.dest.xMin < place.xMin && c.dest.xMax > place.xMax && c.dest.yMin < place.yMin && c.dest.yMax > place.yMax)
                return true;
        return false;
    }

    /// <summary>Key presses into one app, each followed by a frame of the venue.</summary>
    private sealed class Keyboard(LiveVenue v, HeadlessHost app)
    {
        public GameObject? focused => app.Do(() => EventSystem.current.currentSelectedGameObject);
        public GameObject? focusedNow => EventSystem.current.currentSelectedGameObject;

        public async Task Press(Key key, bool shift = false)
        {
            app.input.Press(key, shift: shift);
            await v.RunFor(v.step);
        }

        public async Task Type(string text)
        {
            app.input.Type(text);
            await v.RunFor(v.step);
        }

        /// <summary>A frame or two for what a press opened or closed to come on the screen and take the keyboard.</summary>
        public Task Settle() => v.RunFor(2 * v.step);

        /// <summary>Tab until <paramref name="target"/> has the focus (it may have it already); fails when it is out of reach.</summary>
        public async Task TabTo(Func<GameObject> target, string what, int most = 120)
        {
            for (var i = 0; i < most; i++)
            {
                if (app.Do(() => EventSystem.current.currentSelectedGameObject == target())) return;
                await Press(Key.Tab);
            }
            throw new InvalidOperationException($"Tab did not reach {what} in {most} presses (the focus is on '{focused?.name}')");
        }

        /// <summary>The controls <paramref name="presses"/> Tabs go through.</summary>
        public async Task<List<GameObject?>> TabRound(int presses)
        {
            var seen = new List<GameObject?>();
            for (var i = 0; i < presses; i++)
            {
                await Press(Key.Tab);
                seen.Add(focused);
            }
            return seen;
        }
    }
}
