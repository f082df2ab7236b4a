/*
 * Measures the time and memory of JsonRecords.TryRead against JsonRecords.TryReadFull, with the
 * first as the baseline. Both benchmarks parse the same string, which RoundReply assembles once in
 * its static initialiser, so building it stays out of the measured calls.
 */
using BenchmarkDotNet.Attributes;
using Velto.Engine;
using VeltoTV;

namespace Velto.Bench;

/// <summary>Both JSON readers on a finished round reply, the biggest reply a game reads each round.</summary>
[MemoryDiagnoser]
public class JsonReaderBenchmarks
{
    private readonly string _reply = RoundReply.Text;

    /// <summary>
    /// Returning the answer's length, 1 for this reply, gives the benchmark a result that depends
    /// on the parse. A refused reply gives -1 rather than an exception, so a failed read would
    /// still be timed.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int PlainReader() => JsonRecords.TryRead<RoundStatusResponse>(_reply, out var r, out _) ? r.answer!.Length : -1;

    [Benchmark]
    public int FullReader() => JsonRecords.TryReadFull<RoundStatusResponse>(_reply, out var r, out _) ? r.answer!.Length : -1;
}

internal static class RoundReply
{
    /// <summary>A realistic reply: 30 balls, one card, a 3 × 5 spin with two matches and three free games.</summary>
    public static readonly string Text = Build();

    private static string Build()
    {
        static string Grid() => "[[\"fish\",\"lure\",\"boot\",\"fish\",\"wild\"],[\"lure\",\"lure\",\"fish\",\"boot\",\"can\"],[\"boot\",\"fish\",\"wild\",\"can\",\"lure\"]]";
        const string match = "{\"hasWild\":true,\"wildMultiplier\":2,\"prize\":200,\"lineIndex\":0,\"mode\":\"left\",\"payRuleIndex\":3,\"matchIndexes\":[[0,0],[0,1],[0,2]]}";
        // Each free game has an empty freeGames list of its own, so the nesting stops one level
        // down.
        var free = string.Join(",", Enumerable.Repeat($"{{\"reelsPositions\":{Grid()},\"matches\":[{match}],\"freeGames\":[]}}", 3));
        // 7 and 75 share no factor, so the 30 balls are distinct and lie in 1..75: 8, 15, 22 and
        // so on, with i = 11 wrapping to 3.
        var balls = string.Join(",", Enumerable.Range(1, 30).Select(i => (i * 7) % 75 + 1));
        var card = string.Join(",", Enumerable.Range(1, 25));
        // Only the pieces marked $ double their braces; there the closing run ends spin, slot,
        // result and card before the cards array closes.
        return "{\"status\":\"ok\",\"current_time\":\"2026-12-22 20:15:00\",\"version\":\"1.0\",\"answer\":[{\"status\":\"finished\",\"play_request_id\":\"p-77\",\"wait_time\":0,\"current_tournament_points\":1450," +
               "\"bingo\":{\"open_time\":\"a\",\"bingo_definition\":\"75\",\"finish_time\":\"b\",\"round_id\":\"r-9\",\"round_result\":{\"total_pot\":500,\"pot_seed\":100," +
               $"\"balls_drawn\":[{balls}],\"round_id\":\"r-9\",\"first_pot_winners\":[{{\"location_names\":[\"Velto Tavern\"],\"winners\":[{{\"user_id\":\"amy\",\"win_amt\":50}}],\"pattern_name\":\"four corners\",\"bonus_balls_count\":2,\"name\":\"4C\",\"type\":\"first\",\"ball_index\":24}}]," +
               $"\"cards\":[{{\"extra_win\":0,\"slot_win\":200,\"card_balls\":[{card}],\"total_win\":250,\"bonus_balls\":[70],\"card_id\":\"c0ffee\",\"result\":{{\"patterns\":[\"four corners\"],\"bonus_balls_count\":1," +
               $"\"slot\":{{\"total_prize\":200,\"spin\":{{\"reelsPositions\":{Grid()},\"matches\":[{match},{match}],\"freeGames\":[{free}]}}}}}}}}]}}}}}}]}}";
    }
}
