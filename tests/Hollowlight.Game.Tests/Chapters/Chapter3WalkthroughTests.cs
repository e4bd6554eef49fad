using System.Diagnostics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Xunit.Abstractions;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// One walkthrough of the deep wing played headless, watched frame by frame: each step as the script enters it,
/// each line and objective the HUD shows, each hint offer as it opens, each death and where the player stood.
/// </summary>
public sealed class Chapter3Run : IDisposable
{
    public const float Frame = 1f / 30f;

    public Chapter3Run(string scenario)
    {
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        Engine = new GameEngine(Logs);
        // The app's desktop settings: the sprint key sprints while held, as a player at a keyboard has it.
        DesktopSettings.Of(Engine);
        SceneCatalog.RegisterAll(Engine);
        UISystem.Of(Engine).ScreenSize = new System.Numerics.Vector2(1280, 720);
        var clock = Stopwatch.StartNew();
        Engine.Scenes.LoadSceneNow(Chapter3Level.Name);
        LoadSeconds = clock.Elapsed.TotalSeconds;
        var runner = new ScenarioRunner(ScenarioCatalog.Create(scenario), Engine);
        InputSystem.Of(Engine).Source = runner;
        clock.Restart();
        while (!runner.IsFinished && runner.Context.Elapsed < 1200)
        {
            Engine.Tick(Frame);
            Watch();
        }
        PlaySeconds = clock.Elapsed.TotalSeconds;
        Result = runner.Result ?? new ScenarioResult(scenario, false, "the run did not end", 0, runner.Context.Elapsed, 0);
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public ScenarioResult Result { get; }
    public double LoadSeconds { get; }
    public double PlaySeconds { get; }

    /// <summary>Game seconds played per second of the machine's time.</summary>
    public double Speed => Result.Seconds / Math.Max(PlaySeconds, 1e-6);

    /// <summary>The steps in the order the script entered them.</summary>
    public List<int> Steps { get; } = new();

    /// <summary>Each conversation line as it came on screen, with the step the script was at.</summary>
    public List<(string Key, int Step)> Lines { get; } = new();

    /// <summary>Each objective shown (or "" when hidden), with the step.</summary>
    public List<(string Key, int Step)> Objectives { get; } = new();

    /// <summary>The callback each hint pop-up offered as it opened.</summary>
    public List<string> Offers { get; } = new();

    /// <summary>Each death: the step and the respawn index then current.</summary>
    public List<(int Step, int Respawn)> Deaths { get; } = new();

    /// <summary>How many times the death panel came up.</summary>
    public int DeathPanels { get; private set; }

    public Chapter3? Script => GameManager.ins?.chapterManager as Chapter3;

    public IEnumerable<string> Milestones => Logs.Entries.Where(e => e.Category.EndsWith("FirebaseLog", StringComparison.Ordinal)).Select(e => e.Message);

    private string _line = string.Empty, _objective = "?";
    private bool _popUp, _dead, _deathPanel;

    private void Watch()
    {
        var script = Script;
        if (script is null) return;
        int step = script.step;
        if (Steps.Count == 0 ? step != 0 : Steps[^1] != step) Steps.Add(step);
        var ui = UIManager.ins;
        if (ui?.conversation is { } c && c.key != _line)
        {
            _line = c.key;
            if (_line.Length > 0) Lines.Add((_line, step));
        }
        if (ui?.objective is { } o)
        {
            string shown = o.isDisplay ? o.key : string.Empty;
            if (shown != _objective) Objectives.Add((_objective = shown, step));
        }
        bool popUp = ui?.popUp?.popUpObj is { ActiveInHierarchy: true };
        if (popUp && !_popUp) Offers.Add(ui!.popUp!.callback);
        _popUp = popUp;
        bool dead = Player.ins is { isDie: true };
        if (dead && !_dead) Deaths.Add((step, script.pointManager?.indexRespawnPoint ?? -1));
        _dead = dead;
        bool deathPanel = ui?.deadUI is { ActiveSelf: true };
        if (deathPanel && !_deathPanel) DeathPanels++;
        _deathPanel = deathPanel;
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }
}

/// <summary>
/// The deep wing played through the player's keys and mouse from its first frame to the end of the game: the first
/// play, every hint offer taken, a death at each hazard with its revive, and the player who hesitates on the boat.
/// Each run's steps, lines and objectives are held against the script's table.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter3WalkthroughTests
{
    private readonly ITestOutputHelper _out;

    public Chapter3WalkthroughTests(ITestOutputHelper output) => _out = output;

    /// <summary>The lines each step shows (the script's table), each after the step is entered.</summary>
    private static readonly Dictionary<int, string[]> s_lines = new()
    {
        [1] = ["CC326", "CC30", "CC31"], [2] = ["CC32"], [3] = ["CC33"], [5] = ["CC34"], [8] = ["CC37", "CC38"],
        [10] = ["CC39"], [11] = ["CC312"], [12] = ["CC313"], [13] = ["CC314", "CC315"], [15] = ["CC316", "CC317"],
        [17] = ["CC318"], [19] = ["CC320", "CC321", "CC322"], [20] = ["CC323"], [22] = ["CC324", "CC325"],
    };

    private Chapter3Run Play(string scenario)
    {
        var run = new Chapter3Run(scenario);
        _out.WriteLine($"{run.Result.Message} Loaded in {run.LoadSeconds:0.00} s, played {run.Result.Seconds:0} game s in {run.PlaySeconds:0.00} s ({run.Speed:0}x).");
        Assert.True(run.Result.Passed, run.Result.Message);
        return run;
    }

    [Theory]
    [InlineData(Chapter3Scenarios.Walkthrough)]
    [InlineData(Chapter3Scenarios.Hints)]
    [InlineData(Chapter3Scenarios.Deaths)]
    [InlineData(Chapter3Scenarios.Story)]
    public void The_wing_is_played_to_the_end_of_the_game_step_by_step_as_the_script_says(string scenario)
    {
        using var run = Play(scenario);
        // The hint-taker walks into the cabin before step 23, which then enters step 24 in the same frame.
        bool hasty = scenario == Chapter3Scenarios.Hints;
        Assert.Equal(hasty ? Chapter3Scenarios.StepOrder.Where(n => n != 23) : Chapter3Scenarios.StepOrder, run.Steps);
        // Every line of a step comes on screen once the step is entered, none of them before it.
        foreach (var (step, keys) in s_lines)
            foreach (var key in keys)
            {
                var shown = run.Lines.Where(l => l.Key == key).ToList();
                Assert.True(shown.Count > 0, $"line {key} of step {step} was never shown");
                Assert.True(shown.All(l => l.Step >= step), $"line {key} of step {step} was shown at step {shown.Min(l => l.Step)}");
            }
        // The boat's line when the player boards, the two-clamps line between the emitters.
        Assert.Contains(run.Lines, l => l.Key == "CC311" && l.Step == 8);
        Assert.Contains(run.Lines, l => l.Key == "CC319" && l.Step == 17);
        // Objectives: OC30 from step 1, OC31 from 5, none from 13, OC32 from 16.
        foreach (var (key, step) in new[] { ("OC30", 1), ("OC31", 5), ("OC32", 16) })
            Assert.Equal(step, run.Objectives.First(o => o.Key == key).Step);
        Assert.Contains(run.Objectives, o => o.Key == "" && o.Step == 13);
        Assert.DoesNotContain(run.Objectives, o => o.Key != "" && o.Step is >= 13 and < 16);
        Assert.True(run.Script!.Completed);
        Assert.True(UIManager.ins!.complete!.popUp!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        // The milestones: the start, the four checkpoints, the completion; a death where it happened.
        var milestones = run.Milestones.ToList();
        Assert.Equal("chapter3_start", milestones[0]);
        Assert.Equal("chapter3_complete", milestones[^1]);
        foreach (var gate in new[] { "1_hollow", "2_canal", "3_scaffold", "4_maze" }) Assert.Contains("chapter3_checkpoint_" + gate, milestones);
        Assert.Equal(run.Deaths.Count, milestones.Count(m => m.StartsWith("chapter3_death_", StringComparison.Ordinal)));

        switch (scenario)
        {
            case Chapter3Scenarios.Walkthrough:
                Assert.Empty(run.Deaths);
                break;
            case Chapter3Scenarios.Hints:
                Assert.Empty(run.Deaths);
                Assert.Superset(Chapter3Scenarios.HintCallbacks.ToHashSet(), run.Offers.ToHashSet());
                break;
            case Chapter3Scenarios.Deaths or Chapter3Scenarios.Story:
                // The chasm after checkpoint 1, the red light after 2, the pit after 3, the beams after 4: each
                // revive put the player back at its point (the scenario waited for it there) and the run went on.
                Assert.Equal([(5, 1), (8, 2), (10, 3), (12, 4)], run.Deaths);
                Assert.Equal(["chapter3_death_1_hollow", "chapter3_death_2_canal", "chapter3_death_3_scaffold", "chapter3_death_4_maze"], milestones.Where(m => m.StartsWith("chapter3_death_", StringComparison.Ordinal)));
                // Story mode revives behind the fade: the death panel (and its video) never comes up.
                Assert.Equal(scenario == Chapter3Scenarios.Story ? 0 : 4, run.DeathPanels);
                Assert.Equal(scenario == Chapter3Scenarios.Story, DesktopSettings.Current?.StoryMode ?? false);
                break;
        }
    }

    [Fact]
    public void A_player_who_sets_the_boat_going_and_hesitates_is_taken_on_red_and_revives_on_the_dock()
    {
        using var run = Play(Chapter3Scenarios.Hesitate);
        Assert.Equal([(8, 2)], run.Deaths);
        var boat = run.Script!.objectChapter!.boatControl!;
        Assert.False(boat.IsMoving);
        Assert.True(System.Numerics.Vector3.Distance(boat.Transform.Position, boat.targetTransforms[0].Position) < 0.01f);
        Assert.Equal(8, run.Script.step);
    }
}
