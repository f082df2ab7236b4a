// Records of the web tournament system that the standings reports read.
namespace VeltoTV;

/// <summary>
/// The status and server time come from the Message envelope. As in the other responses here,
/// answer stays null when the key is missing, so it needs a test before it is indexed.
/// </summary>
public class LoginResponse : Message
{
    public LoginResponseData[]? answer;
}

/// <summary>
/// Like ConnectResponseData, it delivers a session token and an avatar address, but with access in
/// place of the user name limits.
/// </summary>
public class LoginResponseData
{
    public string tournament_session_token = "";
    public string access = "";
    public string avatar_url = "";
}

public class TournamentListResponse : Message
{
    public TournamentListData[]? answer;
}

public class GetTournamentResponse : Message
{
    public GetTournamentData[]? answer;
}

/// <summary>
/// Reuses the record of the tournament client, so a field renamed or retyped there changes what the
/// reports read as well.
/// </summary>
public class TournamentInfoResponse : Message
{
    public TournamentInfoData[]? answer;
}

public class TournamentDevicesResponse : Message
{
    public DeviceData[]? answer;
}

public class TournamentGamePlayResponse : Message
{
    public TournamentGamePlayData[]? answer;
}

/// <summary>
/// Close to TournamentInfoData but not interchangeable with it: game_id is a number here and text
/// there, and the start is the number start_date instead of the text start_date_time.
/// </summary>
public class TournamentListData
{
    public int id_tournament;
    public string name = "";
    public int recurrence;
    public string recurrence_text = "";
    public int weekday;
    public int start_time;
    public int start_date;
    public int enroll_start_date;
    public int created_date;
    public int closed_date;
    public int minimum_players;
    public int id_status;
    public string status = "";
    public int id_tournament_schedule;
    public string type = "";
    public int enroll_seconds;
    public int game_id;
    public int length;
    public int number_games;
    public int buyin;
    public int min_cards;
    public int max_cards;
    public int last_play_points;
}

/// <summary>
/// Has the fields of TournamentListData plus total_collected and number_players. The two share no
/// base class, so a change to a common key has to be made in both.
/// </summary>
public class GetTournamentData
{
    public int id_tournament;
    public string name = "";
    public int recurrence;
    public string recurrence_text = "";
    public int weekday;
    public int start_time;
    public int start_date;
    public int enroll_start_date;
    public int created_date;
    public int closed_date;
    public int minimum_players;
    public int id_status;
    public string status = "";
    public int id_tournament_schedule;
    public int total_collected;
    public int number_players;
    public string type = "";
    public int enroll_seconds;
    public int game_id;
    public int length;
    public int number_games;
    public int buyin;
    public int min_cards;
    public int max_cards;
    public int last_play_points;
}

/// <summary>One player of a tournament.</summary>
public class DeviceData
{
    public int id_tournament_device;
    /// <summary>
    /// The dates of this record are long, while those of the tournament and round records are int,
    /// so assigning from here to there needs an explicit cast.
    /// </summary>
    public long created_date;
    public string device_id = "";
    public int id_tournament;
    public int id_status;
    public string user_id = "";
    public long enrolled_date;
    public long cancelled_date;
    public long first_play_date;
    public long last_play_date;
    public long completed_date;
    public int points;
    public int games_played;
    public int refund_amt;
    public int purchase_amt;
    public string last_play_request_id = "";
    public int payment_status;
    public int cards;
    public long paid_date;
    public string avatar_low = "";
    public string avatar_med = "";
    public string avatar_high = "";
    public string password = "";
    public int win_amt;
    public int low_place;
    public int place;
}

/// <summary>One played round; <see cref="results"/> holds a <see cref="GamePlayResults"/> as JSON text.</summary>
public class TournamentGamePlayData
{
    public int id_tournament_bingo_round;
    public int id_tournament;
    public int started_date;
    public int ended_date;
    public int total_win;
    public int number_players;
    public int id_status;
    /// <summary>
    /// Needs a second read: the outer reply yields only this text, which then has to be parsed by
    /// itself as GamePlayResults.
    /// </summary>
    public string results = "";
    /// <summary>
    /// A single number here, whereas the field of the same name in GamePlayResults is an array, so
    /// the two cannot be swapped.
    /// </summary>
    public int balls_drawn;
    public string ball_draw = "";
}

/// <summary>
/// Resembles RoundResult but has no pot_seed, adds jackpot_winners and prizes_won, and lists its
/// cards as GamePlayCard instead of BingoCardResult.
/// </summary>
public class GamePlayResults
{
    public int total_pot;
    public int[]? balls_drawn;
    public string round_id = "";
    public JackpotWinners[]? jackpot_winners;
    public GamePlayCard[]? cards;
    public string[]? prizes_won;
    public FirstPotWinner[]? first_pot_winners;
}

public class JackpotWinners
{
    public int bonus_balls_count;
    public int ball_index;
}

/// <summary>
/// Unlike BingoCardResult it names the player and the balls missing per pattern, but has neither
/// bonus balls nor a nested game result.
/// </summary>
public class GamePlayCard
{
    public BingoPlayer? bingo_player;
    public int extra_win;
    public int slot_win;
    public int[]? card_balls;
    public int total_win;
    public string card_id = "";
    public TillWin[]? till_win;
}

public class TillWin
{
    public string pattern_name = "";
    /// <summary>
    /// Spelled with one "l", while Winner has balls_till_win. The names are matched with the JSON
    /// keys, so making them alike would leave one of them unfilled.
    /// </summary>
    public int balls_til_win;
}

/// <summary>
/// The device key is device here, not device_id as in Winner and DeviceData.
/// </summary>
public class BingoPlayer
{
    public string location = "";
    public string location_name = "";
    public string city = "";
    public string device = "";
    public BingoGameInfo? bingo_game_info;
    public string distributor = "";
    public string user_id = "";
}

/// <summary>
/// Reached through bingo_player and bingo_game_info, both of which can be null.
/// </summary>
public class BingoGameInfo
{
    public string bingo_prize_id = "";
    public string slot_definition_id = "";
    public string bingo_definition_id = "";
    public string bingo_game_id = "";
}
