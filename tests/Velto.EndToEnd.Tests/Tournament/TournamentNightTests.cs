using System.Globalization;
using System.Numerics;
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Games.Northwoods;
using Velto.App.Leaderboard;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.App.Start;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.House.Promo;
using VeltoTV;
using TournamentItem = Velto.App.Lobby.Tournament;

namespace Velto.EndToEnd.Tests.Tournament;

/// <summary>
/// A night at the venue as two newcomers live it, on the real house: log in with a demo account,
/// find the fishing tournament in the lobby, register through the new-session warning and the
/// user agreement, join once it plays, play every round with its free plays, see the winners and
/// come back to the lobby with the points carried. Each step checks what the player sees.
/// </summary>
public class TournamentNightTests
{
    private const int Plays = 2;
    private const string Dave = "DemoDave";
    /// <summary>The league client keeps ten characters of a screen name (NightOwl1234).</summary>
    private const string Owl = "NightOwl12";

    [Fact]
    public async Task Two_newcomers_play_a_fishing_tournament_from_login_back_to_the_lobby()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("realtime", "chatBots", "0");
            // One lane: the fishing tournament enrols for 45 s, then plays for 3 minutes, two
            // plays each; every spin wins free plays.
            o.Set("tournament", "concurrent", "1");
            o.Set("tournament", "enroll_minutes", "0.75");
            o.Set("tournament", "play_minutes", "3");
            o.Set("tournament", "number_games", Plays.ToString(CultureInfo.InvariantCulture));
            o.Set("tournament", "free_games_odds", "1");
            o.Set("tournament", "round_ms", "200");
            o.Set("tournament", "bots", "3");
            o.Set("tournament", "timer", "false");
        }, DateTimeOffset.UtcNow);
        var dave = v.app;
        var owl = v.AddApp();
        // Frames of a twentieth of a second in the lobby (the tournament starts 45 s after the
        // house opens), a tenth while the game moves, half a second while only time passes.
        const double lobby = 0.05, moving = 0.1, waiting = 0.5;
        v.step = lobby;

        // Login → lobby.
        await v.LogInAsync(dave, "demo1@velto.tv");
        await v.LogInAsync(owl, "demo3@velto.tv");
        var daveLobby = Find<VeltoPromoLobbyController>(dave);
        dave.Do(() =>
        {
            Assert.Equal(Dave, daveLobby.usernameText!.text);
            // A newcomer is in no session yet: the card shows no session points.
            Assert.False(daveLobby.sessionPointsObject!.activeSelf);
        });

        // The scheduled list offers the fishing tournament; both register.
        var item = await TheFishingTournament(v, dave);
        Assert.Equal(TournamentItem.RegisterText, dave.Do(() => item.tTime!.text));
        await Register(v, dave, item);
        var owlItem = await TheFishingTournament(v, owl);
        await Register(v, owl, owlItem);
        await v.RunUntil(() => dave.Do(() => item.tournamentUpdate!.tournament_info!.leaders!.Any(l => l.user_id == Owl)
                                             && item.detailText!.text == Detail(item.tournamentUpdate.tournament_info.num_players)), 15, "both players counted in the list");
        var id = dave.Do(() => item.id);

        // Join once it plays.
        v.step = waiting;
        await v.RunUntil(() => dave.Do(() => item.tTime!.text == TournamentItem.PlayText) && owl.Do(() => owlItem.tTime!.text == TournamentItem.PlayText), 60, "Tap to play!");
        Assert.Equal(Palette.Success, dave.Do(() => item.tTime!.color));
        await Join(v, dave, item);
        await Join(v, owl, owlItem);
        var game = Find<NorthwoodsCatchGameController>(dave);
        await v.RunUntil(() => dave.Do(() => game.playButton!.interactable), 30, "play usable");
        dave.Do(() =>
        {
            Assert.Equal(Dave, game.usernameText!.text);
            Assert.Equal(Plays.ToString(CultureInfo.InvariantCulture), game.playsRemainingText!.text);
            Assert.Equal("0", game.pointsText!.text);
            // Inside a session the session points show; the fishing game has no multiplier badge.
            Assert.True(game.currentTournamentPoints!.transform.parent!.gameObject.activeInHierarchy);
            Assert.Equal("0", game.currentTournamentPoints.text);
            Assert.False(game.multiplierOutline!.activeSelf);
        });
        // Every step of registering and joining reached the venue's event log (requests sent in one frame may arrive in either order).
        Assert.Equal(
            new[] { "Tournament registration version check pass -", "New session accepted - ", "New session registered - ", "User agreement accepted - ",
                    "Registering for tournament - ", "Tournament registration success - ", "Join-Tournament version check pass - " }.Select(e => e + id).Order(),
            EventLogStore.For(v.house.Context).ForUser("demo1@velto.tv").Select(e => e.Event).Where(e => e.EndsWith(id.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)).Order());

        // Every play of the tournament.
        v.step = moving;
        for (var play = 1; play <= Plays; play++)
        {
            await Play(v, dave, game, play);
            if (play == 1) await SeesOnTheLeaderboard(v, owl, Dave, dave.Do(() => game.points));
        }
        v.Close(owl);

        // All plays used: the notice, play and the menu out of use, the winners panel.
        var leaderboard = game.leaderBoardController!;
        var final = dave.Do(() => (game.points / 4).ToString(CultureInfo.InvariantCulture));
        await v.RunUntil(() => dave.Do(() => leaderboard.winnersDisplay!.activeSelf && leaderboard.displayedWinners.Any(r => r.nameText!.text == Dave && r.pointsText!.text == final)), 15, "the winners panel with the final points");
        dave.Do(() =>
        {
            Assert.True(game.gameplayCompletePopup!.activeSelf);
            Assert.False(game.tournamentCompletePopup!.activeSelf);
            Assert.False(game.playButton!.interactable);
            Assert.False(game.MenuButton!.interactable);
            Assert.False(leaderboard.sidebarLeft!.activeSelf || leaderboard.sidebarRight!.activeSelf);
            // The rows in the server's order, places as it gave them, a quarter of its points.
            var leaders = leaderboard.leadersData!;
            var shown = leaderboard.displayedWinners.Where(r => r.gameObject.activeSelf).ToList();
            Assert.Equal(leaders.Length, shown.Count);
            Assert.Equal(leaders.Select(l => (l.place.ToString(CultureInfo.InvariantCulture), l.user_id, (l.points / 4).ToString(CultureInfo.InvariantCulture))),
                         shown.Select(r => (r.positionText!.text, r.nameText!.text, r.pointsText!.text)));
            Assert.Contains(Owl, shown.Select(r => r.nameText!.text));
            Assert.Same(leaderboard.playerWinnerLabel, shown.Single(r => r.nameText!.text == Dave).label!.sprite);
        });

        // The tournament ends: a minute's countdown, then the lobby with the points carried.
        v.step = waiting;
        var countdown = new List<string>();
        await v.RunUntil(() => dave.Do(() =>
        {
            if (SceneManager.activeSceneName != NorthwoodsCatchScene.Name) return true;
            if (game.lobbyCountdown!.activeSelf && (countdown.Count == 0 || countdown[^1] != game.lobbyCountdownText!.text)) countdown.Add(game.lobbyCountdownText!.text);
            return false;
        }), 240, "back in the lobby");
        Assert.Equal(Enumerable.Range(0, 61).Reverse().Select(s => "00:" + s.ToString(CultureInfo.InvariantCulture)), countdown);
        Assert.Equal(Scenes.Lobby, dave.Do(() => SceneManager.activeSceneName));
        var points = dave.Do(() => game.tournamentComms!.points);
        Assert.True(points > 0);
        var back = Find<VeltoPromoLobbyController>(dave);
        await v.RunUntil(() => dave.Do(() => back.sessionPointsText!.text == points.ToString(CultureInfo.InvariantCulture)), 5, "the session points on the card");
        dave.Do(() =>
        {
            Assert.Equal(points, back.sessionManager!.sessionData.currentPoints);
            Assert.True(back.sessionPointsObject!.activeSelf);
            Assert.Equal(Dave, back.usernameText!.text);
        });
    }

    private static T Find<T>(HeadlessHost app) where T : Component => app.Do(() => app.host.FindObjectOfType<T>()!);

    private static string Detail(int players) => "Northwoods Catch  ·  " + (players == 1 ? "1 player" : players + " players");

    private static async Task<TournamentItem> TheFishingTournament(LiveVenue v, HeadlessHost app)
    {
        var list = Find<VeltoPromoTournamentListController>(app);
        await v.RunUntil(() => app.Do(() => list.tournamentsList.Count > 0), what: "a tournament in the list");
        return app.Do(() =>
        {
            // Only games the app can play are offered.
            Assert.All(list.tournamentsList, t => Assert.True(app.host.scenes.IsRegistered(t.game!.sceneName), t.game.sceneName));
            var t = list.tournamentsList.Single(t => t.tournamentStatus == "ENROLLING" && t.game!.sceneName == NorthwoodsCatchScene.Name);
            Assert.Equal("Northwoods Catch", t.game!.gameName);
            Assert.Equal(t.tournamentUpdate!.tournament_info!.name, t.nameText!.text);
            Assert.Equal(Detail(t.tournamentUpdate.tournament_info.num_players), t.detailText!.text);
            Assert.NotNull(t.icon!.sprite);
            return t;
        });
    }

    /// <summary>A tap on the item, the new-session warning continued, the agreement accepted: the item counts down to the start.</summary>
    private static async Task Register(LiveVenue v, HeadlessHost app, TournamentItem item)
    {
        var lobby = Find<VeltoPromoLobbyController>(app);
        app.Do(() => item.eventClickButton!.onClick.Invoke());
        await v.RunUntil(() => app.Do(() => lobby.newSessionWarning!.activeInHierarchy), 10, "the new-session warning");
        Assert.Equal(lobby.username, app.Do(() => lobby.sessionUsernameText!.text));
        app.Do(() => lobby.warningContinueButton!.onClick.Invoke());

        var agreement = lobby.userAgreement!;
        await v.RunUntil(() => app.Do(() => agreement.window.activeInHierarchy), 10, "the user agreement");
        app.Do(() =>
        {
            Assert.False(lobby.newSessionWarning!.activeSelf);
            Assert.NotEmpty(agreement.agreementText.text);
            Assert.NotEqual(UserAgreement.ErrorText, agreement.agreementText.text);
            agreement.acceptButton.onClick.Invoke();
        });

        await v.RunUntil(() => app.Do(() => item.registered && !item.registering), 10, "registered");
        app.Do(() =>
        {
            Assert.False(agreement.window.activeSelf);
            Assert.True(item.TimerIsRunning());
            // The countdown to the start, under a minute away, in the warning colour.
            Assert.Matches(@"^00:00:[0-5]\d$", item.tTime!.text);
            Assert.Equal(Palette.Warning, item.tTime.color);
            Assert.True(lobby.sessionPointsObject!.activeSelf);
            Assert.Equal("0", lobby.sessionPointsText!.text);
            Assert.Equal(item.id.ToString(CultureInfo.InvariantCulture), lobby.sessionManager!.sessionData.tournamentID);
        });
    }

    private static async Task Join(LiveVenue v, HeadlessHost app, TournamentItem item)
    {
        app.Do(() => item.eventClickButton!.onClick.Invoke());
        await v.RunUntil(() => app.Do(() => SceneManager.activeSceneName == NorthwoodsCatchScene.Name), 10, "the game scene");
    }

    /// <summary>What the player saw of one play, frame by frame.</summary>
    private sealed class Seen
    {
        public readonly List<string> notices = new();
        public readonly List<string> freePlaysLeft = new();
        public readonly HashSet<int> lines = new();
        public readonly List<string> points = new();
        /// <summary>The board as the notice of free plays came up: the spin's symbols on their places.</summary>
        public string[,]? board;

        public void Look(NorthwoodsCatchGameController game)
        {
            var free = game.freeplayController!;
            if (free.freeplayPopup!.activeInHierarchy)
            {
                var message = free.freeplayPopupMessageText!.gameObject.activeInHierarchy ? " " + free.freeplayPopupMessageText.text : "";
                Add(notices, free.freeplayPopupText!.text + message);
                board ??= Board(game.symbolController!);
            }
            if (free.freeplayGraphics!.activeSelf) Add(freePlaysLeft, free.freeplayCountText!.text);
            var paylines = game.paylineController!;
            for (var i = 0; i < paylines.paylines.Count; i++)
                if (paylines.paylines[i].activeInHierarchy) lines.Add(i);
            Add(points, game.pointsText!.text);
        }

        private static void Add(List<string> seen, string text)
        {
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
        }

        /// <summary>The names of the symbols on the board; one not (yet) on its place shows as "?".</summary>
        private static string[,] Board(NorthwoodsCatchSymbolController symbols)
        {
            var table = symbols.displayedSymbolsTable;
            var names = new string[table.GetLength(0), table.GetLength(1)];
            for (var row = 0; row < names.GetLength(0); row++)
                for (var col = 0; col < names.GetLength(1); col++)
                {
                    var s = table[row, col];
                    var landed = s?.boardPosition is { } place && Vector3.Distance(s.transform.position, place.position) < 0.01f;
                    names[row, col] = s is null ? "" : landed ? s.symbolName : "?";
                }
            return names;
        }
    }

    /// <summary>One play: the press, the draw on the bingo board, the spin on the reels, its free plays, the points rolling up.</summary>
    private static async Task Play(LiveVenue v, HeadlessHost app, NorthwoodsCatchGameController game, int play)
    {
        var last = play == Plays;
        var before = v.Replies(app, "/round_status/").Count;
        var pointsBefore = app.Do(() => game.points);
        var seen = new Seen();
        app.Do(() =>
        {
            game.playButton!.onClick.Invoke();
            Assert.False(game.playButton.interactable);
        });

        RoundStatusResponseData? round = null;
        await v.RunUntil(() => (round = Drawn(v, app, before)) is not null, 30, $"play {play} drawn");
        var result = round!.bingo!.round_result!;
        var card = result.cards![0];
        var spin = card.result!.slot!.spin!;
        var freeGames = spin.freeGames!;
        Assert.NotEmpty(freeGames);

        await v.RunUntil(() => app.Do(() =>
        {
            seen.Look(game);
            return (last ? game.gameplayCompletePopup!.activeSelf : game.playButton!.interactable) && game.currPoints >= game.points;
        }), 240, $"play {play} shown");

        app.Do(() =>
        {
            var board = game.bingoBoard!;
            Assert.Equal("CARD: " + card.card_id[..8].ToUpperInvariant(), board.cardIdText!.text);
            Assert.Equal("ROUND: " + result.round_id[..8].ToUpperInvariant(), board.roundIdText!.text);
            Assert.Equal((Plays - play).ToString(CultureInfo.InvariantCulture), game.playsRemainingText!.text);
            Assert.Equal(round.current_tournament_points, game.points);
            Assert.Equal(game.points.ToString(CultureInfo.InvariantCulture), game.pointsText!.text);
            Assert.Equal(game.points.ToString(CultureInfo.InvariantCulture), game.currentTournamentPoints!.text);
            Assert.True(game.gameplayGraphics!.activeSelf);
            Assert.False(game.freeplayGraphics!.activeSelf);
        });
        // The spin landed on the board as the server drew it.
        Assert.Equal(spin.reelsPositions, seen.board);
        // The notice of the free plays won, each played down to none, then the notice of their points.
        var freePoints = freeGames.Sum(g => g.matches?.Sum(m => m.prize) ?? 0);
        Assert.Equal(new[] { freeGames.Length + " " + FreeplayController.PlaysMessage, freePoints.ToString(CultureInfo.InvariantCulture) }, seen.notices);
        Assert.Equal(Enumerable.Range(0, freeGames.Length + 1).Reverse().Select(n => n.ToString(CultureInfo.InvariantCulture)), seen.freePlaysLeft);
        // Every line win of the spin and of its free plays was drawn, and no other line.
        var lineWins = new[] { spin }.Concat(freeGames).SelectMany(g => g.matches ?? []).Where(m => m.mode == NorthwoodsCatchGameController.LineMode).Select(m => m.lineIndex);
        Assert.Equal(lineWins.Order().Distinct(), seen.lines.Order());
        // The points rolled up from where they stood to the server's figure.
        Assert.Equal(pointsBefore.ToString(CultureInfo.InvariantCulture), seen.points[0]);
        Assert.Equal(seen.points.Select(int.Parse).Order(), seen.points.Select(int.Parse));
    }

    /// <summary>The first finished round among the app's round status replies after the first <paramref name="skip"/>.</summary>
    private static RoundStatusResponseData? Drawn(LiveVenue v, HeadlessHost app, int skip)
    {
        foreach (var (_, text) in v.Replies(app, "/round_status/").Skip(skip))
            if (JsonRecords.TryReadFull<RoundStatusResponse>(text, out var reply, out _) && reply.answer is [{ bingo.round_result.cards: [_, ..] } answer, ..])
                return answer;
        return null;
    }

    /// <summary>The other player's side bars show <paramref name="player"/> with a quarter of <paramref name="points"/> and the avatar.</summary>
    private static async Task SeesOnTheLeaderboard(LiveVenue v, HeadlessHost app, string player, int points)
    {
        var leaderboard = Find<LeaderboardController>(app);
        var shown = (points / 4).ToString(CultureInfo.InvariantCulture);
        Leader? row = null;
        await v.RunUntil(() => app.Do(() =>
        {
            row = leaderboard.displayedLeaders.FirstOrDefault(r => r.gameObject.activeInHierarchy && r.nameText!.text == player && r.pointsText!.text == shown);
            return row?.avatarRawImage is { enabled: true };
        }), 15, $"{player} with {shown} on the leaderboard");
        app.Do(() =>
        {
            Assert.True(leaderboard.sidebarLeft!.activeSelf && leaderboard.sidebarRight!.activeSelf);
            Assert.NotSame(leaderboard.playerLabel, row!.label!.sprite);
            var entry = leaderboard.tournamentComms!.leaders!.Single(l => l.user_id == player);
            Assert.Equal(entry.place + ".", row.positionText!.text);
        });
    }
}
