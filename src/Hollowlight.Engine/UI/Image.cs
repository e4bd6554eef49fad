using System.Numerics;

namespace Hollowlight.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: the edge the sweep starts from.</summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A picture (or a plain coloured rectangle when it has no sprite). <see cref="Sprite"/> is the texture key the
/// backend resolves. Filled images show a part of the picture: horizontal and vertical fills are cut here (the draw
/// item's rectangle and UV rectangle are the visible part); radial fills are passed on for the backend to sweep.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Texture key; null or empty draws a solid rectangle.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Visible fraction of a filled image, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fillAmount; }

    /// <summary>See <see cref="FillOrigins"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Borders of a sliced image in canvas units: left, top, right, bottom (the corners keep their size).</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Asks the backend to keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(UIDrawList list, in Rect canvasRect, in UISystem.EmitContext ctx, Vector4 color)
    {
        var screen = Canvas.CanvasToScreen(canvasRect, ctx.Scale, ctx.OriginX, ctx.Bottom);
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (Type == ImageType.Filled)
        {
            float f = _fillAmount;
            if (f <= 0f) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                if (FillOrigin == FillOrigins.Right)
                {
                    screen = screen with { X = screen.X + screen.Width * (1f - f), Width = screen.Width * f };
                    uv = new Rect(1f - f, 0f, f, 1f);
                }
                else
                {
                    screen = screen with { Width = screen.Width * f };
                    uv = new Rect(0f, 0f, f, 1f);
                }
            }
            else if (FillMethod == FillMethod.Vertical)
            {
                // Screen and UV space both grow downwards: a fill from the bottom keeps the lower part.
                if (FillOrigin == FillOrigins.Top)
                {
                    screen = screen with { Height = screen.Height * f };
                    uv = new Rect(0f, 0f, 1f, f);
                }
                else
                {
                    screen = screen with { Y = screen.Y + screen.Height * (1f - f), Height = screen.Height * f };
                    uv = new Rect(0f, 1f - f, 1f, f);
                }
            }
        }
        ref var item = ref list.Add();
        item.Kind = UIDrawKind.Image;
        item.Source = this;
        item.Rect = screen;
        item.Color = color;
        item.Sprite = string.IsNullOrEmpty(Sprite) ? null : Sprite;
        item.ImageType = Type;
        item.FillMethod = FillMethod;
        item.FillAmount = Type == ImageType.Filled ? _fillAmount : 1f;
        item.FillOrigin = FillOrigin;
        item.FillClockwise = FillClockwise;
        item.Uv = uv;
        item.SliceBorder = SliceBorder * ctx.Scale;
        item.PreserveAspect = PreserveAspect;
    }
}
