/*
 * Answers rays, sweeps and overlaps against the world's dynamic tree, and does the sweeps,
 * push-outs and early placement that character controllers ask for. A query checks its arguments,
 * writes the filter fields through SetFilter or SetCharacterFilter, then runs a tree call or
 * gathers candidates that pass through Accept. Since Accept sees only those fields, the filter has
 * to be set before the tree is asked, and no second query may start while one runs. Rays and
 * sweeps turn tree results into a RaycastHit; overlaps use the tree for a rough box and
 * NarrowPhase for the exact answer.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

// Queries run on the main thread only: the filter state lives in fields and the filter delegates are made once,
// so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayCollect = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly List<RaycastHit> _allHits = new(64);
    /// <summary>
    /// Bit n admits layer n: mask 5 (binary 101) lets layers 0 and 2 through, and -1 lets all 32
    /// through.
    /// </summary>
    private int _qMask;
    private bool _qTriggers;
    private Transform? _qIgnoreRoot;
    private Collider? _qIgnoreCollider;
    /// <summary>
    /// Set by RaycastAll before the cast, because the hit callback gets only a lambda and needs the
    /// ray to rebuild the point.
    /// </summary>
    private Vector3 _qOrigin, _qDir;

    private void InitQueries()
    {
        _rayPre = Accept;
        _sweepPre = Accept;
        _rayCollect = CollectRayHit;
    }

    /// <summary>
    /// Shared by rays, sweeps and the candidate loops. The _registered test comes before the
    /// _gameObject access, so a collider outside the world is turned away before its layer is read.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (!c._registered) return false;
        // Reads the live layer, not the _layer copy the broad phase uses, so a layer change counts
        // for queries at once and for contacts from the next step.
        if ((_qMask & (1 << c._gameObject!.Layer)) == 0) return false;
        if (c._triggerSlot >= 0 && !_qTriggers) return false;
        if (_qIgnoreRoot is not null && ReferenceEquals(c._ownerRoot, _qIgnoreRoot)) return false;
        if (ReferenceEquals(c, _qIgnoreCollider)) return false;
        return true;
    }

    /// <summary>
    /// Lambda equals the distance because ValidRay made _qDir a unit vector. Origin (0,1,0),
    /// direction (0,0,1) and lambda 4 give the point (0,1,4).
    /// </summary>
    private bool CollectRayHit(DynamicTree.RayCastResult r)
    {
        if (ColliderOf(r.Entity) is { } c)
            _allHits.Add(new RaycastHit { Point = _qOrigin + _qDir * r.Lambda, Normal = r.Normal, Distance = r.Lambda, Collider = c });
        return false; // keep looking: we want every hit
    }

    /// <summary>
    /// Resets both ignore fields too, so nothing a character query left behind leaks into a public
    /// query.
    /// </summary>
    private void SetFilter(int mask, QueryTriggerInteraction triggers, Transform? ignoreRoot = null)
    {
        _qMask = mask;
        _qTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
        _qIgnoreRoot = ignoreRoot;
        _qIgnoreCollider = null;
    }

    // ----- character controller support -----

    private void SetCharacterFilter(CharacterController cc, Collider? ignore)
    {
        int layer = cc._gameObject!.Layer;
        // A layer must be in both the controller's own mask and its layer's entry: 0110 and 1100
        // leave 0100, so only layer 2 blocks.
        _qMask = cc.CollisionMask.Value & _layerMasks[layer];
        // Triggers don't block a character, whatever QueriesHitTriggers says.
        _qTriggers = false;
        // Skips the controller's own capsule and the colliders registered under it, which share
        // its _ownerRoot; the Transform serves until registration has set that field.
        _qIgnoreRoot = cc._ownerRoot ?? cc.Transform;
        _qIgnoreCollider = ignore;
    }

    /// <summary>
    /// The capsule stays upright (identity orientation). dir goes to the tree as given, so it has
    /// to be unit length for hit.Distance to be a length.
    /// </summary>
    internal bool SweepCharacter(CharacterController cc, Collider? ignore, float radius, float halfLength, Vector3 center, Vector3 dir, float distance, out RaycastHit hit)
    {
        SetCharacterFilter(cc, ignore);
        return SweepCapsuleInternal(radius, halfLength, JQuaternion.Identity, center, dir, distance, out hit);
    }

    internal bool RayCharacter(CharacterController cc, Vector3 origin, Vector3 dir, float distance, out RaycastHit hit)
    {
        SetCharacterFilter(cc, null);
        return RayInternal(origin, dir, distance, out hit);
    }

    /// <summary>Pushes a capsule out of whatever solid it overlaps; true when it moved. Callers pass the radius with the skin added, so the real capsule ends a skin width clear.</summary>
    internal bool DepenetrateCharacter(CharacterController cc, ref Vector3 center, float radius, float halfLength)
    {
        bool movedAny = false;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var ext = new Vector3(radius, halfLength + radius, radius) + new Vector3(0.01f);
        // A push out of one obstacle can lead into another, so the candidates are gathered again
        // around the new centre, four times at the most.
        for (int iter = 0; iter < 4; iter++)
        {
            SetCharacterFilter(cc, null);
            _candidates.Clear();
            var sink = new CandidateSink(_candidates);
            _world.DynamicTree.Query(ref sink, new JBoundingBox(center - ext, center + ext));
            bool moved = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                var proxy = _candidates[i];
                if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
                var body = shape.RigidBody;
                JQuaternion qa = JQuaternion.Identity, qb = body.Orientation;
                // Uses the centre as already moved by earlier candidates in this pass, so pushes
                // add up without counting the same depth twice.
                JVector pa = center, pb = body.Position;
                if (!NarrowPhase.MprEpa(capsule, shape, qa, qb, pa, pb, out _, out _, out var normal, out float depth, 1e-4f)) continue;
                // Written as a negated test so NaN is skipped as well. Leaving overlaps up to
                // 0.0002 alone lets the loop settle instead of chasing rounding.
                if (!(depth > 2e-4f) || !float.IsFinite(depth)) continue;
                // As measured with Jitter 2.13 the normal points from the capsule (A) into the obstacle (B).
                Vector3 n = -(Vector3)normal;
                if (n.LengthSquared() < 1e-12f) continue;
                // The cap keeps one very large depth from throwing the character further than half
                // its height.
                center += Vector3.Normalize(n) * MathF.Min(depth, radius + halfLength);
                moved = true;
            }
            _candidates.Clear();
            if (!moved) break;
            movedAny = true;
        }
        return movedAny;
    }

    /// <summary>Brings a collider's body to its transform now, so a character's queries see a platform that moved since the last step.</summary>
    internal void SyncColliderNow(Collider c)
    {
        if (!c._registered || c._body is null) return;
        if (c._ownsBody)
        {
            if (c is CharacterController) return;
            var t = c.Transform;
            if (t.Version == c._syncedVersion) return;
            c._syncedVersion = t.Version;
            if (SyncScale(c, t)) PlaceOwnBody(c, t);
            return;
        }
        if (c._rigidbody is not { } rb || rb._jbody is not { } body || body.MotionType != Jitter2.Dynamics.MotionType.Kinematic) return;
        var rt = rb.Transform;
        Vector3 p = rt.Position;
        Quaternion q = rt.Rotation;
        // The transform still stands where the last step drove it. After an early placement this
        // shortcut is off, since the transform may have come back to the old target.
        if (p == rb._targetPosition && q == rb._targetRotation && !rb._earlyPlaced) return;
        // Saved only on the first early placement, as SyncRigidbodies restores this pose to work
        // out the velocity. Step pose x = 2, transform at 2.1 and then 2.3: 2 stays saved, and a
        // 0.02 s step drives at 0.3 / 0.02 = 15 m/s.
        if (!rb._earlyPlaced)
        {
            rb._earlyPlaced = true;
            rb._stepPosition = body.Position;
            rb._stepRotation = body.Orientation;
        }
        body.Position = p;
        body.Orientation = q;
    }

    /// <summary>
    /// The direction comes out at unit length while maxDistance is left alone, so (0,0,5) with
    /// distance 10 reaches 10 units, not 50.
    /// </summary>
    private bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        // Positive infinity passes as a distance, meaning no limit; only NaN is refused here.
        if (!Vectors3.IsFinite(origin) || !Vectors3.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.LogError("Physics query refused: origin {Origin}, direction {Direction}, distance {Distance} are not finite.", origin, direction, maxDistance);
            return false;
        }
        float len = direction.Length();
        // A zero direction or a negative distance is a plain miss, with no log entry.
        if (len < 1e-8f || maxDistance < 0f) return false;
        dir = direction / len;
        return true;
    }

    /// <summary>The nearest hit of a ray on the layers of <paramref name="layerMask"/>. Triggers only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return false;
        SetFilter(layerMask, triggers);
        return RayInternal(origin, dir, maxDistance, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>, with a plain flag for triggers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
        => Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore);

    /// <summary>
    /// Expects the filter fields set and dir at unit length. With no post filter the tree itself
    /// settles on the nearest accepted hit.
    /// </summary>
    private bool RayInternal(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _rayPre, null, out proxy, out normal, out lambda)
            : tree.RayCast(origin, dir, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        if (!ok || ColliderOf(proxy) is not { } c) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Every collider a ray crosses (its nearest hit each), nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return 0;
        SetFilter(layerMask, triggers);
        _allHits.Clear();
        _qOrigin = origin;
        _qDir = dir;
        var tree = _world.DynamicTree;
        // The outputs are thrown away: CollectRayHit turns down each hit after storing it, so the
        // tree has no nearest hit to report.
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin, dir, _rayPre, _rayCollect, out _, out _, out _);
        else tree.RayCast(origin, dir, maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        // Sorting first makes the duplicate check right: the first hit kept for a collider is its
        // nearest. A at 1, B at 2, A at 3 become A at 1, B at 2.
        _allHits.Sort(s_byDistance);
        int n = 0;
        // A full span ends the loop, so the farthest colliders are the ones left out; an empty
        // span returns 0.
        for (int i = 0; i < _allHits.Count && n < results.Length; i++)
        {
            var h = _allHits[i];
            bool seen = false;
            // One collider can own several shapes, each with a hit of its own.
            for (int k = 0; k < n; k++) if (ReferenceEquals(results[k].Collider, h.Collider)) { seen = true; break; }
            if (!seen) results[n++] = h;
        }
        _allHits.Clear();
        return n;
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, Span{RaycastHit}, float, int, QueryTriggerInteraction)"/> into a list (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Cleared before the check, so a refused ray leaves an empty list and not old hits.
        results.Clear();
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return 0;
        SetFilter(layerMask, triggers);
        _allHits.Clear();
        _qOrigin = origin;
        _qDir = dir;
        var tree = _world.DynamicTree;
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin, dir, _rayPre, _rayCollect, out _, out _, out _);
        else tree.RayCast(origin, dir, maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        _allHits.Sort(s_byDistance);
        for (int i = 0; i < _allHits.Count; i++)
        {
            var h = _allHits[i];
            bool seen = false;
            for (int k = 0; k < results.Count; k++) if (ReferenceEquals(results[k].Collider, h.Collider)) { seen = true; break; }
            if (!seen) results.Add(h);
        }
        _allHits.Clear();
        return results.Count;
    }

    /// <summary>The nearest hit of a sphere of <paramref name="radius"/> swept from <paramref name="origin"/>. A start inside a collider reports distance 0.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // The negated comparison refuses a NaN radius along with zero and negatives.
        if (!ValidRay(origin, direction, maxDistance, out var dir) || !(radius > 0f)) return false;
        SetFilter(layerMask, triggers);
        JVector o = origin, d = dir;
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector pA, pB, normal;
        float lambda;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepPre, null, out proxy, out pA, out pB, out normal, out lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, null, out proxy, out pA, out pB, out normal, out lambda);
        return MakeSweepHit(ok, proxy, pB, normal, lambda, origin, dir, out hit);
    }

    /// <summary>The nearest hit of a capsule between <paramref name="point1"/> and <paramref name="point2"/> (the caps' centres) swept along <paramref name="direction"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRay(point1, direction, maxDistance, out var dir) || !Vectors3.IsFinite(point2) || !(radius > 0f)) return false;
        SetFilter(layerMask, triggers);
        CapsulePose(point1, point2, out var center, out var orientation, out float halfLength);
        return SweepCapsuleInternal(radius, halfLength, orientation, center, dir, maxDistance, out hit);
    }

    /// <summary>
    /// Turns two cap centres into a Y-axis capsule: (0,0,0) and (0,2,0) give centre (0,1,0),
    /// halfLength 1 and no rotation.
    /// </summary>
    private static void CapsulePose(Vector3 p1, Vector3 p2, out Vector3 center, out JQuaternion orientation, out float halfLength)
    {
        center = (p1 + p2) * 0.5f;
        var axis = p2 - p1;
        float len = axis.Length();
        halfLength = len * 0.5f;
        // Coinciding points have no axis to divide by, so identity is used and the capsule is in
        // effect a sphere.
        orientation = len < 1e-6f ? JQuaternion.Identity : (JQuaternion)Quaternions.FromToRotation(Vector3.UnitY, axis / len);
    }

    private bool SweepCapsuleInternal(float radius, float halfLength, in JQuaternion orientation, Vector3 center, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        JVector o = center, d = dir;
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector pA, pB, normal;
        float lambda;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastCapsule(radius, halfLength, orientation, o, d, _sweepPre, null, out proxy, out pA, out pB, out normal, out lambda)
            : tree.SweepCastCapsule(radius, halfLength, orientation, o, d, maxDistance, _sweepPre, null, out proxy, out pA, out pB, out normal, out lambda);
        return MakeSweepHit(ok, proxy, pB, normal, lambda, center, dir, out hit);
    }

    private static bool MakeSweepHit(bool ok, IDynamicTreeProxy? proxy, in JVector pointB, in JVector normal, float lambda, Vector3 origin, Vector3 dir, out RaycastHit hit)
    {
        hit = default;
        if (!ok || ColliderOf(proxy) is not { } c) return false;
        // Jitter's sweep normal points from the swept shape toward the obstacle; ours is the obstacle's surface normal.
        Vector3 n = -(Vector3)normal;
        float nl = n.LengthSquared();
        // With no usable normal, facing back along the sweep still gives callers a unit vector.
        n = nl > 1e-12f ? n / MathF.Sqrt(nl) : -dir;
        // Lambda 0 means the start already overlaps: the point is then the origin and the distance
        // 0, and a negative lambda is treated likewise.
        hit = new RaycastHit { Point = lambda > 0f ? pointB : origin, Normal = n, Distance = MathF.Max(0f, lambda), Collider = c };
        return true;
    }

    /// <summary>The colliders touching a sphere, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // An infinite radius is refused too, as it would make the bounds infinite.
        if (!Vectors3.IsFinite(center) || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var r = new Vector3(radius);
        return Overlap(ref sphere, JQuaternion.Identity, center, new JBoundingBox(center - r, center + r), results, layerMask, triggers);
    }

    /// <summary>The colliders touching a box of <paramref name="halfExtents"/> (rotated by <paramref name="rotation"/>), into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Vectors3.IsFinite(center) || !Vectors3.IsFinite(halfExtents)) return 0;
        // Negative sizes lose their sign and flat ones get a little thickness, so (-1, 0, 2)
        // becomes (1, 0.0001, 2).
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var box = SupportPrimitives.CreateBox(halfExtents);
        var q = Quaternions.Normalize(rotation);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // World-axis box around the turned one, summing how far each local axis reaches along X, Y
        // and Z. Half extents (2, 1, 1) turned 90 degrees about Y give (1, 1, 2).
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return Overlap(ref box, q, center, new JBoundingBox(center - ext, center + ext), results, layerMask, triggers);
    }

    /// <summary>The colliders touching a capsule between <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Span<Collider> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Vectors3.IsFinite(point1) || !Vectors3.IsFinite(point2) || !(radius > 0f)) return 0;
        CapsulePose(point1, point2, out var center, out var q, out float half);
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var r = new Vector3(radius);
        // The box around both cap centres, grown by the radius, holds the capsule at any tilt, so
        // no rotation maths is needed.
        return Overlap(ref capsule, q, center, new JBoundingBox(Vector3.Min(point1, point2) - r, Vector3.Max(point1, point2) + r), results, layerMask, triggers);
    }

    /// <summary>True when anything on the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // One slot is enough: Overlap stops at the first collider it writes.
        return OverlapSphere(center, radius, _checkBuffer, layerMask, triggers) > 0;
    }

    private readonly Collider[] _checkBuffer = new Collider[1];

    /// <summary>
    /// Works in three stages: the tree gathers shapes by bounds, Accept filters them,
    /// NarrowPhase.Overlap tests the real geometry. Results come in the order the tree gave them,
    /// not by distance, and a full span ends the search early.
    /// </summary>
    private int Overlap<T>(ref T support, JQuaternion orientation, Vector3 position, JBoundingBox bounds, Span<Collider> results,
        int layerMask, QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        SetFilter(layerMask, triggers);
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, bounds);
        int n = 0;
        JVector pos = position;
        for (int i = 0; i < _candidates.Count && n < results.Length; i++)
        {
            var proxy = _candidates[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            var c = ((IColliderShape)shape).Owner;
            bool seen = false;
            for (int k = 0; k < n; k++) if (ReferenceEquals(results[k], c)) { seen = true; break; }
            if (seen) continue;
            var body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(support, shape, orientation, qb, pos, pb)) results[n++] = c;
        }
        _candidates.Clear();
        return n;
    }
}
