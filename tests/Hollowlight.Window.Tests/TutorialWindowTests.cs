using Hollowlight.Content.Checks;
using Hollowlight.Content.Scenarios;

namespace Hollowlight.Window.Tests;

/// <summary>The first-play tutorial played in a real window with the keyboard, from its first hint to the remote.</summary>
[Collection("Window")]
public sealed class TutorialWindowTests
{
    [WindowFact]
    public void Walk_Space_Shift_up_to_the_remote_and_F_end_the_tutorial_with_the_player_5_m_from_the_remote()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "after.png");
        // Each key is pressed once its hint holds the game, and the walk goes on until the crosshair finds the remote.
        var run = AppRunner.Autoplay(display, LabScenarios.Tutorial, ["--screenshot", shot], dir);
        Assert.Contains("the tutorial is done for good", run.Output);
        Assert.DoesNotContain("[ERR]", run.Output);

        // Turned to the remote from 5 m along the line toward it (own height kept), it is now in hand.
        var eye = run.FinalCamera();
        Assert.InRange(eye.Z, TutorialCheckScene.RemoteAt.Z - 5f, TutorialCheckScene.RemoteAt.Z - 4.6f);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        Assert.Contains("isTutorial", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }
}
