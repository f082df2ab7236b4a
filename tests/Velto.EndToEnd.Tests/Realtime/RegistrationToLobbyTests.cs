using Velto.App.Account;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.EndToEnd.Tests.Support;
using Velto.Engine;
using Velto.House.League;

namespace Velto.EndToEnd.Tests.Realtime;

/// <summary>
/// A newcomer registers through the form at the venue, chooses a password from the invitation
/// mail the league site sent, and logs in with it to the lobby.
/// </summary>
public class RegistrationToLobbyTests
{
    [Fact]
    public async Task A_new_player_registers_through_the_form_and_logs_in_with_the_invitations_password()
    {
        // The realtime client library reads the wall clock for token lifetimes, so the venue starts there.
        await using var v = await LiveVenue.StartAsync(o =>
        {
            o.Set("realtime", "chatBots", "0");
            o.Set("league", "passwordIterations", "1000");
        }, DateTimeOffset.UtcNow);
        v.app.Load(Scenes.Login);
        var login = v.app.Do(() => v.app.host.FindObjectOfType<Login>()!);
        await v.RunUntil(() => login.initCount > 0, what: "the login screen opened");
        var form = v.app.Do(() => v.app.host.FindObjectOfType<KVXRegister>()!);

        async Task Press(Key key)
        {
            v.app.input.Press(key);
            await v.RunFor(v.app.step);
        }
        async Task Type(string text)
        {
            v.app.input.Type(text);
            await v.RunFor(v.app.step);
        }

        v.app.Do(() => login.registrationButton!.onClick.Invoke());
        await v.RunFor(0.1);
        Assert.True(v.app.Do(() => form.registrationContainer!.activeInHierarchy));
        // Screen name, e-mail, first, middle and last name, month, day, year, gender, phone,
        // time zone, address, city, state, zip; then cancel, the keyboard switch and register.
        string[] typed = ["Newbie7", "newbie7@example.com", "Nora", "", "Newman", "", "9", "1992", "", "6515550142", "", "7 Oak Lane", "Saint Paul", "", "55101"];
        foreach (var text in typed)
        {
            await Press(Key.Tab);
            if (text.Length > 0) await Type(text);
        }
        await Press(Key.Tab);
        await Press(Key.Tab);
        await Press(Key.Tab);
        Assert.Equal("SubmitButton", v.app.Do(() => EventSystem.current.currentSelectedGameObject?.name));
        await Press(Key.Enter);
        await v.RunUntil(() => !form.posting && form.messageContainer!.activeSelf, what: "the league site's answer");

        Assert.Equal(
            "Your registration has been successfully sent. An invitation email has been sent to newbie7@example.com for you to complete the process.\n",
            v.app.Do(() => form.messageText!.text));
        var mail = Assert.Single(v.house.Context.Shared<LeagueMailbox>(_ => throw new InvalidOperationException("the league site has no mailbox")).Sent);
        Assert.Equal("newbie7@example.com", mail.To);
        Assert.Contains("Newbie7", mail.Body);

        // The player follows the invitation's link in a browser and chooses a password there.
        const string password = "lake-night-42";
        using (var browser = new HttpClient())
        {
            var link = new Uri(mail.Link);
            var token = System.Web.HttpUtility.ParseQueryString(link.Query)["token"]!;
            Assert.Contains("Choose your password", await browser.GetStringAsync(link));
            using var chosen = await browser.PostAsync(new Uri(link, "/Accounts/ResetPassword/Complete"),
                new FormUrlEncodedContent(new Dictionary<string, string> { ["Token"] = token, ["Password"] = password, ["Confirm"] = password }));
            Assert.Contains("Your password has been set", await chosen.Content.ReadAsStringAsync());
        }

        v.app.Do(() => form.cancelButton!.onClick.Invoke());
        await v.RunFor(0.1);
        v.app.Do(() =>
        {
            login.userNameInput!.text = "newbie7@example.com";
            login.passwordInput!.text = password;
            login.loginButton!.onClick.Invoke();
        });
        await v.RunUntil(() => SceneManager.activeSceneName == Scenes.Lobby, what: "the lobby");
        var lobby = v.app.Do(() => v.app.host.FindObjectOfType<VeltoPromoLobbyController>()!);
        await v.RunUntil(() => lobby.usernameText!.text.Length > 0, what: "the player's name in the lobby");
        Assert.Equal("Newbie7", lobby.usernameText!.text);
        Assert.DoesNotContain(v.app.lines, l => l.Contains(password, StringComparison.Ordinal));
    }
}
