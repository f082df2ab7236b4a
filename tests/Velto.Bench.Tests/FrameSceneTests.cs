/*
 * Checks that each benchmark scene does the work its figures stand for. Every test builds its
 * scene on a headless host, runs it for a chosen span of scene time, and then reads the scene's
 * objects or the host's draw list. The spans are picked to land inside a known phase of a spin,
 * round or ticket, so a change to a scene's timing can fail a test although the scene still works.
 * Scene state is mostly read through the host's Do, and the time run adds up from one check to the
 * next.
 */
using System.Numerics;
using Velto.App.Leaderboard;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.Bench.Frames;
using Velto.Engine;

namespace Velto.Bench.Tests;

public class FrameSceneTests
{
    // The benchmark is only worth its figures while the scene really draws everything and moves.
    [Fact]
    public void Scene_draws_every_sprite_and_label_and_its_list_scrolls_to_the_end_and_back()
    {
        using var h = new HeadlessHost();
        var scene = FrameScene.Build(h.host, listItems: 100);
        h.RunFrames(1);
        var list = h.host.drawList;
        // Counts the items of one kind in the frame just drawn; it is used before any further
        // frames run.
        int Count(DrawKind k) { var n = 0; foreach (ref readonly var c in list.items) if (c.kind == k) n++; return n; }
        Assert.Equal(FrameScene.SpriteCount, Count(DrawKind.Sprite));
        Assert.True(Count(DrawKind.Text) >= FrameScene.LabelCount, $"{Count(DrawKind.Text)} texts");
        // Every sprite must come from the one atlas, so a sprite with a texture of its own fails
        // here even when the count is right.
        foreach (ref readonly var c in list.items)
            if (c.kind == DrawKind.Sprite) Assert.Same(scene.atlas, c.texture);

        float Offset() => h.Do(() => scene.list.scrollRect!.content!.anchoredPosition.Y);
        // The furthest the list can scroll is its content height less the height of the viewport.
        var range = h.Do(() => scene.list.contentHeight - scene.list.scrollRect!.viewRect.rect.height);
        var start = Offset();
        var before = h.Do(() => GameObject.Find("Sprite 0")!.transform.position);
        var peak = 0f;
        // The offset is sampled after every frame because the list turns round at its end: a
        // single reading after 400 frames could not tell whether the end was ever reached.
        for (var i = 0; i < 400; i++) { h.RunFrames(1); peak = MathF.Max(peak, Offset()); }
        // Three things in one: the list had moved after the first frame, its peak came within 0.01
        // of the full range, and it now stands below that peak, so it is on its way back.
        Assert.True(start > 0 && peak >= range - 0.01f && Offset() < peak, $"offsets {start} → peak {peak} of {range} → {Offset()}");
        Assert.NotEqual(before, h.Do(() => GameObject.Find("Sprite 0")!.transform.position));
        Assert.Equal(100, scene.list.count);
        // Of the 100 items only 15 to 18 have a live row; a list that built a row for each item
        // would fail here.
        Assert.InRange(scene.list.liveItemCount, 15, 18);
    }
}

