namespace Hollowlight.Content.Scenarios;

/// <summary>What a step says after a frame: still at it, done, or failed (with why).</summary>
public readonly struct StepStatus
{
    private StepStatus(bool finished, string? failure)
    {
        Finished = finished;
        Failure = failure;
    }

    public bool Finished { get; }

    /// <summary>Why the step failed; null while running or when it succeeded.</summary>
    public string? Failure { get; }

    public bool Failed => Failure is not null;

    public static StepStatus Running => default;

    public static StepStatus Done => new(true, null);

    public static StepStatus Fail(string reason) => new(true, reason);
}

/// <summary>
/// One thing a scenario does or waits for. The runner calls <see cref="Begin"/> on the step's first frame, then
/// <see cref="Tick"/> at the start of every frame (before the game reads its input) until it is done, fails or runs
/// out of <see cref="Timeout"/> seconds; <see cref="End"/> always follows. Steps act only through
/// <see cref="ScenarioContext.Input"/>.
/// </summary>
public abstract class ScenarioStep
{
    protected ScenarioStep(string description, float timeout)
    {
        Description = description;
        Timeout = timeout;
    }

    /// <summary>What the step does, as the failure message names it ("walk to SocketBay/Plug0").</summary>
    public string Description { get; }

    /// <summary>Unscaled seconds the step may take.</summary>
    public float Timeout { get; set; }

    /// <summary>Where the step had got to, added to a failure message ("path corner 2 of 4"); empty when nothing to add.</summary>
    public virtual string Progress => string.Empty;

    protected internal virtual void Begin(ScenarioContext context) { }

    protected internal abstract StepStatus Tick(ScenarioContext context);

    /// <summary>Lets go of what the step held. By default every key, button and finger of the runner.</summary>
    protected internal virtual void End(ScenarioContext context) => context.Input.ReleaseAll();

    public override string ToString() => Description;
}
