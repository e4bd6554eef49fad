using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// Where a step goes or looks: a name the runner's <see cref="TargetResolver"/> finds (a level anchor, a scene object
/// by name or path), a fixed point, or a point worked out when the step begins. Strings convert, so a step reads
/// <c>WalkTo("SocketBay/Plug0")</c>.
/// </summary>
public readonly struct TargetRef
{
    private readonly string? _name;
    private readonly Vector3 _point;
    private readonly Func<ScenarioContext, Vector3>? _compute;
    private readonly Func<ScenarioContext, GameObject?>? _pick;
    private readonly float? _yaw;

    private TargetRef(string? name, Vector3 point, Func<ScenarioContext, Vector3>? compute, float? yaw, Func<ScenarioContext, GameObject?>? pick = null)
    {
        _name = name;
        _point = point;
        _compute = compute;
        _yaw = yaw;
        _pick = pick;
    }

    /// <summary>A name for the resolver: an anchor, an object's name, or a path of names ("SocketBay/Plug0").</summary>
    public static TargetRef Named(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return new TargetRef(name, default, null, null);
    }

    /// <summary>A fixed world point, optionally with a facing (world yaw in degrees, 0 looking along +z).</summary>
    public static TargetRef At(Vector3 point, float? yaw = null) => new(null, point, null, yaw);

    public static TargetRef At(float x, float y, float z, float? yaw = null) => At(new Vector3(x, y, z), yaw);

    /// <summary>A point worked out when the step begins (for example beside something that moved).</summary>
    public static TargetRef Computed(string description, Func<ScenarioContext, Vector3> point)
    {
        ArgumentNullException.ThrowIfNull(point);
        return new TargetRef(description, default, point, null);
    }

    /// <summary>An object chosen when the step begins (the nearest of several alike, whichever is left).</summary>
    public static TargetRef Pick(string description, Func<ScenarioContext, GameObject?> pick)
    {
        ArgumentNullException.ThrowIfNull(pick);
        return new TargetRef(description, default, null, null, pick);
    }

    public static implicit operator TargetRef(string name) => Named(name);

    public static implicit operator TargetRef(Vector3 point) => At(point);

    /// <summary>Finds the target now; false with a reason when the name names nothing.</summary>
    public bool TryResolve(ScenarioContext context, out ScenarioTarget target, out string problem)
    {
        problem = string.Empty;
        if (_pick is not null)
        {
            var go = _pick(context);
            if (go is null)
            {
                target = default;
                problem = $"there is no {_name} to pick";
                return false;
            }
            target = new ScenarioTarget(_name!, go.Transform.Position, null, go);
            return true;
        }
        if (_compute is not null)
        {
            target = new ScenarioTarget(_name ?? "a computed point", _compute(context), null, null);
            return true;
        }
        if (_name is null)
        {
            target = new ScenarioTarget(ScenarioText.Point(_point), _point, _yaw, null);
            return true;
        }
        return context.Targets.TryResolve(_name, out target, out problem);
    }

    public override string ToString() => _name ?? ScenarioText.Point(_point);
}

/// <summary>A resolved target: where it is, its facing if it has one, and the scene object behind it.</summary>
public readonly record struct ScenarioTarget(string Name, Vector3 Position, float? Yaw, GameObject? Object)
{
    /// <summary>
    /// Where to aim the view: the middle of the object's colliders (an item's collider sits on a child), else of its
    /// renderers, else its position. Taken from the live object, so it follows a target that moves.
    /// </summary>
    public Vector3 AimPoint
    {
        get
        {
            if (Object is not { IsDestroyed: false } go) return Position;
            if (TryColliderCentre(go, out var c)) return c;
            if (TryRendererCentre(go, out var r)) return r;
            return go.Transform.Position;
        }
    }

    /// <summary>The position now (an object's, which may have moved since the step began).</summary>
    public Vector3 LivePosition => Object is { IsDestroyed: false } go ? go.Transform.Position : Position;

    private static readonly List<Collider> s_colliders = new();
    private static readonly List<MeshRenderer> s_renderers = new();

    private static bool TryColliderCentre(GameObject go, out Vector3 centre)
    {
        s_colliders.Clear();
        go.GetComponentsInChildren(s_colliders, includeInactive: false);
        var box = new Box();
        foreach (var c in s_colliders)
        {
            if (!c.Enabled) continue;
            var (min, max) = c.Bounds;
            if (min != max) box.Add(min, max);
        }
        centre = box.Centre;
        return box.Any;
    }

    private static bool TryRendererCentre(GameObject go, out Vector3 centre)
    {
        s_renderers.Clear();
        go.GetComponentsInChildren(s_renderers, includeInactive: false);
        var box = new Box();
        foreach (var r in s_renderers)
        {
            var b = r.WorldBounds;
            if (b.Size != Vector3.Zero) box.Add(b.Min, b.Max);
        }
        centre = box.Centre;
        return box.Any;
    }

    private struct Box
    {
        private Vector3 _min, _max;
        public bool Any;

        public void Add(Vector3 min, Vector3 max)
        {
            (_min, _max) = Any ? (Vector3.Min(_min, min), Vector3.Max(_max, max)) : (min, max);
            Any = true;
        }

        public readonly Vector3 Centre => (_min + _max) * 0.5f;
    }
}
