using Velto.App.Account;
using Velto.App.Scenes;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Start;

/// <summary>The real start scene against a scripted venue.</summary>
public class LoginSceneTests
{
    private sealed class Venue : IDisposable
    {
        public readonly ScriptedLocation location = new();
        public readonly TestApp app;
        public string versionReply = "{\"status\":\"ok\",\"answer\":true}";
        public string state = "MI";

        public Venue()
        {
            app = new TestApp(s => s.location = location);
            var settings = new VeltoSettings();
            settings.Promo.Host = "promo.test";
            settings.Geocoder.Host = "geo.test";
            settings.Install(app.host);
            app.http.Route("http://promo.test:7401/promo/versioncheck.php", _ => versionReply);
            app.http.Route("http://promo.test:7401/promo/getparameters.php", _ =>
                "{\"version\":\"1\",\"state\":\"MI\",\"globalchat\":\"g\",\"server\":\"t\",\"port\":\"1\",\"protocol\":\"http://\",\"bypassRealtime\":true,\"hideVeltoTV\":false}");
            app.http.Route("http://geo.test:7405/v1.4/reverse/", _ => StartScene.Geocoded(state, 1));
            app.host.Scenes.Register(Scenes.Scenes.Login, LoginScene.Build);
            app.headless.Load(Scenes.Scenes.Login);
        }

        public GameObject? Find(string name) => app.Do(() => GameObject.Find(name));
        public T Get<T>(string name) where T : class => app.Do(() => GameObject.Find(name)!.GetComponent<T>()!);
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
    public void An_outdated_app_shows_the_update_warning_whose_buttons_open_the_store_and_quit()
    {
        using var v = new Venue { versionReply = "{\"status\":\"ok\",\"answer\":false}" };
        v.app.RunFrames(10);
        Assert.NotNull(v.Find("UpdateWarning"));
        Assert.Null(v.Find("LoginPanel"));
        v.Click("GettheupdateButton");
        Assert.Equal(new[] { new StartSettings().StoreUrl }, ((NullUrlOpener)v.app.host.urls).opened);
        v.Click("ExitButton");
        Assert.True(v.app.host.quitRequested);
    }

    [Fact]
    public void An_unreachable_venue_says_so_and_retries_on_request()
    {
        using var v = new Venue { versionReply = "" };
        v.app.RunFor(1);
        Assert.Equal(VersionCheck.CheckingText, v.Get<Label>("VersionStatus").text);
        Assert.Null(v.Find("VersionRetryButton"));
        v.app.RunFor(5);
        Assert.Equal(VersionCheck.UnreachableText, v.Get<Label>("VersionStatus").text);
        v.versionReply = "{\"status\":\"ok\",\"answer\":true}";
        v.Click("VersionRetryButton");
        v.app.RunFrames(10);
        Assert.NotNull(v.Find("LoginPanel"));
        Assert.Null(v.Find("VersionStatus"));
    }

    [Fact]
    public void The_location_control_shows_the_matching_warning()
    {
        using var v = new Venue { state = "OH" };
        v.app.RunFrames(10);
        v.Click("CheckLocationButton");
        v.app.RunFor(4);
        Assert.NotNull(v.Find("LocationWarning"));
        Assert.Null(v.Find("PermissionWarning"));

        v.location.PermissionGranted = false;
        v.Click("TryagainButton");
        v.app.RunFor(11);
        Assert.NotNull(v.Find("PermissionWarning"));
        Assert.Null(v.Find("LocationWarning"));
    }
}
