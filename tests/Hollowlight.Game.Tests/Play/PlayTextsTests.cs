/*
 * Checks the shipped localization files against each other and against the fallback texts in
 * PlayTexts. Read turns one JSON file into tables of key and text; Play loads a language's
 * play.json and Others walks its remaining files, so one test can compare the hints and
 * conversation lines of the chapters with the tables that serve them. The tests read the real
 * files from ContentPaths.Localization and share nothing but the list of languages, so they can
 * run in any order.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Hollowlight.Content;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Play;

/// <summary>
/// The play options' texts as shipped: every hint offer of every chapter has its two free tiers in every language,
/// every line of conversation has its speaker, and the shared texts match the English the code falls back to.
/// </summary>
public sealed partial class PlayTextsTests
{
    private static readonly string[] Locales = ["en", "vi"];

    private static Dictionary<string, Dictionary<string, string>> Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var tables = new Dictionary<string, Dictionary<string, string>>();
        // A table name that occurs twice keeps its last content, while a key repeated inside one
        // table throws in ToDictionary. An entry that is not a string also throws, so a malformed
        // file fails the test that reads it.
        foreach (var table in doc.RootElement.EnumerateObject())
            tables[table.Name] = table.Value.EnumerateObject().ToDictionary(e => e.Name, e => e.Value.GetString()!);
        return tables;
    }

    private static Dictionary<string, Dictionary<string, string>> Play(string locale) => Read(Path.Combine(ContentPaths.Localization, locale, "play.json"));

    /// <summary>Every other table file of <paramref name="locale"/>: its main file and the chapters' own.</summary>
    private static IEnumerable<(string File, Dictionary<string, Dictionary<string, string>> Tables)> Others(string locale)
    {
        yield return (locale + ".json", Read(Path.Combine(ContentPaths.Localization, locale + ".json")));
        // Ordinal order makes the walk the same on each machine, which matters where the first
        // text found for a key is the one kept.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.Localization, locale), "*.json").Order(StringComparer.Ordinal))
            if (Path.GetFileName(file) != "play.json") yield return (Path.GetFileName(file), Read(file));
    }

    /// <summary>
    /// Matches a bare offer key such as H3 or HL12; a key with anything after the digits, such as
    /// H3b, is passed over.
    /// </summary>
    [GeneratedRegex(@"^H[L]?\d+$")]
    private static partial Regex HintTitle();

    [Fact]
    public void Every_hint_offer_has_a_nudge_and_an_approach_in_every_language_that_tell_less_than_the_offer()
    {
        var titles = new SortedSet<string>(StringComparer.Ordinal);
        var offers = new Dictionary<string, string>();
        foreach (var (_, tables) in Others("en").Append(("play.json", Play("en"))))
            if (tables.TryGetValue("Hints", out var hints))
                foreach (var (key, text) in hints.Where(h => HintTitle().IsMatch(h.Key)))
                {
                    titles.Add(key);
                    // The first text wins when several files hold the same title: the main file
                    // comes first and play.json last.
                    offers.TryAdd(key, text);
                }
        Assert.NotEmpty(titles);
        foreach (var locale in Locales)
        {
            var play = Play(locale);
            foreach (var title in titles)
            {
                Assert.True(play["HintNudge"].TryGetValue(title, out var nudge) && nudge.Length > 10, $"{locale}: no nudge for {title}");
                Assert.True(play["HintApproach"].TryGetValue(title, out var approach) && approach.Length > 10, $"{locale}: no approach for {title}");
                Assert.NotEqual(nudge, approach);
                // The offers were collected in English, so only the English nudge can be compared
                // with them.
                if (locale == "en") Assert.NotEqual(offers[title], nudge);
            }
        }
    }

    [Fact]
    public void Every_line_of_every_chapter_has_its_speaker_and_every_speaker_a_name()
    {
        foreach (var locale in Locales)
        {
            var play = Play(locale);
            var speakers = play["Speakers"];
            var names = play["SpeakerNames"];
            // The line keys come from the English files for both languages; what changes with the
            // language is the speaker table they are looked up in.
            foreach (var (file, tables) in Others("en"))
                foreach (var (table, lines) in tables.Where(t => t.Key.StartsWith("Conversation", StringComparison.Ordinal) && t.Key != "ConversationTest"))
                    foreach (var key in lines.Keys)
                        Assert.True(speakers.ContainsKey(key), $"{locale}: {file} {table} {key} has no speaker");
            foreach (var id in speakers.Values.Distinct())
                Assert.True(names.TryGetValue(id, out var name) && name.Length > 0, $"{locale}: speaker '{id}' has no name");
        }
    }

    /// <summary>
    /// Finds single-digit placeholders without a format: {0} matches, {10} and {0:00} do not.
    /// </summary>
    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void The_languages_hold_the_same_keys_with_the_same_placeholders_and_the_code_falls_back_to_the_shipped_English()
    {
        var en = Play("en");
        var vi = Play("vi");
        Assert.Equal(en.Keys.Order(), vi.Keys.Order());
        foreach (var (table, texts) in en)
        {
            Assert.Equal(texts.Keys.Order(), vi[table].Keys.Order());
            // Sorting lets a translation move its placeholders, so "{0} of {1}" agrees with "{1} /
            // {0}", but dropping or repeating one fails.
            foreach (var (key, text) in texts)
                Assert.Equal(Placeholder().Matches(text).Select(m => m.Value).Order(), Placeholder().Matches(vi[table][key]).Select(m => m.Value).Order());
        }
        // Speaker ids are not translated, so this table must be identical; the translated part is
        // SpeakerNames.
        Assert.Equal(en["Speakers"], vi["Speakers"]);

        // Tuple element names do not exist at run time, so a field declared with named strings is
        // found too. A new public static pair in PlayTexts is checked without touching this test.
        var shared = typeof(PlayTexts).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof((string, string)))
            .Select(f => ((string Key, string English))f.GetValue(null)!)
            .ToList();
        // Without this, a change of the fields' type would leave the loop below empty and the test
        // passing.
        Assert.NotEmpty(shared);
        foreach (var (key, english) in shared)
        {
            Assert.True(en[PlayTexts.Table].TryGetValue(key, out var text), $"Play/{key} is not shipped");
            Assert.Equal(english, text);
        }
    }
}
