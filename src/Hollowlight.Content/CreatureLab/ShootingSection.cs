using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;

namespace Hollowlight.Content.CreatureLab;

/// <summary>What <see cref="ShootingSection.Build"/> made.</summary>
public sealed class ShootingSectionParts
{
    /// <summary>
    /// The null! properties are filled in while BuildCore runs, so a caller of Build sees them all
    /// set, but code inside the builders must mind the order: Rifle, for instance, is null until
    /// BuildGallery has run.
    /// </summary>
    public Transform Root { get; internal set; } = null!;
    public ShootingRange Range { get; internal set; } = null!;
    public Gun Rifle { get; internal set; } = null!;
    public Transform RifleSpot { get; internal set; } = null!;
    /// <summary>
    /// Emitters, Receivers and ReceiverLamps are filled in index order, so entry i in each list
    /// belongs to the same emitter and receiver pair.
    /// </summary>
    public List<LaserGun> Emitters { get; } = new();
    public List<LaserLock> Receivers { get; } = new();
    public ShootingStations Stations { get; internal set; } = null!;

    /// <summary>Lamps over the receivers, lit while their receiver is.</summary>
    public List<Light> ReceiverLamps { get; } = new();

    /// <summary>The lamp over the laser room's exit, lit when all four receivers are.</summary>
    public Light AllLitLamp { get; internal set; } = null!;

    /// <summary>The lamp over the gallery's counter, green once the last wave is cleared.</summary>
    public Light GalleryLamp { get; internal set; } = null!;
}

/// <summary>
/// A fairground shooting gallery and a four-emitter laser room side by side inside a 40 m x 40 m square around the
/// parent's origin, with their own lamps: a lobby on the south side (entrance gap in the middle of the south wall),
/// the gallery in the west half (counter with the rifle, six stands 12 m away, wave and time signs), the laser room in
/// the east half (four emitters, pillars in the way, four receivers on the far wall with a lamp each). It makes no
/// player, HUD or audio rig; <see cref="ShootingStations"/> finds the scene's when the first frame runs.
/// </summary>
public static class ShootingSection
{
    /// <summary>
    /// Half is measured from the centre to the inner wall faces, so the inside runs from -20 to 20
    /// on x and z; Height is the underside of the ceiling.
    /// </summary>
    public const float Half = 20f, Height = 6.5f;

    /// <summary>Where the player enters (local to the parent), facing +Z.</summary>
    public static readonly Vector3 Entrance = new(0f, 0f, -17f);

    /// <summary>
    /// A point on the floor half a metre south of the counter's body, which starts at z = -5.5. The
    /// resting place of the rifle is worked out from it, so moving it means moving the counter as
    /// well.
    /// </summary>
    public static readonly Vector3 RifleSpot = new(-10f, 0f, -6f);
    /// <summary>
    /// The stands are 9.5 m from RifleSpot (3.5 minus -6), and GalleryBackZ is the front face of
    /// the booth's back wall, 3 m behind them.
    /// </summary>
    public const float StandZ = 3.5f, GalleryBackZ = 6.5f;
    public const int StandCount = 6;
    public const float EmitterZ = -2f, ReceiverZ = 17.8f;

    /// <summary>The emitters' x positions, and each one's receiver, crossed so every beam must be turned.</summary>
    public static readonly float[] EmitterX = { 4f, 8f, 12f, 16f };
    /// <summary>
    /// Entry i pairs with EmitterX[i]: the emitter at x = 4 goes with the receiver at x = 13, 8
    /// with 3, 12 with 17 and 16 with 9. None share an x, so a beam fired straight along z does not
    /// reach its own receiver. Keep both arrays the same length.
    /// </summary>
    public static readonly Vector3[] ReceiverAt = { new(13f, 2.6f, ReceiverZ), new(3f, 1.7f, ReceiverZ), new(17f, 3.4f, ReceiverZ), new(9f, 2.2f, ReceiverZ) };

    /// <summary>The gallery's waves: seconds, humans, monsters.</summary>
    public static readonly Wave[] Waves = { new(20, 1, 2), new(18, 2, 3), new(16, 2, 4) };

    private static readonly Rgba Sodium = Rgba.FromHex("#ffa552");
    private static readonly Rgba SickGreen = Rgba.FromHex("#9dffa0");
    private static readonly Rgba TubeWhite = Rgba.FromHex("#d8f0ff");
    private static readonly Rgba LaserRed = Rgba.FromHex("#ff2a1a");
    private static readonly Rgba Neon = Rgba.FromHex("#ff5ad0");

