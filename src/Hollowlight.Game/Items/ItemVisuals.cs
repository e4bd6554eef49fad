/*
 * Turns an item look into scene objects: a root with the behaviour, a visible model, a box
 * collider to aim at and the parts that light up under the crosshair. Create runs the whole path,
 * while BuildModel and AddSelectCollider also work alone; the lock builders use the latter. LookOf
 * makes the meshes and materials of a look on first use and then hands out the same ones, so items
 * of one look share them. ItemGlow later asks Highlighted for the lit twin of a material and swaps
 * it in on the renderer, leaving the shared original as it was.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>The small primitive looks items come in.</summary>
public enum ItemLook
{
    KeyCard,
    Battery,
    Plug,
    Dish,
    Remote,
    Switch,
    KeypadKey,
    LightPiece,
    ColourLamp,
    Cup,
}

/// <summary>
/// Builds items the way content places them: the behaviour on a root object, the model under it ("Model"), the
/// selectable collider on a child ("Select") on the "Item" layer, and the crosshair's cyan accent.
/// Call inside <see cref="GameEngine.BeginBuild"/>/<see cref="GameEngine.EndBuild"/> so the item wakes with its fields set.
/// </summary>
public static class ItemVisuals
{
    /// <summary>The layer named "Item" when a scene has not named one itself.</summary>
    public const int DefaultItemLayer = 8;

    /// <summary>The cyan of every interactable's accent.</summary>
    public static readonly Rgba Accent = new(0.25f, 0.95f, 1f);

    /// <summary>
    /// Filled by LookOf, one entry per look. The meshes and materials are shared, so changing one
    /// in place changes each item of that look.
    /// </summary>
    private static readonly Dictionary<ItemLook, (Mesh Body, Mesh? Detail, Material BodyMat, Material? DetailMat, Vector3 Size)> s_looks = new();
    /// <summary>
    /// Maps a normal material to its lit twin. Entries are not removed here, so both materials stay
    /// referenced once an item has been highlighted.
    /// </summary>
    private static readonly Dictionary<Material, Material> s_highlighted = new();
    private static Mesh? s_rimMesh;
    private static Material? s_rimMaterial;
    /// <summary>
    /// Guards the two dictionaries and the two rim fields above; take it before touching any of
    /// them.
    /// </summary>
    private static readonly System.Threading.Lock s_gate = new();

    /// <summary>The layer index of "Item", naming <see cref="DefaultItemLayer"/> when the scene has none.</summary>
    public static int ItemLayer(GameEngine engine)
    {
        int layer = engine.Layers.NameToLayer(Constant.Item);
        if (layer >= 0) return layer;
        // The default slot is claimed only while it has no name. Renaming a slot in use would make
        // whatever already sits on it count as items.
        if (engine.Layers.LayerToName(DefaultItemLayer).Length > 0)
        {
            GameLog.For<Item>().LogError("No layer is named '{Item}' and layer {Layer} is taken; items stay on the default layer.", Constant.Item, DefaultItemLayer);
            return 0;
        }
        // Once named, the slot is found by the lookup at the top, so later calls return there.
        engine.Layers.SetName(DefaultItemLayer, Constant.Item);
        return DefaultItemLayer;
    }

    /// <summary>Makes an item of type <typeparamref name="T"/> with the given look at <paramref name="position"/> (local to <paramref name="parent"/>).</summary>
    public static T Create<T>(string name, ItemLook look, Vector3 position, Transform? parent = null) where T : Item, new()
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        // The behaviour exists before its model and collider do. That is why the build bracket
        // matters: without it the item could wake with the fields below still null.
        var item = root.AddComponent<T>();
        var model = BuildModel(root.Transform, look, out var glow);
        var collider = AddSelectCollider(root.Transform, LookOf(look).Size);
        // Hands the new parts to the types that keep a reference to them; Lock, for one, switches
        // its collider in OnActive. Subclasses match too, so a LightLock takes the Lock case. A
        // type with no case, such as Key, needs nothing here.
        switch (item)
        {
            case Switch s: s.m_collider = collider; break;
            case Lock l: l.m_collider = collider; break;
            case Flug f: f.flug = model; break;
            case Food d: d.food = model; break;
        }
        root.AddComponent<ItemGlow>().CopyFrom(glow);
        return item;
    }

    /// <summary>The model of <paramref name="look"/> under <paramref name="parent"/>; <paramref name="glow"/> receives its renderers and shell.</summary>
    public static GameObject BuildModel(Transform parent, ItemLook look, out GlowParts glow)
    {
        var entry = LookOf(look);
        var model = new GameObject("Model", parent);
        var body = model.AddComponent<MeshRenderer>();
        body.Mesh = entry.Body;
        body.Material = entry.BodyMat;
        var renderers = new List<MeshRenderer> { body };
        // A look may have no detail, as the keypad key does; then only the body lights up.
        if (entry.Detail is not null)
        {
            var detail = new GameObject("Detail", model.Transform).AddComponent<MeshRenderer>();
            detail.Mesh = entry.Detail;
            detail.Material = entry.DetailMat;
            detail.CastShadows = false;
            renderers.Add(detail);
        }
        // The shell hangs under the model, so it moves and hides with it. It is kept out of the
        // renderer list because ItemGlow toggles the object instead of swapping its material.
        var rim = new GameObject("Rim", model.Transform);
        // A quarter larger than the look's size on each axis: the battery's 0.05 x 0.12 x 0.05
        // gives a scale of 0.0625 x 0.15 x 0.0625.
        rim.Transform.LocalScale = entry.Size * 1.25f;
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = RimMesh();
        rimRenderer.Material = RimMaterial();
        rimRenderer.CastShadows = false;
        // Must start hidden to match ItemGlow, which starts unlit and ignores a call that does not
        // change its state. A shell left on would show until a first highlight had come and gone.
        rim.SetActive(false);
        glow = new GlowParts(renderers, rim);
        return model;
    }

    /// <summary>A box collider of <paramref name="size"/> on a child named "Select" on the "Item" layer: what the crosshair's ray hits.</summary>
    public static BoxCollider AddSelectCollider(Transform itemRoot, Vector3 size)
    {
        // The collider needs its own child directly under the root, because Item.FromCollider
        // looks for the behaviour on the collider's parent.
        var child = new GameObject("Select", itemRoot);
        child.Layer = ItemLayer(GameEngine.Current);
        var box = child.AddComponent<BoxCollider>();
        // The minimum applies per axis: a key card of 0.09 x 0.02 x 0.055 gets a 0.12 cube, a dish
        // of 0.24 x 0.08 x 0.24 gets 0.24 x 0.12 x 0.24.
        box.Size = Vector3.Max(size, new Vector3(0.12f)); // thin items stay easy to aim at
        return box;
    }

    /// <summary>The cyan-lit twin of <paramref name="normal"/> (made once per material).</summary>
    public static Material Highlighted(Material normal)
    {
        lock (s_gate)
        {
            if (s_highlighted.TryGetValue(normal, out var lit)) return lit;
            lit = normal.Clone(normal.Name + " (highlighted)");
            var e = normal.Emission;
            // Adds 45% of the accent, (0.1125, 0.4275, 0.45), to the material's own emission, so a
            // part that already glows keeps its tint. It is worked out once; a later change to the
            // normal material's emission does not reach the twin.
            lit.Emission = new Rgba(e.R + Accent.R * 0.45f, e.G + Accent.G * 0.45f, e.B + Accent.B * 0.45f);
            s_highlighted[normal] = lit;
            return lit;
        }
    }

    /// <summary>The pieces <see cref="ItemGlow"/> drives.</summary>
    public readonly record struct GlowParts(List<MeshRenderer> Renderers, GameObject Rim);

    /// <summary>
    /// Call once per glow, since the renderers are appended. A renderer listed twice would have its
    /// lit material recorded as its normal one and would stay lit afterwards.
    /// </summary>
    private static void CopyFrom(this ItemGlow glow, GlowParts parts)
    {
        glow.renderers.AddRange(parts.Renderers);
        glow.rim = parts.Rim;
    }

    private static (Mesh Body, Mesh? Detail, Material BodyMat, Material? DetailMat, Vector3 Size) LookOf(ItemLook look)
    {
        lock (s_gate)
        {
            if (!s_looks.TryGetValue(look, out var entry))
            {
                // Built while the lock is held, so two threads asking for a new look cannot both
                // make it.
                entry = Make(look);
                s_looks[look] = entry;
            }
            return entry;
        }
    }

    private static Mesh RimMesh()
    {
        lock (s_gate) return s_rimMesh ??= Mesh.CreateCube();
    }

    private static Material RimMaterial()
    {
        lock (s_gate)
            return s_rimMaterial ??= new Material("item rim")
            {
                BaseColor = Accent.WithAlpha(0.14f),
                Emission = Accent * 0.6f,
                Transparent = true,
                Unlit = true,
                DoubleSided = true,
            };
    }

    /// <summary>
    /// Without an emission the surface gets black, so its lit twin glows with the accent share
    /// alone.
    /// </summary>
    private static Material Surface(string name, Rgba color, float roughness = 0.5f, Rgba? emission = null) => new(name)
    {
        BaseColor = color,
        Roughness = roughness,
        Emission = emission ?? Rgba.Black,
    };

    // Keys and notes carry the yellow of the art direction; everything else keeps to worn plastics and metals
    // with one small lit detail, so an item reads in the dark before the crosshair finds it.
    private static (Mesh, Mesh?, Material, Material?, Vector3) Make(ItemLook look)
    {
        // One builder for the body and one for the detail, as each becomes a mesh with its own
        // material. The vector that ends each result is the size for the collider and shell. It is
        // written by hand, not measured, so change it along with the shapes.
        var mb = new MeshBuilder();
        var db = new MeshBuilder();
        switch (look)
        {
            case ItemLook.KeyCard:
                mb.AddBox(Vector3.Zero, new Vector3(0.09f, 0.006f, 0.055f));
                // The stripe spans 0.0025 to 0.0045 in height and the card's top is at 0.003, so
                // it is sunk slightly and has no face level with the card.
                db.AddBox(new Vector3(-0.02f, 0.0035f, 0f), new Vector3(0.03f, 0.002f, 0.04f));
                return (mb.ToMesh("item key card"), db.ToMesh("item key card stripe"),
                    Surface("key card", Rgba.FromHex("#d9b43a"), 0.35f), Surface("key card chip", Rgba.FromHex("#2a2f36"), 0.3f, new Rgba(0.05f, 0.3f, 0.35f)),
                    new Vector3(0.09f, 0.02f, 0.055f));
            case ItemLook.Battery:
                mb.AddCylinder(Vector3.Zero, 0.025f, 0.1f, 12);
                db.AddCylinder(new Vector3(0f, 0.055f, 0f), 0.009f, 0.012f, 8);
                return (mb.ToMesh("item battery"), db.ToMesh("item battery cap"),
                    Surface("battery", Rgba.FromHex("#3d8f4a"), 0.45f), Surface("battery cap", Rgba.FromHex("#c9c9c4"), 0.25f),
                    new Vector3(0.05f, 0.12f, 0.05f));
            case ItemLook.Plug:
                mb.AddBox(Vector3.Zero, new Vector3(0.05f, 0.04f, 0.07f));
                // The pins start at z 0.0325, just inside the body's end at 0.035, and reach
                // 0.0575. The size is therefore deeper than the body's 0.07.
                db.AddBox(new Vector3(-0.012f, 0f, 0.045f), new Vector3(0.006f, 0.006f, 0.025f));
                db.AddBox(new Vector3(0.012f, 0f, 0.045f), new Vector3(0.006f, 0.006f, 0.025f));
                return (mb.ToMesh("item plug"), db.ToMesh("item plug pins"),
                    Surface("plug", Rgba.FromHex("#1f2226"), 0.6f), Surface("plug pins", Rgba.FromHex("#c8a25a"), 0.2f),
                    new Vector3(0.05f, 0.04f, 0.1f));
            case ItemLook.Dish:
                mb.AddCylinder(Vector3.Zero, 0.12f, 0.015f, 20);
                db.AddSphere(new Vector3(0f, 0.035f, 0f), 0.05f, 12, 8);
                return (mb.ToMesh("item plate"), db.ToMesh("item food"),
                    Surface("plate", Rgba.FromHex("#e4e1d8"), 0.3f), Surface("food", Rgba.FromHex("#a5542c"), 0.8f),
                    new Vector3(0.24f, 0.08f, 0.24f));
            case ItemLook.Remote:
                mb.AddBox(Vector3.Zero, new Vector3(0.06f, 0.025f, 0.15f));
                db.AddBox(new Vector3(0f, 0.014f, 0.04f), new Vector3(0.02f, 0.004f, 0.02f));
                db.AddCylinder(new Vector3(0.018f, 0.025f, 0.07f), 0.003f, 0.04f, 6);
                return (mb.ToMesh("item remote"), db.ToMesh("item remote controls"),
                    Surface("remote", Rgba.FromHex("#30343a"), 0.55f), Surface("remote lamp", Rgba.FromHex("#d23a2a"), 0.4f, new Rgba(0.6f, 0.08f, 0.05f)),
                    new Vector3(0.06f, 0.05f, 0.15f));
            case ItemLook.Switch:
                mb.AddBox(Vector3.Zero, new Vector3(0.09f, 0.14f, 0.02f));
                // The lever sticks out towards negative z, which makes that the front of the
                // switch.
                db.AddBox(new Vector3(0f, 0.02f, -0.018f), new Vector3(0.025f, 0.05f, 0.02f));
                return (mb.ToMesh("item switch plate"), db.ToMesh("item switch lever"),
                    Surface("switch plate", Rgba.FromHex("#8a8d8f"), 0.6f), Surface("switch lever", Rgba.FromHex("#b8321f"), 0.4f),
                    new Vector3(0.09f, 0.14f, 0.05f));
            case ItemLook.KeypadKey:
                mb.AddBox(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.02f));
                return (mb.ToMesh("item keypad key"), null,
                    Surface("keypad key", Rgba.FromHex("#5b6066"), 0.5f, new Rgba(0.03f, 0.05f, 0.06f)), null,
                    new Vector3(0.05f, 0.05f, 0.03f));
            case ItemLook.LightPiece:
                mb.AddBox(Vector3.Zero, new Vector3(0.12f, 0.03f, 0.12f));
                db.AddSphere(new Vector3(0f, 0.03f, 0f), 0.03f, 10, 6);
                return (mb.ToMesh("item light piece"), db.ToMesh("item light bulb"),
                    Surface("light piece", Rgba.FromHex("#42464d"), 0.6f), Surface("light bulb", Rgba.FromHex("#f2e6b0"), 0.2f, new Rgba(0.8f, 0.7f, 0.35f)),
                    new Vector3(0.12f, 0.07f, 0.12f));
            case ItemLook.ColourLamp:
                mb.AddCylinder(Vector3.Zero, 0.04f, 0.05f, 12);
                db.AddSphere(new Vector3(0f, 0.045f, 0f), 0.035f, 10, 6);
                return (mb.ToMesh("item lamp base"), db.ToMesh("item lamp globe"),
                    Surface("lamp base", Rgba.FromHex("#2e3136"), 0.5f), Surface("lamp globe", Rgba.FromHex("#d8e0e6"), 0.15f, new Rgba(0.3f, 0.3f, 0.3f)),
                    new Vector3(0.08f, 0.12f, 0.08f));
            // Also catches any look without a case of its own, so a new enum member appears as a
            // cup, with no error, until it gets one.
            default: // Cup
                mb.AddCylinder(Vector3.Zero, 0.035f, 0.09f, 14);
                db.AddCylinder(new Vector3(0f, 0.046f, 0f), 0.03f, 0.004f, 14);
                return (mb.ToMesh("item cup"), db.ToMesh("item cup rim"),
                    Surface("cup", Rgba.FromHex("#cfd6da"), 0.25f), Surface("cup rim", Rgba.FromHex("#b5862f"), 0.3f),
                    new Vector3(0.07f, 0.1f, 0.07f));
        }
    }
}
