using Microsoft.Extensions.Logging;

namespace Velto.House.Realtime;

/// <summary>
/// Simulated regulars of the public room: they come in, chat now and then and step out again,
/// on the house clock. <see cref="Step"/> does whatever is due; a timer calls it.
/// </summary>
internal sealed class ChatBots : IDisposable
{
    /// <summary>
    /// The regulars and their pictures. None of them looks like a demo account of the league (a
    /// fox, an owl, the stock face), so a player never takes a bot for a fellow guest.
    /// </summary>
    internal static readonly (string Name, string Avatar)[] Regulars =
    [
        ("BarFly", "default/dog.png"), ("TriviaTina", "default/koala.png"), ("DartsDan", "default/bear.png"),
        ("LuckyLou", "default/cat.png"), ("JukeboxJo", "default/panda.png"), ("HappyHal", "default/frog.png"),
        ("KaraokeKim", "default/rabbit.png"), ("PoolShark", "default/tiger.png"),
    ];

    /// <summary>No line is said again in the room before this much time has passed.</summary>
    internal static readonly TimeSpan RepeatAfter = TimeSpan.FromMinutes(10);

    internal static readonly string[] Lines =
    [
        "Evening all! Who's in for the next tournament?",
        "Just hit a double line, feeling lucky tonight!",
        "Anyone else think the wings here are the best in town?",
        "Good luck everybody, see you on the leaderboard!",
        "That last round was close... one ball away!",
        "Cheers, everyone! 🍻",
        "Who picked this song? Great choice.",
        "Is it trivia night on Thursday again?",
        "Bingo! Well, almost.",
        "Grabbing another round, back in a minute.",
        "The free plays are on fire tonight. 🔥",
        "Nice one, that was a big score!",
        "Happy hour ends at seven, order now!",
        "Anybody watching the game on the big screen?",
        "I always pick the fishing game, it's lucky for me 🎣",
        "My card had every number but one. Every. Number. But. One.",
        "Who's that on top of the leaderboard? Respect.",
        "Back from the dance floor 💃",
        "The nachos just came out, best part of the night.",
        "Next round's on me if I win. Maybe.",
        "Anyone know when the next tournament starts?",
        "This jukebox has taste tonight 🎶",
        "Three free plays in a row, is that even allowed?",
        "Somebody tell the bartender we need more pretzels.",
        "こんばんは！Visiting from Osaka 🍺",
        "Saludos desde la barra 👋",
        "Playing from the patio, great night out here.",
        "That baseball game had me on the edge of my seat ⚾",
        "Is the pull-tab machine by the door working?",
        "Well played, everyone. Well played.",
        "First time here, how does the points board work?",
        "Trivia team still looking for a fifth, anyone?",
        "The dance battle is way harder than it looks.",
        "Ten more minutes and then I'm heading home. Probably.",
        "Shout-out to the kitchen, the burger was perfect.",
        "Who else is saving their plays for the last round?",
        "Darts tournament next week, sign-up sheet is at the bar 🎯",
        "Anyone got a phone charger? 🔋",
        "Big win on the reels just now! 🎉",
        "Loving the new music tonight.",
        "祝大家好运！Good luck all 🍀",
        "Ok, one more game. Just one.",
    ];

    private sealed class Bot : IRoomMember
    {
        public required UserPresence Presence { get; init; }
        public bool InRoom;
        public DateTimeOffset Next;
        public void Push(byte[] envelope) { }
    }

    private readonly RealtimeServer _server;
    private readonly List<Bot> _bots = new();
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly Dictionary<string, DateTimeOffset> _lastSaid = new(StringComparer.Ordinal);
    private readonly List<string> _fresh = new();
    private Timer? _timer;

