/*
 * Checks the static Physics queries, that is ray, sphere and capsule casts and overlap tests, for
 * what they hit, in what order and at what distance. Tests build boxes or a mesh in a fresh engine
 * and query them, often without running a frame; frames are run where a moved or destroyed object
 * has to be taken in. Many share the scene from Walls, whose front faces stand at z = 2.9 (the
 * trigger), 4.9 and 9.9 on a ray from the origin along +Z. The last test measures that repeated
 * queries allocate no managed memory.
 */
using System.Numerics;
using Hollowlight.Engine;
using static Hollowlight.Engine.Tests.PhysicsFixtures;

namespace Hollowlight.Engine.Tests;

/// <summary>
/// xUnit runs classes of the same collection one after another, not in parallel with each other.
/// </summary>
[Collection(SteadyStateCollection.Name)]
public class QueryTests
{
    // A row of walls across the ray's path: near on layer 1, a trigger on layer 0 in between, far on layer 2.
    private static (GameObject Near, GameObject Trigger, GameObject Far) Walls()
    {
        // Walls are 0.2 m thick, so a front face is 0.1 m before its centre. They are created in
        // the order near, trigger, far, which is not their order along the ray, so a sorted result
        // cannot come from creation order.
        var near = Box("Near", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.2f), layer: 1);
        var trigger = Box("Zone", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f), layer: 0, trigger: true);
        var far = Box("Far", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 0.2f), layer: 2);
        return (near, trigger, far);
    }

    /// <summary>
    /// A mask has one bit per layer: -1 sets them all, 1 &lt;&lt; 2 leaves only the far wall, and 1
    /// &lt;&lt; 5 matches no wall, so a null name stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(-1, "Near", 4.9f)]
    [InlineData(1 << 1, "Near", 4.9f)]
    [InlineData(1 << 2, "Far", 9.9f)]
    [InlineData((1 << 0) | (1 << 2), "Far", 9.9f)] // the trigger's layer is on the mask, but triggers are skipped by default
    [InlineData(1 << 5, null, 0f)]
    public void RayOnALayerMaskHitsOnlyThoseLayersAndSkipsTriggers(int mask, string? expected, float distance)
    {
        using var engine = new GameEngine();
        Walls();
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask);
        Assert.Equal(expected is not null, hit);
        // After a miss there is no hit to describe, so the checks on h stop here.
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), h.Point);
        Assert.True(h.Normal.Z < -0.99f);
    }

    /// <summary>
    /// Collide and Ignore win over the global switch, which is set the opposite way in those two
    /// rows; UseGlobal follows it. A query that sees triggers reports Zone, since it stands before
    /// Near.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, false, "Zone")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Near")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Near")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Zone")]
    public void TriggersAreHitOnlyWhenAsked(QueryTriggerInteraction triggers, bool globalHitsTriggers, string expected)
    {
        using var engine = new GameEngine();
        Walls();
        Physics.QueriesHitTriggers = globalHitsTriggers;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, -1, triggers));
        Assert.Equal(expected, h.Collider.Name);
        // The bool overload must find the trigger in all four rows, whatever the global switch
        // says.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, -1, hitTriggers: true));
        Assert.Equal("Zone", h.Collider.Name);
    }

    [Fact]
    public void DisabledOrInactiveColliderIsNotHitAndReturnsWhenEnabled()
    {
        using var engine = new GameEngine();
        var (near, _, _) = Walls();
        var box = near.GetComponent<BoxCollider>()!;

        // Disabling the collider and deactivating its object must both take effect on the very
        // next query, with no frame in between. The ray then passes on to the far wall.
        box.Enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f));
        Assert.Equal("Far", h.Collider.Name);

        box.Enabled = true;
        near.SetActive(false);
        // The conditional turns a miss into null, so a failure shows which collider was hit
        // instead, or that none was.
        Assert.Equal("Far", Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f) ? h.Collider.Name : null);

        near.SetActive(true);
        Assert.Equal("Near", Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f) ? h.Collider.Name : null);

        EngineObject.Destroy(near);
        // Unlike the switches above, destruction is checked only after a frame has run.
        engine.Tick(1f / 60f);
        Assert.Equal("Far", Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f) ? h.Collider.Name : null);
    }

    [Fact]
    public void MaxDistanceLimitsTheRay()
    {
        using var engine = new GameEngine();
        Walls();
        // The near wall's face is at 4.9, so 4.8 falls just short and 5 just reaches. The trigger
        // at 2.9 lies within both lengths, so the miss also proves that it is skipped.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.8f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
    }

    [Fact]
    public void StaticColliderMovedByItsTransformIsHitWhereItNowIs()
    {
        using var engine = new GameEngine();
        var door = Box("Door", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.2f));
        door.Transform.Position = new Vector3(10f, 0f, 5f);
        // A frame as long as one fixed step lets the physics side pick up the new transform before
        // the queries.
        engine.Tick(1f / 50f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, 100f));

        // The door stays centred on x = 10, so a width of 40 m spans x = -10 to 30 and covers the
        // ray at x = 0 again.
        door.Transform.LocalScale = new Vector3(20f, 1f, 1f); // 40 m wide now
        engine.Tick(1f / 50f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
    }

    [Fact]
    public void RaycastAllReportsEachColliderOnceNearestFirst()
    {
        using var engine = new GameEngine();
        Walls();
        var buffer = new RaycastHit[8];
        int n = Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Zone", "Near", "Far" }, buffer.Take(n).Select(h => h.Collider.Name));

        // Triggers are skipped by default, so Near and Far fill this buffer exactly, nearest
        // first.
        var small = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, small, 100f));
        Assert.Equal("Near", small[0].Collider.Name);

        var list = new List<RaycastHit>();
        // At 7 m the ray passes Near at 4.9 and ends before Far at 9.9, which leaves one hit.
        Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, list, 7f);
        Assert.Single(list);
    }

    [Fact]
    public void SphereAndCapsuleCastsStopWhereTheShapeTouches()
    {
        using var engine = new GameEngine();
        Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(10f, 10f, 1f)); // front face at z = 4.5

        // Distance is how far the centre travels, not where the surface is: 4.5 - 0.5 = 4, while
        // the contact point lies on the wall at 4.5. The capsule below lies across the ray, so
        // only its radius counts: 4.5 - 0.25 = 4.25.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var h, 100f));
        Assert.Equal(4f, h.Distance, 2);
        Assert.True(h.Normal.Z < -0.99f);
        Assert.Equal(4.5f, h.Point.Z, 2);

        Assert.True(Physics.CapsuleCast(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.25f, Vector3.UnitZ, out h, 100f));
        Assert.Equal(4.25f, h.Distance, 2);

        // The wall's top is at y = 5 and the sphere's lowest point at 7.5, so it passes over.
        Assert.False(Physics.SphereCast(new Vector3(0f, 8f, 0f), 0.5f, Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void OverlapsFindTouchingCollidersOnTheMask()
    {
        using var engine = new GameEngine();
        // Along x the boxes cover -0.5 to 0.5 (A), 0.7 to 1.7 (B), 4.5 to 5.5 (C) and -1.7 to -0.7
        // (T, a trigger). A sphere at 0.6 with radius 0.3 covers 0.3 to 0.9 and so reaches into
        // both A and B.
        Box("A", new Vector3(0f, 0f, 0f), Vector3.One, layer: 1);
        Box("B", new Vector3(1.2f, 0f, 0f), Vector3.One, layer: 2);
        Box("C", new Vector3(5f, 0f, 0f), Vector3.One, layer: 1);
        Box("T", new Vector3(-1.2f, 0f, 0f), Vector3.One, trigger: true);
        var results = new Collider[8];

        int n = Physics.OverlapSphere(new Vector3(0.6f, 0f, 0f), 0.3f, results);
        // Names are sorted before comparing, so the test does not depend on the order in which
        // overlaps are reported.
        Assert.Equal(new[] { "A", "B" }, results.Take(n).Select(c => c.Name).Order());

        n = Physics.OverlapSphere(new Vector3(0.6f, 0f, 0f), 0.3f, results, 1 << 1);
        Assert.Equal("A", Assert.Single(results.Take(n)).Name);

        // The second argument holds half extents: 3 ± 2.2 covers x = 0.8 to 5.2 and touches B and
        // C. Read as a full size it would cover 1.9 to 4.1 and touch neither.
        n = Physics.OverlapBox(new Vector3(3f, 0f, 0f), new Vector3(2.2f, 0.1f, 0.1f), Quaternion.Identity, results, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "B", "C" }, results.Take(n).Select(c => c.Name).Order());

        n = Physics.OverlapSphere(new Vector3(-1.2f, 0f, 0f), 0.1f, results, -1, QueryTriggerInteraction.Collide);
        Assert.Equal("T", Assert.Single(results.Take(n)).Name);
        // The same place where the trigger was just found counts as free when triggers are not
        // asked for.
        Assert.False(Physics.CheckSphere(new Vector3(-1.2f, 0f, 0f), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(3f, 3f, 3f), 0.5f));
    }

    [Fact]
    public void RaysHitMeshFloorsFromAboveButNotFromBehind()
    {
        using var engine = new GameEngine();
        var go = new GameObject("Ground");
        var mesh = go.AddComponent<MeshCollider>();
        // Two triangles of a 20 m square at y = 0, counter-clockwise seen from above.
        mesh.SetMesh(
            [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)],
            [0, 2, 1, 0, 3, 2]);
        Assert.Equal(2, mesh.TriangleCount);

        // The point has x different from z, which keeps the ray off the diagonal edge that the two
        // triangles share. The last ray meets the same spot from below, where the triangles face
        // away, and must miss.
        Assert.True(Physics.Raycast(new Vector3(1.3f, 5f, 2.1f), -Vector3.UnitY, out var h, 10f));
        Assert.Equal(5f, h.Distance, 3);
        Assert.True(h.Normal.Y > 0.99f);
        Assert.Same(mesh, h.Collider);
        Assert.False(Physics.Raycast(new Vector3(1.3f, -5f, 2.1f), Vector3.UnitY, 10f));
    }

    [Fact]
    public void BadInputIsRefusedWithoutThrowing()
    {
        using var engine = new GameEngine();
        Walls();
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, 100f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, -1f, new Collider[4]));
        Assert.Equal(0, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, Span<RaycastHit>.Empty));
        var box = Box("Crate", new Vector3(0f, 0f, -3f), Vector3.One).GetComponent<BoxCollider>()!;
        // The refused size must leave the collider as it was and still usable, which the ray
        // towards -Z proves by hitting the crate.
        box.Size = new Vector3(float.NaN, 1f, 1f);
        Assert.Equal(Vector3.One, box.Size);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 10f));
        var mesh = new GameObject("Broken").AddComponent<MeshCollider>();
        // Index 7 is out of range for two vertices, so the mesh is refused and no triangle
        // remains.
        mesh.SetMesh([Vector3.Zero, Vector3.UnitX], [0, 1, 7]);
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        using var engine = new GameEngine();
        Walls();
        Box("Ball", new Vector3(0f, 0f, -3f), Vector3.One);
        var hits = new RaycastHit[8];
        var cols = new Collider[8];
        void RunAll()
        {
            for (int i = 0; i < 200; i++)
            {
                Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 2);
                Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 100f);
                Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 100f);
                Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.3f, Vector3.UnitZ, out _, 100f);
                Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 1f, cols);
                Physics.OverlapBox(new Vector3(0f, 0f, 5f), Vector3.One, Quaternion.Identity, cols);
            }
        }
        // The first pass takes the one-time costs, such as JIT compilation and buffers growing to
        // size, so the second measures steady use. The result arrays are created outside RunAll
        // for the same reason, and the counter covers the calling thread only.
        RunAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        RunAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
