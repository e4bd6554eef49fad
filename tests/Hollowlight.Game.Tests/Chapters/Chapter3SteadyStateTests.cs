using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

[Collection(SteadyStateCollection.Name)]
public sealed class Chapter3SteadyStateTests
{
    // The laser room at work: the four beams on, the player at an emitter that follows the crosshair, the jester and
    // the alien idling, and the chapter watching for a death every frame.
    [Fact]
    public void The_laser_room_with_the_player_at_an_emitter_allocates_nothing_per_frame()
    {
        Run(measure: false);
        Run(measure: true);
    }

    private static void Run(bool measure)
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.EnterStep(14);
        f.EnterStep(17);
        f.Run(4f);
        f.Emitters[2].Select(true);
        f.Chapter.StartShootingLaser(2);
        f.Run(10f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Tick(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (measure) Assert.Equal(0, allocated);
        Assert.Equal(Hollowlight.Content.Chapters.Chapter3.GunStation.AtEmitter, f.Chapter.Station);
    }
}
