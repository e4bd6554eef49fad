using System.Text;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Hollowlight.Engine.Raylib;

/// <summary>
/// The embedded Inter font rasterised once for the scripts we write in: Latin with its extensions (European
/// languages, Vietnamese), Greek and Cyrillic, plus punctuation. Text is drawn from a reused UTF-8 buffer, so
/// drawing a string allocates nothing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int BaseSize = 48;
    private readonly byte[] _utf8 = new byte[8192];

    public Font Font { get; }
    public bool IsEmbedded { get; }

    public FontSet(ILogger log)
    {
        using var stream = typeof(FontSet).Assembly.GetManifestResourceStream("Hollowlight.Fonts.Inter-Regular.ttf");
        if (stream is null)
        {
            log.LogError("The embedded Inter font is missing from this build; falling back to raylib's built-in font (Latin only).");
            Font = Raylib_cs.Raylib.GetFontDefault();
            return;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var cps = Codepoints();
        Font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", bytes, BaseSize, cps, cps.Length);
        if (!Raylib_cs.Raylib.IsFontValid(Font))
        {
            log.LogError("The embedded Inter font could not be loaded; falling back to raylib's built-in font.");
            Font = Raylib_cs.Raylib.GetFontDefault();
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        IsEmbedded = true;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>(1600);
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);      // ASCII
        Range(0xA0, 0x24F);     // Latin-1, Latin Extended-A and -B
        Range(0x300, 0x36F);    // combining marks (for text that arrives decomposed)
        Range(0x370, 0x3FF);    // Greek
        Range(0x400, 0x4FF);    // Cyrillic
        Range(0x1E00, 0x1EFF);  // Latin Extended Additional (Vietnamese)
        Range(0x2010, 0x2027);  // dashes, quotes, bullets, ellipsis
        Range(0x2030, 0x203A);
        Range(0x20AC, 0x20AC);  // euro
        Range(0x2122, 0x2122);
        Range(0x2190, 0x2193);  // arrows for hints
        return list.ToArray();
    }

    /// <summary>Writes <paramref name="text"/> as NUL-terminated UTF-8 into the shared buffer (cut at its size).</summary>
    private int Encode(string text) => Encode(text.AsSpan());

    private int Encode(ReadOnlySpan<char> text)
    {
        var span = _utf8.AsSpan(0, _utf8.Length - 1);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        int n;
        if (max <= span.Length) n = Encoding.UTF8.GetBytes(text, span);
        else n = Encoding.UTF8.GetBytes(text[..Math.Min(text.Length, span.Length / 4)], span);
        _utf8[n] = 0;
        return n;
    }

    public void Draw(string text, System.Numerics.Vector2 position, float size, Color color)
    {
        Encode(text);
        fixed (byte* p = _utf8) Raylib_cs.Raylib.DrawTextEx(Font, (sbyte*)p, position, size, size * 0.02f, color);
    }

    public void Draw(ReadOnlySpan<char> text, System.Numerics.Vector2 position, float size, Color color)
    {
        Encode(text);
        fixed (byte* p = _utf8) Raylib_cs.Raylib.DrawTextEx(Font, (sbyte*)p, position, size, size * 0.02f, color);
    }

    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        Encode(text);
        fixed (byte* p = _utf8) return Raylib_cs.Raylib.MeasureTextEx(Font, (sbyte*)p, size, size * 0.02f);
    }

    public System.Numerics.Vector2 Measure(string text, float size)
    {
        Encode(text);
        fixed (byte* p = _utf8) return Raylib_cs.Raylib.MeasureTextEx(Font, (sbyte*)p, size, size * 0.02f);
    }

    public void Dispose()
    {
        if (IsEmbedded) Raylib_cs.Raylib.UnloadFont(Font);
    }
}
