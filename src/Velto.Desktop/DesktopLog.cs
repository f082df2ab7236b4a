using Velto.Engine;

namespace Velto.Desktop;

/// <summary>Log lines on the console (warnings and errors on the error stream).</summary>
internal sealed class ConsoleSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine($"{level}: {line}");
    }
}

/// <summary>Log lines appended to a file in the data folder, with the time of day.</summary>
internal sealed class FileSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileSink(string path)
    {
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line) =>
        _writer.WriteLine($"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {line}");

    public void Dispose() => _writer.Dispose();
}
