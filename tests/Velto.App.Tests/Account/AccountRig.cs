/*
 * Puts a login screen together with its KVXClient, JurisdictionManager and RealtimeSessionManager,
 * and answers their calls from routes on the fake network and from a fake realtime server. The
 * constructor wires everything in a fixed order: factories and routes, the session, the caller's
 * hook, the remaining objects, and last the call to Init. Routes that read a field of the rig or
 * of LeagueSite read it as a request arrives, so a test can change the field after construction
 * and the next reply follows it. Tests then press the button or call the client, run frames, and
 * look at the log, the recorded requests or the widgets.
 */
using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.App.Realtime;
using Velto.App.Start;
using Velto.App.Tests.Core;
using Velto.App.Tests.Realtime;
using Velto.Engine;

namespace Velto.App.Tests.Account;

/// <summary>
/// The login screen with everything it talks to: a scripted league site, promo host and avatar
/// cache on the fake network, and a scripted realtime server behind the library's interfaces.
/// </summary>
internal sealed class AccountRig : IDisposable
{
    public const string League = "http://league.test";
    public const string Avatars = "http://avatars.test";
    public const string Promo = "http://promo.test";
    public const string Events = "http://events.test";

    public readonly TestApp app;
    public readonly FakeRealtimeServer realtime;
    public readonly LeagueSite site = new();
    public SessionManager session = null!;
    public JurisdictionManager jurisdiction = null!;
    public KVXClient kvx = null!;
    public RealtimeSessionManager manager = null!;
    public Login login = null!;
    public InputField email = null!, password = null!;
    public Button loginButton = null!, registrationButton = null!;
    public GameObject waiting = null!;
    public Label status = null!;
    public Transform logo = null!;
    /// <summary>
    /// Read anew for each promo request. An object initializer runs after the constructor, so a
    /// value that must count during construction has to be set in beforeStart.
    /// </summary>
    public bool bypassRealtime;
    /// <summary>
    /// Body of the random avatar reply. It is a bare file name, to which the client adds its own
    /// folder: fox.png ends up as default/fox.png.
    /// </summary>
    public string randomAvatar = "fox.png";

