using System.Buffers;
using System.Text;

namespace Hollowlight.Engine.Services;

/// <summary>
/// Canonical composition (Unicode NFC) that works in every globalization mode.
/// </summary>
/// <remarks>
/// The engine runs with invariant globalization, and in that mode <see cref="string.Normalize()"/> returns
/// non-ASCII text unchanged, so decomposed accents from content files would reach the font rasteriser as
/// separate marks. This implementation carries its own tables (generated from the Unicode Character Database
/// by tools/GenerateNormalizationTables.cs) and gives the same result as ICU's NFC.
/// </remarks>
public static class TextNormalization
{
    private const int HangulSBase = 0xAC00, HangulLBase = 0x1100, HangulVBase = 0x1161, HangulTBase = 0x11A7;
    private const int HangulLCount = 19, HangulVCount = 21, HangulTCount = 28;
    private const int HangulNCount = HangulVCount * HangulTCount, HangulSCount = HangulLCount * HangulNCount;

    /// <summary>
    /// Returns <paramref name="text"/> in precomposed form (NFC). Returns the same instance when it is already
    /// precomposed, so calling it on clean text allocates nothing.
    /// </summary>
    public static string ToPrecomposed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int i = 0;
        // Below U+0300 there are no combining marks and every character is its own composition.
        while (i < text.Length && text[i] < '\u0300') i++;
        if (i == text.Length) return text;

        int[] buffer = ArrayPool<int>.Shared.Rent(text.Length * 4 + 4);
        try
        {
            int length = 0;
            foreach (Rune rune in text.EnumerateRunes())
                length = Decompose(rune.Value, ref buffer, length);
            ReorderMarks(buffer.AsSpan(0, length));
            length = Compose(buffer.AsSpan(0, length));

            var result = new StringBuilder(text.Length);
            for (int k = 0; k < length; k++) result.Append(new Rune(buffer[k]));
            return result.Equals(text.AsSpan()) ? text : result.ToString();
        }
        finally
        {
            ArrayPool<int>.Shared.Return(buffer);
        }
    }

    private static int Decompose(int cp, ref int[] buffer, int length)
    {
        if (length + 4 > buffer.Length)
        {
            int[] larger = ArrayPool<int>.Shared.Rent(buffer.Length * 2);
            buffer.AsSpan(0, length).CopyTo(larger);
            ArrayPool<int>.Shared.Return(buffer);
            buffer = larger;
        }

        int s = cp - HangulSBase;
        if ((uint)s < HangulSCount)
        {
            buffer[length++] = HangulLBase + s / HangulNCount;
            buffer[length++] = HangulVBase + s % HangulNCount / HangulTCount;
            int t = s % HangulTCount;
            if (t != 0) buffer[length++] = HangulTBase + t;
            return length;
        }

        if (TryFindDecomposition(cp, out int first, out int second))
        {
            length = Decompose(first, ref buffer, length);
            return second == 0 ? length : Decompose(second, ref buffer, length);
        }

        buffer[length++] = cp;
        return length;
    }

    // Canonical ordering: a stable sort of each run of marks by combining class (runs are short).
    private static void ReorderMarks(Span<int> cps)
    {
        for (int i = 1; i < cps.Length; i++)
        {
            int cc = CombiningClass(cps[i]);
            if (cc == 0) continue;
            int j = i;
            int cp = cps[i];
            while (j > 0 && CombiningClass(cps[j - 1]) > cc)
            {
                cps[j] = cps[j - 1];
                j--;
            }
            cps[j] = cp;
        }
    }

    private static int Compose(Span<int> cps)
    {
        if (cps.Length == 0) return 0;
        int starterPos = 0;
        int lastClass = CombiningClass(cps[0]);
        if (lastClass != 0) lastClass = 256; // a leading mark blocks everything after it
        int write = 1;
        for (int read = 1; read < cps.Length; read++)
        {
            int cp = cps[read];
            int cc = CombiningClass(cp);
            if ((lastClass < cc || lastClass == 0) && TryCompose(cps[starterPos], cp, out int composite))
            {
                cps[starterPos] = composite;
                continue;
            }
            if (cc == 0) starterPos = write;
            lastClass = cc;
            cps[write++] = cp;
        }
        return write;
    }

    private static bool TryCompose(int first, int second, out int composite)
    {
        int l = first - HangulLBase, v = second - HangulVBase;
        if ((uint)l < HangulLCount && (uint)v < HangulVCount)
        {
            composite = HangulSBase + (l * HangulVCount + v) * HangulTCount;
            return true;
        }
        int s = first - HangulSBase, t = second - HangulTBase;
        if ((uint)s < HangulSCount && s % HangulTCount == 0 && t > 0 && t < HangulTCount)
        {
            composite = first + t;
            return true;
        }

        ReadOnlySpan<int> table = TextNormalizationData.Compositions;
        int lo = 0, hi = table.Length / 3 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int f = table[mid * 3], g = table[mid * 3 + 1];
            int cmp = f != first ? f.CompareTo(first) : g.CompareTo(second);
            if (cmp == 0)
            {
                composite = table[mid * 3 + 2];
                return true;
            }
            if (cmp < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        composite = 0;
        return false;
    }

    private static bool TryFindDecomposition(int cp, out int first, out int second)
    {
        ReadOnlySpan<int> table = TextNormalizationData.Decompositions;
        int lo = 0, hi = table.Length / 3 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int key = table[mid * 3];
            if (key == cp)
            {
                first = table[mid * 3 + 1];
                second = table[mid * 3 + 2];
                return true;
            }
            if (key < cp) lo = mid + 1;
            else hi = mid - 1;
        }
        first = second = 0;
        return false;
    }

    private static int CombiningClass(int cp)
    {
        if (cp < 0x300) return 0;
        ReadOnlySpan<int> table = TextNormalizationData.CombiningClasses;
        int lo = 0, hi = table.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int key = table[mid] >> 8;
            if (key == cp) return table[mid] & 0xFF;
            if (key < cp) lo = mid + 1;
            else hi = mid - 1;
        }
        return 0;
    }
}
