/*
 * Reads the chapter as the fixture leaves it after its first frame, then moves time or steps on
 * from there. The first test ticks nothing, so its values are those of the set-up alone. The
 * others store an old unlock count and run Init again, cross the moment control returns, or enter
 * steps 1 to 8 in order to see when the lights change.
 */
using Hollowlight.Content.Chapters;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>Chapter 2's first frame and the five seconds after it: set-up, the dark, the unlock mark, control back.</summary>
[Collection(Registries.Name)]
public sealed class Chapter2StartTests : IDisposable
{
    private readonly Chapter2Fixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_first_frame_sets_the_chapter_up_in_the_dark_with_the_laser_hint_and_marks_chapter_2_reached()
    {
        // The fallback -1 makes a mark that was never written show up as -1 in the failure.
        Assert.Equal(Chapter2.ReachedValue, _f.World.Prefs.GetInt(PrefKeys.chapter2, -1));
        Assert.Equal(0, _f.Chapter.step);
        Assert.Same(_f.Player.GetHand(0), _f.Remote.Transform.Parent); // the remote is in hand from the start
        Assert.False(_f.Ui.ControlsShown);
        Assert.Equal("Conversation2", _f.Conversation.tableReference.TableName);
        Assert.True(_f.Hints.Enabled);
        Assert.Equal(Chapter2Fixture.PlayerStart.X, _f.Player.Transform.Position.X, 3);
        Assert.Equal(Chapter2Fixture.PlayerStart.Z, _f.Player.Transform.Position.Z, 3);
        Assert.True(_f.Lift.canmove);
        Assert.Equal(_f.Lift.target[0].Position, _f.Lift.TargetPosition);
        Assert.Equal(_f.World.Game.lightManager!.colorDark, _f.World.Game.lightManager.Ambient);
        Assert.Equal((0, "H15", "CB8", "Callback1"), _f.Offer);
        Assert.Same(_f.Chapter, _f.World.Game.chapterManager);
        Assert.Empty(_f.World.Logs.Errors);
    }

    [Fact]
    public void The_unlock_mark_replaces_whatever_the_menu_counted_before()
    {
        // Building the fixture already writes the mark, so the old count of 2 is stored afterwards
        // and Init is called by hand to write over it.
        using var f = new Chapter2Fixture();
        // A fresh chapter on a store where the menu had counted two watched unlock videos.
        f.World.Prefs.SetInt(PrefKeys.chapter2, 2);
        f.Chapter.Init();
        Assert.Equal(Chapter2.ReachedValue, f.World.Prefs.GetInt(PrefKeys.chapter2, -1));
    }

    [Fact]
    public void Five_seconds_after_the_first_frame_the_controls_come_back_the_black_screen_goes_and_the_drone_starts()
    {
        var blackScreen = _f.Ui.blackSceneAnim!.GameObject;
        var droneStart = _f.Points.droneTargetStartPoint!.Position;
        // Stops 0.05 s short of the moment, and the 0.1 s run below ends just past it. The two
        // groups of checks so pin the change to a narrow window.
        _f.World.RunUntil(() => _f.Now >= _f.FirstFrame + Chapter2.RegainControlSeconds - 0.05f, 6f);
        Assert.False(_f.Chapter.ControlsRegained);
        Assert.False(_f.Ui.ControlsShown);
        Assert.True(blackScreen.ActiveSelf);
        // The drone must be elsewhere beforehand, or finding it at the start point later would
        // prove nothing.
        Assert.NotEqual(droneStart, _f.Player.droneController!.Transform.Position);

        _f.Run(0.1f);
        Assert.True(_f.Chapter.ControlsRegained);
        Assert.True(_f.Ui.ControlsShown);
        Assert.False(blackScreen.ActiveSelf);
        Assert.Equal(droneStart, _f.Player.droneController.Transform.Position);
        Assert.Equal(0, _f.Chapter.step); // the scene enters step 1, not the start
    }

    [Fact]
    public void The_lights_stay_dark_through_step_7_and_come_on_at_step_8()
    {
        var lights = _f.World.Game.lightManager!;
        // The ambient colour is read right after each entry with no time run between, so the
        // steps' own timed advances play no part.
        for (int step = 1; step <= 7; step++)
        {
            _f.Enter(step);
            Assert.Equal(lights.colorDark, lights.Ambient);
        }
        _f.Enter(8);
        Assert.Equal(lights.colorLight, lights.Ambient);
    }
}
