using Hollowlight.Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Content.Scenarios;

/// <summary>How a scenario ended.</summary>
public sealed record ScenarioResult(string Scenario, bool Passed, string Message, int FailedStep, double Seconds, int Frames)
{
    public override string ToString() => Message;
}

/// <summary>
/// Plays a <see cref="Scenario"/> as the player's input: an <see cref="IInputSource"/> that, at the start of every
/// frame, lets the current step look at the scene and write keys, mouse movement and pointers into the frame's
/// input, exactly where the window's own input goes. Headless it runs at the fixed step as fast as the machine
/// allows; in a window it sits after the window's source, so the player's own input still works. Steps steer
/// toward their goals, so the result does not depend on the frame rate; each has a timeout in unscaled seconds,
/// and a failure names the step and where the player stood.
/// </summary>
public sealed class ScenarioRunner : IInputSource
{
    private readonly ILogger _log;
    private InputSystem? _inputSystem;
    private int _index = -1;
    private bool _begun;
    private int _frames;

    public ScenarioRunner(Scenario scenario, GameEngine engine, ILogger? log = null)
    {
        Scenario = scenario ?? throw new ArgumentNullException(nameof(scenario));
        ArgumentNullException.ThrowIfNull(engine);
        _log = log ?? engine.CreateLogger("Scenario") ?? NullLogger.Instance;
        Context = new ScenarioContext(engine, _log);
    }

    public Scenario Scenario { get; }

    public ScenarioContext Context { get; }

    public bool IsFinished => Result is not null;

    public ScenarioResult? Result { get; private set; }

    /// <summary>The step being played, or null before the first frame and after the end.</summary>
    public ScenarioStep? CurrentStep => _index >= 0 && _index < Scenario.Steps.Count && !IsFinished ? Scenario.Steps[_index] : null;

    /// <summary>1-based number of the current step (0 before the first).</summary>
    public int StepNumber => _index + 1;

    public void Sample(InputState state, GameTime time)
    {
        if (IsFinished) return;
        var input = _inputSystem ??= InputSystem.Of(Context.Engine);
        Context.Input.BeginFrame(state, input.Map);
        try
        {
            _frames++;
            float dt = time.UnscaledDeltaTime;
            Context.FrameSeconds = dt;
            Context.Elapsed += dt;
            Context.Look.Observe(Context.Pawn);
            if (_begun && Interrupts()) return;
            if (!_begun && !NextStep()) return;
            var step = Scenario.Steps[_index];
            var status = Advance(step);
            if (!status.Finished) return;
            step.End(Context);
            if (status.Failed) Fail(status.Failure!);
            else
            {
                _log.LogInformation("{Name}: step {Number}/{Count} done in {Seconds} ({Step}).", Scenario.Name, StepNumber, Scenario.Steps.Count, ScenarioText.Seconds(Context.StepElapsed), step.Description);
                _begun = false;
            }
        }
        finally
        {
            Context.Input.EndFrame();
        }
    }

    // One frame of a step: its clock on, its tick, a throw or an overrun turned into its failure.
    private StepStatus Advance(ScenarioStep step)
    {
        Context.StepElapsed += Context.FrameSeconds;
        Context.StepFrames++;
        StepStatus status;
        try { status = step.Tick(Context); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            status = StepStatus.Fail($"the step threw {ex.GetType().Name}: {ex.Message}");
        }
        if (!status.Finished && Context.StepElapsed > step.Timeout)
            status = StepStatus.Fail(step.Timeout > 0f ? $"it did not happen within {ScenarioText.Seconds(step.Timeout)}" : "it does not hold");
        return status;
    }

    // A standing rule (Scenario.Whenever) whose condition holds plays its own steps before the current step goes on:
    // the step's keys are let go and its clock stops meanwhile. True while a rule's steps have the frame.
    private bool Interrupts()
    {
        if (_rule is null)
        {
            var rules = Context.Rules;
            for (int i = 0; i < rules.Count && _rule is null; i++)
                if (rules[i].When(Context)) _rule = rules[i];
            if (_rule is null) return false;
            Context.Input.ReleaseAll();
            _ruleStep = -1;
            _paused = (Context.StepElapsed, Context.StepFrames);
            if (!NextRuleStep()) return true;
        }
        var step = _rule.Steps[_ruleStep];
        var status = Advance(step);
        if (!status.Finished) return true;
        step.End(Context);
        if (status.Failed)
        {
            Fail($"whenever {_rule.Text}, {step.Description}: {status.Failure}");
            return true;
        }
        NextRuleStep();
        return true;
    }

    // The rule's next step; at its end the rule is done and the interrupted step's clock runs on.
    private bool NextRuleStep()
    {
        var rule = _rule!;
        _ruleStep++;
        if (_ruleStep >= rule.Steps.Count)
        {
            rule.Played++;
            _log.LogInformation("{Name}: whenever {Rule}: done ({Times} so far).", Scenario.Name, rule.Text, rule.Played);
            _rule = null;
            (Context.StepElapsed, Context.StepFrames) = _paused;
            return false;
        }
        Context.StepElapsed = 0;
        Context.StepFrames = 0;
        var step = rule.Steps[_ruleStep];
        try { step.Begin(Context); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Fail($"whenever {rule.Text}, {step.Description} could not begin: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
        return true;
    }

    private ScenarioRule? _rule;
    private int _ruleStep;
    private (double Elapsed, int Frames) _paused;

    /// <summary>Ends the scenario as failed at the current step (the host ran out of frames or time).</summary>
    public void Abort(string reason)
    {
        if (IsFinished) return;
        Fail(reason);
    }

    private bool NextStep()
    {
        _index++;
        if (_index >= Scenario.Steps.Count)
        {
            Context.Input.ReleaseAll(kept: true);
            var message = $"Scenario '{Scenario.Name}' passed: {Scenario.Steps.Count} steps in {ScenarioText.Seconds(Context.Elapsed)} ({_frames} frames).";
            Result = new ScenarioResult(Scenario.Name, true, message, 0, Context.Elapsed, _frames);
            _log.LogInformation("{Message}", message);
            return false;
        }
        _begun = true;
        Context.StepElapsed = 0;
        Context.StepFrames = 0;
        var step = Scenario.Steps[_index];
        try { step.Begin(Context); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Fail($"the step could not begin: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
        return true;
    }

    private void Fail(string reason)
    {
        var step = CurrentStep;
        string where;
        if (step is null) where = "before its first step";
        else
        {
            string progress = step.Progress;
            where = $"at step {StepNumber} of {Scenario.Steps.Count} ({step.Description})";
            if (progress.Length > 0) reason += " (" + progress + ")";
        }
        string message = $"Scenario '{Scenario.Name}' failed {where} after {ScenarioText.Seconds(Context.Elapsed)}: {reason}; {Context.Pawn.Describe()}.";
        try { Context.Input.ReleaseAll(kept: true); }
        catch (InvalidOperationException) { }
        Result = new ScenarioResult(Scenario.Name, false, message, StepNumber, Context.Elapsed, _frames);
        _log.LogError("{Message}", message);
    }
}
