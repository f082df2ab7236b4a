/*
 * Runs the venue lobby as one chain: Start gets the session manager, Begin settles the server and
 * the player, ConnectionWait polls the tournament client for a server time, and LobbyStart then
 * opens the lobby, asks for a new player or resets an old one. The player is held in the fields
 * here, in PlayerPrefs and in the session record, so a change has to reach each copy that needs
 * it. Both ways to register, RegisterPressed and RegisterGame, pass CheckLocation before anything
 * is sent. The registered flag they leave on a list item decides whether EnterGame loads its game
 * when the countdown ends.
 */
using System.Collections;
using System.Globalization;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The venue lobby (a kiosk or bar tablet, scene "Lobby" when the settings choose it): keeps its
/// player in the preference store, waits for the tournament server (reloading after 60 seconds
/// without it), registers the player typed in on the device, re-registers a returning player of
/// the same tournament session and wipes one whose session is over, and takes a registered player
/// into the game when the tournament starts.
/// </summary>
public class LobbyController : Component
{
    public const string LobbyScene = "Lobby";
    public const int ReloadAfterSeconds = 60;
    /// <summary>
    /// Compared with the whole hours from HoursBetween, so a player of 11 hours 59 minutes counts
    /// as 11 and stays, and one of exactly 12 hours is reset.
    /// </summary>
    public const int ResetAfterHours = 12;
    /// <summary>Seconds a registration waits for the server's answer before the player may try again.</summary>
    public const int RegisterReplySeconds = 15;
    public const string NoReplyText = "The tournament server did not answer. Please try again.";
    public const string TestEmail = "autoplay";
    public const string TestLocation = "Velto";

    public string firstConnectionDate = "";
    public string userID = "";
    public string deviceID = "";
    public string email = "";
    /// <summary>
    /// Tournament session the player belongs to. RegisterGame compares it with the session it is
    /// given to tell a returning player from one whose session is over.
    /// </summary>
    public string sessionName = "";
    public string location = "";
    public int currentPoints;
    public string avatar = "";
    /// <summary>
    /// Server time at the moment the connection was made; it does not advance afterwards. It dates
    /// a new player's first connection and is the "now" of the 12-hour check.
    /// </summary>
    public string timeOfConnection = "";
    /// <summary>
    /// Set by an "ok" answer to a sign-up, but by a re-registration as soon as the request is sent.
    /// Nothing in this class sets it back to false.
    /// </summary>
    public bool isRegistered;
    /// <summary>Development server and test play allowed.</summary>
    public bool isDevMode;
    /// <summary>Seconds without input after which an open player popup closes and the attract display returns.</summary>
    public float idleSeconds = 90f;

    public TournamentComms? tournamentComms;
    public TournamentListController? tournamentListController;
    public LobbyDisplayController? displayController;
    public AvatarMenuController? avatarMenuController;
    public SettingsController? settingsController;
    public SessionManager? sessionManager;
    /// <summary>Checks the position before a registration when play is restricted to a state.</summary>
    public RegistrationLocationGate? locationGate;

    public Label? userIDText;
    public Label? lobbyUserID;
    public Label? registerMessageText;
    public Label? currentTournamentPoints;
    public Label? connectedServer;
    public GameObject? lobbyPopup;
    public GameObject? editPlayerPopup;
    public GameObject? newPlayerPopup;
    public GameObject? editAvatarPopup;
    public GameObject? sessionEndWarning;
    public InputField? emailInputfield;
    public InputField? userIDInputfield;
    public InputField? userLocationInputfield;
    public InputField? editUserIDInputfield;
    public AudioSource? lobbyMusic;
    public Button? playnowBtn;

    private readonly SessionManagerWait _sessionWait = new();
    /// <summary>
    /// Host time, in seconds, of the last input. It is also renewed while no player popup is open,
    /// so the idle count starts when a popup opens.
    /// </summary>
    private double _lastInputAt;
    private bool _listening;
    /// <summary>
    /// True from the press until Register ends, through the location check and the wait for the
    /// answer. Every way out of Register must clear it, or later presses are ignored.
    /// </summary>
    private bool _registering;

