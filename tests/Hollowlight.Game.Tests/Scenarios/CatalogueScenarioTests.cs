using Hollowlight.Content.Scenarios;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenarios;

/// <summary>
/// Every walkthrough of the scenario catalogue played headless through the player's input, at three frame rates:
/// the gallery's bays (each walks from the entrance to its bay and operates the mechanism until it has worked), the
/// lab's pick-up, the rifle, the tutorial, the revive, the hint's reward and the chase.
/// </summary>
[Collection(Registries.Name)]
public sealed class CatalogueScenarioTests : ScenarioEngine
{
    public static TheoryData<string, int> ScenariosAndRates()
    {
        var data = new TheoryData<string, int>();
        // The chapters' walkthroughs are long runs with tests of their own.
        foreach (var name in ScenarioCatalog.Names.Except(ScenarioCatalog.ChapterWalkthroughs))
            foreach (int hz in new[] { 30, 60, 144 }) data.Add(name, hz);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenariosAndRates))]
    public void The_walkthrough_reaches_its_goal_at_any_frame_rate(string scenario, int hz)
    {
        var result = ScenarioHost.Run(Engine, ScenarioCatalog.Create(scenario), 1f / hz);
        Assert.True(result.Passed, result.Message);
        // Only the revive walks into the laser on purpose, and it ends alive.
        Assert.False(Player.ins!.isDie, $"{scenario}: the player is dead at the end");
    }
}
