using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>A colour with straight alpha, components 0..1 in sRGB as artists pick them; values above 1 mean "brighter than white" for emission.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    /// <summary>From a "#RRGGBB" or "#RRGGBBAA" string; a malformed string gives magenta, which is easy to spot on screen.</summary>
    public static Rgba FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v))
            return new Rgba(1f, 0f, 1f);
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = EngineMath.Clamp01(t);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Rgba operator *(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    public Vector3 Rgb => new(R, G, B);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Rec. 709 luma of the sRGB values: a quick "how bright does this look".</summary>
    public float Luma => 0.2126f * R + 0.7152f * G + 0.0722f * B;
}
