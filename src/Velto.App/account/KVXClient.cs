using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// The league website client. The site has no programming interface beyond its login and
/// registration form handlers, so this posts the site's own forms, reads their JSON replies and
/// takes everything else (user id, profile, avatar) from the site's HTML pages. The site keeps its
/// login session in a cookie, which the HTTP client keeps per host for the run. Kept across scene
/// loads so the profile it read stays available; others find it by its object name "KVXClient".
/// </summary>
public partial class KVXClient : Component
{
    public const string ObjectName = "KVXClient";
    /// <summary>The site's picture for players without an avatar.</summary>
    public const string StockAvatarPath = "/Content/Images/avatar.png";
    public const string ProfileViewPath = "/Profile/ProfileView";
    public const string RegistrationPath = "/Accounts/UserRegistration/SendRegistration";
    public const string StandingListPath = "/Profile/PlayerStandingList";
    public const string RandomAvatarPath = "/scripts/get_random_avatar.php";

    /// <summary>
    /// Longest page or reply read. The site's pages are a few kilobytes; anything far larger is
    /// not the site (or is hostile) and would stall the frame while it is parsed.
    /// </summary>
    public const int MaxReplyLength = 512 * 1024;
    /// <summary>Deepest element nesting the HTML reader accepts before it gives up on a page.</summary>
    public const int MaxHtmlNesting = 256;
    /// <summary>Longest stock-avatar file name taken from the avatar cache.</summary>
    public const int MaxAvatarNameLength = 128;

    /// <summary>Receives the outcome of the running login.</summary>
    public Login? login;
    /// <summary>Receives the outcome of the running registration.</summary>
    public IRegistrationScreen? registion;
    public string username = "";
    /// <summary>The player's screen name from the profile, at most 10 characters.</summary>
    public string screenName = "";
    /// <summary>Password of the running login, kept in memory only.</summary>
    public string password = "";
    /// <summary>The league host + a site path, or "default/" + a stock avatar's file name.</summary>
    public string avatarPath = "";
    public CoreComms coreComms = null!;
    /// <summary>Scheme and host of the league website, no trailing slash (setting).</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string URL = "";
    public string loginPath = "/Accounts/Login/Login";
    public string profilePath = "/Profile/Index";
    public string rankingPath = "/Profile/GetRankings";
    /// <summary>The full address of the page that starts a password reset.</summary>
    public string passwordResetPath = "";
    /// <summary>The avatar cache host, no trailing slash (setting).</summary>
    public string avatarCacheURL = "";
    /// <summary>Offline test switch: the login sends nothing and succeeds after a second.</summary>
    public bool fakeLogin;
    /// <summary>Where the site's login error messages are written.</summary>
    public Label? debugText;
    public string level = "";
    public string progress = "";
    public string regionalStanding = "";
    public string memberSince = "";
    public int statewideStanding;
    /// <summary>The profile read at the last successful login.</summary>
    public KVXUserData? kvxUserData;
    /// <summary>Why the last login failed (<see cref="LoginFailure.None"/> while one runs or after a success).</summary>
    public LoginFailure loginFailure;

    private int _loginRun;

    protected override void Awake()
    {
        // The start scene makes a new client each time it loads; the newest one takes over.
        KeepNewestAcrossLoads<KVXClient>();
    }

    // Login ----------------------------------------------------------------------------------

    /// <summary>Starts a league login; the outcome arrives as <see cref="Login.KVXLoginComplete"/> on <paramref name="_login"/>.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public void Login(string _userName, string _password, Login _login)
    {
        login = _login;
        username = _userName ?? "";
        password = _password ?? "";
        host.log.AddSecret(password);
        // The e-mail is personal data: it stays out of the log like the password (the jurisdiction fetch carries it too).
        host.log.AddSecret(username);
        var run = ++_loginRun;
        loginFailure = LoginFailure.None;
        if (fakeLogin)
        {
            StartRoutine(FakeLogin(run));
            return;
        }
        var form = new WebForm();
        form.AddField("Login", username);
        form.AddField("Password", password);
        StartRoutine(coreComms.MakePostRequest(URL + loginPath, form, reply => LoginReplied(run, reply)));
    }

