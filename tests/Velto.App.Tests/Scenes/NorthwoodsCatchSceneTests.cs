/*
 * Checks how the game scenes lie on screen by running them in a headless app and comparing the
 * screen rectangles of their parts. Each test builds a Rig, which stores a session, registers the
 * scenes, makes the chat panel and loads one scene. The test may then resize the window, press
 * buttons or change the text scale, and it lets frames run before it measures, because layout
 * follows in later frames. Rectangles are in window pixels with y growing downwards, so "under"
 * means a larger yMin. Apart is the shared check that two parts do not cover each other.
 */
using System.Text;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.Northwoods;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using VeltoTV;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Look;

/// <summary>The fishing game's scene as the app builds it, with the chat panel the lobby makes and keeps across scenes.</summary>
public class NorthwoodsCatchSceneTests
{
    private const string Elsewhere = "Elsewhere";

    /// <summary>
    /// Owns the app for one test, and disposing it disposes the app. Code that touches scene
    /// objects goes through app.Do, and such calls may nest, as Screen does when it calls Object.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();

        public Rig(string scene = NorthwoodsCatchScene.Name)
        {
            // The session has to be on file before the scene loads. Its user ID "liz" comes back
            // in the tournament end test, where the leader in first place has the same ID.
            app.files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes("{\"_kvxUsername\":\"LuckyLiz\",\"_userID\":\"liz\",\"_deviceID\":\"dev-1\",\"_tournamentID\":\"7\",\"_gameMultiplier\":3,\"_tournamentProtocol\":\"http://\",\"_tournamentServer\":\"tour.test\",\"_tournamentPort\":\"2750\"}"));
            AppScenes.RegisterAll(app.host, new VeltoSettings());
            // An empty scene to move on to, so a test can see what outlives the game scene.
            app.host.scenes.Register(Elsewhere, _ => { });
            // The chat panel is made before the first load and marked to survive loads, as the
            // lobby would leave it. The game scene then finds a panel to place, and a later scene
            // can show whether it was given back.
            app.host.Build(() =>
            {
                var chat = GameObject.Instantiate(app.host.templates[ChatController.TemplateName]);
                chat.name = ChatController.PanelName;
                GameObject.DontDestroyOnLoad(chat);
                return chat;
            });
            app.headless.Load(scene);
            app.RunFrames(5);
        }

        /// <summary>An object of the scene by name, shown or not.</summary>
        public GameObject Object(string name) => app.Do(() => app.host.allObjects.Last(o => o.name == name && !o.destroyed));

        /// <summary>
        /// Works for hidden objects too, since Object also finds inactive ones. A name that is
        /// missing from the scene makes Last throw, so a renamed part fails the test instead of
        /// being skipped.
        /// </summary>
        public Rect Screen(string name) => app.Do(() => Object(name).Rect().GetScreenRect());

        /// <summary>
        /// The board is a sprite in the world, not a UI element, so its frame's bounds are
        /// projected through the camera. World y grows upwards and screen y downwards: the
        /// projected b.max gives the top edge and b.min the bottom one, which is why the two y
        /// values swap places in MinMax.
        /// </summary>
        public Rect Board() => app.Do(() =>
        {
            var cam = Camera.main!;
            var b = GameObject.Find("Frame")!.GetComponent<SpriteRenderer>()!.bounds;
            var a = cam.WorldToScreenPoint(b.min);
            var c = cam.WorldToScreenPoint(b.max);
            return Rect.MinMax(a.X, c.Y, c.X, a.Y);
        });

        /// <summary>
        /// Resizes the headless window, then runs five frames so that the layout has followed
        /// before the caller measures.
        /// </summary>
        public void Window(int width, int height)
        {
            (app.headless.window.width, app.headless.window.height) = (width, height);
            app.RunFrames(5);
        }

        /// <summary>
        /// Switches the board's toggle as a player would and lets time pass, so that the board is
        /// measured open and not on its way.
        /// </summary>
        public void OpenBingoBoard()
        {
            app.Do(() => app.host.FindObjectOfType<BingoBoard>()!.boardToggle!.isOn = true);
            app.RunFor(1);
        }

        public bool chatShown => Object("ChatPanel").activeInHierarchy;

        public void Dispose() => app.Dispose();
    }

    /// <summary>
    /// The message carries both rectangles, so a failing layout can be read from the test output
    /// alone.
    /// </summary>
    private static void Apart(Rect a, Rect b, string what) => Assert.False(a.Overlaps(b), $"{what}: {a} and {b} overlap");

    [Fact]
    public void Landscape_puts_the_board_between_the_side_bars_under_the_HUD_with_play_clear_of_the_open_bingo_board_and_the_chat_switched_on_by_its_button()
    {
        using var rig = new Rig();
        Assert.Equal(NorthwoodsCatchScene.Name, rig.app.Do(() => rig.app.host.scenes.activeSceneName));
        var board = rig.Board();
        Apart(board, rig.Screen("SidebarLeft"), "board and left bar");
        Apart(board, rig.Screen("SidebarRight"), "board and right bar");
        Apart(board, rig.Screen("Hud"), "board and HUD");
        Apart(board, rig.Screen("PlayButton"), "board and play");
        // Without a height range the checks above would also pass for a board shrunk to almost
        // nothing.
        Assert.InRange(board.height, 300, 460);
        var tv = rig.Screen(TvAreaParts.ObjectName);
        foreach (var part in new[] { "SidebarLeft", "PlayButton", "Hud" }) Apart(tv, rig.Screen(part), $"TV and {part}");
        Apart(tv, board, "TV and board");
        Assert.True(tv.xMin >= 0 && tv.yMax <= 720, $"TV {tv} in the window");

        // In landscape the chat starts hidden and its button is the way to it. Upright is the
        // reverse: the chat shows and the button is hidden.
        Assert.False(rig.chatShown);
        var chatButton = rig.Object("ChatButton").GetComponent<Button>()!;
        Assert.True(chatButton.gameObject.activeInHierarchy);
        rig.app.Do(() => chatButton.onClick.Invoke());
        // The click takes effect over the next frames, so the chat is looked at after two of them.
        rig.app.RunFrames(2);
        Assert.True(rig.chatShown);
        Apart(rig.Screen("ChatPanel"), rig.Screen("Hud"), "chat and HUD");

        // The bingo board is opened last, because its open size is the one that could reach the
        // play button.
        rig.OpenBingoBoard();
        Apart(rig.Screen("BingoBoard"), rig.Screen("PlayButton"), "bingo board and play");
    }

    [Fact]
    public void Upright_the_board_spans_the_top_with_the_HUD_play_and_chat_below_and_turning_back_restores_the_landscape_layout()
    {
        using var rig = new Rig();
        // Measured before the first turn, as the reference for the comparison after turning back.
        var landscape = rig.Board();
        rig.Window(540, 960);
        var board = rig.Board();
        // Precision 0 rounds to whole pixels before comparing, so a width of 540.3 passes and
        // 540.7 does not.
        Assert.Equal(0, board.yMin, 0);
        Assert.Equal(540, board.width, 0);
        var hud = rig.Screen("Hud");
        // The HUD must start at the board's lower edge or at most 20 pixels below it, which rules
        // out both an overlap and a wide gap.
        Assert.InRange(hud.yMin, board.yMax, board.yMax + 20);
        var play = rig.Screen("PlayButton");
        Assert.True(play.yMin >= hud.yMax, $"play {play} under the HUD {hud}");
        Assert.True(rig.chatShown);
        var chat = rig.Screen("ChatPanel");
        // Together with the two checks above this fixes the order from top to bottom: board, HUD,
        // play button, chat, and the chat still ends inside the 960 pixels.
        Assert.True(chat.yMin >= play.yMax && chat.yMax <= 960, $"chat {chat} under play {play}");
        Assert.False(rig.Object("ChatButton").activeInHierarchy);
        rig.OpenBingoBoard();
        Apart(rig.Screen("BingoBoard"), rig.Screen("PlayButton"), "bingo board and play");

        rig.Window(1280, 720);
        // Compared without tolerance: a turn there and back must not leave the board even slightly
        // moved or resized.
        Assert.Equal(landscape, rig.Board());
        Assert.False(rig.chatShown);
        // The upright layout may scale the board's object, so its scale is checked as well as the
        // place of its frame.
        Assert.Equal(System.Numerics.Vector3.One, rig.Object("Board").transform.localScale);
    }

    /// <summary>
    /// Both windows are 540 wide and differ in height. At 1300 there is room for a TV across the
    /// whole width with the chat below it; at 960 the two have to share a small rest.
    /// </summary>
    [Theory]
    [InlineData(540, 1300, true)]
    [InlineData(540, 960, false)]
    public void Upright_the_TV_stacks_under_the_controls_as_wide_as_the_screen_when_there_is_room_and_the_chat_under_it(int width, int height, bool fullWidth)
    {
        using var rig = new Rig();
        rig.Window(width, height);
        var play = rig.Screen("PlayButton");
        var tv = rig.Screen(TvAreaParts.ObjectName);
        var chat = rig.Screen("ChatPanel");
        Assert.True(tv.yMin >= play.yMax, $"TV {tv} under play {play}");
        Assert.True(chat.yMin >= tv.yMax && chat.yMax <= height, $"chat {chat} under the TV {tv}");
        Assert.Equal(16f / 9f, tv.width / tv.height, 2);
        // Half the window's width is the middle, 270 for 540, so a TV narrower than the window
        // must still be centred.
        Assert.Equal(width / 2f, tv.center.X, 0);
        if (fullWidth)
        {
            // Up to 24 pixels may go to margins: for a 540 window the TV is 516 to 540 wide, and
            // at 16:9 about 290 to 304 high.
            Assert.InRange(tv.width, width - 24, width);
            Assert.True(chat.height >= GameTvDock.ChatMinHeight, $"the chat keeps {chat.height} of height");
        }
        else
        {
            // Too short for both: each keeps a usable strip.
            Assert.InRange(tv.height, GameTvDock.MinHeight, 120);
            // At 960 the TV and the chat each get at most 120 pixels of height. The lower bounds
            // keep either from being squeezed away in favour of the other.
            Assert.InRange(chat.height, 80, 120);
        }
    }

    /// <summary>
    /// The last column lists object names parted by spaces, split in the test and joined with the
    /// controls that are checked in all three games. A name must exist in its scene, or looking it
    /// up throws.
    /// </summary>
    [Theory]
    // The scene, the window, and the scene's own controls the TV must leave clear.
    [InlineData(PrizeVoyageScene.Name, 1280, 720, "Trail Puzzle")]
    [InlineData(PrizeVoyageScene.Name, 540, 960, "Trail Puzzle")]
    [InlineData(CoinTangoScene.Name, 1280, 720, "MyPlate OpponentPlate StandingsButton")]
    [InlineData(CoinTangoScene.Name, 540, 960, "MyPlate OpponentPlate StandingsButton")]
    [InlineData(SwingstarScene.Name, 1280, 720, "BatterButton ReplayButton OpponentInfoBox ChatButton")]
    [InlineData(SwingstarScene.Name, 540, 960, "BatterButton ReplayButton OpponentInfoBox")]
    public void The_journey_dance_and_baseball_games_show_the_TV_clear_of_their_controls(string scene, int width, int height, string own)
    {
        using var rig = new Rig(scene);
        rig.Window(width, height);
        var tv = rig.Screen(TvAreaParts.ObjectName);
        Assert.True(tv.xMin >= 0 && tv.yMin >= 0 && tv.xMax <= width && tv.yMax <= height, $"TV {tv} in the window");
        Assert.True(tv.height >= GameTvDock.MinHeight, $"the TV is only {tv.height} high");
        // One decimal is looser than in the fishing scene's test: a ratio that rounds to 1.8
        // passes.
        Assert.Equal(16f / 9f, tv.width / tv.height, 1);
        foreach (var part in own.Split(' ').Concat(new[] { "PlayButton", "Hud", "MenuButton", "SidebarLeft", "SidebarRight" }))
            Apart(tv, rig.Screen(part), $"TV and {part}");
        // The landscape rows end here, as the stacking of the chat under the TV is a rule of the
        // upright layout.
        if (width > height) return;
        var chat = rig.Screen("ChatPanel");
        Assert.True(chat.yMin >= tv.yMax && chat.yMax <= height, $"chat {chat} under the TV {tv}");
        Assert.True(chat.height >= 80, $"the chat keeps {chat.height} of height");
    }

    /// <summary>
    /// Compares two states instead of asking for no overlaps at all. Pairs that already cover each
    /// other at 100 percent are taken as the baseline, and only pairs that are new at 200 percent
    /// fail the test.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void At_200_percent_no_two_texts_of_the_game_run_into_each_other_that_stand_apart_at_100(int width, int height)
    {
        using var rig = new Rig();
        rig.Window(width, height);
        // Wide figures and the end clock's time, as a tournament in play shows them.
        rig.app.Do(() =>
        {
            // Hidden labels are filled too, so that one shown later already has its wide text. The
            // figures are recognised by a name ending in "Text" and a grandparent named "Figures".
            foreach (var label in rig.app.host.FindObjectsOfType<Label>(includeInactive: true))
                if (label.name is "ClockText") label.text = "04:31";
                else if (label.name.EndsWith("Text", StringComparison.Ordinal) && label.transform.parent?.parent?.name == "Figures") label.text = "1485";
        });
        rig.app.RunFrames(3);
        // The baseline has to be taken after the texts are set, since the texts are part of what
        // identifies a pair.
        var apart = Overlaps(rig);
        rig.app.Do(() => DisplayPreferences.SetScalePercent(rig.app.host, 200));
        rig.app.RunFrames(3);
        // Overlaps leaves out labels without a drawn width. If the clock vanished at 200 percent,
        // it could collide with nothing and the test would pass for the wrong reason.
        Assert.True(rig.app.Do(() => rig.app.host.FindObjectsOfType<Label>(includeInactive: true).Single(l => l.name == "ClockText").textRect.width > 0), "the clock is drawn");
        var together = Overlaps(rig);
        // Pairs are matched as strings of names and texts without positions, so the same pair is
        // recognised at both scales.
        together.ExceptWith(apart);
        Assert.True(together.Count == 0, string.Join("; ", together));
    }

    /// <summary>Pairs of drawn texts that cover each other by more than a few pixels.</summary>
    private static HashSet<string> Overlaps(Rig rig) => rig.app.Do(() =>
    {
        // Inactive labels and those with no drawn text are left out. The test uses textRect, the
        // drawn text, because label boxes may overlap while their texts stand apart.
        var drawn = rig.app.host.FindObjectsOfType<Label>().Where(l => l.isActiveAndEnabled && l.textRect.width > 0).ToArray();
        var pairs = new HashSet<string>(StringComparer.Ordinal);
        // The inner loop starts after i, so a label is not compared with itself and a pair is met
        // once.
        for (var i = 0; i < drawn.Length; i++)
            for (var j = i + 1; j < drawn.Length; j++)
            {
                var (a, b) = (drawn[i].textRect, drawn[j].textRect);
                // The smaller right edge minus the larger left edge is the shared width, and it is
                // negative when there is a gap. Texts from 10 to 50 and from 46 to 90 share 4
                // pixels, which counts if they also share more than 3 in height.
                if (MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > 3 && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > 3)
                    pairs.Add($"{drawn[i].name} '{drawn[i].text}' × {drawn[j].name} '{drawn[j].text}'");
            }
        return pairs;
    });

    /// <summary>
    /// The game scene moves and hides the surviving chat panel for its own layout. Leaving the
    /// scene must undo that, or the panel would stay hidden or misplaced in the next one.
    /// </summary>
    [Fact]
    public void In_the_next_scene_the_chat_panel_has_its_own_place_again()
    {
        using var rig = new Rig();
        rig.app.headless.Load(Elsewhere);
        rig.app.RunFrames(3);
        Assert.True(rig.chatShown);
        var chat = rig.Screen("ChatPanel");
        // The right edge stands one margin in from the 1280 window, and the height leaves one
        // margin above and one below within 720.
        Assert.Equal(1280 - ChatPanel.Margin, chat.xMax, 0);
        Assert.Equal(720 - 2 * ChatPanel.Margin, chat.height, 0);
        // The panel can still be found by the name it was given in the Rig, so later scenes can
        // look it up.
        Assert.NotNull(rig.app.Do(() => GameObject.Find(ChatController.PanelName)));
    }

    [Fact]
    public void The_lucky_lure_game_plays_in_the_same_scene_with_one_lure_for_every_free_games_symbol()
    {
        using var rig = new Rig(NorthwoodsCatchScene.LuckyLureName);
        var grid = rig.app.Do(() => rig.app.host.FindObjectOfType<NorthwoodsCatchSymbolController>()!);
        Assert.True(grid.luckyLure);
        // Nine lures are on offer and the game picks one as selectedLure. The test compares with
        // that pick further down and does not expect a certain lure.
        Assert.Equal(9, grid.luckyLures.Count);
        Assert.StartsWith("lure", grid.selectedLure!.name);
        // The opening board's free-games symbol, once it has dropped in.
        rig.app.RunFor(3);
        Assert.Equal(grid.selectedLure.name, rig.app.Do(() => grid.displayedSymbolsTable[1, 2]!.symbolName));
        // The symbol list still holds "fs" at index 7 while the board displays the lure's name.
        // The lure changes what is shown, not the symbol that the game's data refers to.
        Assert.Equal("fs", grid.symbols[7]);
    }
    [Fact]
    public void The_closed_bingo_board_keeps_clear_of_the_left_side_bar_and_the_end_clock_lies_under_the_panels_that_open_over_it()
    {
        using var rig = new Rig();
        Apart(rig.Screen("BoardToggle"), rig.Screen("SidebarLeft"), "bingo board's tab and left bar");
        // Siblings are drawn in order, so the clock needs the lower index to lie beneath the two
        // panels. The comparison holds while the three share one parent.
        rig.app.Do(() =>
        {
            var clock = rig.Object("EndClock").transform.GetSiblingIndex();
            Assert.True(clock < rig.Object("Leaderboard").transform.GetSiblingIndex(), "the clock over the winners panel");
            Assert.True(clock < rig.Object("BingoBoard").transform.GetSiblingIndex(), "the clock over the open bingo board");
        });
    }

    /// <summary>
    /// Measures the room the texts need, not where they are drawn, so it also covers a time wider
    /// than the one on show.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void The_end_clock_shows_its_texts_side_by_side_inside_its_pill(int width, int height)
    {
        using var rig = new Rig();
        rig.Window(width, height);
        rig.app.Do(() =>
        {
            var pill = rig.Object("EndClock").Rect();
            var shown = pill.gameObject.GetComponentsInChildren<Label>().Where(l => l.gameObject.activeInHierarchy).ToList();
            Assert.NotEmpty(shown);
            // The widest the time gets ("00:00"), beside every other text shown, with the pill's padding.
            var time = shown.Single(l => l.name == "ClockText");
            time.text = "00:00";
            // Needed width is the labels' widths, 16 of padding at both ends and 8 between
            // neighbours: with two labels that is their widths plus 32 plus 8. These numbers are
            // written out here and must follow if the pill's spacing changes. Both sides are in
            // the pill's own units, not in screen pixels.
            var needed = shown.Sum(l => l.preferredWidth) + 2 * 16 + 8 * (shown.Count - 1);
            Assert.True(needed <= pill.rect.width, $"{needed} units of text in a pill {pill.rect.width} wide");
        });
    }

    /// <summary>
    /// The columns are scene, window size, text scale in percent, and whether the chat is switched
    /// on by its button. That last choice matters in landscape, where the chat is otherwise hidden.
    /// </summary>
    [Theory]
    [InlineData(NorthwoodsCatchScene.Name, 540, 960, 100, false)]
    [InlineData(NorthwoodsCatchScene.Name, 540, 960, 200, false)]
    [InlineData(NorthwoodsCatchScene.Name, 1280, 720, 100, false)]
    [InlineData(NorthwoodsCatchScene.Name, 1280, 720, 200, true)]
    [InlineData(PrizeVoyageScene.Name, 540, 960, 200, false)]
    [InlineData(PrizeVoyageScene.Name, 1280, 720, 100, false)]
    public void At_the_end_of_the_tournament_the_winners_panel_notice_and_countdown_lie_apart_whole_and_clear_of_the_bingo_board_and_the_chat(string scene, int width, int height, int percent, bool chatOn)
    {
        using var rig = new Rig(scene);
        rig.Window(width, height);
        rig.app.Do(() => DisplayPreferences.SetScalePercent(rig.app.host, percent));
        if (chatOn) rig.app.Do(() => rig.Object("ChatButton").GetComponent<Button>()!.onClick.Invoke());
        // Opened before the tournament ends, so that finding it closed later proves the end folded
        // it away.
        rig.OpenBingoBoard();
        rig.app.Do(() => rig.Object("ClockText").GetComponent<Label>()!.text = "01:24");
        var game = rig.app.Do(() => rig.app.host.FindObjectOfType<ThemedGameController>()!);
        rig.app.Do(() =>
        {
            // Fourteen leaders fill the winners panel, with points falling from 3900 to 2600. The
            // first has the session's own user ID, so the player is among the winners.
            game.tournamentComms!.leaders = Enumerable.Range(1, 14)
                .Select(k => new LeaderData { place = k, user_id = k == 1 ? "liz" : "Player" + k, points = 4000 - 100 * k }).ToArray();
            // Leaders and tournament update are set in one step, before another frame runs, so the
            // game does not meet the new state without its leaders.
            game.tournamentComms.tournamentData = new TournamentUpdateData { tournament_info = new TournamentInfoData { id_status = 3, number_games = 10 } };
        });
        // Gives the panels time to come in and the bingo board time to fold before anything is
        // measured.
        rig.app.RunFor(3);

        Assert.True(rig.Object("WinnersDisplay").activeInHierarchy);
        // The journey game has no notice of its own for the tournament's end: play's end notice shows.
        var shownNotice = rig.Object("TournamentCompletePopup").activeInHierarchy ? "TournamentCompletePopup" : "GameplayCompletePopup";
        Assert.True(rig.Object(shownNotice).activeInHierarchy);
        Assert.True(rig.Object("LobbyCountdown").activeInHierarchy);
        Assert.False(rig.app.Do(() => rig.app.host.FindObjectOfType<BingoBoard>()!.boardToggle!.isOn), "the bingo board folded away");
        var window = new Rect(0, 0, width, height);
        var winners = rig.Screen("WinnersDisplay");
        var crown = rig.Screen("Crown");
        var notice = rig.Screen(shownNotice);
        var countdown = rig.Screen("LobbyCountdown");
        foreach (var (piece, what) in new[] { (winners, "winners"), (crown, "crown"), (notice, "notice"), (countdown, "countdown") })
        {
            // A piece flush with the window's right or lower edge has its max on the border, which
            // Contains may count as outside. Taking 0.01 off turns 540 into 539.99, so such a
            // piece passes.
            Assert.True(window.Contains(piece.min) && window.Contains(piece.max - new System.Numerics.Vector2(0.01f)), $"{what} {piece} in the window");
            Apart(piece, rig.Screen("BoardToggle"), what + " and the bingo board's tab");
            Apart(piece, rig.Screen("BingoBoard"), what + " and the bingo board");
            if (rig.chatShown) Apart(piece, rig.Screen("ChatPanel"), what + " and the chat");
            if (width > height) Apart(piece, rig.Screen(TvAreaParts.ObjectName), what + " and the TV");
        }
        Assert.True(rig.Object(TvAreaParts.ObjectName).activeInHierarchy);
        // Upright the chat stays on through the tournament's end; in landscape it shows just when
        // the row switched it on.
        Assert.True(rig.chatShown == (height > width || chatOn));
        Apart(winners, notice, "winners and notice");
        Apart(winners, countdown, "winners and countdown");
        Apart(notice, countdown, "notice and countdown");
        // In landscape the end clock tops the notices; upright it stays under the panel.
        if (width > height)
        {
            var clock = rig.Screen("EndClock");
            Assert.True(rig.Object("EndClock").activeInHierarchy && window.Contains(clock.min) && window.Contains(clock.max), $"clock {clock} shown in the window");
            foreach (var (piece, what) in new[] { (winners, "winners"), (notice, "notice"), (countdown, "countdown") }) Apart(clock, piece, "clock and " + what);
            if (rig.chatShown) Apart(clock, rig.Screen("ChatPanel"), "clock and the chat");
        }
        // Collects name and text of the shown labels whose text is cut, so that a failure lists
        // them all at once. This is the "whole" in the test's name, and it matters most at 200
        // percent.
        var cut = rig.app.Do(() => new[] { "WinnersDisplay", shownNotice, "LobbyCountdown", "EndClock" }
            .SelectMany(n => rig.Object(n).GetComponentsInChildren<Label>()).Where(l => l.isActiveAndEnabled && l.textCut).Select(l => l.name + " " + l.text).ToList());
        Assert.Empty(cut);
    }
}
