using System.Diagnostics.CodeAnalysis;

namespace Velto.App.Games.Swingstar;

/// <summary>A reply of the derby service: the rounds asked for (a round's players, or a board).</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Wire record: the fields are the service's keys")]
public class RoundDetailsResponse
{
    public string server_time = "";
    public string status = "";
    public LongballDerbyRoundDetails[]? answer;
}

/// <summary>One player's round as the derby service keeps it; every value is text.</summary>
public class LongballDerbyRoundDetails
{
    public string id = "";
    public string roundID = "";
    public string deviceID = "";
    public string points = "";
    public string modelName = "";
    public string tournamentID = "";
    public string sessionName = "";
    public string username = "";
    public string displayName = "";
    public string firstName = "";
    public string lastName = "";
    public string email = "";
    public string phone = "";
    public string createdTime = "";
}

/// <summary>The two derby boards, in the order the board cycles through them.</summary>
public enum LeaderboardType
{
    HomeRun = 0,
    Session = 1,
}
