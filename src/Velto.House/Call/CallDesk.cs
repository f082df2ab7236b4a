using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Velto.House.Call;

/// <summary>
/// The venue host's desk: the players who asked for their call set-up, which of them the host
/// has made "live" (each live player gets a fresh call channel that nobody else is told), the
/// player details the app sends, and each channel's call (at most one) with the player's latest
/// picture. Bounded: the players not seen for longest are let go beyond <see cref="MaxPlayers"/>.
/// </summary>
public sealed class CallDesk
{
    public const uint HostUid = 123456789;
    public const int MaxPlayers = 500;
    public const int MaxEmailLength = 254;

    private readonly ConcurrentDictionary<string, CallPlayer> _players = new(StringComparer.Ordinal);
    private readonly Func<DateTimeOffset> _now;

    public CallDesk(Func<DateTimeOffset> now) => _now = now;

    /// <summary>The desk's form of an e-mail (trimmed, lower case), or null for one that cannot be a player's.</summary>
    public static string? Key(string? email)
    {
        var e = email?.Trim().ToLowerInvariant() ?? "";
        return e.Length is > 0 and <= MaxEmailLength && !e.Any(char.IsControl) ? e : null;
    }

    /// <summary>The player of an e-mail, noted as seen now (added when new).</summary>
    public CallPlayer Seen(string key)
    {
        var p = _players.GetOrAdd(key, k => new CallPlayer(k));
        p.LastSeen = _now();
        if (_players.Count > MaxPlayers) Trim();
        return p;
    }

    public CallPlayer? Find(string? email) => Key(email) is { } k && _players.TryGetValue(k, out var p) ? p : null;

    public IReadOnlyList<CallPlayer> Players => _players.Values.OrderBy(p => p.Email, StringComparer.Ordinal).ToList();

    /// <summary>Makes a player live with a new channel, or takes them out of it (ending their call). False for a player the desk does not know.</summary>
    public bool SetLive(string? email, bool live)
    {
        if (Find(email) is not { } p) return false;
        lock (p)
        {
            if (live && p.Channel is null) p.Channel = "venue-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
            else if (!live && p.Channel is not null)
            {
                p.Channel = null;
                p.EndCall();
            }
        }
        return true;
    }

    /// <summary>The live player a channel belongs to, or null.</summary>
    public CallPlayer? OfChannel(string? channel) =>
        string.IsNullOrEmpty(channel) ? null : _players.Values.FirstOrDefault(p => p.Channel == channel);

    private void Trim()
    {
        foreach (var old in _players.Values.Where(p => p.Channel is null).OrderBy(p => p.LastSeen).Take(_players.Count - MaxPlayers).ToList())
            _players.TryRemove(old.Email, out _);
    }
}

/// <summary>One player at the host's desk.</summary>
public sealed class CallPlayer
{
    private CancellationTokenSource? _call;

    public CallPlayer(string email) => Email = email;

    public string Email { get; }
    public string Username = "";
    public int Points;
    public string CallId = "";
    public string DeviceId = "";
    public DateTimeOffset LastSeen;
    /// <summary>The call channel while the host has the player live, else null.</summary>
    public volatile string? Channel;
    /// <summary>The player's latest picture (JPEG) in the call.</summary>
    public volatile byte[]? Picture;
    public volatile bool MicrophoneOpen;
    public volatile bool CameraOn;

    public bool InCall
    {
        get { lock (this) return _call is not null; }
    }

    /// <summary>Starts the player's call; null while another one runs.</summary>
    public CancellationTokenSource? StartCall(CancellationToken connection)
    {
        lock (this)
        {
            if (_call is not null) return null;
            Picture = null;
            return _call = CancellationTokenSource.CreateLinkedTokenSource(connection);
        }
    }

    public void CallOver(CancellationTokenSource call)
    {
        lock (this)
        {
            if (_call != call) return;
            _call = null;
            Picture = null;
            MicrophoneOpen = CameraOn = false;
        }
        call.Dispose();
    }

    public void EndCall()
    {
        lock (this) _call?.Cancel();
    }
}
