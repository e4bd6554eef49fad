using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Scenes;

/// <summary>The pages of the settings screen.</summary>
public enum SettingsSection { Display, Audio, Controls, Accessibility, Gameplay }

/// <summary>
/// The full settings screen: Display, Audio, Controls, Accessibility and Gameplay pages of standard buttons, toggles and
/// sliders on a canvas of its own, drawn over everything. Every change takes effect at once; closing saves.
/// Escape closes it (or cancels a key being rebound); Tab moves to the next page. <see cref="Open"/> fits an
/// <see cref="Action"/>, so the pause card and the main menu can call it directly.
/// </summary>
public sealed partial class SettingsScreen : Behaviour
{
    private readonly List<Action> _refreshers = new();
    private static readonly int PageCount = Enum.GetValues<SettingsSection>().Length;
    private readonly GameObject?[] _pages = new GameObject?[PageCount];
    private readonly Image?[] _tabMarks = new Image?[PageCount];
    private DesktopSettings _settings = null!;
    private InputSystem _input = null!;
    private Text? _message;
    private GameObject? _prompt;
    private Text? _promptText;
    private string? _capturing;
    private bool _captureArmed;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>The page shown.</summary>
    public SettingsSection Section { get; private set; }

    /// <summary>The action waiting for a key, or null.</summary>
    public string? Capturing => _capturing;

    /// <summary>The last line shown to the player (a rebinding's result, a refusal).</summary>
    public string Message => _message?.Value ?? string.Empty;

    /// <summary>What to do when a pressed key is already another action's.</summary>
    public KeyConflictPolicy ConflictPolicy { get => _settings.KeyConflicts; set => _settings.KeyConflicts = value; }

    public DesktopSettings Settings => _settings;

    /// <summary>The open settings screen of the running engine, or null.</summary>
    public static SettingsScreen? Current
    {
        get
        {
            var s = GameEngine.CurrentOrNull?.GetService<SettingsScreen>();
            return s is { IsDestroyed: false } && s.GameObject.ActiveInHierarchy ? s : null;
        }
    }

    public static bool IsOpen => Current is not null;

    /// <summary>Opens the settings screen on the running engine (or leaves the open one as it is).</summary>
    public static void Open() => OpenScreen();

    /// <summary>Opens the settings screen at <paramref name="section"/> and returns it.</summary>
    public static SettingsScreen OpenScreen(SettingsSection section = SettingsSection.Display)
    {
        var existing = Current;
        if (existing is not null)
        {
            existing.Show(section);
            return existing;
        }
        var engine = GameEngine.Current;
        var screen = Build(engine);
        screen.Show(section);
        return screen;
    }

    /// <summary>Closes the open settings screen, if any.</summary>
    public static void CloseCurrent() => Current?.Close();

    /// <summary>Saves the settings and removes the screen.</summary>
    public void Close()
    {
        if (IsDestroyed) return;
        CancelCapture(silent: true);
        _settings.CaptureBindings(_input.Map);
        _settings.Save();
        GameObject.SetActive(false);
        Destroy(GameObject);
        OnClosed.Invoke();
    }

    /// <summary>Run when the screen closes (a menu that opened it may want its focus back).</summary>
    public SceneEvent OnClosed { get; } = new();

    public void Show(SettingsSection section)
    {
        if (!Enum.IsDefined(section)) section = SettingsSection.Display;
        CancelCapture(silent: true);
        Section = section;
        for (int i = 0; i < _pages.Length; i++)
        {
            _pages[i]?.SetActive(i == (int)section);
            if (_tabMarks[i] is { } mark) mark.Enabled = i == (int)section;
        }
    }

    /// <summary>Waits for the next key press to become <paramref name="action"/>'s key.</summary>
    public void BeginRebind(string action)
    {
        if (!_input.Map.TryGetAction(action, out _))
        {
            _log.LogError("The settings screen was asked to rebind an unknown action '{Action}'.", action);
            return;
        }
        _capturing = action;
        // The press that started the capture (Enter on a focused button) must not be the key bound: keys count from the next frame.
        _captureArmed = false;
        if (_promptText is not null) _promptText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, UiText.Get("RebindPrompt", "Press a key for {0}\nEsc cancels"), DesktopSettingsKeys.DisplayName(action));
        _prompt?.SetActive(true);
    }

    /// <summary>Binds <paramref name="key"/> to the action being captured (the screen's own key handling calls it).</summary>
    public RebindResult? PressKey(Key key)
    {
        var action = _capturing;
        if (action is null) return null;
        var result = DesktopSettingsKeys.Rebind(_input.Map, action, key, ConflictPolicy);
        // A refused key leaves the prompt up for another try; anything else ends the capture.
        if (result.Outcome != RebindOutcome.Refused)
        {
            _capturing = null;
            _prompt?.SetActive(false);
        }
        if (result.Changed) _settings.CaptureBindings(_input.Map);
        SetMessage(result.Message);
        RefreshAll();
        return result;
    }

    public void CancelCapture(bool silent = false)
    {
        if (_capturing is null) return;
        string action = _capturing;
        _capturing = null;
        _prompt?.SetActive(false);
        if (!silent) SetMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, UiText.Get("RebindKeeps", "{0} keeps {1}."), DesktopSettingsKeys.DisplayName(action), DesktopSettingsKeys.Label(_input.Map, action)));
    }

    /// <summary>Every setting back to its default, the key bindings included.</summary>
    public void ResetAll()
    {
        _settings.ResetToDefaults();
        _input.Map.ResetToDefaults();
        _settings.CaptureBindings(_input.Map);
        SetMessage(UiText.Get("ResetAllDone", "Every setting is back to its default."));
        RefreshAll();
    }

    public void ResetKeys()
    {
        _input.Map.ResetToDefaults();
        _settings.CaptureBindings(_input.Map);
        SetMessage(UiText.Get("ResetKeysDone", "The keys are back to their defaults."));
        RefreshAll();
    }

    protected override void Awake()
    {
        _log = GameLog.For<SettingsScreen>();
        var engine = GameEngine.Current;
        _settings = DesktopSettings.Of(engine);
        _input = InputSystem.Of(engine);
    }

    protected override void OnEnable() => GameEngine.Current.SetService(this);

    protected override void OnDestroy() => GameEngine.Current.RemoveService(this);

    protected override void Update()
    {
        var state = _input.State;
        if (_capturing is not null)
        {
            if (!_captureArmed) { _captureArmed = true; return; }
            if (!state.AnyKeyDown) return;
            if (!state.TryGetKeyDown(out var key)) return;
            if (key == DesktopSettingsKeys.CancelKey) CancelCapture();
            else PressKey(key);
            return;
        }
        if (state.GetKeyDown(Key.Escape)) { Close(); return; }
        if (state.GetKeyDown(Key.Tab)) Show((SettingsSection)(((int)Section + 1) % _pages.Length));
    }

    private void SetMessage(string text)
    {
        if (_message is not null) _message.Value = text;
    }

    private void RefreshAll()
    {
        foreach (var r in _refreshers) r();
    }
}
