using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Leaderboard;

/// <summary>
/// The leader panel of a game screen: once a second it shows a six-row window around the player
/// in the two side bars while the player plays, or the winners panel of up to eleven rows once
/// the player's plays are done.
/// </summary>
public class LeaderboardController : Component
{
    public TournamentComms? tournamentComms;
    public GameObject? sidebarLeft;
    public GameObject? sidebarRight;
    public GameObject? winnersDisplay;
    public Leader[] displayedLeaders = Array.Empty<Leader>();
    public int displayedLeadersCount;
    public Leader[] displayedWinners = Array.Empty<Leader>();
    public int displayedWinnersCount;
    public Sprite? playerLabel;
    public Sprite? playerWinnerLabel;
    public string userID = "";
    public bool donePlaying;
    public bool showUpdate = true;
    public bool showDoublePoints = true;
    public LeaderData[]? leadersData;

    public void StartLeaderboard() { }

    public void ForceUpdate() { }
}
