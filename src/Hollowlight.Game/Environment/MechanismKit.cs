using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Environment;

/// <summary>
/// Builders for the room mechanisms, for content and galleries: each makes the objects, colliders, bodies and
/// looks one mechanism needs, wired the way the chapters use it, and returns the behaviour to configure further.
/// Call them inside <see cref="GameEngine.BeginBuild"/> / <see cref="GameEngine.EndBuild"/> so fields set after a
/// builder returns are seen on the first frame.
/// </summary>
public static class MechanismKit
{
    private static Mesh? s_cube;
    private static Mesh Cube => s_cube ??= Mesh.CreateCube();

    public static readonly Material PlatformMaterial = new("Platform") { BaseColor = new Rgba(0.35f, 0.34f, 0.32f), Roughness = 0.85f };
    public static readonly Material PlateOff = new("PlateOff") { BaseColor = new Rgba(0.4f, 0.12f, 0.1f) };
    public static readonly Material PlateOn = new("PlateOn") { BaseColor = new Rgba(0.15f, 0.55f, 0.2f), Emission = new Rgba(0.05f, 0.3f, 0.08f) };
    public static readonly Material GlassMaterial = new("Glass") { BaseColor = new Rgba(0.7f, 0.85f, 0.9f, 0.35f), Transparent = true, Roughness = 0.05f };

    /// <summary>A box with a collider and a look; <paramref name="kinematic"/> gives it a kinematic body so riders are carried.</summary>
    public static GameObject Box(string name, Vector3 centre, Vector3 size, Material? material = null, bool kinematic = false, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        // The look is a child so its scale does not touch the collider.
        var look = new GameObject("Look", go.Transform) { Layer = layer };
        look.Transform.LocalScale = size;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = Cube;
        renderer.Material = material ?? PlatformMaterial;
        if (kinematic)
        {
            // Gravity stays on: a kinematic body ignores it, and a piece made dynamic later must fall.
            go.AddComponent<Rigidbody>().IsKinematic = true;
        }
        return go;
    }

    /// <summary>A platform that travels from <paramref name="from"/> to <paramref name="to"/> at <paramref name="speed"/> m/s when moved (or on K).</summary>
    public static MovePlatform TravellingPlatform(Vector3 from, Vector3 to, Vector3 size, float speed, bool loop = false)
    {
        var go = Box("TravellingPlatform", from, size, kinematic: true);
        var mover = go.AddComponent<MovePlatform>();
        mover.rb = go.GetComponent<Rigidbody>();
        mover.platform = go.Transform;
        mover.targetPoint = to;
        mover.duration = speed;
        mover.isloop = loop;
        return mover;
    }

    /// <summary>A platform oscillating around <paramref name="centre"/>; each non-zero component of <paramref name="travel"/> is a travel length.</summary>
    public static PlatformMovement OscillatingPlatform(Vector3 centre, Vector3 size, Vector3 travel, float speed, float phase = 0f, bool active = true)
    {
        var root = new GameObject("OscillatingPlatform");
        root.Transform.Position = centre;
        var go = Box("Deck", centre, size, kinematic: true, parent: root.Transform);
        var mover = root.AddComponent<PlatformMovement>();
        mover.platform = go.Transform;
        mover.direction = travel;
        mover.speed = speed;
        mover.time = phase;
        mover.isActive = active;
        return mover;
    }

    /// <summary>A disc-like platform spinning about its local <paramref name="axis"/>.</summary>
    public static PlatformRotation SpinningPlatform(Vector3 centre, Vector3 size, float degreesPerSecond, Vector3? axis = null, bool active = true)
    {
        var go = Box("SpinningPlatform", centre, size, kinematic: true);
        var spin = go.AddComponent<PlatformRotation>();
        spin.rotationSpeed = degreesPerSecond;
        spin.rotationAxis = axis ?? Vector3.UnitY;
        spin.isActive = active;
        return spin;
    }

    /// <summary>A bridge deck of <paramref name="size"/> pivoting at <paramref name="pivot"/>, turning <paramref name="angle"/>° per request.</summary>
    public static SwingBridge Bridge(Vector3 pivot, Vector3 size, float angle = 90f, float duration = 1.5f, float delay = 0f, Direction axis = Direction.Y)
    {
        var root = new GameObject("SwingBridge");
        root.Transform.Position = pivot;
        var pivotObj = new GameObject("Pivot", root.Transform);
        Box("Deck", pivot + new Vector3(0f, 0f, size.Z * 0.5f), size, kinematic: true, parent: pivotObj.Transform);
        var bridge = root.AddComponent<SwingBridge>();
        bridge.rootTrans = pivotObj.Transform;
        bridge.angle = angle;
        bridge.duration = duration;
        bridge.timeDelay = delay;
        bridge.direction = axis;
        return bridge;
    }

