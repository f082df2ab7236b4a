/*
 * Plays a five-round tournament of the fishing scene against a live venue and compares the app's
 * board with the house's spins. The test connects and registers a player, loads the scene, then
 * presses the play button once per round and waits for the log line that says the round was shown.
 * The expected grid is cut out of the last round status reply in the app's own log, so each
 * comparison belongs to the play just finished. After the fifth round the rolled-up points must
 * match those of the tournament client.
 */
using Velto.App.Games.Northwoods;
using Velto.App.Scenes;
using Velto.App.Tournament;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

public class NorthwoodsCatchPlayTests
{
    /// <summary>
    /// Marks the logged round status reply; the JSON is all that follows it on the line, so its
    /// length is also the offset for the cut.
    /// </summary>
    private const string RoundStatusLine = "TournamentComms::RoundStatus";

    [Fact]
    public async Task The_fishing_scene_plays_every_round_of_a_house_tournament_with_the_house_spins_on_its_board_and_its_free_plays()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "bots", "2");
            o.Set("tournament", "seed", "11");
            o.Set("tournament", "number_games", "5");
            o.Set("tournament", "round_ms", "200");
            // At least one of the five rounds has to play free games for the test to pass, so a
            // change to the seed, the odds or the number of games can fail it.
            o.Set("tournament", "free_games_odds", "2");
        });
        var (comms, _) = await HouseDevice.Connect(v, v.app, "e2e-fisher", "fisher", s => s.gameMultiplier = 2);
        var open = comms.tournamentsList!.tournament_info!.First(t => t.status is "ENROLLING" or "PLAYING");
        await HouseDevice.Register(v, v.app, comms, open.id_tournament.ToString(), "Fisher", "fisher@velto.test");
        // Only a tournament still enrolling needs the clock moved on to its start; one already
        // playing is joined as it stands.
        if (open.status == "ENROLLING") v.houseClock.Advance(TimeSpan.FromMinutes(3));

        v.app.Load(NorthwoodsCatchScene.Name);
        NorthwoodsCatchGameController game = null!;
        v.app.Do(() => game = v.app.host.FindObjectOfType<NorthwoodsCatchGameController>()!);
        await v.RunUntil(() => game.numberOfGames > 0 && game.playButton!.interactable, 60, "play enabled by the first update");
        Assert.Equal("5", v.app.Do(() => game.playsRemainingText!.text));

        var sawFreePlay = false;
        for (var play = 1; play <= 5; play++)
        {
            // Counted before the press, so the wait below ends on this play's line and not on an
            // earlier round's.
            var shown = v.app.lines.Count(l => l.Contains(" :: round shown, ", StringComparison.Ordinal));
            v.app.Do(() => game.playButton!.onClick.Invoke());
            Assert.False(v.app.Do(() => game.playButton!.interactable));
            var freePlayThisRound = false;
            await v.RunUntil(() =>
            {
                // Sampled at each check and kept with an or, because the free-play graphics may be
                // hidden again by the time the round is logged as shown.
                freePlayThisRound |= game.freeplayGraphics!.activeSelf;
                return v.app.lines.Count(l => l.Contains(" :: round shown, ", StringComparison.Ordinal)) > shown;
            }, 120, $"play {play} shown");
            sawFreePlay |= freePlayThisRound;

            // The board shows the house's grid of the round (the last free spin's after free plays).
            var reply = v.app.lines.Last(l => l.Contains(RoundStatusLine, StringComparison.Ordinal));
            var json = reply[(reply.IndexOf(RoundStatusLine, StringComparison.Ordinal) + RoundStatusLine.Length)..];
            Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(json, out var full, out var error), error);
            var spin = full.answer![0].bingo!.round_result!.cards![0].result!.slot!.spin!;
            // Free games are played only when the spin also has matches; a spin with free games
            // but no matches must go by without the free-play graphics.
            Assert.Equal(freePlayThisRound, spin.freeGames is { Length: > 0 } && spin.matches is { Length: > 0 });
            var last = spin.freeGames is { Length: > 0 } free && freePlayThisRound ? free[^1] : spin;
            // Cells run row by row, five to a row: index 7 is row 1, column 2.
            var board = v.app.Do(() => Enumerable.Range(0, 15).Select(i => game.symbolController!.displayedSymbolsTable[i / 5, i % 5]?.symbolName).ToArray());
            Assert.Equal(Enumerable.Range(0, 15).Select(i => last.reelsPositions![i / 5, i % 5]), board);
        }
        Assert.True(sawFreePlay, "no round of five played free games at odds of one in two");

        // The points roll up to the house's, and play is over with the notice up.
        await v.RunUntil(() => game.currPoints >= game.points && game.gameplayCompletePopup!.activeSelf, 30, "the end of play");
        // The wait above ends once the displayed count has caught up with the points, so the text
        // can be compared exactly.
        Assert.Equal(v.app.Do(() => game.tournamentComms!.points), v.app.Do(() => game.points));
        Assert.Equal(game.points.ToString(), v.app.Do(() => game.pointsText!.text));
        Assert.False(v.app.Do(() => game.playButton!.interactable));
        Assert.Empty(v.app.host.log.errors);
    }
}
