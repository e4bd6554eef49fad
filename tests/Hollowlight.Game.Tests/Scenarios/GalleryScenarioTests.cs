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

    public static TheoryData<string> Bays => new(GalleryScenarios.Bays);

    [Theory]
    [MemberData(nameof(Bays))]
    public void Walking_there_from_the_entrance_and_operating_it_makes_the_mechanism_work(string bay)
    {
        var result = ScenarioHost.Run(_engine, GalleryScenarios.Create(bay));
        Assert.True(result.Passed, result.Message);
        Assert.False(Player.ins!.isDie, $"{bay}: the player died on the way");
    }
}
