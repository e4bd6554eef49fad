using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Environment;

/// <summary>
/// Builds doors, lifts and trap doors the way content places them: the behaviour on a root object, its moving
/// parts as named children with small code-built models and colliders, and its fields set to workable values.
/// Call inside <see cref="GameEngine.BeginBuild"/>/<see cref="GameEngine.EndBuild"/> so the behaviour wakes with
/// its fields set. Positions are local to <paramref name="parent"/> where one is given.
/// </summary>
public static class DoorVisuals
{
    /// <summary>Standard doorway: 1 m wide, 2.1 m tall leaf.</summary>
    public const float LeafWidth = 1f, LeafHeight = 2.1f, LeafThickness = 0.06f;

    private static readonly System.Threading.Lock s_gate = new();
    private static Material? s_frame, s_leaf, s_handle, s_metal, s_floor, s_warning, s_lamp;
    private static Mesh? s_frameMesh, s_leafMesh, s_handleMesh, s_slabMesh, s_halfLeafMesh;

    /// <summary>
    /// A hinged door: "Frame" (the casing), "Hinge" (doors[0], turned about y) carrying "Leaf" with its "Handle".
    /// The hinge sits at the doorway's left edge, so yaw <paramref name="angle"/> swings the leaf open.
    /// </summary>
    public static SingleDoor CreateSingleDoor(string name, Vector3 position, float yaw = 0f, float angle = 95f, float duration = 1.2f, Transform? parent = null)
    {
        var root = Root(name, position, yaw, parent);
        var door = root.AddComponent<SingleDoor>();
        door.angle = angle;
        door.duration = duration;
        AddFrame(root.Transform, LeafWidth);
        var hinge = new GameObject("Hinge", root.Transform);
        hinge.Transform.LocalPosition = new Vector3(-LeafWidth * 0.5f, 0f, 0f);
        var leaf = Part("Leaf", hinge.Transform, new Vector3(LeafWidth * 0.5f, LeafHeight * 0.5f, 0f), LeafMesh(), Leaf());
        Solid(leaf, new Vector3(LeafWidth - 0.02f, LeafHeight, LeafThickness));
        Part("Handle", leaf.Transform, new Vector3(LeafWidth * 0.38f, -0.05f, 0f), HandleMesh(), Handle());
        door.doors.Add(hinge.Transform);
        return door;
    }

    /// <summary>
    /// A two-leaf door: "Frame" and the leaves "Left" (doors[0], slides to −x) and "Right" (doors[1], slides to +x),
    /// each under a slide anchor at the leaf's closed place so the panels move from local (0,0,0).
    /// </summary>
    public static DoubleDoor CreateDoubleDoor(string name, Vector3 position, float yaw = 0f, float range = 0.95f, float duration = 1.5f, float timedelay = 0.3f, Transform? parent = null)
    {
        var root = Root(name, position, yaw, parent);
        var door = root.AddComponent<DoubleDoor>();
        door.range = range;
        door.duration = duration;
        door.timedelay = timedelay;
        AddFrame(root.Transform, LeafWidth * 2f);
        door.doors.Add(HalfLeaf(root.Transform, "Left", -LeafWidth * 0.5f));
        door.doors.Add(HalfLeaf(root.Transform, "Right", LeafWidth * 0.5f));
        return door;
    }

    /// <summary>A one-panel door: "Frame" and "Panel" (doors[0]) sliding <paramref name="range"/> along <paramref name="direction"/>.</summary>
    public static SlidingDoor CreateSlidingDoor(string name, Vector3 position, float yaw = 0f, Direction direction = Direction.X, float range = 1.05f, float duration = 1.2f, float timedelay = 0f, Transform? parent = null)
    {
        var root = Root(name, position, yaw, parent);
        var door = root.AddComponent<SlidingDoor>();
        door.direction = direction;
        door.range = range;
        door.duration = duration;
        door.timedelay = timedelay;
        AddFrame(root.Transform, LeafWidth);
        door.doors.Add(HalfLeaf(root.Transform, "Panel", 0f, LeafWidth));
        return door;
    }