    /// <summary>
    /// Keeps using the manager it has while that is not destroyed, and otherwise finds or creates
    /// one and remembers it, so callers need no null check of their own.
    /// </summary>
    private SessionData Session => (sessionManager is { destroyed: false } ? sessionManager : sessionManager = SessionManager.FindOrCreate()).sessionData;

    protected override void Start()
    {
        // The session's file must be read before the lobby writes the server and device into it.
        var found = GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>();
        if (found is not null) Begin(found);
        else _sessionWait.Begin(this, Begin);
    }

    /// <summary>
    /// Runs once the session manager is there. The order matters: the server must be in the session
    /// and deviceID must be restored or generated before StartConnection hands them on and starts
    /// the client.
    /// </summary>
    private void Begin(SessionManager manager)
    {
        sessionManager = manager;
        ChooseServer();
        RestoreOrCreatePlayer();
        TournamentListItem.OnAfterCountdownEnd += EnterGame;
        _listening = true;
        _lastInputAt = host.time.time;
        StartConnection();
    }

    protected override void OnDestroy()
    {
        // Stops a wait that may still be pending, so that Begin is not called on a destroyed
        // lobby.
        _sessionWait.Stop();
        // The event is static and outlives the scene. Without this a lobby replaced by a reload
        // would stay subscribed and also react to the end of a countdown.
        if (_listening) TournamentListItem.OnAfterCountdownEnd -= EnterGame;
    }

    protected override void Update()
    {
        // Sign-up needs a user id, a device id and an email. Location is not part of the
        // condition, so an empty one does not block the button.
        if (playnowBtn is not null) playnowBtn.interactable = userID.Length > 0 && deviceID.Length > 0 && email.Length > 0;
        var input = host.input;
        // A held left button, keys, typed characters and the wheel count as input; moving the
        // pointer alone does not.
        if (input.GetMouseButton(0) || input.keysPressed.Count > 0 || input.charsTyped.Length > 0 || input.mouseWheel != 0) _lastInputAt = host.time.time;
        var open = newPlayerPopup is { activeSelf: true } || editPlayerPopup is { activeSelf: true } || editAvatarPopup is { activeSelf: true };
        if (!open)
        {
            _lastInputAt = host.time.time;
            return;
        }
        if (host.time.time - _lastInputAt < idleSeconds) return;
        Debug.Log($"{name} :: nobody at the device for {idleSeconds.ToString(CultureInfo.InvariantCulture)} seconds; back to the attract display");
        foreach (var popup in new[] { newPlayerPopup, editPlayerPopup, editAvatarPopup })
        {
            if (popup is null) continue;
            // The popup is initialised before it is hidden, while its object is still active. All
            // three are treated alike, whichever of them was open.
            popup.GetComponent<Popup>()?.Initialize();
            popup.SetActive(false);
        }
    }

    /// <summary>Counts a touch of the screen's own controls (typing into a field) as someone at the device.</summary>
    public void Touched() => _lastInputAt = host.time.time;

    // Start ----------------------------------------------------------------------------------

    private void ChooseServer()
    {
        // Three cases. Development mode forces the development server. A saved server leaves
        // ConnectedServer as it stands for this run. Otherwise ConnectedServer is deleted, along
        // with the autoplay switch.
        if (isDevMode)
        {
            PlayerPrefs.SetString(PreferenceKeys.ConnectedServer, SettingsController.DevelopmentServer);
            PlayerPrefs.SetInt(PreferenceKeys.AllowAutoPlay, 2);
        }
        else if (PlayerPrefs.HasKey(PreferenceKeys.SavedConnectedServer))
        {
            Debug.Log("HAS SAVED SERVER OTHER THAN PRODUCTION SERVER ---- WILL BE RESET AFTER THIS LOBBY CLOSES");
            PlayerPrefs.SetInt(PreferenceKeys.AllowAutoPlay, 2);
            // Deleting the marker makes the choice last for one run: unless it is written again,
            // the next call takes the last branch and drops ConnectedServer too.
            PlayerPrefs.DeleteKey(PreferenceKeys.SavedConnectedServer);
        }
        else
        {
            PlayerPrefs.DeleteKey(PreferenceKeys.ConnectedServer);
            PlayerPrefs.SetInt(PreferenceKeys.AllowAutoPlay, 0);
            PlayerPrefs.DeleteKey(PreferenceKeys.AutoPlay);
        }
        var (protocol, server, port) = VenueServer.Chosen(VeltoSettings.Of(host));
        var session = Session;
        session.tournamentProtocol = protocol;
        session.tournamentServer = server;
        session.tournamentPort = port;
    }

