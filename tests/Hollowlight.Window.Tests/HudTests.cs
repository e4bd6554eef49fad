/*
 * Lays out the Sandbox HUD in an in-process engine and checks the resulting rectangles in two
 * ways. Some tests assert on them directly; others write their pixel positions into an input
 * script, play it in an app run, and judge the result by its log, final camera, screenshot or
 * saved preferences. Because the scripts and screenshot probes use raw pixels, the size given to
 * the layout has to match the size the app runs at. App runs check the exit code first, so a crash
 * shows its output instead of a misleading later failure.
 */
using System.Globalization;
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Sandbox;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Window.Tests;

/// <summary>Where the Sandbox's canvas puts its elements on a screen of a given size (laid out headless, in-process).</summary>
public sealed class SandboxLayout
{
    public required Rect Objective, Hints, Stick, LookArea, Jump, Torch, Slider;

    /// <summary>
    /// The frame count selects the moment of the slide-in that is measured; the rectangles are in
    /// pixels of the given size.
    /// </summary>
    public static SandboxLayout At(int width, int height, int frames = 90)
    {
        using var engine = new GameEngine();
        SceneCatalog.RegisterAll(engine);
        InputSystem.Of(engine).Source = null;
        // Set before the scene loads, so the canvas is laid out for this size from its first
        // frame.
        UISystem.Of(engine).ScreenSize = new Vector2(width, height);
        engine.Scenes.LoadSceneNow(SandboxScene.Name);
        engine.Run(frames); // by 90 frames the objective has slid in
        // The rectangles have to be read here, while the engine is alive: it is disposed on
        // return.
        var hud = GameObject.Find("HUD")!.GetComponent<SandboxHud>()!;
        return new SandboxLayout
        {
            Objective = hud.ObjectivePanel!.GetScreenRect(),
            Hints = RectTransform.Of(hud.HintGroup!.GameObject).GetScreenRect(),
            Stick = RectTransform.Of(hud.Stick!.GameObject).GetScreenRect(),
            LookArea = hud.LookArea!.GetScreenRect(),
            Jump = hud.JumpButton!.GetScreenRect(),
            Torch = hud.TorchButton!.RectTransform.GetScreenRect(),
            Slider = hud.LookSpeed!.RectTransform.GetScreenRect(),
        };
    }
}

