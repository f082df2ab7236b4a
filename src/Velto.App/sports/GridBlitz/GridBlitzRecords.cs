// Replies of the squares server (GridBlitz). A negative score means the quarter is not played yet.
namespace GridBlitz;

public class GameInfo
{
    public string dtStart = "";
    public string dtEnd = "";
    /// <summary>"SELECT" while squares may be claimed.</summary>
    public string strStatus = "";
    public int iFirstQuarterScoreA = -1;
    public int iHalfScoreA = -1;
    public int iThirdQuarterScoreA = -1;
    public int iFinalScoreA = -1;
    public int iFirstQuarterScoreB = -1;
    public int iHalfScoreB = -1;
    public int iThirdQuarterScoreB = -1;
    public int iFinalScoreB = -1;
    public string strTeamA = "";
    public string strTeamB = "";
    public int iFirstQuarterPoints;
    public int iHalfPoints;
    public int iThirdQuarterPoints;
    public int iFinalPoints;
}

public class BoardInfo
{
    public int iBoardID;
    public int iGameID;
    /// <summary>A JSON array of 100 integers: the square owners row by row, −1 for a free square.</summary>
    public string strBoard = "";
    /// <summary>A JSON array of the 10 column digits.</summary>
    public string strHorizontalDigits = "";
    /// <summary>A JSON array of the 10 row digits.</summary>
    public string strVerticalDigits = "";
}

/// <summary>One of the array texts of <see cref="BoardInfo"/>, read by wrapping it as {"digits": TEXT}.</summary>
public class BoardDigits
{
    public int[] digits = [];

    /// <summary>The numbers of an array text; null when the text is not an array of integers.</summary>
    public static int[]? Read(string? text) =>
        !string.IsNullOrWhiteSpace(text) && Velto.Engine.JsonRecords.TryRead<BoardDigits>("{\"digits\": " + text + "}", out var d, out _) ? d.digits : null;
}

public class PlayersInfo
{
    public int iUserID;
    public string strScreenName = "";
}

/// <summary>The server's bare array of players, read by wrapping it as {"players": TEXT}.</summary>
public class PlayersInfoResponse
{
    public PlayersInfo[] players = [];
}