    /// <summary>
    /// The hook runs when the routes and the session exist but before the other objects are built,
    /// so jurisdiction, kvx, manager, login and the widgets are still null inside it.
    /// </summary>
    public AccountRig(Action<AccountRig>? beforeStart = null)
    {
        app = new TestApp();
        // The clock is handed over as a delegate, so the server can ask for the host's present
        // time instead of keeping the time of construction.
        realtime = new FakeRealtimeServer(() => app.host.utcNow);
        app.Do(() =>
        {
            // These members are static and not tied to one manager, so they are set before the
            // manager component is created, and each new rig points them at its own server.
            RealtimeSessionManager.clientFactory = _ => realtime.Client();
            RealtimeSessionManager.socketFactory = _ => realtime.NewSocket().socket;
            RealtimeSessionManager.runCallsInline = true;
        });
        // The doubled braces come out as single ones in an interpolated string. The flag is
        // spelled out by hand because C# would print a bool as True or False, which is not valid
        // JSON.
        app.http.Route(Promo + "/promo/getparameters.php", _ =>
            $"{{\"version\":\"1\",\"state\":\"MI\",\"globalchat\":\"Velto-Public\",\"server\":\"t.test\",\"port\":\"1\",\"protocol\":\"http://\",\"bypassRealtime\":{(bypassRealtime ? "true" : "false")},\"hideVeltoTV\":false}}");
        app.http.Route(League + "/Accounts/Login/Login", r => site.LoginReply(r));
        app.http.Route(League + "/Profile/ProfileView", _ => site.profile);
        // The home page sits at the bare site address. Tests register longer League paths after
        // this one and expect their own replies, so this route must not answer for them.
        app.http.Route(League, _ => site.home);
        app.http.Route(Avatars + KVXClient.RandomAvatarPath, _ => randomAvatar);
        app.http.Route(Events, _ => "ok");

        // The session is added first and given a frame of its own, so the hook can already reach
        // its data and the manager and login below can be linked to it.
        session = app.Add<SessionManager>(SessionManager.ObjectName, s => s.eventLogURL = Events);
        app.RunFrames(1);
        app.Do(() => beforeStart?.Invoke(this));
        app.host.Build(() =>
        {
            var comms = new GameObject("CoreComms").AddComponent<CoreComms>();
            jurisdiction = new GameObject(JurisdictionManager.ObjectName).AddComponent<JurisdictionManager>();
            jurisdiction.coreComms = comms;
            jurisdiction.configURL = Promo + "/promo/getparameters.php";
            var kvxObject = new GameObject(KVXClient.ObjectName);
            kvx = kvxObject.AddComponent<KVXClient>();
            // The client has a CoreComms of its own, apart from the one given to the jurisdiction
            // manager, so a test that changes kvx.coreComms leaves the other alone.
            kvx.coreComms = kvxObject.AddComponent<CoreComms>();
            kvx.URL = League;
            kvx.avatarCacheURL = Avatars;
            kvx.passwordResetPath = League + "/Accounts/ResetPassword/RequestReset";
            manager = new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>();
            manager.sessionManager = session;

            var canvas = UI.Canvas();
            email = UI.InputField(canvas.transform, "Email", "UserNameInput");
            // Marked reads this component without a null check, so both inputs need one.
            email.gameObject.AddComponent<FieldOutline>();
            password = UI.InputField(canvas.transform, "Password", "PasswordInput", InputField.ContentType.Password);
            password.gameObject.AddComponent<FieldOutline>();
            waiting = UI.Create("LoginWaiting", canvas.transform);
            waiting.SetActive(false);
            loginButton = UI.Button(canvas.transform, "LOG IN", "LoginButton");
            registrationButton = UI.Button(canvas.transform, "REGISTER", "RegistrationButton");
            status = UI.Label(canvas.transform, "", name: "LoginMessageText");
            logo = UI.Create("Logo", canvas.transform).transform;
            // The client and the login screen share this one label. Whichever writes last decides
            // what status.text shows, which is how a refused login's messages can be read from it.
            kvx.debugText = status;

            login = new GameObject("Login").AddComponent<Login>();
            login.kvxClient = kvx;
            login.realtimeSessionManager = manager;
            login.jurisdictionManager = jurisdiction;
            login.sessionManager = session;
            login.userNameInput = email;
            login.passwordInput = password;
            login.loginButton = loginButton;
            login.registrationButton = registrationButton;
            login.LoginMessageText = status;
            login.waitingState = waiting;
            login.veltoIcon = logo;
            return login;
        });
        // No salt, so custom ids can be worked out by hand.
        manager.salt = "";
        // One frame passes before Init and one after it, so the components have had a frame when
        // Init is called and whatever it starts has had one before the constructor returns.
        app.RunFrames(1);
        app.Do(() => login.Init());
        app.RunFrames(1);
    }

    /// <summary>
    /// Goes through the session on each read, so it follows along if the session swaps its data
    /// object.
    /// </summary>
    public SessionData data => session.sessionData;

    /// <summary>Types the two inputs and presses the login button.</summary>
    public void Press(string mail = LeagueSite.Email, string pass = LeagueSite.Password)
    {
        app.Do(() =>
        {
            email.text = mail;
            password.text = pass;
            loginButton.onClick.Invoke();
        });
    }

    public void Run(int frames) => app.RunFrames(frames);

    /// <summary>Every status line the screen showed, in order.</summary>
    public string[] statusLines => app.Lines("Login :: status :: ").Select(l => l[(l.IndexOf("Login :: status :: ", StringComparison.Ordinal) + 19)..]).ToArray();

    /// <summary>
    /// Works for the email and password fields, which are given a FieldOutline above; a field
    /// without one would throw here.
    /// </summary>
    public bool Marked(InputField field) => app.Do(() => field.GetComponent<FieldOutline>()!.marked);

    /// <summary>
    /// Counts by case-sensitive part of the address over the whole recorded list, including
    /// requests made while the rig was built.
    /// </summary>
    public int Requests(string fragment) => app.http.requests.Count(r => r.url.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => app.Dispose();
}

/// <summary>The league site's pages as the rig serves them; tests change any of them.</summary>
public sealed class LeagueSite
{
    public const string Email = "ann@venue.test";
    public const string Password = "s3cret-Pass";
    public const string UserId = "1001";

