using System.Collections;
using HtmlAgilityPack;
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
public class KVXClient : Component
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

    private int _loginRun;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        // The start scene makes a new client each time it loads; the newest one takes over.
        foreach (var other in host.FindObjectsOfType<KVXClient>(includeInactive: true))
        {
            if (other == this) continue;
            other.gameObject.SetActive(false);
            GameObject.Destroy(other.gameObject);
        }
    }

    // Login ----------------------------------------------------------------------------------

    /// <summary>Starts a league login; the outcome arrives as <see cref="Login.KVXLoginComplete"/> on <paramref name="_login"/>.</summary>
    public void Login(string _userName, string _password, Login _login)
    {
        login = _login;
        username = _userName ?? "";
        password = _password ?? "";
        host.Log.AddSecret(password);
        var run = ++_loginRun;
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
        if (!ReadReply<LoginResponse>(text, "login", out var reply))
        {
            Fail(run);
            return;
        }
        if (!reply.Status)
        {
            Debug.Log("Error Logging in");
            foreach (var message in ExtractMessages(reply.ValidationHTML))
                if (debugText is not null) debugText.text = message;
            Fail(run);
            return;
        }
        Debug.Log("Logged in");
        StartRoutine(coreComms.MakeSimpleRequest(URL + ProfileViewPath, page => ProfileRead(run, page)));
    }

    private void ProfileRead(int run, string page)
    {
        if (!TryLoadHtml(page, "profile page", out var doc))
        {
            Fail(run);
            return;
        }
        if (doc.DocumentNode.SelectSingleNode("//div[@class='tab-pane user-data']") is null)
        {
            Debug.Log("ERROR GETTING USER KVX PROFILE, NEED TO RE-LOG");
            Fail(run);
            return;
        }
        var data = ReadUserData(doc);
        if (data.userID.Length == 0)
        {
            Debug.Log($"{name} :: Login :: the profile page carries no user id; the login cannot go on");
            Fail(run);
            return;
        }
        StartRoutine(coreComms.MakeSimpleRequest(URL, home => HomeRead(run, data, home)));
    }

    private void HomeRead(int run, KVXUserData data, string home)
    {
        if (home.Length > MaxReplyLength || AvatarPathOf(home) is not { } path)
        {
            Debug.Log($"{name} :: Login :: the home page shows no avatar of a logged-in player; the login cannot go on");
            Fail(run);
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

    private void Fail(int run)
    {
        if (run != _loginRun) return;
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
        if (ReadReply<LoginResponse>(text, "registration", out var reply))
        {
            if (reply.Status)
            {
                messages.Add("Your registration has been successfully sent. An invitation email has been sent to " + username + " for you to complete the process.");
            }
            else
            {
                Debug.Log("Error Registering");
                messages.AddRange(ExtractMessages(reply.ValidationHTML));
            }
        }
        registion?.KVXRegistrationComplete(messages);
    }

    /// <summary>Opens the site's password reset page in the system browser.</summary>
    public void ForgotPassword() => Application.OpenURL(passwordResetPath);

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

    /// <summary>Takes member-since, regional standing, progress and level from a profile summary page.</summary>
    public void ParseProfileSummary(string page)
    {
        page ??= "";
        if (Between(page, "Member Since", "</span>", keepStart: true) is { } since) memberSince = since;
        if (Between(page, "Regional Standing", " </span>", keepStart: true) is { } regional
            && After(regional, "standing\">") is { } standing)
            regionalStanding = standing.Trim();
        if (After(page, "sr-only") is { Length: >= 2 } bar && Between(bar[2..], "", "</span>", keepStart: true) is { } shown
            && Between(shown, "", "%", keepStart: true) is { } percent)
            progress = percent;
        var at = page.IndexOf("span>Level", StringComparison.Ordinal);
        if (at >= 0 && Between(page[(at + 5)..], "Level", "</span>", keepStart: true) is { } lvl) level = lvl;
    }

    // Reading the site's replies -------------------------------------------------------------

    /// <summary>The site's messages from an HTML list: the text of each "&lt;li&gt;" item, in order.</summary>
    public static List<string> ExtractMessages(string? validationHtml)
    {
        var messages = new List<string>();
        if (string.IsNullOrEmpty(validationHtml)) return messages;
        var first = validationHtml.IndexOf("<li>", StringComparison.Ordinal);
        if (first < 0) return messages;
        var list = validationHtml[first..].Replace("\r", "").Replace("\n", "");
        foreach (var piece in list.Split("<li>"))
        {
            if (piece.Length == 0) continue;
            var end = piece.IndexOf("</", StringComparison.Ordinal);
            messages.Add(end >= 0 ? piece[..end] : piece);
        }
        return messages;
    }

    /// <summary>The profile from the profile form page; an absent element leaves its field empty.</summary>
    public static KVXUserData ReadUserData(HtmlDocument doc)
    {
        var data = new KVXUserData
        {
            userID = UserIdOf(doc.DocumentNode.SelectSingleNode("//script")?.InnerText),
            screenName = Cut(Value(doc, "//input[@id='txtScreenName']"), 10),
            firstName = Value(doc, "//input[@id='txtFirstName']"),
            middleName = Value(doc, "//input[@id='txtMiddleName']"),
            lastName = Value(doc, "//input[@id='txtLastName']"),
            phone = Value(doc, "//input[@id='txtPhone']"),
            email = Value(doc, "//input[@id='txtEmail']"),
            timezone = Value(doc, "//select[@id='ddlTimeZoneCode']//*[@selected='selected']"),
            genderCode = Value(doc, "//input[@type='radio'][@checked]"),
            mailAddress = Value(doc, "//input[@id='txtMailAddress']"),
            city = Value(doc, "//input[@id='txtMailAddressCity']"),
            state = Value(doc, "//select[@id='ddlMailAddressStateCode']//*[@selected='selected']"),
            zipcode = Value(doc, "//input[@id='txtMailAddressZipCode']"),
        };
        if (doc.DocumentNode.SelectSingleNode("//input[@id='dpBirthDay']") is { } born)
        {
            var birthday = new KVXBirthday();
            if (birthday.FillFromDateTimeString(HtmlEntity.DeEntitize(born.GetAttributeValue("value", "")))) data.birthday = birthday;
        }
        return data;
    }

    /// <summary>The user id in the first script: after the first ": '" up to the next "',".</summary>
    public static string UserIdOf(string? script)
    {
        if (string.IsNullOrEmpty(script)) return "";
        var start = script.IndexOf(": '", StringComparison.Ordinal);
        if (start < 0) return "";
        start += 3;
        var end = script.IndexOf("',", start, StringComparison.Ordinal);
        return end < 0 ? "" : script[start..end].Trim();
    }

    /// <summary>The site-relative path of the logged-in player's picture on the home page, or null.</summary>
    public static string? AvatarPathOf(string? home)
    {
        if (string.IsNullOrEmpty(home)) return null;
        var at = home.IndexOf("logged-user__container", StringComparison.Ordinal);
        if (at < 0) return null;
        var corner = home[at..];
        var end = corner.IndexOf("logged-user__welcome-container", StringComparison.Ordinal);
        if (end < 0) return null;
        corner = corner[..end];
        var img = corner.IndexOf("img src=", StringComparison.Ordinal);
        if (img < 0) return null;
        corner = corner[img..];
        var quote = corner.IndexOf("\" alt", StringComparison.Ordinal);
        if (quote < 0) return null;
        corner = corner[..quote];
        var slash = corner.IndexOf('/');
        if (slash < 0) return null;
        var path = HtmlEntity.DeEntitize(corner[slash..]);
        return path.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c == '"') ? null : path;
    }

    /// <summary>The name in "&lt;strong&gt;… (NAME)&lt;/strong&gt;" of the profile summary, or null.</summary>
    public static string? DisplayNameOf(string? page)
    {
        if (string.IsNullOrEmpty(page) || page.Length > MaxReplyLength) return null;
        var start = page.IndexOf("<strong>", StringComparison.Ordinal);
        if (start < 0) return null;
        var rest = page[start..];
        var end = rest.IndexOf(")</strong>", StringComparison.Ordinal);
        if (end < 0) return null;
        rest = rest[..(end + 1)];
        var open = rest.IndexOf('(');
        if (open < 0) return null;
        return HtmlEntity.DeEntitize(rest[(open + 1)..^1]);
    }

    /// <summary>A stock avatar's file name from the avatar cache's reply, or null when the reply is not one.</summary>
    public static string? StockAvatarName(string? reply)
    {
        var file = (reply ?? "").Trim();
        if (file.Length == 0 || file.Length > MaxAvatarNameLength) return null;
        if (file.Contains("..", StringComparison.Ordinal) || file.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c is '/' or '\\' or '"' or '<' or '>' or '?' or '#'))
            return null;
        return file;
    }

    /// <summary>Parses a page of the site, refusing empty, oversized and absurdly nested ones (logged).</summary>
    private bool TryLoadHtml(string? page, string what, out HtmlDocument doc)
    {
        doc = new HtmlDocument { OptionMaxNestedChildNodes = MaxHtmlNesting };
        if (string.IsNullOrWhiteSpace(page))
        {
            Debug.Log($"{name} :: Login :: the {what} is empty");
            return false;
        }
        if (page.Length > MaxReplyLength)
        {
            Debug.Log($"{name} :: Login :: the {what} is {page.Length} characters long, more than a league page can be");
            return false;
        }
        try
        {
            doc.LoadHtml(page);
            return true;
        }
        catch (Exception e)
        {
            // The reader gives up on pages it cannot build a tree of (nesting past the limit).
            Debug.Log($"{name} :: Login :: the {what} cannot be read: {e.Message}");
            return false;
        }
    }

    private bool ReadReply<T>(string? text, string what, out T reply)
    {
        reply = default!;
        if (text is { Length: > MaxReplyLength })
        {
            Debug.Log($"{name} :: the {what} reply is {text.Length} characters long, more than the site sends");
            return false;
        }
        if (JsonRecords.TryRead(text, out reply, out var error)) return true;
        Debug.Log($"{name} :: the {what} reply cannot be read ({error})");
        return false;
    }

    private static string Value(HtmlDocument doc, string xpath) =>
        doc.DocumentNode.SelectSingleNode(xpath) is { } node ? HtmlEntity.DeEntitize(node.GetAttributeValue("value", "")) : "";

    private static string Cut(string? text, int length) => string.IsNullOrEmpty(text) ? "" : text.Length <= length ? text : text[..length];

    private static string? After(string text, string marker)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? null : text[(at + marker.Length)..];
    }

    /// <summary>The text from <paramref name="start"/> (kept or skipped) up to the next <paramref name="end"/>, or null.</summary>
    private static string? Between(string text, string start, string end, bool keepStart)
    {
        var at = text.IndexOf(start, StringComparison.Ordinal);
        if (at < 0) return null;
        var from = keepStart ? at : at + start.Length;
        var stop = text.IndexOf(end, from + start.Length, StringComparison.Ordinal);
        return stop < 0 ? null : text[from..stop];
    }
}
