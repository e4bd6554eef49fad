using System.Numerics;

namespace Hollowlight.Engine.UI;

/// <summary>
/// Keyboard navigation over the controls (<see cref="Selectable"/>s) under this object: the arrow keys move a
/// visible focus ring to the nearest control in that direction (Tab and Shift+Tab walk them in order), Enter
/// activates the focused one (a button clicks, a toggle flips), Left and Right move a focused slider by
/// <see cref="SliderStep"/> of its range, and Escape raises <see cref="Cancelled"/> so the owner can close its top
/// panel (only while one of its controls can take the focus). Works on any canvas: put it on the canvas root (or on a panel to limit it to that panel).
/// </summary>
/// <remarks>
/// Only controls a tap could reach count: shown, interactable, not faded out by a canvas group and not covered
/// by something drawn over their centre. When the focused control stops counting (its panel closed, another
/// opened on top) the focus moves to the first control that counts, in the order they were enabled. A steady
/// frame allocates nothing.
/// </remarks>
public sealed class FocusNavigator : Behaviour
{
    /// <summary>Thickness of the focus ring, in canvas units.</summary>
    public const float RingThickness = 4f;

    private readonly PointerEventData _click = new();
    private UISystem? _ui;
    private InputSystem? _input;
    private Selectable? _current;
    private GameObject? _ring;
    private RectTransform? _ringRect;
    private readonly Image?[] _edges = new Image?[4];

    /// <summary>Raised when Escape is pressed.</summary>
    public SceneEvent Cancelled { get; } = new();

    /// <summary>Raised with the new control whenever the focus moves.</summary>
    public SceneEvent<Selectable?> FocusChanged { get; } = new();

    /// <summary>How far Left and Right move a focused slider, as a fraction of its range (whole-number sliders move at least 1).</summary>
    public float SliderStep { get; set; } = 0.05f;

    /// <summary>Colour of the focus ring.</summary>
    public Vector4 RingColor { get; set; } = new(0.85f, 0.95f, 1f, 0.95f);

    /// <summary>Space between a control's edge and the ring, in canvas units.</summary>
    public float RingPadding { get; set; } = 6f;

    /// <summary>Whether the ring is drawn (the focus still moves without it).</summary>
    public bool ShowRing { get; set; } = true;

    /// <summary>The control the focus goes to first (and back to when the focused one stops counting), when it counts; the first in enable order otherwise.</summary>
    public Selectable? DefaultFocus { get; set; }

    /// <summary>An action of the input map that activates the focused control instead of Enter (so a rebinding follows).</summary>
    public string? SubmitAction { get; set; }

    /// <summary>An action of the input map that raises <see cref="Cancelled"/> instead of Escape.</summary>
    public string? CancelAction { get; set; }

    private int _enabledFrame = -1;

    /// <summary>The focused control, or null when none counts.</summary>
    public Selectable? Current => _current;

    protected override void Awake()
    {
        _ui = UISystem.Of(GameEngine.Current);
        _input = InputSystem.Of(GameEngine.Current);
    }

    protected override void OnEnable()
    {
        // Enabled between frames, it belongs to the frame that just ended: the next frame's keys are its own.
        var engine = GameEngine.Current;
        _enabledFrame = engine.InTick ? engine.Time.FrameCount : engine.Time.FrameCount - 1;
        // A panel opened again starts on its default, not where it was left.
        if (DefaultFocus is not null) _current = null;
    }

    protected override void OnDisable() => SetRingVisible(false);

    protected override void OnDestroy()
    {
        if (_ring is { IsDestroyed: false }) Destroy(_ring);
        _ring = null;
    }

    /// <summary>Moves the focus to <paramref name="control"/> if it counts; false (focus unchanged) otherwise.</summary>
    public bool Focus(Selectable? control)
    {
        if (control is null || !IsNavigable(control)) return false;
        SetCurrent(control);
        return true;
    }

    protected override void Update()
    {
        var state = _input!.State;
        var map = _input.Map;
        if (_current is null || !IsNavigable(_current)) SetCurrent(FirstNavigable());
        // The key that opened this panel (its frame) is not also an answer to it.
        bool fresh = Time.FrameCount == _enabledFrame;

        // Escape belongs to the navigator whose controls are showing: one whose canvas is covered by another
        // screen (with its own navigator) stays quiet.
        bool cancel = CancelAction is { } c ? map.WasPressed(c, state) : state.GetKeyDown(Key.Escape);
        if (cancel && !fresh && _current is not null) Cancelled.Invoke();
        if (_current is not null && !IsNavigable(_current)) SetCurrent(FirstNavigable()); // the cancel may close a panel

        bool shift = state.GetKey(Key.LeftShift) || state.GetKey(Key.RightShift);
        if (state.GetKeyDown(Key.Tab)) SetCurrent(Step(shift ? -1 : 1) ?? _current);

        if (_current is Slider slider && (state.GetKeyDown(Key.LeftArrow) || state.GetKeyDown(Key.RightArrow)))
        {
            Nudge(slider, state.GetKeyDown(Key.RightArrow) ? 1 : -1);
        }
        else
        {
            if (state.GetKeyDown(Key.LeftArrow)) MoveFocus(new Vector2(-1f, 0f));
            if (state.GetKeyDown(Key.RightArrow)) MoveFocus(new Vector2(1f, 0f));
        }
        if (state.GetKeyDown(Key.UpArrow)) MoveFocus(new Vector2(0f, -1f));
        if (state.GetKeyDown(Key.DownArrow)) MoveFocus(new Vector2(0f, 1f));

        bool submit = SubmitAction is { } a ? map.WasPressed(a, state) : state.GetKeyDown(Key.Enter) || state.GetKeyDown(Key.KeypadEnter);
        if (submit && !fresh && _current is not null) Activate(_current);
    }

