/*
 * Builds a walled room holding four puzzles and wires each puzzle's success event to lamps. Build
 * enters through BuildCore, which makes one LevelKit, one set of materials and one Parts, hands
 * them to a builder for the room and one for each game, and flushes the kit last. The builders
 * place props by fixed coordinates around the section's root, create the game components and store
 * them in Parts for the caller. After that nothing is driven from here except three small
 * behaviours, which watch game state or a timer each frame and switch bars, cups, label text and a
 * light.
 */
using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.CreatureLab;

using Key = Hollowlight.Game.Items.Key;

/// <summary>
/// The theatre bar's back room with the four mini-games: the colour-naming screens on the north wall, the cup tray
/// on the east table, the serving counter and its three tables on the west side, and the dynamo with its needle
/// panel in the south. Each game lights its own lamp when solved. Built around the parent's origin inside a 40 m
/// square, with its own lamps; the player, HUD, inventory and audio belong to the scene.
/// </summary>
public static class MiniGamesSection
{
    /// <summary>
    /// Inner measurements in metres: 20 wide, 18 deep, 4.2 high, with the walls and ceiling added
    /// outside them. Much of the furniture uses literal coordinates, such as the counter's front at
    /// x = -8.6, so changing these moves the walls but not everything standing near them.
    /// </summary>
    public const float HalfWidth = 10f, HalfDepth = 9f, CeilingY = 4.2f;

    /// <summary>Where a player starts (local), facing the colour screens (+Z).</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -3f);

    /// <summary>The cups' item kind and how many the tray takes.</summary>
    public const int CupKind = 5, CupCount = 5;

    /// <summary>The dishes' kinds, in the order of <see cref="DishNames"/>.</summary>
    public static readonly int[] DishKinds = { 1, 2, 3 };
    /// <summary>
    /// Index i here, in DishKinds, in the toppings and in the serving symbols means the same dish,
    /// so a new dish needs an entry in each of them.
    /// </summary>
    public static readonly string[] DishNames = { "SOUP", "CAKE", "FISH" };

    /// <summary>
    /// Handed to GuessColor as its table reference; the CLR_ keys in Palette and CLR_TITLE go to
    /// the same component.
    /// </summary>
    public const string ColorTable = "ColorNames";

    /// <summary>Seed of the colour test's shuffles.</summary>
    public const int ShuffleSeed = 7;

    /// <summary>The colours of the naming test with their name keys and the bar count that marks each on the screen.</summary>
    public static readonly (string Key, Rgba Colour)[] Palette =
    {
        ("CLR_RED", Rgba.FromHex("#e0231c")), ("CLR_GREEN", Rgba.FromHex("#25c43a")), ("CLR_BLUE", Rgba.FromHex("#2756e8")),
        ("CLR_YELLOW", Rgba.FromHex("#f2d21b")), ("CLR_PURPLE", Rgba.FromHex("#9330d8")), ("CLR_ORANGE", Rgba.FromHex("#f27a12")),
        ("CLR_WHITE", Rgba.FromHex("#f0f0f0")), ("CLR_CYAN", Rgba.FromHex("#1fd6e0")),
    };

    /// <summary>
    /// Runs parallel to Palette. A name's index decides three things: the ending of that colour's
    /// screen material name, its number of bars in the printed legend, and how many bars ColourCode
    /// shows. Reorder both arrays together or the code will point at the wrong colour.
    /// </summary>
    private static readonly string[] s_legendNames = { "RED", "GREEN", "BLUE", "YELLOW", "PURPLE", "ORANGE", "WHITE", "CYAN" };

    private static readonly Rgba Sodium = Rgba.FromHex("#ffa552");
    private static readonly Rgba Tube = Rgba.FromHex("#d8f0ff");
    private static readonly Rgba Done = Rgba.FromHex("#9dffa0");
    /// <summary>
    /// These three meshes are created once and shared by every section built and by the static
    /// helpers, so altering one in place would change all its users.
    /// </summary>
    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_sphere = Mesh.CreateSphere(16, 12);
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(20);

    /// <summary>What the section built, for the scene and tests.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler. BuildCore sets Root and the builders set
        /// the rest, so the properties hold real objects once Build has returned.
        /// </summary>
        public Transform Root { get; internal set; } = null!;
        public GuessColor Guess { get; internal set; } = null!;
        public Order StartButton { get; internal set; } = null!;
        public Order YesButton { get; internal set; } = null!;
        public Order NoButton { get; internal set; } = null!;
        public CupTray Tray { get; internal set; } = null!;
        public List<Key> Cups { get; } = new();
        public OrderRequestManager Orders { get; internal set; } = null!;
        /// <summary>
        /// In DishKinds order, which differs from the order of Spots: Spots[0] asks for Dishes[2],
        /// Spots[1] for Dishes[0] and Spots[2] for Dishes[1].
        /// </summary>
        public List<Food> Dishes { get; } = new();
        public List<OrderRequest> Spots { get; } = new();
        public Order Bell { get; internal set; } = null!;
        public Dynamo Dynamo { get; internal set; } = null!;

        /// <summary>The "solved" lamps, one per game: colours, cups, serving, dynamo.</summary>
        public List<Light> SolvedLamps { get; } = new();

