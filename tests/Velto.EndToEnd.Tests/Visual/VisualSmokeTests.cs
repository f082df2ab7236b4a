using SkiaSharp;
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Games;
using Velto.App.Games.CoinTango;
using Velto.App.Games.Northwoods;
using Velto.App.Games.PrizeVoyage;
using Velto.App.Leaderboard;
using Velto.App.Lobby;
using Velto.App.Media;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.Desktop;
using Velto.Engine;
using Velto.House.Hosting;

namespace Velto.EndToEnd.Tests.Visual;

/// <summary>
/// The real window draws every scene: the desktop program (under Xvfb when there is no display)
/// renders the start scene for 30 frames and ends cleanly; the desktop host on a display of the
/// test's own logs a demo account in on the embedded house, registers for the fishing tournament
/// and draws the lobby with its list, then the fishing game with the bingo board open and its TV
/// area in view, in landscape and portrait, the dance battle's stage and its standings board, the
/// venue lobby with the staff's pre-flight page. Each saved frame must show more than a blank
/// background. The pull-tab game after a ticket and the bingo symbol screen are drawn both ways up too.
/// The baseball game is drawn with an at-bat's scoreboard both ways up, the round receipt and the
/// away notice over the fishing game too. The fishing game is drawn again at 200 % with reduced
/// motion both ways up: no text cut that is whole at 100 %, no layer moving.
/// The journey, dance and baseball games show the venue's TV both ways up, as the fishing and norse games do.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class VisualSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velto-visual-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    [InlineData("landscape", 1280, 720)]
    [InlineData("portrait", 540, 960)]
    public void The_start_scene_draws_a_real_frame(string layout, int width, int height)
    {
        var shot = Path.Combine(_dir, $"login-{layout}.png");
        var args = new List<string> { "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--House:AnyFreePort=true" };
        if (layout == "portrait") args.Add("--portrait");

        var run = DesktopRun.Run(args, window: true, TimeSpan.FromSeconds(120));

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.DoesNotContain("Error:", run.stdout + run.stderr);
        Assert.True(File.Exists(shot), "no screenshot written");
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        AssertDrawn(bitmap);
    }

    [XvfbFact]
    public async Task After_a_demo_login_on_the_embedded_house_the_lobby_with_its_list_and_the_fishing_game_draw_real_frames()
    {
        using var display = VirtualDisplay.Start();
        await using var house = EmbeddedHouse.Start(new HouseOptions { AnyFreePort = true }, _ => { });
        var settings = new VeltoSettings();
        using var http = new HttpClientTransport();
        using var desktop = DesktopHost.Open(settings, new SystemClock(), http, new MemoryFileStore(), new NullUrlOpener(), []);
        var host = desktop.Host;
        AppComposition.Compose(host, settings, house);
        host.scenes.LoadNow(settings.StartScene);
        var loop = new FrameLoop(host);
        var lines = new List<string>();
        host.log.logged += (level, line) => lines.Add($"{level}: {line}");
        var shots = new Dictionary<string, bool>();
        desktop.Renderer.screenshotTaken += (path, ok) => shots[path] = ok;

        void RunUntil(Func<bool> condition, string what)
        {
            // Frames are paced at 60 a second; the house answers in real time.
            for (var i = 0; i < 3600 && !Holds(condition); i++) loop.RunFrame();
            Assert.True(Holds(condition), $"{what} did not happen within 3600 frames; last lines:\n{string.Join("\n", lines.TakeLast(12))}");
        }
        // The game's TV area lies wholly in the window and draws a picture (the stream, a slide or the standby card).
        void AssertTvShown(SKBitmap shot, string layout)
        {
            var (rect, picture) = Holds(() =>
            {
                var area = host.FindObjectOfType<TvArea>()!;
                return (area.Rect().GetScreenRect(), area.display!.image!.texture is { valid: true });
            });
            Assert.True(picture, $"the TV area shows no picture in {layout}");
            Assert.True(rect.width >= 150 && rect.height >= 84, $"the TV area is only {rect.width} × {rect.height} in {layout}");
            Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= shot.Width && rect.yMax <= shot.Height, $"the TV area {rect} leaves the window in {layout}");
        }
        T Holds<T>(Func<T> read)
        {
            using var _ = host.Enter();
            return read();
        }
        SKBitmap Shot(string name)
        {
            var path = Path.Combine(_dir, name);
            desktop.Renderer.RequestScreenshot(path);
            loop.RunFrame();
            Assert.True(shots.GetValueOrDefault(path), $"no screenshot at {path}");
            return SKBitmap.Decode(path);
        }

        void Turn(int width, int height)
        {
            if (Holds(() => Screen.width == width && Screen.height == height)) return;
            Raylib_cs.Raylib.SetWindowSize(width, height);
            RunUntil(() => Screen.width == width && Screen.height == height, $"the window at {width} × {height}");
            // A few frames for the layout to settle before the picture is taken.
            for (var i = 0; i < 5; i++) loop.RunFrame();
        }

        Login? login = null;
        RunUntil(() => (login = host.FindObjectOfType<Login>()) is { initCount: > 0 }, "the login screen");
        using (host.Enter())
        {
            login!.userNameInput!.text = "demo2@velto.tv";
            login.passwordInput!.text = "bingo-night";
            login.loginButton!.onClick.Invoke();
        }
        RunUntil(() => SceneManager.activeSceneName == Scenes.Lobby && host.FindObjectOfType<VeltoPromoLobbyController>()?.avatarImages[0].texture is { valid: true }, "the lobby with the player's avatar");
        RunUntil(() => host.FindObjectOfType<VeltoPromoTournamentListController>()?.tournamentsList.Count > 0, "the scheduled tournaments in the lobby");
        // Registered, the tournament counts down to its start.
        var lobby = Holds(() => host.FindObjectOfType<VeltoPromoLobbyController>()!);
        var item = Holds(() => host.FindObjectOfType<VeltoPromoTournamentListController>()!.tournamentsList[0]);
        using (host.Enter()) item.eventClickButton!.onClick.Invoke();
        RunUntil(() => lobby.newSessionWarning!.activeInHierarchy, "the new-session warning");
        using (host.Enter()) lobby.warningContinueButton!.onClick.Invoke();
        RunUntil(() => lobby.userAgreement!.window.activeInHierarchy, "the user agreement");
        using (host.Enter()) lobby.userAgreement!.acceptButton.onClick.Invoke();
        RunUntil(() => item.TimerIsRunning(), "the countdown to the start");

        Turn(1280, 720);
        using (var landscape = Shot("lobby-landscape.png"))
        {
            Assert.Equal((1280, 720), (landscape.Width, landscape.Height));
            AssertDrawn(landscape);
        }
        Turn(540, 960);
        using (var portrait = Shot("lobby-portrait.png"))
        {
            Assert.Equal((540, 960), (portrait.Width, portrait.Height));
            AssertDrawn(portrait);
        }

        // The fishing game of that tournament, its opening symbols dropped onto the board and the bingo board open.
        using (host.Enter()) SceneManager.LoadSceneAsync(NorthwoodsCatchScene.Name);
        RunUntil(() => host.FindObjectOfType<NorthwoodsCatchGameController>()?.symbolController?.HasSymbols() == true, "the symbols on the board");
        using (host.Enter()) host.FindObjectOfType<BingoBoard>()!.boardToggle!.isOn = true;
        for (var i = 0; i < 30; i++) loop.RunFrame();
        using (var portrait = Shot("game-portrait.png"))
        {
            Assert.Equal((540, 960), (portrait.Width, portrait.Height));
            AssertDrawn(portrait);
            AssertTvShown(portrait, "portrait");
        }
        Turn(1280, 720);
        using (var landscape = Shot("game-landscape.png"))
        {
            Assert.Equal((1280, 720), (landscape.Width, landscape.Height));
            AssertDrawn(landscape);
            AssertTvShown(landscape, "landscape");
        }

        // At 200 % with reduced motion the fishing game holds in both orientations: no text is cut
        // or runs into another that is whole and apart at 100 % a moment before (a text that
        // changed in between is not compared), and nothing in the lake moves.
        void Display(int percent, bool still)
        {
            using (host.Enter())
            {
                DisplayPreferences.SetScalePercent(host, percent);
                DisplayPreferences.SetReducedMotion(host, still);
            }
            for (var i = 0; i < 5; i++) loop.RunFrame();
        }
        foreach (var (layout, width, height) in new[] { ("portrait", 540, 960), ("landscape", 1280, 720) })
        {
            Turn(width, height);
            var seen = Holds(ShownLabels);
            var whole = Holds(CutLabels);
            var apart = Holds(() => OverlappingTexts(seen));
            Display(200, still: true);
            var before = Holds(LakeAt);
            using (var shot = Shot($"game-200-still-{layout}.png")) AssertDrawn(shot);
            var cut = Holds(CutLabels);
            cut.ExceptWith(whole);
            cut.IntersectWith(seen);
            Assert.True(cut.Count == 0, $"cut at 200 % in {layout}: {string.Join("; ", cut)}");
            var overlapping = Holds(() => OverlappingTexts(seen));
            overlapping.ExceptWith(apart);
            Assert.True(overlapping.Count == 0, $"texts run into each other at 200 % in {layout}: {string.Join("; ", overlapping)}");
            for (var i = 0; i < 30; i++) loop.RunFrame();
            Assert.Equal(before, Holds(LakeAt));
            Display(100, still: false);
        }

        // The round receipt over the fishing game, of the house round the app ships, both ways up and wholly in the window.
        var receipts = Holds(() => host.FindObjectOfType<NorthwoodsCatchGameController>()!.receipts!);
        using (host.Enter())
        {
            Assert.True(JsonRecords.TryReadFull<VeltoTV.RoundStatusResponse>(System.Text.Encoding.UTF8.GetString(StoredRound.Shipped()), out var stored, out var error), error);
            receipts.Add(RoundReceipt.From(stored.answer![0], receipts.gameName, 890, "a1b2c3d4e5f6", out _)!);
            receipts.Open();
        }
        foreach (var (layout, width, height) in new[] { ("landscape", 1280, 720), ("portrait", 540, 960) })
        {
            Turn(width, height);
            using var shot = Shot($"receipt-{layout}.png");
            AssertDrawn(shot);
            var rect = Holds(() => receipts.Rect().GetScreenRect());
            Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= shot.Width && rect.yMax <= shot.Height, $"the receipt {rect} leaves the window in {layout}");
        }
        using (host.Enter()) receipts.Close();

        // The away notice of a round that ended while the app was away, the bingo board closed, both ways up and wholly in the window.
        var game = Holds(() => host.FindObjectOfType<NorthwoodsCatchGameController>()!);
        using (host.Enter())
        {
            game.bingoBoard!.boardToggle!.isOn = false;
            // The figures behind it agree with the notice.
            game.points = 3420;
            game.currPoints = 3420;
            game.calculatedCurrentPoints = game.standingPointsAtStart + 3420;
            game.totalWin!.text = "1250";
            game.awayText!.text = ThemedGameController.AwayText(1250, 3420);
            game.awayNotice!.SetActive(true);
        }
        foreach (var (layout, width, height) in new[] { ("landscape", 1280, 720), ("portrait", 540, 960) })
        {
            Turn(width, height);
            using var shot = Shot($"away-{layout}.png");
            AssertDrawn(shot);
            var rect = Holds(() => game.awayNotice!.Rect().GetScreenRect());
            Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= shot.Width && rect.yMax <= shot.Height, $"the away notice {rect} leaves the window in {layout}");
        }
        using (host.Enter()) game.awayNotice!.SetActive(false);
        Turn(1280, 720);

        // The dance battle of the same night: its stage with the player's dancer, then the standings board open over it.
        using (host.Enter()) SceneManager.LoadSceneAsync(CoinTangoScene.Name);
        RunUntil(() => host.FindObjectOfType<CoinTangoGameController>()?.danceController?.me?.GetComponent<SkeletonAnimation>() is { skeletonData: not null }, "the dancer on stage");
        for (var i = 0; i < 30; i++) loop.RunFrame();
        using (var dance = Shot("dance-landscape.png"))
        {
            AssertDrawn(dance);
            AssertTvShown(dance, "the dance battle in landscape");
        }
        Turn(540, 960);
        using (host.Enter()) host.FindObjectOfType<StandingsDisplayController>()!.ShowOverall();
        for (var i = 0; i < 5; i++) loop.RunFrame();
        using (var standings = Shot("standings-portrait.png"))
        {
            AssertDrawn(standings);
            AssertTvShown(standings, "the dance battle in portrait");
        }
        Turn(1280, 720);

        // The journey game of the same venue: its opening symbols on the board beside the trail and the shared puzzle board.
        using (host.Enter()) SceneManager.LoadSceneAsync(PrizeVoyageScene.Name);
        RunUntil(() => host.FindObjectOfType<PrizeVoyageGameController>()?.symbolController?.HasSymbols() == true, "the journey's symbols on the board");
        for (var i = 0; i < 30; i++) loop.RunFrame();
        using (var journey = Shot("journey-landscape.png"))
        {
            Assert.Equal((1280, 720), (journey.Width, journey.Height));
            AssertDrawn(journey);
            AssertTvShown(journey, "the journey game in landscape");
        }
        Turn(540, 960);
        using (var journey = Shot("journey-portrait.png"))
        {
            AssertDrawn(journey);
            AssertTvShown(journey, "the journey game in portrait");
        }
        Turn(1280, 720);

        // The baseball game: an at-bat over the roof with the scoreboard up, in both orientations.
        using (host.Enter()) SceneManager.LoadSceneAsync(SwingstarScene.Name);
        RunUntil(() => host.FindObjectOfType<Velto.App.Games.Swingstar.Playball>()?.playerModel is not null, "the baseball field with the player's batter");
        using (host.Enter()) host.FindObjectOfType<Velto.App.Games.Swingstar.Playball>()!.OnRoundDetailsReceived(9000, 0);
        RunUntil(() => host.FindObjectOfType<Velto.App.Games.Swingstar.Playball>()!.resultsPopup!.activeSelf, "the result scoreboard");
        using (var landscape = Shot("baseball-landscape.png"))
        {
            AssertDrawn(landscape);
            AssertTvShown(landscape, "the baseball game in landscape");
        }
        Turn(540, 960);
        using (var portrait = Shot("baseball-portrait.png"))
        {
            AssertDrawn(portrait);
            AssertTvShown(portrait, "the baseball game in portrait");
        }
        Turn(1280, 720);

        // The norse game: its symbols revealed on the shield spots.
        using (host.Enter()) SceneManager.LoadSceneAsync(LongshipLootScene.Name);
        RunUntil(() => host.FindObjectOfType<NorthwoodsCatchGameController>() is { LongshipLoot: true, symbolController: { } grid } && grid.HasSymbols(), "the norse symbols on the board");
        for (var i = 0; i < 90; i++) loop.RunFrame();
        using (var landscape = Shot("longship-landscape.png"))
        {
            AssertDrawn(landscape);
            AssertTvShown(landscape, "the norse game in landscape");
        }
        Turn(540, 960);
        using (var portrait = Shot("longship-portrait.png"))
        {
            AssertDrawn(portrait);
            AssertTvShown(portrait, "the norse game in portrait");
        }
        Turn(1280, 720);

        // The two sports screens of the lobby's logos: the squares board and the open matchups.
        using (host.Enter()) SceneManager.LoadSceneAsync(SportsSquaresScene.Name);
        RunUntil(() => host.FindObjectOfType<Velto.App.Sports.GridBlitzComms>()?.gameAvailable == true, "the squares game");
        using (var squares = Shot("squares-landscape.png")) AssertDrawn(squares);
        using (host.Enter()) SceneManager.LoadSceneAsync(KickoffPicksScene.Name);
        RunUntil(() => host.FindObjectOfType<KickoffPicks.Controller>()?.rows.Count > 0, "the open matchups");
        using (var picks = Shot("picks-landscape.png")) AssertDrawn(picks);

        // The venue lobby of a kiosk, its attract display with the new-player popup, then the staff settings' pre-flight page.
        using (host.Enter()) SceneManager.LoadSceneAsync(VenueLobbyScene.Name);
        RunUntil(() => host.FindObjectOfType<LobbyController>()?.newPlayerPopup?.activeSelf == true, "the venue lobby's new-player popup");
        using (var venue = Shot("venue-lobby-landscape.png")) AssertDrawn(venue);
        Turn(540, 960);
        using (var venue = Shot("venue-lobby-portrait.png")) AssertDrawn(venue);
        var staff = Holds(() => host.FindObjectOfType<SettingsController>()!);
        using (host.Enter())
        {
            staff.Open();
            staff.pinInputField!.text = settings.Venue.OperatorPin;
            staff.SubmitPin();
            staff.OpenPreflight();
        }
        RunUntil(() => staff.preflight!.done, "the pre-flight checks");
        using (var preflight = Shot("preflight-portrait.png")) AssertDrawn(preflight);
        Turn(1280, 720);
        using (var preflight = Shot("preflight-landscape.png")) AssertDrawn(preflight);

        // The pull-tab game after a cash-in and a ticket, and the bingo symbol screen with its opening grid, both ways up.
        using (host.Enter()) SceneManager.LoadSceneAsync(Velto.App.Scenes.NeonStripScene.Name);
        RunUntil(() => host.FindObjectOfType<Velto.App.Pulltab.NeonStripGameController>()?.form.Length > 0, "the pull-tab game's information");
        var pulltab = Holds(() => host.FindObjectOfType<Velto.App.Pulltab.NeonStripGameController>()!);
        using (host.Enter()) pulltab.HandleCashInPressed();
        RunUntil(() => pulltab.comms!.balance == 50000, "the cash-in");
        using (host.Enter()) pulltab.HandlePlayPressed();
        RunUntil(() => pulltab.ticketsOut == 0 && pulltab.neonStripSymbolController!.ShownNames().Count == 4, "a ticket");
        for (var i = 0; i < 40; i++) loop.RunFrame();
        using (var ticket = Shot("pulltab-landscape.png")) AssertDrawn(ticket);
        Turn(540, 960);
        using (var ticket = Shot("pulltab-portrait.png")) AssertDrawn(ticket);
        using (host.Enter()) SceneManager.LoadSceneAsync(Velto.App.Scenes.GlimboBingoScene.Name);
        RunUntil(() => host.FindObjectOfType<Velto.App.Games.Glimbo.GlimboBingoSymbolController>()?.ShownNames().Count == 9, "the bingo symbol grid");
        using (var grid = Shot("glimbo-portrait.png")) AssertDrawn(grid);
        Turn(1280, 720);
        using (var grid = Shot("glimbo-landscape.png")) AssertDrawn(grid);
        loop.End();
        Assert.Empty(host.log.errors);
    }

    /// <summary>More than a blank frame: many colours, much unlike the background, and light text.</summary>
    /// <summary>The labels drawn in the last frame whose text did not fit their rectangle.</summary>
    /// <summary>The labels shown, each by its place and text.</summary>
    private static HashSet<string> ShownLabels() =>
        EngineHost.current.FindObjectsOfType<Label>().Where(l => l.isActiveAndEnabled).Select(Key).ToHashSet(StringComparer.Ordinal);

    private static HashSet<string> CutLabels()
    {
        var cut = new HashSet<string>(StringComparer.Ordinal);
        foreach (var label in EngineHost.current.FindObjectsOfType<Label>())
        {
            if (label.isActiveAndEnabled && label.textCut) cut.Add(Key(label));
        }
        return cut;
    }

    /// <summary>
    /// Pairs of texts drawn in the last frame that cover each other by more than a few pixels, among
    /// the labels <paramref name="among"/> names (a text that arrived since is another label).
    /// </summary>
    private static HashSet<string> OverlappingTexts(HashSet<string> among)
    {
        var drawn = EngineHost.current.FindObjectsOfType<Label>()
            .Where(l => l.isActiveAndEnabled && l.textRect.width > 0 && l.textRect.height > 0)
            .Select(l => (path: Key(l), rect: l.textRect))
            .Where(l => among.Contains(l.path)).ToArray();
        var pairs = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < drawn.Length; i++)
            for (var j = i + 1; j < drawn.Length; j++)
            {
                var (a, b) = (drawn[i].rect, drawn[j].rect);
                var w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin);
                var h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
                if (w > 3 && h > 3) pairs.Add(string.CompareOrdinal(drawn[i].path, drawn[j].path) < 0 ? $"{drawn[i].path} × {drawn[j].path}" : $"{drawn[j].path} × {drawn[i].path}");
            }
        return pairs;
    }

    /// <summary>A label by its place in the scene and its text: one whose text changed in between (a name that arrived) is another label.</summary>
    private static string Key(Label label)
    {
        var path = label.name;
        for (var p = label.transform.parent; p is not null; p = p.parent) path = p.name + "/" + path;
        return $"{path} '{label.text}'";
    }

    /// <summary>The camera and the lake's layers, where they stand.</summary>
    private static string LakeAt() => string.Join(" ", new[] { "Main Camera", NorthwoodsArt.Hills, NorthwoodsArt.Forest, NorthwoodsArt.Lake, NorthwoodsArt.Dock }
        .Select(n => GameObject.Find(n)?.transform.position.ToString() ?? "-"));

    private static void AssertDrawn(SKBitmap bitmap)
    {
        var background = bitmap.GetPixel(2, 2);
        var colours = new HashSet<SKColor>();
        var differing = 0;
        var bright = 0;
        for (var y = 0; y < bitmap.Height; y += 2)
            for (var x = 0; x < bitmap.Width; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                colours.Add(c);
                if (Distance(c, background) > 24) differing++;
                if (c.Red > 200 && c.Green > 200 && c.Blue > 200) bright++;
            }
        var samples = (bitmap.Width / 2) * (bitmap.Height / 2);
        Assert.True(colours.Count > 64, $"only {colours.Count} colours: a blank frame");
        Assert.True(differing > samples / 20, $"only {differing} of {samples} samples differ from the background");
        // Light text (title, status line) is on the screen.
        Assert.True(bright > 200, $"only {bright} bright samples: no readable text");
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
