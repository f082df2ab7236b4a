namespace Velto.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go (the console, a file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The host's log. Every line passes the masking rule first, so a secret given to
/// <see cref="AddSecret"/> never reaches a sink, and is then cleaned (<see cref="LogLine"/>), so
/// every sink gets one capped line.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly LogMask _mask = new();
    private readonly object _gate = new();

    public int errorCount { get; private set; }
    public int warningCount { get; private set; }

    /// <summary>Lines logged as errors since the host started (already masked).</summary>
    public List<string> errors { get; } = new();

    public event Action<LogLevel, string>? logged;

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }

    /// <summary>A value (password, token, key) that is replaced by "****" wherever it would appear.</summary>
    public void AddSecret(string? secret) => _mask.AddSecret(secret);

    public LogMask mask => _mask;

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        var masked = LogLine.Clean(_mask.Apply(line.Length > LogLine.MaskedChars ? line[..LogLine.MaskedChars] : line));
        lock (_gate)
        {
            if (level == LogLevel.Error) { errorCount++; errors.Add(masked); }
            if (level == LogLevel.Warning) warningCount++;
            foreach (var s in _sinks)
            {
                try { s.Write(level, masked); }
                catch (IOException) { /* a full disk must not stop the app */ }
            }
        }
        logged?.Invoke(level, masked);
    }
}

/// <summary>Class-wide logging into the running host's log; outside a running host it throws.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, object? message)
    {
        // The line is left out of the exception: outside a host no mask keeps secrets out of it.
        var host = EngineHost.currentOrNull
                   ?? throw new InvalidOperationException($"Debug :: a line ({level}) was logged outside a running host, so no log takes it; log from the host's thread (EngineHost.Enter)");
        host.log.Write(level, message?.ToString() ?? "null");
    }
}
