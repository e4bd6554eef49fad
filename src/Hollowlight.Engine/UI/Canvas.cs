using System.Numerics;

namespace Hollowlight.Engine.UI;

/// <summary>How a canvas maps its units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the screen, matching its width, its height or a blend (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
    /// <summary>The reference resolution is scaled to fit whole inside the screen (the smaller of the two ratios), so a layout made for it never leaves a narrow screen.</summary>
    FitReference,
}

/// <summary>
/// The root of a screen overlay. Everything below it with a <see cref="RectTransform"/> is laid out in canvas
/// units: the reference resolution (1920x1080 by default) scaled to the actual screen size, which the host sets
/// each frame on <see cref="UISystem.ScreenSize"/>. Canvases draw in <see cref="SortOrder"/>, then in the order
/// they were enabled; inside a canvas later siblings draw on top. A canvas under another canvas is laid out
/// as an ordinary child of it. A root canvas lays itself out in the UI's safe area (<see cref="UISystem.SafeArea"/>:
/// the screen less what something like an ad banner reserves) unless it <see cref="IgnoreSafeArea"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private UISystem? _ui;
    private float _match;
    private Vector2 _reference = new(1920f, 1080f);
    private float _constantScale = 1f;
    private int _sortOrder;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set => _reference = value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : _reference;
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get => _match; set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _match; }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get => _constantScale; set => _constantScale = float.IsFinite(value) && value > 0.0001f ? value : _constantScale; }

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; _ui?.MarkCanvasOrderDirty(); }
    }

    internal int _enableSequence;

    /// <summary>Lays out over the whole screen even where the safe area leaves some of it out (the banner's own canvas).</summary>
    public bool IgnoreSafeArea { get; set; }

    private UISystem Ui => _ui ?? UISystem.Of(GameEngine.Current);

    /// <summary>Screen size in pixels (the UI system's, which the host sets).</summary>
    public Vector2 ScreenSize => Ui.ScreenSize;

    /// <summary>The part of the screen (pixels, origin top-left) this canvas lays itself out in: the safe area, or the whole screen.</summary>
    public Rect LayoutArea
    {
        get
        {
            var ui = Ui;
            return IgnoreSafeArea ? new Rect(0f, 0f, ui.ScreenSize.X, ui.ScreenSize.Y) : ui.SafeArea;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScale(LayoutArea.Size);

    public float ComputeScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
        if (screen.X < 1f || screen.Y < 1f) return 1f;
        if (ScaleMode == CanvasScaleMode.FitReference) return MathF.Min(screen.X / _reference.X, screen.Y / _reference.Y);
        // Blending in log space keeps a 2x wider and 2x taller screen symmetric around a match of 0.5.
        float w = MathF.Log2(screen.X / _reference.X);
        float h = MathF.Log2(screen.Y / _reference.Y);
        return MathF.Pow(2f, w + (h - w) * _match);
    }

    /// <summary>The canvas's size in canvas units: its layout area divided by the scale.</summary>
    public Vector2 Size => LayoutArea.Size / ScaleFactor;

    /// <summary>The whole canvas in canvas space.</summary>
    public Rect CanvasRect
    {
        get
        {
            var s = Size;
            return new Rect(0f, 0f, s.X, s.Y);
        }
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = GameObject.Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Canvas space (y up) to screen pixels (y down).</summary>
    public Rect CanvasToScreen(in Rect r)
    {
        var area = LayoutArea;
        return CanvasToScreen(r, ComputeScale(area.Size), area.X, area.YMax);
    }

    // The canvas's origin is the bottom-left corner of its layout area: screen (originX, bottom).
    internal static Rect CanvasToScreen(in Rect r, float scale, float originX, float bottom)
        => new(originX + r.X * scale, bottom - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);

    /// <summary>A screen pixel position to canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var area = LayoutArea;
        float s = ComputeScale(area.Size);
        return new Vector2((screen.X - area.X) / s, (area.YMax - screen.Y) / s);
    }

    protected override void Awake()
    {
        _ui = UISystem.Of(GameEngine.Current);
        RectTransform.Of(GameObject);
    }

    protected override void OnEnable() => (_ui ??= UISystem.Of(GameEngine.Current)).Register(this);

    protected override void OnDisable() => _ui?.Unregister(this);
}
