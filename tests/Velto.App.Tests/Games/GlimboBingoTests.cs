/*
 * Checks the Glimbo bingo screen as the app registers and loads it: where its fields get their
 * values, and how a round's grid and free spins are shown. The Rig writes a session file, starts
 * the session manager, applies any preferences and only then loads the scene, because the scene
 * fills its fields from both. Rounds do not come from a server: Round builds the reply text and
 * Finish hands it to the game. The tests then advance the clock and compare the names of the
 * symbols on show.
 */
using System.Text;
using Velto.App.Core;
using Velto.App.Games.Glimbo;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.Engine;
using VeltoTV;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Games;

public class GlimboBingoTests
{
    /// <summary>
    /// Nine names, read row by row for a grid of three by three, which is what the screen shows
    /// before a round.
    /// </summary>
    private static readonly string[] Start = { "p1", "p2", "p3", "p4", "p5", "p6", "bonus", "fs", "p1" };

    private sealed class Rig : IDisposable
    {
        public readonly TestApp app = new();
        public GlimboBingoGameController game = null!;

        public Rig(Action? prefs = null)
        {
            app.http.handler = _ => FakeReply.unanswered;
            // Written before the session manager exists, as the manager reads the file when it
            // starts.
            app.files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes("{\"_userID\":\"liz\",\"_deviceID\":\"dev-lobby\",\"_tournamentID\":\"31\"}"));
            AppScenes.RegisterAll(app.host, new VeltoSettings());
            // As the lobby leaves it: the session manager, kept across scenes, has read the session.
            app.host.Build(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
            app.RunFrames(1);
            if (prefs is not null) app.Do(prefs);
            app.headless.Load(GlimboBingoScene.Name);
            app.RunFrames(2);
            app.Do(() => game = app.host.FindObjectOfType<GlimboBingoGameController>()!);
        }

        public IReadOnlyList<string?> grid => app.Do(() => game.symbolController!.ShownNames());

        public (string, string, string, string) fields => app.Do(() => (game.tournamentID!.text, game.deviceID!.text, game.userID!.text, game.kvxPassword!.text));

        /// <summary>A round status reply whose spin has <paramref name="grid"/> and the free spins given.</summary>
        public static string Round(string[] grid, params string[][]? free)
        {
            // Cuts the flat list into three JSON rows: names 0 to 2, 3 to 5 and 6 to 8.
            static string Rows(string[] g) => "[" + string.Join(",", Enumerable.Range(0, 3).Select(r => "[" + string.Join(",", g.Skip(r * 3).Take(3).Select(s => "\"" + s + "\"")) + "]")) + "]";
            // Only an explicit null leaves the key out. An empty list, or no argument at all,
            // writes an empty freeGames array.
            var freeGames = free is null ? "" : ",\"freeGames\":[" + string.Join(",", free.Select(f => "{\"reelsPositions\":" + Rows(f) + "}")) + "]";
            return "{\"status\":\"ok\",\"answer\":[{\"status\":\"finished\",\"bingo\":{\"round_result\":{\"cards\":[{\"result\":{\"slot\":{\"spin\":{\"reelsPositions\":" + Rows(grid) + freeGames + "}}}}]}}}]}";
        }

        /// <summary>
        /// The response object is empty, so the grid has to come from the raw text.
        /// </summary>
        public void Finish(string raw) => app.Do(() => game.RoundPlayFinished(new RoundStatusResponseData(), raw));

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void The_screen_fills_its_fields_from_the_preferences_or_else_the_session_and_saves_them_on_connect()
    {
        // The first rig is closed before the second is built, so the two apps do not run side by
        // side.
        using (var fromSession = new Rig())
        {
            Assert.Equal(("31", "dev-lobby", "liz", ""), fromSession.fields);
            Assert.Equal(Start, fromSession.grid);
        }

        using var rig = new Rig(() =>
        {
            PlayerPrefs.SetString(PreferenceKeys.TournamentID, "12");
            PlayerPrefs.SetString(PreferenceKeys.DeviceID, "dev-9");
            PlayerPrefs.SetString(PreferenceKeys.UserID, "amy");
            PlayerPrefs.SetString(PreferenceKeys.KVXPassword, crypto.Encrypt("s3cret"));
        });
        Assert.Equal(("12", "dev-9", "amy", "s3cret"), rig.fields);

        rig.app.Do(() =>
        {
            rig.game.tournamentID!.text = "14";
            rig.game.kvxPassword!.text = "n3w";
            rig.game.ConnectPressed();
            rig.game.RegisterPressed();
        });
        Assert.Equal(("14", "dev-9", "amy"), rig.app.Do(() => (PlayerPrefs.GetString(PreferenceKeys.TournamentID), PlayerPrefs.GetString(PreferenceKeys.DeviceID), PlayerPrefs.GetString(PreferenceKeys.UserID))));
        var stored = rig.app.Do(() => PlayerPrefs.GetString(PreferenceKeys.KVXPassword));
        // The password is stored encrypted: the stored text must differ from what was typed, yet
        // decrypt back to it.
        Assert.NotEqual("n3w", stored);
        Assert.Equal("n3w", rig.app.Do(() => crypto.Decrypt(stored)));
        Assert.Equal(("dev-9", "14"), (rig.game.tournamentComms!.pulltabComms!.deviceID, rig.game.tournamentComms.tournamentID));
        Assert.Single(rig.app.Lines("Tournament ID: 14"));

        // The credits (cents) and points follow the clients every quarter second.
        rig.app.Do(() => { rig.game.tournamentComms.pulltabComms.balance = 50025; rig.game.tournamentComms.points = 1200; });
        // 0.3 seconds covers one refresh of a quarter second. The balance of 50025 cents becomes
        // $500.25.
        rig.app.RunFor(0.3);
        Assert.Equal(("$500.25", "1200"), rig.app.Do(() => (rig.game.credits!.text, rig.game.points!.text)));
    }

