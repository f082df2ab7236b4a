/*
 * Sends malformed, oversized, misdirected and unauthorised requests to a running test house and
 * checks that each gets the expected 4xx, a short reason and the expected number of log lines.
 * `Cases` builds its table from a bearer token, so the test first starts the house, signs a player
 * in on the realtime service and only then enumerates it. The cases run one after another against
 * the same house and one shared `LogCapture`, which is cleared before each request. Service names
 * are struck off a set along the way, so a service without a case fails the test at the end.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Velto.House.Tests.TestSupport;
using static Velto.House.Tests.TestSupport.RawHttp;

namespace Velto.House.Tests.Hosting;

public sealed class BadInputTests
{
    private const string Form = "application/x-www-form-urlencoded";
    /// <summary>
    /// Sent bare, this type lacks its boundary parameter and the expected reason is "boundary";
    /// with `; boundary=abc` appended, the request gets past that and the body `garbage` is refused
    /// as "unreadable".
    /// </summary>
    private const string Multipart = "multipart/form-data";

    /// <summary>
    /// One bad request: where it goes, what it carries, the status and a word of the reason it must
    /// get back, and whether the house logs it (a refusal of the listener itself logs one line).
    /// </summary>
    private sealed record Case(string Service, string Method, string Path, string? ContentType, Body Body, int Status, string? Reason, bool Logged, string[]? Headers = null);

    /// <summary>
    /// `bearer` must be a token the realtime service accepts: the `PUT` cases expect 400 or 413 for
    /// their bodies, and a rejected token would make them fail for another reason.
    /// </summary>
    private static Case[] Cases(string bearer)
    {
        var basic = "Authorization: Basic " + Convert.ToBase64String("defaultkey:"u8.ToArray());
        var auth = "Authorization: Bearer " + bearer;
        // Has to stay above the body limit of each endpoint it is sent to, since those cases
        // expect 413; a limit raised past 1,100,000 needs a larger number here.
        var big = new Declared(1_100_000);
        // The key alone is 3,000 characters, past the 2048 that the expected reason names, while
        // the value is a single character, so the refusal turns on the key.
        var longKey = Body.Text(new string('k', 3000) + "=1");
        // `Logged` does not follow from the status: the 415 of
        // `/promo/LongballDerby/updateRoundID.php` must log a line, the 415 of
        // `/api/player/login/` must not.
        Case[] cases =
        [
            new("house", "POST", "/", null, Body.None, 405, null, false),
            new("promo", "POST", "/promo/getparameters.php", "application/json", big, 413, "too large", true),
            new("promo", "POST", "/promo/getparameters.php", "application/json", new BrokenChunks(), 400, "chunk", true),
            new("promo", "POST", "/promo/getparameters.php", "application/json", Body.Text("{\"username\":5}"), 400, "username", false),
            new("promo", "POST", "/promo/versioncheck.php", Form, Body.Text("version=1.0%00"), 400, "invalid characters", true),
            new("promo", "POST", "/promo/versioncheck.php", Multipart, Body.Text("version=1.0"), 400, "boundary", true),
            new("promo", "POST", "/promo/versioncheck.php", Form, big, 413, "too large", true),
            new("promo", "POST", "/promo/LongballDerby/updateRoundID.php", null, Body.Text("roundID=1"), 415, "form", true),
            new("promo", "POST", "/promo/PrizeVoyage/public/player_random_reveal.php", "application/json", Body.Text("{}"), 415, "form", true),
            new("eventlog", "GET", "/logevent.php?username=x", null, Body.None, 400, "missing", false),
            new("geocoder", "GET", "/v1.4/reverse?q=north", null, Body.None, 403, "api key", false),
            new("avatars", "GET", "/avatars/..%2F..%2Fsecret.png", null, Body.None, 404, null, false),
            new("config", "POST", "/config/VeltoConfig", null, Body.None, 405, "method", false),
            new("league", "POST", "/Accounts/Login/Login", Form, longKey, 400, "2048", true),
            new("league", "POST", "/Accounts/Login/Login", Multipart, Body.Text("Login=x"), 400, "boundary", true),
            new("league", "POST", "/Accounts/Login/Login", Multipart + "; boundary=abc", Body.Text("garbage"), 400, "unreadable", true),
            new("league", "POST", "/Accounts/UserRegistration/SendRegistration", Form, big, 413, "too large", true),
            new("league", "POST", "/Accounts/ResetPassword/RequestReset", Form, new BrokenChunks(), 400, "chunk", true),
            new("realtime", "POST", "/v2/account/authenticate/custom?create=true&", null, big, 413, "too large", true, [basic]),
            new("realtime", "POST", "/v2/account/authenticate/custom?create=true&", null, new BrokenChunks(), 400, "chunk", true, [basic]),
            new("realtime", "PUT", "/v2/account", null, big, 413, "too large", true, [auth]),
            new("realtime", "PUT", "/v2/storage", null, big, 413, "too large", true, [auth]),
            new("realtime", "PUT", "/v2/storage", null, Storage("\"permission_read\":\"1\""), 400, "permission", false, [auth]),
            new("realtime", "PUT", "/v2/storage", null, Storage("\"permission_write\":{}"), 400, "permission", false, [auth]),
            new("realtime", "PUT", "/v2/storage", null, Storage("\"version\":5"), 400, "version", false, [auth]),
            new("tournament", "POST", "/tournament/register/t/null/1/dev/user/1", "application/json", new BrokenChunks(), 400, "chunk", true),
            new("tournament", "POST", "/tournament/register/t/null/1/dev/user/1", "application/json", big, 413, "too large", false),
            new("tournament", "POST", "/web/app_login", "application/json", new BrokenChunks(), 400, "chunk", true),
            new("pulltab-manufacturer", "GET", "/device/activate_3_0/bad%20id/1/x", null, Body.None, 400, "device", false),
            new("pulltab-game", "POST", "/hack/create_and_assign", Form, Body.Text("device_id=d%00&cash=5"), 400, "invalid characters", true),
            new("pulltab-game", "POST", "/hack/create_and_assign", Multipart + "; boundary=abc", Body.Text("garbage"), 400, "unreadable", true),
            new("squares", "POST", "/GridBlitz/gameinfo.php", null, Body.None, 405, "method", false),
            new("squares", "GET", "/GridBlitz/connect.php?strEmail=nobody&strScreenName=x", null, Body.None, 400, "e-mail", false),
            new("squares", "GET", "/GridBlitz/connect.php?strEmail=a%40b.c&strScreenName=x%00y", null, Body.None, 400, "strScreenName", false),
            new("squares", "GET", "/GridBlitz/boardinfo.php?iUserID=me", null, Body.None, 400, "iUserID", false),
            new("squares", "GET", "/GridBlitz/saveboardinfo.php?iBoardID=1&board=%5B1%5D", null, Body.None, 403, "connect", false),
            new("squares", "GET", "/GridBlitz/getOtherPlayersInfo.php?iBoardID=-4", null, Body.None, 400, "iBoardID", false),
            new("squares", "GET", "/GridBlitz/getLabels.php?strLabel=..%2F..", null, Body.None, 404, "label", false),
            new("matchup", "POST", "/api/player/login/", Form, Body.Text("email=a%00b&username=x"), 400, "invalid characters", true),
            new("matchup", "POST", "/api/player/login/", Form, big, 413, "too large", true),
            new("matchup", "POST", "/api/player/login/", "application/json", Body.Text("{}"), 415, "form", false),
            new("matchup", "POST", "/api/player/login/", Form, Body.Text("email=a%40b.c&username="), 400, "username", false),
            new("matchup", "GET", "/api/matchups/?page=zero", null, Body.None, 404, "page", false),
            new("matchup", "GET", "/api/bets/", null, Body.None, 401, "token", false),
            new("matchup", "POST", "/api/bets/new/", Form, Body.Text("matchup_id=x&site_id=1&wager_amount=5"), 401, "token", false, ["Authorization: QMAT forged"]),
            new("matchup", "GET", "/api/../../etc/passwd", null, Body.None, 404, "address", false),
            new("stream", "GET", "/live/..%2F..%2Fetc%2Fpasswd", null, Body.None, 404, "segment", false),
            new("stream", "GET", "/live/99999999999999999999.ts", null, Body.None, 404, "segment", false),
            new("promo", "POST", "/promo/videoconfig/public/get_video_config.php", "application/json", Body.Text("{\"email\":"), 400, "no player", false),
            new("call", "GET", "/call/ws", null, Body.None, 400, "WebSocket", false),
            new("call", "POST", "/host/live", "application/json", Body.Text("{\"email\":\"a@b\",\"live\":true}"), 401, "operator", false, [basic]),
        ];
        // A NUL byte in any value of each of the league site's form endpoints.
        string[] leagueForms =
        [
            "/Accounts/Login/Login", "/Profile/GetRankings", "/Profile/PlayerStandingList",
            "/Accounts/UserRegistration/SendRegistration", "/Accounts/ResetPassword/RequestReset", "/Accounts/ResetPassword/Complete",
        ];
        // `%00` decodes to the NUL character. The same body goes to each path with the bad byte in
        // `Email` alone, so the refusal must come whichever of the fields the endpoint reads.
        return [.. cases, .. leagueForms.Select(p => new Case("league", "POST", p, Form, Body.Text("SeasonId=11&Email=a%00b&Login=x"), 400, "invalid characters", true))];
    }

    /// <summary>
    /// Splices `field` in as raw JSON, so it must be a complete member: `"version":5` gives an
    /// object ending in `"value":"{}","version":5}`. The rest stays the same, which leaves that
    /// member as the cause of the refusal.
    /// </summary>
    private static Body Storage(string field) =>
        Body.Text("{\"objects\":[{\"collection\":\"c\",\"key\":\"k\",\"value\":\"{}\"," + field + "}]}");

    [Fact]
    public async Task Every_listener_answers_bad_input_with_a_4xx_and_a_short_reason_and_never_a_stack_trace()
    {
        using var log = new LogCapture();
        await using var house = await TestHouse.StartAsync(o =>
        {
            // The check below counts warnings exactly, so one logged by a bot in the background
            // would be held against the request under test.
            o.Set("tournament", "bots", "0");
            o.Set("realtime", "chatBots", "0");
        }, logging: log.Factory);
        var covered = house.Host.ServiceNames.ToHashSet(StringComparer.OrdinalIgnoreCase);

        var login = await house.Client("realtime").SendAsync(new HttpRequestMessage(HttpMethod.Post, "/v2/account/authenticate/custom?create=true&")
        {
            Headers = { Authorization = new("Basic", Convert.ToBase64String("defaultkey:"u8.ToArray())) },
            Content = new StringContent("{\"id\":\"bad-input-player\"}", Encoding.UTF8),
        });
        var bearer = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;

        foreach (var c in Cases(bearer))
        {
            covered.Remove(c.Service);
            // Drops what the start, the login or the previous case logged, so that the entries
            // read below belong to this request.
            log.Clear();
            var what = $"{c.Method} {c.Service}{c.Path} ({c.Body.GetType().Name})";
            // The path travels as a plain string: a `Uri` would collapse `/api/../../etc/passwd`
            // to `/etc/passwd` before sending, and the case would test another address.
            var (status, body) = await SendAsync(house.AddressOf(c.Service), c.Method, c.Path, c.ContentType, c.Body, c.Headers ?? []);
            Assert.True(status == c.Status, $"{what} answered {status}, expected {c.Status}: {body}");
            if (c.Reason is not null)
            {
                // Parsing throws on a reply that is not JSON, so an HTML or plain-text error page
                // fails the case here.
                var reply = JsonDocument.Parse(body).RootElement;
                // The property holding the reason differs between replies, so the first non-null
                // one in this order is taken: with both `message` and `error` present, `message`
                // wins. `First` throws when none is there, and `GetString` throws on a number.
                var reason = new[] { "status", "message", "error", "detail" }.Select(k => reply.TryGetProperty(k, out var v) ? v.GetString() : null).First(v => v is not null)!;
                // The length cap backs up the word check, since a long dump could also happen to
                // contain the expected word.
                Assert.True(reason.Contains(c.Reason, StringComparison.OrdinalIgnoreCase) && reason.Length < 120, $"{what} gave the reason '{reason}'");
                if (c.Service == "realtime") Assert.Equal(3, reply.GetProperty("code").GetInt32());
            }
            var entries = log.Entries;
            Assert.DoesNotContain(entries, e => e.Exception is not null || e.Level >= LogLevel.Error);
            // Errors are already ruled out above, so these are the warnings; entries of lower
            // levels do not count.
            var lines = entries.Where(e => e.Level >= LogLevel.Warning).ToArray();
            Assert.True(lines.Length == (c.Logged ? 1 : 0), $"{what} logged {lines.Length} lines: {string.Join(" | ", lines.Select(l => l.Message))}");
            // The query is cut off first: for `/v2/account/authenticate/custom?create=true&` the
            // warning has to contain `/v2/account/authenticate/custom`.
            if (c.Logged) Assert.Contains(c.Path.Split('?')[0], lines[0].Message);
        }
        // A service added to the house is in `ServiceNames` from the start, so it fails here until
        // `Cases` has a request for it.
        Assert.Empty(covered);

        // Still serving after all of it.
        Assert.True((await house.Client("promo").GetAsync("/health")).IsSuccessStatusCode);
    }
}
