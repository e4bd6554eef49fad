/*
 * Steps small scenes through the engine and checks trigger enter, stay and exit callbacks: how
 * they balance when one side moves away, is disabled or is destroyed, which objects hear them, and
 * which pairs stay silent. A test creates its GameEngine first, because the objects made
 * afterwards are given no engine of their own, then calls Run or Tick and reads the counters.
 * EventRecorder holds those counters and the last collider met, and its counts accumulate, so a
 * later assertion in a test is a total since the scene was built.
 */
using System.Numerics;
using Hollowlight.Engine;
using static Hollowlight.Engine.Tests.PhysicsFixtures;

namespace Hollowlight.Engine.Tests;

/// <summary>
/// Shares its collection with ParticleAndLineTests. xUnit runs the tests of one collection one
/// after another, which keeps the allocation measurements in both classes from overlapping.
/// </summary>
[Collection(SteadyStateCollection.Name)]
public class TriggerTests
{
    public enum Removal { DisableCollider, DeactivateObject, DeactivateParent, DestroyObject, DestroyCollider, DisableTrigger, DestroyTrigger }

    // A 4 m trigger volume at the origin with a recorder, and a kinematic visitor body inside it.
    private static (GameObject Zone, EventRecorder ZoneEvents, GameObject Visitor, EventRecorder VisitorEvents, GameObject VisitorParent) Scene()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        // Lets a test prove, through LastOther on the visitor's recorder, that the visitor was
        // told about the zone and not about itself.
        zone.Tag = "DeadZone";
        var zoneEvents = zone.AddComponent<EventRecorder>();
        var parent = new GameObject("Holder");
        // Parented so that a test can switch the visitor off through the holder, leaving the
        // visitor's own active flag alone.
        var visitor = new GameObject("Visitor", parent.Transform);
        // Starts outside: the zone reaches x = 2 and the visitor stands at x = 10, so a test has
        // to move it to the origin to get an enter.
        visitor.Transform.Position = new Vector3(10f, 0f, 0f);
        visitor.AddComponent<SphereCollider>();
        // Kinematic, so gravity does not carry it out of the volume while frames run; only a
        // position set by the test moves it.
        visitor.AddComponent<Rigidbody>().IsKinematic = true;
        var visitorEvents = visitor.AddComponent<EventRecorder>();
        return (zone, zoneEvents, visitor, visitorEvents, parent);
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DisableTrigger)]
    [InlineData(Removal.DestroyTrigger)]
    public void EnterAndExitStayBalancedWhenEitherSideLeavesInsideTheVolume(Removal how)
    {
        using var engine = new GameEngine();
        var (zone, zoneEvents, visitor, visitorEvents, parent) = Scene();
        engine.Run(3);
        // Baseline with the visitor still at x = 10, so the enter counted below can only come from
        // the move.
        Assert.Equal(0, zoneEvents.TriggerEnters);

        visitor.Transform.Position = Vector3.Zero;
        engine.Run(3);
        Assert.Equal(1, zoneEvents.TriggerEnters);
        Assert.Equal(1, visitorEvents.TriggerEnters);
        // Each side receives the other's collider: the zone gets the visitor's sphere, the visitor
        // gets the collider tagged DeadZone.
        Assert.Same(visitor.GetComponent<SphereCollider>(), zoneEvents.LastOther);
        Assert.Equal("DeadZone", visitorEvents.LastOther!.Tag);
        Assert.True(zoneEvents.TriggerStays >= 2);

        // The first five cases take away the visitor's side and the last two the zone's. Nothing
        // moves, so the exit has to come from the change of state and not from the shapes drifting
        // apart.
        switch (how)
        {
            case Removal.DisableCollider: visitor.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Removal.DeactivateObject: visitor.SetActive(false); break;
            case Removal.DeactivateParent: parent.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.Destroy(visitor); break;
            case Removal.DestroyCollider: EngineObject.Destroy(visitor.GetComponent<SphereCollider>()); break;
            case Removal.DisableTrigger: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DestroyTrigger: EngineObject.Destroy(zone.GetComponent<BoxCollider>()); break;
        }
        engine.Run(5);

        // Only the zone's recorder is read from here on, because the visitor's own recorder is
        // destroyed with it in the DestroyObject case. DestroyTrigger removes just the zone's
        // collider, so its recorder survives to count the exit.
        Assert.Equal(1, zoneEvents.TriggerEnters);
        Assert.Equal(1, zoneEvents.TriggerExits);
        // A pair that was not forgotten would go on adding stays during these five extra frames.
        int stays = zoneEvents.TriggerStays;
        engine.Run(5);
        Assert.Equal(stays, zoneEvents.TriggerStays);

        // Coming back in (where the visitor still exists) is a fresh enter.
        if (how is Removal.DisableCollider) visitor.GetComponent<SphereCollider>()!.Enabled = true;
        else if (how is Removal.DeactivateObject) visitor.SetActive(true);
        else if (how is Removal.DeactivateParent) parent.SetActive(true);
        else if (how is Removal.DisableTrigger) zone.GetComponent<BoxCollider>()!.Enabled = true;
        else return;
        // Two enters against one exit means the second overlap is open, and that restoring the
        // collider did not send a late exit for the first.
        engine.Run(3);
        Assert.Equal(2, zoneEvents.TriggerEnters);
        Assert.Equal(1, zoneEvents.TriggerExits);
    }

    [Fact]
    public void LeavingTheVolumeFiresExitOnBothSides()
    {
        using var engine = new GameEngine();
        var (_, zoneEvents, visitor, visitorEvents, _) = Scene();
        // Placed inside before any frame runs, so the enter must be reported even though the
        // engine never stepped with the visitor outside.
        visitor.Transform.Position = Vector3.Zero;
        engine.Run(3);
        visitor.Transform.Position = new Vector3(0f, 0f, 20f);
        engine.Run(3);
        // The whole log is compared, so a duplicate or reordered event fails. Three frames pass
        // inside the volume, so stays must not appear in Log either.
        Assert.Equal(new[] { "enter Visitor", "exit Visitor" }, zoneEvents.Log);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, visitorEvents.Log);
    }

    [Fact]
    public void SleepingDynamicBodyInsideStaysInside()
    {
        using var engine = new GameEngine();
        Floor();
        // The plate spans y 0 to 1, the same height as the 1 m crate resting in it, so the crate
        // overlaps it from the start and stays overlapped when at rest.
        var zone = Box("Plate", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true);
        var events = zone.AddComponent<EventRecorder>();
        var crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        Assert.True(engine.RunUntil(() => crate.IsSleeping, 600));
        // Taken once the crate sleeps, so any growth after this comes from frames in which the
        // body was at rest. Sleep must neither end the overlap nor pause the stays.
        int stays = events.TriggerStays;
        engine.Run(30);
        Assert.Equal(1, events.TriggerEnters);
        Assert.Equal(0, events.TriggerExits);
        Assert.True(events.TriggerStays > stays);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f); // the trigger did not push it
    }

    [Fact]
    public void ChildTriggerReportsToItsObjectAndToTheBodyOnTheParent()
    {
        using var engine = new GameEngine();
        var root = new GameObject("Drone");
        // The body sits on the root and the trigger collider on the child, so one overlap has to
        // reach two recorders: the collider's object and the object owning the body.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var rootEvents = root.AddComponent<EventRecorder>();
        var sensor = new GameObject("Sensor", root.Transform);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var sensorEvents = sensor.AddComponent<EventRecorder>();

        var item = new GameObject("Item");
        item.Transform.Position = new Vector3(0.5f, 0f, 0f);
        // The collider is on a child and the item has no Rigidbody, so the drone's is the only
        // body in the pair. LastOther is therefore the child's collider, and the item is found
        // through its parent.
        var itemCollider = new GameObject("ItemCollider", item.Transform);
        itemCollider.AddComponent<BoxCollider>();

        engine.Run(2);
        Assert.Equal(1, sensorEvents.TriggerEnters);
        Assert.Equal(1, rootEvents.TriggerEnters);
        Assert.Same(item, sensorEvents.LastOther!.Transform.Parent!.GameObject);
    }

    [Fact]
    public void StaticTriggerDoesNotReportStaticGeometryButReportsACharacter()
    {
        using var engine = new GameEngine();
        Floor();
        // Reaches y = -0.25 to 2.25 and z = -1 to 1, so it overlaps both the floor and the wall,
        // whose depth is z = 0.8 to 1.0. Zero enters then means static pairs are left out, not
        // that nothing touched.
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2.5f, 2f), trigger: true);
        var events = zone.AddComponent<EventRecorder>();
        var wall = Box("Wall", new Vector3(0f, 1f, 0.9f), new Vector3(2f, 2f, 0.2f));
        engine.Run(3);
        Assert.Equal(0, events.TriggerEnters);

        var character = Character(new Vector3(5f, 0f, 0f), out var controller);
        engine.Run(2);
        Assert.Equal(0, events.TriggerEnters);
        // Shifted to z = -0.2 to keep the character clear of the wall's near face at z = 0.8 while
        // it stands within the zone.
        character.Transform.Position = new Vector3(0f, 0f, -0.2f);
        engine.Run(2);
        Assert.Equal(1, events.TriggerEnters);
        // The controller itself arrives as the other collider, so a listener can compare it
        // directly.
        Assert.Same(controller, events.LastOther);
        Assert.NotSame(wall.GetComponent<BoxCollider>(), events.LastOther);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ParkedDroneSensorTouchesStaticTargetsOnceItsControllerIsEnabled(bool sensorBeforeController)
    {
        using var engine = new GameEngine();
        Box("Target", new Vector3(0f, 1f, 3f), new Vector3(1f, 1f, 0.2f));
        var drone = new GameObject("Drone");
        drone.Transform.Position = new Vector3(0f, 0.5f, 0f);
        GameObject sensor;
        CharacterController cc;
        // Both orders must behave alike: in one the sensor exists before there is a controller
        // above it, in the other it joins a drone that already has one.
        if (sensorBeforeController)
        {
            sensor = new GameObject("Sensor", drone.Transform);
            sensor.AddComponent<SphereCollider>().IsTrigger = true;
            cc = drone.AddComponent<CharacterController>();
        }
        else
        {
            cc = drone.AddComponent<CharacterController>();
            sensor = new GameObject("Sensor", drone.Transform);
            sensor.AddComponent<SphereCollider>().IsTrigger = true;
        }
        sensor.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.4f);
        sensor.GetComponent<SphereCollider>()!.Radius = 0.6f;
        var events = sensor.AddComponent<EventRecorder>();
        // Three frames pass with the controller off, so the sensor has to survive that period and
        // still work once the controller is switched on.
        cc.Enabled = false;
        engine.Run(3);

        cc.Enabled = true;
        // Each pass moves 3/60 = 0.05 m, at most 3 m in all. The sensor reaches 0.4 + 0.6 = 1 m
        // ahead and the target's face is at z = 2.9, so contact is due near z = 1.9, after about
        // 38 moves.
        for (int i = 0; i < 60 && events.TriggerEnters == 0; i++)
        {
            cc.Move(new Vector3(0f, 0f, 3f / 60f));
            engine.Tick(1f / 60f);
        }
        Assert.Equal(1, events.TriggerEnters);
        Assert.Equal("Target", events.LastOther!.Name);
        // The face at 3 - 0.1 = 2.9 less 0.5 gives 2.4, and 0.01 is slack.
        Assert.True(drone.Transform.Position.Z < 3f - 0.1f - 0.5f + 0.01f, "the capsule itself stops at the target");
    }

    [Fact]
    public void IgnoredLayersDoNotTrigger()
    {
        using var engine = new GameEngine();
        var (zone, zoneEvents, visitor, _, _) = Scene();
        visitor.Layer = 6;
        // Set before the visitor moves in, so the overlap is ignored from its first frame.
        Physics.IgnoreLayerCollision(0, 6);
        visitor.Transform.Position = Vector3.Zero;
        engine.Run(3);
        Assert.Equal(0, zoneEvents.TriggerEnters);
        // The visitor is already at the centre and does not move again, so lifting the rule alone
        // must produce the enter.
        Physics.IgnoreLayerCollision(0, 6, false);
        engine.Run(2);
        Assert.Equal(1, zoneEvents.TriggerEnters);
    }

    /// <summary>
    /// Deactivates the arriving object from within its own enter callback, which changes the set of
    /// overlaps while events are still being delivered.
    /// </summary>
    private sealed class DisableOnEnter : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) { Enters++; other.GameObject.SetActive(false); }
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void DisablingAVisitorFromInsideTheEnterCallbackStillExitsOnce()
    {
        using var engine = new GameEngine();
        // Both visitors start inside, so switching one off happens while the other's enter may
        // still be waiting. Two enters and two exits show that neither event is lost or doubled.
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var listener = zone.AddComponent<DisableOnEnter>();
        var a = new GameObject("A");
        a.AddComponent<SphereCollider>();
        a.AddComponent<Rigidbody>().IsKinematic = true;
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(0.5f, 0f, 0f);
        b.AddComponent<SphereCollider>();
        b.AddComponent<Rigidbody>().IsKinematic = true;

        engine.Run(3);

        Assert.Equal(2, listener.Enters);
        Assert.Equal(2, listener.Exits);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void TriggerStepsAllocateNothingOnceSettled()
    {
        using var engine = new GameEngine();
        Floor();
        for (int i = 0; i < 10; i++)
        {
            // Zones 2 m wide at 3 m spacing leave 1 m gaps, which makes ten separate pairs with
            // one crate each.
            var zone = Box("Zone" + i, new Vector3(i * 3f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            zone.AddComponent<EventRecorder>();
            var v = DynamicBox("Crate" + i, new Vector3(i * 3f, 0.5f, 0f), Vector3.One);
            v.GameObject.AddComponent<EventRecorder>();
        }
        // Long warm-up: under a loaded test run, tiered compilation may still be swapping code in after 100 frames.
        engine.Run(400);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(200);
        // Integer division rounds down, so the test passes up to 12,799 bytes over the 200 frames.
        // The counter covers the calling thread only.
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 200;
        Assert.True(perStep < 64, $"{perStep} B per frame"); // Jitter itself allocates a few dozen bytes per step
    }
}
