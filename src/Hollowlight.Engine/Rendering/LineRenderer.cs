using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>A strip of camera-facing segments through points: laser beams, wires, tracer lines.</summary>
public sealed class LineRenderer : Behaviour
{
    internal int _slot = -1;
    private RenderWorld? _world;
    private Vector3[] _points = new Vector3[2];
    private int _count;

    /// <summary>Points in world space, or in the object's local space when <see cref="UseWorldSpace"/> is false.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    public int PointCount => _count;

    public bool UseWorldSpace { get; set; } = true;

    public float Width { get; set; } = 0.03f;

    public Rgba Color { get; set; } = new(1f, 0.1f, 0.08f);

    /// <summary>Glows: drawn additively at full brightness, unaffected by fog's darkening (a laser in smoke).</summary>
    public bool Emissive { get; set; } = true;

    /// <summary>Replaces the points; reuses the storage when it is big enough, so a beam updated every frame does not allocate.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length < points.Length) _points = new Vector3[Math.Max(points.Length, _points.Length * 2)];
        points.CopyTo(_points);
        _count = points.Length;
    }

    public void SetPoint(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = p;
    }

    /// <summary>The point in world space.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    protected override void OnEnable()
    {
        _world ??= RenderWorld.For(GameEngine.Current);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
