using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// Builds level geometry from boxes: static boxes are merged per material into one mesh per chunk (one draw,
/// culled as a unit, lit by the lights near that chunk); repeated props share a mesh so the renderer instances them.
/// Solid boxes also get a static box collider, grouped under one "Colliders" object.
/// </summary>
public sealed class LevelKit
{
    private readonly Dictionary<Material, MeshBuilder> _open = new();
    private readonly Dictionary<Material, float> _uvScale = new();
    private readonly Transform _root;
    private readonly Transform _colliders;

    public LevelKit(Transform root)
    {
        _root = root;
        _colliders = new GameObject("Colliders", root).Transform;
    }

    /// <summary>Static colliders added so far.</summary>
    public int SolidCount { get; private set; }

    /// <summary>An invisible static box between two corners that blocks the player.</summary>
    public BoxCollider Solid(Vector3 a, Vector3 b)
    {
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        return SolidRotated((min + max) * 0.5f, max - min, Quaternion.Identity);
    }

    /// <summary>An invisible static box by centre, size and rotation.</summary>
    public BoxCollider SolidRotated(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject("Solid " + SolidCount++, _colliders);
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>World metres per texture repeat for a material's boxes.</summary>
    public void UvScale(Material m, float metres) => _uvScale[m] = metres;

    /// <summary>A static box between two corners; <paramref name="solid"/> ones block the walker.</summary>
    public void Box(Material m, Vector3 a, Vector3 b, bool solid = false)
    {
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        Builder(m).AddBox((min + max) * 0.5f, max - min);
        if (solid) Solid(min, max);
    }

    /// <summary>A static box by centre, size and rotation; <paramref name="solid"/> ones block the walker (ramps).</summary>
    public void BoxRotated(Material m, Vector3 center, Vector3 size, Quaternion rotation, bool solid = false)
    {
        Builder(m).AddBox(center, size, rotation);
        if (solid) SolidRotated(center, size, rotation);
    }

    public void Cylinder(Material m, Vector3 center, float radius, float length, Quaternion rotation, int segments = 12)
    {
        var b = Builder(m);
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * saved;
        b.AddCylinder(Vector3.Zero, radius, length, segments);
        b.Transform = saved;
    }

    private MeshBuilder Builder(Material m)
    {
        if (!_open.TryGetValue(m, out var b))
        {
            b = new MeshBuilder { UvScale = _uvScale.TryGetValue(m, out var s) ? s : 1f };
            _open[m] = b;
        }
        return b;
    }

    /// <summary>Turns everything added since the last flush into one renderer per material, named after the chunk.</summary>
    public void Flush(string chunk, bool castShadows = true)
    {
        var parent = new GameObject(chunk, _root);
        foreach (var (mat, b) in _open)
        {
            if (b.VertexCount == 0) continue;
            var go = new GameObject(mat.Name, parent.Transform);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh(chunk + "/" + mat.Name);
            r.Material = mat;
            r.CastShadows = castShadows && !mat.Unlit && !mat.Transparent;
        }
        _open.Clear();
    }

    /// <summary>A prop with its own transform (movable, instanced with others of the same mesh and material).</summary>
    public MeshRenderer Prop(string name, Mesh mesh, Material m, Vector3 position, Quaternion rotation, Vector3 scale, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? _root);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
        r.CastShadows = !m.Unlit && !m.Transparent;
        return r;
    }

    public Light PointLight(string name, Vector3 position, Rgba color, float intensity, float range, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? _root);
        go.Transform.LocalPosition = position;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range;
        return l;
    }

    public Light SpotLight(string name, Vector3 position, Vector3 target, Rgba color, float intensity, float range, float angle)
    {
        var go = new GameObject(name, _root);
        go.Transform.LocalPosition = position;
        go.Transform.LookAt(target);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Spot; l.Color = color; l.Intensity = intensity; l.Range = range; l.SpotAngle = angle;
        return l;
    }
}
