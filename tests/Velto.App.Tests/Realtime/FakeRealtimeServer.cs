/*
 * Plays the realtime server in memory for the app's tests. Proxy turns every call on a library
 * interface into one function call, and the Call methods of FakeRealtimeServer and FakeSocket pick
 * the answer by method name. Data.Make builds the read-only records they return. A test sets
 * accounts, failures or the connect gate first, hands out Client() and NewSocket(), and later
 * raises pushes and reads what was recorded. Sockets log into their server's lists, so client and
 * socket calls appear in one order.
 */
using System.Reflection;
using System.Text;
using Nakama;

namespace Velto.App.Tests.Realtime;

/// <summary>
/// A scripted realtime server behind the library's own client and socket interfaces: accounts by
/// custom id, session tokens in the library's token format on the host's clock, users, storage, and
/// sockets whose pushes the test raises. Every call is recorded by name.
/// </summary>
internal sealed class FakeRealtimeServer
{
    /// <summary>
    /// Mutable state of one user. UpdateAccountAsync changes it in place, but records made earlier
    /// by User keep the values they were made with.
    /// </summary>
    public sealed class Account
    {
        public string id = "", customId = "", username = "", displayName = "", avatar = "";
    }

    private readonly Func<DateTime> _now;
    /// <summary>
    /// Client calls are stored under their bare name and socket calls with the prefix "socket.", as
    /// in "socket.ConnectAsync". Property reads count as calls too; subscribing to a socket event
    /// does not.
    /// </summary>
    public readonly List<string> calls = new();
    public readonly Dictionary<string, Account> byCustomId = new();
    public readonly List<(string channel, string content)> written = new();
    public readonly List<IApiWriteStorageObject> stored = new();
    public readonly List<FakeSocket> sockets = new();
    /// <summary>Users already in the room when someone joins.</summary>
    public readonly List<IUserPresence> roomPresences = new();
    /// <summary>
    /// Stays in force until the test sets it back to null, so repeated authentications fail as
    /// well.
    /// </summary>
    public Exception? authFailure;
    public Exception? connectFailure;
    /// <summary>
    /// Lifetime of the tokens issued at authentication, counted from the host's clock. A negative
    /// value gives a token whose expiry has already passed on that clock.
    /// </summary>
    public int tokenSeconds = 3600;
    /// <summary>When set, socket connects wait for the test to complete this.</summary>
    public TaskCompletionSource? connectGate;
    private int _next = 1;

    public FakeRealtimeServer(Func<DateTime> now) => _now = now;

    public IClient Client() => Proxy<IClient>.Make(Call);

    public FakeSocket NewSocket()
    {
        var s = new FakeSocket(this);
        sockets.Add(s);
        return s;
    }

    /// <summary>
    /// The newest socket, as after a reconnect; it throws when none has been created yet.
    /// </summary>
    public FakeSocket socket => sockets[^1];

    public int Count(string call) => calls.Count(c => c == call);

    /// <summary>
    /// Ids count up from "uid-1". Adding a custom id that is already present replaces the earlier
    /// account.
    /// </summary>
    public Account Add(string customId, string username, string displayName = "", string avatar = "")
    {
        var a = new Account { id = "uid-" + _next++, customId = customId, username = username, displayName = displayName, avatar = avatar };
        byCustomId[customId] = a;
        return a;
    }

    /// <summary>
    /// Throws for an unknown id, so a session that belongs to no account fails the test loudly.
    /// </summary>
    public Account OfUser(string userId) => byCustomId.Values.First(a => a.id == userId);

