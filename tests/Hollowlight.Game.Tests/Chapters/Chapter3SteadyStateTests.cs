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

    // The whole wing as the game loads it, the player on the Hollow's ledge: every room's lamps, flickering tubes,
    // the canal's drifting glints, the idling jester and the chapter's own watchers, frame after frame.
    [Fact]
    public void The_wing_at_rest_on_the_Hollows_ledge_allocates_nothing_per_frame()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            using var wing = new Chapter3Wing();
            wing.Run(16f);
            wing.Player.PlayerTeleport(wing.Parts.Level.Anchor(Hollowlight.Content.Chapters.Chapter3Level.Respawn(1)).Position);
            wing.Run(2f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) wing.Engine.Tick(Chapter3Wing.Frame);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 1) Assert.Equal(0, allocated);
        }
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
