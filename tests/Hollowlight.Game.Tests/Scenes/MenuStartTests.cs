/*
 * Builds the menu by hand and checks what its first frames restore from the preferences and what
 * they write there. The constructor puts three small locale files in a temporary directory and
 * starts loading them without waiting; RunUntilTextsLoaded then ticks the engine until the load
 * has finished. A test sets its preferences or services first, calls Build, runs frames and
 * compares the switches, slider, language marks and stored values. The preferences and the
 * localization outlive a menu, so a second Build acts as the next start.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenes;

/// <summary>The menu's first frame: switches, language and sensitivity restored; the update notice.</summary>
[Collection(Registries.Name)]
public sealed class MenuStartTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly MemoryPreferences _prefs = new();
    private readonly TempDirectory _texts = new();
    private readonly Localization _localization;

    public MenuStartTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine(_logs);
        _engine.SetService(_prefs);
        // The order in this list gives each locale its index: en is 0, vi is 1 and fr is 2. The
        // language marks and the stored choice use the same numbers.
        _texts.Write("locales.json", """{ "locales": ["en", "vi", "fr"] }""");
        // With two dollar signs, only double braces insert a value; the single braces are plain
        // JSON.
        foreach (var l in new[] { "en", "vi", "fr" }) _texts.Write(l + ".json", $$"""{ "Menu": { "Title": "{{l}}" } }""");
        _localization = new Localization(_texts.Path, _engine.Dispatcher);
        _engine.SetService(_localization);
        // The load is not awaited. It completes while the engine ticks, so a test can act before
        // the texts are ready, as the language choice does.
        _localization.InitializeAsync();
    }

    public void Dispose()
    {
        _engine.Dispose();
        _texts.Dispose();
        GameWorld.ClearRegistries();
    }

    private sealed class Menu
    {
        public required MainSceneManager Manager;
        public required Setting Setting;
        public required LanguegeManager Languege;
        public required Slider Slider;
        public required GameObject Circle;
    }

    private Menu Build(float sliderValue = 0.15f)
    {
        // The components are added before the objects they refer to exist, so all the wiring stays
        // between BeginBuild and EndBuild.
        _engine.BeginBuild();
        var root = new GameObject("Menu");
        var manager = root.AddComponent<MainSceneManager>();
        var setting = root.AddComponent<Setting>();
        var languege = root.AddComponent<LanguegeManager>();
        setting.iconCheckSound = new GameObject("SoundCheck", root.Transform);
        setting.iconCheckMusic = new GameObject("MusicCheck", root.Transform);
        setting.Update = new GameObject("UpdateButton", root.Transform);
        setting.Update.SetActive(false);
        var slider = new GameObject("Slider", root.Transform).AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // The start value is set without an event and before the listener is added, so it cannot
        // be stored as if the player had moved the slider.
        slider.SetValueWithoutNotify(sliderValue);
        setting.slider = slider;
        slider.OnValueChanged.AddListener(_ => manager.SetSensitivity());
        // The marks are added in locale order, so icons[2] belongs to fr. All start hidden, so a
        // visible one was switched on by the code under test or by the test itself.
        for (int i = 0; i < 3; i++)
        {
            var mark = new GameObject("Check" + i, root.Transform);
            mark.SetActive(false);
            languege.icons.Add(mark);
        }
        var circle = new GameObject("Circle", root.Transform);
        circle.SetActive(false);
        manager.setting = setting;
        manager.languegeManager = languege;
        manager.circle = circle;
        _engine.EndBuild();
        return new Menu { Manager = manager, Setting = setting, Languege = languege, Slider = slider, Circle = circle };
    }

    private void RunUntilTextsLoaded()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!_localization.IsInitialized)
        {
            // The deadline is real time, because the files are read outside the game clock and the
            // number of frames needed varies.
            Assert.True(DateTime.UtcNow < deadline, "the texts did not load");
            _engine.Tick(Frame);
            Thread.Sleep(1);
        }
        // Two more frames let work that was waiting for the texts finish before the test looks at
        // the result.
        _engine.Tick(Frame);
        _engine.Tick(Frame);
    }

    private bool[] Marks(Menu m) => [.. m.Languege.icons.Select(i => i.ActiveSelf)];

    [Fact]
    public void First_start_shows_both_marks_writes_both_switches_and_the_sliders_value_and_leaves_the_language()
    {
        var m = Build(sliderValue: 0.15f);
        RunUntilTextsLoaded();

        Assert.True(m.Setting.iconCheckSound!.ActiveSelf && m.Setting.iconCheckMusic!.ActiveSelf);
        // A default of -1 differs from both switch states, so a key that was never written cannot
        // pass for a stored value.
        Assert.Equal((1, 1), (_prefs.GetInt(Constant.isSound, -1), _prefs.GetInt(Constant.isMusic, -1)));
        Assert.Equal(0.15f, _prefs.GetFloat(Constant.sensitivity, -1f), 5);
        // Unlike the switches and the sensitivity, the language is not written on a first start:
        // the key stays absent, the locale stays en and no mark is shown.
        Assert.False(_prefs.HasKey(Constant.localizationID));
        Assert.Equal("en", _localization.SelectedLocale);
        Assert.Equal([false, false, false], Marks(m));
    }

    [Fact]
    public void A_stored_sensitivity_moves_the_slider_and_a_moved_slider_is_stored()
    {
        _prefs.SetFloat(Constant.sensitivity, 0.42f);
        var m = Build(sliderValue: 0.15f);
        RunUntilTextsLoaded();

        Assert.Equal(0.42f, m.Slider.Value, 5);
        Assert.Equal(0.42f, m.Manager.sensitivity, 5);

        // Setting Value raises OnValueChanged, which calls SetSensitivity through the listener
        // from Build. The new value is therefore stored at once, without a tick.
        m.Slider.Value = 0.8f;
        Assert.Equal(0.8f, _prefs.GetFloat(Constant.sensitivity), 5);
        Assert.Equal(0.8f, m.Manager.sensitivity, 5);
    }

    [Fact]
    public void Choosing_a_language_selects_it_once_the_texts_are_ready_marks_only_it_and_restores_it_next_start()
    {
        var m = Build();
        m.Languege.SetLanguege(2); // before the texts have loaded: it waits
        Assert.False(_prefs.HasKey(Constant.localizationID));
        RunUntilTextsLoaded();

        Assert.Equal("fr", _localization.SelectedLocale);
        Assert.Equal([false, false, true], Marks(m));
        Assert.Equal(2, _prefs.GetInt(Constant.localizationID, -1));

        // The next menu start: the stored choice comes back (the locale is selected again from the store).
        _localization.SelectedLocaleIndex = 0;
        // The locale was put back to index 0 just before, so the fr checked below can only come
        // from the stored 2. The old menu is destroyed first, so that only the new one acts on the
        // shared services.
        EngineObject.Destroy(m.Manager.GameObject);
        _engine.Tick(Frame);
        var again = Build();
        _engine.Tick(Frame);
        _engine.Tick(Frame);
        Assert.Equal("fr", _localization.SelectedLocale);
        Assert.Equal([false, false, true], Marks(again));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_language_outside_the_list_keeps_the_current_locale_and_is_logged(int stored)
    {
        // With three locales the valid indices run from 0 to 2. The cases take the first one past
        // the end, one below the start and the largest int.
        _prefs.SetInt(Constant.localizationID, stored);
        var m = Build();
        RunUntilTextsLoaded();

        // Not guarded upstream; here it is ignored: the locale, the marks and the stored value stay as they were.
        Assert.Equal("en", _localization.SelectedLocale);
        Assert.Equal([false, false, false], Marks(m));
        Assert.Equal(stored, _prefs.GetInt(Constant.localizationID));
        Assert.Contains(_logs.Errors, e => e.Message.Contains("outside"));
    }

    [Fact]
    public void CheckLocalization_marks_the_selected_locale_and_leaves_the_other_marks()
    {
        var m = Build();
        RunUntilTextsLoaded();
        // Mark 0 is shown by hand while vi, index 1, is selected. Both are visible afterwards, so
        // CheckLocalization only switches a mark on, whereas SetLanguege leaves just the chosen
        // one.
        m.Languege.icons[0].SetActive(true);
        _localization.SelectedLocale = "vi";

        m.Languege.CheckLocalization();

        Assert.Equal([true, true, false], Marks(m));
    }

    private sealed class FakeUpdates : IAppUpdateService
    {
        public event Action? UpdateAvailable;
        /// <summary>
        /// Without a subscriber this does nothing, so a menu that failed to subscribe shows up in
        /// the assertions after Raise and not as an exception.
        /// </summary>
        public void Raise() => UpdateAvailable?.Invoke();
    }

    [Fact]
    public void An_available_update_shows_the_notice_and_the_update_button()
    {
        var updates = new FakeUpdates();
        // The service is registered before Build, so the menu can find it when it starts.
        _engine.SetService<IAppUpdateService>(updates);
        var m = Build();
        _engine.Tick(Frame);
        Assert.False(m.Circle.ActiveSelf);

        // No tick follows: the notice and the button must appear within the event call itself.
        updates.Raise();

        Assert.True(m.Circle.ActiveSelf);
        Assert.True(m.Setting.Update!.ActiveSelf);
    }
}
