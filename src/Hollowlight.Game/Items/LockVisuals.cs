using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Items;

/// <summary>
/// Builds the key locks, drone targets and sensors the way content places them, from small primitive meshes.
/// Call inside <see cref="GameEngine.BeginBuild"/>/<see cref="GameEngine.EndBuild"/> so each lock wakes with its
/// fields set. State looks differ in brightness as well as colour (off dark, armed dim, refused flashing, done
/// bright), and the blink itself is a pattern, so they read without telling colours apart.
/// </summary>
public static class LockVisuals
{
    private static readonly System.Threading.Lock s_gate = new();
    private static Looks? s_looks;

    /// <summary>The shared state materials (made once).</summary>
    public static Looks Shared
    {
        get
        {
            lock (s_gate) return s_looks ??= new Looks();
        }
    }

    /// <summary>A card reader needing <paramref name="totalKey"/> keys of kind <paramref name="keyId"/>; it starts disarmed.</summary>
    public static CardLock CardReader(string name, Vector3 position, int keyId, int totalKey = 1, Transform? parent = null)
    {
        var l = Shared;
        var root = Root(name, position, parent);
        var reader = root.AddComponent<CardLock>();
        reader.id = keyId;
        reader.totalKey = totalKey;
        var model = new GameObject("Model", root.Transform);
        var body = Renderer(model, l.ReaderBody, l.Body);
        new GameObject("Slot", model.Transform).AddComponent<MeshRenderer>().Also(r => { r.Mesh = l.ReaderSlot; r.Material = l.Slot; });
        var face = Renderer(new GameObject("Face", model.Transform), l.ReaderFace, l.Off);
        reader.meshRenderer = face;
        reader.materials[0] = body.Material;
        reader.materials[LockFace.Slot] = face.Material;
        reader.materialOff = l.Off;
        reader.materialOn = l.On;
        reader.materialError = l.Error;
        reader.materialDone = l.Done;
        reader.m_collider = ItemVisuals.AddSelectCollider(root.Transform, new Vector3(0.12f, 0.18f, 0.05f));
        reader.m_collider.Enabled = false;
        root.AddComponent<ItemGlow>().renderers.Add(body);
        return reader;
    }

