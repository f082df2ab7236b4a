using System.Buffers;
using System.Threading.Channels;

namespace Velto.Engine;

/// <summary>
/// Sound on its way from a decoder's thread to the sound device: blocks of samples in a bounded
/// queue that pushes the oldest block out when full, so the writer never waits. The device's
/// upkeep reads from it on the main thread.
/// </summary>
public sealed class SampleQueue
{
    private readonly Channel<(short[] block, int length)> _channel;
    private short[]? _current;
    private int _currentLength;
    private int _offset;
    private long _dropped;

    /// <param name="blockSamples">Samples per block (a write is cut into blocks of this size).</param>
    /// <param name="blocks">Blocks held at most.</param>
    public SampleQueue(int blockSamples, int blocks)
    {
        if (blockSamples < 1 || blocks < 1) throw new ArgumentOutOfRangeException(nameof(blocks), "A queue holds at least one block of one sample");
        this.blockSamples = blockSamples;
        _channel = Channel.CreateBounded<(short[], int)>(
            new BoundedChannelOptions(blocks) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true, SingleWriter = true },
            dropped =>
            {
                Interlocked.Add(ref _dropped, dropped.Item2);
                ArrayPool<short>.Shared.Return(dropped.Item1);
            });
    }

    public int blockSamples { get; }

    /// <summary>Samples pushed out unplayed because the queue was full.</summary>
    public long dropped => Interlocked.Read(ref _dropped);

    /// <summary>Any thread; never waits.</summary>
    public void Write(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            var n = Math.Min(blockSamples, samples.Length);
            var block = ArrayPool<short>.Shared.Rent(n);
            samples[..n].CopyTo(block);
            if (!_channel.Writer.TryWrite((block, n))) ArrayPool<short>.Shared.Return(block);
            samples = samples[n..];
        }
    }

    /// <summary>Fills <paramref name="into"/> with what has come, oldest first; returns how many samples were there.</summary>
    public int Read(Span<short> into)
    {
        var filled = 0;
        while (filled < into.Length)
        {
            if (_current is null)
            {
                if (!_channel.Reader.TryRead(out var next)) break;
                (_current, _currentLength, _offset) = (next.block, next.length, 0);
            }
            var n = Math.Min(into.Length - filled, _currentLength - _offset);
            _current.AsSpan(_offset, n).CopyTo(into[filled..]);
            filled += n;
            _offset += n;
            if (_offset == _currentLength)
            {
                ArrayPool<short>.Shared.Return(_current);
                _current = null;
            }
        }
        return filled;
    }

    /// <summary>Lets go of everything waiting and takes no more.</summary>
    public void Close()
    {
        _channel.Writer.TryComplete();
        while (_channel.Reader.TryRead(out var b)) ArrayPool<short>.Shared.Return(b.block);
        if (_current is not null) ArrayPool<short>.Shared.Return(_current);
        _current = null;
    }
}
