/*
 * Plays the Longship scene from session file to finished round, with the spins taken from a stored
 * round file. Rig.Play writes the reply and presses play; the game then reveals the grid, lights
 * its wins and, when the spin awards them, runs the free plays. The tests follow this through
 * animator states, labels and log lines, waiting with RunUntil because the steps take different
 * times. During free plays the show stops at each word win until a letter is picked, so a test has
 * to make that pick before it can go on.
 */
using System.Text;
using Velto.App.Core;
using Velto.App.Games;
using Velto.App.Games.Longship;
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.App.Tests.Games.Northwoods;
using Velto.Engine;
using VeltoTV;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Games.Longship;

/// <summary>The norse scene as the app builds it, playing stored rounds instead of asking a server.</summary>
public class LongshipLootTests
{
    /// <summary>
    /// Three rows of five symbols, with a bar between rows.
    /// </summary>
    private const string NorseGrid = "coin axe horn helm ship|axe horn helm ship coin|horn helm ship coin axe";
    /// <summary>
    /// The three fs symbols lie at (0,0), (1,1) and (2,2), the places named by FsWin. Its line
    /// index of -1 marks a win that belongs to no line.
    /// </summary>
    private const string FsGrid = "fs axe horn helm ship|axe fs helm ship coin|horn helm fs coin axe";
    private static readonly string FsWin = Spins.Match(30, -1, "any", (0, 0), (1, 1), (2, 2));
    /// <summary>
    /// The four places share the second index 2 and so lie along one line of the four by four
    /// free-play board, where the text of Board has the letters' row.
    /// </summary>
    private static string WordWin(int prize) => Spins.Match(prize, 2, "left", (0, 2), (1, 2), (2, 2), (3, 2));
    private static string Board(params string[] matches) => Spins.Spin("coin axe horn helm|axe horn helm ship|varn v a r|n coin axe horn", matches);

    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new(step: 0.05);
        public readonly NorthwoodsCatchGameController game;
        public readonly LongshipLootFreePlayController freeplay;

