using Hollowlight.Content.MechanismLab;

namespace Hollowlight.Window.Tests;

/// <summary>The mechanism gallery played in a real window through one of its walkthrough scripts.</summary>
[Collection("Window")]
public sealed class MechanismLabWindowTests
{
    [WindowFact]
    public void Flying_the_drone_from_the_entrance_into_the_tall_book_knocks_it_over_and_the_lamp_comes_down()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "Gallery", "booksdrone.txt");
        var shot = Path.Combine(dir, "after.png");
        // The script takes about ten seconds; under a software renderer a frame can take up to the 0.1 s cap, and
        // the frames after its end only watch the lamp settle.
        var run = AppRunner.Run(display, ["--scene", MechanismLabScene.Name, "--frames", "380", "--input-script", script, "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[ERR]", run.Output);
        Assert.Contains("Gallery: " + MechanismLabProps.BooksBay + " works (tall book knocked over).", run.Output);

        // The drone's camera, in the books bay, looks at the cabinet where the bright lamp shade now lies.
        var eye = run.FinalCamera();
        Assert.InRange(eye.X, 2.5f, 6f);
        Assert.InRange(eye.Z, 1.5f, 4.8f);
        var img = PngImage.Load(shot);
        Assert.True(img.MeanLuma(540, 355, 740, 450) > 150, "the fallen lamp is not lying bright in the middle of the view");
    }
}
