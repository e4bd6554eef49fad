using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tweening;

internal enum TweenState : byte { Pooled, Active, Killed }

/// <summary>What a tween interpolates.</summary>
internal enum ValueKind : byte { None, Float, Vector2, Vector3, Vector4, Quaternion, Euler, Shake, Sequence }

/// <summary>Where the value goes. Transform properties are written directly so creating a transform tween needs no closure.</summary>
internal enum TweenProperty : byte
{
    Custom,
    Position, LocalPosition,
    PositionX, PositionY, PositionZ,
    LocalPositionX, LocalPositionY, LocalPositionZ,
    Rotation, LocalRotation,
    LocalScale,
}

/// <summary>
/// The state of one tween or sequence. Instances are pooled by their <see cref="TweenManager"/>; the public handles
/// (<see cref="Tween"/>, <see cref="Sequence"/>) carry the <see cref="Id"/> they were made with, and every kill bumps it,
/// so a handle kept after its tween ended can never steer the tween that reuses the object.
/// </summary>
internal sealed class TweenCore(TweenManager manager)
{
    internal struct SequenceItem
    {
        public TweenCore? Tween;
        public Action? Callback;
        public double Start;
        public double Length;
    }

    internal readonly TweenManager Manager = manager;
    internal int Id;
    internal TweenState State;

    // settings
    internal Ease Ease;
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal bool Relative;
    internal bool Paused;
    internal object? Target;
    internal EngineObject? TargetObject;
    internal Action? OnCompleteCallback, OnUpdateCallback, OnStartCallback;

    // value
    internal ValueKind Kind;
    internal TweenProperty Property;
    internal Delegate? Getter, Setter;
    internal Vector4 Start, End, Change, EndParameter;
    internal Quaternion StartRotation, EndRotation, EndRotationParameter;

    // shake
    internal Vector3 ShakeStrength;
    internal float ShakeRandomness;
    internal bool ShakeFadeOut;
    internal int ShakeSegments;
    internal int ShakeSegment;
    internal Vector3 ShakeFrom, ShakeTo, ShakeDirection;

    // progress
    internal double Elapsed;
    internal bool Started;
    internal bool Completing; // inside Kill(complete: true), whose callbacks may ask for it again

    // sequence
    internal List<SequenceItem>? Items;
    internal double LastAppendStart, SequenceDuration;
    internal int SequenceLoop;
    internal double SequencePosition;
    internal bool Locked; // a sequence that has started playing takes no more items

    // as a child of a sequence
    internal TweenCore? Parent;
    internal double LastLocal = -1;
    internal bool CompletedInSequence;

    internal bool IsSequence => Kind == ValueKind.Sequence;
    internal bool Alive => State == TweenState.Active;

    internal void Reset()
    {
        State = TweenState.Pooled;
        Ease = Ease.Linear;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Relative = Paused = Started = Completing = Locked = CompletedInSequence = false;
        Target = null;
        TargetObject = null;
        OnCompleteCallback = OnUpdateCallback = OnStartCallback = null;
        Kind = ValueKind.None;
        Property = TweenProperty.Custom;
        Getter = Setter = null;
        Start = End = Change = EndParameter = default;
        StartRotation = EndRotation = EndRotationParameter = Quaternion.Identity;
        ShakeStrength = ShakeFrom = ShakeTo = ShakeDirection = default;
        ShakeRandomness = 0f;
        ShakeFadeOut = false;
        ShakeSegments = 0;
        ShakeSegment = -1;
        Elapsed = 0;
        Items?.Clear();
        LastAppendStart = SequenceDuration = 0;
        SequenceLoop = 0;
        SequencePosition = -1;
        Parent = null;
        LastLocal = -1;
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        TargetObject = target as EngineObject;
    }

    internal bool TargetDead => TargetObject is not null && !EngineObject.Alive(TargetObject);

    /// <summary>Length of one pass, after the delay; for a sequence, its timeline.</summary>
    internal double LoopDuration => IsSequence ? SequenceDuration : Duration;

    /// <summary>Time from the end of the delay to the end of the last loop (infinity for endless loops).</summary>
    internal double PlayDuration => Loops < 0 ? double.PositiveInfinity : SnapTime(LoopDuration * Loops);

