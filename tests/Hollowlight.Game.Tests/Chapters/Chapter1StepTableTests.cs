using System.Numerics;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// Every step of the entrance wing entered on its own, on the fixture with control given back: the lines it shows
/// (key, order, display time, not before their delay), the objectives, whether it hides the objective, the hint
/// offer it leaves, where it sends the guide, and which step follows after how long. Reminders are part of a
/// step's window: on a fresh fixture nothing the player does has happened, so each speaks.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter1StepTableTests
{
    /// <summary>A line: its key, its display time (null where the step leaves the panel's last one), and the earliest second it may show.</summary>
    private sealed record L(string Key, float? Seconds = null, float After = 0f);

    private sealed record Expect(int Step)
    {
        public L[] Lines { get; init; } = [];
        public string[] Objectives { get; init; } = [];
        public bool Hides { get; init; }
        public (int, string, string, string)? Offer { get; init; }
        /// <summary>Guide moves: waypoint, turn on arrival, seconds after entry.</summary>
        public (int Point, bool Turn, float After)[] Guide { get; init; } = [];
        /// <summary>Seconds until the next step, or null when the level enters it.</summary>
        public float? Advance { get; init; }
        /// <summary>Seconds watched when the step does not advance by itself.</summary>
        public float Window { get; init; } = 6f;
    }

    private static readonly Expect[] s_table =
    [
        new(1) { Lines = [new("CC10", 3f)], Objectives = ["OC10"] },
        new(2) { Lines = [new("CC11")], Hides = true, Objectives = ["OC11"] },
        new(3) { Lines = [new("CC12"), new("CC13", After: 8f)], Offer = (1, "H1", "CB1", "Callback1"), Window = 10f },
        new(4) { Lines = [new("CC16", After: 10f)], Offer = (1, "H1", "CB0", "Callback0"), Window = 12f },
        new(5) { Lines = [new("CC17"), new("CC18", After: 14f)], Hides = true, Objectives = ["OC12"], Window = 16f },
        new(6) { Lines = [new("CC110", 1.9f)], Advance = 1.9f },
        new(7) { Lines = [new("CC112", 5f)], Advance = 5f },
        new(8) { Lines = [new("CC113", 2.3f, 4f)], Objectives = ["OC13"] },
        new(9) { Lines = [new("CC114", 2.7f, 4f)] },
        new(10) { Hides = true, Offer = (3, "H11", "CB0", "Callback0"), Guide = [(0, false, 0f)], Advance = 3f },
        new(11) { Lines = [new("CC115", 1.65f)], Guide = [(1, true, 0f)], Advance = 6f },
        new(12) { Lines = [new("CC116", 3.5f), new("CC117", 4f, 3.5f), new("CC118", 1.4f, 7.5f)], Advance = 9f },
        new(13) { Objectives = ["OC14"], Guide = [(2, false, 0f)] },
        // The delayed move stores its turn at once, so the guide already has it on the way to 14.
        new(14) { Guide = [(14, true, 0f), (3, true, 2f)], Advance = 6f },
        new(15) { Lines = [new("CC119", 3.3f), new("CC120", 3f, 3.3f)], Hides = true, Advance = 6f },
        new(16) { Lines = [new("CC120", 3f, 8f)], Objectives = ["OC15"], Offer = (4, "H3", "CB2", "Callback2"), Window = 10f },
        new(17) { Lines = [new("CC126")], Offer = (4, "H3", "CB0", "Callback0") },
        new(18) { Lines = [new("CC127", 3.5f), new("CC129", 2f, 3.5f)], Objectives = ["OC16"], Offer = (5, "H4", "CB3", "Callback3") },
        new(19) { Lines = [new("CC132", 2.6f), new("CC133", 2.8f, 2.6f)], Objectives = ["OC17"] },
        new(20) { Lines = [new("CC135", 3f)], Hides = true, Guide = [(4, true, 1f)], Advance = 14f },
        new(21) { Lines = [new("CC136", 3.9f), new("CC137", 4.1f, 3.9f), new("CC138", 3.8f, 20f)], Objectives = ["OC18"], Window = 24f },
        new(22) { Guide = [(5, true, 0f)] },
        new(23) { Lines = [new("CC139", 4.2f), new("CC140", 4.2f, 4.2f), new("CC141", 1.5f, 15f)], Window = 17f },
        new(24) { Lines = [new("CC144", 1.9f)], Hides = true, Offer = (8, "H7", "CB5", "Callback5"), Guide = [(6, true, 0f)] },
        new(25) { Lines = [new("CC145", 4.25f), new("CC146", 4.1f, 4.25f), new("CC147", 2f, 15f)], Objectives = ["OC19"], Window = 17f },
        new(26) { Lines = [new("CC148", 2.7f), new("CC149", 2.1f, 15f)], Offer = (9, "H8", "CB5", "Callback5"), Window = 17f },
        new(27) { Lines = [new("CC150", 2.2f), new("CC151", 3f, 2.2f)], Hides = true, Objectives = ["OC110"], Offer = (10, "H9", "CB0", "Callback0"), Guide = [(7, true, 0f)] },
        new(28) { Lines = [new("CC152", 3.5f), new("CC153", After: 10f)], Window = 14f },
        new(29) { Lines = [new("CC156", 2f, 2f)], Hides = true, Guide = [(8, true, 0f)], Advance = 5f },
        new(30) { Lines = [new("CC157", 4f)], Guide = [(9, true, 0f)], Advance = 5f },
        new(31) { Lines = [new("CC158", 2f, 4f)], Advance = 5f },
        new(32) { Advance = 1f },
        new(33) { Lines = [new("CC159", 2.2f)], Advance = 2.2f },
        new(34) { Lines = [new("CC160")], Guide = [(10, false, 0f)] },
        new(35) { Guide = [(11, true, 0f)] },
        new(36) { Lines = [new("CC161", 3.3f), new("CC162", 2.7f, 3.3f), new("CC163", 3f, 10f)], Objectives = ["OC111"], Offer = (12, "H12", "CB3", "Callback8"), Window = 13f },
        new(37) { Lines = [new("CC164", 3f), new("CC165", 3f, 10f)], Offer = (13, "H13", "CB0", "Callback0"), Guide = [(12, true, 0f)], Window = 13f },
        new(38) { Lines = [new("CC166", 2.7f)] },
        new(39) { Lines = [new("CC169", 1.6f), new("CC170", 5.4f, 1.6f), new("CC171", 3.5f, 7f)], Hides = true, Offer = (14, "H14", "CB0", "Callback0"), Advance = 10.5f },
        new(40) { Lines = [new("CC172", 2.5f)], Guide = [(13, true, 0f)], Advance = 2.5f },
        new(41) { Lines = [new("CC173")], Objectives = ["OC112"] },
        // The completion screen's own 5 s are the completion test's.
        new(42) { Window = 4f },
    ];

    /// <summary>
    /// Each step's lines shown on entry (not delayed, not a reminder) and the objectives it puts up, for the
    /// walkthroughs to hold a played run against.
    /// </summary>
    internal static IEnumerable<(int Step, string[] EntryLines, string[] Objectives)> Entries
        => s_table.Select(e => (e.Step, e.Lines.Where(l => l.After == 0f).Select(l => l.Key).ToArray(), e.Objectives));

    /// <summary>The first step whose table names line <paramref name="key"/>, or null.</summary>
    internal static int? FirstStepOf(string key) => s_table.FirstOrDefault(e => e.Lines.Any(l => l.Key == key))?.Step;

    public static TheoryData<int> Steps()
    {
        var data = new TheoryData<int>();
        foreach (var e in s_table) data.Add(e.Step);
        return data;
    }

    [Fact]
    public void The_table_covers_every_step_of_the_chapter_once() =>
        Assert.Equal(Enumerable.Range(1, 42), s_table.Select(e => e.Step));

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_shows_moves_offers_and_advances_as_the_script_says(int step)
    {
        var e = s_table[step - 1];
        using var w = new Chapter1World();
        w.Run(5.5);
        // An objective already up and an offer no step makes: what the step changes shows against them.
        w.Chapter.UpdateObjective("OCX");
        w.Hints.SetPopUp(14, "HX", "CBX", "CallbackX");
        w.Run(1.5);
        w.Chapter.step = step - 1;

        double entry = w.Now;
        w.Chapter.SetStep(step);
        w.Tick();
        Assert.Equal(step, w.Chapter.step);

        var (picture, title, button, callback) = e.Offer ?? (14, "HX", "CBX", "CallbackX");
        Assert.Equal((picture, title, button, callback), (w.Hints.indexSprite, w.Hints.title, w.Hints.callbacktxt, w.Hints.callback));
        foreach (var (point, turn, after) in e.Guide.Where(g => g.After == 0f)) AssertGuideSentTo(w, point, turn);
        if (e.Hides)
        {
            w.Run(0.3);
            Assert.False(w.Hud.Objective.isDisplay, "the objective is hidden");
        }
        foreach (var (point, turn, after) in e.Guide.Where(g => g.After > 0f))
        {
            w.Run(entry + after + 0.1 - w.Now);
            AssertGuideSentTo(w, point, turn);
        }

        double end = entry + (e.Advance ?? e.Window);
        if (e.Advance is { } advance)
        {
            w.Run(entry + advance - 0.1 - w.Now);
            Assert.Equal(step, w.Chapter.step);
            w.Run(0.2);
            Assert.Equal(step + 1, w.Chapter.step);
        }
        else
        {
            w.Run(end - w.Now);
            Assert.Equal(step, w.Chapter.step);
        }

        var lines = w.Recorder.Lines.FindAll(l => l.At > entry - 1e-6 && l.At < end - 1e-6);
        Assert.Equal(e.Lines.Select(l => l.Key), lines.Select(l => l.Key));
        for (int i = 0; i < lines.Count; i++)
        {
            if (e.Lines[i].Seconds is { } seconds) Assert.Equal(seconds, lines[i].Seconds, 3);
            Assert.True(lines[i].At >= entry + e.Lines[i].After - 0.02, $"{lines[i].Key} showed {lines[i].At - entry:0.00} s after entry, before its {e.Lines[i].After} s");
        }
        var objectives = w.Recorder.Objectives.FindAll(o => o.At > entry - 1e-6 && o.At < end - 1e-6).ConvertAll(o => o.Key);
        Assert.Equal(e.Objectives, objectives);
        Assert.Empty(w.World.Logs.Errors.Select(x => x.Category + ": " + x.Message));
    }

    private static void AssertGuideSentTo(Chapter1World w, int point, bool turn)
    {
        var target = Chapter1World.GuidePoint(point);
        Assert.True(Vector3.Distance(target, w.Guide.TargetPoint) < 1e-3f, $"the guide heads for {w.Guide.TargetPoint}, not waypoint {point}");
        Assert.Equal(turn, w.Guide.isrotation);
    }
}
