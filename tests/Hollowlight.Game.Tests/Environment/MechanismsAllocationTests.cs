/*
 * Sets several moving mechanisms going in one engine, lets them settle, then requires that 120
 * further frames allocate no managed memory on the calling thread. Work on other threads would not
 * show in this count.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

[Collection(SteadyStateCollection.Name)]
public sealed class MechanismsAllocationTests
{
    [Fact]
    public void A_room_of_running_mechanisms_allocates_nothing_per_frame()
    {
        using var engine = new GameEngine();
        engine.BeginBuild();
        MechanismKit.OscillatingPlatform(Vector3.Zero, Vector3.One, new Vector3(0f, 2f, 3f), 1f);
        MechanismKit.SpinningPlatform(new Vector3(4f, 0f, 0f), Vector3.One, 30f);
        MechanismKit.SweepingLaser(new Vector3(8f, 1f, 0f), 4f, Vector3.UnitZ, 6f, 2f);
        // A turn of 30 s outlasts the 7 s that the test simulates after starting it, so the bridge
        // is moving throughout the measurement.
        var bridge = MechanismKit.Bridge(new Vector3(0f, 0f, 10f), new Vector3(2f, 0.2f, 5f), duration: 30f);
        var travel = MechanismKit.TravellingPlatform(new Vector3(0f, 0f, 20f), new Vector3(0f, 40f, 26f), Vector3.One, 0.5f);
        var crate = new GameObject("Crate");
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        engine.EndBuild();
        engine.Tick(1f / 60f);
        travel.Add(body);
        travel.Move();
        bridge.OnRotate(1);
        // Five seconds of warm-up keep one-time costs, such as buffers growing on first use, out
        // of the measured frames.
        for (int i = 0; i < 300; i++) engine.Tick(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both mechanisms must still be in motion, or a result of zero could come from an idle
        // scene.
        Assert.Equal(1, travel.RunningCount);
        Assert.False(bridge.canRotate);
        Assert.Equal(0, allocated);
    }
}
