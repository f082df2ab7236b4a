using System.Threading.Channels;

namespace Velto.Engine;

/// <summary>
/// Hands decoded pictures from a decoder's thread to the main thread. It holds at most
/// <see cref="capacity"/> frames; a frame pushed into a full queue pushes the oldest out (and
/// releases it), so a decoder never waits for a slow frame of the game and the game never waits
/// for the decoder. The main thread takes only the newest picture and lets the older ones go.
/// </summary>
public sealed class FrameQueue
{
    private readonly Channel<VideoFrame> _channel;
    private long _dropped;
    private long _pushed;

    public FrameQueue(int capacity = 3)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "A queue holds at least one frame");
        this.capacity = capacity;
        _channel = Channel.CreateBounded<VideoFrame>(
            new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true, SingleWriter = true },
            Dropped);
    }

    public int capacity { get; }

    /// <summary>Frames pushed out unseen, because the queue was full or a newer frame was taken.</summary>
    public long dropped => Interlocked.Read(ref _dropped);

    /// <summary>Frames pushed in all.</summary>
    public long pushed => Interlocked.Read(ref _pushed);

    public int count => _channel.Reader.Count;

    /// <summary>Adds a frame from any thread without waiting; once the queue is closed the frame is released at once.</summary>
    public void Push(VideoFrame frame)
    {
        Interlocked.Increment(ref _pushed);
        if (!_channel.Writer.TryWrite(frame)) Dropped(frame);
    }

    /// <summary>The newest frame waiting, or null; every older one is released. The caller releases the frame it gets.</summary>
    public VideoFrame? TakeNewest()
    {
        VideoFrame? newest = null;
        while (_channel.Reader.TryRead(out var f))
        {
            if (newest is not null) Dropped(newest);
            newest = f;
        }
        return newest;
    }

    /// <summary>Releases every waiting frame and refuses the ones still to come.</summary>
    public void Close()
    {
        _channel.Writer.TryComplete();
        while (_channel.Reader.TryRead(out var f)) f.Release();
    }

    private void Dropped(VideoFrame frame)
    {
        Interlocked.Increment(ref _dropped);
        frame.Release();
    }
}
