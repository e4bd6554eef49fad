using System.Globalization;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Kit;

/// <summary>How a room's shell is made; materials left null come from the level's palette.</summary>
public sealed record RoomStyle
{
    public Material? Floor { get; init; }
    public Material? Wall { get; init; }
    public Material? Ceiling { get; init; }
    public Material? Trim { get; init; }

    /// <summary>Wall, floor-slab and ceiling-slab thickness, metres.</summary>
    public float WallThickness { get; init; } = 0.2f;

    public bool HasCeiling { get; init; } = true;

    /// <summary>A dark strip along the foot of every wall, broken at doorways.</summary>
    public bool Skirting { get; init; } = true;

    /// <summary>A painted lower band (dado) to <see cref="DadoHeight"/> with a rail on top.</summary>
    public bool Dado { get; init; }

    public float DadoHeight { get; init; } = 1.1f;

    /// <summary>The default: tiled floor, concrete walls, panelled ceiling, skirting.</summary>
    public static readonly RoomStyle Default = new();

    /// <summary>A service corridor or tunnel: bare concrete floor, no dado.</summary>
    public static RoomStyle Service(Palette p) => new() { Floor = p.Concrete };
}

/// <summary>What an opening in a wall is for.</summary>
public enum OpeningKind
{
    /// <summary>A doorway from the floor up, with a frame unless a door brings its own.</summary>
    Door,
    /// <summary>An opening above a sill, with a ledge and (usually) a pane.</summary>
    Window,
}

/// <summary>A hole in one of a room's walls, in the room's frame.</summary>
public sealed class Opening
{
    internal Opening(Side side, float along, float width, float height, float sill, OpeningKind kind)
    {
        Side = side; Along = along; Width = width; Height = height; Sill = sill; Kind = kind;
    }

    public Side Side { get; }

    /// <summary>Centre of the opening along the wall from the wall's middle (positive to the right seen from inside).</summary>
    public float Along { get; }
    public float Width { get; }
    public float Height { get; }
    public float Sill { get; }
    public OpeningKind Kind { get; }

    /// <summary>Whether the kit trims the opening (off when a door with its own casing hangs in it).</summary>
    public bool Framed { get; set; } = true;

    /// <summary>Whether a window gets a pane of glass (solid: nobody climbs through).</summary>
    public bool Glazed { get; set; } = true;

    internal float Start => Along - Width * 0.5f;
    internal float End => Along + Width * 0.5f;
}

/// <summary>
/// A room of the level, built in its own frame: the floor's centre at the origin, x across (−Width/2 to +Width/2),
/// y up (floor 0, ceiling Height), z along (−Depth/2 to +Depth/2). Walls stand outside that box, one
/// <see cref="RoomStyle.WallThickness"/> thick; openings are cut into them by doorways and windows before the shell
/// is made at the level's <see cref="Level.Finish"/>. Its static geometry is merged per material under <see cref="Root"/>,
/// the object the room graph records.
/// </summary>
public sealed class KitRoom
{
    private readonly bool[] _open = new bool[4];
    private readonly List<Opening>[] _openings = { new(), new(), new(), new() };
    private readonly List<(Vector2 Min, Vector2 Max)> _floorHoles = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _ceilingHoles = new();
    private bool _built;

