/*
 * Tests Prefs, the static way to stored settings, which works against the current engine. With no
 * preference service set, values are kept in memory for that engine alone; with a PreferenceStore
 * set, reads and writes pass through to it.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Core;

[Collection(Registries.Name)]
public sealed class PrefsTests
{
    [Fact]
    public void Without_a_store_the_values_live_in_memory_for_that_engine_and_the_gap_is_logged_once()
    {
        var logs = new ListLoggerFactory();
        using (var engine = new GameEngine(logs))
        {
            Assert.Equal(0, Prefs.GetInt(Constant.currentChapter));
            Prefs.SetInt(Constant.currentChapter, 2);
            Prefs.SetFloat(Constant.sensitivity, 0.5f);
            Prefs.SetString(Constant.dataGame, "{}");

            Assert.Equal(2, Prefs.GetInt(Constant.currentChapter));
            Assert.Equal(0.5f, Prefs.GetFloat(Constant.sensitivity));
            Assert.Equal(-1f, Prefs.GetFloat(Constant.currentChapter, -1f)); // an int never reads as a float
            Assert.True(Prefs.HasKey(Constant.dataGame));
            // Save reports false because there is nothing lasting to write to. The single error
            // below covers all the calls above, so the missing store is not logged per call.
            Assert.False(Prefs.Save());
            Assert.Single(logs.Errors);
        }

        // The first engine is disposed by now, so a missing key shows that its in-memory values
        // did not carry over.
        using var next = new GameEngine(logs);
        Assert.False(Prefs.HasKey(Constant.currentChapter));
    }

    [Fact]
    public void With_a_store_every_read_and_write_goes_to_it()
    {
        using var dir = new TempDirectory();
        using var engine = new GameEngine();
        var store = new PreferenceStore(dir.File(PreferenceStore.FileName));
        engine.SetService(store);

        Prefs.SetInt(Constant.isTutorial, 1);
        // One value is written through Prefs and read from the store, the other the opposite way,
        // so a private copy kept by Prefs would be noticed.
        store.SetString(Constant.dataGame, "x");

        Assert.Equal(1, store.GetInt(Constant.isTutorial));
        Assert.Equal("x", Prefs.GetString(Constant.dataGame));
        Assert.True(Prefs.Save());
        Assert.True(File.Exists(store.FilePath));
    }
}
