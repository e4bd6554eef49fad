using System.Numerics;

namespace Hollowlight.Engine.UI;

/// <summary>
/// The UI of one engine: the canvases, the screen size the host reports, the text measurer, the event system,
/// and the two walks over the canvases: drawing (<see cref="Collect"/>) and hit testing (<see cref="Raycast"/>).
/// Both walk each root canvas depth first in child order, so later siblings are on top; inactive objects,
/// disabled graphics and (for hit tests) subtrees under a group that does not block raycasts are skipped.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private bool _orderDirty;
    private int _sequence;
    private Vector2 _screenSize = new(1920f, 1080f);
    private ScreenInsets _insets;
    private ITextMeasurer _measurer = new FixedAdvanceTextMeasurer();

    private static readonly Comparison<Canvas> s_byOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a._enableSequence.CompareTo(b._enableSequence);

    private UISystem(GameEngine engine)
    {
        Events = new EventSystem(engine, this);
    }

    /// <summary>The UI of <paramref name="engine"/>, installed (with its event system in FrameStart, after input) on first use.</summary>
    public static UISystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetService<UISystem>();
        if (existing is not null) return existing;
        var ui = new UISystem(engine);
        engine.SetService(ui);
        engine.SetService(ui.Events);
        InputSystem.Of(engine);
        engine.AddSystem(ui.Events, SystemPhase.FrameStart, EventSystem.FrameStartOrder);
        return ui;
    }

    public EventSystem Events { get; }

    /// <summary>The screen (window) size in pixels; the host sets it every frame before input is processed.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set { if (value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y)) _screenSize = value; }
    }

    /// <summary>
    /// Screen edges (pixels) that belong to something other than the game's screens, such as an ad banner along the
    /// bottom. Every root canvas that does not <see cref="Canvas.IgnoreSafeArea"/> lays itself out in what is left.
    /// Negative or non-finite values count as 0.
    /// </summary>
    public ScreenInsets SafeAreaInsets
    {
        get => _insets;
        set => _insets = value.Sanitized();
    }

    /// <summary>The screen less <see cref="SafeAreaInsets"/>, in pixels with the origin top-left; never smaller than one pixel each way.</summary>
    public Rect SafeArea
    {
        get
        {
            var i = _insets;
            float w = MathF.Max(1f, _screenSize.X - i.Left - i.Right);
            float h = MathF.Max(1f, _screenSize.Y - i.Top - i.Bottom);
            float x = MathF.Min(i.Left, _screenSize.X - w), y = MathF.Min(i.Top, _screenSize.Y - h);
            return new Rect(MathF.Max(0f, x), MathF.Max(0f, y), w, h);
        }
    }

    /// <summary>Measures text for wrapping and alignment; the backend sets its font measurer, tests keep the fixed-advance one.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Enabled canvases in draw order (nested ones included).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortIfDirty(); return _canvases; }
    }

    internal List<Selectable> Selectables => _selectables;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._enableSequence = ++_sequence;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    internal void RegisterSelectable(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void UnregisterSelectable(Selectable s) => _selectables.Remove(s);

    private void SortIfDirty()
    {
        if (!_orderDirty) return;
        _canvases.Sort(s_byOrder);
        _orderDirty = false;
    }

    // ----- drawing -----

    internal readonly struct EmitContext(float scale, float originX, float bottom, ITextMeasurer measurer)
    {
        public readonly float Scale = scale;
        /// <summary>Screen x of the canvas's left edge and screen y of its bottom edge.</summary>
        public readonly float OriginX = originX;
        public readonly float Bottom = bottom;
        public readonly ITextMeasurer Measurer = measurer;
    }

    /// <summary>Fills <paramref name="list"/> (cleared first) with everything to draw this frame, back to front.</summary>
    public void Collect(UIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        SortIfDirty();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var area = c.LayoutArea;
            var ctx = new EmitContext(c.ComputeScale(area.Size), area.X, area.YMax, _measurer);
            CollectNode(c.Transform, c.CanvasRect, 1f, true, true, ctx, list);
        }
    }

    private static void CollectNode(Transform t, in Rect parentRect, float alpha, bool interactable, bool isRoot, in EmitContext ctx, UIDrawList list)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Rect rect = parentRect;
        Graphic? graphic = null;
        var comps = go._components;
        for (int i = 1; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !isRoot && !rt._destroyed:
                    rect = rt.Compute(parentRect);
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; interactable = g.Interactable; }
                    else { alpha *= g.Alpha; interactable &= g.Interactable; }
                    break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
            }
        }
        if (graphic is not null && alpha > 0f)
        {
            var color = graphic.Color;
            var owner = graphic._tintOwner;
            if (owner is not null && owner.IsActiveAndEnabled) color *= owner.CurrentTint(interactable);
            color.W *= alpha;
            if (color.W > 0f) graphic.Emit(list, rect, ctx, color);
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) CollectNode(children[i], rect, alpha, interactable, false, ctx, list);
    }

    // ----- hit testing -----

    /// <summary>The top-most raycast-target graphic under a screen position (pixels, origin top-left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        SortIfDirty();
        Graphic? best = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var p = c.ScreenToCanvas(screenPosition);
            RaycastNode(c.Transform, c.CanvasRect, true, true, p, ref best);
        }
        return best;
    }

    private static void RaycastNode(Transform t, in Rect parentRect, bool blocks, bool isRoot, Vector2 p, ref Graphic? best)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Rect rect = parentRect;
        Graphic? graphic = null;
        var comps = go._components;
        for (int i = 1; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !isRoot && !rt._destroyed:
                    rect = rt.Compute(parentRect);
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
            }
        }
        if (blocks && graphic is not null && graphic.RaycastTarget && graphic.HitTest(p, rect)) best = graphic;
        var children = t._children;
        for (int i = 0; i < children.Count; i++) RaycastNode(children[i], rect, blocks, false, p, ref best);
    }
}

/// <summary>Widths of the four screen edges, in pixels.</summary>
public readonly record struct ScreenInsets(float Left, float Top, float Right, float Bottom)
{
    internal ScreenInsets Sanitized() => new(Clean(Left), Clean(Top), Clean(Right), Clean(Bottom));

    private static float Clean(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
