/*
 * Tests how SaveDataManager keeps a DataGame record as JSON under one key of a file-backed
 * preference store. SaveData writes the record, while GetData reads it and returns whether a
 * usable one was found; when it was not, dataGame still ends up holding a record. Each test has
 * its own engine, temporary directory and store.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Core;

[Collection(Registries.Name)]
public sealed class SaveDataTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    /// <summary>
    /// Not readonly, because the restart test swaps in a second store on the same path.
    /// </summary>
    private PreferenceStore _store;

    public SaveDataTests()
    {
        _engine = new GameEngine(_logs);
        _store = new PreferenceStore(_dir.File(PreferenceStore.FileName));
        _engine.SetService(_store);
    }

    public void Dispose()
    {
        // The engine goes before the directory, because its store's file lives there.
        _engine.Dispose();
        _dir.Dispose();
    }

    private static SaveDataManager NewManager() => new GameObject("Save").AddComponent<SaveDataManager>();

    /// <summary>
    /// A fresh record has three zeros and an empty list, never a null one, so callers can read
    /// items without a null check.
    /// </summary>
    private static void AssertFresh(DataGame? record)
    {
        Assert.NotNull(record);
        Assert.Equal((0, 0, 0), (record.chapter, record.step, record.indexRespawn));
        Assert.Empty(record.items);
    }

    [Fact]
    public void SaveData_stores_the_compact_record_and_GetData_reads_it_back_after_a_restart()
    {
        var items = new List<int> { 3, 7 };
        var saver = NewManager();
        saver.SaveData(2, 14, 1, items);

        Assert.Equal("""{"chapter":2,"step":14,"indexRespawn":1,"items":[3,7]}""", _store.GetString(Constant.dataGame));
        // The manager keeps the caller's list itself, not a copy, so later changes to that list
        // show up in dataGame.
        Assert.Same(items, saver.dataGame!.items);
        Assert.True(_store.Save());

        // A new store on the same path plays the part of a restart: it can know only what Save
        // wrote to the file.
        _store = new PreferenceStore(_store.FilePath);
        _engine.SetService(_store);
        var reader = NewManager();
        Assert.True(reader.GetData());

        var record = reader.dataGame!;
        Assert.Equal((2, 14, 1), (record.chapter, record.step, record.indexRespawn));
        Assert.Equal([3, 7], record.items);
    }

    [Fact]
    public void GetData_without_a_stored_record_returns_false_and_leaves_a_fresh_record()
    {
        var manager = NewManager();

        Assert.False(manager.GetData());

        AssertFresh(manager.dataGame);
        // Reading creates the fresh record in memory only; nothing is written to the store.
        Assert.False(_store.HasKey(Constant.dataGame));
        Assert.Equal("""{"chapter":0,"step":0,"indexRespawn":0,"items":[]}""", SaveDataManager.ToJson(manager.dataGame!));
    }

    /// <summary>
    /// The rows include JSON cut short, valid JSON of the wrong shape, text where a number belongs,
    /// and 99999999999, which is above the int limit of 2147483647. The stored text is left as it
    /// was in each case.
    /// </summary>
    [Theory]
    [InlineData("{\"chapter\":2,")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"chapter\":\"two\"}")]
    [InlineData("{\"chapter\":99999999999}")]
    public void A_stored_value_that_is_not_a_record_counts_as_none_is_logged_and_is_kept(string stored)
    {
        _store.SetString(Constant.dataGame, stored);
        var manager = NewManager();

        Assert.False(manager.GetData());

        AssertFresh(manager.dataGame);
        Assert.Single(_logs.Errors);
        Assert.Equal(stored, _store.GetString(Constant.dataGame));
    }

    [Fact]
    public void A_broken_stored_value_keeps_the_record_already_in_memory()
    {
        var manager = NewManager();
        // With a record already in memory, a failed read must leave it alone; the fresh record of
        // the test above appears only when there was none.
        manager.SaveData(1, 5, 0, [9]);
        _store.SetString(Constant.dataGame, "{oops");

        Assert.False(manager.GetData());

        Assert.Equal((1, 5), (manager.dataGame!.chapter, manager.dataGame.step));
        Assert.Equal([9], manager.dataGame.items);
    }

    /// <summary>
    /// A missing chapter reads as 0, and a null items member becomes an empty list. Such gaps are
    /// accepted, so GetData returns true and logs nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"chapter":1}""", 1, 0)]
    [InlineData("""{"chapter":1,"step":4,"indexRespawn":2,"items":null}""", 1, 0)]
    [InlineData("""{"items":[5],"step":3}""", 0, 1)]
    public void A_record_with_members_missing_reads_them_as_fresh_values(string stored, int chapter, int itemCount)
    {
        _store.SetString(Constant.dataGame, stored);
        var manager = NewManager();

        Assert.True(manager.GetData());

        Assert.Equal(chapter, manager.dataGame!.chapter);
        Assert.Equal(itemCount, manager.dataGame.items.Count);
        Assert.Empty(_logs.Errors);
    }
}