    /// <summary>
    /// Static, so every tube and bulb in every build shares these two meshes.
    /// </summary>
    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_sphere = Mesh.CreateSphere(12, 8);

    // The palette's materials (this area's shades as variants of them), and the ones only this area has.
    private sealed class Materials(Palette p)
    {
        public readonly Material Floor = p.Variant(p.Floor, "Shooting floor", Rgba.FromHex("#4a524f"), 0.5f);
        public readonly Material Wall = p.Variant(p.Wall, "Shooting wall", Rgba.FromHex("#525b66"));
        public readonly Material Ceiling = p.Variant(p.Ceiling, "Shooting ceiling", Rgba.FromHex("#4c5157"));
        public readonly Material BoothWall = new("Booth wall") { BaseColor = Rgba.FromHex("#5a1c1c"), Roughness = 0.8f };
        public readonly Material Wood = p.Variant(p.Wood, "Counter", Rgba.FromHex("#6b4a2e"), 0.6f);
        public readonly Material Awning = new("Awning") { BaseColor = Rgba.FromHex("#ffffff"), TextureKey = ProceduralTextures.Hazard, Roughness = 0.7f };
        public readonly Material Metal = p.Metal, Trim = p.Trim;
        public readonly Material Bulb = new("Bulb") { BaseColor = Rgba.FromHex("#ffd090"), Emission = Rgba.FromHex("#ffb050"), Unlit = true };
        public readonly Material Tube = p.TubeGlow;
        public readonly Material Plate = new("Receiver plate") { BaseColor = Rgba.FromHex("#2a2f36"), Emission = Rgba.FromHex("#ff2a1a") * 0.15f, Roughness = 0.4f };
        public readonly Material Poster = p.Poster;
    }

    public static ShootingSectionParts Build(Transform parent, Palette? palette = null)
    {
        return Building.Within(() => BuildCore(parent, palette ?? new Palette()));
    }

    private static ShootingSectionParts BuildCore(Transform parent, Palette palette)
    {
        var parts = new ShootingSectionParts();
        var root = new GameObject("ShootingSection", parent);
        parts.Root = root.Transform;
        var kit = new LevelKit(root.Transform, palette);
        var m = new Materials(palette);
        kit.UvScale(m.Ceiling, 1.5f); kit.UvScale(m.Awning, 0.6f); kit.UvScale(m.Metal, 1f);

        BuildShell(kit, m);
        BuildGallery(kit, m, root.Transform, parts);
        BuildLaserRoom(kit, m, root.Transform, parts);
        kit.Flush("ShootingHall");

        var stations = new GameObject("ShootingStations", root.Transform).AddComponent<ShootingStations>();
        stations.range = parts.Range;
        stations.gun = parts.Rifle;
        stations.rifleCollider = ShootingVisuals.RifleCollider(parts.Rifle);
        stations.rifleSpot = parts.RifleSpot;
        stations.laserGuns.AddRange(parts.Emitters);
        parts.Stations = stations;
        return parts;
    }

