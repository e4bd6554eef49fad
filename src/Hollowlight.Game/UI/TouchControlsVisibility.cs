using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.UI;

/// <summary>
/// Shows or hides the stick and the round touch buttons by the player's on-screen-controls setting. Hidden, they
/// are only transparent: the keys still press them (a key presses what a tap could reach) and a tap on one still
/// works. In <see cref="OnScreenControlsMode.Auto"/> they stay hidden while the keyboard and mouse play, come up
/// at a touch anywhere or a mouse press on one of them, and go again at the next key press or mouse look.
/// </summary>
public sealed class TouchControlsVisibility : Behaviour
{
    private readonly List<CanvasGroup> _groups = new();
    private readonly List<Transform> _roots = new();
    private InputSystem? _input;
    private DesktopSettings? _settings;
    private bool _revealed;
    private bool _applied;

    /// <summary>True while the touch controls are drawn.</summary>
    public bool Shown { get; private set; } = true;

    /// <summary>The mode in force; without desktop settings (a phone build, a test) the controls are always shown.</summary>
    public OnScreenControlsMode Mode => (_settings ??= GameEngine.Current.GetService<DesktopSettings>())?.OnScreenControls ?? OnScreenControlsMode.Always;

    /// <summary>Puts <paramref name="control"/> (a thumb button or the stick, with everything under it) under this switch.</summary>
    public void Add(GameObject control)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (_roots.Contains(control.Transform)) return;
        var group = control.GetComponent<CanvasGroup>() ?? control.AddComponent<CanvasGroup>();
        _groups.Add(group);
        _roots.Add(control.Transform);
        group.Alpha = Shown ? 1f : 0f;
    }

    /// <summary>True when <paramref name="go"/> is one of the controls or lies under one.</summary>
    public bool IsControl(GameObject? go)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (_roots.Contains(t)) return true;
        return false;
    }

    protected override void OnEnable()
    {
        _input = InputSystem.Of(GameEngine.Current);
        _settings = GameEngine.Current.GetService<DesktopSettings>();
        _applied = false;
    }

    protected override void Update()
    {
        var state = (_input ??= InputSystem.Of(GameEngine.Current)).State;
        for (int i = 0; i < state.PointerCount; i++)
        {
            var p = state.GetPointer(i);
            if (!p.PressedThisFrame) continue;
            // A finger anywhere means a touch screen; the mouse counts only on a control (a drag on the stick).
            if (p.Id != 0 || IsControl(EventSystem.Current.GetObjectUnder(0))) _revealed = true;
        }
        if (state.AnyKeyDown && state.TryGetKeyDown(out var key) && !Keys.IsMouseButton(key)) _revealed = false;
        if (state.CursorLock == CursorLockMode.Locked && state.MouseDelta != default) _revealed = false;

        bool show = Mode switch
        {
            OnScreenControlsMode.Always => true,
            OnScreenControlsMode.Never => false,
            _ => _revealed,
        };
        if (show == Shown && _applied) return;
        Shown = show;
        _applied = true;
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i] is { IsDestroyed: false } g) g.Alpha = show ? 1f : 0f;
    }
}
