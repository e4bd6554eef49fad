using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// The whole game in one run, as a new player meets it: launched with nothing stored, chapter 1 from the menu, each
/// next wing through the completion screen and the loader, to the end of the game.
/// </summary>
[Collection(Registries.Name)]
public sealed class FullGameWalkthroughTests : IDisposable
{
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;

    public FullGameWalkthroughTests()
    {
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        _engine = new GameEngine(_logs);
        _engine.SetService(new MemoryPreferences());
    }

    public void Dispose()
    {
        _engine.Dispose();
        ManagerAds.ins = null;
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    [Fact]
    public void The_game_plays_from_the_launch_through_all_three_wings_to_its_end_in_one_run()
    {
        DesktopSettings.Of(_engine);
        SceneCatalog.RegisterAll(_engine);
        UISystem.Of(_engine).ScreenSize = new Vector2(1280, 720);
        var scenario = ScenarioCatalog.Create(GameScenarios.FullGame);
        _engine.Scenes.LoadSceneNow(scenario.Scene);
        var runner = new ScenarioRunner(scenario, _engine);
        InputSystem.Of(_engine).Source = runner;
        // Each wing's steps in the order its script entered them.
        var steps = new Dictionary<int, List<int>> { [1] = new(), [2] = new(), [3] = new() };
        var (wing, step) = (0, -1);
        while (!runner.IsFinished)
        {
            if (runner.Context.Elapsed > 3 * ScenarioHost.DefaultLimitSeconds) runner.Abort("the run was stopped");
            else _engine.Tick(1f / 30f);
            var now = GameManager.ins?.chapterManager switch
            {
                Chapter1 { IsDestroyed: false } c => (1, c.step),
                Chapter2 { IsDestroyed: false } c => (2, c.step),
                Chapter3 { IsDestroyed: false } c => (3, c.step),
                _ => (0, -1),
            };
            if (now != (wing, step))
            {
                (wing, step) = now;
                if (wing > 0 && step > 0 && (steps[wing].Count == 0 || steps[wing][^1] != step)) steps[wing].Add(step);
            }
        }

        Assert.True(runner.Result!.Passed, runner.Result + $" (time scale {_engine.Time.TimeScale}, scene {_engine.Scenes.ActiveScene.Name}, control {UIManager.ins?.ControlsShown})");
        Assert.Equal(Chapter1Scenarios.StepOrder, steps[1]);
        Assert.Equal(Chapter2Scenarios.StepOrder, steps[2]);
        // The hint-declining player passes step 23 in the frame it is entered when the cabin is reached first: the
        // deep wing's own walkthrough test allows for it the same way.
        Assert.Equal(Chapter3Scenarios.StepOrder.Where(n => n != 23), steps[3].Where(n => n != 23));
        Assert.DoesNotContain(_logs.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }
}
