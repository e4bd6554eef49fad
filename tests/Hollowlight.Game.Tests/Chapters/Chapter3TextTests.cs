using System.Text.Json;
using Hollowlight.Content;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Tests.Content;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// The deep wing's texts and voices as shipped: every line short enough for its time on screen in both languages,
/// the ending's texts written in both, and every clip saying the current text within its time.
/// </summary>
public sealed class Chapter3TextTests
{
    private static readonly string[] s_locales = ["en", "vi"];

    /// <summary>At most this many characters per second of display, as a reader keeps up.</summary>
    private const double ReadingSpeed = 15.0;

    private static string Lines(string file) => Path.Combine(RepoRoot(), "tools", "Hollowlight.VoiceTool", "lines", file);

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hollowlight.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    private static Dictionary<string, (string Speaker, double Seconds)> Cast()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Lines("chapter3.json")));
        return doc.RootElement.GetProperty("lines").EnumerateObject()
            .ToDictionary(p => p.Name, p => (p.Value.GetProperty("speaker").GetString()!, p.Value.GetProperty("seconds").GetDouble()));
    }

    [Fact]
    public void Each_line_and_the_ending_are_written_in_both_languages_and_fit_their_time_on_screen()
    {
        var cast = Cast();
        Assert.Equal(24, cast.Count);
        foreach (var locale in s_locales)
        {
            var lines = ChapterScene.Table(locale, "Conversation3");
            Assert.Equal(cast.Keys.Order(), lines.Keys.Where(k => k.StartsWith("CC3", StringComparison.Ordinal)).Order());
            foreach (var (key, (_, seconds)) in cast)
                Assert.True(lines[key].Length <= ReadingSpeed * seconds, $"{locale} {key}: {lines[key].Length} characters for {seconds} s: \"{lines[key]}\"");
            var ending = ChapterScene.Table(locale, Hollowlight.Content.Chapters.Chapter3Ending.Table);
            Assert.All(Hollowlight.Content.Chapters.Chapter3Ending.Keys, k => Assert.False(string.IsNullOrWhiteSpace(ending.GetValueOrDefault(k)), $"{locale} lacks {k}"));
        }
        // The brother speaks to Mai as "anh" to "em", and she to him the same way round.
        var vi = ChapterScene.Table("vi", "Conversation3");
        foreach (var key in new[] { "CC317", "CC325" }) Assert.Contains("Anh", vi[key]);
        foreach (var key in cast.Where(c => c.Value.Speaker == "mai").Select(c => c.Key))
            Assert.True(vi[key].Contains("em", StringComparison.OrdinalIgnoreCase) || vi[key].Contains("anh", StringComparison.OrdinalIgnoreCase), $"Mai's {key} speaks as neither em nor to anh: {vi[key]}");
        // Not the friends' "tớ" and "cậu" of the first draft (as words: "tới" is "to").
        Assert.DoesNotContain(vi.Values, v => System.Text.RegularExpressions.Regex.IsMatch(v, @"(?<!\p{L})(tớ|cậu)(?!\p{L})", System.Text.RegularExpressions.RegexOptions.IgnoreCase));
        Assert.All(vi.Values, v => Assert.Equal(TextNormalization.ToPrecomposed(v), v));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("vi")]
    public void Every_line_has_a_clip_that_says_its_text_and_fits_its_time(string locale)
    {
        var lines = ChapterScene.Table(locale, "Conversation3");
        using var record = JsonDocument.Parse(File.ReadAllText(Lines($"chapter3.{locale}.spoken.json")));
        foreach (var (key, (speaker, seconds)) in Cast())
        {
            var spoken = record.RootElement.GetProperty(key);
            Assert.True(lines[key] == spoken.GetProperty("text").GetString(), $"{locale} {key} was spoken from an older text; run the voice tool again");
            Assert.Equal(speaker, spoken.GetProperty("speaker").GetString());
            var clip = AudioClip.Load(Path.Combine(ContentPaths.Voice(locale), key + ".ogg"));
            Assert.NotNull(clip);
            Assert.True(clip!.Length <= seconds, $"{locale} {key}: {clip.Length:0.00} s of voice for {seconds} s on screen");
        }
    }
}
