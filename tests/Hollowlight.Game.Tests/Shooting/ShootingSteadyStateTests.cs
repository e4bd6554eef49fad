using System.Numerics;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Shooting;

[Collection(SteadyStateCollection.Name)]
public sealed class ShootingSteadyStateTests
{
    // A wave standing with its countdown ticking, the rifle raised and firing into the wall every few frames (rounds in
    // flight, impacts sparking and switching off, the recoil playing), and a laser beam sweeping across its lock.
    [Fact]
    public void A_running_wave_with_the_rifle_firing_and_a_beam_sweeping_allocates_nothing()
    {
        // The first run in a process pays for the runtime's own warm-up (code being recompiled as it gets hot); the
        // second, on a fresh scene, shows what the game itself costs.
        Run(measure: false);
        Run(measure: true);
    }

    private static void Run(bool measure)
    {
        using var f = new ShootingFixture(new Wave(999, 2, 3));
        f.Engine.BeginBuild();
        var emitter = ShootingVisuals.BuildLaserEmitter("Emitter", 1, new Vector3(-6f, 1f, 0f), Quaternion.Identity);
        var receiver = Hollowlight.Game.Items.LockVisuals.LaserReceiver("Receiver", new Vector3(-6f, 1f, 6f), 1);
        f.Engine.EndBuild();
        f.Gun.StartShootting(0.1f);
        f.Range.PrepareTarget();
        emitter.OnActive(true);
        int lit = 0;
        receiver.done.AddListener(() => lit++);
        var wall = new Vector3(5f, 3.2f, ShootingFixture.WallZ);
        f.AimAt(wall);

        void Frames(int n)
        {
            for (int i = 1; i <= n; i++)
            {
                if (i % 6 == 0) f.Fire.Fire();
                emitter.Transform.LookAt(new Vector3(-6f + MathF.Sin(i * 0.05f) * 2f, 1f, 6f));
                f.Frames(1);
            }
        }

        Frames(900);
        int shots = f.Gun.ShotCount, litBefore = lit;
        string time = f.TimeText;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(360);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (measure) Assert.Equal(0, allocated);
        Assert.Equal(shots + 60, f.Gun.ShotCount);
        Assert.NotEqual(time, f.TimeText);
        Assert.True(lit > litBefore, "the beam kept crossing its receiver");
        Assert.True(f.Range.IsRunning);
        Assert.Equal(0, f.Fire.Hits);
    }
}
