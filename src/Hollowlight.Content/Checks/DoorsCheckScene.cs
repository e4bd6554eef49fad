/*
 * Lays out the doors, lifts and trap doors on one floor, with lamps and a fixed camera, and keeps
 * them moving without a player. Build makes each mechanism through DoorVisuals and hands the
 * references to a DoorsCheckShow, whose Start sets them going. From then on the lift and the
 * lifting machine restart from their own finish events, while a pair of repeating timers drives
 * the single and sliding doors.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Checks;

/// <summary>
/// A service hall with every door and lift kind, all moving: the single door and the sliding door open and close
/// in turn, the double door opens, the freight lift makes round trips, the lifting machine runs and two trap doors
/// sweep. For judging the looks and motion by eye, and keeping the factory booting in the smoke run.
/// </summary>
public static class DoorsCheckScene
{
    public const string Name = "DoorsCheck";

    public static void Build(Scene scene)
    {
        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.06f, 0.065f, 0.08f);

        var floor = new GameObject("Floor");
        // Half the slab's thickness below zero, so its top is y = 0, the height the doors stand
        // at. Collider and mesh repeat the same size and must change together.
        floor.Transform.Position = new Vector3(0f, -0.5f, 4f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 20f);
        var floorMesh = floor.AddComponent<MeshRenderer>();
        floorMesh.Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(30f, 1f, 20f)).ToMesh("check floor");
        floorMesh.Material = new Material("hall floor") { BaseColor = Rgba.FromHex("#3a4048"), Roughness = 0.85f };

        var single = DoorVisuals.CreateSingleDoor("SingleDoor", new Vector3(-8f, 0f, 6f));
        var sliding = DoorVisuals.CreateSlidingDoor("SlidingDoor", new Vector3(-5f, 0f, 6f), timedelay: 0.3f);
        var dbl = DoorVisuals.CreateDoubleDoor("DoubleDoor", new Vector3(-0.5f, 0f, 6f));
        var lift = DoorVisuals.CreateElevator("Lift", [new Vector3(4.5f, 0f, 6f), new Vector3(4.5f, 3f, 6f)], speed: 1.2f, timeDelay: 1.5f, yaw: 180f);
        var machine = DoorVisuals.CreateLiftingMachine("LiftingMachine", new Vector3(9.5f, -3.17f, 5f), duration: 4f);
        machine.minHeight = 1f;
        machine.maxheight = 1.6f;
        var trapA = DoorVisuals.CreateTrapDoor("TrapA", new Vector3(-9f, 0f, 1f), new Vector3(-9f, 1f, -2f));
        var trapB = DoorVisuals.CreateTrapDoor("TrapB", new Vector3(-9f, 0f, 3.2f), new Vector3(-9f, 1f, -2f));
        // Only this trap's wait is set here; trapA keeps the one it was created with.
        trapB.waittime = 1.8f;
        var traps = DoorVisuals.CreateTrapDoorSystem("Traps", [trapA, trapB]);

        var show = new GameObject("Show").AddComponent<DoorsCheckShow>();
        // The show reads these in Start, so they must be assigned before it runs. One left null is
        // skipped there.
        show.single = single;
        show.sliding = sliding;
        show.dbl = dbl;
        show.lift = lift;
        show.machine = machine;
        show.traps = traps;

        Lamp(new Vector3(-4f, 3.2f, 3.5f), "#ffc27a", 2.4f);
        Lamp(new Vector3(6f, 4.5f, 2.5f), "#9fe0c0", 2.4f);
        Lamp(new Vector3(-8f, 2.5f, 0f), "#ff5a4a", 1.6f);

        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0f, 3f, -7f);
        camGo.Transform.LookAt(new Vector3(0f, 1.2f, 6f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        cam.NearClip = 0.05f;
        cam.FarClip = 60f;
    }

    private static void Lamp(Vector3 at, string hex, float intensity)
    {
        var go = new GameObject("Lamp");
        go.Transform.Position = at;
        var lamp = go.AddComponent<Light>();
        lamp.Color = Rgba.FromHex(hex);
        lamp.Intensity = intensity;
        lamp.Range = 12f;
    }
}

/// <summary>Keeps the hall's mechanisms moving in a loop.</summary>
public sealed class DoorsCheckShow : Behaviour
{
    public SingleDoor? single;
    public SlidingDoor? sliding;
    public DoubleDoor? dbl;
    public Elevator? lift;
    public LiftingMachine? machine;
    public TrapDoorSystem? traps;

    protected override void Start()
    {
        traps?.OnActive(true);
        // Opened once; nothing here closes it again.
        dbl?.OpenDoor();
        lift?.MoveRoundTrip(1);
        // Each success starts the next trip to stop 1, the upper of the two positions given in
        // Build. The lambda reads the field on each call, so lift must stay set after Start.
        if (lift is not null) lift.success.AddListener(() => lift.MoveRoundTrip(1));
        machine?.Run();
        // Binds to the present machine, so giving the field another one later would not move the
        // loop to it.
        if (machine is not null) machine.end.AddListener(machine.Run);
        // Both timers share a period of 6 s and start 3 s apart: the doors open at 0.5, 6.5 and
        // 12.5 s and close at 3.5, 9.5 and 15.5 s. Changing only one period would make the two
        // drift out of turn.
        InvokeRepeating(nameof(OpenDoors), 0.5f, 6f);
        InvokeRepeating(nameof(CloseDoors), 3.5f, 6f);
    }

    public void OpenDoors()
    {
        single?.OpenDoor();
        sliding?.OpenDoor();
    }

    public void CloseDoors()
    {
        single?.CloseDoor();
        sliding?.CloseDoor();
    }
}