    /// <summary>A round target the drone must touch; it starts armed.</summary>
    public static ClickLock DroneTarget(string name, Vector3 position, Transform? parent = null)
    {
        var l = Shared;
        var root = Root(name, position, parent);
        var target = root.AddComponent<ClickLock>();
        var model = new GameObject("Model", root.Transform);
        var body = Renderer(model, l.TargetBody, l.Body);
        var face = Renderer(new GameObject("Face", model.Transform), l.TargetRings, l.On);
        target.meshRenderer = face;
        target.materials[0] = body.Material;
        target.materials[LockFace.Slot] = face.Material;
        target.materialOff = l.Off;
        target.materialOn = l.On;
        target.materialDone = l.Done;
        var select = new GameObject("Hit", root.Transform);
        var box = select.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.12f, 0.5f); // the plate faces +Y; content turns the root to aim it
        target.m_collider = box;
        return target;
    }

    /// <summary>
    /// A fence of <paramref name="bars"/> nailed bars across a gap <paramref name="width"/> wide; each bar is a key
    /// lock on <paramref name="toolId"/>/<paramref name="toolCount"/>, and the fence's blocking collider opens with the last.
    /// </summary>
    public static WoodenFence Fence(string name, Vector3 position, int bars, int toolId, int toolCount = 1, float width = 1.2f, Transform? parent = null)
    {
        var l = Shared;
        var root = Root(name, position, parent);
        var fence = root.AddComponent<WoodenFence>();
        fence.totalBar = bars;
        for (int side = -1; side <= 1; side += 2)
            Renderer(new GameObject("Post", root.Transform), l.Post, l.Wood).Transform.LocalPosition = new Vector3(side * width * 0.5f, 0.6f, 0f);
        var block = new GameObject("Block", root.Transform);
        block.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var blocker = block.AddComponent<BoxCollider>();
        blocker.Size = new Vector3(width, 1.2f, 0.1f);
        fence.m_collider = blocker;
        for (int i = 0; i < bars; i++)
        {
            var barRoot = Root("Bar" + i, new Vector3(0f, 0.3f + i * (0.9f / Math.Max(1, bars)), -0.08f), root.Transform);
            var bar = barRoot.AddComponent<WoodenBar>();
            bar.id = toolId;
            bar.totalKey = toolCount;
            bar.woodenFence = fence;
            bar.rb = barRoot.AddComponent<Rigidbody>();
            bar.rb.IsKinematic = true;
            bar.rb.Mass = 2f;
            var model = new GameObject("Model", barRoot.Transform);
            model.Transform.LocalScale = new Vector3(width + 0.2f, 1f, 1f);
            var body = Renderer(model, l.Plank, l.Wood);
            Renderer(new GameObject("Nails", model.Transform), l.Nails, l.Slot);
            bar.m_collider = ItemVisuals.AddSelectCollider(barRoot.Transform, new Vector3(width + 0.2f, 0.12f, 0.05f));
            barRoot.AddComponent<ItemGlow>().renderers.Add(body);
        }
        return fence;
    }

    /// <summary>A socket panel for <paramref name="count"/> plugs (socket i takes the plug whose id is i); it runs success when all are placed.</summary>
    public static SocketSystem SocketPanel(string name, Vector3 position, int count, Transform? parent = null)
    {
        var l = Shared;
        var root = Root(name, position, parent);
        var system = root.AddComponent<SocketSystem>();
        system.totalsocket = count;
        Renderer(new GameObject("Panel", root.Transform), l.Panel, l.Body).Transform.LocalScale = new Vector3(Math.Max(1, count) * 0.18f, 1f, 1f);
        for (int i = 0; i < count; i++)
        {
            var sRoot = Root("Socket" + i, new Vector3((i - (count - 1) * 0.5f) * 0.16f, 0f, -0.03f), root.Transform);
            var socket = sRoot.AddComponent<Socket>();
            socket.socketSystem = system;
            var body = Renderer(new GameObject("Model", sRoot.Transform), l.SocketBody, l.Slot);
            // The pips under each socket count its index: the plug with as many pips fits it.
            Renderer(new GameObject("Pips", sRoot.Transform), l.Pips(i + 1), l.On);
            var plugAt = new GameObject("Plug", sRoot.Transform);
            plugAt.Transform.LocalPosition = new Vector3(0f, 0f, -0.04f);
            plugAt.SetActive(false);
            socket.flugTrans = plugAt.Transform;
            socket.m_collider = ItemVisuals.AddSelectCollider(sRoot.Transform, new Vector3(0.1f, 0.1f, 0.05f));
            sRoot.AddComponent<ItemGlow>().renderers.Add(body);
            system.sockets.Add(socket);
        }
        return system;
    }

    /// <summary>A colour-lamp set with the colour cycle <paramref name="cycle"/>; content adds its lamps to <see cref="ColorLightLock.colorLights"/>.</summary>
    public static ColorLightLock ColorLampSet(string name, Vector3 position, IEnumerable<Material> cycle, Transform? parent = null)
    {
        var set = Root(name, position, parent).AddComponent<ColorLightLock>();
        set.materials.AddRange(cycle);
        set.materialDone = Shared.Done;
        return set;
    }

    /// <summary>A receiver lit by the emitter whose id is <paramref name="laserId"/>; its trigger volume is the box it shows.</summary>
    public static LaserLock LaserReceiver(string name, Vector3 position, int laserId, Transform? parent = null)
    {
        var l = Shared;
        var root = Root(name, position, parent);
        var receiver = root.AddComponent<LaserLock>();
        receiver.id = laserId;
        receiver.meshRenderer = Renderer(root, l.Receiver, l.Off);
        receiver.materialDone = l.Done;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(0.3f, 0.3f, 0.3f);
        trigger.IsTrigger = true;
        return receiver;
    }

    /// <summary>An invisible volume of <paramref name="size"/> that waits for a body with one of <paramref name="ids"/>.</summary>
    public static Sensor SensorVolume(string name, Vector3 position, Vector3 size, Transform? parent = null, params int[] ids)
    {
        var root = Root(name, position, parent);
        var sensor = root.AddComponent<Sensor>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        sensor.m_collider = trigger;
        sensor.keyids.AddRange(ids);
        return sensor;
    }

    private static GameObject Root(string name, Vector3 position, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go;
    }

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    private static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }

    /// <summary>The meshes and state materials the lock builders share.</summary>
    public sealed class Looks
    {
        public readonly Material Body = Surface("lock body", "#3a3e44", 0.55f);
        public readonly Material Slot = Surface("lock slot", "#15171a", 0.4f);
        public readonly Material Wood = Surface("fence wood", "#6b4a2b", 0.85f);
        public readonly Material Off = Surface("lock off", "#1c1d1f", 0.6f);
        public readonly Material On = Surface("lock armed", "#8a6a1f", 0.4f, new Rgba(0.35f, 0.25f, 0.04f));
        public readonly Material Error = Surface("lock refused", "#e0301e", 0.3f, new Rgba(1.2f, 0.15f, 0.08f));
        public readonly Material Done = Surface("lock done", "#c8f5d8", 0.2f, new Rgba(0.7f, 1.3f, 0.85f));

        public readonly Mesh ReaderBody = Box("reader body", Vector3.Zero, new Vector3(0.12f, 0.18f, 0.04f));
        public readonly Mesh ReaderSlot = Box("reader slot", new Vector3(0f, -0.05f, -0.021f), new Vector3(0.08f, 0.008f, 0.004f));
        public readonly Mesh ReaderFace = Box("reader face", new Vector3(0f, 0.035f, -0.021f), new Vector3(0.07f, 0.05f, 0.004f));
        public readonly Mesh TargetBody = Cylinder("target plate", 0.25f, 0.04f, 24);
        public readonly Mesh TargetRings = Rings();
        public readonly Mesh Post = Box("fence post", Vector3.Zero, new Vector3(0.1f, 1.2f, 0.1f));
        public readonly Mesh Plank = Box("fence plank", Vector3.Zero, new Vector3(1f, 0.1f, 0.03f));
        public readonly Mesh Nails = NailHeads();
        public readonly Mesh Panel = Box("socket panel", Vector3.Zero, new Vector3(1f, 0.16f, 0.03f));
        public readonly Mesh SocketBody = Box("socket", Vector3.Zero, new Vector3(0.08f, 0.08f, 0.03f));
        public readonly Mesh Receiver = Box("laser receiver", Vector3.Zero, new Vector3(0.22f, 0.22f, 0.08f));
        private readonly Dictionary<int, Mesh> _pips = new();

        /// <summary>A row of <paramref name="count"/> small pips below a socket.</summary>
        public Mesh Pips(int count)
        {
            lock (_pips)
            {
                if (_pips.TryGetValue(count, out var mesh)) return mesh;
                var mb = new MeshBuilder();
                for (int i = 0; i < count; i++) mb.AddBox(new Vector3((i - (count - 1) * 0.5f) * 0.018f, -0.055f, -0.016f), new Vector3(0.01f, 0.01f, 0.004f));
                return _pips[count] = mb.ToMesh("socket pips " + count);
            }
        }

        private static Material Surface(string name, string hex, float roughness, Rgba? emission = null) => new(name)
        {
            BaseColor = Rgba.FromHex(hex),
            Roughness = roughness,
            Emission = emission ?? Rgba.Black,
        };

        private static Mesh Box(string name, Vector3 center, Vector3 size) => new MeshBuilder().AddBox(center, size).ToMesh(name);

        private static Mesh Cylinder(string name, float radius, float height, int segments) =>
            new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments).ToMesh(name);

        // Concentric rings on the target's face, lying across its axis: the bull's-eye reads as a shape, not only a colour.
        private static Mesh Rings()
        {
            var mb = new MeshBuilder();
            mb.AddCylinder(new Vector3(0f, 0.022f, 0f), 0.2f, 0.004f, 24);
            mb.AddCylinder(new Vector3(0f, 0.026f, 0f), 0.12f, 0.004f, 20);
            mb.AddCylinder(new Vector3(0f, 0.03f, 0f), 0.05f, 0.004f, 16);
            return mb.ToMesh("target rings");
        }

        private static Mesh NailHeads()
        {
            var mb = new MeshBuilder();
            mb.AddBox(new Vector3(-0.45f, 0f, -0.017f), new Vector3(0.02f, 0.02f, 0.006f));
            mb.AddBox(new Vector3(0.45f, 0f, -0.017f), new Vector3(0.02f, 0.02f, 0.006f));
            return mb.ToMesh("fence nails");
        }
    }
}
