namespace Hollowlight.Engine;

/// <summary>Base of the values a timed sequence may yield. Wait objects hold no running state, so one cached instance can be yielded again and again.</summary>
public abstract class YieldInstruction
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind : byte
{
    NextFrame,
    ScaledSeconds,
    UnscaledSeconds,
    Until,
    While,
    FixedStep,
    EndOfFrame,
    Custom,
    Sequence,
}

/// <summary>Waits a number of seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.ScaledSeconds;
}

/// <summary>Waits a number of wall-clock seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.UnscaledSeconds;
}

/// <summary>Waits until the condition holds; it is checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal readonly Func<bool> Condition = condition;
    internal override WaitKind Kind => WaitKind.Until;
}

/// <summary>Waits while the condition holds; it is checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal readonly Func<bool> Condition = condition;
    internal override WaitKind Kind => WaitKind.While;
}

/// <summary>Resumes after the next fixed step (after physics and its events).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    internal override WaitKind Kind => WaitKind.FixedStep;
}

/// <summary>Resumes at the end of this frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override WaitKind Kind => WaitKind.EndOfFrame;
}

/// <summary>A wait whose condition is a virtual property, checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
    internal override WaitKind Kind => WaitKind.Custom;
}

/// <summary>Handle of a running timed sequence. Yield it from another sequence to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour? Owner;
    internal int OwnerEpoch;
    internal System.Collections.IEnumerator? Root;
    internal Stack<System.Collections.IEnumerator>? Nested;
    internal System.Collections.IEnumerator? Current;
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal YieldInstruction? WaitObject;
    internal int LastStepFrame;
    internal bool Done;
    internal bool Stepping;

    internal Coroutine() { }

    /// <summary>False once the sequence has finished or was stopped.</summary>
    public bool IsRunning => !Done;

    internal override WaitKind Kind => WaitKind.Sequence;
}
