/*
 * Describes a played round from the play request to its result. The result is nested:
 * RoundStatusResponseData holds a BingoResult, that a RoundResult, and that the cards, each with
 * its own game and slot result. Each of these links can be null, so a reader has to test them one
 * at a time on the way down.
 */
namespace VeltoTV;

public class RoundPlayResponseData
{
    public string status = "";
    public string play_request_id = "";
    /// <summary>Milliseconds to wait before asking for the result.</summary>
    public int wait_time;
    public int current_tournament_points;
}

public class RoundStatusResponseData
{
    public string status = "";
    public string play_request_id = "";
    public int wait_time;
    public int current_tournament_points;
    public BingoResult? bingo;
}

public class BingoResult
{
    public string open_time = "";
    public string bingo_definition = "";
    public string finish_time = "";
    public string round_id = "";
    public RoundResult? round_result;
}

public class RoundResult
{
    public int total_pot;
    public int pot_seed;
    public int[]? balls_drawn;
    public string round_id = "";
    public FirstPotWinner[]? first_pot_winners;
    public BingoCardResult[]? cards;
}

/// <summary>
/// One card's outcome. TournamentComms keeps an array of these in its cards field, so a change here
/// reaches that client too.
/// </summary>
public class BingoCardResult
{
    public int extra_win;
    public int slot_win;
    public int[]? card_balls;
    public int total_win;
    public int[]? bonus_balls;
    public string card_id = "";
    public BingoGameResult? result;
}

public class BingoGameResult
{
    public string[]? patterns;
    public int bonus_balls_count;
    public SlotResult? slot;
}

public class SlotResult
{
    public int total_prize;
    public SlotSpin? spin;
}

/// <summary>
/// Nests in itself: a spin can carry free games, which are spins with matches and free games of
/// their own. Code that adds up prizes has to descend until freeGames is null or empty.
/// </summary>
public class SlotSpin
{
    /// <summary>Symbol names by reel and row; only the general serializer fills it.</summary>
    public string[,]? reelsPositions;
    public SpinMatch[]? matches;
    public SlotSpin[]? freeGames;
}

public class SpinMatch
{
    public bool hasWild;
    public int wildMultiplier;
    public int prize;
    public int lineIndex;
    public string mode = "";
    public int payRuleIndex;
    /// <summary>Positions of the matching symbols; only the general serializer fills it.</summary>
    public int[,]? matchIndexes;
}

/// <summary>
/// Shared with GamePlayResults of the web system, so a field changed here affects both the live
/// round and the standings reports.
/// </summary>
public class FirstPotWinner
{
    public string[]? location_names;
    public Winner[]? winners;
    public string pattern_name = "";
    public int bonus_balls_count;
    public string name = "";
    public string type = "";
    /// <summary>Index in balls_drawn at which the pattern was won.</summary>
    public int ball_index;
}

public class Winner
{
    public string location = "";
    public string city = "";
    public string device_id = "";
    public string alias = "";
    public string user_id = "";
    public int win_amt;
    public int balls_till_win;
}
