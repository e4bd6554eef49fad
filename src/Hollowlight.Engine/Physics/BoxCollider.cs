/*
 * Keeps a box's centre and size, and turns the size into a physics shape, either newly created or
 * resized in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hollowlight.Engine;

/// <summary>A box of <see cref="Size"/> (full lengths, local axes) around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>
    /// An equal value returns early and skips the rebuild.
    /// </summary>
    public Vector3 Center { get => _center; set { if (_center == value || (Bad(value) && Refused(nameof(Center), value))) return; _center = value; Rebuild(); } }

    public Vector3 Size { get => _size; set { if (_size == value || (Bad(value) && Refused(nameof(Size), value))) return; _size = value; Rebuild(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderBoxShape(this, Dims(scale));

    /// <summary>
    /// Works only on a single existing box shape; false means nothing was changed.
    /// </summary>
    internal override bool TryResize(Vector3 scale)
    {
        if (_shapes.Count != 1 || _shapes[0] is not ColliderBoxShape box) return false;
        box.Size = Dims(scale);
        return true;
    }

    /// <summary>
    /// Scales per axis: size (1, 2, 1) at scale (2, 1, 1) passes 2, 2 and 1 to SafeSize.
    /// </summary>
    private Jitter2.LinearMath.JVector Dims(Vector3 scale)
        => new(SafeSize(_size.X * scale.X), SafeSize(_size.Y * scale.Y), SafeSize(_size.Z * scale.Z));
}
