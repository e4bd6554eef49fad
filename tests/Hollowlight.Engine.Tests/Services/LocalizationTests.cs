/*
 * Tests Localization from the files on disk to the text a caller gets. The constructor writes a
 * folder of good, partial and broken locale files, and each test may alter it before loading.
 * Loading reads the files on a worker and posts the result to the dispatcher, so nothing is
 * visible until the test thread pumps it. Lookups then try the selected locale, the first locale
 * and finally the key itself, while the list logger shows which problems were reported.
 */
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Services;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so folder, dispatcher and log
    /// are never shared between tests.
    /// </summary>
    private readonly TempDirectory _folder = new();
    private readonly MainThreadDispatcher _dispatcher = new();
    private readonly ListLogger _log = new();

    public LocalizationTests()
    {
        // en is the reference language; fr is partial; vi is written decomposed; de is broken; es has no file.
        _folder.Write("locales.json", """{ "locales": ["en", "fr", "vi", "de", "es"] }""");
        // First in the index, which makes it both the default selection and the fallback for the
        // others.
        _folder.Write("en.json", """
            {
              "Objectives": { "OC1": "Find the key", "OC2": "Open the door" },
              "Hints": { "H7": "Look under the bed" }
            }
            """);
        _folder.Write("fr.json", """{ "Objectives": { "OC1": "Trouvez la clé" } }""");
        // An ordinary string, not a raw one: C# turns the escapes into real combining marks, so
        // the file itself holds "e" followed by U+0323 and U+0302.
        _folder.Write("vi.json", "{ \"Objectives\": { \"OC1\": \"Tìm chi\u0301a kho\u0301a \u2014 Vie\u0323\u0302t\" } }");
        // Stops in the middle of a string value, so the parser must fail on it.
        _folder.Write("de.json", """{ "Objectives": { "OC1": "Finde den Schl""");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Loads the folder as it stands at the call, so tests change files first. The task isn't
    /// awaited: it completes only when the dispatcher runs, and this thread is the one that has to
    /// pump it.
    /// </summary>
    private Localization Loaded()
    {
        var localization = new Localization(_folder.Path, _dispatcher, _log);
        localization.InitializeAsync();
        FramePump.RunUntil(_dispatcher, () => localization.IsInitialized, "the localization");
        return localization;
    }

    [Fact]
    public void A_locale_folder_adds_its_texts_to_the_tables_and_a_key_written_twice_keeps_its_first_text()
    {
        // H7 repeats a key from en.json and must lose to it, while H8 is new and joins the same
        // Hints table. CC10 also appears in chapter2.json, but under another table, so it is no
        // duplicate.
        _folder.Write("en/chapter1.json", """{ "Conversation1": { "CC10": "Hello" }, "Hints": { "H7": "Elsewhere", "H8": "Behind the desk" } }""");
        _folder.Write("en/chapter2.json", """{ "Conversation2": { "CC10": "Again" } }""");
        _folder.Write("en/broken.json", """{ "Conversation3": """);
        // A folder beside a missing locale file still serves that locale.
        _folder.Write("es/chapter1.json", """{ "Conversation1": { "CC10": "Hola" } }""");

        var localization = Loaded();

        Assert.Equal(["en", "fr", "vi", "de", "es"], localization.AvailableLocales);
        Assert.Equal("Hello", localization.GetString("Conversation1", "CC10"));
        Assert.Equal("Again", localization.GetString("Conversation2", "CC10"));
        Assert.Equal("Look under the bed", localization.GetString("Hints", "H7"));
        Assert.Equal("Behind the desk", localization.GetString("Hints", "H8"));
        // The error has to name both the table and key and the file that repeated them, so that an
        // author can find the clash.
        Assert.Contains(_log.Errors, e => e.Message.Contains("Hints/H7") && e.Message.Contains("chapter1.json"));
        Assert.Contains(_log.Errors, e => e.Message.Contains("broken.json"));
        localization.SelectedLocale = "es";
        // English has "Hello" for this key, so "Hola" can't have come from the fallback.
        Assert.Equal("Hola", localization.GetString("Conversation1", "CC10"));
    }

    [Fact]
    public void Initialization_completes_on_the_main_thread_only_when_the_dispatcher_runs()
    {
        var localization = new Localization(_folder.Path, _dispatcher, _log);
        var changes = new List<(string Locale, int Thread)>();
        // Records the thread as well, to show that handlers run on the thread that pumps the
        // dispatcher and not on the worker.
        localization.LocaleChanged += locale => changes.Add((locale, Environment.CurrentManagedThreadId));

        Task task = localization.InitializeAsync();
        // A second call joins the load already under way instead of starting another.
        Assert.Same(task, localization.InitializeAsync());
        // Waits for the worker's post without running it; otherwise the checks below could pass
        // merely because loading was still going on.
        FramePump.WaitForPosts(_dispatcher);

        // Loaded on the worker, but nothing is visible until the frame loop hands it over.
        Assert.False(localization.IsInitialized);
        Assert.False(task.IsCompleted);
        Assert.Empty(localization.AvailableLocales);

        _dispatcher.RunPending();

        Assert.True(localization.IsInitialized);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(task, localization.Initialization);
        Assert.Equal(["en", "fr", "vi", "de", "es"], localization.AvailableLocales);
        Assert.Equal("en", localization.SelectedLocale);
        // Exactly one event for the initial selection, raised inside RunPending on this thread.
        Assert.Equal([("en", Environment.CurrentManagedThreadId)], changes);
    }

    [Theory]
    [InlineData("en", "Objectives", "OC1", "Find the key")]
    [InlineData("fr", "Objectives", "OC1", "Trouvez la clé")]
    [InlineData("fr", "Objectives", "OC2", "Open the door")] // key missing in fr: first locale's text
    [InlineData("fr", "Hints", "H7", "Look under the bed")] // whole table missing in fr
    [InlineData("de", "Objectives", "OC1", "Find the key")] // broken file: everything falls back
    [InlineData("es", "Objectives", "OC2", "Open the door")] // listed without a file
    [InlineData("vi", "Objectives", "OC1", "T\u00ECm ch\u00EDa kh\u00F3a \u2014 Vi\u1EC7t")]
    [InlineData("fr", "Objectives", "NOPE", "NOPE")] // nowhere: the key itself
    [InlineData("en", "NoSuchTable", "OC1", "OC1")]
    public void Looks_up_in_the_selected_locale_then_the_first_then_returns_the_key(
        string locale, string table, string key, string expected)
    {
        Localization localization = Loaded();
        localization.SelectedLocale = locale;

        // Holds for "de" and "es" too: a listed locale can be selected even when it has no texts
        // of its own.
        Assert.Equal(locale, localization.SelectedLocale);
        Assert.Equal(expected, localization.GetString(table, key));
    }

    [Fact]
    public void Texts_are_stored_precomposed()
    {
        Localization localization = Loaded();
        localization.SelectedLocale = "vi";

        string text = localization.GetString("Objectives", "OC1");

        // Looks for the single combining characters; once composed, "e" with both marks is the one
        // character U+1EC7.
        Assert.DoesNotContain('\u0301', text);
        Assert.DoesNotContain('\u0323', text);
        Assert.EndsWith("Vi\u1EC7t", text);
    }

    [Fact]
    public void A_missing_text_is_logged_once_per_key_not_on_every_call()
    {
        Localization localization = Loaded();
        // Drops the two errors that loading logs for de and es, so the empty error list at the end
        // speaks for the lookups alone.
        _log.Clear();

        for (int i = 0; i < 5; i++)
        {
            localization.GetString("Objectives", "OC404");
            localization.GetString("Objectives", "OC405");
        }

        // Ten lookups of two missing keys leave two warnings, one for each key.
        Assert.Equal(2, _log.Warnings.Count);
        Assert.Contains(_log.Warnings, w => w.Message.Contains("OC404"));
        Assert.Contains(_log.Warnings, w => w.Message.Contains("OC405"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_broken_or_missing_locale_file_is_logged_and_the_other_locales_still_load()
    {
        Localization localization = Loaded();

        // One error for the unparsable de.json, which carries the parser's exception, and one for
        // the absent es.json.
        Assert.Equal(2, _log.Errors.Count);
        Assert.Contains(_log.Errors, e => e.Message.Contains("de.json") && e.Exception is not null);
        Assert.Contains(_log.Errors, e => e.Message.Contains("es.json"));
        localization.SelectedLocale = "fr";
        Assert.Equal("Trouvez la clé", localization.GetString("Objectives", "OC1"));
    }

    [Fact]
    public void Changing_the_locale_raises_the_event_only_for_a_real_change()
    {
        Localization localization = Loaded();
        var changes = new List<string>();
        // Subscribed after loading, so the initial selection of "en" isn't in the list.
        localization.LocaleChanged += changes.Add;

        localization.SelectedLocale = "fr";
        localization.SelectedLocale = "fr";
        localization.SelectedLocale = "xx";         // not available: logged, ignored
        // Index 2 is "vi" in the order en, fr, vi, de, es.
        localization.SelectedLocaleIndex = 2;
        localization.SelectedLocaleIndex = 9;       // outside the list: logged, ignored
        localization.SelectedLocaleIndex = -1;

        Assert.Equal(["fr", "vi"], changes);
        Assert.Equal("vi", localization.SelectedLocale);
        Assert.Equal(2, localization.SelectedLocaleIndex);
        // One warning each for "xx", 9 and -1; selecting "fr" again is silent.
        Assert.Equal(3, _log.Warnings.Count);
    }

    [Theory]
    [InlineData("vi", "vi")]
    [InlineData("xx", "en")]
    public void A_locale_chosen_before_loading_is_selected_when_the_tables_arrive_if_available(string chosen, string selected)
    {
        var localization = new Localization(_folder.Path, _dispatcher, _log);
        localization.SelectedLocale = chosen;
        // The early choice is only remembered. It can't be checked against the available locales
        // until they are loaded, and an unknown one then gives way to the first, "en".
        Assert.Null(localization.SelectedLocale);

        localization.InitializeAsync();
        FramePump.RunUntil(_dispatcher, () => localization.IsInitialized, "the localization");

        Assert.Equal(selected, localization.SelectedLocale);
    }

    [Fact]
    public void A_lookup_before_loading_returns_the_key()
    {
        var localization = new Localization(_folder.Path, _dispatcher, _log);

        Assert.Equal("OC1", localization.GetString("Objectives", "OC1"));
        Assert.Single(_log.Warnings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"locales\": ")]
    [InlineData("{ \"other\": [] }")]
    public void Without_a_usable_index_the_locale_files_are_taken_in_name_order(string? index)
    {
        // Removes the constructor's index, so the null case runs with no index at all and the
        // other two with one that is cut short or lacks the "locales" list.
        File.Delete(_folder.File("locales.json"));
        if (index is not null) _folder.Write("locales.json", index);

        Localization localization = Loaded();

        // The file names decide here: "de" is listed although its content is broken, "es" is gone
        // because it has no file, and locales.json isn't taken for a locale.
        Assert.Equal(["de", "en", "fr", "vi"], localization.AvailableLocales);
        Assert.Contains(_log.Problems, p => p.Message.Contains("locales.json"));
    }

    [Fact]
    public void A_missing_folder_still_initializes_with_no_locales_and_an_error()
    {
        var localization = new Localization(_folder.File("absent"), _dispatcher, _log);

        localization.InitializeAsync();
        // The load must still finish, or code waiting for IsInitialized would wait forever.
        FramePump.RunUntil(_dispatcher, () => localization.IsInitialized, "the localization");

        Assert.Empty(localization.AvailableLocales);
        Assert.Null(localization.SelectedLocale);
        Assert.Equal("OC1", localization.GetString("Objectives", "OC1"));
        // The missing folder is reported once, and the lookup above adds no error of its own.
        Assert.Single(_log.Errors);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Critical);
    }
}
