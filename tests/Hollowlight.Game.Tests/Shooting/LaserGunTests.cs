/*
 * Tests the laser gun: which receiver its beam lights, how it follows a lock target, how the beam
 * grows and what selecting it does. The constructor builds one emitter with three receivers, a
 * shield and a back wall, and xUnit makes a new instance for each test case, so no state carries
 * over. Each test aims the gun, switches it on with OnActive and runs the world, since the beam
 * and the receivers change only as frames pass.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Shooting;

[Collection(Registries.Name)]
public sealed class LaserGunTests : IDisposable
{
    /// <summary>
    /// All points share the height of 1 m, so beams to the receivers run level and only the yaw
    /// decides what they meet.
    /// </summary>
    private static readonly Vector3 Muzzle = new(0f, 1f, 0f);
    private static readonly Vector3 OwnLock = new(0f, 1f, 6f);
    private static readonly Vector3 OtherLock = new(3f, 1f, 6f);
    private static readonly Vector3 Shielded = new(-3f, 1f, 6f);

    private readonly GameWorld _w = new(hud: false);
    private readonly LaserGun _gun;
    private readonly LaserLock _own, _other, _shielded;

    public LaserGunTests()
    {
        PlayerLayers.Install(_w.Engine, _w.Game.layerData);
        _w.Engine.BeginBuild();
        // The emitter has id 1. So have the receivers Own and Shielded, while Other has id 2 and
        // must stay dark even when the beam is on it.
        _gun = ShootingVisuals.BuildLaserEmitter("Emitter", 1, Muzzle, Quaternion.Identity);
        _own = LockVisuals.LaserReceiver("Own", OwnLock, 1);
        _other = LockVisuals.LaserReceiver("Other", OtherLock, 2);
        _shielded = LockVisuals.LaserReceiver("Shielded", Shielded, 1);
        var shield = new GameObject("Shield");
        // Halfway between the muzzle and the shielded receiver. The yaw of -26.6 degrees is
        // atan(-3 / 6), which turns the shield's face square to that beam.
        shield.Transform.Position = new Vector3(-1.5f, 1f, 3f);
        shield.Transform.Rotation = Quaternions.Euler(0f, -26.6f, 0f);
        shield.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.1f);
        var back = new GameObject("BackWall");
        back.Transform.Position = new Vector3(0f, 1f, 9f);
        back.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.2f);
        _w.Engine.EndBuild();
        _w.Run(0.1);
    }

    public void Dispose() => _w.Dispose();

    public enum Target { OwnLock, OtherLock, ShieldedLock, Wall, Sky }

    private static Vector3 PointOf(Target t) => t switch
    {
        Target.OwnLock => OwnLock,
        Target.OtherLock => OtherLock,
        Target.ShieldedLock => Shielded,
        Target.Wall => new Vector3(1.5f, 1f, 9f),
        _ => Muzzle + new Vector3(0f, 5f, 1f),
    };

    // The receiver of the emitter's id lights only while the emitter is on and its beam reaches that receiver.
    [Theory]
    [InlineData(Target.OwnLock, true, true, false)]
    [InlineData(Target.OtherLock, true, false, false)]
    [InlineData(Target.ShieldedLock, true, false, false)]
    [InlineData(Target.Wall, true, false, false)]
    [InlineData(Target.Sky, true, false, false)]
    [InlineData(Target.OwnLock, false, false, false)]
    public void A_laser_gun_lights_its_own_lock_only_when_aimed_at_it(Target aim, bool on, bool ownLit, bool otherLit)
    {
        _gun.Transform.LookAt(PointOf(aim));
        // The switched-off case never calls OnActive, which shows that aiming at the right
        // receiver is not enough.
        if (on) _gun.OnActive(true);
        _w.Run(0.2);
        Assert.Equal(ownLit, _own.isdone);
        Assert.Equal(otherLit, _other.isdone);
        Assert.False(_shielded.isdone);
        Assert.Equal(on, _gun.Laser!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_operated_gun_follows_what_it_is_locked_at_and_the_lock_goes_out_when_the_aim_leaves()
    {
        var crosshair = new GameObject("Crosshair").Transform;
        crosshair.Position = new Vector3(1.5f, 1f, 9f);
        _gun.OnActive(true);
        _gun.lockAt = crosshair;
        _w.Run(0.2);
        Assert.False(_own.isdone);
        // Half a metre behind the receiver's centre and straight ahead of the gun, so the beam
        // meets the receiver on its way to the crosshair.
        crosshair.Position = OwnLock + new Vector3(0f, 0f, 0.5f);
        _w.Run(0.2);
        Assert.True(_own.isdone);
        Assert.True(Vector3.Dot(_gun.Transform.Forward, Vector3.UnitZ) > 0.999f);
        // Here the beam passes the receiver's depth at x = -0.67, beside it. The gun is still on,
        // so only the change of aim can put the lock out.
        crosshair.Position = new Vector3(-1f, 1f, 9f);
        _w.Run(0.2);
        Assert.False(_own.isdone);
    }

    [Fact]
    public void A_beam_that_hits_nothing_glides_out_to_its_range_at_its_speed()
    {
        _gun.Transform.LookAt(PointOf(Target.Sky));
        _gun.speed = 6f;
        _gun.OnActive(true);
        var start = _gun.Laser!.Transform.Position;
        _w.Run(0.5);
        var end = _gun.Laser.WorldPoint(1);
        // 6 m/s for 0.5 s gives 3 m. The tolerance of 0.1 m is the distance covered in one frame.
        Assert.InRange(Vector3.Distance(start, end), 2.9f, 3.1f);
        Assert.False(_gun.HasHit);
        // The 2.5 s in total cover up to 15 m, so a longer default range would need a longer wait
        // here.
        _w.Run(2);
        var far = _gun.Transform.Position + _gun.Transform.Forward * _gun.range;
        Assert.True(Vector3.Distance(far, _gun.Laser.WorldPoint(1)) < 1e-3f);
        Assert.Equal(0.5f, new LaserGun().beamWidth);
    }

    [Fact]
    public void Switching_on_again_grows_the_beam_from_its_start_and_selecting_it_runs_success_once_with_its_collider_off()
    {
        _gun.Transform.LookAt(OwnLock);
        _gun.OnActive(true);
        _w.Run(1.5);
        // The beam ends on the receiver's surface, not at its centre, hence the wide tolerance.
        Assert.True(Vector3.Distance(_gun.Laser!.WorldPoint(1), OwnLock) < 0.3f);
        _gun.OnActive(false);
        Assert.False(_gun.m_collider!.Enabled);
        _gun.OnActive(true);
        // Compared before any frame runs: point 1 is the beam's end, and switching on has to put
        // it back at the start instead of keeping its old length.
        Assert.Equal(_gun.Laser.Transform.Position, _gun.Laser.WorldPoint(1));
        Assert.True(_gun.m_collider.Enabled);

        int selected = 0;
        _gun.success.AddListener(() => selected++);
        _gun.Select(true);
        Assert.Equal(1, selected);
        Assert.Equal("click", _w.Audio.LastSound);
        Assert.False(_gun.m_collider.Enabled);
    }
}
