/*
 * Checks a capsule character controller on stairs, ramps, walls, moving platforms and triggers. A
 * test creates an engine first and then builds its scene with the statically imported fixture
 * helpers, which are not handed the engine. Most tests let the character settle on the ground and
 * then drive it through Walk, which calls Move and ticks the engine once per frame. Tests that
 * need the collision flags or a fixed displacement call Move themselves. Expected positions follow
 * from box faces and the capsule radius of 0.5.
 */
using System.Numerics;
using Hollowlight.Engine;
using static Hollowlight.Engine.Tests.PhysicsFixtures;

namespace Hollowlight.Engine.Tests;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(SteadyStateCollection.Name)]
public class CharacterControllerTests
{
    private const float Frame = 1f / 60f;

    // Drives a controller like a game would: a horizontal velocity plus a small fall each frame.
    private static void Walk(GameEngine engine, CharacterController cc, Vector3 velocity, int frames, Action<int>? each = null)
    {
        float vy = 0f;
        for (int i = 0; i < frames; i++)
        {
            // Vertical speed builds up only in the air, by about 0.16 m/s per frame, and is zero
            // on the ground. Walking downhill therefore gets no downward push from here, and
            // staying grounded is up to the controller.
            vy = cc.IsGrounded ? 0f : vy - 9.81f * Frame;
            // Move takes a displacement, so the velocity is scaled by the frame time.
            cc.Move(new Vector3(velocity.X, vy, velocity.Z) * Frame);
            engine.Tick(Frame);
            // Runs after the tick, so callbacks see the state once that frame is complete.
            each?.Invoke(i);
        }
    }

    /// <summary>
    /// Half a second without horizontal motion, so that later measurements start from a character
    /// at rest.
    /// </summary>
    private static void Settle(GameEngine engine, CharacterController cc) => Walk(engine, cc, Vector3.Zero, 30);

    [Theory]
    [InlineData(0.2f, 0.3f, 4f)]
    [InlineData(0.25f, 0.25f, 4f)]
    [InlineData(0.2f, 0.3f, 8f)]
    public void WalksUpStairsAndDownARampWithoutLeavingTheGround(float rise, float run, float speed)
    {
        using var engine = new GameEngine();
        Floor();
        float top = Stairs(2f, 6, rise, run);
        Character(new Vector3(0f, 0f, 0f), out var cc);
        Settle(engine, cc);
        Assert.True(cc.IsGrounded);

        int airborne = 0;
        // The frame count covers 5 m at any speed: 75 frames at 4 m/s, or 37 at 8 m/s after
        // truncation. Six steps of 0.3 m starting at z = 2 end at z = 3.8, so the walk goes past
        // the last step.
        Walk(engine, cc, new Vector3(0f, 0f, speed), (int)(60 * 5f / speed), _ => { if (!cc.IsGrounded) airborne++; });
        Assert.Equal(0, airborne);
        Assert.InRange(cc.Transform.Position.Y, top - 0.03f, top + 0.03f);
        Assert.True(cc.Transform.Position.Z > 2f + run * 6);
    }

    [Theory]
    [InlineData(20f, 4f)]
    [InlineData(30f, 4f)]
    [InlineData(30f, 8f)]
    public void WalksDownAndUpARampGrounded(float angle, float speed)
    {
        using var engine = new GameEngine();
        Box("Base", new Vector3(0f, -0.5f, -20f), new Vector3(10f, 1f, 40f));
        Ramp(0f, angle, 12f);
        float a = angle * MathF.PI / 180f;
        // Height and ground length of a 12 m slope: at 30 degrees it rises 6 m over 10.39 m. The
        // top box is placed so that its surface is at topY and its near edge at topZ, flush with
        // the end of the ramp.
        float topY = 12f * MathF.Sin(a), topZ = 12f * MathF.Cos(a);
        Box("Top", new Vector3(0f, topY - 0.5f, topZ + 10f), new Vector3(10f, 1f, 20f));
        Character(new Vector3(0f, topY, topZ + 3f), out var cc);
        Settle(engine, cc);

        int airborne = 0;
        // Enough frames for 20 m each way. At 30 degrees the walk goes from z = 13.39 down to
        // about -6.6 on the base, and the second walk returns to the start.
        int frames = (int)(60 * 20f / speed);
        Walk(engine, cc, new Vector3(0f, 0f, -speed), frames, _ => { if (!cc.IsGrounded) airborne++; });
        Assert.Equal(0, airborne);
        Assert.InRange(cc.Transform.Position.Y, -0.03f, 0.03f);

        Walk(engine, cc, new Vector3(0f, 0f, speed), frames, _ => { if (!cc.IsGrounded) airborne++; });
        Assert.Equal(0, airborne);
        Assert.InRange(cc.Transform.Position.Y, topY - 0.03f, topY + 0.03f);
    }

