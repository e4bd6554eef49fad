using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Players;

/// <summary>
/// Keeps the walking player's eye out of thin upright props at head height (a note, a poster, a sign board, a blade
/// sign standing out from a wall) that have no collider of their own: when the eye comes closer to such a plate than
/// <see cref="clearance"/>, the body is moved back from it, through its character controller, so walls still stop
/// it. Runs after the frame's movement; looks at each renderer's cached world box first, so a frame allocates nothing.
/// </summary>
public sealed class CameraClearance : Behaviour
{
    /// <summary>The closest the eye comes to a thin prop's face, metres (well beyond the camera's near plane).</summary>
    public float clearance = 0.25f;

    /// <summary>Props at most this thick count as thin, metres.</summary>
    public float thinness = 0.08f;

    /// <summary>And at least this wide and tall, metres (smaller things are ornaments, not plates).</summary>
    public float minimumSize = 0.15f;

    public Player? player;
    public CharacterController? character;
    public Transform? eye;

    private RenderWorld? _world;

    /// <summary>How far the body was moved back last frame (zero when nothing was near).</summary>
    public Vector3 LastPush { get; private set; }

    protected override void OnEnable() => _world = RenderWorld.For(GameEngine.Current);

    protected override void LateUpdate()
    {
        LastPush = Vector3.Zero;
        if (player is null || character is null || eye is null || !character.IsActiveAndEnabled) return;
        if (player.isDie || player.controlState != ControlState.PlayerControl) return;
        var at = eye.Position;
        var push = Vector3.Zero;
        var renderers = (_world ??= RenderWorld.For(GameEngine.Current)).Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.Mesh is null) continue;
            var box = r.WorldBounds;
            var d = Vector3.Abs(at - box.Center) - box.Extents;
            if (d.X > clearance || d.Y > 0f || d.Z > clearance) continue; // not beside the eye, or not at its height
            if (r.Transform.IsChildOf(player.Transform)) continue;
            push += PushFrom(r, at);
        }
        if (push == Vector3.Zero) return;
        LastPush = push;
        character.Move(push);
    }

    // The eye's way out of one plate: along its face's normal, on the eye's side, flat on the floor.
    private Vector3 PushFrom(MeshRenderer r, Vector3 at)
    {
        var m = r.LocalToWorld;
        var local = r.Mesh!.Bounds;
        // The plate's three axes in the world, with their lengths (the object's scale).
        Span<Vector3> axes = [new(m.M11, m.M12, m.M13), new(m.M21, m.M22, m.M23), new(m.M31, m.M32, m.M33)];
        Span<float> half = [0f, 0f, 0f];
        int thin = 0;
        for (int k = 0; k < 3; k++)
        {
            float len = axes[k].Length();
            half[k] = local.Extents[k] * len;
            axes[k] = len > 1e-6f ? axes[k] / len : Vector3.Zero;
            if (half[k] < half[thin]) thin = k;
        }
        if (half[thin] * 2f > thinness) return Vector3.Zero;
        var normal = axes[thin];
        if (MathF.Abs(normal.Y) > 0.5f) return Vector3.Zero; // a floor or ceiling plate: nothing to walk into
        for (int k = 0; k < 3; k++)
            if (k != thin && half[k] * 2f < minimumSize) return Vector3.Zero;
        var centre = Vector3.Transform(local.Center, m);
        var rel = at - centre;
        for (int k = 0; k < 3; k++)
            if (k != thin && MathF.Abs(Vector3.Dot(rel, axes[k])) > half[k] + clearance) return Vector3.Zero; // past its edge
        float side = Vector3.Dot(rel, normal);
        float gap = MathF.Abs(side) - half[thin];
        if (gap >= clearance) return Vector3.Zero;
        var flat = new Vector3(normal.X, 0f, normal.Z);
        if (flat.LengthSquared() < 1e-6f) return Vector3.Zero;
        flat = Vector3.Normalize(flat) * (side >= 0f ? 1f : -1f);
        return flat * (clearance - gap);
    }
}
