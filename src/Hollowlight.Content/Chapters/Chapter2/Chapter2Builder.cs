using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// Builds chapter 2 in two passes around the gameplay start-up's <see cref="GameplayScene.Complete"/>: the rooms, their
/// openings, doors, dressing and lights first (<see cref="Rooms"/>), then everything that plays in them
/// (<see cref="Contents"/>). All rooms stand square to the world (yaw 0), so positions here are world metres: x east,
/// z north, y up, as in <c>docs/levels/chapter2.md</c>.
/// </summary>
internal sealed partial class Chapter2Builder
{
    /// <summary>The start lift's upper stop: the player rides down into the backstage corridor.</summary>
    public const string StartAnchor = "FreightLift.Stop1";

    /// <summary>
    /// The highest ledge the walkable area steps up: the player's body rides over the pipe fallen across tunnel B
    /// (0.55 m), so the area runs on over it too and the monster follows the player across.
    /// </summary>
    public const float CastStep = 0.6f;

    private readonly GameplayScene _game;
    private readonly Level _level;
    private readonly Palette _p;
    private readonly Dictionary<string, KitRoom> _rooms = new(StringComparer.Ordinal);
    private readonly NavBuildSources _nav = new();
    private readonly Looks _look;

    public Chapter2Builder(GameplayScene game)
    {
        _game = game;
        _level = game.Level;
        _p = game.Palette;
        _look = new Looks(_p);
    }

    private KitRoom Room(string name) => _rooms[name];

    /// <summary>A room square to the world by its inner corners, its floor at <paramref name="floor"/>.</summary>
    private KitRoom AddRoom(string name, float minX, float minZ, float maxX, float maxZ, float height, float floor = 0f, RoomStyle? style = null)
    {
        var centre = new Vector3((minX + maxX) * 0.5f, floor, (minZ + maxZ) * 0.5f);
        var room = _level.AddRoom(name, new Frame(centre, 0f), new Vector3(maxX - minX, height, maxZ - minZ), style);
        _rooms.Add(name, room);
        return room;
    }

    /// <summary>Where along <paramref name="side"/>'s wall of <paramref name="room"/> the world point lies (the kit's "along").</summary>
    private static float Along(KitRoom room, Side side, Vector3 world)
        => Vector3.Dot(room.Frame.ToLocal(world) - room.InnerCentre(side), side.Along());

    private KitDoorway Door(KitRoom a, Side side, Vector3 at, KitRoom b, float width = Level.DoorWidth, float height = Level.DoorHeight, float sill = 0f)
        => _level.Doorway(a, side, Along(a, side, at), b, width, height, sill);


    private static Vector3 L(KitRoom room, Vector3 world) => room.Frame.ToLocal(world);

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // Geometry in world metres, kept in the room it belongs to (so it merges and culls with that room).
    private static void Box(KitRoom room, Material m, Vector3 a, Vector3 b, bool solid = false) => room.Box(m, L(room, a), L(room, b), solid);

    private static void Turned(KitRoom room, Material m, Vector3 centre, Vector3 size, float yaw, bool solid = false) => room.BoxTurned(m, L(room, centre), size, yaw, solid);

    private static MeshRenderer Prop(KitRoom room, string name, Mesh mesh, Material m, Vector3 at, float yaw, Vector3 scale, bool isStatic = true)
        => room.Prop(name, mesh, m, L(room, at), yaw, scale, isStatic);

    private static Light Lamp(KitRoom room, string name, Vector3 at, Rgba colour, float intensity, float range, int group = 0)
        => room.Lamp(name, L(room, at), colour, intensity, range, group);

    private static Light Spot(KitRoom room, string name, Vector3 at, Vector3 target, Rgba colour, float intensity, float range, float angle, int group = 0)
        => room.Spot(name, L(room, at), L(room, target), colour, intensity, range, angle, group);

    private static Light Tube(KitRoom room, string name, float x, float z, Rgba colour, float intensity, float range, bool flicker = false, uint seed = 1, int group = 0, float yaw = 0f)
    {
        var at = L(room, V(x, 0f, z));
        return room.Tube(name, at.X, at.Z, colour, intensity, range, flicker, seed, group, yaw);
    }