    [Fact]
    public void WalksAcrossATriangleMeshFloorWithoutSnaggingOnInnerEdges()
    {
        using var engine = new GameEngine();
        // A 20 m square of 1 m quads: many shared edges and vertices under the capsule.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        const int n = 20;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) verts.Add(new Vector3(x - n / 2f, 0f, z - n / 2f));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                // Two triangles per quad, both wound so that their normals point up. With 21
                // vertices per row, the first quad gives 0, 21, 1 and 1, 21, 22.
                tris.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
            }
        new GameObject("Ground").AddComponent<MeshCollider>().SetMesh(verts.ToArray(), tris.ToArray());
        Character(new Vector3(-8f, 0f, -8f), out var cc);
        Settle(engine, cc);
        int airborne = 0;
        // 150 frames at 6 m/s make 15 m, or 10.61 m along each axis, so x should end near 2.61.
        Walk(engine, cc, Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 6f, 150, _ => { if (!cc.IsGrounded) airborne++; });
        var p = cc.Transform.Position;
        Assert.Equal(0, airborne);
        Assert.InRange(p.Y, -0.01f, 0.03f);
        Assert.InRange(p.X, 2.5f, 2.7f); // 15 m along the diagonal from x = -8: no stalls at the edges
    }

    [Fact]
    public void StopsAtARampSteeperThanTheSlopeLimit()
    {
        using var engine = new GameEngine();
        Floor();
        Ramp(2f, 60f, 8f);
        Character(Vector3.Zero, out var cc);
        Settle(engine, cc);
        Walk(engine, cc, new Vector3(0f, 0f, 4f), 240);
        // The 240 frames would cover 16 m on open ground, and the ramp rises almost 7 m. The small
        // allowance covers contact at its foot without accepting a climb.
        Assert.True(cc.Transform.Position.Y < 0.35f, $"climbed to {cc.Transform.Position}");
        Assert.True(cc.Transform.Position.Z < 2.5f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(30f)]
    [InlineData(80f)]
    [InlineData(200f)]
    public void SprintingIntoAWallNeverPassesThrough(float speed)
    {
        using var engine = new GameEngine();
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 5f), new Vector3(10f, 3f, 0.1f)); // a thin wall, front face at z = 4.95
        Character(Vector3.Zero, out var cc);
        Settle(engine, cc);
        float maxZ = float.MinValue;
        CollisionFlags flags = default;
        for (int i = 0; i < 120; i++)
        {
            // At 200 m/s one move is 3.33 m, while the wall is 0.1 m thick. Checking only the end
            // position would miss it, so the path in between has to be swept. The flags are
            // collected over all frames because the contact may be reported in any of them.
            flags |= cc.Move(new Vector3(0f, 0f, speed * Frame));
            maxZ = MathF.Max(maxZ, cc.Transform.Position.Z);
            engine.Tick(Frame);
        }
        // The centre must stay one radius of 0.5 in front of the face at 4.95, so 4.45 is the
        // limit, with 1 mm of tolerance.
        Assert.True(maxZ <= 4.95f - 0.5f + 0.001f, $"reached z = {maxZ}");
        Assert.True(maxZ > 4.3f, "it does reach the wall");
        Assert.True((flags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WallsOnIgnoredOrMaskedOutLayersDoNotBlock(bool ignoreInMatrix, bool maskOut)
    {
        using var engine = new GameEngine();
        Floor();
        Box("Glass", new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.2f), layer: 6);
        var go = Character(Vector3.Zero, out var cc);
        go.Layer = 5;
        if (ignoreInMatrix) Physics.IgnoreLayerCollision(5, 6);
        // Clears only bit 6, the wall's layer, and leaves the floor's layer in the mask.
        if (maskOut) cc.CollisionMask = ~(1 << 6);
        Settle(engine, cc);
        Walk(engine, cc, new Vector3(0f, 0f, 5f), 60);
        bool blocked = !ignoreInMatrix && !maskOut;
        // The walk covers 5 m, so an unblocked character ends well beyond the wall at z = 3. One
        // comparison thus serves the blocked and unblocked cases.
        Assert.Equal(blocked, go.Transform.Position.Z < 3f);
    }

    [Fact]
    public void SlidesAlongAWallInsteadOfSticking()
    {
        using var engine = new GameEngine();
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 2f), new Vector3(40f, 3f, 0.5f));
        Character(new Vector3(0f, 0f, 1.2f), out var cc);
        Settle(engine, cc);
        var start = cc.Transform.Position;
        // The diagonal puts 3.54 m/s on each axis. The wall takes away the z part, and at least 3
        // m of the x part must remain after one second.
        Walk(engine, cc, Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 5f, 60);
        var end = cc.Transform.Position;
        Assert.True(end.X - start.X > 3f, $"slid only {end.X - start.X} m");
        // Wall centre minus half its thickness minus the capsule radius gives 1.25, plus 1 cm of
        // tolerance.
        Assert.True(end.Z < 2f - 0.25f - 0.5f + 0.01f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void DoesNotStickInAnInsideCorner()
    {
        using var engine = new GameEngine();
        Floor();
        Box("WallZ", new Vector3(0f, 1.5f, 3f), new Vector3(20f, 3f, 0.5f));
        Box("WallX", new Vector3(3f, 1.5f, 0f), new Vector3(0.5f, 3f, 20f));
        Character(Vector3.Zero, out var cc);
        Settle(engine, cc);
        // Into the corner, then along the Z wall away from it: a stuck controller would stay put.
        Walk(engine, cc, new Vector3(3f, 0f, 3f), 90);
        var corner = cc.Transform.Position;
        // Both inner faces are at 2.75, so the capsule's centre can get no further than 2.25 on
        // either axis.
        Assert.InRange(corner.X, 2.15f, 2.26f);
        Assert.InRange(corner.Z, 2.15f, 2.26f);
        // The velocity still presses into the Z wall while leaving, so the controller has to slide
        // out of the corner and not merely back away.
        Walk(engine, cc, new Vector3(-4f, 0f, 1f), 60);
        Assert.True(cc.Transform.Position.X < corner.X - 3f);
    }

    [Fact]
    public void StandsStillWithoutJitter()
    {
        using var engine = new GameEngine();
        Floor();
        Stairs(0.3f, 3, 0.2f, 0.3f); // a stair edge right under the capsule's rim
        Character(new Vector3(0f, 0f, 0f), out var cc);
        Settle(engine, cc);
        var rest = cc.Transform.Position;
        float worst = 0f;
        // Keeps the greatest distance from the resting place in any frame, so swinging out and
        // back is caught even when the net movement is zero.
        Walk(engine, cc, Vector3.Zero, 120, _ => worst = MathF.Max(worst, Vector3.Distance(rest, cc.Transform.Position)));
        Assert.True(worst < 1e-4f, $"moved {worst} m while standing");
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void StandingOnAStairEdgeIsGrounded()
    {
        using var engine = new GameEngine();
        Floor();
        Box("Step", new Vector3(0f, 0.1f, 1f), new Vector3(4f, 0.2f, 2f)); // top at 0.2, edge at z = 0
        Character(new Vector3(0f, 0.2f, -0.3f), out var cc); // the capsule's axis is past the edge
        Settle(engine, cc);
        Assert.True(cc.IsGrounded);
        // The edge touches the round bottom 0.3 m off its axis, where the contact direction would
        // have a Y of only 0.8. A value above 0.99 means the normal of the step's flat top is
        // reported.
        Assert.True(cc.GroundNormal.Y > 0.99f, $"ground normal {cc.GroundNormal}");
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(60f)]
    public void FallingFastOntoAThinFloorLandsOnIt(float speed)
    {
        using var engine = new GameEngine();
        Box("Thin", new Vector3(0f, -0.025f, 0f), new Vector3(10f, 0.05f, 10f));
        Character(new Vector3(0f, 20f, 0f), out var cc);
        // Falls at constant speed, without Walk's gravity. At 60 m/s one move is 1 m against a
        // floor 0.05 m thick. The cap of 180 frames allows 30 m at 10 m/s, more than the 20 m
        // drop.
        for (int i = 0; i < 180 && !cc.IsGrounded; i++)
        {
            cc.Move(new Vector3(0f, -speed * Frame, 0f));
            engine.Tick(Frame);
        }
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.05f);
    }

    [Fact]
    public void HeadHitsCeilingReportsAbove()
    {
        using var engine = new GameEngine();
        Floor();
        Box("Ceiling", new Vector3(0f, 2.6f, 0f), new Vector3(10f, 0.2f, 10f)); // underside at 2.5
        Character(Vector3.Zero, out var cc);
        Settle(engine, cc);
        var flags = cc.Move(new Vector3(0f, 1f, 0f));
        Assert.True((flags & CollisionFlags.Above) != 0);
        // Of the 1 m asked for, only about 0.5 m fits under the ceiling.
        Assert.InRange(cc.Transform.Position.Y, 0.45f, 0.5f);
    }

    [Theory]
    [InlineData(true, 1.5f, 1f)]
    [InlineData(false, 1.5f, 1f)]
    [InlineData(true, 0f, -2f)]
    [InlineData(false, 0f, -2f)]
    public void KinematicOrTransformMovedPlatformCarriesAStandingCharacter(bool kinematicBody, float vx, float vy)
    {
        using var engine = new GameEngine();
        var platform = Box("Platform", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f));
        if (kinematicBody) platform.AddComponent<Rigidbody>().IsKinematic = true;
        Character(new Vector3(0.5f, 0f, 0f), out var cc);
        Settle(engine, cc);
        Assert.Same(platform.GetComponent<BoxCollider>(), cc.GroundCollider);

        // Slide and lift (or lower) for two seconds, in the fixed step like the elevator does.
        var mover = platform.AddComponent<FixedMover>();
        mover.Velocity = new Vector3(vx, vy, 0f);
        int airborne = 0;
        // The character asks for no sideways motion, so whatever it gains comes from the platform.
        Walk(engine, cc, Vector3.Zero, 120, _ => { if (!cc.IsGrounded) airborne++; });
        mover.Velocity = Vector3.Zero;
        Walk(engine, cc, Vector3.Zero, 10);

        var p = cc.Transform.Position;
        var top = platform.Transform.Position.Y + 0.25f;
        // The character must keep its starting offset of 0.5 from the platform's centre, although
        // the platform has moved 3 m sideways in the first two cases.
        Assert.InRange(p.X - platform.Transform.Position.X, 0.45f, 0.55f);
        Assert.InRange(p.Y - top, 0f, 0.03f);
        Assert.Equal(0, airborne);
    }

    [Fact]
    public void SpinningPlatformTurnsTheCharacterWithIt()
    {
        using var engine = new GameEngine();
        var platform = Box("Disc", new Vector3(0f, -0.25f, 0f), new Vector3(8f, 0.5f, 8f));
        Character(new Vector3(2f, 0f, 0f), out var cc);
        Settle(engine, cc);
        for (int i = 0; i < 60; i++)
        {
            platform.Transform.Rotate(new Vector3(0f, 1.5f, 0f)); // 90° over the second
            cc.Move(Vector3.Zero);
            engine.Tick(Frame);
        }
        var p = cc.Transform.Position;
        Assert.InRange(p.X, -0.1f, 0.1f);
        // A quarter turn takes the character from x = 2 to a z of magnitude 2. The absolute value
        // leaves the turning direction open, and the next check shows that its facing turned as
        // well.
        Assert.InRange(MathF.Abs(p.Z), 1.9f, 2.1f);
        Assert.InRange(MathF.Abs(EngineMath.DeltaAngle(cc.Transform.EulerAngles.Y, 90f)), 0f, 2f);
    }

    [Fact]
    public void TeleportBySettingThePositionIsNeverBlocked()
    {
        using var engine = new GameEngine();
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(20f, 3f, 0.5f));
        var go = Character(Vector3.Zero, out var cc);
        Settle(engine, cc);
        go.Transform.Position = new Vector3(0f, 0f, 6f);
        // Checked before any Move or tick, so setting the position must take effect at once
        // despite the wall in between.
        Assert.Equal(new Vector3(0f, 0f, 6f), go.Transform.Position);
        Walk(engine, cc, Vector3.Zero, 5);
        Assert.InRange(go.Transform.Position.Z, 5.99f, 6.01f);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 10f), -Vector3.UnitZ, out var h, 20f));
        Assert.Same(cc, h.Collider); // the capsule followed the teleport within a step
    }

    [Fact]
    public void DisabledControllerDoesNotMoveAndIsNotHit()
    {
        using var engine = new GameEngine();
        Floor();
        var go = Character(Vector3.Zero, out var cc);
        Settle(engine, cc);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out var h, 10f));
        Assert.Same(cc, h.Collider);

        cc.Enabled = false;
        var before = go.Transform.Position;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0f, 0f, 1f)));
        Assert.Equal(before, go.Transform.Position);
        // The same ray hit the controller before, so the miss is due to disabling and not to poor
        // aim.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, 10f));

        cc.Enabled = true;
        cc.Move(new Vector3(0f, 0f, 1f));
        Assert.InRange(go.Transform.Position.Z, 0.99f, 1.01f);
    }

    [Fact]
    public void AnItemTakenIntoTheHandNeitherBlocksNorTriggersItsCarrier()
    {
        using var engine = new GameEngine();
        Floor();
        var player = Character(Vector3.Zero, out var cc);
        var hand = new GameObject("Hand", player.Transform);
        // The 1 m long item will reach from z = 0.1 to 1.1 in front of the player's centre, which
        // puts part of it inside the capsule.
        hand.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0.6f);
        var events = player.AddComponent<EventRecorder>();
        var item = Box("Rifle", new Vector3(5f, 0.5f, 5f), new Vector3(0.2f, 0.2f, 1f), trigger: false);
        Settle(engine, cc);

        item.Transform.SetParent(hand.Transform, false);
        item.Transform.LocalPosition = Vector3.Zero;
        Walk(engine, cc, new Vector3(0f, 0f, 4f), 60);

        // 60 frames at 4 m/s make 4 m. An item that blocked its carrier would shorten the walk.
        Assert.InRange(player.Transform.Position.Z, 3.9f, 4.1f);
        Assert.Equal(0, events.CollisionEnters + events.TriggerEnters);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 1.2f, 10f), -Vector3.UnitZ, out var h, 20f));
        Assert.Equal("Rifle", h.Collider.Name); // still hittable by rays
    }

    [Fact]
    public void PushesItselfOutOfGeometryThatMovedIntoIt()
    {
        using var engine = new GameEngine();
        Floor();
        var go = Character(Vector3.Zero, out var cc);
        Settle(engine, cc);
        Box("Crate", new Vector3(0.7f, 0.5f, 0f), Vector3.One); // overlaps the capsule by 0.3 m
        engine.Tick(Frame);
        // No motion is requested, so the change in x must come from resolving the overlap.
        cc.Move(Vector3.Zero);
        Assert.InRange(go.Transform.Position.X, -0.33f, -0.31f); // crate face at 0.2, radius 0.5, skin 0.02
    }

    [Fact]
    public void EntersTriggersItWalksInto()
    {
        using var engine = new GameEngine();
        Floor();
        var plate = Box("Plate", new Vector3(0f, 0.1f, 3f), new Vector3(2f, 0.2f, 2f), trigger: true);
        var events = plate.AddComponent<EventRecorder>();
        Character(Vector3.Zero, out var cc);
        cc.GameObject.Name = "Player";
        Settle(engine, cc);
        // The plate spans z = 2 to 4. The first walk ends at about z = 4, with the capsule still
        // over it, and the second leaves it, which should give one enter and one exit in that
        // order.
        Walk(engine, cc, new Vector3(0f, 0f, 4f), 60);
        Walk(engine, cc, new Vector3(0f, 0f, 4f), 60);
        Assert.Equal(new[] { "enter Player", "exit Player" }, events.Log);
        Assert.True(cc.IsGrounded, "the trigger blocked nothing");
    }

    [Fact]
    public void MoveAllocatesNothing()
    {
        using var engine = new GameEngine();
        Floor();
        Stairs(2f, 6, 0.2f, 0.3f);
        Character(Vector3.Zero, out var cc);
        Settle(engine, cc);
        Walk(engine, cc, new Vector3(0f, 0f, 3f), 30);
        // One full pass of the same moves first: the contacts met along the way size their buffers once.
        for (int i = 0; i < 500; i++) cc.Move(new Vector3(0f, -0.01f, (i % 40 < 20 ? 1f : -1f) * 0.05f));
        // The moves swing 1 m forward and 1 m back in 5 cm steps, each with a slight fall, near
        // the foot of the stairs at z = 2.
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 500; i++) cc.Move(new Vector3(0f, -0.01f, (i % 40 < 20 ? 1f : -1f) * 0.05f));
        }));
    }
}

/// <summary>Moves its object at a constant velocity in the fixed step.</summary>
internal sealed class FixedMover : Behaviour
{
    public Vector3 Velocity;
    /// <summary>
    /// Scaled by the fixed step, so the speed does not depend on the frame rate. Only the transform
    /// is written, so no velocity is handed to a body on the same object.
    /// </summary>
    protected override void FixedUpdate() => Transform.Position += Velocity * Time.FixedDeltaTime;
}
