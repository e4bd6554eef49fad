using System.Numerics;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Content.Scenarios;

namespace Hollowlight.Window.Tests;

/// <summary>The lab played in a real window through the keyboard and mouse, as a desktop player would.</summary>
[Collection("Window")]
public sealed class PlayerLabWindowTests
{
    /// <summary>The key card on its pedestal in the lab (PlayerLabScene).</summary>
    private static readonly Vector3 Card = new(-1.5f, 0.95f, 1.5f);

    [WindowFact]
    public void Walking_to_the_key_card_looking_down_at_it_and_pressing_F_picks_it_up()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "after.png");
        // The scenario walks there, aims the crosshair at the card with the mouse, presses F, and ends once the
        // card and the PICK UP button have gone: the last frame is the one to look at whatever the frame rate.
        var run = AppRunner.Autoplay(display, LabScenarios.KeyCard, ["--screenshot", shot], dir);

        int picks = run.Output.Split('\n').Count(l => l.Contains("Picked up 'Key card'"));
        Assert.True(picks == 1, $"Expected one pick-up of the key card, saw {picks}.\n{run.Output}");
        Assert.DoesNotContain("[ERR]", run.Output);

        // Within reach of the pedestal, looking down at where the card lay.
        var eye = run.FinalCamera();
        float flat = Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(Card.X, Card.Z));
        Assert.InRange(flat, 0.4f, 1.05f);
        var toCard = Vector3.Normalize(Card - eye);
        Assert.True(Vector3.Dot(run.FinalForward(), toCard) > 0.97f, $"The view at the end does not rest on the card's place (camera {eye}, looking {run.FinalForward()}).");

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
