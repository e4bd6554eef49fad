/*
 * Checks what sets individual characters apart in a small test world: the alien's timed kill and
 * door press, the jester's delayed glass break, the guide's plain walk and the green monster's
 * lunge. Tests build their own NpcWorld, order an action and, where timing matters, step simulated
 * time to just before and just after the expected moment. Animations are checked by state name,
 * because NpcWorld's controller gives each scripted trigger a looping state that still shows after
 * the trigger has fired. The shared xUnit collection keeps these tests from running in parallel
 * with one another, as the worlds rely on static state such as GameEngine.Current.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Npc;

[Collection(Registries.Name)]
public sealed class VariantTests
{
    [Fact]
    public void An_alien_kill_shows_death_after_one_second_shakes_at_one_and_restores_its_facing_at_two()
    {
        using var w = new NpcWorld(new Vector3(3f, 0f, 0f));
        var alien = w.Spawn<AlienControl>(Vector3.Zero);
        // Read before the kill, which turns the alien to its victim, so this is the rotation the
        // last assertion must find again.
        var facing = alien.Transform.Rotation;
        alien.KillPlayer();
        var toPlayer = Vector3.Normalize(w.Player.Transform.Position - alien.Transform.Position);
        Assert.True(w.Player.isDie);
        Assert.Equal(Hollowlight.Game.Players.DeathCause.Monster, w.Player.deathCause);
        Assert.True(Vector3.Dot(alien.Transform.Forward, toPlayer) > 0.99f, "it turned to its victim");
        // The player started 3 units away, so a gap of 4 shows that the kill itself repositions
        // them.
        Assert.Equal(4f, Vector3.Distance(alien.Transform.Position, w.Player.Transform.Position), 2);
        w.Tick();
        Assert.True(alien.animator!.IsPlaying("Attack"));
        // A script turns the alien meanwhile; the kill still puts the old facing back.
        alien.Transform.Rotation = Quaternions.Euler(0f, -135f, 0f);

        // One frame has already passed since the kill, so the four runs sample about 0.9, 1.1, 1.9
        // and 2.1 seconds: either side of the death display, then either side of the turn back.
        w.Run(0.9f);
        Assert.Equal(0, w.World.Audio.Count(Constant.killplayer));
        Assert.False(w.World.Hud.DeadPanel.ActiveSelf);
        w.Run(0.2f);
        Assert.Equal(1, w.World.Audio.Count(Constant.killplayer));
        Assert.True(w.World.Hud.DeadPanel.ActiveSelf);
        w.Run(0.8f);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(alien.Transform.Rotation, Quaternions.Euler(0f, -135f, 0f))) > 0.9999f);
        w.Run(0.2f);
        Assert.True(MathF.Abs(Quaternion.Dot(alien.Transform.Rotation, facing)) > 0.9999f);
    }

    [Theory]
    [InlineData("monster")]
    [InlineData("laser")]
    [InlineData("fall")]
    public void Nothing_kills_the_player_once_the_completion_screen_shows(string killer)
    {
        // A chase that reaches the player in the lift as the chapter completes: no death panel over the completion.
        using var w = new NpcWorld(new Vector3(3f, 0f, 0f));
        var alien = w.Spawn<AlienControl>(Vector3.Zero);
        w.World.Hud.Manager.OnComplete();
        var at = w.Player.Transform.Position;
        if (killer == "monster") alien.KillPlayer();
        else if (killer == "laser") w.Player.IsDie();
        else w.Player.IsDie(0.5f);
        // Runs past the one-second mark at which an ordinary alien kill shows its panel, so a
        // delayed death would surface before the assertions.
        w.Run(1.5f);

        Assert.False(w.Player.isDie);
        Assert.False(w.World.Hud.DeadPanel.ActiveSelf);
        Assert.Equal(at, w.Player.Transform.Position); // not pulled out to the monster
        Assert.Equal(0, w.World.Audio.Count(Constant.killplayer));
    }

    [Fact]
    public void A_kill_on_the_player_s_own_spot_leaves_the_player_on_the_monster()
    {
        using var w = new NpcWorld(new Vector3(2f, 0f, 2f));
        var alien = w.Spawn<AlienControl>(new Vector3(2f, 0f, 2f));
        // With both at one point the direction between them is a zero vector, and normalizing that
        // gives NaN, which would fail the position check below. The agent is off so that
        // navigation does not move the alien away from the assigned spot.
        alien.agent!.Enabled = false;
        alien.Transform.Position = w.Player.Transform.Position;
        alien.KillPlayer();
        Assert.True(w.Player.isDie);
        Assert.Equal(alien.Transform.Position, w.Player.Transform.Position);
    }

    [Fact]
    public void OpenDoor_fires_the_press()
    {
        using var w = new NpcWorld(new Vector3(10f, 0f, 0f));
        var alien = w.Spawn<AlienControl>(Vector3.Zero);
        alien.OpenDoor();
        w.Tick();
        Assert.True(alien.animator!.IsPlaying("Click"));
        Assert.False(w.Player.isDie);
    }

    private static void Shards(GameObject root) => new GameObject("Shard", root.Transform);

    [Fact]
    public void The_jester_s_pane_breaks_a_second_after_the_swing_even_when_it_has_walked_on()
    {
        using var w = new NpcWorld(new Vector3(20f, 0f, 0f));
        var jester = w.Spawn<JesterControl>(Vector3.Zero, new Vector3(0f, 0f, 15f));
        w.Engine.BeginBuild();
        var pane = new GameObject("Pane");
        var glass = pane.AddComponent<Glass>();
        glass.BrokenGlassGO.Add(Shards);
        w.Engine.EndBuild();
        jester.BreakGlass(glass);
        // Ordered straight after the swing, so the break must survive a new move. The waypoint is
        // 15 units off, far enough that the jester is still walking when the pane goes.
        jester.MoveToTarget(0, false);
        w.Tick();
        Assert.True(jester.animator!.IsPlaying("Break"));
        w.Run(0.9f);
        Assert.True(pane.ActiveSelf);
        w.Run(0.15f);
        Assert.False(pane.ActiveSelf);
        Assert.Equal(1, w.World.Audio.Count(Constant.breakglass));
        Assert.True(jester.IsMoving);
    }

    [Fact]
    public void The_guide_walks_like_any_character()
    {
        using var w = new NpcWorld(new Vector3(20f, 0f, 0f));
        var guide = w.Spawn<DadadooControl>(Vector3.Zero, new Vector3(4f, 0f, 4f));
        guide.MoveToTarget(0, true);
        // The waypoint is about 5.7 units away, so the guide must average over 1.1 units per
        // second to arrive in time.
        Assert.True(w.RunUntil(() => !guide.IsMoving, 5f));
    }

    [Fact]
    public void The_green_monster_lunges_when_the_drone_hits_it_and_Attack_wakes_its_animator()
    {
        using var w = new NpcWorld(new Vector3(20f, 0f, 0f));
        w.Engine.BeginBuild();
        var go = new GameObject("GreenMonster");
        var animator = go.AddComponent<Animator>();
        animator.Controller = NpcWorld.Controller();
        // Starts disabled so that the check after Attack proves the call switched it on.
        animator.Enabled = false;
        var monster = go.AddComponent<GreenMonster>();
        monster.animator = animator;
        w.Engine.EndBuild();

        monster.Attack();
        Assert.True(animator.Enabled);
        ICollisionDrone target = monster;
        target.OnConllisonDrone(new Vector3(0f, 0f, -1f));
        w.Tick();
        // The controller has no transition into this state, so no trigger can account for it.
        Assert.True(animator.IsPlaying(GreenMonster.AttackState));
    }
}
