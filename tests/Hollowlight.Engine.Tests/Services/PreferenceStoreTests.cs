/*
 * Checks that PreferenceStore keeps typed key-value settings across a save and a reload, and that
 * damaged files, interrupted saves and parallel writers do not lose data. Each test works on its
 * own prefs.json in a temporary directory and follows one path: construct a store (which loads the
 * file), change values, call Save, then construct a second store on the same path and read back.
 * Setters only change memory, so nothing reaches the file until Save. Tests about faults also pass
 * a ListLogger, to check what was reported, and a fixed clock, because backup file names contain
 * the time.
 */
using System.Text.Json;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Services;

public class PreferenceStoreTests
{
    /// <summary>
    /// Returns the same UTC instant on every call, so a file name built from the clock can be
    /// written out in full in an assertion.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The seconds are not zero, so the expected stamp 20260314T120005Z also shows that the backup
    /// name goes down to the second.
    /// </summary>
    private static readonly FixedTime Noon = new(new DateTimeOffset(2026, 3, 14, 12, 0, 5, TimeSpan.Zero));

    [Fact]
    public void Values_survive_a_save_and_a_new_instance()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("currentChapter", 3);
        // Edge values follow: the lowest int, the largest float, and NaN and the infinities, for
        // which JSON has no number literal.
        store.SetInt("min", int.MinValue);
        store.SetFloat("sensitivity", 0.1f);
        store.SetFloat("max", float.MaxValue);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.SetFloat("-inf", float.NegativeInfinity);
        // A string that itself holds JSON, and one with quotes, a line break and non-ASCII
        // letters, must be escaped on writing and come back character for character.
        store.SetString("dataGame", "{\"chapter\":1,\"items\":[2,3]}");
        store.SetString("name", "Tiếng Việt \"quoted\"\n");
        store.SetString("empty", "");
        Assert.True(store.HasUnsavedChanges);

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        // Reading through a second instance means the values can only come from the file, not from
        // the first store's memory.
        var reloaded = new PreferenceStore(path);

