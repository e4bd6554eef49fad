/*
 * Measures that waiting locks cost no managed memory per frame, even while a beam keeps crossing
 * its receiver. The scene holds a receiver, an armed reader, a drone target and a sensor with a
 * visitor standing in it. A local function moves the beam's marker in and out while ticking the
 * engine. It runs once as a warm-up, so one-time allocations are over, and again between two
 * readings of the thread's allocation counter.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Locks;

[Collection(SteadyStateCollection.Name)]
public sealed class LockSteadyStateTests
{
    private static GameObject Body(string name, Transform? parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    // Opening a lock switches a collider, which the physics world pays for once per change; frames in between,
    // with a beam flickering on its receiver and a body standing in a spent sensor, must cost nothing.
    [Fact]
    public void Frames_with_a_beam_crossing_its_receiver_and_locks_waiting_allocate_nothing()
    {
        using var f = new ItemFixture(hud: false);
        var engine = f.Engine;
        engine.BeginBuild();
        var receiver = LockVisuals.LaserReceiver("Receiver", new Vector3(4, 1, 0), laserId: 1);
        var reader = LockVisuals.CardReader("Reader", new Vector3(0, 1, 2), keyId: 3);
        LockVisuals.DroneTarget("Target", new Vector3(2, 3, 2));
        LockVisuals.SensorVolume("Gate", new Vector3(-4, 1, 0), new Vector3(2, 2, 2), null, 9);
        var gun = new GameObject("LaserGun").AddComponent<LaserGun>();
        gun.id = 1;
        var marker = Body("HitPos", gun.Transform, new Vector3(4, 1, -3));
        // The visitor stands at the centre of the gate and has the id it accepts, so the gate
        // fires during the warm-up and is spent by the time of the measurement.
        Body("Visitor", null, new Vector3(-4, 1, 0)).AddComponent<CharactorSensor>().id = 9;
        engine.EndBuild();
        reader.OnActive(true);
        int changes = 0;
        receiver.done.AddListener(() => changes++);
        receiver.defeat.AddListener(() => changes++);
        var inside = new Vector3(4, 1, 0);
        var outside = new Vector3(4, 1, -3);

        void Frames(int count)
        {
            for (int i = 1; i <= count; i++)
            {
                // Moves the marker on each eighth frame, alternating by bit 3 of i: frame 8 goes
                // inside, 16 outside, 24 inside.
                if (i % 8 == 0) marker.Transform.Position = (i & 8) == 0 ? outside : inside;
                engine.Tick(GameWorld.Frame);
            }
        }

        Frames(600);
        int warm = changes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // In 240 frames the marker is placed 30 times. The warm-up ends inside (600 & 8 is 8) and
        // the first placement is inside again, which leaves up to 29 crossings. The check guards
        // against a zero that comes from a beam that stopped moving.
        Assert.True(changes - warm >= 20, "the beam kept crossing the receiver");
        Assert.Equal(0, allocated);
    }
}
