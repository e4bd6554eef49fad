using Hollowlight.Content.Scenarios.Steps;
using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// A walkthrough as a list of goals, played through the player's own input by a <see cref="ScenarioRunner"/>:
/// walk somewhere, look at something, press a key, wait until something has happened. Written once, it plays the
/// same headless at any fixed step and in a window at any frame rate, because every step steers toward its goal
/// instead of replaying timed input.
/// <code>
/// Scenario.In("gallery-card", MechanismLabScene.Name)
///     .WaitForControl()
///     .WalkTo("CardBay/KeyCard", within: 1.2f)
///     .LookAt("CardBay/KeyCard")
///     .Press(InputActions.PickUp)
///     .WaitUntil("the card is in hand", c => ...);
/// </code>
/// </summary>
public sealed class Scenario
{
    private readonly List<ScenarioStep> _steps = new();

    private Scenario(string name, string scene)
    {
        Name = name;
        Scene = scene;
    }

    /// <summary>A new scenario played in the scene called <paramref name="scene"/>.</summary>
    public static Scenario In(string name, string scene)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(scene);
        return new Scenario(name, scene);
    }

    public string Name { get; }

    /// <summary>The scene the scenario starts in.</summary>
    public string Scene { get; }

    /// <summary>What the scenario is for, in a line (the catalogue lists it).</summary>
    public string Summary { get; private set; } = string.Empty;

    public IReadOnlyList<ScenarioStep> Steps => _steps;

    public Scenario Describe(string summary)
    {
        Summary = summary ?? string.Empty;
        return this;
    }

    /// <summary>Adds a step of any kind.</summary>
    public Scenario Then(ScenarioStep step)
    {
        _steps.Add(step ?? throw new ArgumentNullException(nameof(step)));
        return this;
    }

    // ----- moving -----

    /// <summary>
    /// Walks to <paramref name="target"/> along a planned route until within <paramref name="within"/> metres. Without
    /// a timeout the walk may take its route's length at a slow pace and some more.
    /// </summary>
    public Scenario WalkTo(TargetRef target, float within = 0.5f, float? timeout = null)
        => Then(new WalkStep(target, within, sprint: false, timeout));

    /// <summary>
    /// Walks toward <paramref name="target"/> until <paramref name="until"/> holds (the crosshair found it, a monster
    /// was seen); fails if it gets within <paramref name="within"/> metres first.
    /// </summary>
    public Scenario WalkUntil(TargetRef target, string untilText, Func<ScenarioContext, bool> until, float within = 0.3f, bool sprint = false, float? timeout = null)
        => Then(new WalkStep(target, within, sprint, timeout, untilText, until));

    /// <summary>As <see cref="WalkTo"/>, holding the sprint key on the way.</summary>
    public Scenario SprintTo(TargetRef target, float within = 0.5f, float? timeout = null)
        => Then(new WalkStep(target, within, sprint: true, timeout));

    /// <summary>Flies the drone to <paramref name="target"/> until within <paramref name="within"/> metres.</summary>
    public Scenario FlyTo(TargetRef target, float within = 0.6f, float timeout = 30f)
        => Then(new FlyStep(target, within, null, null, timeout));

    /// <summary>Flies the drone into <paramref name="target"/> until <paramref name="until"/> holds (it was hit).</summary>
    public Scenario FlyInto(TargetRef target, string untilText, Func<ScenarioContext, bool> until, float timeout = 30f)
        => Then(new FlyStep(target, 0f, untilText, until, timeout));

    /// <summary>
    /// Jumps from where the player stands onto the platform whose top middle is <paramref name="landing"/> (a plank
    /// of a scaffold, a ledge over a gap), with a run-up and the sprint key; <paramref name="halfSize"/> is half the
    /// platforms' width.
    /// </summary>
    public Scenario LeapTo(TargetRef landing, float halfSize = 0.8f, float timeout = 10f)
        => Then(new LeapStep(landing, halfSize, timeout));

    // ----- looking -----

    /// <summary>Turns the view onto <paramref name="target"/>; for an item, until the crosshair rests on it.</summary>
    public Scenario LookAt(TargetRef target, float tolerance = 1.5f, bool? crosshair = null, float timeout = 10f)
        => Then(new LookAtStep(target, tolerance, crosshair, timeout));

    /// <summary>Turns the view to a world yaw (0 along +z, 90 along +x) and, when given, a pitch (up positive).</summary>
    public Scenario Face(float yaw, float? pitch = null, float tolerance = 2f, float timeout = 10f)
        => Then(new FaceStep(yaw, pitch, tolerance, timeout));

    /// <summary>Turns the view the way an anchor faces.</summary>
    public Scenario Face(TargetRef anchor, float tolerance = 2f, float timeout = 10f)
        => Then(new FaceStep(anchor, tolerance, timeout));

    /// <summary>
    /// Keeps the view on what <paramref name="pick"/> chooses (picked again once it has gone) and, with
    /// <paramref name="key"/>, presses it each time the crosshair rests there, until <paramref name="until"/> holds.
    /// </summary>
    public Scenario Aim(string description, Func<ScenarioContext, GameObject?> pick, KeyRef? key, Func<ScenarioContext, bool> until, float interval = 0.25f, float timeout = 60f)
        => Then(new AimStep(description, pick, key, until, interval, timeout));

    // ----- pressing -----

    /// <summary>
    /// Each frame presses the key <paramref name="choose"/> says the moment calls for (none: no press), at most once
    /// every <paramref name="interval"/> seconds, until <paramref name="until"/> holds.
    /// </summary>
    public Scenario React(string description, Func<ScenarioContext, KeyRef?> choose, Func<ScenarioContext, bool> until, float interval = 0.3f, float timeout = 60f, Func<ScenarioContext, string>? state = null)
        => Then(new ReactStep(description, choose, until, interval, timeout, state));

    /// <summary>Presses an action's key (through the player's bindings) or a key once.</summary>
    public Scenario Press(KeyRef key, float timeout = 5f) => Then(new PressStep(key, timeout));

    /// <summary>Presses a key every <paramref name="interval"/> seconds until <paramref name="until"/> holds.</summary>
    public Scenario PressUntil(KeyRef key, string untilText, Func<ScenarioContext, bool> until, float interval = 0.5f, float timeout = 20f)
        => Then(new PressUntilStep(key, untilText, until, interval, timeout));

    /// <summary>Holds a key for <paramref name="seconds"/> unscaled seconds.</summary>
    public Scenario Hold(KeyRef key, float seconds) => Then(new HoldStep(key, seconds, null, null, keep: false, seconds + 5f));

    /// <summary>Holds a key until <paramref name="until"/> holds.</summary>
    public Scenario HoldUntil(KeyRef key, string untilText, Func<ScenarioContext, bool> until, float timeout = 30f)
        => Then(new HoldStep(key, 0f, untilText, until, keep: false, timeout));

    /// <summary>Keeps a key down across the following steps until <see cref="Release"/>.</summary>
    public Scenario HoldDown(KeyRef key) => Then(new HoldStep(key, 0f, null, null, keep: true, 5f));

    public Scenario Release(KeyRef key) => Then(new ReleaseStep(key));

    /// <summary>Types the digits <paramref name="digits"/> with the number keys.</summary>
    public Scenario Type(string digits, float timeout = 10f) => Then(new TypeStep($"type {digits}", _ => digits, null, timeout));

    /// <summary>
    /// Types digits worked out when the step begins (a code read off the notes, a pattern just flashed), each when
    /// <paramref name="ready"/> holds if given.
    /// </summary>
    public Scenario Type(string description, Func<ScenarioContext, string> digits, Func<ScenarioContext, bool>? ready = null, float timeout = 10f)
        => Then(new TypeStep(description, digits, ready, timeout));

    /// <summary>Taps an on-screen control (found by name) with a finger.</summary>
    public Scenario Tap(string control, float timeout = 10f) => Then(new TapControlStep(control, mouse: false, timeout));

    /// <summary>Clicks an on-screen control with the mouse (the cursor must be free).</summary>
    public Scenario Click(string control, float timeout = 10f) => Then(new TapControlStep(control, mouse: true, timeout));

    /// <summary>Waits until <paramref name="panel"/> shows, answers it with <paramref name="key"/>, and waits for it to go.</summary>
    public Scenario Answer(string panel, KeyRef key, float timeout = 30f) => Then(new AnswerStep(panel, key, timeout));

    /// <summary>
    /// As <see cref="Answer"/> for a panel that may not come: if it has not shown within <paramref name="within"/>
    /// seconds the step is done (the consent dialog, asked only on a first run).
    /// </summary>
    public Scenario AnswerIfShown(string panel, KeyRef key, float within = 2f, float timeout = 30f)
        => Then(new AnswerStep(panel, key, timeout, within));

    /// <summary>Accepts the ad network's consent dialog if it asks (a first run), with its key.</summary>
    public Scenario AcceptConsentIfAsked() => AnswerIfShown(Hollowlight.Game.Services.AdOverlay.RootName + "/ConsentDialog", InputActions.Submit);

    // ----- waiting -----

    /// <summary>Stands still for <paramref name="seconds"/> of game time.</summary>
    public Scenario Wait(float seconds) => Then(new WaitStep($"wait {ScenarioText.Seconds(seconds)}", seconds));

    /// <summary>Stops and does nothing for a while, as a player who hesitates (the chase keeps coming).</summary>
    public Scenario Hesitate(float seconds) => Then(new WaitStep($"hesitate for {ScenarioText.Seconds(seconds)}", seconds));

    /// <summary>Waits until <paramref name="condition"/> holds.</summary>
    public Scenario WaitUntil(string description, Func<ScenarioContext, bool> condition, float timeout = 30f, Func<ScenarioContext, string>? progress = null)
        => Then(new WaitUntilStep("wait until " + description, condition, timeout, progress));

    /// <summary>Waits until the player can move and look (the opening fade and any cut-scene are over).</summary>
    public Scenario WaitForControl(float timeout = 20f)
        => Then(new WaitUntilStep("wait until the player has control", c => c.Pawn.CanControl, timeout));

    /// <summary>Waits until the chapter script has reached step <paramref name="step"/>.</summary>
    public Scenario WaitForStep(int step, float timeout = 60f)
        => Then(new WaitUntilStep($"wait until the chapter reaches step {step}", _ => ChapterStep >= step, timeout, _ => $"the chapter is at step {ChapterStep}"));

    /// <summary>
    /// Adds the steps <paramref name="steps"/> writes, each passed over if <paramref name="condition"/> already holds
    /// when it would begin (a lamp that already shows its colour needs no presses).
    /// </summary>
    public Scenario Unless(string conditionText, Func<ScenarioContext, bool> condition, Action<Scenario> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var inner = new Scenario(Name, Scene);
        steps(inner);
        foreach (var step in inner.Steps) Then(new SkipWhenStep(step, conditionText, condition));
        return this;
    }

    /// <summary>
    /// From this point on, whenever <paramref name="condition"/> holds (a hint pop-up has opened, whatever step is
    /// playing), the steps <paramref name="steps"/> writes play first; then the interrupted step goes on where it was,
    /// its keys pressed again and its clock stopped meanwhile. A rule of the same text replaces the one before;
    /// <see cref="Never"/> ends it.
    /// </summary>
    public Scenario Whenever(string conditionText, Func<ScenarioContext, bool> condition, Action<Scenario> steps)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(steps);
        var inner = new Scenario(Name, Scene);
        steps(inner);
        if (inner.Steps.Count == 0) throw new ArgumentException("A rule needs at least one step.", nameof(steps));
        var rule = new ScenarioRule(conditionText, condition, inner.Steps);
        return Then(new RuleStep("whenever " + conditionText + ", " + string.Join(", ", inner.Steps.Select(x => x.Description)), c =>
        {
            c.Rules.RemoveAll(r => r.Text == rule.Text);
            c.Rules.Add(rule);
        }));
    }

    /// <summary>Ends the rule <see cref="Whenever"/> set with <paramref name="conditionText"/>.</summary>
    public Scenario Never(string conditionText)
        => Then(new RuleStep("no longer whenever " + conditionText, c => c.Rules.RemoveAll(r => r.Text == conditionText)));

    /// <summary>Fails at once unless <paramref name="condition"/> holds.</summary>
    public Scenario Check(string description, Func<ScenarioContext, bool> condition)
        => Then(new WaitUntilStep("check that " + description, condition, 0f));

    /// <summary>
    /// A condition on one scene object (<typeparamref name="T"/> = <see cref="GameObject"/>) or one of its components,
    /// found by name once and kept, so checking it every frame costs no search of the scene.
    /// </summary>
    public static Func<ScenarioContext, bool> Watch<T>(string name, Func<T, bool> test) where T : class
    {
        T? found = null;
        return c =>
        {
            if (found is null || found is EngineObject { IsDestroyed: true })
            {
                var go = c.Find(name);
                found = typeof(T) == typeof(GameObject) ? go as T : go?.GetComponent<T>();
                if (found is null) return false;
            }
            return test(found);
        };
    }

    private static int ChapterStep => GameManager.ins?.chapterManager is { IsDestroyed: false } c ? c.step : -1;

    public override string ToString() => $"{Name} ({_steps.Count} steps in {Scene})";
}

/// <summary>A standing rule of a scenario: when its condition holds, its steps play before the current step goes on.</summary>
public sealed class ScenarioRule
{
    internal ScenarioRule(string text, Func<ScenarioContext, bool> when, IReadOnlyList<ScenarioStep> steps)
    {
        Text = text;
        When = when;
        Steps = steps;
    }

    /// <summary>The condition, in words ("the hint pop-up is open").</summary>
    public string Text { get; }

    public Func<ScenarioContext, bool> When { get; }

    public IReadOnlyList<ScenarioStep> Steps { get; }

    /// <summary>How many times the rule's steps have played to their end.</summary>
    public int Played { get; internal set; }
}
