using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int _slot = -1;
    private RenderWorld? _world;
    private int _cachedVersion = -1;
    private Mesh? _cachedMesh;
    private int _cachedMeshVersion = -1;
    private Bounds _worldBounds;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    private bool _isStatic;

    /// <summary>
    /// Level geometry that never moves once its scene is built (walls, floors, fixed props): its light may be baked
    /// and its mesh merged with the rest of its room. Anything a script or physics moves stays false.
    /// </summary>
    /// <remarks>
    /// A static renderer that is later disabled, moved, or given another mesh or material simply leaves its merged
    /// chunk and is drawn on its own (its baked light stays as it was); only static geometry that arrives later
    /// (another scene loaded beside this one) makes the light be baked again.
    /// </remarks>
    public bool IsStatic
    {
        get => _isStatic;
        set { if (_isStatic != value) { _isStatic = value; if (value && _slot >= 0) _world?.StaticChanged(); } }
    }

    /// <summary>True while the renderer's triangles are drawn as part of a merged static chunk instead of by itself.</summary>
    public bool IsMerged { get; internal set; }

    /// <summary>Whether the object darkens what is behind it in the shadow-casting light's view.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Draws a flat-coloured rim around the mesh's silhouette (an enlarged back-face shell behind it). Usually set by
    /// an <see cref="OutlineHighlight"/> rather than by hand.
    /// </summary>
    public bool Outline { get; set; }

    /// <summary>Colour of the rim (sRGB; drawn unlit, so it reads in the dark).</summary>
    public Rgba OutlineColor { get; set; } = new(0.37f, 0.94f, 1f);

    /// <summary>Thickness of the rim in world metres.</summary>
    public float OutlineWidth { get; set; } = 0.03f;

    /// <summary>Replaces the material from now on; the change shows on the next drawn frame.</summary>
    public void SetMaterial(Material material) => Material = material;

    /// <summary>The world box around the mesh, kept up to date with the transform.</summary>
    public Bounds WorldBounds
    {
        get
        {
            Refresh();
            return _worldBounds;
        }
    }

    /// <summary>The object's placement (row-vector matrix).</summary>
    public Matrix4x4 LocalToWorld => Transform.LocalToWorldMatrix;

    private void Refresh()
    {
        var t = Transform;
        var mesh = Mesh;
        if (t.Version == _cachedVersion && ReferenceEquals(mesh, _cachedMesh) && (mesh is null || mesh.Version == _cachedMeshVersion)) return;
        _cachedVersion = t.Version;
        _cachedMesh = mesh;
        _cachedMeshVersion = mesh?.Version ?? -1;
        _worldBounds = mesh is null ? new Bounds(t.Position, Vector3.Zero) : mesh.Bounds.Transformed(t.LocalToWorldMatrix);
    }

    protected override void OnEnable()
    {
        _world ??= RenderWorld.For(GameEngine.Current);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
