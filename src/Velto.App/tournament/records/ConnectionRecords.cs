/*
 * Holds the answer elements for connecting, avatars, the game catalogue, the tournament list and
 * registration. Text starts as "" and arrays and nested records as null, so readers test the
 * latter before use.
 */
namespace VeltoTV;

public class ConnectResponseData
{
    public string tournament_session_token = "";
    public int min_user_chars;
    public int max_user_chars;
    public string avatar_url = "";
}

public class AvatarData
{
    public string avatar_low = "";
    public string avatar_med = "";
    public string avatar_high = "";
}

public class GameNameResponseData
{
    public string game_id = "";
    public string title = "";
    public string type = "";
    public int buy_in;
}

public class GameListResponseData
{
    public TournamentGameDef? gamedef;
}

public class GameDefResponseData
{
    public TournamentGameDef? gamedef;
}

public class TournamentGameDef
{
    public string game_id = "";
    public int lobby_ordering;
    public string manufacturer = "";
    public string title = "";
    public int wager;
    public int payout;
    public bool active;
    public string bingo_definition_id = "";
    public string bingo_prize_id = "";
    public string slot_definition_id = "";
    public string type = "";
}

/// <summary>
/// Either array can be missing on its own; OnTournamentList tests them separately and replaces its
/// stored list only when tournament_info is there.
/// </summary>
public class GetTournamentListResponseData
{
    public TournamentInfoData[]? tournament_info;
    public UpComingTournamentInfo[]? upcoming_tournament_info;
}

/// <summary>
/// The clients decide on the status of the enclosing RegisterResponse, not on this one.
/// </summary>
public class RegisterResponseData
{
    public string status = "";
    public TournamentInfoData? tournament_info;
}
