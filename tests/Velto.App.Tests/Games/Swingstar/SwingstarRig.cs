/*
 * Builds a running baseball scene for tests: it writes a session file, scripts the tournament and
 * derby replies, registers the scenes, adds the kept chat panel and loads the scene. Tests steer
 * it through public fields that the reply lambdas read on each request, so a change applies from
 * the next request on. Connect waits for play to be enabled and must come before Press. Dispose
 * ends the app, so each test holds the rig in a using declaration.
 */
using System.Text;
using Velto.App.Core;
using Velto.App.Games.Swingstar;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.App.Tests.Tournament;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Games.Swingstar;

/// <summary>
/// The baseball game's scene as the app builds it, on a scripted tournament server and derby
/// service, with the chat panel the lobby makes. The player is device "dev-12345678"; the round
/// "r-9" of the fixture wins 250 points.
/// </summary>
internal sealed class SwingstarRig : IDisposable
{
    /// <summary>
    /// Must match the protocol, server and port in the session file written by the constructor;
    /// otherwise the game's requests miss the routes.
    /// </summary>
    public const string Tour = "http://tour.test:2750";
    public const string Derby = "http://127.0.0.1:7401/promo/LongballDerby/";
    public const string Device = "dev-12345678";
    public readonly TestApp app = new();

    public int numberGames = 3;
    public string leaders = "";
    /// <summary>What the derby service answers for the round's players, by request number (from 1).</summary>
    public Func<int, string> players = _ => "";
    /// <summary>
    /// Answers both derby boards, session and tournament, with the same text.
    /// </summary>
    public string board = "";

    public SwingstarRig(bool chat = true, string scene = SwingstarScene.Name)
    {
        // The session file has to exist before the scene loads, because the player, tournament and
        // server address come from it.
        app.files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(
            "{\"_kvxUsername\":\"LuckyLiz\",\"_userID\":\"liz\",\"_deviceID\":\"" + Device + "\",\"_tournamentID\":\"7\",\"_sessionName\":\"Friday night\"," +
            "\"_tournamentProtocol\":\"http://\",\"_tournamentServer\":\"tour.test\",\"_tournamentPort\":\"2750\"}"));
        app.http.handler = _ => FakeReply.unanswered;
        app.http.Route(Tour + "/tournament/connect/", Json.Connect("tok-1"));
        // A lambda and not a fixed string, so numberGames and leaders set after construction still
        // reach later updates.
        app.http.Route(Tour + "/tournament/request_update/", _ =>
            $"{{\"status\":\"ok\",\"current_time\":\"t\",\"version\":\"1\",\"answer\":[{{\"status\":\"PLAYING\",\"points\":0,\"games_played\":0," +
            $"\"tournament_info\":{{\"id_tournament\":7,\"id_status\":2,\"number_games\":{numberGames},\"leaders\":[{leaders}]}}}}]}}");
        app.http.Route(Tour + "/tournament/round_play/", Json.Play("p-77", 500));
        app.http.Route(Tour + "/tournament/round_status/", RoundReplyFixture.Finished);
        app.http.Route(Derby + "updateRoundID.php", "{\"status\":\"ok\"}");
        // The current request is already in the list when it is counted, so the first call passes
        // 1.
        app.http.Route(Derby + "getRoundID.php", _ => players(app.http.requests.Count(r => r.url.Contains("getRoundID.php", StringComparison.Ordinal))));
        app.http.Route(Derby + "getSessionName.php", _ => board);
        app.http.Route(Derby + "getTournamentID.php", _ => board);
        AppScenes.RegisterAll(app.host, new VeltoSettings());
        // The panel is made before the scene loads and marked to survive loading, under the name
        // by which it is looked up later.
        if (chat)
            app.host.Build(() =>
            {
                var panel = GameObject.Instantiate(app.host.templates[ChatController.TemplateName]);
                panel.name = ChatController.PanelName;
                GameObject.DontDestroyOnLoad(panel);
                return panel;
            });
        app.headless.Load(scene);
        app.RunFrames(5);
    }

    /// <summary>
    /// Looked up on every access, so a value stored by a test goes stale when another scene loads.
    /// </summary>
    public SwingstarGameController game => app.Do(() => app.host.FindObjectOfType<SwingstarGameController>()!);
    public Playball field => app.Do(() => app.host.FindObjectOfType<Playball>()!);

    /// <summary>
    /// Takes the newest living object of that name and throws when there is none.
    /// </summary>
    public GameObject Object(string name) => app.Do(() => app.host.allObjects.Last(o => o.name == name && !o.destroyed));

    public void Window(int width, int height)
    {
        (app.headless.window.width, app.headless.window.height) = (width, height);
        // The frames let the layout follow the new window size before a test looks at it.
        app.RunFrames(5);
    }

    public void Connect() => app.RunUntil(() => game.playButton!.interactable, 1200, "play enabled");

    public void Press() => app.Do(() => game.playButton!.onClick.Invoke());

    /// <summary>
    /// Points are written as quoted strings, every entry belongs to round "r-9", and the name
    /// serves as both display name and username.
    /// </summary>
    public static string Round(params (string device, int points, string model, string name)[] entries) =>
        "{\"server_time\":\"t\",\"status\":\"ok\",\"answer\":[" + string.Join(",", entries.Select(e =>
            $"{{\"roundID\":\"r-9\",\"deviceID\":\"{e.device}\",\"points\":\"{e.points}\",\"modelName\":\"{e.model}\",\"displayName\":\"{e.name}\",\"username\":\"{e.name}\"}}")) + "]}";

    public void Dispose() => app.Dispose();
}