    private void RestoreOrCreatePlayer()
    {
        // All three keys are needed to restore a player. SaveNewInfo writes the first two, but
        // this class stores SessionName only after an "ok" answer, so a player who typed in
        // details and was never accepted is treated as new at the next start.
        if (PlayerPrefs.HasKey(PreferenceKeys.FirstConnection) && PlayerPrefs.HasKey(PreferenceKeys.DeviceID) && PlayerPrefs.HasKey(PreferenceKeys.SessionName))
        {
            deviceID = PlayerPrefs.GetString(PreferenceKeys.DeviceID);
            if (PlayerPrefs.HasKey(PreferenceKeys.UserID))
            {
                userID = PlayerPrefs.GetString(PreferenceKeys.UserID);
                if (userIDText is not null) userIDText.text = userID;
            }
            if (PlayerPrefs.HasKey(PreferenceKeys.Email)) email = PlayerPrefs.GetString(PreferenceKeys.Email);
            if (PlayerPrefs.HasKey(PreferenceKeys.Avatar)) avatar = PlayerPrefs.GetString(PreferenceKeys.Avatar);
            firstConnectionDate = PlayerPrefs.GetString(PreferenceKeys.FirstConnection);
            if (PlayerPrefs.HasKey(PreferenceKeys.CurrentPoints)) currentPoints = PlayerPrefs.GetInt(PreferenceKeys.CurrentPoints);
            sessionName = PlayerPrefs.GetString(PreferenceKeys.SessionName);
            if (PlayerPrefs.HasKey(PreferenceKeys.Location)) location = PlayerPrefs.GetString(PreferenceKeys.Location);
            // The game carries the session's points back in the session record.
            if (Session.currentPoints > currentPoints)
            {
                // The higher total wins and is written back: 120 stored and 150 in the session
                // gives 150, while a session at 0 leaves the stored 120 alone.
                currentPoints = Session.currentPoints;
                PlayerPrefs.SetInt(PreferenceKeys.CurrentPoints, currentPoints);
            }
            return;
        }
        // The new id lives only in the field and the session until SaveNewInfo stores it. Deleting
        // FirstConnection below is what makes LobbyStart open the sign-up.
        deviceID = GenerateDeviceID();
        foreach (var key in new[]
        {
            PreferenceKeys.FirstConnection, PreferenceKeys.FirstName, PreferenceKeys.LastName, PreferenceKeys.Email, PreferenceKeys.Phone,
            PreferenceKeys.UserID, PreferenceKeys.Avatar, PreferenceKeys.CurrentPoints, PreferenceKeys.SessionName, PreferenceKeys.Location, PreferenceKeys.LuckyLure,
        }) PlayerPrefs.DeleteKey(key);
        if (userIDText is not null) userIDText.text = "";
        if (lobbyUserID is not null) lobbyUserID.text = "";
        if (currentTournamentPoints is not null) currentTournamentPoints.text = "";
        // Cleared so that the previous player's points are not picked up by the comparison above
        // when the next player is restored.
        Session.currentPoints = 0;
    }

    /// <summary>The first 8 characters of a new GUID in its lower-case hyphenated form.</summary>
    public string GenerateDeviceID() => Rng.NewGuid().ToString("D")[..8];

    /// <summary>Hands the device to the tournament client, starts it and waits for its first server time.</summary>
    public void StartConnection()
    {
        if (tournamentComms is null)
        {
            Debug.LogError($"{name} :: there is no tournament client; the lobby cannot connect");
            return;
        }
        // The client gets the device id before it is started, and the session gets the same id, so
        // both identify the device alike.
        tournamentComms.SetDeviceID(deviceID);
        Session.deviceID = deviceID;
        tournamentComms.StartTournamentComms();
        StartRoutine(ConnectionWait());
    }

