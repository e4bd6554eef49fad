/*
 * Tests single, double and sliding doors, plus a lifting machine, by building them in a
 * DoorsWorld, giving an order and comparing the panels' transforms after a set stretch of game
 * time. OpenDoor and CloseDoor start motions that need frames to finish, while SetDoor puts double
 * and sliding panels in place at once. The first class covers timing, pauses, interrupted motions
 * and bad set-up; the second covers objects that are switched off when the order arrives.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Environment;

[Collection(Registries.Name)]
public sealed class DoorsDoorTests : IDisposable
{
    private readonly DoorsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives the size of the turn in degrees, from 0 to 180 and without a sign. The dot product
    /// with identity is the cosine of half the angle: a 90 degree turn gives about 0.707, whose arc
    /// cosine is 45 degrees, doubled to 90. Rounding can push the value to 1 or beyond, which
    /// returns exactly 0.
    /// </summary>
    private static float Yaw(Transform t) => Quaternion.Dot(t.LocalRotation, Quaternion.Identity) is var d && MathF.Abs(d) >= 1f
        ? 0f : 2f * MathF.Acos(Math.Clamp(MathF.Abs(d), 0f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(-110f, 0.5f)]
    public void Single_door_swings_to_its_angle_over_its_duration_and_back(float angle, float duration)
    {
        var door = _w.Build(() => DoorVisuals.CreateSingleDoor("Door", Vector3.Zero, angle: angle, duration: duration));
        var hinge = door.doors[0];

        door.OpenDoor();
        Assert.Equal(["opensingledoor"], _w.Audio.Sounds);
        _w.Run(duration * 0.5f);
        // For 90 degrees this allows 36 to 54 at half time. Yaw has no sign, so the angle's own
        // sign is dropped as well.
        Assert.InRange(Yaw(hinge), MathF.Abs(angle) * 0.4f, MathF.Abs(angle) * 0.6f);
        // The extra frame makes sure the end is reached even if the summed frame times fall
        // slightly short of the duration.
        _w.Run(duration * 0.5f + DoorsWorld.Frame);
        // A dot product of 1 between unit quaternions means the same rotation.
        Assert.InRange(Quaternion.Dot(hinge.LocalRotation, door.OpenRotation), 0.99999f, 1.00001f);
        // The open pose turns the leaf's far edge away from the frame.
        var edge = hinge.TransformPoint(new Vector3(DoorVisuals.LeafWidth, 0f, 0f)) - hinge.Position;
        // The far edge moves in Z by the leaf's width times the sine of the angle. For -110
        // degrees the sine is about 0.94 in size and the bound about 0.85, so the check needs a
        // leaf wider than roughly 0.9.
        Assert.True(MathF.Abs(edge.Z) > 0.9f * MathF.Abs(MathF.Sin(angle * MathF.PI / 180f)));

        door.CloseDoor();
        Assert.Equal(["opensingledoor", "opensingledoor"], _w.Audio.Sounds);
        _w.Run(duration + DoorsWorld.Frame);
        Assert.Equal(0f, Yaw(hinge), 3);
    }

    [Fact]
    public void Doors_freeze_at_time_scale_zero_and_finish_when_time_runs_again()
    {
        var single = _w.Build(() => DoorVisuals.CreateSingleDoor("Single", Vector3.Zero, duration: 1f));
        var sliding = _w.Build(() => DoorVisuals.CreateSlidingDoor("Sliding", new Vector3(3, 0, 0), duration: 1f, timedelay: 0.2f));
        single.OpenDoor();
        sliding.OpenDoor();
        // The single door is now halfway, and the sliding one 0.3 seconds into its motion after
        // its 0.2 delay, so both are caught moving.
        _w.Run(0.5f);
        var rotation = single.doors[0].LocalRotation;
        var slide = sliding.doors[0].LocalPosition;

        _w.Engine.Time.TimeScale = 0f;
        _w.Run(5f);
        Assert.Equal(rotation, single.doors[0].LocalRotation);
        Assert.Equal(slide, sliding.doors[0].LocalPosition);

        _w.Engine.Time.TimeScale = 1f;
        // Scaled time now totals 1.5 seconds, past the 1.2 that the sliding door needs.
        _w.Run(1f);
        Assert.InRange(Quaternion.Dot(single.doors[0].LocalRotation, single.OpenRotation), 0.99999f, 1.00001f);
        DoorsWorld.Near(sliding.OpenOffset, sliding.doors[0].LocalPosition);
    }

    [Fact]
    public void Set_door_on_a_single_door_changes_nothing()
    {
        var door = _w.Build(() => DoorVisuals.CreateSingleDoor("Door", Vector3.Zero));
        door.SetDoor(true);
        // A few frames give a wrongly started sequence the chance to show itself.
        _w.Frames(3);
        Assert.Equal(Quaternion.Identity, door.doors[0].LocalRotation);
        Assert.Empty(_w.Audio.Sounds);
    }

    [Fact]
    public void Double_door_opens_after_its_delay_with_a_sound_and_closes_at_once_in_silence()
    {
        var door = _w.Build(() => DoorVisuals.CreateDoubleDoor("Door", Vector3.Zero, range: 0.9f, duration: 1f, timedelay: 0.5f));
        Transform left = door.doors[0], right = door.doors[1];

        door.OpenDoor();
        Assert.Equal(["opendoor"], _w.Audio.Sounds);
        // Still within the 0.5 second delay, though the sound was already heard when the order was
        // given.
        _w.Run(0.45f);
        Assert.Equal(Vector3.Zero, left.LocalPosition);
        _w.Run(0.55f); // half a second into the motion
        // Halfway along a range of 0.9 is 0.45, checked with 0.1 to spare on either side. The
        // right panel mirrors the left.
        Assert.InRange(left.LocalPosition.X, -0.55f, -0.35f);
        Assert.Equal(-left.LocalPosition.X, right.LocalPosition.X, 4);
        _w.Run(0.55f);
        DoorsWorld.Near(new Vector3(-0.9f, 0, 0), left.LocalPosition, 1e-5f);
        DoorsWorld.Near(new Vector3(0.9f, 0, 0), right.LocalPosition, 1e-5f);

        door.CloseDoor();
        Assert.Single(_w.Audio.Sounds);
        _w.Frames(2);
        // Two frames are far shorter than the 0.5 second delay, so movement by now shows that
        // closing skips it.
        Assert.True(left.LocalPosition.X > -0.9f, "closing starts without a delay");
        _w.Run(1.05f);
        Assert.Equal(Vector3.Zero, left.LocalPosition);
        Assert.Equal(Vector3.Zero, right.LocalPosition);
    }

    [Theory]
    [InlineData(Direction.X, 1f, 0f, 0f)]
    [InlineData(Direction.Y, 0f, 1f, 0f)]
    [InlineData(Direction.Z, 0f, 0f, 1f)]
    public void Sliding_door_waits_its_delay_both_ways_along_its_axis(Direction direction, float x, float y, float z)
    {
        var door = _w.Build(() => DoorVisuals.CreateSlidingDoor("Door", Vector3.Zero, direction: direction, range: 1.2f, duration: 0.8f, timedelay: 0.4f));
        var panel = door.doors[0];
        var open = new Vector3(x, y, z) * 1.2f;

        door.OpenDoor();
        _w.Run(0.35f);
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        // Time since the order is now 1.25 seconds, just past the 0.4 delay plus the 0.8 motion.
        _w.Run(0.9f);
        DoorsWorld.Near(open, panel.LocalPosition, 1e-5f);

        door.CloseDoor();
        // Unlike the double door, this one waits again before closing and plays its sound both
        // times.
        _w.Run(0.35f);
        DoorsWorld.Near(open, panel.LocalPosition, 1e-5f);
        _w.Run(0.9f);
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        Assert.Equal(["opendoor", "opendoor"], _w.Audio.Sounds);

        door.SetDoor(true);
        // No time has run since SetDoor, so the panel must have been placed within the call.
        DoorsWorld.Near(open, panel.LocalPosition, 1e-6f);
    }

    [Fact]
    public void A_door_told_to_open_while_closing_ends_in_the_later_pose_and_is_never_stuck()
    {
        var single = _w.Build(() => DoorVisuals.CreateSingleDoor("Single", Vector3.Zero, duration: 1f));
        var dbl = _w.Build(() => DoorVisuals.CreateDoubleDoor("Double", new Vector3(4, 0, 0), range: 1f, duration: 1f, timedelay: 0f));
        single.SetDoor(true); // nothing for a single door: it is opened by its sequence
        single.OpenDoor();
        dbl.SetDoor(true);
        _w.Run(1.05f);

        single.CloseDoor();
        dbl.CloseDoor();
        _w.Run(0.5f);
        // Both doors are half a second into a one-second close. The open order must win, with no
        // leftover of the close pulling the panels back afterwards.
        single.OpenDoor();
        dbl.OpenDoor(); // restarts the shared clock: the close ends now
        _w.Run(1.05f);

        Assert.InRange(Quaternion.Dot(single.doors[0].LocalRotation, single.OpenRotation), 0.99999f, 1.00001f);
        DoorsWorld.Near(new Vector3(-1, 0, 0), dbl.doors[0].LocalPosition, 1e-5f);

        // And it still closes afterwards.
        single.CloseDoor();
        dbl.CloseDoor();
        _w.Run(1.05f);
        Assert.Equal(0f, Yaw(single.doors[0]), 3);
        Assert.Equal(Vector3.Zero, dbl.doors[0].LocalPosition);
    }

    [Fact]
    public void Set_door_ends_a_running_double_door_sequence_without_moving_the_panels_again()
    {
        var door = _w.Build(() => DoorVisuals.CreateDoubleDoor("Door", Vector3.Zero, range: 1f, duration: 1f, timedelay: 0f));
        door.OpenDoor();
        _w.Run(0.3f);
        // The panels are part way open here, and SetDoor snaps them shut. The second that follows
        // would reveal an opening sequence still alive and pushing them out again.
        door.SetDoor(false);
        _w.Run(1f);
        Assert.Equal(Vector3.Zero, door.doors[0].LocalPosition);
        Assert.Equal(Vector3.Zero, door.doors[1].LocalPosition);

        door.SetDoor(true);
        DoorsWorld.Near(new Vector3(-1, 0, 0), door.doors[0].LocalPosition, 1e-6f);
        DoorsWorld.Near(new Vector3(1, 0, 0), door.doors[1].LocalPosition, 1e-6f);
    }

    [Fact]
    public void A_door_without_its_panels_or_with_a_bad_duration_logs_and_lands_safely()
    {
        var door = _w.Build(() =>
        {
            var d = new GameObject("Bare").AddComponent<DoubleDoor>();
            // One panel where a double door needs two. Both OpenDoor and SetDoor must cope without
            // throwing, and the error names the object and the number needed.
            d.doors.Add(new GameObject("Only").Transform);
            return d;
        });
        door.OpenDoor();
        door.SetDoor(true);
        _w.Frames(2);
        Assert.Contains(_w.Logs.Errors, e => e.Message.Contains("Bare") && e.Message.Contains("2 panel"));

        // A negative duration is logged and acts as no duration at all: a single frame is enough
        // to reach the open pose.
        var single = _w.Build(() => DoorVisuals.CreateSingleDoor("Instant", Vector3.Zero, angle: 90f, duration: -1f));
        single.OpenDoor();
        _w.Frames(1);
        Assert.InRange(Quaternion.Dot(single.doors[0].LocalRotation, single.OpenRotation), 0.99999f, 1.00001f);
        Assert.Contains(_w.Logs.Errors, e => e.Message.Contains("Instant") && e.Level == LogLevel.Error);
    }
}

/// <summary>
/// Covers orders given to objects that are switched off: doors jump to the end pose, while the
/// lifting machine declines the run.
/// </summary>
[Collection(Registries.Name)]
public sealed class DoorsInactiveTests : IDisposable
{
    private readonly DoorsWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Kinds => new() { "single", "double", "sliding" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_door_in_a_switched_off_room_takes_its_end_pose_and_moves_again_when_awake(string kind)
    {
        Door door = _w.Build<Door>(() => kind switch
        {
            "single" => DoorVisuals.CreateSingleDoor("Door", Vector3.Zero, duration: 1f),
            "double" => DoorVisuals.CreateDoubleDoor("Door", Vector3.Zero, duration: 1f),
            _ => DoorVisuals.CreateSlidingDoor("Door", Vector3.Zero, duration: 1f),
        });
        var panel = door.doors[0];
        var closedRot = panel.LocalRotation;
        var closedPos = panel.LocalPosition;

        door.GameObject.SetActive(false);
        door.OpenDoor();
        // No frame has run, so the pose was taken inside OpenDoor. A single door turns while the
        // others slide, hence a change in either rotation or position counts.
        Assert.True(panel.LocalRotation != closedRot || panel.LocalPosition != closedPos, "the door took its open pose");

        door.GameObject.SetActive(true);
        door.CloseDoor();
        // The time has to cover the one-second motion and any delay the door was built with.
        _w.Run(1.5f);
        Assert.Equal(closedPos, panel.LocalPosition);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.InRange(MathF.Abs(Quaternion.Dot(closedRot, panel.LocalRotation)), 0.99999f, 1.00001f);
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Sequence"));
    }

    [Fact]
    public void An_inactive_lifting_machine_refuses_a_run_and_still_runs_once_awake()
    {
        var m = _w.Build(() => DoorVisuals.CreateLiftingMachine("Machine", Vector3.Zero, 0.5f));
        m.GameObject.SetActive(false);
        m.Run();
        // A refused run must leave isrun false, as nothing is under way that would clear it later.
        Assert.False(m.isrun);
        Assert.Contains(_w.Logs.Errors, e => e.Message.Contains("Machine"));

        m.GameObject.SetActive(true);
        m.Run();
        Assert.True(m.isrun);
        // Four seconds cover the whole run of a machine built with a duration of 0.5, after which
        // isrun drops by itself.
        _w.Run(4f);
        Assert.False(m.isrun);
    }
}