    /// <summary>A token in the library's format (only its payload is read).</summary>
    public string Token(string userId, string username, double seconds)
    {
        // Expiry and issue time are cut to whole seconds. DateTimeOffset treats a DateTime whose
        // kind is not UTC as local time, so the kind of the supplied clock matters.
        var exp = new DateTimeOffset(_now().AddSeconds(seconds)).ToUnixTimeSeconds();
        var iat = new DateTimeOffset(_now()).ToUnixTimeSeconds();
        static string B64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return B64("{\"alg\":\"HS256\",\"typ\":\"JWT\"}") + "." + B64($"{{\"tid\":\"t\",\"uid\":\"{userId}\",\"usn\":\"{username}\",\"exp\":{exp},\"iat\":{iat}}}") + ".c2ln";
    }

    public static IApiUser User(Account a) => Data.Make<IApiUser>(new { Id = a.id, Username = a.username, DisplayName = a.displayName, AvatarUrl = a.avatar });

    private object? Call(MethodInfo m, object?[] args)
    {
        // Recorded before the switch, so a call that ends in NotSupportedException is still
        // listed.
        calls.Add(m.Name);
        switch (m.Name)
        {
            case nameof(IClient.AuthenticateCustomAsync):
                return Authenticate((string)args[0]!);
            case nameof(IClient.UpdateAccountAsync):
            {
                var a = OfUser(((ISession)args[0]!).UserId);
                // A null argument leaves the field as it is, while an empty string overwrites it.
                if (args[1] is string u) a.username = u;
                if (args[2] is string d) a.displayName = d;
                if (args[3] is string av) a.avatar = av;
                return Task.CompletedTask;
            }
            case nameof(IClient.GetAccountAsync):
            {
                var a = OfUser(((ISession)args[0]!).UserId);
                return Task.FromResult(Data.Make<IApiAccount>(new { User = User(a), CustomId = a.customId }));
            }
            case nameof(IClient.GetUsersAsync):
            {
                // Only ids are looked up. Unknown ones are left out of the result without an
                // error, so the list can be shorter than the request.
                var ids = ((IEnumerable<string>)args[1]!).ToHashSet();
                var users = byCustomId.Values.Where(a => ids.Contains(a.id)).Select(User).ToList();
                return Task.FromResult(Data.Make<IApiUsers>(new { Users = (IEnumerable<IApiUser>)users }));
            }
            case nameof(IClient.WriteStorageObjectsAsync):
                stored.AddRange((IApiWriteStorageObject[])args[1]!);
                return Task.FromResult(Data.Make<IApiStorageObjectAcks>(new { }));
        }
        throw new NotSupportedException("the app does not call " + m.Name);
    }

    private async Task<ISession> Authenticate(string customId)
    {
        // Awaiting a completed task does not yield, so the method runs to its end at once. Because
        // it is async, authFailure ends up in the returned task and is not thrown at the caller.
        await Task.CompletedTask;
        if (authFailure is { } failure) throw failure;
        var created = !byCustomId.TryGetValue(customId, out var a);
        // An unknown custom id creates the account. The name is built before Add raises the
        // counter, so on an empty server the first one is "rnd1" with the id "uid-1".
        a ??= Add(customId, "rnd" + _next);
        return new FakeSession(Token(a.id, a.username, tokenSeconds), created);
    }

    /// <summary>A session as authentication returns it (the library's restored session, plus the created flag).</summary>
    private sealed class FakeSession : ISession
    {
        private readonly ISession _inner;
        public FakeSession(string token, bool created) { _inner = Nakama.Session.Restore(token); Created = created; }
        public string AuthToken => _inner.AuthToken;
        public bool Created { get; }
        public long CreateTime => _inner.CreateTime;
        public long ExpireTime => _inner.ExpireTime;
        public long RefreshExpireTime => _inner.RefreshExpireTime;
        public bool IsExpired => _inner.IsExpired;
        public bool IsRefreshExpired => _inner.IsRefreshExpired;
        public IDictionary<string, string> Vars => _inner.Vars;
        public string Username => _inner.Username;
        public string UserId => _inner.UserId;
        /// <summary>
        /// The session is restored from the auth token alone, which brings no refresh token, so one
        /// is derived from the user id.
        /// </summary>
        public string RefreshToken => "refresh-" + _inner.UserId;
        /// <summary>
        /// The caller supplies the time to compare with, so the expiry can be judged by the same
        /// host clock that issued the token.
        /// </summary>
        public bool HasExpired(DateTime offset) => _inner.HasExpired(offset);
        public bool HasRefreshExpired(DateTime offset) => _inner.HasRefreshExpired(offset);
    }
}

