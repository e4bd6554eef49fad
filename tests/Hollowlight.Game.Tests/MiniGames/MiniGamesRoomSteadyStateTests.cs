/*
 * Loads the mini-games room into a bare engine, lets it settle and then requires that idle frames
 * allocate no managed memory. Static registries and the crosshair are cleared before and after, so
 * nothing carries over between tests.
 */
using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.MiniGames;

/// <summary>The whole mini-games room left running: its screens, tray, counter and bell must not allocate per frame.</summary>
[Collection(SteadyStateCollection.Name)]
public sealed class MiniGamesRoomSteadyStateTests
{
    [Fact]
    public void The_room_idles_without_allocating()
    {
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        try
        {
            using var engine = new GameEngine(new ListLoggerFactory());
            SceneCatalog.RegisterAll(engine);
            InputSystem.Of(engine).Source = new ManualInputSource();
            engine.Scenes.LoadSceneNow(MiniGamesCheckScene.Name);
            // Ten simulated seconds of warm-up keep one-time start-up allocations out of the
            // measured 120 frames.
            for (int i = 0; i < 600; i++) engine.Tick(1f / 60f);

            // The counter covers this thread only, so work on other threads does not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            GameWorld.ClearRegistries();
            Crosshair.ins = null;
        }
    }
}
