using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hollowlight.Engine;

/// <summary>An upright capsule (local Y axis) of <see cref="Radius"/> and total <see cref="Height"/> (caps included) around <see cref="Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center { get => _center; set { if (_center == value || (Bad(value) && Refused(nameof(Center), value))) return; _center = value; Rebuild(); } }

    public float Radius { get => _radius; set { if (_radius == value || (Bad(value) && Refused(nameof(Radius), value))) return; _radius = value; Rebuild(); } }

    /// <summary>Total height including both caps; a height below twice the radius makes a sphere.</summary>
    public float Height { get => _height; set { if (_height == value || (Bad(value) && Refused(nameof(Height), value))) return; _height = value; Rebuild(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = SafeSize(_radius * MathF.Max(scale.X, scale.Z));
        float length = MathF.Max(0f, _height * scale.Y - 2f * r);
        return new ColliderCapsuleShape(this, r, length);
    }
}