    private IEnumerator FakeLogin(int run)
    {
        yield return Wait.Seconds(1);
        // In this test mode the password field carries the display name.
        Succeed(run, null, password, StockAvatarPath);
    }

    private void LoginReplied(int run, string text)
    {
        if (text.Length == 0)
        {
            Debug.Log($"{name} :: Login :: no reply from the league website");
            Fail(run, LoginFailure.LeagueUnreachable);
            return;
        }
        if (!ReadReply<LoginResponse>(text, "login", out var reply))
        {
            Fail(run, LoginFailure.LeagueError);
            return;
        }
        if (!reply.Status)
        {
            Debug.Log("Error Logging in");
            var messages = ExtractMessages(reply.ValidationHTML);
            // Without messages of its own the site's refusal still has to be said.
            if (messages.Count == 0) messages.Add(LoginFailureText.Of(LoginFailure.LeagueRefused));
            foreach (var message in messages)
                if (debugText is not null) debugText.text = message;
            Fail(run, LoginFailure.LeagueRefused);
            return;
        }
        Debug.Log("Logged in");
        StartRoutine(coreComms.MakeSimpleRequest(URL + ProfileViewPath, page => ProfileRead(run, page), "league profile page"));
    }

    private void ProfileRead(int run, string page)
    {
        if (!TryLoadHtml(page, "profile page", out var doc))
        {
            Fail(run, page.Length == 0 ? LoginFailure.LeagueUnreachable : LoginFailure.LeagueError);
            return;
        }
        if (doc.DocumentNode.SelectSingleNode("//div[@class='tab-pane user-data']") is null)
        {
            Debug.Log("ERROR GETTING USER KVX PROFILE, NEED TO RE-LOG");
            Fail(run, LoginFailure.LeagueNotKept);
            return;
        }
        var data = ReadUserData(doc);
        if (data.userID.Length == 0)
        {
            Debug.Log($"{name} :: Login :: the profile page carries no user id; the login cannot go on");
            Fail(run, LoginFailure.LeagueError);
            return;
        }
        StartRoutine(coreComms.MakeSimpleRequest(URL, home => HomeRead(run, data, home), "league home page"));
    }

    private void HomeRead(int run, KVXUserData data, string home)
    {
        if (home.Length == 0)
        {
            Debug.Log($"{name} :: Login :: no reply for the league home page");
            Fail(run, LoginFailure.LeagueUnreachable);
            return;
        }
        if (home.Length > MaxReplyLength || AvatarPathOf(home) is not { } path)
        {
            Debug.Log($"{name} :: Login :: the home page shows no avatar of a logged-in player; the login cannot go on");
            Fail(run, LoginFailure.LeagueError);
            return;
        }
        var avatar = URL + path;
        if (avatar != URL + StockAvatarPath)
        {
            Succeed(run, data, data.screenName, avatar);
            return;
        }
        StartRoutine(coreComms.MakeSimpleRequest(avatarCacheURL + RandomAvatarPath, reply =>
        {
            if (StockAvatarName(reply) is { } file)
            {
                avatar = "default/" + file;
                Debug.Log("Setting random avatar: " + avatar);
            }
            else
            {
                Debug.Log($"{name} :: Login :: the avatar cache gave no usable stock avatar; keeping the site's picture");
            }
            Succeed(run, data, data.screenName, avatar);
        }));
    }

    private void Succeed(int run, KVXUserData? data, string shownName, string avatar)
    {
        if (run != _loginRun) return;
        // Profile, name and avatar change together, and only when a whole login succeeded.
        if (data is not null) kvxUserData = data;
        screenName = Cut(shownName, 10);
        avatarPath = avatar;
        Report(true);
    }

    private void Fail(int run, LoginFailure why)
    {
        if (run != _loginRun) return;
        loginFailure = why;
        Report(false);
    }

