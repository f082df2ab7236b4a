namespace Velto.Engine;

/// <summary>Log lines on the console (standard error by default), one per line with its level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly object _gate = new();

    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer ?? Console.Error;

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            try { _writer.WriteLine($"{level}: {LogLine.Clean(line)}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* a closed console must not stop the app */ }
        }
    }
}
