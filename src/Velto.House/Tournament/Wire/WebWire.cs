/*
 * Carries the web interface's JSON records in two groups: flat ones for logins, tournaments and
 * enrolled devices, and a nested tree for the outcome of a bingo round. The tree starts at
 * GamePlayResults, goes down through cards to the player and the player's game, and reaches
 * TournamentGamePlayData only as text in its results field. These are plain data holders, so
 * totals, places and statuses are whatever the filling code stores. Several keys resemble those of
 * the client replies but differ in type or spelling, so copying between the two sets needs care
 * field by field.
 */
namespace Velto.House.Tournament.Wire;

// Records of the tournament server's web interface (operator login, tournaments, devices, game play).

public sealed class LoginResponseData
{
    public string tournament_session_token { get; set; } = "";
    public string access { get; set; } = "";
    public string avatar_url { get; set; } = "";
}

/// <summary>
/// GetTournamentData repeats these keys in the same order and adds two of its own. The classes are
/// not linked, so a key added or renamed here has to be changed there by hand.
/// </summary>
public sealed class TournamentListData
{
    public int id_tournament { get; set; }
    public string name { get; set; } = "";
    public int recurrence { get; set; }
    public string recurrence_text { get; set; } = "";
    public int weekday { get; set; }
    public int start_time { get; set; }
    /// <summary>
    /// The four dates in this record are int and not nullable: an unset one is written as 0, and
    /// the largest value that fits is 2147483647.
    /// </summary>
    public int start_date { get; set; }
    public int enroll_start_date { get; set; }
    public int created_date { get; set; }
    public int closed_date { get; set; }
    public int minimum_players { get; set; }
    public int id_status { get; set; }
    public string status { get; set; } = "";
    public int id_tournament_schedule { get; set; }
    public string type { get; set; } = "";
    public int enroll_seconds { get; set; }
    public int game_id { get; set; }
    public int length { get; set; }
    public int number_games { get; set; }
    public int buyin { get; set; }
    public int min_cards { get; set; }
    public int max_cards { get; set; }
    public int last_play_points { get; set; }
}

/// <summary>
/// TournamentListData's keys plus total_collected and number_players, which sit between
/// id_tournament_schedule and type. Moving the common keys to a base class would put them in one
/// block and so change the written order.
/// </summary>
public sealed class GetTournamentData
{
    public int id_tournament { get; set; }
    public string name { get; set; } = "";
    public int recurrence { get; set; }
    public string recurrence_text { get; set; } = "";
    public int weekday { get; set; }
    public int start_time { get; set; }
    public int start_date { get; set; }
    public int enroll_start_date { get; set; }
    public int created_date { get; set; }
    public int closed_date { get; set; }
    public int minimum_players { get; set; }
    public int id_status { get; set; }
    public string status { get; set; } = "";
    public int id_tournament_schedule { get; set; }
    public int total_collected { get; set; }
    /// <summary>
    /// The client replies call their player count num_players, so a copy by equal names would leave
    /// this at 0.
    /// </summary>
    public int number_players { get; set; }
    public string type { get; set; } = "";
    public int enroll_seconds { get; set; }
    public int game_id { get; set; }
    public int length { get; set; }
    public int number_games { get; set; }
    public int buyin { get; set; }
    public int min_cards { get; set; }
    public int max_cards { get; set; }
    public int last_play_points { get; set; }
}

/// <summary>
/// One player's entry in one tournament, joining device_id and user_id to id_tournament and holding
/// its dates, money and score.
/// </summary>
public sealed class DeviceData
{
    public int id_tournament_device { get; set; }
    /// <summary>
    /// Dates here are long, unlike the int dates of the tournament records, so a value above
    /// 2147483647 fits here but would be cut by an unchecked cast to int. An event that has not
    /// happened leaves its date at 0, as there is no null to mark it.
    /// </summary>
    public long created_date { get; set; }
    public string device_id { get; set; } = "";
    public int id_tournament { get; set; }
    public int id_status { get; set; }
    public string user_id { get; set; } = "";
    public long enrolled_date { get; set; }
    public long cancelled_date { get; set; }
    public long first_play_date { get; set; }
    public long last_play_date { get; set; }
    public long completed_date { get; set; }
    public int points { get; set; }
    public int games_played { get; set; }
    public int refund_amt { get; set; }
    public int purchase_amt { get; set; }
    public string last_play_request_id { get; set; } = "";
    public int payment_status { get; set; }
    public int cards { get; set; }
    public long paid_date { get; set; }
    public string avatar_low { get; set; } = "";
    public string avatar_med { get; set; } = "";
    public string avatar_high { get; set; } = "";
    /// <summary>Kept for the record's shape; a player's password is never stored nor sent.</summary>
    public string password { get; set; } = "";
    public int win_amt { get; set; }
    /// <summary>
    /// Stored apart from place, with no code here keeping the two in step, so an update to one
    /// leaves the other as it was.
    /// </summary>
    public int low_place { get; set; }
    public int place { get; set; }
}