    /// <summary>
    /// A freight lift: stops "Stop0".. at <paramref name="stops"/> (world positions of the cabin floor), and the
    /// "Cabin" (groundTrans, at stop 0) with a kinematic body, a solid floor, three walls, a lamp and a two-leaf
    /// "CabinDoor" (<see cref="DoubleDoor"/>, left open) on its open side (local +z, turned by <paramref name="yaw"/>).
    /// </summary>
    public static Elevator CreateElevator(string name, IReadOnlyList<Vector3> stops, float speed = 1.5f, float timeDelay = 2f, float yaw = 0f, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        // The cabin turns with the lift's root; the stops stay where they are given.
        root.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        var elevator = root.AddComponent<Elevator>();
        elevator.duration = speed;
        elevator.timeDelay = timeDelay;
        for (int i = 0; i < stops.Count; i++)
        {
            var stop = new GameObject("Stop" + i, root.Transform);
            stop.Transform.Position = stops[i];
            elevator.target.Add(stop.Transform);
        }
        var cabin = new GameObject("Cabin", root.Transform);
        cabin.Transform.Position = stops.Count > 0 ? stops[0] : Vector3.Zero;
        const float w = 2.4f, d = 2.4f, h = 2.6f, t = 0.1f;
        var floor = Part("Floor", cabin.Transform, new Vector3(0f, -0.1f, 0f), SlabMesh(), Floor(), new Vector3(w, 0.2f, d));
        Solid(floor, Vector3.One);
        Wall(cabin.Transform, "WallBack", new Vector3(0f, h * 0.5f, -d * 0.5f), new Vector3(w, h, t));
        Wall(cabin.Transform, "WallLeft", new Vector3(-w * 0.5f, h * 0.5f, 0f), new Vector3(t, h, d));
        Wall(cabin.Transform, "WallRight", new Vector3(w * 0.5f, h * 0.5f, 0f), new Vector3(t, h, d));
        Part("Ceiling", cabin.Transform, new Vector3(0f, h, 0f), SlabMesh(), Metal(), new Vector3(w, t, d));
        Part("Lamp", cabin.Transform, new Vector3(0f, h - 0.06f, 0f), SlabMesh(), Lamp(), new Vector3(0.8f, 0.03f, 0.2f));
        Part("Stripe", cabin.Transform, new Vector3(0f, 0.01f, d * 0.5f - 0.1f), SlabMesh(), Warning(), new Vector3(w, 0.01f, 0.15f));
        var doorRoot = new GameObject("CabinDoor", cabin.Transform);
        doorRoot.Transform.LocalPosition = new Vector3(0f, 0f, d * 0.5f);
        var cabinDoor = doorRoot.AddComponent<DoubleDoor>();
        cabinDoor.range = 0.55f;
        cabinDoor.duration = 0.8f;
        // Narrow leaves that open within the cabin's width.
        cabinDoor.doors.Add(HalfLeaf(doorRoot.Transform, "Left", -0.3f, 0.6f, solid: false));
        cabinDoor.doors.Add(HalfLeaf(doorRoot.Transform, "Right", 0.3f, 0.6f, solid: false));
        cabinDoor.SetDoor(true);
        var body = cabin.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        elevator.groundTrans = cabin.Transform;
        return elevator;
    }

    /// <summary>
    /// A lifting machine: "Pillar" (pillarTrans, one unit of scale is <see cref="LiftingMachine.pillarHeight"/> tall)
    /// and "Platform" (groundTrans, a 3 m square deck with a kinematic body) on top of it.
    /// </summary>
    public static LiftingMachine CreateLiftingMachine(string name, Vector3 position, float duration = 6f, Transform? parent = null)
    {
        var root = Root(name, position, 0f, parent);
        var machine = root.AddComponent<LiftingMachine>();
        machine.duration = duration;
        var pillar = new GameObject("Pillar", root.Transform);
        Part("Column", pillar.Transform, new Vector3(0f, machine.pillarHeight * 0.5f, 0f), SlabMesh(), Metal(), new Vector3(0.8f, machine.pillarHeight, 0.8f));
        var platform = new GameObject("Platform", root.Transform);
        var deck = Part("Deck", platform.Transform, new Vector3(0f, -0.1f, 0f), SlabMesh(), Floor(), new Vector3(3f, 0.2f, 3f));
        Solid(deck, Vector3.One);
        Part("Edge", platform.Transform, new Vector3(0f, 0.005f, 0f), SlabMesh(), Warning(), new Vector3(3.02f, 0.01f, 0.12f));
        var body = platform.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        machine.pillarTrans = pillar.Transform;
        machine.groundTrans = platform.Transform;
        machine.height = machine.minHeight;
        machine.SetHeight();
        return machine;
    }

