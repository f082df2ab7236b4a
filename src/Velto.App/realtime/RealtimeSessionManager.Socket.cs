/*
 * Replaces the realtime socket, joins the public room over it and tracks who is present, with
 * their user records. ConnectSocket comes first: it empties the room state and sets the socket
 * that JoinPublicRoom then joins with, and both report failure through their result. Later joins
 * and leaves are queued by SocketEvents and reach PresenceChanged during Update, which edits
 * roomUsers and starts a new fetch of roomUsersData. The socket field can change during an await,
 * so results are stored only after comparing it with the socket the work began with.
 */
using Nakama;
using Velto.Engine;

namespace Velto.App.Realtime;

// Socket and room: the socket, the public room and who is in it.
public partial class RealtimeSessionManager
{
    public async Task<bool> ConnectSocket()
    {
        if (socket is { } old)
        {
            // Detached and cleared before the await, so closing the old socket on purpose raises
            // no events here and code running meanwhile sees no socket.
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
        // Read after the close has been awaited: a Logout during that wait leaves no session, and
        // the connect ends here with false.
        var current = session;
        if (current is null) return false;

        var made = socketFactory?.Invoke(client) ?? Socket.From(client);
        socket = made;
        // Subscribed before connecting, so events raised during the connect are not missed.
        _events = new SocketEvents(this, made);
        try
        {
            await OffMain(() => made.ConnectAsync(current, false, ConnectTimeoutSeconds));
            return !destroyed && made.IsConnected;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed("ConnectSocket", "the socket connection", e);
            return false;
        }
    }

    public async Task<bool> JoinPublicRoom()
    {
        Note(name + " :: JoinPublicRoom");
        var current = socket;
        if (current is null) return false;
        try
        {
            // The two false arguments ask for a room whose messages are not stored and in which
            // the player is not hidden.
            var joined = await OffMain(() => current.JoinChatAsync(PublicRoom, ChannelType.Room, false, false));
            if (destroyed || socket != current) return false;
            channel = joined;
            // The player is in the room too, so the player's own lines carry the player's record.
            foreach (var p in (joined.Presences ?? Enumerable.Empty<IUserPresence>()).Append(joined.Self))
                AddPresence(p);
            // One user in two sessions has two presences but needs one record: sessions A/1, A/2
            // and B/3 give the ids A and B.
            var ids = roomUsers.Select(p => p.UserId).Distinct().ToArray();
            if (ids.Length > 0 && session is { } s)
            {
                var users = await client.GetUsersAsync(s, ids);
                if (destroyed || socket != current) return false;
                roomUsersData.AddRange(users.Users ?? Enumerable.Empty<IApiUser>());
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed("JoinPublicRoom", "joining the public room", e);
            return false;
        }
    }

    private void AddPresence(IUserPresence? p)
    {
        // User and session together identify a presence, so Self is not added twice when the
        // server's list already holds it.
        if (p is null || roomUsers.Any(x => x.SessionId == p.SessionId && x.UserId == p.UserId)) return;
        roomUsers.Add(p);
    }

    private void PresenceChanged(ISocket from, IChannelPresenceEvent e)
    {
        // Work queued before Detach still runs afterwards; without this check a replaced socket
        // would alter the new room's list.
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
        host.Forget(AfterChannelPresenceUpdate(), name + " :: AfterChannelPresenceUpdate");
    }

    /// <summary>Fetches the user records of everyone present again, replacing the old list.</summary>
    public async Task AfterChannelPresenceUpdate()
    {
        Debug.Log(name + " :: AfterChannelPresenceUpdate");
        // Counted before the empty check, so an emptied room also outdates a fetch under way. If
        // fetches 1 and 2 overlap and 1 answers last, 1 no longer equals 2 and its list is
        // dropped.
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
            var users = await client.GetUsersAsync(s, ids);
            // Only the newest fetch may replace the list, and only for the socket it was made for.
            if (destroyed || fetch != _usersFetch || socket != current) return;
            roomUsersData = (users.Users ?? Enumerable.Empty<IApiUser>()).ToList();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The previous records stay in place, and loginFailure is untouched because this does
            // not go through Failed.
            Debug.Log($"{name} :: AfterChannelPresenceUpdate :: the user records could not be fetched: {Describe(e)}");
        }
    }

    private void CloseSocket()
    {
        _events?.Detach();
        _events = null;
        if (socket is not { } s) return;
        // Cleared before the close starts, so a second call, such as OnDestroy after Logout, finds
        // nothing to close.
        socket = null;
        host.Forget(Close(s), name + " :: CloseSocket");
    }

    private async Task Close(ISocket s)
    {
        try { await OffMain(() => s.CloseAsync()); }
        catch (Exception e) when (e is not OutOfMemoryException) { Debug.Log($"{name} :: CloseSocket :: the socket did not close cleanly: {Describe(e)}"); }
    }

    /// <summary>The subscriptions to one socket's events, removed when the socket is replaced.</summary>
    private sealed class SocketEvents
    {
        private readonly ISocket _socket;
        /// <summary>
        /// The delegates are kept because unsubscribing needs the same instances; an identical new
        /// lambda would not match.
        /// </summary>
        private readonly Action _connected;
        private readonly Action<string> _closed;
        private readonly Action<IApiChannelMessage> _message;
        private readonly Action<IChannelPresenceEvent> _presence;

        public SocketEvents(RealtimeSessionManager owner, ISocket socket)
        {
            _socket = socket;
            // These run on the socket's thread: each only queues its work for the main thread.
            _connected = () => owner.Post(() => owner.Note("Socket connected."));
            _closed = _ => owner.Post(() => owner.Note("Socket closed."));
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
