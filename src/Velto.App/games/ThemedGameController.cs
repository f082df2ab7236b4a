using System.Collections;
using Velto.App.Core;
using Velto.App.Leaderboard;
using Velto.App.Tournament;
using Velto.Engine;
using VeltoTV;

namespace Velto.App.Games;

/// <summary>
/// The frame every themed game controller carries around its own presentation: the session
/// lookup at scene start, the connection of the scene's tournament client, the play button with
/// its random delay, retry timer and wait warning, the points roll-up, the two end notices, the
/// 60-second return to "Lobby" and <see cref="DEBUG"/> (a stored round instead of the server).
/// A themed game derives from it and supplies <see cref="ShowSpinPlay"/>, which presents a spin
/// and reports the points it showed; <see cref="OnPlayerDataLoaded"/> (the symbol grid's
/// InitSymbols) and <see cref="OnRoundRequested"/> (symbols shake) are its two hooks.
/// The scene builder sets the references below (see GameFrameParts for the HUD pieces).
/// </summary>
public abstract partial class ThemedGameController : BingoGame
{
    public TournamentComms? tournamentComms;
    /// <summary>This tournament's points as last reported by the tournament client.</summary>
    public int points;
    /// <summary>The points being shown while they roll up.</summary>
    public float currPoints;
    public Label? pointsText;
    /// <summary>Session points: the standing at start plus this tournament's points.</summary>
    public Label? currentTournamentPoints;
    public Label? lobbyCountdownText;
    public GameObject? lobbyCountdown;
    public Label? totalWin;
    public Label? extraWin;
    public Label? usernameText;
    public Label? playsRemainingText;
    public Label? leftoverPlaysText;
    public string tournamentID = "";
    public string deviceID = "";
    public string userID = "";
    public string avatar = "";
    public Button? playButton;
    public Button? MenuButton;
    public LeaderboardController? leaderBoardController;
    public BingoBoard? bingoBoard;
    public GameObject? multiplierOutline;
    public Image? multiplierDisplay;
    /// <summary>The badge pictures for ×2, ×3, ×4 and ×5.</summary>
    public List<Sprite> multipliers = new();
    public GameObject? gameplayGraphics;
    public GameObject? freeplayGraphics;
    public RawImage? avatarRawImage;
    public int numberOfGames;
    public int playsCount;
    public int remainingPlays = 10;
    public TournamentUpdateData? tournamentUpdate;
    public bool isLoading;
    public bool donePlaying;
    public bool timerStarted;
    public bool popupShown;
    public bool canShow;
    public bool roundComplete;
    /// <summary>Seconds to the return to the lobby.</summary>
    public float timeLeft = 60;
    /// <summary>Scene setting: play the stored round instead of asking the server.</summary>
    public bool drawDEBUG;
    public GameObject? gameplayCompletePopup;
    public GameObject? tournamentCompletePopup;
    public int standingPointsAtStart;
    public float calculatedCurrentPoints;
    public AudioSource? pointrollAudioSource;
    /// <summary>Shown when a round reply is slow; may be absent.</summary>
    public GameObject? waitWarning;
    public SessionManager? sessionManager;
    public Prefab? sessionManagerPrefab;

    /// <summary>
    /// A round finished: the frame re-reads the reply for the spin's grids, replays the draw on
    /// the board, then runs <see cref="ShowSpinPlay"/>; its callback ends the round.
    /// </summary>
    public override void RoundPlayFinished(RoundStatusResponseData _data, string _raw)
    {
    }

    /// <summary>Presents the spin and calls <paramref name="callBack"/> with the points it showed.</summary>
    protected abstract IEnumerator ShowSpinPlay(SlotSpin spin, Action<int> callBack);

    /// <summary>After the player's data is restored and the client connects: the symbol grid's InitSymbols.</summary>
    protected virtual void OnPlayerDataLoaded() { }

    /// <summary>A round was just requested: the symbols on the board start to shake.</summary>
    protected virtual void OnRoundRequested() { }

    /// <summary>The play button becomes usable, tinted in the primary colour.</summary>
    public virtual void PlayEnabled() { }

    /// <summary>The play button becomes unusable, tinted grey.</summary>
    public virtual void PlayDisabled() { }

    /// <summary>Bound to the play button and used by auto play.</summary>
    public void RoundPlayPressed() { }

    /// <summary>Plays the stored round file instead of a server round.</summary>
    public void DEBUG() { }
}
