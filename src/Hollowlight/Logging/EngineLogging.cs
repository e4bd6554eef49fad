using System.Globalization;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;
using Serilog.Formatting.Display;

namespace Hollowlight.Logging;

/// <summary>The process's logging: the console and a daily log file in the state directory.</summary>
public static class EngineLogging
{
    /// <summary>How many daily files are kept; older ones are deleted when a new day's file opens.</summary>
    public const int RetainedFiles = 7;

    private const string Template = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}";

    /// <summary>
    /// Builds a logger factory writing to the console and to <c>stateDir/logs/hollowlight-YYYYMMDD.log</c>
    /// (a new file each day, <see cref="RetainedFiles"/> kept). Dispose the factory at exit to close the file.
    /// </summary>
    /// <exception cref="IOException">The logs folder or today's file cannot be made or opened (a file or a link
    /// named <c>logs</c>, a read-only folder); <see cref="CreateConsoleFactory"/> is the fallback.</exception>
    public static ILoggerFactory CreateFactory(string stateDir, Microsoft.Extensions.Logging.LogLevel minimum, Action<string>? report = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateDir);
        string logs = Path.Combine(Path.GetFullPath(stateDir), "logs");
        // A link in the folder's place would send every line somewhere else.
        if (AppendFile.IsLink(logs)) throw new IOException($"{logs} is a symbolic link; the game does not write through links");
        Directory.CreateDirectory(logs);
        var file = new DailyFileSink(logs, new MessageTemplateTextFormatter(Template, CultureInfo.InvariantCulture), RetainedFiles,
            report ?? (message => Console.Error.WriteLine("hollowlight: " + message)));

        Serilog.Core.Logger serilog = new LoggerConfiguration()
            .MinimumLevel.Is(ToSerilog(minimum))
            .Enrich.FromLogContext()
            .WriteTo.Console(outputTemplate: Template, formatProvider: CultureInfo.InvariantCulture)
            .WriteTo.Sink(file)
            .CreateLogger();
        return Wrap(serilog, minimum);
    }

    /// <summary>A factory writing to the console only: what is left when the log file cannot be written.</summary>
    public static ILoggerFactory CreateConsoleFactory(Microsoft.Extensions.Logging.LogLevel minimum)
    {
        Serilog.Core.Logger serilog = new LoggerConfiguration()
            .MinimumLevel.Is(ToSerilog(minimum))
            .Enrich.FromLogContext()
            .WriteTo.Console(outputTemplate: Template, formatProvider: CultureInfo.InvariantCulture)
            .CreateLogger();
        return Wrap(serilog, minimum);
    }

    // The factory's own filter handles LogLevel.None, which Serilog has no level for.
    private static ILoggerFactory Wrap(Serilog.Core.Logger serilog, Microsoft.Extensions.Logging.LogLevel minimum) =>
        LoggerFactory.Create(builder => builder
            .SetMinimumLevel(minimum)
            .AddSerilog(serilog, dispose: true));

    private static LogEventLevel ToSerilog(Microsoft.Extensions.Logging.LogLevel level) => level switch
    {
        Microsoft.Extensions.Logging.LogLevel.Trace => LogEventLevel.Verbose,
        Microsoft.Extensions.Logging.LogLevel.Debug => LogEventLevel.Debug,
        Microsoft.Extensions.Logging.LogLevel.Information => LogEventLevel.Information,
        Microsoft.Extensions.Logging.LogLevel.Warning => LogEventLevel.Warning,
        Microsoft.Extensions.Logging.LogLevel.Error => LogEventLevel.Error,
        _ => LogEventLevel.Fatal,
    };
}
