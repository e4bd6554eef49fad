using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>A normalised rectangle of the screen: origin top-left, y down, as screens are read.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

public enum CameraClear
{
    /// <summary>Clears colour and depth: the base layer.</summary>
    Color,
    /// <summary>Keeps what earlier cameras drew and clears depth only: overlays such as a held item.</summary>
    DepthOnly,
}

/// <summary>
/// Looks along its object's forward. Several enabled cameras are drawn lowest <see cref="Depth"/> first, each
/// into its <see cref="Viewport"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    internal int _slot = -1;
    private RenderWorld? _world;
    private float _depth;

    private float _fov = 70f, _near = 0.05f, _far = 150f;

    /// <summary>Vertical field of view in degrees, kept within 1..179 (a non-finite value is ignored).</summary>
    public float FieldOfView
    {
        get => _fov;
        set { if (float.IsFinite(value)) _fov = Math.Clamp(value, 1f, 179f); }
    }

    /// <summary>Nearest visible distance; kept positive and below <see cref="FarClip"/>.</summary>
    public float NearClip
    {
        get => _near;
        set { if (float.IsFinite(value)) _near = Math.Clamp(value, 0.001f, _far * 0.999f); }
    }

    /// <summary>Farthest visible distance; kept beyond <see cref="NearClip"/>.</summary>
    public float FarClip
    {
        get => _far;
        set { if (float.IsFinite(value)) _far = MathF.Max(value, _near * 1.001f + 0.001f); }
    }

    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    public float Depth
    {
        get => _depth;
        set { _depth = value; _world?.CameraDepthChanged(); }
    }

    public CameraClear Clear { get; set; } = CameraClear.Color;

    public Rgba ClearColor { get; set; } = new(0.01f, 0.012f, 0.018f);

    /// <summary>World to view, left-handed: +Z into the screen.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return CreateView(t.Position, t.Forward, t.Up);
        }
    }

    /// <summary>View to clip space for OpenGL-style depth (-1..1), left-handed.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => CreatePerspective(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>A world point in normalised viewport coordinates (0..1, y down) and its view depth; depth &lt;= 0 is behind the camera.</summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix(aspect));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, 0f);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, 0.5f - clip.Y / clip.W * 0.5f, v.Z);
    }

    public static Matrix4x4 CreateView(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var z = Vectors.NormalizeSafe(forward);
        var x = Vectors.NormalizeSafe(Vector3.Cross(up, z));
        if (x == Vector3.Zero) x = Vector3.UnitX;
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, y.X, z.X, 0,
            x.Y, y.Y, z.Y, 0,
            x.Z, y.Z, z.Z, 0,
            -Vector3.Dot(x, eye), -Vector3.Dot(y, eye), -Vector3.Dot(z, eye), 1);
    }

    /// <summary>Left-handed perspective (view +Z forward) to OpenGL clip space (depth -1 at near, 1 at far), row-vector form.</summary>
    public static Matrix4x4 CreatePerspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Quaternions.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Left-handed orthographic box to OpenGL clip space, row-vector form.</summary>
    public static Matrix4x4 CreateOrthographic(float width, float height, float near, float far)
        => new(
            2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    protected override void OnEnable()
    {
        _world ??= RenderWorld.For(GameEngine.Current);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
