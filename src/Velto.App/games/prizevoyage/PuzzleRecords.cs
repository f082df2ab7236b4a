namespace VeltoTV;

/// <summary>The puzzle server's report: the pieces of the board uncovered so far.</summary>
public class GetRevealedPiecesResponse
{
    public RevealedPiece[]? answer;
}

/// <summary>One uncovered piece: who uncovered it, which piece, and the time the roll was asked at.</summary>
public class RevealedPiece
{
    public int id;
    public string user_id = "";
    public string piece_name = "";
    public int puzzle_location;
    public string tournament_id = "";
    public string created_time = "";
    public string created = "";
}

/// <summary>The reply to a roll: "complete" with the piece won.</summary>
public class PuzzleRollResponse
{
    public string status = "";
    public RevealedPiece? answer;
}
