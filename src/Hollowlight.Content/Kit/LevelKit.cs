using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Kit;

/// <summary>
/// Builds level geometry from boxes: static boxes are merged per material into one mesh per chunk (one draw,
/// culled as a unit, lit by the lights near that chunk); repeated props share a mesh so the renderer instances them.
/// Solid boxes also get a static box collider, grouped under one "Colliders" object.
/// </summary>
/// <remarks>
/// Everything flushed is level geometry that never moves, so its renderers are marked static (its light may be
/// baked, its mesh merged with its room's). Props are static only when asked: a prop may be a thing a script moves.
/// </remarks>
public sealed class LevelKit
{
    private readonly Dictionary<Material, MeshBuilder> _open = new();
    private readonly Dictionary<Material, float> _uvScale = new();
    private readonly Transform _root;
    private readonly Palette? _palette;
    private Transform? _colliders;

    public LevelKit(Transform root, Palette? palette = null)
    {
        _root = root;
        _palette = palette;
    }

    /// <summary>The object flushed chunks and props go under unless told otherwise.</summary>
    public Transform Root => _root;

    /// <summary>Static colliders added so far.</summary>
    public int SolidCount { get; private set; }

    /// <summary>True while boxes wait for a <see cref="Flush(string, bool)"/>.</summary>
    public bool HasPending
    {
        get
        {
            foreach (var b in _open.Values) if (b.VertexCount > 0) return true;
            return false;
        }
    }

    /// <summary>An invisible static box between two corners that blocks the player.</summary>
    public BoxCollider Solid(Vector3 a, Vector3 b)
    {
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        return SolidRotated((min + max) * 0.5f, max - min, Quaternion.Identity);
    }

    /// <summary>An invisible static box by centre, size and rotation.</summary>
    public BoxCollider SolidRotated(Vector3 center, Vector3 size, Quaternion rotation)
    {
        _colliders ??= new GameObject("Colliders", _root).Transform;
        var go = new GameObject("Solid " + SolidCount++, _colliders);
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>World metres per texture repeat for a material's boxes (the palette's scale when not set here).</summary>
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

    /// <summary>Any mesh merged into the chunk at a placement (a prop that never moves and need not be instanced).</summary>
    public void Merge(Material m, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale)
        => Builder(m).Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    private MeshBuilder Builder(Material m)
    {
        if (!_open.TryGetValue(m, out var b))
        {
            float scale = _uvScale.TryGetValue(m, out var s) ? s : _palette?.UvScaleOf(m) ?? 1f;
            b = new MeshBuilder { UvScale = scale };
            _open[m] = b;
        }
        return b;
    }

    /// <summary>Turns everything added since the last flush into one renderer per material, named after the chunk.</summary>
    public GameObject Flush(string chunk, bool castShadows = true) => Flush(chunk, _root, castShadows);

    /// <summary>The same, with the chunk under <paramref name="parent"/> (a room's object).</summary>
    public GameObject Flush(string chunk, Transform parent, bool castShadows = true)
    {
        var go = new GameObject(chunk, parent);
        foreach (var (mat, b) in _open)
        {
            if (b.VertexCount == 0) continue;
            var piece = new GameObject(mat.Name, go.Transform);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh(chunk + "/" + mat.Name);
            r.Material = mat;
            r.CastShadows = castShadows && !mat.Unlit && !mat.Transparent;
            r.IsStatic = true;
        }
        _open.Clear();
        return go;
    }

    /// <summary>A prop with its own transform (instanced with others of the same mesh and material); static only when <paramref name="isStatic"/>.</summary>
    public MeshRenderer Prop(string name, Mesh mesh, Material m, Vector3 position, Quaternion rotation, Vector3 scale, Transform? parent = null, bool isStatic = false)
    {
        var go = new GameObject(name, parent ?? _root);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
        r.CastShadows = !m.Unlit && !m.Transparent;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>A point light; <paramref name="baked"/> for a lamp fixed in the level, with the group it is switched with (0: never switched).</summary>
    public Light PointLight(string name, Vector3 position, Rgba color, float intensity, float range, Transform? parent = null, bool baked = false, int bakeGroup = 0)
    {
        var go = new GameObject(name, parent ?? _root);
        go.Transform.LocalPosition = position;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range;
        l.Baked = baked; l.BakeGroup = bakeGroup;
        return l;
    }

    private static int s_bakeGroups;
    private static readonly Mesh s_cube = Mesh.CreateCube();

    /// <summary>A bake group no other lamp of any level has (lamps switched together share one; a flickering tube has its own).</summary>
    public static int NewBakeGroup() => Interlocked.Increment(ref s_bakeGroups);

    /// <summary>
    /// A fluorescent fitting hung from the ceiling at <paramref name="ceiling"/> (this kit's coordinates), its tube
    /// along the local x of <paramref name="rotation"/>: a housing merged into the chunk, the glowing tube and its baked
    /// light. A flickering one gets its own glow and, unless one is given, its own bake group; a steady one shares
    /// <paramref name="bakeGroup"/> (0: never switched). Needs the kit's palette.
    /// </summary>
    public Light Tube(string name, Vector3 ceiling, Rgba color, float intensity, float range, Quaternion? rotation = null, bool flicker = false,
        uint seed = 1, int bakeGroup = 0, float length = 1.3f, float burstInterval = 0f, Transform? parent = null)
    {
        var p = _palette ?? throw new InvalidOperationException("A kit without a palette cannot hang tubes.");
        var rot = rotation ?? Quaternion.Identity;
        var down = Vector3.UnitY;
        BoxRotated(p.Metal, ceiling - down * 0.035f, new Vector3(length + 0.1f, 0.07f, 0.18f), rot);
        var glow = p.GlowFor(color);
        if (flicker) glow = glow.Clone(name + " glow");
        var tube = Prop(name + " tube", s_cube, glow, ceiling - down * 0.09f, rot, new Vector3(length, 0.04f, 0.07f), parent, isStatic: !flicker);
        tube.CastShadows = false;
        int group = flicker && bakeGroup == 0 ? NewBakeGroup() : bakeGroup;
        var light = PointLight(name, ceiling - down * 0.35f, color, intensity, range, parent, baked: true, bakeGroup: group);
        if (flicker) FlickeringLight.Wire(light, glow, seed, burstInterval > 0f ? burstInterval : 2.5f + seed % 3);
        return light;
    }

    public Light SpotLight(string name, Vector3 position, Vector3 target, Rgba color, float intensity, float range, float angle, Transform? parent = null, bool baked = false, int bakeGroup = 0)
    {
        var go = new GameObject(name, parent ?? _root);
        go.Transform.LocalPosition = position;
        go.Transform.LookAt(target);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Spot; l.Color = color; l.Intensity = intensity; l.Range = range; l.SpotAngle = angle;
        l.Baked = baked; l.BakeGroup = bakeGroup;
        return l;
    }
}
