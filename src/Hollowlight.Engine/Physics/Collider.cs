using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hollowlight.Engine;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the object or a parent it is static level
/// geometry that follows its transform when moved; with one, it is part of that body. A trigger detects overlaps
/// (<see cref="Behaviour.OnTriggerEnter"/>) and blocks nothing. A disabled collider is not hit and fires no events.
/// Trigger events need one side that moves under physics: a collider of a <see cref="Rigidbody"/> (kinematic is
/// enough), a <see cref="CharacterController"/>, or a collider below one. Two static colliders never report each other.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    internal PhysicsWorld? _world;
    internal Rigidbody? _rigidbody;          // the body this collider is part of, if any
    internal RigidBody? _body;               // the Jitter body that holds this collider's shapes
    internal bool _ownsBody;                 // true when _body was made for this collider alone
    internal readonly List<RigidBodyShape> _shapes = new(1);
    internal int _id;
    internal int _layer;
    internal Transform? _ownerRoot;          // colliders with the same owner never meet each other
    internal Transform? _parent;             // parent when registered: a new parent may mean a new owner
    internal bool _mobile;                   // moves under physics or a controller (static-vs-static pairs raise no trigger events)
    internal bool _registered;
    internal int _syncedVersion = int.MinValue;
    internal Vector3 _syncedScale;
    internal int _staticSlot = -1;
    internal int _triggerSlot = -1;
    internal Vector3 _targetPosition;              // kinematic followers (character capsules)
    internal Quaternion _targetRotation = Quaternion.Identity;

    /// <summary>A trigger reports overlaps and blocks nothing. Queries skip triggers unless asked.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider belongs to (on its object or a parent), or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => _registered ? _rigidbody : FindRigidbody();

    /// <summary>World-space bounding box of the collider (empty while it is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_shapes.Count == 0) return (Vector3.Zero, Vector3.Zero);
            var box = _shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < _shapes.Count; i++)
            {
                var b = _shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return (min, max);
        }
    }

    internal Rigidbody? FindRigidbody()
    {
        if (IsMesh || this is CharacterController) return null;
        for (var t = _gameObject?.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    protected override void OnEnable() => PhysicsWorld.For(GameEngine.Current).Register(this);

    protected override void OnDisable() => _world?.Unregister(this);

    /// <summary>Applies a change of size or kind: the collider leaves the world and joins it again.</summary>
    protected void Rebuild()
    {
        var w = _world;
        if (!_registered || w is null) return;
        w.Unregister(this);
        if (IsActiveAndEnabled) w.Register(this);
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    internal virtual bool IsMesh => false;

    /// <summary>A convex shape centred on <see cref="LocalCenter"/>, with the object's absolute scale baked in.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Resizes the existing shape for a new scale; false when the shape must be rebuilt.</summary>
    internal virtual bool TryResize(Vector3 scale) => false;

    internal virtual void CreateMeshShapes(Vector3 scale, List<RigidBodyShape> into) { }

    /// <summary>Logs a refused value of a property; the caller keeps the previous one.</summary>
    private protected bool Refused(string what, object value)
    {
        (_world?.Log ?? GameEngine.Current.CreateLogger("Physics")).LogBadValue(this, what, value);
        return true;
    }

    private protected static bool Bad(float v) => !float.IsFinite(v);

    private protected static bool Bad(Vector3 v) => !Vectors3.IsFinite(v);

    internal static float SafeSize(float v) => float.IsFinite(v) && MathF.Abs(v) > 1e-4f ? MathF.Abs(v) : 1e-4f;
}
