using System.Collections;
using System.Security.Cryptography;
using System.Text;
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
public class RealtimeSessionManager : Component
{
    public const string ObjectName = "RealtimeManager";
    public const string PublicRoom = "Velto-Public";
    public const int ConnectTimeoutSeconds = 30;
    /// <summary>Seconds between the end of a restore and the next one, so a server that is down is not hammered every frame.</summary>
    public const double RestorePauseSeconds = 1.0;

    private static readonly HostLocal<ChatReceivedHandler?> ChatReceived = new();
    private static readonly HostLocal<Func<RealtimeSettings, IClient>?> ClientFactory = new();
    private static readonly HostLocal<Func<IClient, ISocket>?> SocketFactory = new();
    private static readonly HostLocal<bool> Inline = new();

    /// <summary>Raised on the main thread for every line received from the public room.</summary>
    public static event ChatReceivedHandler? OnRealtimeChatReceived
    {
        add => ChatReceived.Value += value;
        remove => ChatReceived.Value -= value;
    }

    /// <summary>Makes the realtime client of this app instance (the library's own client over HTTP when unset).</summary>
    public static Func<RealtimeSettings, IClient>? clientFactory { get => ClientFactory.Value; set => ClientFactory.Value = value; }

    /// <summary>Makes each new socket (the library's own WebSocket when unset).</summary>
    public static Func<IClient, ISocket>? socketFactory { get => SocketFactory.Value; set => SocketFactory.Value = value; }

    /// <summary>
    /// Client calls are started on the main thread instead of a worker (a scripted client whose
    /// calls complete at once, so a test runs the same steps in the same frames every time).
    /// </summary>
    public static bool runCallsInline { get => Inline.Value; set => Inline.Value = value; }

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
    /// <summary>Put before the league user id when the custom id is hashed (setting).</summary>
    public string salt = "";

    private readonly Queue<IEnumerator> _executionQueue = new();
    private bool _restoring;
    private double _nextRestoreAt;
    private int _usersFetch;
    private SocketEvents? _events;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        // The start scene makes a new manager each time it loads; the newest one takes over.
        foreach (var other in host.FindObjectsOfType<RealtimeSessionManager>(includeInactive: true))
        {
            if (other == this) continue;
            other.gameObject.SetActive(false);
            GameObject.Destroy(other.gameObject);
        }
        var settings = VeltoSettings.current.Realtime;
        if (salt.Length == 0) salt = settings.Salt;
        host.Log.AddSecret(salt);
        host.Log.AddSecret(settings.ServerKey);
        client = clientFactory?.Invoke(settings) ?? new Client(settings.Scheme, settings.Host, settings.Port, settings.ServerKey);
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

    // Login ----------------------------------------------------------------------------------

    /// <summary>
    /// Logs the player in; returns at once. The outcome arrives as
    /// <see cref="Login.RealtimeLoginComplete"/> on <paramref name="_login"/>: true and the realtime
    /// user id, or false and an empty text.
    /// </summary>
    public void Login(string username, string avatar, string userId, Login? _login)
    {
        login = _login;
        kvxUsername = username ?? "";
        kvxUserId = userId ?? "";
        // The upkeep waits until this login has completed.
        loggedIn = false;
        _ = LoginSequence(avatar ?? "");
    }

    private async Task LoginSequence(string avatar)
    {
        if (!await RestoreSession())
        {
            Debug.Log("ERROR LOGGING IN");
            Report(false);
            return;
        }
        if (!await UpdateInfo(kvxUsername, avatar) || !await FetchUser())
        {
            Report(false);
            return;
        }
        if (session!.Created)
        {
            // The new account's first token carries a made-up user name: authenticate once more
            // so the saved token carries the name just set.
            Sessions.realtimeSessionKey = "";
            if (!await RestoreSession() || !await FetchUser())
            {
                Report(false);
                return;
            }
        }
        if (!await ConnectSocket() || !await JoinPublicRoom())
        {
            Report(false);
            return;
        }
        if (destroyed) return;
        Debug.Log($"{name} :: Login :: joined the public channel {channel!.Id}");
        loggedIn = true;
        Report(true);
    }

    private void Report(bool success)
    {
        if (destroyed) return;
        var userId = success ? session?.UserId ?? "" : "";
        if (login is { destroyed: false } screen) screen.RealtimeLoginComplete(success, userId);
    }

