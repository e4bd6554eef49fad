/*
 * Exercises how an NpcControl moves: walking to a waypoint, turning on arrival, retargeting, being
 * placed, leaving after a delay and refusing a bad index. Each test builds its own NpcWorld and
 * spawns a character whose waypoints are addressed by index, then reads IsMoving, the transform,
 * the agent and the animator's Forward value as frames are stepped. A started move sets Forward
 * and the agent's speed over the following frame, so a Tick comes before those checks.
 * SetPosition, by contrast, is checked with no frame in between.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Npc;

[Collection(Registries.Name)]
public sealed class NpcMoveTests
{
    // The player stands well off the route so it never gets in the way.
    private static readonly Vector3 PlayerAside = new(25f, 0f, -25f);

    [Fact]
    public void A_walker_goes_round_the_wall_to_its_waypoint_and_stops_there()
    {
        using var w = new NpcWorld(PlayerAside, wall: true);
        var npc = w.Spawn<NpcControl>(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f));
        npc.MoveToTarget(0, false);
        Assert.True(npc.IsMoving);
        w.Tick();
        Assert.Equal(NpcControl.WalkOffset, NpcWorld.Forward(npc));
        Assert.Equal(npc.speed, npc.agent!.Speed);

        // Records how near the middle the walker came while within 0.3 m of the wall's centre line
        // at z = 10. The wall spans x from -8 to 8, so a minimum of 8 or more means it went round
        // an end. The value stays at MaxValue if that band is never sampled; the arrival check
        // below still proves that the walker got to the far side.
        float closestToWall = float.MaxValue;
        Assert.True(w.RunUntil(() =>
        {
            var p = npc.Transform.Position;
            if (MathF.Abs(p.Z - 10f) < 0.3f) closestToWall = MathF.Min(closestToWall, MathF.Abs(p.X));
            return !npc.IsMoving;
        }, 20f), $"still walking at {npc.Transform.Position}");
        Assert.True(closestToWall >= 8f, $"crossed the wall line {closestToWall} m from the middle");
        Assert.True(NpcWorld.Flat(npc.Transform.Position, new Vector3(0f, 0f, 20f)) < NpcControl.ArrivalDistance);
        Assert.Equal(0f, NpcWorld.Forward(npc));
        Assert.True(npc.agent.Enabled, "the agent stays enabled after an arrival");
        w.Run(1f);
        Assert.True(NpcWorld.Flat(npc.Transform.Position, new Vector3(0f, 0f, 20f)) < NpcControl.ArrivalDistance, "it stays at its waypoint");
        Assert.Empty(w.World.Logs.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Forward_drops_to_zero_on_arrival_or_falls_from_one_over_the_turn(bool run, bool turn)
    {
        using var w = new NpcWorld(PlayerAside);
        var npc = w.Spawn<NpcControl>(Vector3.Zero, new Vector3(0f, 0f, 6f));
        npc.isRun = run;
        // With this value the turn takes about one second, which the timings below rely on.
        npc.turnCalmVelocity = 1f;
        npc.MoveToTarget(0, turn);
        w.Tick();
        Assert.Equal(run ? NpcControl.RunOffset : NpcControl.WalkOffset, NpcWorld.Forward(npc));
        Assert.Equal(run ? npc.speedRun : npc.speed, npc.CurrentSpeed);
        // Stops on the very frame the move ends, so the value read next is the first one of the
        // turn.
        Assert.True(w.RunUntil(() => !npc.IsMoving, 5f));
        float atArrival = NpcWorld.Forward(npc);
        if (!turn)
        {
            Assert.Equal(0f, atArrival);
            return;
        }
        // The turn starts on the arrival frame: Forward is 1 - one frame's share, never the running 1.5.
        Assert.InRange(atArrival, 1f - 2f * NpcWorld.Frame, 1f);
        // Halfway through the turn Forward should be 1 - 0.5 = 0.5, give or take 0.05. The next
        // 0.6 s brings the total to 1.1 s, past the end, where it must be exactly zero.
        w.Run(0.5f);
        Assert.InRange(NpcWorld.Forward(npc), 0.45f, 0.55f);
        w.Run(0.6f);
        Assert.Equal(0f, NpcWorld.Forward(npc));
        var facing = Quaternions.Euler(0f, 90f, 0f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1. The target is a 90 degree yaw because Spawn turns its waypoints towards
        // +X.
        Assert.True(MathF.Abs(Quaternion.Dot(npc.Transform.Rotation, facing)) > 0.9999f, $"faces {npc.Transform.EulerAngles}");
    }

    [Fact]
    public void A_second_move_during_a_walk_retargets_at_the_walking_speed_even_with_run_set()
    {
        using var w = new NpcWorld(PlayerAside);
        var npc = w.Spawn<NpcControl>(Vector3.Zero, new Vector3(0f, 0f, 15f), new Vector3(12f, 0f, 4f));
        npc.MoveToTarget(0, false);
        w.Run(0.5f);
        // The flag changes while the walk is under way. The second call swaps the target but keeps
        // the pace the walk began with, so speed, agent and animator must agree on walking until
        // arrival.
        npc.isRun = true;
        npc.MoveToTarget(1, false);
        Assert.Equal(new Vector3(12f, 0f, 4f), npc.TargetPoint);
        w.Run(0.2f);
        Assert.Equal(npc.speed, npc.CurrentSpeed);
        Assert.Equal(npc.speed, npc.agent!.Speed);
        Assert.Equal(NpcControl.WalkOffset, NpcWorld.Forward(npc));
        Assert.True(w.RunUntil(() => !npc.IsMoving, 10f));
        Assert.True(NpcWorld.Flat(npc.Transform.Position, new Vector3(12f, 0f, 4f)) < NpcControl.ArrivalDistance);
        // A fresh move picks the run up.
        npc.MoveToTarget(0, false);
        w.Tick();
        Assert.Equal(npc.speedRun, npc.agent.Speed);
        Assert.Equal(NpcControl.RunOffset, NpcWorld.Forward(npc));
    }

    [Fact]
    public void Arrival_is_measured_on_the_floor_plan_so_a_waypoint_overhead_counts()
    {
        using var w = new NpcWorld(PlayerAside);
        // The waypoint hangs 3 m above the floor. If height counted, the walker could never come
        // close enough and RunUntil would time out; the last check confirms that it stayed on the
        // ground.
        var npc = w.Spawn<NpcControl>(Vector3.Zero, new Vector3(5f, 3f, 5f));
        npc.MoveToTarget(0, false);
        Assert.True(w.RunUntil(() => !npc.IsMoving, 5f), $"at {npc.Transform.Position}");
        Assert.Equal(0f, npc.Transform.Position.Y, 2);
    }

    [Fact]
    public void SetPosition_during_a_move_places_the_character_and_the_old_move_never_touches_it_again()
    {
        using var w = new NpcWorld(PlayerAside);
        var npc = w.Spawn<NpcControl>(Vector3.Zero, new Vector3(0f, 0f, 20f), new Vector3(-10f, 0f, 5f));
        // A turn is requested too, so a leftover move could disturb the rotation and Forward as
        // well as the position.
        npc.MoveToTarget(0, true);
        w.Run(0.5f);
        npc.SetPosition(1);
        // These results must hold as soon as SetPosition returns: the move is over, the agent is
        // off so it cannot pull the body back, and the waypoint's position and rotation have been
        // taken over.
        Assert.False(npc.IsMoving);
        Assert.False(npc.agent!.Enabled);
        Assert.Equal(0f, NpcWorld.Forward(npc));
        Assert.Equal(new Vector3(-10f, 0f, 5f), npc.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternions.Euler(0f, 90f, 0f), npc.Transform.Rotation)) > 0.99999f);
        // Someone else drives the animator now; the stale move must leave it alone.
        npc.animator!.SetFloat(Hollowlight.Game.Core.Constant.Forward, 0.3f);
        w.Run(2f);
        Assert.Equal(0.3f, NpcWorld.Forward(npc));
        Assert.Equal(new Vector3(-10f, 0f, 5f), npc.Transform.Position);
    }

    [Fact]
    public void A_delayed_move_enables_the_agent_at_once_and_leaves_after_whole_seconds()
    {
        using var w = new NpcWorld(PlayerAside);
        var npc = w.Spawn<NpcControl>(Vector3.Zero, new Vector3(0f, 0f, 10f));
        // Switched off first to show that the delayed call turns the agent on itself, before the
        // wait begins.
        npc.agent!.Enabled = false;
        npc.MoveToTarget(0, 2, true);
        Assert.True(npc.agent.Enabled);
        Assert.True(npc.isrotation);
        // The delay is 2 s: after 1.9 s the character must still be standing, and at 2.1 s it must
        // be under way.
        w.Run(1.9f);
        Assert.False(npc.IsMoving);
        Assert.Equal(0f, npc.Transform.Position.Z, 3);
        w.Run(0.2f);
        Assert.True(npc.IsMoving);
        Assert.True(w.RunUntil(() => !npc.IsMoving, 5f));
    }

    [Fact]
    public void A_delayed_move_that_fires_after_a_placement_leaves_the_character_where_it_was_placed()
    {
        using var w = new NpcWorld(PlayerAside);
        var npc = w.Spawn<NpcControl>(Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(6f, 0f, 0f));
        // The move is due at 1 s and the placement comes at 0.5 s, so the delay runs out during
        // the 2 s run that follows. By then SetPosition has disabled the agent, and the late start
        // must neither move the character nor log a warning.
        npc.MoveToTarget(0, 1, false);
        w.Run(0.5f);
        npc.SetPosition(1);
        w.Run(2f);
        Assert.False(npc.IsMoving);
        Assert.Equal(new Vector3(6f, 0f, 0f), npc.Transform.Position);
        // The "or" belongs to the pattern on Category, so the level condition applies to both
        // categories.
        Assert.DoesNotContain(w.World.Logs.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning && e.Category is "NpcControl" or "Navigation");
    }

    /// <summary>
    /// The character has a single waypoint, so 0 is its one valid index; -1 falls below the list
    /// and 3 beyond it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_waypoint_that_is_not_there_is_an_error_and_nothing_moves(int index)
    {
        using var w = new NpcWorld(PlayerAside);
        var npc = w.Spawn<NpcControl>(Vector3.Zero, new Vector3(0f, 0f, 10f));
        npc.MoveToTarget(index, false);
        npc.SetPosition(index);
        w.Run(0.5f);
        Assert.False(npc.IsMoving);
        Assert.Equal(Vector3.Zero, npc.Transform.Position);
        // One error comes from MoveToTarget and one from SetPosition, so each call must report the
        // bad index for itself.
        Assert.Equal(2, w.World.Logs.Errors.Count);
    }

    [Fact]
    public void SetSpeed_follows_the_run_flag_without_touching_the_agent()
    {
        using var w = new NpcWorld(PlayerAside);
        var npc = w.Spawn<NpcControl>(Vector3.Zero);
        // An arbitrary speed that matches no setting, so any write to the agent by SetSpeed would
        // show in the last check.
        npc.agent!.Speed = 1.25f;
        npc.isRun = true;
        npc.SetSpeed();
        Assert.Equal((npc.speedRun, NpcControl.RunOffset), (npc.CurrentSpeed, npc.Offset));
        npc.isRun = false;
        npc.SetSpeed();
        Assert.Equal((npc.speed, NpcControl.WalkOffset), (npc.CurrentSpeed, npc.Offset));
        Assert.Equal(1.25f, npc.agent.Speed);
    }
}
