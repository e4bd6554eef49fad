/*
 * Plays the way from the menu to an open gameplay scene on an engine with a hand-built menu. The
 * constructor registers content for three chapters that adds little more than a marker, and
 * PlacedChapter reads that marker to tell which content was placed. Tests start a chapter through
 * Continue or Loadchapter, move the intro on with NextIntro or LoadScene, and tick until the
 * active scene changes. Content loads outside the game clock, so tests that measure a delay call
 * Preload first, and a test that needs late content puts a gate in _gates before asking for the
 * chapter.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using ChapterMarker = Hollowlight.Game.Tests.Core.ChapterContent;

namespace Hollowlight.Game.Tests.Scenes;

/// <summary>From a chapter button to the gameplay scene: the intro of chapter 1, the black of chapters 2 and 3, the loader's hold.</summary>
[Collection(Registries.Name)]
public sealed class ChapterStartTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly MemoryPreferences _prefs = new();
    private readonly AssetLoader _assets;
    /// <summary>
    /// Maps a chapter number to a gate its load waits for; a chapter without an entry loads without
    /// waiting. The loader looks here when it runs, so an entry added after the request may come
    /// too late.
    /// </summary>
    private readonly Dictionary<int, TaskCompletionSource> _gates = [];
    private MainSceneManager _menu = null!;
    private Intro _intro = null!;
    private GameObject _black = null!;
    private LoadChapter _loader = null!;

    public ChapterStartTests()
    {
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        _engine = new GameEngine(_logs);
        _engine.SetService(_prefs);
        _assets = new AssetLoader(_engine.Dispatcher);
        _engine.SetService(_assets);
        for (int n = 1; n <= 3; n++)
        {
            // A for loop has one n for all its passes, so the closures need their own copy. With n
            // itself, a loader run after the loop would see 4 and look for the wrong gate.
            int chapter = n;
            Template content = root =>
            {
                root.Name = "Chapter" + chapter;
                root.AddComponent<ChapterMarker>().chapter = chapter;
            };
            _assets.Register("Chapter" + n, async _ =>
            {
                if (_gates.TryGetValue(chapter, out var gate)) await gate.Task;
                return content;
            });
        }
        _engine.Scenes.Register(Constant.GamePlay, _ => new GameObject("GameManager").AddComponent<GameManager>());
        _engine.Scenes.Register(Constant.MainScene, _ => BuildMenu());
        // Opening the main scene runs BuildMenu, which fills the fields declared with null!. Its
        // registration must therefore come first, and the tick then gives the new components their
        // first frame.
        _engine.Scenes.LoadSceneNow(Constant.MainScene);
        Tick();
    }

    public void Dispose()
    {
        // A test that stops before opening its gate would leave a load waiting for ever.
        // TrySetResult releases it and, unlike SetResult, does not throw for a gate that is
        // already open.
        foreach (var g in _gates.Values) g.TrySetResult();
        _engine.Dispose();
        _assets.Dispose();
        ManagerAds.ins = null;
        GameWorld.ClearRegistries();
    }

    /// <summary>
    /// The menu and the intro share one animator on the same black object, so _black.ActiveSelf
    /// shows the fade whichever of them started it. The black and the intro root start inactive,
    /// which lets the tests see them being switched on.
    /// </summary>
    private void BuildMenu()
    {
        _loader = new GameObject("LoadChapter").AddComponent<LoadChapter>();
        var root = new GameObject("Menu");
        _menu = root.AddComponent<MainSceneManager>();
        _intro = root.AddComponent<Intro>();
        _black = new GameObject("Black", root.Transform);
        _black.SetActive(false);
        var animator = _black.AddComponent<Animator>();
        animator.Controller = Hollowlight.Game.UI.HudAnimations.BlackFader();
        _intro.blackSceneAnim = animator;
        _intro.intro = new GameObject("IntroRoot", root.Transform);
        _intro.intro.SetActive(false);
        _intro.image = new GameObject("Picture", root.Transform).AddComponent<Image>();
        _intro.sprites = ["p0", "p1", "p2", "p3"];
        _intro.timeKeeper = RectTransform.Of(new GameObject("Hand", root.Transform));
        _menu.intro = _intro;
        _menu.blackSceneAnim = animator;
        _menu.audioSource = root.AddComponent<Hollowlight.Engine.Audio.AudioSource>();
    }

    private void Tick() => _engine.Tick(Frame);

    // Loads the chapter's content now and keeps it: the loader's request then finds it loaded, so what a test times
    // is the flow, not the thread pool.
    private void Preload(int chapter)
    {
        var handle = _assets.LoadAsync<Template>("Chapter" + chapter);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Only the dispatcher is pumped here, not the engine, so game time stands still while the
        // content loads. The ten seconds are real time and only keep a stuck load from hanging the
        // test.
        while (!handle.IsDone && DateTime.UtcNow < deadline) { _engine.Dispatcher.RunPending(); Thread.Sleep(1); }
        Assert.True(handle.Succeeded);
    }

    private double Now => _engine.Time.TimeAsDouble;

    private bool InGamePlay => _engine.Scenes.ActiveScene.Name == Constant.GamePlay;

    // Runs until the gameplay scene is open (with its content placed) and returns the game time then.
    private double RunUntilGamePlay(double maxSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        double end = Now + maxSeconds;
        // Two limits apply: end is in game time and deadline in real time. A tick advances the
        // game by 1/60 s, so ten game seconds are about 600 ticks, and the sleep leaves the thread
        // pool time to finish a load between them.
        while (!InGamePlay && Now < end && DateTime.UtcNow < deadline)
        {
            Tick();
            Thread.Sleep(1);
        }
        Assert.True(InGamePlay, "the gameplay scene did not open");
        return Now;
    }

    private void RunFor(double seconds)
    {
        double end = Now + seconds;
        // Stops on the first frame at or past the end, so it may run up to a frame longer than
        // asked.
        while (Now < end) { Tick(); Thread.Sleep(0); }
    }

    /// <summary>
    /// Chapters count from 1, so 0 means that no content has been placed.
    /// </summary>
    private int PlacedChapter => EngineObject.FindObjectOfType<ChapterMarker>()?.chapter ?? 0;

    [Fact]
    public void Continue_without_a_stored_chapter_plays_the_intro_and_the_gameplay_scene_waits_for_its_end()
    {
        Preload(1);
        _menu.Continue();

        // The default of -1 tells a key that was never written from a stored number, so this
        // proves that Continue wrote the 1.
        Assert.Equal(1, _prefs.GetInt(Constant.currentChapter, -1));
        Assert.True(_black.ActiveSelf);
        Assert.True(_menu.audioSource!.IsPaused || !_menu.audioSource.IsPlaying);
        RunFor(0.6);
        Assert.True(_intro.intro!.ActiveSelf);
        Assert.False(_black.ActiveSelf);
        Assert.Equal("p0", _intro.image!.Sprite);

        RunFor(5); // the content is in long since; the intro holds the scene back
        Assert.True(_loader.isDone);
        Assert.False(InGamePlay);

        _intro.LoadScene();
        double skipped = Now;
        double opened = RunUntilGamePlay();
        // Half a second passes between the end of the intro and the open scene even with the
        // content ready. The tolerance of 0.05 is three frames of 1/60 s.
        Assert.Equal(0.5, opened - skipped, 0.05);
        Assert.Equal(1, PlacedChapter);
    }

    [Fact]
    public void Skipping_the_intro_at_once_opens_the_gameplay_scene_half_a_second_later()
    {
        Preload(1);
        _menu.Loadchapter(1);
        double start = Now;
        // Called in the same frame as Loadchapter, before the opening black has passed, so the
        // intro must accept its end at any moment.
        _intro.LoadScene();

        Assert.Equal(0.5, RunUntilGamePlay() - start, 0.05);
        Assert.Equal(1, PlacedChapter);
    }

    [Fact]
    public void Skipping_the_intro_before_slow_content_arrives_opens_the_gameplay_scene_when_it_has_loaded()
    {
        // The gate has to be in place before Loadchapter starts the load.
        // RunContinuationsAsynchronously keeps SetResult from running the waiting loader inside
        // the test's own call.
        var gate = _gates[1] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _menu.Loadchapter(1);
        _intro.LoadScene();
        // Two seconds are well past the half second that follows the intro, so only the missing
        // content can still hold the scene back.
        RunFor(2);
        Assert.False(InGamePlay);

        gate.SetResult();
        RunUntilGamePlay();
        Assert.Equal(1, PlacedChapter);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Chapters_2_and_3_black_the_screen_and_open_as_soon_as_their_content_has_loaded(int chapter)
    {
        Preload(chapter);
        double start = Now;
        _menu.Loadchapter(chapter);

        Assert.Equal(chapter, _prefs.GetInt(Constant.currentChapter));
        Assert.True(_black.ActiveSelf);
        Assert.False(_intro.intro!.ActiveSelf);
        // The content is already loaded, so this hold alone accounts for the half second measured
        // below; the flag is true again once the scene is open.
        Assert.False(_loader.sceneAutoLoad); // held for the first half second

        Assert.Equal(0.5, RunUntilGamePlay() - start, 0.05);
        Assert.Equal(chapter, PlacedChapter);
        Assert.Equal("Chapter" + chapter, _loader.chaptername);
        Assert.True(_loader.sceneAutoLoad);
    }

    [Fact]
    public void A_chapter_whose_content_fails_is_replaced_by_chapter_1_and_the_stored_chapter_keeps_the_request()
    {
        // Registering the name again takes the place of the constructor's loader. The preference
        // stays at 3 while the loader moves on to Chapter1, so a later Continue would ask for
        // chapter 3 again.
        _assets.Register<Template>("Chapter3", _ => throw new IOException("bundle missing"));

        _menu.Loadchapter(3);
        RunUntilGamePlay();

        Assert.Equal(1, PlacedChapter);
        Assert.Equal(3, _prefs.GetInt(Constant.currentChapter));
        Assert.Equal("Chapter1", _loader.chaptername);
        Assert.Contains(_logs.Errors, e => e.Message.Contains("Chapter3"));
    }

    [Fact]
    public void A_failing_chapter_1_is_asked_for_again_until_it_loads()
    {
        int attempts = 0;
        Template content = root => root.AddComponent<ChapterMarker>().chapter = 1;
        // Attempts 1 and 2 throw and the third returns the content. Chapter 1 is reached here as
        // the replacement for a failing chapter 2, because asking for it directly would start the
        // intro, which holds the scene until it ends.
        _assets.Register<Template>("Chapter1", _ => ++attempts < 3 ? throw new IOException("not yet") : Task.FromResult(content));

        _assets.Register<Template>("Chapter2", _ => throw new IOException("bundle missing"));
        _menu.Loadchapter(2);
        RunUntilGamePlay(maxSeconds: 10);

        Assert.Equal(3, attempts);
        Assert.Equal(1, PlacedChapter);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]   // not a chapter: logged, chapter 1
    [InlineData(9, 1)]
    public void Continue_starts_the_stored_chapter(int? stored, int expected)
    {
        if (stored is { } s) _prefs.SetInt(Constant.currentChapter, s);
        _menu.Continue();

        // A stored 0 or 9 is overwritten with 1, unlike a valid chapter whose content fails, which
        // stays stored.
        Assert.Equal(expected, _prefs.GetInt(Constant.currentChapter));
        if (expected == 1)
        {
            // Chapter 1 goes through the intro: nothing opens until it ends.
            RunFor(1);
            Assert.True(_intro.intro!.ActiveSelf);
            Assert.False(InGamePlay);
            _intro.LoadScene();
        }
        RunUntilGamePlay();
        Assert.Equal(expected, PlacedChapter);
    }

    [Fact]
    public void Four_pictures_turn_the_clock_hand_three_times_and_the_fourth_press_ends_the_intro()
    {
        Preload(1);
        _menu.Loadchapter(1);
        RunFor(0.6);
        var angles = new List<float>();
        var pictures = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            _intro.NextIntro();
            Assert.True(_black.ActiveSelf);
            RunFor(0.6);
            // Adding 360 before the remainder brings a negative angle into range: -90 becomes 270,
            // and 270 stays 270. Each press turns the hand back by a quarter, which reads as 270,
            // 180 and 90.
            angles.Add(MathF.Round(_intro.timeKeeper!.GameObject.Transform.LocalEulerAngles.Z + 360f) % 360f);
            pictures.Add(_intro.image!.Sprite);
            Assert.False(_black.ActiveSelf);
        }
        Assert.Equal([270f, 180f, 90f], angles);
        Assert.Equal(["p1", "p2", "p3"], pictures);
        Assert.False(_intro.Ended);

        // The first picture shows without a press, so three presses use up the four sprites and
        // this one finds none left.
        _intro.NextIntro();
        Assert.True(_intro.Ended);
        double ended = Now;
        Assert.Equal(0.5, RunUntilGamePlay() - ended, 0.05);
    }

    [Fact]
    public void The_loader_asks_for_the_banner_on_its_first_frame_and_a_second_loader_removes_itself()
    {
        // The constructor's menu already holds a LoadChapter. Clearing the registries makes room
        // for the first loader created below; otherwise it would itself be the surplus one.
        GameWorld.ClearRegistries();
        var ads = new GameObject("ManagerAds").AddComponent<FakeAds>();
        var first = new GameObject("Loader").AddComponent<LoadChapter>();
        // Set to false so that the check after the tick proves that the first frame switched it
        // on.
        first.sceneAutoLoad = false;
        var second = new GameObject("Loader 2").AddComponent<LoadChapter>();
        Tick();

        Assert.Equal(1, ads.bannerShown);
        Assert.True(first.sceneAutoLoad);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, LoadChapter.ins);
    }
}
