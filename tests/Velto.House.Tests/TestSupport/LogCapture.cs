/*
 * Collects log entries in memory by being the provider of its own logger factory: code given
 * Factory gets loggers that append to one shared list, and tests read that list through Entries.
 * Every access locks the list, since the house may log from several threads.
 */
using Microsoft.Extensions.Logging;

namespace Velto.House.Tests.TestSupport;

/// <summary>A logger factory that keeps every entry the house writes, for tests that check its log.</summary>
public sealed class LogCapture : ILoggerProvider
{
    public sealed record Entry(string Category, LogLevel Level, string Message, Exception? Exception);

    private readonly List<Entry> _entries = new();

    public ILoggerFactory Factory { get; }

    /// <summary>
    /// Entries below Information are dropped by the factory, although the logger itself reports
    /// every level as enabled.
    /// </summary>
    public LogCapture() => Factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Information).AddProvider(this));

    /// <summary>
    /// Returns a copy, so a test can go through it while logging continues.
    /// </summary>
    public Entry[] Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Clear() { lock (_entries) _entries.Clear(); }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner._entries) owner._entries.Add(new Entry(category, logLevel, formatter(state, exception), exception));
        }
    }
}
