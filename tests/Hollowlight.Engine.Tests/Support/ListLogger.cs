using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Support;

/// <summary>One captured log call.</summary>
public sealed record LogEntry(string Category, LogLevel Level, EventId EventId, string Message, Exception? Exception);

/// <summary>
/// An <see cref="ILogger"/> that keeps every entry, so a test can assert that an error was (or was not) logged.
/// Thread-safe: services log from workers.
/// </summary>
public sealed class ListLogger : ILogger
{
    private readonly List<LogEntry> _entries;
    private readonly Lock _gate;

    public ListLogger(string category = "") : this(category, [], new Lock()) { }

    internal ListLogger(string category, List<LogEntry> sharedEntries, Lock sharedGate)
    {
        Category = category;
        _entries = sharedEntries;
        _gate = sharedGate;
    }

    public string Category { get; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Trace;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return [.. _entries]; }
    }

    public IReadOnlyList<LogEntry> AtLevel(LogLevel level) => [.. Entries.Where(e => e.Level == level)];

    public IReadOnlyList<LogEntry> Errors => AtLevel(LogLevel.Error);

    public IReadOnlyList<LogEntry> Warnings => AtLevel(LogLevel.Warning);

    /// <summary>Entries at warning level or above: what the smoke runs treat as failures.</summary>
    public IReadOnlyList<LogEntry> Problems => [.. Entries.Where(e => e.Level >= LogLevel.Warning)];

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= MinimumLevel;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var entry = new LogEntry(Category, logLevel, eventId, formatter(state, exception), exception);
        lock (_gate) _entries.Add(entry);
    }
}

/// <summary>
/// A provider for a real <see cref="ILoggerFactory"/> whose loggers all write into one <see cref="ListLogger"/>
/// list, for code that takes a factory rather than a logger.
/// </summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    /// <summary>A view over every entry that any of this provider's loggers captured.</summary>
    public ListLogger All => new("*", _entries, _gate);

    public ILogger CreateLogger(string categoryName) => new ListLogger(categoryName, _entries, _gate);

    public void Dispose() { }
}
