/*
 * Builds the start sequence's components in code and connects them to scripted HTTP replies and a
 * scripted position, so tests can reach each part through a field. The constructor sets up the app
 * and the three routes, then calls Build unless told not to; with build: false the component
 * fields stay null and a test adds what it needs itself. Tests change the reply functions or the
 * location, then run frames on app. Disposing the scene disposes the app.
 */
using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Start;
using Velto.App.Tests.Core;
using Velto.Engine;

namespace Velto.App.Tests.Start;

/// <summary>The start scene's components wired as the scene does it, without the widgets.</summary>
internal sealed class StartScene : IDisposable
{
    public const string Promo = "http://promo.test";
    public const string Geo = "http://geo.test/v1.4/";
    public const string Key = "0123456789abcdef0123456789abcdef0123456";

    public readonly TestApp app;
    public readonly ScriptedLocation location = new();
    public AppStartManager start = null!;
    public VersionCheck versionCheck = null!;
    public JurisdictionManager jurisdiction = null!;
    public SessionManager session = null!;
    public Geocode geocode = null!;
    public LocationService locationService = null!;
    public PermissionCheck permission = null!;
    public Login login = null!;
    public GameObject updateWarning = null!, locationWarning = null!, permissionWarning = null!, loginPanel = null!;

    /// <summary>What the version check answers (by default: pass at once).</summary>
    public Func<HttpRequestData, FakeReply> versionReply = _ => "{\"status\":\"ok\",\"answer\":true}";
    public Func<HttpRequestData, FakeReply> parametersReply = _ =>
        "{\"version\":\"2.0\",\"state\":\"MI\",\"globalchat\":\"Velto-Public\",\"server\":\"t.test\",\"port\":\"8443\",\"protocol\":\"https://\",\"bypassRealtime\":true,\"hideVeltoTV\":false}";
    public Func<HttpRequestData, FakeReply> geocodeReply = _ => Geocoded("MI", 0.9);

    public StartScene(bool build = true)
    {
        app = new TestApp(s => s.location = location);
        // The lambda looks up versionReply at each request. Passing the field's value itself would
        // fix the default reply, and neither an object initializer nor a later change in a test
        // would take effect.
        app.http.Route(Promo + "/promo/versioncheck.php", r => versionReply(r));
        app.http.Route(Promo + "/promo/getparameters.php", r => parametersReply(r));
        app.http.Route(Geo, r => geocodeReply(r));
        if (build) Build();
    }

    /// <summary>
    /// Creates the parts before AppStartManager, which comes last because it is given references to
    /// nearly all of them.
    /// </summary>
    public void Build() => app.host.Build(() =>
    {
        var comms = new GameObject("CoreComms").AddComponent<CoreComms>();
        updateWarning = new GameObject("UpdateWarning");
        locationWarning = new GameObject("LocationWarning");
        permissionWarning = new GameObject("PermissionWarning");
        loginPanel = new GameObject("LoginPanel");
        // The login panel is the one object switched off by hand. The warnings are left alone, so
        // hiding them is up to the components under test.
        loginPanel.SetActive(false);

        session = new GameObject(SessionManager.ObjectName).AddComponent<SessionManager>();
        versionCheck = new GameObject("VersionCheck").AddComponent<VersionCheck>();
        versionCheck.coreComms = comms;
        versionCheck.configURL = Promo + "/promo/versioncheck.php";
        versionCheck.updateWarning = updateWarning;
        versionCheck.storeURL = "https://store.test/velto";
        jurisdiction = new GameObject(JurisdictionManager.ObjectName).AddComponent<JurisdictionManager>();
        jurisdiction.coreComms = comms;
        jurisdiction.configURL = Promo + "/promo/getparameters.php";
        // LocationService and Geocode sit on the same object.
        var locationObject = new GameObject("Location");
        locationService = locationObject.AddComponent<LocationService>();
        geocode = locationObject.AddComponent<Geocode>();
        geocode.URL = Geo;
        geocode.apikey = Key;
        permission = new GameObject("PermissionCheck").AddComponent<PermissionCheck>();
        permission.warning = permissionWarning;
        login = new GameObject("Login").AddComponent<Login>();
        login.loginPanel = loginPanel;

        start = new GameObject("AppStartManager").AddComponent<AppStartManager>();
        start.versionCheck = versionCheck;
        start.jurisdictionManager = jurisdiction;
        start.sessionManager = session;
        start.geocode = geocode;
        start.locationService = locationService;
        start.permissionCheck = permission;
        start.login = login;
        start.locationWarning = locationWarning;
        start.permissionWarning = permissionWarning;
        // Build hands back the callback's value; nothing is needed here, so 0 just satisfies the
        // signature.
        return 0;
    });

    /// <summary>
    /// Makes a geocoder reply with one result. City and coordinates are fixed, so just state and
    /// accuracy vary: "OH" still gives "Detroit, OH". The invariant culture matters because 0.9
    /// written as 0,9 would break the JSON.
    /// </summary>
    public static string Geocoded(string state, double accuracy) =>
        "{\"results\":[{\"address_components\":{\"city\":\"Detroit\",\"state\":\"" + state + "\",\"country\":\"US\"}," +
        "\"formatted_address\":\"Detroit, " + state + "\",\"location\":{\"lat\":42.33,\"lng\":-83.04},\"accuracy\":" +
        accuracy.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"accuracy_type\":\"place\",\"source\":\"test\"}]}";

    /// <summary>
    /// Counts requests whose address contains the text, retries included, so 2 after a retry means
    /// one request for each attempt.
    /// </summary>
    public int Requests(string path) => app.http.requests.Count(r => r.url.Contains(path, StringComparison.Ordinal));

    public void Dispose() => app.Dispose();
}
