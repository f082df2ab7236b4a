/*
 * Drives the start scene as registered by the app itself, with its promo and league addresses
 * answered by the fake network. StartScene builds the app, registers the routes, loads the login
 * scene and returns once the login panel has been initialised; each test then sends keys or clicks
 * and runs frames until the expected scene or widget state appears. Between them the tests follow
 * the player into the lobby, through log-out and back, and into the registration form and the
 * password reset page. Widgets are found by type or object name, so renaming an object in the
 * scenes can break a lookup here.
 */
using Velto.App.Account;
using Velto.App.Layout;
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
    /// <summary>
    /// StartScene sets only host names, so the ports here and in the promo routes have to agree
    /// with the ones VeltoSettings supplies by itself.
    /// </summary>
    private const string League = "http://league.test:7404";

    /// <summary>
    /// Without an opener the app keeps its default one; a test passes its own to see which
    /// addresses were opened.
    /// </summary>
    private static TestApp StartScene(NullUrlOpener? urls = null)
    {
        var app = new TestApp(s => { s.location = new ScriptedLocation(); if (urls is not null) s.urls = urls; });
        var settings = new VeltoSettings();
        settings.Promo.Host = "promo.test";
        settings.League.Host = "league.test";
        settings.Avatars.Host = "avatars.test";
        app.http.Route("http://promo.test:7401/promo/versioncheck.php", "{\"status\":\"ok\",\"answer\":true}");
        // The realtime part is bypassed, so these tests can reach the lobby without setting up a
        // fake realtime server.
        app.http.Route("http://promo.test:7401/promo/getparameters.php",
            "{\"version\":\"1\",\"state\":\"MI\",\"globalchat\":\"g\",\"server\":\"t\",\"port\":\"1\",\"protocol\":\"http://\",\"bypassRealtime\":true,\"hideVeltoTV\":false}");
        var site = new LeagueSite();
        app.http.Route(League + "/Accounts/Login/Login", r => site.LoginReply(r));
        app.http.Route(League + "/Profile/ProfileView", _ => site.profile);
        app.http.Route(League, _ => site.home);
        // The routes and host names must be in place by now, because loading the scene starts the
        // first requests.
        AppScenes.RegisterAll(app.host, settings);
        app.headless.Load(AppScenes.Login);
        app.RunUntil(() => app.host.FindObjectOfType<Login>()!.initCount > 0, 60, "the login panel");
        return app;
    }

    /// <summary>
    /// A frame is run after each key or typed text so that the focus change or input is handled
    /// before the next one is sent; otherwise the text could go to the wrong field.
    /// </summary>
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
        // The field keeps the real password in its text and shows one bullet for each character.
        Assert.Equal(new string('•', LeagueSite.Password.Length), login.passwordInput.displayText);

        // Focus is still in the password field, so this shows that Enter there submits without a
        // move to the button.
        input.Press(Key.Enter);
        app.RunUntil(() => SceneManager.activeSceneName == AppScenes.Lobby, 120, "the lobby");
        app.RunFrames(2);
        // The lobby shows the name as the client shortened it, ten characters of AnnTheGreat1.
        Assert.Equal("AnnTheGrea", app.Do(() => app.host.FindObjectOfType<VeltoPromoLobbyController>()!.usernameText!.text));
        Assert.NotNull(app.Do(() => GameObject.Find(KVXClient.ObjectName)));
    }

    [Fact]
    public void Register_opens_the_form_over_the_login_panel_which_rests_until_the_form_is_cancelled()
    {
        using var app = StartScene();
        var login = app.Do(() => app.host.FindObjectOfType<Login>()!);
        var input = app.headless.input;
        // Tab to REGISTER (e-mail, password, log in, register) and press it.
        for (var i = 0; i < 4; i++)
        {
            input.Press(Key.Tab);
            app.RunFrames(1);
        }
        // Confirms that four steps end on the button before Enter is pressed, so a change in the
        // tab order fails here with a clear cause.
        Assert.Equal("RegistrationButton", app.Do(() => EventSystem.current.currentSelectedGameObject?.name));
        input.Press(Key.Enter);
        app.RunFrames(2);

        var form = app.Do(() => app.host.FindObjectOfType<KVXRegister>()!);
        Assert.True(app.Do(() => form.registrationContainer!.activeInHierarchy));
        // The negated OR demands that both controls are off; the check after cancelling uses AND
        // to demand that both are on again.
        Assert.False(app.Do(() => login.userNameInput!.IsInteractable() || login.loginButton!.IsInteractable()));
        // Opened from the keyboard, the form takes the focus onto its first field.
        Assert.Equal("ScreenNameText", app.Do(() => EventSystem.current.currentSelectedGameObject?.name));
        // The form must use the scene's own client and not a second one.
        Assert.Same(app.Do(() => app.host.FindObjectOfType<KVXClient>()), form.kvxClient);

        app.Do(() => form.cancelButton!.onClick.Invoke());
        app.RunFrames(1);
        Assert.False(app.Do(() => form.registrationContainer!.activeInHierarchy));
        Assert.True(app.Do(() => login.userNameInput!.IsInteractable() && login.loginButton!.IsInteractable()));
    }

    /// <summary>
    /// Follows both answers of the confirm window: cancel must leave the player in the lobby, and
    /// only confirm may clear the session and change the scene.
    /// </summary>
    [Fact]
    public void Log_out_in_the_lobby_forgets_the_password_and_returns_to_an_empty_login()
    {
        using var app = StartScene();
        var login = app.Do(() => app.host.FindObjectOfType<Login>()!);
        app.Do(() =>
        {
            login.userNameInput!.text = LeagueSite.Email;
            login.passwordInput!.text = LeagueSite.Password;
            login.loginButton!.onClick.Invoke();
        });
        app.RunUntil(() => SceneManager.activeSceneName == AppScenes.Lobby, 120, "the lobby");
        app.RunFrames(2);
        var session = app.Do(() => GameObject.Find(Velto.App.Core.SessionManager.ObjectName)!.GetComponent<Velto.App.Core.SessionManager>()!);
        // The password and the chat panel are first shown to be present, so that their absence
        // after the log-out proves something.
        Assert.Equal(LeagueSite.Password, app.Do(() => session.sessionData.password));
        Assert.NotNull(app.Do(() => GameObject.Find(Velto.App.Realtime.ChatController.PanelName)));

        // The lobby's own control.
        var logout = app.Do(() => app.host.FindObjectOfType<Logout>()!);
        app.Do(() => logout.openButton.onClick.Invoke());
        Assert.True(logout.confirmWindow.activeSelf);
        app.Do(() => logout.cancelButton.onClick.Invoke());
        Assert.False(logout.confirmWindow.activeSelf);
        Assert.Equal(AppScenes.Lobby, app.Do(() => SceneManager.activeSceneName));

        app.Do(() => logout.openButton.onClick.Invoke());
        app.Do(() => logout.confirmButton.onClick.Invoke());
        app.RunUntil(() => SceneManager.activeSceneName == AppScenes.Login, 60, "the login scene");
        // The pattern is simply false while no Login object exists, where reading initCount
        // directly would throw during the change of scene.
        app.RunUntil(() => app.host.FindObjectOfType<Login>() is { initCount: > 0 }, 120, "the login panel");
        // Looked up again because the earlier variable refers to the panel of the first login
        // scene.
        var again = app.Do(() => app.host.FindObjectOfType<Login>()!);
        Assert.Equal(("", ""), app.Do(() => (again.userNameInput!.text, again.passwordInput!.text)));
        var data = app.Do(() => Velto.App.Core.SessionManager.FindOrCreate().sessionData);
        Assert.Equal(("", ""), app.Do(() => (data.password, data.realtimeSessionKey)));
        // The saved file is checked as well as the object in memory, since a password left on disk
        // could be loaded again at the next start.
        Assert.Contains("\"_password\":\"\"", app.files.ReadText(Velto.App.Core.SessionManager.FileName));
        Assert.Null(app.Do(() => GameObject.Find(Velto.App.Realtime.ChatController.PanelName)));
    }

    /// <summary>
    /// The opener records the address whether or not it reports success, so the same request is
    /// expected in both cases. Only when the browser does not open does the notice appear, with the
    /// address for the player to copy.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_forgot_password_control_opens_the_league_reset_page_or_shows_its_address(bool browser)
    {
        var urls = new NullUrlOpener { opens = browser };
        using var app = StartScene(urls);
        app.Do(() => GameObject.Find("ForgotPasswordButton")!.GetComponent<Button>()!.onClick.Invoke());
        const string reset = League + "/Accounts/ResetPassword/RequestReset";
        Assert.Equal(new[] { reset }, urls.opened);
        var notice = app.Do(() => GameObject.Find(HelpNotice.ObjectName)!.GetComponent<HelpNotice>()!);
        Assert.Equal(!browser, notice.isShown);
        if (!browser) Assert.Equal(reset, notice.address.text);
    }

    [Fact]
    public void The_focused_field_shows_a_focus_outline()
    {
        using var app = StartScene();
        var email = app.Do(() => GameObject.Find("UserNameInput")!.GetComponent<InputField>()!);
        // The outline is drawn by changing the border of the field's own background image, so
        // colour and width are read from there.
        var border = (Image)email.targetGraphic!;
        // Lets the unfocused look settle first, so the later colour is a change caused by the
        // focus.
        app.RunFrames(1);
        Assert.Equal(Velto.App.Art.Palette.PanelBorder, border.borderColor);
        app.headless.input.Press(Key.Tab);
        app.RunFrames(2);
        Assert.True(email.isFocused);
        Assert.Equal(Velto.App.Art.Palette.Secondary, border.borderColor);
        Assert.Equal(FieldOutline.FocusWidth, border.borderWidth);
    }
}
