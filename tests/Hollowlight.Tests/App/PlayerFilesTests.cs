/*
 * Runs the built game as a child process on a throwaway data folder and judges it from outside, by
 * exit code, console text and the files it leaves. GameProcess.Run takes a run to its end, while
 * Start and WaitForLine let a test act on a game that is still running. A test plants prefs.json
 * first and reads it back afterwards, as raw content where the file must be unchanged and through
 * PreferenceStore where single values matter. The tmpfs tests mount over the data folder and
 * unmount in a finally block, before the folder is deleted.
 */
using Hollowlight.Engine.Services;

namespace Hollowlight.Tests.App;

/// <summary>The player's progress survives how the game is ended, a second copy, a full or read-only disk, and bad files.</summary>
public sealed class PlayerFilesTests
{
    /// <summary>
    /// Holds progress to be found again after a run, but no isSound key, so that key's presence
    /// later proves that the game saved.
    /// </summary>
    private const string Seed = """{"version":1,"ints":{"currentChapter":2,"chapter2":100},"floats":{},"strings":{}}""";

    [SignalFact(GameProcess.SIGTERM)]
    public void SIGTERM_saves_and_exits_cleanly() => SignalSaves(GameProcess.SIGTERM, "SIGTERM");

    [SignalFact(GameProcess.SIGHUP)]
    public void SIGHUP_saves_and_exits_cleanly() => SignalSaves(GameProcess.SIGHUP, "SIGHUP");

    [SignalFact(GameProcess.SIGINT)]
    public void SIGINT_saves_and_exits_cleanly() => SignalSaves(GameProcess.SIGINT, "SIGINT");

    [SignalFact(GameProcess.SIGQUIT)]
    public void SIGQUIT_saves_and_exits_cleanly() => SignalSaves(GameProcess.SIGQUIT, "SIGQUIT");

