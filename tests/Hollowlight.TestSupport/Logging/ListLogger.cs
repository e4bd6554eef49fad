using Microsoft.Extensions.Logging;

namespace Hollowlight.TestSupport;

/// <summary>One captured log call.</summary>
public sealed record LogEntry(string Category, LogLevel Level, EventId EventId, string Message, Exception? Exception);

/// <summary>The entries that one logger, or every logger of one factory or provider, writes into.</summary>
internal sealed class LogBook
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    public void Add(LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Snapshot()
    {
        lock (_gate) return [.. _entries];
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}

/// <summary>
/// An <see cref="ILogger"/> that keeps every entry, so a test can assert that an error was (or was not) logged.
/// Thread-safe: services log from workers.
/// </summary>
public sealed class ListLogger : ILogger
{
    private readonly LogBook _book;

    public ListLogger(string category = "") : this(category, new LogBook()) { }

    internal ListLogger(string category, LogBook book)
    {
        Category = category;
        _book = book;
    }

    public string Category { get; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Trace;

    public IReadOnlyList<LogEntry> Entries => _book.Snapshot();

    public IReadOnlyList<LogEntry> AtLevel(LogLevel level) => [.. Entries.Where(e => e.Level == level)];

    public IReadOnlyList<LogEntry> Errors => AtLevel(LogLevel.Error);

    public IReadOnlyList<LogEntry> Warnings => AtLevel(LogLevel.Warning);

    /// <summary>Entries at warning level or above: what the smoke runs treat as failures.</summary>
    public IReadOnlyList<LogEntry> Problems => [.. Entries.Where(e => e.Level >= LogLevel.Warning)];

    public void Clear() => _book.Clear();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= MinimumLevel;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        _book.Add(new LogEntry(Category, logLevel, eventId, formatter(state, exception), exception));
    }
}

/// <summary>
/// A provider for a real <see cref="ILoggerFactory"/> whose loggers all write into one <see cref="ListLogger"/>
/// list, for code that takes a factory rather than a logger.
/// </summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    private readonly LogBook _book = new();

    /// <summary>A view over every entry that any of this provider's loggers captured.</summary>
    public ListLogger All => new("*", _book);

    public ILogger CreateLogger(string categoryName) => new ListLogger(categoryName, _book);

    public void Dispose() { }
}

/// <summary>A logger factory whose loggers, one per category, all write into one list.</summary>
public abstract class CollectingLoggerFactory : ILoggerFactory
{
    private readonly LogBook _book = new();

    /// <summary>A view over every entry that any of this factory's loggers captured.</summary>
    public ListLogger All => new("*", _book);

    public void Clear() => _book.Clear();

    public ILogger CreateLogger(string categoryName) => new ListLogger(categoryName, _book);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>A logger factory whose loggers all write into one list, so a test can assert what the game logged.</summary>
public sealed class ListLoggerFactory : CollectingLoggerFactory
{
    public IReadOnlyList<LogEntry> Entries => All.Entries;

    public IReadOnlyList<LogEntry> Errors => All.Errors;
}

/// <summary>Collects log entries so tests can assert that bad input was reported; the entries as plain tuples.</summary>
public class CapturingLoggerFactory : CollectingLoggerFactory
{
    public IReadOnlyList<(LogLevel Level, string Category, string Message)> Entries =>
        [.. All.Entries.Select(e => (e.Level, e.Category, e.Message))];

    /// <summary>The messages logged at error level or above.</summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);
}
