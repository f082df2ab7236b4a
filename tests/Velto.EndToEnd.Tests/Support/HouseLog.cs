using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Velto.EndToEnd.Tests.Support;

/// <summary>
/// Every line the house logs during a run, its own down to debug level and the framework's from
/// information up, with their exceptions: what an operator could ever read.
/// </summary>
public sealed class HouseLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public HouseLog() => factory = LoggerFactory.Create(b => b.AddProvider(this).SetMinimumLevel(LogLevel.Debug).AddFilter("Microsoft", LogLevel.Information));

    public ILoggerFactory factory { get; }

    public IReadOnlyList<string> lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(HouseLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Debug;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");
    }
}
