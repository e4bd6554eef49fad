/*
 * Checks each step of chapter 2 against one row of a table. The theory feeds every row of Steps to
 * a single test, which enters the step in its own fixture, runs until the step advances or its
 * last cue has passed, and compares what was recorded with the parsed row. The private helpers
 * turn the compact strings into tuples and hold the timing tolerance. Chapter2TextTests reads the
 * same rows by column position, so a change of column order or string format has to be made there
 * too.
 */
using System.Globalization;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// Chapter 2's step table: for every step, the lines it asks for (key, delay, display time), its objectives, its hint
/// offer, whether it hides the objective, and what enters the next step (an advance after so many seconds, or the
/// scene). Each step is entered on its own in a fresh chapter, at the fixed step.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter2StepTableTests
{
    /// <summary>Lines "KEY@delay/seconds"; objectives "KEY@delay"; offer "picture title button callback" or null for unchanged.</summary>
    public static TheoryData<int, string, string, string?, bool, float?> Steps => new()
    {
        { 1, "CC20@0/3.37 CC21@3.37/4.2 CC22@7.57/3.2 CC23@10.77/4.3", "", null, false, 16f },
        { 2, "", "", null, false, 7.5f },
        { 3, "", "OC20@0", null, false, null },
        { 4, "CC24@0/2.9 CC25@2.9/3.3 CC26@6.5/3.9", "", "1 H16 CB9 Callback2", true, 11f },
        { 5, "CC27@0/4.3", "OC21@4", null, false, 5f },
        { 6, "", "", null, false, null },
        { 7, "CC28@0/2.2", "", null, false, null },
        { 8, "", "", "2 H18 CB0 Callback0", false, null },
        { 9, "CC29@0/3 CC210@3/4.4", "", "2 H18 CB4 Callback3", false, 7.5f },
        { 10, "", "", null, false, null },
        { 11, "CC212@0/2.7", "OC22@2.7", null, false, null },
        { 12, "CC213@0/1.7", "", null, false, null },
        { 13, "CC214@0/4.2", "", null, false, null },
        { 14, "", "OC23@0", "4 H31 CB0 Callback0", false, null },
        { 15, "CC216@2/1.8 CC217@3.8/4 CC218@7.8/3.4", "", "4 H23 CB0 Callback0", true, 7.8f },
        { 16, "", "", null, false, 9.5f },
        { 17, "CC219@0/2.3 CC220@2.3/2.6", "", null, false, 10f },
        { 18, "CC221@0/2.2 CC222@2.5/2.6 CC223@5.1/3.8 CC224@9/4.1 CC225@13.1/3.3", "OC24@16", null, false, 16f },
        { 19, "", "", "5 H24 CB11 Callback6", false, null },
        { 20, "", "", null, false, null },
        { 21, "CC234@0/5.6", "", null, false, 5f },
        { 22, "", "", null, false, null },
        { 23, "CC235@0/2.7", "OC25@2.5", "5 H27 CB0 Callback0", false, null },
        { 24, "CC236@0/2 CC237@2/3.7", "", "4 H23 CB0 Callback0", true, 6f },
        { 25, "", "OC26@0", null, false, 14f },
        { 26, "", "", null, false, 1f },
        { 27, "", "", null, false, null },
        { 28, "CC239@4/3.4", "", null, true, 20f },
        { 29, "CC240@0/3 CC241@3/2", "", null, false, 4f },
        { 30, "", "", null, false, 5f },
        { 31, "CC242@0/2.3 CC243@2.3/2.4", "", null, false, 4f },
        { 32, "", "OC27@0", "6 H29 CB0 Callback0", false, null },
        { 33, "", "", null, false, 3f },
        { 34, "CC244@0/1.9", "", null, false, null },
        { 35, "CC245@3/2.8", "", "6 H30 CB3 Callback7", false, null },
        { 36, "CC246@0/2.8", "", "4 H31 CB0 Callback0", true, null },
        { 37, "CC247@0/0.8 CC248@1.5/3.9 CC249@5/2 CC250@7/3.6 CC251@10.6/2.1", "", "7 H32 CB0 Callback0", false, 13f },
        { 38, "CC252@0/3.9 CC253@3.9/2.2", "", null, false, 4f },
        { 39, "", "", null, false, 1f },
        { 40, "", "", null, false, 2.2f },
        { 41, "CC254@2/2.6", "OC28@0", null, false, null },
        { 42, "CC255@0/2.4 CC256@5/3", "", null, false, null },
        { 43, "CC257@2/1", "", null, false, null },
        { 44, "CC258@5/2", "", null, false, null },
        { 45, "CC259@2/2.1", "", null, false, null },
        { 46, "CC260@0/1", "", null, false, null },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_shows_its_lines_objectives_and_offer_and_is_left_as_the_table_says(int step, string lines, string objectives, string? offer, bool hides, float? advance)
    {
        using var f = new Chapter2Fixture();
        // Taken before the step is entered: a row whose offer is null expects this one to be still
        // in place.
        var initialOffer = f.Offer;
        if (hides)
        {
            // Puts an objective on screen first, so that the step has something to hide.
            f.Chapter.UpdateObjective("OC99");
            f.Tick();
        }

        f.Enter(step);
        float entered = f.Now;
        // Read at once, because the run below can end in the next step. Step 18 leaves the offer
        // alone, but after 16 s it goes on to step 19, which sets its own.
        var offered = f.Offer;
        if (hides) Assert.True(f.Objective.Sliding == Hollowlight.Game.UI.PanelSlide.Out, $"step {step} should hide the objective");

        var expectedLines = ParseLines(lines);
        var expectedObjectives = ParseObjectives(objectives);
        // The latest delay among lines and objectives. Step 23 has a line at 0 and an objective at
        // 2.5, which gives 2.5. DefaultIfEmpty gives 0 for a step that asks for nothing, where Max
        // would otherwise throw.
        float last = expectedLines.Select(l => l.After).Concat(expectedObjectives.Select(o => o.After)).DefaultIfEmpty(0f).Max();
        if (advance is { } seconds)
        {
            // Waits for any change of step, then checks that it was to the next one, so a jump
            // elsewhere fails with the step it landed on.
            Assert.True(f.RunUntil(() => f.Chapter.step != step, seconds + 0.5f), $"step {step} did not advance");
            Assert.Equal(step + 1, f.Chapter.step);
            // Step 2 must advance between 7.5 s and one frame later, with 1 ms on each side for
            // rounding.
            Assert.InRange(f.Now - entered, seconds - 1e-3f, seconds + Chapter2Fixture.Frame + 1e-3f);
        }
        else
        {
            // The extra second past the last cue catches a late line that the table does not list,
            // and an advance it does not expect soon after.
            f.Run(last + 1f);
            Assert.Equal(step, f.Chapter.step);
        }

        // The step is passed as well as the time because the run may have ended in the next one:
        // step 4 goes on to step 5, which asks for CC27 at once.
        AssertTimed(expectedLines, f.LinesSince(entered, step), step);
        var shown = f.ObjectivesSince(entered, step);
        // Comparing the keys first also proves the counts equal, so the loop below can index both
        // lists.
        Assert.Equal(expectedObjectives.Select(o => o.Key), shown.Select(o => o.Key));
        for (int i = 0; i < shown.Count; i++) AssertDelay(expectedObjectives[i].After, shown[i].After, $"step {step} objective {shown[i].Key}");

        var expectedOffer = offer is null ? initialOffer : ParseOffer(offer);
        Assert.Equal(expectedOffer, offered);
    }

    private static void AssertTimed(List<(string Key, float After, float Seconds)> expected, List<(string Key, float After, float Seconds)> actual, int step)
    {
        Assert.Equal(expected.Select(l => l.Key), actual.Select(l => l.Key));
        for (int i = 0; i < actual.Count; i++)
        {
            AssertDelay(expected[i].After, actual[i].After, $"step {step} line {actual[i].Key}");
            // Display times are compared to three decimals with no frame of slack, since they are
            // values handed over and not waits.
            Assert.Equal(expected[i].Seconds, actual[i].Seconds, 3);
        }
    }

    // A wait ends on the first frame at or past its length.
    private static void AssertDelay(float expected, float actual, string what)
        => Assert.True(actual >= expected - 1e-3f && actual <= expected + Chapter2Fixture.Frame + 1e-3f, $"{what}: asked after {actual:0.000} s, expected {expected} s");

    private static List<(string Key, float After, float Seconds)> ParseLines(string row)
        => [.. row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s =>
        {
            var (key, rest) = Split(s, '@');
            var (after, seconds) = Split(rest, '/');
            return (key, Num(after), Num(seconds));
        })];

    /// <summary>
    /// "OC21@4" becomes ("OC21", 4). Objectives carry no display time, so there is no '/' part.
    /// </summary>
    private static List<(string Key, float After)> ParseObjectives(string row)
        => [.. row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s =>
        {
            var (key, after) = Split(s, '@');
            return (key, Num(after));
        })];

    /// <summary>
    /// "1 H16 CB9 Callback2" becomes (1, "H16", "CB9", "Callback2"), the same shape as the
    /// fixture's Offer, so the two compare directly. A row with fewer than four parts throws.
    /// </summary>
    private static (int, string, string, string) ParseOffer(string row)
    {
        var p = row.Split(' ');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), p[1], p[2], p[3]);
    }

    /// <summary>
    /// Cuts at the first separator and drops it. Without one the index is -1 and the slice throws,
    /// so a mistyped row fails its test and is not read as something else.
    /// </summary>
    private static (string, string) Split(string s, char at)
    {
        int i = s.IndexOf(at);
        return (s[..i], s[(i + 1)..]);
    }

    /// <summary>
    /// The invariant culture keeps "3.37" the same number on a machine whose decimal sign is a
    /// comma.
    /// </summary>
    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
