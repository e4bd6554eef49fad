using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Game.Scenes;

/// <summary>How the sprint key works on a keyboard.</summary>
public enum SprintMode
{
    /// <summary>A press buys one timed sprint, as a tap on the touch button does.</summary>
    Timed,
    /// <summary>Sprints while the key is held.</summary>
    Hold,
    /// <summary>A press starts sprinting, the next press stops.</summary>
    Toggle,
}

/// <summary>When the touch controls (stick and round buttons) show on a desktop screen.</summary>
public enum OnScreenControlsMode
{
    /// <summary>Hidden while the keyboard and mouse play; shown once they are touched or dragged.</summary>
    Auto,
    Always,
    Never,
}

public enum SubtitleSize { Small, Medium, Large }

public enum SubtitleBackground { None, Translucent, Opaque }

/// <summary>
/// The desktop player's settings: display, audio levels, look and movement comfort, key bindings, subtitles and
/// captions. They live in the preference store under keys of their own (all starting "desktop.") beside the game's
/// own keys, which they never touch. Every setter keeps its value in range and moves <see cref="Version"/>, so the
/// pieces that apply a setting notice the change on their next frame; <see cref="Save"/> writes them.
/// </summary>
public sealed partial class DesktopSettings : IDisplaySettings
{
    public const string KeyPrefix = "desktop.";
    public const string WindowModeKey = KeyPrefix + "windowMode";
    public const string WidthKey = KeyPrefix + "width";
    public const string HeightKey = KeyPrefix + "height";
    public const string QualityKey = KeyPrefix + "quality";
    public const string FieldOfViewKey = KeyPrefix + "fieldOfView";
    public const string BrightnessKey = KeyPrefix + "brightness";
    public const string MasterVolumeKey = KeyPrefix + "volume.master";
    public const string MusicVolumeKey = KeyPrefix + "volume.music";
    public const string SoundVolumeKey = KeyPrefix + "volume.sound";
    public const string VoiceVolumeKey = KeyPrefix + "volume.voice";
    public const string MouseSensitivityKey = KeyPrefix + "mouseSensitivity";
    public const string InvertYKey = KeyPrefix + "invertY";
    public const string SprintModeKey = KeyPrefix + "sprintMode";
    public const string CameraShakeKey = KeyPrefix + "cameraShake";
    public const string HeadBobKey = KeyPrefix + "headBob";
    public const string BindingsKey = KeyPrefix + "bindings";
    public const string SubtitlesKey = KeyPrefix + "subtitles";
    public const string SubtitleSizeKey = KeyPrefix + "subtitleSize";
    public const string SubtitleBackgroundKey = KeyPrefix + "subtitleBackground";
    public const string CaptionsKey = KeyPrefix + "captions";
    public const string KeyConflictsKey = KeyPrefix + "keyConflicts";
    public const string OnScreenControlsKey = KeyPrefix + "onScreenControls";
    public const string DroneHintSeenKey = KeyPrefix + "droneHintSeen";

    public const float MinFieldOfView = 60f, MaxFieldOfView = 100f, DefaultFieldOfView = 70f;
    public const float MinBrightness = 0.5f, MaxBrightness = 2f, DefaultBrightness = 1f;
    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f, DefaultSensitivity = 1f;
    public const int MinWidth = 640, MaxWidth = 7680, MinHeight = 360, MaxHeight = 4320;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Resolutions the settings screen cycles through.</summary>
    public static readonly (int Width, int Height)[] Resolutions =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    private readonly ILogger _log;
    private WindowMode _windowMode = WindowMode.Windowed;
    private int _width = DefaultWidth, _height = DefaultHeight;
    private DisplayQuality _quality = DisplayQuality.Auto;
    private float _fov = DefaultFieldOfView, _brightness = DefaultBrightness;
    private float _master = 1f, _music = 1f, _sound = 1f, _voice = 1f;
    private float _sensitivity = DefaultSensitivity;
    private bool _invertY;
    private SprintMode _sprint = SprintMode.Hold;
    private bool _shake = true, _bob = true;
    private bool _subtitles = true, _captions = true;
    private SubtitleSize _subtitleSize = SubtitleSize.Medium;
    private SubtitleBackground _subtitleBackground = SubtitleBackground.Translucent;
    private string _bindings = string.Empty;
    private KeyConflictPolicy _conflicts = KeyConflictPolicy.Swap;
    private OnScreenControlsMode _onScreen = OnScreenControlsMode.Auto;
    private bool _droneHintSeen;

