using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velto.App.Art;
using Velto.App.Core;
using Velto.App.Layout;
using Velto.App.Realtime;
using Velto.App.Start;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// The login screen of the start scene. It logs in to the league website, fetches the
/// jurisdiction parameters again for this user, logs in to the realtime server unless the
/// parameters skip it, settles the device identifier, writes the session and loads the main
/// scene. While it works the status line gains a dot per step, the logo spins and a waiting state
/// with the step stands where the two buttons were. A failed login says what failed in the error
/// colour (and marks the field it is about) until the player types again. The start sequence hands
/// it the session manager and calls <see cref="Init"/> once the jurisdiction parameters are in.
/// </summary>
public class Login : Component
{
    public const string WorkingText = "LOGGING IN. PLEASE WAIT";
    public const string EmptyInputText = "Enter your email and password.";
    public const string CheckingAccountText = "Checking your league account…";
    public const string VenueSettingsText = "Getting the venue's settings…";
    public const string JoiningChatText = "Joining the venue chat…";
    public const string OpeningLobbyText = "Opening the lobby…";
    public const string VenueSlowText = "The venue server is not answering. Still trying…";
    /// <summary>Seconds of waiting for the venue's settings before the waiting state says the server is not answering.</summary>
    public const double SlowVenueSeconds = 5;
    /// <summary>Seconds between two turns of the logo.</summary>
    public const float SpinInterval = 0.03f;
    /// <summary>Degrees of one turn (clockwise on screen).</summary>
    public const float SpinStep = -10f;
    /// <summary>The device identifier made when none fits: the first characters of a new random identifier.</summary>
    public const int DeviceIDLength = 12;

    public KVXClient kvxClient = null!;
    public RealtimeSessionManager? realtimeSessionManager;
    public JurisdictionManager jurisdictionManager = null!;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public IDservice? IdService;
    /// <summary>Given by the start sequence before <see cref="Init"/>.</summary>
    public SessionManager sessionManager = null!;

    /// <summary>The panel with the e-mail and password inputs and the two buttons.</summary>
    public GameObject? loginPanel;
    public InputField? userNameInput;
    public InputField? passwordInput;
    public Button? loginButton;
    public Button? registrationButton;
    /// <summary>The status line of the screen.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public Label? LoginMessageText;
    /// <summary>Stands in the place of the login and registration buttons while logging in.</summary>
    public GameObject? waitingState;
    /// <summary>The step the waiting state names.</summary>
    public Label? waitingText;
    /// <summary>The logo that spins while logging in.</summary>
    public Transform? veltoIcon;
    public bool canRotate;
    public GameObject? userAgreement;
    public Scrollbar? userAgreementScrollbar;
    public Button? acceptAgreementButton;
    /// <summary>Shown when the identity verification fails; its button completes the login.</summary>
    public GameObject? ineligibleWarning;
    public Button? ineligibleWarningButton;

    /// <summary>Above 5 the results of the two logins are logged.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int DEBUG = 10;
    public bool kvxLoggedIn;
    public bool realtimeLoggedIn;
    public string userName = "";
    public string password = "";
    public string displayName = "";
    public string avatarPath = "";
    public string deviceID = "";
    /// <summary>The scene loaded after the login; empty stays on this screen.</summary>
    public string mainScene = "";

    /// <summary>How many times the start sequence has opened the screen.</summary>
    public int initCount { get; private set; }
    /// <summary>True while the status line shows an error, until the player types.</summary>
    public bool showingError { get; private set; }

    protected override void Awake()
    {
        if (ineligibleWarning is not null)
        {
            // Laid out off-screen in the scene; brought to the middle, hidden.
            ViewPlacement.ToOrigin(ineligibleWarning);
            ineligibleWarning.SetActive(false);
        }
    }

    protected override void Start() => StartRoutine(Spin());