/// <summary>A socket whose state and pushes the test controls.</summary>
internal sealed class FakeSocket
{
    private readonly FakeRealtimeServer _server;
    /// <summary>
    /// Handlers by event name, in the order they subscribed. An entry stays, with an empty list,
    /// after its last handler is removed.
    /// </summary>
    private readonly Dictionary<string, List<Delegate>> _handlers = new();
    public bool connected;
    /// <summary>
    /// Set only by CloseAsync. Drop leaves it false, so a test can tell a close by the app from a
    /// lost connection.
    /// </summary>
    public bool closed;
    public string? joinedRoom;
    /// <summary>
    /// Null until a connect succeeds. JoinChatAsync reads the user from it, so joining has to come
    /// after connecting.
    /// </summary>
    public ISession? session;
    public ISocket socket { get; }

    public FakeSocket(FakeRealtimeServer server)
    {
        _server = server;
        socket = Proxy<ISocket>.Make(Call);
    }

    /// <summary>
    /// Gives 0 both for an event nobody subscribed to and for one whose handlers were all removed,
    /// which suits checks that the app unsubscribes.
    /// </summary>
    public int Handlers(string evt) => _handlers.TryGetValue(evt, out var l) ? l.Count : 0;

    /// <summary>Pushes a chat line as the server would, on the calling thread.</summary>
    public void PushMessage(string senderId, string content) =>
        Raise("ReceivedChannelMessage", Data.Make<IApiChannelMessage>(new { SenderId = senderId, Content = content, ChannelId = "2..." + joinedRoom }));

    public void PushPresence(IEnumerable<IUserPresence>? joins = null, IEnumerable<IUserPresence>? leaves = null) =>
        Raise("ReceivedChannelPresence", Data.Make<IChannelPresenceEvent>(new
        {
            Joins = joins ?? Enumerable.Empty<IUserPresence>(),
            Leaves = leaves ?? Enumerable.Empty<IUserPresence>(),
        }));

    /// <summary>The connection drops (the server went away).</summary>
    public void Drop()
    {
        // Cleared before the event is raised, so a handler that reads IsConnected already sees the
        // loss.
        connected = false;
        Raise("Closed", "dropped");
    }

    /// <summary>
    /// Without a session id the presence gets "s-" plus the user id. Passing different ids makes
    /// one user present twice.
    /// </summary>
    public static IUserPresence Presence(string userId, string username, string sessionId = "") =>
        Data.Make<IUserPresence>(new { UserId = userId, Username = username, SessionId = sessionId.Length > 0 ? sessionId : "s-" + userId });

    private async Task Connect(ISession s)
    {
        // The failure is looked up after the gate opens, so a test can still choose the outcome
        // while a connect is waiting. Session and flag are set before Connected is raised, so
        // handlers see a finished connection, and they run before the connect task completes.
        if (_server.connectGate is { } gate) await gate.Task;
        if (_server.connectFailure is { } failure) throw failure;
        session = s;
        connected = true;
        Raise("Connected");
    }

    private void Raise(string evt, params object[] args)
    {
        if (!_handlers.TryGetValue(evt, out var list)) return;
        // Runs over a copy, because a handler may add or remove handlers while it is called.
        // DynamicInvoke matches the arguments at run time and wraps a handler's exception in a
        // TargetInvocationException.
        foreach (var h in list.ToArray()) h.DynamicInvoke(args);
    }