    /// <summary>
    /// Looks for a server time once a second, the first time at once. After 60 looks and 60 waits
    /// without one it loads the lobby scene again, which starts the whole chain over.
    /// </summary>
    private IEnumerator ConnectionWait()
    {
        var counter = 0;
        while (true)
        {
            if (tournamentComms!.currentServerTime.Length > 0)
            {
                timeOfConnection = tournamentComms.currentServerTime;
                if (connectedServer is not null) connectedServer.text = tournamentComms.siteDirector?.tournamentServer ?? "";
                LobbyStart();
                yield break;
            }
            counter++;
            yield return Wait.Seconds(1);
            if (counter < ReloadAfterSeconds) continue;
            Debug.Log("RETRYING");
            yield return SceneManager.LoadSceneAsync(LobbyScene);
            yield break;
        }
    }

    /// <summary>
    /// A new player's sign-up opens on top of the normal start, which still runs below it. An
    /// expired player's reset returns early, so no music starts and no tournament list is
    /// requested.
    /// </summary>
    private void LobbyStart()
    {
        if (!PlayerPrefs.HasKey(PreferenceKeys.FirstConnection)) ShowNewPlayerRegistration();
        else if (HoursBetween(PlayerPrefs.GetString(PreferenceKeys.FirstConnection), timeOfConnection) >= ResetAfterHours)
        {
            Debug.Log($"{name} :: the player's first connection is {ResetAfterHours} hours or more ago; resetting the device");
            settingsController?.ResetDevice();
            return;
        }
        if (lobbyUserID is not null) lobbyUserID.text = userID;
        if (currentTournamentPoints is not null) currentTournamentPoints.text = currentPoints.ToString(CultureInfo.InvariantCulture);
        lobbyMusic?.Play();
        tournamentComms!.RefreshTournamentList();
    }

    /// <summary>Whole hours from one server time to another (truncated); 0 when either cannot be read.</summary>
    public static int HoursBetween(string first, string now)
    {
        // An unreadable time gives 0, which is below the limit, so the player is kept rather than
        // wiped. A first time later than now gives zero or a negative number and has the same
        // effect.
        if (!TimeKeeper.TryParse(first, out var a) || !TimeKeeper.TryParse(now, out var b)) return 0;
        return (int)(b - a).TotalHours;
    }

    // New player ------------------------------------------------------------------------------

    public void ShowNewPlayerRegistration()
    {
        lobbyPopup?.SetActive(true);
        displayController?.StartDisplay();
        newPlayerPopup?.SetActive(true);
        // Changes nothing on a device that already has a stored avatar. If the catalogue has not
        // arrived yet, the menu makes the choice when it does.
        avatarMenuController?.SelectRandomAvatar();
        var known = tournamentListController?.nextTournamentLocaton ?? "";
        // The field is filled only when the list knows a location; otherwise its present text
        // stays.
        if (known.Length > 0 && userLocationInputfield is not null) userLocationInputfield.text = known;
        if (PlayerPrefs.GetString(PreferenceKeys.AutoPlay) == PreferenceKeys.AutoPlayOn) StartRoutine(RegisterTestPlayer());
    }

    /// <summary>
    /// Plays the part of a person at the device: it fills the fields, saves them through
    /// SaveNewInfo, then checks every 2 seconds, without a limit, until the play button is active
    /// and presses it once.
    /// </summary>
    private IEnumerator RegisterTestPlayer()
    {
        Debug.Log("REGISTERING TEST PLAYER");
        if (userIDInputfield is not null) userIDInputfield.text = deviceID;
        if (emailInputfield is not null) emailInputfield.text = TestEmail;
        // A location known from the list was already filled in by ShowNewPlayerRegistration, so
        // the test location is used only when there is none.
        if ((tournamentListController?.nextTournamentLocaton ?? "").Length == 0 && userLocationInputfield is not null) userLocationInputfield.text = TestLocation;
        SaveNewInfo();
        newPlayerPopup?.SetActive(false);
        yield return Wait.Seconds(2);
        while (true)
        {
            if (playnowBtn is { isActiveAndEnabled: true })
            {
                RegisterPressed();
                yield return Wait.Seconds(3);
                yield break;
            }
            Debug.Log("STILL WAITING FOR GAME...");
            yield return Wait.Seconds(2);
        }
    }

