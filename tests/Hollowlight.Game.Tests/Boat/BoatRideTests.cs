/*
 * Sails the boat past a traffic light in simulated time and checks when moving on red kills the
 * player, and how arrival, stopping and repositioning behave. Pressing Move does not kill by
 * itself: a check repeated during the ride reads the light and decides, so tests run some frames
 * after each press. Outcomes are read from the fixture's death flag and arrival count and from the
 * boat's own state.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Boat;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the player is
/// reached through the static Player.ins.
/// </summary>
[Collection(Registries.Name)]
public sealed class BoatRideTests
{
    // Seconds after the light starts at which the move button is pressed; the phases are 0-2 green, 2-3 yellow, 3-5 red.
    [Theory]
    [InlineData(0.5f, false)] // green
    [InlineData(2.3f, false)] // yellow is harmless
    [InlineData(3.4f, true)]  // red
    public void Setting_the_boat_going_kills_only_in_the_red_phase(float pressAt, bool dies)
    {
        using var f = new BoatFixture();
        f.Light.OnActive(true);
        f.Run(pressAt);
        f.Boat.Move();
        // Long enough for a check, short enough to stay in the phase under test: 2.3 + 0.25 is
        // still yellow and 3.4 + 0.25 still red.
        f.Run(0.25f);
        Assert.Equal(dies, f.Dead);
        if (dies) Assert.Equal(Hollowlight.Game.Players.DeathCause.RedLight, Hollowlight.Game.Players.Player.ins!.deathCause);
        Assert.Equal(dies ? 1 : 0, f.World.Audio.Count(Constant.bittergiggleattack));
        Assert.Equal(dies, f.Monster.ActiveSelf);
        Assert.Equal(!dies, f.Boat.IsMoving);
    }

    [Fact]
    public void Stopping_during_yellow_and_going_again_after_red_survives_and_lands_turned()
    {
        using var f = new BoatFixture();
        f.Light.OnActive(true);
        f.Boat.Move();
        // Stops at 2.4 s, inside yellow. The 3 s run below ends at 5.4 s, which is 0.4 s into the
        // next green of the 5 s cycle.
        f.Run(2.4f);
        f.Boat.Stop();
        Assert.Equal(0f, f.Boat.agent!.Speed);
        f.Run(3f); // through red into the next green
        Assert.False(f.Dead);
        Assert.True(f.Boat.IsMoving); // the sail sequence waited
        // A careful pilot from here on: stop when the light turns yellow, go again when it is green.
        for (int i = 0; i < 60 * 30 && f.Arrivals == 0 && !f.Dead; i++)
        {
            var c = f.Lamp.Color;
            // The speed tests make each press happen once per change of light, not on every frame.
            if (c == TrafficLightSystem.Green && f.Boat.agent.Speed == 0f) f.Boat.Move();
            else if (c != TrafficLightSystem.Green && f.Boat.agent.Speed != 0f) f.Boat.Stop();
            f.World.Tick();
        }
        Assert.False(f.Dead);
        Assert.Equal(1, f.Arrivals);
        var yaw = f.Boat.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 89f, 91f);
        var p = f.Boat.Transform.Position;
        // Only the horizontal distance counts; height is left out.
        Assert.True(new Vector2(p.X - BoatFixture.Landing.X, p.Z - BoatFixture.Landing.Z).Length() < BoatControl.ArriveDistance);
    }

    [Fact]
    public void Move_pressed_during_red_on_a_stopped_boat_kills_at_the_next_check_before_it_moves()
    {
        using var f = new BoatFixture();
        f.Light.OnActive(true);
        f.Boat.Move();
        f.Run(0.1f);
        f.Boat.Stop();
        // 0.1 + 3.5 s puts the light at 3.6 s, within red, while the boat stands still and is
        // therefore spared.
        f.Run(3.5f);
        Assert.True(f.Light.isRedLight);
        Assert.False(f.Dead);
        f.Boat.Move();
        Assert.False(f.Dead);
        // The ride is already under way, so its next check may be a whole interval off; two frames
        // are added as slack.
        f.Run(BoatControl.CheckInterval + 2 * PlayerWorldFrame);
        Assert.True(f.Dead);
    }

    private const float PlayerWorldFrame = 1f / 60f;

    [Fact]
    public void A_check_that_finds_red_and_the_landing_reached_kills_and_never_reports_arrival()
    {
        // The landing is only 0.2 units away, so the boat is already there when the check finds
        // red, and red has to win over arrival.
        using var f = new BoatFixture(landing: new Vector3(0f, 0f, 0.2f));
        f.Light.isRedLight = true;
        f.Boat.Move();
        f.Run(1.5f);
        Assert.True(f.Dead);
        Assert.Equal(0, f.Arrivals);
    }

    [Fact]
    public void The_kill_shows_the_monster_attacking_hides_the_body_for_its_length_then_restores_both()
    {
        using var f = new BoatFixture();
        f.Light.isRedLight = true;
        f.Boat.Move();
        // One tick is enough because a newly started ride makes its first check straight away.
        f.World.Tick();
        var body = f.World.Rig.Controller.GameObject;
        Assert.True(f.Dead);
        Assert.True(f.Monster.ActiveSelf);
        Assert.False(body.ActiveSelf);
        f.World.Tick();
        Assert.True(f.MonsterAnimator.IsPlaying("Attack"));
        Assert.False(f.Boat.IsMoving);
        Assert.Equal(0f, f.Boat.agent!.Speed);
        // The two runs bracket the kill's length: just before it ends the monster is still shown,
        // just after it the body is back.
        f.Run(BoatControl.KillSeconds - 0.1f);
        Assert.True(f.Monster.ActiveSelf);
        f.Run(0.2f);
        Assert.False(f.Monster.ActiveSelf);
        Assert.True(body.ActiveSelf);
        f.Run(0.2f);
        Assert.True(f.World.Hud.DeadPanel.ActiveSelf);
    }

    [Fact]
    public void SetPosition_mid_ride_puts_the_boat_on_the_dock_with_its_agent_off_and_the_next_Move_sails_again()
    {
        using var f = new BoatFixture();
        f.Boat.Move();
        f.Run(1.5f);
        Assert.True(f.Boat.Transform.Position.Z > 2f);
        f.Boat.SetPosition(0);
        Assert.False(f.Boat.IsMoving);
        Assert.False(f.Boat.agent!.Enabled);
        Assert.Equal(Vector3.Zero, f.Boat.Transform.Position);
        // An extra second shows that no leftover of the interrupted ride drags the boat off the
        // dock.
        f.Run(1f);
        Assert.Equal(Vector3.Zero, f.Boat.Transform.Position);
        f.Boat.Move();
        f.World.RunUntil(() => f.Arrivals > 0, 15f);
        Assert.Equal(1, f.Arrivals);
    }

    [Fact]
    public void A_boat_without_waypoints_or_agent_logs_an_error_and_stays_put()
    {
        using var f = new BoatFixture();
        f.Boat.targetTransforms.Clear();
        f.Boat.Move();
        f.Run(0.5f);
        Assert.False(f.Boat.IsMoving);
        Assert.Equal(Vector3.Zero, f.Boat.Transform.Position);
        f.Boat.agent = null;
        f.Boat.Stop();
        // One error from Move without waypoints and one from Stop without an agent. The exact
        // count also shows that the failed Move does not log again on every frame.
        Assert.Equal(2, f.World.Logs.Errors.Count(e => e.Message.Contains("Boat")));
    }
}