    /// <summary>
    /// A trap door: "Body" (the sliding slab, out at (<paramref name="range"/>,0,0), its collider on the body so the
    /// drone reaches the trap through the collider's parent) and "Spawn" (pointSpawn) at <paramref name="spawn"/> (world).
    /// </summary>
    public static TrapDoor CreateTrapDoor(string name, Vector3 position, Vector3 spawn, float range = 2f, float yaw = 0f, Transform? parent = null)
    {
        var root = Root(name, position, yaw, parent);
        var trap = root.AddComponent<TrapDoor>();
        trap.range = range;
        trap.waittime = 1f;
        trap.durationTrigger = 0.35f;
        trap.timeDelay = 1f;
        trap.durationReturn = 1.5f;
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(range, 0f, 0f);
        var slab = body.AddComponent<MeshRenderer>();
        slab.Mesh = SlabMesh();
        slab.Material = Metal();
        body.Transform.LocalScale = new Vector3(2f, 2.2f, 0.25f);
        var box = body.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        Part("Stripe", body.Transform, new Vector3(0f, 0f, 0.51f), SlabMesh(), Warning(), new Vector3(1f, 0.1f, 0.01f));
        var spawnPoint = new GameObject("Spawn", root.Transform);
        spawnPoint.Transform.Position = spawn;
        trap.body = body.Transform;
        trap.pointSpawn = spawnPoint.Transform;
        return trap;
    }

    /// <summary>A trap-door group switched as one.</summary>
    public static TrapDoorSystem CreateTrapDoorSystem(string name, IEnumerable<TrapDoor> traps, Transform? parent = null)
    {
        var system = new GameObject(name, parent).AddComponent<TrapDoorSystem>();
        system.trapDoors.AddRange(traps);
        return system;
    }