    internal KitRoom(Level level, string name, Frame frame, Vector3 size, RoomStyle style)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
            throw new LevelBuildException($"Room '{name}' has size {size}; every side must be longer than 0.");
        Level = level;
        Name = name;
        Frame = frame;
        Size = size;
        Style = style;
        var p = level.Palette;
        FloorMaterial = style.Floor ?? p.Floor;
        WallMaterial = style.Wall ?? p.Wall;
        CeilingMaterial = style.Ceiling ?? p.Ceiling;
        TrimMaterial = style.Trim ?? p.Trim;
        Root = new GameObject(name, level.Root.Transform);
        Kit = new LevelKit(Root.Transform, p);
        Index = level.Graph.AddRoom(name, Bounds, Root);
    }

    public Level Level { get; }
    public string Name { get; }
    public Frame Frame { get; }

    /// <summary>Inside measures: width (x), height (y), depth (z).</summary>
    public Vector3 Size { get; }
    public RoomStyle Style { get; }

    /// <summary>The room's index in the level's room graph.</summary>
    public int Index { get; }

    /// <summary>The object holding the room's static geometry (what the room graph names as the room's root).</summary>
    public GameObject Root { get; }

    /// <summary>The room's geometry builder (world coordinates); prefer the frame-local methods of the room.</summary>
    public LevelKit Kit { get; }

    public Material FloorMaterial { get; }
    public Material WallMaterial { get; }
    public Material CeilingMaterial { get; }
    public Material TrimMaterial { get; }

    public float Width => Size.X;
    public float Height => Size.Y;
    public float Depth => Size.Z;
    public float Thickness => Style.WallThickness;

    /// <summary>The space the room takes in the world, walls, floor slab and ceiling slab included.</summary>
    public Bounds Bounds
    {
        get
        {
            float t = Thickness;
            var (min, max) = Frame.WorldBox(new Vector3(-Width * 0.5f - t, -t, -Depth * 0.5f - t), new Vector3(Width * 0.5f + t, Height + t, Depth * 0.5f + t));
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The openings cut into one wall so far.</summary>
    public IReadOnlyList<Opening> OpeningsOf(Side side) => _openings[(int)side];

    public bool HasWall(Side side) => !_open[(int)side];

    // ----- the shell -----

    /// <summary>Leaves a side without a wall: a corridor's ends, a room that opens into a larger space.</summary>
    public KitRoom Open(params Side[] sides)
    {
        ThrowIfBuilt();
        foreach (var s in sides) _open[(int)s] = true;
        return this;
    }

    /// <summary>Cuts an opening into a wall. Throws when it does not fit the wall or overlaps another opening.</summary>
    public Opening Cut(Side side, float along, float width, float height, float sill = 0f, OpeningKind kind = OpeningKind.Door)
    {
        ThrowIfBuilt();
        float half = HalfLength(side);
        if (!(width > 0f && height > 0f) || MathF.Abs(along) + width * 0.5f > half + 1e-3f || sill < 0f || sill + height > Height + 1e-3f)
            throw new LevelBuildException(string.Create(CultureInfo.InvariantCulture,
                $"Room '{Name}': an opening {width:0.##} x {height:0.##} m at {along:0.##} m along its {side} wall (sill {sill:0.##} m) does not fit the wall ({half * 2f:0.##} m long, {Height:0.##} m high)."));
        var opening = new Opening(side, along, width, height, sill, kind);
        foreach (var other in _openings[(int)side])
        {
            bool across = opening.Start < other.End - 1e-3f && other.Start < opening.End - 1e-3f;
            bool up = opening.Sill < other.Sill + other.Height - 1e-3f && other.Sill < opening.Sill + opening.Height - 1e-3f;
            if (across && up)
                throw new LevelBuildException(string.Create(CultureInfo.InvariantCulture,
                    $"Room '{Name}': an opening at {along:0.##} m along its {side} wall overlaps the one at {other.Along:0.##} m."));
        }
        _openings[(int)side].Add(opening);
        return opening;
    }

    /// <summary>Leaves a rectangle of the floor open (a pit, a shaft), in the room's x and z.</summary>
    public KitRoom FloorHole(Vector2 min, Vector2 max)
    {
        ThrowIfBuilt();
        _floorHoles.Add((Vector2.Min(min, max), Vector2.Max(min, max)));
        return this;
    }

    /// <summary>Leaves a rectangle of the ceiling open (a shaft rising through it).</summary>
    public KitRoom CeilingHole(Vector2 min, Vector2 max)
    {
        ThrowIfBuilt();
        _ceilingHoles.Add((Vector2.Min(min, max), Vector2.Max(min, max)));
        return this;
    }

    /// <summary>Interior half length of a wall (north and south walls run across, east and west along).</summary>
    public float HalfLength(Side side) => side is Side.North or Side.South ? Width * 0.5f : Depth * 0.5f;

    /// <summary>Middle of a wall's inner face at floor level, in the room's frame.</summary>
    public Vector3 InnerCentre(Side side) => side switch
    {
        Side.North => new Vector3(0f, 0f, Depth * 0.5f),
        Side.East => new Vector3(Width * 0.5f, 0f, 0f),
        Side.South => new Vector3(0f, 0f, -Depth * 0.5f),
        _ => new Vector3(-Width * 0.5f, 0f, 0f),
    };

    /// <summary>
    /// A point of a wall in the room's frame: <paramref name="along"/> the wall from its middle, <paramref name="y"/>
    /// up, <paramref name="outward"/> from the inner face (negative: into the room).
    /// </summary>
    public Vector3 WallPoint(Side side, float along, float y, float outward = 0f)
        => InnerCentre(side) + side.Along() * along + new Vector3(0f, y, 0f) + side.Outward() * outward;

    /// <summary>
    /// The frame of a space of <paramref name="depth"/> beyond a wall: its origin <paramref name="along"/> the wall,
    /// past the wall's thickness, its +z pointing away from this room (so its South side faces this wall).
    /// </summary>
    public Frame Beyond(Side side, float along, float depth, float gap = 0f)
        => new(Frame.ToWorld(WallPoint(side, along, 0f, Thickness + gap + depth * 0.5f)), Frame.Yaw + side.FacingYaw());

    /// <summary>The frame on a wall's inner face: origin at floor level <paramref name="along"/> the wall, +z into the wall.</summary>
    public Frame OnWall(Side side, float along) => new(Frame.ToWorld(WallPoint(side, along, 0f)), Frame.Yaw + side.FacingYaw());

    // ----- geometry in the room's frame -----

    /// <summary>A static box between two corners of the room's frame, merged into the room's geometry.</summary>
    public void Box(Material m, Vector3 a, Vector3 b, bool solid = false)
    {
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        Kit.BoxRotated(m, Frame.ToWorld((min + max) * 0.5f), max - min, Frame.Rotation, solid);
    }

    /// <summary>A static box by centre, size and local yaw (a crooked crate, a table turned a little).</summary>
    public void BoxTurned(Material m, Vector3 center, Vector3 size, float yaw, bool solid = false)
        => Kit.BoxRotated(m, Frame.ToWorld(center), size, Frame.Facing(yaw), solid);

    /// <summary>A static box turned about any axes in the room's frame (a ramp, a fallen board).</summary>
    public void BoxRotated(Material m, Vector3 center, Vector3 size, Quaternion localRotation, bool solid = false)
        => Kit.BoxRotated(m, Frame.ToWorld(center), size, Frame.Rotation * localRotation, solid);

    /// <summary>An invisible solid box of the room's frame.</summary>
    public void Solid(Vector3 a, Vector3 b)
    {
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        Kit.SolidRotated(Frame.ToWorld((min + max) * 0.5f), max - min, Frame.Rotation);
    }

    /// <summary>A prop with its own transform under the room; static unless a script will move it.</summary>
    public MeshRenderer Prop(string name, Mesh mesh, Material m, Vector3 position, float yaw, Vector3 scale, bool isStatic = true)
        => Kit.Prop(name, mesh, m, Frame.ToWorld(position), Frame.Facing(yaw), scale, Root.Transform, isStatic);

    /// <summary>A flat picture on a wall (a poster, a notice): a quad just off the inner face, facing into the room.</summary>
    public MeshRenderer WallQuad(string name, Side side, float along, float y, Vector2 size, Material m, float tilt = 0f)
    {
        var at = WallPoint(side, along, y, -0.012f);
        var r = Kit.Prop(name, s_quad, m, Frame.ToWorld(at), Frame.Facing(side.FacingYaw()) * Quaternions.Euler(0f, 0f, tilt), new Vector3(size.X, size.Y, 1f), Root.Transform, isStatic: true);
        r.CastShadows = false;
        return r;
    }

    private static readonly Mesh s_quad = Mesh.CreateQuad();

    /// <summary>
    /// A flight of solid steps climbing from <paramref name="foot"/> (the front edge of the first step, in the room's
    /// frame) toward local yaw <paramref name="yaw"/>, with a hazard nosing on each tread. Returns the top's front edge
    /// in the room's frame. 0.2 m rises climb at a walk (the player steps 0.35 m).
    /// </summary>
    public Vector3 Stairs(Vector3 foot, float yaw, float width, int steps, float rise = 0.2f, float run = 0.3f, Material? material = null, bool nosing = true)
    {
        var stair = Frame.Child(foot, yaw);
        var m = material ?? Level.Palette.Concrete;
        for (int i = 0; i < steps; i++)
        {
            float top = (i + 1) * rise, z0 = i * run;
            Kit.BoxRotated(m, stair.ToWorld(0f, top * 0.5f, z0 + run * 0.5f), new Vector3(width, top, run), stair.Rotation, solid: true);
            if (nosing) Kit.BoxRotated(Level.Palette.Hazard, stair.ToWorld(0f, top + 0.004f, z0 + 0.03f), new Vector3(width, 0.008f, 0.06f), stair.Rotation);
        }
        return foot + Vector3.Transform(new Vector3(0f, steps * rise, steps * run), Quaternions.Euler(0f, yaw, 0f));
    }

    /// <summary>A solid ramp from <paramref name="foot"/> rising <paramref name="rise"/> over <paramref name="length"/> toward local yaw <paramref name="yaw"/>.</summary>
    public void Ramp(Vector3 foot, float yaw, float width, float length, float rise, Material? material = null)
    {
        var frame = Frame.Child(foot, yaw);
        float angle = MathF.Atan2(rise, length) * Quaternions.Rad2Deg, slant = MathF.Sqrt(length * length + rise * rise);
        const float thick = 0.3f;
        // The slab's top face runs from the foot to the top edge.
        var centre = new Vector3(0f, rise * 0.5f - thick * 0.5f * MathF.Cos(angle * Quaternions.Deg2Rad), length * 0.5f + thick * 0.5f * MathF.Sin(angle * Quaternions.Deg2Rad));
        Kit.BoxRotated(material ?? Level.Palette.Concrete, frame.ToWorld(centre), new Vector3(width, thick, slant), frame.Rotation * Quaternions.Euler(-angle, 0f, 0f), solid: true);
    }

    // ----- light -----

    /// <summary>A fixed lamp: its light may be baked (with the lamps of <paramref name="bakeGroup"/>, 0 when never switched).</summary>
    public Light Lamp(string name, Vector3 position, Rgba color, float intensity, float range, int bakeGroup = 0)
        => Kit.PointLight(name, Frame.ToWorld(position), color, intensity, range, Root.Transform, baked: true, bakeGroup: bakeGroup);

    /// <summary>A fixed spot lamp aimed at a point of the room's frame.</summary>
    public Light Spot(string name, Vector3 position, Vector3 target, Rgba color, float intensity, float range, float angle, int bakeGroup = 0)
        => Kit.SpotLight(name, Frame.ToWorld(position), Frame.ToWorld(target), color, intensity, range, angle, Root.Transform, baked: true, bakeGroup: bakeGroup);

    /// <summary>
    /// A fluorescent fitting under the ceiling at (<paramref name="x"/>, <paramref name="z"/>), running along local x
    /// (turned by <paramref name="yaw"/>): housing, glowing tube and its light. A flickering one gets its own glow and
    /// bake group (the stutter changes its light live); a steady one shares <paramref name="bakeGroup"/>.
    /// </summary>
    public Light Tube(string name, float x, float z, Rgba color, float intensity, float range, bool flicker = false, uint seed = 1, int bakeGroup = 0, float yaw = 0f, float length = 1.3f, float burstInterval = 0f)
        => Kit.Tube(name, Frame.ToWorld(x, Height, z), color, intensity, range, Frame.Facing(yaw), flicker, seed, bakeGroup, length, burstInterval, Root.Transform);


    // ----- anchors -----

    /// <summary>A named point of this room with a facing (local yaw; 0 faces the room's North).</summary>
    public Anchor Anchor(string name, Vector3 position, float yaw = 0f)
        => Level.AddAnchor(name, Frame.ToWorld(position), Frame.Yaw + yaw, Name);

    public Anchor Anchor(string name, float x, float y, float z, float yaw = 0f) => Anchor(name, new Vector3(x, y, z), yaw);

    // ----- building -----

    internal void Build()
    {
        if (_built) return;
        _built = true;
        float t = Thickness, hw = Width * 0.5f, hd = Depth * 0.5f;
        Slab(FloorMaterial, -t, 0f, _floorHoles, hw + t, hd + t);
        if (Style.HasCeiling) Slab(CeilingMaterial, Height, Height + t, _ceilingHoles, hw + t, hd + t);
        foreach (var side in Sides.All)
        {
            if (_open[(int)side]) continue;
            var openings = _openings[(int)side];
            openings.Sort(static (a, b) => a.Along.CompareTo(b.Along));
            BuildWall(side, openings);
            if (Style.Skirting) BuildSkirting(side, openings);
            if (Style.Dado) BuildDado(side, openings);
            foreach (var o in openings)
            {
                if (o.Kind == OpeningKind.Window) BuildWindow(side, o);
                else if (o.Framed) BuildDoorFrame(side, o);
            }
        }
        if (Kit.HasPending) Kit.Flush("Shell", Root.Transform);
    }

    // A floor or ceiling slab with rectangular holes: the rectangle split on the holes' edges, open cells left out.
    private void Slab(Material m, float y0, float y1, List<(Vector2 Min, Vector2 Max)> holes, float hx, float hz)
    {
        if (holes.Count == 0)
        {
            Box(m, new Vector3(-hx, y0, -hz), new Vector3(hx, y1, hz), solid: true);
            return;
        }
        var xs = new List<float> { -hx, hx };
        var zs = new List<float> { -hz, hz };
        foreach (var (min, max) in holes)
        {
            xs.Add(Math.Clamp(min.X, -hx, hx)); xs.Add(Math.Clamp(max.X, -hx, hx));
            zs.Add(Math.Clamp(min.Y, -hz, hz)); zs.Add(Math.Clamp(max.Y, -hz, hz));
        }
        xs = xs.Distinct().Order().ToList();
        zs = zs.Distinct().Order().ToList();
        for (int i = 0; i + 1 < xs.Count; i++)
        {
            // Cells of one column merge along z until a hole interrupts them.
            float runStart = float.NaN;
            for (int j = 0; j + 1 < zs.Count; j++)
            {
                var centre = new Vector2((xs[i] + xs[i + 1]) * 0.5f, (zs[j] + zs[j + 1]) * 0.5f);
                bool hole = holes.Any(h => centre.X > h.Min.X && centre.X < h.Max.X && centre.Y > h.Min.Y && centre.Y < h.Max.Y);
                if (!hole && float.IsNaN(runStart)) runStart = zs[j];
                if (hole && !float.IsNaN(runStart))
                {
                    Box(m, new Vector3(xs[i], y0, runStart), new Vector3(xs[i + 1], y1, zs[j]), solid: true);
                    runStart = float.NaN;
                }
            }
            if (!float.IsNaN(runStart)) Box(m, new Vector3(xs[i], y0, runStart), new Vector3(xs[i + 1], y1, zs[^1]), solid: true);
        }
    }

    // A box of a wall given along the wall (u), up (y) and outward from the inner face (n).
    private void WallBox(Material m, Side side, float u0, float u1, float y0, float y1, float n0, float n1, bool solid)
    {
        if (u1 - u0 < 1e-4f || y1 - y0 < 1e-4f) return;
        Box(m, WallPoint(side, u0, y0, n0), WallPoint(side, u1, y1, n1), solid);
    }

    // The wall split at every opening's edges; in each strip the wall fills what no opening takes of the height.
    private void BuildWall(Side side, List<Opening> openings)
    {
        float t = Thickness;
        // North and south walls reach over the corners.
        float ext = side is Side.North or Side.South ? t : 0f;
        float start = -HalfLength(side) - ext, end = HalfLength(side) + ext;
        var cuts = new List<float> { start, end };
        foreach (var o in openings) { cuts.Add(o.Start); cuts.Add(o.End); }
        cuts = cuts.Distinct().Order().ToList();
        var holes = new List<(float Y0, float Y1)>();
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            float u0 = cuts[i], u1 = cuts[i + 1], mid = (u0 + u1) * 0.5f;
            holes.Clear();
            foreach (var o in openings)
                if (mid > o.Start && mid < o.End) holes.Add((o.Sill, o.Sill + o.Height));
            holes.Sort();
            float y = 0f;
            foreach (var (y0, y1) in holes)
            {
                WallBox(WallMaterial, side, u0, u1, y, y0, 0f, t, solid: true);
                y = MathF.Max(y, y1);
            }
            WallBox(WallMaterial, side, u0, u1, y, Height, 0f, t, solid: true);
        }
    }

    private void BuildSkirting(Side side, List<Opening> openings)
    {
        const float h = 0.12f, d = 0.025f;
        float u = -HalfLength(side);
        foreach (var o in openings)
        {
            if (o.Sill > 0f) continue;
            WallBox(TrimMaterial, side, u, o.Start, 0f, h, -d, 0f, solid: false);
            u = o.End;
        }
        WallBox(TrimMaterial, side, u, HalfLength(side), 0f, h, -d, 0f, solid: false);
    }

    private void BuildDado(Side side, List<Opening> openings)
    {
        float h = Style.DadoHeight;
        var paint = Level.Palette.WallPaint;
        float u = -HalfLength(side);
        foreach (var o in openings)
        {
            if (o.Sill >= h) continue;
            WallBox(paint, side, u, o.Start, 0f, h, -0.015f, 0f, solid: false);
            WallBox(TrimMaterial, side, u, o.Start, h, h + 0.05f, -0.035f, 0f, solid: false);
            u = o.End;
        }
        WallBox(paint, side, u, HalfLength(side), 0f, h, -0.015f, 0f, solid: false);
        WallBox(TrimMaterial, side, u, HalfLength(side), h, h + 0.05f, -0.035f, 0f, solid: false);
    }

    // Jambs and head stand 2 cm into the opening and 3 cm proud of both faces, so no face lies on the wall's.
    private void BuildDoorFrame(Side side, Opening o)
    {
        const float w = 0.09f, inset = 0.02f, proud = 0.03f;
        float t = Thickness, top = o.Sill + o.Height;
        WallBox(TrimMaterial, side, o.Start - w, o.Start + inset, o.Sill, top - inset, -proud, t + proud, solid: false);
        WallBox(TrimMaterial, side, o.End - inset, o.End + w, o.Sill, top - inset, -proud, t + proud, solid: false);
        if (top < Height - 1e-3f)
            WallBox(TrimMaterial, side, o.Start - w, o.End + w, top - inset, MathF.Min(top + w, Height), -proud, t + proud, solid: false);
    }

    private void BuildWindow(Side side, Opening o)
    {
        float t = Thickness, top = o.Sill + o.Height;
        if (o.Framed)
        {
            WallBox(TrimMaterial, side, o.Start - 0.06f, o.End + 0.06f, o.Sill - 0.05f, o.Sill + 0.02f, -0.08f, t + 0.03f, solid: false);
            WallBox(TrimMaterial, side, o.Start - 0.06f, o.Start + 0.02f, o.Sill, top, -0.03f, t + 0.03f, solid: false);
            WallBox(TrimMaterial, side, o.End - 0.02f, o.End + 0.06f, o.Sill, top, -0.03f, t + 0.03f, solid: false);
            WallBox(TrimMaterial, side, o.Start - 0.06f, o.End + 0.06f, top - 0.02f, MathF.Min(top + 0.06f, Height), -0.03f, t + 0.03f, solid: false);
            // A mullion: a window reads as a window, not a hole.
            WallBox(TrimMaterial, side, o.Along - 0.025f, o.Along + 0.025f, o.Sill, top, t * 0.5f - 0.03f, t * 0.5f + 0.03f, solid: false);
        }
        if (o.Glazed) WallBox(Level.Palette.Glass, side, o.Start, o.End, o.Sill, top, t * 0.5f - 0.005f, t * 0.5f + 0.005f, solid: true);
    }

    private void ThrowIfBuilt()
    {
        if (_built) throw new LevelBuildException($"Room '{Name}' is already built; cut its openings before the level's Finish.");
    }
}