    /// <summary>
    /// Shared body of the four signal tests: seed the file, wait for the first frame, send the
    /// signal, then check the exit code, the message and the saved file. A signal sent before that
    /// frame could arrive when there are no new settings to save.
    /// </summary>
    private static void SignalSaves(int signal, string name)
    {
        using var data = new DataFolder();
        File.WriteAllText(data.File("prefs.json"), Seed);
        // Declared after the data folder and so disposed before it: if an assertion fails, the
        // game is killed before its folder is deleted.
        using var game = GameProcess.Start(data.Path, []);
        // The menu's first frame writes the settings; only a save puts them in the file.
        game.WaitForLine("First frame done");

        game.Signal(signal);

        // Has to come before the output is checked, because WaitForExit also waits for the last
        // console lines.
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains($"Stopped by {name}", game.Output);
        var saved = new PreferenceStore(data.File("prefs.json"));
        Assert.Equal(2, saved.GetInt("currentChapter"));
        Assert.Equal(100, saved.GetInt("chapter2"));
        Assert.True(saved.HasKey("isSound"), "this session's settings were lost. Output:\n" + game.Output);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_and_nothing_of_the_first_is_lost()
    {
        using var data = new DataFolder();
        File.WriteAllText(data.File("prefs.json"), Seed);
        string abandoned = data.File(".prefs.json.tmp-000000000000");
        using var first = GameProcess.Start(data.Path, []);
        first.WaitForLine("First frame done");
        // Written only once the first game is up, because a starting game clears such leftovers,
        // as the third run below shows. The JSON is cut off in the middle, like a save that was
        // interrupted.
        File.WriteAllText(abandoned, "{\"version\":1,\"ints\":{\"curr");

        // Run waits for the process to end, and the frame limit ends it even if the second game
        // were wrongly let in.
        var second = GameProcess.Run(data.Path, ["--frames", "30"]);

        Assert.Equal(4, second.ExitCode);
        Assert.Contains("Hollowlight is already running", second.Output);
        // The leftover's survival shows that the second game was refused before it did any
        // clearing up.
        Assert.True(File.Exists(abandoned), "the second game touched the first one's folder");
        first.Signal(GameProcess.SIGTERM);
        Assert.Equal(0, first.WaitForExit());
        var saved = new PreferenceStore(data.File("prefs.json"));
        Assert.Equal(2, saved.GetInt("currentChapter"));
        Assert.True(saved.HasKey("isSound"));

        // Once no game runs, the next start clears the abandoned file, but never one a live writer still holds.
        string live = data.File(".prefs.json.tmp-111111111111");
        // With FileShare.None, .NET on Unix takes an advisory lock on the file that another
        // process can detect. The third run must happen inside this block, while the lock is held.
        using (var held = new FileStream(live, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            var third = GameProcess.Run(data.Path, ["--frames", "5"]);
            Assert.Equal(0, third.ExitCode);
            Assert.False(File.Exists(abandoned));
            Assert.True(File.Exists(live));
        }
    }

    [TmpfsFact]
    public void A_full_disk_ends_the_run_with_exit_code_0_the_old_file_unchanged_and_the_failure_said()
    {
        using var data = new DataFolder();
        Tmpfs.Mount(data.Path, "size=512k");
        try
        {
            File.WriteAllText(data.File("prefs.json"), """{"version":1,"ints":{"currentChapter":3},"floats":{"sensitivity":0.5},"strings":{}}""");
            byte[] before = File.ReadAllBytes(data.File("prefs.json"));
            // Comes after the preferences are written and read, since nothing more fits on the 512
            // KB file system afterwards. The game can still read its file but has no room to save.
            Tmpfs.Fill(data.Path);

            var run = GameProcess.Run(data.Path, ["--frames", "30"]);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}. Output:\n{run.Output}");
            Assert.Equal(before, File.ReadAllBytes(data.File("prefs.json")));
            Assert.Contains("Saving preferences to " + data.File("prefs.json") + " failed", run.Output);
            Assert.Contains("No space left on device", run.Output);
            Assert.Contains("Exited cleanly", run.Output);
        }
        finally
        {
            Tmpfs.Unmount(data.Path);
        }
    }

    [TmpfsFact]
    public void A_read_only_folder_is_refused_as_data_dir_and_reported_on_the_console_as_the_default_folders()
    {
        using var data = new DataFolder();
        Tmpfs.Mount(data.Path, "size=512k");
        try
        {
            // Folders and file must be in place before the remount, after which nothing can be
            // created here.
            Directory.CreateDirectory(data.File("share/hollowlight"));
            Directory.CreateDirectory(data.File("state"));
            File.WriteAllText(data.File("share/hollowlight/prefs.json"), Seed);
            Tmpfs.Remount(data.Path, "ro");

            var given = GameProcess.Run(null, ["--data-dir", data.File("share/hollowlight"), "--frames", "5"]);
            // A folder named on the command line is refused with exit code 2, whereas the same
            // read-only folder reached as a default only costs the save and the logs, with exit
            // code 0.
            Assert.Equal(2, given.ExitCode);
            Assert.Contains($"--data-dir '{data.File("share/hollowlight")}' cannot be written", given.Output);

            // Without a data folder argument the game uses its default folders. The two variables
            // point these into the read-only mount, at share/hollowlight and state/hollowlight.
            var defaults = GameProcess.Run(null, ["--frames", "5"], new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = data.File("share"),
                ["XDG_STATE_HOME"] = data.File("state"),
            });
            Assert.True(defaults.ExitCode == 0, defaults.Output);
            Assert.Contains("logs cannot be written under " + data.File("state/hollowlight"), defaults.Output);
            // The failed save is an error, and errors reach the console without a log file.
            Assert.Contains("[ERR] Preferences: Saving preferences to " + data.File("share/hollowlight/prefs.json") + " failed", defaults.Output);
            Assert.Equal(Seed, File.ReadAllText(data.File("share/hollowlight/prefs.json")));
        }
        finally
        {
            Tmpfs.Unmount(data.Path);
        }
    }