    private void Report(bool success)
    {
        if (login is { destroyed: false } screen) screen.KVXLoginComplete(success);
    }

    // Registration, password reset, random avatar --------------------------------------------

    /// <summary>Posts the registration form; the messages to show arrive as <see cref="IRegistrationScreen.KVXRegistrationComplete"/>.</summary>
    public void Register(string email, WebForm registerForm, IRegistrationScreen kvxRegistration)
    {
        registion = kvxRegistration;
        username = email ?? "";
        StartRoutine(coreComms.MakePostRequest(URL + RegistrationPath, registerForm, RegistrationReplied));
    }

    private void RegistrationReplied(string text)
    {
        Debug.Log($"{name} :: SubmitRegistration :: {Cut(text, 2000)}");
        var messages = new List<string>();
        var success = false;
        if (ReadReply<LoginResponse>(text, "registration", out var reply))
        {
            success = reply.Status;
            if (success)
            {
                messages.Add("Your registration has been successfully sent. An invitation email has been sent to " + username + " for you to complete the process.");
            }
            else
            {
                Debug.Log("Error Registering");
                messages.AddRange(ExtractMessages(reply.ValidationHTML));
            }
        }
        // The form belongs to the start scene; this client outlives it.
        if (registion is Component { destroyed: true }) return;
        registion?.KVXRegistrationComplete(success, messages);
    }

    /// <summary>Opens the site's password reset page in the system browser; false when no browser could be opened.</summary>
    public bool ForgotPassword() => Application.OpenURL(passwordResetPath);

    /// <summary>Asks the avatar cache for a random stock avatar; <paramref name="callBack"/> receives the avatar path.</summary>
    public void GetRandomAvatar(Action<string> callBack)
    {
        StartRoutine(coreComms.MakeSimpleRequest(avatarCacheURL + RandomAvatarPath, reply =>
        {
            if (StockAvatarName(reply) is { } file) avatarPath = "default/" + file;
            else Debug.Log($"{name} :: GetRandomAvatar :: the avatar cache gave no usable stock avatar; the avatar stays {avatarPath}");
            callBack?.Invoke(avatarPath);
        }));
    }

    // Queries without a screen ---------------------------------------------------------------

    /// <summary>Reads the display name from the profile summary page into <see cref="screenName"/>.</summary>
    public void GetDisplayName(Action<string> callBack)
    {
        StartRoutine(coreComms.MakeSimpleRequest(URL + profilePath, page =>
        {
            if (DisplayNameOf(page) is not { } shown)
            {
                Debug.Log($"{name} :: GetDisplayName :: the profile page shows no display name");
                return;
            }
            screenName = Cut(shown, 10);
            callBack?.Invoke(screenName);
        }));
    }

    /// <summary>Asks for the player's statewide rank of the season.</summary>
    public void GetKVXRank()
    {
        var form = new WebForm();
        form.AddField("SeasonId", "11");
        form.AddField("StateWide", "true");
        StartRoutine(coreComms.MakePostRequest(URL + rankingPath, form, text =>
        {
            if (!ReadReply<KVXResponse>(text, "rank", out var rank)) return;
            Debug.Log($"{name} :: GetKVXRank :: WarningMessage {rank.WarningMessage}, Status {rank.Status}, UserRanking {rank.UserRanking}, TotalPlayers {rank.TotalPlayers}");
            statewideStanding = rank.UserRanking;
        }));
    }

    /// <summary>Asks for the first page of the regional standings; the reply is only logged.</summary>
    public void GetPlayerStandingList()
    {
        var form = new WebForm();
        form.AddField("SeasonId", "11");
        form.AddField("StateWide", "false");
        form.AddField("PageIndex", "1");
        form.AddField("PageSize", "10");
        form.AddField("SortField", "Rank");
        form.AddField("SortDirection", "ASC");
        StartRoutine(coreComms.MakePostRequest(URL + StandingListPath, form,
            text => Debug.Log($"{name} :: GetPlayerStandingList :: {Cut(text, 2000)}")));
    }
}
