/*
 * Follows VeltoComms from login to the repeated polling of one tournament's details, against a
 * fake house server. The handler picks its reply by the path in the address: login, tournament
 * list or tournament details. The token from the login and the tournament chosen from the list or
 * from the stored preference then appear in the address of the details request, so the three steps
 * must happen in that order.
 */
using Velto.App.Core;
using Velto.App.Leaderboard;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Leaderboard;

public class VeltoCommsTests
{
    /// <summary>
    /// Fields common to the successful replies, without outer braces, so that each reply can add
    /// its own answer before closing the object.
    /// </summary>
    private const string Ok = "\"status\":\"ok\",\"current_time\":\"2026-12-22 20:00:00\",\"version\":\"1.4.0\"";

    /// <summary>
    /// With "7" or nothing stored, the choice falls on 1002, the one listed as PLAYING. "1234" is
    /// followed although the list does not contain it.
    /// </summary>
    [Theory]
    [InlineData("7", 1002)]
    [InlineData("", 1002)]
    [InlineData("1234", 1234)]
    public void It_logs_in_again_until_answered_then_follows_the_stored_tournament_or_todays_open_one(string stored, int followed)
    {
        using var app = new TestApp();
        var asked = new List<HttpRequestData>();
        var logins = 0;
        app.http.handler = r =>
        {
            asked.Add(r);
            // The first two logins are refused with 401 and the third succeeds, which is why
            // exactly three are expected below.
            if (r.url.Contains(VeltoComms.LoginPath, StringComparison.Ordinal))
                return ++logins < 3 ? FakeReply.Status(401, "{\"status\":\"Invalid login.\"}") : $"{{{Ok},\"answer\":[{{\"tournament_session_token\":\"op-token\",\"access\":\"operator\",\"avatar_url\":\"\"}}]}}";
            if (r.url.Contains(VeltoComms.ListPath, StringComparison.Ordinal))
                return $"{{{Ok},\"answer\":[{{\"id_tournament\":1001,\"status\":\"CLOSED\"}},{{\"id_tournament\":1002,\"status\":\"PLAYING\"}},{{\"id_tournament\":1003,\"status\":\"ENROLLING\"}}]}}";
            if (r.url.Contains(VeltoComms.TournamentPath, StringComparison.Ordinal))
                return $"{{{Ok},\"answer\":[{{\"status\":\"PLAYING\",\"id_status\":2,\"number_players\":9,\"total_collected\":145,\"length\":300,\"number_games\":10,\"type\":\"POINTS\"}}]}}";
            return FakeReply.unreachable;
        };
        var comms = app.Add<VeltoComms>("VeltoComms", c =>
        {
            PlayerPrefs.SetString(PreferenceKeys.TournamentIDOverride, stored);
            c.login = "op";
            c.password = "s3cret";
            c.URL = "http://house";
            c.PORT = "7403";
            c.getLeaderBoard = c.getDeviceData = c.coverall = false;
        });
        // The status stays empty until a details reply has been read, so it marks the end of the
        // whole chain.
        app.RunUntil(() => comms.status.Length > 0, what: "the tournament's details");
        Assert.Equal(3, logins);
        var login = asked.First(r => r.url.EndsWith(VeltoComms.LoginPath, StringComparison.Ordinal));
        Assert.Equal("http://house:7403/web/app_login", login.url);
        Assert.Equal("{\"userid\":\"op\",\"password\":\"s3cret\"}", System.Text.Encoding.UTF8.GetString(login.body));
        Assert.All(asked, r => Assert.Equal(new[] { "Accept: application/json", "Content-Type: application/json" }, r.headers.Select(h => h.Key + ": " + h.Value)));
        Assert.Equal((followed, 9, 145, 2), app.Do(() => (comms.tournamentID, comms.getTotalPlayers(), comms.getTotalPrizes(), comms.GetStatusID())));
        Assert.EndsWith("/op-token/" + followed, asked.Last(r => r.url.Contains(VeltoComms.TournamentPath, StringComparison.Ordinal)).url);
        // The followed tournament is also written to the preferences.
        Assert.Equal(followed, app.Do(() => PlayerPrefs.GetInt(PreferenceKeys.LastPlayedID)));
        Assert.DoesNotContain(app.headless.lines, l => l.Contains("s3cret", StringComparison.Ordinal));
        // The details are asked again a second after each reply.
        var details = asked.Count(r => r.url.Contains(VeltoComms.TournamentPath, StringComparison.Ordinal));
        app.RunFor(3.2);
        // About three polls fit into 3.2 seconds; the range leaves room for where the interval
        // stood when counting began.
        Assert.InRange(asked.Count(r => r.url.Contains(VeltoComms.TournamentPath, StringComparison.Ordinal)) - details, 2, 4);
    }
}