public class GameSceneTests
{
    // The game's figures mean something only while its spins really drop symbols onto the board
    // with the bingo board open, the leaderboard filled and the chat shown beside it.
    [Theory]
    [InlineData(NorthwoodsCatchScene.Name)]
    [InlineData(LongshipLootScene.Name)]
    public void The_game_spins_with_the_bingo_board_open_the_leaderboard_filled_and_the_chat_shown(string game)
    {
        using var h = new HeadlessHost(GameScene.Services);
        var scene = GameScene.Build(h.host, h.RunFrames, chatLines: 200, scene: game);
        // The first spin has begun after a second; its symbols are on their places two seconds after they start to fall.
        h.RunFor(1.5 + 3);
        h.Do(() =>
        {
            Assert.Equal(1, scene.spins.spins);
            var symbols = scene.game.symbolController!.displayedSymbolsTable;
            var names = new List<string>();
            foreach (var s in symbols)
            {
                Assert.NotNull(s);
                // Each symbol is compared with its own board place, with 0.01 allowed for
                // rounding, so one that is still falling fails and is named in the message.
                Assert.True(Vector3.Distance(s.transform.position, s.boardPosition!.position) < 0.01f, $"{s.symbolName} not on its place");
                names.Add(s.symbolName);
            }
            // The order counts as well as the names: the table is walked in its own order and must
            // match the game's symbol list entry by entry.
            Assert.Equal(scene.game.symbolList, names);
            Assert.True(scene.bingoBoard.boardToggle!.isOn);
            Assert.StartsWith("CARD: ", scene.bingoBoard.cardIdText!.text);
            Assert.Equal(LeaderboardController.InPlayRows, scene.leaderboard.displayedLeaders.Count(r => r.gameObject.activeInHierarchy));
            Assert.True(scene.chat.gameObject.activeInHierarchy);
            Assert.Equal(200, scene.chat.lines.Count);
        });
        var drawn = h.host.drawList;
        var texts = 0;
        foreach (ref readonly var c in drawn.items) if (c.kind == DrawKind.Text) texts++;
        Assert.True(texts > 100, $"{texts} texts drawn");
        // One spin period after the 4.5 second mark, the second spin has begun and the third has
        // not.
        h.RunFor(GameScene.SpinSeconds);
        Assert.Equal(2, scene.spins.spins);
    }
}

public class DanceSceneTests
{
    // The dance battle's figures mean something only while both skeletons really dance in turn under their lights.
    [Fact]
    public void The_dance_battle_dances_off_with_both_dancers_moving_in_turn_and_the_leaderboard_filled()
    {
        using var h = new HeadlessHost(DanceScene.Services);
        var scene = DanceScene.Build(h.host, h.RunFrames);
        h.RunFor(2);
        // Reads the name of the clip on a dancer's track 0, the track that carries the dance
        // moves, \"Idle\" and \"Win\".
        string Move(GameObject? dancer) => h.Do(() => dancer!.GetComponent<SkeletonAnimation>()!.tracks.GetCurrent(0)!.animation.name);
        var (me, opponent) = h.Do(() => (scene.dance.me, scene.dance.opponent));
        Assert.NotNull(opponent);
        // Two booleans that differ mean exactly one dancer is idle; both dancing or both idle
        // would fail.
        Assert.NotEqual(Move(me) == "Idle", Move(opponent) == "Idle");
        Assert.Equal(LeaderboardController.InPlayRows, h.Do(() => scene.leaderboard.displayedLeaders.Count(r => r.gameObject.activeInHierarchy)));
        // With the 2 seconds already run this stops half a second before the round's length is up,
        // while the victory clip is playing; the extra second below then ends half a second into
        // round two.
        h.RunFor(DanceScene.RoundSeconds - 2.5);
        // The opponent had more points: its victory.
        Assert.Equal("Win", Move(opponent));
        h.RunFor(1);
        Assert.Equal(2, scene.rounds.rounds);
        Assert.Empty(h.host.log.errors);
    }
}

public class NeonScenesTests
{
    // The neon screens' figures mean something only while tickets really open and rounds really show their free spins.
    [Fact]
    public void The_pull_tab_screen_opens_a_ticket_every_two_seconds_and_every_other_one_glows()
    {
        using var h = new HeadlessHost(NeonScenes.Services);
        var scene = NeonScenes.Build(h.host, h.RunFrames, Velto.App.Scenes.NeonStripScene.Name);
        var symbols = h.Do(() => h.host.FindObjectOfType<Velto.App.Pulltab.NeonStripSymbolController>()!);
        // The first ticket opens at the start and the second after one period, so half a second
        // later two have been played.
        h.RunFor(NeonScenes.TicketSeconds + 0.5);
        Assert.Equal(2, scene.loop.plays);
        Assert.Equal(new[] { "bell", "bell", "bell", "bell" }, h.Do(() => symbols.ShownNames()));
        // The four bells must all be animating at normal speed, not standing still.
        Assert.All(h.Do(() => symbols.displayedSymbols.Select(s => s!.anim!.speed).ToList()), speed => Assert.Equal(1, speed));
        h.RunFor(NeonScenes.TicketSeconds);
        Assert.Equal(new[] { "seven", "bar", "cherry", "lemon" }, h.Do(() => symbols.ShownNames()));
        Assert.Empty(h.host.log.errors);
    }

