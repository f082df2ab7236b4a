using System.Globalization;
using System.Text;

namespace Velto.Engine;

/// <summary>
/// The app log in the data folder ("velto.log"). When the file would grow past its cap it is
/// renamed to "velto.log.1" (replacing the older one) and a new file begins, so the log never
/// takes more than about twice the cap. A disk that refuses a write loses that line, nothing else:
/// the sink never throws, and it tries again with the next line.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    public const string DefaultFileName = "velto.log";
    public const long DefaultMaxBytes = 2 * 1024 * 1024;
    private readonly IFileStore _files;
    private readonly IClock? _clock;
    private readonly object _gate = new();
    private long _size;

    public string fileName { get; }
    public string oldFileName => fileName + ".1";
    public long maxBytes { get; }
    /// <summary>Lines lost because the disk refused them.</summary>
    public int droppedLines { get; private set; }

    public FileLogSink(IFileStore files, IClock? clock = null, string fileName = DefaultFileName, long maxBytes = DefaultMaxBytes)
    {
        _files = files;
        _clock = clock;
        this.fileName = fileName;
        this.maxBytes = Math.Max(1024, maxBytes);
        _size = files is DiskFileStore disk ? disk.Length(fileName) : files.Read(fileName)?.LongLength ?? 0;
    }

    public void Write(LogLevel level, string line)
    {
        // Longer lines (whole replies) are cut, so one line cannot blow the cap.
        line = LogLine.Clean(line);
        var stamp = _clock is null ? "" : _clock.utcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
        var text = $"{stamp}{level}: {line}\n";
        var bytes = Encoding.UTF8.GetByteCount(text);
        lock (_gate)
        {
            try
            {
                if (_size > 0 && _size + bytes > maxBytes)
                {
                    if (_files.Exists(fileName)) _files.Move(fileName, oldFileName);
                    _size = 0;
                }
                _files.AppendText(fileName, text);
                _size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                droppedLines++;
            }
        }
    }
}