    /// <summary>An obstacle the cast walks round.</summary>
    private void Obstacle(Vector3 min, Vector3 max) => _nav.AddBox((min + max) * 0.5f, (max - min) * 0.5f, Quaternion.Identity);

    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_sphere = Mesh.CreateSphere(16, 12);
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(18);
    private static readonly Mesh s_quad = Mesh.CreateQuad();

    /// <summary>The wing's own materials, beside the level's palette.</summary>
    private sealed class Looks
    {
        public readonly Material Curtain, Velvet, BarWood, Brass, Neon, NeonGlow, Tile, Steel, Space, Planet, PlanetB, Stripe, Amber, AmberGlow, Cyan, Blood, Gown, Mask, Tray, Porcelain, Cloth;
        public readonly Material[] Toppings;

        public Looks(Palette p)
        {
            Curtain = p.Variant(p.Fabric, "Stage curtain", Rgba.FromHex("#5a0e16"), 0.95f);
            Velvet = p.Variant(p.Fabric, "Velvet", Rgba.FromHex("#3a0c24"), 0.95f);
            BarWood = p.Variant(p.Wood, "Bar wood", Rgba.FromHex("#5e3b26"), 0.6f);
            Brass = p.Variant(p.Metal, "Brass", Rgba.FromHex("#8a7040"), 0.3f);
            Neon = new Material("Neon pink") { BaseColor = Rgba.FromHex("#ff4fb0"), Emission = Rgba.FromHex("#ff3aa0") * 1.4f, Unlit = true };
            NeonGlow = new Material("Neon cyan") { BaseColor = Rgba.FromHex("#5ff0ff"), Emission = Rgba.FromHex("#40e0ff") * 1.2f, Unlit = true };
            Tile = p.Variant(p.Floor, "Kitchen tile", Rgba.FromHex("#6a6e68"), 0.35f);
            Steel = p.Variant(p.Metal, "Steel", Rgba.FromHex("#8a949a"), 0.25f);
            Space = p.Variant(p.Wall, "Space blue", Rgba.FromHex("#1a1f3c"), 0.8f);
            Planet = new Material("Planet") { BaseColor = Rgba.FromHex("#d87a3a"), Emission = Rgba.FromHex("#402010"), Roughness = 0.7f };
            PlanetB = new Material("Planet B") { BaseColor = Rgba.FromHex("#5aa8c8"), Emission = Rgba.FromHex("#103040"), Roughness = 0.6f };
            Stripe = p.Hazard;
            Amber = new Material("Amber lamp") { BaseColor = Rgba.FromHex("#ffb040"), Emission = Rgba.FromHex("#ff9020") * 1.2f, Unlit = true };
            AmberGlow = new Material("Slot lit") { BaseColor = Rgba.FromHex("#9dffa0"), Emission = Rgba.FromHex("#7dff80"), Unlit = true };
            Cyan = new Material("Cyan accent") { BaseColor = Palette.Interactable, Emission = Palette.Interactable * 0.9f, Unlit = true };
            Blood = new Material("Stain") { BaseColor = Rgba.FromHex("#3a0806"), Roughness = 0.4f };
            Gown = new Material("Surgeon gown") { BaseColor = Rgba.FromHex("#c8ccc0"), Roughness = 0.85f };
            Mask = new Material("Surgeon mask") { BaseColor = Rgba.FromHex("#6f8f86"), Roughness = 0.7f };
            Tray = new Material("Cup tray") { BaseColor = Rgba.FromHex("#a8adb0"), Roughness = 0.25f };
            Porcelain = new Material("Porcelain") { BaseColor = Rgba.FromHex("#cfd6da"), Roughness = 0.25f };
            Cloth = p.Variant(p.Fabric, "Table cloth", Rgba.FromHex("#6b1f24"), 0.95f);
            Toppings =
            [
                new Material("Soup") { BaseColor = Rgba.FromHex("#c9842b"), Roughness = 0.3f },
                new Material("Cake") { BaseColor = Rgba.FromHex("#e8b4c8"), Roughness = 0.8f },
                new Material("Fish") { BaseColor = Rgba.FromHex("#7f96a8"), Roughness = 0.4f },
            ];
        }
    }
}
