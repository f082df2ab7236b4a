namespace Velto.App.Account;

/// <summary>One entry of a registration drop-down: the text it shows and the code the league site takes.</summary>
public sealed record Choice(string display, string code);

/// <summary>The registration form's choice lists, in the order their drop-downs show them.</summary>
public static class RegistrationChoices
{
    /// <summary>The first, empty entry stands for January, the month sent when none is chosen.</summary>
    public static List<Choice> Months() =>
    [
        new("", "Jan"), new("Jan", "Jan"), new("Feb", "Feb"), new("Mar", "Mar"), new("Apr", "Apr"), new("May", "May"),
        new("June", "Jun"), new("July", "Jul"), new("Aug", "Aug"), new("Sept", "Sep"), new("Oct", "Oct"), new("Nov", "Nov"),
        new("Dec", "Dec"),
    ];

    public static List<Choice> TimeZones() =>
    [
        new("(UTC-08:00) Pacific Time (US & Canada)", "Pacific Standard Time"),
        new("(UTC-07:00) Mountain Time (US & Canada)", "Mountain Standard Time"),
        new("(UTC-07:00) Arizona", "US Mountain Standard Time"),
        new("(UTC-06:00) Central Time (US & Canada)", "Central Standard Time"),
        new("(UTC-05:00) Indiana (East)", "US Eastern Standard Time"),
        new("(UTC-05:00) Eastern Time( US & Canada)", "Eastern Standard Time"),
    ];

    /// <summary>The site knows two gender codes; a player who names none is sent as "F".</summary>
    public static List<Choice> Genders() =>
    [
        new("Not listed / Prefer not to say", "F"), new("Male", "M"), new("Female", "F"),
    ];

    /// <summary>Minnesota, the league's home state, first; the other states and the district by name.</summary>
    public static List<Choice> States() =>
    [
        new("Minnesota", "MN"),
        new("Alabama", "AL"), new("Alaska", "AK"), new("Arizona", "AZ"), new("Arkansas", "AR"), new("California", "CA"),
        new("Colorado", "CO"), new("Connecticut", "CT"), new("Delaware", "DE"), new("District of Columbia", "DC"),
        new("Florida", "FL"), new("Georgia", "GA"), new("Hawaii", "HI"), new("Idaho", "ID"), new("Illinois", "IL"),
        new("Indiana", "IN"), new("Iowa", "IA"), new("Kansas", "KS"), new("Kentucky", "KY"), new("Louisiana", "LA"),
        new("Maine", "ME"), new("Maryland", "MD"), new("Massachusetts", "MA"), new("Michigan", "MI"),
        new("Mississippi", "MS"), new("Missouri", "MO"), new("Montana", "MT"), new("Nebraska", "NE"), new("Nevada", "NV"),
        new("New Hampshire", "NH"), new("New Jersey", "NJ"), new("New Mexico", "NM"), new("New York", "NY"),
        new("North Carolina", "NC"), new("North Dakota", "ND"), new("Ohio", "OH"), new("Oklahoma", "OK"),
        new("Oregon", "OR"), new("Pennsylvania", "PA"), new("Rhode Island", "RI"), new("South Carolina", "SC"),
        new("South Dakota", "SD"), new("Tennessee", "TN"), new("Texas", "TX"), new("Utah", "UT"), new("Vermont", "VT"),
        new("Virginia", "VA"), new("Washington", "WA"), new("West Virginia", "WV"), new("Wisconsin", "WI"),
        new("Wyoming", "WY"),
    ];

    /// <summary>The code of a shown text; empty for a text the list does not hold.</summary>
    public static string CodeOf(List<Choice> list, string display) =>
        list.Find(c => c.display == display)?.code ?? "";

    /// <summary>Where the first entry with this code sits; the first entry for a code the list does not hold.</summary>
    public static int IndexOfCode(List<Choice> list, string code) =>
        Math.Max(0, list.FindIndex(c => c.code == code));
}
