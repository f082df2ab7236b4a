/*
 * Turns a state code into wording for the player by a lookup in a fixed table;
 * LocationVerdict.Text puts the result in its sentences and chooses other wording when it gets
 * null.
 */
namespace Velto.App.Start;

/// <summary>The names of the states the reverse geocoder reports by their two-letter codes.</summary>
public static class StateNames
{
    /// <summary>
    /// Ordinal keys make the lookup case-sensitive: "MI" is found, "mi" is not and comes back as
    /// "mi".
    /// </summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["AL"] = "Alabama", ["AK"] = "Alaska", ["AZ"] = "Arizona", ["AR"] = "Arkansas", ["CA"] = "California",
        ["CO"] = "Colorado", ["CT"] = "Connecticut", ["DE"] = "Delaware", ["DC"] = "the District of Columbia",
        ["FL"] = "Florida", ["GA"] = "Georgia", ["HI"] = "Hawaii", ["ID"] = "Idaho", ["IL"] = "Illinois",
        ["IN"] = "Indiana", ["IA"] = "Iowa", ["KS"] = "Kansas", ["KY"] = "Kentucky", ["LA"] = "Louisiana",
        ["ME"] = "Maine", ["MD"] = "Maryland", ["MA"] = "Massachusetts", ["MI"] = "Michigan", ["MN"] = "Minnesota",
        ["MS"] = "Mississippi", ["MO"] = "Missouri", ["MT"] = "Montana", ["NE"] = "Nebraska", ["NV"] = "Nevada",
        ["NH"] = "New Hampshire", ["NJ"] = "New Jersey", ["NM"] = "New Mexico", ["NY"] = "New York",
        ["NC"] = "North Carolina", ["ND"] = "North Dakota", ["OH"] = "Ohio", ["OK"] = "Oklahoma", ["OR"] = "Oregon",
        ["PA"] = "Pennsylvania", ["RI"] = "Rhode Island", ["SC"] = "South Carolina", ["SD"] = "South Dakota",
        ["TN"] = "Tennessee", ["TX"] = "Texas", ["UT"] = "Utah", ["VT"] = "Vermont", ["VA"] = "Virginia",
        ["WA"] = "Washington", ["WV"] = "West Virginia", ["WI"] = "Wisconsin", ["WY"] = "Wyoming", ["PR"] = "Puerto Rico",
    };

    /// <summary>"Michigan (MI)" for a known code, the code alone for another; null for none.</summary>
    public static string? Describe(string? code)
    {
        // For null, blank or "xx" in either case, the allowed state reads "the venue's state" and
        // the found state counts as not placed.
        if (string.IsNullOrWhiteSpace(code) || code.Equals("xx", StringComparison.OrdinalIgnoreCase)) return null;
        // Control characters go before the cut, so they don't use up the 16 places; this bounds
        // what an unknown code adds to the message.
        var clean = new string(code.Trim().Where(c => !char.IsControl(c)).Take(16).ToArray());
        return Names.TryGetValue(clean, out var n) ? $"{n} ({clean})" : clean;
    }
}
