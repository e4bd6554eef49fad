using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Tutorials;

using Key = Hollowlight.Engine.Key;

[Collection(Registries.Name)]
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for a test, so tests do not share a
    /// world or its tutorial progress.
    /// </summary>
    private readonly TutorialWorld _t = new();
    private Hollowlight.Game.UI.Tutorial Tut => _t.Tutorial;

    public void Dispose() => _t.Dispose();

    private bool Run(Func<bool> until, float seconds = 10f) => _t.World.RunUntil(until, seconds);

    // The keyboard player's way through: walk, Space, Shift, then F on the remote.
    private static InputScript KeyboardRun() => new InputScript()
        .At(0.3).KeyDown(Key.W).Wait(0.2).KeyUp(Key.W)
        .At(2.5).KeyTap(Key.Space)
        .At(6.0).KeyTap(Key.LeftShift)
        .At(7.5).KeyTap(Key.F);

    [Fact]
    public void A_keyboard_player_goes_from_the_first_hint_to_step_1_and_ends_it_on_the_remote()
    {
        // The script has to run on while a hint holds game time at 0; otherwise the W at 0.3 s
        // could not release the first hint.
        var source = _t.Play(KeyboardRun());
        Assert.Equal(1, Tut.index);
        Assert.Equal(0f, _t.Engine.Time.TimeScale);
        Assert.True(_t.Parts.JoystickHint.ActiveSelf);
        Assert.False(_t.World.Hud.JumpButton.GameObject.ActiveSelf);

        Assert.True(Run(() => Tut.index == 2));
        Assert.False(_t.Parts.JoystickHint.ActiveSelf);
        Assert.Equal(1f, _t.Engine.Time.TimeScale);

        Assert.True(Run(() => Tut.index == 3));
        Assert.True(_t.Parts.JumpHint.ActiveSelf);
        Assert.True(_t.World.Hud.JumpButton.GameObject.ActiveSelf);
        Assert.Equal(0f, _t.Engine.Time.TimeScale);

        Assert.True(Run(() => Tut.index == 5), "Space pressed the jump button");
        Assert.True(_t.Parts.SprintHint.ActiveSelf);
        Assert.True(_t.Parts.SprintIcon.ActiveSelf);
        // The chapter has heard nothing up to the sprint hint: neither its first step nor its
        // pointer.
        Assert.Empty(_t.Chapter.Calls);

        Assert.True(Run(() => _t.Chapter.Calls.Contains("Step1")), "Shift pressed the sprint hint's button");
        Assert.Equal(1, _t.Chapter.step);
        Assert.Equal(1f, _t.Engine.Time.TimeScale);
        Assert.True(_t.World.Controls.isSprint);
        Assert.True(_t.Parts.SprintRing.GameObject.ActiveSelf);
        Assert.True(_t.World.Hud.Objective.GameObject.ActiveSelf); // the HUD is back
        Assert.False(_t.World.Hud.PauseButton.GameObject.ActiveSelf); // without its pause button

        // The remote straight ahead: the crosshair finds it and the pick-up hint comes up.
        Assert.True(Run(() => _t.Parts.PickUpHint.ActiveSelf, 2f));
        Assert.Same(_t.Item, Tut.remote);
        Assert.False(_t.World.Player.canControl);
        // 5 m from the remote along the 3D line toward the player, at the player's own height: a little less on the floor.
        float across = System.Numerics.Vector3.Distance(_t.World.Feet with { Y = 0f }, TutorialWorld.RemoteAt with { Y = 0f });
        Assert.InRange(across, 4.2f, Hollowlight.Game.UI.Tutorial.RemoteDistance);

        // The hint was seen active above, so finding it hidden once the script has ended means
        // that F closed it.
        Assert.True(Run(() => source.IsFinished && !_t.Parts.PickUpHint.ActiveSelf), "F pressed the pick-up hint's button");
        Assert.True(_t.World.Player.canControl);
        Assert.Equal(1, _t.World.Prefs.GetInt(Constant.isTutorial, 0));
        // The world starts with the hint pop-up disabled, so this shows that the pick-up turned it
        // on.
        Assert.True(_t.Hints.Enabled);
        Assert.True(_t.World.Hud.PauseButton.GameObject.ActiveSelf);
        Assert.Equal(8, Tut.index); // picked up during the sprint countdown: the countdown goes on
        Assert.True(Tut.GameObject.ActiveSelf);

        Assert.True(Run(() => !Tut.GameObject.ActiveSelf, 6f));
        Assert.False(_t.World.Controls.isSprint);
        Assert.True(_t.World.Hud.SprintButton.GameObject.ActiveSelf);
        // TutorialChapter drops a repeated pointer call, so the list shows changes of the pointer
        // and not how often the tutorial asked for it.
        Assert.Equal(["pointer on", "Step1", "pointer off"], _t.Chapter.Calls); // the step runs on the next invoke pass
        Assert.Empty(_t.World.Logs.Errors);
    }

    [Fact]
    public void The_look_callout_shows_only_once_looking_works_and_its_click_then_turns_the_view()
    {
        // Another item ahead, so no pick-up card comes up in front of the view.
        using var t = new TutorialWorld(itemName: "Battery");
        var tut = t.Tutorial;
        bool Run(Func<bool> until, float seconds) => t.World.RunUntil(until, seconds);
        t.Play(new InputScript()
            .At(0.3).KeyDown(Key.W).Wait(0.2).KeyUp(Key.W)
            .At(2.5).KeyTap(Key.Space)
            .At(6.0).KeyTap(Key.LeftShift));
        // The first hints keep the HUD and its look area away: a callout asking to look would ask for nothing.
        for (int stage = 1; stage <= 5; stage++)
        {
            Assert.True(Run(() => tut.index >= stage, 10f));
            Assert.False(t.Parts.LookHint.ActiveSelf, $"the look callout showed at stage {stage}");
        }
        Assert.True(Run(() => tut.index == 6, 5f));
        t.World.Tick();
        Assert.True(t.Parts.LookHint.ActiveSelf);

        // What it asks: a click in the view captures the mouse, which then turns the view; the callout goes.
        var yaw = t.World.Player.Transform.EulerAngles.Y;
        t.Play(new InputScript().MouseMove(400, 300).MouseDown().Wait(0.05).MouseUp().Wait(0.1).MouseDelta(80, 0).Wait(0.05).MouseDelta(80, 0));
        Assert.True(Run(() => Input.CursorLock == CursorLockMode.Locked, 1f), "the click in the view did not capture the mouse");
        t.World.Run(0.3f);
        Assert.False(t.Parts.LookHint.ActiveSelf);
        Assert.True(MathF.Abs(yaw - t.World.Player.Transform.EulerAngles.Y) > 1f, "the mouse did not turn the view");
    }

    // Walk, jump and sprint through the first hints, then look down with the mouse until the crosshair finds the
    // remote, and wait for the turn to it.
    private static void TurnToRemote(TutorialWorld t)
    {
        t.Play(new InputScript()
            .At(0.3).KeyDown(Key.S).Wait(0.2).KeyUp(Key.S)
            .At(2.5).KeyTap(Key.Space)
            .At(6.0).KeyTap(Key.LeftShift));
        Assert.True(t.World.RunUntil(() => t.Tutorial.index == 6, 10f));
        t.World.Tick();
        t.Play(new InputScript().MouseMove(400, 300).MouseDown().Wait(0.05).MouseUp());
        t.World.Run(0.2f);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        for (int i = 0; i < 200 && !t.Parts.PickUpHint.ActiveSelf; i++)
        {
            t.World.Input.Next(st => st.AddMouseDelta(new System.Numerics.Vector2(0f, 2f)));
            InputSystem.Of(t.Engine).Source = t.World.Input;
            t.World.Tick();
        }
        Assert.True(t.Parts.PickUpHint.ActiveSelf, "the remote was never aimed at");
        t.World.Run(1f); // the turn takes half a second
    }

    private static float DegreesOffRemote(TutorialWorld t)
    {
        var eye = t.World.Rig.Camera.Transform;
        var toRemote = System.Numerics.Vector3.Normalize(t.Item.Transform.Position - eye.Position);
        return MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(eye.Forward, toRemote), -1f, 1f)) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(2.0f, 1.0f)]   // on a counter just in front, below the eye: seen from 5 m back the pitch is much flatter
    [InlineData(3.0f, 0.3f)]   // on the floor
    public void The_turn_to_the_remote_ends_looking_at_it_from_where_the_player_is_put(float ahead, float height)
    {
        using var t = new TutorialWorld(remoteAt: new System.Numerics.Vector3(0f, height, ahead));
        TurnToRemote(t);
        Assert.InRange(DegreesOffRemote(t), 0f, 3f);
    }

    [Fact]
    public void The_step_back_from_the_remote_stops_at_a_wall_behind_the_player()
    {
        // A wall 1.5 m behind the player, the remote 2 m in front: 5 m back would be beyond the wall.
        using var t = new TutorialWorld(remoteAt: new System.Numerics.Vector3(0f, 1f, 2f),
            level: () => Hollowlight.Game.Tests.Players.PlayerWorld.Box("Wall", new(-8f, 0f, -2.5f), new(8f, 3f, -1.5f)));
        TurnToRemote(t);
        Assert.InRange(t.World.Feet.Z, -1.5f + 0.3f, 0.5f);
        Assert.InRange(DegreesOffRemote(t), 0f, 3f);
        Assert.Empty(t.World.Logs.Errors);
    }

    [Fact]
    public void A_touch_on_the_joystick_ends_the_first_stage_while_time_stands_still()
    {
        var screen = Hollowlight.Game.Tests.Players.PlayerWorld.Centre(_t.World.Hud.Joystick);
        // The press lands on the joystick's centre and moves 30 to the right, all while the first
        // hint still holds the game.
        _t.Play(new InputScript().At(0.2).PointerDown(1, screen.X, screen.Y).Drag(1, screen.X + 30f, screen.Y, 0.05));
        Assert.True(Run(() => Tut.index == 2, 2f));
        Assert.Equal(1f, _t.Engine.Time.TimeScale);
    }

    [Fact]
    public void Picking_up_after_the_countdown_removes_the_tutorial_at_once()
    {
        // Same keys as KeyboardRun, but F comes at 14 s instead of 7.5 s, so the countdown has
        // ended and index is 7 before the pick-up. In the other order index goes to 8 and the
        // tutorial stays until the countdown is over.
        var source = _t.Play(new InputScript()
            .At(0.3).KeyDown(Key.W).Wait(0.2).KeyUp(Key.W)
            .At(2.5).KeyTap(Key.Space)
            .At(6.0).KeyTap(Key.LeftShift)
            .At(14.0).KeyTap(Key.F));
        Assert.True(Run(() => Tut.index == 7, 15f));
        Assert.False(_t.World.Controls.isSprint);
        Assert.False(_t.Parts.SprintRing.GameObject.ActiveSelf);
        Assert.True(_t.World.Hud.SprintButton.GameObject.ActiveSelf);

        Assert.True(Run(() => source.IsFinished && !Tut.GameObject.ActiveSelf, 10f));
        Assert.Equal(7, Tut.index);
        Assert.True(_t.World.Prefs.HasKey(Constant.isTutorial));
    }

    [Fact]
    public void The_timers_stand_still_while_a_hint_holds_the_game()
    {
        _t.Play(new InputScript().At(0.3).KeyDown(Key.W).Wait(0.2).KeyUp(Key.W));
        Assert.True(Run(() => Tut.index == 3));
        // Run ticks a fixed number of frames, 180 here, whether or not game time moves, so it
        // cannot hang on a held game.
        _t.World.Run(3f); // no jump pressed: the game is held
        Assert.Equal(3, Tut.index);
        Assert.Equal(0f, Tut.time);
    }

    [Fact]
    public void Aiming_at_an_item_not_named_Remote_shows_no_pick_up_hint()
    {
        // This world is built while the one in _t is still alive. The static Crosshair.ins read
        // below must therefore belong to this newer one, which is also disposed first.
        using var other = new TutorialWorld(itemName: "Battery");
        other.Play(KeyboardRun());
        Assert.True(other.World.RunUntil(() => other.Tutorial.index == 6, 10f));
        other.World.Run(2f);

        // The crosshair does find the item, so the missing hint comes from its name and not from a
        // missed aim.
        Assert.Same(other.Item.GameObject, Hollowlight.Game.Players.Crosshair.ins!.Item);
        Assert.False(other.Parts.PickUpHint.ActiveSelf);
        Assert.Null(other.Tutorial.remote);
        Assert.True(other.World.Player.canControl);
    }
}
