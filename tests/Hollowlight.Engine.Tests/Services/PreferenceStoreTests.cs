/*
 * Runs PreferenceStore against real files in a temporary directory: a test saves, damages or
 * replaces the file, then checks what a store opened on that path makes of it. Loading happens in
 * the constructor, so opening another instance on the same path shows what really reached the
 * disk. Tests that look for a file set aside pass in a fixed clock, because the time of loading
 * becomes part of that file's name. Where messages matter a ListLogger collects them, since how
 * often and at what level the store logs is part of the behaviour under test.
 */
using System.Text.Json;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Services;

public class PreferenceStoreTests
{
    /// <summary>
    /// Returns the same instant however often it is asked, so two stores opened one after the other
    /// ask for the same backup name.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// 12:00:05 UTC shows up as 20260314T120005Z in the file names asserted below, so a change to
    /// this instant means changing those strings too.
    /// </summary>
    private static readonly FixedTime Noon = new(new DateTimeOffset(2026, 3, 14, 12, 0, 5, TimeSpan.Zero));

    [Fact]
    public void Values_survive_a_save_and_a_new_instance()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("currentChapter", 3);
        store.SetInt("min", int.MinValue);
        store.SetFloat("sensitivity", 0.1f);
        store.SetFloat("max", float.MaxValue);
        // JSON has no number literal for NaN or the infinities, so these three survive only if the
        // store writes them in some other form than a plain number.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.SetFloat("-inf", float.NegativeInfinity);
        // The value is itself JSON, so its quotes have to be escaped on writing and it must come
        // back as text, not as a nested object.
        store.SetString("dataGame", "{\"chapter\":1,\"items\":[2,3]}");
        store.SetString("name", "Tiếng Việt \"quoted\"\n");
        store.SetString("empty", "");
        Assert.True(store.HasUnsavedChanges);

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        // A new instance has only the disk to go by, so nothing read below can come from the first
        // store's memory.
        var reloaded = new PreferenceStore(path);

