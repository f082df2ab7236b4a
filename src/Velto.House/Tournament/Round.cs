using Velto.House.Tournament.Wire;

namespace Velto.House.Tournament;

/// <summary>A bingo round: collects plays until it closes, then one draw decides every card in it.</summary>
internal sealed class Round
{
    public required string Id { get; init; }
    public required DateTimeOffset OpenAt { get; init; }
    public required DateTimeOffset CloseAt { get; init; }
    public List<Play> Plays { get; } = new();
    /// <summary>Seed of the draw, taken when the round closes.</summary>
    public int Seed { get; set; }
    /// <summary>A thread has taken the draw on.</summary>
    public bool Claimed { get; set; }
    public bool Drawn { get; set; }
    public DateTimeOffset DrawnAt { get; set; }
    public int[] Balls { get; set; } = [];
    public FirstPotWinner[] FirstPotWinners { get; set; } = [];
}

/// <summary>One queued play of one device: a card in a round.</summary>
internal sealed class Play
{
    public required string Id { get; init; }
    public required Tournament Tournament { get; init; }
    public required Entry Entry { get; init; }
    public required Round Round { get; init; }
    public required int[] Card { get; init; }
    public required string CardId { get; init; }
    public required DateTimeOffset QueuedAt { get; init; }
    public int PointsBefore { get; init; }
    /// <summary>The app's own identifier of the press this play answers (empty when it sent none).</summary>
    public string RequestId { get; init; } = "";

    private RoundStatusResponseData? _result;
    private byte[]? _resultJson;

    /// <summary>Set when the round is drawn.</summary>
    public BingoCardResult? CardResult { get; set; }

    /// <summary>The finished answer; set once when the round is drawn.</summary>
    public void SetResult(RoundStatusResponseData result) => Volatile.Write(ref _result, result);

    /// <summary>The finished answer as the store kept it, for a play put back after a restart.</summary>
    public void RestoreResult(byte[] json) => Volatile.Write(ref _resultJson, json);

    /// <summary>
    /// The finished answer as JSON. Written on first request; the record itself is then let go, so
    /// a play kept for later requests holds only its text.
    /// </summary>
    public byte[]? ResultJson()
    {
        var json = Volatile.Read(ref _resultJson);
        if (json is not null) return json;
        var result = Volatile.Read(ref _result);
        // Another request wrote the text and let the record go in the meantime.
        if (result is null) return Volatile.Read(ref _resultJson);
        json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(result, HouseReply.Options);
        Volatile.Write(ref _resultJson, json);
        Volatile.Write(ref _result, null);
        return json;
    }
}
