/*
 * Checks that running doors, lifts and traps allocate no managed memory per frame. It builds and
 * starts one set of mechanisms, runs 240 frames to warm up, and compares the thread's allocation
 * counter before and after 240 more.
 */
using System.Numerics;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

[Collection(Registries.Name)]
public sealed class DoorsAllocationTests
{
    [Fact]
    public void Running_doors_lifts_and_traps_allocate_nothing_per_frame()
    {
        using var w = new DoorsWorld();
        // The long travel here and the long durations below keep the mechanisms moving through
        // both runs of frames.
        var lift = w.Build(() => DoorVisuals.CreateElevator("Lift", [Vector3.Zero, new Vector3(0, 40, 0)], speed: 1f));
        var machine = w.Build(() => DoorVisuals.CreateLiftingMachine("Machine", new Vector3(10, 0, 0), duration: 30f));
        var traps = new TrapDoor[4];
        for (int i = 0; i < traps.Length; i++)
        {
            // A for loop has a single i shared by its closures, so k gives each trap its own
            // number whenever the lambda runs.
            int k = i;
            traps[i] = w.Build(() =>
            {
                var t = DoorVisuals.CreateTrapDoor("Trap" + k, new Vector3(-10, 0, 4 * k), Vector3.Zero);
                // Waits of 0, 0.1, 0.2 and 0.3 seconds put the traps out of step with each other.
                t.waittime = 0.1f * k;
                return t;
            });
        }
        var system = w.Build(() => DoorVisuals.CreateTrapDoorSystem("Traps", traps));
        var door = w.Build(() => DoorVisuals.CreateDoubleDoor("Door", new Vector3(0, 0, 10), duration: 20f, timedelay: 0f));
        var single = w.Build(() => DoorVisuals.CreateSingleDoor("Single", new Vector3(4, 0, 10), duration: 20f));
        // Named sounds are measured with the audio facade; here only the mechanisms' own work counts.
        Hollowlight.Game.Audio.AudioManager.ins = null;

        lift.MoveToTarget(1);
        machine.Run();
        system.OnActive(true);
        door.OpenDoor();
        single.OpenDoor();
        w.Frames(240); // several trap cycles, every phase visited

        // Read after the warm-up, so that one-time allocations of first use are left out. The
        // counter covers the calling thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would prove nothing if the mechanisms had already stopped.
        Assert.True(lift.canmove && machine.isrun);
    }
}
