/*
 * Tests how GameManager and LoadChapter carry the player from one chapter to the next.
 * CheckNextChapter moves the stored number on and gives the loader a content name; the loader
 * obtains that content as a Template, which is placed into a new GamePlay scene, where
 * ChapterContent and TestChapter make the outcome visible. GameManager.ins and LoadChapter.ins are
 * static, so the registries are cleared before the engine is built and again after it is disposed.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Core;

/// <summary>Marks a chapter's content so a test can see which chapter was placed into the gameplay scene.</summary>
public sealed class ChapterContent : Behaviour
{
    public int chapter;
    /// <summary>
    /// Turns true on the object's first frame, not on creation, which lets a test tell content that
    /// was merely placed from content that is running.
    /// </summary>
    public bool started;

    protected override void Start() => started = true;
}

[Collection(Registries.Name)]
public sealed class GameManagerTests : IDisposable
{
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly MemoryPreferences _prefs = new();

    public GameManagerTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine(_logs);
        _engine.SetService(_prefs);
        // The scene itself holds only a GameManager, so chapter content found in it must have come
        // from a loader.
        _engine.Scenes.Register(Constant.GamePlay, _ => new GameObject("GameManager").AddComponent<GameManager>());
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
    }

    /// <summary>
    /// Returns a function that fills whatever root object it is given. It creates new components on
    /// each call, so one template can be placed more than once, and it sets the chapter number
    /// before Start can run.
    /// </summary>
    private static Template Content(int chapter) => root =>
    {
        root.Name = "Chapter" + chapter;
        root.AddComponent<ChapterContent>().chapter = chapter;
        new GameObject("Chapter script", root.Transform).AddComponent<TestChapter>();
    };

    private LoadChapter NewLoader(Template? held = null)
    {
        var loader = new GameObject("Loader").AddComponent<LoadChapter>();
        loader.template = held;
        return loader;
    }

    /// <summary>
    /// Loading goes through tasks and the engine's dispatcher, so the number of frames it needs is
    /// not fixed. The helper ticks until the condition holds, and the ten-second wall-clock limit
    /// turns a load that never finishes into a failure instead of a hang.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            _engine.Tick(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Null counts as chapter 0 and 3 is the last chapter. A stored 2 becomes 3 and asks for
    /// "Chapter3"; a stored 5 is already past the end and stays 5 instead of being pulled back.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(2, true, 3)]
    [InlineData(3, false, 3)]
    [InlineData(5, false, 5)]
    public void CheckNextChapter_moves_the_stored_chapter_on_and_loads_it_unless_it_was_the_last(int? stored, bool expected, int after)
    {
        if (stored is { } s) _prefs.SetInt(Constant.currentChapter, s);
        var loader = NewLoader();
        var game = new GameObject("GameManager").AddComponent<GameManager>();

        bool result = game.CheckNextChapter();

        Assert.Equal(expected, result);
        Assert.Equal(after, game.currentChapter);
        Assert.Equal(expected || stored is not null, _prefs.HasKey(Constant.currentChapter));
        // The default of -1 keeps a missing key apart from a stored 0.
        Assert.Equal(after, _prefs.GetInt(Constant.currentChapter, -1));
        Assert.Equal(expected ? "Chapter" + after : "", loader.chaptername);
    }

    [Fact]
    public void CheckNextChapter_loads_the_next_chapters_content_into_a_new_gameplay_scene()
    {
        var assets = new AssetLoader(_engine.Dispatcher);
        _engine.SetService(assets);
        for (int n = 1; n <= 2; n++)
        {
            var template = Content(n);
            assets.Register($"Chapter{n}", _ => Task.FromResult(template));
        }
        // This loader throws on purpose, to drive the fallback at the end of the test.
        assets.Register<Template>("Chapter3", _ => throw new IOException("bundle missing"));
        NewLoader();
        _prefs.SetInt(Constant.currentChapter, 1);
        _engine.Scenes.LoadSceneNow(Constant.GamePlay);

        Assert.True(GameManager.ins!.CheckNextChapter());
        // Waiting for started, not just for presence, gives the new scene its first frame, in
        // which the chapter script registers itself with the new GameManager.
        RunUntil(() => EngineObject.FindObjectOfType<ChapterContent>() is { started: true });

        Assert.Equal(2, EngineObject.FindObjectOfType<ChapterContent>()!.chapter);
        var chapter = EngineObject.FindObjectOfType<TestChapter>()!;
        Assert.Same(chapter, GameManager.ins!.chapterManager);

        // A chapter whose content fails to load is replaced by chapter 1; the stored chapter keeps the request.
        Assert.True(GameManager.ins.CheckNextChapter());
        // The chapter 2 content may still be running at this point, so the condition has to ask
        // for chapter 1 by number.
        RunUntil(() => EngineObject.FindObjectOfType<ChapterContent>() is { chapter: 1, started: true });
        Assert.Equal(3, _prefs.GetInt(Constant.currentChapter));
        Assert.Contains(_logs.Errors, e => e.Message.Contains("Chapter3"));
    }

    [Fact]
    public void A_new_registry_places_the_held_content_before_any_object_of_the_scene_runs_its_first_frame()
    {
        NewLoader(Content(2));

        _engine.Scenes.LoadSceneNow(Constant.GamePlay);

        var content = EngineObject.FindObjectOfType<ChapterContent>();
        Assert.NotNull(content);
        // Placement happens inside LoadSceneNow, but Start waits for the first tick. That gap is
        // what lets the content be in place before anything in the scene runs.
        Assert.False(content.started);
        Assert.NotNull(GameManager.ins);

        _engine.Tick(1f / 60f);
        Assert.True(content.started);
        Assert.Same(EngineObject.FindObjectOfType<TestChapter>(), GameManager.ins.chapterManager);
    }

    [Fact]
    public void A_gameplay_scene_started_without_a_loader_has_no_chapter_content()
    {
        _engine.Scenes.LoadSceneNow(Constant.GamePlay);
        _engine.Tick(1f / 60f);

        Assert.NotNull(GameManager.ins);
        Assert.Null(EngineObject.FindObjectOfType<ChapterContent>());
        Assert.Null(GameManager.ins.chapterManager);
    }

    [Fact]
    public void The_first_loader_survives_scene_loads_and_a_second_copy_removes_itself()
    {
        var first = NewLoader();
        var second = NewLoader();
        _engine.Tick(1f / 60f);

        // The loader's slot stays with the first object, unlike registries such as Player.ins,
        // where the newer object takes over.
        Assert.Same(first, LoadChapter.ins);
        Assert.True(second.IsDestroyed);

        _engine.Scenes.LoadSceneNow(Constant.GamePlay);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, LoadChapter.ins);
    }
}
