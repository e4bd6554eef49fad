/*
 * Builds three bays of the gallery by hand-placing objects, wiring their components together and
 * handing back the pieces a caller may want to reach. Build makes one Props and passes it through
 * the three bay methods, which fill separate fields of it. In each of them control later runs
 * through events: a mechanism raises done or success, and the listeners added here light a lamp,
 * move something or write one log line. Part, Label and Merged create the visible pieces, and
 * materials and meshes are static, so the bays share them.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;

namespace Hollowlight.Content.MechanismLab;

/// <summary>
/// The gallery's bays of room props: the colour lamps (each must show the colour and symbol painted over it), the
/// dynamo that opens the HUD's control panel, and the books: three to push home into a shelf that then slides
/// aside, and one the drone knocks over, which brings a hanging lamp down.
/// </summary>
public static class MechanismLabProps
{
    /// <summary>
    /// Each name identifies its bay to the hall and also heads its log lines. BooksBay heads two
    /// lines, one for the shelf and one for the tall book.
    /// </summary>
    public const string LampsBay = "LampsBay", DynamoBay = "DynamoBay", BooksBay = "BooksBay";

    /// <summary>The colour cycle of the lamps, in order: red, green, blue.</summary>
    public static readonly Material[] Cycle =
    [
        new("Lamp red") { BaseColor = Rgba.FromHex("#ff3b2a"), Emission = Rgba.FromHex("#ff2a1a") * 0.9f },
        new("Lamp green") { BaseColor = Rgba.FromHex("#46ff6a"), Emission = Rgba.FromHex("#30ff50") * 0.9f },
        new("Lamp blue") { BaseColor = Rgba.FromHex("#4a7bff"), Emission = Rgba.FromHex("#3a6aff") * 0.9f },
    ];

    /// <summary>Target colour of each lamp, left to right, and the colour each starts on.</summary>
    public static readonly int[] LampTargets = [2, 0, 1], LampStarts = [0, 1, 1];

    private static readonly Material Casing = new("Prop casing") { BaseColor = Rgba.FromHex("#2e3338"), Roughness = 0.5f };
    private static readonly Material Copper = new("Dynamo copper") { BaseColor = Rgba.FromHex("#b06a3a"), Roughness = 0.35f };
    private static readonly Material ShelfWood = new("Shelf wood") { BaseColor = Rgba.FromHex("#5a3f28"), Roughness = 0.85f };
    /// <summary>
    /// Picked by index: the fixed books cycle through all four, the loose ones take ochre (3) and
    /// the tall one takes red (0).
    /// </summary>
    private static readonly Material[] Covers =
    [
        new("Book red") { BaseColor = Rgba.FromHex("#7a2a22"), Roughness = 0.8f },
        new("Book green") { BaseColor = Rgba.FromHex("#2f5a36"), Roughness = 0.8f },
        new("Book blue") { BaseColor = Rgba.FromHex("#2a3f6a"), Roughness = 0.8f },
        new("Book ochre") { BaseColor = Rgba.FromHex("#8a6a2a"), Roughness = 0.8f },
    ];
    private static readonly Material LampShade = new("Hanging lamp") { BaseColor = Rgba.FromHex("#ffd890"), Emission = Rgba.FromHex("#ffc060"), Unlit = true };
    private static Mesh? s_cube, s_cylinder;

    /// <summary>
    /// Made on first use and then shared by the parts, which get their size from their transform's
    /// scale and not from the mesh.
    /// </summary>
    private static Mesh Cube => s_cube ??= Mesh.CreateCube();
    private static Mesh Cylinder => s_cylinder ??= Mesh.CreateCylinder(16);

    /// <summary>What the props bays made, for tests and tools.</summary>
    public sealed class Props
    {
        /// <summary>
        /// The null! fields are empty until the bay method that owns them has run, so read them
        /// from the object Build returns.
        /// </summary>
        public ColorLightLock ColorLamps = null!;
        /// <summary>
        /// In the order of LampTargets, so Lamps[i] wants colour LampTargets[i].
        /// </summary>
        public readonly List<ColorLight> Lamps = new();
        public Dynamo Dynamo = null!;
        public BookShelf Shelf = null!;
        public readonly List<BookWithdrawn> Books = new();
        public BookFall FallingBook = null!;
        public Rigidbody HangingLamp = null!;
        /// <summary>
        /// Keyed by object name: LampsSignal, DynamoSignal and ShelfSignal. The falling book adds
        /// no entry, and reusing a name would replace the earlier one.
        /// </summary>
        public readonly Dictionary<string, GameObject> Signals = new();
    }

    public static Props Build(GalleryHall hall)
    {
        var props = new Props();
        BuildLamps(props, hall);
        BuildDynamo(props, hall);
        BuildBooks(props, hall);
        return props;
    }

    private static void BuildLamps(Props props, GalleryHall hall)
    {
        // Each number and side pair is used once across this class and MechanismLabRows, which
        // takes 0 and 6 on the left and 1, 2, 3 and 5 on both sides. That leaves 4 on both sides
        // and 0 on the right for the bays here.
        var bay = hall.Bay(LampsBay, 4, BaySide.Left, "COLOUR LAMPS", "F changes a lamp's colour:\nmatch the plaques above");
        // The wall's front face is at depth 5.9. Symbols and plaques sit at 5.86 and 5.87, just in
        // front of it, so the wall doesn't hide them.
        hall.Box(bay, hall.Wall, new Vector3(-2f, 0f, 5.9f), new Vector3(2f, 3f, 6.1f), solid: true);
        var set = LockVisuals.ColorLampSet("ColourLamps", new Vector3(0f, 0f, 5.8f), Cycle, bay.Root);
        props.ColorLamps = set;
        for (int i = 0; i < LampTargets.Length; i++)
        {
            // Gives -1.1, 0 and 1.1. The row is centred only for three lamps, so a fourth needs a
            // new offset.
            float x = (i - 1) * 1.1f;
            var lamp = ItemVisuals.Create<ColorLight>("Lamp" + i, ItemLook.ColourLamp, new Vector3(x, 1.35f, 5.7f), bay.Root);
            // Big enough to read its colour from the bay's mouth.
            lamp.Transform.LocalScale = new Vector3(2.4f);
            // Both ids are indices into Cycle, and LampStarts must be as long as LampTargets. The
            // targets read blue, red, green and the starts red, green, green, so the third lamp
            // begins on its colour and the other two don't.
            lamp.id = LampTargets[i];
            lamp.currentId = LampStarts[i];
            lamp.colorLightLock = set;
            // Found by child name. If the model has no such child the field is left null and
            // nothing is thrown here.
            lamp.meshRenderer = lamp.Transform.Find("Model")?.GameObject.GetComponent<MeshRenderer>();
            lamp.m_collider = lamp.Transform.Find("Select")?.GameObject.GetComponent<Collider>();
            var symbol = Label(bay.Root, "Symbol" + i, new Vector3(x, 1.05f, 5.86f), 0.16f, GalleryHall.SignInk);
            lamp.symbol = symbol;
            // The link runs both ways: the lamp holds the lock and the lock lists the lamp.
            set.colorLights.Add(lamp);
            props.Lamps.Add(lamp);
            // The plaque over each lamp shows the colour it wants, and the same colour's symbol.
            var plaque = new GameObject("Plaque" + i, bay.Root);
            plaque.Transform.LocalPosition = new Vector3(x, 2.2f, 5.87f);
            plaque.Transform.LocalScale = new Vector3(0.5f, 0.3f, 0.02f);
            var pr = plaque.AddComponent<MeshRenderer>();
            pr.Mesh = Cube;
            // Uses the same index as lamp.id, so changing LampTargets changes the plaque and the
            // answer together.
            pr.Material = Cycle[LampTargets[i]];
            Label(bay.Root, "PlaqueSymbol" + i, new Vector3(x, 2.62f, 5.86f), 0.16f, GalleryHall.SignInk).Text = ColorLight.SymbolFor(LampTargets[i]);
        }
        // Signal returns the lamp switched off; the listener below is what turns it on.
        var signal = MechanismLabRows.Signal("LampsSignal", new Vector3(0f, 2.75f, 5.2f), bay.Root, props.Signals);
        set.done.AddListener(() => signal.SetActive(true));
        set.done.AddListener(GalleryReport.Worked(LampsBay, "every lamp on its colour"));
    }

    private static void BuildDynamo(Props props, GalleryHall hall)
    {
        var bay = hall.Bay(DynamoBay, 4, BaySide.Right, "DYNAMO", "aim at the dynamo, press F:\nthe control panel opens");
        var root = new GameObject("Dynamo", bay.Root);
        root.Transform.LocalPosition = new Vector3(0f, 0f, 4.2f);
        var dynamo = root.AddComponent<Dynamo>();
        Part(root.Transform, "Base", new Vector3(0f, 0.15f, 0f), new Vector3(1.4f, 0.3f, 0.9f), Casing, Cube);
        var drum = Part(root.Transform, "Drum", new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 1.1f, 0.8f), Copper, Cylinder);
        // The turn lays the drum on its side, so its 1.1 length runs along X and the crank at x
        // 0.62 sits at its end.
        drum.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
        Part(root.Transform, "Crank", new Vector3(0.62f, 0.75f, 0f), new Vector3(0.06f, 0.06f, 0.5f), Casing, Cube);
        Part(root.Transform, "Handle", new Vector3(0.62f, 0.75f, -0.26f), new Vector3(0.08f, 0.3f, 0.08f), Casing, Cube);
        var dial = Part(root.Transform, "Gauge", new Vector3(0f, 1.45f, 0f), new Vector3(0.5f, 0.35f, 0.06f), LockVisuals.Shared.On, Cube);
        var glow = root.AddComponent<ItemGlow>();
        // Part puts the renderer on a child, so it has to be looked up among the children.
        glow.renderers.Add(drum.GetComponentInChildren<MeshRenderer>()!);
        glow.renderers.Add(dial.GetComponentInChildren<MeshRenderer>()!);
        var select = ItemVisuals.AddSelectCollider(root.Transform, new Vector3(1.4f, 1.7f, 0.9f));
        // Half of the 1.7 height, so the box stands on the floor and reaches from the base to
        // above the gauge, whose top is at 1.625.
        select.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        dynamo.m_collider = select;
        props.Dynamo = dynamo;
        var signal = MechanismLabRows.Signal("DynamoSignal", new Vector3(0f, 2.4f, 5.6f), bay.Root, props.Signals);
        dynamo.success.AddListener(() => signal.SetActive(true));
        dynamo.success.AddListener(GalleryReport.Worked(DynamoBay, "needle stopped"));
        hall.Box(bay, hall.Hazard, new Vector3(-1f, 0f, 3.5f), new Vector3(1f, 0.01f, 3.62f));
    }

    private static void BuildBooks(Props props, GalleryHall hall)
    {
        var bay = hall.Bay(BooksBay, 0, BaySide.Right, "BOOKS", "push the three loose books home (F);\nfly the drone (Q) at the tall one");
        // The shelf: a case against the back wall, three loose books sticking out of its middle row.
        var shelfRoot = new GameObject("BookShelf", bay.Root);
        shelfRoot.Transform.LocalPosition = new Vector3(0.9f, 0f, 6.9f);
        var shelf = shelfRoot.AddComponent<BookShelf>();
        // Must match the number of loose books made below and the gaps left for them in the middle
        // row.
        shelf.totalBook = 3;
        props.Shelf = shelf;
        var st = shelfRoot.Transform;
        // The case and its fixed books are a few merged meshes (one per material) that slide with the shelf.
        var wood = new MeshBuilder();
        var covers = new MeshBuilder[Covers.Length];
        // Draws the box into the merged case mesh but gives it a collider object of its own under
        // the shelf, so the collision slides along with it. Boards and fixed books go straight
        // into the builders and are only drawn.
        void Solid(string name, Vector3 at, Vector3 size)
        {
            wood.AddBox(at, size);
            var go = new GameObject(name, st);
            go.Transform.LocalPosition = at;
            go.AddComponent<BoxCollider>().Size = size;
        }
        Solid("Back", new Vector3(0f, 1.1f, 0.25f), new Vector3(2.2f, 2.2f, 0.05f));
        Solid("SideL", new Vector3(-1.08f, 1.1f, 0f), new Vector3(0.05f, 2.2f, 0.5f));
        Solid("SideR", new Vector3(1.08f, 1.1f, 0f), new Vector3(0.05f, 2.2f, 0.5f));
        // Boards are centred at 0.05, 0.75, 1.45 and 2.15. Their tops, 0.02 higher, are where the
        // rows of books stand.
        for (int s = 0; s < 4; s++) wood.AddBox(new Vector3(0f, 0.05f + s * 0.7f, 0f), new Vector3(2.2f, 0.04f, 0.5f));
        for (int row = 0; row < 3; row++)
            for (int b = 0; b < 12; b++)
            {
                // Leaves the places that the loose books fill, at 3 + i * 3.
                if (row == 1 && b is 3 or 6 or 9) continue;
                // Varies the height without randomness, from 0.42 to 0.58, which fits the 0.66
                // between boards. Row 1, book 4 gives 31 % 5 = 1, so 0.46.
                float h = 0.42f + ((b * 7 + row * 3) % 5) * 0.04f;
                (covers[(b + row) % Covers.Length] ??= new MeshBuilder()).AddBox(new Vector3(-0.95f + b * 0.17f, 0.07f + row * 0.7f + h * 0.5f, 0.02f), new Vector3(0.13f, h, 0.4f));
            }
        Merged(st, "Case", wood, ShelfWood);
        for (int c = 0; c < covers.Length; c++)
            if (covers[c] is { } builder) Merged(st, "Books" + c, builder, Covers[c]);
        for (int i = 0; i < 3; i++)
        {
            var slot = new GameObject("LooseBook" + i, st);
            // Same spacing as the fixed books, giving x -0.44, 0.07 and 0.58. The height is the
            // middle board's top, 0.77, plus half of the 0.52 tall book.
            slot.Transform.LocalPosition = new Vector3(-0.95f + (3 + i * 3) * 0.17f, 0.77f + 0.26f, 0.02f);
            var item = slot.AddComponent<BookWithdrawn>();
            // Offset from its slot by -0.28, so it sticks out that far beyond the fixed books; at
            // the slot's origin it would be flush with them.
            var model = Part(slot.Transform, "Book", new Vector3(0f, 0f, -0.28f), new Vector3(0.14f, 0.52f, 0.4f), Covers[3], Cube);
            item.book = model.Transform;
            item.bookShelf = shelf;
            var select = ItemVisuals.AddSelectCollider(slot.Transform, new Vector3(0.3f, 0.52f, 0.3f));
            // Moved forward to cover the part of the book that sticks out, which is where the
            // player aims.
            select.Transform.LocalPosition = new Vector3(0f, 0f, -0.34f);
            item.m_collider = select;
            slot.AddComponent<ItemGlow>().renderers.Add(model.GetComponentInChildren<MeshRenderer>()!);
            props.Books.Add(item);
        }
        // Behind the shelf a green lamp: the shelf slides aside to show it.
        var signal = MechanismLabRows.Signal("ShelfSignal", new Vector3(0.9f, 1.4f, 7.3f), bay.Root, props.Signals);
        shelf.success.AddListener(() =>
        {
            signal.SetActive(true);
            // The shelf spans x -0.2 to 2.0 and ends at -1.6 to 0.6, clear of the lamp at 0.9. The
            // -0.3 also brings it forward, away from the back wall.
            st.DoLocalMove(st.LocalPosition + new Vector3(-1.4f, 0f, -0.3f), 1.5f);
        });
        shelf.success.AddListener(GalleryReport.Worked(BooksBay, "shelf opened"));

        // The tall book stands on a cabinet, its face to the aisle: the drone flying in knocks it over, and the end of
        // its fall pushes the hanging lamp above it down.
        Part(bay.Root, "Cabinet", new Vector3(-1.6f, 0.45f, 3.2f), new Vector3(0.9f, 0.9f, 0.6f), Casing, Cube, solid: true);
        var fallRoot = new GameObject("TallBook", bay.Root);
        // On the cabinet's top, 0.9 high. The book's centre is 0.4 above this root, so the root
        // lies at its foot and turning it tips the book over its bottom edge.
        fallRoot.Transform.LocalPosition = new Vector3(-1.6f, 0.9f, 3.1f);
        var fall = fallRoot.AddComponent<BookFall>();
        var tall = Part(fallRoot.Transform, "Book", new Vector3(0f, 0.4f, 0f), new Vector3(0.4f, 0.8f, 0.12f), Covers[0], Cube);
        var hit = new GameObject("Hit", fallRoot.Transform);
        hit.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var hitBox = hit.AddComponent<BoxCollider>();
        // Slightly wider and deeper than the book. The book part itself is not solid, so this box
        // is its only collider.
        hitBox.Size = new Vector3(0.5f, 0.8f, 0.2f);
        fall.m_collider = hitBox;
        _ = tall;
        var lampGo = new GameObject("HangingLamp", bay.Root);
        lampGo.Transform.LocalPosition = new Vector3(-1.6f, 4.2f, 3.2f);
        Part(lampGo.Transform, "Shade", Vector3.Zero, new Vector3(0.5f, 0.25f, 0.5f), LampShade, Cube);
        lampGo.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.25f, 0.5f);
        var lampBody = lampGo.AddComponent<Rigidbody>();
        // Nothing holds the lamp up, so with gravity on it would drop as soon as physics ran,
        // before the book was touched.
        lampBody.UseGravity = false;
        lampBody.Mass = 1f;
        var lampLight = new GameObject("Glow", lampGo.Transform);
        lampLight.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var light = lampLight.AddComponent<Light>();
        light.Color = Rgba.FromHex("#ffc070");
        light.Intensity = 1.6f;
        light.Range = 4f;
        fall.rb_Light = lampBody;
        // Straight down, for the lamp body assigned above.
        fall.direction = new Vector3(0f, -120f, 0f);
        fall.success.AddListener(GalleryReport.Worked(BooksBay, "tall book knocked over"));
        props.FallingBook = fall;
        props.HangingLamp = lampBody;
    }

    /// <summary>
    /// Boxes must already be in the parent's local space, as the new object gets no offset, and all
    /// of them must be added before this call turns them into a mesh.
    /// </summary>
    private static void Merged(Transform parent, string name, MeshBuilder builder, Material material)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = builder.ToMesh("BooksBay/" + name);
        r.Material = material;
    }

    /// <summary>
    /// The text is left to the caller: the plaques set theirs at once, while a lamp's label is
    /// handed to the lamp.
    /// </summary>
    private static TextMesh Label(Transform parent, string name, Vector3 local, float size, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var t = go.AddComponent<TextMesh>();
        t.CharacterSize = size;
        t.Color = colour;
        t.Alignment = TextAlignment.Center;
        t.Unlit = true;
        return t;
    }

    /// <summary>
    /// The scale goes on an inner Look object and the outer one stays unscaled. Callers can then
    /// rotate the part without distorting it, and the collider takes the real size instead of being
    /// scaled a second time.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Vector3 local, Vector3 size, Material material, Mesh mesh, bool solid = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var look = new GameObject("Look", go.Transform);
        look.Transform.LocalScale = size;
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        if (solid) go.AddComponent<BoxCollider>().Size = size;
        return go;
    }
}
