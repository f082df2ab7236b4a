using Velto.House.Hosting;

namespace Velto.House.Matchup;

/// <summary>
/// The matchup bets server's options (house options of service "matchup"): a group of matchups
/// opens every <see cref="GroupMinutes"/> and takes bets for <see cref="OpenMinutes"/>; at its
/// close the winners are named and the bets paid.
/// </summary>
public sealed record MatchupOptions
{
    public double GroupMinutes { get; init; } = 5;
    public double OpenMinutes { get; init; } = 10;
    public int MatchupsPerGroup { get; init; } = 4;
    /// <summary>Points a new player starts with.</summary>
    public int StartingBalance { get; init; } = 5000;
    /// <summary>Groups (or bets) per page of a list.</summary>
    public int PageSize { get; init; } = 5;
    /// <summary>How long a closed group stays in the list, so that past bets find their group.</summary>
    public double KeepClosedMinutes { get; init; } = 120;

    public TimeSpan Group => TimeSpan.FromMinutes(GroupMinutes);
    public TimeSpan Open => TimeSpan.FromMinutes(OpenMinutes);
    public TimeSpan KeepClosed => TimeSpan.FromMinutes(KeepClosedMinutes);

    public static MatchupOptions From(HouseOptions o, string service = "matchup")
    {
        var d = new MatchupOptions();
        return new MatchupOptions
        {
            GroupMinutes = Math.Clamp(o.OptionDouble(service, "group_minutes", d.GroupMinutes), 0.05, 7 * 24 * 60),
            OpenMinutes = Math.Clamp(o.OptionDouble(service, "open_minutes", d.OpenMinutes), 0.05, 7 * 24 * 60),
            MatchupsPerGroup = Math.Clamp(o.OptionInt(service, "matchups", d.MatchupsPerGroup), 1, MatchupSites.All.Count / 2),
            StartingBalance = Math.Clamp(o.OptionInt(service, "starting_balance", d.StartingBalance), 0, 1_000_000_000),
            PageSize = Math.Clamp(o.OptionInt(service, "page_size", d.PageSize), 1, 100),
            KeepClosedMinutes = Math.Clamp(o.OptionDouble(service, "keep_closed_minutes", d.KeepClosedMinutes), 0, 30 * 24 * 60),
        };
    }
}
