using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Microsoft.Extensions.Logging;

namespace Hollowlight;

/// <summary>
/// <c>--autoplay NAME</c>: the catalogue's scenario plays the game through the player's input, after the window's own
/// source (the player can still take over), and the run ends with the scenario: exit code 0 when it passed,
/// <see cref="GameApp.ExitScenarioFailed"/> when it failed or the run ended first.
/// </summary>
internal sealed class Autoplay
{
    private readonly ScenarioRunner _runner;

    private Autoplay(ScenarioRunner runner) => _runner = runner;

    public static Autoplay? Create(AppOptions o, GameEngine engine, ILoggerFactory loggers, ILogger log)
    {
        if (o.Autoplay is not { } name) return null;
        if (!ScenarioCatalog.TryCreate(name, out var scenario)) return null;
        log.LogInformation("Autoplay: scenario '{Name}' in scene '{Scene}', {Steps} steps.", scenario.Name, scenario.Scene, scenario.Steps.Count);
        return new Autoplay(new ScenarioRunner(scenario, engine, loggers.CreateLogger("Scenario")));
    }

    public IInputSource Source => _runner;

    public bool IsFinished => _runner.IsFinished;

    /// <summary>The exit code of the run; a scenario still playing when the run ended failed.</summary>
    public int Finish(string whyEnded)
    {
        if (!_runner.IsFinished) _runner.Abort(whyEnded);
        return _runner.Result is { Passed: true } ? GameApp.ExitOk : GameApp.ExitScenarioFailed;
    }
}
