using System.Globalization;
using System.Text;
using Hollowlight.Engine.Services;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting;

namespace Hollowlight.Logging;

/// <summary>
/// The log file: <c>hollowlight-YYYYMMDD.log</c> in the logs folder, a new file each local day, the newest
/// <see cref="EngineLogging.RetainedFiles"/> kept. Written line by line without a buffer, so a full disk loses only
/// the lines it could not take and closing the file can never fail; opened without following a symbolic link put in
/// its place; at most <see cref="DailyLimit"/> bytes a day, so a runaway loop cannot fill the disk.
/// </summary>
internal sealed class DailyFileSink : ILogEventSink, IDisposable
{
    /// <summary>The most one day's file grows to; past it one notice is written and nothing more that day.</summary>
    public const long DailyLimit = 64L << 20;

    /// <summary>How long a failed open waits before the next try.</summary>
    private const long RetryMilliseconds = 5000;

    private const string Prefix = "hollowlight-", Suffix = ".log";

    private readonly string _folder;
    private readonly ITextFormatter _formatter;
    private readonly Action<string> _report;
    private readonly int _retained;
    private readonly Lock _gate = new();
    private readonly StringWriter _line = new(CultureInfo.InvariantCulture);
    private FileStream? _stream;
    private DateOnly _day;
    private long _written;
    private long _nextRetry;
    private bool _full, _reportedFailure, _disposed;

    /// <summary>Opens today's file now; throws when it cannot be opened, so the caller can say why there is none.</summary>
    /// <param name="folder">The logs folder.</param>
    /// <param name="formatter">Turns an event into its line.</param>
    /// <param name="retained">How many daily files to keep.</param>
    /// <param name="report">Where the sink's own failures are said (the console's error stream).</param>
    public DailyFileSink(string folder, ITextFormatter formatter, int retained, Action<string> report)
    {
        _folder = folder;
        _formatter = formatter;
        _retained = retained;
        _report = report;
        Open(DateOnly.FromDateTime(DateTime.Now));
    }

    /// <summary>Today's file (or the last one opened).</summary>
    public string CurrentPath => PathFor(_day);

    public void Emit(LogEvent logEvent)
    {
        lock (_gate)
        {
            if (_disposed) return;
            var day = DateOnly.FromDateTime(logEvent.Timestamp.LocalDateTime);
            if (_stream is null || day != _day)
            {
                if (_stream is null && Environment.TickCount64 < _nextRetry && day == _day) return;
                TryOpen(day);
                if (_stream is null) return;
            }
            if (_full) return;
            _line.GetStringBuilder().Clear();
            _formatter.Format(logEvent, _line);
            byte[] bytes = Encoding.UTF8.GetBytes(_line.GetStringBuilder().ToString());
            if (_written + bytes.Length > DailyLimit)
            {
                _full = true;
                bytes = Encoding.UTF8.GetBytes($"{logEvent.Timestamp:yyyy-MM-dd HH:mm:ss.fff} [WRN] Logging: this file reached {BoundedFile.Describe(DailyLimit)}; nothing more is written to it today{Environment.NewLine}");
            }
            Write(bytes);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    private void Write(byte[] bytes)
    {
        try
        {
            _stream!.Write(bytes);
            _written += bytes.Length;
            _reportedFailure = false;
        }
        catch (IOException ex)
        {
            // A full disk: this line is lost, the console still has it; the next line tries again.
            if (!_reportedFailure) _report($"the log file {CurrentPath} cannot be written ({ex.Message}); the console still gets every line");
            _reportedFailure = true;
        }
    }

    private void TryOpen(DateOnly day)
    {
        try
        {
            Open(day);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _day = day;
            _nextRetry = Environment.TickCount64 + RetryMilliseconds;
            if (!_reportedFailure) _report($"the log file {PathFor(day)} cannot be opened ({ex.Message}); the console still gets every line");
            _reportedFailure = true;
        }
    }

    private void Open(DateOnly day)
    {
        Close();
        _day = day;
        _stream = AppendFile.Open(PathFor(day));
        _written = _stream.Length;
        _full = _written >= DailyLimit;
        DeleteOldFiles();
    }

    private void Close()
    {
        var s = _stream;
        _stream = null;
        try
        {
            s?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so nothing is lost by a failing close.
        }
    }

    private void DeleteOldFiles()
    {
        try
        {
            var files = Directory.GetFiles(_folder, Prefix + "*" + Suffix);
            // The date in the name sorts them; the newest are kept.
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - _retained; i++) File.Delete(files[i]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Old files stay for another day.
        }
    }

    private string PathFor(DateOnly day) =>
        Path.Combine(_folder, Prefix + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + Suffix);
}
