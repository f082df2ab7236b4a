/*
 * Builds the squares scene in a TestApp and answers its HTTP requests from public fields that a
 * test can change while the scene runs. The constructor writes a session file, sets up the routes,
 * registers the scenes and adds the SessionManager; Open must follow before the grid, its cells or
 * the comms are looked up. The routes read the fields at the time of the request, so a change
 * shows up only after the scene has asked again, and tests run the clock for that. Scene objects
 * are reached through app.Do, while saves and Sent read the recorded requests. Disposing the rig
 * disposes the app.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.App.Sports;
using Velto.App.Tests.Core;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Sports;

/// <summary>
/// The squares scene as the app builds it, against a scripted squares server whose game the test
/// sets: status, scores, the digits, the owners of the squares and the players it lists.
/// </summary>
internal sealed class SquaresRig : IDisposable
{
    /// <summary>
    /// Page names are appended directly, so the closing slash is needed. Port and folder must match
    /// the address the app asks for, or the routes below don't answer.
    /// </summary>
    public const string Server = "http://squares.test:7409/GridBlitz/";
    /// <summary>
    /// The ID the connect answers with by default and the key of LuckyLiz in players, so an entry
    /// of 7 in owners is a square of the signed-in player.
    /// </summary>
    public const int Me = 7;

    public readonly TestApp app;
    public readonly VeltoSettings settings = new();
    public string status = "SELECT";
    /// <summary>
    /// One entry per quarter in the order first, half, third, final; -1 stands for a quarter
    /// without a score.
    /// </summary>
    public int[] scoresA = [-1, -1, -1, -1];
    public int[] scoresB = [-1, -1, -1, -1];
    public int[] points = [25, 50, 25, 100];
    /// <summary>
    /// The index is the row and the value its digit: a team A score ending in 7 leads to row 9.
    /// columnDigits does the same for team B's score and the columns.
    /// </summary>
    public int[] rowDigits = [3, 1, 4, 0, 5, 9, 2, 6, 8, 7];
    public int[] columnDigits = [8, 6, 0, 4, 1, 7, 3, 9, 2, 5];
    public int board = 42;
    /// <summary>
    /// The index is row * 10 + column, so 93 is row 9, column 3. A value is a user ID, or -1, which
    /// matches no listed player.
    /// </summary>
    public readonly int[] owners = Enumerable.Repeat(-1, 100).ToArray();
    /// <summary>The players the server lists, by user ID.</summary>
    public readonly Dictionary<int, string> players = new() { [Me] = "LuckyLiz", [11] = "GridironGus" };
    /// <summary>The connect's answer while it is not the player's number.</summary>
    public string? connectReply;
    /// <summary>
    /// When not empty, this goes out as the board in place of owners. It is put between JSON quotes
    /// unescaped, so it must not break the string.
    /// </summary>
    public string boardText = "";

    public SquaresRig(bool portrait = false)
    {
        app = new TestApp();
        if (portrait) (app.headless.window.width, app.headless.window.height) = (540, 960);
        settings.Squares.Host = "squares.test";
        var session = new Dictionary<string, object> { ["_kvxUsername"] = "LuckyLiz", ["_login"] = "liz@velto.tv", ["_deviceID"] = "dev-1" };
        // The file has to be there before the SessionManager is added below, so that it finds a
        // signed-in player when it starts.
        app.files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(session)));
        app.http.Route(Server + "connect.php", _ => connectReply ?? Me.ToString(CultureInfo.InvariantCulture));
        app.http.Route(Server + "gameinfo.php", _ => GameInfo());
        app.http.Route(Server + "boardinfo.php", _ => BoardInfo());
        // Names go in unescaped, so a quote or backslash in one would spoil the JSON. The list
        // order counts too: on a tie the first listed name is marked.
        app.http.Route(Server + "getOtherPlayersInfo.php", _ => "[" + string.Join(",", players.Select(p => $"{{\"iUserID\":{p.Key},\"strScreenName\":\"{p.Value}\"}}")) + "]");
        // Labels other than these two come back as their own name with a mark: "Quarter2" gives
        // "Quarter2!".
        app.http.Route(Server + "getLabels.php", r => Query(r.url, "strLabel") switch { "Quarter1" => "1st Quarter", "About" => "", var other => other + "!" });
        app.http.Route(Server + "saveboardinfo.php", _ => "{\"status\":\"ok\"}");
        AppScenes.RegisterAll(app.host, settings);
        app.Do(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
        app.RunFrames(1);
    }

    public static string Query(string url, string key)
    {
        // Each part must be key=value with a key of its own: a part without "=" or a repeated key
        // throws. The limit of 2 keeps further "=" signs in the value, and a key that is absent
        // gives an empty string.
        var query = url[(url.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => WebUtility.UrlDecode(p[1]));
        return query.GetValueOrDefault(key, "");
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and double braces are filled in.
    /// </summary>
    public string GameInfo() => $$"""
        {"dtStart":"2026-12-22 19:00:00","dtEnd":"2026-12-22 19:14:00","strStatus":"{{status}}",
         "iFirstQuarterScoreA":{{scoresA[0]}},"iHalfScoreA":{{scoresA[1]}},"iThirdQuarterScoreA":{{scoresA[2]}},"iFinalScoreA":{{scoresA[3]}},
         "iFirstQuarterScoreB":{{scoresB[0]}},"iHalfScoreB":{{scoresB[1]}},"iThirdQuarterScoreB":{{scoresB[2]}},"iFinalScoreB":{{scoresB[3]}},
         "strTeamA":"Harbor Hawks","strTeamB":"Prairie Storm",
         "iFirstQuarterPoints":{{points[0]}},"iHalfPoints":{{points[1]}},"iThirdQuarterPoints":{{points[2]}},"iFinalPoints":{{points[3]}}}
        """;

    private string BoardInfo()
    {
        static string Json(int[] v) => "[" + string.Join(",", v) + "]";
        var text = boardText.Length > 0 ? boardText : Json(owners);
        // Board and digits are JSON lists wrapped in strings, such as "[8,6,0]" with its quotes,
        // not bare lists. One number serves as board and game ID, so changing board moves both on.
        return $"{{\"iBoardID\":{board},\"iGameID\":{board},\"strBoard\":\"{text}\",\"strHorizontalDigits\":\"{Json(columnDigits)}\",\"strVerticalDigits\":\"{Json(rowDigits)}\"}}";
    }

    /// <summary>Opens the scene and runs until the board shows the server's squares.</summary>
    public void Open()
    {
        app.headless.Load(SportsSquaresSceneName);
        // The condition reads through grid without a null check, so the controller must exist as
        // soon as the scene is loaded; its status stays null until the board is in.
        app.RunUntil(() => grid.currentStatus is not null, 1200, "the board is shown");
    }

    public const string SportsSquaresSceneName = "SportsSquaresMain";

    /// <summary>
    /// Searched anew on each read, so it gives the current scene's controller after a reload.
    /// </summary>
    public GridController grid => app.Do(() => app.host.FindObjectOfType<GridController>()!);
    public GridBlitzComms comms => app.Do(() => app.host.FindObjectOfType<GridBlitzComms>()!);
    /// <summary>
    /// Rows are children of the grid and squares children of their row, each named by its number:
    /// "9/3" is row 9, column 3.
    /// </summary>
    public CellController Cell(int row, int col) => app.Do(() => GameObject.Find(GridController.ObjectName)!.transform.Find($"{row}/{col}")!.gameObject.GetComponent<CellController>()!);
    public int State(int row, int col) => Cell(row, col).state;

    /// <summary>Taps a square's visible view, as a finger would.</summary>
    public void Tap(int row, int col)
    {
        var cell = Cell(row, col);
        app.Do(() => cell.GetComponentInChildren<GridClick>()!.OnPointerClick(new PointerEventData { button = 0 }));
    }

    public List<HttpRequestData> saves => app.http.requests.Where(r => r.url.StartsWith(Server + "saveboardinfo.php", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Matches by prefix, so a query string doesn't matter, but "get" would count label and player
    /// requests together.
    /// </summary>
    public int Sent(string page) => app.http.requests.Count(r => r.url.StartsWith(Server + page, StringComparison.Ordinal));

    public void Dispose() => app.Dispose();
}
