/*
 * Drives the start scene built by LoginScene.Build through its named objects and buttons, from the
 * version check to the login panel and the location check. Venue loads the scene with scripted
 * HTTP replies and a position provider. A test then sets the replies it wants, runs frames or
 * seconds, clicks buttons by name and looks at what is on show. Changes to a reply have to come
 * before the frames that send the request. Two further tests need no venue: one checks the wording
 * of LocationVerdict, the other the clearing of the location input.
 */
using Velto.App.Account;
using Velto.App.Layout;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Start;

/// <summary>The real start scene against a scripted venue.</summary>
public class LoginSceneTests
{
    /// <summary>
    /// Owns the TestApp and the replies that tests may change while the scene runs. Object
    /// initializers run after the constructor, so the scene is already loaded when they set
    /// versionReply or state; this works because the routes read those fields at each request.
    /// </summary>
    private sealed class Venue : IDisposable
    {
        public readonly ScriptedLocation location = new();
        public readonly TestApp app;
        public string versionReply = "{\"status\":\"ok\",\"answer\":true}";
        public string state = "MI";
        public readonly string geocoder;

        public Venue(string? sessionFile = null, Action<VeltoSettings>? configure = null)
        {
            var settings = new VeltoSettings();
            // Has to run before the app is created, since CreateProvider reads the location
            // settings it changes.
            configure?.Invoke(settings);
            // With a configure action the provider comes from the settings, and changes to the
            // scripted location field then have no effect on the app.
            app = new TestApp(s => s.location = configure is null ? location : settings.Location.CreateProvider());
            // Written before the scene is loaded, so that the saved session is there when the
            // scene's components look for it.
            if (sessionFile is not null) app.files.WriteText(Velto.App.Core.SessionManager.FileName, sessionFile);
            // Set after configure, so the routes below match the test hosts whatever the action
            // did to these two settings.
            settings.Promo.Host = "promo.test";
            settings.Geocoder.Host = "geo.test";
            settings.Install(app.host);
            app.http.Route(settings.Promo.BaseUrl + "/promo/versioncheck.php", _ => versionReply);
            app.http.Route(settings.Promo.BaseUrl + "/promo/getparameters.php", _ =>
                "{\"version\":\"1\",\"state\":\"MI\",\"globalchat\":\"g\",\"server\":\"t\",\"port\":\"1\",\"protocol\":\"http://\",\"bypassRealtime\":true,\"hideVeltoTV\":false}");
            geocoder = settings.Geocoder.Url + "reverse/";
            app.http.Route(geocoder, _ => StartScene.Geocoded(state, 1));
            app.host.scenes.Register(Scenes.Scenes.Login, LoginScene.Build);
            app.headless.Load(Scenes.Scenes.Login);
        }

        /// <summary>
        /// Tests read null as "not on show", which does not tell a hidden object from one that was
        /// never made.
        /// </summary>
        public GameObject? Find(string name) => app.Do(() => GameObject.Find(name));
        /// <summary>
        /// The name may also be a path, such as Canvas/LocationWarning/Window/Text. A missing
        /// object ends in a null reference exception here, not in a failed assertion.
        /// </summary>
        public T Get<T>(string name) where T : class => app.Do(() => GameObject.Find(name)!.GetComponent<T>()!);
        /// <summary>
        /// Raises the button's event directly, without pointer input, so it does not show that a
        /// user could reach the button. Get calls Do inside this Do, so Do has to allow nesting.
        /// </summary>
        public void Click(string name) => app.Do(() => Get<Button>(name).onClick.Invoke());

        public void Dispose() => app.Dispose();
    }

    [Fact]
    public void A_newcomer_passes_the_checks_and_sees_the_login_panel()
    {
        using var v = new Venue();
        v.app.RunFrames(10);
        Assert.NotNull(v.Find("LoginPanel"));
        Assert.Equal(1, v.Get<Login>("Login").initCount);
        Assert.Null(v.Find("UpdateWarning"));
        Assert.Null(v.Find("VersionStatus"));
    }

    [Fact]
    public void An_outdated_app_on_a_desktop_says_where_the_update_comes_from_and_its_exit_quits()
    {
        using var v = new Venue { versionReply = "{\"status\":\"ok\",\"answer\":false}" };
        v.app.RunFrames(10);
        Assert.NotNull(v.Find("UpdateWarning"));
        Assert.Null(v.Find("LoginPanel"));
        v.Click("GettheupdateButton");
        // No phone store is opened on a desktop: the app says how this copy is updated.
        Assert.Empty(((NullUrlOpener)v.app.host.urls).opened);
        var notice = v.Get<HelpNotice>(HelpNotice.ObjectName);
        Assert.True(notice.isShown);
        Assert.Equal(LoginScene.UpdateTitle, notice.title.text);
        Assert.Contains(v.app.host.appVersion, notice.text.text);
        // There is no address to copy in this case, so the address field must stay hidden.
        Assert.False(notice.address.gameObject.activeSelf);
        v.Click("OkButton");
        Assert.False(notice.isShown);
        v.Click("ExitButton");
        Assert.True(v.app.host.quitRequested);
    }