    [Fact]
    public void The_bingo_symbol_screen_shows_a_round_and_its_two_free_spins()
    {
        using var h = new HeadlessHost(NeonScenes.Services);
        var scene = NeonScenes.Build(h.host, h.RunFrames, Velto.App.Scenes.GlimboBingoScene.Name);
        var grid = h.Do(() => h.host.FindObjectOfType<Velto.App.Games.Glimbo.GlimboBingoSymbolController>()!);
        // The first cell is sampled at 0.6, 1.9, 3.15 and 4.4 seconds: the round, its two free
        // spins, then the round's own \"fs\" again. The play count is still 1 at the end, so all
        // four belong to one play.
        h.RunFor(0.6);
        Assert.Equal("fs", h.Do(() => grid.ShownNames()[0]));
        h.RunFor(1.3);
        Assert.Equal("p1", h.Do(() => grid.ShownNames()[0]));
        h.RunFor(1.25);
        Assert.Equal("p6", h.Do(() => grid.ShownNames()[0]));
        h.RunFor(1.25);
        Assert.Equal("fs", h.Do(() => grid.ShownNames()[0]));
        Assert.Equal(1, scene.loop.plays);
        Assert.Empty(h.host.log.errors);
    }
}

public class JourneySceneTests
{
    // The journey game's figures mean something only while its spins land and the roulette really runs over the zoomed puzzle board.
    [Fact]
    public void The_journey_game_spins_and_a_roulette_uncovers_a_piece_of_the_zoomed_puzzle_board_every_round()
    {
        using var h = new HeadlessHost(JourneyScene.Services);
        var scene = JourneyScene.Build(h.host, h.RunFrames);
        // At 3.5 seconds the first round's roulette is running over the puzzle board.
        h.RunFor(3.5);
        h.Do(() =>
        {
            Assert.Equal(1, scene.loop.rounds);
            Assert.True(scene.puzzle.isRevealing);
            Assert.Equal(scene.game.symbolList, scene.game.symbolController!.symbols);
        });
        h.RunFor(JourneyScene.RoundSeconds);
        h.Do(() =>
        {
            Assert.Equal(2, scene.loop.rounds);
            // Two rounds have begun but one piece is uncovered: the test stops at the same point
            // of round two, before its roulette has finished.
            Assert.Equal(1, scene.puzzle.pieces.Count(p => p.IsRevealed()));
        });
        Assert.Empty(h.host.log.errors);
    }
}

public class VenueSceneTests
{
    // The venue lobby's figures mean something only while the attract display counts down over a full list.
    [Fact]
    public void The_venue_lobby_counts_down_over_its_list_with_the_attract_display_turning()
    {
        using var h = new HeadlessHost(VenueScene.Services);
        var scene = VenueScene.Build(h.host, h.RunFrames);
        // No time is run between Build and these checks, so Build must return with the four
        // tournaments listed and the popup open.
        Assert.Equal(4, h.Do(() => scene.list.tournamentsList!.Count));
        Assert.True(h.Do(() => scene.lobby.lobbyPopup!.activeSelf));
        var before = h.Do(() => scene.display.nextTournamentText!.text);
        Assert.StartsWith(LobbyDisplayController.NextTournamentCaption, before, StringComparison.Ordinal);
        h.RunFor(2);
        // The countdown is part of this text, so two seconds must change it.
        Assert.NotEqual(before, h.Do(() => scene.display.nextTournamentText!.text));
        Assert.Empty(h.host.log.errors);
    }
}
