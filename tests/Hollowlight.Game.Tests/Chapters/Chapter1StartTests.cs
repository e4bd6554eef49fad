/*
 * Checks how the wing begins, both for a player who has finished the tutorial and for one who has
 * not. Each test builds its own simulated world, with the tutorial flag choosing the way in, and
 * advances its clock by hand. The later play is followed through the return of control, the first
 * hint offer and the start checkpoint. The first play is driven by scripted key presses until the
 * tutorial hands over to step 2. Time limits are set tightly around the script's delays, so
 * changing a delay means changing the numbers here.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

using Key = Hollowlight.Engine.Key;

/// <summary>The wing's first frame and its two ways in: a later play (hints at once) and a first play (the tutorial).</summary>
[Collection(Registries.Name)]
public sealed class Chapter1StartTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_frame_places_the_player_and_drone_parks_the_exit_lift_and_sets_the_first_offer(bool tutorialDone)
    {
        using var w = new Chapter1World(tutorialDone, hintOffers: true);

        Assert.Same(w.Chapter, w.World.Game.chapterManager);
        Assert.Equal(0, w.Chapter.step);
        Assert.True(Vector3.Distance(Chapter1World.PlayerStart, w.Player.Transform.Position) < 0.05f, $"the player is at {w.Player.Transform.Position}");
        Assert.Equal(Chapter1World.StartYaw, w.Player.Transform.EulerAngles.Y, 0.01f);
        Assert.True(Vector3.Distance(Chapter1World.DroneStart, w.World.Rig.Drone.Transform.Position) < 0.05f, $"the drone is at {w.World.Rig.Drone.Transform.Position}");
        Assert.False(w.Hud.DroneButton.GameObject.ActiveSelf);
        Assert.False(w.Hud.TeleportButton.GameObject.ActiveSelf);
        Assert.Equal(w.Chapter.tableReference, w.Hud.Conversation.tableReference);
        // The exit lift is already moving on the first frame, with the lower floor as its target.
        var exit = w.Registry.elevators[Chapter1Index.LiftExit];
        Assert.True(exit.canmove);
        Assert.Equal(Chapter1World.ExitBottom, exit.TargetPosition); // down to the lower floor, heard from the reception
        Assert.Equal((0, "H0", "CB0", "Callback0"), (w.Hints.indexSprite, w.Hints.title, w.Hints.callbacktxt, w.Hints.callback));
        // From here on the flag itself is the expected value: a later play has hints, the start
        // gate and the HUD, while a first play has a tutorial object in their place.
        Assert.Equal(tutorialDone, w.Hints.Enabled);
        Assert.Equal(tutorialDone, w.Chapter._tutorial is null);
        Assert.Equal(tutorialDone, w.Gate(Chapter1Index.GateStart).GameObject.ActiveSelf);
        Assert.Equal(false, w.Hud.Manager.ControlsShown);
        Assert.Equal(tutorialDone, w.Hud.Conversation.GameObject.ActiveSelf); // a first play hides the whole HUD
        Assert.Equal(tutorialDone, w.Hud.Objective.GameObject.ActiveSelf);
        Assert.Equal(tutorialDone, w.Hud.PauseButton.GameObject.ActiveSelf);
        Assert.Empty(w.World.Logs.Errors);
    }

    [Fact]
    public void A_later_play_offers_hints_from_the_first_frame_and_gives_control_back_after_five_seconds()
    {
        using var w = new Chapter1World(tutorialDone: true, hintOffers: true);
        // Stops 0.1 s short of the five seconds; the 0.2 s run below crosses them, pinning the
        // moment from both sides.
        w.Run(4.9);
        Assert.Equal(false, w.Hud.Manager.ControlsShown);
        Assert.True(w.Hud.BlackScreen.GameObject.ActiveSelf);

        w.Run(0.2);
        Assert.Equal(true, w.Hud.Manager.ControlsShown);
        Assert.False(w.Hud.BlackScreen.GameObject.ActiveSelf);
        Assert.Equal(0, w.Chapter.step); // step 1 waits for the start checkpoint

        // The offer loop started with the first frame: its first offer comes 30 s after it.
        w.Run(24.7);
        // 4.9 + 0.2 + 24.7 = 29.8 s have passed, just too early for an offer; the next 0.2 s reach
        // 30 s.
        Assert.Equal(0, w.Hints.OffersShown);
        w.Run(0.2);
        Assert.Equal(1, w.Hints.OffersShown);
        // An open offer holds the game's time at zero, so it is closed before the gate is passed
        // and the step's line is awaited.
        w.Hud.PopUp.Coutinue();

        w.Pass(Chapter1Index.GateStart);
        w.Tick();
        Assert.Equal(1, w.Chapter.step);
        Assert.True(w.RunUntil(() => w.LineKeys.Contains("CC10"), 1f));
        Assert.Empty(w.World.Logs.Errors);
    }

    // The keyboard player's way through the tutorial once control would come back: walk, Space, Shift, then F.
    private static InputScript TutorialRun() => new InputScript()
        .At(5.5).KeyDown(Key.W).Wait(0.2).KeyUp(Key.W)
        .At(7.7).KeyTap(Key.Space)
        .At(11.2).KeyTap(Key.LeftShift)
        .At(12.7).KeyTap(Key.F);

    [Fact]
    public void A_first_play_runs_the_tutorial_which_enters_step_1_shows_the_pointer_and_ends_on_the_remote_with_step_2()
    {
        using var w = new Chapter1World(tutorialDone: false);
        var tutorial = w.Chapter._tutorial!;
        // The tutorial's object hangs under the HUD manager, so it belongs to the interface and
        // not to the wing's scenery.
        Assert.Same(w.Hud.Manager.Transform, w.Chapter.tutorialObject!.Transform.Parent);
        // Installed before the first run below, so the scripted keys are in place when their times
        // come.
        InputSystem.Of(w.Engine).Source = new ScriptedInputSource(TutorialRun());

        w.Run(5.1);
        Assert.Equal(1, tutorial.index);
        Assert.Same(w.Chapter, tutorial.chapter1);
        // The tutorial has stopped game time by now, although the black screen is already gone.
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.False(w.Hud.BlackScreen.GameObject.ActiveSelf);
        Assert.False(w.Hints.Enabled);

        // The Shift press is scripted at 11.2 s; waiting up to 10 s from 5.1 s leaves room for it.
        Assert.True(w.RunUntil(() => w.Chapter.step == 1, 10f), "the tutorial's sprint stage enters step 1");
        Assert.True(w.Indicator.ActiveSelf);
        Assert.True(w.RunUntil(() => w.LineKeys.Contains("CC10"), 1f));

        // The F press at 12.7 s picks up the remote, which ends the tutorial.
        Assert.True(w.RunUntil(() => w.Chapter.step == 2, 5f), "F on the remote ends the tutorial and enters step 2");
        Assert.False(w.Indicator.ActiveSelf);
        // The stored key is what makes the next start a later play, and hints become available at
        // the same point.
        Assert.True(w.World.Prefs.HasKey(Constant.isTutorial));
        Assert.True(w.Hints.Enabled);
        // Step 2 needs the batteries in view, so every item in their group must be active by now.
        Assert.All(w.Registry.items[Chapter1Index.GroupBatteries].items, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.Empty(w.World.Logs.Errors);
    }
}
