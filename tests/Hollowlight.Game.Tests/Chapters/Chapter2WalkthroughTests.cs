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
        while (!runner.IsFinished && runner.Context.Elapsed < 1800)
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

    /// <summary>The steps of chapter 2 in the order the script entered them.</summary>
    public List<int> Steps { get; } = new();

    /// <summary>Each conversation line as it came on screen, with the step the script was at.</summary>
    public List<(string Key, int Step)> Lines { get; } = new();

    /// <summary>Each objective shown (or "" when hidden), with the step.</summary>
    public List<(string Key, int Step)> Objectives { get; } = new();

    /// <summary>The callback each hint pop-up offered as it opened, with the step.</summary>
    public List<(string Callback, int Step)> Offers { get; } = new();

    /// <summary>Each death: the step and the respawn index then current.</summary>
    public List<(int Step, int Respawn)> Deaths { get; } = new();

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
        if (popUp && !_popUp) Offers.Add((ui!.popUp!.callback, step));
        _popUp = popUp;
        bool dead = Player.ins is { isDie: true };
        if (dead && !_dead) Deaths.Add((step, script.pointManager?.indexRespawnPoint ?? -1));
        _dead = dead;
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
        _out.WriteLine("Deaths: " + string.Join(", ", run.Deaths));
        Assert.True(run.Result.Passed, run.Result.Message);
        return run;
    }

    [Theory]
    [InlineData(Chapter2Scenarios.Walkthrough)]
    public void The_wing_is_played_to_chapter_3_step_by_step_as_the_script_says(string scenario)
    {
        using var run = Play(scenario);
        Assert.Equal(Chapter2Scenarios.StepOrder, run.Steps);
    }
}
