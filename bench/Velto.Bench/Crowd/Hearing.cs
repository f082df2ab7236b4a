using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velto.Bench.Crowd;

/// <summary>One member of the crowd, whichever client it speaks through.</summary>
internal interface ICrowdMember : IAsyncDisposable
{
    /// <summary>Lines received so far.</summary>
    long received { get; }
    /// <summary>A hash of the order the lines came in: equal hashes mean the same order.</summary>
    long orderHash { get; }
    /// <summary>Why the socket ended, while the run was still on; null while it is open.</summary>
    string? closedBecause { get; }

    Task ConnectAsync(Uri realtime, string token, CancellationToken cancel);
    /// <summary>Joins the room and returns its channel id.</summary>
    Task<string> JoinAsync(string room, CancellationToken cancel);
    /// <summary>Says one line stamped with its number and the moment it leaves.</summary>
    Task SayAsync(string channelId, long seq, CancellationToken cancel);
}

/// <summary>What one member heard: the lines' content read for their number and send time, and tallied.</summary>
internal sealed class Hearing(CrowdTally tally)
{
    public long received, orderHash = 17;

    /// <summary>A line's content: its number and the moment it was sent, on this process's clock.</summary>
    public static string Line(long seq, long sentTimestamp) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"message":"Crowd line {{seq}}","seq":{{seq}},"sent":{{sentTimestamp}}}""");

    public void Heard(string content, long atTimestamp)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(content));
        long seq = -1, sent = 0;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                if (reader.ValueTextEquals("seq"u8)) { reader.Read(); seq = reader.GetInt64(); }
                else if (reader.ValueTextEquals("sent"u8)) { reader.Read(); sent = reader.GetInt64(); }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            seq = -1;
        }
        if (seq < 0) { tally.Unreadable(); return; }
        received++;
        orderHash = unchecked(orderHash * 1_000_003 + seq);
        tally.Delivered(seq, Stopwatch.GetElapsedTime(sent, atTimestamp));
    }
}