    [Fact]
    public void An_update_page_that_cannot_be_opened_is_shown_to_copy()
    {
        using var v = new Venue(configure: s => s.Start.StoreUrl = "https://velto.test/download") { versionReply = "{\"status\":\"ok\",\"answer\":false}" };
        ((NullUrlOpener)v.app.host.urls).opens = false;
        v.app.RunFrames(10);
        v.Click("GettheupdateButton");
        var notice = v.Get<HelpNotice>(HelpNotice.ObjectName);
        // The opener records the address even though it is set to fail, so this proves that
        // opening was tried before the notice appeared.
        Assert.Equal(new[] { "https://velto.test/download" }, ((NullUrlOpener)v.app.host.urls).opened);
        Assert.True(notice.isShown);
        Assert.Equal("https://velto.test/download", notice.address.text);
        Assert.True(notice.address.readOnly);
    }

    [Fact]
    public void Open_settings_on_a_desktop_without_a_settings_page_says_where_location_use_is_set()
    {
        using var v = new Venue();
        v.location.permissionGranted = false;
        v.app.RunFrames(10);
        v.Click("CheckLocationButton");
        // The verdict on a refused permission takes 10 s, so 11 s is enough for the settings
        // button to be there to click.
        v.app.RunFor(11);
        v.Click("OpensettingsButton");
        var notice = v.Get<HelpNotice>(HelpNotice.ObjectName);
        // Depends on the platform running the test: the notice is expected exactly where no
        // settings page address exists.
        Assert.Equal(LocationAccess.SettingsPageAddress() is null, notice.isShown);
        if (notice.isShown) Assert.Contains("Location:Allowed", notice.text.text);
    }

    [Fact]
    public void An_unreachable_venue_says_so_and_retries_on_request()
    {
        // An empty body is no usable reply, so the check reports the venue as unreachable and not
        // the app as outdated.
        using var v = new Venue { versionReply = "" };
        v.app.RunFrames(10);
        Assert.Equal(VersionCheck.UnreachableText, v.Get<Label>("VersionStatus").text);
        Assert.Null(v.Find("UpdateWarning"));
        v.versionReply = "{\"status\":\"ok\",\"answer\":true}";
        v.Click("VersionRetryButton");
        v.app.RunFrames(10);
        Assert.NotNull(v.Find("LoginPanel"));
        Assert.Null(v.Find("VersionStatus"));
    }

    [Fact]
    public void The_location_control_waits_visibly_and_shows_the_matching_warning_naming_both_states()
    {
        // The parameters reply allows MI while the geocoder answers OH, which makes the check fail
        // on the state and not on permission.
        using var v = new Venue { state = "OH" };
        v.app.RunFrames(10);
        v.Click("CheckLocationButton");
        v.app.RunFrames(1);
        Assert.Equal(LoginScene.CheckingLocationText, v.Get<Label>("Canvas/LocationWaiting/Window/Text").text);
        // Leaves room for the scripted fix, due 0.5 s after the start, and for the geocoder's
        // answer.
        v.app.RunFor(4);
        Assert.Single(v.app.Lines("Highest Accuracy: 1 (OH)"));
        Assert.Null(v.Find("LocationWaiting"));
        Assert.NotNull(v.Find("LocationWarning"));
        Assert.Null(v.Find("PermissionWarning"));
        Assert.Equal("Play is only allowed in Michigan (MI). Your location was found in Ohio (OH), accuracy 100%.", v.Get<Label>("Canvas/LocationWarning/Window/Text").text);

        // Try again hides the warning and waits in view until the verdict, 10 s without a position.
        v.location.permissionGranted = false;
        v.Click("TryagainButton");
        v.app.RunFrames(1);
        Assert.Null(v.Find("LocationWarning"));
        Assert.NotNull(v.Find("LocationWaiting"));
        v.app.RunFor(11);
        Assert.NotNull(v.Find("PermissionWarning"));
        Assert.Null(v.Find("LocationWarning"));
        Assert.Null(v.Find("LocationWaiting"));
    }

