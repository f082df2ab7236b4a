using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Leaderboard;
using Velto.App.Realtime;
using Velto.App.Settings;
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
/// InitSymbols) and <see cref="OnRoundRequested"/> (symbols shake) are its two hooks. The frame
/// uses Start (scene start) and Update (roll-up, countdown): a derived game that needs them too
/// overrides them and calls the base first. The scene builder sets the references below
/// (GameFrameParts, LeaderboardParts and BingoBoardParts build and wire the frame's pieces) and
/// points the tournament client's bingoGame at the controller.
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
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Button? MenuButton;
    public LeaderboardController? leaderBoardController;
    /// <summary>Where each finished round's receipt goes; may be absent.</summary>
    public ReceiptPanel? receipts;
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
    /// <summary>Scene setting: beeps on each of the countdown's last five seconds (may be absent).</summary>
    public AudioSource? countdownAudioSource;

    /// <summary>The scene every game returns to.</summary>
    public const string LobbyScene = "Lobby";
    /// <summary>Where DEBUG() finds its stored round, under the app's data folder.</summary>
    public const string StoredRoundPath = "Games/LongshipLoot/freeplay2.txt";

    private bool _awaitingSession;

    /// <summary>Presents the spin and calls <paramref name="callBack"/> with the points it showed.</summary>
    protected abstract IEnumerator ShowSpinPlay(SlotSpin spin, Action<int> callBack);

    /// <summary>After the player's data is restored and the client connects: the symbol grid's InitSymbols.</summary>
    protected virtual void OnPlayerDataLoaded() { }

    /// <summary>A round was just requested: the symbols on the board start to shake.</summary>
    protected virtual void OnRoundRequested() { }

    /// <summary>Play has just ended (all plays used or the tournament over): what the game shows at the end of play.</summary>
    protected virtual void OnGameplayComplete() { }

    /// <summary>A points value of the server as this game shows it (the journey game shows a quarter until its puzzle is cleared).</summary>
    public virtual int PointsShown(int serverPoints) => serverPoints;

    /// <summary>Whether auto play presses play (the journey game has none).</summary>
    protected virtual bool autoPlays => true;

    /// <summary>Whether the end of the tournament shows its own notice before the end of play.</summary>
    protected virtual bool noticeWhenTournamentEnds => true;

    /// <summary>Once more every pass of the main loop (every 0.25 seconds), after the frame's own steps.</summary>
    protected virtual void MainLoopPass() { }

    // Scene start ------------------------------------------------------------------------------

    /// <summary>Runs when the scene's objects exist: play off, the normal view, then the session.</summary>
    protected override void Start()
    {
        PlayDisabled();
        gameplayGraphics?.SetActive(true);
        freeplayGraphics?.SetActive(false);

        var found = GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>();
        if (found is not null)
        {
            sessionManager = found;
            Debug.Log(name + " :: FOUND");
            TakeStandingPoints();
            AfterPlayerDataLoaded();
            return;
        }
        _awaitingSession = true;
        SessionManager.OnAfterLoadData += SessionLoaded;
        var made = sessionManagerPrefab is not null ? GameObject.Instantiate(sessionManagerPrefab) : new GameObject(SessionManager.ObjectName);
        made.name = SessionManager.ObjectName;
        sessionManager = made.GetComponent<SessionManager>() ?? made.AddComponent<SessionManager>();
        Debug.Log(name + " :: CREATED SESSION MANAGER");
    }

    protected override void OnDestroy() => StopAwaitingSession();

    private void SessionLoaded()
    {
        StopAwaitingSession();
        // A manager made here has only now read the file: the standing points are read after it.
        TakeStandingPoints();
        AfterPlayerDataLoaded();
    }

    private void StopAwaitingSession()
    {
        if (!_awaitingSession) return;
        _awaitingSession = false;
        SessionManager.OnAfterLoadData -= SessionLoaded;
    }

    /// <summary>The session record of the scene's session manager (one is found or made when it is gone).</summary>
    protected SessionData session => (sessionManager is { destroyed: false } ? sessionManager : sessionManager = SessionManager.FindOrCreate()).sessionData;

    private void TakeStandingPoints()
    {
        var carried = session.currentPoints;
        if (carried <= 0) return;
        standingPointsAtStart = carried;
        calculatedCurrentPoints = carried;
        ShowSessionPoints();
    }

    public void AfterPlayerDataLoaded()
    {
        RestoreInfo();
        SetAvatar();
        Connect();
        OnPlayerDataLoaded();
    }

    /// <summary>Copies the player and tournament from the session, and sets the multiplier badge and session points display.</summary>
    public void RestoreInfo()
    {
        if (session.tournamentID.Length > 0) tournamentID = session.tournamentID;
        if (session.deviceID.Length > 0) deviceID = session.deviceID;
        if (session.userID.Length > 0)
        {
            userID = session.userID;
            if (usernameText is not null) usernameText.text = userID;
        }
        if (session.avatar.Length > 0) avatar = session.avatar;

        if (session.gameMultiplier <= 0)
        {
            multiplierOutline?.SetActive(false);
            multiplierDisplay?.gameObject.SetActive(false);
        }
        else
        {
            SetMultiplier(session.gameMultiplier);
        }

        if (session.sessionName.Length == 0)
        {
            Debug.Log(name + " :: HIDING SESSION POINTS OBJECT");
            currentTournamentPoints?.transform.parent?.gameObject.SetActive(false);
        }
        else
        {
            Debug.Log(name + " :: session " + session.sessionName);
        }
    }

    /// <summary>The badge for ×2 to ×5 (a greater value keeps the picture), and the award line for the remaining plays.</summary>
    public void SetMultiplier(int m)
    {
        if (m < 2)
        {
            multiplierOutline?.SetActive(false);
        }
        else
        {
            multiplierOutline?.SetActive(true);
            multiplierDisplay?.gameObject.SetActive(true);
            if (m <= 5 && m - 2 < multipliers.Count && multiplierDisplay is not null) multiplierDisplay.sprite = multipliers[m - 2];
        }
        if (leftoverPlaysText is not null)
            leftoverPlaysText.text = "You will be awarded a total of " + (m * 100).ToString(CultureInfo.InvariantCulture) + " points for any remaining plays.";
    }

    /// <summary>Downloads the player's avatar: a league address as it is, any other value from the avatar cache.</summary>
    public void SetAvatar()
    {
        var url = ChatListItem.AvatarUrl(avatar, VeltoSettings.Of(host));
        if (url is null) return;
        StartRoutine(DownloadAndSetImage(url));
    }

    private IEnumerator DownloadAndSetImage(string url)
    {
        var op = Http.Get(url);
        yield return op;
        if (!op.isSuccess)
        {
            Debug.LogWarning(name + " :: avatar not downloaded: " + op.error);
            yield break;
        }
        var picture = host.textures.FromImageBytes(op.bytes);
        if (!picture.valid)
        {
            Debug.LogWarning(name + " :: avatar is not a picture: " + url);
            yield break;
        }
        if (avatarRawImage is null) yield break;
        avatarRawImage.texture = picture;
        avatarRawImage.enabled = true;
    }

    /// <summary>Connects the tournament client, starts its updates, the frame's loops and the leaderboard.</summary>
    public void Connect()
    {
        StartRoutine(WaitForConnection());
        if (tournamentComms is not null)
        {
            tournamentComms.sessionManager = sessionManager;
            tournamentComms.StartTournamentComms();
            tournamentComms.RequestTournamentUpdate();
        }
        StartRoutine(MainLoop());
        if (leaderBoardController is not null)
        {
            leaderBoardController.sessionManager = sessionManager;
            leaderBoardController.StartLeaderboard();
        }
    }

    private IEnumerator WaitForConnection()
    {
        while (tournamentComms?.tournamentData is null) yield return Wait.Seconds(1);
        // A round asked for before the app went away is settled before play comes back.
        yield return RecallRoundInFlight();
        var update = tournamentComms.tournamentData;
        playsCount = update.games_played;
        Debug.Log(name + " :: HAS PLAYED: " + playsCount.ToString(CultureInfo.InvariantCulture));
        // A player who comes back with every play used gets the end of play, not a play button
        // whose rounds the server would refuse.
        var allowed = update.tournament_info?.number_games ?? 0;
        if (allowed > 0 && playsCount >= allowed)
        {
            if (!donePlaying) StartRoutine(GameplayComplete());
            yield break;
        }
        // The tournament may have ended while the update was awaited.
        if (!donePlaying) PlayEnabled();
    }

    private IEnumerator MainLoop()
    {
        while (true)
        {
            var update = tournamentComms?.tournamentData;
            if (update?.tournament_info is { } info)
            {
                tournamentUpdate = update;
                remainingPlays = info.number_games - playsCount;
                if (playsRemainingText is not null) playsRemainingText.text = Math.Max(0, remainingPlays).ToString(CultureInfo.InvariantCulture);
                numberOfGames = info.number_games;
                if (!timerStarted && info.id_status > 2)
                {
                    timerStarted = true;
                    if (!donePlaying)
                    {
                        if (!popupShown && noticeWhenTournamentEnds)
                        {
                            tournamentCompletePopup?.SetActive(true);
                            popupShown = true;
                        }
                        StartRoutine(GameplayComplete());
                    }
                }
            }
            if (autoPlays && session.autoPlay && playButton is { interactable: true }) RoundPlayPressed();
            MainLoopPass();
            yield return Wait.Seconds(0.25);
        }
    }

    /// <summary>The play button becomes usable, tinted in the primary colour.</summary>
    public virtual void PlayEnabled() => SetPlayable(true, Palette.Primary);

    /// <summary>The play button becomes unusable, tinted in the disabled grey.</summary>
    public virtual void PlayDisabled() => SetPlayable(false, Palette.Disabled);

    /// <summary>Usable or not, and the tint of the button's picture.</summary>
    protected void SetPlayable(bool usable, Color tint)
    {
        if (playButton is null) return;
        playButton.interactable = usable;
        if (playButton.targetGraphic is { } picture) picture.color = tint;
    }
}
