/*
 * Tests a shot from the crosshair's ray through the fire control to the rifle, its pooled rounds
 * and impact effects, and the figure that is hit. Each test builds its own ShootingFixture, aims
 * the camera with AimAt where aim matters, and fires through FireControl or straight through
 * Gun.Shooting. Simulated time has to run between the act and the assertion, because figures drop,
 * rounds fly and the rifle changes pose over several frames.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Shooting;

/// <summary>
/// xUnit runs the classes of one collection one after another. The fixture's Dispose sets the
/// static Crosshair.ins to null, which would upset another test running at the same time.
/// </summary>
[Collection(Registries.Name)]
public sealed class FiringTests
{
    public enum Aim { Monster, Human, GapBetween, OverTheHeads, MonsterEdge }

    // Shots go through the crosshair's real ray: only a figure the ray rests on is hit.
    [Theory]
    [InlineData(Aim.Monster, 1, 0, false)]
    [InlineData(Aim.MonsterEdge, 1, 0, false)]
    [InlineData(Aim.Human, 0, 1, false)]
    [InlineData(Aim.GapBetween, 0, 0, true)]
    [InlineData(Aim.OverTheHeads, 0, 0, true)]
    public void A_shot_hits_what_the_crosshair_rests_on(Aim aim, int monstersHit, int defeats, bool monsterStands)
    {
        // The arguments are seconds, humans and monsters. The test runs for well under a second of
        // the 20, so a defeat can only come from shooting the human, not from the clock.
        using var f = new ShootingFixture(new Wave(20, 1, 2));
        // Has to precede PrepareTarget, which draws the stand swap: pick 2 trades stands 2 and 3
        // of the six, giving the same layout in every run.
        f.Range.random = new FixedRandom(2);
        f.Range.PrepareTarget();
        // New figures start lying on their side, and 0.3 s is enough for them to stand up into the
        // line of fire.
        f.Run(0.3);
        var monster = f.StandingMonster();
        var human = f.StandingHuman();
        var m = monster.Transform.Position;
        // The edge point is 0.42 m off centre and still on the figure. Stands are 1.5 m apart, so
        // 0.75 m sideways is halfway to the next one, and 2.4 m up clears the heads.
        var point = aim switch
        {
            Aim.Monster => ShootingFixture.Chest(monster),
            Aim.MonsterEdge => m + new Vector3(0.42f, 0.9f, 0f),
            Aim.Human => ShootingFixture.Chest(human),
            // Stand 0 is empty in this wave; between two stands' figures there is only the wall.
            Aim.GapBetween => ShootingFixture.Chest(monster) + new Vector3(-0.75f, 0f, 0f),
            _ => m + new Vector3(0f, 2.4f, 0f),
        };
        f.AimAt(point);
        f.Fire.Fire();
        f.Run(0.3);

        // curentMonster counts the monsters hit so far in the wave, not those left.
        Assert.Equal(monstersHit, f.Range.curentMonster);
        Assert.Equal(defeats, f.Defeats);
        // A hit monster drops; a hit human ends the wave, which clears every figure.
        Assert.Equal(monsterStands, monster.GameObject.ActiveSelf);
        Assert.Equal(1, f.Gun.ShotCount);
        // Hits counts figures of both kinds, and a single shot strikes at most one, so the sum is
        // 1 for a figure and 0 for the wall.
        Assert.Equal(monstersHit + defeats, f.Fire.Hits);
    }

    [Fact]
    public void The_round_flies_from_the_muzzle_to_the_crosshair_and_sparks_there_facing_back()
    {
        using var f = new ShootingFixture(new Wave(20, 0, 1));
        // The wall is 0.4 m deep around WallZ, so its front face lies 0.2 m nearer. No wave has
        // been prepared, so no figure stands in the way.
        var wallPoint = new Vector3(3f, 2.5f, ShootingFixture.WallZ - 0.2f);
        f.AimAt(wallPoint);
        var muzzle = f.Gun.hitFx!.Transform.Position;
        var target = f.Crosshair.Transform.Position;
        Assert.True(Vector3.Distance(target, wallPoint) < 0.05f, "the crosshair marker sits on the wall");
        f.Gun.Shooting();
        var round = f.Gun.bulletPools.Single();
        Assert.True(Vector3.Distance(round.Transform.Position, muzzle) < 1e-3f);
        // The fixture sets the flight duration to 0.1 s, so 0.05 s is half the way. The tolerance
        // of 0.15 is just under one frame's travel, about 0.17.
        f.Run(0.05);
        float half = Vector3.Distance(round.Transform.Position, muzzle) / Vector3.Distance(target, muzzle);
        Assert.InRange(half, 0.35f, 0.65f);
        Assert.Empty(f.Gun.impactFxPools);
        // Brings the total to 0.12 s, just past arrival. Only then does the impact exist.
        f.Run(0.07);
        var impact = f.Gun.impactFxPools.Single();
        Assert.True(Vector3.Distance(impact.Transform.Position, target) < 1e-3f);
        var facing = impact.Transform.Forward;
        // A dot product near 1 means the effect's forward axis points from the wall back along the
        // shot.
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(muzzle - target)) > 0.999f);
        Assert.True(round.ActiveSelf);
        f.Run(1.0);
        Assert.False(round.ActiveSelf);
        Assert.False(impact.ActiveSelf);
    }

    [Fact]
    public void Three_shots_with_two_pooled_rounds_make_a_third_that_joins_the_pool()
    {
        using var f = new ShootingFixture(new Wave(20, 0, 1));
        f.AimAt(new Vector3(0f, 2.5f, ShootingFixture.WallZ));
        for (int i = 0; i < 2; i++)
        {
            var spare = EngineObject.Instantiate(ShootingVisuals.Round);
            spare.SetActive(false);
            f.Gun.bulletPools.Add(spare);
        }
        var pooled = f.Gun.bulletPools.ToList();
        // All three shots fall in the same frame, so no round is free again by the third and the
        // rifle has to make one.
        f.Gun.Shooting(); f.Gun.Shooting(); f.Gun.Shooting();
        Assert.Equal(3, f.Gun.bulletPools.Count);
        // The spare rounds keep their places and the new one is appended behind them.
        Assert.Equal(pooled, f.Gun.bulletPools.Take(2));
        Assert.All(f.Gun.bulletPools, b => Assert.True(b.ActiveSelf));
        f.Run(1.3);
        Assert.All(f.Gun.bulletPools, b => Assert.False(b.ActiveSelf));
        // The first volley filled this pool. Its size is the yardstick for the second volley,
        // which must reuse the effects instead of adding more.
        int impacts = f.Gun.impactFxPools.Count;
        f.Gun.Shooting(); f.Gun.Shooting(); f.Gun.Shooting();
        f.Run(0.2);
        Assert.Equal(3, f.Gun.bulletPools.Count);
        Assert.Equal(impacts, f.Gun.impactFxPools.Count);
    }

    [Fact]
    public void The_rifle_is_raised_to_the_identity_then_returned_to_its_rest_and_only_kicks_while_raised()
    {
        using var f = new ShootingFixture(new Wave(20, 0, 1));
        var gun = f.Gun;
        var restPos = gun.Transform.Position;
        var restRot = gun.Transform.Rotation;
        Assert.Equal(restPos, gun.startPos);
        Assert.False(gun.animator!.Enabled);
        // At rest the shot still sounds, but the disabled animator plays no kick.
        gun.Shooting();
        Assert.False(gun.animator.IsPlaying(Hollowlight.Game.Core.Constant.Gun_Shootting));
        Assert.Equal("rifleshot", f.World.Audio.LastSound);

        gun.StartShootting(0.5f);
        f.Run(0.25);
        // Taken halfway through the 0.5 s raise, to prove that the rifle turns gradually and
        // doesn't snap into place.
        float midway = Quaternion.Dot(gun.Transform.Rotation, Quaternion.Identity);
        Assert.False(gun.animator.Enabled);
        f.Run(0.3);
        // Abs is needed because a quaternion and its negative describe the same rotation, so a dot
        // product of -1 is a match too.
        Assert.True(Math.Abs(Quaternion.Dot(gun.Transform.Rotation, Quaternion.Identity)) > 0.9999f);
        Assert.True(Math.Abs(midway) < 0.9999f);
        Assert.True(gun.animator.Enabled);
        gun.Shooting();
        f.Frames(1);
        Assert.True(gun.animator.IsPlaying(Hollowlight.Game.Core.Constant.Gun_Shootting));

        // Carried off to the stand's side, then put back: both pose parts return.
        gun.Transform.Position += new Vector3(0.5f, 0.2f, 0.1f);
        gun.Retun(0.5f);
        f.Run(0.6);
        Assert.True(Vector3.Distance(restPos, gun.Transform.Position) < 1e-4f);
        Assert.True(Math.Abs(Quaternion.Dot(restRot, gun.Transform.Rotation)) > 0.9999f);
        Assert.False(gun.animator.Enabled);
    }
}
