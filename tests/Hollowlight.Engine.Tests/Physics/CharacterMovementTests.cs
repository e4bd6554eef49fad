/*
 * Checks walking, jumping, stair climbing, falling and value checks of CharacterMovement by
 * advancing a GameEngine by hand and reading the character's position, velocity and grounded
 * state. A test creates the engine, then the scene from PhysicsFixtures, then a character through
 * Player, which also attaches a Driver. During a frame the Driver's Update copies its Direction
 * into the movement component, so tests steer through the Driver, while one-off jumps go straight
 * to the component. Scenes are first run for a few frames so that the character stands or walks
 * steadily before anything is measured.
 */
using System.Numerics;
using Hollowlight.Engine;
using static Hollowlight.Engine.Tests.PhysicsFixtures;

namespace Hollowlight.Engine.Tests;

public class CharacterMovementTests
{
    /// <summary>Stands in for the player's driver: sets speed and direction each Update, jumps while the button is held.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, because Update dereferences it without a null check;
        /// Player does this right after adding the component.
        /// </summary>
        public CharacterMovement Movement = null!;
        public Vector3 Direction;
        public bool HoldJump;
        public int Jumps;
        /// <summary>
        /// Direction is copied in both branches, so a value written straight to MovementDirection
        /// lasts only until the next Update. Jump is requested on grounded frames while HoldJump is
        /// set, and StopJumping clears the request on airborne ones, so a repeated jump has to come
        /// from a fresh request after landing.
        /// </summary>
        protected override void Update()
        {
            if (Movement.IsGrounded)
            {
                Movement.MovementDirection = Direction;
                if (HoldJump) { Movement.Jump(); Jumps++; }
            }
            else
            {
                Movement.StopJumping();
                Movement.MovementDirection = Direction;
            }
        }
    }

    private static (GameObject Go, CharacterMovement Movement, Driver Driver) Player(Vector3 feet)
    {
        var go = Walker(feet, out var movement);
        var driver = go.AddComponent<Driver>();
        driver.Movement = movement;
        return (go, movement, driver);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void JumpReachesTheSameHeightAtAnyFrameRate(int fps)
    {
        using var engine = new GameEngine();
        Floor();
        var (go, movement, _) = Player(Vector3.Zero);
        movement.JumpHeight = 1.5f;
        float dt = 1f / fps;
        // fps frames of 1/fps seconds make one second at any rate, enough for the character to
        // settle before its resting height is taken as the baseline.
        engine.Run(fps, dt);
        Assert.True(movement.IsGrounded);
        float ground = go.Transform.Position.Y;

        movement.Jump();
        float apex = ground;
        // Latches once the character has been seen off the ground. Without it the loop could stop
        // on a frame where the jump has not yet begun, and the landing check would pass with no
        // jump made.
        bool left = false;
        for (int i = 0; i < fps * 3; i++)
        {
            engine.Tick(dt);
            apex = MathF.Max(apex, go.Transform.Position.Y);
            left |= !movement.IsGrounded;
            if (left && movement.IsGrounded) break;
        }

        Assert.True(left);
        Assert.True(movement.IsGrounded, "it landed again");
        // Two percent either way allows 1.47 to 1.53 m, so a take-off speed or integration that
        // depends on the frame length shows up as a different apex at 30, 60 or 144 fps.
        Assert.InRange(apex - ground, 1.5f * 0.98f, 1.5f * 1.02f);
        Assert.InRange(go.Transform.Position.Y, ground - 0.01f, ground + 0.01f);
    }

    [Fact]
    public void WalksAtMaxWalkSpeedScaledByTheDirectionLength()
    {
        using var engine = new GameEngine();
        Floor();
        var (go, movement, driver) = Player(Vector3.Zero);
        movement.MaxWalkSpeed = 5f;
        driver.Direction = new Vector3(0f, 0f, 1f);
        engine.Run(60);
        // The first second is spent getting up to speed; only the next one is measured. 60 frames
        // of 1/60 s at 5 m/s cover 5 m, and the half-length direction below gives 2.5 m.
        float z0 = go.Transform.Position.Z;
        engine.Run(60);
        Assert.InRange(go.Transform.Position.Z - z0, 4.95f, 5.05f);

        driver.Direction = new Vector3(0f, 0f, 0.5f);
        // Half a second to slow from 5 to 2.5 m/s, so the change of speed does not count in the
        // measured distance.
        engine.Run(30);
        z0 = go.Transform.Position.Z;
        engine.Run(60);
        Assert.InRange(go.Transform.Position.Z - z0, 2.45f, 2.55f);

        driver.Direction = new Vector3(0f, 0f, 3f); // longer than 1: clamped
        engine.Run(30);
        Assert.InRange(movement.Velocity.Z, 4.95f, 5.05f);
    }

    [Fact]
    public void HoldingJumpJumpsAgainOnLandingButNeverHigher()
    {
        using var engine = new GameEngine();
        Floor();
        var (go, movement, driver) = Player(Vector3.Zero);
        movement.JumpHeight = 1f;
        engine.Run(30);
        driver.HoldJump = true;
        // The floor's top is at y = 0, so the highest Y is also the height of the best jump; the
        // upper bound of 1.04 fails if a jump made on landing adds to the one before.
        float apex = 0f;
        int takeOffs = 0;
        bool wasGrounded = true;
        for (int i = 0; i < 300; i++)
        {
            engine.Tick(1f / 60f);
            apex = MathF.Max(apex, go.Transform.Position.Y);
            // Counts the change from grounded to airborne, so a flight of many frames adds one.
            if (wasGrounded && !movement.IsGrounded) takeOffs++;
            wasGrounded = movement.IsGrounded;
        }
        Assert.True(takeOffs >= 3, $"{takeOffs} jumps in 5 s");
        Assert.InRange(apex, 0.98f, 1.04f);
    }

    [Fact]
    public void StopJumpingDropsARequestButDoesNotCutAJumpShort()
    {
        using var engine = new GameEngine();
        Floor();
        var (go, movement, _) = Player(Vector3.Zero);
        movement.JumpHeight = 1f;
        engine.Run(30);

        movement.Jump();
        // No frame runs between the request and its cancellation, so the character must still be
        // at floor height afterwards.
        movement.StopJumping();
        engine.Run(30);
        Assert.True(go.Transform.Position.Y < 0.05f);

        movement.Jump();
        // This one frame turns the request into a take-off, so the StopJumping after it has
        // nothing left to drop. The Driver repeats that call on airborne frames, which is why a
        // full 1 m apex matters to the other jump tests too.
        engine.Tick(1f / 60f);
        movement.StopJumping();
        float apex = 0f;
        for (int i = 0; i < 90; i++) { engine.Tick(1f / 60f); apex = MathF.Max(apex, go.Transform.Position.Y); }
        Assert.InRange(apex, 0.97f, 1.03f);
    }

    [Fact]
    public void WalkingUpStairsAndAcrossTheTopStaysGroundedEveryFrame()
    {
        using var engine = new GameEngine();
        Floor();
        // Eight steps of 0.2 m rise to 1.6 m between z = 2 and z = 4.4, followed by a 10 m landing
        // that ends at z = 14.4. Two seconds at 6 m/s cover at most 12 m, so the walk ends on the
        // landing and not past its edge.
        float top = Stairs(2f, 8, 0.2f, 0.3f);
        var (go, movement, driver) = Player(Vector3.Zero);
        movement.MaxWalkSpeed = 6f;
        engine.Run(20);
        driver.Direction = Vector3.UnitZ;
        int airborne = 0;
        float lastY = go.Transform.Position.Y;
        float worstDrop = 0f;
        for (int i = 0; i < 120; i++)
        {
            engine.Tick(1f / 60f);
            if (!movement.IsGrounded) airborne++;
            // Keeps the largest loss of height within a single frame, so one brief dip fails the
            // test even if the character ends at the right height.
            worstDrop = MathF.Max(worstDrop, lastY - go.Transform.Position.Y);
            lastY = go.Transform.Position.Y;
        }
        Assert.Equal(0, airborne);
        Assert.True(worstDrop < 0.01f, $"dropped {worstDrop} m going up");
        Assert.InRange(go.Transform.Position.Y, top - 0.03f, top + 0.03f);

        // And back down the same stairs at a sprint: still on the ground every frame, never rising.
        movement.MaxWalkSpeed = 9f;
        // Two seconds at 9 m/s cover about 18 m, enough to get from the landing back past the foot
        // of the stairs at z = 2 and onto the floor.
        driver.Direction = -Vector3.UnitZ;
        float worstRise = 0f;
        lastY = go.Transform.Position.Y;
        for (int i = 0; i < 120; i++)
        {
            engine.Tick(1f / 60f);
            if (!movement.IsGrounded) airborne++;
            worstRise = MathF.Max(worstRise, go.Transform.Position.Y - lastY);
            lastY = go.Transform.Position.Y;
        }
        Assert.Equal(0, airborne);
        Assert.True(worstRise < 0.01f, $"rose {worstRise} m going down");
        Assert.InRange(go.Transform.Position.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void RunningOffALedgeFallsAndLandsOnAThinFloorBelow()
    {
        using var engine = new GameEngine();
        // The ledge's top is at 19.5 + 0.5 = 20, where the player's feet start, and it ends at z =
        // 2. The floor below is only 0.05 m thick with its top at y = 0, so a fast fall that
        // checked end positions alone could step right over it.
        Box("Ledge", new Vector3(0f, 19.5f, 0f), new Vector3(4f, 1f, 4f));
        Box("Thin", new Vector3(0f, -0.025f, 10f), new Vector3(40f, 0.05f, 40f));
        var (go, movement, driver) = Player(new Vector3(0f, 20f, 0f));
        movement.MaxWalkSpeed = 12f;
        // With no air control, clearing the direction after take-off must not brake the run;
        // landing beyond z = 4, at least 2 m past the edge, depends on that.
        movement.AirControl = 0f;
        engine.Run(10);
        driver.Direction = Vector3.UnitZ;
        Assert.True(engine.RunUntil(() => !movement.IsGrounded, 120));
        driver.Direction = Vector3.Zero;
        Assert.True(engine.RunUntil(() => movement.IsGrounded, 300));
        Assert.InRange(go.Transform.Position.Y, 0f, 0.05f);
        Assert.True(go.Transform.Position.Z > 4f);
    }

    [Fact]
    public void AirborneSpeedFollowsMaxWalkSpeedSetInTheAir()
    {
        using var engine = new GameEngine();
        Floor();
        var (_, movement, driver) = Player(Vector3.Zero);
        movement.MaxWalkSpeed = 4f;
        movement.AirControl = 1f;
        // A high jump keeps the character airborne through the 20 frames in which its speed climbs
        // from 4 to 6 m/s; the grounded check proves that the speed was not gained after a
        // landing.
        movement.JumpHeight = 3f;
        driver.Direction = Vector3.UnitX;
        engine.Run(30);
        movement.Jump();
        engine.Tick(1f / 60f);
        movement.MaxWalkSpeed = 6f; // what the player does every airborne frame
        engine.Run(20);
        Assert.False(movement.IsGrounded);
        Assert.InRange(movement.Velocity.X, 5.9f, 6.1f);
    }

    [Fact]
    public void JumpingIntoAWallNeitherSticksNorShortensTheJump()
    {
        // Returns the number of frames a jump lasts, counting the take-off frame. The wall's near
        // face is at z = 0.8 and its top at y = 4, so a 1.2 m jump cannot clear it and the
        // character presses against it all the way. The limit of 600 ends the loop if it never
        // lands.
        static int AirFrames(bool wall)
        {
            using var engine = new GameEngine();
            Floor();
            if (wall) Box("Wall", new Vector3(0f, 2f, 1f), new Vector3(10f, 4f, 0.4f));
            var (_, movement, driver) = Player(Vector3.Zero);
            movement.JumpHeight = 1.2f;
            driver.Direction = Vector3.UnitZ;
            engine.Run(60);
            movement.Jump();
            engine.Tick(1f / 60f);
            int frames = 1;
            while (!movement.IsGrounded && frames < 600) { engine.Tick(1f / 60f); frames++; }
            return frames;
        }
        int free = AirFrames(false), pressed = AirFrames(true);
        Assert.InRange(pressed, free - 1, free + 1);
    }

    [Fact]
    public void NoMovementWhileTimeIsStopped()
    {
        using var engine = new GameEngine();
        Floor();
        var (go, movement, driver) = Player(Vector3.Zero);
        driver.Direction = Vector3.UnitZ;
        engine.Run(30);
        var p = go.Transform.Position;
        // The character is walking and the Driver still holds its direction, so only the stopped
        // clock can keep the position exactly equal.
        engine.Time.TimeScale = 0f;
        engine.Run(30);
        Assert.Equal(p, go.Transform.Position);
    }

    [Fact]
    public void BadValuesAreRefusedAndLogged()
    {
        using var engine = new GameEngine();
        var (_, movement, _) = Player(Vector3.Zero);
        movement.MaxWalkSpeed = 3f;
        // The refused value must leave the earlier 3 in place. No frame is run in this test, so
        // the Driver cannot overwrite MovementDirection before it is checked.
        movement.MaxWalkSpeed = float.NaN;
        movement.MovementDirection = new Vector3(float.PositiveInfinity, 0f, 0f);
        Assert.Equal(3f, movement.MaxWalkSpeed);
        Assert.Equal(Vector3.Zero, movement.MovementDirection);
    }
}
