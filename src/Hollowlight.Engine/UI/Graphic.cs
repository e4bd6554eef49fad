using System.Numerics;

namespace Hollowlight.Engine.UI;

/// <summary>
/// Something drawn in a canvas rectangle: an <see cref="Image"/> or a <see cref="Text"/>. One per object.
/// Colours are RGBA in 0..1 (System.Numerics.Vector4: X red, Y green, Z blue, W alpha).
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;
    internal Selectable? _tintOwner;

    /// <summary>The colour (tint of the sprite, colour of the text), RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether pointers hit this graphic (and so stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : (_rect = RectTransform.Of(GameObject));

    /// <summary>Alpha as a convenience for fades.</summary>
    public float Alpha
    {
        get => Color.W;
        set => Color = new Vector4(Color.X, Color.Y, Color.Z, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : Color.W);
    }

    protected override void Awake() => _rect = RectTransform.Of(GameObject);

    /// <summary>True when the canvas-space point hits this graphic inside its canvas-space rectangle.</summary>
    public virtual bool HitTest(Vector2 canvasPoint, in Rect canvasRect) => canvasRect.Contains(canvasPoint);

    internal abstract void Emit(UIDrawList list, in Rect canvasRect, in UISystem.EmitContext ctx, Vector4 color);

    /// <summary>RGBA from 0..255 components.</summary>
    public static Vector4 Rgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