    private static GameObject Root(string name, Vector3 position, float yaw, Transform? parent)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Quaternions.Euler(0f, yaw, 0f);
        return root;
    }

    private static GameObject Part(string name, Transform parent, Vector3 local, Mesh mesh, Material material, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        if (scale is { } s) go.Transform.LocalScale = s;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private static void Solid(GameObject go, Vector3 size) => go.AddComponent<BoxCollider>().Size = size;

    private static void Wall(Transform cabin, string name, Vector3 local, Vector3 size)
        => Solid(Part(name, cabin, local, SlabMesh(), Metal(), size), Vector3.One);

    // A slide anchor at the leaf's closed place, so the door's own motion starts from local zero.
    private static Transform HalfLeaf(Transform root, string name, float x, float width = LeafWidth, bool solid = true)
    {
        var anchor = new GameObject(name + "Anchor", root);
        anchor.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var panel = new GameObject(name, anchor.Transform);
        var leaf = Part("Leaf", panel.Transform, new Vector3(0f, LeafHeight * 0.5f, 0f), HalfLeafMesh(), Leaf(), new Vector3(width, 1f, 1f));
        if (solid) Solid(leaf, new Vector3(0.98f, LeafHeight, LeafThickness));
        Part("Handle", leaf.Transform, new Vector3(x < 0f ? 0.42f : x > 0f ? -0.42f : 0.4f, -0.05f, 0f), HandleMesh(), Handle(), new Vector3(1f / width, 1f, 1f));
        return panel.Transform;
    }

    private static void AddFrame(Transform root, float width)
    {
        var frame = new GameObject("Frame", root);
        var r = frame.AddComponent<MeshRenderer>();
        r.Mesh = FrameMesh(width);
        r.Material = Frame();
    }

    private static Mesh FrameMesh(float width)
    {
        lock (s_gate)
        {
            if (width == LeafWidth && s_frameMesh is not null) return s_frameMesh;
            var mb = new MeshBuilder();
            const float post = 0.1f, depth = 0.16f;
            mb.AddBox(new Vector3(-(width + post) * 0.5f, LeafHeight * 0.5f + 0.025f, 0f), new Vector3(post, LeafHeight + 0.05f, depth));
            mb.AddBox(new Vector3((width + post) * 0.5f, LeafHeight * 0.5f + 0.025f, 0f), new Vector3(post, LeafHeight + 0.05f, depth));
            mb.AddBox(new Vector3(0f, LeafHeight + 0.05f + post * 0.5f, 0f), new Vector3(width + post * 2f, post, depth));
            var mesh = mb.ToMesh("door frame");
            if (width == LeafWidth) s_frameMesh = mesh;
            return mesh;
        }
    }

    private static Mesh LeafMesh()
    {
        lock (s_gate)
        {
            if (s_leafMesh is not null) return s_leafMesh;
            var mb = new MeshBuilder();
            mb.AddBox(Vector3.Zero, new Vector3(LeafWidth - 0.02f, LeafHeight, LeafThickness));
            // Two raised panels, so the leaf reads as a door and not a slab.
            mb.AddBox(new Vector3(0f, 0.5f, LeafThickness * 0.5f), new Vector3(0.7f, 0.75f, 0.012f));
            mb.AddBox(new Vector3(0f, -0.5f, LeafThickness * 0.5f), new Vector3(0.7f, 0.75f, 0.012f));
            return s_leafMesh = mb.ToMesh("door leaf");
        }
    }

    private static Mesh HalfLeafMesh()
    {
        lock (s_gate)
        {
            if (s_halfLeafMesh is not null) return s_halfLeafMesh;
            var mb = new MeshBuilder();
            mb.AddBox(Vector3.Zero, new Vector3(0.98f, LeafHeight, LeafThickness));
            mb.AddBox(new Vector3(0f, 0.35f, LeafThickness * 0.5f), new Vector3(0.6f, 0.9f, 0.01f));
            return s_halfLeafMesh = mb.ToMesh("door half leaf");
        }
    }

    private static Mesh HandleMesh()
    {
        lock (s_gate)
        {
            if (s_handleMesh is not null) return s_handleMesh;
            var mb = new MeshBuilder();
            mb.AddBox(new Vector3(0f, 0f, 0.05f), new Vector3(0.14f, 0.025f, 0.025f));
            mb.AddBox(new Vector3(0.06f, 0f, 0.04f), new Vector3(0.025f, 0.025f, 0.05f));
            mb.AddBox(new Vector3(0f, 0f, -0.05f), new Vector3(0.14f, 0.025f, 0.025f));
            return s_handleMesh = mb.ToMesh("door handle");
        }
    }

    private static Mesh SlabMesh()
    {
        lock (s_gate) return s_slabMesh ??= Mesh.CreateCube();
    }

    private static Material Surface(ref Material? slot, string name, string hex, float roughness, Rgba? emission = null)
    {
        lock (s_gate)
            return slot ??= new Material(name) { BaseColor = Rgba.FromHex(hex), Roughness = roughness, Emission = emission ?? Rgba.Black };
    }

    // Worn resort paint and service metal; the one bright accent is the hazard stripe on what moves.
    private static Material Frame() => Surface(ref s_frame, "door frame", "#4a4f57", 0.6f);
    private static Material Leaf() => Surface(ref s_leaf, "door leaf", "#6b7480", 0.55f);
    private static Material Handle() => Surface(ref s_handle, "door handle", "#b9b2a0", 0.25f);
    private static Material Metal() => Surface(ref s_metal, "lift metal", "#3c4148", 0.4f);
    private static Material Floor() => Surface(ref s_floor, "lift floor", "#2e3238", 0.8f);
    private static Material Warning() => Surface(ref s_warning, "hazard stripe", "#c9a227", 0.5f);
    private static Material Lamp() => Surface(ref s_lamp, "lift lamp", "#f2c98a", 0.3f, new Rgba(0.9f, 0.6f, 0.3f));
}
