/*
 * Holds what a TimelinePlayer plays and applies the tracks to their targets. Keys and windows are
 * added through chainable methods, which tell the owning player that its cached duration is stale,
 * so the next read of it asks the tracks' EndTime again. The player hands its playhead to each
 * track's Evaluate, which works out the result from that time alone, so seeking backwards needs no
 * reset. Markers are plain data: the player sorts, fires and re-arms them.
 */
using System.Numerics;

namespace Hollowlight.Engine.Animation;

/// <summary>Keyed position, rotation and scale of one target transform over the cut-scene, in local or world space.</summary>
public sealed class TransformTrack
{
    internal TransformTrack(Transform target, bool worldSpace)
    {
        Target = target;
        WorldSpace = worldSpace;
    }

    public Transform Target { get; }

    /// <summary>Keys are world position and rotation instead of local ones (scale is always local).</summary>
    public bool WorldSpace { get; }

    public Vector3Curve Position { get; } = new();
    public RotationCurve Rotation { get; } = new();
    public Vector3Curve Scale { get; } = new();

    /// <summary>
    /// Set by the player that creates the track; while it is null, adding keys notifies nobody.
    /// </summary>
    internal TimelinePlayer? Owner { get; set; }

    /// <summary>
    /// The latest end among the three curves: ends of 2, 3.5 and 1 s give 3.5.
    /// </summary>
    public float EndTime => MathF.Max(Position.EndTime, MathF.Max(Rotation.EndTime, Scale.EndTime));

    public TransformTrack PositionKey(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        Position.Add(time, value, interpolation);
        Owner?.TracksChanged();
        return this;
    }

    public TransformTrack RotationKey(float time, Quaternion value, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        Rotation.Add(time, value, interpolation);
        Owner?.TracksChanged();
        return this;
    }

    /// <summary>A rotation key from Euler angles in degrees.</summary>
    public TransformTrack EulerKey(float time, Vector3 degrees, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        Rotation.AddEuler(time, degrees, interpolation);
        Owner?.TracksChanged();
        return this;
    }

    public TransformTrack ScaleKey(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        Scale.Add(time, value, interpolation);
        Owner?.TracksChanged();
        return this;
    }

    internal void Evaluate(float time)
    {
        var t = Target;
        // A target that is no longer alive is skipped, so the other tracks play on.
        if (!EngineObject.Alive(t)) return;
        // A channel without keys is never written, so the target keeps whatever value it has
        // there.
        bool hasPos = Position.KeyCount > 0, hasRot = Rotation.KeyCount > 0;
        if (WorldSpace)
        {
            if (hasPos && hasRot) t.SetPositionAndRotation(Position.Evaluate(time), Rotation.Evaluate(time));
            else if (hasPos) t.Position = Position.Evaluate(time);
            else if (hasRot) t.Rotation = Rotation.Evaluate(time);
        }
        else
        {
            if (hasPos && hasRot) t.SetLocalPositionAndRotation(Position.Evaluate(time), Rotation.Evaluate(time));
            else if (hasPos) t.LocalPosition = Position.Evaluate(time);
            else if (hasRot) t.LocalRotation = Rotation.Evaluate(time);
        }
        if (Scale.KeyCount > 0) t.LocalScale = Scale.Evaluate(time);
    }
}

/// <summary>Keeps one object active inside its windows (start inclusive, end exclusive) and inactive outside them.</summary>
public sealed class ActivationTrack
{
    /// <summary>
    /// Kept in the order added; windows may overlap, since Evaluate needs only one match.
    /// </summary>
    private readonly List<(float Start, float End)> _windows = new(1);

    internal ActivationTrack(GameObject target) => Target = target;

    public GameObject Target { get; }
    public IReadOnlyList<(float Start, float End)> Windows => _windows;
    internal TimelinePlayer? Owner { get; set; }

    public float EndTime
    {
        get
        {
            float e = 0f;
            foreach (var w in _windows) e = MathF.Max(e, w.End);
            return e;
        }
    }

    /// <summary>Adds a window in which the object is active. A window that ends before it starts is refused and logged.</summary>
    public ActivationTrack Active(float start, float end)
    {
        if (!float.IsFinite(start) || !float.IsFinite(end) || end < start)
        {
            AnimationLog.Error("Activation track of '{Object}': window {Start}..{End} s is not valid; ignored.", Target.Name, start, end);
            return this;
        }
        // The playhead never goes below 0, so a window of -1..2 is stored as 0..2.
        _windows.Add((MathF.Max(0f, start), end));
        Owner?.TracksChanged();
        return this;
    }

    /// <summary>
    /// With windows 1..3 and 2..5 the object is active from 1 up to 5. In a timeline lasting 5 s,
    /// the final evaluation at 5 leaves it inactive. A track without windows keeps its object
    /// inactive.
    /// </summary>
    internal void Evaluate(float time)
    {
        if (!EngineObject.Alive(Target)) return;
        bool active = false;
        for (int i = 0; i < _windows.Count; i++)
        {
            var w = _windows[i];
            if (time >= w.Start && time < w.End) { active = true; break; }
        }
        if (Target.ActiveSelf != active) Target.SetActive(active);
    }
}

internal enum MarkerKind { Method, Callback, AnimatorTrigger, AnimatorPlay }

/// <summary>Something the timeline does once when playback passes its time.</summary>
internal sealed class TimelineMarker
{
    /// <summary>
    /// The player's list is sorted by this, so it must not change after insertion.
    /// </summary>
    public float Time;
    public MarkerKind Kind;
    public Behaviour? Target;
    public string? Name;
    /// <summary>
    /// Null when the method name did not resolve; the marker then still counts towards the duration
    /// but calls nothing.
    /// </summary>
    public Action<Behaviour>? Call;
    public Action? Callback;
    public Animator? Animator;
    public int Hash;
    /// <summary>
    /// Set before the action runs, so one that throws is not repeated. Seeking to 2 s sets it for a
    /// marker at 1 and clears it for one at 2.
    /// </summary>
    public bool Fired;
}
