using System.Globalization;
using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;

namespace Hollowlight.Logging;

/// <summary>The process's logging: the console and a daily log file in the state directory.</summary>
public static class EngineLogging
{
    /// <summary>How many daily files are kept; older ones are deleted by the file sink.</summary>
    public const int RetainedFiles = 7;

    private const string Template = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}";

    /// <summary>
    /// Builds a logger factory writing to the console and to <c>stateDir/logs/hollowlight-YYYYMMDD.log</c>
    /// (a new file each day, <see cref="RetainedFiles"/> kept). Dispose the factory at exit to flush the file.
    /// </summary>
    public static ILoggerFactory CreateFactory(string stateDir, Microsoft.Extensions.Logging.LogLevel minimum)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateDir);
        string logs = Path.Combine(Path.GetFullPath(stateDir), "logs");
        Directory.CreateDirectory(logs);

        Serilog.Core.Logger serilog = new LoggerConfiguration()
            .MinimumLevel.Is(ToSerilog(minimum))
            .Enrich.FromLogContext()
            .WriteTo.Console(outputTemplate: Template, formatProvider: CultureInfo.InvariantCulture)
            .WriteTo.File(Path.Combine(logs, "hollowlight-.log"),
                outputTemplate: Template,
                formatProvider: CultureInfo.InvariantCulture,
                rollingInterval: RollingInterval.Day,
                retainedFileCountLimit: RetainedFiles)
            .CreateLogger();

        // The factory's own filter handles LogLevel.None, which Serilog has no level for.
        return LoggerFactory.Create(builder => builder
            .SetMinimumLevel(minimum)
            .AddSerilog(serilog, dispose: true));
    }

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