    public ChatBots(RealtimeServer server, int count, int seed)
    {
        _server = server;
        _random = seed != 0 ? new Random(seed) : new Random();
        var now = server.Clock.Now;
        for (var i = 0; i < count; i++)
        {
            var (name, avatar) = Regulars[i % Regulars.Length];
            if (i >= Regulars.Length) name += (i / Regulars.Length + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The chat shows display names; the user name is kept out of the players' way.
            var username = "house-bot." + name.ToLowerInvariant();
            var user = server.Accounts.ByUsername(username);
            if (user is null)
            {
                user = new RealtimeUser { Id = Guid.NewGuid().ToString(), Username = username, DisplayName = name, AvatarUrl = avatar, CreateTime = now, UpdateTime = now, IsBot = true };
                if (server.Accounts.Create(user) != AccountResult.Ok) continue;
            }
            else if (user.AvatarUrl != avatar)
            {
                // A bot kept from an earlier run gets today's picture.
                server.Accounts.Update(user.Id, null, u => u.AvatarUrl = avatar, now);
            }
            // Everyone drops in within the first few seconds.
            _bots.Add(new Bot { Presence = new UserPresence(user.Id, Guid.NewGuid().ToString(), user.Username), Next = now + Seconds(1, 5) });
        }
    }

    public int Count => _bots.Count;

    public void Start(TimeSpan period) => _timer = new Timer(_ => SafeStep(), null, period, period);

    private void SafeStep()
    {
        try { Step(); }
        catch (Exception e) { _server.Log.LogError(e, "realtime :: chat bots step failed"); }
    }

    /// <summary>Does every bot action that is due at the house clock's time.</summary>
    public void Step()
    {
        lock (_gate)
        {
            var now = _server.Clock.Now;
            foreach (var bot in _bots)
            {
                // A long jump of the clock plays at most a few actions per bot.
                for (var guard = 0; guard < 8 && bot.Next <= now; guard++)
                {
                    if (!bot.InRoom)
                    {
                        _server.JoinRoom(RealtimeServer.PublicRoom, bot);
                        bot.InRoom = true;
                        bot.Next = bot.Next + Seconds(5, 30);
                        continue;
                    }
                    var roll = _random.NextDouble();
                    if (roll < 0.12)
                    {
                        _server.LeaveRoom(RealtimeServer.PublicRoom, bot.Presence.SessionId);
                        bot.InRoom = false;
                        bot.Next = bot.Next + Seconds(30, 120);
                    }
                    else
                    {
                        if (roll < 0.8 && _server.FindRoom(RealtimeServer.PublicRoom) is { } room && FreshLine(now) is { } text) Say(room, bot, text, now);
                        bot.Next = bot.Next + Seconds(20, 60);
                    }
                }
                if (bot.Next <= now) bot.Next = now + Seconds(5, 30);
            }
        }
    }

    /// <summary>A line nobody said in the room for <see cref="RepeatAfter"/>, marked as said now; null when every line was heard recently.</summary>
    private string? FreshLine(DateTimeOffset now)
    {
        _fresh.Clear();
        foreach (var line in Lines)
            if (!_lastSaid.TryGetValue(line, out var said) || now - said >= RepeatAfter) _fresh.Add(line);
        if (_fresh.Count == 0) return null;
        var text = _fresh[_random.Next(_fresh.Count)];
        _lastSaid[text] = now;
        return text;
    }

    private static void Say(ChatRoom room, Bot bot, string text, DateTimeOffset now)
    {
        var t = RealtimeJson.Time(now);
        var content = RealtimeJson.Serialize(new Dictionary<string, string> { ["message"] = text });
        var line = new ChannelMessage(room.ChannelId, Guid.NewGuid().ToString(), 0, bot.Presence.UserId, bot.Presence.Username, content, t, t, false, room.Name);
        room.Broadcast(RealtimeJson.Envelope(null, "channel_message", line));
    }

    private TimeSpan Seconds(int min, int max) => TimeSpan.FromSeconds(_random.Next(min, max + 1));

    public void Dispose()
    {
        _timer?.Dispose();
        lock (_gate)
        {
            foreach (var bot in _bots.Where(b => b.InRoom)) _server.LeaveRoom(RealtimeServer.PublicRoom, bot.Presence.SessionId);
        }
    }
}