        public Rig(bool autoPlay = false)
        {
            // The session must be on disk before the scene loads. It carries the auto-play switch,
            // which the last test turns on.
            app.files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(
                "{\"_userID\":\"erik\",\"_deviceID\":\"dev-1\",\"_tournamentID\":\"7\",\"_gameMultiplier\":3,\"_autoPlay\":" + (autoPlay ? "true" : "false") +
                ",\"_tournamentProtocol\":\"http://\",\"_tournamentServer\":\"tour.test\",\"_tournamentPort\":\"2750\"}"));
            AppScenes.RegisterAll(app.host, new VeltoSettings { DrawDebug = true });
            app.headless.Load(LongshipLootScene.Name);
            app.RunFor(2);
            game = app.Do(() => app.host.FindObjectOfType<NorthwoodsCatchGameController>()!);
            freeplay = app.Do(() => app.host.FindObjectOfType<LongshipLootFreePlayController>()!);
        }

        public void Play(string spin)
        {
            // The file is written before the press, so the round that the press starts finds this
            // reply.
            app.files.inner.WriteAtomic(ThemedGameController.StoredRoundPath, Encoding.UTF8.GetBytes(Spins.Reply(spin)));
            app.Do(game.RoundPlayPressed);
        }

        public string? State(Animator? a) => app.Do(() => a?.GetCurrentStateInfo().name);

        /// <summary>
        /// Flattens the table row by row, so index 6 is row 1, column 1. An empty place gives null.
        /// </summary>
        public string?[] Grid() => app.Do(() => Enumerable.Range(0, 15).Select(i => game.symbolController!.displayedSymbolsTable[i / 5, i % 5]?.symbolName).ToArray());

        /// <summary>
        /// Depends on a log line of the game, since that marks the end of a whole round, free plays
        /// included.
        /// </summary>
        public bool RoundShown() => app.Lines(" :: round shown, ").Any();

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void The_board_reveals_its_symbols_on_fixed_spots_hides_them_while_a_round_is_asked_for_and_lights_the_spots_of_a_win()
    {
        using var rig = new Rig();
        var symbols = rig.game.symbolController!;
        Assert.Equal(LongshipLootScene.OpeningBoard, rig.Grid());
        Assert.Equal("coin_reveal", rig.State(rig.app.Do(() => symbols.displayedSymbolsTable[1, 1]!.anim)));
        // Spot 6 belongs to row 1, column 1 (1 * 5 + 1). Symbols have to stand exactly on their
        // spots.
        var spotAt = rig.app.Do(() => symbols.boardSpots[6].transform.position);
        Assert.Equal(spotAt, rig.app.Do(() => symbols.displayedSymbolsTable[1, 1]!.transform.position));
        // Kept for comparison: the button must not change colour while the round is being asked
        // for.
        var tint = rig.app.Do(() => rig.game.playButton!.targetGraphic!.color);

        rig.Play(Spins.Spin(NorseGrid, new[] { Spins.Left(60, 0) }));
        // Asked for, the old board hides at once.
        rig.app.RunFrames(2);
        Assert.Equal("horn_hide", rig.State(rig.app.Do(() => symbols.displayedSymbolsList[0]!.anim)));
        Assert.Equal(tint, rig.app.Do(() => rig.game.playButton!.targetGraphic!.color));
        rig.app.RunUntil(rig.RoundShown, 400, "the round shown");
        Assert.Equal(NorseGrid.Replace('|', ' ').Split(' '), rig.Grid());
        // The win's spots glow along the line while its symbols pulse; nothing ever fell.
        rig.app.RunFor(0.2);
        // Spots 5, 6 and 7 are the first three of the middle row. They hold axe, horn and helm, so
        // the win is taken from the reply and not worked out from equal symbols.
        Assert.All(new[] { 5, 6, 7 }, i => Assert.Equal(LongshipLootBoardSpot.WinLineState, rig.State(rig.app.Do(() => symbols.boardSpots[i].animator))));
        Assert.Equal("axe", rig.State(rig.app.Do(() => symbols.displayedSymbolsTable[1, 0]!.anim)));
        Assert.Equal(LongshipLootBoardSpot.ReviewState, rig.State(rig.app.Do(() => symbols.boardSpots[0].animator)));
        // A symbol without a rigidbody cannot be moved by physics, which is how the test knows
        // that nothing falls.
        Assert.Null(rig.app.Do(() => symbols.displayedSymbolsTable[0, 0]!.rigidbody));
        // The opening board's symbols are gone with the board they were on.
        Assert.Equal(15, rig.app.Do(() => rig.app.host.allObjects.Count(o => !o.destroyed && o.GetComponent<NorthwoodsCatchSymbol>() is not null)));
        Assert.Empty(rig.app.host.log.errors);
    }

    [Fact]
    public void Free_plays_spell_the_word_on_a_line_wait_without_limit_for_the_pick_and_count_the_server_points_only()
    {
        using var rig = new Rig();
        var f = rig.freeplay;
        // Three free plays: a word win of 120, one without a win, and another word win of 120.
        // Only the two wins lead to a pick.
        rig.Play(Spins.Spin(FsGrid, new[] { FsWin }, new[] { Board(WordWin(120)), Board(), Board(WordWin(120)) }));
        rig.app.RunUntil(() => rig.app.Do(() => f.freeplayPopup!.activeSelf), 400, "the free-play notice");
        Assert.Equal("3", rig.app.Do(() => f.freeplayPopupText!.text));
        // A tap before the bonus does nothing.
        rig.app.Do(() => f.VarnSymbolSelected(f.varnSymbols[0]));
        Assert.Empty(rig.app.Lines(LongshipLootFreePlayController.PickComplete));

        rig.app.RunUntil(() => f.varnOn, 800, "the first pick bonus");
        // One of the three plays is used up when the first pick begins.
        Assert.Equal("2", rig.app.Do(() => f.freeplayCountText!.text));
        // The word lies along one line, the other spots hold symbols drawn at random but never the scatters.
        var board = rig.app.Do(() => f.BoardSpots.Select(s => s.t?.symbolName).ToArray());
        // A line may spell the word in either direction, so its symbols are joined forwards and
        // backwards. Exactly one line may match.
        var words = Enumerable.Range(0, LongshipLootFreePlayController.Lines)
            .Where(line => rig.app.Do(() => f.LineSpots(line).Select(s => s.t?.symbolName).ToArray()) is var l && string.Concat(l) == "varn" || string.Concat(l.Reverse()) == "varn").ToList();
        Assert.Single(words);
        // The board has 16 spots and the word takes four. The other 12 must hold none of its
        // letters, or a second word could appear by chance.
        Assert.Equal(12, board.Count(n => n is not ("v" or "a" or "r" or "n")));
        Assert.DoesNotContain(board, n => n is "fs" or "bonus" or null);
        Assert.True(rig.app.Do(() => f.PickemElements!.activeSelf && !f.FpElements!.activeSelf));

        // A full minute without a tap must leave the pick open, as it has no time limit.
        rig.app.RunFor(60);
        Assert.True(f.varnOn);
        Assert.Equal(VARNsymbol.GrowState, rig.State(rig.app.Do(() => f.varnSymbols[3].animator)));
        // This pick goes through the button's click event, so it also checks that the button is
        // connected. The other picks call the method directly.
        rig.app.Do(() => f.varnSymbols[2].GetComponent<Button>()!.onClick.Invoke());
        Assert.False(f.varnOn);
        Assert.Equal("varn_r_selected", rig.State(rig.app.Do(() => f.varnSymbols[2].animator)));
        Assert.Equal("freeplay_boardspot_idle_v", rig.State(rig.app.Do(() => f.varnSymbols[0].animator)));
        Assert.True(rig.app.Do(() => f.HornAudioSource!.isPlaying));
        // A second tap changes nothing.
        rig.app.Do(() => f.VarnSymbolSelected(f.varnSymbols[1]));
        Assert.Equal("freeplay_boardspot_idle_a", rig.State(rig.app.Do(() => f.varnSymbols[1].animator)));

        rig.app.RunUntil(() => rig.app.Do(() => f.winCelebration!.activeSelf), 200, "the win celebration");
        // The amount is the prize in the reply; the letter that was picked adds nothing.
        Assert.Equal("120", rig.app.Do(() => f.winAmt!.text));
        Assert.Equal(new[] { "varn_hide_down", "varn_hide_up", "varn_hide_down", "varn_hide_up" }, f.varnSymbols.Select(v => rig.State(v.animator)));
        Assert.Equal(LongshipLootFreePlayController.StarDisappear, rig.State(f.varnStar));

        // The losing free play shows symbols only, then the second win waits for its own pick.
        rig.app.RunUntil(() => f.varnOn, 1200, "the second pick bonus");
        // The losing play and the third one have both been used without another pick, so none is
        // left.
        Assert.Equal("0", rig.app.Do(() => f.freeplayCountText!.text));
        Assert.Equal("120", rig.app.Do(() => f.freeplayPointsText!.text));
        rig.app.Do(() => f.VarnSymbolSelected(f.varnSymbols[0]));
        rig.app.RunUntil(() => rig.app.Do(() => f.freeplayPopup!.activeSelf && !f.freeplayPopupMessageText!.gameObject.activeSelf), 1200, "the closing notice");
        // The closing notice adds up both wins, 120 + 120.
        Assert.Equal("240", rig.app.Do(() => f.freeplayPopupText!.text));
        rig.app.RunUntil(rig.RoundShown, 400, "the round shown");
        // The round's own points are the 30 of the scatter. The 240 from the free plays are not
        // part of this line.
        Assert.Single(rig.app.Lines(" :: round shown, 30 points"));
        Assert.True(rig.app.Do(() => rig.game.gameplayGraphics!.activeSelf && f.mainAudio!.isPlaying));
        // Two picks were completed. The tap before the bonus and the second tap after a pick left
        // no line.
        Assert.Equal(2, rig.app.Lines(LongshipLootFreePlayController.PickComplete).Count());
        Assert.Empty(rig.app.host.log.errors);
    }

    [Fact]
    public void The_wins_of_the_spin_that_awards_free_plays_light_the_free_play_spots_of_a_line_win_and_the_grid_symbols_of_a_scatter_win()
    {
        using var rig = new Rig();
        var f = rig.freeplay;
        var symbols = rig.game.symbolController!;
        // ShowPaylines is run on its own here, so the free-play graphics have to be switched on by
        // hand.
        rig.app.Do(() => rig.game.freeplayGraphics!.SetActive(true));
        var scatter = new SpinMatch { prize = 30, lineIndex = -1, mode = "any", matchIndexes = new[,] { { 0, 0 }, { 1, 1 }, { 2, 2 } } };
        var line = new SpinMatch { prize = 50, lineIndex = 4, mode = "left", matchIndexes = new[,] { { 0, 2 }, { 1, 1 }, { 2, 0 } } };
        var runner = rig.app.Add<Runner>("Runner");
        // ShowPaylines is a coroutine and needs a component to run it, which is all the runner is
        // for.
        rig.app.Do(() => runner.Run(f.ShowPaylines(new[] { scatter, line })));
        rig.app.RunFrames(2);
        // The scatter animates its symbols on the grid; the line lights the board's spots at its places and shows the running sum.
        Assert.Equal("horn", rig.State(rig.app.Do(() => symbols.displayedSymbolsTable[0, 0]!.anim)));
        Assert.Equal(LongshipLootBoardSpot.WinLineState, rig.State(rig.app.Do(() => symbols.boardSpots[0].animator)));
        // On a board four wide the places (0,2), (1,1) and (2,0) are spots 2, 5 and 8, for example
        // 1 * 4 + 1 = 5.
        Assert.Equal(new[] { 2, 5, 8 }, rig.app.Do(() => f.BoardSpots.Select((s, i) => (s, i)).Where(x => x.s.animator!.GetCurrentStateInfo().name == LongshipLootBoardSpot.WinState).Select(x => x.i).ToArray()));
        Assert.True(rig.app.Do(() => rig.game.paylineController!.paylines[4].activeSelf));
        // The running sum covers both wins, 30 + 50.
        Assert.Equal("80", rig.app.Do(() => rig.game.paylineController!.paylineText!.text));
        rig.app.RunFor(4.1);
        Assert.Equal("", rig.app.Do(() => rig.game.paylineController!.paylineText!.text));
    }

    [Fact]
    public void Under_auto_play_the_norse_game_never_starts_its_free_games()
    {
        using var rig = new Rig(autoPlay: true);
        rig.Play(Spins.Spin(FsGrid, new[] { FsWin }, new[] { Board(WordWin(120)) }));
        var sawFreePlay = false;
        // The graphics are checked each time the condition is tried, because a look after the
        // round would miss free plays that had come and gone.
        rig.app.RunUntil(() =>
        {
            sawFreePlay |= rig.app.Do(() => rig.game.freeplayGraphics!.activeSelf);
            return rig.RoundShown();
        }, 400, "the round shown");
        Assert.False(sawFreePlay);
        // The scatter's 30 points still count, although the free plays it awards are skipped.
        Assert.Single(rig.app.Lines(" :: round shown, 30 points"));
    }
}
