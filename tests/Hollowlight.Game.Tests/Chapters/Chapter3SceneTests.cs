/*
 * Runs chapter 3's timed scenes and level handlers in a small fixture and compares poses, steps,
 * music and log entries at chosen moments. A test settles the fixture, enters a step or calls a
 * handler, then runs the clock to just before or just after a moment that matters. The times add
 * up within a test, so changing one Run shifts each later check. AssertNear and AssertFacing do
 * the comparing of positions and rotations.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>Chapter 3's scripted views and the handlers the level calls: the waking, the flight, the bridge, the lift, the music, the end.</summary>
[Collection(Registries.Name)]
public sealed class Chapter3SceneTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The 0.9999
    /// limit lets the two differ by about 1.6 degrees.
    /// </summary>
    private static void AssertFacing(Vector3 euler, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(Quaternions.Euler(euler), actual)) > 0.9999f, $"expected {euler}, was {Quaternions.ToEuler(actual)}");

    [Fact]
    public void The_waking_holds_the_body_where_it_landed_opens_the_eyes_in_blinks_and_ends_level()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.EnterStep(2);
        AssertNear(Chapter3Fixture.Landing, f.Player.Transform.Position);
        var eye = f.World.Rig.Eye.Transform;
        Assert.True(f.Blackout.ActiveSelf);
        // The checks fall at 1.3 s, with the eyes open, at 1.7 s, shut again in a blink, and 0.1 s
        // after the full length of the waking.
        f.Run(1.3f);
        Assert.False(f.Blackout.ActiveSelf);
        // The roll is on the eye alone; the body keeps its place, as the position checks before
        // and after show.
        Assert.True(MathF.Abs(Quaternions.ToEuler(eye.LocalRotation).Z) > 30f);
        f.Run(0.4f);
        Assert.True(f.Blackout.ActiveSelf);
        // The body stays where it landed while the eye comes to; the view rests level at the end.
        f.Run(Chapter3Waking.Seconds - 1.6f);
        AssertNear(Chapter3Fixture.Landing, f.Player.Transform.Position);
        Assert.False(f.Waking.IsPlaying);
        AssertFacing(Vector3.Zero, eye.LocalRotation);
        Assert.False(f.Blackout.ActiveSelf);
    }

    [Fact]
    public void The_flight_of_steps_4_and_5_tours_target_1_in_14_s_the_third_point_without_the_drop()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        // The centre's pose is read before the flight starts, and each later stop is worked out
        // from it.
        var centre = f.Points.playerTarget[1];
        var p = centre.Position;
        var e = centre.EulerAngles;
        // Shown first, so that its vanishing during the flight and its return afterwards are real
        // changes.
        f.Groups[0][0].GameObject.SetActive(true);
        f.EnterStep(4);
        Assert.False(f.Player.canControl);
        Assert.False(f.Ui.ControlsShown);
        Assert.False(f.Groups[0][0].GameObject.ActiveSelf);

        // The flight reaches its centre at 2 s. Each of the three stops then takes 3 s, with the
        // eye in place after 2.5 s and turned a further 90 degrees by the third. The checks come
        // 0.05 s late to allow for frame rounding.
        f.Run(2.05f);
        AssertNear(p, f.Eye.Position);
        AssertFacing(e, f.Eye.Rotation);
        f.Run(2.5f);
        // Thirty units to the right and one down, along the centre's own axes and not the world's.
        AssertNear(p + 30f * centre.Right - centre.Up, f.Eye.Position);
        f.Run(0.5f);
        AssertFacing(new Vector3(e.X, e.Y + 90f, e.Z), f.Eye.Rotation);
        f.Run(2.5f);
        AssertNear(p - 30f * centre.Forward - centre.Up, f.Eye.Position);
        f.Run(0.5f);
        AssertFacing(new Vector3(e.X, e.Y + 180f, e.Z), f.Eye.Rotation);
        f.Run(2.5f);
        AssertNear(p - 30f * centre.Right, f.Eye.Position);
        Assert.Equal(p.Y, f.Eye.Position.Y, 2);
        f.Run(0.5f);
        AssertFacing(new Vector3(e.X, e.Y + 270f, e.Z), f.Eye.Rotation);
        Assert.Equal(4, f.Chapter.step);

        // Now at 13.95 s the step must still be 4; the next 0.1 s crosses the 14 s mark.
        f.Run(2.9f);
        Assert.Equal(4, f.Chapter.step);
        f.Run(0.1f);
        Assert.Equal(5, f.Chapter.step);
        // The eye is handed back to the body: at head height over its origin and looking straight
        // ahead.
        AssertNear(new Vector3(0f, f.Player.playerController!.height, 0f), f.Eye.LocalPosition);
        AssertFacing(Vector3.Zero, f.Eye.LocalRotation);
        Assert.True(f.Player.GetHand(0)!.GameObject.ActiveSelf);
        Assert.True(f.Player.canControl);
        Assert.True(f.Ui.ControlsShown);
        Assert.True(f.Groups[0][0].GameObject.ActiveSelf);
    }

    /// <summary>
    /// -180 and 540 are the same heading as 180, and 180.00002 covers float rounding, so all three
    /// count; a tenth of a degree off either way is already too much.
    /// </summary>
    public static TheoryData<float, bool> BridgeYaws => new()
    {
        { 180f, true },
        { 180.00002f, true },
        { -180f, true },
        { 540f, true },
        { 179.9f, false },
        { 180.1f, false },
        { 90f, false },
        { 0f, false },
    };

    [Theory]
    [MemberData(nameof(BridgeYaws))]
    public void The_bridge_counts_only_at_180_degrees(float yaw, bool counts)
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        // The yaw is set directly and the handler called by hand, which allows angles that turning
        // the bridge would not stop at.
        f.Bridge.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        f.Chapter.SwingBridge();
        f.Tick();
        Assert.Equal(counts, f.Chapter.isRightSwingBridge);
        // A yaw that does not count leaves the step at 1, where settling had put it.
        Assert.Equal(counts ? 6 : 1, f.Chapter.step);
    }

    [Fact]
    public void Turning_the_real_bridge_reaches_step_6_at_180_once_and_a_second_report_there_does_nothing()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        // The handler is attached here, so that the bridge's own report, and not a call from the
        // test, moves the chapter on.
        f.Bridge.success.AddListener(f.Chapter.SwingBridge);
        // A turn the wrong way must leave the step at 1; the two turns back the other way then
        // bring the bridge to 180. Each gets 1.2 s to finish before the next is asked for.
        f.Bridge.OnRotate(-1);
        f.Run(1.2f);
        Assert.Equal(1, f.Chapter.step);
        f.Bridge.OnRotate(1);
        f.Run(1.2f);
        f.Bridge.OnRotate(1);
        f.Run(1.2f);
        Assert.Equal(6, f.Chapter.step);
        Assert.False(f.Bridge.canRotate);
        f.Chapter.step = 6;
        f.Chapter.SwingBridge();
        f.Tick();
        Assert.Equal(6, f.Chapter.step);
        // While step 6 holds the bridge, a turn is refused; the Part's step 7 frees it again.
        f.Bridge.OnRotate(1);
        f.Run(1.2f);
        Assert.True(Chapter3.IsBridgeOpen(f.Bridge));
    }

    /// <summary>
    /// The last two rows repeat one report: what counts is that a second one arrives, not that the
    /// two differ.
    /// </summary>
    public static TheoryData<string[]> LiftOrders => new()
    {
        new[] { "trigger", "step23" },
        new[] { "step23", "trigger" },
        new[] { "trigger", "trigger" },
        new[] { "step23", "step23" },
    };

    [Theory]
    [MemberData(nameof(LiftOrders))]
    public void The_lift_leaves_on_the_second_of_its_two_conditions_in_either_order(string[] order)
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        for (int i = 0; i < order.Length; i++)
        {
            if (order[i] == "trigger") f.Chapter.GoToElevator();
            else f.Chapter.SetStep(23);
            // Step 23 enters step 24 by name, which runs on the invoke pass after its own.
            f.Tick(2);
            // After the first report alone the chapter must not be complete, whichever of the two
            // it was.
            if (i == 0) Assert.False(f.Chapter.Completed);
        }
        Assert.Equal(24, f.Chapter.step);
        Assert.True(f.Chapter.Completed);
    }

    [Fact]
    public void Step_24_raises_the_lift_turns_the_player_and_ends_the_game_on_the_end_panel()
    {
        using var f = new Chapter3Fixture();
        f.World.Prefs.SetInt(Constant.currentChapter, 3);
        f.Settle();
        // The body is turned and the view tilted beforehand, so that ending level and facing zero
        // shows the step at work. The two ticks let the tilt reach the eye first.
        f.Player.Transform.Rotation = Quaternions.Euler(0f, 120f, 0f);
        f.Player.SetVerticalValue(-100f);
        f.Tick(2);
        f.EnterStep(24);
        Assert.False(f.Ui.ControlsShown);
        Assert.True(f.Lift.canmove);
        // By 1.1 s the turn is over but the end panel is still hidden; it has to be up by 5.1 s.
        f.Run(1.1f);
        AssertFacing(Vector3.Zero, f.Player.Transform.Rotation);
        AssertFacing(Vector3.Zero, f.Eye.LocalRotation);
        Assert.False(f.World.Hud.EndPanel.ActiveSelf);
        Assert.True(f.World.Hud.Complete.animator!.Enabled);
        f.Run(4f);
        Assert.True(f.World.Hud.EndPanel.ActiveSelf);
        // The end panel stops game time, so checks that need the lift to move further could not
        // come after this.
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        // The saved chapter stays 3, since no further one follows it.
        Assert.Equal(3, f.World.Prefs.GetInt(Constant.currentChapter));
        Assert.True(f.Lift.groundTrans!.Position.Y > 1f);
    }

    [Fact]
    public void The_boat_and_the_climb_choose_their_music_and_fade_it_back()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.Chapter.DriverBoat();
        f.Tick();
        Assert.Equal(Chapter3.BoatMusic, f.World.Audio.CurrentTrack);
        Assert.Equal(0.5f, f.World.Audio.musicAudio!.Volume);
        Assert.Equal("CC311", f.Line);
        f.Chapter.FinishBoat();
        // The fade back takes up to 2.2 s here, after which track 0 plays at full volume again.
        f.Run(2.2f);
        Assert.Equal(0, f.World.Audio.CurrentTrack);
        Assert.Equal(1f, f.World.Audio.musicAudio.Volume);

        f.Chapter.StartParkour();
        Assert.Equal(Chapter3.ParkourMusic, f.World.Audio.CurrentTrack);
        Assert.Equal(0.5f, f.World.Audio.musicAudio.Volume);
        f.Chapter.FinishParkour();
        // Asked before any tick: the fade must begin within the call itself, and the new hint
        // offer is in place just as early.
        Assert.True(f.World.Audio.IsResettingMusic);
        Assert.Equal((4, "H36", "CB0", "Callback0"), (f.Hints.indexSprite, f.Hints.title, f.Hints.callbacktxt, f.Hints.callback));
        f.Run(2.2f);
        Assert.Equal(0, f.World.Audio.CurrentTrack);
    }

    [Fact]
    public void The_milestones_log_the_start_each_checkpoint_each_death_where_it_happened_and_the_completion()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.Chapter.PassCheckpoint(2);
        Assert.Equal(2, f.Points.indexRespawnPoint);
        f.Player.IsDie();
        f.Tick(2);
        // The player has not been revived, and the two reports still complete the chapter.
        f.Chapter.SetStep(23);
        f.Chapter.GoToElevator();
        f.Tick(2);
        var events = f.World.Logs.Entries.Where(e => e.Category.EndsWith("FirebaseLog", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // The death carries the number and name of the last checkpoint passed, so 2_canal appears
        // in both entries. Comparing whole lists also fails on an entry that is repeated, extra or
        // out of order.
        Assert.Equal(["chapter3_start", "chapter3_checkpoint_2_canal", "chapter3_death_2_canal", "chapter3_complete"], events);
    }
}
