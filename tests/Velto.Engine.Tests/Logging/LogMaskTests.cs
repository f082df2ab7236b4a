using Velto.Engine;

namespace Velto.Engine.Tests.Logging;

public class LogMaskTests
{
    [Theory]
    // query strings and form bodies
    [InlineData("GET https://geo.example/reverse/?q=1,2&api_key=K1secret", "https://geo.example/reverse/?q=1,2&api_key=****")]
    [InlineData("Making Request http://h/login.php username=ann&password=hunter%212&remember=1", "username=ann&password=****&remember=1")]
    [InlineData("form passwd=abc pwd=def user[password]=ghi", "passwd=**** pwd=**** user[password]=****")]
    [InlineData("http://h/t?tournament_session_token=tok123#frag", "tournament_session_token=****#frag")]
    [InlineData("key=v1;secret=v2", "key=****;secret=****")]
    // JSON bodies, also JSON inside a JSON string
    [InlineData("""Making Request http://h/x::{"login":"ann","password":"p\"w","pin":"1"}""", """{"login":"ann","password":"****","pin":"1"}""")]
    [InlineData("""{"tournament_session_token" : "abc", "realtimeSessionKey":"def", "server_key": 123}""", """{"tournament_session_token" : "****", "realtimeSessionKey":"****", "server_key": "****"}""")]
    [InlineData("""{"_password":"QmFzZTY0PT0=","session token":"x y"}""", """{"_password":"****","session token":"****"}""")]
    [InlineData("""{"raw":"{\"password\":\"inner\"}"}""", """{"raw":"{\"password\":\"****\"}"}""")]
    // headers and URL user information
    [InlineData("Authorization: Bearer eyJhbGciOi.xyz", "Authorization: ****")]
    [InlineData("headers X-Api-Key: abc123, Accept: application/json", "X-Api-Key: ****, Accept: application/json")]
    [InlineData("Set-Cookie: PHPSESSID=s3ss10n; path=/", "Set-Cookie: ****; path=/")]
    [InlineData("Cookie: wordpress_logged_in=abc", "Cookie: ****")]
    [InlineData("connect https://ann:topsecret@host/x", "https://ann:****@host/x")]
    // A letter that matches case-insensitively without being ASCII still counts (the Kelvin sign for "k").
    [InlineData("api_\u212Aey=v1", "api_\u212Aey=****")]
    public void Secret_looking_values_are_masked(string line, string expectedPart)
    {
        var masked = LogMask.MaskNamedValues(line);
        Assert.Contains(expectedPart, masked);
    }

    [Theory]
    [InlineData("Lobby :: tournament 12 status=PLAYING points=40")]
    [InlineData("""{"status":"ok","current_time":"2026-01-01 12:00:00","keyboard":"on"}""")]
    [InlineData("CoreComms:: <color=red>failed</color> at 12:30")]
    [InlineData("https://host:8443/path?id=3&keyboard=1")]
    public void Ordinary_text_is_left_alone(string line) => Assert.Equal(line, LogMask.MaskNamedValues(line));

    [Fact]
    public void Registered_secrets_are_masked_in_every_escaped_form()
    {
        var mask = new LogMask();
        mask.AddSecret("p@ss w\"rd/1");
        mask.AddSecret("ab"); // too short to mask safely
        foreach (var line in new[]
                 {
                     "plain p@ss w\"rd/1 end",
                     "url http://h/tournament/connect/" + Uri.EscapeDataString("p@ss w\"rd/1") + "/x",
                     "form name=ann&pw=" + UrlText.Query("p@ss w\"rd/1"),
                     "json {\"pw\":\"" + JsonRecords.Escape("p@ss w\"rd/1") + "\"}",
                 })
        {
            var masked = mask.Apply(line);
            Assert.DoesNotContain("p@ss", masked);
            Assert.DoesNotContain("p%40ss", masked);
            Assert.Contains(LogMask.Masked, masked);
        }
        Assert.Equal("about abc", mask.Apply("about abc"));
    }

    [Fact]
    public void A_huge_line_is_masked_without_stalling()
    {
        var blob = new string('a', 400_000) + "-" + string.Concat(Enumerable.Repeat("x-", 50_000)) + " token=zzz";
        var masked = LogMask.MaskNamedValues(blob);
        Assert.EndsWith("token=****", masked);
    }

    [Fact]
    public void The_host_log_masks_every_line_before_sinks_see_it()
    {
        using var h = new HeadlessHost();
        h.host.log.AddSecret("Zq9-session-token");
        h.Do(() =>
        {
            Debug.Log("Making Request https://t/tournament/connect/Zq9-session-token/info");
            Debug.LogWarning("""CoreComms:: {"status":"ok","answer":[{"tournament_session_token":"fresh-one"}]}""");
        });
        Assert.All(h.lines, l => Assert.DoesNotContain("Zq9-session-token", l));
        Assert.All(h.lines, l => Assert.DoesNotContain("fresh-one", l));
        Assert.Equal(2, h.lines.Count(l => l.Contains(LogMask.Masked)));
    }
}
