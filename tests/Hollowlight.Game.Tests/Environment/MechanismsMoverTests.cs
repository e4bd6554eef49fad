/*
 * Drives moving mechanisms (oscillating and spinning platforms, sweeping lasers, travelling
 * platforms, bridges, a breaking floor) through simulated frames and checks where they end up. A
 * test creates its objects between BeginBuild and EndBuild, ticks the engine, then reads
 * positions, counters or sounds. Plain engine tests advance through Run and Frame, player tests go
 * through PlayerWorld, and bridge tests through GameWorld. Motion happens in fixed steps that do
 * not line up with frames, so many results are held to a range about one step wide rather than to
 * an exact value.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

using Key = Hollowlight.Engine.Key;

/// <summary>Counts the engine's fixed steps.</summary>
public sealed class FixedStepProbe : Behaviour
{
    /// <summary>
    /// Tests use the difference between two readings, so the count works from any moment: an
    /// unchanged value means a frame ran no step, and the difference times FixedDeltaTime is the
    /// wave time that should have passed.
    /// </summary>
    public int Steps;
    protected override void FixedUpdate() => Steps++;
}

/// <summary>
/// xUnit runs classes of the same collection one after another, so this class does not overlap with
/// MechanismsPropTests, which carries the same collection name.
/// </summary>
[Collection(Registries.Name)]
public sealed class MechanismsMoverTests
{
    /// <summary>
    /// Shorter than the 0.02 s fixed step on purpose of the checks below: six frames last 0.1 s and
    /// hold five steps, so some frames run none.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Turns seconds into whole frames, so 0.7 s becomes 42 ticks. Rounding matters because the
    /// float division can land just below a whole number, and a plain cast would then lose a frame.
    /// </summary>
    private static void Run(GameEngine engine, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) engine.Tick(Frame);
    }

    [Fact]
    public void Oscillator_starts_half_its_travel_below_rises_to_half_above_in_one_travel_and_returns()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        // Centre y = 3 with a travel of 4 gives a path from y = 1 to y = 5, and at speed 1 each
        // way takes 4 s.
        var mover = MechanismKit.OscillatingPlatform(new Vector3(1f, 3f, 0f), new Vector3(2f, 0.2f, 2f), new Vector3(0f, 4f, 0f), speed: 1f);
        var probe = new GameObject("Probe").AddComponent<FixedStepProbe>();
        engine.EndBuild();
        var deck = mover.platform!;
        engine.Tick(Frame);
        // Seeded with the opposite extremes so that the first sample replaces both.
        float lowest = float.MaxValue, highest = float.MinValue;
        double highestAt = 0;
        // 480 frames are 8 s, one full cycle of 4 s up and 4 s down. The deck is sampled before
        // each tick, so the state left by the opening tick is included.
        for (int i = 0; i < 8 * 60; i++)
        {
            float y = deck.Position.Y;
            if (y < lowest) lowest = y;
            // The strict comparison keeps the first moment the peak is reached, which the check on
            // highestAt expects near 4 s.
            if (y > highest) { highest = y; highestAt = engine.Time.TimeAsDouble; }
            engine.Tick(Frame);
        }
        Assert.Equal(1f, deck.Position.X, 4);
        Assert.InRange(lowest, 0.99f, 1.01f);
        // A step moves the deck 0.02 m, so a sample can miss the turning point at y = 5 by about
        // that much.
        Assert.InRange(highest, 4.98f, 5.01f);
        Assert.InRange(highestAt, 3.9, 4.15);
        // After 8 s of wave time it is back at the bottom.
        Assert.InRange(deck.Position.Y, 0.98f, 1.1f);
        // The wave advances by exactly one fixed step per step.
        Assert.Equal(probe.Steps * engine.Time.FixedDeltaTime, mover.time, 3);
    }

    /// <summary>
    /// The wave runs from minus half the length to plus half and back, with a period of twice the
    /// length. For time 6 and length 4 it has gone up 4 and come back 2, which leaves 2 - 2 = 0.
    /// Negative time mirrors positive time, and a zero or negative length gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, -2f)]
    [InlineData(1f, 4f, -1f)]
    [InlineData(4f, 4f, 2f)]
    [InlineData(6f, 4f, 0f)]
    [InlineData(8f, 4f, -2f)]
    [InlineData(-1f, 4f, -1f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(3f, -2f, 0f)]
    public void Triangle_wave_sweeps_around_its_centre(float time, float length, float expected)
        => Assert.Equal(expected, TriangleWave.Centred(time, length), 4);

    [Fact]
    public void Oscillator_and_spinner_move_only_in_fixed_steps_and_freeze_at_time_scale_zero_keeping_their_phase()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        // A 6 m travel at speed 1 keeps the platform on its first rise throughout the frame loop,
        // which ends about 0.7 s in. No turning point can therefore make two successive positions
        // equal by chance.
        var osc = MechanismKit.OscillatingPlatform(Vector3.Zero, Vector3.One, new Vector3(6f, 0f, 0f), speed: 1f);
        var spin = MechanismKit.SpinningPlatform(new Vector3(5f, 0f, 0f), Vector3.One, 30f);
        var probe = new GameObject("Probe").AddComponent<FixedStepProbe>();
        engine.EndBuild();
        Run(engine, 0.2f);

        // Frames of 1/60 s against a 0.02 s step: some frames run no step, and then nothing may move.
        int framesWithoutStep = 0;
        // Half a second is 30 frames but about 25 steps, so around five of these frames should
        // leave both mechanisms untouched.
        for (int i = 0; i < 30; i++)
        {
            int steps = probe.Steps;
            var p = osc.platform!.Position;
            var r = spin.Transform.Rotation;
            engine.Tick(Frame);
            if (probe.Steps == steps)
            {
                framesWithoutStep++;
                // Exact equality also rules out any smoothing of the position between steps.
                Assert.Equal(p, osc.platform.Position);
                Assert.Equal(r, spin.Transform.Rotation);
            }
            else Assert.NotEqual(p, osc.platform.Position);
        }
        // Without this, the loop could pass while the no-step branch had not run at all.
        Assert.True(framesWithoutStep > 0);

        engine.Time.TimeScale = 0f;
        var frozenPos = osc.platform!.Position;
        var frozenRot = spin.Transform.Rotation;
        float frozenTime = osc.time;
        // Two seconds of frames at time scale zero must change neither position nor rotation.
        Run(engine, 2f);
        Assert.Equal(frozenPos, osc.platform.Position);
        Assert.Equal(frozenRot, spin.Transform.Rotation);

        engine.Time.TimeScale = 1f;
        int before = probe.Steps;
        Run(engine, 0.5f);
        // The phase continues from frozenTime by the steps run since the scale was restored.
        // Catching up on the two frozen seconds, or restarting from zero, would break the
        // equality.
        Assert.Equal(frozenTime + (probe.Steps - before) * engine.Time.FixedDeltaTime, osc.time, 3);
    }

    [Fact]
    public void SetActive_false_pauses_oscillator_spinner_and_laser_where_they_are_and_true_resumes_from_there()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        var osc = MechanismKit.OscillatingPlatform(Vector3.Zero, Vector3.One, new Vector3(0f, 0f, 6f), speed: 2f);
        var spin = MechanismKit.SpinningPlatform(new Vector3(5f, 0f, 0f), Vector3.One, 45f);
        var laser = MechanismKit.SweepingLaser(new Vector3(0f, 1f, 10f), 4f, Vector3.UnitY, 10f, 3f);
        engine.EndBuild();
        Run(engine, 0.7f);
        osc.SetActive(false); spin.SetActive(false); laser.SetActive(false);
        // Snapshots taken after switching off, so that a second of ticking can be compared with
        // them exactly.
        var (p, r, l, t) = (osc.platform!.Position, spin.Transform.Rotation, laser.laser!.Position, osc.time);
        Run(engine, 1f);
        Assert.Equal(p, osc.platform.Position);
        Assert.Equal(r, spin.Transform.Rotation);
        Assert.Equal(l, laser.laser.Position);
        osc.SetActive(true); spin.SetActive(true); laser.SetActive(true);
        // A single frame may run no step at all, which is why the phase difference checked next is
        // allowed to be zero.
        engine.Tick(Frame);
        // It resumes from the same phase: the first step moves on from where it stopped, not from a restart.
        Assert.InRange(osc.time - t, 0f, 0.05f);
        // At 3 m/s one step moves the beam 0.06 m, inside the 0.1 m limit. A sweep starting over
        // would jump back by about the 2 m covered in the first 0.7 s.
        Assert.True(Vector3.Distance(l, laser.laser.Position) < 0.1f);
    }

    [Fact]
    public void Spinner_turns_about_its_own_local_axis_at_its_speed_and_a_zero_axis_gives_no_turn()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        var tilted = MechanismKit.SpinningPlatform(Vector3.Zero, Vector3.One, 30f, Vector3.UnitY);
        // The tilt lays the local up axis along world z, so a spin about world up would swing that
        // axis away and be noticed.
        tilted.Transform.Rotation = Quaternions.Euler(90f, 0f, 0f);
        // An axis this short counts as zero. Normalising it would produce a full up axis and a
        // visible spin.
        var still = MechanismKit.SpinningPlatform(new Vector3(4f, 0f, 0f), Vector3.One, 30f, new Vector3(0f, 1e-6f, 0f));
        engine.EndBuild();
        var localUp = tilted.Transform.Up;
        Run(engine, 3f);
        // Turning about the local up axis keeps that axis where it was and turns the rest by 30°/s × 3 s.
        Assert.True(Vector3.Distance(localUp, tilted.Transform.Up) < 1e-3f);
        // The spin stands on the right of the product, so it is applied first, in the platform's
        // own frame, and the tilt after it.
        var expected = Quaternions.Euler(90f, 0f, 0f) * Quaternions.AngleAxis(90f, Vector3.UnitY);
        // A quaternion and its negation describe the same rotation, hence the absolute value. A
        // limit of 0.999 tolerates an error of about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, tilted.Transform.Rotation)) > 0.999f);
        Assert.Equal(Quaternion.Identity, still.Transform.Rotation);
    }

    [Fact]
    public void Laser_with_range_ten_sweeps_five_metres_each_side_of_its_mover_starting_where_it_was_placed()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        var laser = MechanismKit.SweepingLaser(new Vector3(3f, 1f, -2f), 4f, Vector3.UnitZ, 10f, 4f);
        // Moves the beam alone to 2 m left of its mover, before the build ends, so the sweep has
        // to pick up its starting phase from that place.
        laser.laser!.Position = new Vector3(1f, 1f, -2f);
        engine.EndBuild();
        engine.Tick(Frame);
        Assert.InRange(laser.laser.Position.X, 0.9f, 1.2f);
        float min = float.MaxValue, max = float.MinValue;
        // Ten seconds at 4 m/s cover 40 m, two full cycles of 20 m, so both ends of the sweep (3 -
        // 5 = -2 and 3 + 5 = 8) are visited.
        for (int i = 0; i < 600; i++)
        {
            engine.Tick(Frame);
            var x = laser.laser.Position.X;
            min = MathF.Min(min, x); max = MathF.Max(max, x);
            Assert.Equal(1f, laser.laser.Position.Y, 4);
            Assert.Equal(-2f, laser.laser.Position.Z, 4);
        }
        Assert.InRange(min, -2.01f, -1.9f);
        Assert.InRange(max, 7.9f, 8.01f);
    }

    [Theory]
    [InlineData(Direction.X, 1.5f)]
    [InlineData(Direction.Y, -4f)]
    [InlineData(Direction.Z, 3f)]
    public void Laser_on_any_axis_starts_its_sweep_where_the_beam_was_placed_and_stays_within_range(Direction axis, float placed)
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        var centre = new Vector3(2f, 5f, -1f);
        var laser = MechanismKit.SweepingLaser(centre, 4f, Vector3.UnitX, 10f, 2f, axis);
        // Shifts just the swept coordinate by the placed offset and leaves the other two at the
        // centre.
        laser.laser!.Position = TriangleWave.WithAxis(centre, axis, TriangleWave.Axis(centre, axis) + placed);
        engine.EndBuild();
        engine.Tick(Frame);
        Assert.InRange(TriangleWave.Axis(laser.laser.Position - centre, axis), placed - 0.1f, placed + 0.1f);
        // Fifteen seconds at 2 m/s make 30 m, more than a full 20 m cycle, so both turning points
        // are passed from any starting offset.
        for (int i = 0; i < 900; i++)
        {
            engine.Tick(Frame);
            var off = laser.laser.Position - centre;
            Assert.InRange(TriangleWave.Axis(off, axis), -5.001f, 5.001f);
            // The length of the offset equals its size along the axis just when the other two
            // components are zero, so this catches sideways drift on whichever axis is tested.
            Assert.Equal(0f, off.Length() - MathF.Abs(TriangleWave.Axis(off, axis)), 3);
        }
    }

    [Fact]
    public void Laser_beam_is_a_glowing_line_along_a_trigger_tagged_Laser_and_follows_the_sweep()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        var laser = MechanismKit.SweepingLaser(Vector3.Zero, 6f, Vector3.UnitZ, 4f, 2f);
        engine.EndBuild();
        // The beam has to leave its starting place first; otherwise a line that failed to follow
        // the sweep would still match.
        Run(engine, 0.5f);
        var beam = laser.laser!.GetComponent<LaserBeam>()!;
        Assert.Equal(PlayerCollision.LaserTag, beam.GameObject.Tag);
        Assert.True(beam.trigger!.IsTrigger);
        Assert.True(beam.line!.Emissive);
        var mid = (beam.line.Points[0] + beam.line.Points[1]) * 0.5f;
        Assert.True(Vector3.Distance(mid, laser.laser.Position) < 1e-3f);
        Assert.Equal(6f, Vector3.Distance(beam.line.Points[0], beam.line.Points[1]), 3);
    }

    // A floor for the player, and a laser beam across the walk a little ahead, sweeping along z towards it.
    private static void LaserRoom(PlayerWorld w)
    {
        // The floor's top face lies at y = 0. Each test adds its own laser in a second build pass.
        PlayerWorld.Box("Floor", new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f), layer: PlayerLayers.Ground);
    }

    [Fact]
    public void A_sweeping_laser_kills_the_player_it_touches_once_through_the_kill_sensor()
    {
        using var w = new PlayerWorld(LaserRoom);
        w.Engine.BeginBuild();
        // The beam crosses the room along x at knee height and sweeps ±3 m along z over the player standing at z = 0.
        var laser = MechanismKit.SweepingLaser(new Vector3(0f, 0.8f, 0f), 8f, Vector3.UnitX, 6f, 3f, Direction.Z);
        // Starting at the far end keeps the beam 3 m from the player, who is reached after about
        // one second.
        laser.laser!.Position = new Vector3(0f, 0.8f, -3f);
        w.Engine.EndBuild();
        Assert.True(w.RunUntil(() => w.Player.isDie, 5f));
        // Long enough for the beam to turn at z = 3 and come back over z = 0, so a second kill
        // would have its chance to sound.
        w.Run(2f);
        Assert.Equal(1, w.Audio.Count(Constant.laserHit));
    }

    [Fact]
    public void A_paused_laser_beside_the_player_does_not_kill()
    {
        using var w = new PlayerWorld(LaserRoom);
        w.Engine.BeginBuild();
        // Built inactive and 3 m away. A running sweep would arrive within about a second, well
        // inside the three seconds waited below.
        var laser = MechanismKit.SweepingLaser(new Vector3(0f, 0.8f, 0f), 8f, Vector3.UnitX, 6f, 3f, Direction.Z, active: false);
        laser.laser!.Position = new Vector3(0f, 0.8f, -3f);
        w.Engine.EndBuild();
        w.Run(3f);
        Assert.False(w.Player.isDie);
    }

    private static void Deck(PlayerWorld w)
    {
        // The top of this floor is at y = -10, far under the platforms, so a player who slips off
        // shows up as a large drop in height.
        PlayerWorld.Box("Floor", new Vector3(-30f, -11f, -30f), new Vector3(30f, -10f, 30f), layer: PlayerLayers.Ground);
    }

    [Fact]
    public void A_player_standing_on_a_travelling_platform_is_carried_to_its_target()
    {
        // The world runs its build callback during construction, so the platform is handed out
        // through this captured variable.
        MovePlatform? platform = null;
        using var w = new PlayerWorld(world =>
        {
            Deck(world);
            // A deck 0.5 thick centred at y = -0.25 has its top at y = 0, just below the player's
            // start height of 0.05.
            platform = MechanismKit.TravellingPlatform(new Vector3(0f, -0.25f, 0f), new Vector3(0f, -0.25f, 6f), new Vector3(4f, 0.5f, 4f), speed: 2f);
        }, start: new Vector3(0.5f, 0.05f, 0f));
        // Lets the player settle on the deck before the reference position is taken.
        w.Run(0.5f);
        var before = w.Feet;
        platform!.Move();
        // 6 m at 2 m/s takes 3 s; the extra second shows that the platform stays at its target.
        w.Run(4f);
        Assert.Equal(0, platform.RunningCount);
        var p = platform.platform!.Position;
        Assert.True(Vector3.Distance(new Vector3(0f, -0.25f, 6f), p) < 0.05f, $"platform at {p}");
        Assert.InRange(w.Feet.Z - before.Z, 5.8f, 6.2f);
        Assert.InRange(w.Feet.Y, -0.05f, 0.1f);
        Assert.False(w.Player.isDie);
    }

    [Fact]
    public void A_player_standing_on_an_oscillating_platform_rides_it_up_and_down()
    {
        PlatformMovement? lift = null;
        using var w = new PlayerWorld(world =>
        {
            Deck(world);
            // Phase 0 puts the deck at the bottom of its travel, centre 0.75 - 1 = -0.25 and top
            // at y = 0, right under the player. It stays inactive until the player has settled.
            lift = MechanismKit.OscillatingPlatform(new Vector3(0f, 0.75f, 0f), new Vector3(4f, 0.5f, 4f), new Vector3(0f, 2f, 0f), speed: 1f, phase: 0f, active: false);
        }, start: new Vector3(0.2f, 0.05f, 0.2f));
        w.Run(0.5f);
        float startFeet = w.Feet.Y;
        lift!.SetActive(true);
        // At speed 1 the 2 m rise takes 2 s, so the measurement falls near the top of the travel.
        w.Run(2f);
        // Half the deck's 0.5 thickness turns its centre height into the height of its top.
        var top = lift.platform!.Position.Y + 0.25f;
        Assert.InRange(w.Feet.Y - top, -0.02f, 0.06f);
        Assert.InRange(w.Feet.Y - startFeet, 1.8f, 2.1f);
    }

    [Fact]
    public void Travelling_platform_takes_a_curved_path_loops_back_and_K_starts_a_run()
    {
        using var engine = new GameEngine();
        var input = new ManualInputSource();
        // Keys now come from the test alone, so a run starts either by Move or by a key queued
        // here.
        InputSystem.Of(engine).Source = input;
        engine.BeginBuild();
        var mover = MechanismKit.TravellingPlatform(new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f), Vector3.One, speed: 5f, loop: true);
        engine.EndBuild();
        engine.Tick(Frame);
        mover.Move();
        float minRadius = float.MaxValue;
        // Three seconds run just past the first arrival at about 2.83 s, so the radius covers the
        // whole curve and the loop has swapped its ends once.
        for (int i = 0; i < 60 * 3; i++)
        {
            engine.Tick(Frame);
            minRadius = MathF.Min(minRadius, mover.platform!.Position.Length());
        }
        // On a straight line the radius would dip to 7.07 m halfway; the curved path keeps it at 10 m.
        Assert.InRange(minRadius, 9.9f, 10.01f);
        // A run lasts the straight distance over the speed (about 2.83 s), then the loop swaps the ends.
        Assert.Equal(new Vector3(10f, 0f, 0f), mover.targetPoint);
        // Waits for the second swap, due near 5.66 s, which is about 160 frames on from here. The
        // cap of 400 ends the wait if the swap does not come.
        int frames = 0;
        while (mover.targetPoint != new Vector3(0f, 0f, 10f) && frames++ < 400) engine.Tick(Frame);
        Assert.InRange(frames, 100, 200);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), mover.platform!.Position) < 0.2f, $"{mover.platform.Position}");
        // The loop goes on as a single run and does not pile up a new one at each end.
        Assert.Equal(1, mover.RunningCount);

        using var engine2 = new GameEngine();
        var input2 = new ManualInputSource();
        InputSystem.Of(engine2).Source = input2;
        engine2.BeginBuild();
        var once = MechanismKit.TravellingPlatform(new Vector3(0f, 0f, 2f), new Vector3(0f, 3f, 2f), Vector3.One, speed: 3f);
        engine2.EndBuild();
        engine2.Tick(Frame);
        // The press is queued for the next tick and the release for the one after, so the engine
        // sees a single key stroke.
        input2.Next(s => s.SetKey(Key.K, true));
        engine2.Tick(Frame);
        input2.Next(s => s.SetKey(Key.K, false));
        Assert.Equal(1, once.RunningCount);
        Run(engine2, 2f);
        Assert.Equal(0, once.RunningCount);
        Assert.True(Vector3.Distance(new Vector3(0f, 3f, 2f), once.platform!.Position) < 0.05f);
    }

    [Fact]
    public void Registered_riders_are_carried_once_each_and_removing_one_leaves_it_behind()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        var mover = MechanismKit.TravellingPlatform(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(2f, 0.2f, 2f), speed: 2f);
        // Without gravity a crate hangs where it is placed, so any movement along x must come from
        // the mover.
        Rigidbody Crate(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            return body;
        }
        // The crate's underside is at y = 0.85 and the platform's top at 0.1. They do not touch,
        // so registration is what carries it.
        var rider = Crate("Rider", new Vector3(0f, 1f, 0f));
        var left = Crate("Left", new Vector3(0f, 1f, 3f));
        engine.EndBuild();
        engine.Tick(Frame);
        mover.Add(rider);
        // Adding the same body twice must leave one entry. Two entries would carry it twice as
        // far, to 8 m instead of 4.
        mover.Add(rider);
        mover.Add(left);
        mover.Remove(left);
        // Removing a body that is no longer listed has no effect.
        mover.Remove(left);
        Assert.Single(mover.rigidbodies);
        mover.Move();
        Run(engine, 2.5f);
        Assert.InRange(rider.Transform.Position.X, 3.95f, 4.05f);
        Assert.InRange(left.Transform.Position.X, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(Direction.X)]
    [InlineData(Direction.Y)]
    [InlineData(Direction.Z)]
    public void Bridge_turned_four_times_by_ninety_comes_back_and_minus_one_reverses_a_step(Direction axis)
    {
        using var world = new GameWorld(hud: false);
        var engine = world.Engine;
        engine.BeginBuild();
        var bridge = MechanismKit.Bridge(Vector3.Zero, new Vector3(2f, 0.2f, 6f), angle: 90f, duration: 0.5f, axis: axis);
        engine.EndBuild();
        int done = 0;
        bridge.success.AddListener(() => done++);
        var root = bridge.rootTrans!;
        var start = root.LocalRotation;
        // One step of 90 degrees about the tested axis, with the other two angles left at zero.
        var oneStep = Quaternions.Euler(axis == Direction.X ? 90f : 0f, axis == Direction.Y ? 90f : 0f, axis == Direction.Z ? 90f : 0f);
        for (int i = 1; i <= 4; i++)
        {
            bridge.OnRotate(1);
            // Requests made during a turn are ignored, so each step has to wait until canRotate is
            // set again.
            world.RunUntil(() => bridge.canRotate, 2);
            Assert.Equal(i, done);
            // Checked after the first step to fix the direction: a turn of -90 degrees would give
            // a dot product of 0, though four of them would also end at the start.
            if (i == 1) Assert.True(MathF.Abs(Quaternion.Dot(oneStep, root.LocalRotation)) > 0.9999f, $"{root.LocalEulerAngles}");
        }
        Assert.True(MathF.Abs(Quaternion.Dot(start, root.LocalRotation)) > 0.9999f, $"{root.LocalEulerAngles}");

        bridge.OnRotate(1);
        world.RunUntil(() => bridge.canRotate, 2);
        bridge.OnRotate(-1);
        world.RunUntil(() => bridge.canRotate, 2);
        Assert.True(MathF.Abs(Quaternion.Dot(start, root.LocalRotation)) > 0.9999f, $"{root.LocalEulerAngles}");
        // Four forward steps plus one forward and one back: the reversed step reports success too.
        Assert.Equal(6, done);
    }

    [Fact]
    public void Bridge_waits_its_delay_plays_bridgemove_once_and_ignores_requests_while_turning()
    {
        using var world = new GameWorld(hud: false);
        var engine = world.Engine;
        engine.BeginBuild();
        var bridge = MechanismKit.Bridge(Vector3.Zero, new Vector3(2f, 0.2f, 6f), angle: 90f, duration: 1f, delay: 0.5f);
        engine.EndBuild();
        var root = bridge.rootTrans!;
        int sounds = world.Audio.SoundCount;
        bridge.OnRotate(1);
        // The sound and the lock come at the request itself, before the delay has run.
        Assert.Equal(Constant.bridgemove, world.Audio.LastSound);
        Assert.False(bridge.canRotate);
        // Still inside the 0.5 s delay, so the bridge must not have started to turn.
        world.Run(0.4);
        Assert.Equal(Quaternion.Identity, root.LocalRotation);
        bridge.OnRotate(1);
        bridge.OnRotate(-1);
        Assert.Equal(sounds + 1, world.Audio.SoundCount);
        double end = world.RunUntil(() => bridge.canRotate, 3);
        // 0.5 s of delay plus 1 s of turning, counted from the request and so including the 0.4 s
        // already run.
        Assert.InRange(end, 1.45, 1.6);
        // A final angle of 90 degrees shows that the two requests made meanwhile were dropped, not
        // queued for later.
        Assert.Equal(90f, root.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Broken_floor_pieces_fall_under_physics_after_jumping_up_and_out()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        var floor = MechanismKit.BreakingFloor(new Vector3(0f, 5f, 0f), 3, 3);
        engine.EndBuild();
        Run(engine, 0.5f);
        var corner = floor.rigidbodies[0];
        var start = corner.Transform.Position;
        Assert.True(corner.IsKinematic);
        Assert.Equal(start, corner.Transform.Position);
        floor.BreakIt();
        Assert.All(floor.rigidbodies, b => Assert.False(b.IsKinematic));
        // Two frames last 0.033 s, enough for at least one 0.02 s step to turn the push into
        // velocity.
        engine.Tick(Frame); engine.Tick(Frame);
        // The corner piece (at -x, -z) is pushed outward.
        Assert.True(corner.Velocity.X < 0f && corner.Velocity.Z < 0f, $"{corner.Velocity}");
        Run(engine, 2f);
        // The pieces hop upward first, so ending a full metre below the start proves that gravity
        // has taken over.
        Assert.True(corner.Transform.Position.Y < start.Y - 1f, $"{corner.Transform.Position} {corner.Velocity} {corner.UseGravity}");
    }
}
