using System.Numerics;
using System.Text;
using Hollowlight.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Hollowlight.Engine.Raylib;

/// <summary>
/// A world text's image: drawn once into a render texture whenever the text changes, copied into a plain texture
/// (llvmpipe samples a render target's colour far more slowly), then shown as a lit quad. The
/// image keeps a full chain of smaller copies (mipmaps), so a sign far away or at a low 3D render scale is drawn
/// from a copy of about its on-screen size: smooth letters, never the broken, stair-stepped ones a large image
/// sampled at a few pixels gives.
/// </summary>
internal sealed class TextImage
{
    public RenderTexture2D Target;
    /// <summary>The plain copy of the image: what is drawn.</summary>
    public Texture2D Texture;
    public int Version = -1;
    public int Width, Height;
    public float WorldWidth, WorldHeight;
    public Matrix4x4 LocalPlacement = Matrix4x4.Identity;
}

public sealed unsafe partial class ForwardRenderer
{
    // The font atlas's own size: its glyphs land in the image pixel for pixel.
    private const float TextPixelsPerLine = FontSet.BaseSize;

    // rlgl's texture parameter for the mipmap LOD bias, in hundredths: a little toward the sharper copy.
    private const int MipmapBiasParameter = 0x4000;
    private const int MipmapBias = -40;

    private void RefreshTexts(RenderWorld world)
    {
        var texts = world.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var img = t.RendererData as TextImage;
            if (img is not null && img.Version == t.Version) continue;
            img ??= new TextImage();
            t.RendererData = img;
            RenderText(t, img);
        }
    }

    private void RenderText(TextMesh t, TextImage img)
    {
        img.Version = t.Version;
        if (img.Target.Id != 0) { Raylib_cs.Raylib.UnloadRenderTexture(img.Target); img.Target = default; }
        if (img.Texture.Id != 0) { Raylib_cs.Raylib.UnloadTexture(img.Texture); img.Texture = default; }
        var text = t.Text.IsNormalized(NormalizationForm.FormC) ? t.Text : t.Text.Normalize(NormalizationForm.FormC);
        var lines = text.Replace("\r", "").Split('\n');
        float px = TextPixelsPerLine;
        float lineH = px * 1.2f;
        float maxW = 1f;
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) { widths[i] = _fonts.Measure(lines[i], px).X; maxW = MathF.Max(maxW, widths[i]); }
        int pad = 8;
        int w = Math.Min(4096, (int)MathF.Ceiling(maxW) + pad * 2);
        int h = Math.Min(4096, (int)MathF.Ceiling(lineH * lines.Length) + pad * 2);
        if (text.Length == 0) { img.Width = 0; return; }
        img.Target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        var col = ToColor(t.Color);
        Raylib_cs.Raylib.BeginTextureMode(img.Target);
        // Transparent in the text's own colour, so bilinear edges do not pick up a dark fringe.
        Raylib_cs.Raylib.ClearBackground(new RlColor(col.R, col.G, col.B, (byte)0));
        for (int i = 0; i < lines.Length; i++)
        {
            float x = t.Alignment switch
            {
                TextAlignment.Center => (w - widths[i]) * 0.5f,
                TextAlignment.Right => w - pad - widths[i],
                _ => pad,
            };
            _fonts.Draw(lines[i], new Vector2(x, pad + i * lineH), px, col);
        }
        Raylib_cs.Raylib.EndTextureMode();
        // Sampling a render target costs llvmpipe far more than sampling a texture it was given (each text drawn
        // from one doubled a sign-filled frame): copy the image into a plain texture and let the target go.
        var copy = Raylib_cs.Raylib.LoadImageFromTexture(img.Target.Texture);
        img.Texture = Raylib_cs.Raylib.LoadTextureFromImage(copy);
        Raylib_cs.Raylib.UnloadImage(copy);
        Raylib_cs.Raylib.UnloadRenderTexture(img.Target);
        img.Target = default;
        Raylib_cs.Raylib.GenTextureMipmaps(ref img.Texture);
        Raylib_cs.Raylib.SetTextureFilter(img.Texture, img.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(img.Texture, TextureWrap.Clamp);
        if (img.Texture.Mipmaps > 1) Rlgl.TextureParameters(img.Texture.Id, MipmapBiasParameter, MipmapBias);
        img.Width = w; img.Height = h;
        float unit = t.CharacterSize / lineH;
        img.WorldWidth = w * unit;
        img.WorldHeight = h * unit;
        // The quad is centred; anchor the text's top at the object, left/centre/right by alignment.
        float ox = t.Alignment switch { TextAlignment.Center => 0f, TextAlignment.Right => -img.WorldWidth * 0.5f, _ => img.WorldWidth * 0.5f };
        img.LocalPlacement = Matrix4x4.CreateScale(img.WorldWidth, img.WorldHeight, 1f) * Matrix4x4.CreateTranslation(ox - (t.Alignment == TextAlignment.Left ? pad * unit : 0f), -img.WorldHeight * 0.5f + pad * unit, 0f);
    }
}
