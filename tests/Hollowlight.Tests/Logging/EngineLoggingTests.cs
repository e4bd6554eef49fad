/*
 * Checks the logging factory through its output on disk: each test logs a few entries, then reads
 * back the one file found in the logs folder under a temporary state directory. The factory is
 * disposed before the file is read, so the assertions see the log after logging has finished.
 * xUnit builds a new instance for each test, and each instance has its own GUID-named directory,
 * so one test's file cannot appear in another's listing. Dispose then removes the whole tree.
 */
using Hollowlight.Logging;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Tests.Logging;

public sealed class EngineLoggingTests : IDisposable
{
    private readonly string _stateDir = Path.Combine(Path.GetTempPath(), "hollowlight-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_stateDir)) Directory.Delete(_stateDir, recursive: true);
    }

    [Fact]
    public void Writes_entries_at_or_above_the_minimum_to_the_daily_file_in_the_state_directory()
    {
        using (ILoggerFactory factory = EngineLogging.CreateFactory(_stateDir, LogLevel.Information))
        {
            ILogger log = factory.CreateLogger("Hollowlight.Test");
            log.LogDebug("too quiet to keep");
            log.LogInformation("Loaded {Count} locales", 3);
            log.LogError(new InvalidDataException("bad header"), "Asset {Key} failed", "CC110");
        }

        string file = Assert.Single(Directory.GetFiles(Path.Combine(_stateDir, "logs")));
        Assert.Matches(@"hollowlight-\d{8}\.log$", file);
        string text = File.ReadAllText(file);
        Assert.Contains("[INF] Hollowlight.Test: Loaded 3 locales", text);
        Assert.Contains("[ERR] Hollowlight.Test: Asset CC110 failed", text);
        Assert.Contains("InvalidDataException: bad header", text);
        Assert.DoesNotContain("too quiet", text);
    }

    [Fact]
    public void The_minimum_level_also_filters_through_the_factory()
    {
        using (ILoggerFactory factory = EngineLogging.CreateFactory(_stateDir, LogLevel.Error))
        {
            ILogger log = factory.CreateLogger("Hollowlight.Test");
            Assert.False(log.IsEnabled(LogLevel.Warning));
            Assert.True(log.IsEnabled(LogLevel.Error));
            log.LogWarning("not kept");
            log.LogError("kept");
        }

        string text = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_stateDir, "logs"))));
        // "kept" is also found inside "not kept", so this line alone would accept the wrong entry;
        // only together with the next one does it show that the error was written and the warning
        // dropped.
        Assert.Contains("kept", text);
        Assert.DoesNotContain("not kept", text);
    }
}
