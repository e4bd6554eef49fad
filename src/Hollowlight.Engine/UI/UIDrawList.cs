using System.Numerics;

namespace Hollowlight.Engine.UI;

public enum UIDrawKind { Image, Text }

/// <summary>
/// One thing to draw, in screen pixels (origin top-left, y down), in draw order. Colours are RGBA 0..1 with the
/// canvas groups' alpha and the control's state tint already applied.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    /// <summary>The graphic that produced the item.</summary>
    public Graphic Source;
    /// <summary>Images: the visible rectangle. Text: the line's box (its top-left is where the line starts).</summary>
    public Rect Rect;
    public Vector4 Color;

    // Images
    /// <summary>Texture key, or null for a solid rectangle.</summary>
    public string? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    /// <summary>Part of the texture to show (0..1, origin top-left); narrowed by horizontal and vertical fills.</summary>
    public Rect Uv;
    /// <summary>Sliced borders in pixels: left, top, right, bottom.</summary>
    public Vector4 SliceBorder;
    public bool PreserveAspect;

    // Text
    /// <summary>The whole string; the line is <c>Text.AsSpan(TextStart, TextLength)</c>.</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public string? Font;
    public TextEffects Effects;
    public Vector4 EffectColor;
    /// <summary>Shadow offset or outline thickness in pixels.</summary>
    public Vector2 EffectDistance;

    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);
}

/// <summary>A reusable list of draw items; it grows when needed and never shrinks, so a steady frame allocates nothing.</summary>
public sealed class UIDrawList
{
    private UIDrawItem[] _items;
    private int _count;

    public UIDrawList(int capacity = 256) => _items = new UIDrawItem[Math.Max(4, capacity)];

    public int Count => _count;

    public ReadOnlySpan<UIDrawItem> Items => new(_items, 0, _count);

    public ref readonly UIDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Clear()
    {
        // Drop references so destroyed graphics and strings are not kept alive.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    internal ref UIDrawItem Add()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_count++];
        item = default;
        return ref item;
    }
}
