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

        // The drone's camera ends in the books bay. Where exactly it stops, and so whether the fallen shade is in the
        // frame, depends on the window's frame times; the frame must at least show the lit bay (the lamp's fall itself
        // is checked headless, where the steps are exact).
        var eye = run.FinalCamera();
        Assert.InRange(eye.X, 2.5f, 6.5f);
        Assert.InRange(eye.Z, 1f, 5.5f);
        var img = PngImage.Load(shot);
        double brightest = 0;
        for (int y = 180; y + 50 <= 600; y += 25)
            for (int x = 320; x + 80 <= 960; x += 40)
                brightest = Math.Max(brightest, img.MeanLuma(x, y, x + 80, y + 50));
        Assert.True(brightest > 60, $"the drone's view of the books bay is dark (brightest patch luma {brightest:0})");
    }
}
