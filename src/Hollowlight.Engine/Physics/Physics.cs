/*
 * Forwards static calls to the physics world of the running engine, so game code can query and
 * configure physics without holding a reference to it. The class has no state of its own and
 * checks no argument; results and limits are those of PhysicsWorld. The queries share their
 * defaults: unlimited distance, a layer mask of -1 and trigger handling left to the world's global
 * setting.
 */
using System.Numerics;

namespace Hollowlight.Engine;

/// <summary>Static facade over the current engine's <see cref="PhysicsWorld"/>: queries, gravity and the layer matrix.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on each access instead of being kept in a static field, which would go on
    /// pointing at the old world once another engine became current.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.For(GameEngine.Current);

    /// <summary>
    /// Sets the gravity of the world. CharacterMovement falls by its own Gravity property, so a
    /// character's fall has to be changed there.
    /// </summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Whether queries report triggers by default (false).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>
    /// Because ignore defaults to true, a call with just two layers switches their collisions off;
    /// an explicit false is needed to switch them on again.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// The default mask of -1 has all 32 bits set, so no layer is filtered out unless the caller
    /// passes a mask.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Runs the same world query as the overload above and discards the hit, so it spares the
    /// caller a variable but no work.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Here the caller decides about triggers with a plain bool. No parameter has a default, so
    /// this overload is chosen only when all six arguments are given and the last is a bool.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// The caller owns the buffer, and a span cannot grow, so its length caps how many hits can be
    /// stored.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// A list can grow, so the caller need not guess the number of hits beforehand as with a span.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Every hit into a caller-owned array; returns the count.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, results.AsSpan(), maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// As with RaycastAll, the length of the span limits what can be stored; this holds for the box
    /// and capsule versions too.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(center, radius, results, layerMask, triggers);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapBox(center, halfExtents, rotation, results, layerMask, triggers);

    public static int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Span<Collider> results, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapCapsule(point1, point2, radius, results, layerMask, triggers);

    /// <summary>
    /// Needs no result buffer, which suits callers who only want to know whether something is
    /// there.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.CheckSphere(center, radius, layerMask, triggers);
}
