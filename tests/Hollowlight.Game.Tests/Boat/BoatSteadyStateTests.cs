/*
 * Checks that a sailing boat and the needle panel allocate no managed memory per frame once they
 * are warm. Each test first runs the paths it will measure, so that one-time allocations fall
 * outside the window, and then measures one second of frames.
 */
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Boat;

[Collection(SteadyStateCollection.Name)]
public sealed class BoatSteadyStateTests
{
    private static long Allocated(Action act)
    {
        // Counts this thread alone. The caller's delegate already exists by now, so it is not
        // counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_sailing_boat_under_a_cycling_light_allocates_nothing_per_frame()
    {
        using var f = new BoatFixture(landing: new System.Numerics.Vector3(0f, 0f, 39f));
        f.Light.greenLightTime = 30f; // one long green: the boat sails the whole way
        f.Light.OnActive(true);
        f.Boat.Move();
        f.Run(1f);
        // Stopped and started again, to warm the paths of both.
        f.Boat.Stop();
        f.Run(0.5f);
        f.Boat.Move();
        f.Run(0.5f);
        Assert.Equal(0, Allocated(() => f.Run(1f)));
        Assert.True(f.Boat.IsMoving);
    }

    [Fact]
    public void The_needle_panel_swinging_and_after_a_hit_allocates_nothing_per_frame()
    {
        using var w = new GameWorld();
        var panel = w.Hud!.ControlPanel;
        panel.totalTurn = 100f;
        panel.GameObject.SetActive(true);
        panel.Select();
        w.Run(3.0);
        Assert.Equal(0, Allocated(() => w.Run(1.0)));
        // Puts the needle where Select scores a hit, which currentTurn confirms below, so the
        // state after a hit is measured too.
        panel.needleTrans!.LocalRotation = System.Numerics.Quaternion.Identity;
        panel.Select();
        w.Run(0.5);
        Assert.Equal(1f, panel.currentTurn);
        Assert.Equal(0, Allocated(() => w.Run(1.0)));
    }
}