    private static void BuildShell(LevelKit kit, Materials m)
    {
        // The slab's top is at y = 0, and the walls stand outside Half, which keeps the full 40 m
        // clear inside.
        kit.Box(m.Floor, new Vector3(-Half, -0.5f, -Half), new Vector3(Half, 0f, Half), solid: true);
        kit.Box(m.Ceiling, new Vector3(-Half, Height, -Half), new Vector3(Half, Height + 0.3f, Half));
        kit.Box(m.Wall, new Vector3(-Half - 0.3f, 0f, -Half), new Vector3(-Half, Height, Half), solid: true);
        kit.Box(m.Wall, new Vector3(Half, 0f, -Half), new Vector3(Half + 0.3f, Height, Half), solid: true);
        kit.Box(m.Wall, new Vector3(-Half, 0f, Half), new Vector3(Half, Height, Half + 0.3f), solid: true);
        // The south wall leaves a 6 m entrance in the middle.
        kit.Box(m.Wall, new Vector3(-Half, 0f, -Half - 0.3f), new Vector3(-3f, Height, -Half), solid: true);
        kit.Box(m.Wall, new Vector3(3f, 0f, -Half - 0.3f), new Vector3(Half, Height, -Half), solid: true);
        // The lintel fills the wall above the 3.2 m high opening. It is not solid, unlike the wall
        // pieces on either side.
        kit.Box(m.Wall, new Vector3(-3f, 3.2f, -Half - 0.3f), new Vector3(3f, Height, -Half));
        // The divider between the gallery and the laser room, open to the lobby.
        kit.Box(m.Wall, new Vector3(-0.2f, 0f, -8f), new Vector3(0.2f, Height, Half), solid: true);
        // Runs for -1 (west) and 1 (east). On the east side x is 19.98, so the skirting spans
        // 19.95 to 20.01: 5 cm shows in the room and 1 cm sinks into the wall, which avoids two
        // faces in the same plane.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (Half - 0.02f);
            kit.Box(m.Trim, new Vector3(x - 0.03f, 0f, -Half), new Vector3(x + 0.03f, 0.14f, Half));
            kit.Box(m.Metal, new Vector3(x - 0.06f, Height - 0.5f, -Half), new Vector3(x + 0.06f, Height - 0.38f, Half));
        }
        // Hangs 1 cm off the wall's inner face so the two do not flicker together, west of the
        // entrance gap, with a 1.5 degree tilt.
        kit.Prop("Lobby poster", Mesh.CreateQuad(), m.Poster, new Vector3(-6f, 1.8f, -Half + 0.01f), Quaternions.Euler(0f, 180f, 1.5f), new Vector3(0.8f, 1.1f, 1f));
        Tube(kit, m, "Lobby tube", new Vector3(0f, Height - 0.1f, -14f), TubeWhite, 1.1f, 10f);
        Tube(kit, m, "Lobby tube 2", new Vector3(0f, Height - 0.1f, -9.5f), TubeWhite, 0.6f, 8f);
    }

    private static void BuildGallery(LevelKit kit, Materials m, Transform root, ShootingSectionParts parts)
    {
        const float cx = -10f;
        // Booth: dark red walls around the stands, a striped awning over the counter.
        kit.Box(m.BoothWall, new Vector3(-18f, 0f, GalleryBackZ), new Vector3(-2f, 5.2f, GalleryBackZ + 0.3f), solid: true);
        kit.Box(m.BoothWall, new Vector3(-18.3f, 0f, -4.6f), new Vector3(-18f, 5.2f, GalleryBackZ + 0.3f), solid: true);
        kit.Box(m.BoothWall, new Vector3(-2f, 0f, -4.6f), new Vector3(-1.7f, 5.2f, GalleryBackZ + 0.3f), solid: true);
        // A knee-high solid board just over a metre in front of the stands.
        kit.Box(m.Wood, new Vector3(-18f, 0f, StandZ - 1.3f), new Vector3(-2f, 0.5f, StandZ - 1.05f), solid: true);
        // The counter is as high as the shooter's hand, so the rifle lies on it ready to be raised.
        kit.Box(m.Wood, new Vector3(-14f, 0f, -5.5f), new Vector3(-6f, CounterTop - 0.04f, -5.0f), solid: true);
        // The slab adds the last 4 cm, so the finished surface is exactly at CounterTop. It
        // overhangs the body towards the shooter and reaches under the rifle's resting point at z
        // = -5.58.
        kit.Box(m.Trim, new Vector3(-14.05f, CounterTop - 0.04f, -5.75f), new Vector3(-5.95f, CounterTop, -4.95f));
        kit.Box(m.Awning, new Vector3(-14.5f, 3.3f, -5.9f), new Vector3(-5.5f, 3.45f, -4.3f));
        kit.Box(m.Metal, new Vector3(-14.4f, 0f, -5.4f), new Vector3(-14.2f, 3.3f, -5.2f));
        kit.Box(m.Metal, new Vector3(-5.8f, 0f, -5.4f), new Vector3(-5.6f, 3.3f, -5.2f));
        kit.Box(m.Trim, new Vector3(-18f, 5.2f, -4.6f), new Vector3(-1.7f, 5.5f, GalleryBackZ + 0.3f));
        // The rifle lies on the counter right where the shooter's hand will be.
        var rest = RifleSpot + new Vector3(HoldOffset.X, PlayerEye + HoldOffset.Y, HoldOffset.Z);

        // This object stays at the root's origin, so local positions of its children use the same
        // coordinates as the kit's boxes.
        var rangeGo = new GameObject("ShootingRange", root);
        var range = rangeGo.AddComponent<ShootingRange>();
        // The fixed seed gives the range the same random sequence in each build.
        range.random = new Random(17);
        // The stands are 1.6 m apart and centred on cx: x = -14, -12.4, -10.8, -9.2, -7.6 and -6.
        // Changing StandCount or the spacing needs a new start offset to keep them centred.
        for (int i = 0; i < StandCount; i++)
        {
            float x = cx - 4f + i * 1.6f;
            var stand = new GameObject("Stand" + i, rangeGo.Transform);
            stand.Transform.LocalPosition = new Vector3(x, 0f, StandZ);
            range.targetShootings.Add(stand.Transform);
            kit.Box(m.Metal, new Vector3(x - 0.4f, 0f, StandZ - 0.2f), new Vector3(x + 0.4f, 0.06f, StandZ + 0.2f));
            kit.Box(m.Trim, new Vector3(x - 0.04f, 0.06f, StandZ + 0.05f), new Vector3(x + 0.04f, 0.1f, StandZ + 0.15f));
        }
        range.waves.AddRange(Waves);
        range.humanTarget = ShootingVisuals.Target(range, isMonster: false);
        range.mosterTarget = ShootingVisuals.Target(range, isMonster: true);
        // Two centimetres in front of the back wall, so the signs are not hidden in its face.
        float signZ = GalleryBackZ - 0.02f;
        range.waveTxt = ShootingVisuals.Sign("WaveText", rangeGo.Transform, new Vector3(cx - 3.5f, 3.6f, signZ), 0.8f, Rgba.FromHex("#ffe0a0"));
        range.timeTxt = ShootingVisuals.Sign("TimeText", rangeGo.Transform, new Vector3(cx + 3.5f, 3.6f, signZ), 0.8f, Rgba.FromHex("#ffe0a0"));
        ShootingVisuals.Sign("GalleryTitle", rangeGo.Transform, new Vector3(cx, 4.5f, signZ), 0.75f, Neon, "SHOOTING GALLERY");
        parts.Range = range;

        // With RifleSpot at (-10, 0, -6) and HoldOffset added, rest is at x = -9.8 and z = -5.58,
        // at eye height less 0.25.
        var rifle = ShootingVisuals.BuildRifle("Rifle", rest, Quaternions.Euler(0f, 90f, 90f), root);
        rifle.duration = 0.06f;
        parts.Rifle = rifle;
        var spot = new GameObject("RifleSpot", root);
        spot.Transform.LocalPosition = RifleSpot;
        parts.RifleSpot = spot.Transform;

        // Five bulbs from x = -14.2 to -5.8, evenly spread under the awning's edge.
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-14.2f + i * 2.1f, 3.25f, -4.35f);
            kit.Prop("Awning bulb " + i, s_sphere, m.Bulb, at, Quaternion.Identity, new Vector3(0.12f)).CastShadows = false;
        }
        parts.GalleryLamp = kit.PointLight("Counter lamp", new Vector3(cx, 3f, -5.5f), Sodium, 1.1f, 7f);
        kit.PointLight("Stand lamp west", new Vector3(cx - 3f, 3.6f, StandZ - 1.5f), Sodium, 1.3f, 8f);
        kit.PointLight("Stand lamp east", new Vector3(cx + 3f, 3.6f, StandZ - 1.5f), Sodium, 1.3f, 8f);
        kit.SpotLight("Stand flood", new Vector3(cx, 5f, StandZ - 4f), new Vector3(cx, 0.8f, StandZ), TubeWhite, 1.6f, 12f, 70f);
        kit.PointLight("Sign glow", new Vector3(cx, 4.4f, GalleryBackZ - 0.6f), Neon, 0.5f, 5f);
        // Raises the counter lamp from 1.1 to 1.6 and turns it green. The lamp is looked up in
        // parts when the event fires, not when the listener is added.
        range.success.AddListener(() => { parts.GalleryLamp.Color = SickGreen; parts.GalleryLamp.Intensity = 1.6f; });
    }

    private const float PlayerEye = Hollowlight.Game.Players.PlayerRig.EyeHeight;
    /// <summary>Where the rifle sits relative to the shooter's eye once raised (it rests there on the counter).</summary>
    public static readonly Vector3 HoldOffset = new(0.2f, -0.25f, 0.42f);
    /// <summary>
    /// The 0.25 repeats the drop in HoldOffset.Y and the 0.03 leaves the rifle's origin 3 cm above
    /// the surface. Change HoldOffset.Y and this must follow, or the rifle floats or sinks into the
    /// counter.
    /// </summary>
    private const float CounterTop = PlayerEye - 0.25f - 0.03f;

    /// <summary>
    /// Makes the emitters first, then the receivers, and ties the receivers' events to the lamps.
    /// The same index is passed to an emitter and its receiver.
    /// </summary>
    private static void BuildLaserRoom(LevelKit kit, Materials m, Transform root, ShootingSectionParts parts)
    {
        for (int i = 0; i < EmitterX.Length; i++)
        {
            float x = EmitterX[i];
            // The pedestal ends at 0.98, a little below the emitter's origin at 1.1.
            kit.Box(m.Metal, new Vector3(x - 0.2f, 0f, EmitterZ - 0.3f), new Vector3(x + 0.2f, 0.98f, EmitterZ + 0.1f), solid: true);
            var emitter = ShootingVisuals.BuildLaserEmitter("LaserGun" + i, i, new Vector3(x, 1.1f, EmitterZ), Quaternion.Identity, root);
            emitter.speed = 9f;
            emitter.range = 10f;
            parts.Emitters.Add(emitter);
        }
        // Pillars in the way: every beam has to be turned past them.
        foreach (float x in new[] { 6.5f, 10.5f })
            kit.Box(m.Wall, new Vector3(x - 0.4f, 0f, 8f), new Vector3(x + 0.4f, Height, 8.8f), solid: true);
        // Shared by the listeners of all the receivers through capture, so it lives on after this
        // method returns and counts for this build only.
        int lit = 0;
        // Starts at zero intensity and is only brightened by the done listeners below.
        var allLit = kit.PointLight("All lit lamp", new Vector3(10f, Height - 0.5f, ReceiverZ - 1.5f), SickGreen, 0f, 12f);
        parts.AllLitLamp = allLit;
        for (int i = 0; i < ReceiverAt.Length; i++)
        {
            var at = ReceiverAt[i];
            var receiver = LockVisuals.LaserReceiver("LaserLock" + i, at, i, root);
            var trigger = receiver.GetComponent<BoxCollider>();
            // Resizes the collider only when the receiver has one on its own object.
            if (trigger is not null) trigger.Size = new Vector3(0.6f, 0.6f, 0.3f);
            // A 0.9 m square plate centred on the receiver and set 12 cm behind it, so it frames
            // the receiver without covering it.
            kit.Box(m.Plate, new Vector3(at.X - 0.45f, at.Y - 0.45f, ReceiverZ + 0.12f), new Vector3(at.X + 0.45f, at.Y + 0.45f, ReceiverZ + 0.2f));
            kit.Box(m.Trim, new Vector3(at.X - 0.5f, at.Y + 0.55f, ReceiverZ + 0.05f), new Vector3(at.X + 0.5f, at.Y + 0.62f, ReceiverZ + 0.2f));
            // Dark at first, placed above the receiver and half a metre towards the emitters.
            // Declared inside the loop, so each pair of listeners keeps its own lamp.
            var lamp = kit.PointLight("Receiver lamp " + i, at + new Vector3(0f, 0.9f, -0.5f), SickGreen, 0f, 4f);
            parts.Receivers.Add(receiver);
            parts.ReceiverLamps.Add(lamp);
            // With three lit the exit lamp stays at 0; the fourth brings lit to 4 and the lamp to
            // 1.5. The count relies on done and defeat alternating for a receiver, and the literal
            // 4 has to match the length of ReceiverAt.
            receiver.done.AddListener(() => { lamp.Intensity = 1.3f; lit++; allLit.Intensity = lit >= 4 ? 1.5f : 0f; });
            // Losing any receiver drops the count below four, for example from 4 to 3, so the exit
            // lamp can go out without a test. Lighting that receiver again restores it.
            receiver.defeat.AddListener(() => { lamp.Intensity = 0f; lit--; allLit.Intensity = 0f; });
        }
        kit.PointLight("Emitter lamp", new Vector3(10f, 3.5f, EmitterZ - 2f), Sodium, 0.9f, 10f);
        kit.PointLight("Laser room red", new Vector3(10f, Height - 0.4f, 8f), LaserRed, 0.35f, 14f);
        kit.PointLight("Far wall lamp west", new Vector3(5f, 4.8f, ReceiverZ - 2.5f), Sodium, 0.8f, 9f);
        kit.PointLight("Far wall lamp east", new Vector3(15f, 4.8f, ReceiverZ - 2.5f), Sodium, 0.8f, 9f);
        Tube(kit, m, "Laser room tube", new Vector3(10f, Height - 0.1f, -5f), TubeWhite, 0.5f, 8f);
    }

    private static void Tube(LevelKit kit, Materials m, string name, Vector3 at, Rgba color, float intensity, float range)
        => kit.Tube(name, at + new Vector3(0f, 0.07f, 0f), color, intensity, range);
}
