using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Media;

/// <summary>
/// The call manager, one per app on the object "GameController", kept across scenes. It tells
/// the video configuration service who the player is, shows the camera button while the venue
/// host has the player live (the service then gives the player's call channel), polls the host's
/// list for the player's entry, and joins and leaves the call: the camera button joins the
/// channel, the menu's "JOIN CALL" takes the player into the host's call.
/// </summary>
public class TestHome : Component
{
    public const string ObjectName = "GameController";
    public const string AppIDTextName = "AppIDText";
    public const string ConfigPath = "/promo/videoconfig/public/";
    public const float SessionFirstLook = 1f, SessionLookInterval = 3f;
    public const float AvailabilityWait = 10f, AvailabilityPause = 1f, EmailWait = 1f;
    public const float DetailsInterval = 5f, ListInterval = 7f;

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public string AppID = VeltoSettings.Current.Call.AppID;
    public string configURL = VeltoSettings.Current.Promo.BaseUrl + ConfigPath;
    public SessionManager? sessionManager;
    public CoreComms? coreComms;
    public string callChannel = "";
    public string username = "", email = "", deviceID = "";
    public int points;
    public uint callUid;
    public bool validPlayer, videoEnabledByUser, inCall;
    public CamcorderButtonController? cameraButtonConroller;
    /// <summary>The label "AppIDText" (in the host's window, hidden until a call).</summary>
    public Label? appIDText;
    public userData userData = new();
    public List<userData> usersList = new();

    /// <summary>The call session while there is one.</summary>
    public VideoCallSession? session { get; private set; }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        host.scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        appIDText ??= GameObject.Find(AppIDTextName)?.GetComponent<Label>();
        if (appIDText is not null) appIDText.text = MaskedAppID(AppID);
        StartRoutine(FindSession());
        StartRoutine(CheckAvailability());
        StartRoutine(SendDetails());
        StartRoutine(PollList());
    }

    protected override void Update()
    {
        if (sessionManager is { destroyed: false } manager)
        {
            var data = manager.sessionData;
            username = data.userID;
            email = data.login.ToLowerInvariant();
            deviceID = data.deviceID;
            points = data.currentPoints;
        }
        if (session is not null)
        {
            callUid = session.callUid;
            session.Update();
        }
    }

    protected override void OnDestroy()
    {
        host.scenes.sceneLoaded -= OnSceneLoaded;
        session?.DestroyEngine();
        session = null;
    }

    /// <summary>"AppID: UNDEFINED!" without an id, else its first four characters, eight asterisks and its last four.</summary>
    public static string MaskedAppID(string appID) =>
        string.IsNullOrEmpty(appID) ? "AppID: UNDEFINED!" : "AppID: " + appID[..Math.Min(4, appID.Length)] + "********" + appID[Math.Max(0, appID.Length - 4)..];

    /// <summary>The camera button: joins the call channel, or leaves it and gives the game its sound back.</summary>
    public void ToggleVideo()
    {
        videoEnabledByUser = !videoEnabledByUser;
        if (videoEnabledByUser) Join();
        else
        {
            Leave();
            AudioListener.pause = false;
        }
    }

    public void Join()
    {
        if (session is null)
        {
            session = new VideoCallSession(VideoCallSdk.current);
            session.StartEngine(AppID);
        }
        if (callChannel.Length == 0) return;
        session.Join(callChannel, callUid);
        session.LocalSurface();
    }

    public void Leave()
    {
        if (session is null) return;
        session.EndCall();
        session.Leave();
        session.DestroyEngine();
        session = null;
        inCall = false;
    }

    /// <summary>The menu's "JOIN CALL": into the host's call, with the channel joined first when it is not yet.</summary>
    public void JoinCall()
    {
        videoEnabledByUser = true;
        inCall = true;
        if (session is null)
        {
            Debug.Log("NEED TO START VIDEO APP");
            Join();
        }
        else Debug.Log("VIDEO APP ALREADY ENABLED");
        session!.HostCall(VideoCallSession.BroadcasterUid);
        Controller()?.ShowMenu(false);
    }

    public void ForceLoad() => SceneManager.LoadSceneAsync("Lobby");

    private void OnSceneLoaded(string scene)
    {
        if (session is null)
        {
            Debug.Log("NO VIDEO APP ON");
            return;
        }
        session.LocalSurface();
        session.EndCall();
        inCall = false;
    }

    private CamcorderButtonController? Controller()
    {
        if (cameraButtonConroller is not { destroyed: false })
            cameraButtonConroller = GameObject.Find(CamcorderButtonController.ObjectName)?.GetComponent<CamcorderButtonController>();
        return cameraButtonConroller;
    }

    private IEnumerator FindSession()
    {
        yield return Wait.Seconds(SessionFirstLook);
        while ((sessionManager = GameObject.Find(SessionManager.ObjectName)?.GetComponent<SessionManager>()) is null)
            yield return Wait.Seconds(SessionLookInterval);
    }

    private string Query() => JsonRecords.Write(new playerQuery { email = email });

    private IEnumerator CheckAvailability()
    {
        while (true)
        {
            while (email.Length == 0) yield return Wait.Seconds(EmailWait);
            if (coreComms is not null) yield return coreComms.MakeRequest(configURL + "get_video_config.php", Query(), OnVideoConfig);
            yield return Wait.Seconds(AvailabilityWait);
            yield return Wait.Seconds(AvailabilityPause);
        }
    }

    private void OnVideoConfig(string reply)
    {
        var answered = JsonRecords.TryRead<channelParameters>(reply, out var parameters, out _);
        if (answered && parameters.status == "ok" && parameters.answer.Length > 0)
        {
            validPlayer = true;
            callChannel = parameters.answer;
            if (Controller() is { cameraButtonShown: false } controller)
            {
                controller.ShowCameraButton(true);
                Debug.Log("CAMERA BUTTON ENABLED");
            }
            return;
        }
        validPlayer = false;
        callChannel = "";
        Controller()?.ShowCameraButton(false);
        // The service says there is no channel: the call cannot go on, and the hidden button could
        // no longer end it. A request that failed leaves a call as it is.
        if (answered && session is not null)
        {
            Leave();
            videoEnabledByUser = false;
        }
    }

    private IEnumerator SendDetails()
    {
        while (true)
        {
            userData = new userData { username = username, email = email, points = points, call_id = callUid.ToString(System.Globalization.CultureInfo.InvariantCulture), device_id = deviceID };
            if (session is not null && coreComms is not null)
                yield return coreComms.MakeRequest(configURL + "add_player_config.php", JsonRecords.Write(userData), reply => Debug.Log("TestHome :: player details sent: " + reply));
            yield return Wait.Seconds(DetailsInterval);
        }
    }

    private IEnumerator PollList()
    {
        while (true)
        {
            if (email.Length > 0 && validPlayer && coreComms is not null)
                yield return coreComms.MakeRequest(configURL + "get_player_configs.php", Query(), OnPlayerList);
            yield return Wait.Seconds(ListInterval);
        }
    }

    private void OnPlayerList(string reply)
    {
        if (!JsonRecords.TryRead<channelUsersResponse>(reply, out var list, out _) || list.status != "ok") return;
        usersList = list.answer.Where(u => u is not null).ToList();
        foreach (var entry in usersList.Where(u => u.email == email))
        {
            if (entry.is_live == 1)
            {
                if (!inCall) Controller()?.ShowMenu(true);
                continue;
            }
            Controller()?.ShowMenu(false);
            session?.EndCall();
            inCall = false;
        }
    }
}
