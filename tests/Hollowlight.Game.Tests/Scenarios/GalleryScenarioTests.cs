using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenarios;

/// <summary>
/// The gallery's walkthroughs played headless through the player's input: each walks from the entrance to its bay
/// and operates the mechanism until it has worked.
/// </summary>
[Collection(Registries.Name)]
public sealed class GalleryScenarioTests : IDisposable
{
    private readonly GameEngine _engine;

    public GalleryScenarioTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine();
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    public static TheoryData<string, int> BaysAndRates()
    {
        var data = new TheoryData<string, int>();
        foreach (var bay in GalleryScenarios.Bays)
            foreach (int hz in new[] { 30, 60, 144 }) data.Add(bay, hz);
        return data;
    }

    [Theory]
    [MemberData(nameof(BaysAndRates))]
    public void Walking_there_from_the_entrance_and_operating_it_makes_the_mechanism_work_at_any_frame_rate(string bay, int hz)
    {
        var result = ScenarioHost.Run(_engine, GalleryScenarios.Create(bay), 1f / hz);
        Assert.True(result.Passed, result.Message);
        Assert.False(Player.ins!.isDie, $"{bay}: the player died on the way");
    }
}
