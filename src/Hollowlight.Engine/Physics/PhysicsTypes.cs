using System.Numerics;

namespace Hollowlight.Engine;

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next fixed step (mass matters).</summary>
    Force = 0,
    /// <summary>An instant change of momentum in newton-seconds (mass matters).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity in metres per second (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration in m/s², applied over the next fixed step (mass ignored).</summary>
    Acceleration = 5,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Use <see cref="PhysicsWorld.QueriesHitTriggers"/> (false unless changed).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Where a <see cref="CharacterController.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>Axes along which a rigid body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>One hit of a ray, sweep or cast.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit (for sweeps, the touching point on the obstacle).</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing away from the obstacle.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the query direction until the hit.</summary>
    public float Distance;
    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;
    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>A contact between two solid colliders, seen from one of them.</summary>
public readonly struct Collision
{
    internal Collision(Collider thisCollider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, float impulse)
    {
        ThisCollider = thisCollider;
        Collider = other;
        ContactPoint = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public string Tag => Collider.GameObject.Tag;
    public int Layer => Collider.GameObject.Layer;
    /// <summary>A world point of the contact (the deepest one the solver keeps).</summary>
    public Vector3 ContactPoint { get; }
    /// <summary>Contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Velocity of this side relative to the other at the time of the report.</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>Total normal impulse of the contact in the last step (newton-seconds); 0 on exit.</summary>
    public float Impulse { get; }
}
