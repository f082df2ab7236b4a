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

    /// <summary>Set when the round is drawn.</summary>
    public RoundStatusResponseData? Result { get; set; }
    public BingoCardResult? CardResult { get; set; }
    /// <summary>The finished answer as JSON, written once on first request.</summary>
    public byte[]? ResultJson { get; set; }
}
