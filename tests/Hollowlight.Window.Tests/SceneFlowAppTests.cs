namespace Hollowlight.Window.Tests;

/// <summary>The app as a player starts it: no scene named, the loading screen first, then the menu.</summary>
public sealed class SceneFlowAppTests
{
    [Fact]
    public void With_no_scene_named_the_app_opens_the_loading_screen_and_then_the_main_menu()
    {
        var run = AppRunner.Run(null, [AppRunner.DefaultScene, "--headless", "--frames", "600"]);

        Assert.Equal(0, run.ExitCode);
        int loading = run.Output.IndexOf("Scene Loading loaded", StringComparison.Ordinal);
        int menu = run.Output.IndexOf("Scene MainScene loaded", StringComparison.Ordinal);
        Assert.True(loading >= 0, run.Output);
        Assert.True(menu > loading, run.Output);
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