public sealed class TournamentGamePlayData
{
    public int id_tournament_bingo_round { get; set; }
    public int id_tournament { get; set; }
    public int started_date { get; set; }
    public int ended_date { get; set; }
    public int total_win { get; set; }
    public int number_players { get; set; }
    public int id_status { get; set; }
    /// <summary>A <see cref="GamePlayResults"/> written as JSON text.</summary>
    public string results { get; set; } = "";
    /// <summary>
    /// A single number here, whereas balls_drawn inside the results text is an array of numbers;
    /// the shared key does not mean a shared type.
    /// </summary>
    public int balls_drawn { get; set; }
    public string ball_draw { get; set; } = "";
}

/// <summary>
/// Being embedded as a JSON string, this is encoded twice: {"total_pot":5} appears in the outer
/// record as "{\"total_pot\":5}". A reader parses the outer record first and then the text, and the
/// compiler won't notice if the two sides disagree about these keys.
/// </summary>
public sealed class GamePlayResults
{
    public int total_pot { get; set; }
    public int[] balls_drawn { get; set; } = [];
    public string round_id { get; set; } = "";
    public JackpotWinners[] jackpot_winners { get; set; } = [];
    public GamePlayCard[] cards { get; set; } = [];
    public string[] prizes_won { get; set; } = [];
    public FirstPotWinner[] first_pot_winners { get; set; } = [];
}

/// <summary>
/// One entry despite the plural name; GamePlayResults holds an array of them.
/// </summary>
public sealed class JackpotWinners
{
    public int bonus_balls_count { get; set; }
    public int ball_index { get; set; }
}

public sealed class GamePlayCard
{
    public BingoPlayer bingo_player { get; set; } = new();
    public int extra_win { get; set; }
    public int slot_win { get; set; }
    public int[] card_balls { get; set; } = [];
    /// <summary>
    /// Stored as given and not summed from extra_win and slot_win, so changing either of those does
    /// not update it. TournamentGamePlayData has its own total_win, for the round's record and not
    /// for a card.
    /// </summary>
    public int total_win { get; set; }
    public string card_id { get; set; } = "";
    public TillWin[] till_win { get; set; } = [];
}

/// <summary>
/// One pattern of a card with its count of balls. The key balls_til_win has one "l" while the
/// enclosing till_win has two, and both spellings are what goes on the wire.
/// </summary>
public sealed class TillWin
{
    public string pattern_name { get; set; } = "";
    public int balls_til_win { get; set; }
}

/// <summary>
/// Repeated in full inside each GamePlayCard, so a player with three cards appears three times and
/// a change to one copy does not reach the others.
/// </summary>
public sealed class BingoPlayer
{
    public string location { get; set; } = "";
    public string location_name { get; set; } = "";
    public string city { get; set; } = "";
    public string device { get; set; } = "";
    public BingoGameInfo bingo_game_info { get; set; } = new();
    public string distributor { get; set; } = "";
    public string user_id { get; set; } = "";
}

/// <summary>
/// Three of these ids also occur in TournamentGameDef, but in another order there; bingo_game_id
/// occurs only here.
/// </summary>
public sealed class BingoGameInfo
{
    public string bingo_prize_id { get; set; } = "";
    public string slot_definition_id { get; set; } = "";
    public string bingo_definition_id { get; set; } = "";
    public string bingo_game_id { get; set; } = "";
}
