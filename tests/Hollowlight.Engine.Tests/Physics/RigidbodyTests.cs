/*
 * Checks how Rigidbody and PhysicsWorld behave together: falling and resting, fixed stepping,
 * forces, kinematic and teleported bodies, collision callbacks, layer filtering, repeatability and
 * sleep. Tests build boxes from PhysicsFixtures in a fresh engine and then either run whole
 * frames, which turn frame time into fixed 0.02 s steps, or call the world's Step directly when
 * one exact step is needed. Results are read back from the body or from its transform, which
 * follows the body. Where a force is measured alone, gravity is set to zero before the bodies are
 * made.
 */
using System.Numerics;
using Hollowlight.Engine;
using static Hollowlight.Engine.Tests.PhysicsFixtures;

namespace Hollowlight.Engine.Tests;

public class RigidbodyTests
{
    [Fact]
    public void DynamicBoxFallsAndRestsOnBoxFloor()
    {
        using var engine = new GameEngine();
        Floor();
        var rb = DynamicBox("Crate", new Vector3(0f, 3f, 0f), Vector3.One);

        engine.Run(30);
        Assert.True(rb.Transform.Position.Y < 2.5f, "the box falls under gravity and its transform follows the body");

        engine.Run(300);
        // A 1 m crate on a floor with its top at y = 0 rests with its centre at 0.5; the range
        // leaves a little room for contact overlap.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.InRange(MathF.Abs(rb.Transform.Position.X) + MathF.Abs(rb.Transform.Position.Z), 0f, 0.05f);
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsAndPhysics()
    {
        using var engine = new GameEngine();
        var rb = DynamicBox("Crate", new Vector3(0f, 10f, 0f), Vector3.One);
        // A few frames first, so that the step count and the fall are under way when time is
        // stopped.
        engine.Run(5);
        var world = PhysicsWorld.For(engine);
        long steps = world.StepCount;
        float y = rb.Transform.Position.Y;

        engine.Time.TimeScale = 0f;
        engine.Run(60);

        Assert.Equal(steps, world.StepCount);
        Assert.Equal(y, rb.Transform.Position.Y);
    }

    [Fact]
    public void PhysicsStepsAtTheFixedRateWhateverTheFrameRate()
    {
        using var engine = new GameEngine();
        var world = PhysicsWorld.For(engine);
        engine.Run(30, 1f / 30f); // one second at 30 fps
        // 30 frames of 1/30 s make one second, which holds 50 steps of 0.02 s. Frame lengths do
        // not divide evenly into steps, so leftover time has to carry over from frame to frame;
        // after the second run one step either way is allowed for rounding.
        Assert.Equal(50, world.StepCount);
        engine.Run(144, 1f / 144f); // another second at 144 fps
        Assert.InRange(world.StepCount, 99, 101);
    }

    /// <summary>
    /// With 2 kg and an amount of 10, Impulse gives 10 / 2 = 5 and VelocityChange ignores mass and
    /// gives 10. Force gives 10 / 2 × 0.02 = 0.1, and Acceleration ignores mass and gives 10 × 0.02
    /// = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    [InlineData(ForceMode.Force, 2f, 10f, 0.1f)]       // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 10f, 0.2f)] // 10 m/s² for one step
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        using var engine = new GameEngine();
        PhysicsWorld.For(engine).Gravity = Vector3.Zero;
        var rb = DynamicBox("Crate", Vector3.Zero, Vector3.One, mass);
        // A frame of zero length lets the engine process the new body without any simulated time
        // passing before the force.
        engine.Tick(0f);

        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        // Stepping the world directly gives exactly one step of known length, on which the Force
        // and Acceleration rows depend.
        PhysicsWorld.For(engine).Step(0.02f);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
    }

