using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Nakama;
using Velto.App.Account;
using Velto.App.Core;
using Velto.App.Settings;
using Velto.Engine;

namespace Velto.App.Realtime;

/// <summary>Raised with the sender's user record (null when the sender is not known) and the chat text.</summary>
public delegate void ChatReceivedHandler(IApiUser? sender, string message);

/// <summary>
/// Everything the app does with the realtime game server: logs the player in with an identity
/// derived from the league user id, keeps the session token in the session store so the next
/// start resumes without a new login, keeps the account's name and avatar equal to the league's,
/// opens the socket, joins the public room, sends the player's chat lines and hands every received
/// line to the chat panel. After a login it checks session and socket every frame and restores
/// them when they lapse. Socket events arrive on the socket's thread and are queued for the main
/// thread; every awaited server call resumes on the main thread. Kept across scene loads under
/// the object name "RealtimeManager".
/// </summary>
public partial class RealtimeSessionManager : Component
{
    public const string ObjectName = "RealtimeManager";
    public const string PublicRoom = "Velto-Public";
    public const int ConnectTimeoutSeconds = 30;
    /// <summary>Seconds between the end of a restore and the next one, so a server that is down is not hammered every frame; doubled after each failed restore of an outage.</summary>
    public const double RestorePauseSeconds = 1.0;

    private static readonly HostEvent<ChatReceivedHandler> ChatReceived = new();
    private static readonly HostLocal<Func<RealtimeSettings, IClient>?> ClientFactory = new();
    private static readonly HostLocal<Func<IClient, ISocket>?> SocketFactory = new();
    private static readonly HostLocal<bool> Inline = new();

    /// <summary>Raised on the main thread for every line received from the public room.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public static event ChatReceivedHandler? OnRealtimeChatReceived
    {
        add => ChatReceived.Add(value);
        remove => ChatReceived.Remove(value);
    }

    /// <summary>Makes the realtime client of this app instance (the library's own client over the host's HTTP transport when unset).</summary>
    public static Func<RealtimeSettings, IClient>? clientFactory { get => ClientFactory.value; set => ClientFactory.value = value; }

    /// <summary>Makes each new socket (the library's own WebSocket when unset).</summary>
    public static Func<IClient, ISocket>? socketFactory { get => SocketFactory.value; set => SocketFactory.value = value; }

    /// <summary>
    /// Socket calls are started on the main thread instead of a worker (a scripted socket whose
    /// calls complete at once, so a test runs the same steps in the same frames every time).
    /// </summary>
    public static bool runCallsInline { get => Inline.value; set => Inline.value = value; }

    public Login? login;
    public IClient client = null!;
    public ISession? session;
    public ISocket? socket;
    public IChannel? channel;
    /// <summary>The account as last fetched (kept for diagnostics).</summary>
    public IApiAccount? account;
    public bool loggedIn;
    /// <summary>The league display name given at login.</summary>
    public string kvxUsername = "";
    public string kvxUserId = "";
    public List<IUserPresence> roomUsers = new();
    public List<IApiUser> roomUsersData = new();
    public SessionManager? sessionManager;
    /// <summary>Why the last login failed (<see cref="LoginFailure.None"/> while one runs or after a success).</summary>
    public LoginFailure loginFailure;
    /// <summary>Put before the league user id when the custom id is hashed (setting).</summary>
    public string salt = "";

    private readonly Queue<IEnumerator> _executionQueue = new();
    private bool _restoring;
    private Task? _restoreRun;
    private double _nextRestoreAt;
    private int _usersFetch;
    private SocketEvents? _events;

    protected override void Awake()
    {
        // The start scene makes a new manager each time it loads; the newest one takes over.
        KeepNewestAcrossLoads<RealtimeSessionManager>();
        var settings = VeltoSettings.Current.Realtime;
        if (salt.Length == 0) salt = settings.Salt;
        host.log.AddSecret(salt);
        host.log.AddSecret(settings.ServerKey);
        client = clientFactory?.Invoke(settings) ?? new Client(settings.Scheme, settings.Host, settings.Port, settings.ServerKey, new EngineHttpAdapter(host));
    }

    protected override void Start()
    {
        ChatController.OnSubmitChatClicked += SendChatMessage;
        host.quitting += CloseSocket;
    }

    protected override void OnDestroy()
    {
        ChatController.OnSubmitChatClicked -= SendChatMessage;
        host.quitting -= CloseSocket;
        loggedIn = false;
        CloseSocket();
    }

    // Per frame ------------------------------------------------------------------------------

    protected override void Update()
    {
        IEnumerator[] posted;
        lock (_executionQueue)
        {
            posted = _executionQueue.ToArray();
            _executionQueue.Clear();
        }
        foreach (var step in posted) StartRoutine(step);

        if (!loggedIn) return;
        if (session is null || session.HasExpired(host.utcNow)) Restore();
        if (socket is null || (!socket.IsConnected && !socket.IsConnecting))
        {
            if (_restoring || host.time.realtimeSinceStartup < _nextRestoreAt) return;
            if (!reconnecting) OutageBegins();
            Restore();
        }
    }

    /// <summary>Queues work for the main thread; safe to call from any thread.</summary>
    internal void Post(Action step)
    {
        lock (_executionQueue) _executionQueue.Enqueue(Once(step));
    }

    private static IEnumerator Once(Action step)
    {
        step();
        yield break;
    }

    // Helpers --------------------------------------------------------------------------------

    private SessionData Sessions => CurrentSessionManager().sessionData;

    private SessionManager CurrentSessionManager()
    {
        if (sessionManager is { destroyed: false, gameObject.activeInHierarchy: true }) return sessionManager;
        sessionManager = SessionManager.FindOrCreate();
        return sessionManager;
    }

    private static string Describe(Exception e) => e is ApiResponseException api
        ? $"{api.StatusCode} (code {api.GrpcStatusCode}) {api.Message}"
        : $"{e.GetType().Name}: {e.Message}";

    /// <summary>What a failed server call means for the player: refused, not reached, or a reply that was an error or could not be read.</summary>
    public static LoginFailure Classify(Exception e) => e switch
    {
        ApiResponseException { StatusCode: >= 500 } => LoginFailure.ChatError,
        ApiResponseException => LoginFailure.ChatRefused,
        HttpRequestException or TimeoutException or TaskCanceledException or System.Net.WebSockets.WebSocketException
            or System.Net.Sockets.SocketException => LoginFailure.ChatUnreachable,
        _ => LoginFailure.ChatError,
    };

    /// <summary>Logs a failed server call for what it was and remembers what it means for the login.</summary>
    private void Failed(string step, string what, Exception e)
    {
        loginFailure = Classify(e);
        var line = loginFailure switch
        {
            LoginFailure.ChatRefused => $"the realtime server refused {what}: {Describe(e)}",
            LoginFailure.ChatUnreachable => $"the realtime server cannot be reached for {what}: {Describe(e)}",
            _ when e is ApiResponseException => $"the realtime server answered {what} with an error: {Describe(e)}",
            // Anything else is the client library failing on a reply it could not read.
            _ => $"the realtime client failed on the server's reply to {what}: {Describe(e)} in {e.TargetSite?.DeclaringType?.Name}.{e.TargetSite?.Name}",
        };
        Note($"{name} :: {step} :: {line}");
    }

    // The client's calls go through the host's transport and start on the main thread; the
    // socket's calls run off it. Awaiting either resumes on the main thread.
    private static Task<T> OffMain<T>(Func<Task<T>> call) => runCallsInline ? call() : Task.Run(call);
    private static Task OffMain(Func<Task> call) => runCallsInline ? call() : Task.Run(call);
}
