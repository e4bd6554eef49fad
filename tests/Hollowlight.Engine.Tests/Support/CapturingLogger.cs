/*
 * Gives code that asks for an ILoggerFactory one whose loggers, whatever their category, append
 * formatted messages to a single locked list that a test reads afterwards through Entries or
 * Errors.
 */
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Support;

/// <summary>Collects log entries so tests can assert that bad input was reported.</summary>
public sealed class CapturingLoggerFactory : ILoggerFactory
{
    private readonly List<(LogLevel Level, string Category, string Message)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Message)> Entries
    {
        // Returns a copy, so a test can enumerate it while other threads go on logging.
        get { lock (_entries) return _entries.ToList(); }
    }

    /// <summary>
    /// Includes Critical as well as Error.
    /// </summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    private sealed class Logger(CapturingLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The exception reaches only the formatter; it is not kept in the entry.
            lock (owner._entries) owner._entries.Add((logLevel, category, formatter(state, exception)));
        }
    }
}
