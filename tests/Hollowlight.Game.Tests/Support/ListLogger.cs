/*
 * Keeps what the game logs in memory so tests can read it back. Loggers made by CreateLogger hold
 * a reference to their factory and add to its one list under its one lock, so entries from
 * different categories and threads stand in the order they were added. Reading copies the list
 * under the same lock.
 */
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Support;

public sealed record LogEntry(string Category, LogLevel Level, string Message, Exception? Exception);

/// <summary>A logger factory whose loggers all write into one list, so a test can assert what the game logged.</summary>
public sealed class ListLoggerFactory : ILoggerFactory
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        // The copy is made inside the lock, so a caller can go through it while other threads keep
        // logging.
        get { lock (_gate) return [.. _entries]; }
    }

    /// <summary>
    /// Matches Error alone; a Critical entry is found only through Entries.
    /// </summary>
    public IReadOnlyList<LogEntry> Errors => [.. Entries.Where(e => e.Level == LogLevel.Error)];

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    private sealed class Logger(ListLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner._gate) owner._entries.Add(new LogEntry(category, logLevel, formatter(state, exception), exception));
        }
    }
}
