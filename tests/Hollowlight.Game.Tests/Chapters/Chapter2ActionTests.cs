/*
 * Checks the physical side of chapter 2: who moves where, which doors open, and who controls the
 * player and the camera. Each test gets its own fixture, since xUnit creates the class anew per
 * test and disposes it afterwards. A test jumps to a step with Enter, runs game time, and either
 * reads the result or waits with RunUntil for the chapter to move on by itself. The times given to
 * RunUntil are upper limits, not expected durations. Delays are pinned by checking shortly before
 * and shortly after they should end.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>What chapter 2's steps move: the face-target locks and the tweens they keep or kill, the characters, doors and mechanisms, the climb, the camera's cut-aways and the end.</summary>
[Collection(Registries.Name)]
public sealed class Chapter2ActionTests : IDisposable
{
    private readonly Chapter2Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The expected angle goes through the fixture's Wrap so that it can be compared directly with
    /// signed angles; a raw 340 degrees and -20 are the same direction but would not compare equal.
    /// </summary>
    private static float YawTo(Vector3 from, Vector3 to) => Chapter2Fixture.Wrap(FaceTargetLock.Angles(from, to).Y);

    /// <summary>
    /// Negative means looking up, which the fuse box test relies on.
    /// </summary>
    private static float PitchTo(Vector3 from, Vector3 to) => Chapter2Fixture.Wrap(FaceTargetLock.Angles(from, to).X);

    [Fact]
    public void The_surgeon_scene_locks_the_player_on_him_then_he_leaves_through_door_0_and_control_returns()
    {
        // The camera starts tilted up by 20 degrees, so the level check below shows that the lock
        // brought it back. From a pitch of 0 that check would pass without any turn.
        _f.Player.playerController!.cameracontrol!.Transform.LocalRotation = Quaternions.Euler(-20f, 0f, 0f);
        _f.Enter(1);
        Assert.False(_f.Player.canControl);
        Assert.False(_f.Ui.ControlsShown);
        Assert.Same(_f.Player.Transform, _f.Chapter.tween.Target);
        _f.Run(1.1f);
        Assert.Equal(YawTo(Chapter2Fixture.PlayerStart, Chapter2Fixture.SurgeonAt), _f.Yaw, 1);
        Assert.Equal(0f, _f.Pitch, 1); // level camera

        // Keeps the door leaf itself, to follow its local yaw from 90 degrees when open to 0 once
        // it has closed behind the surgeon.
        var door = _f.Registry.doors[0].doors[0];
        _f.RunUntil(() => _f.Chapter.step == 2, 16f);
        Assert.True(_f.Surgeon.IsMoving);
        Assert.Equal(_f.Surgeon.targetTransforms[0].Position, _f.Surgeon.TargetPoint);
        _f.Run(1f);
        Assert.Equal(90f, door.LocalEulerAngles.Y, 1);

        _f.RunUntil(() => _f.Chapter.step == 3, 8f);
        // RunUntil stops as soon as the step number changes; one more frame lets the effects of
        // step 3 take hold before they are read.
        _f.Tick();
        Assert.True(_f.Player.canControl);
        Assert.True(_f.Ui.ControlsShown);
        // A lock still running would keep turning the player after control has returned.
        Assert.False(_f.Chapter.tween.IsActive);
        _f.Run(1f);
        Assert.Equal(0f, door.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Step_5_completes_the_look_up_at_the_fuse_box_before_the_level_turn_to_the_store_begins()
    {
        // The aim must be steep for the mid-turn check to mean anything: the pitch has to be more
        // than 5 degrees short of it after 0.25 s.
        float aim = PitchTo(Chapter2Fixture.PlayerStart, Chapter2Fixture.FuseBox);
        Assert.True(aim < -20f); // the box is high up
        _f.Enter(4);
        Assert.False(_f.Player.canControl);
        _f.Run(0.25f);
        Assert.True(MathF.Abs(_f.Pitch - aim) > 5f, $"mid-turn pitch {_f.Pitch} should still be short of {aim}");
        Assert.Same(_f.Player.playerController!.cameracontrol!.Transform, _f.Chapter.tween.Target);

        // Entered while the look up is still under way. The tween's target changes from the
        // camera, which pitches, to the player's body, which yaws.
        _f.Enter(5);
        // One frame into the level turn, the camera starts from the aimed pitch, not from where it was cut off.
        Assert.True(MathF.Abs(_f.Pitch - aim) < 2f, $"pitch {_f.Pitch} should start from {aim}");
        Assert.False(_f.Player.canControl); // controls stay off
        Assert.Same(_f.Player.Transform, _f.Chapter.tween.Target);
        _f.Run(1.1f);
        Assert.Equal(0f, _f.Pitch, 1);
        Assert.Equal(YawTo(Chapter2Fixture.PlayerStart, Chapter2Fixture.StoreDoor), _f.Yaw, 1);

        _f.RunUntil(() => _f.Chapter.step == 6, 5f);
        _f.Tick();
        Assert.True(_f.Player.canControl);
        Assert.True(_f.Ui.ControlsShown);
        Assert.False(_f.Chapter.tween.IsActive);
    }

    [Fact]
    public void The_jester_scene_locks_onto_him_with_a_level_camera_and_step_10_gives_control_back()
    {
        _f.Enter(9);
        Assert.False(_f.Player.canControl);
        _f.Run(1.1f);
        Assert.Equal(YawTo(Chapter2Fixture.PlayerStart, _f.Jester.Transform.Position), _f.Yaw, 1);
        _f.RunUntil(() => _f.Chapter.step == 10, 7f);
        _f.Tick();
        Assert.True(_f.Player.canControl);
        Assert.False(_f.Chapter.tween.IsActive);
    }

    [Fact]
    public void The_jester_smashes_the_pane_the_guests_sit_down_and_the_jester_moves_on_five_seconds_later()
    {
        // No time passes between this step and the checks up to the pane, so the animation, the
        // guests and their sitting pose come at once, while the pane is still whole.
        _f.Enter(17);
        Assert.True(_f.Jester.animator!.IsPlaying("Break"));
        Assert.True(_f.Attendant.GameObject.ActiveSelf);
        Assert.All(_f.Guests, g =>
        {
            Assert.True(g.GameObject.ActiveSelf);
            Assert.True(g.animator!.GetBool(Constant.IsSit));
        });
        Assert.True(_f.Pane.GameObject.ActiveSelf);
        // The pane breaks within about a second, after the smash has started to play.
        _f.Run(1.05f);
        Assert.False(_f.Pane.GameObject.ActiveSelf);
        // Brackets the five-second wait: 1.05 + 3.8 = 4.85 s, the jester still stands; 0.3 s
        // later, at 5.15 s, he is on his way to point 2.
        _f.Run(3.8f);
        Assert.False(_f.Jester.IsMoving);
        _f.Run(0.3f);
        Assert.True(_f.Jester.IsMoving);
        Assert.Equal(_f.Jester.targetTransforms[2].Position, _f.Jester.TargetPoint);
    }

    [Fact]
    public void Service_wakes_the_serving_game_lays_out_dishes_and_order_cards_and_sends_the_jester_behind_the_counter()
    {
        // Steps 17 and 18 have not run here, so what is visible afterwards was shown by step 19
        // itself.
        _f.Enter(19);
        Assert.True(_f.Registry.orderRequestManager!.GameObject.ActiveSelf);
        Assert.All(_f.Dishes, d => Assert.True(d.GameObject.ActiveSelf));
        Assert.Equal(3, _f.ItemGroup5Shown);
        Assert.Equal(_f.Jester.targetTransforms[3].Position, _f.Jester.TargetPoint);
    }

    [Fact]
    public void The_tip_rings_a_coin_and_appears()
    {
        _f.Enter(22);
        // Looks at the last sound played, so a step that rang the coin and then played something
        // else in the same frame would fail.
        Assert.Equal(Constant.coin, _f.Audio.Sounds[^1]);
        Assert.True(_f.Token.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_attendant_walks_to_the_reader_presses_it_the_gate_opens_and_every_alien_is_gone()
    {
        _f.Enter(17); // the attendant and the guests come in
        _f.Enter(25);
        Assert.True(_f.Attendant.IsMoving);
        Assert.Equal(_f.Attendant.targetTransforms[0].Position, _f.Attendant.TargetPoint);
        _f.RunUntil(() => _f.Chapter.step == 26, 15f);
        _f.Tick();
        Assert.True(_f.Attendant.animator!.IsPlaying("Click"));
        Assert.Equal(_f.Jester.targetTransforms[4].Position, _f.Jester.TargetPoint);
        // The press animation starts with step 26 while the reader is still shut; it opens with
        // step 27.
        Assert.False(_f.Reader.IsOpen);
        _f.RunUntil(() => _f.Chapter.step == 27, 2f);
        _f.Tick();
        Assert.True(_f.Reader.IsOpen);

        // The guests were made visible by step 17, so finding them inactive now proves that this
        // step hid them.
        _f.Enter(28);
        Assert.False(_f.Attendant.GameObject.ActiveSelf);
        Assert.All(_f.Guests, g => Assert.False(g.GameObject.ActiveSelf));
        // Brackets a two-second delay: at 1.9 s the jester does not yet head for point 5, at 2.1 s
        // he does.
        _f.Run(1.9f);
        Assert.NotEqual(_f.Jester.targetTransforms[5].Position, _f.Jester.TargetPoint);
        _f.Run(0.2f);
        Assert.Equal(_f.Jester.targetTransforms[5].Position, _f.Jester.TargetPoint);
    }

    [Fact]
    public void The_boost_crouches_the_jester_the_climb_puts_the_player_on_the_ledge_and_the_booth_lets_him_stand()
    {
        _f.Enter(32);
        Assert.True(_f.Jester.animator!.GetBool(Constant.IsBoost));
        Assert.True(_f.Boost.GameObject.ActiveSelf);

        var look = _f.Player.playerController!.cameracontrol!.Transform;
        // Tilted beforehand so that the identity check below has something to undo. That check
        // comes right after Enter, so the view is reset at once rather than turned over time.
        look.LocalRotation = Quaternions.Euler(-30f, 0f, 0f);
        _f.Enter(33);
        Assert.False(_f.Player.canControl);
        Assert.False(_f.Ui.ControlsShown);
        Assert.Equal(Chapter2Fixture.ClimbLedge.X, _f.Player.Transform.Position.X, 3);
        Assert.Equal(Chapter2Fixture.ClimbLedge.Z, _f.Player.Transform.Position.Z, 3);
        Assert.Equal(90f, _f.Player.Transform.EulerAngles.Y, 1);
        Assert.Equal(Quaternion.Identity, look.LocalRotation);
        Assert.True(_f.Player.playerController.animator!.IsPlaying("Climb"));
        _f.RunUntil(() => _f.Chapter.step == 34, 3.5f);
        _f.Tick();
        Assert.True(_f.Player.canControl);
        Assert.True(_f.Ui.ControlsShown);

        _f.Enter(35);
        Assert.False(_f.Boost.GameObject.ActiveSelf);
        Assert.False(_f.Jester.animator.GetBool(Constant.IsBoost));
        Assert.Equal(_f.Jester.targetTransforms[7].Position, _f.Jester.TargetPoint);
    }

    [Fact]
    public void The_surgeon_returns_and_after_the_turn_to_him_the_view_cuts_to_the_spot_watching_door_1()
    {
        // Hidden first, so that finding him active afterwards is the work of step 37.
        _f.Surgeon.GameObject.SetActive(false);
        var hand = _f.Player.GetHand(0)!.GameObject;
        var look = _f.Player.playerController!.cameracontrol!.Transform;
        _f.Enter(37);
        Assert.True(_f.Surgeon.GameObject.ActiveSelf);
        Assert.False(_f.Player.canControl);
        Assert.False(_f.Ui.ControlsShown);
        Assert.Equal(_f.Jester.targetTransforms[9].Position, _f.Jester.TargetPoint);
        Assert.Same(look, _f.Chapter.tween.Target);
        // The hand stays visible during the turn and disappears as the view is cut away, between
        // 0.9 and 1.1 s after the step.
        _f.Run(0.9f);
        Assert.True(hand.ActiveSelf);
        _f.Run(0.2f);
        Assert.False(hand.ActiveSelf);
        // At 2.2 s in total the camera has settled at the viewing spot, to within a millimetre,
        // and at its fixed angles.
        _f.Run(1.1f);
        Assert.True(Vector3.Distance(Chapter2Fixture.CameraView, look.Position) < 1e-3f, $"camera at {look.Position}");
        var angles = look.EulerAngles;
        Assert.Equal(Chapter2Fixture.CameraViewAngles.X, angles.X, 1);
        Assert.Equal(Chapter2Fixture.CameraViewAngles.Y, angles.Y, 1);
    }

    [Fact]
    public void Door_1_gives_way_the_monster_runs_out_screams_and_the_chase_begins_with_everything_back_on_the_player()
    {
        _f.Enter(37);
        // Only step 37 is entered by hand; from here the chapter advances through 38, 39, 40 and
        // 41 by itself, and each wait limits how long a stage may take.
        _f.RunUntil(() => _f.Chapter.step == 38, 14f);
        _f.Tick();
        Assert.True(_f.Banbig.isRun);
        Assert.True(_f.Banbig.IsMoving);
        Assert.Equal(_f.Banbig.targetTransforms[0].Position, _f.Banbig.TargetPoint);
        _f.Run(0.6f);
        Assert.Equal(90f, _f.Registry.doors[1].doors[0].LocalEulerAngles.Y, 1);

        _f.RunUntil(() => _f.Chapter.step == 39, 4f);
        _f.Tick();
        Assert.True(_f.Banbig.animator!.IsPlaying("Scream"));
        _f.RunUntil(() => _f.Chapter.step == 40, 1.5f);
        _f.Tick();
        Assert.Equal(Constant.scream, _f.Audio.Sounds[^1]);
        // The scream comes before the chase: the flag is still false at step 40 and turns true at
        // 41.
        Assert.False(_f.Banbig.isChase);

        _f.RunUntil(() => _f.Chapter.step == 41, 2.5f);
        _f.Tick();
        var controller = _f.Player.playerController!;
        var look = controller.cameracontrol!.Transform;
        Assert.True(_f.Banbig.isChase);
        Assert.Null(_f.Banbig.Transform.Parent);
        Assert.Equal(Chapter2.ChaseTrack, _f.Track);
        Assert.True(_f.Jester.isRun);
        Assert.Equal(_f.Jester.targetTransforms[10].Position, _f.Jester.TargetPoint);
        // The cut-away moved the camera to a spot in the world, so it must be put back at the
        // controller's height on the player, facing straight ahead, before control returns.
        Assert.Equal(new Vector3(0f, controller.height, 0f), look.LocalPosition);
        Assert.Equal(Quaternion.Identity, look.LocalRotation);
        Assert.True(_f.Player.GetHand(0)!.GameObject.ActiveSelf);
        Assert.True(_f.Player.canControl);
        Assert.True(_f.Ui.ControlsShown);
        Assert.False(_f.Chapter.tween.IsActive);
    }

    [Fact]
    public void The_end_stops_the_chase_sends_the_monster_to_its_point_1_turns_the_player_to_the_lift_and_loads_chapter_3()
    {
        // Stored as 2 first, so that reading 3 at the end shows a change made by the ending.
        _f.World.Prefs.SetInt(Constant.currentChapter, 2);
        // Twenty metres apart, which leaves room for the chase to run for half a second without
        // reaching the player.
        _f.Banbig.Transform.Position = new Vector3(0f, 0f, 40f);
        _f.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        _f.Enter(41);
        _f.Run(0.5f);
        Assert.True(_f.Banbig.ChaseRunning);

        _f.Enter(46);
        Assert.False(_f.Banbig.isChase);
        Assert.False(_f.Ui.ControlsShown);
        float yaw = YawTo(_f.Player.Transform.Position, Chapter2Fixture.ExitLift);
        _f.Run(0.6f);
        Assert.Equal(yaw, _f.Yaw, 1);
        // The monster walks (runs) off to its point rather than freezing where the chase ended.
        var point1 = _f.Banbig.targetTransforms[1].Position;
        // The result of the wait is asserted here, so a monster that never comes within 0.6 m of
        // its point fails with its position in the message.
        Assert.True(_f.RunUntil(() => NpcFlat(_f.Banbig.Transform.Position, point1) < 0.6f, 6f), $"monster stuck at {_f.Banbig.Transform.Position}");
        Assert.False(_f.Player.isDie);

        _f.Run(Hollowlight.Game.UI.Complete.ShowSeconds);
        Assert.Equal(3, _f.World.Prefs.GetInt(Constant.currentChapter));
    }

    /// <summary>
    /// Distance on the ground plane only, so a difference in height between the character and its
    /// waypoint does not count.
    /// </summary>
    private static float NpcFlat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
