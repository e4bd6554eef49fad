using System.Numerics;

namespace Hollowlight.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle. The anchors (fractions of the parent,
/// 0 = left/bottom, 1 = right/top) give a reference area; <see cref="SizeDelta"/> is how much bigger the rectangle
/// is than that area (its size when both anchors coincide); the <see cref="Pivot"/> (fractions of the rectangle)
/// sits at <see cref="AnchoredPosition"/> from the anchor reference point (the pivot's fraction of the anchor area).
/// Canvas units, y up. The Transform's own position, rotation and scale are not used by the UI.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f);

    /// <summary>Bumped on every change, so dependants (text layout, tweens) can tell.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = Finite(value, _anchorMin); Version++; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = Finite(value, _anchorMax); Version++; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = Finite(value, _pivot); Version++; } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = Finite(value, _anchoredPosition); Version++; } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = Finite(value, _sizeDelta); Version++; } }

    /// <summary>Offset of the bottom-left corner from the bottom-left anchor. Setting it keeps the top-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = Finite(value, OffsetMin) - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Version++;
        }
    }

    /// <summary>Offset of the top-right corner from the top-right anchor. Setting it keeps the bottom-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = Finite(value, OffsetMax) - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Version++;
        }
    }

    /// <summary>Point anchors at <paramref name="anchor"/> with the pivot there too, a fixed size and an offset: a button in a corner.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        Version++;
        return this;
    }

    /// <summary>Anchors stretched over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2f * inset);
        Version++;
        return this;
    }

    /// <summary>Computes this rectangle inside <paramref name="parent"/> (both in canvas space).</summary>
    public Rect Compute(in Rect parent) => Compute(parent, _anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);

    public static Rect Compute(in Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var lo = parent.Min + anchorMin * parent.Size;
        var hi = parent.Min + anchorMax * parent.Size;
        var size = hi - lo + sizeDelta;
        var pivotAt = lo + (hi - lo) * pivot + anchoredPosition;
        var min = pivotAt - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas space (units of the canvas's reference resolution, origin bottom-left, y up).</summary>
    public Rect GetCanvasRect()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas) return canvas.CanvasRect;
        return Compute(ParentCanvasRect());
    }

    /// <summary>The rectangle in screen pixels (origin top-left, y down); empty when the object is under no canvas.</summary>
    public Rect GetScreenRect()
    {
        var canvas = RootCanvas;
        return canvas is null ? default : canvas.CanvasToScreen(GetCanvasRect());
    }

    /// <summary>The outermost canvas above (or on) this object; null when there is none.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = GameObject.Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>The rectangle this one is placed in: the nearest ancestor's rectangle, or the root canvas's.</summary>
    public Rect ParentCanvasRect()
    {
        for (var p = GameObject.Transform.Parent; p is not null; p = p.Parent)
        {
            var go = p.GameObject;
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null) return rt.GetCanvasRect();
            var c = go.GetComponent<Canvas>();
            if (c is not null && c.IsRootCanvas) return c.CanvasRect;
        }
        return default;
    }

    /// <summary>The object's RectTransform, added if it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