    [Fact]
    public void Without_a_log_file_the_errors_still_reach_the_console()
    {
        using var data = new DataFolder();
        // A plain file of this name keeps the game from creating its logs folder.
        File.WriteAllText(data.File("logs"), "a file where the logs folder should be");
        // isSound has the wrong type on purpose, to cause an error worth reporting, while
        // currentChapter is valid and must still be 3 after the run.
        File.WriteAllText(data.File("prefs.json"), """{"version":1,"ints":{"currentChapter":3,"isSound":"yes"}}""");

        var run = GameProcess.Run(data.Path, ["--frames", "5"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("logs cannot be written under " + data.Path, run.Output);
        Assert.Contains("[ERR] Preferences: Preferences file " + data.File("prefs.json") + ": ints.isSound is a JSON string, not an int", run.Output);
        Assert.Equal(3, new PreferenceStore(data.File("prefs.json")).GetInt("currentChapter"));
    }

    [NonRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_prefs_file_the_player_may_not_read_is_left_alone_said_once_and_never_saved_over()
    {
        using var data = new DataFolder();
        string prefs = data.File("prefs.json");
        File.WriteAllText(prefs, Seed);
        // Takes away every permission bit. Root could read the file all the same, which is why the
        // test needs an ordinary user.
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        try
        {
            var run = GameProcess.Run(data.Path, ["--frames", "5"]);

            Assert.Equal(0, run.ExitCode);
            // Passes only if exactly one line holds both texts, so a silent failure and a repeated
            // message both fail.
            Assert.Single(run.Output.Split('\n'), l => l.Contains("cannot be read", StringComparison.Ordinal) && l.Contains(prefs, StringComparison.Ordinal));
            // The test itself needs the permission back to read the file. The finally block does
            // the same for a run that failed earlier.
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(Seed, File.ReadAllText(prefs));
            // No neighbour named prefs.json.something may exist, so the unreadable file was not
            // copied or set aside either.
            Assert.DoesNotContain(Directory.GetFiles(data.Path), f => Path.GetFileName(f).StartsWith("prefs.json.", StringComparison.Ordinal));
        }
        finally
        {
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// Each row is a description for the failure message, the arguments, and the text expected on
    /// the console. FILE is replaced in the test by a real file's path, since the data folder does
    /// not exist yet when the rows are built.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "empty data dir", ["--data-dir", ""], "--data-dir needs a folder" },
        { "data dir is a file", ["--data-dir", "FILE"], "is a file, not a folder" },
        { "quality 7", ["--quality", "7"], "--quality must be auto, low, medium or high (got '7')" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_command_lines_are_refused_with_exit_2_and_a_message(string what, string[] args, string message)
    {
        using var data = new DataFolder();
        File.WriteAllText(data.File("a-file"), "");
        string[] resolved = [.. args.Select(a => a == "FILE" ? data.File("a-file") : a)];

        // Rows that test --data-dir bring their own value. The others, such as quality 7, get the
        // test's folder so that the quality is the only thing wrong.
        var run = GameProcess.Run(args.Contains("--data-dir") ? null : data.Path, [.. resolved, "--frames", "5"]);

        Assert.True(run.ExitCode == 2, $"{what}: exit {run.ExitCode}. Output:\n{run.Output}");
        Assert.Contains(message, run.Output);
        Assert.DoesNotContain("First frame done", run.Output);
    }

    [Fact]
    public void Endless_files_are_refused_by_their_size_limit_and_the_game_runs_on()
    {
        using var data = new DataFolder();
        // /dev/zero never reaches an end and reports a length of 0, so a length check alone would
        // not stop a reader. The same device serves as the input script below.
        File.CreateSymbolicLink(data.File("prefs.json"), "/dev/zero");

        var run = GameProcess.Run(data.Path, ["--input-script", "/dev/zero", "--frames", "5"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("/dev/zero is larger than the 16 MiB an input script may be", run.Output);
        Assert.Contains("is larger than the 1 MiB a preferences file may be", run.Output);
        Assert.Null(new FileInfo(data.File("prefs.json")).LinkTarget); // the link was set aside, a real file saved
    }

    [Fact]
    public void The_log_never_writes_through_a_link_planted_in_place_of_its_file()
    {
        using var data = new DataFolder();
        using var elsewhere = new DataFolder();
        string victim = elsewhere.File("victim");
        File.WriteAllText(victim, "untouched\n");
        Directory.CreateDirectory(data.File("logs"));
        // The link must carry the name of today's log file, for example hollowlight-20300102.log
        // on 2 January 2030, or the game would never come across it.
        File.CreateSymbolicLink(data.File($"logs/hollowlight-{DateTime.Now:yyyyMMdd}.log"), victim);

        var run = GameProcess.Run(data.Path, ["--frames", "5"]);

        Assert.Equal(0, run.ExitCode);
        // Anything logged through the link would have changed this file, which lies outside the
        // game's data folder.
        Assert.Equal("untouched\n", File.ReadAllText(victim));
        Assert.Contains("is a symbolic link; the game does not write through links", run.Output);
    }
}
