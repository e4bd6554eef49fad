/*
 * Checks walking, stairs, jumping, sprinting, loss of control and teleporting against a real
 * PlayerWorld. Each test supplies a small level of boxes, holds or releases keys, advances fixed
 * frames and reads feet, velocity, animator and HUD. The player starts at the origin facing +Z, so
 * distance walked is simply the feet's Z. Key already runs a frame on each call, which matters
 * where a test depends on the exact frame.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

[Collection(Registries.Name)]
public sealed class PlayerMovementTests
{
    /// <summary>
    /// Eight steps rise 1.6 m over 2.4 m, so the stairs run from z = 3 to z = 5.4.
    /// </summary>
    private const float StepRise = 0.2f, StepDepth = 0.3f;
    private const int Steps = 8;

    private static void Floor(PlayerWorld w) => PlayerWorld.Box("Floor", new Vector3(-5f, -1f, -5f), new Vector3(5f, 0f, 3f));

    private static void Stairs(PlayerWorld w)
    {
        Floor(w);
        // Each step is a solid block from y = 0 up: step 0 spans z 3 to 3.3 and is 0.2 high, step
        // 7 spans z 5.1 to 5.4 and is 1.6 high, level with the landing.
        for (int i = 0; i < Steps; i++)
            PlayerWorld.Box("Step" + i, new Vector3(-1.5f, 0f, 3f + i * StepDepth), new Vector3(1.5f, (i + 1) * StepRise, 3f + (i + 1) * StepDepth));
        float top = Steps * StepRise, end = 3f + Steps * StepDepth;
        PlayerWorld.Box("Landing", new Vector3(-3f, top - 1f, end), new Vector3(3f, top, end + 6f));
    }

    // A 1.6 m gap between two ledges, with nothing below it.
    private static void Gap(PlayerWorld w)
    {
        PlayerWorld.Box("Near", new Vector3(-3f, -1f, -3f), new Vector3(3f, 0f, 2f));
        PlayerWorld.Box("Far", new Vector3(-3f, -1f, 3.6f), new Vector3(3f, 0f, 9f));
    }

    [Fact]
    public void Holding_W_walks_up_the_stairs_to_the_landing_without_losing_the_ground_or_jolting_the_eye()
    {
        using var w = new PlayerWorld(Stairs);
        w.Key(Key.W, true);
        int airborne = 0;
        float worstEyeStep = 0f, lastEye = w.Rig.Eye.Transform.Position.Y;
        // The condition doubles as a probe: RunUntil calls it before each frame, so it samples
        // ground contact and eye height once per frame.
        bool reached = w.RunUntil(() =>
        {
            // Only the stretch on the steps counts, clear of the floor before them and the landing
            // after.
            if (w.Feet.Z > 3.2f && w.Feet.Z < 5.2f && !w.Rig.Movement.IsGrounded) airborne++;
            float eye = w.Rig.Eye.Transform.Position.Y;
            worstEyeStep = MathF.Max(worstEyeStep, MathF.Abs(eye - lastEye));
            lastEye = eye;
            return w.Feet.Z > 7f;
        }, 6f);
        Assert.True(reached, $"stopped at {w.Feet}");
        Assert.InRange(w.Feet.Y, Steps * StepRise - 0.05f, Steps * StepRise + 0.05f);
        Assert.True(w.Rig.Movement.IsGrounded);
        // Up to three frames without contact are tolerated over the climb.
        Assert.InRange(airborne, 0, 3);
        // The eye glides after each 0.2 m step instead of jumping it in one frame.
        Assert.True(worstEyeStep < 0.12f, $"eye moved {worstEyeStep} m in one frame");
        Assert.True(w.Audio.Count(Constant.footstep) > 3, "footsteps while walking");
    }

    [Fact]
    public void Space_near_the_edge_jumps_the_gap_and_walking_off_without_it_falls()
    {
        // The first world must be disposed before the second is built, since both use the same
        // static registries.
        using (var w = new PlayerWorld(Gap))
        {
            w.Key(Key.W, true);
            // The near ledge ends at z = 2, so this leaves 0.4 m for the jump.
            Assert.True(w.RunUntil(() => w.Feet.Z > 1.6f, 3f));
            w.Key(Key.Space, true);
            w.Key(Key.Space, false);
            Assert.Equal(1, w.Audio.Count(Constant.jump));
            Assert.True(w.RunUntil(() => w.Feet.Z > 5f, 3f), $"at {w.Feet}");
            Assert.True(w.Rig.Movement.IsGrounded);
            Assert.InRange(w.Feet.Y, -0.05f, 0.05f);
        }
        using (var w = new PlayerWorld(Gap))
        {
            w.Key(Key.W, true);
            // Both ledges have their top at 0, so a height of -2 can only be reached by falling.
            Assert.True(w.RunUntil(() => w.Feet.Y < -2f, 4f), $"at {w.Feet}");
        }
    }

    [Fact]
    public void Without_control_the_joystick_is_still_read_but_the_body_stops_and_OnGround_is_left_alone()
    {
        using var w = new PlayerWorld(Floor);
        w.Key(Key.W, true);
        w.Run(0.5f);
        Assert.True(w.Rig.Movement.Velocity.Z > 1f);
        // A controlled frame on the floor would set this flag to true. Forcing it to false first
        // makes a skipped write visible after the tick.
        w.Rig.Controller.animator!.SetBool(Constant.OnGround, false);
        w.Player.IsControl(false);
        w.Tick();
        // The stick is still read without control; only the movement direction is zeroed.
        Assert.Equal(new Vector2(0f, 1f), w.Rig.Controller.moveInput);
        Assert.Equal(Vector3.Zero, w.Rig.Movement.MovementDirection);
        Assert.False(w.Rig.Controller.animator.GetBool(Constant.OnGround));
        Assert.False(w.Rig.Switcher.cancontrol);
        var z = w.Feet.Z;
        w.Run(0.5f);
        // Velocity fades instead of being cut, so a short slide under 0.2 m is allowed.
        Assert.True(w.Feet.Z - z < 0.2f, "brakes to a stop");
        Assert.Equal(0f, w.Rig.Movement.Velocity.Z, 3);
    }

    [Fact]
    public void Forward_follows_the_stick_on_the_ground_and_holds_in_the_air()
    {
        using var w = new PlayerWorld(Floor);
        var anim = w.Rig.Controller.animator!;
        w.Key(Key.W, true);
        w.Tick();
        Assert.Equal(1f, anim.GetFloat(Constant.Forward), 3);
        Assert.True(anim.GetBool(Constant.OnGround));
        w.Key(Key.Space, true);
        // W comes up a frame after Space goes down, so the stick is centred during the jump. A
        // Forward value still at 1 is therefore the one held from the ground.
        w.Key(Key.W, false);
        w.Tick(5);
        Assert.False(w.Rig.Movement.IsGrounded);
        Assert.False(anim.GetBool(Constant.OnGround));
        Assert.Equal(1f, anim.GetFloat(Constant.Forward), 3);
    }

    [Fact]
    public void Held_jump_jumps_again_on_landing_and_the_air_speed_is_the_multiplier_times_walking_speed()
    {
        using var w = new PlayerWorld(Floor);
        var data = w.Rig.Controller.playerData!;
        // Sprinting is on to show that air speed is built on the walking speed, not on the sprint
        // speed.
        w.Controls.Sprint();
        w.Key(Key.Space, true);
        int takeOffs = 0;
        bool wasGrounded = true;
        for (int i = 0; i < 150; i++)
        {
            w.Tick();
            bool g = w.Rig.Movement.IsGrounded;
            // Counts changes from ground to air: ground, air, air, ground, air gives two. Space is
            // never released, so the second take-off needs no new press.
            if (wasGrounded && !g) takeOffs++;
            // The take-off frame itself is left out; the air speed is checked from the second
            // airborne frame on.
            if (!g && !wasGrounded) Assert.Equal(1.5f * data.speed, w.Rig.Movement.MaxWalkSpeed, 3);
            wasGrounded = g;
        }
        Assert.True(takeOffs >= 2, $"{takeOffs} take-offs");
    }

    [Fact]
    public void A_sprint_drains_its_gauge_hides_it_on_the_frame_it_runs_out_and_pauses_without_control()
    {
        using var w = new PlayerWorld(Floor);
        var ctl = w.Rig.Controller;
        ctl.timeSprint = 1f;
        w.Controls.OnSprint(); // no ads manager: the sprint is free
        Assert.True(w.Controls.isSprint);
        Assert.True(w.Hud.SprintGauge.GameObject.ActiveSelf);
        Assert.True(w.Hud.SprintFx.ActiveSelf);
        w.Tick(30);
        // The gauge shows the share of time left, so about half a second into a one-second sprint
        // it is near 0.5.
        Assert.Equal(1f - ctl.SprintElapsed / ctl.timeSprint, w.Hud.SprintGauge.FillAmount, 4);
        Assert.Equal(ctl.playerData!.speedSprint, w.Rig.Movement.MaxWalkSpeed);

        w.Player.IsControl(false);
        float paused = ctl.SprintElapsed;
        w.Tick(60);
        // Exact equality is intended: without control, not even one frame may be added to the
        // elapsed time.
        Assert.Equal(paused, ctl.SprintElapsed);
        w.Player.IsControl(true);

        float before;
        do
        {
            // Holds the time before the latest frame. With the two checks after the loop it proves
            // that the sprint ended on the very frame that crossed the limit, no earlier and no
            // later.
            before = ctl.SprintElapsed;
            Assert.True(w.Hud.SprintGauge.GameObject.ActiveSelf);
            w.Tick();
        }
        while (w.Controls.isSprint && ctl.SprintElapsed < 5f);
        // The 5 second bound in the loop only stops a sprint that never ends from hanging the
        // test.
        Assert.True(before < ctl.timeSprint);
        Assert.True(ctl.SprintElapsed >= ctl.timeSprint);
        Assert.False(w.Hud.SprintGauge.GameObject.ActiveSelf);
        Assert.False(w.Hud.SprintFx.ActiveSelf);
        // The walking speed is checked one frame after the sprint ends, once movement has been
        // updated again.
        w.Tick();
        Assert.Equal(ctl.playerData.speed, w.Rig.Movement.MaxWalkSpeed);
    }

    [Fact]
    public void Sprinting_is_clearly_faster_than_walking()
    {
        float Distance(bool sprint)
        {
            // Each run gets a world of its own, disposed on return, and a floor reaching z = 40 so
            // that two seconds of sprinting stay on it.
            using var w = new PlayerWorld(w2 => PlayerWorld.Box("Floor", new Vector3(-5f, -1f, -5f), new Vector3(5f, 0f, 40f)));
            if (sprint) w.Controls.Sprint();
            w.Key(Key.W, true);
            w.Run(2f);
            return w.Feet.Z;
        }
        float walk = Distance(false), run = Distance(true);
        Assert.True(run > walk * 1.6f, $"walk {walk} m, sprint {run} m");
    }

    [Fact]
    public void JumpFurther_doubles_the_air_speed_for_ten_seconds_then_leaves_it_at_one()
    {
        using var w = new PlayerWorld(Floor);
        w.Player.JumpFurther();
        Assert.Equal(2f, w.Rig.Controller.multiplier);
        // 594 frames here and 12 below bracket the 600 frames that make ten seconds.
        w.Run(9.9f);
        Assert.Equal(2f, w.Rig.Controller.multiplier);
        w.Run(0.2f);
        Assert.Equal(1f, w.Rig.Controller.multiplier);
    }

    [Fact]
    public void Teleport_places_the_player_and_drops_its_old_motion()
    {
        using var w = new PlayerWorld(Floor);
        w.Key(Key.W, true);
        w.Run(0.5f);
        var target = new Vector3(2f, 0f, -2f);
        w.Player.PlayerTeleport(target, Quaternions.Euler(0f, 90f, 0f));
        // No frame has run since the call, so position and velocity must change at once, even with
        // W still held.
        Assert.Equal(target, w.Feet);
        Assert.Equal(Vector3.Zero, w.Rig.Movement.Velocity);
        w.Key(Key.W, false);
        w.Tick(30);
        Assert.True(Vector3.Distance(target, w.Feet) < 0.2f);
    }
}
