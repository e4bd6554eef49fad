using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenarios;

/// <summary>A fresh engine per test for scenarios to load their scenes into, with the game's registries cleared around it.</summary>
public abstract class ScenarioEngine : IDisposable
{
    protected ScenarioEngine()
    {
        GameWorld.ClearRegistries();
        Engine = new GameEngine();
    }

    protected GameEngine Engine { get; }

    public void Dispose()
    {
        Engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }
}
