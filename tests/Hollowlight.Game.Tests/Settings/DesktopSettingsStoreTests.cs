/*
 * Checks that DesktopSettings survive storage and that bad input cannot spoil them. The storage
 * tests put a preference service into a GameEngine, call DesktopSettings.Of to load from it and
 * apply the key bindings to the engine's input map, then compare the result with AssertSame. The
 * service must be set before Of is called, since Of reads from it. Restarts are played as several
 * engines in turn over one preference file, while the tests for defaults and corrupt values use
 * in-memory preferences and a log list. The last tests use the property setters alone, without an
 * engine.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Settings;

[Collection(Registries.Name)]
public sealed class DesktopSettingsStoreTests
{
    /// <summary>
    /// Values here need to differ from the defaults: a setting left at its default would pass the
    /// round trip even if it were never stored.
    /// </summary>
    private static DesktopSettings NonDefaults()
    {
        var s = new DesktopSettings
        {
            WindowMode = WindowMode.Borderless,
            Width = 1920,
            Height = 1080,
            Quality = DisplayQuality.High,
            FieldOfView = 95f,
            Brightness = 1.35f,
            MasterVolume = 0.8f,
            MusicVolume = 0.25f,
            SoundVolume = 0.5f,
            VoiceVolume = 0.9f,
            MouseSensitivity = 2.5f,
            InvertY = true,
            SprintMode = SprintMode.Toggle,
            CameraShake = false,
            HeadBob = false,
            Subtitles = false,
            SubtitleSize = SubtitleSize.Large,
            SubtitleBackground = SubtitleBackground.Opaque,
            Captions = false,
            KeyConflicts = KeyConflictPolicy.Refuse,
        };
        // Bindings are not set directly but captured from an input map, here one where Jump has
        // moved from Space to J.
        var map = InputMap.CreateDefault();
        map.Rebind(InputActions.Jump, Key.J);
        s.CaptureBindings(map);
        return s;
    }

    /// <summary>
    /// Compares setting by setting, so a new setting needs a line here, and one in NonDefaults,
    /// before the round trip covers it.
    /// </summary>
    private static void AssertSame(DesktopSettings expected, DesktopSettings actual)
    {
        Assert.Equal(expected.WindowMode, actual.WindowMode);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Quality, actual.Quality);
        Assert.Equal(expected.FieldOfView, actual.FieldOfView);
        Assert.Equal(expected.Brightness, actual.Brightness);
        Assert.Equal((expected.MasterVolume, expected.MusicVolume, expected.SoundVolume, expected.VoiceVolume),
            (actual.MasterVolume, actual.MusicVolume, actual.SoundVolume, actual.VoiceVolume));
        Assert.Equal((expected.MouseSensitivity, expected.InvertY, expected.SprintMode), (actual.MouseSensitivity, actual.InvertY, actual.SprintMode));
        Assert.Equal((expected.CameraShake, expected.HeadBob), (actual.CameraShake, actual.HeadBob));
        Assert.Equal((expected.Subtitles, expected.SubtitleSize, expected.SubtitleBackground, expected.Captions),
            (actual.Subtitles, actual.SubtitleSize, actual.SubtitleBackground, actual.Captions));
        Assert.Equal(expected.Bindings, actual.Bindings);
        Assert.Equal(expected.KeyConflicts, actual.KeyConflicts);
    }

    [Fact]
    public void Every_setting_survives_a_save_and_a_fresh_start_from_the_preference_file_and_the_games_own_keys_are_untouched()
    {
        using var dir = new TempDirectory();
        string file = dir.File("prefs.json");
        var saved = NonDefaults();
        using (var engine = new GameEngine())
        {
            var store = new PreferenceStore(file);
            // These two belong to the game and share the file with the desktop settings. Saving
            // the settings must not drop or overwrite them.
            store.SetFloat(Constant.sensitivity, 0.4f);
            store.SetInt(Constant.isSound, 0);
            engine.SetService(store);
            // Save takes no engine or store as an argument, so it is called while the engine that
            // holds this store is alive.
            saved.Save();
        }
        using (var engine = new GameEngine())
        {
            var store = new PreferenceStore(file);
            engine.SetService(store);
            var loaded = DesktopSettings.Of(engine);
            AssertSame(saved, loaded);
            // Loading must also reach the live input map, not just the Bindings property. Key.None
            // stands for a missing Jump action and fails the comparison.
            Assert.Equal(Key.J, InputSystem.Of(engine).Map.TryGetAction(InputActions.Jump, out var jump) ? jump.Bindings[0] : Key.None);
            Assert.Equal(0.4f, store.GetFloat(Constant.sensitivity));
            Assert.Equal(0, store.GetInt(Constant.isSound));
        }
    }

    [Fact]
    public void A_key_for_an_action_a_scene_defines_at_run_time_survives_a_restart_and_a_save_made_before_that_scene()
    {
        using var dir = new TempDirectory();
        string file = dir.File("prefs.json");
        const string Scenes = "MoreSettings";
        void Start(Action<GameEngine, InputMap, DesktopSettings> play, ListLoggerFactory? logs = null)
        {
            // One call is one run of the game: a new engine over the same file loads the settings,
            // plays, captures the keys and saves.
            using var engine = new GameEngine(logs);
            engine.SetService(new PreferenceStore(file));
            var s = DesktopSettings.Of(engine);
            play(engine, InputSystem.Of(engine).Map, s);
            // In the second run the map has no such action. A capture that rebuilt the bindings
            // from the map alone would lose the stored N at this point.
            s.CaptureBindings(InputSystem.Of(engine).Map);
            s.Save();
        }
        // First run: the menu defines the action and the player binds it to N.
        Start((_, map, _) => { map.Define(Scenes, Key.M); map.Rebind(Scenes, Key.N); });
        // Second run: a lab scene only, the action is never defined; settings are saved on the way out.
        var logs = new ListLoggerFactory();
        Start((_, map, _) => Assert.False(map.TryGetAction(Scenes, out _)), logs);
        // A stored key for an action that is not defined yet is a normal state and must not be
        // logged as a problem.
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);
        // Third run: the menu again.
        Start((_, map, _) =>
        {
            // The action is defined after the settings were loaded and with M as its default, so
            // the stored N has to be applied at the moment of definition.
            map.Define(Scenes, Key.M);
            Assert.Equal("N", map.GetLabel(Scenes));
        });
    }

    [Fact]
    public void A_first_start_with_nothing_stored_gives_the_defaults_and_logs_nothing()
    {
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        engine.SetService(new MemoryPreferences());
        var s = DesktopSettings.Of(engine);
        AssertSame(new DesktopSettings(), s);
        // Comparing with a new DesktopSettings only shows that both agree. These literals pin down
        // what the main defaults are.
        Assert.Equal((WindowMode.Windowed, 1280, 720, 70f, 1f), (s.WindowMode, s.Width, s.Height, s.FieldOfView, s.Brightness));
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The boxed type decides how a value is stored, so 1.5f puts a float under the height's key
    /// and 1 puts an int where the sprint mode is kept as text. NaN needs its own row because it is
    /// neither below 60 nor above 100, so a plain range comparison lets it through. The text "2" is
    /// there because enum parsing in .NET accepts numbers as well as names.
    /// </summary>
    public static TheoryData<string, object> CorruptValues => new()
    {
        { DesktopSettings.FieldOfViewKey, 140f },
        { DesktopSettings.FieldOfViewKey, float.NaN },
        { DesktopSettings.FieldOfViewKey, "wide" },
        { DesktopSettings.BrightnessKey, -1f },
        { DesktopSettings.MasterVolumeKey, 3f },
        { DesktopSettings.MouseSensitivityKey, float.PositiveInfinity },
        { DesktopSettings.WidthKey, 12 },
        { DesktopSettings.HeightKey, 1.5f },
        { DesktopSettings.InvertYKey, 7 },
        { DesktopSettings.HeadBobKey, "off" },
        { DesktopSettings.WindowModeKey, "Maximised" },
        { DesktopSettings.WindowModeKey, "2" },
        { DesktopSettings.SprintModeKey, 1 },
        { DesktopSettings.SubtitleSizeKey, "" },
        { DesktopSettings.BindingsKey, 5 },
    };

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void A_stored_value_of_the_wrong_kind_or_out_of_range_falls_back_to_its_default_with_a_logged_error(string key, object value)
    {
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        var prefs = new MemoryPreferences();
        engine.SetService(prefs);
        switch (value)
        {
            case float f: prefs.SetFloat(key, f); break;
            case int i: prefs.SetInt(key, i); break;
            case string str: prefs.SetString(key, str); break;
        }
        // A good neighbour stays good.
        prefs.SetFloat(DesktopSettings.MusicVolumeKey, 0.3f);

        var s = DesktopSettings.Of(engine);

        var defaults = new DesktopSettings();
        Assert.Equal(0.3f, s.MusicVolume);
        // The good neighbour has been checked, so it goes back to its default and AssertSame can
        // compare everything else in one call.
        s.MusicVolume = defaults.MusicVolume;
        AssertSame(defaults, s);
        // One bad value gives exactly one error, and the message names its key so that the entry
        // can be found in the file.
        var error = Assert.Single(logs.Errors);
        Assert.Contains(key, error.Message);
    }

    [Fact]
    public void Saved_key_bindings_that_are_not_json_leave_the_default_keys_and_are_logged()
    {
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        var prefs = new MemoryPreferences();
        // The value is of the right kind, a string, so it passes the type check that the number 5
        // fails in the table above, and only breaks when it is parsed.
        prefs.SetString(DesktopSettings.BindingsKey, "{not json");
        engine.SetService(prefs);
        DesktopSettings.Of(engine);
        Assert.Equal("Space", InputSystem.Of(engine).Map.GetLabel(InputActions.Jump));
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// The setter clamps: 59.9 becomes 60 and 180 becomes 100. Loading is stricter, since a stored
    /// 140 falls back to the default 70 and is not pulled down to 100.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f)]
    [InlineData(59.9f, 60f)]
    [InlineData(60f, 60f)]
    [InlineData(85.5f, 85.5f)]
    [InlineData(100f, 100f)]
    [InlineData(180f, 100f)]
    public void The_field_of_view_is_kept_within_60_to_100_degrees(float asked, float kept)
    {
        var s = new DesktopSettings { FieldOfView = asked };
        Assert.Equal(kept, s.FieldOfView);
    }

    [Fact]
    public void A_non_finite_value_is_refused_and_the_setting_keeps_what_it_had()
    {
        var s = new DesktopSettings { FieldOfView = 80f, Brightness = 1.5f };
        // The version must not move when a value is refused, because nothing has changed.
        int version = s.Version;
        s.FieldOfView = float.NaN;
        s.Brightness = float.PositiveInfinity;
        Assert.Equal((80f, 1.5f), (s.FieldOfView, s.Brightness));
        Assert.Equal(version, s.Version);
    }
}
