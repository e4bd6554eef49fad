/*
 * Checks that taking a gun moves the player to its station and changes controls, reach and pitch
 * limit, and that leaving undoes all of it. Each test starts from `AtPlace`, takes the rifle or an
 * emitter through the chapter's own methods, and runs 0.6 s for the move before checking the
 * station. Leaving is followed by a like wait, after which the pose tests call `AssertWalking`.
 * The laser tests feed hits in with `ShootLaser` and read the step and the line once the player
 * has left.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>Taking and leaving the gallery's rifle and the laser emitters, and the laser count tested on leaving.</summary>
[Collection(Registries.Name)]
public sealed class Chapter3GunTests
{
    /// <summary>
    /// About 4.2 m from the gallery spot and turned by 40 degrees, so a return to the wrong place
    /// or heading cannot pass by chance.
    /// </summary>
    private static readonly Vector3 Walking = new(17f, 0f, -3f);
    private const float WalkingYaw = 40f;

    /// <summary>
    /// Settles first, so the player has control and the opening lines are over before the teleport.
    /// </summary>
    private static Chapter3Fixture AtPlace()
    {
        var f = new Chapter3Fixture();
        f.Settle();
        f.Player.PlayerTeleport(Walking, Quaternions.Euler(0f, WalkingYaw, 0f));
        // Looking down at the counter, as a player who has just picked the rifle out would.
        f.Player.SetVerticalValue(-20f / f.Look.sensitivity);
        // Lets the teleport and the look take effect before a test records the pose it expects
        // back.
        f.Tick(3);
        return f;
    }

    private static void AssertWalking(Chapter3Fixture f, Vector3 at, Quaternion facing)
    {
        Assert.True(Vector3.Distance(at, f.Player.Transform.Position) < 0.05f, $"the player is at {f.Player.Transform.Position}");
        // The absolute value is needed because q and -q are the same rotation. A dot product of
        // 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, f.Player.Transform.Rotation)) > 0.9999f);
        Assert.True(f.Player.canControl);
        Assert.True(f.Groups[0][0].GameObject.ActiveSelf);
        Assert.All(MoveControls(f), go => Assert.True(go.ActiveSelf));
        Assert.Equal(Chapter3.WalkReach, f.Crosshair.maxdis);
        Assert.Equal(Chapter3.WalkPitchLimit, f.Look.maxVerticalAngle);
        Assert.Equal(Chapter3.GunStation.Free, f.Chapter.Station);
    }

    /// <summary>
    /// The on-screen controls that are hidden at a gun and must be shown again after it.
    /// </summary>
    private static GameObject[] MoveControls(Chapter3Fixture f)
        => [f.Controls.joystick!.GameObject, f.Controls.jump!, f.Controls.teleport!.GameObject, f.Controls.drone!];

    [Fact]
    public void The_rifle_puts_the_player_at_target_2_facing_the_gallery_and_leaving_restores_pose_controls_and_items()
    {
        using var f = AtPlace();
        var start = f.Player.Transform.Position;
        var facing = f.Player.Transform.Rotation;
        f.Chapter.StartShooting();
        // Checked with no frame in between: control, items and buttons go within the call itself,
        // while the move takes time.
        Assert.False(f.Player.canControl);
        Assert.False(f.Groups[0][0].GameObject.ActiveSelf);
        Assert.All(MoveControls(f), go => Assert.False(go.ActiveSelf));

        f.Run(0.6f);
        var spot = f.Points.playerTarget[2].Position;
        // Only x and z come from the target; the player keeps the height they stood at.
        Assert.True(Vector3.Distance(new Vector3(spot.X, start.Y, spot.Z), f.Player.Transform.Position) < 0.05f);
        // Wrapped first, so a yaw such as 359.99 compares as -0.01.
        Assert.Equal(0f, EngineMath.WrapAngle(f.Player.Transform.EulerAngles.Y), 1);
        Assert.Equal(Chapter3.GunStation.AtRifle, f.Chapter.Station);
        Assert.Equal(Chapter3.GalleryPitchLimit, f.Look.maxVerticalAngle);
        Assert.Equal(Chapter3.GunReach, f.Crosshair.maxdis);
        Assert.Same(f.Player.GetHand(0)!.Parent, f.Rifle.Transform.Parent);
        Assert.True(f.Range.IsRunning);
        Assert.False(f.Player.canControl);
        // Walking is off but the camera still answers, since the player has to aim.
        Assert.True(f.World.Game.cameraController!.cancontrol);
        // The view stays level where the turn left it instead of snapping back down to the counter.
        f.Tick(5);
        Assert.Equal(0f, EngineMath.WrapAngle(f.Eye.LocalEulerAngles.X), 1);
        // Held in front of the eye, the rifle does not shove the body it is carried by.
        var held = f.Player.Transform.Position;
        f.Run(1f);
        Assert.True(Vector3.Distance(held, f.Player.Transform.Position) < 0.01f);

        // Selecting the rifle again while it is held changes nothing: the way back is kept.
        f.Chapter.StartShooting();
        f.Run(0.6f);
        f.Chapter.FinishShooting();
        Assert.Equal(Chapter3.WalkPitchLimit, f.Look.maxVerticalAngle);
        Assert.Null(f.Rifle.Transform.Parent);
        f.Run(0.6f);
        // Had the second `StartShooting` stored a new way back, the player would now be at the
        // gallery spot, far outside the 5 cm allowed.
        AssertWalking(f, start, facing);
        Assert.True(Vector3.Distance(f.Rifle.startPos, f.Rifle.Transform.Position) < 0.01f);
    }

    [Fact]
    public void An_emitter_puts_the_player_at_its_spot_aims_the_view_at_its_beam_and_follows_the_crosshair_until_left()
    {
        using var f = AtPlace();
        f.EnterStep(17);
        f.Tick(10);
        var emitter = f.Emitters[1];
        var start = f.Player.Transform.Position;
        var facing = f.Player.Transform.Rotation;
        // Taken before the move, because the expected pitch is the one from where the eye was when
        // the emitter was taken, not from the emitter's spot.
        var eyeAtStart = f.Eye.Position;
        float pitch = EngineMath.WrapAngle(Quaternions.ToEuler(Quaternions.LookRotation(emitter.hitPos!.Position - eyeAtStart)).X);
        emitter.Select(true);
        f.Chapter.StartShootingLaser(1);
        Assert.False(f.Player.canControl);
        Assert.All(MoveControls(f), go => Assert.False(go.ActiveSelf));

        f.Run(0.6f);
        var spot = emitter.playerTrans!.Position;
        Assert.True(Vector3.Distance(new Vector3(spot.X, start.Y, spot.Z), f.Player.Transform.Position) < 0.05f);
        Assert.Equal(EngineMath.WrapAngle(emitter.Transform.EulerAngles.Y), EngineMath.WrapAngle(f.Player.Transform.EulerAngles.Y), 1);
        Assert.Equal(Chapter3.GunStation.AtEmitter, f.Chapter.Station);
        Assert.Equal(Chapter3.EmitterPitchLimit, f.Look.maxVerticalAngle);
        Assert.Equal(Chapter3.GunReach, f.Crosshair.maxdis);
        Assert.Same(f.Crosshair.Transform, emitter.lockAt);
        Assert.False(f.Player.canControl);
        f.Tick(5);
        // Zero decimals: the pitch has to agree to the whole degree only.
        Assert.Equal(pitch, EngineMath.WrapAngle(f.Eye.LocalEulerAngles.X), 0);
        // Another emitter in reach cannot be taken meanwhile, and stays selectable.
        f.Chapter.StartShootingLaser(2);
        Assert.Equal(1, f.Chapter.currentLaserGun);
        Assert.True(f.Emitters[2].m_collider!.Enabled);

        f.Chapter.LeaveGun();
        Assert.Null(emitter.lockAt);
        Assert.True(emitter.m_collider!.Enabled);
        f.Run(0.6f);
        AssertWalking(f, start, facing);
    }

    /// <summary>
    /// Reports add up, and -1 takes one away: 1, -1, 1 leaves 1, so no line, where ignoring the -1
    /// would give 2 and the remark. A total of 2 brings CC319, 3 brings nothing, and 4 or more
    /// leads to step 19, as 3 - 1 + 2 = 4 does.
    /// </summary>
    public static TheoryData<int[], string?, int> LitLocks => new()
    {
        { new[] { 1, 1 }, "CC319", 17 },
        { new[] { 1, 1, 1 }, null, 17 },
        { new[] { 1, 1, 1, 1 }, null, 19 },
        { new[] { 1, 1, 1, -1, 1, 1 }, null, 19 },
        { new[] { 1, 1, 1, 1, 1 }, null, 19 },
        { new[] { 1, -1, 1 }, null, 17 },
    };

    [Theory]
    [MemberData(nameof(LitLocks))]
    public void Leaving_an_emitter_counts_the_locks_lit(int[] reports, string? line, int step)
    {
        using var f = AtPlace();
        f.EnterStep(17);
        // Gives the step's own lines time to go; one still on screen would fail the rows that
        // expect none.
        f.Run(3.5f);
        f.Emitters[0].Select(true);
        f.Chapter.StartShootingLaser(0);
        f.Run(0.6f);
        foreach (int r in reports) f.Chapter.ShootLaser(r);
        // Nothing is counted while the player aims.
        f.Tick();
        Assert.Equal(17, f.Chapter.step);
        f.Chapter.FinishShootingLaser();
        f.Run(0.6f);
        f.Tick();
        Assert.Equal(step, f.Chapter.step);
        // Rows that reach step 19 hold null in the table, but there the line checked is that
        // step's CC320.
        if (step == 19) Assert.Equal("CC320", f.Line);
        else Assert.Equal(line, f.Line);
    }

    [Fact]
    public void Two_locks_lit_are_remarked_on_once_and_four_free_the_alien_on_the_next_leaving()
    {
        using var f = AtPlace();
        f.EnterStep(17);
        f.Run(3.5f);
        // Each visit uses another emitter, so the total has to be kept across emitters. It goes 1,
        // 2, and stays 2 on the third visit, which reports no hit.
        for (int visit = 0; visit < 3; visit++)
        {
            f.Emitters[visit].Select(true);
            f.Chapter.StartShootingLaser(visit);
            f.Run(0.6f);
            if (visit < 2) f.Chapter.ShootLaser(1);
            f.Chapter.FinishShootingLaser();
            f.Run(0.7f);
            if (visit == 1) Assert.Equal("CC319", f.Line);
            // The total is still 2 here, so only the chapter's memory of having remarked keeps
            // CC319 from coming again.
            if (visit == 2) Assert.Null(f.Line);
            f.Run(2.5f);
        }
        Assert.True(f.Chapter.isGotTwoHitLaser);
        f.Run(2f);
        f.Emitters[3].Select(true);
        f.Chapter.StartShootingLaser(3);
        f.Run(0.6f);
        // Two more reports on the earlier 2 make 4, which counts once the player leaves.
        f.Chapter.ShootLaser(1);
        f.Chapter.ShootLaser(1);
        f.Chapter.FinishShootingLaser();
        f.Run(0.7f);
        Assert.Equal(19, f.Chapter.step);
        Assert.All(f.Emitters, e => Assert.False(e.isActive));
    }
}
