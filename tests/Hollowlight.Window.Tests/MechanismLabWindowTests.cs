using Hollowlight.Content.MechanismLab;

namespace Hollowlight.Window.Tests;

/// <summary>
/// The mechanism gallery played in a real window by its walkthrough scenarios: each steers toward its goal through
/// the player's keys and mouse, so the window's frame times change how it gets there, not whether it does.
/// </summary>
[Collection("Window")]
public sealed class MechanismLabWindowTests
{
    [WindowFact]
    public void Flying_the_drone_from_the_entrance_into_the_tall_book_knocks_it_over_and_the_lamp_comes_down()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "after.png");
        var run = AppRunner.Autoplay(display, "gallery-booksdrone", ["--screenshot", shot], dir);
        Assert.DoesNotContain("[ERR]", run.Output);
        Assert.Contains("Gallery: " + MechanismLabProps.BooksBay + " works (tall book knocked over).", run.Output);

        // The run ends the frame after the book falls, the drone's camera at the book in the lit bay.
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

    [WindowTheory]
    [InlineData("gallery-sockets", MechanismLabRows.SocketBay, "all plugs in, door opening")]
    [InlineData("gallery-board", MechanismLabRows.BoardBay, "all pieces placed")]
    public void A_bay_walked_to_from_the_entrance_and_operated_with_keys_and_mouse_works(string scenario, string bay, string what)
    {
        var display = TestDisplay.Acquire();
        var run = AppRunner.Autoplay(display, scenario, ["--quality", "low"]);
        Assert.DoesNotContain("[ERR]", run.Output);
        Assert.Contains($"Gallery: {bay} works ({what}).", run.Output);
    }
}
