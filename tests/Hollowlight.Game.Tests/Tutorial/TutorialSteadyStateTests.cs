/*
 * Checks that two tutorial stages, waiting on the held joystick hint and aiming at the remote with
 * the pick-up hint up, allocate nothing. The world is first ticked until a stage has settled, then
 * AllocatedOver measures 120 more frames.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Tutorials;

using Key = Hollowlight.Engine.Key;

[Collection(SteadyStateCollection.Name)]
public sealed class TutorialSteadyStateTests
{
    /// <summary>
    /// The counter covers the calling thread only, so allocations made on other threads do not show
    /// up here.
    /// </summary>
    private static long AllocatedOver(TutorialWorld t, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.World.Tick(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Waiting_on_a_hint_and_aiming_at_the_remote_until_the_pick_up_allocate_nothing_per_frame()
    {
        using var t = new TutorialWorld();
        t.World.Tick(240);
        Assert.Equal(1, t.Tutorial.index);
        Assert.Equal(0, AllocatedOver(t, 120)); // the joystick hint, game held

        var source = t.Play(new InputScript()
            .At(0.1).KeyDown(Key.W).Wait(0.2).KeyUp(Key.W)
            .At(2.5).KeyTap(Key.Space)
            .At(6.0).KeyTap(Key.LeftShift));
        // Waiting for the script to finish keeps input replay out of the measured frames.
        Assert.True(t.World.RunUntil(() => source.IsFinished && t.Parts.PickUpHint.ActiveSelf, 10f));
        t.World.Tick(120); // the turn finishes; the crosshair stays on the remote
        Assert.Equal(0, AllocatedOver(t, 120)); // stage 6, the remote aimed at every frame
        Assert.Equal(6, t.Tutorial.index);
    }
}