    [Fact]
    public void A_round_shows_its_grid_then_each_free_spin_for_a_second_and_returns_to_the_triggering_grid()
    {
        using var rig = new Rig();
        string[] trigger = ["fs", "p2", "fs", "p3", "fs", "p4", "p5", "p6", "unknown"];
        string[] first = ["p1", "p1", "p1", "p2", "p2", "p2", "p3", "p3", "p3"];
        string[] second = ["p6", "p5", "p4", "p3", "p2", "p1", "bonus", "bonus", "bonus"];
        rig.app.Do(() => rig.game.RoundPlayPressed());
        // Pressing play clears the old grid at once, before any result has arrived.
        Assert.Empty(rig.grid);

        rig.Finish(Rig.Round(trigger, first, second));
        // A name without a symbol leaves its place empty, which ShownNames reports as null, and
        // the other eight are still shown.
        var shown = trigger.Select(s => s == "unknown" ? null : s).ToArray();
        Assert.Equal(shown, rig.grid);
        Assert.Single(rig.app.Lines("Free Games!!"));
        Assert.Single(rig.app.Lines("p6, p5, p4, p3, p2, p1, bonus, bonus, bonus"));

        // Seen just after each change: 1.25 s, 2.5 s and 3.75 s after the result.
        (double at, string?[] grid)[] timeline =
        [
            (1.1, []), (1.3, first), (2.45, []), (2.55, second), (3.7, []), (3.8, shown),
        ];
        var now = 0.0;
        foreach (var (at, grid) in timeline)
        {
            // The times count from the result, so only the difference to the last sample is run. A
            // new grid comes every 1.25 seconds after a short blank, which the samples at 1.1,
            // 2.45 and 3.7 catch.
            rig.app.RunFor(at - now);
            now = at;
            Assert.True(grid.SequenceEqual(rig.grid), $"at {at} s: {string.Join(" ", rig.grid)}");
        }
        Assert.Empty(rig.app.host.log.errors);
    }

    [Fact]
    public void An_empty_free_spin_list_only_shows_the_grid_again_and_a_press_of_play_ends_a_show_at_once()
    {
        using var rig = new Rig();
        string[] grid = ["p1", "p2", "p3", "p4", "p5", "p6", "p1", "p2", "p3"];
        // The empty brackets are taken as the whole free spin list, not as one empty spin, so the
        // reply has a freeGames array with nothing in it.
        rig.Finish(Rig.Round(grid, []));
        rig.app.RunFor(1.1);
        Assert.Empty(rig.grid);
        rig.app.RunFor(0.2);
        Assert.Equal(grid, rig.grid);

        rig.Finish(Rig.Round(grid, [Start]));
        rig.app.RunFor(1.3);
        Assert.Equal(Start, rig.grid);
        // Left alone, the show would bring the first grid back 2.5 seconds after the result. The
        // press comes at 1.3 and the clock runs on to 4.3, so an empty grid proves that the show
        // was stopped.
        rig.app.Do(() => rig.game.RoundPlayPressed());
        rig.app.RunFor(3);
        Assert.Empty(rig.grid);

        // A reply without a spin changes nothing.
        rig.Finish("{\"status\":\"ok\",\"answer\":[{\"status\":\"finished\"}]}");
        Assert.Empty(rig.grid);
        Assert.Single(rig.app.Lines("the round's spin cannot be read"));
    }
}
