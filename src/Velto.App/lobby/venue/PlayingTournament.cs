namespace Velto.App.Lobby;

/// <summary>A playing tournament of the player's session, offered for re-entry by the settings screen.</summary>
public class PlayingTournament
{
    public int tournamentID;
    public string tournamentTitle = "";
    /// <summary>The scene name of the tournament's game.</summary>
    public string game = "";
    public int multiplier;
}
