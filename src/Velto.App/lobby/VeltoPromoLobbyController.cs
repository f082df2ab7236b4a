using System.Globalization;
using Velto.App.Core;
using Velto.App.Realtime;
using Velto.App.Settings;
using Velto.App.Start;
using Velto.App.Tournament;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>
/// The promo lobby (scene "Lobby"): restores the logged-in player from the session, shows the
/// player's name, avatar and session points, connects the promo tournament client and feeds the
/// scheduled list, makes sure the chat panel and the realtime session manager are there, and
/// handles a tap on a tournament (registration or joining, in VeltoPromoLobbyController.Taps.cs).
/// Every step of registering and joining goes to the session event log.
/// </summary>
public partial class VeltoPromoLobbyController : Component
{
    public const string LoginScene = "Login";
    /// <summary>Seconds a notice stays on the lobby.</summary>
    public const float NoticeSeconds = 6f;

    public string username = "";
    public string avatarPath = "";
    public string deviceID = "";
    public string sessionName = "";
    public string sessionUsername = "";
    public int sessionPoints;
    /// <summary>The new-session warning's answer: -1 none yet, 1 cancel, 2 continue.</summary>
    public int newSessionAccepted = -1;

    public VeltoPromoTournamentComms? tournamentComms;
    public VeltoPromoTournamentListController? tournamentListController;
    public Prefab? chatTemplate;
    public Label? usernameText;
    public Label? sessionPointsText;
    /// <summary>Every picture that shows the player's avatar.</summary>
    public List<RawImage> avatarImages = new();
    public UserAgreement? userAgreement;
    public GameObject? newSessionWarning;
    public Button? warningCancelButton;
    public Button? warningContinueButton;
    public Label? sessionUsernameText;
    /// <summary>The session points display, shown only inside a session.</summary>
    public GameObject? sessionPointsObject;
    public VersionCheck? versionCheck;
    public Prefab? sessionManagerPrefab;
    /// <summary>A short message over the lobby (a check that could not be made); may be absent.</summary>
    public GameObject? notice;
    /// <summary>Checks the position before a registration when play is restricted to a state.</summary>
    public RegistrationLocationGate? locationGate;
    public Label? noticeText;

    public SessionManager? sessionManager;
    public ChatController? chatController;
    public RealtimeSessionManager? realtimeSessionManager;

    private bool _awaitingSession;
    private bool _subscribed;
    private int _avatarRequest;
    private Routine? _noticeTimer;

    private SessionData Session => sessionManager!.sessionData;

    protected override void Awake()
    {
        if (newSessionWarning is not null)
        {
            newSessionWarning.SetActive(false);
            Layout.ViewPlacement.ToOrigin(newSessionWarning);
        }
        notice?.SetActive(false);
        warningCancelButton?.onClick.AddListener(() => newSessionAccepted = 1);
        warningContinueButton?.onClick.AddListener(() => newSessionAccepted = 2);
    }

    protected override void Start()
    {
        var found = GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>();
        if (found is not null)
        {
            sessionManager = found;
            RestoreSession();
            return;
        }
        _awaitingSession = true;
        SessionManager.OnAfterLoadData += SessionLoaded;
        var made = sessionManagerPrefab is not null ? GameObject.Instantiate(sessionManagerPrefab) : new GameObject(SessionManager.ObjectName);
        made.name = SessionManager.ObjectName;
        sessionManager = made.GetComponent<SessionManager>() ?? made.AddComponent<SessionManager>();
    }

    protected override void OnDestroy()
    {
        if (_awaitingSession) SessionManager.OnAfterLoadData -= SessionLoaded;
        if (!_subscribed) return;
        // Removing what was never added is harmless, so all go whatever got as far as being added.
        if (tournamentListController is not null) VeltoPromoTournamentComms.OnAfterLoadTournaments -= tournamentListController.OnTournamentListRefresh;
        Tournament.OnTournamentClicked -= RegisterHandler;
        Tournament.OnTournamentClicked -= JoinHandler;
        AvatarList.OnAfterConfirmAvatar -= OnAvatarConfirmed;
        _subscribed = false;
    }

    private void SessionLoaded()
    {
        SessionManager.OnAfterLoadData -= SessionLoaded;
        _awaitingSession = false;
        RestoreSession();
    }

    // Restoring the session -----------------------------------------------------------------