        Assert.Equal(3, reloaded.GetInt("currentChapter"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        // Compared without a tolerance: the text on disk must carry enough digits to give back the
        // very same float.
        Assert.Equal(0.1f, reloaded.GetFloat("sensitivity"));
        Assert.Equal(float.MaxValue, reloaded.GetFloat("max"));
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, reloaded.GetFloat("inf"));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("-inf"));
        Assert.Equal("{\"chapter\":1,\"items\":[2,3]}", reloaded.GetString("dataGame"));
        Assert.Equal("Tiếng Việt \"quoted\"\n", reloaded.GetString("name"));
        Assert.True(reloaded.HasKey("empty"));
        Assert.Equal("", reloaded.GetString("empty", "default"));
        Assert.False(reloaded.HasKey("never set"));
        // Loading is not a change, so a store that has just read an undamaged file has nothing to
        // save.
        Assert.False(reloaded.HasUnsavedChanges);
    }

    [Fact]
    public void The_file_is_plain_JSON_in_the_stable_versioned_form()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("b", "x");
        // "z" goes in before "a", so the order a, z asserted for the ints has to come from the
        // store and not from the order of the calls.
        store.SetInt("z", 1);
        store.SetInt("a", 2);
        store.SetFloat("f", float.NaN);
        store.Save();

        // A strict reader (named float literals not allowed) must still accept the file.
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;
        // EnumerateObject yields properties in document order, so this fixes the order of the
        // sections as well as their names.
        Assert.Equal(["version", "ints", "floats", "strings"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(["a", "z"], root.GetProperty("ints").EnumerateObject().Select(p => p.Name));
        // GetString throws on a JSON number, so this also proves that NaN is written as a quoted
        // string.
        Assert.Equal("NaN", root.GetProperty("floats").GetProperty("f").GetString());
        Assert.Equal("x", root.GetProperty("strings").GetProperty("b").GetString());
    }

    /// <summary>
    /// Each default differs from the stored value, so a silent conversion would show: the string
    /// "5" read as an int must give 42, not 5. The last column repeats the default from the read
    /// beside it and must match it in type too, because both are compared as boxed objects.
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
        // The second read must give the same answer without logging again; one entry per read
        // would fail the Assert.Single below.
        Assert.Equal(expected, get(store));

        // A read with the wrong type leaves the stored value in place.
        Assert.True(store.HasKey("k"));
        // Counts entries of all levels, so opening the store on a path with no file must not log
        // anything either.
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
        // A key holds one type at a time, so this must also remove the int 1. If both stayed,
        // GetInt on the reloaded store would give 1 instead of the default -1.
        store.SetString("k", "now a string");
        store.SetInt("gone", 1);
        store.SetInt("kept", 2);
        // Deleted before the first save, so this shows that the key is not written; DeleteAll
        // further down covers keys that are already in the file.
        store.DeleteKey("gone");
        store.Save();

        var reloaded = new PreferenceStore(path);
        Assert.Equal(-1, reloaded.GetInt("k", -1));
        Assert.Equal("now a string", reloaded.GetString("k"));
        Assert.False(reloaded.HasKey("gone"));
        Assert.Equal(2, reloaded.GetInt("kept"));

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
        // Problems starts at warning level, so a quieter note about the missing file would still
        // pass.
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// The rows include JSON that breaks off, valid JSON whose root is not an object, and version
    /// numbers other than 1. Version 1.5 shows that the number is not cut down to 1, and the "a" in
    /// those rows shows that values from another version are not picked up even where they could be
    /// read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"version\": 1, \"ints\": { \"a\": 1 ")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"version\": 2, \"ints\": { \"a\": 1 } }")]
    [InlineData("{ \"version\": 1.5, \"ints\": { \"a\": 1 } }")]
    public void A_file_that_is_not_this_format_is_moved_aside_kept_and_logged_and_the_store_starts_empty(string contents)
    {
        using var temp = new TempDirectory();
        string path = temp.Write("prefs.json", contents);
        var log = new ListLogger();

        var store = new PreferenceStore(path, log, Noon);

        Assert.False(store.HasKey("a"));
        // The file is moved here, not copied, so nothing is at the path until the next save. A
        // file with only some bad values is treated differently: it stays where it is and a copy
        // is made.
        Assert.False(File.Exists(path));
        string backup = temp.File("prefs.json.corrupt-20260314T120005Z");
        Assert.Equal(contents, File.ReadAllText(backup));
        LogEntry error = Assert.Single(log.Errors);
        Assert.Contains(backup, error.Message);

        // The store works normally afterwards and never touches the backup.
        store.SetInt("a", 5);
        Assert.True(store.Save());
        Assert.Equal(5, new PreferenceStore(path).GetInt("a"));
        Assert.Equal(contents, File.ReadAllText(backup));
    }

    /// <summary>
    /// The bad numbers each break a different rule: 1.5 is not whole, 2147483648 is one above
    /// int.MaxValue, and 1e308 is too large for a float as well as an int. A section of the wrong
    /// kind, such as an array for "ints", is dropped whole and named without a key, while the other
    /// sections are still read.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> BadValues => new()
    {
        // file, what survives (key=value, read with its own type), the dropped places the log must name, and
        // what must not survive
        { """{"version":1,"ints":{"currentChapter":3,"isSound":"yes","chapter2":100},"floats":{},"strings":{}}""",
            "currentChapter=3 chapter2=100", ["ints.isSound"], ["isSound"] },
        { """{"version":1,"ints":{"currentChapter":2,"isSound":1.5}}""", "currentChapter=2", ["ints.isSound"], ["isSound"] },
        { """{"version":1,"ints":{"currentChapter":2,"isMusic":1e308}}""", "currentChapter=2", ["ints.isMusic"], ["isMusic"] },
        { """{"version":1,"ints":{"currentChapter":2,"chapter3":2147483648}}""", "currentChapter=2", ["ints.chapter3"], ["chapter3"] },
        { """{"version":1,"ints":{"currentChapter":2},"floats":{"sensitivity":"bogus","gamma":1.25}}""",
            "currentChapter=2 gamma=1.25f", ["floats.sensitivity"], ["sensitivity"] },
        { """{"version":1,"ints":{"currentChapter":2},"floats":{"sensitivity":1e308}}""", "currentChapter=2", ["floats.sensitivity"], ["sensitivity"] },
        { """{"version":1,"ints":[1,2],"floats":{"sensitivity":0.5},"strings":{"dataGame":"{}"}}""",
            "sensitivity=0.5f dataGame='{}'", ["ints"], [] },
        { """{"version":1,"ints":{"currentChapter":3},"strings":{"localizationName":7,"dataGame":null,"x":"y"}}""",
            "currentChapter=3 x='y'", ["strings.localizationName", "strings.dataGame"], ["localizationName", "dataGame"] },
        { """{"version":1,"ints":{"currentChapter":3},"floats":{"nan":"NaN","big":"Infinity"}}""", "currentChapter=3 nan=NaNf big=Infinityf", [], [] },
        { """{"version":"1","ints":{"currentChapter":3,"chapter2":100}}""", "currentChapter=3 chapter2=100", [], [] },
        { """{"ints":{"currentChapter":3},"floats":{"sensitivity":0.25}}""", "currentChapter=3 sensitivity=0.25f", [], [] },
        { "\uFEFF" + """{"version":1,"ints":{"currentChapter":3,"isTutorial":1}}""", "currentChapter=3 isTutorial=1", [], [] },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_dropped_alone_logged_by_its_key_and_everything_readable_is_kept(
        string contents, string survivors, string[] droppedPlaces, string[] gone)
    {
        using var temp = new TempDirectory();
        string path = temp.Write("prefs.json", contents);
        var log = new ListLogger();

        var store = new PreferenceStore(path, log, Noon);

        // The form of a value picks its getter: 'y' in quotes is a string, 1.25f a float and 100
        // an int. "nan=NaNf" loses its final f and parses as NaN. Pairs are separated by spaces,
        // so a surviving value in the table cannot contain one.
        foreach (string pair in survivors.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first '='. In "chapter2=100" that is index 8, so the key is the first 8
            // characters and the value starts at index 9.
            string key = pair[..pair.IndexOf('=')], value = pair[(key.Length + 1)..];
            // The fallbacks "absent", -99f and -99 occur in no row, so a lost value cannot pass
            // for the expected one. The invariant culture keeps 1.25 readable on a machine that
            // writes decimals with a comma.
            if (value.StartsWith('\'')) Assert.Equal(value.Trim('\''), store.GetString(key, "absent"));
            else if (value.EndsWith('f')) Assert.Equal(float.Parse(value[..^1], System.Globalization.CultureInfo.InvariantCulture), store.GetFloat(key, -99f));
            else Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), store.GetInt(key, -99));
        }
        foreach (string key in gone) Assert.False(store.HasKey(key), key + " should have been dropped");
        Assert.True(File.Exists(path), "a readable file is never moved away");
        // Null means saving is still allowed; a file that could not be read at all sets a reason
        // instead.
        Assert.Null(store.NotSavingReason);

        string copy = temp.File("prefs.json.corrupt-20260314T120005Z");
        // Oddities the loader accepts, such as the version written as "1", no version at all or a
        // leading byte order mark, must leave neither an error nor a copy behind.
        if (droppedPlaces.Length == 0)
        {
            Assert.Empty(log.Errors);
            Assert.False(File.Exists(copy));
        }
        else
        {
            // The space after the place ends the name, so "ints" is not satisfied by a message
            // about "ints.isSound".
            foreach (string place in droppedPlaces)
                Assert.Contains(log.Errors, e => e.Message.Contains(place + " ", StringComparison.Ordinal));
            // What was dropped is still on disk for a person to recover.
            Assert.Equal(contents, File.ReadAllText(copy));
            Assert.Contains(log.Errors, e => e.Message.Contains(copy, StringComparison.Ordinal));
            // The bad value is gone from memory but still in the file, so the two differ as soon
            // as loading ends.
            Assert.True(store.HasUnsavedChanges, "the next save writes the file clean");
        }

        // Once saved, the file loads without a word.
        Assert.True(store.Save());
        // A fresh logger is needed, because the first one still holds the errors from the damaged
        // load.
        var again = new ListLogger();
        _ = new PreferenceStore(path, again, Noon);
        Assert.Empty(again.Problems);
    }

    [Fact]
    public void A_value_that_is_not_UTF8_is_dropped_alone()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        // The bytes 0xFF and 0xFE cannot occur in UTF-8, so they are spliced in raw between two u8
        // literals; a C# string written as text would be encoded to valid UTF-8 and miss the case.
        // The JSON around them is well formed, so only the value of "b" is bad.
        byte[] bytes = [.. "{\"version\":1,\"ints\":{\"currentChapter\":3},\"strings\":{\"a\":\"ok\",\"b\":\""u8, 0xFF, 0xFE, .. "\"}}"u8];
        File.WriteAllBytes(path, bytes);
        var log = new ListLogger();

        var store = new PreferenceStore(path, log, Noon);

        Assert.Equal(3, store.GetInt("currentChapter"));
        Assert.Equal("ok", store.GetString("a"));
        Assert.False(store.HasKey("b"));
        Assert.Contains(log.Errors, e => e.Message.Contains("strings.b is not UTF-8 text", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_not_JSON_gives_back_the_last_good_copy()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var first = new PreferenceStore(path);
        first.SetInt("currentChapter", 3);
        first.SetInt("chapter2", 100);
        Assert.True(first.Save());
        // A save leaves a byte-for-byte copy at LastGoodPath. Only prefs.json is overwritten with
        // garbage next, so that copy is there for the following load to fall back on.
        Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(first.LastGoodPath));
        File.WriteAllText(path, "\0\0\0 garbage from a broken disk");
        var log = new ListLogger();

        var store = new PreferenceStore(path, log, Noon);

        Assert.Equal(3, store.GetInt("currentChapter"));
        Assert.Equal(100, store.GetInt("chapter2"));
        Assert.True(store.HasUnsavedChanges, "prefs.json itself is written at the next save");
        LogEntry error = Assert.Single(log.Errors);
        // The 2 counts keys: currentChapter and chapter2.
        Assert.Contains("restored 2 values from the last good copy", error.Message);
        // Restoring from the copy does not replace setting the damaged file aside; both have to
        // happen.
        Assert.Equal("\0\0\0 garbage from a broken disk", File.ReadAllText(temp.File("prefs.json.corrupt-20260314T120005Z")));
        Assert.True(store.Save());
        Assert.Equal(3, new PreferenceStore(path).GetInt("currentChapter"));
    }

    /// <summary>
    /// "folder" puts a directory where the file should be, so the store's own read fails;
    /// "permission" writes a good file and passes in a reader that throws.
    /// </summary>
    public static TheoryData<string> UnreadableKinds => new() { "permission", "folder" };

    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void A_file_the_game_may_not_read_is_left_alone_said_once_and_never_saved_over(string kind)
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        Func<string, byte[]>? read = null;
        if (kind == "folder") Directory.CreateDirectory(path);
        else
        {
            File.WriteAllText(path, """{"version":1,"ints":{"currentChapter":3}}""");
            // Root reads any file whatever its mode, so the refusal is the file system's answer, injected.
            read = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
        }
        var log = new ListLogger();

        var store = new PreferenceStore(path, log, Noon, read);
        // Changes 3 to 1 in memory only, so that the save has something to write and the file's
        // old content can show that it was refused.
        store.SetInt("currentChapter", 1);

        Assert.False(store.Save());
        Assert.NotNull(store.NotSavingReason);
        // Checked after both the load and the refused save, so the two together may log only one
        // problem.
        LogEntry error = Assert.Single(log.Problems);
        Assert.Contains(path, error.Message);
        Assert.Contains("will not save over it", error.Message);
        if (kind == "folder") Assert.True(Directory.Exists(path));
        else Assert.Equal("""{"version":1,"ints":{"currentChapter":3}}""", File.ReadAllText(path));
        // The path is the only entry left in the directory: no backup, no temporary file and no
        // last good copy.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void An_endless_or_oversized_file_is_refused_by_its_size_and_moved_aside()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        // Reading /dev/zero never reaches an end, so the loader has to give up once it passes the
        // limit; one that first read everything would not finish. The test needs a system that has
        // this device and lets the user create symbolic links.
        File.CreateSymbolicLink(path, "/dev/zero");
        var log = new ListLogger();

        var store = new PreferenceStore(path, log, Noon);

        Assert.False(store.HasKey("a"));
        LogEntry error = Assert.Single(log.Errors);
        Assert.Contains("larger than the 1 MiB a preferences file may be", error.Message);
        // The link was set aside, not what it points at.
        Assert.Equal("/dev/zero", new FileInfo(temp.File("prefs.json.corrupt-20260314T120005Z")).LinkTarget);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        // A null LinkTarget means the save made an ordinary file at the path and did not write
        // through a link.
        Assert.Null(new FileInfo(path).LinkTarget);
    }

    [Fact]
    public void A_second_corruption_in_the_same_second_does_not_overwrite_the_first_backup()
    {
        using var temp = new TempDirectory();
        string path = temp.Write("prefs.json", "first garbage");
        _ = new PreferenceStore(path, null, Noon);
        File.WriteAllText(path, "second garbage");

        // The fixed clock gives both backups the same timestamp, so the second has to find a free
        // name, here by adding -1.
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
        // Throwing here stops the save before the new content takes the old file's place. Save has
        // to turn the IOException into false, and the file must still hold 1.
        store.BeforeRename = _ => throw new IOException("power cut");
        Assert.False(store.Save());

        Assert.Single(log.Errors);
        // A failed save must not clear the flag, since the value 2 exists only in memory at this
        // point.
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
        first.SetInt("isMusic", 0);
        first.Save();
        // The text breaks off in the middle of a key, so it could not be loaded as preferences.
        // The name follows the pattern by which the store must recognise the file as a leftover of
        // its own and delete it.
        string leftover = temp.Write(".prefs.json.tmp-deadbeef0000", "{ \"version\": 1, \"ints\": { \"isMu");
        var log = new ListLogger();

        var store = new PreferenceStore(path, log);

        // The saved value is 0 and the default is 1, so a 0 can only have come from prefs.json.
        Assert.Equal(0, store.GetInt("isMusic", 1));
        Assert.False(File.Exists(leftover));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Writers_on_several_threads_do_not_corrupt_the_store()
    {
        using var temp = new TempDirectory();
        string path = temp.File("prefs.json");
        var store = new PreferenceStore(path);

        // Each of the 8 workers writes its own key, which makes the final values predictable
        // whatever the interleaving. Each saves at i = 0, 50, 100 and 150, so 32 saves run among
        // the writes of the other threads.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++)
            {
                store.SetInt($"t{t}", i);
                if (i % 50 == 0) Assert.True(store.Save());
            }
        });
        // The last save inside the loop comes at i = 150 for each worker, so this one is needed to
        // get the final 199s onto the disk.
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(path);
        for (int t = 0; t < 8; t++) Assert.Equal(199, reloaded.GetInt($"t{t}"));
    }
}
