/*
 * Pins down the conventions of transforms and rotations: axes, signs, Euler order, parent and
 * child spaces, and change tracking. Vectors are compared by distance and rotations by the angle
 * between them, since floating-point results are rarely exact. The engine field gives the objects
 * built in each test somewhere to live.
 */
using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_turns_forward_to_the_right_and_pitch_down_is_positive()
    {
        var t = new GameObject("t").Transform;
        // At rest forward is +Z and right is +X. A yaw of 90 carries forward to +X and right to
        // -Z, and a pitch of 90 points forward straight down.
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    [InlineData(89, 10, 0)]
    [InlineData(30, 0, 300)]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        var q = Quaternions.Euler(x, y, z);
        var e = Quaternions.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        // The rotations are compared, not the angles, because different Euler triples can describe
        // the same rotation.
        Assert.True(Quaternions.Angle(q, Quaternions.Euler(e)) < 0.05f, $"{e}");
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        // In a quaternion product the right-hand factor is applied first, so this reads as roll
        // about Z, then pitch about X, then yaw about Y.
        var composed = Quaternion.Normalize(Quaternions.Euler(0, 40, 0) * Quaternions.Euler(25, 0, 0) * Quaternions.Euler(0, 0, 60));
        Assert.True(Quaternions.Angle(composed, Quaternions.Euler(25, 40, 60)) < 0.01f);
    }

    [Fact]
    public void Gimbal_lock_still_rebuilds_the_same_rotation()
    {
        // At a pitch of 90 yaw and roll turn about the same axis, so 30 and 20 cannot be recovered
        // separately. Only the combined rotation must match, within a wider tolerance.
        var q = Quaternions.Euler(90, 30, 20);
        Assert.True(Quaternions.Angle(q, Quaternions.Euler(Quaternions.ToEuler(q))) < 0.1f);
    }

    [Fact]
    public void Children_follow_parents_and_points_transform_both_ways()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        // The offset (0, 0, 2) is scaled to (0, 0, 4), turned by the yaw to (4, 0, 0), then moved
        // by 10 to (14, 0, 0). The parent is changed after the child was placed, so a stale world
        // position would show here.
        Near(new Vector3(14, 0, 0), child.Position);
        Near(new Vector3(14, 0, 0), parent.TransformPoint(new Vector3(0, 0, 2)));
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.Position));
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_asked_not_to()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 1, 0);
        a.EulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);
        b.EulerAngles = new Vector3(0, 30, 0);

        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Position);
        Assert.True(Quaternions.Angle(Quaternions.Euler(0, 30, 0), b.Rotation) < 0.01f);

        // Captured while still under a. Detaching without keeping world placement must leave these
        // numbers alone, so they become the world position.
        var local = b.LocalPosition;
        b.SetParent(null, worldPositionStays: false);
        Near(local, b.Position);
        // b is detached by now, so the expression picks a itself and checks that an object cannot
        // be its own parent.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b.Parent is null ? a : b));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_even_straight_up()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(4, 5, 1));
        // The offset to the target is (3, 4, 0) with length 5, so forward becomes (0.6, 0.8, 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), t.Forward);
        // Straight up, the view direction is parallel to the usual up vector, so a plain cross
        // product of the two would be zero.
        t.LookAt(new Vector3(1, 10, 1));
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void Changes_are_flagged_down_the_hierarchy()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c", parent).Transform;
        child.HasChanged = false;
        // Version is only tested for being different, so callers can cache it and compare.
        int v = child.Version;
        parent.LocalPosition = Vector3.One;
        Assert.True(child.HasChanged);
        Assert.NotEqual(v, child.Version);
    }

    /// <summary>
    /// The result lies above -180 and up to 180. From 10 to 350 the raw difference of 340 wraps to
    /// -20, and an exact half turn comes out positive, as 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected)
        => Assert.Equal(expected, EngineMath.DeltaAngle(from, to), 3);
}
