/*
 * Gives shape to the JSON of the tournament server's replies for connecting, listing tournaments,
 * enrolling, playing a round and describing games. The classes hold data only, with no checks or
 * computed values, so whoever fills them keeps the fields consistent. TournamentInfoData is the
 * shared piece: the list, the player's update and the registration answer carry it, and a key
 * changed there changes in those three replies. Strings and arrays start empty and nested records
 * start as new objects, so a field left unfilled goes out as "", [] or an object of defaults, not
 * as null.
 */
namespace Velto.House.Tournament.Wire;

// The tournament server's replies as they go on the wire: property names are the JSON keys and
// properties are declared in the order the keys are written.

public sealed class TournamentInfoData
{
    public string name { get; set; } = "";
    public int id_tournament { get; set; }
    public int recurrence { get; set; }
    public string recurrence_text { get; set; } = "";
    public int weekday { get; set; }
    public int start_time { get; set; }
    public int minimum_players { get; set; }
    /// <summary>
    /// The text status and the numeric id_status are stored separately and nothing derives one from
    /// the other, so code that moves a tournament on has to set both.
    /// </summary>
    public string status { get; set; } = "";
    public int id_status { get; set; }
    public string type { get; set; } = "";
    /// <summary>
    /// Start and enrolment times are text here, while the web interface's tournament records hold
    /// start_date and enroll_start_date as int, so values can't be copied across without
    /// conversion.
    /// </summary>
    public string start_date_time { get; set; } = "";
    public string enroll_date_time { get; set; } = "";
    public int num_players { get; set; }
    public int total_pot { get; set; }
    /// <summary>
    /// A string here but an int in TournamentListData and GetTournamentData: the same game would be
    /// written "12" in this record and 12 in those.
    /// </summary>
    public string game_id { get; set; } = "";
    public int length { get; set; }
    public int number_games { get; set; }
    public int id_progressive { get; set; }
    public int buyin { get; set; }
    public int min_cards { get; set; }
    public int max_cards { get; set; }
    public int id_tournament_schedule { get; set; }
    public int pot_seed { get; set; }
    public LeaderData[] leaders { get; set; } = [];
    public string session_name { get; set; } = "";
}

/// <summary>An upcoming tournament: the keys of <see cref="TournamentInfoData"/> from name to pot_seed, with the server's spelling "recurrene".</summary>
public sealed class UpComingTournamentInfo
{
    public string name { get; set; } = "";
    public int id_tournament { get; set; }
    /// <summary>
    /// The misspelling is part of the JSON key, so correcting it would rename the key that clients
    /// read; code copying from TournamentInfoData has to map recurrence to it by hand.
    /// </summary>
    public int recurrene { get; set; }
    public string recurrence_text { get; set; } = "";
    public int weekday { get; set; }
    public int start_time { get; set; }
    public int minimum_players { get; set; }
    public string status { get; set; } = "";
    public int id_status { get; set; }
    public string type { get; set; } = "";
    public string start_date_time { get; set; } = "";
    /// <summary>
    /// TournamentInfoData has enroll_date_time just before this key; here it is absent, as are
    /// leaders and session_name, so converting to this type drops those three.
    /// </summary>
    public int num_players { get; set; }
    public int total_pot { get; set; }
    public string game_id { get; set; } = "";
    public int length { get; set; }
    public int number_games { get; set; }
    public int id_progressive { get; set; }
    public int buyin { get; set; }
    public int min_cards { get; set; }
    public int max_cards { get; set; }
    public int id_tournament_schedule { get; set; }
    public int pot_seed { get; set; }
}

/// <summary>
/// One row of TournamentInfoData.leaders. The place is a stored number, not worked out from points
/// or from the row's position, so re-sorting the array does not renumber it.
/// </summary>
public sealed class LeaderData
{
    public int points { get; set; }
    public string location_name { get; set; } = "";
    public int games_played { get; set; }
    public string device_id { get; set; } = "";
    public int place { get; set; }
    public string user_id { get; set; } = "";
    public string city { get; set; } = "";
    public int win_amt { get; set; }
    public int jackpot_amt { get; set; }
    public string avatar_low { get; set; } = "";
    public string add_info { get; set; } = "";
}

public sealed class GetTournamentListResponseData
{
    public TournamentInfoData[] tournament_info { get; set; } = [];
    public UpComingTournamentInfo[] upcoming_tournament_info { get; set; } = [];
}

public sealed class ConnectResponseData
{
    public string tournament_session_token { get; set; } = "";
    /// <summary>
    /// Both limits start at 0, so a reply built without setting them announces a name length of 0
    /// to 0.
    /// </summary>
    public int min_user_chars { get; set; }
    public int max_user_chars { get; set; }
    public string avatar_url { get; set; } = "";
}

/// <summary>The player's entry in one tournament; it repeats the envelope keys, with its own status (the enrolment).</summary>
public sealed class TournamentUpdateData
{
    public string status { get; set; } = "";
    public string current_time { get; set; } = "";
    public string version { get; set; } = "";
    public int win_amt { get; set; }
    public int points { get; set; }
    public int last_play_points { get; set; }
    public int games_played { get; set; }
    public string user_id { get; set; } = "";
    public string avatar_low { get; set; } = "";
    public int cards { get; set; }
    public int jackpot_amt { get; set; }
    public string add_info { get; set; } = "";
    /// <summary>
    /// Starts as an empty record, so an update without a tournament shows id_tournament 0 and not
    /// null.
    /// </summary>
    public TournamentInfoData tournament_info { get; set; } = new();
}

/// <summary>
/// One element of RegisterResponse.answer. Its status is separate from the outer one, so a reply
/// can say "ok" outside and carry a different word here.
/// </summary>
public sealed class RegisterResponseData
{
    public string status { get; set; } = "";
    public TournamentInfoData tournament_info { get; set; } = new();
}

/// <summary>The registration reply has no envelope: status "ok" or "error", a message, and the entry.</summary>
public sealed class RegisterResponse
{
    public string status { get; set; } = "";
    public string message { get; set; } = "";
    /// <summary>
    /// The entry travels inside an array even when there is one, as in
    /// {"status":"ok","message":"","answer":[{...}]}; left unfilled, as an error reply may do, it
    /// is [].
    /// </summary>
    public RegisterResponseData[] answer { get; set; } = [];
}

public sealed class RoundPlayResponseData
{
    public string status { get; set; } = "";
    public string play_request_id { get; set; } = "";
    public int wait_time { get; set; }
    public int current_tournament_points { get; set; }
}

public sealed class GameNameResponseData
{
    public string game_id { get; set; } = "";
    public string title { get; set; } = "";
    public string type { get; set; } = "";
    /// <summary>
    /// Spelled with an underscore, unlike buyin in the tournament records, so mapping by equal
    /// names would miss it and leave 0.
    /// </summary>
    public int buy_in { get; set; }
}

public sealed class TournamentGameDef
{
    public string game_id { get; set; } = "";
    public int lobby_ordering { get; set; }
    public string manufacturer { get; set; } = "";
    public string title { get; set; } = "";
    public int wager { get; set; }
    public int payout { get; set; }
    public bool active { get; set; }
    public string bingo_definition_id { get; set; } = "";
    public string bingo_prize_id { get; set; } = "";
    public string slot_definition_id { get; set; } = "";
    public string type { get; set; } = "";
}

/// <summary>
/// Adds one level around the definition, giving {"gamedef":{"game_id":...}}; sending a bare
/// TournamentGameDef would lose the gamedef key.
/// </summary>
public sealed class GameDefData
{
    public TournamentGameDef gamedef { get; set; } = new();
}