    public DesktopSettings(ILogger? log = null) => _log = log ?? NullLogger.Instance;

    /// <summary>Moves on every change.</summary>
    public int Version { get; private set; }

    public WindowMode WindowMode { get => _windowMode; set => Set(ref _windowMode, Enum.IsDefined(value) ? value : WindowMode.Windowed); }
    public int Width { get => _width; set => Set(ref _width, Math.Clamp(value, MinWidth, MaxWidth)); }
    public int Height { get => _height; set => Set(ref _height, Math.Clamp(value, MinHeight, MaxHeight)); }
    public DisplayQuality Quality { get => _quality; set => Set(ref _quality, Enum.IsDefined(value) ? value : DisplayQuality.Auto); }

    /// <summary>Degrees, kept within 60..100.</summary>
    public float FieldOfView { get => _fov; set => Set(ref _fov, ClampOr(value, MinFieldOfView, MaxFieldOfView, _fov)); }

    /// <summary>Exposure multiplier, kept within 0.5..2.</summary>
    public float Brightness { get => _brightness; set => Set(ref _brightness, ClampOr(value, MinBrightness, MaxBrightness, _brightness)); }

    /// <summary>Levels 0..1 of the mixer groups.</summary>
    public float MasterVolume { get => _master; set => Set(ref _master, ClampOr(value, 0f, 1f, _master)); }
    public float MusicVolume { get => _music; set => Set(ref _music, ClampOr(value, 0f, 1f, _music)); }
    public float SoundVolume { get => _sound; set => Set(ref _sound, ClampOr(value, 0f, 1f, _sound)); }
    public float VoiceVolume { get => _voice; set => Set(ref _voice, ClampOr(value, 0f, 1f, _voice)); }

    /// <summary>Multiplies the mouse's look speed, kept within 0.1..5.</summary>
    public float MouseSensitivity { get => _sensitivity; set => Set(ref _sensitivity, ClampOr(value, MinSensitivity, MaxSensitivity, _sensitivity)); }
    public bool InvertY { get => _invertY; set => Set(ref _invertY, value); }
    public SprintMode SprintMode { get => _sprint; set => Set(ref _sprint, Enum.IsDefined(value) ? value : SprintMode.Hold); }

    /// <summary>Off: the camera never shakes (hits, kills, explosions).</summary>
    public bool CameraShake { get => _shake; set => Set(ref _shake, value); }

    /// <summary>Off: the eye stays still while walking.</summary>
    public bool HeadBob { get => _bob; set => Set(ref _bob, value); }

    public bool Subtitles { get => _subtitles; set => Set(ref _subtitles, value); }
    public SubtitleSize SubtitleSize { get => _subtitleSize; set => Set(ref _subtitleSize, Enum.IsDefined(value) ? value : SubtitleSize.Medium); }
    public SubtitleBackground SubtitleBackground { get => _subtitleBackground; set => Set(ref _subtitleBackground, Enum.IsDefined(value) ? value : SubtitleBackground.Translucent); }

    /// <summary>Captions of threat sounds ("[heavy footsteps]").</summary>
    public bool Captions { get => _captions; set => Set(ref _captions, value); }

    /// <summary>What rebinding does with a key another action already has.</summary>
    public KeyConflictPolicy KeyConflicts { get => _conflicts; set => Set(ref _conflicts, Enum.IsDefined(value) ? value : KeyConflictPolicy.Swap); }

    /// <summary>When the stick and the round touch buttons show.</summary>
    public OnScreenControlsMode OnScreenControls { get => _onScreen; set => Set(ref _onScreen, Enum.IsDefined(value) ? value : OnScreenControlsMode.Auto); }

    /// <summary>The drone's first-use hint has been shown once.</summary>
    public bool DroneHintSeen { get => _droneHintSeen; set => Set(ref _droneHintSeen, value); }

    /// <summary>The key bindings as the action map writes them; empty means the defaults.</summary>
    public string Bindings { get => _bindings; set => Set(ref _bindings, value ?? string.Empty); }

    /// <summary>Font size of subtitles in HUD units.</summary>
    public float SubtitleFontSize => _subtitleSize switch { SubtitleSize.Small => 30f, SubtitleSize.Large => 50f, _ => 38f };

