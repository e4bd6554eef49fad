namespace Hollowlight.Engine.Animation;

/// <summary>What a clip curve drives on the transform (or component) at its path.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
    /// <summary>A named float on a component of the object at the path (see <see cref="IAnimatedFloatTarget"/>), or an animator float parameter when the path is empty.</summary>
    Float,
}

/// <summary>A method called by name on the behaviours of the animator's object when playback passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);

/// <summary>
/// A named clip of keyed curves on rig paths relative to the animator's object ("" is the object itself,
/// "Body/ArmL" a descendant). Positions and rotations can be absolute or relative to the rest pose the
/// animator finds when it binds, so one clip fits rigs of different proportions. Any curve on "" itself takes
/// the object's placement over from the scripts that move it (the character controller, teleports), so rig
/// clips animate the parts below it instead.
/// </summary>
public sealed class AnimationClip
{
    internal readonly record struct Binding(string Path, AnimatedProperty Property, string? FloatName, bool Relative, object Curve);

    private readonly List<Binding> _bindings = new(8);
    private readonly List<AnimationEvent> _events = new(2);
    private float _length;

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = string.IsNullOrEmpty(name) ? "Clip" : name;
        NameHash = Animator.StringToHash(Name);
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>Seconds. A length that is not above zero is refused (it would divide the normalised time) and logged.</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (float.IsFinite(value) && value > 0f) { _length = value; return; }
            AnimationLog.Error("Clip '{Clip}' cannot have length {Length}; it keeps {Kept} s.", Name, value, _length > 0f ? _length : 1f);
            if (_length <= 0f) _length = 1f;
        }
    }

    /// <summary>Looping clips wrap; others hold their last pose. A state can override it.</summary>
    public bool Loop { get; set; }

    /// <summary>The events in time order. Do not keep the list.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal IReadOnlyList<Binding> Bindings => _bindings;

    /// <summary>The local-position curve of <paramref name="path"/> (created on first use). Relative curves add to the rest position.</summary>
    public Vector3Curve Position(string path, bool relative = false)
        => GetOrAdd(path, AnimatedProperty.LocalPosition, null, relative, static () => new Vector3Curve());

    /// <summary>The local-rotation curve of <paramref name="path"/>. Relative curves turn the rest rotation by their value.</summary>
    public RotationCurve Rotation(string path, bool relative = false)
        => GetOrAdd(path, AnimatedProperty.LocalRotation, null, relative, static () => new RotationCurve());

    /// <summary>The local-scale curve of <paramref name="path"/> (always absolute).</summary>
    public Vector3Curve Scale(string path)
        => GetOrAdd(path, AnimatedProperty.LocalScale, null, false, static () => new Vector3Curve());

    /// <summary>The curve of the float <paramref name="property"/> on the object at <paramref name="path"/>.</summary>
    public FloatCurve Float(string path, string property)
        => GetOrAdd(path, AnimatedProperty.Float, property ?? string.Empty, false, static () => new FloatCurve());

    /// <summary>Calls <paramref name="methodName"/> when playback passes <paramref name="time"/> (clamped into the clip).</summary>
    public AnimationClip AddEvent(float time, string methodName)
    {
        if (string.IsNullOrEmpty(methodName) || !float.IsFinite(time))
        {
            AnimationLog.Error("Clip '{Clip}': an event needs a method name and a finite time (got '{Method}' at {Time}); it was ignored.", Name, methodName, time);
            return this;
        }
        if (time < 0f || time > _length)
        {
            AnimationLog.Warning("Clip '{Clip}': event {Method} at {Time} s lies outside 0..{Length} s; it was clamped.", Name, methodName, time, _length);
            time = Math.Clamp(time, 0f, _length);
        }
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, methodName));
        return this;
    }

    private TCurve GetOrAdd<TCurve>(string path, AnimatedProperty property, string? floatName, bool relative, Func<TCurve> create) where TCurve : class
    {
        path = NormalizePath(path);
        foreach (var b in _bindings)
        {
            if (b.Property == property && b.Path == path && b.FloatName == floatName)
            {
                if (b.Relative != relative)
                    AnimationLog.Warning("Clip '{Clip}': the {Property} curve of '{Path}' already exists as {Kind}; that is kept.", Name, property, path, b.Relative ? "relative" : "absolute");
                return (TCurve)b.Curve;
            }
        }
        var curve = create();
        _bindings.Add(new Binding(path, property, floatName, relative, curve));
        AnimationData.Changed();
        return curve;
    }

    internal static string NormalizePath(string? path) => string.IsNullOrEmpty(path) ? string.Empty : path.Trim('/');

    public override string ToString() => $"{Name} ({_length:0.###} s{(Loop ? ", loop" : "")})";
}

/// <summary>
/// A counter of structural edits to clips and controllers. Animators compare it once a frame and rebuild their
/// bindings only after it moved, so editing data at run time is picked up without a per-frame walk of the data.
/// </summary>
internal static class AnimationData
{
    private static int s_version;
    public static int Version => Volatile.Read(ref s_version);
    public static void Changed() => Interlocked.Increment(ref s_version);
}
