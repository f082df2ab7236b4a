namespace Velto.House.Tests.Tv;

/// <summary>A test that needs the system's ffmpeg; skipped, saying so, on a machine without it.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "ffmpeg"))))
            Skip = "ffmpeg is not installed (apt-get install ffmpeg): the house has no stream to test";
    }
}
