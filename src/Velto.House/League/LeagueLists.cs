/*
 * Holds the code and display name pairs behind the choices of the profile form, with a check per
 * list that a code belongs to it. LeaguePages draws the entries in array order and marks the one
 * whose code equals the member's stored code.
 */
namespace Velto.House.League;

/// <summary>The choice lists of the league's forms: states, time zones, genders.</summary>
internal static class LeagueLists
{
    /// <summary>
    /// Minnesota, the default StateCode of LeagueAccount, comes first and the rest follow by name.
    /// Browsers show the first option when none is marked, so a member with an unlisted code sees
    /// Minnesota.
    /// </summary>
    public static readonly (string Code, string Name)[] States =
    [
        ("MN", "Minnesota"), ("AL", "Alabama"), ("AK", "Alaska"), ("AZ", "Arizona"), ("AR", "Arkansas"), ("CA", "California"),
        ("CO", "Colorado"), ("CT", "Connecticut"), ("DE", "Delaware"), ("DC", "District of Columbia"), ("FL", "Florida"),
        ("GA", "Georgia"), ("HI", "Hawaii"), ("ID", "Idaho"), ("IL", "Illinois"), ("IN", "Indiana"), ("IA", "Iowa"),
        ("KS", "Kansas"), ("KY", "Kentucky"), ("LA", "Louisiana"), ("ME", "Maine"), ("MD", "Maryland"), ("MA", "Massachusetts"),
        ("MI", "Michigan"), ("MS", "Mississippi"), ("MO", "Missouri"), ("MT", "Montana"), ("NE", "Nebraska"), ("NV", "Nevada"),
        ("NH", "New Hampshire"), ("NJ", "New Jersey"), ("NM", "New Mexico"), ("NY", "New York"), ("NC", "North Carolina"),
        ("ND", "North Dakota"), ("OH", "Ohio"), ("OK", "Oklahoma"), ("OR", "Oregon"), ("PA", "Pennsylvania"), ("RI", "Rhode Island"),
        ("SC", "South Carolina"), ("SD", "South Dakota"), ("TN", "Tennessee"), ("TX", "Texas"), ("UT", "Utah"), ("VT", "Vermont"),
        ("VA", "Virginia"), ("WA", "Washington"), ("WV", "West Virginia"), ("WI", "Wisconsin"), ("WY", "Wyoming"),
    ];

    /// <summary>
    /// LeagueAccount starts with "Central Standard Time", so that code has to stay in this list.
    /// </summary>
    public static readonly (string Code, string Name)[] TimeZones =
    [
        ("Pacific Standard Time", "(UTC-08:00) Pacific Time (US & Canada)"),
        ("Mountain Standard Time", "(UTC-07:00) Mountain Time (US & Canada)"),
        ("US Mountain Standard Time", "(UTC-07:00) Arizona"),
        ("Central Standard Time", "(UTC-06:00) Central Time (US & Canada)"),
        ("US Eastern Standard Time", "(UTC-05:00) Indiana (East)"),
        ("Eastern Standard Time", "(UTC-05:00) Eastern Time (US & Canada)"),
    ];

    public static readonly (string Code, string Name)[] Genders = [("M", "Male"), ("F", "Female")];

    /// <summary>
    /// The match is exact and case-sensitive: "MN" passes, "mn" and an empty code do not.
    /// </summary>
    public static bool IsState(string code) => States.Any(s => s.Code == code);
    public static bool IsTimeZone(string code) => TimeZones.Any(t => t.Code == code);
    public static bool IsGender(string code) => Genders.Any(g => g.Code == code);
}