    /// <summary>Stores the player typed into the new-player popup.</summary>
    public void SaveNewInfo()
    {
        // A missing input field is stored as empty text. With an empty email or user id, Update
        // keeps the play button disabled.
        email = emailInputfield?.text ?? "";
        userID = userIDInputfield?.text ?? "";
        location = userLocationInputfield?.text ?? "";
        if (userIDText is not null) userIDText.text = userID;
        if (lobbyUserID is not null) lobbyUserID.text = userID;
        // Uses the server's time, not the device's clock, because LobbyStart later compares it
        // with another server time. ConnectionWait must therefore have finished first.
        firstConnectionDate = timeOfConnection;
        PlayerPrefs.SetString(PreferenceKeys.FirstConnection, timeOfConnection);
        PlayerPrefs.SetString(PreferenceKeys.DeviceID, deviceID);
        PlayerPrefs.SetString(PreferenceKeys.Email, email);
        PlayerPrefs.SetString(PreferenceKeys.UserID, userID);
        PlayerPrefs.SetString(PreferenceKeys.Location, location);
        var session = Session;
        session.userID = userID;
        session.email = email;
        session.location = location;
    }

    /// <summary>Stores the user id typed into the edit popup.</summary>
    public void UpdateInfo()
    {
        // Only the id changes. The first connection stays as it was, so the edit does not extend
        // the 12 hours.
        userID = editUserIDInputfield?.text ?? "";
        PlayerPrefs.SetString(PreferenceKeys.UserID, userID);
        Session.userID = userID;
        if (userIDText is not null) userIDText.text = userID;
        if (lobbyUserID is not null) lobbyUserID.text = userID;
    }

    // Registration ---------------------------------------------------------------------------

    /// <summary>Registers the player for the list's next tournament (the sign-up button), once the location check lets it.</summary>
    public void RegisterPressed()
    {
        if (tournamentComms is null || tournamentListController is null) return;
        // The location check can take seconds; a second press meanwhile would register twice.
        if (_registering)
        {
            Debug.Log($"{name} :: RegisterPressed :: a registration is already under way");
            return;
        }
        _registering = true;
        if (registerMessageText is not null) registerMessageText.text = "";
        StartRoutine(Register());
    }

    private IEnumerator Register()
    {
        // Stays null unless the check hands over a text; that text is the reason shown to the
        // player, and nothing is sent.
        string? refused = null;
        yield return CheckLocation(r => refused = r);
        if (refused is not null)
        {
            if (registerMessageText is not null) registerMessageText.text = refused;
            _registering = false;
            yield break;
        }
        // Emptied before the request because WaitForRegistration takes any non-empty message as
        // the answer; an earlier "ok" or refusal would otherwise be read as the new one.
        tournamentComms!.registerMessage = "";
        // The tournament is read after the location check, so it is the list's next one at that
        // moment, which may differ from the one shown when the button was pressed.
        var id = tournamentListController!.nextTournamentID.ToString(CultureInfo.InvariantCulture);
        sessionName = tournamentListController.nextSessionName;
        Debug.Log("Tournament ID: " + id);
        Debug.Log("Session: " + sessionName);
        tournamentComms.RegisterTournament(id, userID, email, location);
        yield return WaitForRegistration();
        _registering = false;
    }

    /// <summary>The shared location check; without one nothing registers.</summary>
    private IEnumerator CheckLocation(Action<string?> done)
    {
        if (locationGate is null)
        {
            Debug.LogError($"{name} :: there is no location check; the registration stops");
            done(RegistrationLocationGate.LocationUnknownText);
            yield break;
        }
        yield return locationGate.Check(done);
    }

