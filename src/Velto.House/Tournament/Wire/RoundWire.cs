/*
 * Carries the outcome of a bingo round as nested data objects without logic.
 * RoundStatusResponseData is the outermost; inside it a BingoResult holds the RoundResult, whose
 * cards each lead through a BingoGameResult to the slot spin. Texts and arrays start empty and
 * inner objects start filled in, so code building a reply can set only what it has. The web
 * interface reads the card results and pot winners for its game play listing.
 */
namespace Velto.House.Tournament.Wire;

public sealed class RoundStatusResponseData
{
    public string status { get; set; } = "";
    public string play_request_id { get; set; } = "";
    public int wait_time { get; set; }
    public int current_tournament_points { get; set; }
    /// <summary>
    /// The one member here that may be null, so readers must check it before going deeper.
    /// </summary>
    public BingoResult? bingo { get; set; }
}

public sealed class BingoResult
{
    public string open_time { get; set; } = "";
    public string bingo_definition { get; set; } = "";
    public string finish_time { get; set; } = "";
    public string round_id { get; set; } = "";
    public RoundResult round_result { get; set; } = new();
}

public sealed class RoundResult
{
    public int total_pot { get; set; }
    public int pot_seed { get; set; }
    public int[] balls_drawn { get; set; } = [];
    public string round_id { get; set; } = "";
    public FirstPotWinner[] first_pot_winners { get; set; } = [];
    public BingoCardResult[] cards { get; set; } = [];
}

public sealed class BingoCardResult
{
    public int extra_win { get; set; }
    public int slot_win { get; set; }
    public int[] card_balls { get; set; } = [];
    /// <summary>
    /// The web interface adds this up over a round's plays for the round's total.
    /// </summary>
    public int total_win { get; set; }
    public int[] bonus_balls { get; set; } = [];
    public string card_id { get; set; } = "";
    public BingoGameResult result { get; set; } = new();
}

public sealed class BingoGameResult
{
    public string[] patterns { get; set; } = [];
    public int bonus_balls_count { get; set; }
    public SlotResult slot { get; set; } = new();
}

public sealed class SlotResult
{
    public int total_prize { get; set; }
    public SlotSpin spin { get; set; } = new();
}

/// <summary>One spin: the symbol grid by row then reel, its wins, and the free spins it awards.</summary>
public sealed class SlotSpin
{
    public string[][] reelsPositions { get; set; } = [];
    public SpinMatch[] matches { get; set; } = [];
    /// <summary>
    /// Each free spin is a whole spin and may hold further ones, so a reader has to follow them
    /// down to an empty array.
    /// </summary>
    public SlotSpin[] freeGames { get; set; } = [];
}

/// <summary>
/// The index pairs put the column first, while the spin's grid is indexed by row first: (3, 1) is
/// column 3 of row 1, so swap the pair when looking up the symbol.
/// </summary>
public sealed class SpinMatch
{
    public bool hasWild { get; set; }
    public int wildMultiplier { get; set; }
    public int prize { get; set; }
    public int lineIndex { get; set; }
    public string mode { get; set; } = "";
    public int payRuleIndex { get; set; }
    /// <summary>(column, row) of every symbol taking part.</summary>
    public int[][] matchIndexes { get; set; } = [];
}

public sealed class FirstPotWinner
{
    public string[] location_names { get; set; } = [];
    public Winner[] winners { get; set; } = [];
    public string pattern_name { get; set; } = "";
    public int bonus_balls_count { get; set; }
    public string name { get; set; } = "";
    public string type { get; set; } = "";
    /// <summary>
    /// A negative index keeps the entry out of the web interface's prizes and jackpots. Left unset
    /// it is 0, which counts as won.
    /// </summary>
    public int ball_index { get; set; }
}

public sealed class Winner
{
    public string location { get; set; } = "";
    public string city { get; set; } = "";
    public string device_id { get; set; } = "";
    public string alias { get; set; } = "";
    public string user_id { get; set; } = "";
    public int win_amt { get; set; }
    public int balls_till_win { get; set; }
}
