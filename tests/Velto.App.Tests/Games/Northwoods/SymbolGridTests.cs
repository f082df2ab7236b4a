/*
 * Tests the symbol grid: filling, falling, landing, leaving, and the lure shown for free-games
 * symbols. Most tests use the private Rig, which has a board but no game controller, so they call
 * SetNewSymbols, MoveSymbolsOn and MoveSymbolsOff themselves and let physics run frame by frame.
 * The one on useSymbols needs whole rounds and takes ReelRig instead. Names go in as a flat list
 * of fifteen, read row by row, and come back from tables indexed by row and column, so place = row
 * × 5 + column.
 */
using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Games.Northwoods;

public class SymbolGridTests
{
    /// <summary>
    /// Reads as three rows of five: "w" at index 6 is cell (1, 1), and "bonus" at index 8 is cell
    /// (1, 3). The tests rely on these places and on "p1" occurring exactly twice.
    /// </summary>
    private static readonly string[] Board = "p1 p2 p3 p4 p5 p6 w fs bonus p1 p2 p3 p4 p5 p6".Split(' ');

    /// <summary>The board alone on a camera, its symbol grid driven by hand.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestApp app;
        public readonly NorthwoodsBoard board;

        /// <summary>
        /// The step is the length of a frame in seconds; tests that measure delays between symbols
        /// pass a finer one. The setUp callback gets the board after it is built and before a test
        /// drops symbols.
        /// </summary>
        public Rig(double step = 1.0 / 60.0, Action<NorthwoodsBoard>? setUp = null)
        {
            app = new TestApp(step: step);
            VeltoSounds.Load(app.host);
            board = app.host.Build(() =>
            {
                new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                var b = NorthwoodsBoardParts.Build(app.host, null, Board);
                setUp?.Invoke(b);
                return b;
            });
        }

        public NorthwoodsCatchSymbolController grid => board.symbols;

        /// <summary>Makes the symbols of <paramref name="names"/> and drops them in, until they have landed.</summary>
        public void Drop(IReadOnlyList<string> names)
        {
            // Both calls share one Do, so no frame passes between making the symbols and releasing
            // them. The last cell is filled after about 1.21 s, which leaves the rest of the two
            // seconds for its fall.
            app.Do(() => { grid.SetNewSymbols(names); grid.MoveSymbolsOn(); });
            app.RunFor(2);
        }

