/*
 * Runs the operators' pages as a chain: Open shows the PIN pad, SubmitPin leads to the details,
 * and the other pages are swapped in through Show. An action that needs consent goes through Ask,
 * which parks it in pendingAction until Confirm runs it. Actions that change scene end in Load,
 * and what they store in PlayerPrefs or the session data is written before the load begins. The
 * dropdown and tournamentIDList have to be built together, because Select uses one index for both.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The operators' settings behind the PIN: the stored player's details, re-entry into a playing
/// tournament of the session, reloads, a device reset, the tournament server choice and the
/// pre-flight page, each action behind a confirmation. The PIN is compared in constant time, and
/// after <see cref="maxAttempts"/> wrong PINs the pad takes none for <see cref="lockSeconds"/>.
/// </summary>
public class SettingsController : Component
{
    public const string DevelopmentServer = "gamedev";
    public const string CustomServer = "other";
    public const string ProductionServer = "webtournament";
    public const string LobbyScene = "Lobby";
    public const string SelectOption = "SELECT";
    public const string ReloadQuestion = "Are you sure you want to reload?";
    public const string ResetQuestion = "Reset device and load Lobby?";
    public const string LoadLobbyQuestion = "Load Lobby?";
    public const string DevelopmentQuestion = "Switch to GameDev server and reload Lobby?";
    public const string CustomQuestion = "Switch to Custom server and reload Lobby?";
    public const string ProductionQuestion = "Switch to WebTournament server and reload Lobby?";
    /// <summary>
    /// {0} is the number of tries left, maxAttempts minus the wrong entries so far.
    /// </summary>
    public const string WrongPinText = "Wrong PIN. {0} more tries before the pad locks.";
    public const string LockedText = "Too many wrong PINs. The pad is locked for {0} seconds.";
    public const string TestPlayerLabel = "Test player: ";

    public TournamentListController? listController;
    public Button? settingsButton;
    public InputField? pinInputField;
    public List<Button> numKeys = new();
    public GameObject? settings_popup;
    public GameObject? settingsDisplay;
    public GameObject? playingDisplay;
    public GameObject? confirmDisplay;
    public GameObject? connectionDisplay;
    /// <summary>The window the pages after the PIN sit in.</summary>
    public GameObject? settingsWindow;
    /// <summary>The operator pre-flight page.</summary>
    public GameObject? preflightDisplay;
    public PreflightController? preflight;
    public InputField? protocalInputField;
    public InputField? serverInputField;
    public InputField? portInputField;
    public Label? userIDText;
    public Label? deviceIDText;
    public Label? nameText;
    public Label? emailText;
    public Label? phoneText;
    public Dropdown? dropdown;
    /// <summary>
    /// Runs parallel to the dropdown's options: entry 0 is a 0 for the SELECT line, and entry n is
    /// the ID of the nth playing tournament.
    /// </summary>
    public List<int> tournamentIDList = new();
    public bool isOpen;
    public Label? selectedTournamentID;
    public Label? selectedName;
    public Button? joinButton;
    public string tournamentID = "";
    public string scene = "";
    public Label? confirmText;
    /// <summary>
    /// The action waiting for Confirm. A new question replaces it, so at most one is waiting.
    /// </summary>
    public Action? pendingAction;
    public string requestedServer = "";
    /// <summary>Says why a PIN was not taken.</summary>
    public Label? pinMessage;
    /// <summary>Testers' switch of the lobby's test player (builds with test features on).</summary>
    public Button? testPlayerButton;

    /// <summary>The operator PIN (a setting; never logged).</summary>
    public string settingsPin = "";
    public int maxAttempts = 3;
    public float lockSeconds = 60f;

    /// <summary>
    /// Wrong entries since the last right PIN or the last lock, whichever came later.
    /// </summary>
    private int _wrongPins;
    /// <summary>
    /// Engine time at which the lock ends; negative infinity keeps locked false until a first lock
    /// is set.
    /// </summary>
    private double _lockedUntil = double.NegativeInfinity;

    public bool locked => host.time.time < _lockedUntil;

    protected override void Start()
    {
        isOpen = false;
        foreach (var key in numKeys)
        {
            // The key's object name is the text it types, so renaming a key object changes what it
            // enters.
            var character = key.gameObject.name;
            key.onClick.AddListener(() => Type(character));
        }
        dropdown?.onValueChanged.AddListener(Select);
        settingsButton?.onClick.AddListener(() =>
        {
            if (isOpen) Close();
            else Open();
        });
    }

    protected override void Update()
    {
        // Rewritten on each update during a lock so that the countdown runs. Rounding up shows 60
        // for 59.2 seconds left, and 1 rather than 0 for the last fraction.
        if (pinMessage is not null && locked) pinMessage.text = string.Format(CultureInfo.InvariantCulture, LockedText, Math.Ceiling(_lockedUntil - host.time.time));
    }

    private void Type(string character)
    {
        if (pinInputField is null || locked) return;
        pinInputField.text += character;
    }

    /// <summary>
    /// Leaves _wrongPins as it is, so closing and reopening the pad gives no fresh tries. Only the
    /// message is cleared, and Update puts the lock text back if a lock is still running.
    /// </summary>
    public void Open()
    {
        Debug.Log("OPENED");
        settings_popup?.SetActive(true);
        settingsButton?.gameObject.SetActive(false);
        if (pinMessage is not null) pinMessage.text = "";
        isOpen = true;
    }

    public void Close()
    {
        Debug.Log("CLOSED");
        // The pad and the window are in this array as well, since Show does not touch the pad and
        // only ever turns the window on.
        foreach (var display in new[] { settings_popup, settingsDisplay, playingDisplay, connectionDisplay, confirmDisplay, preflightDisplay, settingsWindow }) display?.SetActive(false);
        if (pinInputField is not null) pinInputField.text = "";
        settingsButton?.gameObject.SetActive(true);
        isOpen = false;
    }

    /// <summary>Takes the typed PIN: the details open for the right one; wrong ones count towards the lock.</summary>
    public void SubmitPin()
    {
        // An entry submitted during a lock is neither compared nor counted, so it cannot open the
        // details or lengthen the lock.
        if (pinInputField is null || locked) return;
        if (PinMatches(pinInputField.text, settingsPin))
        {
            _wrongPins = 0;
            pinInputField.text = "";
            if (pinMessage is not null) pinMessage.text = "";
            settings_popup?.SetActive(false);
            OpenDetails();
            return;
        }
        _wrongPins++;
        pinInputField.text = "";
        Debug.Log($"{name} :: SubmitPin :: wrong PIN ({_wrongPins.ToString(CultureInfo.InvariantCulture)} of {maxAttempts.ToString(CultureInfo.InvariantCulture)})");
        // With maxAttempts at 3, the first wrong PIN leaves 2 tries and the second leaves 1. The
        // third starts the lock and sets the count back to 0, so 3 tries are available afterwards.
        // No message is set in this branch because Update writes the lock text.
        if (_wrongPins >= maxAttempts)
        {
            _wrongPins = 0;
            _lockedUntil = host.time.time + lockSeconds;
            Debug.LogWarning($"{name} :: SubmitPin :: {maxAttempts.ToString(CultureInfo.InvariantCulture)} wrong PINs; the pad is locked for {lockSeconds.ToString(CultureInfo.InvariantCulture)} seconds");
            return;
        }
        if (pinMessage is not null) pinMessage.text = string.Format(CultureInfo.InvariantCulture, WrongPinText, maxAttempts - _wrongPins);
    }

    /// <summary>Compares two PINs in time that does not depend on where they differ.</summary>
    public static bool PinMatches(string typed, string pin)
    {
        // An empty configured PIN matches nothing, not even an empty entry; without this check the
        // two equal hashes would open the settings.
        if (pin.Length == 0) return false;
        // Hashing brings both sides to 32 bytes. FixedTimeEquals returns at once when lengths
        // differ, so comparing the raw texts would let the timing show whether the length was
        // right.
        var a = SHA256.HashData(Encoding.UTF8.GetBytes(typed));
        var b = SHA256.HashData(Encoding.UTF8.GetBytes(pin));
        return CryptographicOperations.FixedTimeEquals(a, b);
    }

    public void Backspace()
    {
        if (pinInputField is null) return;
        // The range ..^1 throws on an empty string, so that case has to end here.
        if (pinInputField.text.Length == 0)
        {
            Debug.Log($"{name} :: Backspace :: the PIN field is empty");
            return;
        }
        pinInputField.text = pinInputField.text[..^1];
    }

    public void ClearInput()
    {
        if (pinInputField is not null) pinInputField.text = "";
    }

    // Displays -------------------------------------------------------------------------------

    public void OpenDetails()
    {
        Show(settingsDisplay);
        FillDetails();
    }

    public void OpenPlaying()
    {
        Show(playingDisplay);
        BuildPlayingList();
    }

    public void OpenConnection()
    {
        Show(connectionDisplay);
        ShowTestPlayer();
    }

    /// <summary>
    /// Turns the lobby's test player on or off: on, a new player registers itself as soon as a game
    /// can be signed up for, in the visits where test play is allowed (a server other than
    /// production chosen, or the development mode).
    /// </summary>
    public void ToggleTestPlayer()
    {
        // Any stored value other than AutoPlayOn counts as off, so the press then turns the test
        // player on.
        var on = PlayerPrefs.GetString(PreferenceKeys.AutoPlay) == PreferenceKeys.AutoPlayOn;
        PlayerPrefs.SetString(PreferenceKeys.AutoPlay, on ? PreferenceKeys.AutoPlayOff : PreferenceKeys.AutoPlayOn);
        ShowTestPlayer();
    }

    private void ShowTestPlayer()
    {
        if (testPlayerButton?.GetComponentInChildren<Label>() is not { } label) return;
        label.text = TestPlayerLabel + (PlayerPrefs.GetString(PreferenceKeys.AutoPlay) == PreferenceKeys.AutoPlayOn ? "On" : "Off");
        // The button takes presses only while the stored AllowAutoPlay is 2 or more; the caption
        // shows the stored choice either way.
        testPlayerButton.interactable = PlayerPrefs.GetInt(PreferenceKeys.AllowAutoPlay) >= 2;
    }

    /// <summary>
    /// Refreshes the dropdown without switching pages, unlike OpenPlaying.
    /// </summary>
    public void OpenTournamentsSlide() => BuildPlayingList();

    /// <summary>The pre-flight page: shows it and runs every check.</summary>
    public void OpenPreflight()
    {
        Show(preflightDisplay);
        preflight?.RunChecks();
    }

    private void Show(GameObject? display)
    {
        settingsWindow?.SetActive(true);
        // Turns on the page equal to display and turns off the others, so a new page must be added
        // to this array and to the one in Close or it would stay visible. The PIN pad is not among
        // them; SubmitPin hides it before the details open.
        foreach (var d in new[] { settingsDisplay, playingDisplay, connectionDisplay, confirmDisplay, preflightDisplay }) d?.SetActive(d == display);
    }

    private void FillDetails()
    {
        Fill(deviceIDText, PreferenceKeys.DeviceID);
        Fill(userIDText, PreferenceKeys.UserID);
        Fill(emailText, PreferenceKeys.Email);
        Fill(phoneText, PreferenceKeys.Phone);
        // One stored name is enough to fill the line; with neither, the label keeps its text.
        if (nameText is not null && (PlayerPrefs.HasKey(PreferenceKeys.FirstName) || PlayerPrefs.HasKey(PreferenceKeys.LastName)))
            nameText.text = PlayerPrefs.GetString(PreferenceKeys.FirstName) + " " + PlayerPrefs.GetString(PreferenceKeys.LastName);
    }

    private static void Fill(Label? label, string key)
    {
        // A key that is not stored leaves the label's current text in place instead of blanking
        // it.
        if (label is not null && PlayerPrefs.HasKey(key)) label.text = PlayerPrefs.GetString(key);
    }

    private void BuildPlayingList()
    {
        if (dropdown is null) return;
        dropdown.ClearOptions();
        // Cleared before the controller check, so options and IDs are both empty when there is no
        // list controller.
        tournamentIDList.Clear();
        if (listController is null) return;
        var texts = new List<string> { SelectOption };
        tournamentIDList.Add(0);
        foreach (var playing in listController.playingTournaments)
        {
            // The option's text is the game's scene name, which Select later copies into scene as
            // the name to load.
            texts.Add(playing.game);
            tournamentIDList.Add(playing.tournamentID);
        }
        dropdown.AddOptions(texts);
        // Set without notifying, so returning to the SELECT line does not run the Select listener.
        dropdown.SetValueWithoutNotify(0);
    }

    private void Select(int value)
    {
        // Option 0 is the SELECT line, so values below 1 leave the earlier choice in place. With
        // playing IDs 41 and 57 the ID list is 0, 41, 57, and value 2 gives tournamentID "57" and
        // the second game's scene.
        if (value < 1 || dropdown is null || value >= dropdown.options.Count || value >= tournamentIDList.Count) return;
        tournamentID = tournamentIDList[value].ToString(CultureInfo.InvariantCulture);
        scene = dropdown.options[value].text;
        if (selectedTournamentID is not null) selectedTournamentID.text = tournamentID;
        if (selectedName is not null) selectedName.text = scene;
    }

    // Confirmations ------------------------------------------------------------------------

    private void Ask(string question, Action action)
    {
        if (confirmText is not null) confirmText.text = question;
        pendingAction = action;
        Show(confirmDisplay);
    }

    public void Confirm()
    {
        // Taken out of the field before it runs, so a second press does nothing, and an action
        // that itself asks a question would keep the new pending action.
        var action = pendingAction;
        pendingAction = null;
        action?.Invoke();
    }

    /// <summary>
    /// The active scene's name is read on confirmation, not when the question is asked.
    /// </summary>
    public void RequestResetScene() => Ask(ReloadQuestion, () => StartRoutine(Load(SceneManager.activeSceneName)));

    public void RequestReset() => Ask(ResetQuestion, ResetDevice);

    public void RequestLoadLobby() => Ask(LoadLobbyQuestion, () => StartRoutine(Load(LobbyScene)));

    /// <summary>
    /// The question is built from the ID at the time of asking, while scene and tournamentID are
    /// read again on confirmation. With no scene chosen, confirming stores nothing and loads
    /// nothing.
    /// </summary>
    public void RequestLoadGame() => Ask("Load game " + tournamentID + "?", () =>
    {
        if (scene.Length == 0) return;
        PlayerPrefs.SetString(PreferenceKeys.TournamentID, tournamentID);
        SessionManager.FindOrCreate().sessionData.tournamentID = tournamentID;
        StartRoutine(Load(scene));
    });

    public void RequestGameDevServerSwitch() => RequestServer(DevelopmentServer, DevelopmentQuestion);

    public void RequestCustomServerSwitch() => RequestServer(CustomServer, CustomQuestion);

    public void RequestProductionServerSwitch() => RequestServer(ProductionServer, ProductionQuestion);

    private void RequestServer(string server, string question)
    {
        // Must be set before the confirmation, since SwitchServer takes no argument and reads this
        // field.
        requestedServer = server;
        Ask(question, SwitchServer);
    }

    private void SwitchServer()
    {
        if (requestedServer.Length == 0) return;
        // Only the custom choice has an address to store; a missing input field is stored as an
        // empty string.
        if (requestedServer == CustomServer)
        {
            PlayerPrefs.SetString(PreferenceKeys.OtherProtocol, protocalInputField?.text ?? "");
            PlayerPrefs.SetString(PreferenceKeys.OtherServer, serverInputField?.text ?? "");
            PlayerPrefs.SetString(PreferenceKeys.OtherPort, portInputField?.text ?? "");
        }
        PlayerPrefs.SetString(PreferenceKeys.SavedConnectedServer, "1");
        PlayerPrefs.SetString(PreferenceKeys.ConnectedServer, requestedServer);
        StartRoutine(Load(LobbyScene));
    }

    /// <summary>Forgets the player and the server choice and starts the lobby afresh.</summary>
    public void ResetDevice()
    {
        // Only the listed keys are deleted, so the custom server's protocol, address and port stay
        // stored. A new preference that belongs to the player has to be added here to be
        // forgotten.
        foreach (var key in new[]
        {
            PreferenceKeys.DeviceID, PreferenceKeys.FirstConnection, PreferenceKeys.FirstName, PreferenceKeys.LastName, PreferenceKeys.Email,
            PreferenceKeys.Phone, PreferenceKeys.UserID, PreferenceKeys.Avatar, PreferenceKeys.CurrentPoints, PreferenceKeys.SessionName,
            PreferenceKeys.SavedConnectedServer, PreferenceKeys.ConnectedServer, PreferenceKeys.LuckyLure,
        }) PlayerPrefs.DeleteKey(key);
        // The session data holds its own points beside the stored key, so deleting the key alone
        // would leave the old total in memory.
        SessionManager.FindOrCreate().sessionData.currentPoints = 0;
        StartRoutine(Load(LobbyScene));
    }

    /// <summary>Clears the points only, for testers.</summary>
    public void ResetTestDevice()
    {
        PlayerPrefs.DeleteKey(PreferenceKeys.CurrentPoints);
        SessionManager.FindOrCreate().sessionData.currentPoints = 0;
        StartRoutine(Load(LobbyScene));
    }

    private static IEnumerator Load(string scene)
    {
        yield return SceneManager.LoadSceneAsync(scene);
    }
}
