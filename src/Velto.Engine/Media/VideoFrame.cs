using System.Buffers;

namespace Velto.Engine;

/// <summary>
/// One decoded picture: RGBA rows from the top in a pooled buffer. Whoever takes a frame out of
/// a <see cref="FrameQueue"/> gives it back with <see cref="Release"/> once the pixels are used.
/// </summary>
public sealed class VideoFrame
{
    private readonly ArrayPool<byte>? _pool;
    private byte[]? _buffer;

    public int width { get; }
    public int height { get; }
    /// <summary>Counts the frames of one decoding run from 1.</summary>
    public long number { get; }

    public VideoFrame(int width, int height, long number, ArrayPool<byte>? pool = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is no picture size");
        this.width = width;
        this.height = height;
        this.number = number;
        _pool = pool;
        _buffer = pool is null ? new byte[byteCount] : pool.Rent(byteCount);
    }

    public int byteCount => width * height * 4;

    /// <summary>The picture's bytes; writable by the decoder that fills it.</summary>
    public Span<byte> pixels => _buffer is { } b ? b.AsSpan(0, byteCount) : throw new ObjectDisposedException(nameof(VideoFrame));

    /// <summary>The buffer for asynchronous reads into the picture.</summary>
    public Memory<byte> memory => _buffer is { } b ? b.AsMemory(0, byteCount) : throw new ObjectDisposedException(nameof(VideoFrame));

    public bool released => _buffer is null;

    /// <summary>Hands the buffer back to its pool; a second call does nothing.</summary>
    public void Release()
    {
        var b = Interlocked.Exchange(ref _buffer, null);
        if (b is not null) _pool?.Return(b);
    }
}
