using Hollowlight.Content.Checks;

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
        var script = Path.Combine(dir, "tutorial.txt");
        var shot = Path.Combine(dir, "after.png");
        File.WriteAllLines(script, [
            // The tutorial's first hint comes 5 s in; each key lands while its hint holds the game.
            "5.3 key down W",
            "5.6 key up W",
            "7.0 key tap space",
            "9.6 key tap shift",
            // Step 1 has begun: walk up the corridor until the crosshair finds the remote.
            "10.0 key down W",
            "12.0 key up W",
            "13.0 key tap F",
        ]);
        var run = AppRunner.Run(display, ["--scene", TutorialCheckScene.Name, "--frames", "1000", "--input-script", script, "--screenshot", shot], dir, timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("the tutorial is done for good", run.Output);
        Assert.DoesNotContain("[ERR]", run.Output);

        // Turned to the remote from 5 m along the line toward it (own height kept), it is now in hand.
        var eye = run.FinalCamera();
        Assert.InRange(eye.Z, TutorialCheckScene.RemoteAt.Z - 5f, TutorialCheckScene.RemoteAt.Z - 4.6f);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        Assert.Contains("isTutorial", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }
}
