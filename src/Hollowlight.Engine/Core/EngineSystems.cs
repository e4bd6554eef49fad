namespace Hollowlight.Engine;

/// <summary>Where in the frame an engine system runs. The frame order is pinned by tests; see <see cref="GameEngine.Tick"/>.</summary>
public enum SystemPhase
{
    /// <summary>Before anything else in the frame (input sampling, main-thread completions).</summary>
    FrameStart,
    /// <summary>Inside each fixed step, after every FixedUpdate (physics simulation, trigger and collision events).</summary>
    FixedStep,
    /// <summary>After Update, timed sequences and the invoke pass; before LateUpdate (tweens, animators).</summary>
    AfterUpdate,
    /// <summary>After LateUpdate (audio listener placement, render-state collection).</summary>
    AfterLateUpdate,
    /// <summary>Last in the frame, after destruction was committed.</summary>
    FrameEnd,
}

/// <summary>A piece of the engine that runs once per phase it was registered for.</summary>
public interface IEngineSystem
{
    void Run(SystemPhase phase, GameTime time);
}
