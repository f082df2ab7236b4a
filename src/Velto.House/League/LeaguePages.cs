/*
 * Builds the league site's pages as complete HTML strings from the accounts and messages passed
 * in; nothing is stored between calls. Each page method fills in its own body and hands it to
 * Layout, which adds the head, the navigation and a corner that depends on whether a member was
 * given. Layout inserts body and script as they are, so each page method has to pass member text
 * through Text before it gets there. The profile page takes its choices from LeagueLists.
 */
using System.Globalization;
using System.Text;

namespace Velto.House.League;

/// <summary>
/// The league site's HTML pages. Every value that came from a member is escaped (ampersand, angle
/// brackets, double quote); apostrophes and letters outside ASCII stay as they are, so scraped
/// attribute values read back unchanged.
/// </summary>
internal static class LeaguePages
{
    public const string StockAvatar = "/Content/Images/avatar.png";

    /// <summary>
    /// Null and empty both give an empty string, so optional fields need no check by the caller.
    /// Since apostrophes pass through, the result belongs in element text or double-quoted
    /// attributes, not in single-quoted ones. Example: Tom &amp; "Al" becomes Tom &amp;amp;
    /// &amp;quot;Al&amp;quot;.
    /// </summary>
    public static string Text(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var b = new StringBuilder(s.Length + 8);
        // One pass over the source means an ampersand written by an escape is never escaped again,
        // as chained Replace calls in the wrong order would do. The halves of a surrogate pair are
        // copied one after the other, so emoji survive.
        foreach (var c in s)
            b.Append(c switch { '&' => "&amp;", '<' => "&lt;", '>' => "&gt;", '"' => "&quot;", _ => c.ToString() });
        return b.ToString();
    }