    [Fact]
    public void ExplosionPushesAwayAndFadesWithDistance()
    {
        using var engine = new GameEngine();
        PhysicsWorld.For(engine).Gravity = Vector3.Zero;
        var near = DynamicBox("Near", new Vector3(1f, 0f, 0f), Vector3.One * 0.5f);
        var far = DynamicBox("Far", new Vector3(-3f, 0f, 0f), Vector3.One * 0.5f);
        var outside = DynamicBox("Outside", new Vector3(0f, 0f, 9f), Vector3.One * 0.5f);
        engine.Tick(0f);

        // The centre is the origin and the radius 5, so the bodies at 1 m and 3 m are pushed, in
        // opposite directions, and the one at 9 m must stay exactly still. Velocities are read
        // with no step in between, so the impulse has to act at once.
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);

        Assert.True(near.Velocity.X > 0f && far.Velocity.X < 0f);
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void KinematicPlatformMovedByTransformPushesDynamicBox()
    {
        using var engine = new GameEngine();
        Floor();
        var pusherGo = Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 3f));
        var pusher = pusherGo.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        var crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        engine.Run(10);

        for (int i = 0; i < 120; i++)
        {
            // Moves 2/60 m per frame, so 120 frames carry the pusher 4 m, from x = -2 to 2. The
            // target builds on the transform, which therefore has to keep up with the body, or the
            // pusher would end short of 2.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(2f / 60f, 0f, 0f));
            engine.Tick(1f / 60f);
        }

        Assert.True(crate.Transform.Position.X > 1.2f, $"crate at {crate.Transform.Position}");
        Assert.InRange(pusher.Position.X, 1.99f, 2.01f);
    }

    [Fact]
    public void MovingADynamicBodysTransformTeleportsIt()
    {
        using var engine = new GameEngine();
        var rb = DynamicBox("Crate", new Vector3(0f, 10f, 0f), Vector3.One);
        engine.Run(10);
        rb.Transform.Position = new Vector3(5f, 20f, 0f);
        engine.Tick(1f / 50f);
        Assert.InRange(rb.Transform.Position.X, 4.99f, 5.01f);
        // Up to 0.5 m below the new height is allowed, because the body goes on falling during the
        // frame that follows the move.
        Assert.InRange(rb.Transform.Position.Y, 19.5f, 20f);
    }

    [Fact]
    public void SettingPositionTeleportsAKinematicBodyWithoutPushing()
    {
        using var engine = new GameEngine();
        Floor();
        var platform = DynamicBox("Platform", new Vector3(-3f, 0.5f, 0f), Vector3.One);
        platform.IsKinematic = true;
        var crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        engine.Run(10);
        // Setting Position jumps there with no motion in between, whereas MovePosition in the test
        // above sweeps and pushes; the crate must therefore stay within 1 cm of its place.
        platform.Position = new Vector3(3f, 0.5f, 0f); // straight through the crate's place
        engine.Run(10);
        Assert.Equal(new Vector3(3f, 0.5f, 0f), platform.Transform.Position);
        Assert.InRange(crate.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void RelativeForceUsesTheBodysOwnAxes()
    {
        using var engine = new GameEngine();
        PhysicsWorld.For(engine).Gravity = Vector3.Zero;
        var rb = DynamicBox("Shard", Vector3.Zero, Vector3.One);
        rb.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f); // local +Z is world +X
        // The rotation was set on the transform, so a zero-length frame passes it to the body
        // before the relative force is turned into world axes.
        engine.Tick(0f);
        rb.AddRelativeForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        Assert.InRange(rb.Velocity.X, 1.99f, 2.01f);
        Assert.InRange(MathF.Abs(rb.Velocity.Z), 0f, 0.01f);
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        using var engine = new GameEngine();
        var rb = DynamicBox("Crate", new Vector3(0f, 10f, 0f), Vector3.One);
        // Gravity stays on, so the frozen Y axis is really tested, while 3 m/s along the free X
        // axis for half a second gives about 1.5 m.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        engine.Run(30);
        Assert.InRange(rb.Transform.Position.Y, 9.99f, 10.01f);
        Assert.True(rb.Transform.Position.X > 1f);
    }

    [Fact]
    public void CollisionCallbacksReachBothSidesWithOtherAndNormal()
    {
        using var engine = new GameEngine();
        var floor = Floor();
        floor.Tag = "Ground";
        var floorRec = floor.AddComponent<EventRecorder>();
        var rb = DynamicBox("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        var rec = rb.GameObject.AddComponent<EventRecorder>();

        engine.Run(120);

        // One enter per side for the whole contact; later steps must report stays, not new enters.
        Assert.Equal(1, rec.CollisionEnters);
        Assert.Equal(1, floorRec.CollisionEnters);
        Assert.True(rec.CollisionStays > 10);
        Assert.Same(floor, rec.LastCollision.GameObject);
        Assert.Equal("Ground", rec.LastCollision.Tag);
        // The normal points towards the object receiving the callback, so the two sides see
        // opposite directions for the same contact.
        Assert.True(rec.LastCollision.Normal.Y > 0.9f, $"normal toward the crate, got {rec.LastCollision.Normal}");
        Assert.True(floorRec.LastCollision.Normal.Y < -0.9f, "the floor sees the normal pointing at itself");
        Assert.InRange(rec.LastCollision.ContactPoint.Y, -0.1f, 0.1f);

        // Deactivating the floor ends the contact, and the exit must arrive without another frame
        // being run.
        floor.SetActive(false);
        Assert.Equal(1, rec.CollisionExits);
    }

    [Fact]
    public void ChildColliderBelongsToParentBodyAndItsEventsReachBoth()
    {
        using var engine = new GameEngine();
        Floor();
        // The root has the body but no collider, and the child has the collider but no body. The
        // child's collider must attach to the parent's body, and the one contact must reach the
        // recorders on both objects once.
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rootRec = root.AddComponent<EventRecorder>();
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        child.AddComponent<BoxCollider>();
        var childRec = child.AddComponent<EventRecorder>();

        engine.Run(120);

        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(root.Transform.Position.Y, 0.95f, 1.02f); // the child box rests on the floor, the root 0.5 m above it
        Assert.Equal(1, rootRec.CollisionEnters);
        Assert.Equal(1, childRec.CollisionEnters);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var engine = new GameEngine();
        Floor(layer: 3);
        Physics.IgnoreLayerCollision(3, 4);
        var go = Box("Ghost", new Vector3(0f, 1f, 0f), Vector3.One, layer: 4);
        go.AddComponent<Rigidbody>();
        engine.Run(60);
        // The floor's underside is at y = -1, so a centre below that means the box has gone into
        // it and through, not come to rest on top.
        Assert.True(go.Transform.Position.Y < -1f);
        // Asked with the layers swapped, since the ignore setting must hold for the pair in either
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(4, 3));
    }

    [Fact]
    public void SimulationIsRepeatableSingleOrMultiThreaded()
    {
        // Crates of 0.8 m start 1.1 m apart in height, so none overlap at first, but shift
        // sideways by less than their width, so they strike one another and topple. Positions are
        // copied to an array before the engine is disposed on return.
        static Vector3[] RunPile(bool multiThreaded)
        {
            using var engine = new GameEngine();
            PhysicsWorld.For(engine).MultiThreaded = multiThreaded;
            Floor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
                bodies.Add(DynamicBox("Crate" + i, new Vector3((i % 3) * 0.4f, 1f + i * 1.1f, (i % 2) * 0.3f), new Vector3(0.8f)));
            engine.Run(200);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        var a = RunPile(false);
        // Positions are compared for exact equality, with no tolerance, so the slightest
        // difference in the order of calculation between runs or threads fails.
        Assert.Equal(a, RunPile(false));
        Assert.Equal(a, RunPile(true));
    }

    [Fact]
    public void RestingBodiesFallAsleepAndWakeWhenPushed()
    {
        using var engine = new GameEngine();
        Floor();
        var rb = DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        // RunUntil gives up after 600 frames, so a body that never settles fails here and does not
        // hang.
        Assert.True(engine.RunUntil(() => rb.IsSleeping, 600));
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        engine.Run(3);
        Assert.False(rb.IsSleeping);
        // Three frames at about 5 m/s lift the crate by up to 0.25 m from its rest near 0.5, so
        // 0.55 shows that it really moved and did not merely report being awake.
        Assert.True(rb.Transform.Position.Y > 0.55f);
    }
}
