using Hollowlight.Content.PlayerLab;

namespace Hollowlight.Window.Tests;

/// <summary>The lab played in a real window through the keyboard and mouse, as a desktop player would.</summary>
[Collection("Window")]
public sealed class PlayerLabWindowTests
{
    [WindowFact]
    public void Walking_to_the_key_card_looking_down_at_it_and_pressing_F_picks_it_up()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "pickup.txt");
        var shot = Path.Combine(dir, "after.png");
        File.WriteAllLines(script, [
            // A click in the view locks the cursor, so mouse movement turns the view.
            "0.30 mouse move 640 300",
            "0.32 mouse down",
            "0.36 mouse up",
            // From the start (-3, 0, -2) facing +Z: a side step right to the card's line (x -1.5)...
            "0.50 key down D",
            "1.00 key up D",
            // ...then forward until the card's pedestal stops the body, whatever the frame rate did to the walk.
            "1.10 key down W",
            "2.60 key up W",
            // Down about 50 degrees (0.15 degrees a pixel): the crosshair rests on the card, the PICK UP button shows.
            "2.80 mouse delta 0 340",
            "3.20 key tap F",
        ]);
        // Under a software renderer a frame can take up to the 0.1 s cap; 260 frames cover the script either way.
        var run = AppRunner.Run(display, ["--scene", PlayerLabScene.Name, "--frames", "260", "--input-script", script, "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);

        int picks = run.Output.Split('\n').Count(l => l.Contains("Picked up 'Key card'"));
        Assert.True(picks == 1, $"Expected one pick-up of the key card, saw {picks}.\n{run.Output}");
        Assert.DoesNotContain("[ERR]", run.Output);

        // Stopped by the pedestal (its near face at z 1.3, the body's radius 0.35), looking down at it.
        var eye = run.FinalCamera();
        Assert.InRange(eye.X, -1.65f, -1.35f);
        Assert.InRange(eye.Z, 0.85f, 0.98f);
        Assert.InRange(run.FinalForward().Y, -0.82f, -0.72f);

        // The card, bright and glowing on its pedestal in the middle of the view before the pick-up, is gone, and so
        // is the PICK UP button next to the sprint and jump buttons.
        var img = PngImage.Load(shot);
        double card = img.MeanLuma(580, 320, 690, 390);
        double button = img.MeanLuma(985, 455, 1070, 510);
        Assert.True(card < 40, $"The key card is still drawn (luma {card:0.0} where it lay).");
        Assert.True(button < 30, $"The PICK UP button is still shown (luma {button:0.0}).");
    }

    [WindowFact]
    public void The_drones_camera_sees_the_lab_not_the_drones_own_body()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "fly.txt");
        var shot = Path.Combine(dir, "drone.png");
        File.WriteAllLines(script, ["0.50 key tap Q"]);
        var run = AppRunner.Run(display, ["--scene", PlayerLabScene.Name, "--frames", "90", "--input-script", script, "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[ERR]", run.Output);

        // The drone's lamp (a pale unlit block just in front of its camera) once covered the middle of the view, and
        // its dark rotor discs the top corners. Now the middle holds only the dim lab: hardly a near-white pixel.
        var img = PngImage.Load(shot);
        int x0 = img.Width * 35 / 100, x1 = img.Width * 65 / 100, y0 = img.Height * 35 / 100, y1 = img.Height * 75 / 100;
        int white = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                int i = (y * img.Width + x) * 4;
                if (img.Rgba[i] > 200 && img.Rgba[i + 1] > 215 && img.Rgba[i + 2] > 215) white++;
            }
        Assert.True(white < all / 200, $"{white} of {all} pixels in the middle of the drone's view are near white: part of the drone is in its own camera.");
    }
}
