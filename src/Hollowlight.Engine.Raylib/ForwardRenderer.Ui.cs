using System.Numerics;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using UiRect = Hollowlight.Engine.UI.Rect;

namespace Hollowlight.Engine.Raylib;

/// <summary>Measures UI text with the embedded font, so the canvas wraps and aligns text the way it is drawn.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontSet _fonts;

    public FontTextMeasurer(FontSet fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font)
        => text.IsEmpty || !(fontSize > 0f) ? 0f : _fonts.Measure(text, fontSize).X;

    public float LineHeight(float fontSize, string? font) => fontSize * 1.2f;
}

public sealed unsafe partial class ForwardRenderer
{
    private readonly UIDrawList _uiList = new();
    private FontTextMeasurer? _measurer;

    /// <summary>Text measurement with the font the overlay draws with; give it to <see cref="UISystem.TextMeasurer"/>.</summary>
    public ITextMeasurer TextMeasurer => _measurer ??= new FontTextMeasurer(_fonts);

    /// <summary>
    /// Draws the engine's UI canvases over the finished 3D view, at full window resolution. Items come back to front
    /// in window pixels; a sprite that names no registered texture draws as a solid rectangle.
    /// </summary>
    private void DrawUi(GameEngine engine)
    {
        var ui = engine.GetService<UISystem>();
        if (ui is null) return;
        ui.Collect(_uiList);
        var items = _uiList.Items;
        if (items.Length == 0) return;
        var textures = TextureLibrary.For(engine);
        uint lastTexture = uint.MaxValue;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var col = ToColor(it.Color);
            uint texture;
            if (it.Kind == UIDrawKind.Text)
            {
                texture = _fonts.Font.Texture.Id;
                DrawUiText(it, col);
            }
            else if (it.Sprite is { } key && textures.TryGet(key, out var td))
            {
                var tex = GpuTexture.For(td);
                texture = tex.Id;
                DrawUiImage(it, tex, col);
            }
            else
            {
                if (it.Sprite is { } missing && _warnedTextures.Add(missing))
                    Microsoft.Extensions.Logging.LoggerExtensions.LogWarning(_log, "A UI image names sprite '{Key}', which no one registered; it draws as a solid rectangle.", missing);
                texture = 0;
                if (it.ImageType == ImageType.Filled && it.FillMethod == FillMethod.Radial360) DrawRadial(it, col);
                else Raylib_cs.Raylib.DrawRectangleRec(ToRl(it.Rect), col);
            }
            // Draws batch until the texture changes; count the batches as draw calls.
            if (texture != lastTexture) { _drawCalls++; lastTexture = texture; }
        }
        // Drop references to this frame's graphics and strings.
        _uiList.Clear();
    }

    private void DrawUiText(in UIDrawItem it, RlColor col)
    {
        var text = it.TextSpan;
        if (text.IsEmpty) return;
        var pos = new Vector2(it.Rect.X, it.Rect.Y);
        float size = it.FontSize;
        if (it.Effects != TextEffects.None)
        {
            var ec = ToColor(it.EffectColor with { W = it.EffectColor.W * it.Color.W });
            var d = it.EffectDistance;
            if ((it.Effects & TextEffects.Outline) != 0)
            {
                _fonts.Draw(text, pos + new Vector2(-d.X, 0f), size, ec);
                _fonts.Draw(text, pos + new Vector2(d.X, 0f), size, ec);
                _fonts.Draw(text, pos + new Vector2(0f, -d.Y), size, ec);
                _fonts.Draw(text, pos + new Vector2(0f, d.Y), size, ec);
            }
            if ((it.Effects & TextEffects.Shadow) != 0) _fonts.Draw(text, pos + d, size, ec);
        }
        _fonts.Draw(text, pos, size, col);
    }

    private static void DrawUiImage(in UIDrawItem it, Texture2D tex, RlColor col)
    {
        var uv = it.Uv;
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        var dest = ToRl(it.Rect);
        switch (it.ImageType)
        {
            case ImageType.Sliced:
                {
                    var b = it.SliceBorder;
                    var patch = new NPatchInfo
                    {
                        Source = src,
                        Left = (int)b.X,
                        Top = (int)b.Y,
                        Right = (int)b.Z,
                        Bottom = (int)b.W,
                        Layout = NPatchLayout.NinePatch,
                    };
                    Raylib_cs.Raylib.DrawTextureNPatch(tex, patch, dest, Vector2.Zero, 0f, col);
                    return;
                }
            case ImageType.Filled when it.FillMethod == FillMethod.Radial360:
                DrawRadial(it, col);
                return;
        }
        if (it.PreserveAspect && src.Width > 0 && src.Height > 0)
        {
            float s = MathF.Min(dest.Width / src.Width, dest.Height / src.Height);
            float w = src.Width * s, h = src.Height * s;
            dest = new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
        }
        Raylib_cs.Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, col);
    }

    /// <summary>A radial fill as a solid pie (the sprite's shape is not cut): enough for timers and cooldown rings.</summary>
    private static void DrawRadial(in UIDrawItem it, RlColor col)
    {
        if (it.FillAmount <= 0f) return;
        var r = it.Rect;
        // Screen angles grow clockwise from the right with y down.
        float start = it.FillOrigin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = 360f * it.FillAmount;
        float end = it.FillClockwise ? start + sweep : start - sweep;
        Raylib_cs.Raylib.DrawCircleSector(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, MathF.Min(start, end), MathF.Max(start, end), 48, col);
    }

    private static Rectangle ToRl(in UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255));
}
