using System.Numerics;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Npc;

[Collection(SteadyStateCollection.Name)]
public sealed class NpcSteadyStateTests
{
    [Fact]
    public void Frames_of_chasing_monsters_and_walkers_between_their_moves_allocate_nothing()
    {
        using var w = new NpcWorld(new Vector3(0f, 0f, 40f), wall: true);
        w.World.Audio.Enabled = false;
        Hollowlight.Game.Audio.AudioManager.ins = null;
        var chasers = new BanbigControl[6];
        for (int i = 0; i < chasers.Length; i++)
        {
            chasers[i] = w.Spawn<BanbigControl>(new Vector3(-10f + 4f * i, 0f, -20f));
            chasers[i].speedRun = 2f; // slow, so the chase lasts the whole measurement
            chasers[i].Chase();
            chasers[i].canAttack = false;
        }
        // Walkers shuttle between two waypoints behind the wall.
        var walkers = new NpcControl[3];
        for (int i = 0; i < walkers.Length; i++)
            walkers[i] = w.Spawn<NpcControl>(new Vector3(-6f + 6f * i, 0f, 14f), new Vector3(-6f + 6f * i, 0f, 30f), new Vector3(-6f + 6f * i, 0f, 14f));
        var leg = new int[walkers.Length];
        void Step(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < walkers.Length; i++)
                    if (!walkers[i].IsMoving) walkers[i].MoveToTarget(leg[i]++ & 1, false);
                w.Tick();
            }
        }
        Step(600);
        // A fresh move starts a timed sequence (one small allocation per move, not per frame): measure a stretch
        // of frames in which the walkers are under way.
        foreach (var walker in walkers) walker.speed = 1f;
        Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(walkers, x => Assert.True(x.IsMoving));
        Assert.All(chasers, c => Assert.True(c.isChase));
        Assert.Equal(0, allocated);
    }
}
