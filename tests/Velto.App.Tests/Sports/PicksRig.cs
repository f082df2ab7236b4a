/*
 * Builds the app with a stored session and scripted replies, then lets tests load the KickoffPicks
 * scene and look at it from outside. The replies are made from the groups, bets and balance fields
 * at the moment of each request, so a test can fill those fields after construction and before
 * Open. A bet creation changes the same balance and bet list that later replies are built from,
 * unless createReply overrides it. Reads of scene objects go through app.Do, and Dispose ends the
 * app.
 */
using System.Globalization;
using System.Net;
using System.Text;
using KickoffPicks;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Sports;

/// <summary>
/// The matchup bets scene as the app builds it, against a scripted server: the groups and bets
/// the test sets (served in pages of two), the player's balance, and what a bet creation answers.
/// </summary>
internal sealed class PicksRig : IDisposable
{
    public const string Server = "http://picks.test:7410";
    public const string Token = "tok-3e1f";

    /// <summary>
    /// The id ends up in site_id on matchups and bets, spread in point_spread, and week in
    /// points_this_week.
    /// </summary>
    public sealed record Site(int id, string name, int spread, int week = 0);
    /// <summary>
    /// The winner is the winning site's id written as text, such as "102"; the default sends an
    /// empty winning_site_id.
    /// </summary>
    public sealed record Pair(string id, Site one, Site two, string winner = "");
    /// <summary>
    /// Both times are offsets in minutes from the app's clock when the JSON is built. A negative
    /// openedMinutesAgo opens in the future (-5 is five minutes from now), and a negative
    /// closesInMinutes has already closed.
    /// </summary>
    public sealed record Group(string id, double openedMinutesAgo, double closesInMinutes, Pair[] matchups, string state = "processed");
    public sealed record Bet(string id, string matchup, int site, int amount);

    public readonly TestApp app;
    public readonly VeltoSettings settings = new();
    public readonly List<Group> groups = new();
    public readonly List<Bet> bets = new();
    /// <summary>
    /// Sent with the login and inside each bet's player object; Create lowers it, so bets built
    /// afterwards carry the reduced amount.
    /// </summary>
    public int balance = 5000;
    /// <summary>What the next bet creation answers; null makes it a success that takes the amount.</summary>
    public FakeReply? createReply;

