using Microsoft.Extensions.Logging;
using Velto.House.Hosting;

namespace Velto.House.Tv;

/// <summary>
/// The venue's TV station: plays the recorded loop as a live channel on the house clock. The
/// programme advances with the clock except while the station is off the air: stopped by hand
/// (<see cref="Stop"/>, <see cref="Start"/>) or by the options <c>outageEvery</c> (seconds on the
/// air between two outages; 0, the default, for none) and <c>outageSeconds</c> (30), so a stall
/// of the stream can be shown. Off the air the playlist stays as it was, as a stalled live
/// stream's does. Without ffmpeg (option <c>ffmpegFolder</c>, else the PATH) there is no stream,
/// said once in the log.
/// </summary>
public sealed class StreamStation
{
    public const string PlaylistPath = "/live/venue.m3u8";
    /// <summary>Segments listed in the live playlist.</summary>
    public const int Window = 4;

    private readonly IHouseClock _clock;
    private readonly DateTimeOffset _start;
    private readonly double _outageEvery;
    private readonly double _outageSeconds;
    private readonly object _gate = new();
    private DateTimeOffset? _stoppedAt;
    private TimeSpan _stoppedFor;

    public StreamStation(HouseContext house)
    {
        _clock = house.Clock;
        _start = _clock.Now;
        _outageEvery = Math.Max(0, house.Options.OptionDouble(StreamService.ServiceName, "outageEvery", 0));
        _outageSeconds = Math.Max(0, house.Options.OptionDouble(StreamService.ServiceName, "outageSeconds", 30));
        var log = house.Logging.CreateLogger(StreamService.ServiceName);
        var ffmpeg = house.Options.Option(StreamService.ServiceName, "ffmpegFolder") is { } given
            ? File.Exists(Path.Combine(given, "ffmpeg")) ? given : null
            : FindFfmpeg();
        if (ffmpeg is null)
        {
            log.LogWarning("stream :: ffmpeg is not installed (apt-get install ffmpeg); the venue TV has no stream");
            Ready = Task.FromResult<StreamLoop?>(null);
            return;
        }
        var parent = string.IsNullOrWhiteSpace(house.Options.DataFolder)
            ? Path.Combine(Path.GetTempPath(), "velto-house")
            : Path.Combine(house.Options.DataFolder, "stream");
        Ready = PrepareAsync(parent, ffmpeg, log);
    }

    /// <summary>Completes with the loop once it is ready, or with null when there is no stream.</summary>
    public Task<StreamLoop?> Ready { get; }

    public StreamLoop? Loop => Ready.IsCompletedSuccessfully ? Ready.Result : null;

    public void Stop()
    {
        lock (_gate) _stoppedAt ??= _clock.Now;
    }

    public void Start()
    {
        lock (_gate)
        {
            if (_stoppedAt is not { } at) return;
            _stoppedFor += _clock.Now - at;
            _stoppedAt = null;
        }
    }

    /// <summary>Seconds of programme played so far, and whether the station is on the air now.</summary>
    public (double seconds, bool onAir) Programme()
    {
        double wall;
        bool stopped;
        lock (_gate)
        {
            var now = _stoppedAt ?? _clock.Now;
            wall = Math.Max(0, (now - _start - _stoppedFor).TotalSeconds);
            stopped = _stoppedAt is not null;
        }
        if (_outageEvery <= 0) return (wall, !stopped);
        var cycle = _outageEvery + _outageSeconds;
        var k = Math.Floor(wall / cycle);
        var within = wall - k * cycle;
        return (k * _outageEvery + Math.Min(within, _outageEvery), !stopped && within < _outageEvery);
    }

    /// <summary>The live playlist now, or null while there is no stream.</summary>
    public string? Playlist(Func<long, string> segmentUrl) =>
        Loop is null ? null : LivePlaylist.Text(Programme().seconds, StreamLoop.Segments, StreamLoop.SegmentSeconds, Window, segmentUrl);

    /// <summary>The file of segment <paramref name="number"/> once it has been on the air, else null.</summary>
    public string? Segment(long number) =>
        Loop is { } loop && LivePlaylist.Made(number, Programme().seconds, StreamLoop.SegmentSeconds, Window)
            ? loop.SegmentPath((int)(number % StreamLoop.Segments))
            : null;

    private static async Task<StreamLoop?> PrepareAsync(string parent, string ffmpeg, ILogger log)
    {
        try
        {
            var loop = await StreamLoop.InAsync(parent, ffmpeg);
            log.LogInformation("stream :: the venue channel plays from {Folder}", loop.Folder);
            return loop;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FFMpegCore.Exceptions.FFMpegException or System.ComponentModel.Win32Exception)
        {
            log.LogError("stream :: the venue channel could not be made: {Reason}", e.Message);
            return null;
        }
    }

    private static string? FindFfmpeg()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                if (File.Exists(Path.Combine(dir, "ffmpeg"))) return dir;
            }
            catch (ArgumentException) { /* a PATH entry that is no path */ }
        }
        return null;
    }
}
