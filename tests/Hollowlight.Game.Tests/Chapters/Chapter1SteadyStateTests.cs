using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

[Collection(SteadyStateCollection.Name)]
public sealed class Chapter1SteadyStateTests
{
    // The wing at the moments its benches hold: the reception at the start, the atrium with the guide in it, and the
    // chase under way (the Porter coming down the loading corridor, the chase music, the guide running the route).
    [Theory]
    [InlineData(Chapter1BenchScene.Start)]
    [InlineData(Chapter1BenchScene.Atrium)]
    [InlineData(Chapter1BenchScene.Chase)]
    public void The_wing_at_a_bench_moment_allocates_nothing_per_frame(string scene)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            Reset();
            using var engine = new GameEngine();
            var prefs = new MemoryPreferences();
            prefs.SetInt(Constant.isTutorial, 1);
            engine.SetService(prefs);
            SceneCatalog.RegisterAll(engine);
            engine.Scenes.LoadSceneNow(scene);
            const float frame = 1f / 30f;
            // Past the moment's own events (its line on screen and gone, the guide at its corner): frames as they run on.
            for (int i = 0; i < 30 * 12; i++) engine.Tick(frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) engine.Tick(frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 1) Assert.Equal(0, allocated);
            if (scene == Chapter1BenchScene.Chase) Assert.Equal(34, GameManager.ins!.chapterManager!.step);
            Reset();
        }
    }

    // The wing opened on its own makes its ads manager; the tests after this one must not find it.
    private static void Reset()
    {
        GameWorld.ClearRegistries();
        Hollowlight.Game.Services.ManagerAds.ins = null;
        Hollowlight.Game.Players.Crosshair.ins = null;
    }
}