    // ----- the frame -----

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        if (Paused) return;
        if (TargetDead) { MarkKilled(); return; }
        Elapsed += dt;
        // Compared in whole microseconds (see SnapTime), so a 1 s tween at 50 frames a second ends on frame 50.
        double now = SnapTime(Elapsed);
        double delay = SnapTime(Delay);
        if (!Started)
        {
            if (now < delay) return;
            if (!Startup()) return;
        }
        Goto(SnapTime(now - delay));
    }

    /// <summary>Captures the start value. False when the tween died doing so.</summary>
    internal bool Startup()
    {
        Started = true;
        if (IsSequence)
        {
            Locked = true;
            SequenceLoop = 0;
            SequencePosition = -1;
        }
        else
        {
            try
            {
                CaptureStart();
            }
            catch (Exception ex)
            {
                Manager.Log.LogError(ex, "A tween failed reading its start value; it is killed.");
                MarkKilled();
                return false;
            }
        }
        Fire(OnStartCallback, "OnStart");
        return Alive;
    }

    private void CaptureStart()
    {
        switch (Kind)
        {
            case ValueKind.Float:
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
                Start = ReadVector();
                End = Relative ? Start + EndParameter : EndParameter;
                Change = End - Start;
                break;
            case ValueKind.Quaternion:
                StartRotation = ReadRotation();
                EndRotation = Relative ? Quaternion.Normalize(StartRotation * EndRotationParameter) : EndRotationParameter;
                break;
            case ValueKind.Euler:
                StartRotation = ReadRotation();
                var e = Quaternions.ToEuler(StartRotation);
                Start = new Vector4(e, 0f);
                End = Relative ? Start + EndParameter : EndParameter;
                Change = End - Start;
                break;
            case ValueKind.Shake:
                if (Property is TweenProperty.LocalRotation) StartRotation = ReadRotation();
                else Start = ReadVector();
                ShakeSegment = -1;
                break;
        }
    }

    /// <summary>Plays to <paramref name="position"/> seconds after the delay; completes the tween when that is its end.</summary>
    internal void Goto(double position)
    {
        if (IsSequence) { SequenceGoto(position, nested: false); return; }
        try
        {
            if (position >= PlayDuration || Duration <= 0f)
            {
                RenderEnd();
                Fire(OnUpdateCallback, "OnUpdate");
                if (Alive) Complete();
                return;
            }
            int loop = (int)Math.Floor(position / Duration);
            float u = (float)((position - loop * (double)Duration) / Duration);
            Render(loop, u);
        }
        catch (Exception ex)
        {
            Manager.Log.LogError(ex, "A tween failed setting its value; it is killed.");
            MarkKilled();
            return;
        }
        Fire(OnUpdateCallback, "OnUpdate");
    }

    private void RenderEnd() => Render(Math.Max(0, Loops - 1), 1f);

    private void Render(int loop, float u)
    {
        // A shake is noise, not a path: it does not play backwards.
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1 && Kind != ValueKind.Shake;
        float e = Easing.Evaluate(Ease, backwards ? 1f - u : u);
        int increments = LoopType == LoopType.Incremental ? loop : 0;
        Apply(e, increments);
    }

    private void Apply(float e, int increments)
    {
        switch (Kind)
        {
            case ValueKind.Float:
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
                {
                    // The endpoints are written as captured, not recomputed, so a finished tween sits exactly on its target.
                    var v = e == 1f ? End : e == 0f ? Start : Start + Change * e;
                    if (increments > 0) v += Change * increments;
                    WriteVector(v);
                    break;
                }
            case ValueKind.Quaternion:
                WriteRotation(e == 1f ? EndRotation : e == 0f ? StartRotation : Quaternion.Slerp(StartRotation, EndRotation, e));
                break;
            case ValueKind.Euler:
                {
                    var v = e == 1f ? End : e == 0f ? Start : Start + Change * e;
                    if (increments > 0) v += Change * increments;
                    WriteRotation(e == 0f && increments == 0 ? StartRotation : Quaternions.Euler(v.X, v.Y, v.Z));
                    break;
                }
            case ValueKind.Shake:
                ApplyShake(e);
                break;
        }
    }

    // ----- shakes -----

    private void ApplyShake(float e)
    {
        if (e >= 1f || ShakeSegments <= 0)
        {
            WriteShake(Vector3.Zero);
            return;
        }
        float s = e * ShakeSegments;
        int seg = Math.Min((int)s, ShakeSegments - 1);
        if (seg < ShakeSegment) ShakeSegment = -1; // a new loop, or a yoyo going back: shake again from rest
        if (ShakeSegment < 0)
        {
            ShakeSegment = 0;
            ShakeFrom = Vector3.Zero;
            ShakeDirection = RandomUnit(Manager.Random);
            ShakeTo = ShakeOffset(0, ShakeDirection);
        }
        while (ShakeSegment < seg)
        {
            ShakeSegment++;
            ShakeFrom = ShakeTo;
            ShakeDirection = Deviate(-ShakeDirection, ShakeRandomness, Manager.Random);
            ShakeTo = ShakeSegment == ShakeSegments - 1 ? Vector3.Zero : ShakeOffset(ShakeSegment, ShakeDirection);
        }
        WriteShake(Vector3.Lerp(ShakeFrom, ShakeTo, s - seg));
    }

    private Vector3 ShakeOffset(int segment, Vector3 direction)
    {
        float fade = ShakeFadeOut ? 1f - (float)segment / ShakeSegments : 1f;
        return direction * ShakeStrength * fade;
    }

    private void WriteShake(Vector3 offset)
    {
        if (Property is TweenProperty.LocalRotation)
        {
            WriteRotation(offset == Vector3.Zero ? StartRotation : StartRotation * Quaternions.Euler(offset));
        }
        else
        {
            WriteVector(offset == Vector3.Zero ? Start : Start + new Vector4(offset, 0f));
        }
    }

    private static Vector3 RandomUnit(Random random)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            float sq = v.LengthSquared();
            if (sq > 1e-4f && sq <= 1f) return v / MathF.Sqrt(sq);
        }
        return Vector3.UnitX;
    }

    /// <summary>Turns <paramref name="direction"/> by a random angle up to <paramref name="maxDegrees"/> about a random perpendicular axis.</summary>
    private static Vector3 Deviate(Vector3 direction, float maxDegrees, Random random)
    {
        var axis = Vector3.Cross(direction, RandomUnit(random));
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        float angle = random.NextSingle() * maxDegrees;
        return Vector3.Normalize(Vector3.Transform(direction, Quaternions.AngleAxis(angle, axis)));
    }

    // ----- reading and writing the value -----

    private Transform TargetTransform => (Transform)Target!;

    private Vector4 ReadVector()
    {
        switch (Property)
        {
            case TweenProperty.Custom:
                return Kind switch
                {
                    ValueKind.Float => new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f),
                    ValueKind.Vector2 => new Vector4(((Func<Vector2>)Getter!)(), 0f, 0f),
                    ValueKind.Vector3 => new Vector4(((Func<Vector3>)Getter!)(), 0f),
                    _ => ((Func<Vector4>)Getter!)(),
                };
            case TweenProperty.Position: return new Vector4(TargetTransform.Position, 0f);
            case TweenProperty.LocalPosition: return new Vector4(TargetTransform.LocalPosition, 0f);
            case TweenProperty.PositionX: return new Vector4(TargetTransform.Position.X, 0f, 0f, 0f);
            case TweenProperty.PositionY: return new Vector4(TargetTransform.Position.Y, 0f, 0f, 0f);
            case TweenProperty.PositionZ: return new Vector4(TargetTransform.Position.Z, 0f, 0f, 0f);
            case TweenProperty.LocalPositionX: return new Vector4(TargetTransform.LocalPosition.X, 0f, 0f, 0f);
            case TweenProperty.LocalPositionY: return new Vector4(TargetTransform.LocalPosition.Y, 0f, 0f, 0f);
            case TweenProperty.LocalPositionZ: return new Vector4(TargetTransform.LocalPosition.Z, 0f, 0f, 0f);
            case TweenProperty.LocalScale: return new Vector4(TargetTransform.LocalScale, 0f);
            default: return default;
        }
    }

    private void WriteVector(Vector4 v)
    {
        switch (Property)
        {
            case TweenProperty.Custom:
                switch (Kind)
                {
                    case ValueKind.Float: ((Action<float>)Setter!)(v.X); break;
                    case ValueKind.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
                    case ValueKind.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
                    default: ((Action<Vector4>)Setter!)(v); break;
                }
                break;
            case TweenProperty.Position: TargetTransform.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalPosition: TargetTransform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalScale: TargetTransform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.PositionX: { var t = TargetTransform; var p = t.Position; p.X = v.X; t.Position = p; break; }
            case TweenProperty.PositionY: { var t = TargetTransform; var p = t.Position; p.Y = v.X; t.Position = p; break; }
            case TweenProperty.PositionZ: { var t = TargetTransform; var p = t.Position; p.Z = v.X; t.Position = p; break; }
            case TweenProperty.LocalPositionX: { var t = TargetTransform; var p = t.LocalPosition; p.X = v.X; t.LocalPosition = p; break; }
            case TweenProperty.LocalPositionY: { var t = TargetTransform; var p = t.LocalPosition; p.Y = v.X; t.LocalPosition = p; break; }
            case TweenProperty.LocalPositionZ: { var t = TargetTransform; var p = t.LocalPosition; p.Z = v.X; t.LocalPosition = p; break; }
        }
    }

    private Quaternion ReadRotation() => Property switch
    {
        TweenProperty.Rotation => TargetTransform.Rotation,
        TweenProperty.LocalRotation => TargetTransform.LocalRotation,
        _ => ((Func<Quaternion>)Getter!)(),
    };

    private void WriteRotation(Quaternion q)
    {
        switch (Property)
        {
            case TweenProperty.Rotation: TargetTransform.Rotation = q; break;
            case TweenProperty.LocalRotation: TargetTransform.LocalRotation = q; break;
            default: ((Action<Quaternion>)Setter!)(q); break;
        }
    }

    // ----- sequences -----

    /// <summary>
    /// Plays a sequence to <paramref name="position"/> seconds after its delay. A top-level sequence ends when it
    /// reaches its end; a nested one only reports OnComplete, since its parent may loop and play it again.
    /// </summary>
    private void SequenceGoto(double position, bool nested)
    {
        position = SnapTime(position);
        double duration = SequenceDuration;
        bool finished = position >= PlayDuration || duration <= 0;
        int loop;
        double local;
        if (finished)
        {
            loop = Math.Max(0, Loops - 1);
            local = duration;
        }
        else
        {
            loop = (int)Math.Floor(position / duration);
            local = position - loop * duration;
        }
        // Skipping many loops in one step (a huge frame) replays only the last of them.
        if (loop - SequenceLoop > 2)
        {
            int skipTo = loop - 1;
            if (LoopType == LoopType.Yoyo && ((skipTo - SequenceLoop) & 1) == 1) skipTo--;
            SequenceLoop = Math.Max(SequenceLoop, skipTo);
        }
        while (SequenceLoop < loop)
        {
            double loopEnd = LoopPosition(SequenceLoop, duration, duration);
            RenderTimeline(SequencePosition, loopEnd);
            if (!Alive) return;
            SequenceLoop++;
            if (LoopType == LoopType.Yoyo)
            {
                // Callbacks fire on forward passes only, but on every one of them, so a forward pass starts "before the start".
                SequencePosition = (SequenceLoop & 1) == 0 ? -1 : loopEnd;
            }
            else
            {
                Rewind();
                SequencePosition = -1;
            }
        }
        double target = LoopPosition(loop, local, duration);
        RenderTimeline(SequencePosition, target);
        SequencePosition = target;
        if (!Alive) return;
        Fire(OnUpdateCallback, "OnUpdate");
        if (!finished || !Alive) return;
        if (!nested)
        {
            Complete();
        }
        else if (!CompletedInSequence)
        {
            CompletedInSequence = true;
            Fire(OnCompleteCallback, "OnComplete");
        }
    }

    /// <summary>
    /// Tween clocks and sequence timelines are compared in whole microseconds. Frame times and lengths come in as
    /// floats, and their sums miss round numbers by a few nanoseconds either way: without this a tween could end a
    /// frame late, or a sequence item start a hair early and write just past its predecessor's end value.
    /// </summary>
    internal static double SnapTime(double seconds) => Math.Round(seconds * 1e6) / 1e6;

    /// <summary>The timeline position for a loop and a time within it: eased, and mirrored on the way back of a yoyo.</summary>
    private double LoopPosition(int loop, double local, double duration)
    {
        if (duration <= 0) return 0;
        double position = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? duration - local : local;
        // Linear timelines stay in double: a round trip through float would start items a hair early.
        if (Ease == Ease.Linear) return position;
        return Easing.Evaluate(Ease, (float)(position / duration)) * duration;
    }

    /// <summary>Plays the timeline from <paramref name="from"/> to <paramref name="to"/>; -1 means "before the start".</summary>
    private void RenderTimeline(double from, double to)
    {
        var items = Items!;
        if (to >= from)
        {
            for (int i = 0; i < items.Count && Alive; i++)
            {
                var item = items[i];
                if (item.Callback is not null)
                {
                    if (from < item.Start && item.Start <= to)
                    {
                        // Recorded first: a callback that completes its own sequence resumes the timeline from here, not from the start.
                        SequencePosition = item.Start;
                        Fire(item.Callback, "sequence callback");
                    }
                    continue;
                }
                var child = item.Tween!;
                if (!child.Alive || to < item.Start) continue;
                double childLocal = Math.Min(to - item.Start, item.Length);
                if (childLocal != child.LastLocal) child.ChildGoto(childLocal, childLocal >= item.Length);
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && Alive; i--)
            {
                var child = items[i].Tween;
                if (child is null || !child.Alive || !child.Started) continue;
                double childLocal = Math.Clamp(to - items[i].Start, 0, items[i].Length);
                if (childLocal != child.LastLocal) child.ChildGoto(childLocal, childLocal >= items[i].Length);
            }
        }
    }

    /// <summary>Puts every child that has played back to its start, last first, so the earliest start value wins.</summary>
    private void Rewind()
    {
        var items = Items!;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var child = items[i].Tween;
            if (child is null || !child.Alive) continue;
            if (child.Started && child.LastLocal > 0) child.ChildGoto(0, atEnd: false);
            child.LastLocal = -1;
            child.CompletedInSequence = false;
            if (child.IsSequence)
            {
                child.Rewind();
                child.SequenceLoop = 0;
                child.SequencePosition = -1;
            }
        }
    }

    /// <summary>Plays a child of a sequence to <paramref name="local"/> seconds of its own time (its delay included).</summary>
    private void ChildGoto(double local, bool atEnd)
    {
        LastLocal = local;
        if (TargetDead) { MarkKilled(); return; }
        if (!Started)
        {
            if (local < Delay) return;
            if (!Startup()) return;
        }
        double position = Math.Max(0, local - Delay);
        if (IsSequence)
        {
            SequenceGoto(atEnd ? PlayDuration : position, nested: true);
            return;
        }
        try
        {
            if (atEnd || position >= PlayDuration || Duration <= 0f)
            {
                RenderEnd();
                Fire(OnUpdateCallback, "OnUpdate");
                if (!CompletedInSequence && Alive)
                {
                    CompletedInSequence = true;
                    Fire(OnCompleteCallback, "OnComplete");
                }
                return;
            }
            CompletedInSequence = false;
            int loop = (int)Math.Floor(position / Duration);
            Render(loop, (float)((position - loop * (double)Duration) / Duration));
        }
        catch (Exception ex)
        {
            Manager.Log.LogError(ex, "A tween in a sequence failed setting its value; it is killed.");
            MarkKilled();
            return;
        }
        Fire(OnUpdateCallback, "OnUpdate");
    }

    // ----- ending -----

    /// <summary>Ends the tween normally: it stops being active, then its OnComplete runs.</summary>
    private void Complete()
    {
        var onComplete = OnCompleteCallback;
        MarkKilled();
        Fire(onComplete, "OnComplete");
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end value and fires OnComplete.</summary>
    internal void Kill(bool complete)
    {
        if (!Alive || Completing) return;
        if (!complete || Parent is not null || TargetDead)
        {
            MarkKilled();
            return;
        }
        Completing = true;
        if (!Started && !Startup()) return;
        if (Loops < 0)
        {
            // Endless loops finish the loop they are in.
            double lengthNow = Math.Max(0, Elapsed - Delay);
            Loops = LoopDuration > 0 ? (int)Math.Floor(lengthNow / LoopDuration) + 1 : 1;
        }
        Paused = false;
        Goto(PlayDuration);
        if (Alive) MarkKilled();
    }

    /// <summary>Ends the tween quietly: no value is written and no callback runs. Children of a sequence end with it.</summary>
    internal void MarkKilled()
    {
        if (State != TweenState.Active) return;
        State = TweenState.Killed;
        Id++;
        if (Items is null) return;
        for (int i = 0; i < Items.Count; i++) Items[i].Tween?.MarkKilled();
    }

    private void Fire(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Manager.Log.LogError(ex, "A tween's {Callback} threw.", what);
        }
    }
}
