/*
 * Checks two kinds of lock: a target that opens when the drone touches it, and a set of colour
 * lamps that is done once enough lamps show their colour. Target and LampSet build the objects
 * between BeginBuild and EndBuild and hook listeners that write to a list, so a test can read how
 * often an outcome ran. Hits reach the target by three routes: DroneTouches imitates the contact,
 * ContactProbe makes a real physics contact, and a direct OnConllisonDrone call skips the
 * collider. The lamp tests drive the counter by hand through CheckLight.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Locks;

using ColorLight = Hollowlight.Game.Environment.ColorLight;

[Collection(Registries.Name)]
public sealed class DroneTargetAndLampTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The listener writes to a local list because a lambda cannot capture an out parameter. The
    /// caller receives that same list, so it sees entries added later.
    /// </summary>
    private ClickLock Target(out List<string> outcomes)
    {
        _f.Engine.BeginBuild();
        var target = LockVisuals.DroneTarget("Target", new Vector3(0, 3, 4));
        _f.Engine.EndBuild();
        var log = new List<string>();
        target.success.AddListener(() => log.Add("success"));
        outcomes = log;
        return target;
    }

    // What the drone's contact sensor does: it reaches the parent of a collider it can touch.
    private static void DroneTouches(Collider collider)
    {
        if (!collider.Enabled) return;
        collider.Transform.Parent!.GameObject.GetComponent<ICollisionDrone>()!.OnConllisonDrone(Vector3.UnitZ);
    }

    [Fact]
    public void A_target_hit_twice_by_the_drone_opens_once_but_a_hint_runs_success_again()
    {
        var target = Target(out var outcomes);

        var hit = _f.SoundsDuring(() => DroneTouches(target.m_collider!));
        // The first hit switched the collider off, so DroneTouches returns early here and nothing
        // is added to outcomes.
        DroneTouches(target.m_collider!);

        // SoundsDuring gives the number of sounds played and the name of the last one.
        Assert.Equal((1, "unlock"), hit);
        Assert.Equal(["success"], outcomes);
        Assert.True(target.isOpen);
        Assert.False(target.m_collider!.Enabled);
        Assert.Same(LockVisuals.Shared.Done, target.meshRenderer!.Material);

        target.OnConllisonDrone(-Vector3.UnitX); // the hint's direct call
        // The call went to the target itself, so the disabled collider could not stop it and
        // success ran although the target was open.
        Assert.Equal(["success", "success"], outcomes);
    }

    // The drone's contact rule as the drone carries it: its trigger asks the parent of whatever collider comes in.
    private sealed class ContactProbe : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) =>
            other.Transform.Parent?.GameObject.GetComponent<ICollisionDrone>()?.OnConllisonDrone(Transform.Forward);
    }

    [Fact]
    public void A_body_flying_through_the_target_twice_opens_it_once()
    {
        var target = Target(out var outcomes);
        _f.Engine.BeginBuild();
        var drone = new GameObject("Drone");
        drone.Transform.Position = new Vector3(0, 3, 0);
        var trigger = drone.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // Kinematic, so gravity does not pull the drone off the positions the loop gives it.
        drone.AddComponent<Rigidbody>().IsKinematic = true;
        drone.AddComponent<ContactProbe>();
        _f.Engine.EndBuild();

        for (int pass = 0; pass < 2; pass++)
        {
            // The target stands at z = 4. Each pass jumps onto it and back to z = 0, with a run
            // after each move so that physics can notice the entry and the exit. Without the way
            // back, the second pass would not be a new entry.
            drone.Transform.Position = new Vector3(0, 3, 4);
            _f.Engine.Run(3);
            drone.Transform.Position = new Vector3(0, 3, 0);
            _f.Engine.Run(3);
        }

        Assert.Equal(["success"], outcomes);
        Assert.True(target.isOpen);
    }

    /// <summary>
    /// Being open wins over arming: the last two rows differ in the argument to SetActive, yet both
    /// keep the collider off and the done face.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "lock off")]
    [InlineData(false, true, true, "lock armed")]
    [InlineData(true, false, false, "lock done")]
    [InlineData(true, true, false, "lock done")]
    public void Arming_leaves_an_open_target_as_it_is(bool open, bool active, bool colliderOn, string face)
    {
        var target = Target(out _);
        if (open) target.OnConllisonDrone(Vector3.UnitZ);

        target.SetActive(active);

        Assert.Equal(colliderOn, target.m_collider!.Enabled);
        Assert.Equal(face, target.meshRenderer!.Material!.Name);
    }

    [Fact]
    public void A_revive_that_clears_the_open_flag_arms_the_target_for_another_hit()
    {
        var target = Target(out var outcomes);
        DroneTouches(target.m_collider!);

        // Both steps are needed. SetActive(true) on a target that is still open leaves its
        // collider off, and DroneTouches would then return without a hit.
        target.isOpen = false;
        target.SetActive(true);
        DroneTouches(target.m_collider!);

        Assert.Equal(["success", "success"], outcomes);
        Assert.False(target.m_collider!.Enabled);
    }

    /// <summary>
    /// Builds the set with the given number of lamps as its children. Each lamp's renderer and
    /// collider are wired by hand from its Model and Select children, because finishing the set
    /// disables those colliders and swaps those materials.
    /// </summary>
    private (ColorLightLock Set, List<ColorLight> Lamps, List<string> Done) LampSet(int count)
    {
        _f.Engine.BeginBuild();
        var set = LockVisuals.ColorLampSet("Lamps", Vector3.Zero, [new Material("red"), new Material("green"), new Material("blue")]);
        var lamps = new List<ColorLight>();
        for (int i = 0; i < count; i++)
        {
            var lamp = ItemVisuals.Create<ColorLight>("Lamp" + i, ItemLook.ColourLamp, new Vector3(i, 1, 0), set.Transform);
            lamp.meshRenderer = lamp.Transform.Find("Model")!.GameObject.GetComponent<MeshRenderer>();
            lamp.m_collider = lamp.Transform.Find("Select")!.GameObject.GetComponent<BoxCollider>();
            lamps.Add(lamp);
        }
        set.colorLights.AddRange(lamps);
        _f.Engine.EndBuild();
        var done = new List<string>();
        set.done.AddListener(() => done.Add("done"));
        return (set, lamps, done);
    }

    [Fact]
    public void Three_lamps_are_done_when_the_third_reaches_its_colour_and_a_lamp_leaving_lowers_the_count()
    {
        var (set, lamps, done) = LampSet(3);

        // The count goes 1, 2, 1, 2, so four calls still leave a set of three lamps one short.
        set.CheckLight(+1);
        set.CheckLight(+1);
        set.CheckLight(-1); // one lamp cycled past its colour
        set.CheckLight(+1);
        Assert.Empty(done);
        Assert.Equal(2, set.currentLight);

        var sound = _f.SoundsDuring(() => set.CheckLight(+1));

        Assert.Equal(["done"], done);
        Assert.Equal((1, "success"), sound);
        Assert.All(lamps, l => Assert.False(l.m_collider!.Enabled));
        Assert.All(lamps, l => Assert.Same(set.materialDone, l.meshRenderer!.Material));
    }

    [Fact]
    public void A_set_without_lamps_is_reported_and_never_done()
    {
        var (set, _, done) = LampSet(0);

        // This raises the count to 1 in a set of zero lamps, so a plain comparison of count and
        // lamps could pass. The set must log one error instead of running done.
        set.CheckLight(+1);

        Assert.Empty(done);
        Assert.Single(_f.World.Logs.Errors);
    }
}