    /// <summary>
    /// When set, it is sent whatever credentials were posted, even correct ones.
    /// </summary>
    public FakeReply? loginOverride;
    public string profile = ProfilePage();
    public string home = HomePage("/Content/Images/ann.png");
    /// <summary>
    /// Filled before the reply is chosen, so refused and overridden logins are recorded too.
    /// </summary>
    public readonly List<HttpRequestData> logins = new();

    public FakeReply LoginReply(HttpRequestData r)
    {
        logins.Add(r);
        if (loginOverride is not null) return loginOverride;
        var ok = r.FormValue("Login") == Email && r.FormValue("Password") == Password;
        return ok
            ? "{\"ReturnValue\":0,\"ReturnCode\":\"\",\"ReturnName\":\"\",\"Data\":\"\",\"Status\":true,\"ValidationHTML\":\"\",\"ValidationTitle\":\"\",\"Redirect\":\"/\",\"WarningMessage\":\"\"}"
            : Refused("<ul><li>The e-mail or password is not right.</li><li>Please try again.</li></ul>");
    }

    /// <summary>
    /// The JSON writer adds the quotes and escapes the HTML, so quotes or line breaks in the
    /// message cannot break the reply.
    /// </summary>
    public static string Refused(string validationHtml) =>
        "{\"Status\":false,\"ValidationHTML\":" + Newtonsoft.Json.JsonConvert.ToString(validationHtml) + ",\"ValidationTitle\":\"Login failed\"}";

    /// <summary>
    /// The defaults give the parser something to do: a twelve-letter screen name that the client
    /// cuts to ten, an escaped ampersand, and lists and radio buttons whose chosen entry is the
    /// second, so taking the first gives a wrong answer. With userData false only the pane's class
    /// changes; the fields stay.
    /// </summary>
    public static string ProfilePage(string screenName = "AnnTheGreat1", string userId = UserId, string birthday = "03/07/1990", bool userData = true, string script = "")
    {
        // An empty script means the normal one with the user id; any other text replaces it whole,
        // which is how a page without an id is made.
        script = script.Length > 0 ? script : $"var leagueProfile = {{ userId: '{userId}', seasonId: '11' }};";
        return $"""
            <html><head><script type="text/javascript">{script}</script><script>var other = 1;</script></head>
            <body><div class="{(userData ? "tab-pane user-data" : "tab-pane")}"><form>
            <input type="text" id="txtScreenName" value="{screenName}" />
            <input type="text" id="txtFirstName" value="Ann &amp; Co" />
            <input type="text" id="txtMiddleName" value="" />
            <input type="text" id="txtLastName" value="O'Lee" />
            <input type="text" id="dpBirthDay" value="{birthday}" />
            <input type="text" id="txtPhone" value="555-0100" />
            <input type="email" id="txtEmail" value="{Email}" />
            <select id="ddlTimeZoneCode"><option value="Eastern Standard Time">Eastern</option><option value="Central Standard Time" selected="selected">Central</option></select>
            <label><input type="radio" name="GenderCode" value="M" /> Male</label><label><input type="radio" name="GenderCode" value="F" checked="checked" /> Female</label>
            <input type="text" id="txtMailAddress" value="1 Main St" />
            <input type="text" id="txtMailAddressCity" value="Detroit" />
            <select id="ddlMailAddressStateCode"><option value="MN">Minnesota</option><option value="MI" selected="selected">Michigan</option></select>
            <input type="text" id="txtMailAddressZipCode" value="48201" />
            </form></div></body></html>
            """;
    }

    /// <summary>
    /// Holds two images, and the player's is the one inside the logged-user container. The banner
    /// outside it catches a reader that picks the wrong picture.
    /// </summary>
    public static string HomePage(string avatar) => $"""
        <html><body><header><nav><a href="/">League</a></nav>
        <div class="logged-user__container">
        <a href="/Profile/ProfileView"><img src="{avatar}" alt="Ann" class="logged-user__avatar" /></a>
        <div class="logged-user__welcome-container"><span>Welcome, Ann</span></div>
        </div></header><main><img src="/Content/Images/banner.png" alt="banner" /></main></body></html>
        """;
}