    protected override void LateUpdate() => PlaceRing();

    /// <summary>Presses the control like a tap would: a button clicks, a toggle flips; sliders ignore it.</summary>
    public void Activate(Selectable control)
    {
        if (!IsNavigable(control)) return;
        _click.Reset(PointerEventData.KeyboardPointerId);
        _click.PointerPress = _click.RawPointerPress = _click.PointerCurrentRaycast = control.GameObject;
        _click.EligibleForClick = true;
        if (control is IPointerClickHandler clickable) clickable.OnPointerClick(_click);
    }

    private void Nudge(Slider slider, int sign)
    {
        float range = slider.MaxValue - slider.MinValue;
        float step = range * SliderStep;
        if (slider.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        slider.Value = Math.Clamp(slider.Value + sign * step, MathF.Min(slider.MinValue, slider.MaxValue), MathF.Max(slider.MinValue, slider.MaxValue));
    }

    // Screen space, y down. The nearest control whose centre lies in the direction (within about 60 degrees of
    // it), with sideways distance weighing double so a row is walked before jumping to a nearer control off to the side.
    // Up and down, a control that overlaps the current one across the way counts as mostly lined up with it: a
    // narrow button at the end of a wide row below (a chapter lock's "Watch ad") is the next one down, not a wide
    // button two rows further.
    private void MoveFocus(Vector2 direction)
    {
        if (_current is null) return;
        var fromRect = _current.RectTransform.GetScreenRect();
        var from = fromRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var list = _ui!.Selectables;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (ReferenceEquals(s, _current) || !IsNavigable(s)) continue;
            var rect = s.RectTransform.GetScreenRect();
            var d = rect.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.5f) continue;
            float side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (side > 2f * along) continue; // far off to the side is not that way
            if (direction.X == 0f) side = MathF.Min(side, Gap(fromRect.X, fromRect.X + fromRect.Width, rect.X, rect.X + rect.Width) + 0.25f * side);
            float score = along + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best is not null) SetCurrent(best);
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax)
        => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    private Selectable? Step(int delta)
    {
        var list = _ui!.Selectables;
        int n = list.Count;
        if (n == 0) return null;
        int start = _current is null ? -1 : list.IndexOf(_current);
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + delta * k) % n + n) % n;
            if (IsNavigable(list[i])) return list[i];
        }
        return null;
    }

    private Selectable? FirstNavigable()
    {
        if (DefaultFocus is { } d && IsNavigable(d)) return d;
        var list = _ui!.Selectables;
        for (int i = 0; i < list.Count; i++)
            if (IsNavigable(list[i])) return list[i];
        return null;
    }

    private bool IsNavigable(Selectable s)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.Transform.IsChildOf(Transform) || !s.IsInteractable()) return false;
        for (var t = s.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.IsActiveAndEnabled && g.Alpha < 0.01f) return false;
        }
        // Covered controls do not count: something else takes a tap at its centre.
        var hit = _ui!.Raycast(s.RectTransform.GetScreenRect().Center);
        if (hit is null) return s.TargetGraphic is not { RaycastTarget: true };
        return hit.Transform.IsChildOf(s.Transform);
    }

    private void SetCurrent(Selectable? s)
    {
        if (ReferenceEquals(s, _current)) return;
        _current = s;
        FocusChanged.Invoke(s);
    }

    private void PlaceRing()
    {
        if (!ShowRing || _current is null)
        {
            SetRingVisible(false);
            return;
        }
        EnsureRing();
        if (_ringRect is null) return;
        var canvas = _ringRect.ParentCanvasRect();
        var r = _current.RectTransform.GetCanvasRect();
        float pad = RingPadding;
        _ringRect.AnchorMin = _ringRect.AnchorMax = _ringRect.Pivot = Vector2.Zero;
        _ringRect.AnchoredPosition = new Vector2(r.X - pad - canvas.X, r.Y - pad - canvas.Y);
        _ringRect.SizeDelta = new Vector2(r.Width + 2f * pad, r.Height + 2f * pad);
        for (int i = 0; i < _edges.Length; i++)
            if (_edges[i] is { } e) e.Color = RingColor;
        SetRingVisible(true);
        // Kept last among its siblings so it draws over every control.
        var parent = _ring!.Transform.Parent;
        if (parent is not null && _ring.Transform.GetSiblingIndex() != parent.ChildCount - 1) _ring.Transform.SetAsLastSibling();
    }

    private void EnsureRing()
    {
        if (_ring is { IsDestroyed: false }) return;
        var root = _current?.RectTransform.RootCanvas;
        if (root is null) return;
        _ring = new GameObject("FocusRing", root.Transform);
        _ringRect = RectTransform.Of(_ring);
        // Bottom, top, left, right edges.
        Edge(0, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, RingThickness), new Vector2(0f, 0f));
        Edge(1, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, RingThickness), new Vector2(0f, 1f));
        Edge(2, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(RingThickness, 0f), new Vector2(0f, 0f));
        Edge(3, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(RingThickness, 0f), new Vector2(1f, 0f));
    }

    private void Edge(int index, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot)
    {
        var go = new GameObject("Edge", _ring!.Transform);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = RingColor;
        _edges[index] = image;
    }

    private void SetRingVisible(bool visible)
    {
        if (_ring is { IsDestroyed: false } && _ring.ActiveSelf != visible) _ring.SetActive(visible);
    }
}
