using System.Diagnostics.CodeAnalysis;

// Replies of the matchup bets server, keys in the order the server sends them; the records keep
// the server's lower-case names.
#pragma warning disable CS8981
namespace KickoffPicks.Responses;

public class PlayerLoginResponse
{
    public string result = "";
    public player? player;
    public string access_token = "";
    public string detail = "";
}

[SuppressMessage("Style", "IDE1006", Justification = "Named as the server's records")]
public class player
{
    public int id;
    /// <summary>Points available to stake.</summary>
    public int balance;
}

public class MatchupListResponse
{
    public string result = "";
    public int count;
    public List<group> groups = [];
    /// <summary>Address of the next page; empty on the last.</summary>
    public string next = "";
    public string previous = "";
    public string detail = "";
}

[SuppressMessage("Style", "IDE1006", Justification = "Named as the server's records")]
public class group
{
    public string unique_id = "";
    public string start_datetime = "";
    public string end_datetime = "";
    public matchup[] matchups = [];
    /// <summary>Groups shown as current are "processed".</summary>
    public string state = "";
    public string created_user = "";
    public string open_datetime = "";
    public string close_datetime = "";
    public string detail = "";
}

[SuppressMessage("Style", "IDE1006", Justification = "Named as the server's records")]
public class matchup
{
    public string unique_id = "";
    public site? site_one;
    public site? site_two;
    /// <summary>Empty until decided.</summary>
    public string winning_site_id = "";
}

[SuppressMessage("Style", "IDE1006", Justification = "Named as the server's records")]
public class site
{
    public string city = "";
    public string name = "";
    public int points;
    public int site_id;
    public int point_spread;
    public int points_this_week;
}

public class PlayersBetsResponse
{
    public string result = "";
    public int count;
    public List<bet> bets = [];
    public string next = "";
    public string previous = "";
    public string detail = "";
}

[SuppressMessage("Style", "IDE1006", Justification = "Named as the server's records")]
public class bet
{
    public string unique_id = "";
    public player? player;
    public string created_dttm = "";
    public string updated_dttm = "";
    public string delete_dttm = "";
    /// <summary>The chosen site's identifier in decimal.</summary>
    public string site_id = "";
    public int amount;
    public string created_user = "";
    /// <summary>The matchup's unique_id.</summary>
    public string matchup = "";
    // Filled by the app from the bet's group.
    public string matchupGroup = "";
    public string open_dttm = "";
    public string close_dttm = "";
}

public class CreateBetResponse
{
    /// <summary>"success" when the bet was created.</summary>
    public string result = "";
    public bet? bet;
    public string detail = "";
}
