/*
 * Describes tournaments, their standings and the player's own entry. TournamentUpdateData carries
 * a TournamentInfoData, which in turn carries the LeaderData lines that ProcessLeaders filters and
 * renumbers.
 */
namespace VeltoTV;

/// <summary>One tournament, as listed, updated and registered.</summary>
public class TournamentInfoData
{
    public string name = "";
    /// <summary>
    /// A number here but text in request URLs; BuildTournamentList converts it with the invariant
    /// culture.
    /// </summary>
    public int id_tournament;
    public int recurrence;
    public string recurrence_text = "";
    public int weekday;
    public int start_time;
    public int minimum_players;
    /// <summary>
    /// Compared exactly, in capitals: the promo client fetches entries only for "ENROLLING" and
    /// "PLAYING".
    /// </summary>
    public string status = "";
    public int id_status;
    public string type = "";
    public string start_date_time = "";
    public string enroll_date_time = "";
    public int num_players;
    public int total_pot;
    public string game_id = "";
    public int length;
    public int number_games;
    public int id_progressive;
    public int buyin;
    public int min_cards;
    public int max_cards;
    public int id_tournament_schedule;
    public int pot_seed;
    public LeaderData[]? leaders;
    public string session_name = "";
}

/// <summary>A tournament announced ahead (the server spells its recurrence "recurrene").</summary>
public class UpComingTournamentInfo
{
    public string name = "";
    public int id_tournament;
    public int recurrene;
    public string recurrence_text = "";
    public int weekday;
    public int start_time;
    public int minimum_players;
    public string status = "";
    public int id_status;
    public string type = "";
    public string start_date_time = "";
    public int num_players;
    public int total_pot;
    public string game_id = "";
    public int length;
    public int number_games;
    public int id_progressive;
    public int buyin;
    public int min_cards;
    public int max_cards;
    public int id_tournament_schedule;
    public int pot_seed;
}

/// <summary>One standings line.</summary>
public class LeaderData
{
    public int points;
    public string location_name = "";
    public int games_played;
    public string device_id = "";
    /// <summary>
    /// The server's place on arrival. ProcessLeaders overwrites it with the place counted without
    /// the reserved players, so afterwards the original number is gone.
    /// </summary>
    public int place;
    public string user_id = "";
    public string city = "";
    public int win_amt;
    public int jackpot_amt;
    public string avatar_low = "";
    public string add_info = "";
}

/// <summary>The player's entry in one tournament; its own "status" is the enrolment.</summary>
public class TournamentUpdateData : Message
{
    public int win_amt;
    public int points;
    public int last_play_points;
    public int games_played;
    public string user_id = "";
    public string avatar_low = "";
    public int cards;
    public int jackpot_amt;
    public string add_info = "";
    /// <summary>
    /// May be null. TournamentComms then ignores the whole entry, but the promo client still
    /// publishes it, so its subscribers must test this field.
    /// </summary>
    public TournamentInfoData? tournament_info;
}
