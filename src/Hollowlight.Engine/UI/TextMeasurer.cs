namespace Hollowlight.Engine.UI;

/// <summary>
/// Measures text for wrapping and alignment. The backend implements it with the real font; sizes are in the same
/// units as the font size (canvas units when the UI asks).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of text (no line breaks in it).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font);

    /// <summary>Distance between baselines of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize, string? font);
}

/// <summary>Every character advances the same fraction of the font size: predictable layout for headless tests.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public FixedAdvanceTextMeasurer(float advance = 0.5f, float lineHeight = 1.2f)
    {
        Advance = advance;
        LineHeightFactor = lineHeight;
    }

    public float Advance { get; }
    public float LineHeightFactor { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string? font) => text.Length * Advance * fontSize;

    public float LineHeight(float fontSize, string? font) => LineHeightFactor * fontSize;
}
