using Hollowlight.Content.Scenarios;

namespace Hollowlight.Window.Tests;

/// <summary>The gallery in a real window: the rifle taken with F, and the monsters' outline switched on with H.</summary>
[Collection("Window")]
public sealed class ShootingWindowTests
{
    // Strongly red pixels (the monsters' rim) in the 3D view's middle band, clear of the HUD's buttons.
    private static int RedRim(PngImage img)
    {
        int n = 0;
        for (int y = 200; y < 470; y++)
            for (int x = 150; x < 1000; x++)
            {
                int i = (y * img.Width + x) * 4;
                int r = img.Rgba[i], g = img.Rgba[i + 1], b = img.Rgba[i + 2];
                if (r > 170 && g < 95 && b < 95) n++;
            }
        return n;
    }

    private static (AppRun Run, PngImage Shot) TakeRifle(bool outline)
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "gallery.png");
        // Walk to the counter, aim at the rifle, F; with the outline, H a moment later.
        var run = AppRunner.Autoplay(display, outline ? LabScenarios.RifleOutline : LabScenarios.Rifle, ["--screenshot", shot], dir);
        return (run, PngImage.Load(shot));
    }

    [WindowFact]
    public void The_rifle_is_taken_at_the_counter_and_the_hint_key_outlines_the_monsters_in_red()
    {
        var (plainRun, plain) = TakeRifle(outline: false);
        var (outlinedRun, outlined) = TakeRifle(outline: true);

        foreach (var run in new[] { plainRun, outlinedRun })
        {
            Assert.DoesNotContain("[ERR]", run.Output);
            // At the gallery's shooting spot, looking at the stands with the view levelled.
            var eye = run.FinalCamera();
            Assert.InRange(eye.X, -10.05f, -9.95f);
            Assert.InRange(eye.Z, -6.05f, -5.95f);
            Assert.InRange(run.FinalForward().Z, 0.97f, 1.01f);
            Assert.Contains("Monster target at stand", run.Output);
        }
        int before = RedRim(plain), after = RedRim(outlined);
        Assert.True(after > before + 60, $"The outline should add a red rim around the monsters: {before} red pixels without, {after} with.");
    }
}
