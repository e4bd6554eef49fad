using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;

namespace Hollowlight.Logging;

/// <summary>
/// Console and file logging for the app: Serilog behind Microsoft.Extensions.Logging. Same shape as the shared
/// helper the app will move to (a state folder and a minimum level in, a factory out).
/// </summary>
internal static class LocalLogging
{
    public const string FileName = "hollowlight.log";

    public static ILoggerFactory CreateFactory(string stateDir, LogLevel level)
    {
        var min = level switch
        {
            LogLevel.Trace => LogEventLevel.Verbose,
            LogLevel.Debug => LogEventLevel.Debug,
            LogLevel.Warning => LogEventLevel.Warning,
            LogLevel.Error => LogEventLevel.Error,
            LogLevel.Critical => LogEventLevel.Fatal,
            _ => LogEventLevel.Information,
        };
        var config = new LoggerConfiguration()
            .MinimumLevel.Is(min)
            .WriteTo.Console(outputTemplate: "[{Timestamp:HH:mm:ss} {Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}", standardErrorFromLevel: LogEventLevel.Error);
        try
        {
            var logDir = Path.Combine(stateDir, "logs");
            Directory.CreateDirectory(logDir);
            config = config.WriteTo.File(Path.Combine(logDir, FileName), outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}", shared: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logging to the console still works; say why the file is missing.
            Console.Error.WriteLine($"Logs cannot be written under {stateDir}: {ex.Message}");
        }
        var logger = config.CreateLogger();
        return LoggerFactory.Create(b => b.SetMinimumLevel(level).AddSerilog(logger, dispose: true));
    }
}