    public PicksRig()
    {
        app = new TestApp();
        settings.Matchup.Host = "picks.test";
        // These values come back in the login form: _deviceID as user_id, _kvxUsername as username
        // and _login as email.
        var session = new Dictionary<string, object> { ["_kvxUsername"] = "LuckyLiz", ["_login"] = "liz@velto.tv", ["_deviceID"] = "dev-1" };
        // The session file is in place before the SessionManager component is added below.
        app.files.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(session)));
        app.http.Route(Server + settings.Matchup.LoginPath, _ => $"{{\"result\":\"success\",\"player\":{{\"id\":3,\"balance\":{balance}}},\"access_token\":\"{Token}\",\"detail\":\"\"}}");
        // The handler runs per request, so the groups present at that moment are served and their
        // times are counted from that moment.
        app.http.Route(Server + settings.Matchup.MatchupListPath, r => Page(r.url, Server + settings.Matchup.MatchupListPath, "groups", groups.Select(GroupJson).ToList()));
        // Bets are given only for the exact header "QMAT " plus the token handed out at login; any
        // other value gets a 401, so a scene that skipped the login would never see its bets.
        app.http.Route(Server + settings.Matchup.PlayerBetsPath, r => r.Header("Authorization") == "QMAT " + Token
            ? Page(r.url, Server + settings.Matchup.PlayerBetsPath, "bets", bets.Select(BetJson).ToList())
            : FakeReply.Status(401, "{\"result\":\"error\",\"detail\":\"token\"}"));
        app.http.Route(Server + settings.Matchup.CreateBetPath, Create);
        AppScenes.RegisterAll(app.host, settings);
        app.Do(() => new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>());
        app.RunFrames(1);
    }

    /// <summary>
    /// The zero offset marks the host clock as UTC, which keeps the times in the JSON independent
    /// of the machine's time zone.
    /// </summary>
    public DateTimeOffset now => new(app.Do(() => app.host.utcNow), TimeSpan.Zero);

    /// <summary>
    /// Writes for example 2026-03-07T12:05:00+00:00. Fractions of a second are dropped, so a parsed
    /// time can lie just under a second before the one passed in.
    /// </summary>
    public static string Time(DateTimeOffset t) => t.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    private static string SiteJson(Site s) =>
        $"{{\"city\":\"Duluth\",\"name\":\"{s.name}\",\"points\":20000,\"site_id\":{s.id},\"point_spread\":{s.spread},\"points_this_week\":{s.week}}}";

    /// <summary>
    /// The start and open times are the same, as are the end and close times, so a test cannot set
    /// them apart through a Group.
    /// </summary>
    public string GroupJson(Group g) =>
        $"{{\"unique_id\":\"{g.id}\",\"start_datetime\":\"{Time(now.AddMinutes(-g.openedMinutesAgo))}\",\"end_datetime\":\"{Time(now.AddMinutes(g.closesInMinutes))}\","
        + "\"matchups\":[" + string.Join(",", g.matchups.Select(m => $"{{\"unique_id\":\"{m.id}\",\"site_one\":{SiteJson(m.one)},\"site_two\":{SiteJson(m.two)},\"winning_site_id\":\"{m.winner}\"}}")) + "],"
        + $"\"state\":\"{g.state}\",\"created_user\":\"house\",\"open_datetime\":\"{Time(now.AddMinutes(-g.openedMinutesAgo))}\",\"close_datetime\":\"{Time(now.AddMinutes(g.closesInMinutes))}\",\"detail\":\"\"}}";

    private string BetJson(Bet b) =>
        $"{{\"unique_id\":\"{b.id}\",\"player\":{{\"id\":3,\"balance\":{balance}}},\"created_dttm\":\"\",\"updated_dttm\":\"\",\"delete_dttm\":\"\",\"site_id\":\"{b.site}\",\"amount\":{b.amount},\"created_user\":\"LuckyLiz\",\"matchup\":\"{b.matchup}\"}}";

    /// <summary>Two items a page, with the address of the next page.</summary>
    private static string Page(string url, string first, string key, List<string> items)
    {
        // An address without "page=" is page 1. Everything after "page=" is parsed as the number,
        // so it has to be the last part of the address.
        var page = url.Contains("page=", StringComparison.Ordinal) ? int.Parse(url[(url.IndexOf("page=", StringComparison.Ordinal) + 5)..], CultureInfo.InvariantCulture) : 1;
        // With five items, page 1 (2 < 5) and page 2 (4 < 5) name a next page, and page 3 (6 < 5
        // fails) does not. With exactly four, page 2 is the last and no empty page follows.
        var next = page * 2 < items.Count ? first + "?page=" + (page + 1).ToString(CultureInfo.InvariantCulture) : "";
        return $"{{\"result\":\"success\",\"count\":{items.Count},\"{key}\":[{string.Join(",", items.Skip((page - 1) * 2).Take(2))}],\"next\":\"{next}\",\"previous\":\"\",\"detail\":\"\"}}";
    }

    private FakeReply Create(HttpRequestData r)
    {
        // A scripted reply returns before the balance or the bets are touched, so a refusal leaves
        // the server's state as it was.
        if (createReply is { } reply) return reply;
        var amount = int.Parse(r.FormValue("wager_amount")!, CultureInfo.InvariantCulture);
        // Lowered before BetJson runs, so the reply already carries the new balance. The wager is
        // not compared with the balance here.
        balance -= amount;
        // The number is the list's size plus one, taken before the bet is added: the first bet in
        // an empty list is bet-1.
        var bet = new Bet("bet-" + (bets.Count + 1).ToString(CultureInfo.InvariantCulture), r.FormValue("matchup_id")!, int.Parse(r.FormValue("site_id")!, CultureInfo.InvariantCulture), amount);
        bets.Add(bet);
        return $"{{\"result\":\"success\",\"bet\":{BetJson(bet)},\"detail\":\"\"}}";
    }

    /// <summary>Opens the scene and runs until both lists are in.</summary>
    public void Open()
    {
        app.headless.Load("KickoffPicks");
        // Waits for both flags because the two lists are fetched separately. A test whose list
        // never arrives has to load the scene itself.
        app.RunUntil(() => controller.matchupsReceived && controller.betsReceived, 600, "both lists received");
        app.RunFrames(1);
    }

    /// <summary>
    /// Looked up again at each use, so it needs a loaded scene.
    /// </summary>
    public Controller controller => app.Do(() => app.host.FindObjectOfType<Controller>()!);
    /// <summary>
    /// Copied to a new list inside app.Do, so a test can walk through it while the scene changes
    /// its own.
    /// </summary>
    public List<Matchup> rows => app.Do(() => controller.rows.ToList());
    public string Text(Label? label) => app.Do(() => label!.text);
    /// <summary>
    /// Invokes the button's click handlers directly, without a pointer press. The object must be
    /// findable by name and carry a Button.
    /// </summary>
    public void Click(string name) => app.Do(() => GameObject.Find(name)!.GetComponent<Button>()!.onClick.Invoke());
    /// <summary>The requests to one path (any page of it).</summary>
    public List<HttpRequestData> Sent(string path) => app.http.requests.Where(r => r.url.Split('?')[0] == Server + path).ToList();

    public static string Decoded(string text) => WebUtility.UrlDecode(text);

    public void Dispose() => app.Dispose();
}
