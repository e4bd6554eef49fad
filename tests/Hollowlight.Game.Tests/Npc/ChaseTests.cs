/*
 * Exercises a monster's chase through BanbigControl, from the first running frame to the kill and
 * the death screen, and the ways a chase ends or fails to catch. A test makes an NpcWorld, spawns
 * a monster at a chosen distance, calls Chase and then advances time with Tick, Run or RunUntil.
 * The chase looks at the distance in intervals and not on every frame, so several tests place
 * their actions between two checks or wait just long enough for the next one.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Npc;

[Collection(Registries.Name)]
public sealed class ChaseTests
{
    /// <summary>
    /// Follows one kill from start to end: the flags and speed Chase sets, the state right after
    /// the catch, then the delayed death screen.
    /// </summary>
    [Fact]
    public void A_chase_catches_a_standing_player_once_faces_it_and_leaves_it_four_metres_away()
    {
        using var w = new NpcWorld(Vector3.Zero, wall: true);
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 20f));
        int kills = 0;
        monster.killed.AddListener(() => kills++);
        monster.Chase();
        Assert.True((monster.isChase, monster.canAttack, monster.isRun) == (true, true, true));
        Assert.Equal(monster.speedRun, monster.agent!.Speed);
        // The running animation's value is read after a tick, whereas the flags and the agent's
        // speed above are already set when Chase returns.
        w.Tick();
        Assert.Equal(NpcControl.RunOffset, NpcWorld.Forward(monster));

        Assert.True(w.RunUntil(() => w.Player.isDie, 15f), $"monster at {monster.Transform.Position}");
        Assert.Equal(1, kills);
        var m = monster.Transform.Position;
        var p = w.Player.Transform.Position;
        // The chase ends with the two placed 4 m apart, give or take 5 cm, whatever the distance
        // was at the moment of the catch.
        Assert.InRange(Vector3.Distance(m, p), 3.95f, 4.05f);
        // A dot product above 0.99 means within about 8 degrees; the camera check further down
        // allows about 18.
        Assert.True(Vector3.Dot(monster.Transform.Forward, Vector3.Normalize(p - m)) > 0.99f, "the monster faces its victim");
        Assert.False(monster.isChase);
        Assert.False(monster.canAttack);
        Assert.False(monster.agent.Enabled);
        Assert.Equal(0f, NpcWorld.Forward(monster));
        // The attack animation is looked for one tick after the catch, when the animator has had a
        // frame to start it.
        w.Tick();
        Assert.True(monster.animator!.IsPlaying("Attack"));
        // The camera turned to the monster's head.
        var eye = w.World.Rig.Camera.Transform;
        var toHead = Vector3.Normalize(m + new Vector3(0f, monster.height, 0f) - eye.Position);
        Assert.True(Vector3.Dot(eye.Forward, toHead) > 0.95f, $"camera looks along {eye.Forward}, the head is along {toHead}");

        // The death screen waits 2.5 s; nothing kills twice.
        w.Run(2f);
        // About 2 s after the death the panel is still hidden; 0.7 s more takes it past 2.5.
        Assert.False(w.World.Hud.DeadPanel.ActiveSelf);
        w.Run(0.7f);
        Assert.True(w.World.Hud.DeadPanel.ActiveSelf);
        w.Run(2f);
        // Counted again after nearly 5 s, so a chase that went on killing its victim would be
        // noticed.
        Assert.Equal(1, kills);
        Assert.False(monster.ChaseRunning);
    }

    [Fact]
    public void A_kill_drops_the_chapter_step_that_was_pending()
    {
        using var w = new NpcWorld(Vector3.Zero);
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 8f));
        w.Chapter.step = 1;
        // Puts a chapter step on a 1.5 s delay; the monster starts just 8 m away so that the kill
        // comes first.
        w.Chapter.CheckStep(1.5f);
        monster.Chase();
        Assert.True(w.RunUntil(() => w.Player.isDie, 3f));
        // Twice the delay given to CheckStep, so a step still pending would have run by now.
        w.Run(3f);
        Assert.Equal(1, w.Chapter.step);
        Assert.DoesNotContain("Step2", w.Chapter.Calls);
    }

    [Theory]
    // monster running speed, player speed away from it (m/s), caught
    [InlineData(7.5f, 0f, true)]
    [InlineData(7.5f, 5.6f, true)]   // a sprint only delays a running monster
    [InlineData(5f, 5.6f, false)]    // a sprint outruns a walking pace
    [InlineData(7.5f, 9f, false)]
    public void A_chase_catches_only_a_player_it_can_close_on(float monsterSpeed, float playerSpeed, bool caught)
    {
        // The player starts 8 m ahead and flees along +z. At 7.5 against 5.6 m/s the gap shrinks
        // by 1.9 m a second and would be gone in about 4.2 s, inside the 10 s allowed; at 5
        // against 5.6 it grows.
        using var w = new NpcWorld(new Vector3(0f, 0f, -25f));
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, -33f));
        // Set before Chase, because Chase hands this value to the agent.
        monster.speedRun = monsterSpeed;
        monster.Chase();
        var at = w.Player.Transform.Position;
        for (int i = 0; i < 60 * 10 && !w.Player.isDie; i++)
        {
            // Capped at 58, which only the 9 m/s player reaches, after some 9 s and with too big a
            // lead to be caught in the rest of the run.
            at.Z = MathF.Min(at.Z + playerSpeed * NpcWorld.Frame, 58f);
            // Moved by teleport from a position kept here, so the player's speed is exactly the
            // one in the table, without acceleration or collisions.
            w.Player.PlayerTeleport(at);
            w.Tick();
        }
        Assert.Equal(caught, w.Player.isDie);
        // Escaping must not come from a chase that quietly stopped.
        if (!caught) Assert.True(monster.isChase, "the chase goes on");
    }

    [Fact]
    public void A_player_who_passes_within_reach_between_two_checks_survives()
    {
        using var w = new NpcWorld(new Vector3(0f, 0f, 20f));
        var monster = w.Spawn<BanbigControl>(Vector3.Zero);
        monster.agent!.Enabled = false;
        monster.Chase();
        // Just after a check: dash in to 2 m and back out before the next one.
        w.Run(0.2f);
        // Both jumps start from where the monster is now, so the distances are 2 m and 15 m even
        // if it has moved.
        w.Player.PlayerTeleport(monster.Transform.Position + new Vector3(0f, 0f, 2f));
        w.Tick(3);
        w.Player.PlayerTeleport(monster.Transform.Position + new Vector3(0f, 0f, 15f));
        // Long enough to take in the next check, which finds the player 15 m away.
        w.Run(0.3f);
        Assert.False(w.Player.isDie);
    }

    [Fact]
    public void Reach_is_measured_in_three_dimensions()
    {
        using var w = new NpcWorld(Vector3.Zero);
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 2f));
        // On a beam 4.5 m overhead the player is 2 m away on the floor plan but out of reach.
        PlayerWorldBeam(w, new Vector3(0f, 4.5f, 0f));
        // The straight distance is the root of 4 + 20.25, about 4.9 m. Even from directly below,
        // the monster would still be 4.5 m away, so moving closer on the floor does not help it.
        monster.Chase();
        w.Run(1f);
        Assert.False(w.Player.isDie, $"player at {w.Player.Transform.Position}");
        // Back on the floor the same monster catches the player, which shows that the height alone
        // had kept it off.
        w.Player.PlayerTeleport(new Vector3(0f, 0f, -1f));
        Assert.True(w.RunUntil(() => w.Player.isDie, 1f));
    }

    /// <summary>
    /// Builds the beam first and then puts the player at the height of its top; two ticks let
    /// physics settle before the chase begins.
    /// </summary>
    private static void PlayerWorldBeam(NpcWorld w, Vector3 top)
    {
        w.Engine.BeginBuild();
        Hollowlight.Game.Tests.Players.PlayerWorld.Box("Beam", top - new Vector3(1f, 0.3f, 1f), top);
        w.Engine.EndBuild();
        w.Player.PlayerTeleport(top);
        w.Tick(2);
    }

    [Fact]
    public void Clearing_canAttack_keeps_a_harmless_chase_and_CancelChase_ends_it_within_a_check()
    {
        using var w = new NpcWorld(Vector3.Zero);
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 10f));
        monster.Chase();
        // Has to come after Chase, which sets canAttack to true.
        monster.canAttack = false;
        w.Run(3f);
        Assert.False(w.Player.isDie);
        Assert.True(monster.isChase);
        Assert.True(Vector3.Distance(monster.Transform.Position, w.Player.Transform.Position) < 4f, "it stays at the player's heels");
        monster.CancelChase();
        // CancelChase takes effect at the chase's next check, and a quarter of a second is enough
        // to include one.
        w.Run(0.25f);
        Assert.False(monster.ChaseRunning);
        Assert.False(monster.agent!.Enabled);
        Assert.Equal(0f, NpcWorld.Forward(monster));
        Assert.False(w.Player.isDie);
    }


    [Fact]
    public void A_chase_ended_together_with_a_move_leaves_the_agent_to_the_move_which_arrives()
    {
        using var w = new NpcWorld(Vector3.Zero);
        // The last argument is a waypoint, which MoveToTarget(0, ...) picks by index further down.
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 20f), new Vector3(12f, 0f, 30f));
        monster.Chase();
        w.Run(0.5f);
        // The end of a chapter: the chase is called off and the monster sent to a waypoint in the same call.
        monster.isChase = false;
        // The chase notices the cleared flag at its next check, when this move is already under
        // way. Its ending must then leave the agent on, unlike after CancelChase, or the monster
        // would stop short of the waypoint.
        monster.MoveToTarget(0, false);
        w.Run(0.3f);
        Assert.False(monster.ChaseRunning);
        Assert.False(monster.canAttack);
        Assert.True(monster.agent!.Enabled);
        Assert.True(w.RunUntil(() => !monster.IsMoving, 6f), $"monster stuck at {monster.Transform.Position}");
        Assert.True(NpcWorld.Flat(monster.Transform.Position, new Vector3(12f, 0f, 30f)) < NpcControl.ArrivalDistance);
        Assert.Equal(0f, NpcWorld.Forward(monster));
        Assert.False(w.Player.isDie);
    }
    [Fact]
    public void A_chase_still_running_after_another_death_kills_again()
    {
        using var w = new NpcWorld(Vector3.Zero);
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 12f));
        int kills = 0;
        monster.killed.AddListener(() => kills++);
        // The player is dead before the chase begins, so the wait below watches the kill count:
        // isDie is already true and would end it at once.
        w.Player.IsDie();
        monster.Chase();
        Assert.True(w.RunUntil(() => kills == 1, 5f));
    }

    [Fact]
    public void PLayerShake_shakes_the_camera_and_plays_killplayer()
    {
        using var w = new NpcWorld(Vector3.Zero);
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 12f));
        var eye = w.World.Rig.Camera.Transform;
        // Taken before the shake, as the reference for the offset checked 0.3 s into it; the sound
        // is expected as soon as the call returns.
        var rest = eye.LocalPosition;
        monster.PLayerShake();
        Assert.Equal(1, w.World.Audio.Count(Constant.killplayer));
        w.Run(0.3f);
        Assert.NotEqual(rest, eye.LocalPosition);
    }
}
