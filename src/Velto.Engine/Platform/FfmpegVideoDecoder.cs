using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using FFMpegCore;
using FFMpegCore.Enums;
using FFMpegCore.Pipes;

namespace Velto.Engine;

/// <summary>
/// Decodes videos with the system's ffmpeg (Debian package <c>ffmpeg</c>), driven through
/// FFMpegCore: one ffmpeg process per run reads the source at its own pace (<c>-re</c>, so a
/// live playlist plays at the rate it was made for) and writes RGBA pictures and 16-bit sound
/// into two pipes, which the thread pool reads into the run's frame queue and audio stream.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    public const string Binary = "ffmpeg";

    private readonly string? _folder;

    /// <param name="binaryFolder">The folder holding ffmpeg; null looks for it on the PATH.</param>
    public FfmpegVideoDecoder(string? binaryFolder = null)
    {
        _folder = binaryFolder is not null ? File.Exists(Path.Combine(binaryFolder, Binary)) ? binaryFolder : null : FindOnPath();
    }

    public bool available => _folder is not null;

    public string unavailableReason => available ? "" : "ffmpeg is not installed (apt-get install ffmpeg)";

    public IVideoSession Open(VideoRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_folder is null) return new FailedVideoSession(unavailableReason, request.queueCapacity);
        if (!VideoSource.TryRead(request.source, out var source, out var why)) return new FailedVideoSession(why, request.queueCapacity);
        if (request.width is < 16 or > 4096 || request.height is < 16 or > 4096)
            return new FailedVideoSession($"{request.width} × {request.height} is no picture size to decode to", request.queueCapacity);
        var session = new FfmpegVideoSession(_folder, source, request);
        session.Start();
        return session;
    }

    /// <summary>The folder of the first ffmpeg on the PATH, or null.</summary>
    public static string? FindOnPath()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                if (File.Exists(Path.Combine(dir, Binary))) return dir;
            }
            catch (ArgumentException) { /* a PATH entry that is no path */ }
        }
        return null;
    }
}

/// <summary>
/// The sources a decoder takes. The text reaches ffmpeg's command line, so only a well-formed
/// http or https address (written out in its escaped form) or an absolute path without quotes
/// passes, and ffmpeg may open nothing but the network (or, for a file, files) while it plays:
/// a playlist cannot make it read local files or run other protocols. A camera is named by its
/// device, "/dev/video" and a number, and read as a V4L2 device.
/// </summary>
public static partial class VideoSource
{
    public readonly record struct Source(string text, string protocols, bool camera = false);

    [System.Text.RegularExpressions.GeneratedRegex(@"^/dev/video\d{1,2}$")]
    private static partial System.Text.RegularExpressions.Regex CameraDevice();

    public static bool TryRead(string? text, out Source source, out string why)
    {
        source = default;
        text = text?.Trim() ?? "";
        if (text.Length == 0) { why = "no video address"; return false; }
        if (CameraDevice().IsMatch(text))
        {
            source = new Source(text, "", camera: true);
            why = "";
            return true;
        }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            source = new Source(uri.AbsoluteUri, "http,https,tcp,tls,crypto");
            why = "";
            return true;
        }
        if (Path.IsPathFullyQualified(text) && !text.Any(c => c == '"' || char.IsControl(c)))
        {
            source = new Source(text, "file,crypto");
            why = "";
            return true;
        }
        why = $"'{LogText(text)}' is neither an http(s) address nor an absolute path";
        return false;
    }

    private static string LogText(string text) => text.Length <= 120 ? text : text[..120] + "…";
}

internal sealed class FfmpegVideoSession : IVideoSession
{
    private const int SampleRate = 44100;
    private const string NoStreamMessage = "does not contain any stream";

    private readonly string _folder;
    private readonly VideoSource.Source _source;
    private readonly int _width;
    private readonly int _height;
    private readonly IAudioStream? _audio;
    private readonly ArrayPool<byte> _pool;
    private readonly CancellationTokenSource _cancel = new();
    private readonly ConcurrentQueue<string> _complaints = new();
    private long _decoded;
    private volatile VideoState _state = VideoState.Opening;
    private volatile string? _error;

    public FfmpegVideoSession(string folder, VideoSource.Source source, VideoRequest request)
    {
        _folder = folder;
        _source = source;
        _width = request.width;
        _height = request.height;
        _audio = request.audio;
        frames = new FrameQueue(Math.Max(1, request.queueCapacity));
        _pool = ArrayPool<byte>.Create(_width * _height * 4, frames.capacity + 3);
    }

