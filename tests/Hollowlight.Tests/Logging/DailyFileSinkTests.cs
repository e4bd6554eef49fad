/*
 * Checks how daily log files are rolled, pruned and protected from symbolic links, and what is
 * left of logging when no file can be written. The sink tests build a real sink over a folder
 * private to the test, emit events stamped today or tomorrow to force a day change, then compare
 * the files on disk and the collected reports. Other tests go through the app's logger set-up and
 * shutdown with a linked folder, a factory that fails on disposal, or a file logger that throws.
 * The console test swaps process-wide writers, so it sits in a collection that does not run in
 * parallel with others.
 */
using System.Globalization;
using Hollowlight.Logging;
using Microsoft.Extensions.Logging;
using Serilog.Events;
using Serilog.Formatting.Display;
using Serilog.Parsing;

namespace Hollowlight.Tests.Logging;

/// <summary>
/// xUnit makes a new instance for each test, so the folder and the report list start empty every
/// time.
/// </summary>
public sealed class DailyFileSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hollowlight-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _reports = [];

    public DailyFileSinkTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Keeps three files and formats the bare message, so file contents can be compared exactly.
    /// Problems the sink reports land in _reports.
    /// </summary>
    private DailyFileSink Sink() => new(_dir, new MessageTemplateTextFormatter("{Message}{NewLine}", CultureInfo.InvariantCulture), 3, _reports.Add);

    private static LogEvent Event(string text, DateTimeOffset? at = null) =>
        new(at ?? DateTimeOffset.Now, LogEventLevel.Information, null, new MessageTemplateParser().Parse(text), []);

    [Fact]
    public void A_new_day_opens_a_new_file_and_only_the_newest_are_kept()
    {
        // Four old days plus today and tomorrow make six files; with three kept, only 20260104,
        // today and tomorrow survive.
        foreach (var day in new[] { "20260101", "20260102", "20260103", "20260104" })
            File.WriteAllText(Path.Combine(_dir, $"hollowlight-{day}.log"), "old\n");
        // Does not carry a daily log's name, so pruning must leave it alone.
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a log");

        // The sink is closed before its files are read below.
        using (var sink = Sink())
        {
            sink.Emit(Event("today"));
            sink.Emit(Event("tomorrow", DateTimeOffset.Now.AddDays(1)));
        }

        string today = $"hollowlight-{DateTime.Now:yyyyMMdd}.log", tomorrow = $"hollowlight-{DateTime.Now.AddDays(1):yyyyMMdd}.log";
        // GetFiles promises no order, hence the sort; ordinally "hollowlight-" comes before
        // "notes".
        Assert.Equal(["hollowlight-20260104.log", today, tomorrow, "notes.txt"],
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("today\n", File.ReadAllText(Path.Combine(_dir, today)));
        Assert.Equal("tomorrow\n", File.ReadAllText(Path.Combine(_dir, tomorrow)));
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_link_in_place_of_todays_file_is_refused_and_its_target_untouched()
    {
        string victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "untouched");
        File.CreateSymbolicLink(Path.Combine(_dir, $"hollowlight-{DateTime.Now:yyyyMMdd}.log"), victim);

        // The exception must come from building the sink, before any event is emitted.
        // Assert.Throws accepts exactly IOException, not a subclass.
        var error = Assert.Throws<IOException>(Sink);

        Assert.Contains("symbolic link", error.Message);
        Assert.Equal("untouched", File.ReadAllText(victim));
    }

    [Fact]
    public void A_dangling_link_for_the_next_day_creates_nothing_at_its_target_and_is_reported_once()
    {
        string target = Path.Combine(_dir, "would-be-created");
        // Only tomorrow's name is linked, so the sink opens normally and meets the link at the day
        // change.
        File.CreateSymbolicLink(Path.Combine(_dir, $"hollowlight-{DateTime.Now.AddDays(1):yyyyMMdd}.log"), target);
        using var sink = Sink();

        sink.Emit(Event("today"));
        sink.Emit(Event("tomorrow", DateTimeOffset.Now.AddDays(1)));
        // A second event for the refused day must not add a second report; Assert.Single fails on
        // none as well as on two.
        sink.Emit(Event("tomorrow again", DateTimeOffset.Now.AddDays(1)));

        Assert.False(File.Exists(target));
        Assert.Contains("symbolic link", Assert.Single(_reports));
    }

    [Fact]
    public void The_logs_folder_as_a_link_gives_no_file_logger()
    {
        string target = Path.Combine(_dir, "target");
        Directory.CreateDirectory(target);
        string state = Path.Combine(_dir, "state");
        Directory.CreateDirectory(state);
        Directory.CreateSymbolicLink(Path.Combine(state, "logs"), target);

        Assert.Throws<IOException>(() => EngineLogging.CreateFactory(state, LogLevel.Information));
        Assert.Empty(Directory.GetFiles(target));
    }

    [Fact]
    public void Closing_the_logs_never_throws_even_when_a_provider_fails_to_flush()
    {
        var factory = new FailingFactory();

        // An exception escaping here would fail the test.
        GameApp.DisposeQuietly(factory);

        Assert.True(factory.Disposed);
    }

    /// <summary>A factory whose last flush fails, as a file sink's does on a full disk.</summary>
    private sealed class FailingFactory : ILoggerFactory
    {
        public bool Disposed { get; private set; }
        public void AddProvider(ILoggerProvider provider) { }
        public ILogger CreateLogger(string categoryName) => Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

        public void Dispose()
        {
            // Set before the throw, so the test can tell a swallowed failure from a Dispose that
            // was never called.
            Disposed = true;
            throw new IOException("No space left on device");
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}

/// <summary>What reaches the console when the log file cannot be had (these swap the process's console writers).</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ConsoleFallbackTests
{
    [Fact]
    public void When_the_log_file_cannot_be_made_the_reason_and_every_error_still_reach_the_console()
    {
        var paths = new Hollowlight.Engine.Services.DataPaths(Path.GetTempPath(), Path.GetTempPath());
        var (stdout, stderr) = (Console.Out, Console.Error);
        var outText = new StringWriter();
        var errText = new StringWriter();
        Console.SetOut(outText);
        Console.SetError(errText);
        try
        {
            // The callback stands where the file logger would be made, and its failure must not
            // escape CreateLoggers.
            var loggers = GameApp.CreateLoggers(paths, _ => throw new IOException("No space left on device"));
            loggers.CreateLogger("Preferences").LogError("Saving preferences failed");
            // Disposed while the captures are still in place, so anything written on shutdown is
            // caught too.
            GameApp.DisposeQuietly(loggers);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }

        Assert.Contains("logs cannot be written", errText.ToString());
        Assert.Contains("No space left on device", errText.ToString());
        // The error line may arrive on either stream, while the reason above must be on standard
        // error.
        Assert.Contains("[ERR] Preferences: Saving preferences failed", outText.ToString() + errText.ToString());
    }
}
