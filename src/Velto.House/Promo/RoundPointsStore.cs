using System.Globalization;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Velto.House.Hosting;

namespace Velto.House.Promo;

/// <summary>One device's points in a round.</summary>
public sealed record RoundEntry(string DeviceId, int Points);

/// <summary>
/// Who played a round and with how many points, for the head-to-head game: each device reports its
/// round points, and the players of a round are answered as "DEVICE-POINTS,DEVICE-POINTS" in report
/// order. A device that reports again replaces its points.
///
/// A device alone in its round is given a house opponent once <see cref="OpponentAfter"/> has passed
/// on the house clock since its report (option <c>opponentAfterSeconds</c>, default 3; negative:
/// never), so a single player still gets a dance-off. <see cref="OpponentSource"/> lets another
/// service (the tournament's round) name that opponent; where it names none a "house-…" device is made up.
/// Only the newest <c>maxRounds</c> rounds (default 5000) are kept.
/// </summary>
public sealed class RoundPointsStore
{
    public const int DefaultMaxRounds = 5000;
    public const double DefaultOpponentAfterSeconds = 3;

    private sealed class Round
    {
        public readonly List<RoundEntry> Entries = new();
        public DateTimeOffset FirstReport;
    }

    private readonly Dictionary<string, Round> _rounds = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    private readonly IHouseClock _clock;
    private readonly int _maxRounds;

    /// <summary>How long a lone device waits for a house opponent; null never gives one.</summary>
    public TimeSpan? OpponentAfter { get; set; }

    /// <summary>Picks the opponent of a lone device (round id, device id, its points); null: no opponent yet.</summary>
    public Func<string, string, int, RoundEntry?>? OpponentSource { get; set; }

    public RoundPointsStore(IHouseClock clock, TimeSpan? opponentAfter, int maxRounds = DefaultMaxRounds)
    {
        _clock = clock;
        OpponentAfter = opponentAfter;
        _maxRounds = Math.Max(1, maxRounds);
    }

    public static RoundPointsStore For(HouseContext house) => house.Shared(h =>
    {
        var after = h.Options.OptionDouble(PromoService.ServiceName, "opponentAfterSeconds", DefaultOpponentAfterSeconds);
        return new RoundPointsStore(h.Clock, after < 0 ? null : TimeSpan.FromSeconds(after),
            h.Options.OptionInt(PromoService.ServiceName, "maxRounds", DefaultMaxRounds));
    });

    public void Report(string roundId, string deviceId, int points)
    {
        lock (_rounds)
        {
            if (!_rounds.TryGetValue(roundId, out var round))
            {
                _rounds[roundId] = round = new Round { FirstReport = _clock.Now };
                _order.Enqueue(roundId);
                while (_order.Count > _maxRounds) _rounds.Remove(_order.Dequeue());
            }
            var i = round.Entries.FindIndex(e => e.DeviceId == deviceId);
            if (i >= 0) round.Entries[i] = new RoundEntry(deviceId, points);
            else round.Entries.Add(new RoundEntry(deviceId, points));
        }
    }

    /// <summary>The round's players in report order (a house opponent joins a lone device when due).</summary>
    public IReadOnlyList<RoundEntry> Players(string roundId)
    {
        lock (_rounds)
        {
            if (!_rounds.TryGetValue(roundId, out var round)) return Array.Empty<RoundEntry>();
            if (round.Entries.Count == 1 && OpponentAfter is { } after && _clock.Now - round.FirstReport >= after)
            {
                var lone = round.Entries[0];
                var opponent = OpponentSource?.Invoke(roundId, lone.DeviceId, lone.Points) ?? MadeUpOpponent(roundId, lone);
                if (opponent is not null && opponent.DeviceId != lone.DeviceId) round.Entries.Add(opponent);
            }
            return round.Entries.ToArray();
        }
    }

    /// <summary>The players text: "DEVICE-POINTS" entries joined by ",", empty for an unknown round.</summary>
    public string PlayersText(string roundId) =>
        string.Join(',', Players(roundId).Select(e => e.DeviceId + "-" + e.Points.ToString(CultureInfo.InvariantCulture)));

    /// <summary>A steady opponent per round: the same round always meets the same house dancer.</summary>
    private static RoundEntry MadeUpOpponent(string roundId, RoundEntry lone)
    {
        var seed = BinaryPrimitives.ReadUInt32BigEndian(SHA256.HashData(Encoding.UTF8.GetBytes(roundId)));
        var random = new Random((int)seed);
        var top = Math.Max(100, Math.Min(lone.Points, int.MaxValue / 2 - 1) * 2);
        return new RoundEntry("house-" + seed.ToString("x8", CultureInfo.InvariantCulture), random.Next(0, top + 1));
    }
}
