using System.Text.Json;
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
    private volatile bool _claimed;

    /// <summary>A thread has taken the draw on (set under the tournament's lock; read without it as a hint).</summary>
    public bool Claimed { get => _claimed; set => _claimed = value; }
    public bool Drawn { get; set; }
    private volatile bool _answerable;

    /// <summary>
    /// Set (under the tournament's lock) once the round is drawn and its results are queued for the
    /// store, so a reader that sees it set without the lock also sees every play's result and
    /// <see cref="Saved"/>, which its answer waits for.
    /// </summary>
    public bool Answerable { get => _answerable; set => _answerable = value; }
    /// <summary>The store's commit of the drawn round's results.</summary>
    public Task<bool> Saved { get; set; } = SqliteTournamentStore.Done;
    public DateTimeOffset DrawnAt { get; set; }
    public int[] Balls { get; set; } = [];
    public FirstPotWinner[] FirstPotWinners { get; set; } = [];
    /// <summary>The round's part of every card's answer (without the cards); set by the draw.</summary>
    public BingoResult? Result { get; set; }

    private byte[]? _resultHead;

    /// <summary>
    /// <see cref="Result"/> as JSON up to and with the opening bracket of its cards, written once
    /// and shared by the answers of every card of the round.
    /// </summary>
    public byte[] ResultHead()
    {
        if (Volatile.Read(ref _resultHead) is { } head) return head;
        var json = JsonSerializer.SerializeToUtf8Bytes(Result, HouseReply.Options);
        // Written with no cards, the text ends in "[]}}": cut after the opening bracket.
        head = json[..^CardsEnd.Length];
        Volatile.Write(ref _resultHead, head);
        return head;
    }

    private static readonly byte[] CardsEnd = "]}}"u8.ToArray();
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

    /// <summary>The store's commit of the queued play.</summary>
    public Task<bool> Saved { get; set; } = SqliteTournamentStore.Done;

    /// <summary>The player's points once this play's round was booked.</summary>
    public int PointsAfter { get; set; }

    private byte[][]? _resultParts;

    /// <summary>Set when the round is drawn.</summary>
    public BingoCardResult? CardResult { get; set; }

    /// <summary>The finished answer as the store kept it, for a play put back after a restart.</summary>
    public void RestoreResult(byte[] json) => Volatile.Write(ref _resultParts, [json]);

    /// <summary>The finished answer as one JSON text (for the store), null while the round is not drawn.</summary>
    public byte[]? ResultJson() => ResultParts() is { } parts ? parts.SelectMany(p => p).ToArray() : null;

    /// <summary>
    /// The finished answer as consecutive pieces of JSON text, null while the round is not drawn:
    /// the play's own head, the round's part shared by every card of the round, this card, and the
    /// closing brackets. Written on first request and kept for repeated ones.
    /// </summary>
    public byte[][]? ResultParts()
    {
        if (Volatile.Read(ref _resultParts) is { } parts) return parts;
        if (!Round.Drawn) return null;
        // The head is the play's record up to its round: written with no round and cut before "null}".
        var head = JsonSerializer.SerializeToUtf8Bytes(new RoundStatusResponseData
        {
            status = "finished", play_request_id = Id, wait_time = 0, current_tournament_points = PointsAfter, bingo = null,
        }, HouseReply.Options);
        parts = [head[..^NullEnd.Length], Round.ResultHead(), JsonSerializer.SerializeToUtf8Bytes(CardResult, HouseReply.Options), ResultEnd];
        Volatile.Write(ref _resultParts, parts);
        return parts;
    }

    private static readonly byte[] NullEnd = "null}"u8.ToArray();
    /// <summary>Closes the cards, the round result, the round and the play.</summary>
    private static readonly byte[] ResultEnd = "]}}}"u8.ToArray();
}