    /// <summary>Turns the logo while <see cref="canRotate"/> is set; puts it upright once when it stops.</summary>
    private IEnumerator Spin()
    {
        var turned = false;
        while (true)
        {
            yield return Wait.Seconds(SpinInterval);
            if (veltoIcon is null) continue;
            if (canRotate)
            {
                veltoIcon.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SpinStep * MathF.PI / 180f);
                turned = true;
            }
            else if (turned)
            {
                veltoIcon.localRotation = Quaternion.Identity;
                turned = false;
            }
        }
    }

    /// <summary>Opens the login panel: binds the controls and takes what the session remembers.</summary>
    public void Init()
    {
        initCount++;
        loginPanel?.SetActive(true);
        // The start sequence and a location retry both call this; each handler is bound once.
        if (acceptAgreementButton is not null)
        {
            acceptAgreementButton.onClick.RemoveListener(userAgreementComplete);
            acceptAgreementButton.onClick.AddListener(userAgreementComplete);
            acceptAgreementButton.gameObject.SetActive(false);
        }
        if (loginButton is not null)
        {
            loginButton.onClick.RemoveListener(LoginPressed);
            loginButton.onClick.AddListener(LoginPressed);
        }
        if (userAgreementScrollbar is not null)
        {
            userAgreementScrollbar.onValueChanged.RemoveListener(ScrollbarCallback);
            userAgreementScrollbar.onValueChanged.AddListener(ScrollbarCallback);
        }
        if (passwordInput is not null)
        {
            passwordInput.onSubmit.RemoveListener(SubmitPassword);
            passwordInput.onSubmit.AddListener(SubmitPassword);
        }
        foreach (var input in new[] { userNameInput, passwordInput })
        {
            if (input is null) continue;
            input.onValueChanged.RemoveListener(Typed);
            input.onValueChanged.AddListener(Typed);
        }
        LoadData();
    }

    /// <summary>Typing answers the error: it goes, and so do the field marks.</summary>
    private void Typed(string _)
    {
        if (!showingError) return;
        showingError = false;
        if (LoginMessageText is not null)
        {
            LoginMessageText.text = "";
            LoginMessageText.color = Palette.TextSecondary;
        }
        Mark(userNameInput, false);
        Mark(passwordInput, false);
    }

    /// <summary>Takes the saved device identifier, and the saved login and password when both are there.</summary>
    public void LoadData()
    {
        var session = sessionManager.sessionData;
        if (!string.IsNullOrEmpty(session.deviceID)) deviceID = session.deviceID;
        var savedLogin = session.login;
        var savedPassword = session.password;
        if (string.IsNullOrEmpty(savedLogin) || string.IsNullOrEmpty(savedPassword)) return;
        if (userNameInput is not null) userNameInput.text = savedLogin;
        if (passwordInput is not null) passwordInput.text = savedPassword;
    }

    /// <summary>The agreement text has been scrolled to its end: the accept button may be used.</summary>
    public void ScrollbarCallback(float value)
    {
        if (value <= 0.01f) acceptAgreementButton?.gameObject.SetActive(true);
    }

    private void SubmitPassword(string _)
    {
        // Enter in the password input works like the login button, while that button is offered.
        if (loginButton is null || loginButton.gameObject.activeInHierarchy) LoginPressed();
    }

    public void LoginPressed()
    {
        var typedName = userNameInput?.text ?? "";
        var typedPassword = passwordInput?.text ?? "";
        if (typedName.Length == 0 || typedPassword.Length == 0)
        {
            Error(EmptyInputText, email: typedName.Length == 0, pass: typedPassword.Length == 0);
            return;
        }
        Status(WorkingText);
        ShowButtons(login: false, registration: false);
        Waiting(CheckingAccountText);
        canRotate = true;

        host.log.AddSecret(typedPassword);
        var session = sessionManager.sessionData;
        session.login = typedName;
        session.password = typedPassword;
        userName = typedName;
        password = typedPassword;

        sessionManager.LogEvent("Login Pressed");
        kvxClient.Login(userName, password, this);
    }

    /// <summary>Called by the league client when its login ends.</summary>
    public void KVXLoginComplete(bool success)
    {
        kvxLoggedIn = success;
        if (DEBUG > 5) Debug.Log($"{name} :: KVXLoginComplete :: {success}");
        if (!success)
        {
            ShowButtons(login: true, registration: true);
            canRotate = false;
            var why = kvxClient.loginFailure;
            // A refusal leaves the site's own messages on screen, about both fields.
            if (why == LoginFailure.LeagueRefused) Error(LoginMessageText?.text ?? "", email: true, pass: true);
            else Error(LoginFailureText.Of(why == LoginFailure.None ? LoginFailure.LeagueError : why));
            return;
        }
        Status(WorkingText + ".");
        Waiting(VenueSettingsText);
        displayName = kvxClient.screenName;
        avatarPath = kvxClient.avatarPath;
        sessionManager.sessionData.avatar = avatarPath;
        StartRoutine(WaitForJurisdictionParameters(userName));
    }

    private IEnumerator WaitForJurisdictionParameters(string forUser)
    {
        jurisdictionManager.username = forUser;
        jurisdictionManager.StartRoutine(jurisdictionManager.GetParametersFromHost(forUser));
        // The fetch clears the flag when it starts and resends every second until a reply comes;
        // a wait that goes on says so, so an outage here does not look like a hang.
        var since = host.time.time;
        while (!jurisdictionManager.parametersReceived)
        {
            if (host.time.time - since >= SlowVenueSeconds && waitingText?.text == VenueSettingsText) Waiting(VenueSlowText);
            yield return null;
        }

        if (sessionManager.sessionData.bypassRealtime || realtimeSessionManager is null)
        {
            if (realtimeSessionManager is null && !sessionManager.sessionData.bypassRealtime)
                Debug.LogWarning($"{name} :: WaitForJurisdictionParameters :: there is no realtime manager; the login goes on without the realtime server");
            SkipRealtimeLogin();
            yield break;
        }
        Waiting(JoiningChatText);
        realtimeSessionManager.Login(displayName, avatarPath, kvxClient.kvxUserData?.userID ?? "", this);
    }

    private void SkipRealtimeLogin()
    {
        Status(WorkingText + "..");
        if (deviceID.Length == 0 || deviceID.Length > DeviceIDLength) deviceID = GenerateDeviceID();
        userAgreementComplete();
    }

    /// <summary>The first 12 characters of a new random identifier: 8 hexadecimal digits, "-", 3 more.</summary>
    public static string GenerateDeviceID() => Guid.NewGuid().ToString("D")[..DeviceIDLength];

    /// <summary>Called by the realtime session manager when its login ends.</summary>
    public void RealtimeLoginComplete(bool success, string realtimeUserId)
    {
        realtimeLoggedIn = success;
        if (DEBUG > 5) Debug.Log($"{name} :: RealtimeLoginComplete :: {success}");
        if (!success)
        {
            // Only the login button comes back.
            ShowButtons(login: true, registration: false);
            canRotate = false;
            var why = realtimeSessionManager?.loginFailure ?? LoginFailure.None;
            Error(LoginFailureText.Of(why == LoginFailure.None ? LoginFailure.ChatError : why));
            return;
        }
        Status(WorkingText + "..");
        if (deviceID.Length == 0)
        {
            Debug.Log("No saved deviceID. Setting new deviceID");
            deviceID = realtimeUserId ?? "";
        }
        else if (deviceID != realtimeUserId)
        {
            Debug.Log("Restored deviceID, but it was for someone else.. Need to set the new one");
            deviceID = realtimeUserId ?? "";
        }
        userAgreementComplete();
    }

    /// <summary>Bound to the accept-agreement button; also the step after either second login.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public void userAgreementComplete()
    {
        Status(WorkingText + "...");
        PlayerVerificationComplete();
    }

    public void PlayerVerificationComplete()
    {
        Status(WorkingText + "....");
        CompleteLogin(displayName, avatarPath, deviceID);
    }

    private void CompleteLogin(string shownName, string avatar, string device)
    {
        Status(WorkingText + ".....");
        Waiting(OpeningLobbyText);
        var session = sessionManager.sessionData;
        session.kvxUsername = shownName;
        session.avatarPath = avatar;
        session.deviceID = device;
        session.userID = shownName;
        session.avatar = avatar;
        sessionManager.LogEvent("Login Complete");
        if (!string.IsNullOrEmpty(mainScene)) SceneManager.LoadSceneAsync(mainScene);
    }

    /// <summary>The identity-verification step (not on the login path; bound to a control when used).</summary>
    public void VerificationComplete()
    {
        Status("Verifying identification. Please wait.");
        if (IdService is null)
        {
            Debug.LogWarning($"{name} :: VerificationComplete :: there is no identity service");
            return;
        }
        IdService.MakeRequest(success =>
        {
            Status("Verification complete.");
            if (success)
            {
                Status("Verification succeeded.");
                PlayerVerificationComplete();
                return;
            }
            Status("Verification failed.");
            if (ineligibleWarningButton is not null)
            {
                ineligibleWarningButton.onClick.RemoveListener(PlayerVerificationComplete);
                ineligibleWarningButton.onClick.AddListener(PlayerVerificationComplete);
            }
            ineligibleWarning?.SetActive(true);
        });
    }

    private void Status(string text)
    {
        if (DEBUG > 5) Debug.Log($"{name} :: status :: {text}");
        showingError = false;
        if (LoginMessageText is not null)
        {
            LoginMessageText.text = text;
            LoginMessageText.color = Palette.TextSecondary;
        }
        Mark(userNameInput, false);
        Mark(passwordInput, false);
    }

    /// <summary>The status line as an error, with the fields it is about marked.</summary>
    private void Error(string text, bool email = false, bool pass = false)
    {
        Status(text);
        showingError = true;
        if (LoginMessageText is not null) LoginMessageText.color = Palette.Error;
        Mark(userNameInput, email);
        Mark(passwordInput, pass);
    }

    private static void Mark(InputField? input, bool on)
    {
        if (input?.GetComponent<FieldOutline>() is { } outline) outline.marked = on;
    }

    private void Waiting(string step)
    {
        if (waitingText is not null) waitingText.text = step;
        waitingState?.SetActive(true);
    }

    private void ShowButtons(bool login, bool registration)
    {
        loginButton?.gameObject.SetActive(login);
        registrationButton?.gameObject.SetActive(registration);
        // The waiting state stands in for the buttons only while neither is offered.
        if (login || registration) waitingState?.SetActive(false);
    }
}
