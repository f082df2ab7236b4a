namespace Velto.App.Core;

/// <summary>Every key the app keeps in the preference store, in one place.</summary>
public static class PreferenceKeys
{
    /// <summary>Device identifier of the tournament-lobby player (text).</summary>
    public const string DeviceID = "DeviceID";
    /// <summary>The player's user ID (text).</summary>
    public const string UserID = "UserID";
    public const string Email = "Email";
    /// <summary>The player's venue or location text.</summary>
    public const string Location = "Location";
    /// <summary>The chosen avatar.</summary>
    public const string Avatar = "Avatar";
    /// <summary>Date and time of the player's first registration, as the platform formats it.</summary>
    public const string FirstConnection = "FirstConnection";
    public const string FirstName = "FirstName";
    public const string LastName = "LastName";
    public const string Phone = "Phone";
    /// <summary>The tournament session name registered in.</summary>
    public const string SessionName = "SessionName";
    /// <summary>Tournament of the game being loaded (decimal text).</summary>
    public const string TournamentID = "TournamentID";
    /// <summary>Points in the current tournament (integer).</summary>
    public const string CurrentPoints = "CurrentPoints";
    /// <summary>Point multiplier (integer).</summary>
    public const string GameMultiplier = "GameMultiplier";
    /// <summary>"autoplayON" or "autoplayOFF".</summary>
    public const string AutoPlay = "AutoPlay";
    public const string AutoPlayOn = "autoplayON";
    public const string AutoPlayOff = "autoplayOFF";
    /// <summary>0 or 2; automatic play is offered only when present and at least 2.</summary>
    public const string AllowAutoPlay = "AllowAutoPlay";
    /// <summary>The chosen lucky lure, 0 to 8.</summary>
    public const string LuckyLure = "LuckyLure";
    /// <summary>"gamedev", "other" or another server name of the settings.</summary>
    public const string ConnectedServer = "ConnectedServer";
    /// <summary>"1" when a non-production server was chosen; holds for one lobby visit.</summary>
    public const string SavedConnectedServer = "SavedConnectedServer";
    public const string OtherProtocol = "otherPROTOCOL";
    public const string OtherServer = "otherSERVER";
    public const string OtherPort = "otherPORT";
    /// <summary>Web tournament system address (text).</summary>
    public const string TournamentURL = "tournamentURL";
    /// <summary>Web tournament system port (text).</summary>
    public const string TournamentPort = "tournamentPort";
    /// <summary>Manual tournament override of the web reports (decimal text, note the lower-case t).</summary>
    public const string TournamentIDOverride = "tournamentID";
    /// <summary>Last tournament reported (integer).</summary>
    public const string LastPlayedID = "lastPlayedID";
    /// <summary>Pull-tab session token, enciphered with <see cref="crypto.Encrypt"/>.</summary>
    public const string SessionID = "SessionID";
    /// <summary>League password typed on the test screens, enciphered with <see cref="crypto.Encrypt"/>.</summary>
    public const string KVXPassword = "KVXPassword";
    /// <summary>The squares game's e-mail (lower case).</summary>
    public const string SquaresEmail = "email";
    /// <summary>The squares game's user name.</summary>
    public const string SquaresUsername = "username";
    /// <summary>The TV stream's volume step ("High", "Medium", "Low" or "Off").</summary>
    public const string VeltoTVVolumeLevel = "VeltoTVVolumeLevel";
    /// <summary>The game sound's volume step ("High", "Medium", "Low" or "Off").</summary>
    public const string GameVolumeLevel = "GameVolumeLevel";
    /// <summary>Values of a volume control's key.</summary>
    public static readonly string[] VolumeLevels = { "High", "Medium", "Low", "Off" };
    public const string DefaultVolumeLevel = "High";
    /// <summary>1 when the player asked for reduced motion, 0 or missing otherwise (integer).</summary>
    public const string ReducedMotion = "ReducedMotion";
    /// <summary>The text and control size in percent, 75 to 200 in steps of 25 (integer).</summary>
    public const string UIScale = "UIScale";
}
