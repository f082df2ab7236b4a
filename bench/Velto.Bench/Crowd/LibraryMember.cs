using System.Diagnostics;
using Nakama;

namespace Velto.Bench.Crowd;

/// <summary>
/// A member of the crowd on the client library's socket, as the app speaks to the room: to see
/// what the library itself costs when a thousand of them share one process.
/// </summary>
internal sealed class LibraryMember : ICrowdMember
{
    private readonly ISocket _socket;
    private readonly Hearing _hearing;
    private readonly SemaphoreSlim _sending = new(1, 1);
    private string? _closedBecause;
    private bool _leaving;

    public long received => Volatile.Read(ref _hearing.received);
    public long orderHash => Volatile.Read(ref _hearing.orderHash);
    public string? closedBecause => _closedBecause;

    public LibraryMember(IClient client, CrowdTally tally)
    {
        _hearing = new Hearing(tally);
        _socket = Socket.From(client);
        _socket.ReceivedChannelMessage += m => _hearing.Heard(m.Content, Stopwatch.GetTimestamp());
        _socket.Closed += reason => { if (!_leaving) _closedBecause ??= "socket closed: " + reason; };
    }

    public Task ConnectAsync(Uri realtime, string token, CancellationToken cancel) =>
        _socket.ConnectAsync(Session.Restore(token), false, 30);

    public async Task<string> JoinAsync(string room, CancellationToken cancel) =>
        (await _socket.JoinChatAsync(room, ChannelType.Room, false, false)).Id;

    public async Task SayAsync(string channelId, long seq, CancellationToken cancel)
    {
        await _sending.WaitAsync(cancel);
        try { await _socket.WriteChatMessageAsync(channelId, Hearing.Line(seq, Stopwatch.GetTimestamp())); }
        finally { _sending.Release(); }
    }

    public async ValueTask DisposeAsync()
    {
        _leaving = true;
        await _socket.CloseAsync();
        _sending.Dispose();
    }
}
