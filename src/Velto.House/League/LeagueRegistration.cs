/*
 * Turns the posted registration fields into either a list of messages or an account ready to be
 * stored. Check reads its values through a lookup function, so it needs no knowledge of HTTP, and
 * it collects the problems instead of stopping at the first. The registration handler in
 * LeagueService adds the checks that need the store, then passes the messages to ValidationHtml,
 * which the login refusals use as well.
 */
using System.Globalization;

namespace Velto.House.League;

/// <summary>
/// Checks of the registration form handler. The lines for the fields the app also checks are the
/// app's own texts, in its order; the site's further checks follow.
/// </summary>
internal static class LeagueRegistration
{
    /// <summary>
    /// Compared with the text as posted, before trimming, so surrounding spaces count towards the
    /// limit.
    /// </summary>
    public const int MaxField = 100;

    public static readonly string[] Fields =
    [
        "RowVersion", "UserId", "Login", "FirstName", "MiddleName", "LastName", "Phone", "Email", "Inactive", "Birthday",
        "GenderCode", "ScreenName", "MailAddress", "MailAddressCity", "MailAddressStateCode", "MailAddressZipCode", "TimeZoneCode",
    ];

    /// <summary>
    /// The keys choose which fields get the length check, and the values begin its message. The
    /// gender, state and time zone codes need no entry because they must match a list.
    /// </summary>
    private static readonly Dictionary<string, string> Labels = new()
    {
        ["Login"] = "Login", ["FirstName"] = "First name", ["MiddleName"] = "Middle name", ["LastName"] = "Last name",
        ["Phone"] = "Phone number", ["Email"] = "Email", ["Birthday"] = "Birthday", ["ScreenName"] = "Screen name",
        ["MailAddress"] = "Mailing address", ["MailAddressCity"] = "City", ["MailAddressZipCode"] = "Zip code",
    };

    /// <summary>The problems of a form (empty when it is good) and the account it describes.</summary>
    public static (List<string> Problems, LeagueAccount? Account) Check(Func<string, string> field, DateTimeOffset now)
    {
        var problems = new List<string>();
        var screen = field("ScreenName").Trim();
        // A blank screen name falls back to the Login field, and the length rule below then
        // applies to that value.
        if (screen.Length == 0) screen = field("Login").Trim();
        var first = field("FirstName").Trim();
        var middle = field("MiddleName").Trim();
        var last = field("LastName").Trim();
        var email = field("Email").Trim();
        var phone = field("Phone").Trim();
        var address = field("MailAddress").Trim();
        var city = field("MailAddressCity").Trim();
        var zip = field("MailAddressZipCode").Trim();

        if (screen.Length is < 3 or > 10) problems.Add("The screen name must be between 3 and 10 characters long.");
        if (first.Length < 2) problems.Add("First name must be at least 2 characters long.");
        if (last.Length < 2) problems.Add("Last name must be at least 2 characters long.");
        if (!email.Contains('@')) problems.Add("The entered Email is invalid.");
        if (phone.Length < 10) problems.Add("The entered phone number is invalid.");
        if (address.Length == 0) problems.Add("Invalid Mailing Address.");
        if (city.Length == 0) problems.Add("Invalid City.");
        if (zip.Length < 5) problems.Add("Zip Code should be 5 digits.");

        foreach (var (name, label) in Labels)
            if (field(name).Length > MaxField) problems.Add($"{label} is too long.");
        if (email.Contains('@') && (email.StartsWith('@') || email.EndsWith('@') || email.Any(char.IsWhiteSpace)))
            problems.Add("The entered Email is invalid.");

        var birthdayText = field("Birthday").Trim();
        var birthday = "";
        // The month is an English abbreviation whatever the server's culture: "5 Mar 1980" is
        // stored as "1980-03-05". The year must be 1900 or later, and a date after the current UTC
        // time is refused.
        if (DateTime.TryParseExact(birthdayText, ["d MMM yyyy", "dd MMM yyyy"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var born)
            && born.Year >= 1900 && born <= now.UtcDateTime)
            birthday = born.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        else problems.Add("The entered birthday is invalid.");

        var gender = field("GenderCode").Trim();
        if (!LeagueLists.IsGender(gender)) problems.Add("Please select a gender.");
        var state = field("MailAddressStateCode").Trim();
        if (!LeagueLists.IsState(state)) problems.Add("Please select a state.");
        var timeZone = field("TimeZoneCode").Trim();
        if (!LeagueLists.IsTimeZone(timeZone)) problems.Add("Please select a time zone.");

        // The account is null exactly when there are problems, and callers rely on that pairing.
        // On success the empty list itself is returned, so the handler can add its own findings to
        // it.
        if (problems.Count > 0) return (problems.Distinct().ToList(), null);
        return (problems, new LeagueAccount
        {
            Email = email, ScreenName = screen, FirstName = first, MiddleName = middle, LastName = last, Birthday = birthday,
            Phone = phone, TimeZoneCode = timeZone, GenderCode = gender, MailAddress = address, City = city, StateCode = state,
            Zip = zip, MemberSince = now,
        });
    }

    /// <summary>The messages as the list the handlers answer in ValidationHTML.</summary>
    public static string ValidationHtml(IEnumerable<string> messages) =>
        "<ul>" + string.Concat(messages.Select(m => "<li>" + LeaguePages.Text(m) + "</li>")) + "</ul>";
}
