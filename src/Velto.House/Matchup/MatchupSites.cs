namespace Velto.House.Matchup;

/// <summary>A venue that takes part in the matchups, with the season's points it starts from.</summary>
public sealed record MatchupSite(int SiteId, string Name, string City, int StartingPoints);

/// <summary>The venues of the league's matchups.</summary>
public static class MatchupSites
{
    public static readonly IReadOnlyList<MatchupSite> All =
    [
        new(101, "Velto Tavern", "Minneapolis", 38_450),
        new(102, "The Rusty Anchor", "Duluth", 31_200),
        new(103, "Northside Pub", "Saint Paul", 29_870),
        new(104, "Lakeside Lanes", "Bemidji", 27_340),
        new(105, "Harbor Lights", "Superior", 25_910),
        new(106, "Prairie Dog Saloon", "Fargo", 24_480),
        new(107, "Timberline Taproom", "Brainerd", 22_650),
        new(108, "Red River Grill", "Moorhead", 21_030),
        new(109, "Iron Range Inn", "Hibbing", 19_760),
        new(110, "Maple Leaf Lounge", "Rochester", 18_220),
        new(111, "Blue Ox Bar", "Saint Cloud", 16_940),
        new(112, "Tip-Off Sports Bar", "Mankato", 15_380),
    ];
}
