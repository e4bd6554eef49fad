/*
 * Steps a Jitter world and keeps its bodies matched to the engine's colliders, rigidbodies and
 * characters. Register gives a collider either a place in the body of the Rigidbody that
 * FindRigidbody returns or a body of its own, and Unregister undoes it; a change of parent, or a
 * scale that cannot be applied in place, is handled by running both. Bodies and triggers sit in
 * slot lists where removal writes null, and CompactLists closes the gaps at the start of the next
 * step. Transform version stamps show whether a pose has changed since it was last synced.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// The physics of one engine, on Jitter2: it steps the simulation once per fixed step (so a time scale of 0 stops
/// it), keeps colliders and bodies in step with their transforms, raises trigger and collision events, answers
/// queries, and moves the character-movement components after Update. Created on first use and registered as a
/// service; <see cref="Physics"/> is the static facade over the current engine's world.
/// </summary>
/// <remarks>
/// Per fixed step: FixedUpdate (game code) → moved static colliders are re-placed and kinematic bodies get the
/// velocity that takes them to their transform → Jitter step (deterministic solve) → dynamic poses written back to
/// transforms → characters carried by what they stand on → trigger overlaps and contacts diffed into
/// enter/stay/exit events → events dispatched.
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>A kinematic body whose transform jumps faster than this (m/s) is teleported instead of driven.</summary>
    public const float TeleportSpeed = 100f;

    private readonly GameEngine _engine;
    private readonly World _world;
    /// <summary>
    /// Bit b of entry a is set when layers a and b collide. IgnoreLayerCollision writes both
    /// entries, which keeps the table symmetric.
    /// </summary>
    private readonly int[] _layerMasks = new int[32];
    /// <summary>
    /// An entry's index is the collider's _staticSlot. Unregister nulls the entry instead of
    /// removing it, so indices held by other colliders and by a running loop stay valid.
    /// </summary>
    private readonly List<Collider?> _ownBodyColliders = new(1024);
    private readonly List<Rigidbody?> _bodies = new(64);
    private readonly List<Collider?> _triggers = new(64);
    internal readonly List<CharacterController> _characters = new(16);
    internal readonly List<CharacterMovement> _movers = new(16);
    /// <summary>
    /// Shared by DestroyBody and both AdoptColliders, so none of them may run inside another's
    /// loop: the list would change while being enumerated.
    /// </summary>
    private readonly List<Collider> _scratchColliders = new(16);
    private bool _ownListDirty, _bodyListDirty, _triggerListDirty;
    /// <summary>
    /// Starts at 1 because an _id of 0 means none given yet.
    /// </summary>
    private int _nextColliderId = 1;

    internal ILogger Log { get; }

    private PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        Log = engine.CreateLogger("Physics");
        _world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = SolveMode.Deterministic,
        };
        _world.BroadPhaseFilter = new LayerBroadPhaseFilter(this);
        // -1 has all 32 bits set, so each layer collides with each until told otherwise.
        Array.Fill(_layerMasks, -1);
        InitQueries();
        engine.SetService(this);
        // One system in two phases; Run tells them apart by the phase it is given.
        engine.AddSystem(this, SystemPhase.FixedStep, 0);
        engine.AddSystem(this, SystemPhase.AfterUpdate, -100);
    }

    /// <summary>The engine's physics world, created and registered on first use.</summary>
    public static PhysicsWorld For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService<PhysicsWorld>() ?? new PhysicsWorld(engine);
    }

    /// <summary>World gravity in m/s² (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (!Vectors3.IsFinite(value)) { Log.LogBadValue(this, nameof(Gravity), value); return; }
            _world.Gravity = value;
        }
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. False by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Steps Jitter on its worker threads. Results are the same either way (deterministic solve).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount { get; private set; }

    internal World Jitter => _world;

    // ----- layers -----

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and skips them in each other's trigger and controller tests).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // The cast folds both limits into one test, as -1 becomes 4294967295.
        if ((uint)a > 31 || (uint)b > 31) { Log.LogError("IgnoreLayerCollision({A}, {B}): layers are 0..31; nothing changed.", a, b); return; }
        if (ignore)
        {
            // Ignoring 3 and 5 clears bit 5 of entry 3 and bit 3 of entry 5; the other pairs keep
            // their state.
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        else
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerMasks[a] & (1 << b)) == 0;

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public LayerMask GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? new LayerMask(_layerMasks[layer]) : LayerMask.Nothing;

    /// <summary>
    /// Reads one entry only, relying on the table's symmetry, and expects both layers within 0..31.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1 << b)) != 0;

    private sealed class LayerBroadPhaseFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        // May run on Jitter's worker threads: reads only fields that the main thread sets between steps.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            // Triggers get no contacts from Jitter; UpdateTriggers deals with their overlaps after
            // the step.
            if (ca._triggerSlot >= 0 || cb._triggerSlot >= 0) return false;
            // Equal roots mean parts of one rigid body, or a character and the colliders below it,
            // which must not push each other apart.
            if (ReferenceEquals(ca._ownerRoot, cb._ownerRoot)) return false;
            return owner.LayersCollide(ca._layer, cb._layer);
        }
    }

    // ----- the engine system -----

    public void Run(SystemPhase phase, GameTime time)
    {
        if (phase == SystemPhase.FixedStep) Step(time.FixedDeltaTime);
        else if (phase == SystemPhase.AfterUpdate) MoveCharacters(time.DeltaTime);
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds. The engine calls this; tests and tools may too.</summary>
    public void Step(float dt)
    {
        // The first test turns NaN away too. A dt of zero must not get through, since FollowTarget
        // divides by it.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        CompactLists();
        // Before SyncRigidbodies, because a re-parented collider may join a Rigidbody here and
        // then gets its body synced in the same step.
        SyncOwnBodies(dt);
        SyncRigidbodies(dt);
        _world.Step(dt, MultiThreaded);
        AfterStep();
        StepCount++;
        for (int i = 0; i < _characters.Count; i++) _characters[i].CarryWithGround();
        UpdateTriggers();
        UpdateContacts();
        DispatchEvents();
    }

    private void MoveCharacters(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            try { m.Simulate(dt); }
            catch (Exception ex) { Log.LogError(ex, "Character movement on '{Object}' failed.", m.Name); }
        }
    }

    private void SyncOwnBodies(float dt)
    {
        var list = _ownBodyColliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            var go = c._gameObject!;
            // Copied on each step, even for a collider that stands still, because the broad phase
            // reads this copy and not the game object.
            c._layer = go.Layer;
            var t = go.Transform;
            int v = t.Version;
            if (c is CharacterController cc)
            {
                if (v != c._syncedVersion) { c._syncedVersion = v; cc.GetCapsulePose(out c._targetPosition, out c._targetRotation); }
                // Called even when the character did not move: a zero delta clears the velocity
                // left from the last step.
                FollowTarget(c._body!, c._targetPosition, c._targetRotation, dt);
                continue;
            }
            if (v == c._syncedVersion) continue;
            c._syncedVersion = v;
            if (!ReferenceEquals(t.Parent, c._parent))
            {
                // Re-parented (an item taken into a hand, say): it may now belong to a body or a character.
                Unregister(c);
                // A collider that gets its own body again is appended at the end with the current
                // version, so this loop meets it once more and passes it by.
                Register(c);
                continue;
            }
            if (!SyncScale(c, t)) continue;
            PlaceOwnBody(c, t);
        }
    }

    // Returns false when the collider was rebuilt (the new body is already placed).
    private bool SyncScale(Collider c, Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        if (Vector3.DistanceSquared(s, c._syncedScale) < 1e-10f) return true;
        // Resizing in place keeps the body and its pairs; only when that fails is the collider
        // rebuilt, and Unregister then ends its pairs.
        if (c.TryResize(s)) { c._syncedScale = s; return true; }
        Unregister(c);
        Register(c);
        return false;
    }

    /// <summary>
    /// The pose rule must match CreateOwnBody: a mesh body sits at the transform's origin, the
    /// others at the collider's centre. LocalCenter (0,1,0) with an unturned, unscaled transform at
    /// (5,0,0) puts the body at (5,1,0).
    /// </summary>
    private static void PlaceOwnBody(Collider c, Transform t)
    {
        var body = c._body!;
        body.Position = c.IsMesh ? t.Position : t.TransformPoint(c.LocalCenter);
        body.Orientation = t.Rotation;
    }

    private void SyncRigidbodies(float dt)
    {
        var list = _bodies;
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            if (rb is null) continue;
            var body = rb._jbody!;
            var t = rb.Transform;
            var cols = rb._colliders;
            for (int k = 0; k < cols.Count; k++) cols[k]._layer = cols[k]._gameObject!.Layer;
            if (body.MotionType == MotionType.Kinematic)
            {
                if (rb._earlyPlaced)
                {
                    // A character's query placed the body early; drive it from where the last step left it.
                    rb._earlyPlaced = false;
                    body.Position = rb._stepPosition;
                    body.Orientation = rb._stepRotation;
                }
                rb._targetPosition = t.Position;
                rb._targetRotation = t.Rotation;
                FollowTarget(body, rb._targetPosition, rb._targetRotation, dt);
            }
            else
            {
                rb.ApplyForces(dt);
            }
            // AfterStep records the version after its own write, so a different one here means
            // something else moved the transform.
            if (body.MotionType != MotionType.Kinematic && t.Version != rb._writtenVersion)
            {
                // Game code moved a dynamic body's transform: that is a teleport.
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                body.SetActivationState(true);
                rb._writtenVersion = t.Version;
                rb._lastWrittenPosition = t.Position;
                rb._lastWrittenRotation = t.Rotation;
            }
        }
    }

    // Kinematic bodies reach their target by velocity so Jitter sees them move and pushes what they meet;
    // setting the position alone would carry and push nothing.
    private static void FollowTarget(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 current = body.Position;
        var delta = position - current;
        // Compares squares to save a root. With dt 0.02 the limit is 100 × 0.02 = 2 m: a 1.5 m
        // move is driven, a 3 m move is teleported with its velocities zeroed.
        if (delta.LengthSquared() > TeleportSpeed * TeleportSpeed * dt * dt)
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // One step at this velocity covers delta: 0.1 m in 0.02 s is 5 m/s.
        body.Velocity = delta / dt;
        var dq = rotation * Quaternion.Inverse(body.Orientation);
        // q and -q are the same turn; a positive W picks the one of at most 180 degrees, so the
        // body takes the short way.
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        Vector3 w = Vector3.Zero;
        // Below this there is no turn to speak of: the axis is undefined and dividing by s would
        // blow up.
        if (s > 1e-7f)
        {
            // The vector part has length sin(angle/2) and W is cos(angle/2). A 90 degree turn
            // about Y has both at 0.7071, giving 1.5708 rad, and over 0.02 s about 78.5 rad/s.
            float angle = 2f * MathF.Atan2(s, dq.W);
            w = axis * (angle / (s * dt));
        }
        body.AngularVelocity = w;
        // A body at rest on its target is not woken, so it may fall asleep.
        if (delta != Vector3.Zero || w != Vector3.Zero) body.SetActivationState(true);
    }

    private void AfterStep()
    {
        var own = _ownBodyColliders;
        for (int i = 0; i < own.Count; i++)
        {
            var c = own[i];
            if (c is CharacterController) SnapToTarget(c._body!, c._targetPosition, c._targetRotation);
        }
        var list = _bodies;
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            if (rb is null) continue;
            var body = rb._jbody!;
            if (body.MotionType == MotionType.Kinematic)
            {
                SnapToTarget(body, rb._targetPosition, rb._targetRotation);
                continue;
            }
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            if (p == rb._lastWrittenPosition && q == rb._lastWrittenRotation) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(p, q);
            rb._lastWrittenPosition = p;
            rb._lastWrittenRotation = q;
            // Must follow the write: an older version would make the next SyncRigidbodies take our
            // own write for a teleport.
            rb._writtenVersion = t.Version;
        }
    }

    // Kinematic integration lands on the target up to rounding; re-setting the pose only when it drifted keeps
    // Jitter's contact cache (setting the position discards it).
    private static void SnapToTarget(RigidBody body, Vector3 position, Quaternion rotation)
    {
        Vector3 p = body.Position;
        // 1e-8 is a squared distance, so drift up to 0.0001 is left in place.
        if (Vector3.DistanceSquared(p, position) > 1e-8f) body.Position = position;
        Quaternion q = body.Orientation;
        // The absolute value treats q and -q as equal, since both stand for the same rotation.
        if (MathF.Abs(Quaternion.Dot(q, rotation)) < 0.9999999f) body.Orientation = rotation;
    }

    // ----- registration -----

    internal void Register(Collider c)
    {
        if (c._registered || c._destroyed || c._gameObject is null) return;
        c._world = this;
        if (c._id == 0) c._id = _nextColliderId++;
        var go = c._gameObject;
        var t = go.Transform;
        c._layer = go.Layer;
        var scale = Vector3.Abs(t.LossyScale);
        c._syncedScale = scale;
        c._syncedVersion = t.Version;
        c._parent = t.Parent;
        var rb = c.FindRigidbody();
        c._rigidbody = rb;
        // A failure is logged and the fields are reset, and _registered stays false, so queries
        // skip the collider and Register may be tried again.
        try
        {
            if (rb is not null) AttachToRigidbody(c, rb, t, scale);
            else CreateOwnBody(c, t, scale);
        }
        catch (Exception ex)
        {
            Log.LogError(ex, "Collider {Type} on '{Object}' could not join the physics world.", c.GetType().Name, go.Name);
            c._shapes.Clear();
            c._rigidbody = null;
            c._body = null;
            return;
        }
        // The slot is also the trigger mark that the filters test, so it is given only once the
        // collider has joined a body.
        if (c.IsTrigger)
        {
            c._triggerSlot = _triggers.Count;
            _triggers.Add(c);
        }
        c._registered = true;
    }

    private void AttachToRigidbody(Collider c, Rigidbody rb, Transform t, Vector3 scale)
    {
        var body = rb._jbody ?? CreateBody(rb);
        var shape = c.CreateShape(scale) ?? throw new InvalidOperationException("This collider cannot be part of a rigid body.");
        var rbT = rb.Transform;
        var inv = Quaternion.Inverse(rbT.Rotation);
        // World centre minus body position, turned into the body's frame: an unturned body at
        // (10,0,0) and a centre at (10,2,0) give (0,2,0).
        var rel = Vector3.Transform(t.TransformPoint(c.LocalCenter) - rbT.Position, inv);
        var relRot = Quaternions.Normalize(inv * t.Rotation);
        // A shape already lined up with the body is added as it is; otherwise a wrapper carries
        // the offset and rotation.
        RigidBodyShape final = rel.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 0.9999999f
            ? shape
            : new ColliderTransformedShape(c, shape, rel, JMatrix.CreateFromQuaternion(relRot));
        // Preserve leaves the mass alone until RefreshMass below computes it once with the new
        // shape in place.
        body.AddShape(final, MassInertiaUpdateMode.Preserve);
        c._shapes.Add(final);
        c._body = body;
        c._ownsBody = false;
        c._ownerRoot = rbT;
        c._mobile = true;
        rb._colliders.Add(c);
        RefreshMass(rb);
    }

    private void CreateOwnBody(Collider c, Transform t, Vector3 scale)
    {
        var body = _world.CreateRigidBody();
        body.Tag = c;
        bool character = c is CharacterController;
        try
        {
            body.MotionType = character ? MotionType.Kinematic : MotionType.Static;
            body.AffectedByGravity = false;
            if (character)
            {
                ((CharacterController)c).GetCapsulePose(out c._targetPosition, out c._targetRotation);
                body.Position = c._targetPosition;
                body.Orientation = c._targetRotation;
            }
            else
            {
                body.Position = c.IsMesh ? t.Position : t.TransformPoint(c.LocalCenter);
                body.Orientation = t.Rotation;
            }
            if (c.IsMesh) c.CreateMeshShapes(scale, c._shapes);
            else c._shapes.Add(c.CreateShape(scale)!);
            if (c._shapes.Count > 0) body.AddShapes(c._shapes, MassInertiaUpdateMode.Preserve);
        }
        catch
        {
            // Without this a failed shape would leave an empty body behind; the rethrow lets
            // Register log it.
            _world.Remove(body);
            throw;
        }
        c._body = body;
        c._ownsBody = true;
        // Below a character the character's transform is the root, which is how the broad phase
        // and the character's queries know to pass the collider over.
        c._ownerRoot = character ? t : (FindCharacterRoot(t) ?? t);
        c._mobile = character || !ReferenceEquals(c._ownerRoot, t);
        c._staticSlot = _ownBodyColliders.Count;
        _ownBodyColliders.Add(c);
    }

    /// <summary>
    /// Searches upward from t itself, so the nearest controller wins.
    /// </summary>
    private static Transform? FindCharacterRoot(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CharacterController>() is not null) return p;
        return null;
    }

    internal void Unregister(Collider c)
    {
        if (!c._registered) return;
        EndPairsOf(c);
        c._registered = false;
        if (c._triggerSlot >= 0) { _triggers[c._triggerSlot] = null; c._triggerSlot = -1; _triggerListDirty = true; }
        var body = c._body;
        if (body is not null)
        {
            if (c._ownsBody)
            {
                _world.Remove(body);
                if (c._staticSlot >= 0) { _ownBodyColliders[c._staticSlot] = null; c._staticSlot = -1; _ownListDirty = true; }
            }
            else
            {
                for (int i = 0; i < c._shapes.Count; i++) body.RemoveShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
                var rb = c._rigidbody;
                if (rb is not null)
                {
                    rb._colliders.Remove(c);
                    // A disabled Rigidbody keeps its body only to hold its colliders, so losing
                    // the last one ends it; otherwise the mass is worked out for the shapes left.
                    if (rb._colliders.Count == 0 && !rb.IsActiveAndEnabled) DestroyJitterBody(rb);
                    else RefreshMass(rb);
                }
            }
        }
        c._shapes.Clear();
        c._body = null;
        c._rigidbody = null;
        c._ownsBody = false;
    }

    internal RigidBody CreateBody(Rigidbody rb)
    {
        if (rb._jbody is not null) return rb._jbody;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        // Set before ApplyMotionType, which returns at once when there is no body.
        rb._jbody = body;
        rb._world = this;
        // The starting pose and version count as already written, so the first step doesn't see a
        // teleport.
        rb._targetPosition = rb._lastWrittenPosition = t.Position;
        rb._targetRotation = rb._lastWrittenRotation = t.Rotation;
        rb._writtenVersion = t.Version;
        rb._slot = _bodies.Count;
        _bodies.Add(rb);
        ApplyMotionType(rb);
        rb.ApplyPending();
        return body;
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb._jbody is null) CreateBody(rb);
        else ApplyMotionType(rb);
    }

    /// <summary>
    /// While colliders are left the body stays, and ApplyMotionType makes it kinematic when the
    /// component is inactive.
    /// </summary>
    internal void UnregisterBody(Rigidbody rb)
    {
        if (rb._jbody is null) return;
        if (rb._colliders.Count == 0) DestroyJitterBody(rb);
        else ApplyMotionType(rb);
    }

    internal void DestroyBody(Rigidbody rb)
    {
        // The component went away while its colliders may live on: they become static geometry.
        _scratchColliders.Clear();
        // Copied because Unregister removes entries from rb._colliders.
        _scratchColliders.AddRange(rb._colliders);
        foreach (var c in _scratchColliders) Unregister(c);
        // Does nothing if the last Unregister already destroyed the body, as it does for a
        // disabled Rigidbody.
        DestroyJitterBody(rb);
        foreach (var c in _scratchColliders)
            if (c.IsActiveAndEnabled && !c._destroyed) Register(c);
        _scratchColliders.Clear();
    }

    private void DestroyJitterBody(Rigidbody rb)
    {
        if (rb._jbody is null) return;
        _world.Remove(rb._jbody);
        rb._jbody = null;
        if (rb._slot >= 0) { _bodies[rb._slot] = null; rb._slot = -1; _bodyListDirty = true; }
    }

    /// <summary>A new Rigidbody takes over the colliders below it that joined the world before it did.</summary>
    internal void AdoptColliders(Rigidbody rb)
    {
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c._registered || ReferenceEquals(c._rigidbody, rb)) continue;
            // A collider that answers to another Rigidbody is left with it.
            if (!ReferenceEquals(c.FindRigidbody(), rb)) continue;
            Unregister(c);
            Register(c);
        }
        _scratchColliders.Clear();
    }

    /// <summary>A new character controller takes over the colliders below it, so they move with it and never block it.</summary>
    internal void AdoptColliders(CharacterController cc)
    {
        _scratchColliders.Clear();
        cc.GameObject.GetComponentsInChildren(_scratchColliders);
        var root = cc.Transform;
        foreach (var c in _scratchColliders)
        {
            if (!c._registered || ReferenceEquals(c, cc) || c._rigidbody is not null || ReferenceEquals(c._ownerRoot, root)) continue;
            // A controller further down keeps its own colliders.
            if (!ReferenceEquals(FindCharacterRoot(c.Transform), root)) continue;
            Unregister(c);
            Register(c);
        }
        _scratchColliders.Clear();
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb._jbody;
        if (body is null) return;
        // A disabled Rigidbody counts as kinematic: its colliders stay solid and follow the
        // transform, but forces and gravity no longer move it.
        bool kinematic = rb.IsKinematic || !rb.IsActiveAndEnabled;
        var type = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type)
        {
            body.MotionType = type;
            if (kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                var t = rb.Transform;
                // When the body turns dynamic the current transform is taken as written, or the
                // next step would read moves made while it was kinematic as a teleport.
                rb._writtenVersion = t.Version;
                rb._lastWrittenPosition = t.Position;
                rb._lastWrittenRotation = t.Rotation;
            }
        }
        RefreshMass(rb);
        body.SetActivationState(true);
    }

    internal void RefreshMass(Rigidbody rb)
    {
        var body = rb._jbody;
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        body.SetMassInertia(rb.Mass);
    }

    /// <summary>
    /// Closes the gaps that removals left: [A, null, B] becomes [A, B], and B's slot goes from 2 to
    /// 1. Order is kept, so the step visits objects in the same sequence as before.
    /// </summary>
    private void CompactLists()
    {
        if (_ownListDirty) { Compact(_ownBodyColliders, static (c, i) => c._staticSlot = i); _ownListDirty = false; }
        if (_triggerListDirty) { Compact(_triggers, static (c, i) => c._triggerSlot = i); _triggerListDirty = false; }
        if (_bodyListDirty) { Compact(_bodies, static (b, i) => b._slot = i); _bodyListDirty = false; }

        static void Compact<T>(List<T?> list, Action<T, int> setSlot) where T : class
        {
            int w = 0;
            for (int r = 0; r < list.Count; r++)
            {
                var x = list[r];
                if (x is null) continue;
                setSlot(x, w);
                // w never passes r, so no entry is overwritten before it is read.
                list[w++] = x;
            }
            if (w < list.Count) list.RemoveRange(w, list.Count - w);
        }
    }

    internal static Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy is IColliderShape s ? s.Owner : null;
}

internal static class PhysicsLog
{
    /// <summary>
    /// Only logs; keeping the old value is up to the caller, which must return before assigning, as
    /// the Gravity setter does.
    /// </summary>
    public static void LogBadValue(this ILogger log, object owner, string what, object value)
        => log.LogError("{Owner}: refused {What} = {Value} (not a finite, valid value); kept the previous one.", owner, what, value);
}
