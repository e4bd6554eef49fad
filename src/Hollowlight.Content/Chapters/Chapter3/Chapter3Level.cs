using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.Services;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The deep wing, built on the level kit: the pump gallery, the sump, the stair, the Hollow with its chasm and swing
/// bridge, the Lantern Canal, the scaffold shaft, the bulb corridor, the midway with its shooting gallery, the laser
/// maze, the cage and the lift hall with the lift to the surface; every object and point the chapter's script
/// addresses, and the wiring of the level's event lists. docs/levels/chapter3.md is its plan.
/// </summary>
public static partial class Chapter3Level
{
    public const string Name = "Chapter3";

    /// <summary>The chapter's tables, named once for the HUD and the script.</summary>
    public static readonly ChapterData Data = new() { conversationTable = new TableReference("Conversation3") };

    /// <summary>The deep wing's air: cold and wet, the fog thin enough for the Hollow's far walls to show.</summary>
    public static readonly Atmosphere Air = Atmosphere.Deep with { Ambient = new Rgba(0.055f, 0.065f, 0.08f), FogDensity = 0.03f, Exposure = 1.35f };

    // Key kinds of the inventory.
    public const int FuseKind = 0, HandleKind = 1, CardKind = 2;

    /// <summary>Anchor names of the points the script and the revives use.</summary>
    public static string Respawn(int i) => "C3.Respawn" + i;
    public static string JesterPoint(int i) => "C3.Jester" + i;
    public static string PlayerTarget(int i) => "C3.PlayerTarget" + i;

    /// <summary>The jester's hidden spot behind the cage, where the level puts him before he walks in (step 14).</summary>
    public const int JesterBackstage = 8;

    public static void Build(GameEngine engine, Scene scene) => Build(engine);

    /// <summary>Builds the wing and returns what was made (the tests and the walkthrough reach into it).</summary>
    public static Chapter3Parts Build(GameEngine engine)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Chapter = Data, Atmosphere = Air, Items = true, ItemSlots = 3 });
        // The game makes its ads manager at launch; opened on its own (--scene Chapter3, a walkthrough) the wing makes
        // one, so a revive and a hint's reward show the real card. A host that brought its own keeps it.
        if (engine.GetService<IAdvertising>() is null && !EngineObject.Alive(ManagerAds.ins)) new GameObject("ManagerAds").AddComponent<ManagerAds>();
        // Without the chapter loader nobody has recorded which chapter runs; the completion screen reads it to find
        // that this one is the last (and shows the end of the game instead of loading chapter 1).
        if (!EngineObject.Alive(Hollowlight.Game.Scenes.LoadChapter.ins)) Prefs.SetInt(Constant.currentChapter, Constant.maxChapter);
        var parts = new Chapter3Parts(game);
        BuildUpper(parts);
        BuildHollow(parts);
        BuildCanal(parts);
        BuildClimb(parts);
        BuildMidway(parts);
        BuildCage(parts);
        BuildHintViews(parts);
        game.Complete();
        BuildCast(parts);
        BuildScript(parts);
        BuildNav(parts);
        return parts;
    }

    // ----- shared pieces -----

    internal static readonly Mesh Cube = Mesh.CreateCube();
    internal static readonly Mesh Sphere = Mesh.CreateSphere(12, 8);
    internal static readonly Mesh Cylinder = Mesh.CreateCylinder(16);
    internal static readonly Mesh Quad = Mesh.CreateQuad();

    /// <summary>A trigger volume of a room (local corners) that runs its list once.</summary>
    internal static OnceTrigger Trigger(KitRoom room, string name, Vector3 a, Vector3 b, Action entered)
    {
        var go = new GameObject(name, room.Level.Root.Transform);
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        go.Transform.SetPositionAndRotation(room.Frame.ToWorld((min + max) * 0.5f), room.Frame.Rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        box.IsTrigger = true;
        var trigger = go.AddComponent<OnceTrigger>();
        trigger.entered.AddListener(entered);
        return trigger;
    }

    /// <summary>A deadly volume of a room (a pit's bottom, deep water): the player dies on entering.</summary>
    internal static void DeadZone(KitRoom room, string name, Vector3 a, Vector3 b)
    {
        var go = new GameObject(name, room.Level.Root.Transform) { Tag = PlayerCollision.DeadZoneTag };
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        go.Transform.SetPositionAndRotation(room.Frame.ToWorld((min + max) * 0.5f), room.Frame.Rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        box.IsTrigger = true;
    }

    /// <summary>
    /// A checkpoint gate across a room at local z <paramref name="z"/>, passed forwards toward the room's +z: its
    /// done list records respawn point <paramref name="index"/> (and the milestone), its posts' lamps turn green.
    /// </summary>
    internal static CheckPoint Gate(Chapter3Parts parts, KitRoom room, int index, float z, float width, float y = 0f)
    {
        var p = room.Level.Palette;
        var go = new GameObject("CheckPoint" + index, room.Level.Root.Transform);
        go.Transform.SetPositionAndRotation(room.Frame.ToWorld(0f, y + 1.3f, z), room.Frame.Rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 2.6f, 0.8f);
        box.IsTrigger = true;
        var gate = go.AddComponent<CheckPoint>();
        var lit = p.Variant(p.GreenGlow, "Gate lamp " + index, Palette.SickGreen);
        lit.Emission = Rgba.FromHex("#40e0ff") * 0.6f;
        lit.BaseColor = Rgba.FromHex("#40e0ff");
        var lamps = new List<MeshRenderer>();
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (width * 0.5f - 0.12f);
            room.Box(p.Metal, new Vector3(x - 0.06f, y, z - 0.06f), new Vector3(x + 0.06f, y + 2.3f, z + 0.06f));
            lamps.Add(room.Prop("Gate lamp", Sphere, lit, new Vector3(x, y + 2.4f, z), 0f, new Vector3(0.16f), isStatic: false));
        }
        gate.done.AddListener(() =>
        {
            parts.Script?.PassCheckpoint(index);
            lit.BaseColor = Palette.SickGreen;
            lit.Emission = Palette.SickGreen * 0.9f;
        });
        parts.CheckPoints[index] = go;
        return gate;
    }

    /// <summary>
    /// A glowing sign of 3D text in a room, its face turned to local yaw <paramref name="yaw"/> (a sign on the north
    /// wall faces 180°, into the room). A text mesh is read from behind its forward, so the object is turned half round.
    /// </summary>
    internal static TextMesh Sign(KitRoom room, string name, string text, Vector3 at, float yaw, float size, Rgba color)
    {
        var go = new GameObject(name, room.Root.Transform);
        go.Transform.SetPositionAndRotation(room.Frame.ToWorld(at), room.Frame.Facing(yaw + 180f));
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.CharacterSize = size;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = color;
        mesh.Unlit = true;
        return mesh;
    }

    /// <summary>A room's anchor turned to look <paramref name="pitch"/> degrees down (negative: up) as well.</summary>
    internal static Anchor View(KitRoom room, string name, Vector3 at, float yaw, float pitch)
    {
        var a = room.Anchor(name, at, yaw);
        a.Transform.Rotation = Quaternions.Euler(pitch, a.Yaw, 0f);
        return a;
    }

    /// <summary>An item of the given look in a room (local position), selectable with the crosshair.</summary>
    internal static T Item<T>(KitRoom room, string name, ItemLook look, Vector3 at) where T : Item, new()
        => ItemVisuals.Create<T>(name, look, room.Frame.ToWorld(at), room.Level.Root.Transform);

    // A railing along a walkway edge (local x fixed), solid to the waist, drawn as posts and two rails.
    internal static void Railing(KitRoom room, Material m, float x, float z0, float z1, float y, bool solid = true)
    {
        room.Box(m, new Vector3(x - 0.03f, y + 1.0f, z0), new Vector3(x + 0.03f, y + 1.06f, z1));
        room.Box(m, new Vector3(x - 0.025f, y + 0.5f, z0), new Vector3(x + 0.025f, y + 0.55f, z1));
        for (float z = z0; z <= z1 + 0.01f; z += 1.5f) room.Box(m, new Vector3(x - 0.03f, y, z - 0.03f), new Vector3(x + 0.03f, y + 1.06f, z + 0.03f));
        if (solid) room.Solid(new Vector3(x - 0.05f, y, z0), new Vector3(x + 0.05f, y + 1.1f, z1));
    }
}

