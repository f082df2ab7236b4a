/*
 * Plays one bingo symbol round on a live house through the app's own screen and checks what the
 * player sees. The device is registered first, because the screen takes its tournament and device
 * from that session; then come connecting, cashing in and playing, in that order. The expected
 * grids and points are read from the round status reply in the app's log, and the screen is then
 * sampled as the venue's time moves through the free spins.
 */
using Velto.App.Games.Glimbo;
using Velto.App.Scenes;
using Velto.App.Tournament;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using VeltoTV;

namespace Velto.EndToEnd.Tests.Tournament;

public class GlimboBingoPlayTests
{
    /// <summary>
    /// Marks the log line that carries the reply; the JSON is whatever follows this text on the
    /// line.
    /// </summary>
    private const string RoundStatusLine = "TournamentComms::RoundStatus";

    [Fact]
    public async Task The_bingo_symbol_screen_connects_over_the_pull_tab_device_and_shows_a_round_with_its_free_spins()
    {
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("tournament", "timer", "false");
            o.Set("tournament", "featured_game", "29292907");
            o.Set("tournament", "bots", "0");
            o.Set("tournament", "seed", "5");
            o.Set("tournament", "number_games", "3");
            o.Set("tournament", "round_ms", "200");
            // Every round wins free games.
            o.Set("tournament", "free_games_odds", "1");
        });
        // The device registers for the bingo symbol tournament as the lobby would have done.
        var (registration, session) = await HouseDevice.Connect(v, v.app, "e2e-glimbo", "glimbo");
        var open = registration.tournamentsList!.tournament_info!.First(t => t.game_id == "29292907" && t.status is "ENROLLING" or "PLAYING");
        await HouseDevice.Register(v, v.app, registration, open.id_tournament.ToString(), "Glimbo", "glimbo@velto.test");
        if (open.status == "ENROLLING") v.houseClock.Advance(TimeSpan.FromMinutes(3));

        // The screen starts from the session: the tournament and the device are typed in already.
        v.app.Load(GlimboBingoScene.Name);
        v.app.RunFrames(2);
        GlimboBingoGameController screen = null!;
        v.app.Do(() => screen = v.app.host.FindObjectOfType<GlimboBingoGameController>()!);
        Assert.Equal((open.id_tournament.ToString(), "e2e-glimbo"), v.app.Do(() => (screen.tournamentID!.text, screen.deviceID!.text)));
        Assert.Equal(GlimboBingoSymbolController.StartGrid, v.app.Do(() => screen.symbolController!.ShownNames()));
        Press(v, "ConnectButton");
        var comms = screen.tournamentComms!;
        var pulltab = comms.pulltabComms!;
        await v.RunUntil(() => pulltab.sessionInitialized && comms.tournamentSessionToken.Length > 0, 30, "both clients connected");
        // The tournament client must run under the pull-tab device's session, not one of its own.
        Assert.Equal(pulltab.sessionID, comms.sessionID);
        v.app.Do(() => pulltab.HackCashIn());
        await v.RunUntil(() => screen.credits!.text == "$500.00" && screen.statusText!.text == GlimboBingoGameController.ConnectedText, 10, "the credits shown");

        Press(v, "PlayButton");
        // The old symbols are cleared by the press itself, before any reply has come.
        Assert.Empty(v.app.Do(() => screen.symbolController!.ShownNames()));
        await v.RunUntil(() => v.app.lines.Any(l => l.Contains("Free Games!!", StringComparison.Ordinal)), 60, "the round's result");
        // The last such line is taken, since a round may be asked about several times before it
        // has its result.
        var reply = v.app.lines.Last(l => l.Contains(RoundStatusLine, StringComparison.Ordinal));
        var json = reply[(reply.IndexOf(RoundStatusLine, StringComparison.Ordinal) + RoundStatusLine.Length)..];
        Assert.True(JsonRecords.TryReadFull<RoundStatusResponse>(json, out var full, out var error), error);
        var spin = full.answer![0].bingo!.round_result!.cards![0].result!.slot!.spin!;
        // Flattens the 3 by 3 grid with the second index running fastest, so i = 5 reads [1, 2].
        static string[] Grid(SlotSpin s) => Enumerable.Range(0, 9).Select(i => s.reelsPositions![i / 3, i % 3]).ToArray();
        string?[] Shown() => v.app.Do(() => screen.symbolController!.ShownNames().ToArray());
        // No time is run after the wait above, so the triggering grid must still be showing here,
        // ahead of the first free spin.
        Assert.Equal(Grid(spin), Shown());
        var free = spin.freeGames!;
        Assert.NotEmpty(free);

        // Each free spin for a second, the triggering grid at the end.
        for (var i = 0; i < free.Length; i++)
        {
            // The waits add up: the spins are looked at about 1.3, 2.55 and 3.8 seconds after the
            // result, and so on, each time while that spin should be on show.
            await v.RunFor(i == 0 ? 1.3 : 1.25);
            Assert.Equal(Grid(free[i]), Shown());
            Assert.Equal($"FREE SPIN {i + 1} OF {free.Length}", v.app.Do(() => screen.freeSpinText!.text));
            Assert.True(v.app.Do(() => screen.freeSpinBanner!.activeSelf));
        }
        await v.RunFor(1.25);
        Assert.Equal(Grid(spin), Shown());
        Assert.False(v.app.Do(() => screen.freeSpinBanner!.activeSelf));
        Assert.Equal(GlimboBingoGameController.FreeSpinsOverText, v.app.Do(() => screen.statusText!.text));
        Assert.Equal(full.answer[0].current_tournament_points.ToString(), v.app.Do(() => screen.points!.text));
        Assert.True(full.answer[0].current_tournament_points > 0);
        Assert.Empty(v.app.host.log.errors);
    }

    private static void Press(LiveVenue v, string button) => v.app.Do(() => GameObject.Find(button)!.GetComponent<Button>()!.onClick.Invoke());
}
