using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.MechanismLab;

/// <summary>
/// The gallery's shell: an entrance hall, then one long aisle with <see cref="Slots"/> bays on each side. Every
/// bay is a niche with a back wall, low partitions (so the next bay shows over them), its own sodium lamp and a
/// sign over its mouth. Geometry is flushed per bay, so each chunk is lit by the lamps near it rather than by
/// whichever eight lights of the whole hall happen to be strongest.
/// </summary>
public sealed class GalleryHall
{
    public const int Slots = 10;

    /// <summary>The hall's floor-to-ceiling height, the partitions' height, the entrance's back (world z).</summary>
    public const float Height = 6.5f, PartitionHeight = 1.3f, StartZ = -8f;

    /// <summary>The far end wall (world z).</summary>
    public const float EndZ = GalleryBay.FirstCentre + (Slots - 0.5f) * GalleryBay.Pitch;

    /// <summary>Height of the sign boards' centres over the bays' mouths.</summary>
    public const float SignHeight = 2.95f;

    public static readonly Rgba Sodium = Palette.SodiumWarm;
    public static readonly Rgba SignInk = Palette.SignInk;
    public static readonly Rgba HintInk = Palette.HintInk;
    private static readonly Rgba TubeWhite = Rgba.FromHex("#cfe6ff");

    // The palette's materials; the hall's ceiling is a shade darker than a room's, so the bays' lamps stand out.
    public readonly Material Floor, Wall, Trim, Ceiling, Pipe, Board, SodiumGlow, TubeGlow, Hazard, Poster;

    private readonly Transform _root;
    private (Vector2 Min, Vector2 Max)? _pit;
    private int _slabs;
    private string? _openBay;

