/*
 * Runs two apps in one journey tournament and checks that they uncover a single puzzle board
 * between them. Both players enter while the tournament enrols, the house clock then moves past
 * the start, and each app loads the voyage scene. Amy rolls alone first to prove that her piece
 * reaches Bob's board, then both roll until each screen has played the clearing. The last part
 * checks what the cleared board gives: full points, the multiplier badge and the text for leftover
 * plays.
 */
using Velto.App.Games.PrizeVoyage;
using Velto.App.Scenes;
using Velto.App.Tournament;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.House.Puzzle;

namespace Velto.EndToEnd.Tests.Tournament;

public class PrizeVoyagePuzzleTests
{
    /// <summary>
    /// The venue's own app is Amy's and a second one is added for Bob; the steps depend on order,
    /// since Bob must not roll before Amy's piece has been seen on his board.
    /// </summary>
    [Fact]
    public async Task Two_players_of_one_journey_tournament_share_its_puzzle_board_until_it_clears_and_both_then_get_full_points()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "featured_game", PuzzleBoards.JourneyGame);
            // No bots play, and the house adds no puzzle pieces for them, so a piece on Bob's
            // screen before he rolls can only come from Amy.
            o.Set("tournament", "bots", "0");
            o.Set("tournament", "reserved_players", "false");
            o.Set("tournament", "seed", "5");
            o.Set("tournament", "number_games", "6");
            o.Set("tournament", "round_ms", "200");
            o.Set("tournament", "free_games_odds", "0");
            // Every spin is a bonus chance, and the players alone uncover the board.
            o.Set("tournament", "bonus_odds", "1");
            o.Set("promo", "puzzle_bot_pieces", "0");
        });
        var amyApp = v.app;
        var bobApp = v.AddApp();
        var amy = await Enter(v, amyApp, "amy");
        var bob = await Enter(v, bobApp, "bob");
        // Each player picks the first enrolling journey tournament separately, so this makes sure
        // they picked the same one before the shared board is tested.
        Assert.Equal(amy.tournament, bob.tournament);
        // Moved only after both have entered, because Enter looks for a tournament that is still
        // enrolling.
        v.houseClock.Advance(TimeSpan.FromMinutes(3));
        amyApp.Load(PrizeVoyageScene.Name);
        bobApp.Load(PrizeVoyageScene.Name);
        // Each frame advances a tenth of a second, which shortens the long run of plays until the
        // board clears.
        v.step = 0.1;
        PrizeVoyageGameController amyGame = null!, bobGame = null!;
        amyApp.Do(() => amyGame = amyApp.host.FindObjectOfType<PrizeVoyageGameController>()!);
        bobApp.Do(() => bobGame = bobApp.host.FindObjectOfType<PrizeVoyageGameController>()!);
        await v.RunUntil(() => amyGame.numberOfGames > 0 && amyGame.playButton!.interactable && bobApp.Do(() => bobGame.numberOfGames > 0 && bobGame.playButton!.interactable), 60, "play on both screens");

        // Sorted by name, so two boards can be compared as sequences whatever order their pieces
        // are held in.
        string[] Found(HeadlessHost app, PrizeVoyageGameController game) =>
            app.Do(() => game.puzzleController!.pieces.Where(p => p.IsRevealed()).Select(p => p.pieceName).OrderBy(n => n).ToArray());
        // Does nothing while the button is off or once the clearing has played, so it can be
        // called at every check of a wait without pressing twice in one round.
        void PlayWhenReady(HeadlessHost app, PrizeVoyageGameController game) => app.Do(() =>
        {
            if (game.playButton!.interactable && !game.puzzleController!.clearedPlayed) game.playButton.onClick.Invoke();
        });

        // Amy rolls first; her piece then shows on Bob's board, who has not rolled.
        PlayWhenReady(amyApp, amyGame);
        // Waiting for the button as well as the piece means Amy's round is over before Bob's board
        // is examined.
        await v.RunUntil(() => Found(amyApp, amyGame).Length == 1 && amyGame.playButton!.interactable, 120, "Amy's roll uncovered a piece");
        var first = Found(amyApp, amyGame).Single();
        await v.RunUntil(() => Found(bobApp, bobGame).Contains(first), 60, "Amy's piece on Bob's board");
        // Exactly one piece: Bob's board holds Amy's and nothing of his own.
        Assert.Single(Found(bobApp, bobGame));

        // Both play on until their shared board clears.
        await v.RunUntil(() =>
        {
            // The condition itself drives the play: each check presses whichever buttons are
            // ready, then asks whether both screens have played the clearing.
            PlayWhenReady(amyApp, amyGame);
            PlayWhenReady(bobApp, bobGame);
            return amyGame.puzzleController!.clearedPlayed && bobApp.Do(() => bobGame.puzzleController!.clearedPlayed);
        }, 600, "the board cleared on both screens");
        // At least, not exactly: both players can have rounds under way when the board reaches the
        // clearing count, so more pieces may be uncovered.
        Assert.True(Found(amyApp, amyGame).Length >= PuzzleBoards.ClearAt);
        // Clearing can play before the last pieces have arrived or finished revealing, so the
        // boards are compared in a wait of their own.
        await v.RunUntil(() => bobApp.Do(() => Found(bobApp, bobGame).SequenceEqual(Found(amyApp, amyGame))) && !amyGame.puzzleController!.isRevealing, 120, "the same board on both screens");

        // The bonus pays: full points from the tournament client and the x4 badge on both screens.
        await v.RunUntil(() => amyGame.playButton!.interactable || amyGame.donePlaying, 60, "Amy's round over");
        await v.RunUntil(() => bobApp.Do(() => bobGame.playButton!.interactable || bobGame.donePlaying), 60, "Bob's round over");
        foreach (var (app, game) in new[] { (amyApp, amyGame), (bobApp, bobGame) })
        {
            await v.RunFor(1);
            app.Do(() =>
            {
                Assert.Equal(game.tournamentComms!.points, game.points);
                // PointsShown has to hand the points back unchanged, which is how full points show
                // up on the screen's side.
                Assert.Equal(game.tournamentComms.points, game.PointsShown(game.tournamentComms.points));
                Assert.True(game.puzzleController!.multiplier!.activeSelf);
                Assert.False(game.leaderBoardController!.showDoublePoints);
                Assert.Equal("You will be awarded a total of 400 points for any remaining plays.", game.leftoverPlaysText!.text);
            });
            Assert.Empty(app.host.log.errors);
        }
    }

    /// <summary>Registers the app's player for the journey tournament that enrols, as the lobby would, and keeps it in the session.</summary>
    private static async Task<(TournamentComms comms, string tournament)> Enter(LiveVenue v, HeadlessHost app, string user)
    {
        var (comms, session) = await HouseDevice.Connect(v, app, "e2e-" + user, user, s => s.gameMultiplier = 1);
        // First on the same list order gives both players the same tournament, as long as none
        // starts between the two calls.
        var open = app.Do(() => comms.tournamentsList!.tournament_info!.First(t => t.status == "ENROLLING" && t.game_id == PuzzleBoards.JourneyGame));
        var id = open.id_tournament.ToString();
        await HouseDevice.Register(v, app, comms, id, user, user + "@velto.test");
        app.Do(() => session.sessionData.tournamentID = id);
        return (comms, id);
    }
}
