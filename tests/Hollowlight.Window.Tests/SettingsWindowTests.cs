using System.Globalization;
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Window.Tests;

/// <summary>The settings screen in the real app: a key rebound with the mouse and keyboard, saved, and loaded by the next start.</summary>
[Collection("Window")]
public sealed class SettingsWindowTests
{
    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0} {p.Y:0}");

    /// <summary>Screen centres of the Controls tab and the jump row's key button at 1280x720, laid out headless.</summary>
    private static (Vector2 Tab, Vector2 Jump) Layout()
    {
        using var engine = new GameEngine();
        SceneCatalog.RegisterAll(engine);
        InputSystem.Of(engine).Source = null;
        UISystem.Of(engine).ScreenSize = new Vector2(1280, 720);
        engine.Scenes.LoadSceneNow(SettingsCheckScene.Name);
        engine.Run(3);
        var screen = SettingsScreen.Current!;
        var tab = GameObject.Find(SettingsScreen.TabNames[(int)SettingsSection.Controls])!;
        var jump = screen.BindingButtons[InputActions.Jump];
        return (RectTransform.Of(tab).GetScreenRect().Center, RectTransform.Of(jump.GameObject).GetScreenRect().Center);
    }

    [WindowFact]
    public void A_key_rebound_on_the_screen_is_saved_on_close_and_the_next_start_plays_with_it()
    {
        var display = TestDisplay.Acquire();
        var (tab, jump) = Layout();
        var dir = AppRunner.NewDataDir();
        var script = Path.Combine(dir, "rebind.txt");
        File.WriteAllLines(script, [
            $"0.30 mouse move {At(tab)}",
            "0.35 mouse down",
            "0.40 mouse up",
            $"0.60 mouse move {At(jump)}",
            "0.65 mouse down",
            "0.70 mouse up",
            "1.00 key tap J",
            "1.30 key tap Escape",
            // The run ends with the script, however fast the window draws.
            "+0.5 quit",
        ]);
        var run = AppRunner.Run(display, ["--scene", SettingsCheckScene.Name, "--input-script", script], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        Assert.Contains("\\u0022Jump\\u0022:[\\u0022J\\u0022]", prefs);

        // The next start binds J before the first frame: the HUD's jump chip names it.
        var second = AppRunner.Run(display, ["--scene", SettingsCheckScene.Name, "--frames", "30", "--headless"], dir);
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.DoesNotContain("[ERR]", second.LogText);
        using var engine = new GameEngine();
        engine.SetService(Hollowlight.Engine.Services.PreferenceStore.Open(Hollowlight.Engine.Services.DataPaths.Resolve(dir)));
        DesktopSettings.Of(engine);
        Assert.Equal("J", InputSystem.Of(engine).Map.GetLabel(InputActions.Jump));
    }
}
