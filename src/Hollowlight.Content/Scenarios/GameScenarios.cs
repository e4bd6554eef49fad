namespace Hollowlight.Content.Scenarios;

/// <summary>
/// The whole game as one run: launched fresh, chapter 1 chosen from the menu, each wing played as a first play with
/// the hints declined, each next wing reached through the completion screen and the loader, to the end of the game.
/// </summary>
public static class GameScenarios
{
    public const string FullGame = "full-game";

    public static readonly (string, Func<Scenario>)[] All = [(FullGame, Whole)];

    public static IEnumerable<string> Names => All.Select(e => e.Item1);

    private static Scenario Whole()
    {
        var s = Chapter1Scenarios.FromTheLaunch(FullGame)
            .Describe("the whole game from the launch: consent, the menu, the intro and the entrance wing's tutorial, then the show wing and the deep wing as the loader brings them, to the end of the game, declining the hint offers");
        Chapter2Scenarios.ShowWing(s);
        Chapter3Scenarios.DeepWing(s);
        return s;
    }
}