    /// <summary>
    /// The verdict needs an accuracy of 0.8 and Text(5) mentions a state line up to 5 km away. So
    /// 0.72 reads "not precisely enough" while 0.84 reads "was found in"; 4.0 km adds the advice,
    /// and 5.5 km or null leaves it out. A distance of 0.0 is shown as 0.1 km. An empty or
    /// unplaceable state comes first: it hides both the accuracy and the distance, even at 1.0 km.
    /// A state without a known name, like ON, appears as its code alone.
    /// </summary>
    [Theory]
    [InlineData("MI", "OH", 1.0, null, "Play is only allowed in Michigan (MI). Your location was found in Ohio (OH), accuracy 100%.")]
    [InlineData("MI", "xx", 0.0, null, "Play is only allowed in Michigan (MI). Your location could not be placed in a state.")]
    [InlineData("MI", "", 0.9, 1.0, "Play is only allowed in Michigan (MI). Your location could not be placed in a state.")]
    [InlineData("MI", "MI", 0.72, 2.4, "Play is only allowed in Michigan (MI). Your location, near Michigan (MI), could not be told precisely enough: accuracy 72%, 80% needed. You are about 2.4 km from the state line, where a position can read either way: check again, away from the line if you can.")]
    [InlineData("MI", "OH", 0.84, 4.0, "Play is only allowed in Michigan (MI). Your location was found in Ohio (OH), accuracy 84%. You are about 4 km from the state line, where a position can read either way: check again, away from the line if you can.")]
    [InlineData("MI", "OH", 0.99, 5.5, "Play is only allowed in Michigan (MI). Your location was found in Ohio (OH), accuracy 99%.")] // beyond the 5 km
    [InlineData("MI", "OH", 0.6, 0.0, "Play is only allowed in Michigan (MI). Your location, near Ohio (OH), could not be told precisely enough: accuracy 60%, 80% needed. You are about 0.1 km from the state line, where a position can read either way: check again, away from the line if you can.")]
    [InlineData("", "ON", 1.0, null, "Play is only allowed in the venue's state. Your location was found in ON, accuracy 100%.")]
    public void The_location_warning_names_the_states_the_accuracy_and_a_near_line(string allowed, string found, double accuracy, double? borderKm, string text) =>
        Assert.Equal(text, new LocationVerdict(allowed, found, accuracy, 0.8, borderKm).Text(5));

    /// <summary>
    /// A login without a password, or the reverse, must leave both inputs empty; a half-filled form
    /// is not accepted.
    /// </summary>
    [Theory]
    [InlineData("ann@bar.test", "secret", true)]
    [InlineData("ann@bar.test", "", false)]
    [InlineData("", "secret", false)]
    public void A_saved_login_fills_the_inputs_only_with_both_parts(string login, string password, bool filled)
    {
        // Enciphered with the default pass phrase, as an earlier run of the app would have.
        using var earlier = new TestApp();
        // An empty password is stored as an empty string and not enciphered, so the file really
        // lacks that part.
        var file = "{\"_deviceID\":\"dev-1\",\"_login\":\"" + login + "\",\"_password\":\"" +
                   (password.Length > 0 ? earlier.Do(() => Velto.App.Core.crypto.Encrypt(password)) : "") + "\"}";
        using var v = new Venue(file);
        v.app.RunFrames(10);
        var screen = v.Get<Login>("Login");
        // The device ID is restored in all three cases, even when the saved login is incomplete.
        Assert.Equal("dev-1", screen.deviceID);
        Assert.Equal(filled ? login : "", screen.userNameInput!.text);
        Assert.Equal(filled ? password : "", screen.passwordInput!.text);
        Assert.Equal(InputField.ContentType.Password, screen.passwordInput.contentType);
    }

    [Fact]
    public void Selecting_the_location_input_clears_its_text()
    {
        using var app = new TestApp();
        var field = app.host.Build(() =>
        {
            var f = UI.InputField(UI.Canvas().transform, "Venue", "LocationInput");
            f.gameObject.AddComponent<ClearLocationInput>();
            return f;
        });
        // Lets the added component go through a frame before the text is set and the field
        // selected.
        app.RunFrames(1);
        app.Do(() => field.text = "Joe's Bar");
        app.Do(field.Select);
        app.RunFrames(1);
        Assert.Equal("", field.text);
    }

    /// <summary>
    /// The first position is answered with MI and passes; the second is answered with OH and brings
    /// up the location warning; the third is refused by the settings, so its coordinates do not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(true, 42.3314, -83.0458, "")]
    [InlineData(true, 39.9612, -82.9988, "LocationWarning")]
    [InlineData(false, 42.3314, -83.0458, "PermissionWarning")]
    public void The_location_settings_drive_the_check(bool allowed, double lat, double lng, string warning)
    {
        using var v = new Venue(configure: s =>
        {
            s.Location.Allowed = allowed;
            s.Location.Latitude = lat;
            s.Location.Longitude = lng;
        });
        // The invariant culture keeps the decimal point, so the route reads ?q=42.3314 on a
        // machine that writes decimals with a comma too.
        v.app.http.Route(v.geocoder + "?q=" + lat.ToString(System.Globalization.CultureInfo.InvariantCulture), r =>
            StartScene.Geocoded(r.url.Contains("q=42.3314,-83.0458", StringComparison.Ordinal) ? "MI" : "OH", 1));
        v.app.RunFrames(10);
        v.Click("CheckLocationButton");
        // Stops at 9 s, before the 10 s limit, to show that the permission warning does not come
        // early; the next 2 s pass the limit.
        v.app.RunFor(9);
        Assert.Null(v.Find("PermissionWarning"));
        v.app.RunFor(2);
        foreach (var name in new[] { "LocationWarning", "PermissionWarning" })
            Assert.Equal(name == warning, v.Find(name) is not null);
        // Login is initialised once when the scene starts and again when the location check
        // passes, so 2 is expected just for the case without a warning.
        Assert.Equal(warning == "" ? 2 : 1, v.Get<Login>("Login").initCount);
    }
}
