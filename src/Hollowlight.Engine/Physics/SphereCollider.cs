/*
 * Gives a physics body a sphere shape whose radius follows the object's scale. Changing the centre
 * or radius calls Rebuild, while TryResize applies a new scale to the existing shape in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hollowlight.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { if (_center == value || (Bad(value) && Refused(nameof(Center), value))) return; _center = value; Rebuild(); } }

    public float Radius { get => _radius; set { if (_radius == value || (Bad(value) && Refused(nameof(Radius), value))) return; _radius = value; Rebuild(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderSphereShape(this, Scaled(scale));

    internal override bool TryResize(Vector3 scale)
    {
        // Anything but exactly one sphere shape is left untouched and reported as false.
        if (_shapes.Count != 1 || _shapes[0] is not ColliderSphereShape s) return false;
        s.Radius = Scaled(scale);
        return true;
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) passes 1.5 to SafeSize.
    /// </summary>
    private float Scaled(Vector3 scale) => SafeSize(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
