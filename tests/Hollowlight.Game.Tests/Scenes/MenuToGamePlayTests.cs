/*
 * Plays the real scenes headless, ticking a GameEngine by hand, and checks the active scene, the
 * focused control, stored preferences and the log. The constructor builds an engine with in-memory
 * preferences and scripted input. A test then stores its flags, loads a scene with LoadSceneNow,
 * sends keys with Press, lets game time pass with Run and waits for loaded content with RunUntil.
 * The GameWorld registries and ManagerAds.ins are static, so they are cleared on both sides of a
 * test, and the shared xUnit collection keeps its classes from running in parallel. Most tests end
 * by requiring that Problems is empty.
 */
using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Content.Menu;
using Hollowlight.Content.TestChapter;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Scenes;

/// <summary>The real scenes, headless, driven by the keyboard: launch, loading screen, menu, intro, gameplay.</summary>
[Collection(Registries.Name)]
public sealed class MenuToGamePlayTests : IDisposable
{
    /// <summary>
    /// Game seconds in one tick. Run and RunUntil divide by it to turn seconds into a number of
    /// ticks.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly ManualInputSource _keys = new();
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so a case begins with nothing
    /// stored: no chapter, no tutorial flag, no language.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();

    public MenuToGamePlayTests()
    {
        // These statics outlive an engine, so whatever an earlier test left is dropped before the
        // new engine registers its scenes.
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        _engine = new GameEngine(_logs);
        // Set before a scene is loaded, so scene scripts that read preferences as they start find
        // this store.
        _engine.SetService(_prefs);
        SceneCatalog.RegisterAll(_engine);
        InputSystem.Of(_engine).Source = _keys;
    }

    public void Dispose()
    {
        // The engine goes first, so that anything its teardown still touches in the statics is
        // wiped by the two lines after it.
        _engine.Dispose();
        ManagerAds.ins = null;
        GameWorld.ClearRegistries();
    }

    private string Active => _engine.Scenes.ActiveScene.Name;

    /// <summary>
    /// Lets game time pass without a condition. The count rounds up to whole ticks: Run(0.2) gives
    /// 12 and Run(0.7) gives 42.
    /// </summary>
    private void Run(double seconds)
    {
        // Sleep(0) offers the time slice to other threads, so that background loading can move on
        // between ticks.
        for (int i = 0; i < seconds / Frame; i++) { _engine.Tick(Frame); Thread.Sleep(0); }
    }