        Assert.Equal(3, reloaded.GetInt("currentChapter"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        // Compared without a tolerance, so the written text must carry enough digits to give back
        // the same float.
        Assert.Equal(0.1f, reloaded.GetFloat("sensitivity"));
        Assert.Equal(float.MaxValue, reloaded.GetFloat("max"));
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, reloaded.GetFloat("inf"));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("-inf"));
        Assert.Equal("{\"chapter\":1,\"items\":[2,3]}", reloaded.GetString("dataGame"));
        Assert.Equal("Tiếng Việt \"quoted\"\n", reloaded.GetString("name"));
        Assert.True(reloaded.HasKey("empty"));
        // An empty string counts as a stored value: the key exists and the caller's default is not
        // used.
        Assert.Equal("", reloaded.GetString("empty", "default"));
        Assert.False(reloaded.HasKey("never set"));
        // Loading fills the store without marking it as changed.
        Assert.False(reloaded.HasUnsavedChanges);
    }

    [Fact]
    public void The_file_is_plain_JSON_in_the_stable_versioned_form()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path);
        // Keys are set out of alphabetical order, "z" before "a", so the sorted order checked
        // below cannot be mere insertion order.
        store.SetString("b", "x");
        store.SetInt("z", 1);
        store.SetInt("a", 2);
        store.SetFloat("f", float.NaN);
        store.Save();

        // A strict reader (named float literals not allowed) must still accept the file.
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;
        // Compares names and order together, so moving, adding or renaming a top-level section
        // fails here.
        Assert.Equal(["version", "ints", "floats", "strings"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(["a", "z"], root.GetProperty("ints").EnumerateObject().Select(p => p.Name));
        // NaN is written as a JSON string; GetString would throw if the element were of another
        // kind.
        Assert.Equal("NaN", root.GetProperty("floats").GetProperty("f").GetString());
        Assert.Equal("x", root.GetProperty("strings").GetProperty("b").GetString());
    }

    /// <summary>
    /// The getters return object so that int, float and string reads fit one theory. Each default
    /// differs from what a conversion would give: "5" read as an int must return 42, not 5, and
    /// 2.0f read as an int must return -1, not 2.
    /// </summary>
    public static TheoryData<Action<PreferenceStore>, Func<PreferenceStore, object>, object> Mismatches => new()
    {
        // stored value, read with another type and a default, the default comes back
        { s => s.SetInt("k", 7), s => s.GetFloat("k", -1.5f), -1.5f },
        { s => s.SetFloat("k", 2.0f), s => s.GetInt("k", -1), -1 },
        { s => s.SetString("k", "5"), s => s.GetInt("k", 42), 42 },
        { s => s.SetString("k", "0.5"), s => s.GetFloat("k", 9f), 9f },
        { s => s.SetInt("k", 7), s => s.GetString("k", "none"), "none" },
        { s => s.SetFloat("k", 7f), s => s.GetString("k", "none"), "none" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void Reading_with_the_wrong_type_returns_the_callers_default_and_logs_once_at_debug(
        Action<PreferenceStore> set, Func<PreferenceStore, object> get, object expected)
    {
        using var temp = new TempDirectory();
        var log = new ListLogger();
        var store = new PreferenceStore(temp.File("prefs.json"), log);
        set(store);

        Assert.Equal(expected, get(store));
        // The second read repeats the mismatch on purpose: together with the single entry expected
        // below, it shows that the message is not logged again for the same key.
        Assert.Equal(expected, get(store));

        // A mismatched read leaves the stored value in place.
        Assert.True(store.HasKey("k"));
        // ListLogger captures from Trace upwards by default, so this also requires that opening
        // the store on a missing file and setting the value logged nothing.
        LogEntry entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Debug, entry.Level);
        Assert.Contains("k", entry.Message);
    }

    [Fact]
    public void Setting_a_key_with_another_type_replaces_it_and_deletes_persist()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("k", 1);
        store.SetString("k", "now a string");
        store.SetInt("gone", 1);
        store.SetInt("kept", 2);
        store.DeleteKey("gone");
        store.Save();

        var reloaded = new PreferenceStore(path);
        // If the old int were still stored beside the string, this would return 1 instead of the
        // default -1.
        Assert.Equal(-1, reloaded.GetInt("k", -1));
        Assert.Equal("now a string", reloaded.GetString("k"));
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(2, reloaded.GetInt("kept"));

        // Clearing changes memory only; the Save after it makes the removal visible to the next
        // instance.
        reloaded.DeleteAll();
        reloaded.Save();
        Assert.False(new PreferenceStore(path).HasKey("kept"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_complaint()
    {
        using var temp = new TempDirectory();
        var log = new ListLogger();

        var store = new PreferenceStore(temp.File("prefs.json"), log);

        Assert.False(store.HasKey("isSound"));
        Assert.Equal(1, store.GetInt("isSound", 1));
        // Problems starts at Warning, so an entry below that level would still be allowed for a
        // first run.
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// The cases are empty text, truncated JSON, a null root, an array root, another version
    /// number, no version, and a string or a fraction where an int belongs. The file is rejected as
    /// a whole: with version 2, "a": 1 is well formed, yet the key must not appear.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": 1 ")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"version\": 2, \"ints\": { \"a\": 1 } }")]
    [InlineData("{ \"ints\": { \"a\": 1 } }")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": \"one\" } }")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": 1.5 } }")]
    public void A_corrupt_file_is_moved_aside_kept_and_logged_and_the_store_starts_empty(string contents)
    {
        using var temp = new TempDirectory();
        string path = temp.Write("prefs.json", contents);
        var log = new ListLogger();

        // The constructor alone loads, detects the damage and moves the file; no other call comes
        // before the checks.
        var store = new PreferenceStore(path, log, Noon);

        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(path));
        // The backup sits beside the original and is named from the file name, ".corrupt-" and the
        // UTC time: 12:00:05 on 14 March 2026 gives 20260314T120005Z.
        string backup = temp.File("prefs.json.corrupt-20260314T120005Z");
        Assert.Equal(contents, File.ReadAllText(backup));
        LogEntry error = Assert.Single(log.Errors);
        // The log entry must name the backup's full path, so that a reader of the log can find the
        // old data.
        Assert.Contains(backup, error.Message);

        // The store works normally afterwards and never touches the backup.
        store.SetInt("a", 5);
        // The move left the original path free, so this save creates a fresh file there.
        Assert.True(store.Save());
        Assert.Equal(5, new PreferenceStore(path).GetInt("a"));
        Assert.Equal(contents, File.ReadAllText(backup));
    }

    [Fact]
    public void A_second_corruption_in_the_same_second_does_not_overwrite_the_first_backup()
    {
        using var temp = new TempDirectory();
        string path = temp.Write("prefs.json", "first garbage");
        _ = new PreferenceStore(path, null, Noon);
        // The first constructor moved prefs.json away, so this creates it anew for the second
        // load.
        File.WriteAllText(path, "second garbage");

        // With the clock fixed, both loads arrive at the same backup name; the second must notice
        // that it is taken and add "-1".
        _ = new PreferenceStore(path, null, Noon);

        Assert.Equal("first garbage", File.ReadAllText(temp.File("prefs.json.corrupt-20260314T120005Z")));
        Assert.Equal("second garbage", File.ReadAllText(temp.File("prefs.json.corrupt-20260314T120005Z-1")));
    }

    [Fact]
    public void A_save_that_dies_before_the_rename_keeps_the_last_saved_file_loadable()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var log = new ListLogger();
        var store = new PreferenceStore(path, log);
        store.SetInt("currentChapter", 1);
        Assert.True(store.Save());

        store.SetInt("currentChapter", 2);
        // The hook runs after the new contents are written but before they replace prefs.json, so
        // throwing here imitates a crash between the two steps.
        store.BeforeRename = _ => throw new IOException("power cut");
        // The IOException is not passed on: Save returns false and logs one error.
        Assert.False(store.Save());

        Assert.Single(log.Errors);
        // The changed flag may be cleared only once the rename has succeeded; otherwise the
        // unsaved value 2 would look saved.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, new PreferenceStore(path).GetInt("currentChapter"));

        // The changes were kept in memory, so the next save still writes them.
        store.BeforeRename = null;
        Assert.True(store.Save());
        Assert.Equal(2, new PreferenceStore(path).GetInt("currentChapter"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_process_is_ignored_and_cleaned_up()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var first = new PreferenceStore(path);
        // Stores 0 and later reads with default 1, so a result of 0 proves that the real file was
        // loaded.
        first.SetInt("isMusic", 0);
        first.Save();
        // The leftover holds cut-off JSON under a hidden temporary name derived from the
        // preference file's name. Loading it would count as corruption and log an error.
        string leftover = temp.Write(".prefs.json.tmp-deadbeef0000", "{ \"version\": 1, \"ints\": { \"isMu");
        var log = new ListLogger();

        var store = new PreferenceStore(path, log);

        Assert.Equal(0, store.GetInt("isMusic", 1));
        // Opening the store is enough to delete the leftover; no Save is needed.
        Assert.False(File.Exists(leftover));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Writers_on_several_threads_do_not_corrupt_the_store()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path);

        // Each of the 8 workers writes only its own key, t0 to t7, so the final values are
        // predictable although the order of writes is not. Every worker saves at i = 0, 50, 100
        // and 150, which lets saves overlap with writes and with each other.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++)
            {
                store.SetInt($"t{t}", i);
                if (i % 50 == 0) Assert.True(store.Save());
            }
        });
        // The last save inside the loop is at i = 150, so this one is needed to get every key's
        // final 199 into the file.
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(path);
        for (int t = 0; t < 8; t++) Assert.Equal(199, reloaded.GetInt($"t{t}"));
    }
}
