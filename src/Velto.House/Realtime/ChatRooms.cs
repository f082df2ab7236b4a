namespace Velto.House.Realtime;

/// <summary>Someone in a chat room: a player's socket or one of the house's bots.</summary>
internal interface IRoomMember
{
    UserPresence Presence { get; }

    /// <summary>Queues one pushed envelope for this member; bots ignore it.</summary>
    void Push(string envelope);
}

/// <summary>One room channel: its members by session id.</summary>
internal sealed class ChatRoom
{
    private readonly object _gate = new();
    private readonly Dictionary<string, IRoomMember> _members = new(StringComparer.Ordinal);

    public string Name { get; }
    public string ChannelId => "2..." + Name;

    public ChatRoom(string name) => Name = name;

    public static string? RoomOfChannel(string channelId) =>
        channelId.StartsWith("2...", StringComparison.Ordinal) && channelId.Length > 4 ? channelId[4..] : null;

    /// <summary>
    /// Adds a member and tells everyone (the joiner too) about it. Returns the presences that were
    /// there before, or null when the member was already in the room.
    /// </summary>
    public UserPresence[]? Join(IRoomMember member)
    {
        IRoomMember[] everyone;
        UserPresence[] before;
        lock (_gate)
        {
            if (_members.ContainsKey(member.Presence.SessionId)) return null;
            before = _members.Values.Select(m => m.Presence).ToArray();
            _members[member.Presence.SessionId] = member;
            everyone = _members.Values.ToArray();
            // Pushed under the lock so that every member sees joins, leaves and lines in one order.
            var ev = RealtimeJson.Envelope(null, "channel_presence_event", new ChannelPresenceEvent(ChannelId, [member.Presence], [], Name));
            foreach (var m in everyone) m.Push(ev);
        }
        return before;
    }

    /// <summary>Removes a member and tells those who stay; false when it was not in the room.</summary>
    public bool Leave(string sessionId)
    {
        lock (_gate)
        {
            if (!_members.Remove(sessionId, out var gone)) return false;
            var ev = RealtimeJson.Envelope(null, "channel_presence_event", new ChannelPresenceEvent(ChannelId, [], [gone.Presence], Name));
            foreach (var m in _members.Values) m.Push(ev);
            return true;
        }
    }

    public bool Contains(string sessionId) { lock (_gate) return _members.ContainsKey(sessionId); }

    public UserPresence[] Presences() { lock (_gate) return _members.Values.Select(m => m.Presence).ToArray(); }

    /// <summary>Sends a pushed envelope to every member.</summary>
    public void Broadcast(string envelope)
    {
        lock (_gate)
            foreach (var m in _members.Values) m.Push(envelope);
    }

    /// <summary>Runs an action and a broadcast as one step, so an ack reaches the sender before the line.</summary>
    public bool BroadcastFrom(string sessionId, Action beforeBroadcast, string envelope)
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
