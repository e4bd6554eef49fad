namespace Hollowlight.Window.Tests;

/// <summary>The app as a player starts it: no scene named, the loading screen first, then the menu.</summary>
public sealed class SceneFlowAppTests
{
    [Fact]
    public void With_no_scene_named_the_app_opens_the_loading_screen_and_then_the_main_menu()
    {
        // A first start: Enter accepts the consent dialog; at 8 s the app-open card comes, and Enter closes it once
        // its countdown has run, which opens the menu.
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "first-start.txt");
        File.WriteAllLines(script, ["0.5 key tap Enter", "13.0 key tap Escape", "15.0 key tap Escape"]);
        var run = AppRunner.Run(null, [AppRunner.DefaultScene, "--headless", "--frames", "1100", "--input-script", script], dir);

        Assert.Equal(0, run.ExitCode);
        int loading = run.Output.IndexOf("Scene Loading loaded", StringComparison.Ordinal);
        int menu = run.Output.IndexOf("Scene MainScene loaded", StringComparison.Ordinal);
        Assert.True(loading >= 0, run.Output);
        Assert.True(menu > loading, run.Output);
        Assert.True(File.Exists(Path.Combine(dir, "native_prefs.json")), "the consent answer was not stored");
        Assert.DoesNotContain("[ERR]", run.Output);
    }

    [Fact]
    public void Quit_in_the_menu_ends_the_app_before_its_frame_limit_and_keeps_the_settings()
    {
        // Focus starts on Continue; Up has nothing above it, so walk down to Quit (the locks' buttons sit in between).
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "quit.txt");
        File.WriteAllLines(script, [
            "0.2 key tap DownArrow", "+0.1 key tap DownArrow", "+0.1 key tap DownArrow", "+0.1 key tap DownArrow",
            "+0.1 key tap DownArrow", "+0.1 key tap Enter"]);

        var run = AppRunner.Run(null, ["--scene", "MainScene", "--headless", "--frames", "100000", "--input-script", script], dir);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("quit", run.Output);
        var frames = System.Text.RegularExpressions.Regex.Match(run.Output, @"Exited cleanly after (\d+) frames");
        Assert.True(frames.Success, run.Output);
        Assert.InRange(int.Parse(frames.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 200);
        Assert.True(File.Exists(Path.Combine(dir, "preferences.json")) || Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Any(),
            "the settings the menu wrote were not saved");
    }
}

/// <summary>The menu in a real window: the title over the dark hallway and the focus ring the keyboard moves.</summary>
[Collection("Window")]
public sealed class MenuWindowTests
{
    // The brightest one-pixel row in [y0, y1) across x0..x1: a thin horizontal line shows up there.
    private static double BrightestRow(PngImage img, int x0, int x1, int y0, int y1)
    {
        double best = 0;
        for (int y = y0; y < y1; y++) best = Math.Max(best, img.MeanLuma(x0, y, x1, y + 1));
        return best;
    }

    [WindowTheory]
    [InlineData(0, "Continue")]
    [InlineData(1, "Chapter 1")]
    public void The_focus_ring_frames_the_focused_button_of_the_menu(int downs, string focused)
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var shot = Path.Combine(dir, "menu.png");
        var script = Path.Combine(dir, "keys.txt");
        // The run (and its screenshot) ends with the script, however fast the window draws.
        File.WriteAllLines(script, [.. Enumerable.Range(0, downs).Select(i => $"{0.3 + i * 0.3:0.0} key tap DownArrow"), "1.5 quit"]);
        var run = AppRunner.Run(display, ["--scene", "MainScene", "--input-script", script, "--screenshot", shot], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(shot);

        // At 1280x720 the column's buttons are 373 px wide from x 93 and 52 px high, 63 px apart: Continue spans
        // y 227..279, Chapter 1 y 289..341. The ring's top edge above Continue and its bottom edge below Chapter 1 are
        // the rows where only one of the two rings can be.
        double title = img.MeanLuma(100, 80, 590, 130);
        double hall = img.MeanLuma(900, 600, 1200, 700);
        Assert.True(title > hall + 25, $"The title does not stand out (title {title:0.0}, hallway floor {hall:0.0}).");
        double continueEdge = BrightestRow(img, 110, 450, 218, 232);
        double chapterEdge = BrightestRow(img, 110, 450, 340, 352);
        (double on, double off) = focused == "Continue" ? (continueEdge, chapterEdge) : (chapterEdge, continueEdge);
        Assert.True(on > 150 && on > off + 80, $"No ring around {focused} (its edge {on:0.0}, the other {off:0.0}).");
        Assert.DoesNotContain("[ERR]", run.LogText);
    }
}
