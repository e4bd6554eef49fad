/*
 * Runs the app through AppRunner with real command-line arguments and judges it from outside, by
 * exit code, console output, log text, final camera position and the pixels of a saved screenshot.
 * WindowTests hand over a display from TestDisplay.Acquire and share the "Window" collection,
 * while CommandLineTests pass null for the display. A typical test makes a data folder, puts its
 * input script or screenshot path there, runs the app and checks the exit code first, with the
 * console output as the failure message. Only then does it read the picture, log or camera, which
 * mean little after a failed start.
 */
using System.Numerics;
using Hollowlight.Content.Checks;

namespace Hollowlight.Window.Tests;

/// <summary>
/// Test classes that name this collection run one after another, and the flag also keeps them from
/// running beside other collections. The class has no body because it only carries the attribute.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>The real app in a real window: what the player sees, what their keys do, what a screenshot holds.</summary>
[Collection("Window")]
public sealed class WindowTests
{
    [WindowFact]
    public void Sandbox_frame_is_lit_and_the_note_is_the_bright_spot_ahead()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "frame.png");
        var run = AppRunner.Run(display, ["--scene", "Sandbox", "--frames", "45", "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(shot);

        // The whole-frame mean serves twice: above 6 it rules out a black picture, and later it is
        // the yardstick the note has to beat.
        double whole = img.MeanLuma(0, 0, img.Width, img.Height);
        Assert.True(whole > 6, $"The frame is black (mean luma {whole:0.0}).");
        // The player starts facing the note, which a lamp and the torch light: it sits at the centre of the view.
        int cx = img.Width / 2, cy = img.Height / 2;
        // A 60 by 60 pixel box around the centre, compared below with a strip 120 pixels wide at
        // the left edge over the same rows.
        double note = img.MeanLuma(cx - 30, cy - 30, cx + 30, cy + 30);
        double left = img.MeanLuma(0, cy - 30, 120, cy + 30);
        Assert.True(note > 120, $"The note is not lit (centre luma {note:0.0}).");
        // The ratio catches a picture that is bright all over: a note at 130 passes the limit of
        // 120, but with a frame mean of 45 it would need more than 135.
        Assert.True(note > whole * 3 && note > left * 3, $"The note does not stand out (centre {note:0.0}, frame {whole:0.0}, left edge {left:0.0}).");
        Assert.DoesNotContain("[ERR]", run.LogText);
    }

    /// <summary>
    /// A level that marks its fixed geometry is drawn from baked light: baked on the first start, loaded from the cache
    /// on the next, and the note is still the bright spot ahead either way.
    /// </summary>
    [WindowFact]
    public void Sandbox_light_is_baked_on_the_first_start_and_loaded_from_the_cache_on_the_next()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var first = AppRunner.Run(display, ["--scene", "Sandbox", "--frames", "5"], dir);
        // The second run gets the same data folder as the first, which is how it can find the
        // cached light. A fresh folder here would make it bake again.
        var second = AppRunner.Run(display, ["--scene", "Sandbox", "--frames", "5"], dir);
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.True(second.ExitCode == 0, second.Output);
        // Both runs log to the same folder: tell them apart by their own console output.
        Assert.Contains("Light baked in", first.Output);
        Assert.Contains("Drawing baked light", first.Output);
        Assert.Contains("Loaded the baked light from", second.Output);
        Assert.DoesNotContain("Light baked in", second.Output);
        // The middle of the file name is left open, so the test holds the cache to its folder,
        // prefix and extension only.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir, "cache", "light"), "lightbake-*.bin"));
        Assert.DoesNotContain("[ERR]", first.LogText);
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Screenshot_is_a_png_of_the_window_size(int width, int height)
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        // The test doesn't create the "nested" folder, so the picture can be loaded below only if
        // the run makes the missing folder before it saves.
        var shot = Path.Combine(dir, "nested", "shot.png");
        var run = AppRunner.Run(display, ["--frames", "5", "--width", width.ToString(), "--height", height.ToString(), "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(shot);
        // Comparing the pairs checks both sides at once and would also catch width and height
        // swapped.
        Assert.Equal((width, height), (img.Width, img.Height));
    }

    /// <summary>
    /// Both qualities are measured in the same fixed pixel box, so text that shrank or moved with
    /// the render scale would miss it. No --frames is given, because the quit script sets the
    /// length of the run.
    /// </summary>
    [WindowTheory]
    [InlineData("high")]
    [InlineData("low")]
    public void Overlay_text_is_drawn_at_full_size_at_every_render_scale(string quality)
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "hud.png");
        // The objective has slid in by 1.5 s of game time.
        var run = AppRunner.Run(display, ["--input-script", AppRunner.QuitAfter(dir, 1.8), "--quality", quality, "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(shot);
        // The objective line has slid in top-left, white on a dark panel; the scene there is near black.
        double text = img.MeanLuma(48, 32, 400, 52);
        // Image rows count downward, so this 40 by 12 pixel box lies at the bottom left, far from
        // the objective line. It has to stay dark, which catches an overlay drawn in the wrong
        // place.
        double corner = img.MeanLuma(0, img.Height - 12, 40, img.Height);
        Assert.True(text > 25, $"No overlay text top-left at quality {quality} (luma {text:0.0}).");
        Assert.True(corner < 20, $"Overlay drawn into the corner at quality {quality} (luma {corner:0.0}).");
    }

    [WindowFact]
    public void Holding_W_in_an_input_script_walks_the_camera_forward()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "walk.txt");
        // The walk's length is game time, whatever the frame rate; the run ends with the script.
        File.WriteAllLines(script, ["# walk towards the note", "0.0 key down W", "0.6 key up W", "+0.4 quit"]);
        // The baseline: with no script the camera stays where the scene puts it, so the test
        // measures distance walked and needs no start position of its own.
        var still = AppRunner.Run(display, ["--frames", "90"]);
        var walked = AppRunner.Run(display, ["--input-script", script], dir);
        Assert.True(still.ExitCode == 0, still.Output);
        Assert.True(walked.ExitCode == 0, walked.Output);
        // At 3.2 m/s for 0.6 s the walk is about 1.92 m, well inside the accepted 1.0 to 2.6 m.
        Vector3 a = still.FinalCamera(), b = walked.FinalCamera();
        // Facing +Z at the start: W moves along +Z only (about 3.2 m/s for 0.6 s).
        Assert.InRange(b.Z - a.Z, 1.0f, 2.6f);
        // The absolute value makes the 5 cm limit hold to either side; a walk along a wrongly
        // turned axis would show up here.
        Assert.InRange(MathF.Abs(b.X - a.X), 0f, 0.05f);
        Assert.InRange(MathF.Abs(b.Y - a.Y), 0f, 0.05f);
    }

    /// <summary>The shadow map works end to end: the floor under the box's shadow is dark, the same floor beside it is lit.</summary>
    [WindowTheory]
    [InlineData("high")]
    [InlineData("low")]
    [InlineData("naive")]
    public void Spot_light_casts_the_box_shadow_where_geometry_says(string mode)
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "shadow.png");
        // "naive" is a switch of its own and not a quality level, so it becomes one argument where
        // the others become two. The list is then spread into the command line.
        string[] quality = mode == "naive" ? ["--naive"] : ["--quality", mode];
        var run = AppRunner.Run(display, ["--scene", RenderCheckScene.Name, "--frames", "10", "--screenshot", shot, .. quality], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(shot);

        // Rebuilds the scene's camera to work out where world points land in the picture. It looks
        // straight down, so the up vector has to be Z: Y would be parallel to the view direction
        // and give no usable view.
        var view = Hollowlight.Engine.Rendering.Camera.CreateView(RenderCheckScene.CameraPosition, -Vector3.UnitY, Vector3.UnitZ);
        // The aspect ratio comes from the saved picture and the field of view from the scene. If
        // either differed from what was rendered, the sample boxes would miss their spots.
        var proj = Hollowlight.Engine.Rendering.Camera.CreatePerspective(RenderCheckScene.CameraFov, (float)img.Width / img.Height, 0.05f, 40f);
        (int X, int Y) ToPixel(Vector3 w)
        {
            // Dividing by W gives coordinates from -1 to 1 across the view, which are then scaled
            // to pixels. Y is flipped because image rows grow downward: 1 maps to row 0, 0 to the
            // middle and -1 to the full height.
            var c = Vector4.Transform(new Vector4(Vector3.Transform(w, view), 1f), proj);
            return ((int)((c.X / c.W * 0.5f + 0.5f) * img.Width), (int)((0.5f - c.Y / c.W * 0.5f) * img.Height));
        }
        var s = RenderCheckScene.ShadowCenter;
        var (sx, sy) = ToPixel(s);
        // The lit sample is the same floor 2.2 m further along Z, clear of the box's shadow.
        var (lx, ly) = ToPixel(s + new Vector3(0, 0, 2.2f));
        double shadow = img.MeanLuma(sx - 6, sy - 6, sx + 6, sy + 6);
        double lit = img.MeanLuma(lx - 6, ly - 6, lx + 6, ly + 6);
        Assert.True(lit > 60, $"The floor beside the shadow is not lit ({lit:0.0}).");
        // Measured against the lit floor, so the limit follows overall brightness: with lit floor
        // at 100 the shadow has to be under 40.
        Assert.True(shadow < lit * 0.4, $"No shadow under the box: shadow {shadow:0.0} vs lit {lit:0.0} at {mode}.");
    }

    /// <summary>A material and a light changed in Update show in the picture of that same frame.</summary>
    [WindowTheory]
    [InlineData(RenderCheckScene.SwitchFrame, false)]
    [InlineData(RenderCheckScene.SwitchFrame + 1, true)]
    public void Material_and_light_changes_show_on_the_frame_they_are_made(int frames, bool switched)
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "switch.png");
        var run = AppRunner.Run(display, ["--scene", RenderCheckScene.Name, "--quality", "high", "--frames", frames.ToString(), "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(shot);
        // The box top is at the centre of the view; lit floor lies towards the bottom-right of it.
        var (r, g, b) = img.MeanRgb(img.Width / 2 - 5, img.Height / 2 - 5, img.Width / 2 + 5, img.Height / 2 + 5);
        // A 20 by 20 pixel patch of floor. Green is dropped because only red against blue tells
        // the white light from the blue one.
        var (fr, _, fb) = img.MeanRgb(img.Width / 2 + 40, img.Height / 2 + 120, img.Width / 2 + 60, img.Height / 2 + 140);
        // The two cases pin the change to a single frame: after SwitchFrame frames the old colours
        // must still show, and one frame more must show the new ones. A picture lagging by one
        // frame would fail the second case.
        if (switched)
        {
            Assert.True(g > r * 1.5, $"The box is not green on the frame it changed (r {r:0}, g {g:0}).");
            Assert.True(fb > fr * 1.5, $"The floor is not lit blue on the frame the light changed (r {fr:0}, b {fb:0}).");
        }
        else
        {
            Assert.True(r > g * 1.5, $"The box should still be red (r {r:0}, g {g:0}).");
            // White light means red is not far below blue, so blue at 50 needs red above 40. The
            // floor of 30 stops a nearly dark patch from passing on its ratio alone.
            Assert.True(fr > fb * 0.8 && fr > 30, $"The floor should still be lit white (r {fr:0}, b {fb:0}).");
        }
    }

    [WindowFact]
    public void Game_runs_with_no_audio_device()
    {
        var display = TestDisplay.Acquire();
        // ALSA with no configuration at all: no device can open.
        var run = AppRunner.Run(display, ["--frames", "30"], env: new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf" });
        Assert.True(run.ExitCode == 0, run.Output);
        // The missing device has to be mentioned in the log, yet not as an error, and the run must
        // still reach its normal end.
        Assert.Contains("No audio device", run.LogText);
        Assert.Contains("Exited cleanly", run.LogText);
        Assert.DoesNotContain("[ERR]", run.LogText);
    }
}

/// <summary>The command line and the headless path: no display needed.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Headless_sandbox_runs_300_frames_with_a_clean_log()
    {
        var run = AppRunner.Run(null, ["--headless", "--scene", "Sandbox", "--frames", "300"]);
        Assert.True(run.ExitCode == 0, run.Output);
        var log = run.LogText;
        // The frame count in the message shows that the run went the full length and didn't stop
        // early.
        Assert.Contains("Exited cleanly after 300 frames", log);
        Assert.DoesNotContain("[ERR]", log);
        Assert.DoesNotContain("[WRN]", log);
        Assert.DoesNotContain("[FTL]", log);
    }

    /// <summary>
    /// Each row is built to reach one particular message. /dev/null, for instance, exists, so that
    /// row tests the clash with --autoplay and not a missing script file.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unrecognized")]
    [InlineData("--width abc", "--width")]
    [InlineData("--width 10", "--width must be between")]
    [InlineData("--frames 0", "--frames must be a positive")]
    [InlineData("--frames -5", "--frames must be a positive")]
    [InlineData("--headless --screenshot out.png", "needs a window")]
    [InlineData("--screenshot out.bmp --frames 1", "PNG")]
    [InlineData("--input-script /nonexistent/script.txt", "no such file")]
    [InlineData("--headless --frames 1 --scene Nowhere", "no scene called 'Nowhere'")]
    [InlineData("--quality ultra", "--quality")]
    [InlineData("--headless --frames 1 --audio-out mix.mp3", "WAV")]
    [InlineData("--headless --bench-raw", "--bench-raw measures drawing")]
    [InlineData("--bench-raw --naive", "cannot be used with --naive")]
    [InlineData("--headless --autoplay nowhere", "no scenario called 'nowhere'. Scenarios: ")]
    [InlineData("--headless --autoplay gallery-card --scene Sandbox", "plays in the scene 'MechanismLab'")]
    [InlineData("--headless --autoplay gallery-card --input-script /dev/null", "cannot be used with --input-script")]
    public void Bad_command_lines_exit_non_zero_with_a_message(string args, string expected)
    {
        // Splitting on spaces turns "--width 10" into two arguments, so no value in the rows above
        // may contain a space itself.
        var run = AppRunner.Run(null, args.Split(' '));
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(expected, run.Output, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", run.Output); // a message, not a stack trace
    }

    [Fact]
    public void Headless_autoplay_plays_the_scenario_to_its_end_and_the_run_ends_with_it()
    {
        var run = AppRunner.Run(null, [AppRunner.DefaultScene, "--headless", "--autoplay", "gallery-lights", "--frames", "5000"]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Scene 'MechanismLab' loaded", run.LogText);
        Assert.Contains("Scenario 'gallery-lights' passed", run.LogText);
        Assert.Contains("Gallery: Lights works (hall lit).", run.LogText);
        // The limit of 5000 frames is only a backstop. Reaching it would mean that the scenario's
        // end didn't stop the run.
        Assert.DoesNotContain("Exited cleanly after 5000 frames", run.LogText);
        Assert.DoesNotContain("[ERR]", run.LogText);
    }

    [Fact]
    public void An_autoplay_cut_short_by_the_frame_limit_fails_with_exit_code_5_and_names_its_step()
    {
        // Five frames are too few to finish the walk in step 2, so the limit cuts the scenario off
        // at a known step.
        var run = AppRunner.Run(null, [AppRunner.DefaultScene, "--headless", "--autoplay", "gallery-lights", "--frames", "5"]);
        Assert.Equal(5, run.ExitCode);
        Assert.Contains("Scenario 'gallery-lights' failed at step 2 of 3 (walk to PressurePlate near PlayerStart (within 0.30 m))", run.Output);
        Assert.Contains("the run ended after 5 frames (--frames)", run.Output);
        Assert.Contains("the player stood at (0.00, ", run.Output);
    }

    [Fact]
    public void Window_start_without_a_display_fails_with_a_clear_error()
    {
        // No display and no --headless: the app has to try for a window and report why it can't
        // have one.
        var run = AppRunner.Run(null, ["--frames", "5"]);
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("No display", run.Output);
        Assert.DoesNotContain("   at ", run.Output);
    }

    /// <summary>Walks the real Sandbox through its input path: the door, the corridor, then up the stairs or onto the freight platform.</summary>
    [Theory]
    // Each route first clicks the middle of the view to capture the mouse; 750 px of mouse movement is a 90 degree turn.
    [InlineData("stairs", 600, "0.05 mouse move 640 360|0.05 mouse down|0.1 mouse up|0.15 mouse delta 750 0|0.2 key down W|5.3 key up W|5.6 mouse delta -750 0|5.7 key down W|7.0 key up W|7.1 mouse delta 750 0|7.2 key down W|9.4 key up W", 20.5f, 3.5f)]
    // The platform is down from 12 s to 14 s, rises until 18 s and waits at the top until 20 s.
    [InlineData("platform", 1180, "0.05 mouse move 640 360|0.05 mouse down|0.1 mouse up|0.15 mouse delta 750 0|0.2 key down W|5.3 key up W|5.6 mouse delta -750 0|5.7 key down W|6.33 key up W|6.4 mouse delta 750 0|6.5 key down W|8.0 key up W|12.1 key down W|12.6 key up W|18.3 mouse delta -750 0|18.4 key down W|19.2 key up W", 22.2f, 3.5f)]
    public void Walker_reaches_the_balcony_by_the_stairs_and_by_the_platform(string route, int frames, string script, float minX, float minEyeY)
    {
        var dir = AppRunner.NewDataDir();
        var path = Path.Combine(dir, route + ".txt");
        // The rows keep a whole script in one string, with '|' between its lines. The scripts have
        // no quit line, so --frames ends the run and has to outlast the last key.
        File.WriteAllLines(path, script.Split('|'));
        var run = AppRunner.Run(null, ["--headless", "--frames", frames.ToString(), "--input-script", path], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var cam = run.FinalCamera();
        // Position alone isn't enough, since the floor below the balcony could share it; the
        // height check that follows tells them apart. An eye on the ground would be at 1.6 m, not
        // 3.6 m.
        Assert.True(cam.X > minX && cam.Z > 3f, $"{route}: stopped at {cam}.");
        Assert.InRange(cam.Y, minEyeY, 3.7f); // eye 1.6 m above a 2 m balcony
    }

    [Fact]
    public void Walker_backs_off_and_climbs_the_ramp_onto_the_storage_ledge()
    {
        var dir = AppRunner.NewDataDir();
        var path = Path.Combine(dir, "ramp.txt");
        // At about 3.2 m/s this backs off some 3 m, turns left, walks about 3.3 m along -X, then
        // turns back to +Z and climbs for 1.5 s.
        File.WriteAllLines(path, ["0.05 mouse move 640 360", "0.05 mouse down", "0.1 mouse up", "0.2 key down S", "1.14 key up S",
            "1.2 mouse delta -750 0", "1.3 key down W", "2.33 key up W", "2.4 mouse delta 750 0", "2.5 key down W", "4.0 key up W"]);
        var run = AppRunner.Run(null, ["--headless", "--frames", "300", "--input-script", path], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var cam = run.FinalCamera();
        // On the ledge (0.8 m up, x -4..-2.6, z 0.5..4): eye at 2.4 m.
        Assert.True(cam.X < -2.6f && cam.Z > 0.5f, $"Not on the ledge: {cam}.");
        // 0.8 m of ledge plus 1.6 m of eye height, give or take 10 cm; a player still on the
        // ground would fail.
        Assert.InRange(cam.Y, 2.3f, 2.5f);
    }

    [Fact]
    public void Walking_through_the_laser_trips_it_once()
    {
        var dir = AppRunner.NewDataDir();
        var path = Path.Combine(dir, "laser.txt");
        // Down the corridor along +X, a second right turn and a short leg along -Z, then back to
        // +X for the last 1.5 s.
        File.WriteAllLines(path, ["0.05 mouse move 640 360", "0.05 mouse down", "0.1 mouse up", "0.15 mouse delta 750 0", "0.2 key down W", "5.3 key up W",
            "5.6 mouse delta 750 0", "5.7 key down W", "6.3 key up W", "6.4 mouse delta -750 0", "6.5 key down W", "8.0 key up W"]);
        // The control run: as many frames with no input, to show that the tripwire doesn't go off
        // without the player.
        var still = AppRunner.Run(null, ["--headless", "--frames", "500"]);
        var run = AppRunner.Run(null, ["--headless", "--frames", "500", "--input-script", path], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.FinalCamera().X > 20f, $"Did not cross the beam: {run.FinalCamera()}.");
        // Exactly one log line may match, so a beam that never trips fails, and so does one that
        // reports again while the player stands in it.
        Assert.Single(run.LogText.Split('\n'), line => line.Contains("laser tripwire was crossed"));
        Assert.DoesNotContain("laser tripwire", still.LogText);
    }

    [Fact]
    public void Input_script_with_bad_lines_is_logged_and_the_good_lines_still_play()
    {
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "mixed.txt");
        File.WriteAllLines(script, ["0.0 key down W", "soon key down W", "0.5 key sideways W", "0.5 key up W"]);
        var run = AppRunner.Run(null, ["--headless", "--frames", "60", "--input-script", script], dir);
        // Bad lines inside a script don't fail the run, unlike a script file that doesn't exist.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("line 2", run.LogText);
        Assert.Contains("line 3", run.LogText);
        // Half a second at about 3.2 m/s is some 1.6 m, enough to clear the limit if the good
        // lines were played.
        Assert.True(run.FinalCamera().Z > 1.0f, "The valid lines did not move the player.");
    }
}
