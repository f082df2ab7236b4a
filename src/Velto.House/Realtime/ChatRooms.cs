namespace Velto.House.Realtime;

/// <summary>Someone in a chat room: a player's socket or one of the house's bots.</summary>
internal interface IRoomMember
{
    UserPresence Presence { get; }

    /// <summary>
    /// Queues one pushed envelope (a UTF-8 text frame, shared by every member it goes to and
    /// never changed) for this member; bots ignore it. Called under the room's lock: it must not wait.
    /// </summary>
    void Push(byte[] envelope);
}

/// <summary>What a join did: the presences that were there before, or why there are none.</summary>
internal enum JoinOutcome { Joined, AlreadyIn, Closed }

/// <summary>
/// One room channel: its members by session id. The room closes when its last member leaves, and
/// a closed room takes nobody in: the server then lets it go and opens a fresh one under the name.
/// </summary>
internal sealed class ChatRoom
{
    private readonly object _gate = new();
    private readonly Dictionary<string, IRoomMember> _members = new(StringComparer.Ordinal);
    private bool _closed;

    public string Name { get; }
    public string ChannelId => "2..." + Name;

    public ChatRoom(string name) => Name = name;

    public int MemberCount { get { lock (_gate) return _members.Count; } }

    public static string? RoomOfChannel(string channelId) =>
        channelId.StartsWith("2...", StringComparison.Ordinal) && channelId.Length > 4 ? channelId[4..] : null;

    /// <summary>
    /// Adds a member and tells everyone (the joiner too) about it; <paramref name="before"/> holds
    /// the presences that were there before (the others, when the member was already in).
    /// </summary>
    public JoinOutcome Join(IRoomMember member, out UserPresence[] before)
    {
        lock (_gate)
        {
            before = _members.Values.Where(m => m.Presence.SessionId != member.Presence.SessionId).Select(m => m.Presence).ToArray();
            if (_closed) return JoinOutcome.Closed;
            if (_members.ContainsKey(member.Presence.SessionId)) return JoinOutcome.AlreadyIn;
            _members[member.Presence.SessionId] = member;
            // Pushed under the lock so that every member sees joins, leaves and lines in one order.
            var ev = RealtimeJson.Envelope(null, "channel_presence_event", new ChannelPresenceEvent(ChannelId, [member.Presence], [], Name));
            foreach (var m in _members.Values) m.Push(ev);
            return JoinOutcome.Joined;
        }
    }

    /// <summary>
    /// Removes a member and tells those who stay; false when it was not in the room. The last
    /// member out closes the room (<paramref name="closed"/>).
    /// </summary>
    public bool Leave(string sessionId, out bool closed)
    {
        lock (_gate)
        {
            closed = false;
            if (!_members.Remove(sessionId, out var gone)) return false;
            var ev = RealtimeJson.Envelope(null, "channel_presence_event", new ChannelPresenceEvent(ChannelId, [], [gone.Presence], Name));
            foreach (var m in _members.Values) m.Push(ev);
            closed = _closed = _members.Count == 0;
            return true;
        }
    }

    /// <summary>Sends a pushed envelope to every member.</summary>
    public void Broadcast(byte[] envelope)
    {
        lock (_gate)
            foreach (var m in _members.Values) m.Push(envelope);
    }

    /// <summary>Runs an action and a broadcast as one step, so an ack reaches the sender before the line.</summary>
    public bool BroadcastFrom(string sessionId, Action beforeBroadcast, byte[] envelope)
    {
        lock (_gate)
        {
            if (!_members.ContainsKey(sessionId)) return false;
            beforeBroadcast();
            foreach (var m in _members.Values) m.Push(envelope);
            return true;
        }
    }
}