    /// <summary>
    /// Ticks until the condition holds, then asserts it with the given text as the failure message.
    /// Two limits apply: 30 s of real time, and maxSeconds of game time, which is lifted while the
    /// menu scene is active because chapters load from there. With maxSeconds 5 the wait ends after
    /// 300 ticks in the gameplay scene, but in the menu it goes on until the real-time deadline.
    /// </summary>
    private void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        // Game time bounds the wait, but content arrives from the thread pool: a busy machine may need more frames.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        for (int i = 0; !condition() && DateTime.UtcNow < deadline && (i < maxSeconds / Frame || _engine.Scenes.ActiveScene.Name == Constant.MainScene); i++)
        {
            _engine.Tick(Frame);
            Thread.Sleep(1);
        }
        // The condition is evaluated once more here, so it must be repeatable and free of side
        // effects.
        Assert.True(condition(), what);
    }

    /// <summary>
    /// Holds the key for one tick and releases it in the next. The release tick is what lets a
    /// second Press of the same key count as a new press. A call costs two frames of game time.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Next(s => s.SetKey(key, true));
        _engine.Tick(Frame);
        _keys.Next(s => s.SetKey(key, false));
        _engine.Tick(Frame);
    }

    /// <summary>
    /// Looked up on every use, so that no reference from an earlier scene is kept after a load.
    /// </summary>
    private FocusNavigator Navigator => EngineObject.FindObjectOfType<FocusNavigator>()!;

    /// <summary>
    /// A lazy query: it reads the log when it is enumerated, so an Assert.Empty at the end of a
    /// test covers the whole run and prints the offending messages.
    /// </summary>
    private IEnumerable<string> Problems => _logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => $"{e.Category}: {e.Message}");

    [Fact]
    public void Launch_goes_through_the_loading_screen_and_the_menu_into_chapter_1_with_the_keyboard()
    {
        // Marks the tutorial as done. The first-play test at the end leaves this key unset and
        // gets the tutorial.
        _prefs.SetInt(Constant.isTutorial, 1);
        _engine.Scenes.LoadSceneNow(LoadingScreenScene.Name);
        Assert.NotNull(ManagerAds.ins);

        // The app-open card comes up at 8 s and holds the game still; closing it, as a player does, opens the menu.
        RunUntil(() => Active == Constant.MainScene || ManagerAds.ins!.Overlay.IsShowingAd, 10, "neither the menu nor the app-open card came");
        // The wait above also ends if the menu opens, so the time and the format are checked here
        // to prove that it was the app-open card that ended it. The tolerance of 0.1 s is about
        // six frames.
        Assert.Equal(8f, _engine.Time.Time, 0.1f);
        Assert.Equal(AdFormat.AppOpen, ManagerAds.ins!.Overlay.ShowingFormat);
        // The countdown has to reach zero before Escape is sent, since the test closes the card as
        // a finished one.
        RunUntil(() => ManagerAds.ins!.Overlay.Remaining <= 0f, 10, "the app-open card did not count down");
        Press(Key.Escape);
        RunUntil(() => Active == Constant.MainScene, 2, "the menu did not open after the card closed");
        Assert.NotNull(ManagerAds.ins); // it survived the load
        Assert.NotNull(LoadChapter.ins);
        Run(0.2);
        Assert.Equal("Continue", Navigator.Current?.Name);

        Press(Key.Enter); // Continue with nothing stored: chapter 1 and its intro
        // The chapter is stored as soon as Continue is pressed, before the intro has ended.
        Assert.Equal(1, _prefs.GetInt(Constant.currentChapter));
        Run(0.7);
        var intro = EngineObject.FindObjectOfType<Intro>()!;
        Assert.True(intro.intro!.ActiveSelf);
        Assert.Equal("Next", Navigator.Current?.Name);
        // One Enter per story entry. The scene is checked before the key goes down, so an intro
        // that ends a page too early fails here, while the last Enter is free to start the load.
        for (int i = 0; i < MenuArt.Story.Length; i++)
        {
            Assert.Equal(Constant.MainScene, Active);
            Press(Key.Enter);
            Run(0.7);
        }

        RunUntil(() => Active == Constant.GamePlay, 5, "the gameplay scene did not open");
        Run(0.2);
        var script = EngineObject.FindObjectOfType<Hollowlight.Content.Chapters.Chapter1>();
        Assert.NotNull(script);
        // The script found in the scene and the one the GameManager hosts must be the same object,
        // not two copies of the chapter.
        Assert.Same(script, GameManager.ins!.chapterManager);
        Assert.NotNull(GameObject.Find("Chapter1"));
        Assert.Empty(Problems);
    }

    [Fact]
    public void Escape_over_the_intro_skips_it_and_chapter_1_opens()
    {
        _prefs.SetInt(Constant.isTutorial, 1);
        // Starts in the menu, without the loading screen and its app-open card.
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        Press(Key.Enter); // Continue with nothing stored: the intro
        Run(0.7);
        var intro = EngineObject.FindObjectOfType<Intro>()!;
        Assert.True(intro.intro!.ActiveInHierarchy);
        Assert.Equal(0, intro.index);

        Press(Key.Escape);
        // Ended together with an index still at 0 tells a skip from paging through to the end.
        Assert.True(intro.Ended);
        Assert.Equal(0, intro.index); // skipped, not paged on
        RunUntil(() => Active == Constant.GamePlay, 5, "the gameplay scene did not open after Escape skipped the intro");
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_black_screen_says_Loading_while_a_chosen_chapter_loads_but_not_over_the_intro(int chapter)
    {
        _prefs.SetInt(Constant.isTutorial, 1);
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        var menu = EngineObject.FindObjectOfType<MainSceneManager>()!;
        // Fetched through the black screen's own transform before the load starts, so the same
        // object can be checked both while hidden and while shown.
        var caption = menu.blackSceneAnim!.Transform.Find("Loading")!.GameObject;
        menu.Loadchapter(chapter);
        // Chapter 1 passes through the intro and needs Escape to get to the loading black, while
        // chapter 2 goes there directly. Both cases meet again at the Run(0.2) below.
        if (chapter == 1)
        {
            // The intro's own black (its first one, its picture changes) says nothing; Escape skips the intro.
            Run(0.2);
            // Loading already counts as under way during the intro, so the caption cannot simply
            // follow IsLoading.
            Assert.True(LoadChapter.ins!.IsLoading);
            Assert.True(menu.blackSceneAnim.GameObject.ActiveSelf);
            Assert.False(caption.ActiveInHierarchy);
            Run(0.5);
            Press(Key.Escape);
        }
        Run(0.2);
        // The caption belongs to the menu scene, so the check means something only while that
        // scene is still active.
        Assert.Equal(Constant.MainScene, Active);
        Assert.True(caption.ActiveInHierarchy);
        Assert.Equal("Loading…", caption.GetComponent<Hollowlight.Engine.UI.Text>()!.Value);
        RunUntil(() => Active == Constant.GamePlay, 5, "the gameplay scene did not open");
        Assert.False(LoadChapter.ins!.IsLoading);
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData(null, "Continue")]
    [InlineData(2, "Continue  ·  Chapter 2")]
    [InlineData(3, "Continue  ·  Chapter 3")]
    [InlineData(9, "Continue")] // not a chapter: Continue starts chapter 1
    public void Continue_names_the_chapter_it_goes_on_with(int? stored, string label)
    {
        // A null case leaves the key absent, which is not the same as storing a number. With 9 the
        // key exists but names no chapter, and the label still falls back to the plain one.
        if (stored is { } n) _prefs.SetInt(Constant.currentChapter, n);
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        // This is the object's name, the same in all cases; the next line reads the text the
        // player sees.
        Assert.Equal("Continue", Navigator.Current?.Name);
        Assert.Equal(label, Navigator.Current!.GetComponentInChildren<Hollowlight.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Settings_open_from_the_menu_take_the_focus_and_Escape_closes_them()
    {
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        var controller = EngineObject.FindObjectOfType<MenuController>()!;
        // Focus is placed directly, so the test does not depend on how many rows lie above the
        // settings button.
        Assert.True(Navigator.Focus(controller.settingsButton));

        Press(Key.Enter);
        Assert.True(controller.settingsPanel!.ActiveSelf);
        Assert.Equal("LanguageEnglish", Navigator.Current?.Name);
        Press(Key.DownArrow);
        Press(Key.DownArrow);
        Assert.Equal("Sound", Navigator.Current?.Name);
        Press(Key.Enter);
        // The default of -1 separates a stored 0 from a missing key, so this proves that Enter
        // wrote the sound setting.
        Assert.Equal(0, _prefs.GetInt(Constant.isSound, -1));

        // More settings and back: the focus comes back to the row that opened the screen.
        Assert.True(Navigator.Focus(controller.moreSettingsButton));
        Press(Key.Enter);
        Run(0.1);
        Assert.True(SettingsScreen.IsOpen);
        SettingsScreen.CloseCurrent();
        Run(0.1);
        // The menu's own settings card stayed open beneath the full settings screen, so closing
        // that screen returns to it and not to the bare menu.
        Assert.True(controller.settingsPanel.ActiveSelf);
        Assert.Equal("MoreSettings", Navigator.Current?.Name);

        Press(Key.Escape);
        Assert.False(controller.settingsPanel.ActiveSelf);
        Assert.Equal("Settings", Navigator.Current?.Name);
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_locked_chapter_opens_neither_from_its_row_by_the_keyboard_nor_from_a_click_on_its_cover()
    {
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        Assert.Equal("Continue", Navigator.Current?.Name);

        // Down from Chapter 1 lands on the lock's own button, not on the covered chapter.
        Press(Key.DownArrow);
        // The first Down goes from Continue to Chapter 1, the second to the button inside the lock
        // of Chapter 2.
        Press(Key.DownArrow);
        Assert.Equal("WatchAds", Navigator.Current?.Name);
        Assert.True(Navigator.Current!.Transform.IsChildOf(GameObject.Find("Chapter2")!.Transform));
        Press(Key.Enter);
        // A second of ticks gives a wrongly started chapter time to show itself before the scene
        // is checked.
        Run(1);
        Assert.Equal(Constant.MainScene, Active);
        // Starting a chapter stores currentChapter, so a missing key shows that none was started,
        // even if the scene has not changed yet.
        Assert.False(_prefs.HasKey(Constant.currentChapter));

        // A click on the cover's label (not its Watch ad button) does not start the chapter either.
        var label = GameObject.Find("Chapter3")!.Transform.Find("Lock/Label")!.GameObject.GetComponent<Text>()!;
        var spot = label.RectTransform.GetScreenRect();
        // A point 20 pixels in from the label's left edge and halfway down, taken from its
        // laid-out rectangle so that it follows the layout.
        var p = new System.Numerics.Vector2(spot.X + 20f, spot.Y + spot.Height * 0.5f);
        // The move and the press arrive in the same tick and the release in the next, which
        // together make the click.
        _keys.Next(s => { s.MoveMouse(p); s.SetKey(Key.MouseLeft, true); });
        _engine.Tick(Frame);
        _keys.Next(s => s.SetKey(Key.MouseLeft, false));
        _engine.Tick(Frame);
        Run(1);
        Assert.Equal(Constant.MainScene, Active);
        Assert.False(_prefs.HasKey(Constant.currentChapter));

        // Once the lock opens, the chapter's own button answers.
        var check = GameObject.Find("Chapter2")!.GetComponent<CheckChapter>()!;
        _prefs.SetInt(PrefKeys.chapter2, 100);
        // Called by hand because the preference has just changed under a menu that is already
        // open; the lock must be re-evaluated before the button can take focus.
        check.CheckUnlock();
        Assert.True(Navigator.Focus(check.GetComponent<Button>()!));
        Press(Key.Enter);
        Assert.Equal(2, _prefs.GetInt(Constant.currentChapter));
    }

    [Fact]
    public void The_gameplay_scene_opened_on_its_own_hosts_chapter_1()
    {
        _prefs.SetInt(Constant.isTutorial, 1);
        // No chapter is stored and no menu has run, so the scene has to settle on chapter 1 by
        // itself.
        _engine.Scenes.LoadSceneNow(GamePlayScene.Name);
        Run(0.5);

        Assert.NotNull(GameManager.ins);
        Assert.Same(EngineObject.FindObjectOfType<Hollowlight.Content.Chapters.Chapter1>(), GameManager.ins!.chapterManager);
        // One registry: the content configured the scene's own.
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_chapter_key_of_the_asset_loader_brings_a_level_with_a_player_into_the_gameplay_scene(int chapter)
    {
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        // The chapter's unlock preference is stored before Loadchapter is called, under a key
        // built from the number, such as "chapter2".
        _prefs.SetInt("chapter" + chapter, 100);

        MainSceneManager.ins!.Loadchapter(chapter);
        RunUntil(() => Active == Constant.GamePlay, 5, "the gameplay scene did not open");
        Run(0.3);

        Assert.NotNull(GameObject.Find("Chapter" + chapter));
        Assert.NotNull(Hollowlight.Game.Players.Player.ins);
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        Assert.Empty(Problems);
    }

    [Fact]
    public void Choosing_a_language_rewrites_the_menus_labels_and_the_choice_comes_back_with_the_menu()
    {
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        var localization = _engine.GetService<Hollowlight.Engine.Services.Localization>()!;
        // The texts load in the background; labels read before this point might not be localized
        // yet.
        RunUntil(() => localization.IsInitialized, 5, "the texts did not load");
        Run(0.1);
        // Searches the scene on each call, so it also works after the menu has been loaded a
        // second time below.
        Text Label(string button) => GameObject.Find(button)!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Continue", Label("Continue").Value);

        EngineObject.FindObjectOfType<LanguegeManager>()!.SetLanguege(1);
        Run(0.1);

        Assert.Equal("vi", localization.SelectedLocale);
        Assert.Equal("Tiếp tục", Label("Continue").Value);
        Assert.Equal("Chương 2  ·  đã khóa", GameObject.Find("Chapter2")!.Transform.Find("Lock/Label")!.GameObject.GetComponent<Text>()!.Value);

        // Puts the locale back to English without touching the stored choice. If the reloaded menu
        // shows Vietnamese again, it must have read that choice.
        localization.SelectedLocale = "en";
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        Assert.Equal("vi", localization.SelectedLocale);
        Assert.Equal("Tiếp tục", Label("Continue").Value);
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_returning_player_s_language_is_on_the_loading_screen_before_the_menu()
    {
        // The stored form of the language: 1 is the index that selects "vi".
        _prefs.SetInt(Constant.localizationID, 1);
        _engine.Scenes.LoadSceneNow(LoadingScreenScene.Name);
        var localization = _engine.GetService<Hollowlight.Engine.Services.Localization>()!;
        RunUntil(() => localization.IsInitialized, 5, "the texts did not load");
        Run(0.1);
        // The waits above use at most 5.1 s of game time in this scene, less than the 8 s after
        // which the app-open card comes up.
        Assert.Equal(LoadingScreenScene.Name, Active);
        Assert.Equal("vi", localization.SelectedLocale);
        Assert.Equal("Đang tải…", GameObject.Find("Caption")!.GetComponent<Text>()!.Value);
        // Shown directly on the overlay, so its text can be checked without waiting for an ad to
        // load.
        ManagerAds.ins!.Overlay.ShowBanner();
        Assert.StartsWith("Quảng cáo", ManagerAds.ins.Overlay.Banner.Transform.Find("Ad/Line")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_chapter_started_in_Vietnamese_has_its_HUD_cards_and_their_keys_in_Vietnamese()
    {
        _prefs.SetInt(Constant.isTutorial, 1);
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        var localization = _engine.GetService<Hollowlight.Engine.Services.Localization>()!;
        RunUntil(() => localization.IsInitialized, 5, "the texts did not load");
        EngineObject.FindObjectOfType<LanguegeManager>()!.SetLanguege(1);
        EngineObject.FindObjectOfType<MainSceneManager>()!.Loadchapter(2);
        // The scene name can change before the HUD exists, so both are awaited.
        RunUntil(() => Active == Constant.GamePlay && UIManager.ins is not null, 10, "chapter 2 did not open");
        Run(0.2);

        // Inactive objects are included because the pause and death panels are closed at this
        // moment.
        string[] Texts(GameObject root) => [.. root.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value)];
        var pause = Texts(UIManager.ins!.pause!.GameObject);
        Assert.Contains("TẠM DỪNG", pause);
        Assert.Contains("Tiếp tục", pause);
        Assert.DoesNotContain(pause, t => t.Contains("resume", StringComparison.Ordinal));
        Assert.Contains("BẠN ĐÃ CHẾT", Texts(UIManager.ins.deadUI!));
        Assert.Empty(Problems);
    }

    [Fact]
    public void Finishing_chapter_1_goes_through_the_completion_panel_to_chapter_2()
    {
        // A real preference store, as the game keeps progress.
        using var dir = new TempDirectory();
        var paths = Hollowlight.Engine.Services.DataPaths.Resolve(dir.Path);
        paths.EnsureCreated();
        // Replaces the in-memory store from the constructor, so from here on this test reads and
        // writes through Prefs and not through _prefs. The directories must exist before the store
        // is opened.
        _engine.SetService(Hollowlight.Engine.Services.PreferenceStore.Open(paths));
        Prefs.SetInt(Constant.isTutorial, 1);
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        MainSceneManager.ins!.Loadchapter(1);
        // Ends the intro by a direct call; the keyboard route is covered by the tests above.
        EngineObject.FindObjectOfType<Intro>()!.LoadScene();
        RunUntil(() => Active == Constant.GamePlay, 5, "the gameplay scene did not open");
        Assert.NotNull(GameObject.Find("Chapter1"));
        // The wing's last step, as its lift cabin's checkpoint enters it.
        RunUntil(() => GameManager.ins?.chapterManager is Hollowlight.Content.Chapters.Chapter1, 2, "the wing's script did not start");
        GameManager.ins!.chapterManager!.SetStep(42);

        // Chapter 2 replaces chapter 1 inside the gameplay scene, so the wait looks for the level
        // object and not for a scene change. Sixty seconds allow up to 3600 ticks.
        RunUntil(() => GameObject.Find("Chapter2") is not null, 60, "chapter 2 did not follow chapter 1");

        Assert.Equal(Constant.GamePlay, Active);
        Assert.Equal(2, Prefs.GetInt(Constant.currentChapter));
        Assert.Null(GameObject.Find("Chapter1"));
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_first_play_of_chapter_1_runs_the_tutorial_in_the_wing_itself()
    {
        // The tutorial flag is left unset on purpose: that is what makes this a first play.
        _engine.Scenes.LoadSceneNow(MainMenuScene.Name);
        Run(0.2);
        MainSceneManager.ins!.Loadchapter(1);
        EngineObject.FindObjectOfType<Intro>()!.LoadScene();
        RunUntil(() => Active == Constant.GamePlay, 5, "the gameplay scene did not open");
        RunUntil(() => GameManager.ins?.chapterManager is Hollowlight.Content.Chapters.Chapter1, 2, "the wing's script did not start");
        var chapter = (Hollowlight.Content.Chapters.Chapter1)GameManager.ins!.chapterManager!;
        Assert.NotNull(chapter._tutorial);
        // Runs just past the moment the player regains control, when the tutorial is expected to
        // have reached index 1.
        Run(Hollowlight.Content.Chapters.Chapter1.RegainControlSeconds + 0.2);
        Assert.Equal(1, chapter._tutorial!.index);
        Assert.Same(chapter, chapter._tutorial.chapter1);
        Assert.NotNull(GameObject.Find("Chapter1"));
        Assert.Empty(Problems);
    }
}