    /// <summary>Opacity of the band behind subtitles and captions.</summary>
    public float SubtitleBandAlpha => _subtitleBackground switch { SubtitleBackground.None => 0f, SubtitleBackground.Opaque => 0.92f, _ => 0.62f };

    /// <summary>Linear level of the brightness picture's symbol in the scene's terms.</summary>
    public const float CalibrationLinear = 0.008f;

    /// <summary>
    /// The screen level the renderer gives a surface of linear level <paramref name="linear"/> at
    /// <paramref name="brightness"/>: exposure, the same filmic curve, then the gamma-2 encoding. The brightness
    /// picture colours its symbol with it, so the symbol is as faint as the darkest corners of a level.
    /// </summary>
    public static float DisplayedLevel(float linear, float brightness)
    {
        float x = MathF.Max(0f, linear * brightness);
        float tone = Math.Clamp(x * (2.51f * x + 0.03f) / (x * (2.43f * x + 0.59f) + 0.14f), 0f, 1f);
        return MathF.Sqrt(tone);
    }

    /// <summary>The screen level of the brightness picture's symbol at <paramref name="brightness"/>.</summary>
    public static float CalibrationLevel(float brightness) => DisplayedLevel(CalibrationLinear, brightness);

    // ----- the engine's copy -----

    /// <summary>The settings of <paramref name="engine"/>: loaded from its preference store and installed on first use.</summary>
    public static DesktopSettings Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetService<DesktopSettings>();
        if (existing is not null) return existing;
        var settings = Load(engine.CreateLogger("Settings"));
        settings.Install(engine);
        return settings;
    }

    /// <summary>The settings of the running engine, or null when none were installed.</summary>
    public static DesktopSettings? Current => GameEngine.CurrentOrNull?.GetService<DesktopSettings>();

    /// <summary>
    /// Makes these the engine's settings: the display service the host and renderer read, the bindings of the
    /// action map, and a system that applies the audio levels and mouse options whenever something changes.
    /// </summary>
    public void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SetService(this);
        engine.SetService<IDisplaySettings>(this);
        RenderWorld.For(engine).Display = this;
        ApplyBindings(InputSystem.Of(engine).Map);
        engine.AddSystem(new DesktopSettingsApplier(engine, this), SystemPhase.FrameStart, InputSystem.FrameStartOrder + 10);
        // The volume levels are the mix's: it scales its own group levels by them every frame.
        Hollowlight.Game.Audio.GameMix.Install(engine);
    }

    /// <summary>Loads the saved bindings into <paramref name="map"/> (bad entries keep their defaults, logged by the map).</summary>
    public void ApplyBindings(InputMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.LoadJson(_bindings);
    }

    /// <summary>Copies <paramref name="map"/>'s bindings into these settings.</summary>
    public void CaptureBindings(InputMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Bindings = map.ToJson();
    }

    /// <summary>Back to the defaults of everything (the bindings too).</summary>
    public void ResetToDefaults()
    {
        var d = new DesktopSettings();
        CopyFrom(d);
    }

    public void CopyFrom(DesktopSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CopyPlayFrom(other);
        WindowMode = other.WindowMode; Width = other.Width; Height = other.Height; Quality = other.Quality;
        FieldOfView = other.FieldOfView; Brightness = other.Brightness;
        MasterVolume = other.MasterVolume; MusicVolume = other.MusicVolume; SoundVolume = other.SoundVolume; VoiceVolume = other.VoiceVolume;
        MouseSensitivity = other.MouseSensitivity; InvertY = other.InvertY; SprintMode = other.SprintMode;
        CameraShake = other.CameraShake; HeadBob = other.HeadBob;
        Subtitles = other.Subtitles; SubtitleSize = other.SubtitleSize; SubtitleBackground = other.SubtitleBackground;
        Captions = other.Captions; Bindings = other.Bindings; KeyConflicts = other.KeyConflicts;
        OnScreenControls = other.OnScreenControls;
    }

    // ----- the preference store -----

    /// <summary>
    /// Reads the settings from the preference store. A value of the wrong type, not a number, out of range or
    /// not one of the choices is logged and the setting keeps its default; absent keys are defaults silently.
    /// </summary>
    public static DesktopSettings Load(ILogger? log = null)
    {
        var s = new DesktopSettings(log);
        var r = new Reader(s._log);
        s.LoadPlay(r);
        s._windowMode = r.Choice(WindowModeKey, s._windowMode);
        s._width = r.Int(WidthKey, MinWidth, MaxWidth, s._width);
        s._height = r.Int(HeightKey, MinHeight, MaxHeight, s._height);
        s._quality = r.Choice(QualityKey, s._quality);
        s._fov = r.Float(FieldOfViewKey, MinFieldOfView, MaxFieldOfView, s._fov);
        s._brightness = r.Float(BrightnessKey, MinBrightness, MaxBrightness, s._brightness);
        s._master = r.Float(MasterVolumeKey, 0f, 1f, s._master);
        s._music = r.Float(MusicVolumeKey, 0f, 1f, s._music);
        s._sound = r.Float(SoundVolumeKey, 0f, 1f, s._sound);
        s._voice = r.Float(VoiceVolumeKey, 0f, 1f, s._voice);
        s._sensitivity = r.Float(MouseSensitivityKey, MinSensitivity, MaxSensitivity, s._sensitivity);
        s._invertY = r.Bool(InvertYKey, s._invertY);
        s._sprint = r.Choice(SprintModeKey, s._sprint);
        s._shake = r.Bool(CameraShakeKey, s._shake);
        s._bob = r.Bool(HeadBobKey, s._bob);
        s._subtitles = r.Bool(SubtitlesKey, s._subtitles);
        s._subtitleSize = r.Choice(SubtitleSizeKey, s._subtitleSize);
        s._subtitleBackground = r.Choice(SubtitleBackgroundKey, s._subtitleBackground);
        s._captions = r.Bool(CaptionsKey, s._captions);
        s._bindings = r.String(BindingsKey, s._bindings);
        s._conflicts = r.Choice(KeyConflictsKey, s._conflicts);
        s._onScreen = r.Choice(OnScreenControlsKey, s._onScreen);
        s._droneHintSeen = r.Bool(DroneHintSeenKey, s._droneHintSeen);
        s.Version++;
        s._storedVersion = s.Version;
        return s;
    }

    /// <summary>Changes since the settings were loaded or last stored.</summary>
    public bool HasUnsavedChanges => Version != _storedVersion;

    private int _storedVersion;

    /// <summary>Writes every setting to the preference store and the store to disk, where there is one.</summary>
    public void Save()
    {
        Store();
        Prefs.Save();
    }

    /// <summary>Writes every setting to the preference store (in memory; the host saves the store when the game quits).</summary>
    public void Store()
    {
        _storedVersion = Version;
        StorePlay();
        Prefs.SetString(WindowModeKey, _windowMode.ToString());
        Prefs.SetInt(WidthKey, _width);
        Prefs.SetInt(HeightKey, _height);
        Prefs.SetString(QualityKey, _quality.ToString());
        Prefs.SetFloat(FieldOfViewKey, _fov);
        Prefs.SetFloat(BrightnessKey, _brightness);
        Prefs.SetFloat(MasterVolumeKey, _master);
        Prefs.SetFloat(MusicVolumeKey, _music);
        Prefs.SetFloat(SoundVolumeKey, _sound);
        Prefs.SetFloat(VoiceVolumeKey, _voice);
        Prefs.SetFloat(MouseSensitivityKey, _sensitivity);
        Prefs.SetInt(InvertYKey, _invertY ? 1 : 0);
        Prefs.SetString(SprintModeKey, _sprint.ToString());
        Prefs.SetInt(CameraShakeKey, _shake ? 1 : 0);
        Prefs.SetInt(HeadBobKey, _bob ? 1 : 0);
        Prefs.SetInt(SubtitlesKey, _subtitles ? 1 : 0);
        Prefs.SetString(SubtitleSizeKey, _subtitleSize.ToString());
        Prefs.SetString(SubtitleBackgroundKey, _subtitleBackground.ToString());
        Prefs.SetInt(CaptionsKey, _captions ? 1 : 0);
        Prefs.SetString(BindingsKey, _bindings);
        Prefs.SetString(KeyConflictsKey, _conflicts.ToString());
        Prefs.SetString(OnScreenControlsKey, _onScreen.ToString());
        Prefs.SetInt(DroneHintSeenKey, _droneHintSeen ? 1 : 0);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    private static float ClampOr(float value, float min, float max, float keep) => float.IsFinite(value) ? Math.Clamp(value, min, max) : keep;

    /// <summary>Typed reads that tell a bad stored value from an absent one.</summary>
    private readonly struct Reader(ILogger log)
    {
        private const int NoInt = int.MinValue;
        private const string NoString = "\u0000absent";

        public float Float(string key, float min, float max, float fallback)
        {
            if (!Prefs.HasKey(key)) return fallback;
            float v = Prefs.GetFloat(key, float.NaN);
            if (float.IsFinite(v) && v >= min && v <= max) return v;
            log.LogError("Setting {Key} holds {Value}, not a number within {Min}..{Max}; the default {Default} is used.", key, Describe(key), min, max, fallback);
            return fallback;
        }

        public int Int(string key, int min, int max, int fallback)
        {
            if (!Prefs.HasKey(key)) return fallback;
            int v = Prefs.GetInt(key, NoInt);
            if (v != NoInt && v >= min && v <= max) return v;
            log.LogError("Setting {Key} holds {Value}, not a whole number within {Min}..{Max}; the default {Default} is used.", key, Describe(key), min, max, fallback);
            return fallback;
        }

        public bool Bool(string key, bool fallback)
        {
            if (!Prefs.HasKey(key)) return fallback;
            int v = Prefs.GetInt(key, NoInt);
            if (v is 0 or 1) return v == 1;
            log.LogError("Setting {Key} holds {Value}, not 0 or 1; the default {Default} is used.", key, Describe(key), fallback ? 1 : 0);
            return fallback;
        }

        public T Choice<T>(string key, T fallback) where T : struct, Enum
        {
            if (!Prefs.HasKey(key)) return fallback;
            string v = Prefs.GetString(key, NoString);
            // Names only: a number would slip through Enum.TryParse and mean nothing to a reader of the file.
            if (v != NoString && v.Length > 0 && !char.IsAsciiDigit(v[0]) && v[0] != '-'
                && Enum.TryParse<T>(v, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed)) return parsed;
            log.LogError("Setting {Key} holds {Value}, not one of {Choices}; the default {Default} is used.", key, Describe(key), string.Join(", ", Enum.GetNames<T>()), fallback);
            return fallback;
        }

        public string String(string key, string fallback)
        {
            if (!Prefs.HasKey(key)) return fallback;
            string v = Prefs.GetString(key, NoString);
            if (v != NoString) return v;
            log.LogError("Setting {Key} is not text; the default is used.", key);
            return fallback;
        }

        private static string Describe(string key)
        {
            string s = Prefs.GetString(key, NoString);
            if (s != NoString) return "\"" + s + "\"";
            float f = Prefs.GetFloat(key, float.NaN);
            if (!float.IsNaN(f)) return f.ToString(CultureInfo.InvariantCulture);
            int i = Prefs.GetInt(key, NoInt);
            return i != NoInt ? i.ToString(CultureInfo.InvariantCulture) : "an unreadable value";
        }
    }
}

/// <summary>Applies the mouse options whenever the settings change; one int compare otherwise (the audio levels go through <see cref="Hollowlight.Game.Audio.GameMix"/>).</summary>
internal sealed class DesktopSettingsApplier : IEngineSystem
{
    /// <summary>The engine's mouse-axis scale at sensitivity 1.</summary>
    public const float BaseMouseAxisScale = 0.1f;

    private readonly GameEngine _engine;
    private readonly DesktopSettings _settings;
    private int _applied = int.MinValue;

    public DesktopSettingsApplier(GameEngine engine, DesktopSettings settings)
    {
        _engine = engine;
        _settings = settings;
        Apply();
    }

    public void Run(SystemPhase phase, GameTime time)
    {
        if (_settings.Version != _applied) Apply();
    }

    /// <summary>The mixer gain of a slider level: the square, so the slider's middle sounds like half as loud.</summary>
    public static float Gain(float level) => Hollowlight.Game.Audio.GameMix.Level(level);

    private void Apply()
    {
        var s = _settings;
        _applied = s.Version;
        var input = InputSystem.Of(_engine);
        input.InvertMouseY = s.InvertY;
        input.MouseAxisScale = BaseMouseAxisScale * s.MouseSensitivity;
    }
}