    private void RestoreSession()
    {
        if (!TakeSession())
        {
            SceneManager.LoadSceneAsync(LoginScene);
            return;
        }
        ShowAvatar();
        if (usernameText is not null) usernameText.text = username;
        ShowPoints();

        AvatarList.OnAfterConfirmAvatar += OnAvatarConfirmed;
        _subscribed = true;
        StartTournamentComms();
        EnsureChat();
        realtimeSessionManager = GameObject.Find(RealtimeSessionManager.ObjectName)?.GetComponent<RealtimeSessionManager>();
        if (realtimeSessionManager is null)
            Debug.LogError($"{name} :: there is no {RealtimeSessionManager.ObjectName}; the lobby runs without it and avatar changes stay on this device");
    }

    private bool TakeSession()
    {
        var s = Session;
        if (string.IsNullOrEmpty(s.kvxUsername) || string.IsNullOrEmpty(s.avatar) || string.IsNullOrEmpty(s.deviceID))
        {
            Debug.Log($"{name} :: RestoreSession :: the session has no player (user name, avatar or device id); back to {LoginScene}");
            return false;
        }
        username = s.kvxUsername;
        avatarPath = s.avatar;
        deviceID = s.deviceID;
        if (s.currentPoints > 0) sessionPoints = s.currentPoints;
        if (!string.IsNullOrEmpty(s.sessionName))
        {
            sessionName = s.sessionName;
            sessionPointsObject?.SetActive(true);
        }
        if (!string.IsNullOrEmpty(s.sessionUsername)) sessionUsername = s.sessionUsername;
        if (string.IsNullOrEmpty(s.tournamentProtocol) || string.IsNullOrEmpty(s.tournamentServer) || string.IsNullOrEmpty(s.tournamentPort))
        {
            Debug.Log($"{name} :: RestoreSession :: the session is missing the tournament data (server protocol, host or port); back to {LoginScene}");
            return false;
        }
        return true;
    }

    private void StartTournamentComms()
    {
        if (tournamentComms is null)
        {
            Debug.LogError($"{name} :: there is no tournament client; no tournaments can be listed");
            return;
        }
        tournamentComms.Connect(deviceID, sessionManager);
        if (tournamentListController is not null) VeltoPromoTournamentComms.OnAfterLoadTournaments += tournamentListController.OnTournamentListRefresh;
        Tournament.OnTournamentClicked += RegisterHandler;
        Tournament.OnTournamentClicked += JoinHandler;
        if (sessionManager!.allowHacks) StartRoutine(AutoRegister());
    }

    private void EnsureChat()
    {
        if (GameObject.Find(ChatController.PanelName) is null)
        {
            Debug.Log("NO CHAT FOUND, NEED TO CREATE...");
            if (chatTemplate is null)
            {
                Debug.LogError($"{name} :: there is no chat template; the lobby has no chat");
                return;
            }
            var chat = GameObject.Instantiate(chatTemplate);
            chat.name = ChatController.PanelName;
            GameObject.DontDestroyOnLoad(chat);
        }
        chatController = GameObject.Find(ChatController.ObjectName)?.GetComponent<ChatController>();
    }

    // Player card ------------------------------------------------------------------------------

    private void ShowPoints()
    {
        if (sessionPointsText is not null) sessionPointsText.text = sessionPoints.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Downloads the avatar picture and shows it in every avatar picture; a newer change wins over an older download.</summary>
    private void ShowAvatar()
    {
        var url = ChatListItem.AvatarUrl(avatarPath, VeltoSettings.Current);
        if (url is null) return;
        var request = ++_avatarRequest;
        Http.Send(new HttpRequestData { url = url }, this, op =>
        {
            if (request != _avatarRequest) return;
            var picture = op.isSuccess && op.bytes.Length > 0 ? host.textures.FromImageBytes(op.bytes) : null;
            if (picture is not { valid: true })
            {
                Debug.LogWarning($"{name} :: the avatar picture did not arrive ({op.error ?? "not a picture"}); the card keeps the one it has");
                return;
            }
            foreach (var image in avatarImages)
            {
                image.texture = picture;
                image.enabled = true;
            }
        });
    }

    private void OnAvatarConfirmed(bool success, string newAvatar)
    {
        if (!success) return;
        avatarPath = newAvatar;
        Session.avatar = newAvatar;
        realtimeSessionManager?.UpdateAvatar(newAvatar);
        ShowAvatar();
    }

    /// <summary>Shows a short message over the lobby for a few seconds.</summary>
    private void ShowNotice(string text)
    {
        if (notice is null) return;
        if (noticeText is not null) noticeText.text = text;
        notice.SetActive(true);
        StopRoutine(_noticeTimer);
        _noticeTimer = Invoke(() => notice.SetActive(false), NoticeSeconds);
    }
}
