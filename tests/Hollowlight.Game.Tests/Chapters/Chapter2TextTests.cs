/*
 * Holds chapter 2's shipped texts and voice clips against the keys the chapter uses. Lines,
 * Objectives and Offers collect those keys from the step table plus the handler lists here, and
 * Tables reads a locale's chapter2.json directly. The tests compare the two in both directions,
 * check that the merged Localization returns the same texts, and measure each clip against its
 * subtitle's display time. A line or offer added outside the step table must be added to the
 * handler lists, or its text counts as left over.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hollowlight.Content;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// Chapter 2's texts and voices as shipped: every key the chapter asks for has its English and Vietnamese text in the
/// right table, each line can be read in the time it is shown, no key is left over, and every line has a clip per
/// language that ends before its subtitle does.
/// </summary>
public sealed class Chapter2TextTests
{
    /// <summary>
    /// These are both folder names and SelectedLocale values. The two theories name the locales
    /// again in their InlineData, so a new language has to be added in all three places.
    /// </summary>
    private static readonly string[] s_locales = ["en", "vi"];

    /// <summary>The most characters a line may show per second of display.</summary>
    private const double MaxCharsPerSecond = 15.0;

    // Lines the handlers and reminders show (the steps' own come from the step table). CC215 takes the panel's time
    // of the moment, the 4.2 s of the bar's welcome just before the cups.
    private static readonly (string Key, float Seconds)[] s_handlerLines =
        [("CC211", 2.3f), ("CC215", 4.2f), ("CC226", 3.6f), ("CC230", 4.2f), ("CC232", 4.2f)];

    /// <summary>
    /// Offers that no row of the step table has, in the table's format; the last is the one shown
    /// on the first frame. Without them H15, H19, H22 and H26 would count as left over.
    /// </summary>
    private static readonly string[] s_handlerOffers = ["3 H19 CB2 Callback4", "3 H22 CB10 Callback5", "5 H26 CB0 Callback0", "0 H15 CB8 Callback1"];

    // Hint buttons other chapters own that chapter 2's offers also show.
    private static readonly string[] s_sharedButtons = ["CB0", "CB2", "CB3", "CB4"];

    private static Dictionary<string, float> Lines()
    {
        var lines = new Dictionary<string, float>();
        foreach (var row in Chapter2StepTableTests.Steps)
            foreach (var entry in ((string)row[1]).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int at = entry.IndexOf('@'), slash = entry.IndexOf('/');
                lines[entry[..at]] = float.Parse(entry[(slash + 1)..], CultureInfo.InvariantCulture);
            }
        foreach (var (key, seconds) in s_handlerLines) lines[key] = seconds;
        return lines;
    }

    private static HashSet<string> Objectives()
        => [.. Chapter2StepTableTests.Steps.SelectMany(row => ((string)row[2]).Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(e => e[..e.IndexOf('@')])];

    /// <summary>
    /// A null offer means unchanged, and OfType drops it. In the split parts, index 1 is the title
    /// and index 2 the button.
    /// </summary>
    private static List<string[]> Offers()
        => [.. Chapter2StepTableTests.Steps.Select(row => (string?)row[3]).OfType<string>().Concat(s_handlerOffers).Select(o => o.Split(' '))];

    private static Dictionary<string, Dictionary<string, string>> Tables(string locale)
        => JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(Path.Combine(ContentPaths.Localization, locale, "chapter2.json")))!;

    [Theory]
    [InlineData("en")]
    [InlineData("vi")]
    public void Every_key_the_chapter_uses_has_a_text_that_reads_in_its_time_and_no_key_is_left_over(string locale)
    {
        var tables = Tables(locale);
        var conversation = tables["Conversation2"];
        var lines = Lines();
        // Both key lists are sorted and compared whole, so a missing text and one that nothing
        // uses fail alike.
        Assert.Equal(lines.Keys.Order(), conversation.Keys.Order());
        foreach (var (key, seconds) in lines)
        {
            string text = conversation[key];
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // A Vietnamese letter with its marks can be stored as one code point or as a base
            // letter with combining marks. Only the composed form is accepted.
            Assert.True(text.IsNormalized(NormalizationForm.FormC), $"{locale}/{key} is not in composed form");
            // Counts text elements, the characters a reader sees, and not UTF-16 units. A line
            // shown for 3.37 s may have 50 of them, since 51 would need 15.1 a second.
            double rate = new StringInfo(text).LengthInTextElements / seconds;
            Assert.True(rate <= MaxCharsPerSecond, $"{locale}/{key} \"{text}\" needs {rate:0.0} characters a second in {seconds} s");
        }

        Assert.Equal(Objectives().Order(), tables["Objectives"].Keys.Order());
        Assert.All(tables["Objectives"], o => Assert.InRange(o.Value.Length, 8, 44));

        var offers = Offers();
        Assert.Equal(offers.Select(o => o[1]).Distinct().Order(), tables["Hints"].Keys.Order());
        // The shared buttons are taken out of the expected keys, so a copy of CB0 in this
        // chapter's table would fail as left over.
        Assert.Equal(offers.Select(o => o[2]).Except(s_sharedButtons).Distinct().Order(), tables["HintButtons"].Keys.Order());
        Assert.All(tables["HintButtons"], b => Assert.InRange(b.Value.Length, 4, 24));
        Assert.All(tables["Hints"].Concat(tables["Objectives"]).Concat(tables["HintButtons"]),
            t => Assert.True(t.Value.IsNormalized(NormalizationForm.FormC), t.Key));
    }

    [Fact]
    public void The_locale_folders_merge_into_the_game_tables_without_a_clash()
    {
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        var localization = new Localization(ContentPaths.Localization, engine.Dispatcher, engine.CreateLogger("Localization"));
        // The call is not awaited: no engine loop runs here, so the test itself has to run the
        // dispatcher's pending work until loading is done. The 10 s deadline turns a load that
        // never ends into a failed assertion and not a hang.
        localization.InitializeAsync();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!localization.IsInitialized && DateTime.UtcNow < deadline)
        {
            engine.Dispatcher.RunPending();
            Thread.Sleep(1);
        }
        Assert.True(localization.IsInitialized);
        foreach (string locale in s_locales)
        {
            localization.SelectedLocale = locale;
            var tables = Tables(locale);
            // One key from each of the four tables is looked up and compared with the chapter's
            // own file, so a text replaced in the merge would differ.
            Assert.Equal(tables["Conversation2"]["CC20"], localization.GetString("Conversation2", "CC20"));
            Assert.Equal(tables["Objectives"]["OC28"], localization.GetString("Objectives", "OC28"));
            Assert.Equal(tables["Hints"]["H30"], localization.GetString("Hints", "H30"));
            Assert.Equal(tables["HintButtons"]["CB11"], localization.GetString("HintButtons", "CB11"));
        }
        Assert.Empty(logs.Errors);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("vi")]
    public void Every_line_has_a_voice_clip_that_ends_before_its_subtitle(string locale)
    {
        foreach (var (key, seconds) in Lines())
        {
            string path = Path.Combine(ContentPaths.Voice(locale), key + ".ogg");
            Assert.True(File.Exists(path), $"no clip {locale}/{key}");
            var clip = AudioClip.Load(path);
            Assert.NotNull(clip);
            // The upper limit is the line's own display time: CC247 is shown for 0.8 s, so its
            // clip may last 0.8 s at most.
            Assert.InRange(clip!.Length, 0.15f, seconds);
            float peak = 0f;
            double sum = 0;
            foreach (float s in clip.Samples)
            {
                peak = MathF.Max(peak, MathF.Abs(s));
                sum += s * s;
            }
            // The mean square takes a factor of 10 where the peak amplitude takes 20, so both are
            // in dB relative to full scale. An RMS of 0.1 gives -20 dB, which is in range, and a
            // peak has to stay below about 0.89. A silent clip gives minus infinity: it passes the
            // peak check but fails the RMS range.
            double rmsDb = 10 * Math.Log10(sum / clip.Samples.Length), peakDb = 20 * Math.Log10(peak);
            Assert.True(peakDb < -1.0, $"{locale}/{key} peaks at {peakDb:0.0} dBFS");
            Assert.InRange(rmsDb, -21.0, -15.0);
        }
    }
}
