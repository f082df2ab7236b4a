using System.Collections.Concurrent;
using FFMpegCore;
using FFMpegCore.Enums;
using FFMpegCore.Pipes;
using SkiaSharp;

namespace Velto.House.Tv;

/// <summary>
/// The channel's recorded loop: 24 seconds of <see cref="ChannelPainter"/> pictures with a soft
/// chord, cut by ffmpeg into twelve two-second MPEG-TS segments (H.264 and AAC). It is made once
/// into a folder and kept there, so later starts (and other houses of the same process) find it
/// ready; a folder half made by a run that stopped is never taken, as the loop is made beside it
/// and moved in whole.
/// </summary>
public sealed class StreamLoop
{
    public const int Width = 480;
    public const int Height = 270;
    public const int FramesPerSecond = 25;
    public const double SegmentSeconds = 2;
    public const int Segments = 12;
    public const int Frames = (int)(Segments * SegmentSeconds) * FramesPerSecond;
    /// <summary>Named after what it holds, so a changed loop is made anew rather than taken from an older folder.</summary>
    public const string FolderName = "venue-loop-v2-480x270";

    private static readonly ConcurrentDictionary<string, Lazy<Task<StreamLoop>>> Making = new(StringComparer.Ordinal);

    public string Folder { get; }

    private StreamLoop(string folder) => Folder = folder;

    public string SegmentPath(int file) => Path.Combine(Folder, $"seg{file:000}.ts");

    /// <summary>The loop in <paramref name="parent"/>, made there first when it is missing (once per process and folder).</summary>
    public static Task<StreamLoop> InAsync(string parent, string ffmpegFolder)
    {
        var target = Path.GetFullPath(Path.Combine(parent, FolderName));
        return Making.GetOrAdd(target, t => new Lazy<Task<StreamLoop>>(() => Task.Run(() => MakeAsync(t, ffmpegFolder)))).Value;
    }

    private static bool Complete(string folder) =>
        Enumerable.Range(0, Segments).All(i => File.Exists(Path.Combine(folder, $"seg{i:000}.ts")));

    private static async Task<StreamLoop> MakeAsync(string target, string ffmpegFolder)
    {
        if (Complete(target)) return new StreamLoop(target);
        var work = target + ".making-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(work);
        try
        {
            await EncodeAsync(work, ffmpegFolder);
            if (!Complete(work)) throw new IOException($"ffmpeg made fewer than {Segments} segments in {work}");
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            try { Directory.Move(work, target); }
            catch (IOException) when (Complete(target)) { /* another house made it meanwhile */ }
            return new StreamLoop(target);
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
    }

    private static async Task EncodeAsync(string work, string ffmpegFolder)
    {
        using var painter = new ChannelPainter(Width, Height, Frames);
        var source = new RawVideoPipeSource(Pictures(painter)) { FrameRate = FramesPerSecond };
        // A major chord that breathes once every two seconds: whole periods in the loop, so it joins up.
        const string chord = "0.08*sin(2*PI*220*t)+0.05*sin(2*PI*275*t)";
        const string breath = "(0.75+0.25*sin(2*PI*0.5*t))";
        var tone = $"aevalsrc=({chord})*{breath}|(0.08*sin(2*PI*220*t)+0.05*sin(2*PI*330*t))*{breath}:s=44100:d={Segments * SegmentSeconds}";
        var segments = Path.Combine(work, "seg%03d.ts");
        var result = await FFMpegArguments
            .FromPipeInput(source)
            .AddFileInput(tone, verifyExists: false, o => o.WithCustomArgument("-f lavfi"))
            .OutputToFile(Path.Combine(work, "loop.m3u8"), overwrite: true, o => o.WithCustomArgument(
                "-map 0:v:0 -map 1:a:0 -c:v libx264 -preset veryfast -bf 0 -pix_fmt yuv420p " +
                $"-g {FramesPerSecond * (int)SegmentSeconds} -keyint_min {FramesPerSecond * (int)SegmentSeconds} -sc_threshold 0 " +
                $"-c:a aac -b:a 96k -ac 2 -ar 44100 -f hls -hls_time {SegmentSeconds} -hls_list_size 0 -hls_segment_filename \"{segments}\""))
            .WithLogLevel(FFMpegLogLevel.Error)
            .ProcessAsynchronously(throwOnError: false, new FFOptions { BinaryFolder = ffmpegFolder });
        if (!result.Success)
            throw new IOException($"ffmpeg could not make the loop (exit {result.ExitCode}): {string.Join(" / ", result.StandardError.TakeLast(3))}");
    }

    private static IEnumerable<IVideoFrame> Pictures(ChannelPainter painter)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var frame = new PictureFrame(bitmap);
        for (var i = 0; i < Frames; i++)
        {
            painter.Draw(i, bitmap);
            yield return frame;
        }
    }

    /// <summary>One picture handed to ffmpeg's pipe as raw RGBA rows (every picture is opaque, so premultiplied is the same).</summary>
    private sealed class PictureFrame(SKBitmap bitmap) : IVideoFrame
    {
        public int Width => bitmap.Width;
        public int Height => bitmap.Height;
        public string PixelFormat => "rgba";

        public void Serialize(Stream pipe) => pipe.Write(bitmap.GetPixelSpan());

        public async Task SerializeAsync(Stream pipe, CancellationToken token) =>
            await pipe.WriteAsync(bitmap.GetPixelSpan().ToArray(), token);
    }
}