    private GameObject SlabPiece(Vector2 min, Vector2 max)
    {
        var slab = new GameObject("FloorSlab" + _slabs++, _root) { Layer = PlayerLayers.Ground };
        slab.Transform.Position = new Vector3((min.X + max.X) * 0.5f, -0.5f, (min.Y + max.Y) * 0.5f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(max.X - min.X, 1f, max.Y - min.Y);
        return slab;
    }

    public GalleryHall(Level level)
    {
        Level = level;
        var p = level.Palette;
        Floor = p.Floor; Wall = p.Wall; Trim = p.Trim; Pipe = p.Pipe; Board = p.Board; SodiumGlow = p.SodiumGlow;
        TubeGlow = p.TubeGlow; Hazard = p.Hazard; Poster = p.Poster;
        Ceiling = p.Variant(p.Ceiling, "Gallery ceiling", Rgba.FromHex("#4a5058"));
        _root = level.Root.Transform;
        Kit = new LevelKit(_root, p);
        Kit.UvScale(Floor, 2f);
        Kit.UvScale(Wall, 3f);
        Kit.UvScale(Ceiling, 2f);
        _aisle = new GameObject("Aisle", _root).Transform;
    }

    /// <summary>The level the hall records its rooms in: the entrance, the aisle and a room per bay, joined by their open mouths.</summary>
    public Level Level { get; }

    public LevelKit Kit { get; }

    private readonly Transform _aisle;
    private int _entranceRoom = -1, _aisleRoom = -1;

    /// <summary>The bays by name.</summary>
    public Dictionary<string, GalleryBay> Bays { get; } = new();

    /// <summary>Every sign of the hall (the bays' and the entrance's) by the name of what it stands over.</summary>
    public Dictionary<string, TextMesh> Signs { get; } = new();

    /// <summary>Depth of the pit under a bay's floor hole.</summary>
    public const float PitDepth = 0.6f;

    /// <summary>
    /// The floor slab (around <paramref name="pit"/>, a world box in x and z left open for a pit), the entrance, the
    /// aisle with its tubes and the end wall.
    /// </summary>
    public void BuildShell((Vector2 Min, Vector2 Max)? pit = null)
    {
        float half = GalleryBay.AisleHalfWidth + GalleryBay.Depth + 0.5f;
        var lo = new Vector2(-half, StartZ - 0.5f);
        var hi = new Vector2(half, EndZ + 0.5f);
        if (pit is { } hole)
        {
            SlabPiece(lo, new Vector2(hole.Min.X, hi.Y));
            SlabPiece(new Vector2(hole.Max.X, lo.Y), hi);
            SlabPiece(new Vector2(hole.Min.X, lo.Y), new Vector2(hole.Max.X, hole.Min.Y));
            SlabPiece(new Vector2(hole.Min.X, hole.Max.Y), new Vector2(hole.Max.X, hi.Y));
            var bottom = SlabPiece(hole.Min, hole.Max);
            bottom.Transform.Position -= new Vector3(0f, PitDepth, 0f);
            Kit.Box(Trim, new Vector3(hole.Min.X, -PitDepth - 0.05f, hole.Min.Y), new Vector3(hole.Max.X, -PitDepth, hole.Max.Y));
            Kit.Box(Wall, new Vector3(hole.Min.X, -PitDepth, hole.Min.Y), new Vector3(hole.Min.X + 0.02f, 0f, hole.Max.Y));
            Kit.Box(Wall, new Vector3(hole.Max.X - 0.02f, -PitDepth, hole.Min.Y), new Vector3(hole.Max.X, 0f, hole.Max.Y));
            Kit.Box(Wall, new Vector3(hole.Min.X, -PitDepth, hole.Min.Y), new Vector3(hole.Max.X, 0f, hole.Min.Y + 0.02f));
            Kit.Box(Wall, new Vector3(hole.Min.X, -PitDepth, hole.Max.Y - 0.02f), new Vector3(hole.Max.X, 0f, hole.Max.Y));
            Kit.Flush("Pit");
        }
        else SlabPiece(lo, hi);
        _pit = pit;

        // The entrance: a narrow vestibule with posters, closed behind the player.
        const float w = 3.5f;
        var k = Kit;
        k.Box(Floor, new Vector3(-w, -0.1f, StartZ), new Vector3(w, 0f, 0f));
        k.Box(Ceiling, new Vector3(-w, Height, StartZ), new Vector3(w, Height + 0.2f, 0f));
        k.Box(Wall, new Vector3(-w - 0.3f, 0f, StartZ - 0.3f), new Vector3(w + 0.3f, Height, StartZ), solid: true);
        for (int s = -1; s <= 1; s += 2)
        {
            k.Box(Wall, new Vector3(s * w, 0f, StartZ), new Vector3(s * (w + 0.3f), Height, 0f), solid: true);
            k.Box(Trim, new Vector3(s * (w - 0.05f), 0f, StartZ), new Vector3(s * w, 0.15f, 0f));
            k.Box(Poster, new Vector3(s * (w - 0.03f), 1.2f, -6.2f), new Vector3(s * w, 2.6f, -5.2f));
            k.Box(Poster, new Vector3(s * (w - 0.03f), 1.2f, -3.2f), new Vector3(s * w, 2.6f, -2.2f));
            // The hall's front wall, from the vestibule out to the bays' back walls.
            k.Box(Wall, new Vector3(s * w, 0f, -0.3f), new Vector3(s * (GalleryBay.AisleHalfWidth + GalleryBay.Depth + 0.3f), Height, 0f), solid: true);
        }
        k.Box(TubeGlow, new Vector3(-0.6f, Height - 0.08f, -5.1f), new Vector3(0.6f, Height - 0.02f, -4.9f));
        k.PointLight("EntranceTube", new Vector3(0f, Height - 0.6f, -5f), TubeWhite, 1.1f, 9f, baked: true);
        var entrance = k.Flush("Entrance");
        var graph = Level.Graph;
        _entranceRoom = graph.AddRoom("Entrance", Bounds.FromMinMax(new Vector3(-w - 0.3f, -0.1f, StartZ - 0.3f), new Vector3(w + 0.3f, Height + 0.2f, 0f)), entrance);
        _aisleRoom = graph.AddRoom("Aisle", Bounds.FromMinMax(new Vector3(-GalleryBay.AisleHalfWidth, -0.1f, 0f), new Vector3(GalleryBay.AisleHalfWidth, Height + 0.2f, EndZ + 0.3f)), _aisle.GameObject);
        graph.AddDoorway(_entranceRoom, _aisleRoom, new Vector3(0f, Height * 0.5f, 0f), Vector3.UnitZ, new Vector2(GalleryBay.AisleHalfWidth * 2f, Height));

        // The aisle, a chunk per slot; a cold tube over every other slot between the bays' warm lamps.
        for (int slot = 0; slot < Slots; slot++)
        {
            float z0 = GalleryBay.FirstCentre + (slot - 0.5f) * GalleryBay.Pitch, z1 = z0 + GalleryBay.Pitch;
            float a = GalleryBay.AisleHalfWidth;
            k.Box(Floor, new Vector3(-a, -0.1f, z0), new Vector3(a, 0f, z1));
            k.Box(Ceiling, new Vector3(-a, Height, z0), new Vector3(a, Height + 0.2f, z1));
            // A worn guide stripe down the middle of the aisle.
            k.Box(Trim, new Vector3(-0.06f, 0f, z0 + 0.3f), new Vector3(0.06f, 0.005f, z1 - 0.3f));
            if (slot % 2 == 1)
            {
                float zc = (z0 + z1) * 0.5f;
                k.Box(TubeGlow, new Vector3(-0.7f, Height - 0.08f, zc - 0.1f), new Vector3(0.7f, Height - 0.02f, zc + 0.1f));
                k.PointLight("AisleTube" + slot, new Vector3(0f, Height - 0.7f, zc), TubeWhite, 0.7f, 8f, _aisle, baked: true);
            }
            if (slot == Slots - 1)
                k.Box(Wall, new Vector3(-a - 0.5f, 0f, z1), new Vector3(a + 0.5f, Height, z1 + 0.3f), solid: true);
            k.Flush("Aisle" + slot, _aisle);
        }
    }

    /// <summary>
    /// A bay with its floor, back wall, partition toward the entrance (and the far one for the last slot), ceiling,
    /// pipe, lamp and sign. <paramref name="hint"/> names what opens it; both are shown on the sign.
    /// </summary>
    public GalleryBay Bay(string name, int slot, BaySide side, string title, string hint)
    {
        Finish();
        var bay = new GalleryBay(name, slot, side, _root);
        Bays[name] = bay;
        var k = Kit;
        const float hw = GalleryBay.HalfWidth, d = GalleryBay.Depth;
        FloorAround(bay);
        Box(bay, Ceiling, new Vector3(-hw, Height, 0f), new Vector3(hw, Height + 0.2f, d + 0.3f));
        Box(bay, Wall, new Vector3(-hw - 0.1f, 0f, d), new Vector3(hw + 0.1f, Height, d + 0.3f), solid: true);
        Box(bay, Trim, new Vector3(-hw, 0f, d - 0.06f), new Vector3(hw, 0.15f, d));
        Box(bay, Trim, new Vector3(-hw, Height - 0.25f, 0f), new Vector3(hw, Height, 0.25f));
        // Partitions: the one toward the entrance (and the far one on the last slot). The first slot's is the hall's
        // front wall, built with the entrance.
        float entranceSide = side == BaySide.Right ? hw : -hw;
        if (slot > 0) Partition(bay, entranceSide);
        if (slot == Slots - 1) Partition(bay, -entranceSide, Height);
        var pipe = bay.World(0f, Height - 0.7f, d - 0.2f);
        k.Cylinder(Pipe, pipe, 0.09f, 2f * hw, bay.Rotation * Quaternions.Euler(0f, 0f, 90f));

        // The lamp: a hanging sodium fixture over the middle of the bay.
        var lampAt = bay.World(0f, 4.4f, d * 0.5f);
        Box(bay, SodiumGlow, new Vector3(-0.45f, 4.55f, d * 0.5f - 0.12f), new Vector3(0.45f, 4.63f, d * 0.5f + 0.12f));
        Box(bay, Trim, new Vector3(-0.02f, 4.63f, d * 0.5f - 0.02f), new Vector3(0.02f, Height, d * 0.5f + 0.02f));
        bay.Lamp = k.PointLight("Lamp", Vector3.Zero, Sodium, 2.6f, 9.5f, bay.Root, baked: true);
        bay.Lamp.Transform.Position = lampAt;

        // The sign hangs over the mouth, readable from the aisle.
        Box(bay, Board, new Vector3(-1.6f, SignHeight - 0.45f, 0.12f), new Vector3(1.6f, SignHeight + 0.45f, 0.18f));
        Box(bay, Trim, new Vector3(-1.2f, SignHeight + 0.45f, 0.14f), new Vector3(-1.17f, Height, 0.16f));
        Box(bay, Trim, new Vector3(1.17f, SignHeight + 0.45f, 0.14f), new Vector3(1.2f, Height, 0.16f));
        var (t, h) = Sign(bay.Root, new Vector3(0f, SignHeight + 0.4f, 0.1f), title, hint);
        bay.Title = t;
        bay.Hint = h;
        Signs[name] = t;
        // Geometry added for this bay until the next one starts (walls, stands, rails) joins its chunk.
        _openBay = name;
        return bay;
    }

    /// <summary>Turns the geometry of the last bay started into its chunk; call once every bay is built.</summary>
    public void Finish()
    {
        if (_openBay is null) return;
        var chunk = Kit.Flush(_openBay);
        // The bay is a room of its own, open to the aisle along its whole mouth.
        var bay = Bays[_openBay];
        var (min, max) = bay.Box(new Vector3(-GalleryBay.HalfWidth - 0.1f, -0.1f, 0f), new Vector3(GalleryBay.HalfWidth + 0.1f, Height + 0.2f, GalleryBay.Depth + 0.3f));
        int room = Level.Graph.AddRoom(_openBay, Bounds.FromMinMax(min, max), chunk);
        if (_aisleRoom >= 0)
            Level.Graph.AddDoorway(_aisleRoom, room, bay.World(0f, Height * 0.5f, 0f), bay.Direction(Vector3.UnitZ), new Vector2(GalleryBay.HalfWidth * 2f, Height));
        _openBay = null;
    }

    /// <summary>A two-line sign (a title, a smaller hint under it) in <paramref name="parent"/>'s frame, readable from its −z side.</summary>
    public static (TextMesh Title, TextMesh Hint) Sign(Transform parent, Vector3 local, string title, string hint, float size = 0.26f)
    {
        var t = Text(parent, "SignTitle", local, title, size, SignInk);
        var h = Text(parent, "SignHint", local - new Vector3(0f, size * 1.3f, 0f), hint, size * 0.58f, HintInk);
        return (t, h);
    }

    /// <summary>The entrance's sign over a mechanism that stands in the vestibule (world frame, facing +z).</summary>
    public void EntranceSign(string name, Vector3 at, string title, string hint)
    {
        var holder = new GameObject(name + "Sign", _root);
        holder.Transform.Position = at;
        Kit.Box(Board, at + new Vector3(-1.8f, -0.45f, 0.02f), at + new Vector3(1.8f, 0.45f, 0.08f));
        Kit.Flush(name + "Sign");
        var (t, _) = Sign(holder.Transform, new Vector3(0f, 0.4f, 0f), title, hint);
        Signs[name] = t;
    }

    private static TextMesh Text(Transform parent, string name, Vector3 local, string text, float size, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Color = colour;
        t.Alignment = TextAlignment.Center;
        t.Unlit = true;
        return t;
    }

    // The bay's floor tiles, leaving out the part of the pit that falls inside the bay.
    private void FloorAround(GalleryBay bay)
    {
        var (min, max) = bay.Box(new Vector3(-GalleryBay.HalfWidth, -0.1f, 0f), new Vector3(GalleryBay.HalfWidth, 0f, GalleryBay.Depth));
        if (_pit is not { } hole || hole.Max.X <= min.X || hole.Min.X >= max.X || hole.Max.Y <= min.Z || hole.Min.Y >= max.Z)
        {
            Kit.Box(Floor, min, max);
            return;
        }
        float x0 = MathF.Max(hole.Min.X, min.X), x1 = MathF.Min(hole.Max.X, max.X);
        float z0 = MathF.Max(hole.Min.Y, min.Z), z1 = MathF.Min(hole.Max.Y, max.Z);
        if (x0 > min.X) Kit.Box(Floor, min, new Vector3(x0, max.Y, max.Z));
        if (x1 < max.X) Kit.Box(Floor, new Vector3(x1, min.Y, min.Z), max);
        if (z0 > min.Z) Kit.Box(Floor, new Vector3(x0, min.Y, min.Z), new Vector3(x1, max.Y, z0));
        if (z1 < max.Z) Kit.Box(Floor, new Vector3(x0, min.Y, z1), new Vector3(x1, max.Y, max.Z));
    }

    private void Partition(GalleryBay bay, float x, float height = PartitionHeight)
    {
        Box(bay, Wall, new Vector3(x - 0.1f, 0f, 0.6f), new Vector3(x + 0.1f, height, GalleryBay.Depth), solid: true);
        Box(bay, Trim, new Vector3(x - 0.12f, height, 0.6f), new Vector3(x + 0.12f, height + 0.05f, GalleryBay.Depth));
    }

    /// <summary>A static box between two corners in the bay's frame.</summary>
    public void Box(GalleryBay bay, Material m, Vector3 a, Vector3 b, bool solid = false)
    {
        var (min, max) = bay.Box(a, b);
        Kit.Box(m, min, max, solid);
    }
}
