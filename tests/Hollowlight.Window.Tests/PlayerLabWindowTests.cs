using System.Numerics;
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
}