    /// <summary>
    /// The two dollar signs make doubled braces the placeholders, which lets the single braces of
    /// the CSS stand as plain text. The title is escaped here, so callers pass it raw; body and
    /// script are not, so they must arrive as finished markup. A null user gives the log-in link
    /// instead of the member's picture and greeting.
    /// </summary>
    private static string Layout(string title, string body, LeagueAccount? user, string script = "") => $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8" />
        <title>{{Text(title)}} - Velto Player League</title>
        {{script}}
        <style>
        body { background: #15131f; color: #f1eefa; font-family: sans-serif; margin: 0; }
        header { background: #231f35; padding: 12px 24px; display: flex; align-items: center; justify-content: space-between; }
        header a { color: #ffb32e; text-decoration: none; margin-right: 16px; }
        main { padding: 24px; max-width: 860px; }
        .panel { background: #231f35; border-radius: 12px; padding: 16px 20px; margin-bottom: 16px; }
        label { display: block; margin-top: 8px; color: #b9b3d1; }
        input, select { padding: 6px; border-radius: 6px; border: 1px solid #4a4463; background: #1b1829; color: #f1eefa; }
        .logged-user__avatar { width: 40px; height: 40px; border-radius: 20px; vertical-align: middle; }
        table { border-collapse: collapse; } td, th { padding: 4px 12px; text-align: left; }
        </style>
        </head>
        <body>
        <header>
        <nav><a href="/">Velto Player League</a><a href="/Profile/Index">My league</a><a href="/Profile/ProfileView">Profile</a></nav>
        {{(user is null ? "<div class=\"anonymous\"><a href=\"/Accounts/Login\">Log in</a></div>" : LoggedUser(user))}}
        </header>
        <main>
        {{body}}
        </main>
        </body>
        </html>
        """;

    /// <summary>The signed-in corner of every page: the member's picture and greeting.</summary>
    private static string LoggedUser(LeagueAccount user) => $"""
        <div class="logged-user__container">
        <a href="/Profile/ProfileView"><img src="{Text(AvatarOf(user))}" alt="{Text(user.ScreenName)}" class="logged-user__avatar" /></a>
        <div class="logged-user__welcome-container"><span class="logged-user__welcome">Welcome, {Text(user.ScreenName)}</span> <a href="/Accounts/Logout">Log out</a></div>
        </div>
        """;

    /// <summary>
    /// Returns the raw path; the caller escapes it when writing the attribute.
    /// </summary>
    public static string AvatarOf(LeagueAccount user) => user.Avatar.Length > 0 ? user.Avatar : StockAvatar;

    /// <summary>
    /// The rank is just the position in the list plus one, so the caller must pass the members
    /// already sorted, best first. Two members with equal points still get different ranks, such as
    /// 1 and 2.
    /// </summary>
    public static string Home(LeagueAccount? user, IReadOnlyList<LeagueAccount> top) => Layout("Home", $"""
        <div class="panel"><h1>Velto Player League</h1>
        <p>Play the venue tournaments, climb the statewide standings and win the season.</p></div>
        <div class="panel"><h2>Top players</h2>
        <table><tr><th>Rank</th><th>Player</th><th>Points</th></tr>
        {string.Concat(top.Select((a, i) => $"<tr><td>{i + 1}</td><td>{Text(a.ScreenName)}</td><td>{a.Points}</td></tr>"))}
        </table></div>
        """, user);

    /// <summary>
    /// A null message leaves the paragraph out, while an empty one would still draw it. The header
    /// is the anonymous one, since no user is passed on.
    /// </summary>
    public static string Login(string? message) => Layout("Log in", $"""
        <div class="panel"><h1>Log in</h1>
        {(message is null ? "" : $"<p class=\"validation\">{Text(message)}</p>")}
        <form method="post" action="/Accounts/Login/Login">
        <label for="Login">Email</label><input type="text" id="Login" name="Login" />
        <label for="Password">Password</label><input type="password" id="Password" name="Password" />
        <p><button type="submit">Log in</button></p>
        </form>
        <p><a href="/Accounts/ResetPassword/RequestReset">Forgot your password?</a></p></div>
        """, null);

    /// <summary>The profile form page: the user-data pane with the member's fields, the id in the first script.</summary>
    public static string ProfileView(LeagueAccount u)
    {
        // The id sits in a single-quoted script string without escaping, which works because
        // UserId is a number printed in the invariant culture. A free text field could not be
        // added this way, as Text leaves apostrophes alone.
        var script = $"<script type=\"text/javascript\">var leagueProfile = {{ userId: '{u.UserId}', seasonId: '{LeagueService.SeasonId}' }};</script>";
        // The stored form is turned into the one the form shows: 1990-03-07 becomes 03/07/1990. An
        // empty or malformed birthday leaves the field blank instead of failing the page. The
        // invariant culture keeps the slashes, which other cultures may replace with their own
        // separator.
        var born = DateTime.TryParseExact(u.Birthday, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var b)
            ? b.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture) : "";
        // Only the value is escaped; id and label go in as they are and must stay literals from
        // this method. The id doubles as the field name.
        string Input(string id, string label, string value, string type = "text") =>
            $"<label for=\"{id}\">{label}</label><input type=\"{type}\" id=\"{id}\" name=\"{id}\" value=\"{Text(value)}\" />\n";
        // Codes are compared exactly, so a stored code missing from the options marks none of them
        // as selected.
        string Select(string id, string label, (string Code, string Name)[] options, string selected) =>
            $"<label for=\"{id}\">{label}</label><select id=\"{id}\" name=\"{id}\">"
            + string.Concat(options.Select(o => $"<option value=\"{Text(o.Code)}\"{(o.Code == selected ? " selected=\"selected\"" : "")}>{Text(o.Name)}</option>"))
            + "</select>\n";
        // The shared name makes the buttons one group. With the empty GenderCode a new
        // LeagueAccount starts with, neither is checked.
        var genders = string.Concat(LeagueLists.Genders.Select(g =>
            $"<label><input type=\"radio\" name=\"GenderCode\" value=\"{g.Code}\"{(g.Code == u.GenderCode ? " checked=\"checked\"" : "")} /> {g.Name}</label>"));
        // The results of Input and Select, and genders, are already markup, so they are not passed
        // through Text again; that would show their tags as text. The birthday uses the converted
        // value, not the stored one.
        var body = $"""
            <div class="panel"><h1>My profile</h1>
            <ul class="nav nav-tabs"><li class="active">Personal data</li><li>Preferences</li></ul>
            <div class="tab-content">
            <div class="tab-pane user-data">
            <form class="profile-form">
            {Input("txtScreenName", "Screen name", u.ScreenName)}{Input("txtFirstName", "First name", u.FirstName)}{Input("txtMiddleName", "Middle name", u.MiddleName)}{Input("txtLastName", "Last name", u.LastName)}{Input("dpBirthDay", "Birthday", born)}{Input("txtPhone", "Phone", u.Phone)}{Input("txtEmail", "Email", u.Email, "email")}{Select("ddlTimeZoneCode", "Time zone", LeagueLists.TimeZones, u.TimeZoneCode)}<fieldset class="gender"><legend>Gender</legend>{genders}</fieldset>
            {Input("txtMailAddress", "Mailing address", u.MailAddress)}{Input("txtMailAddressCity", "City", u.City)}{Select("ddlMailAddressStateCode", "State", LeagueLists.States, u.StateCode)}{Input("txtMailAddressZipCode", "Zip code", u.Zip)}</form>
            </div>
            </div></div>
            """;
        // The script goes separately because Layout puts it in the head, ahead of the page's
        // content.
        return Layout("Profile", body, u, script);
    }

    /// <summary>The member's league summary: name, member-since, regional standing, level and progress.</summary>
    public static string Summary(LeagueAccount u, int regionalRank, int level, int progress) => Layout("My league", $"""
        <div class="panel"><h1>My league</h1>
        <p class="player-name"><strong>Player ({Text(u.ScreenName)})</strong></p>
        <p><span class="member-since">Member Since {u.MemberSince.UtcDateTime.ToString("MMM yyyy", CultureInfo.InvariantCulture)}</span></p>
        <p><span class="regional">Regional Standing <span class="standing">{regionalRank} </span></span></p>
        <p><span>Level {level}</span></p>
        <div class="progress"><div class="progress-bar" style="width: {progress}%"><span class="sr-only">{progress}% Complete</span></div></div>
        <p>Season points: {u.Points}</p></div>
        """, u);

    /// <summary>
    /// The message takes the place of the introduction, but the form stays, so another address can
    /// be entered from the same page.
    /// </summary>
    public static string RequestReset(string? message) => Layout("Reset password", $"""
        <div class="panel"><h1>Reset your password</h1>
        {(message is null ? "<p>Enter the e-mail address of your league account. We will send you a link to choose a new password.</p>" : $"<p class=\"message\">{Text(message)}</p>")}
        <form method="post" action="/Accounts/ResetPassword/RequestReset">
        <label for="Email">Email</label><input type="email" id="Email" name="Email" />
        <p><button type="submit">Send reset link</button></p>
        </form></div>
        """, null);

    /// <summary>
    /// The token travels in a hidden field so that the post carries it along with the new password.
    /// When the page is shown again with a message, the same token has to be passed in again, or
    /// the next post would lack it.
    /// </summary>
    public static string ChoosePassword(string token, string? message) => Layout("Choose a password", $"""
        <div class="panel"><h1>Choose your password</h1>
        {(message is null ? "" : $"<p class=\"validation\">{Text(message)}</p>")}
        <form method="post" action="/Accounts/ResetPassword/Complete">
        <input type="hidden" name="Token" value="{Text(token)}" />
        <label for="Password">New password</label><input type="password" id="Password" name="Password" />
        <label for="Confirm">Repeat it</label><input type="password" id="Confirm" name="Confirm" />
        <p><button type="submit">Set password</button></p>
        </form></div>
        """, null);

    /// <summary>
    /// Both arguments are plain text. The title is escaped here for the heading and separately by
    /// Layout for the title element, so a caller that escaped it first would show the entities.
    /// </summary>
    public static string Message(string title, string message) => Layout(title, $"<div class=\"panel\"><h1>{Text(title)}</h1><p class=\"message\">{Text(message)}</p><p><a href=\"/Accounts/Login\">Log in</a></p></div>", null);
}