    /// <summary>Restores the session and, when logged in, the socket and the room. Returns at once.</summary>
    public void Restore()
    {
        if (_restoring || host.time.realtimeSinceStartup < _nextRestoreAt) return;
        _ = RestoreOnce();
    }

    private async Task RestoreOnce()
    {
        _restoring = true;
        try { await RestoreSession(); }
        finally
        {
            _restoring = false;
            _nextRestoreAt = host.time.realtimeSinceStartup + RestorePauseSeconds;
        }
    }

    /// <summary>Called by the promo lobby after an avatar change: sets the account's avatar, then reconnects.</summary>
    public async void UpdateAvatar(string newAvatar)
    {
        if (session is null)
        {
            Debug.Log($"{name} :: UpdateAvatar :: not logged in; the avatar is set at the next login");
            return;
        }
        if (await UpdateInfo(kvxUsername, newAvatar ?? "")) await RestoreSession();
    }

    public async Task<bool> RestoreSession()
    {
        Debug.Log(name + " :: RestoreSession");
        var saved = Sessions.realtimeSessionKey;
        if (saved.Length > 0)
        {
            var restored = RestoreToken(saved);
            if (restored is not null && restored.Username == EscapeUriText(kvxUsername) && !restored.HasExpired(host.UtcNow))
            {
                session = restored;
                if (!loggedIn) return true;
                Debug.Log(name + " RestoreSession :: ALREADY LOGGED IN,  reconnecting socket and back to public chat.....");
                if (await ConnectSocket()) await JoinPublicRoom();
                return true;
            }
            Debug.Log(name + " :: RestoreSession :: ...There was a saved session, but it was for a different account...?");
        }
        try
        {
            var id = md5(kvxUserId);
            // With the server key, the custom id alone logs in as this player.
            host.Log.AddSecret(id);
            var fresh = await OffMain(() => client.AuthenticateCustomAsync(id, null, true));
            if (destroyed) return false;
            Secret(fresh);
            session = fresh;
            Sessions.realtimeSessionKey = fresh.AuthToken;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: RestoreSession :: the realtime server refused the authentication: {Describe(e)}");
            return false;
        }
    }

    private ISession? RestoreToken(string token)
    {
        host.Log.AddSecret(token);
        try { return Nakama.Session.Restore(token); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A token the library cannot read is as good as none.
            Debug.Log($"{name} :: RestoreSession :: the saved session cannot be read ({e.GetType().Name})");
            return null;
        }
    }

    /// <summary>Sets the account's user name (URI-escaped), display name and avatar address.</summary>
    public async Task<bool> UpdateInfo(string username, string avatar)
    {
        var current = session;
        if (current is null) return false;
        try
        {
            await OffMain(() => client.UpdateAccountAsync(current, EscapeUriText(username), username, avatar));
            return !destroyed;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: UpdateInfo :: the account could not be updated: {Describe(e)}");
            return false;
        }
    }

    public async Task<bool> FetchUser()
    {
        var current = session;
        if (current is null) return false;
        try
        {
            var fetched = await OffMain(() => client.GetAccountAsync(current));
            if (destroyed) return false;
            account = fetched;
            var u = fetched.User;
            Debug.Log($"{name} :: FetchUser :: id {u?.Id}, username {u?.Username}, display name {u?.DisplayName}, avatar {u?.AvatarUrl}");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: FetchUser :: the account could not be fetched: {Describe(e)}");
            return false;
        }
    }

    // Socket and room ------------------------------------------------------------------------

    public async Task<bool> ConnectSocket()
    {
        if (socket is { } old)
        {
            _events?.Detach();
            _events = null;
            socket = null;
            try { await OffMain(() => old.CloseAsync()); }
            catch (Exception e) when (e is not OutOfMemoryException) { Debug.Log($"{name} :: ConnectSocket :: closing the old socket: {Describe(e)}"); }
            if (destroyed) return false;
        }
        roomUsers = new List<IUserPresence>();
        roomUsersData = new List<IApiUser>();
        channel = null;
        var current = session;
        if (current is null) return false;

        var made = socketFactory?.Invoke(client) ?? Socket.From(client);
        socket = made;
        _events = new SocketEvents(this, made);
        try
        {
            await OffMain(() => made.ConnectAsync(current, false, ConnectTimeoutSeconds));
            return !destroyed && made.IsConnected;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: ConnectSocket :: the socket could not connect: {Describe(e)}");
            return false;
        }
    }

