using System.Numerics;

namespace Hollowlight.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

[Flags]
public enum TextEffects
{
    None = 0,
    Outline = 1,
    Shadow = 2,
}

/// <summary>One laid-out line: a range of the text and its width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A text label. Lines break at '\n' and, with <see cref="Wrap"/>, at spaces to fit the rectangle's width (a word
/// longer than the width is broken between characters). Layout is cached and redone only when the text, the size,
/// the width or the measurer change. Each line becomes one draw item. Raycast target is off by default, so labels
/// do not stop pointers meant for the control under them.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private float _fontSize = 32f;
    private float _lineSpacing = 1f;
    private bool _wrap = true;
    private string? _font;
    private readonly List<TextLine> _lines = new(4);
    private int _layoutStamp = -1, _stamp;
    private float _layoutWidth = float.NaN;
    private ITextMeasurer? _layoutMeasurer;
    private float _lineHeight;

    public Text() => RaycastTarget = false;

    public string Value { get => _value; set { var v = value ?? string.Empty; if (!ReferenceEquals(v, _value)) { _value = v; _stamp++; } } }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => _fontSize; set { if (float.IsFinite(value) && value > 0f && value != _fontSize) { _fontSize = value; _stamp++; } } }

    /// <summary>Font key the backend resolves; null is the default font.</summary>
    public string? Font { get => _font; set { _font = value; _stamp++; } }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Wrap { get => _wrap; set { if (value != _wrap) { _wrap = value; _stamp++; } } }

    /// <summary>Multiplier of the line height.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (float.IsFinite(value) && value > 0f) { _lineSpacing = value; _stamp++; } } }

    public TextEffects Effects { get; set; }
    public Vector4 EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the shadow, or thickness of the outline, in canvas units (x right, y down).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, 1f);

    /// <summary>The lines of the last layout.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Lays the text out for <paramref name="width"/> canvas units (cached); returns the lines.</summary>
    public IReadOnlyList<TextLine> Layout(float width, ITextMeasurer measurer)
    {
        if (_layoutStamp == _stamp && _layoutWidth == width && ReferenceEquals(_layoutMeasurer, measurer)) return _lines;
        _layoutStamp = _stamp;
        _layoutWidth = width;
        _layoutMeasurer = measurer;
        _lineHeight = measurer.LineHeight(_fontSize, _font);
        BreakLines(_value, width, measurer);
        return _lines;
    }

    /// <summary>Width of the widest line and height of all lines, laid out without wrapping.</summary>
    public Vector2 PreferredSize(ITextMeasurer measurer)
    {
        float w = 0f;
        int lines = 0;
        var s = _value.AsSpan();
        while (true)
        {
            int nl = s.IndexOf('\n');
            var line = nl < 0 ? s : s[..nl];
            w = MathF.Max(w, measurer.MeasureWidth(TrimCr(line), _fontSize, _font));
            lines++;
            if (nl < 0) break;
            s = s[(nl + 1)..];
        }
        return new Vector2(w, lines * measurer.LineHeight(_fontSize, _font) * _lineSpacing);
    }

    private void BreakLines(string text, float width, ITextMeasurer m)
    {
        _lines.Clear();
        if (text.Length == 0) return;
        bool wrap = _wrap && width > 0f && float.IsFinite(width);
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int segEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (!wrap) AddLine(text, start, segEnd, m);
            else WrapSegment(text, start, segEnd, width, m);
            if (end >= text.Length) break;
            start = end + 1;
        }
    }

    private void WrapSegment(string text, int start, int end, float width, ITextMeasurer m)
    {
        while (true)
        {
            if (Measure(text, start, end, m) <= width) { AddLine(text, start, end, m); return; }
            // The longest run of whole words that fits.
            int fit = -1;
            for (int k = start + 1; k <= end; k++)
            {
                if (k < end && text[k] != ' ') continue;
                if (Measure(text, start, TrimEnd(text, start, k), m) <= width) fit = k;
                else break;
            }
            int next;
            if (fit > start && TrimEnd(text, start, fit) > start)
            {
                AddLine(text, start, TrimEnd(text, start, fit), m);
                next = fit;
            }
            else
            {
                // One word wider than the line: break it between characters, at least one per line.
                int k = start + 1;
                while (k < end && Measure(text, start, k + 1, m) <= width) k++;
                AddLine(text, start, k, m);
                next = k;
            }
            while (next < end && text[next] == ' ') next++;
            if (next >= end) return;
            start = next;
        }
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    private float Measure(string text, int start, int end, ITextMeasurer m) => m.MeasureWidth(text.AsSpan(start, end - start), _fontSize, _font);

    private void AddLine(string text, int start, int end, ITextMeasurer m) => _lines.Add(new TextLine(start, end - start, Measure(text, start, end, m)));

    private static ReadOnlySpan<char> TrimCr(ReadOnlySpan<char> s) => s.Length > 0 && s[^1] == '\r' ? s[..^1] : s;

    internal override void Emit(UIDrawList list, in Rect r, in UISystem.EmitContext ctx, Vector4 color)
    {
        var lines = Layout(r.Width, ctx.Measurer);
        if (lines.Count == 0) return;
        float step = _lineHeight * _lineSpacing;
        float blockHeight = step * (lines.Count - 1) + _lineHeight;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        // Canvas space is y up: the block's top edge.
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + blockHeight) * 0.5f,
            _ => r.Y + blockHeight,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.XMax - line.Width,
            };
            float lineTop = top - i * step;
            var lineRect = new Rect(x, lineTop - _lineHeight, line.Width, _lineHeight);
            ref var item = ref list.Add();
            item.Kind = UIDrawKind.Text;
            item.Source = this;
            item.Rect = Canvas.CanvasToScreen(lineRect, ctx.Scale, ctx.OriginX, ctx.Bottom);
            item.Color = color;
            item.Text = _value;
            item.TextStart = line.Start;
            item.TextLength = line.Length;
            item.FontSize = _fontSize * ctx.Scale;
            item.Font = _font;
            item.Effects = Effects;
            item.EffectColor = new Vector4(EffectColor.X, EffectColor.Y, EffectColor.Z, EffectColor.W * color.W);
            item.EffectDistance = EffectDistance * ctx.Scale;
        }
    }
}
