using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Games.Longship;
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.App.Tournament;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

/// <summary>The norse game and the lucky-lure game, each on a tournament of the real house.</summary>
public class LongshipLootPlayTests
{
    private const string RoundStatusLine = "TournamentComms::RoundStatus";
    private const string Shown = " :: round shown, ";

    /// <summary>A house whose featured game is <paramref name="game"/>, every spin awarding free games; the app registered for its first open tournament of that game.</summary>
    private static async Task<LiveVenue> Venue(string game, int plays)
    {
        var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "bots", "2");
            o.Set("tournament", "seed", "17");
            o.Set("tournament", "number_games", plays.ToString());
            o.Set("tournament", "round_ms", "200");
            o.Set("tournament", "free_games_odds", "1");
            o.Set("tournament", "featured_game", game);
        });
        var (comms, _) = await HouseDevice.Connect(v, v.app, "e2e-" + game, "erik", s => s.gameMultiplier = 3);
        // The next one to start, so its whole play lies ahead.
        var open = comms.tournamentsList!.tournament_info!.First(t => t.game_id == game && t.status == "ENROLLING");
        await HouseDevice.Register(v, v.app, comms, open.id_tournament.ToString(), "Erik", "erik@velto.test");
        v.houseClock.Advance(TimeSpan.FromMinutes(3));
        return v;
    }

    /// <summary>The spin of the round the app was last told of, as the house sent it.</summary>
    private static SlotSpin LastSpin(LiveVenue v)
    {
        var reply = v.app.lines.Last(l => l.Contains(RoundStatusLine, StringComparison.Ordinal));
        var json = reply[(reply.IndexOf(RoundStatusLine, StringComparison.Ordinal) + RoundStatusLine.Length)..];
        Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(json, out var full, out var error), error);
        return full.answer![0].bingo!.round_result!.cards![0].result!.slot!.spin!;
    }

    private static int RoundsShown(LiveVenue v) => v.app.lines.Count(l => l.Contains(Shown, StringComparison.Ordinal));

    [Fact]
    public async Task A_norse_tournament_plays_its_free_games_on_the_word_board_with_the_player_picking_a_runestone_for_each_win()
    {
        await using var v = await Venue("29292903", plays: 2);
        // Frames of a twentieth of a second: the free plays run for minutes of game time.
        v.step = 0.05;
        v.app.Load(LongshipLootScene.Name);
        NorthwoodsCatchGameController game = null!;
        LongshipLootFreePlayController freeplay = null!;
        v.app.Do(() =>
        {
            game = v.app.host.FindObjectOfType<NorthwoodsCatchGameController>()!;
            freeplay = v.app.host.FindObjectOfType<LongshipLootFreePlayController>()!;
        });
        Assert.True(game.LongshipLoot);
        await v.RunUntil(() => game.numberOfGames > 0 && game.playButton!.interactable, 60, "play enabled by the first update");

        v.app.Do(() => game.playButton!.onClick.Invoke());
        await v.RunUntil(() => v.app.Do(() => freeplay.freeplayPopup!.activeSelf), 120, "the free plays announced");
        var spin = LastSpin(v);
        // The base spin's norse symbols are on the board's spots as the house dealt them.
        var grid = v.app.Do(() => Enumerable.Range(0, 15).Select(i => game.symbolController!.displayedSymbolsTable[i / 5, i % 5]?.symbolName).ToArray());
        Assert.Equal(Enumerable.Range(0, 15).Select(i => spin.reelsPositions![i / 5, i % 5]), grid);
        Assert.All(grid, n => Assert.Contains(n, App.Games.GameCatalogue.NorseSymbols));
        Assert.Equal(spin.freeGames!.Length.ToString(), v.app.Do(() => freeplay.freeplayPopupText!.text));

        var wins = spin.freeGames!.Where(f => f!.matches is { Length: > 0 }).Select(f => f!.matches!.Sum(m => m!.prize)).ToList();
        Assert.NotEmpty(wins);
        for (var pick = 0; pick < wins.Count; pick++)
        {
            await v.RunUntil(() => freeplay.varnOn, 120, $"pick bonus {pick + 1}");
            // The player sees the word along one row or diagonal and four runestones to tap.
            var spelled = Enumerable.Range(0, LongshipLootFreePlayController.Lines).Count(line =>
                v.app.Do(() => string.Concat(freeplay.LineSpots(line).Select(s => s.t?.symbolName))) is "varn" or "nrav");
            Assert.Equal(1, spelled);
            Assert.True(v.app.Do(() => freeplay.PickemElements!.activeInHierarchy));
            var letter = freeplay.varnSymbols[pick % 4];
            v.app.Do(() => letter.GetComponent<Button>()!.onClick.Invoke());
            Assert.Equal(VARNsymbol.SelectedState(letter.symbolName), v.app.Do(() => letter.animator!.GetCurrentStateInfo().name));
            await v.RunUntil(() => v.app.Do(() => freeplay.winCelebration!.activeSelf), 30, $"win celebration {pick + 1}");
            // The celebration shows the house's prize of that free game, whichever stone was picked.
            Assert.Equal(wins[pick].ToString(), v.app.Do(() => freeplay.winAmt!.text));
        }
        await v.RunUntil(() => RoundsShown(v) == 1, 200, "the round shown after its free plays");
        Assert.Equal(wins.Sum().ToString(), v.app.Do(() => freeplay.freeplayPointsText!.text));
        Assert.True(v.app.Do(() => game.gameplayGraphics!.activeSelf && !game.freeplayGraphics!.activeSelf));

        // The second round, then the points are the house's.
        v.app.Do(() => game.playButton!.onClick.Invoke());
        await v.RunUntil(() =>
        {
            if (freeplay.varnOn) v.app.Do(() => freeplay.VarnSymbolSelected(freeplay.varnSymbols[0]));
            return RoundsShown(v) == 2;
        }, 400, "the second round shown");
        // Whichever comes first: the last play, or the tournament's end while the free plays ran.
        await v.RunUntil(() => game.currPoints >= game.points && game.donePlaying, 120, "the end of play");
        Assert.Equal(v.app.Do(() => game.tournamentComms!.points), game.points);
        Assert.True(game.points >= wins.Sum() + spin.matches!.Sum(m => m!.prize));
        Assert.Empty(v.app.host.log.errors);
    }

    [Fact]
    public async Task A_lucky_lure_tournament_shows_the_lure_the_player_chose_wherever_the_house_dealt_the_free_games_symbol()
    {
        await using var v = await Venue("29292902", plays: 1);
        // The player picks lure 5 in the popup and closes it.
        var lures = v.app.host.Build(() => LureSelectionParts.Build(v.app.host, UI.Canvas("Popups").transform));
        v.app.Do(lures.EnablePopup);
        v.app.RunFrames(1);
        v.app.Do(() => lures.lureGroup[5].isOn = true);
        v.app.Do(() => GameObject.Find("DoneButton")!.GetComponent<Button>()!.onClick.Invoke());
        Assert.Equal(5, v.app.Do(() => PlayerPrefs.GetInt(PreferenceKeys.LuckyLure, -1)));

        v.app.Load(NorthwoodsCatchScene.LuckyLureName);
        NorthwoodsCatchGameController game = null!;
        v.app.Do(() => game = v.app.host.FindObjectOfType<NorthwoodsCatchGameController>()!);
        await v.RunUntil(() => game.numberOfGames > 0 && game.playButton!.interactable, 60, "play enabled by the first update");
        v.app.Do(() => game.playButton!.onClick.Invoke());

        // Once the house's spin has landed: every free-games symbol it dealt shows as lure 5.
        var symbols = game.symbolController!;
        string?[] Board() => v.app.Do(() => Enumerable.Range(0, 15).Select(i => symbols.displayedSymbolsTable[i / 5, i % 5] is { canMove: false } s ? s.symbolName : null).ToArray());
        SlotSpin spin = null!;
        await v.RunUntil(() =>
        {
            if (!v.app.lines.Any(l => l.Contains(RoundStatusLine, StringComparison.Ordinal))) return false;
            spin = LastSpin(v);
            var dealt = Enumerable.Range(0, 15).Select(i => spin.reelsPositions![i / 5, i % 5] == "fs" ? "lure5" : spin.reelsPositions![i / 5, i % 5]);
            return Board().SequenceEqual(dealt);
        }, 120, "the spin landed with the lure");
        var lureCells = Enumerable.Range(0, 15).Where(i => spin.reelsPositions![i / 5, i % 5] == "fs").ToList();
        Assert.True(lureCells.Count >= 3, "a spin that awards free games deals three free-games symbols or more");
        foreach (var i in lureCells)
        {
            var picture = v.app.Do(() => symbols.displayedSymbolsTable[i / 5, i % 5]!.GetComponentInChildren<SpriteRenderer>()!);
            Assert.Equal(NorthwoodsArt.Lure(5), v.app.Do(() => picture.sprite?.name));
            Assert.True(v.app.Do(() => picture.enabled && picture.gameObject.activeInHierarchy));
        }
        await v.RunUntil(() => RoundsShown(v) == 1, 200, "the round shown");
        Assert.Empty(v.app.host.log.errors);
    }
}