/// <summary>What <see cref="Chapter3Level.Build(GameEngine)"/> made: the script's fields and the level's own pieces.</summary>
public sealed class Chapter3Parts
{
    internal Chapter3Parts(GameplayScene game)
    {
        Game = game;
        Registry = new GameObject("ObjectChapter3", game.Level.Root.Transform).AddComponent<ObjectChapter3>();
        for (int i = 0; i < 3; i++) Registry.items.Add(new Hollowlight.Game.Items.Items("Group" + i, new List<Item>()));
    }

    public GameplayScene Game { get; }
    public Level Level => Game.Level;
    public ObjectChapter3 Registry { get; }
    public Chapter3? Script { get; internal set; }
    public ReviveChapter3? Revive { get; internal set; }
    public PopUpChapter3? Hints { get; internal set; }
    public JesterControl? Jester { get; internal set; }
    public AlienControl? Alien { get; internal set; }
    public TimelinePlayer? Waking { get; internal set; }
    public StepWatch? Watch { get; internal set; }
    public Chapter3Nav Nav { get; } = new GameObject("Chapter3Nav").AddComponent<Chapter3Nav>();

    public readonly GameObject?[] CheckPoints = new GameObject?[5];
    public readonly List<LaserLock> Receivers = new();
    public readonly List<Door> Doors = new();

    /// <summary>The level's own pieces, by name, for tests and the walkthrough (the walkway trigger, the bridge buttons, ...).</summary>
    public readonly Dictionary<string, Component> Pieces = new(StringComparer.Ordinal);

    /// <summary>What a revive at the dock resets besides the boat's place: the ride's state, the boarding line.</summary>
    public readonly List<Action> DockReset = new();

    public KitRoom Room(string name) => Level.Room(name);

    public T Piece<T>(string name) where T : Component => (T)Pieces[name];
}