        public NorthwoodsCatchSymbol? At(int row, int col) => app.Do(() => grid.displayedSymbolsTable[row, col]);

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void Symbols_fill_reel_by_reel_from_the_left_top_row_first_with_a_quarter_second_between_reels()
    {
        // Rows follow each other by 15 ms, less than one frame at the usual sixtieth of a second.
        // Steps of 1 ms make the order measurable within the 2 ms allowed.
        using var rig = new Rig(step: 0.001);
        rig.app.Do(() => { rig.grid.SetNewSymbols(Board); rig.grid.MoveSymbolsOn(); });
        var start = rig.app.headless.clock.seconds;
        var filled = new double?[3, 5];
        // 1700 frames of 1 ms cover the last cell, due at 4 × 0.295 + 2 × 0.015 = 1.21 s. A cell
        // that stayed empty would fail at the reading of its null time.
        for (var frame = 0; frame < 1700; frame++)
        {
            // Looks before each frame is run and keeps the first moment a cell is occupied, so
            // later frames cannot overwrite it.
            rig.app.Do(() =>
            {
                for (var r = 0; r < 3; r++)
                    for (var c = 0; c < 5; c++)
                        if (filled[r, c] is null && rig.grid.displayedSymbolsTable[r, c] is not null) filled[r, c] = rig.app.headless.clock.seconds - start;
            });
            rig.app.RunFrames(1);
        }
        // A reel takes three symbol gaps and the pause, 3 × 0.015 + 0.25 = 0.295 s. Cell (1, 2) is
        // thus due at 2 × 0.295 + 0.015 = 0.605 s.
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 5; c++)
                Assert.InRange(filled[r, c]!.Value - (c * (3 * 0.015 + 0.25) + r * 0.015), -0.002, 0.002);
        Assert.Equal("p2", rig.At(0, 1)!.symbolName);
        Assert.Equal("w", rig.At(1, 1)!.symbolName);
    }

    [Fact]
    public void A_falling_symbol_overshoots_its_place_for_one_frame_then_lands_frozen_with_its_sound()
    {
        using var rig = new Rig();
        rig.app.Do(() => { rig.grid.SetNewSymbols(Board); rig.grid.MoveSymbolsOn(); });
        // Taken from newSymbolsTable because the symbol has not yet entered displayedSymbolsTable.
        // Row 1, column 3 belongs to place 1 × 5 + 3 = 8.
        var symbol = rig.app.Do(() => rig.grid.newSymbolsTable[1, 3])!;
        var place = rig.app.Do(() => rig.grid.symbolPositions[8].position);
        Assert.Equal(NorthwoodsCatchSymbol.Falling, rig.app.Do(() => symbol.rigidbody!.constraints));
        Assert.True(rig.app.Do(() => symbol.transform.position.Y > place.Y + NorthwoodsBoardParts.Cell));
        var overshoot = 0;
        // Ends when the symbol stops being movable, or after 120 frames (two seconds), so a symbol
        // that never lands fails the checks instead of hanging the test.
        for (var frame = 0; frame < 120 && rig.app.Do(() => symbol.canMove); frame++)
        {
            rig.app.RunFrames(1);
            // Counts only frames in which it is below its place and still moving. Exactly one
            // means that it passes the place, and the next frame puts it back and stops it.
            if (rig.app.Do(() => symbol.canMove && symbol.transform.position.Y < place.Y)) overshoot++;
        }
        Assert.Equal(1, overshoot);
        // Compared without a tolerance: landing sets the exact position rather than leaving the
        // symbol where the fall ended.
        Assert.Equal(place, rig.app.Do(() => symbol.transform.position));
        Assert.Equal(NorthwoodsCatchSymbol.Landed, rig.app.Do(() => symbol.rigidbody!.constraints));
        Assert.Equal(Vector2.Zero, rig.app.Do(() => symbol.rigidbody!.velocity));
        Assert.Same(VeltoSounds.Get(rig.app.host, VeltoSounds.Splash), rig.app.Do(() => symbol.symbolAudioSource!.clip));
        Assert.Single(rig.app.Lines("Info: bonus freeze"));
        // Another second shows that gravity no longer moves it once its constraints have changed.
        rig.app.RunFor(1);
        Assert.Equal(place, rig.app.Do(() => symbol.transform.position));
    }

    [Fact]
    public void Taking_symbols_off_goes_bottom_row_first_skips_an_empty_cell_and_the_fallen_ones_are_removed()
    {
        using var rig = new Rig(step: 0.005);
        var names = Board.ToArray();
        // Index 7 is row 1, column 2. An unknown name must leave just that cell empty and log it,
        // while the other fourteen symbols still drop.
        names[7] = "nope";
        rig.Drop(names);
        Assert.Null(rig.At(1, 2));
        Assert.Single(rig.app.Lines("no symbol named 'nope' for place 7"));
        Assert.Single(rig.app.Lines(":: EMPTY CELL 1, 2, 7 : Place7"));
        // References are collected before the symbols leave, because the test later asks these
        // same objects whether they were destroyed.
        var old = rig.app.Do(() => rig.grid.displayedSymbolsTable.Cast<NorthwoodsCatchSymbol?>().Where(s => s is not null).Select(s => s!).ToArray());
        Assert.Equal(14, old.Length);

        // Dropping the symbols has already written log lines, so the order of leaving is read only
        // from the lines after this mark.
        var before = rig.app.headless.lines.Count;
        var first = rig.At(2, 0)!;
        var firstPlace = rig.app.Do(() => first.transform.position.Y);
        rig.app.Do(rig.grid.MoveSymbolsOff);
        rig.app.RunFor(0.1);
        Assert.True(rig.app.Do(() => first.transform.position.Y) > firstPlace, "a leaving symbol jumps up first");
        rig.app.RunFor(0.3);
        var order = rig.app.headless.lines.Skip(before).Where(l => l.Contains("SET CAN MOVE") || l.Contains("MISSING SYMBOL, SKIPPING")).ToArray();
        // Fourteen symbols and the one empty cell each log a line. Rows go 2, 1, 0, so place 7
        // comes after the five of row 2 and two of row 1, at position 7.
        Assert.Equal(15, order.Length);
        // Row 2 (places 10 to 14) leaves first, from the left; the empty cell is the third of row 1.
        Assert.Equal("Info: p2 SET CAN MOVE", order[0]);
        Assert.Equal("Info: p6 SET CAN MOVE", order[4]);
        Assert.Equal("Info: MISSING SYMBOL, SKIPPING", order[7]);
        Assert.All(old, s => Assert.Equal(NorthwoodsCatchSymbolController.FallGravityScale, rig.app.Do(() => s.rigidbody!.gravityScale)));

        // Checked twice on purpose: about 1.9 s after the start some symbols have to be gone, and
        // by 3.4 s all of them.
        rig.app.RunFor(1.5);
        var fallen = old.Count(s => s.gameObject.destroyed);
        Assert.True(fallen > 0, "the trigger below the board removes symbols that fell into it");
        rig.app.RunFor(1.5);
        Assert.All(old, s => Assert.True(s.gameObject.destroyed));
    }

    [Fact]
    public void A_symbol_without_an_animation_player_says_so_and_still_falls_and_lands()
    {
        using var rig = new Rig(setUp: b =>
        {
            // Replaces the first prefab with one that strips the animation player from each copy.
            // The field is cleared along with destroying the component, so the symbol meets a
            // plain null.
            var plain = NorthwoodsBoardParts.SymbolTemplate("p1", null, null);
            b.symbols.symbolPrefabs[0] = new Prefab("p1", parent =>
            {
                var go = GameObject.Instantiate(plain, parent);
                var symbol = go.GetComponent<NorthwoodsCatchSymbol>()!;
                GameObject.Destroy(symbol.anim);
                symbol.anim = null;
                return go;
            });
        });
        rig.Drop(Board);
        // One message for each of the two "p1" symbols on the board, at places 0 and 9.
        Assert.Equal(2, rig.app.Lines("Anim is Null!").Count());
        var landed = rig.At(0, 0)!;
        Assert.False(rig.app.Do(() => landed.canMove));
        Assert.Equal(rig.app.Do(() => rig.grid.symbolPositions[0].position), rig.app.Do(() => landed.transform.position));
        // Passes by not throwing: shaking the grid and animating cell (0, 0) both reach the symbol
        // that has no player.
        rig.app.Do(() => { rig.grid.StartSymbolShake(); rig.grid.StartSymbolAnimation(0, 0); });
    }

    [Fact]
    public void With_useSymbols_off_the_grid_stays_inert_while_the_game_plays_its_rounds()
    {
        // Switched off in setUp, before the controller exists, so that not even the opening board
        // makes symbols.
        using var rig = new ReelRig(setUp: b => b.symbols.useSymbols = false);
        rig.Play(Spins.Spin(matches: new[] { Spins.Left(25, 0) }));
        rig.app.RunFor(3.2);
        Assert.Empty(rig.app.Do(() => GameObject.FindObjectsOfType<NorthwoodsCatchSymbol>()));
        // The round's report, its points and its line do not depend on the symbols and must come
        // as usual.
        Assert.True(rig.RoundShown(25));
        Assert.Equal(0, rig.ShownLine());
        Assert.Empty(rig.app.Lines("SET CAN MOVE"));
    }

    [Theory]
    // stored lure (null: none stored) → the lure every free-games symbol shows (null: one chosen at random)
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(12, null)]
    [InlineData(-1, null)]
    [InlineData(null, null)]
    public void A_lucky_lure_stands_in_for_every_free_games_symbol(int? stored, int? expected)
    {
        using var rig = new Rig(setUp: b =>
        {
            b.symbols.luckyLure = true;
            for (var i = 0; i < NorthwoodsArt.LureCount; i++) b.symbols.luckyLures.Add(NorthwoodsBoardParts.SymbolTemplate("lure" + i, null, null));
            if (stored is { } n) PlayerPrefs.SetInt(PreferenceKeys.LuckyLure, n);
        });
        // Free-games symbols sit at places 0, 2, 4 and 14, which are cells (0, 0), (0, 2), (0, 4)
        // and (2, 4).
        rig.Drop("fs p1 fs p2 fs p1 p1 p1 p1 p1 p1 p1 p1 p1 fs".Split(' '));
        var lures = new[] { (0, 0), (0, 2), (0, 4), (2, 4) }.Select(c => rig.At(c.Item1, c.Item2)!.symbolName).Distinct().ToArray();
        // A single distinct name proves that the four share one lure, also when it was picked at
        // random.
        var lure = Assert.Single(lures);
        if (expected is { } e) Assert.Equal("lure" + e, lure);
        else Assert.StartsWith("lure", lure);
        // An unusable number is logged once for the drop, not once for each of the four symbols,
        // and having none stored is not logged at all.
        Assert.Equal(stored is 12 or -1 ? 1 : 0, rig.app.Lines("is not a lure").Count());
        // Only the symbol shown changes: the grid's list of names still says "fs".
        Assert.Equal("fs", rig.app.Do(() => rig.grid.symbols[0]));
    }
}