    private object? Call(MethodInfo m, object?[] args)
    {
        var name = m.Name;
        // An event on the interface reaches the proxy as its accessor methods, so "add_Connected"
        // becomes the key "Connected". Both accessors return before the recording below.
        if (name.StartsWith("add_", StringComparison.Ordinal))
        {
            var evt = name[4..];
            if (!_handlers.TryGetValue(evt, out var l)) _handlers[evt] = l = new();
            l.Add((Delegate)args[0]!);
            return null;
        }
        if (name.StartsWith("remove_", StringComparison.Ordinal))
        {
            if (_handlers.TryGetValue(name[7..], out var l)) l.Remove((Delegate)args[0]!);
            return null;
        }
        _server.calls.Add("socket." + name);
        switch (name)
        {
            case "get_IsConnected": return connected;
            case "get_IsConnecting": return false;
            case nameof(ISocket.ConnectAsync):
                return Connect((ISession)args[0]!);
            case nameof(ISocket.CloseAsync):
                connected = false;
                closed = true;
                return Task.CompletedTask;
            case nameof(ISocket.JoinChatAsync):
            {
                joinedRoom = (string)args[0]!;
                var self = Presence(session!.UserId, session.Username);
                // The id is built as in PushMessage, so pushed lines belong to the joined channel.
                // The presences are copied, and later changes to roomPresences do not alter this
                // reply.
                return Task.FromResult(Data.Make<IChannel>(new { Id = "2..." + joinedRoom, RoomName = joinedRoom, Presences = (IEnumerable<IUserPresence>)_server.roomPresences.ToList(), Self = self }));
            }
            case nameof(ISocket.WriteChatMessageAsync):
                // Fails through the task, as an asynchronous call would, and leaves written
                // untouched; the attempt itself is already in calls.
                if (!connected) return Task.FromException<IChannelMessageAck>(new InvalidOperationException("not connected"));
                _server.written.Add(((string)args[0]!, (string)args[1]!));
                // The line was added just above, so the first message id is "m1".
                return Task.FromResult(Data.Make<IChannelMessageAck>(new { ChannelId = (string)args[0]!, MessageId = "m" + _server.written.Count }));
        }
        throw new NotSupportedException("the app does not call socket " + name);
    }
}

/// <summary>An interface whose calls go to one function.</summary>
internal class Proxy<T> : DispatchProxy where T : class
{
    /// <summary>
    /// Filled in by Make after creation, because DispatchProxy builds the object through its
    /// parameterless constructor.
    /// </summary>
    private Func<MethodInfo, object?[], object?> _call = null!;

    public static T Make(Func<MethodInfo, object?[], object?> call)
    {
        // The created object is both a T and a Proxy<T>, but the compiler knows no conversion
        // between the two, hence the step through object.
        var p = Create<T, Proxy<T>>();
        ((Proxy<T>)(object)p)._call = call;
        return p;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => _call(targetMethod!, args ?? Array.Empty<object?>());
}

/// <summary>Read-only records of the library's interfaces, filled from an anonymous object; unset properties read as defaults.</summary>
internal static class Data
{
    public static T Make<T>(object values) where T : class
    {
        // The values are read once, here, so the record is a snapshot. Names have to equal the
        // interface's property names exactly: a misspelt one raises no error and the property
        // reads as its default.
        var map = values.GetType().GetProperties().ToDictionary(p => p.Name, p => p.GetValue(values));
        return Proxy<T>.Make((m, _) =>
        {
            var key = m.Name.StartsWith("get_", StringComparison.Ordinal) ? m.Name[4..] : m.Name;
            if (map.TryGetValue(key, out var v)) return v;
            var type = m.ReturnType;
            if (type == typeof(string)) return "";
            // Strings read as "" and plain IEnumerable<T> properties as an empty array, so callers
            // can loop over them. Other reference types, including lists and dictionaries, read as
            // null.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return Array.CreateInstance(type.GetGenericArguments()[0], 0);
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        });
    }
}
