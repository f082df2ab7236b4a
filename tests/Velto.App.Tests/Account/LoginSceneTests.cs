using Velto.App.Account;
using Velto.App.Lobby;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Tests.Core;
using Velto.App.Tests.Start;
using Velto.Engine;
using AppScenes = Velto.App.Scenes.Scenes;

namespace Velto.App.Tests.Account;

/// <summary>The login panel of the start scene as a player uses it: keyboard only, through to the lobby.</summary>
public class LoginSceneTests
{
    private const string League = "http://league.test:7404";

    private static TestApp StartScene(NullUrlOpener? urls = null)
    {
        var app = new TestApp(s => { s.location = new ScriptedLocation(); if (urls is not null) s.urls = urls; });
        var settings = new VeltoSettings();
        settings.Promo.Host = "promo.test";
        settings.League.Host = "league.test";
        settings.Avatars.Host = "avatars.test";
        app.http.Route("http://promo.test:7401/promo/versioncheck.php", "{\"status\":\"ok\",\"answer\":true}");
        app.http.Route("http://promo.test:7401/promo/getparameters.php",
            "{\"version\":\"1\",\"state\":\"MI\",\"globalchat\":\"g\",\"server\":\"t\",\"port\":\"1\",\"protocol\":\"http://\",\"bypassRealtime\":true,\"hideVeltoTV\":false}");
        var site = new LeagueSite();
        app.http.Route(League + "/Accounts/Login/Login", r => site.LoginReply(r));
        app.http.Route(League + "/Profile/ProfileView", _ => site.profile);
        app.http.Route(League, _ => site.home);
        AppScenes.RegisterAll(app.host, settings);
        app.headless.Load(AppScenes.Login);
        app.RunUntil(() => app.host.FindObjectOfType<Login>()!.initCount > 0, 60, "the login panel");
        return app;
    }

    [Fact]
    public void Tab_moves_from_the_e_mail_to_the_password_and_enter_logs_in_through_to_the_lobby()
    {
        using var app = StartScene();
        var login = app.Do(() => app.host.FindObjectOfType<Login>()!);
        var input = app.headless.input;
        input.Press(Key.Tab);
        app.RunFrames(1);
        input.Type(LeagueSite.Email);
        app.RunFrames(1);
        input.Press(Key.Tab);
        app.RunFrames(1);
        input.Type(LeagueSite.Password);
        app.RunFrames(1);
        Assert.Equal((LeagueSite.Email, LeagueSite.Password), (login.userNameInput!.text, login.passwordInput!.text));
        Assert.Equal(new string('•', LeagueSite.Password.Length), login.passwordInput.displayText);

        input.Press(Key.Enter);
        app.RunUntil(() => SceneManager.activeSceneName == AppScenes.Lobby, 120, "the lobby");
        app.RunFrames(2);
        Assert.Equal("AnnTheGrea", app.Do(() => app.host.FindObjectOfType<LobbyPlayerView>()!.usernameText!.text));
        Assert.NotNull(app.Do(() => GameObject.Find(KVXClient.ObjectName)));
    }

    [Fact]
    public void The_forgot_password_control_opens_the_league_reset_page()
    {
        var urls = new NullUrlOpener();
        using var app = StartScene(urls);
        app.Do(() => GameObject.Find("ForgotPasswordButton")!.GetComponent<Button>()!.onClick.Invoke());
        Assert.Equal(new[] { League + "/Accounts/ResetPassword/RequestReset" }, urls.opened);
    }
}