        /// <summary>
        /// Worked out from Root on each read, so it follows the section if its parent is moved, but
        /// it cannot be read before Root is set.
        /// </summary>
        public Vector3 PlayerStartWorld => Root.TransformPoint(PlayerStart);
    }

    /// <summary>
    /// Needs a current GameEngine. Without a palette it makes a fresh one, so pass the scene's own
    /// palette when the room should share materials with its surroundings.
    /// </summary>
    public static Parts Build(Transform parent, Palette? palette = null)
    {
        var engine = GameEngine.Current;
        // The colour names come from the localization tables; a scene without them gets them loaded here.
        GameplayScene.EnsureLocalization(engine, engine.CreateLogger(nameof(MiniGamesSection)));
        return Building.Within(() => BuildCore(parent, palette ?? new Palette()));
    }

    // The palette's materials (this area's shades as variants of them), and the ones only this area has.
    private sealed class Materials(Palette p)
    {
        public readonly Material Wall = p.Variant(p.Wall, "Bar wall", Rgba.FromHex("#4c4450"), 0.9f);
        public readonly Material Floor = p.Variant(p.Floor, "Bar floor", Rgba.FromHex("#4a3f38"), 0.5f);
        public readonly Material Ceiling = p.Variant(p.Ceiling, "Bar ceiling", Rgba.FromHex("#5a5a60"));
        /// <summary>
        /// Taken from the palette as it is, like Metal, Poster and Glow. Changing its properties
        /// here would show wherever else the palette's material is used, which is why the tinted
        /// surfaces go through Variant.
        /// </summary>
        public readonly Material Trim = p.Trim;
        public readonly Material Wood = p.Variant(p.Wood, "Bar wood", Rgba.FromHex("#5e3b26"), 0.6f);
        public readonly Material Cloth = new("Table cloth") { BaseColor = Rgba.FromHex("#6b1f24"), Roughness = 0.95f };
        public readonly Material Metal = p.Metal, Poster = p.Poster;
        public readonly Material Bezel = new("Screen bezel") { BaseColor = Rgba.FromHex("#121416"), Roughness = 0.3f };
        public readonly Material Black = new("Screen black") { BaseColor = Rgba.FromHex("#050607"), Roughness = 0.9f };
        /// <summary>
        /// The success, defeat and black materials are given to GuessColor but are not in its list
        /// of colours, which is how ColourCode tells them from a colour to be named.
        /// </summary>
        public readonly Material SuccessScreen = new("Screen success") { BaseColor = Rgba.FromHex("#38d46a"), Emission = Rgba.FromHex("#20b850"), Unlit = true };
        public readonly Material DefeatScreen = new("Screen defeat") { BaseColor = Rgba.FromHex("#e02a20"), Emission = Rgba.FromHex("#c01810"), Unlit = true };
        public readonly Material Bar = new("Code bar") { BaseColor = Rgba.White, Emission = Rgba.FromHex("#d8d8d8"), Unlit = true };
        public readonly Material Glow = p.SodiumGlow;
        /// <summary>
        /// SolvedLamp and the dynamo's power bulbs start with this material, and their success
        /// listeners replace it with a glowing one.
        /// </summary>
        public readonly Material LampOff = new("Solved lamp off") { BaseColor = Rgba.FromHex("#202822"), Roughness = 0.3f };
        public readonly Material LampOn = new("Solved lamp on") { BaseColor = Rgba.FromHex("#9dffa0"), Emission = Rgba.FromHex("#7dff80"), Unlit = true };
        public readonly Material Tray = new("Cup tray") { BaseColor = Rgba.FromHex("#a8adb0"), Roughness = 0.25f };
        public readonly Material Porcelain = new("Porcelain") { BaseColor = Rgba.FromHex("#cfd6da"), Roughness = 0.25f };
        public readonly Material Dynamo = new("Dynamo") { BaseColor = Rgba.FromHex("#2f5a3a"), Roughness = 0.5f };
        public readonly Material Copper = new("Copper") { BaseColor = Rgba.FromHex("#b8733a"), Roughness = 0.35f };
        /// <summary>
        /// Indexed by dish, in the order of DishNames; BuildServing uses the same entry for the
        /// dish and for the model on the order that asks for it.
        /// </summary>
        public readonly Material[] Toppings =
        {
            new("Soup") { BaseColor = Rgba.FromHex("#c9842b"), Roughness = 0.3f },
            new("Cake") { BaseColor = Rgba.FromHex("#e8b4c8"), Roughness = 0.8f },
            new("Fish") { BaseColor = Rgba.FromHex("#7f96a8"), Roughness = 0.4f },
        };
    }

    /// <summary>
    /// The order of the game builders fixes the order of SolvedLamps, because each adds its lamp as
    /// it runs. Swapping two calls would give callers that index the list the wrong lamp.
    /// </summary>
    private static Parts BuildCore(Transform parent, Palette palette)
    {
        var parts = new Parts();
        var root = new GameObject("MiniGamesSection", parent);
        parts.Root = root.Transform;
        var kit = new LevelKit(root.Transform, palette);
        // One instance for the whole room, so that every builder works with the same material
        // objects instead of making copies.
        var m = new Materials(palette);
        BuildRoom(kit, m, root.Transform);
        BuildGuessColor(kit, m, root.Transform, parts);
        BuildCupTray(kit, m, root.Transform, parts);
        BuildServing(kit, m, root.Transform, parts);
        BuildDynamo(kit, m, root.Transform, parts);
        // Has to stay last: all the builders above work through this kit, so a new one belongs
        // before this call.
        kit.Flush("Back room");
        return parts;
    }

    private static void BuildRoom(LevelKit kit, Materials m, Transform root)
    {
        // The floor's top face is at y = 0, the level from which the other heights are measured.
        // It is the one part of the shell put on the Ground layer; the walls and ceiling pass 0.
        Solid(kit, m.Floor, new Vector3(-HalfWidth, -0.5f, -HalfDepth), new Vector3(HalfWidth, 0f, HalfDepth), PlayerLayers.Ground);
        Solid(kit, m.Wall, new Vector3(-HalfWidth - 0.3f, 0f, -HalfDepth), new Vector3(-HalfWidth, CeilingY, HalfDepth), 0);
        Solid(kit, m.Wall, new Vector3(HalfWidth, 0f, -HalfDepth), new Vector3(HalfWidth + 0.3f, CeilingY, HalfDepth), 0);
        Solid(kit, m.Wall, new Vector3(-HalfWidth, 0f, HalfDepth), new Vector3(HalfWidth, CeilingY, HalfDepth + 0.3f), 0);
        Solid(kit, m.Wall, new Vector3(-HalfWidth, 0f, -HalfDepth - 0.3f), new Vector3(HalfWidth, CeilingY, -HalfDepth), 0);
        Solid(kit, m.Ceiling, new Vector3(-HalfWidth, CeilingY, -HalfDepth), new Vector3(HalfWidth, CeilingY + 0.3f, HalfDepth), 0);
        // Skirting and a picture rail all round; posters between the stations.
        kit.Box(m.Trim, new Vector3(-HalfWidth, 0f, HalfDepth - 0.04f), new Vector3(HalfWidth, 0.14f, HalfDepth));
        kit.Box(m.Trim, new Vector3(-HalfWidth, 0f, -HalfDepth), new Vector3(HalfWidth, 0.14f, -HalfDepth + 0.04f));
        kit.Box(m.Trim, new Vector3(-HalfWidth, 0f, -HalfDepth), new Vector3(-HalfWidth + 0.04f, 0.14f, HalfDepth));
        kit.Box(m.Trim, new Vector3(HalfWidth - 0.04f, 0f, -HalfDepth), new Vector3(HalfWidth, 0.14f, HalfDepth));
        // Unlike the skirting, the metal rail runs along the north wall alone.
        kit.Box(m.Metal, new Vector3(-HalfWidth, 3.2f, HalfDepth - 0.06f), new Vector3(HalfWidth, 3.28f, HalfDepth));
        // Both posters hang 1 cm in front of their wall so that the two surfaces do not share a
        // plane and flicker.
        kit.Prop("Poster", Mesh.CreateQuad(), m.Poster, new Vector3(5.5f, 1.8f, HalfDepth - 0.01f), Quaternion.Identity, new Vector3(0.8f, 1.1f, 1f));
        // A yaw of -90 degrees turns +Z onto -X, so this poster is oriented for someone looking at
        // the west wall, as the unrotated one is for someone looking north.
        kit.Prop("Poster 2", Mesh.CreateQuad(), m.Poster, new Vector3(-HalfWidth + 0.01f, 1.8f, -5f), Quaternions.Euler(0f, -90f, 0f), new Vector3(0.8f, 1.1f, 1f));
        // Whitish lamps at the north and south, warm ones at the sides. The offsets add up to y =
        // 4.2 - 0.1 + 0.07 = 4.17, leaving the fitting's position 3 cm under the ceiling.
        foreach (var (at, colour, intensity) in new[]
        {
            (new Vector3(0f, CeilingY - 0.1f, 3f), Tube, 0.9f), (new Vector3(6.5f, CeilingY - 0.1f, 0f), Sodium, 1.2f),
            (new Vector3(-6.5f, CeilingY - 0.1f, 0f), Sodium, 1.2f), (new Vector3(0f, CeilingY - 0.1f, -6f), Tube, 0.8f),
        })
            kit.Tube("Room lamp", at + new Vector3(0f, 0.07f, 0f), colour, intensity, 10f);
    }

    /// <summary>
    /// Draws the box and adds a collider with the same corners, so what is seen and what blocks
    /// agree. The layer is set on the collider's object.
    /// </summary>
    private static void Solid(LevelKit kit, Material mat, Vector3 a, Vector3 b, int layer)
    {
        kit.Box(mat, a, b);
        kit.Solid(a, b).GameObject.Layer = layer;
    }

    /// <summary>
    /// The centre lies on the floor, and size.Y is the depth along Z. Only the top is made solid;
    /// the legs are just drawn.
    /// </summary>
    private static void Table(LevelKit kit, Materials m, Vector3 centre, Vector2 size, float height = 0.9f, bool cloth = false)
    {
        var top = centre + new Vector3(0f, height, 0f);
        // Y stays zero, so the slab's corners differ in height only by the 5 cm taken off below: a
        // table of height 0.9 has a top from 0.85 to 0.9.
        var half = new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f);
        kit.Box(cloth ? m.Cloth : m.Wood, top - half - new Vector3(0f, 0.05f, 0f), top + half, solid: true);
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the X side and its half picks the Z side, which gives the four
            // corners once each. Legs sit 8 cm in from the edge: a 1.2 m top has half 0.6, so they
            // stand at ±0.52.
            float x = (i % 2 == 0 ? -1 : 1) * (half.X - 0.08f), z = (i < 2 ? -1 : 1) * (half.Z - 0.08f);
            kit.Box(m.Trim, centre + new Vector3(x - 0.03f, 0f, z - 0.03f), centre + new Vector3(x + 0.03f, height - 0.05f, z + 0.03f));
        }
    }

    /// <summary>A lamp that lights (and turns its bulb green) when <paramref name="solved"/> fires.</summary>
    private static Light SolvedLamp(LevelKit kit, Materials m, Transform root, Vector3 at, SceneEvent solved, Parts parts)
    {
        var bulb = kit.Prop("Solved bulb", s_sphere, m.LampOff, at, Quaternion.Identity, new Vector3(0.22f), root);
        // The light exists from the start at intensity 0, so solving the game only has to raise a
        // number.
        var light = kit.PointLight("Solved lamp", at + new Vector3(0f, -0.2f, 0f), Done, 0f, 4.5f, root);
        var on = m.LampOn;
        // Nothing here turns the lamp off again, so once lit it stays lit, and a repeated event
        // just sets the same values.
        solved.AddListener(() =>
        {
            light.Intensity = 1.8f;
            bulb.Material = on;
        });
        parts.SolvedLamps.Add(light);
        return light;
    }

    /// <summary>
    /// The position is local to the transform passed in. Callers pass the room's root or an unmoved
    /// host rather than a scaled item, so that the text keeps its size and place.
    /// </summary>
    private static TextMesh Label(Transform root, string name, string text, Vector3 at, float size, Rgba colour, Quaternion? rotation = null)
    {
        var go = new GameObject(name, root);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Alignment = TextAlignment.Center;
        t.Color = colour;
        t.Unlit = true;
        return t;
    }

    // ----- the colour-naming screens -----

    private static void BuildGuessColor(LevelKit kit, Materials m, Transform root, Parts parts)
    {
        // 5 cm in front of the north wall, at z = 8.95. Depths then step towards the player so
        // that the layers do not cover each other: the bezel's face at 8.85, the screen's centre
        // at 8.84 and the text at 8.82.
        const float wallZ = HalfDepth - 0.05f, screenY = 2f;
        // The host keeps its default transform, because its screens, lights, labels and bars are
        // all placed in room coordinates.
        var host = new GameObject("GuessColor", root);
        var guess = host.AddComponent<GuessColor>();
        // A fixed shuffle: the same room every time, so a walkthrough can be written down.
        guess.random = new Random(ShuffleSeed);
        parts.Guess = guess;
        guess.tableReference = new TableReference(ColorTable);
        guess.keyTitle = "CLR_TITLE";
        guess.materialsSuccess = m.SuccessScreen;
        guess.materialsDefeat = m.DefeatScreen;
        guess.materialsBlack = m.Black;
        for (int i = 0; i < Palette.Length; i++)
        {
            var (key, colour) = Palette[i];
            // ColourCode reads the end of this name to find the bar count, so "Screen " plus the
            // legend name is a working key and not just a label for debugging.
            guess.materials.Add(new Material("Screen " + s_legendNames[i]) { BaseColor = colour, Emission = colour * 0.85f, Unlit = true });
            // Added in the same pass as the material, so that materials[i] and keyColor[i]
            // describe the same colour.
            guess.keyColor.Add(key);
        }

        // Steps from -1 to 1, giving the left side at x = -1.5 and then the right at x = 1.5. The
        // left screen is the one whose material ColourCode reads.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 1.5f;
            kit.Box(m.Bezel, new Vector3(x - 1.05f, screenY - 0.8f, wallZ - 0.1f), new Vector3(x + 1.05f, screenY + 0.8f, wallZ));
            var screen = kit.Prop(side < 0 ? "LeftScreen" : "RightScreen", s_cube, m.Black, new Vector3(x, screenY, wallZ - 0.11f), Quaternion.Identity, new Vector3(1.9f, 1.4f, 0.02f), host.Transform);
            screen.CastShadows = false;
            var spot = new GameObject(side < 0 ? "LeftLight" : "RightLight", host.Transform);
            spot.Transform.LocalPosition = new Vector3(x, screenY + 0.2f, wallZ - 1.6f);
            var l = spot.AddComponent<Light>();
            l.Color = Rgba.White; l.Intensity = 1.1f; l.Range = 4f;
            var text = Label(host.Transform, side < 0 ? "LeftText" : "RightText", string.Empty, new Vector3(x, screenY - 0.15f, wallZ - 0.13f), 0.34f, Rgba.White);
            if (side < 0) { guess.sceneLeft = screen; guess.spotLightLeft = l; guess.sceneLeftTxt = text; }
            else { guess.sceneRight = screen; guess.spotLightRight = l; guess.sceneRightTxt = text; }
        }
        // The loop's second pass has just set sceneRightTxt, so the null-forgiving operator holds.
        guess.sceneRightTxt!.Text = "PRESS START";
        Label(host.Transform, "Title", "IS THE NAME THE COLOUR?", new Vector3(0f, screenY + 1.05f, wallZ - 0.02f), 0.2f, Sodium);

        // Under the colour screen, bars count the colour's place in the legend: the test reads without colour vision.
        var code = host.AddComponent<ColourCode>();
        code.guess = guess;
        for (int i = 0; i < Palette.Length; i++)
        {
            // Eight bars 0.16 apart run from x = -2.06 to -0.94 and so are centred on the left
            // screen at -1.5. ColourCode switches on the first n of the list, so adding them from
            // left to right makes the row fill from the left.
            var bar = kit.Prop("CodeBar", s_cube, m.Bar, new Vector3(-1.5f - 0.56f + i * 0.16f, screenY - 0.95f, wallZ - 0.12f), Quaternion.Identity, new Vector3(0.08f, 0.16f, 0.01f), host.Transform);
            bar.CastShadows = false;
            code.bars.Add(bar.GameObject);
        }
        // Prints i + 1 strokes after each name, from one for RED to eight for CYAN, the same count
        // that LegendPlace returns.
        var legend = string.Join("\n", s_legendNames.Select((n, i) => n + "  " + new string('|', i + 1)));
        kit.Box(m.Trim, new Vector3(-5.2f, 0.9f, wallZ - 0.04f), new Vector3(-3.4f, 3.1f, wallZ));
        Label(host.Transform, "Legend", "COLOUR CODE\n" + legend, new Vector3(-4.3f, 2.95f, wallZ - 0.05f), 0.2f, Rgba.FromHex("#e8e4d8"));

        // The controls on a lectern: start (also a new round after solving does nothing), yes, no.
        kit.Box(m.Wood, new Vector3(-1.2f, 0f, wallZ - 2.3f), new Vector3(1.2f, 1.0f, wallZ - 1.9f), solid: true);
        // Each button hands its action to Order.success: START begins the puzzle, while YES and NO
        // pass true and false to CheckColor on the same GuessColor.
        parts.StartButton = Button(root, "StartButton", new Vector3(-0.8f, 1.08f, wallZ - 2.1f), "START", Rgba.White, guess.InitPuzzle);
        parts.YesButton = Button(root, "YesButton", new Vector3(0f, 1.08f, wallZ - 2.1f), "YES", Done, () => guess.CheckColor(true));
        parts.NoButton = Button(root, "NoButton", new Vector3(0.8f, 1.08f, wallZ - 2.1f), "NO", Rgba.FromHex("#ff6a50"), () => guess.CheckColor(false));
        // Once solved the answer controls stay off.
        var buttons = new[] { parts.StartButton, parts.YesButton, parts.NoButton };
        guess.success.AddListener(() =>
        {
            // Turns off the object that holds the collider, START's included, and leaves the
            // button's model in view. The check passes over a button whose collider was not found
            // or has since been destroyed.
            foreach (var b in buttons) if (EngineObject.Alive(b.m_collider)) b.m_collider!.GameObject.SetActive(false);
        });
        SolvedLamp(kit, m, root, new Vector3(0f, 3.6f, wallZ - 0.2f), guess.success, parts);
    }

    /// <summary>
    /// Creates a switch, connects its success event to the given action and puts a caption above
    /// it. The caption hangs on root, so the switch's tilt and 1.6 scale do not reach it.
    /// </summary>
    private static Order Button(Transform root, string name, Vector3 at, string label, Rgba colour, Action press)
    {
        var order = ItemVisuals.Create<Order>(name, ItemLook.Switch, at, root);
        order.Transform.LocalRotation = Quaternions.Euler(-70f, 0f, 0f);
        order.Transform.LocalScale = new Vector3(1.6f);
        // Stays null when the item's model has no "Select" child, so users of m_collider have to
        // allow for that.
        order.m_collider = order.Transform.Find("Select")?.GameObject.GetComponent<BoxCollider>();
        order.timeDelay = 0.4f;
        order.success.AddListener(press);
        Label(root, name + "Label", label, at + new Vector3(0f, 0.22f, 0.05f), 0.1f, colour);
        return order;
    }

    // ----- the cup tray -----

    private static void BuildCupTray(LevelKit kit, Materials m, Transform root, Parts parts)
    {
        var at = new Vector3(7.5f, 0f, 1.5f);
        Table(kit, m, at, new Vector2(1.6f, 1f), cloth: true);
        var tray = ItemVisuals.Create<CupTray>("CupTray", ItemLook.LightPiece, at + new Vector3(0f, 0.93f, 0f), root);
        // The cups below get this same id, and totalKey equals the number of cups laid out; change
        // them together.
        tray.id = CupKind;
        tray.totalKey = CupCount;
        parts.Tray = tray;
        var shown = DressTray(tray, CupCount, m.Porcelain);
        // The text written here lasts until the first LateUpdate of TrayCups, which replaces it
        // with a string built from CupCount.
        shown.label = Label(root, "TrayLabel", "RETURN THE CUPS  0 / 5", at + new Vector3(0f, 1.45f, -0.5f), 0.12f, Sodium, Quaternions.Euler(0f, -90f, 0f));
        SolvedLamp(kit, m, root, at + new Vector3(0f, 2.6f, 0.3f), tray.success, parts);

        // The cups lie about the room, one on each table or shelf.
        var spots = new[] { new Vector3(-3f, 0.95f, -6.5f), new Vector3(3.5f, 0.95f, -6.5f), new Vector3(8.8f, 1.45f, -5f), new Vector3(-8.8f, 1.45f, 5f), new Vector3(4.5f, 0.95f, 5.8f) };
        // These tables and the two shelves stand under the positions in spots, which are separate
        // literals, so move them in pairs. A cup lies 5 cm above its support: 0.95 over a 0.9
        // table, 1.45 over a shelf topped at 1.4.
        Table(kit, m, new Vector3(-3f, 0f, -6.5f), new Vector2(1f, 1f));
        Table(kit, m, new Vector3(3.5f, 0f, -6.5f), new Vector2(1f, 1f));
        Table(kit, m, new Vector3(4.5f, 0f, 5.8f), new Vector2(1f, 0.8f));
        kit.Box(m.Wood, new Vector3(8.6f, 1.35f, -5.6f), new Vector3(HalfWidth, 1.4f, -4.4f), solid: true);
        kit.Box(m.Wood, new Vector3(-HalfWidth, 1.35f, 4.4f), new Vector3(-8.6f, 1.4f, 5.6f), solid: true);
        // Makes one cup for each position, so spots needs CupCount entries; with fewer, the tray's
        // total could not be reached with the cups in this room.
        for (int i = 0; i < spots.Length; i++)
        {
            var cup = ItemVisuals.Create<Key>("Cup" + i, ItemLook.Cup, spots[i], root);
            cup.id = CupKind;
            cup.Transform.LocalScale = new Vector3(1.8f);
            parts.Cups.Add(cup);
        }
    }

    /// <summary>
    /// Turns an item's model into the tray itself: a wide steel plate with <paramref name="cups"/> rings, the cups
    /// appearing on them as they are placed, and the plate's dip and lift. The caller gives it a label.
    /// </summary>
    public static TrayCups DressTray(CupTray tray, int cups, Material porcelain)
    {
        // Scales only the "Model" child, so the placed cups, which hang on a separate object, are
        // not stretched with it. The model must have a child of that name, or this line throws.
        tray.Transform.Find("Model")!.LocalScale = new Vector3(6f, 0.6f, 4f);
        var shown = tray.GameObject.AddComponent<TrayCups>();
        shown.tray = tray;
        var plate = new GameObject("Plate", tray.Transform);
        for (int i = 0; i < cups; i++)
        {
            var cup = new GameObject("PlacedCup", plate.Transform);
            // Spacing of 0.14 from -0.28 centres a row of five, ending at 0.28. Another count
            // still starts at -0.28, so six would reach 0.42 and sit off centre.
            cup.Transform.LocalPosition = new Vector3(-0.28f + i * 0.14f, 0.07f, 0f);
            cup.Transform.LocalScale = new Vector3(0.08f, 0.1f, 0.08f);
            var r = cup.AddComponent<MeshRenderer>();
            r.Mesh = s_cylinder;
            r.Material = porcelain;
            // Hidden until TrayCups counts it as placed; the order of the list is the order in
            // which the cups appear.
            cup.SetActive(false);
            shown.cups.Add(cup);
        }
        // Sits on Plate, the parent of the placed cups, while the tray's model is a sibling of
        // Plate. It starts disabled and is handed to the CupTray through its animator field.
        var animator = plate.AddComponent<Animator>();
        animator.Controller = TrayAnimations();
        animator.Enabled = false;
        tray.animator = animator;
        return shown;
    }

    /// <summary>"CupTray": the plate dips as a cup lands; "CupTray_done": it lifts and settles, finished.</summary>
    public static AnimatorController TrayAnimations()
    {
        // State names and lengths come from CupTray's constants, so the clips and the tray agree
        // on both. The movement is over at 0.5 s and the last key holds it at rest, which needs
        // PlaceSeconds to be longer than that.
        var place = new AnimationClip(CupTray.PlaceState, CupTray.PlaceSeconds);
        place.Position("").Add(0f, Vector3.Zero).Add(0.15f, new Vector3(0f, -0.025f, 0f)).Add(0.5f, Vector3.Zero).Add(CupTray.PlaceSeconds, Vector3.Zero);
        var done = new AnimationClip(CupTray.DoneState, CupTray.PlaceSeconds);
        // Rises 6 cm by 0.6 s and ends 2 cm up, not at zero, so the finished tray looks different
        // from one that is still waiting.
        done.Position("").Add(0f, Vector3.Zero).Add(0.6f, new Vector3(0f, 0.06f, 0f)).Add(CupTray.PlaceSeconds, new Vector3(0f, 0.02f, 0f));
        var c = new AnimatorController("CupTray");
        c.AddState(CupTray.PlaceState, place);
        c.AddState(CupTray.DoneState, done);
        return c;
    }

    // ----- serving -----

    private static void BuildServing(LevelKit kit, Materials m, Transform root, Parts parts)
    {
        // Made first because each dish and each table below is given a reference to it.
        var manager = new GameObject("Orders", root).AddComponent<OrderRequestManager>();
        // Counts dishes, while the loop further down makes one table per entry of asks, so the two
        // arrays must have the same length.
        manager.totalOrder = DishKinds.Length;
        parts.Orders = manager;
        // The counter along the west wall with the three dishes and the service bell.
        kit.Box(m.Wood, new Vector3(-HalfWidth, 0f, -2.5f), new Vector3(-8.6f, 1.0f, 3.5f), solid: true);
        // A drawn top without a collider of its own; the wooden body below, up to y = 1.0, is what
        // blocks.
        kit.Box(m.Metal, new Vector3(-HalfWidth, 1.0f, -2.6f), new Vector3(-8.5f, 1.05f, 3.6f));
        Label(root, "CounterSign", "SERVE EACH TABLE ITS DISH", new Vector3(-HalfWidth + 0.05f, 2.4f, 0.5f), 0.18f, Sodium, Quaternions.Euler(0f, -90f, 0f));
        var symbols = new[] { "( )", "/\\", "<>" };
        for (int i = 0; i < DishKinds.Length; i++)
        {
            // Dishes stand 1.3 m apart at z = -1.5, -0.2 and 1.1, which leaves the counter's north
            // end free for the bell at 2.8.
            var dish = ItemVisuals.Create<Food>(DishNames[i], ItemLook.Dish, new Vector3(-9.2f, 1.1f, -1.5f + i * 1.3f), root);
            dish.id = DishKinds[i];
            dish.orderRequestManager = manager;
            dish.Transform.LocalScale = new Vector3(1.8f);
            // Relies on the created item having its food object filled in; a null there would
            // throw here.
            Topping(dish.food!.Transform, i, m.Toppings[i]);
            var tray = new GameObject("CarryTray", dish.Transform);
            var trayRenderer = tray.AddComponent<MeshRenderer>();
            trayRenderer.Mesh = s_cube;
            trayRenderer.Material = m.Tray;
            // The size is local to a dish scaled by 1.8, so the tray comes out about 0.58 m wide
            // in the room. It is hidden at first and passed to the dish through its tray field.
            tray.Transform.LocalScale = new Vector3(0.32f, 0.01f, 0.32f);
            tray.Transform.LocalPosition = new Vector3(0f, -0.015f, 0f);
            tray.SetActive(false);
            dish.tray = tray;
            Label(root, DishNames[i] + "Tag", DishNames[i] + " " + symbols[i], new Vector3(-8.55f, 0.8f, -1.5f + i * 1.3f), 0.09f, Rgba.FromHex("#e8e4d8"), Quaternions.Euler(0f, -90f, 0f));
            parts.Dishes.Add(dish);
        }

        // Three tables, each asking for a different dish than the one beside it on the counter.
        var asks = new[] { 2, 0, 1 };
        // The entries of asks are dish indices, not kinds: the table at z = -4.5 has index 2,
        // hence kind 3, FISH; the one at -0.5 asks for SOUP and the one at 3.5 for CAKE. Each
        // index must occur once, because there is one dish of each kind.
        for (int i = 0; i < asks.Length; i++)
        {
            var at = new Vector3(-5.5f, 0f, -4.5f + i * 4f);
            Table(kit, m, at, new Vector2(1.2f, 1.2f), cloth: true);
            var spot = ItemVisuals.Create<OrderRequest>("Table" + i, ItemLook.ColourLamp, at + new Vector3(0f, 0.95f, 0f), root);
            spot.id = DishKinds[asks[i]];
            spot.orderRequestManager = manager;
            var plate = new GameObject("Plate", spot.Transform);
            plate.Transform.LocalPosition = new Vector3(0.25f, 0f, 0f);
            // The same 1.8 as the dishes' own scale, on the transform given to the spot as
            // foodTrans. Keep the two equal.
            plate.Transform.LocalScale = new Vector3(1.8f);
            spot.foodTrans = plate.Transform;
            // The order card: the dish's name, its symbol and a small model of its topping.
            Label(root, "Order" + i, "ORDER: " + DishNames[asks[i]] + " " + symbols[asks[i]], at + new Vector3(0f, 1.5f, 0f), 0.11f, Rgba.FromHex("#ffe6a0"), Quaternions.Euler(0f, -90f, 0f));
            var model = new GameObject("Wanted", spot.Transform);
            model.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
            model.Transform.LocalScale = new Vector3(1.4f);
            Topping(model.Transform, asks[i], m.Toppings[asks[i]]);
            // Declared inside the loop, so each listener captures its own light and serving one
            // table does not light another.
            var served = kit.PointLight("Served" + i, at + new Vector3(0f, 1.9f, 0f), Done, 0f, 3f, root);
            spot.success.AddListener(() => served.Intensity = 0.9f);
            parts.Spots.Add(spot);
        }
        // Listens to the manager's success and not to a table's, so this lamp stands for the whole
        // game while the "Served" lights stand for single tables.
        SolvedLamp(kit, m, root, new Vector3(-8.8f, 3.2f, 0.5f), manager.success, parts);

        // The service bell: rings, and the kitchen hatch light blinks for its cool-down.
        var bell = ItemVisuals.Create<Order>("Bell", ItemLook.ColourLamp, new Vector3(-9.2f, 1.1f, 2.8f), root);
        bell.Transform.LocalScale = new Vector3(2f);
        bell.m_collider = bell.Transform.Find("Select")?.GameObject.GetComponent<BoxCollider>();
        // Longer than the 1.2 s that BellBlink keeps the light going for one ring.
        bell.timeDelay = 1.5f;
        var hatch = kit.PointLight("Hatch light", new Vector3(-9.4f, 2.2f, 2.8f), Sodium, 0f, 3f, root);
        var blink = bell.GameObject.AddComponent<BellBlink>();
        blink.lamp = hatch;
        bell.success.AddListener(blink.Ring);
        parts.Bell = bell;
    }

    /// <summary>A shape on each dish so the kind reads without its colour: soup (0) a bowl, cake (1) a cone, fish (2) a long box.</summary>
    public static void Topping(Transform parent, int kind, Material mat)
    {
        // A child of the given transform, so it takes on that object's scale: 1.8 on a dish, 1.4
        // on the model above a table.
        var go = new GameObject("Topping", parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Material = mat;
        r.CastShadows = false;
        // By mesh, 0 is a flat cylinder, 1 a slightly tall sphere, and any other value, not just
        // 2, the long box.
        switch (kind)
        {
            case 0: r.Mesh = s_cylinder; go.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f); go.Transform.LocalScale = new Vector3(0.14f, 0.05f, 0.14f); break;
            case 1: r.Mesh = s_sphere; go.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f); go.Transform.LocalScale = new Vector3(0.08f, 0.1f, 0.08f); break;
            default: r.Mesh = s_cube; go.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f); go.Transform.LocalScale = new Vector3(0.18f, 0.03f, 0.06f); break;
        }
    }

    // ----- the dynamo -----

    private static void BuildDynamo(LevelKit kit, Materials m, Transform root, Parts parts)
    {
        // At z = -8.4, close to the south wall. The base, drum, control, sign and solved lamp are
        // all offsets from this point, so the machine can be moved by changing it alone.
        var at = new Vector3(-2f, 0f, -HalfDepth + 0.6f);
        kit.Box(m.Metal, at + new Vector3(-0.6f, 0f, -0.4f), at + new Vector3(0.6f, 0.25f, 0.4f), solid: true);
        kit.Cylinder(m.Dynamo, at + new Vector3(0f, 0.7f, 0f), 0.4f, 0.8f, Quaternions.Euler(0f, 0f, 90f), 18);
        kit.Cylinder(m.Copper, at + new Vector3(0.45f, 0.7f, 0f), 0.12f, 0.1f, Quaternions.Euler(0f, 0f, 90f));
        var dynamo = ItemVisuals.Create<Dynamo>("Dynamo", ItemLook.Switch, at + new Vector3(0.6f, 1.0f, 0.3f), root);
        dynamo.Transform.LocalScale = new Vector3(2f);
        // Turned half round to suit its place at the south wall, where the player looks towards
        // -Z; the sign has the same turn.
        dynamo.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
        dynamo.m_collider = dynamo.Transform.Find("Select")?.GameObject.GetComponent<BoxCollider>();
        parts.Dynamo = dynamo;
        Label(root, "DynamoSign", "EMERGENCY DYNAMO\nSTOP THE NEEDLE IN THE ZONE", at + new Vector3(0f, 2.2f, 0.2f), 0.14f, Sodium, Quaternions.Euler(0f, 180f, 0f));
        // Its win powers a row of bulbs along the south wall.
        var bulbs = new List<(MeshRenderer Bulb, Light Light)>();
        for (int i = 0; i < 4; i++)
        {
            // Four bulbs 1.6 m apart, at x = 1, 2.6, 4.2 and 5.8. Each light is 0.3 m in front of
            // its bulb, towards the room.
            var p = new Vector3(1f + i * 1.6f, 3.0f, -HalfDepth + 0.2f);
            bulbs.Add((kit.Prop("Power bulb", s_sphere, m.LampOff, p, Quaternion.Identity, new Vector3(0.2f), root), kit.PointLight("Power light", p + new Vector3(0f, 0f, 0.3f), Sodium, 0f, 4f, root)));
        }
        var on = m.Glow;
        // The power bulbs and the solved lamp are two separate listeners on the same event, and
        // neither depends on the other having run.
        dynamo.success.AddListener(() =>
        {
            foreach (var (bulb, light) in bulbs) { bulb.Material = on; light.Intensity = 1.2f; }
        });
        SolvedLamp(kit, m, root, at + new Vector3(0f, 3.2f, 0.2f), dynamo.success, parts);
    }

    // ----- behaviours of the section -----

    /// <summary>Shows as many code bars under the colour screen as the shown colour's place in the legend (none when not a palette colour).</summary>
    public sealed class ColourCode : Behaviour
    {
        public GuessColor? guess;
        public readonly List<GameObject> bars = new();
        /// <summary>
        /// Null before the first pass, so the first material found counts as a change and the bars,
        /// which are created visible, are set to match it.
        /// </summary>
        private Material? _shown;

        protected override void LateUpdate()
        {
            var screen = guess?.sceneLeft;
            if (screen is null) return;
            var mat = screen.Material;
            // Compares references, so the bars are touched only when the screen gets another
            // material object; editing the current material's colour or name goes unnoticed.
            if (ReferenceEquals(mat, _shown)) return;
            _shown = mat;
            // Membership of guess.materials is tested first, so the black, success and defeat
            // screens give 0 whatever their names. "Screen RED" gives 1 and "Screen CYAN" gives 8.
            int n = mat is null || guess!.materials.IndexOf(mat) < 0 ? 0 : LegendPlace(mat.Name);
            for (int i = 0; i < bars.Count; i++) bars[i].SetActive(i < n);
        }

        // A plain loop: a lambda capturing the material would put a closure on the heap every frame, changed or not.
        private static int LegendPlace(string materialName)
        {
            // The first matching ending wins, so no legend name may be the ending of a later one.
            for (int i = 0; i < s_legendNames.Length; i++)
                if (materialName.EndsWith(s_legendNames[i], StringComparison.Ordinal)) return i + 1;
            return 0;
        }
    }

    /// <summary>The tray's cups and its counter follow the placements.</summary>
    public sealed class TrayCups : Behaviour
    {
        public CupTray? tray;
        public readonly List<GameObject> cups = new();
        public TextMesh? label;
        /// <summary>
        /// Placed is clamped to zero or more, so -1 never equals it and the first pass always sets
        /// the cups and the label.
        /// </summary>
        private int _shown = -1;
        /// <summary>
        /// One string for each count from 0 to CupCount, six in all, built once so that a placement
        /// only picks one.
        /// </summary>
        private static readonly string[] s_labels = Enumerable.Range(0, CupCount + 1).Select(i => $"RETURN THE CUPS  {i} / {CupCount}").ToArray();

        protected override void LateUpdate()
        {
            if (tray is null) return;
            // One is taken off because the counter reads one ahead of the cups placed: 3 shows two
            // cups. A value of 0 would give -1 and is clamped to 0, and the upper limit keeps the
            // result within the cups that exist.
            int placed = Math.Clamp((int)tray.currentKey - 1, 0, cups.Count);
            if (placed == _shown) return;
            _shown = placed;
            for (int i = 0; i < cups.Count; i++) cups[i].SetActive(i < placed);
            // A tray dressed with more than CupCount cups stays on the last string, as the texts
            // are made for CupCount and not for the length of the list.
            if (label is not null) label.Text = s_labels[Math.Min(placed, s_labels.Length - 1)];
        }
    }

    /// <summary>The service bell's hatch light: on for a moment after each ring.</summary>
    public sealed class BellBlink : Behaviour
    {
        public Light? lamp;
        private float _left;

        /// <summary>
        /// Sets the time left and does not add to it, so ringing again during a blink restarts the
        /// 1.2 s.
        /// </summary>
        public void Ring() => _left = 1.2f;

        protected override void Update()
        {
            if (lamp is null) return;
            if (_left > 0f) _left -= GameEngine.Current.Time.DeltaTime;
            // The sine moves the factor between 0.2 and 1, so the lamp flickers between 0.28 and
            // 1.4 about three times a second and goes dark when the time runs out. The intensity
            // is written every frame, so a value set from elsewhere does not last.
            lamp.Intensity = _left > 0f ? 1.4f * (0.6f + 0.4f * MathF.Sin(_left * 20f)) : 0f;
        }
    }
}