/// <summary>The canvas HUD of the Sandbox: its layout, its on-screen controls driven by the mouse, the look-speed preference.</summary>
[Collection("Window")]
public sealed class HudTests
{
    private static string P(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
    /// <summary>
    /// Writes "x y" as the script expects, for example "640.0 33.5"; the invariant culture keeps a
    /// decimal comma out of it.
    /// </summary>
    private static string At(Vector2 p) => P(p.X) + " " + P(p.Y);

    /// <summary>Anchored elements keep their corner and scale with the screen height (1920x1080 reference).</summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Anchored_elements_sit_at_their_corners_at_any_resolution(int width, int height)
    {
        var l = SandboxLayout.At(width, height);
        // Only the height sets the scale: 720 gives 2/3, so the objective's corner at (36, 32) is
        // expected at (24, 21.3).
        float s = height / 1080f;
        // The tolerance is 1.5 actual pixels at each size, not scaled, which leaves room for
        // rounding.
        void Near(Vector2 expected, Vector2 actual, string what) =>
            Assert.True(Vector2.Distance(expected, actual) < 1.5f, $"{what} at {actual}, expected {expected} on {width}x{height}.");
        Near(new(36f * s, 32f * s), l.Objective.Min, "objective (top-left)");
        Near(new(780f * s, 66f * s), l.Objective.Size, "objective size");
        // Y grows downward, so YMax is the bottom edge: at 720 high it is expected at 720 - 73.3 =
        // 646.7.
        Near(new(70f * s, height - 110f * s), new(l.Stick.X, l.Stick.YMax), "move stick (bottom-left)");
        Near(new(width - 90f * s, height - 150f * s), new(l.Jump.XMax, l.Jump.YMax), "jump button (bottom-right)");
        Near(new(width - 66f * s, 65f * s), new(l.Slider.XMax, l.Slider.Center.Y), "look speed slider (top-right)");
        Near(new(width * 0.5f, height - 24f * s - 27f * s), l.Hints.Center, "hint bar (bottom centre)");
        // The thumbs' controls stay clear of each other and of the hint bar.
        Assert.False(Overlaps(l.Stick, l.Hints), "The stick covers the hint bar.");
        Assert.False(Overlaps(l.LookArea, l.Hints), "The look area covers the hint bar.");
        // Here overlap is wanted: the buttons lie on top of the look area, so a press there has
        // two candidates to receive it.
        Assert.True(l.LookArea.Contains(l.Jump.Center) && l.LookArea.Contains(l.Torch.Center), "The buttons are not on the look area.");
    }

    [Theory]
    [InlineData(10, false)]  // still waiting off-screen
    [InlineData(40, null)]   // on its way
    [InlineData(90, true)]   // at rest
    public void The_objective_slides_in_from_the_left(int frames, bool? atRest)
    {
        // At 1920x1080 the scale is 1, so the panel is 780 px wide and rests at x 36. Off-screen
        // means its right edge, x + 780, is at or left of 0; on its way means between those two
        // positions.
        var x = SandboxLayout.At(1920, 1080, frames).Objective.X;
        if (atRest == true) Assert.InRange(x, 35.5f, 36.5f);
        else if (atRest == false) Assert.True(x + 780f <= 0f, $"The objective is on screen too early (x {x}).");
        else Assert.InRange(x, -780f, 35f);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: 100 &lt;
    /// 100 is false.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [WindowFact]
    public void A_click_on_the_torch_button_fires_it_and_a_drag_ending_on_it_does_not()
    {
        var display = TestDisplay.Acquire();
        // The run below is given no size, so this has to equal the app's default window size.
        var l = SandboxLayout.At(1280, 720);
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "torch.txt");
        File.WriteAllLines(script, [
            // Pressed in the view (this also captures the mouse), dragged onto the button, released there: no click.
            "0.30 mouse move 400 300",
            "0.32 mouse down",
            $"0.35 pointer 0 drag {At(l.Torch.Center)} 0.2",
            "0.60 mouse up",
            "0.80 key tap Escape",
            // A real click on the button.
            $"1.00 mouse move {At(l.Torch.Center)}",
            "1.05 mouse down",
            "1.10 mouse up",
            // The run ends with the script, however fast the window draws.
            "+0.3 quit",
        ]);
        var run = AppRunner.Run(display, ["--input-script", script], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var log = run.LogText;
        int toggles = log.Split('\n').Count(line => line.Contains("Torch switched"));
        // Two toggles would mean the drag's release also counted as a click, none that the real
        // click was missed.
        Assert.True(toggles == 1, $"Expected exactly one torch toggle, saw {toggles}.\n{log}");
        Assert.Contains("Torch switched off", log);
    }

    [WindowFact]
    public void Dragging_on_the_look_area_with_the_mouse_turns_the_view()
    {
        var display = TestDisplay.Acquire();
        var l = SandboxLayout.At(1280, 720);
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "look.txt");
        // The path runs level from 150 px left of the area's centre to 100 px right of it, so any
        // pitch found afterwards is an error.
        var from = new Vector2(l.LookArea.Center.X - 150f, l.LookArea.YMin + 60f);
        File.WriteAllLines(script, [
            $"0.30 pointer 0 down {At(from)}",
            $"0.32 pointer 0 drag {At(from + new Vector2(250f, 0f))} 0.3",
            "0.70 pointer 0 up",
            "+0.2 quit",
        ]);
        var run = AppRunner.Run(display, ["--input-script", script], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var f = run.FinalForward();
        // 250 px at the default 0.12 degrees per pixel: a 30 degree turn to the right, no pitch.
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        // Yaw is 0 along +Z and grows toward +X: a 30 degree turn gives a forward of about (0.5,
        // 0, 0.87). The 5 degrees either way allow for pixels lost at the start or end of the
        // drag.
        Assert.InRange(yaw, 25f, 35f);
        Assert.InRange(MathF.Abs(f.Y), 0f, 0.02f);
        // Measured from x 0, z 0, so this relies on the Sandbox's camera starting there.
        var pos = run.FinalCamera();
        Assert.InRange(MathF.Abs(pos.X) + MathF.Abs(pos.Z), 0f, 0.05f); // looking is not walking
    }

    [WindowFact]
    public void At_960x540_the_jump_button_is_drawn_where_the_layout_puts_it()
    {
        var display = TestDisplay.Acquire();
        var l = SandboxLayout.At(960, 540);
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "small.png");
        var run = AppRunner.Run(display, ["--frames", "30", "--width", "960", "--height", "540", "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(shot);
        Assert.Equal((960, 540), (img.Width, img.Height));
        var c = l.Jump.Center;
        float r = l.Jump.Width * 0.5f;
        // Mean brightness on a circle around the button's centre, so that one bright or dark spot
        // behind it cannot decide the result.
        double Ring(float radius)
        {
            double sum = 0;
            for (int i = 0; i < 36; i++)
            {
                // Steps of 10 degrees: i = 9 gives a quarter turn, the point straight below the
                // centre.
                float a = i * MathF.PI / 18f;
                int x = (int)(c.X + MathF.Cos(a) * radius), y = (int)(c.Y + MathF.Sin(a) * radius);
                sum += img.MeanLuma(x, y, x + 1, y + 1);
            }
            return sum / 36;
        }
        // One circle lies just within the button's edge and the other clear of it. Comparing the
        // two makes the check independent of how bright the scene is overall.
        double rim = Ring(r * 0.93f), outside = Ring(r * 1.3f);
        Assert.True(rim > outside + 40, $"No jump button rim at {c} (rim luma {rim:0}, just outside {outside:0}).");
    }

    /// <summary>
    /// Runs headless with no display, so a plain Fact is enough and it is not skipped on machines
    /// without one.
    /// </summary>
    [Fact]
    public void Dragging_the_look_speed_slider_is_saved_as_a_preference_when_the_run_ends()
    {
        var l = SandboxLayout.At(1280, 720);
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "slider.txt");
        var y = l.Slider.Center.Y;
        // Both ends stay just inside the slider, so the press lands on it. The script has no quit;
        // the frame limit must therefore leave time for the release at 0.50.
        File.WriteAllLines(script, [
            $"0.20 pointer 0 down {At(new(l.Slider.XMin + 2f, y))}",
            $"0.22 pointer 0 drag {At(new(l.Slider.XMax - 1f, y))} 0.2",
            "0.50 pointer 0 up",
        ]);
        var run = AppRunner.Run(null, ["--headless", "--frames", "60", "--input-script", script], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        // GetProperty throws when the key is missing, so an unsaved preference fails here too.
        float saved = prefs.RootElement.GetProperty("floats").GetProperty(SandboxHud.LookSpeedKey).GetSingle();
        Assert.InRange(saved, 0.29f, 0.3f); // dragged to the top of the 0.04..0.3 range

        // The next run starts with it: 100 px of mouse look turn 30 degrees instead of the default 12.
        var look = Path.Combine(dir, "look.txt");
        File.WriteAllLines(look, ["0.05 mouse move 640 360", "0.05 mouse down", "0.1 mouse up", "0.2 mouse delta 100 0"]);
        // The same data directory is what carries the saved speed into this run.
        var again = AppRunner.Run(null, ["--headless", "--frames", "30", "--input-script", look], dir);
        Assert.True(again.ExitCode == 0, again.Output);
        var f = again.FinalForward();
        // 100 px at 0.29 to 0.3 degrees each is 29 to 30 degrees; the default's 12 falls well
        // outside the range.
        Assert.InRange(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 28f, 31f);
    }
}
