/*
 * Holds the chapter's C# source, read as plain text, against the localization tables, the voice
 * tool's JSON files and the voice clips. Regular expressions pull quoted keys and timed calls out
 * of the source, so the tests need the repository checkout around the test binaries. One test ties
 * the line file's keys and seconds to the script; the reading and clip tests then use those
 * seconds as their limits.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Hollowlight.Content;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Tests.Content;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// The wing's texts and voices as shipped: every key its script and hints name is written in both languages, once,
/// short enough for its time on screen; every line has a clip per language that says the current text, fits its
/// time and sits at the game's speech level.
/// </summary>
public sealed partial class Chapter1ContentTests
{
    private static readonly string[] s_locales = ["en", "vi"];

    /// <summary>At most this many characters per second of display, as a reader keeps up.</summary>
    private const double ReadingSpeed = 15.0;

    /// <summary>
    /// Sees a key only as a complete quoted literal, prefix directly followed by digits. A key put
    /// together at run time would go unnoticed here.
    /// </summary>
    [GeneratedRegex("\"((?:CC|OC|H|CB)[0-9]+)\"")]
    private static partial Regex KeyLiteral();

    /// <summary>
    /// Needs a literal key and a literal time in exactly this spacing: UpdateConversation("CC12",
    /// 2.5f would give CC12 and 2.5. A call with a computed time is not matched, so its seconds are
    /// not compared.
    /// </summary>
    [GeneratedRegex("UpdateConversation\\(\"(CC[0-9]+)\", ([0-9.]+)f")]
    private static partial Regex TimedLine();

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hollowlight.sln"))) return dir.FullName;
        // Reached when the walk passes the drive's root, whose parent is null.
        throw new DirectoryNotFoundException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Sorted by ordinal name because the file system promises no order; subfolders are not read.
    /// </summary>
    private static string ScriptSource() => string.Concat(Directory.GetFiles(Path.Combine(RepoRoot(), "src", "Hollowlight.Content", "Chapters", "Chapter1"), "*.cs")
        .Order(StringComparer.Ordinal).Select(File.ReadAllText));

    private static HashSet<string> KeysUsed(string prefix) =>
        [.. KeyLiteral().Matches(ScriptSource()).Select(m => m.Groups[1].Value).Where(k => Regex.IsMatch(k, "^" + prefix + "[0-9]+$"))];

    /// <summary>
    /// ToDictionary throws on a key listed twice. Strings and numbers are copied out, so the result
    /// outlives the disposed document.
    /// </summary>
    private static (Dictionary<string, string> Speakers, Dictionary<string, double> Seconds) LinesFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "tools", "Hollowlight.VoiceTool", "lines", "chapter1.json")));
        var lines = doc.RootElement.GetProperty("lines").EnumerateObject().ToList();
        return (lines.ToDictionary(p => p.Name, p => p.Value.GetProperty("speaker").GetString()!),
            lines.ToDictionary(p => p.Name, p => p.Value.GetProperty("seconds").GetDouble()));
    }

    [Theory]
    [InlineData("Conversation1", "CC")]
    [InlineData("Objectives", "OC")]
    [InlineData("Hints", "H")]
    [InlineData("HintButtons", "CB")]
    public void Every_key_the_chapter_names_is_written_in_both_languages_and_its_own_file_holds_no_other(string table, string prefix)
    {
        var used = KeysUsed(prefix);
        // Without this, a pattern that matched nothing would let the checks over the set pass on
        // no keys.
        Assert.NotEmpty(used);
        foreach (var locale in s_locales)
        {
            var merged = ChapterScene.Table(locale, table); // also fails on a key written twice
            Assert.All(used, k => Assert.True(merged.ContainsKey(k), $"{locale} {table} lacks {k}"));
            using var own = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Localization, locale, "chapter1.json")));
            var keys = own.RootElement.GetProperty(table).EnumerateObject().Select(p => p.Name).ToHashSet();
            // Compares both ways: a key left in the file after the script dropped it fails as well
            // as a missing one.
            Assert.Equal(used.Order(), keys.Order());
        }
        var en = ChapterScene.Table("en", table);
        var vi = ChapterScene.Table("vi", table);
        Assert.All(used, k => Assert.NotEqual(en[k], vi[k]));
        // Combining marks would also inflate the character counts that the reading speed test
        // takes from Length.
        Assert.All(used, k => Assert.Equal(TextNormalization.ToPrecomposed(vi[k]), vi[k]));
    }

    [Fact]
    public void The_chapter_owns_hints_H0_to_H14_and_buttons_CB0_to_CB6()
    {
        // Both sides are sorted as text, so H10 coming before H2 does no harm.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => "H" + i).Order(), KeysUsed("H").Order());
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "CB" + i).Order(), KeysUsed("CB").Order());
    }

    [Fact]
    public void Each_line_is_short_enough_for_its_time_on_screen_in_both_languages()
    {
        var (_, seconds) = LinesFile();
        // The line file's times are the script's wherever the script gives one.
        foreach (Match m in TimedLine().Matches(ScriptSource()))
            Assert.Equal(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), seconds[m.Groups[1].Value], 3);
        Assert.Equal(KeysUsed("CC").Order(), seconds.Keys.Order());
        foreach (var locale in s_locales)
        {
            var lines = ChapterScene.Table(locale, "Conversation1");
            // At 15 characters a second, a line of 2.3 s may hold 34 characters (limit 34.5); 35
            // fails.
            Assert.All(seconds, kv => Assert.True(lines[kv.Key].Length <= ReadingSpeed * kv.Value,
                $"{locale} {kv.Key}: {lines[kv.Key].Length} characters for {kv.Value} s: \"{lines[kv.Key]}\""));
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("vi")]
    public void Every_line_has_a_clip_that_says_its_text_fits_its_time_and_sits_at_speech_level(string locale)
    {
        var (speakers, seconds) = LinesFile();
        var lines = ChapterScene.Table(locale, "Conversation1");
        using var record = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "tools", "Hollowlight.VoiceTool", "lines", $"chapter1.{locale}.spoken.json")));
        foreach (var (key, limit) in seconds)
        {
            var spoken = record.RootElement.GetProperty(key);
            // The words in the audio are not checked directly; the record of what was spoken
            // stands for them, so editing a text without renewing its record fails here.
            Assert.True(lines[key] == spoken.GetProperty("text").GetString(), $"{locale} {key} was spoken from an older text; run the voice tool again");
            Assert.Equal(speakers[key], spoken.GetProperty("speaker").GetString());
            var clip = AudioClip.Load(Path.Combine(ContentPaths.Voice(locale), key + ".ogg"));
            Assert.NotNull(clip);
            Assert.True(clip!.Length <= limit, $"{locale} {key}: {clip.Length:0.00} s of voice for {limit} s on screen");
            var (peakDb, rmsDb) = Levels(clip);
            Assert.True(peakDb <= -1.0, $"{locale} {key}: peak {peakDb:0.0} dBFS");
            Assert.InRange(rmsDb, -23.0, -15.0);
        }
    }

    /// <summary>
    /// Decibels relative to a sample value of 1.0: an RMS of 0.1 gives -20 dB, inside the accepted
    /// range, and a peak of 0.5 gives about -6 dB.
    /// </summary>
    private static (double PeakDb, double RmsDb) Levels(AudioClip clip)
    {
        double peak = 0, sum = 0;
        foreach (float s in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += s * (double)s;
        }
        // Max avoids dividing zero by zero for a clip with no samples. Its RMS then becomes
        // negative infinity, which fails the range check.
        double rms = Math.Sqrt(sum / Math.Max(1, clip.Samples.Length));
        return (20 * Math.Log10(peak), 20 * Math.Log10(rms));
    }
}
