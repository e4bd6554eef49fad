using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Content.Scenarios;

/// <summary>Plays scenarios without a window: the scenario's scene, a fixed step, as fast as the machine runs.</summary>
public static class ScenarioHost
{
    /// <summary>Unscaled seconds a headless run may take before it is stopped as failed.</summary>
    public const double DefaultLimitSeconds = 900;

    /// <summary>
    /// Loads the scenario's scene (registering the game's scenes if it is not known yet) and plays the scenario at
    /// <paramref name="frameSeconds"/> a frame until it ends or <paramref name="limitSeconds"/> have gone by.
    /// </summary>
    public static ScenarioResult Run(GameEngine engine, Scenario scenario, float frameSeconds = 1f / 60f, double limitSeconds = DefaultLimitSeconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(scenario);
        if (!engine.Scenes.IsRegistered(scenario.Scene)) SceneCatalog.RegisterAll(engine);
        var ui = UISystem.Of(engine);
        if (ui.ScreenSize.X <= 0f || ui.ScreenSize.Y <= 0f) ui.ScreenSize = new Vector2(1280, 720);
        engine.Scenes.LoadSceneNow(scenario.Scene);
        return Play(engine, scenario, frameSeconds, limitSeconds);
    }

    /// <summary>Plays the scenario in the scene already loaded.</summary>
    public static ScenarioResult Play(GameEngine engine, Scenario scenario, float frameSeconds = 1f / 60f, double limitSeconds = DefaultLimitSeconds)
    {
        if (!(frameSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must take some time.");
        var runner = new ScenarioRunner(scenario, engine);
        var input = InputSystem.Of(engine);
        var before = input.Source;
        input.Source = runner;
        try
        {
            while (!runner.IsFinished)
            {
                if (runner.Context.Elapsed > limitSeconds) runner.Abort($"the run was stopped after {ScenarioText.Seconds(limitSeconds)}");
                else engine.Tick(frameSeconds);
            }
        }
        finally
        {
            input.Source = before;
        }
        return runner.Result!;
    }
}