    private IEnumerator WaitForRegistration()
    {
        // Waits first and looks afterwards, so the message is read after about 1, 2 and up to 15
        // seconds. "ok" means accepted, and any other text is shown to the player as it came.
        for (var waited = 0; waited < RegisterReplySeconds; waited++)
        {
            yield return Wait.Seconds(1);
            var message = tournamentComms!.registerMessage;
            if (message.Length == 0) continue;
            if (message == "ok")
            {
                PlayerPrefs.SetString(PreferenceKeys.SessionName, sessionName);
                Session.sessionName = sessionName;
                var list = tournamentListController!;
                // Marks the item so that EnterGame will accept it. The index is checked against
                // the present list; if it is out of range or there is no list, the mark is skipped
                // while the registration still counts.
                if (list.tournamentsList is { } items && list.nextTournamentIdx >= 0 && list.nextTournamentIdx < items.Count) items[list.nextTournamentIdx].registered = true;
                lobbyPopup?.SetActive(false);
                isRegistered = true;
            }
            else if (registerMessageText is not null) registerMessageText.text = message;
            yield break;
        }
        Debug.LogWarning($"{name} :: no answer to the registration within {RegisterReplySeconds} seconds");
        if (registerMessageText is not null) registerMessageText.text = NoReplyText;
    }

    /// <summary>
    /// Re-registers a returning player for the next tournament of the same session once the
    /// location check lets it; a refusal brings the sign-up back with the reason, and the
    /// tournament stays unregistered. A player whose session is over is warned and wiped.
    /// </summary>
    public void RegisterGame(int tournamentID, string session)
    {
        Debug.Log($"{name} :: RegisterGame :: {tournamentID.ToString(CultureInfo.InvariantCulture)} :: {session}");
        // The same session means the player goes on to its next tournament. Any other name,
        // including when no session was restored, leads to the warning and the reset.
        if (session == sessionName)
        {
            StartRoutine(RegisterAgain(tournamentID));
            return;
        }
        StartRoutine(SessionOver());
    }

    private IEnumerator RegisterAgain(int tournamentID)
    {
        string? refused = null;
        yield return CheckLocation(r => refused = r);
        if (refused is null)
        {
            // Unlike Register, this does not wait for the server's answer: the player counts as
            // registered once the request is sent.
            tournamentComms?.RegisterTournament(tournamentID.ToString(CultureInfo.InvariantCulture), userID, email, location);
            isRegistered = true;
            yield break;
        }
        // Clearing the flag keeps EnterGame from taking the player into a tournament that was
        // refused. Items are matched by tournament id, not by their place in the list.
        foreach (var item in tournamentListController?.tournamentsList ?? new List<TournamentListItem>())
            if (item.tournamentID == tournamentID) item.registered = false;
        lobbyPopup?.SetActive(true);
        displayController?.StartDisplay();
        if (registerMessageText is not null) registerMessageText.text = refused;
    }

    private IEnumerator SessionOver()
    {
        sessionEndWarning?.SetActive(true);
        // Gives the player 5 seconds to read the warning before the device is reset.
        yield return Wait.Seconds(5);
        settingsController?.ResetDevice();
    }

    /// <summary>The registered tournament has started: into its game, with its id and multiplier in the session.</summary>
    private void EnterGame(TournamentListItem item)
    {
        // The event reports any item's countdown, so items the player is not registered for, or
        // that name no scene, are passed over here.
        if (!item.registered || item.scene.Length == 0) return;
        if (!host.scenes.IsRegistered(item.scene))
        {
            Debug.LogWarning($"{name} :: the tournament's game '{item.scene}' is not in this app; staying in the lobby");
            return;
        }
        var session = Session;
        session.tournamentID = item.tournamentID.ToString(CultureInfo.InvariantCulture);
        // A multiplier below 1 becomes 1: 0 gives 1, and 3 stays 3. The session is filled before
        // the load starts, so the values are in place when the game's scene opens.
        session.gameMultiplier = Math.Max(1, item.multiplier);
        PlayerPrefs.SetString(PreferenceKeys.TournamentID, session.tournamentID);
        StartRoutine(Load(item.scene));
    }

    private static IEnumerator Load(string scene)
    {
        yield return SceneManager.LoadSceneAsync(scene);
    }
}