    public FrameQueue frames { get; }
    public VideoState state => _state;
    public string? error => _error;
    public long framesDecoded => Interlocked.Read(ref _decoded);

    /// <summary>Completes when the run is over (it never faults: a failure ends in <see cref="state"/>).</summary>
    public Task completion { get; private set; } = Task.CompletedTask;

    public void Start() => completion = Task.Run(RunAsync);

    private async Task RunAsync()
    {
        try
        {
            var result = await DecodeAsync(withSound: _audio is not null);
            // A video without a sound track makes the sound output empty, which ffmpeg refuses: play it silent.
            if (!_cancel.IsCancellationRequested && !result.Success && framesDecoded == 0 && _audio is not null && Complaint().Contains(NoStreamMessage, StringComparison.Ordinal))
                result = await DecodeAsync(withSound: false);
            Finish(result.Success || _cancel.IsCancellationRequested ? null : Complaint(result.ExitCode));
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            Finish(null);
        }
        catch (Exception e)
        {
            Finish(e.Message);
        }
    }

    private async Task<FFMpegResult> DecodeAsync(bool withSound)
    {
        _complaints.Clear();
        var pictures = new StreamPipeSink(ReadPicturesAsync) { Format = "rawvideo" };
        var fit = $"scale={_width}:{_height}:force_original_aspect_ratio=decrease,pad={_width}:{_height}:(ow-iw)/2:(oh-ih)/2";
        var input = _source.camera
            ? FFMpegArguments.FromDeviceInput(_source.text, o => o.ForceFormat("v4l2"))
            : FFMpegArguments.FromUrlInput(_source.text, o => o.WithCustomArgument($"-protocol_whitelist {_source.protocols} -re"));
        var run = input
            .OutputToMany(m =>
            {
                m.OutputToPipe(pictures, o => o.WithCustomArgument($"-map 0:v:0 -an -sn -dn -pix_fmt rgba -vf {fit} -fps_mode passthrough"));
                if (withSound && _audio is { } audio)
                    m.OutputToPipe(new StreamPipeSink((s, ct) => ReadSoundAsync(s, audio, ct)) { Format = "s16le" },
                        o => o.WithCustomArgument($"-map 0:a:0? -vn -sn -dn -ac {Math.Clamp(audio.channels, 1, 2)} -ar {audio.sampleRate}"));
            })
            .WithLogLevel(FFMpegLogLevel.Error)
            .NotifyOnStandardError(Remember)
            .CancellableThrough(_cancel.Token, TimeSpan.Zero);
        return await run.ProcessAsynchronously(throwOnError: false, new FFOptions { BinaryFolder = _folder });
    }

    private async Task ReadPicturesAsync(Stream pipe, CancellationToken cancel)
    {
        long number = 0;
        while (!cancel.IsCancellationRequested)
        {
            var frame = new VideoFrame(_width, _height, ++number, _pool);
            try
            {
                await pipe.ReadExactlyAsync(frame.memory, cancel);
            }
            catch (EndOfStreamException)
            {
                frame.Release();
                return;
            }
            catch
            {
                frame.Release();
                throw;
            }
            frames.Push(frame);
            Interlocked.Increment(ref _decoded);
            if (_state == VideoState.Opening) _state = VideoState.Playing;
        }
    }

    private static async Task ReadSoundAsync(Stream pipe, IAudioStream audio, CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        var kept = 0;
        while (true)
        {
            var n = await pipe.ReadAsync(buffer.AsMemory(kept), cancel);
            if (n == 0) return;
            var have = kept + n;
            var whole = have & ~1;
            audio.Write(MemoryMarshal.Cast<byte, short>(buffer.AsSpan(0, whole)));
            kept = have - whole;
            if (kept > 0) buffer[0] = buffer[whole];
        }
    }

    private void Remember(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        _complaints.Enqueue(line.Trim());
        while (_complaints.Count > 4) _complaints.TryDequeue(out _);
    }

    private string Complaint(int exitCode = 0)
    {
        var said = string.Join(" / ", _complaints);
        return said.Length > 0 ? said : $"ffmpeg ended with code {exitCode}";
    }

    private void Finish(string? failure)
    {
        if (failure is not null)
        {
            _error = failure;
            _state = VideoState.Failed;
        }
        else _state = VideoState.Ended;
        frames.Close();
    }

    public void Dispose()
    {
        if (_cancel.IsCancellationRequested) return;
        _cancel.Cancel();
        frames.Close();
    }
}