    public async Task<bool> JoinPublicRoom()
    {
        Debug.Log(name + " :: JoinPublicRoom");
        var current = socket;
        if (current is null) return false;
        try
        {
            var joined = await OffMain(() => current.JoinChatAsync(PublicRoom, ChannelType.Room, false, false));
            if (destroyed || socket != current) return false;
            channel = joined;
            // The player is in the room too, so the player's own lines carry the player's record.
            foreach (var p in (joined.Presences ?? Enumerable.Empty<IUserPresence>()).Append(joined.Self))
                AddPresence(p);
            var ids = roomUsers.Select(p => p.UserId).Distinct().ToArray();
            if (ids.Length > 0 && session is { } s)
            {
                var users = await OffMain(() => client.GetUsersAsync(s, ids));
                if (destroyed || socket != current) return false;
                roomUsersData.AddRange(users.Users ?? Enumerable.Empty<IApiUser>());
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: JoinPublicRoom :: the room could not be joined: {Describe(e)}");
            return false;
        }
    }

    private void AddPresence(IUserPresence? p)
    {
        if (p is null || roomUsers.Any(x => x.SessionId == p.SessionId && x.UserId == p.UserId)) return;
        roomUsers.Add(p);
    }

    private void Received(ISocket from, IApiChannelMessage m)
    {
        if (from != socket) return;
        if (!JsonRecords.TryRead<RealtimeMessage>(m.Content, out var content, out var error))
        {
            Debug.Log($"{name} :: ReceivedChannelMessage :: a line whose content is not a JSON object was dropped ({error})");
            return;
        }
        var handlers = ChatReceived.Value;
        if (handlers is null) return;
        var sender = roomUsersData.FirstOrDefault(u => u.Id == m.SenderId);
        handlers(sender, content.message ?? "");
    }

    private void PresenceChanged(ISocket from, IChannelPresenceEvent e)
    {
        if (from != socket) return;
        foreach (var p in e.Joins ?? Enumerable.Empty<IUserPresence>())
        {
            Debug.Log(string.Format("User id '{0}' Joined the chat.", p.Username));
            AddPresence(p);
        }
        foreach (var p in e.Leaves ?? Enumerable.Empty<IUserPresence>())
        {
            Debug.Log(string.Format("User id '{0}' Left the chat.", p.UserId));
            roomUsers.RemoveAll(x => x.SessionId == p.SessionId && x.UserId == p.UserId);
        }
        _ = AfterChannelPresenceUpdate();
    }

    /// <summary>Fetches the user records of everyone present again, replacing the old list.</summary>
    public async Task AfterChannelPresenceUpdate()
    {
        Debug.Log(name + " :: AfterChannelPresenceUpdate");
        var fetch = ++_usersFetch;
        var current = socket;
        var ids = roomUsers.Select(p => p.UserId).Distinct().ToArray();
        if (session is not { } s) return;
        if (ids.Length == 0)
        {
            roomUsersData = new List<IApiUser>();
            return;
        }
        try
        {
            var users = await OffMain(() => client.GetUsersAsync(s, ids));
            // Only the newest fetch may replace the list, and only for the socket it was made for.
            if (destroyed || fetch != _usersFetch || socket != current) return;
            roomUsersData = (users.Users ?? Enumerable.Empty<IApiUser>()).ToList();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: AfterChannelPresenceUpdate :: the user records could not be fetched: {Describe(e)}");
        }
    }

    // Chat and storage -----------------------------------------------------------------------

    /// <summary>Subscribed to the chat panel's submit event.</summary>
    public void SendChatMessage(string message) => _ = SendChat(message);

    /// <summary>Sends one line; true when the server acknowledged it, false when it was not sent.</summary>
    public async Task<bool> SendChat(string message)
    {
        var content = "{\"message\":\"" + JsonRecords.Escape(message) + "\"}";
        CurrentSessionManager().LogEvent("SendChat :: " + content);
        var current = socket;
        var room = channel;
        if (current is not { IsConnected: true } || room is null)
        {
            // Not sent and not kept: the line is lost, the restore brings the socket back.
            Restore();
            return false;
        }
        try
        {
            await OffMain(() => current.WriteChatMessageAsync(room.Id, content));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: SendChat :: the line was not sent: {Describe(e)}");
            return false;
        }
    }

    /// <summary>Stores a tournament registration on the server (collection "tournaments", key "registered").</summary>
    public async Task<bool> SendRegistrationInfo(RealtimeTournamentRegistration _registration)
    {
        if (session is not { } s) return false;
        var stored = new WriteStorageObject { Collection = "tournaments", Key = "registered", Value = JsonRecords.Write(_registration) };
        try
        {
            await OffMain(() => client.WriteStorageObjectsAsync(s, new IApiWriteStorageObject[] { stored }));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"{name} :: SendRegistrationInfo :: the registration was not stored: {Describe(e)}");
            return false;
        }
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
        if (session is null || session.HasExpired(host.UtcNow)) Restore();
        if (socket is null || (!socket.IsConnected && !socket.IsConnecting))
        {
            if (_restoring || host.time.realtimeSinceStartup < _nextRestoreAt) return;
            Debug.Log("SOCKED DISCONNECTED...RESTORING");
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

    private void CloseSocket()
    {
        _events?.Detach();
        _events = null;
        if (socket is not { } s) return;
        socket = null;
        _ = OffMain(async () =>
        {
            try { await s.CloseAsync().ConfigureAwait(false); }
            catch (Exception) { /* closing at the end: nothing left to tell */ }
        });
    }

    // Helpers --------------------------------------------------------------------------------

    /// <summary>The custom id: MD5 of the ASCII salt + user id, as upper-case hex pairs joined by "-".</summary>
    public string md5(string userId)
    {
        // Characters outside ASCII become "?" before hashing.
        var bytes = Encoding.ASCII.GetBytes(salt + (userId ?? ""));
        return BitConverter.ToString(MD5.HashData(bytes));
    }

    /// <summary>Text escaped as a URI string: characters a URI may not hold become %XX of their UTF-8 bytes.</summary>
    public static string EscapeUriText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        const string allowed = "-._~:/?#[]@!$&'()*+,;=";
        var sb = new StringBuilder(text.Length + 8);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (b < 128 && (char.IsAsciiLetterOrDigit(c) || allowed.Contains(c))) sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }

    private SessionData Sessions => CurrentSessionManager().sessionData;

    private SessionManager CurrentSessionManager()
    {
        if (sessionManager is { destroyed: false, gameObject.activeInHierarchy: true }) return sessionManager;
        sessionManager = SessionManager.FindOrCreate();
        return sessionManager;
    }

    private void Secret(ISession s)
    {
        host.Log.AddSecret(s.AuthToken);
        host.Log.AddSecret(s.RefreshToken);
    }

    private static string Describe(Exception e) => e is ApiResponseException api
        ? $"{api.StatusCode} (code {api.GrpcStatusCode}) {api.Message}"
        : $"{e.GetType().Name}: {e.Message}";

    // Library calls run off the main thread; awaiting them resumes on the main thread.
    private static Task<T> OffMain<T>(Func<Task<T>> call) => runCallsInline ? call() : Task.Run(call);
    private static Task OffMain(Func<Task> call) => runCallsInline ? call() : Task.Run(call);

    /// <summary>The subscriptions to one socket's events, removed when the socket is replaced.</summary>
    private sealed class SocketEvents
    {
        private readonly ISocket _socket;
        private readonly Action _connected;
        private readonly Action<string> _closed;
        private readonly Action<IApiChannelMessage> _message;
        private readonly Action<IChannelPresenceEvent> _presence;

        public SocketEvents(RealtimeSessionManager owner, ISocket socket)
        {
            _socket = socket;
            // These run on the socket's thread: each only queues its work for the main thread.
            _connected = () => owner.Post(() => Debug.Log("Socket connected."));
            _closed = _ => owner.Post(() => Debug.Log("Socket closed."));
            _message = m => owner.Post(() => owner.Received(socket, m));
            _presence = e => owner.Post(() => owner.PresenceChanged(socket, e));
            socket.Connected += _connected;
            socket.Closed += _closed;
            socket.ReceivedChannelMessage += _message;
            socket.ReceivedChannelPresence += _presence;
        }

        public void Detach()
        {
            _socket.Connected -= _connected;
            _socket.Closed -= _closed;
            _socket.ReceivedChannelMessage -= _message;
            _socket.ReceivedChannelPresence -= _presence;
        }
    }
}
