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
/// One walkthrough of the show wing played headless, watched frame by frame: each step as the script enters it, each
/// line and objective the HUD shows, each hint offer as it opens, each death and where, until chapter 3 has loaded.
/// </summary>
public sealed class Chapter2Run : IDisposable
{
    public const float Frame = 1f / 30f;

    public Chapter2Run(string scenario)
    {
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        Engine = new GameEngine(Logs);
        // The app's desktop settings: the sprint key sprints while held, as a player at a keyboard has it.
        DesktopSettings.Of(Engine);
        SceneCatalog.RegisterAll(Engine);
        UISystem.Of(Engine).ScreenSize = new System.Numerics.Vector2(1280, 720);
        var clock = Stopwatch.StartNew();
        Engine.Scenes.LoadSceneNow(Chapter2Scene.Name);
        LoadSeconds = clock.Elapsed.TotalSeconds;
        var runner = new ScenarioRunner(ScenarioCatalog.Create(scenario), Engine);
        InputSystem.Of(Engine).Source = runner;
        clock.Restart();
        var tick = new Stopwatch();
        while (!runner.IsFinished && runner.Context.Elapsed < 1800)
        {
            tick.Restart();
            Engine.Tick(Frame);
            int at = GameManager.ins?.chapterManager is Chapter2 c ? c.step : -1;
            var (ms, frames) = TickCost.GetValueOrDefault(at);
            TickCost[at] = (ms + tick.Elapsed.TotalMilliseconds, frames + 1);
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

    /// <summary>Milliseconds of the machine's time and frames spent at each step (-1: after the chapter).</summary>
    public Dictionary<int, (double Ms, int Frames)> TickCost { get; } = new();

    /// <summary>Game seconds played per second of the machine's time.</summary>
    public double Speed => Result.Seconds / Math.Max(PlaySeconds, 1e-6);

    /// <summary>The steps of chapter 2 in the order the script entered them.</summary>
    public List<int> Steps { get; } = new();

    /// <summary>Each conversation line as it came on screen, with the step the script was at.</summary>
    public List<(string Key, int Step)> Lines { get; } = new();

    /// <summary>Each objective shown (or "" when hidden), with the step.</summary>
    public List<(string Key, int Step)> Objectives { get; } = new();

    /// <summary>The callback each hint pop-up offered as it opened, with the step.</summary>
    public List<(string Callback, int Step)> Offers { get; } = new();

    /// <summary>The picture each hint pop-up showed as it opened (its texture key, or null).</summary>
    public List<string?> OfferPictures { get; } = new();

    /// <summary>Each death: the step and the respawn index then current.</summary>
    public List<(int Step, int Respawn)> Deaths { get; } = new();

    /// <summary>How close the monster came to the living player while it chased (steps 41 to 45), metres.</summary>
    public float ClosestChase { get; private set; } = float.MaxValue;

    /// <summary>True once the death panel has shown.</summary>
    public bool DeathPanelShown { get; private set; }

    /// <summary>True once the completion screen of chapter 2 has shown.</summary>
    public bool CompletionShown { get; private set; }

    public IEnumerable<string> Milestones => Logs.Entries.Where(e => e.Category.EndsWith("FirebaseLog", StringComparison.Ordinal)).Select(e => e.Message);

    private string _line = string.Empty, _objective = "?";
    private bool _popUp, _dead;

    private void Watch()
    {
        if (GameManager.ins?.chapterManager is not Chapter2 script) return;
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
        if (popUp && !_popUp)
        {
            Offers.Add((ui!.popUp!.callback, step));
            OfferPictures.Add(ui.popUp.image is { Enabled: true } picture ? picture.Sprite : null);
        }
        _popUp = popUp;
        bool dead = Player.ins is { isDie: true };
        if (dead && !_dead) Deaths.Add((step, script.pointManager?.indexRespawnPoint ?? -1));
        if (!dead && step is >= 41 and <= 45 && script.banbigControl is { isChase: true } monster && Player.ins is { } player)
            ClosestChase = MathF.Min(ClosestChase, System.Numerics.Vector3.Distance(monster.Transform.Position, player.Transform.Position));
        _dead = dead;
        if (ui?.deadUI is { IsDestroyed: false, ActiveInHierarchy: true }) DeathPanelShown = true;
        if (ui?.complete?.animator is { IsDestroyed: false, Enabled: true }) CompletionShown = true;
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }
}

/// <summary>
/// The show wing played through the player's keys and mouse from its first frame to the completion screen and the
/// load of chapter 3: the first play, every hint offer taken, a death at each hazard with its revive, and the player
/// who stands still when the chase begins. Each run's steps, lines and objectives are held against the script's table.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter2WalkthroughTests
{
    private readonly ITestOutputHelper _out;

    public Chapter2WalkthroughTests(ITestOutputHelper output) => _out = output;

    private Chapter2Run Play(string scenario)
    {
        var run = new Chapter2Run(scenario);
        _out.WriteLine($"{run.Result.Message} Loaded in {run.LoadSeconds:0.00} s, played {run.Result.Seconds:0} game s in {run.PlaySeconds:0.00} s ({run.Speed:0}x).");
        _out.WriteLine("Steps: " + string.Join(" ", run.Steps));
        _out.WriteLine("Offers: " + string.Join(", ", run.Offers.Select(o => $"{o.Callback}@{o.Step}")));
        _out.WriteLine("Deaths: " + string.Join(", ", run.Deaths) + $"; the monster came within {run.ClosestChase:0.0} m of the running player");
        _out.WriteLine("Lines: " + string.Join(" ", run.Lines.Select(l => $"{l.Key}@{l.Step}")));
        _out.WriteLine("Cost per frame: " + string.Join(", ", run.TickCost.OrderBy(e => e.Key).Select(e => $"{e.Key}: {e.Value.Ms / e.Value.Frames:0.00} ms x{e.Value.Frames}")));
        Assert.True(run.Result.Passed, run.Result.Message);
        return run;
    }

    /// <summary>The lines each step shows (the script's table), each once the step is entered.</summary>
    private static readonly Dictionary<int, string[]> s_lines = new()
    {
        [1] = ["CC20", "CC21", "CC22", "CC23"], [4] = ["CC24", "CC25", "CC26"], [5] = ["CC27"], [7] = ["CC28"],
        [9] = ["CC29", "CC210"], [11] = ["CC212"], [12] = ["CC213"], [13] = ["CC214"], [15] = ["CC216", "CC217", "CC218"],
        [17] = ["CC219", "CC220"], [18] = ["CC221", "CC222", "CC223", "CC224", "CC225"], [21] = ["CC234"], [23] = ["CC235"],
        [24] = ["CC236", "CC237"], [28] = ["CC239"], [29] = ["CC240", "CC241"], [31] = ["CC242", "CC243"], [34] = ["CC244"],
        [35] = ["CC245"], [36] = ["CC246"], [37] = ["CC247", "CC248", "CC249", "CC250", "CC251"], [38] = ["CC252", "CC253"],
        [41] = ["CC254"], [42] = ["CC255", "CC256"], [43] = ["CC257"], [44] = ["CC258"], [45] = ["CC259"], [46] = ["CC260"],
    };

    /// <summary>Each objective and the step the watch first sees it at (step 18's comes at 16 s, as step 18 advances to 19).</summary>
    private static readonly (string Key, int Step)[] s_objectives =
        [("OC20", 3), ("OC21", 5), ("OC22", 11), ("OC23", 14), ("OC24", 19), ("OC25", 23), ("OC26", 25), ("OC27", 32), ("OC28", 41)];

    [Theory]
    [InlineData(Chapter2Scenarios.Walkthrough)]
    [InlineData(Chapter2Scenarios.Hints)]
    [InlineData(Chapter2Scenarios.Deaths)]
    [InlineData(Chapter2Scenarios.Hesitate)]
    [InlineData(Chapter2Scenarios.Story)]
    public void The_wing_is_played_to_chapter_3_step_by_step_as_the_script_says(string scenario)
    {
        using var run = Play(scenario);
        // Both fuses fitted by the hint in one frame: step 7 runs, but step 8 follows within the frame.
        var order = scenario == Chapter2Scenarios.Hints ? Chapter2Scenarios.StepOrder.Where(n => n != 7) : Chapter2Scenarios.StepOrder;
        Assert.Equal(order, run.Steps);
        foreach (var (step, keys) in s_lines)
            foreach (var key in keys)
            {
                var shown = run.Lines.Where(l => l.Key == key).ToList();
                Assert.True(shown.Count > 0, $"line {key} of step {step} was never shown");
                Assert.True(shown.All(l => l.Step >= step), $"line {key} of step {step} was shown at step {shown.Min(l => l.Step)}");
            }
        // The handlers' lines: the fifth cup (or the hint's cups), the bell, a served table (the hint serves the last
        // one in the frame that enters step 20).
        Assert.Contains(run.Lines, l => l.Key == "CC215" && l.Step == 14);
        Assert.Single(run.Lines, l => l.Key == "CC230");
        Assert.Contains(run.Lines, l => l.Key == "CC232" && l.Step is 19 or 20);
        foreach (var (key, step) in s_objectives)
            Assert.True(run.Objectives.FirstOrDefault(o => o.Key == key).Step == step, $"objective {key} first shown at step {run.Objectives.FirstOrDefault(o => o.Key == key).Step}, not {step}");
        // The end: the completion screen, then chapter 3 loaded and recorded as the chapter played.
        Assert.True(run.CompletionShown);
        Assert.IsType<Chapter3>(GameManager.ins!.chapterManager);
        Assert.Equal(3, Prefs.GetInt(Constant.currentChapter));
        Assert.Equal(Chapter2.ReachedValue, Prefs.GetInt(PrefKeys.chapter2));
        // The milestones: the start, every gate of the path, the end; a death where it happened.
        var milestones = run.Milestones.ToList();
        Assert.Equal("chapter2_start", milestones[0]);
        Assert.Contains("chapter2_complete", milestones);
        foreach (int gate in new[] { 0, 1, 2, 3, 4, 5, 12, 13, 14, 15, 16, 17, 18 }) Assert.Contains($"chapter2_checkpoint_{gate}", milestones);
        Assert.Equal(run.Deaths.Select(d => $"chapter2_death_step{d.Step}_respawn{d.Respawn}"), milestones.Where(m => m.StartsWith("chapter2_death_", StringComparison.Ordinal)));

        switch (scenario)
        {
            case Chapter2Scenarios.Walkthrough:
                Assert.Empty(run.Deaths);
                // A sprint from the chase's first moment keeps clear of the monster's reach all the way.
                Assert.True(run.ClosestChase > Hollowlight.Game.Npc.BanbigControl.KillReach + 2f, $"the monster came within {run.ClosestChase:0.0} m");
                break;
            case Chapter2Scenarios.Hints:
                Assert.Empty(run.Deaths);
                // Every offer came with a shot of the wing (the pictures shipped with the game).
                Assert.All(run.OfferPictures, p => Assert.StartsWith("hints/chapter2/", p));
                Assert.Superset(Chapter2Scenarios.HintCallbacks.ToHashSet(), run.Offers.Select(o => o.Callback).ToHashSet());
                break;
            case Chapter2Scenarios.Deaths:
                // The laser before checkpoint 1, a wrong dish in the bar, the first tunnel: each revive put the player
                // back at its point (the scenario waited for it there) and the run went on.
                Assert.Equal([(3, 0), (19, 1), (41, 2)], run.Deaths);
                // The offer that came up with the death panel was answered once the player was back.
                Assert.Contains(run.Offers, o => o.Step == 3);
                break;
            case Chapter2Scenarios.Hesitate:
                Assert.Equal([(41, 2)], run.Deaths);
                Assert.True(run.DeathPanelShown);
                break;
            case Chapter2Scenarios.Story:
                // Story mode, switched on through the settings: the catch fades to black and back, with no panel.
                Assert.Equal([(41, 2)], run.Deaths);
                Assert.False(run.DeathPanelShown, "the death panel showed in story mode");
                Assert.True(Hollowlight.Game.Core.PlayOptions.StoryMode);
                break;
        }
    }
}
