namespace Velto.House.Tournament;

/// <summary>One player's entry in one tournament. Guarded by the tournament's lock.</summary>
internal sealed class Entry
{
    public required string DeviceId { get; init; }
    public required string UserId { get; set; }
    public string AvatarLow { get; set; } = "";
    public string AvatarMed { get; set; } = "";
    public string AvatarHigh { get; set; } = "";
    public string AddInfo { get; set; } = "";
    public required string Location { get; set; }
    public required int Seq { get; init; }
    public required DateTimeOffset RegisteredAt { get; init; }
    /// <summary>Index of the house player, or -1 for a device.</summary>
    public int BotIndex { get; init; } = -1;
    public bool IsBot => BotIndex >= 0;

    public int Points { get; set; }
    public int GamesPlayed { get; set; }
    public int LastPlayPoints { get; set; }
    /// <summary>Drawn plays whose spin was a bonus chance: each allows the player one roll on the puzzle board.</summary>
    public int BonusChances { get; set; }
    public int WinAmt { get; set; }
    public DateTimeOffset? FirstPlayAt { get; set; }
    public DateTimeOffset? LastPlayAt { get; set; }
    public string LastPlayId { get; set; } = "";
    /// <summary>Place in the standings last sorted (equal points share a place).</summary>
    public int Place { get; set; }
    /// <summary>Position in the standings last sorted.</summary>
    public int StandingIndex { get; set; }
    /// <summary>The store's commit of the entry's latest change.</summary>
    public Task<bool> Saved { get; set; } = SqliteTournamentStore.Done;
    /// <summary>The play queued and not yet drawn.</summary>
    public Play? Pending { get; set; }

    /// <summary>Plays kept by the app's own request identifier, for a re-sent play and for a recall.</summary>
    public const int RequestedKept = 4;
    private readonly List<Play> _requested = new();

    /// <summary>The entry's play asked for with <paramref name="requestId"/>, among the last <see cref="RequestedKept"/>.</summary>
    public Play? Requested(string requestId) =>
        requestId.Length == 0 ? null : _requested.Find(p => string.Equals(p.RequestId, requestId, StringComparison.Ordinal));

    /// <summary>Keeps a play that carries the app's request identifier (the oldest goes beyond <see cref="RequestedKept"/>).</summary>
    public void Remember(Play play)
    {
        if (play.RequestId.Length == 0) return;
        _requested.Add(play);
        if (_requested.Count > RequestedKept) _requested.RemoveAt(0);
    }

    /// <summary>The location in the player information text "{contact:…,location:…}", if it has one.</summary>
    public static string? LocationOf(string addInfo)
    {
        var at = addInfo.IndexOf("location:", StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = addInfo[(at + "location:".Length)..];
        var end = rest.IndexOfAny([',', '}']);
        var location = (end < 0 ? rest : rest[..end]).Trim();
        return location.Length == 0 ? null : location;
    }
}
