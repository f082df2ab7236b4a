/*
 * Answers the squares app's page requests, turning query strings into calls on a SquaresFloor and
 * its results into JSON or plain text. Map binds one route whose last segment names the page, and
 * Handle picks the answer from it. Connect has to come before a save: it leaves a session cookie
 * with the client and the token's hash with the floor, and Save finds the player again from that
 * cookie. Game rules and timing stay in the floor and SquaresGame, while the code here checks
 * input, chooses status codes and holds back scores and digits until their time.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velto.House.Hosting;
using Velto.House.League;
using Velto.House.Tournament;

namespace Velto.House.Squares;

/// <summary>
/// The squares server (GridBlitz): connect, game info, board info, saving a board, the board's
/// players, the labels, and the winners of the quarters scored so far, all GET under "/GridBlitz/".
/// A connect gives the player a session cookie; only that session's player can change their own
/// squares. Options (service "squares"): select_minutes, quarter_minutes, final_minutes, bots,
/// bot_squares.
/// </summary>
public sealed class SquaresService : HouseService
{
    public const string SessionCookie = "GridBlitzSession";
    /// <summary>
    /// Serves as both the route prefix and the session cookie's path, so the browser sends the
    /// cookie back only to these pages.
    /// </summary>
    public const string Base = "/GridBlitz/";

    /// <summary>The labels the app asks for, by the name it asks with.</summary>
    public static readonly IReadOnlyDictionary<string, string> Labels = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Quarter1"] = "1st Quarter", ["Quarter2"] = "Halftime", ["Quarter3"] = "3rd Quarter", ["Quarter4"] = "Final",
        ["About"] = "Brought to you by Fanbrook",
    };

    /// <summary>
    /// Set by Map and disposed by StopAsync; null until Map has run.
    /// </summary>
    private ISquaresStore? _store;

    /// <summary>
    /// SquaresOptions.From repeats this name as its own default argument, so renaming it here alone
    /// leaves the options under the old name.
    /// </summary>
    public override string Name => "squares";
    public override int DefaultPort => 7409;

    internal static SquaresFloor FloorOf(HouseContext house) => house.Shared(h =>
        new SquaresFloor(SquaresOptions.From(h.Options), h.Clock, h.Shared<ISquaresStore>(c => new SqliteSquaresStore(c.Options.DataFolder))));

#pragma warning disable IDE1006 // wire records: their members are the keys on the wire
    /// <summary>
    /// An unscored quarter carries -1, since 0 is a real score. dtEnd is when the last quarter is
    /// scored, not when the cycle ends: with the default options a game starting at 12:00 has dtEnd
    /// 12:11, and its cycle runs to 12:14.
    /// </summary>
    public sealed record GameInfo(string dtStart, string dtEnd, string strStatus,
        int iFirstQuarterScoreA, int iHalfScoreA, int iThirdQuarterScoreA, int iFinalScoreA,
        int iFirstQuarterScoreB, int iHalfScoreB, int iThirdQuarterScoreB, int iFinalScoreB,
        string strTeamA, string strTeamB, int iFirstQuarterPoints, int iHalfPoints, int iThirdQuarterPoints, int iFinalPoints);

    /// <summary>
    /// The three str members hold JSON arrays as text inside the JSON reply, so a client parses
    /// them a second time. Horizontal digits belong to team B, vertical digits to team A.
    /// </summary>
    public sealed record BoardInfo(int iBoardID, int iGameID, string strBoard, string strHorizontalDigits, string strVerticalDigits);

    /// <summary>
    /// Leaves out the e-mail address, which other players should not receive.
    /// </summary>
    public sealed record PlayersInfo(int iUserID, string strScreenName);
#pragma warning restore IDE1006

    public override void Map(WebApplication app, HouseContext house)
    {
        var floor = FloorOf(house);
        _store = house.Shared<ISquaresStore>(c => new SqliteSquaresStore(c.Options.DataFolder));
        // Map accepts every HTTP method, which is why Handle itself has to answer 405.
        app.Map(Base + "{page}", async (HttpContext http, string page) => await RequestPath.WriteAsync(http, Handle(floor, http, page)));
    }

    public override ValueTask StopAsync()
    {
        _store?.Dispose();
        return ValueTask.CompletedTask;
    }

    private static HouseReply Refused(int code, string reason) => new(code, new { status = reason });

    internal static HouseReply Handle(SquaresFloor floor, HttpContext http, string page)
    {
        if (!HttpMethods.IsGet(http.Request.Method)) return Refused(405, "Method not allowed.");
        var query = http.Request.Query;
        // A missing parameter becomes an empty string, so it fails the page's own check instead of
        // raising a null error.
        string Arg(string key) => query[key].FirstOrDefault() ?? "";
        // Page names match by exact case. For boardinfo.php the user id is only checked to be a
        // number; the reply does not depend on it.
        return page switch
        {
            "connect.php" => Connect(floor, http, Arg("strEmail").Trim(), Arg("strScreenName").Trim()),
            "gameinfo.php" => HouseReply.Ok(Info(floor, floor.Current())),
            "boardinfo.php" => int.TryParse(Arg("iUserID"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                ? HouseReply.Ok(Board(floor, floor.Current()))
                : Refused(400, "iUserID must be a number."),
            "saveboardinfo.php" => Save(floor, http, Arg("iBoardID"), Arg("board")),
            "getOtherPlayersInfo.php" => WithBoard(floor, Arg("iBoardID"), g => HouseReply.Ok(floor.PlayersOn(g).Select(p => new PlayersInfo(p.Id, p.ScreenName)).ToArray())),
            "getLabels.php" => Labels.TryGetValue(Arg("strLabel"), out var label)
                ? HouseReply.Text(200, label, "text/plain; charset=utf-8")
                : Refused(404, "Unknown label."),
            "winners.php" => WithBoard(floor, Arg("iBoardID"), g => HouseReply.Ok(floor.Winners(g))),
            _ => Refused(404, "Unknown page."),
        };
    }

    private static HouseReply Connect(SquaresFloor floor, HttpContext http, string email, string name)
    {
        if (email.Length is 0 or > 254 || !email.Contains('@') || email.Any(char.IsControl)) return Refused(400, "strEmail must be an e-mail address.");
        if (name.Length is 0 or > 64 || name.Any(char.IsControl)) return Refused(400, "strScreenName must be 1 to 64 characters.");
        if (floor.Connect(email, name) is not { } player) return Refused(503, "The pool has no room for another player.");
        // The token goes only to the client and the hash only to the floor; Save hashes the
        // cookie's value again to look the session up.
        var (token, hash) = LeaguePasswords.NewToken();
        floor.AddSession(hash, player.Id);
        // Strict matters because saving is a GET: the browser leaves the cookie off requests
        // started from other sites. MaxAge follows the floor's session length.
        http.Response.Cookies.Append(SessionCookie, token, new CookieOptions
        {
            HttpOnly = true, SameSite = SameSiteMode.Strict, Path = Base, IsEssential = true, MaxAge = SquaresFloor.SessionLength,
        });
        return HouseReply.Text(200, player.Id.ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8");
    }

    private static HouseReply WithBoard(SquaresFloor floor, string id, Func<SquaresGame, HouseReply> answer)
    {
        // NumberStyles.None takes digits only, so "-1", "+5", " 7" and anything above 2147483647
        // get 400 rather than 404.
        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var boardId)) return Refused(400, "iBoardID must be a number.");
        return floor.Board(boardId) is { } game ? answer(game) : Refused(404, "Unknown board.");
    }

    private static HouseReply Save(SquaresFloor floor, HttpContext http, string id, string boardText)
    {
        var token = http.Request.Cookies[SessionCookie];
        // The player comes from the session, never from a parameter. The length limit is tested
        // before the hash is computed.
        if (string.IsNullOrEmpty(token) || token.Length > 200 || floor.SessionPlayer(LeaguePasswords.TokenHash(token)) is not { } player)
            return Refused(403, "Connect before saving squares.");
        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var boardId)) return Refused(400, "iBoardID must be a number.");
        if (ReadBoard(boardText) is not { } board) return Refused(400, "board must be a JSON array of 100 squares.");
        // Asked separately so that an unknown board gives 404, leaving a null from floor.Save to
        // mean 409.
        if (floor.Board(boardId) is null) return Refused(404, "Unknown board.");
        return floor.Save(player, boardId, board) is { } saved
            ? HouseReply.Ok(new { status = "ok", claimed = saved.Claimed, released = saved.Released, taken = saved.Taken, over_limit = saved.OverLimit })
            : Refused(409, "The squares of this board can no longer be chosen.");
    }

    private static int[]? ReadBoard(string text)
    {
        // A full board of ten-digit ids needs 100 × 10 digits, 99 commas and 2 brackets, 1101
        // characters, so the limit leaves room for spacing while bounding the parser's work.
        if (text.Length is 0 or > 4096) return null;
        try
        {
            var values = JsonSerializer.Deserialize<int[]>(text);
            // The text "null" parses without an exception but fails this pattern; fractions,
            // strings and numbers too large for an int throw and end in the catch.
            return values is { Length: SquaresGame.Squares } && values.All(v => v >= SquaresGame.Free) ? values : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Time(DateTimeOffset t) => HouseTime.Text(t);

    private static GameInfo Info(SquaresFloor floor, SquaresGame g)
    {
        var o = floor.Options;
        // Read once, so the status and all eight scores describe the same instant even when a
        // quarter falls due meanwhile.
        var now = floor.Now;
        int A(int q) => g.Scored(q, now, o) ? g.ScoresA[q] : -1;
        int B(int q) => g.Scored(q, now, o) ? g.ScoresB[q] : -1;
        // Indexed 0 to 3 below, so QuarterPoints must keep at least four entries.
        var p = o.QuarterPoints;
        return new GameInfo(Time(g.Start), Time(g.ScoredAt(3, o)), g.Status(now, o),
            A(0), A(1), A(2), A(3), B(0), B(1), B(2), B(3), g.TeamA, g.TeamB, p[0], p[1], p[2], p[3]);
    }

    private static BoardInfo Board(SquaresFloor floor, SquaresGame g)
    {
        // The digits are drawn for the board when it is made but shown only once its squares are chosen.
        var open = g.Status(floor.Now, floor.Options) == SquaresGame.SelectStatus;
        // Within this method the name hides System.Array.
        static string Array(int[] values) => JsonSerializer.Serialize(values);
        return new BoardInfo(g.Id, g.Id, Array(g.Owners), open ? "[]" : Array(g.ColumnDigits), open ? "[]" : Array(g.RowDigits));
    }
}
