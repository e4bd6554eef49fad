using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// The entrance wing played headless through the player's keys and mouse, from the game's launch to chapter 2: each
/// step is checked as it is entered against the script's order, and the run ends on the completion screen and the
/// next chapter's load. Variants: a first play (the tutorial) and a later one, every hint taken, a death at each
/// hazard with the revive, and a hesitating player caught in the chase.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter1WalkthroughTests : IDisposable
{
    /// <summary>The fixed step of the runs: the chapter's steps are what is checked, so the cheapest step that plays it.</summary>
    private const float Frame = 1f / 30f;
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly MemoryPreferences _prefs = new();

    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public Chapter1WalkthroughTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _out = output;
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        _engine = new GameEngine(_logs);
        _engine.SetService(_prefs);
    }

    public void Dispose()
    {
        _engine.Dispose();
        ManagerAds.ins = null;
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    /// <summary>What a run saw: the steps as they were entered, deaths, the chase's closest approach.</summary>
    private sealed class Record
    {
        public readonly List<int> Steps = new();
        public int Deaths;
        public float ClosestPorter = float.MaxValue;
        public float PorterAtShutter = float.NaN;
        public ScenarioResult Result = null!;
        public string State = string.Empty;
        public readonly List<string> Trace = new();
        public readonly HashSet<string> Offers = new();
        /// <summary>Each conversation line as it came on screen, and each objective shown ("" hidden), with the step then.</summary>
        public readonly List<(string Key, int Step)> Lines = new(), Objectives = new();
        public List<string> Milestones = new();
    }

    private Record Play(string name, bool tutorialDone, float frame = Frame)
    {
        if (tutorialDone) _prefs.SetInt(Constant.isTutorial, 1);
        // The desktop's own settings, as the app installs them: the sprint key held to sprint, the bindings.
        DesktopSettings.Of(_engine);
        SceneCatalog.RegisterAll(_engine);
        UISystem.Of(_engine).ScreenSize = new Vector2(1280, 720);
        var scenario = ScenarioCatalog.Create(name);
        _engine.Scenes.LoadSceneNow(scenario.Scene);
        var runner = new ScenarioRunner(scenario, _engine);
        InputSystem.Of(_engine).Source = runner;
        var record = new Record();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int last = -1;
        bool dead = false;
        string line = string.Empty, objective = "?";
        while (!runner.IsFinished)
        {
            if (runner.Context.Elapsed > ScenarioHost.DefaultLimitSeconds) runner.Abort("the run was stopped");
            else _engine.Tick(frame);
            if (GameManager.ins?.chapterManager is Chapter1 { IsDestroyed: false } chapter)
            {
                if (chapter.step != last)
                {
                    last = chapter.step;
                    if (last > 0) record.Steps.Add(last);
                }
                if (UIManager.ins?.popUp is { popUpObj: { ActiveInHierarchy: true } } && chapter.popUpChapter is { } hints) record.Offers.Add(hints.callback);
                if (UIManager.ins?.conversation is { } c && c.key != line)
                {
                    line = c.key;
                    if (line.Length > 0) record.Lines.Add((line, chapter.step));
                }
                if (UIManager.ins?.objective is { } o && (o.isDisplay ? o.key : string.Empty) is var shown && shown != objective)
                    record.Objectives.Add((objective = shown, chapter.step));
                var player = Player.ins;
                bool isDead = player is { isDie: true };
                if (isDead && !dead) record.Deaths++;
                dead = isDead;
                if (chapter.step is >= 31 and < 37 && player is not null && chapter.banbigControl is { } tp && _engine.Time.FrameCount % 15 == 0)
                    record.Trace.Add($"t={_engine.Time.Time:F2} step {chapter.step} player {P(player.Transform.Position)} porter {P(tp.Transform.Position)} guide {P(chapter.dadadooControl!.Transform.Position)}{(isDead ? " DEAD" : "")}");
                if (chapter.step is >= 34 and < 36 && player is not null && chapter.banbigControl is { } porter && !isDead)
                {
                    float d = Flat(porter.Transform.Position - player.Transform.Position);
                    record.ClosestPorter = MathF.Min(record.ClosestPorter, d);
                }
                if (chapter.step == 36 && float.IsNaN(record.PorterAtShutter) && chapter.banbigControl is { } p2 && player is not null)
                    record.PorterAtShutter = Flat(p2.Transform.Position - player.Transform.Position);
            }
        }
        record.Result = runner.Result!;
        // The wing's own: chapter 2's start follows once it has loaded.
        record.Milestones = _logs.Entries.Where(e => e.Category.EndsWith("FirebaseLog", StringComparison.Ordinal) && e.Message.StartsWith("chapter1_", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // Reported, not checked: a busy machine must not fail a run.
        _out.WriteLine($"{name}: {runner.Context.Elapsed:F0} s of play in {wall.Elapsed.TotalSeconds:F1} s ({runner.Context.Elapsed / wall.Elapsed.TotalSeconds:F0}x), {record.Result.Frames} frames");
        if (!record.Result.Passed)
        {
            string[] panels = [HudNames.PausePanel, HudNames.PopUpPanel, HudNames.DeadPanel, HudNames.TutorialDroneControl, AdOverlay.RootName + "/AdCard", HudNames.DroneHint];
            record.State = string.Join(", ", panels.Select(n => $"{n}={(runner.Context.Find(n) is { } g ? g.ActiveInHierarchy.ToString() : "none")}")) + $"; time scale {Time.TimeScale}\n"
                + string.Join("\n", _logs.Entries.TakeLast(30).Select(e => e.Category + ": " + e.Message));
        }
        return record;
    }

    private static string P(Vector3 v) => $"({v.X:F1},{v.Z:F1})";

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private static string Describe(Record run) => run.Result.Message + "\n" + run.State + "\n" + string.Join("\n", run.Trace.TakeLast(40)) + "\nsteps: " + string.Join(",", run.Steps);

    /// <summary>
    /// The run held against the script's table: each step's entry lines come on screen while that step is current
    /// (none before its step), its objectives go up from it on (none before), and the milestones run from the start to the completion
    /// with every checkpoint between and one death event per death.
    /// </summary>
    private static void AssertAsTheTableSays(Record run, bool firstPlay)
    {
        foreach (var (step, entry, objectives) in Chapter1StepTableTests.Entries)
        {
            foreach (var key in entry)
            {
                // A line waits for the one before it to finish, so it may come up once the player is a step on.
                var shown = run.Lines.Where(l => l.Key == key).Select(l => l.Step).ToList();
                Assert.True(shown.Count > 0, $"line {key} of step {step} was never shown");
                Assert.True(shown.Min() >= step, $"line {key} of step {step} was shown at step {shown.Min()}");
            }
            foreach (var key in objectives)
            {
                // Objectives go up a moment after their step (2 s in most): a quick player may be a step on by then.
                var up = run.Objectives.FindIndex(o => o.Key == key);
                Assert.True(up >= 0, $"objective {key} of step {step} never went up");
                Assert.True(run.Objectives[up].Step >= step, $"objective {key} of step {step} went up at step {run.Objectives[up].Step}");
            }
        }
        foreach (var (key, step) in run.Lines)
            if (Chapter1StepTableTests.FirstStepOf(key) is { } first)
                Assert.True(step >= first, $"line {key} of step {first} was shown at step {step}");
        Assert.Equal("chapter1_start", run.Milestones[0]);
        Assert.Equal("chapter1_complete", run.Milestones[^1]);
        // The reception's checkpoint (12) only counts on a later play: the tutorial leads there on a first.
        foreach (int gate in Enumerable.Range(0, firstPlay ? 12 : 13)) Assert.Contains("chapter1_checkpoint_" + gate, run.Milestones);
        Assert.Equal(run.Deaths, run.Milestones.Count(m => m.StartsWith("chapter1_death_", StringComparison.Ordinal)));
    }

    private IEnumerable<string> Problems => _logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => $"{e.Category}: {e.Message}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_wing_plays_from_the_launch_to_chapter_2_entering_every_step_in_order(bool tutorialDone)
    {
        var run = Play(Chapter1Scenarios.Walkthrough, tutorialDone);
        Assert.True(run.Result.Passed, run.Result.Message + "\n" + run.State + "\n" + string.Join("\n", run.Trace.TakeLast(40)) + "\nsteps: " + string.Join(",", run.Steps) + "\n" + string.Join("\n", Problems));
        Assert.Equal(Chapter1Scenarios.StepOrder, run.Steps);
        Assert.Equal(0, run.Deaths);
        AssertAsTheTableSays(run, firstPlay: !tutorialDone);
        // The chase at a sprint from beside the guide when it says "Run": never within the Porter's reach.
        _out.WriteLine($"chase: the Porter came within {run.ClosestPorter:F2} m; {run.PorterAtShutter:F2} m behind at the shutter");
        Assert.True(run.ClosestPorter > 4f, $"the Porter came within {run.ClosestPorter:F2} m");
        Assert.Equal(1, Prefs.GetInt(Constant.isTutorial, 0));
        Assert.Equal(2, Prefs.GetInt(Constant.currentChapter, 0));
        Assert.Empty(Problems);
    }

    [Theory]
    [InlineData(60)]
    public void The_walkthrough_plays_the_same_at_a_finer_step(int hz)
    {
        var run = Play(Chapter1Scenarios.Walkthrough, tutorialDone: true, frame: 1f / hz);
        Assert.True(run.Result.Passed, Describe(run));
        Assert.Equal(Chapter1Scenarios.StepOrder, run.Steps);
    }

    [Fact]
    public void Every_hint_offer_taken_when_it_comes_gives_its_help_and_the_wing_still_plays_to_the_end()
    {
        var run = Play(Chapter1Scenarios.Hints, tutorialDone: true);
        Assert.True(run.Result.Passed, Describe(run));
        Assert.Equal(Chapter1Scenarios.StepOrder, run.Steps);
        Assert.True(run.Offers.IsSupersetOf(Chapter1Scenarios.HintCallbacks), "offers taken: " + string.Join(", ", run.Offers.Order()));
        AssertAsTheTableSays(run, firstPlay: false);
        Assert.Equal(2, Prefs.GetInt(Constant.currentChapter, 0));
    }

    [Fact]
    public void A_death_at_the_gap_and_in_the_chase_revives_through_the_card_and_the_wing_still_plays_to_the_end()
    {
        var run = Play(Chapter1Scenarios.Deaths, tutorialDone: true);
        Assert.True(run.Result.Passed, Describe(run));
        Assert.Equal(2, run.Deaths);
        AssertAsTheTableSays(run, firstPlay: false);
        Assert.Equal(["chapter1_death_step25_respawn0", "chapter1_death_step34_respawn1"], run.Milestones.Where(m => m.StartsWith("chapter1_death_", StringComparison.Ordinal)));
        // The chase's steps come again after the revive at the hall; every other step once, in order.
        Assert.Equal(Chapter1Scenarios.StepOrder, run.Steps.Where((s, i) => i == 0 || s > run.Steps.Take(i).Max()));
        Assert.Equal(2, Prefs.GetInt(Constant.currentChapter, 0));
    }

    [Fact]
    public void In_story_mode_a_catch_in_the_chase_puts_the_hall_back_behind_a_fade_and_the_wing_still_plays_to_the_end()
    {
        var run = Play(Chapter1Scenarios.Story, tutorialDone: true);
        // The scenario itself holds that no death panel showed and the screen cleared.
        Assert.True(run.Result.Passed, Describe(run));
        Assert.True(DesktopSettings.Of(_engine).StoryMode);
        Assert.Equal(1, run.Deaths);
        // The catch came in the chase and its steps came again from the hall; the rest once each, in order.
        int caught = run.Steps.IndexOf(34);
        Assert.Equal([29, 30, 31, 32, 33, 34], run.Steps.Skip(run.Steps.IndexOf(34, caught + 1) - 5).Take(6));
        Assert.Equal(Chapter1Scenarios.StepOrder, run.Steps.Where((s, i) => i == 0 || s > run.Steps.Take(i).Max()));
        Assert.Equal(2, Prefs.GetInt(Constant.currentChapter, 0));
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_player_who_stands_still_when_the_Porter_comes_is_caught_and_a_sprint_after_the_revive_escapes()
    {
        var run = Play(Chapter1Scenarios.Hesitate, tutorialDone: true);
        Assert.True(run.Result.Passed, Describe(run));
        Assert.Equal(1, run.Deaths);
        Assert.Equal(36, run.Steps[^1]);
    }
}
