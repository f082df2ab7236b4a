using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Lobby;
using Velto.App.Realtime;
using Velto.App.Scenes;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;

namespace Velto.EndToEnd.Tests.Realtime;

/// <summary>A newcomer logs in with a demo account of the house's league site and reaches the lobby.</summary>
public class LoginToLobbyTests
{
    [Fact]
    public async Task A_demo_account_logs_in_with_the_status_dots_and_reaches_the_lobby_with_name_avatar_and_chat()
    {
        // The realtime client library reads the wall clock for token lifetimes, so the venue starts there.
        await using var v = await LiveVenue.StartAsync(o => o.Set("realtime", "chatBots", "0"), DateTimeOffset.UtcNow);
        await v.LogInAsync(v.app);
        var view = v.app.Do(() => v.app.host.FindObjectOfType<VeltoPromoLobbyController>()!);
        await v.RunUntil(() => view.avatarImages[0].texture is { valid: true }, what: "the avatar picture");

        Assert.Equal("LuckyLiz", view.usernameText!.text);
        const string w = Login.WorkingText;
        var shown = v.app.lines.Where(l => l.Contains("Login :: status :: ")).Select(l => l[(l.IndexOf(":: status :: ", StringComparison.Ordinal) + 13)..]);
        Assert.Equal(new[] { w, w + ".", w + "..", w + "...", w + "....", w + "....." }, shown);
        var realtime = v.app.Do(() =>
        {
            Assert.NotNull(GameObject.Find(ChatController.PanelName));
            Assert.NotNull(GameObject.Find(ChatController.ObjectName));
            var manager = GameObject.Find(RealtimeSessionManager.ObjectName)!.GetComponent<RealtimeSessionManager>()!;
            Assert.True(manager.loggedIn);
            Assert.Equal("LuckyLiz", manager.account!.User.DisplayName);
            return manager;
        });

        // No secret in either side's log: the password, the keys, salt and pass phrase of the
        // settings, the session tokens and the player's custom id.
        var lines = v.app.lines.Concat(v.houseLines).ToList();
        Assert.NotEmpty(v.houseLines);
        var stored = v.app.Do(() =>
        {
            var session = GameObject.Find(SessionManager.ObjectName)!.GetComponent<SessionManager>()!.sessionData;
            return new[] { session.tournamentSessionToken, session.realtimeSessionKey };
        });
        string[] secrets = [LiveVenue.DemoPassword, .. v.settings.Secrets, realtime.session!.AuthToken, realtime.session.RefreshToken, realtime.account!.CustomId, .. stored];
        var leaks = secrets.Where(s => s.Length > 0).SelectMany(s => lines.Where(l => l.Contains(s, StringComparison.Ordinal))).ToList();
        Assert.True(leaks.Count == 0, "secrets in the log:\n" + string.Join("\n", leaks.Take(5)));

        // The league profile is read, but none of the player's personal details reaches the log.
        Assert.Contains(v.app.lines, l => l.Contains("read the league profile page: "));
        var liz = Velto.House.League.LeagueService.DemoAccounts.Single(a => a.ScreenName == "LuckyLiz");
        string[] personal = [liz.Email, liz.FirstName, liz.LastName + "\"", liz.FirstName + " " + liz.LastName, liz.City, "(612) 555-0102", "122 Main Street", "txtPhone", "dpBirthDay"];
        foreach (var field in personal)
            Assert.DoesNotContain(lines, l => l.Contains(field, StringComparison.OrdinalIgnoreCase));
        // Her postcode and birth year as numbers of their own: the same digits inside a port, an id or a token are not hers.
        foreach (var number in new[] { "55402", "1983" })
            Assert.DoesNotContain(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, $"(?<![0-9A-Za-z:._-]){number}(?![0-9A-Za-z])"));
    }
}