    /// <summary>A beam of <paramref name="length"/> m along <paramref name="beamAxis"/> (world), swept <paramref name="range"/> m along <paramref name="sweep"/>.</summary>
    public static LaserMove SweepingLaser(Vector3 centre, float length, Vector3 beamAxis, float range, float speed, Direction sweep = Direction.X, bool active = true)
    {
        var root = new GameObject("LaserMover");
        root.Transform.Position = centre;
        var rotation = Quaternions.LookRotation(Vector3.Normalize(beamAxis), MathF.Abs(Vector3.Normalize(beamAxis).Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        var beam = LaserBeam.Create("Laser", centre, rotation, length, root.Transform);
        var mover = root.AddComponent<LaserMove>();
        mover.laser = beam.Transform;
        mover.range = range;
        mover.speed = speed;
        mover.direction = sweep;
        mover.isActive = active;
        return mover;
    }

    /// <summary>A floor of <paramref name="columns"/> × <paramref name="rows"/> kinematic tiles centred on <paramref name="centre"/>.</summary>
    public static BrokenFloor BreakingFloor(Vector3 centre, int columns, int rows, float tile = 1f)
    {
        var root = new GameObject("BrokenFloor");
        root.Transform.Position = centre;
        var floor = root.AddComponent<BrokenFloor>();
        for (int x = 0; x < columns; x++)
            for (int z = 0; z < rows; z++)
            {
                var at = centre + new Vector3((x - (columns - 1) * 0.5f) * tile, 0f, (z - (rows - 1) * 0.5f) * tile);
                var piece = Box($"Piece{x}_{z}", at, new Vector3(tile * 0.96f, 0.2f, tile * 0.96f), kinematic: true, parent: root.Transform);
                floor.rigidbodies.Add(piece.GetComponent<Rigidbody>()!);
            }
        return floor;
    }

    /// <summary>A plate with a trigger volume above its button; wire it to a <see cref="PressurePlateSystem"/> with <see cref="PressurePlateSystem.Attach"/>.</summary>
    public static PressurePlate Plate(Vector3 at, float size = 1.2f)
    {
        var root = new GameObject("PressurePlate");
        root.Transform.Position = at;
        var button = new GameObject("Button", root.Transform);
        button.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var look = new GameObject("Look", button.Transform);
        look.Transform.LocalScale = new Vector3(size, 0.1f, size);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = Cube;
        renderer.Material = PlateOff;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.Size = new Vector3(size, 1f, size);
        var plate = root.AddComponent<PressurePlate>();
        plate.buttonTrans = button.Transform;
        plate.meshRenderer = renderer;
        plate.materialOff = PlateOff;
        plate.materialOn = PlateOn;
        return plate;
    }

    /// <summary>
    /// A template for a broken pane of <paramref name="columns"/> × <paramref name="rows"/> shards, each with a
    /// look and a dynamic body, laid out over a unit pane (the copy is scaled to the pane).
    /// </summary>
    public static Template ShardTemplate(int columns = 3, int rows = 3) => root =>
    {
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
            {
                var shard = new GameObject($"Shard{x}_{y}", root.Transform);
                shard.Transform.LocalPosition = new Vector3((x + 0.5f) / columns - 0.5f, (y + 0.5f) / rows - 0.5f, 0f);
                shard.Transform.LocalScale = new Vector3(0.9f / columns, 0.9f / rows, 0.02f);
                var renderer = shard.AddComponent<MeshRenderer>();
                renderer.Mesh = Cube;
                renderer.Material = GlassMaterial;
                shard.AddComponent<BoxCollider>().Size = Vector3.One;
                shard.AddComponent<Rigidbody>();
            }
    };

    /// <summary>A tempered pane (a lock that needs no key by default) that shatters into <see cref="ShardTemplate"/> shards.</summary>
    public static TemperedGlass TemperedPane(Vector3 at, Vector2 size, int shardColumns = 3, int shardRows = 3)
    {
        var go = new GameObject("TemperedGlass");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        // The root keeps a depth scale of 1 (the shards copy it); the look is as thin as the shards.
        var lookObj = new GameObject("Look", go.Transform);
        lookObj.Transform.LocalScale = new Vector3(1f, 1f, 0.04f);
        var look = lookObj.AddComponent<MeshRenderer>();
        look.Mesh = Cube;
        look.Material = GlassMaterial;
        var colliderObj = new GameObject("Collider", go.Transform) { Layer = Players.PlayerLayers.Item };
        colliderObj.Transform.LocalScale = new Vector3(1f, 1f, 0.05f);
        var collider = colliderObj.AddComponent<BoxCollider>();
        var glass = go.AddComponent<TemperedGlass>();
        glass.m_collider = collider;
        glass.ShardMaterial = GlassMaterial;
        glass.BrokenGlassGO.Add(ShardTemplate(shardColumns, shardRows));
        glass.ShardBurst = 60f;
        return glass;
    }
}
