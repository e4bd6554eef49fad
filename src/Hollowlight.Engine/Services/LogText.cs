using System.Globalization;
using System.Text;

namespace Hollowlight.Engine.Services;

/// <summary>
/// Text from files or from the player, made fit to echo in a log line: at most a set number of characters, the rest
/// counted, and control characters shown as escapes so one value can never start a forged line of its own.
/// </summary>
public static class LogText
{
    /// <summary>How much of a value a log line shows by default.</summary>
    public const int DefaultLength = 80;

    /// <summary>
    /// <paramref name="text"/> as a log line may show it: "(null)" for null; longer than <paramref name="max"/>
    /// characters, the first ones and "… (N chars)".
    /// </summary>
    public static string Cut(string? text, int max = DefaultLength)
    {
        if (text is null) return "(null)";
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(max);
        bool tooLong = text.Length > max;
        // Never split a surrogate pair.
        int keep = tooLong && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        var shown = tooLong ? text.AsSpan(0, keep) : text.AsSpan();
        if (!tooLong && !NeedsEscape(shown)) return text;
        var b = new StringBuilder(shown.Length + 24);
        foreach (char c in shown)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else b.Append(c);
        }
        if (tooLong) b.Append(CultureInfo.InvariantCulture, $"… ({text.Length} chars)");
        return b.ToString();
    }

    private static bool NeedsEscape(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return true;
        return false;
    }
}
