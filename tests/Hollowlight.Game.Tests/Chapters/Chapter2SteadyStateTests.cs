using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

[Collection(SteadyStateCollection.Name)]
public sealed class Chapter2SteadyStateTests
{
    // The bench's spots as the game loads them: the dark corridor at the foot of the lift, the lit bar with its guests
    // seated and the tube lights on, the chase with the monster running the tunnels after the player, frame after frame.
    // The chase is measured over a whole lap of the route once it has gone round once (the first crossing of the
    // fallen pipe makes the physics' first contacts there).
    [Theory]
    [InlineData(Chapter2BenchScene.Start, 4f, 300)]
    [InlineData(Chapter2BenchScene.Bar, 4f, 300)]
    [InlineData(Chapter2BenchScene.Chase, 30f, 1500)]
    public void The_wing_at_the_bench_spots_allocates_nothing_per_frame(string scene, float settle, int frames)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            GameWorld.ClearRegistries();
            using var engine = new GameEngine();
            SceneCatalog.RegisterAll(engine);
            engine.Scenes.LoadSceneNow(scene);
            for (int i = 0; i < (int)(60 * (Chapter2BenchSpot.At + settle)); i++) engine.Tick(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) engine.Tick(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 1) Assert.Equal(0, allocated);
        }
        GameWorld.ClearRegistries();
    }
}
