/*
 * Assembles each creature as a tree of GameObjects: a root holding movement and behaviour,
 * unscaled pivots for the joints, and scaled primitive meshes hung from them. The four walking
 * characters start in Walker, which wires agent, animator, voice and optional sounds between
 * BeginBuild and EndBuild; their builders then add collider, speeds and body. Green never calls
 * Walker and does all its work inside one such bracket. Pivot names form the paths that the
 * animation clips address, so names and nesting must match CreatureAnimations. Characters share
 * the static meshes, the materials in Looks and a locked capsule cache.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Npc;

namespace Hollowlight.Content.CreatureLab;

/// <summary>Clips a character's 3D sources play: footsteps, a breathing or humming loop, and the mixer group they go to.</summary>
public sealed record CreatureSounds(AudioClip?[] Steps, AudioClip? Breath, AudioMixerGroup? Output, AudioClip? Growl = null);

/// <summary>
/// Builds the game's characters from primitives, each on a rig the <see cref="CreatureAnimations"/> controllers
/// drive, standing on a navigation agent with its behaviour, its 3D sound sources and its eyes. The monsters are
/// big, hunched and dark with glowing eyes that read before their bodies do; the guide is tall, thin, soft-coloured
/// and carries a lantern for a head; the jester is lanky in a harlequin suit; the aliens are pale and many-eyed.
/// </summary>
public static class CreatureKit
{
    /// <summary>Head heights (the point a kill turns the player's camera to).</summary>
    public const float MonsterHead = 2.45f, GuideHead = 2.35f, JesterHead = 2.1f, AlienHead = 1.75f;

    /// <summary>
    /// Keyed by the exact radius and length asked for; Capsule fills it under a lock and entries
    /// are not removed, so it grows with the number of distinct sizes, not with the number of
    /// characters.
    /// </summary>
    private static readonly Dictionary<(float, float), Mesh> s_capsules = new();
    /// <summary>
    /// These three meshes serve parts of many sizes, since Shape puts the size in the local scale
    /// of the part's own object. Capsules are built per size instead, because uneven scaling would
    /// distort their round ends.
    /// </summary>
    private static readonly Mesh s_sphere = Mesh.CreateSphere(20, 12);
    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(16);

    /// <summary>
    /// One material instance serves every character that uses it, so changing one at run time would
    /// recolour them together. Unlit has a second effect here: Shape reads it and turns shadow
    /// casting off for the part.
    /// </summary>
    private static class Looks
    {
        public static readonly Material MonsterSkin = new("Monster skin") { BaseColor = Rgba.FromHex("#2a2420"), Roughness = 0.92f };
        public static readonly Material MonsterHide = new("Monster hide") { BaseColor = Rgba.FromHex("#3a302a"), Roughness = 0.85f };
        public static readonly Material Claw = new("Claw") { BaseColor = Rgba.FromHex("#c8bca0"), Roughness = 0.35f };
        public static readonly Material MonsterEye = new("Monster eye") { BaseColor = Rgba.FromHex("#ff6a20"), Emission = Rgba.FromHex("#ff4a10") * 2.2f, Unlit = true };
        public static readonly Material Mouth = new("Mouth") { BaseColor = Rgba.FromHex("#120506"), Emission = Rgba.FromHex("#400808") * 0.5f, Roughness = 0.6f };
        public static readonly Material GuideCloth = new("Guide cloth") { BaseColor = Rgba.FromHex("#b8a9d6"), Roughness = 0.8f };
        public static readonly Material GuideTrim = new("Guide trim") { BaseColor = Rgba.FromHex("#efe6d2"), Roughness = 0.7f };
        public static readonly Material Lantern = new("Lantern") { BaseColor = Rgba.FromHex("#ffe2a0"), Emission = Rgba.FromHex("#ffc870") * 1.4f, Unlit = true };
        public static readonly Material LanternFrame = new("Lantern frame") { BaseColor = Rgba.FromHex("#5a4a3a"), Roughness = 0.4f };
        public static readonly Material GuideEye = new("Guide eye") { BaseColor = Rgba.FromHex("#3a2a20"), Roughness = 0.3f };
        public static readonly Material JesterRed = new("Jester red") { BaseColor = Rgba.FromHex("#8a1a22"), Roughness = 0.7f };
        public static readonly Material JesterPurple = new("Jester purple") { BaseColor = Rgba.FromHex("#3c1e52"), Roughness = 0.7f };
        public static readonly Material JesterMask = new("Jester mask") { BaseColor = Rgba.FromHex("#e8e2d8"), Roughness = 0.5f };
        public static readonly Material Bell = new("Bell") { BaseColor = Rgba.FromHex("#d8b040"), Roughness = 0.25f };
        public static readonly Material JesterEye = new("Jester eye") { BaseColor = Rgba.FromHex("#fff060"), Emission = Rgba.FromHex("#ffe030") * 1.8f, Unlit = true };
        public static readonly Material AlienSkin = new("Alien skin") { BaseColor = Rgba.FromHex("#cdd8cf"), Roughness = 0.55f };
        public static readonly Material AlienSuit = new("Alien suit") { BaseColor = Rgba.FromHex("#5d6a72"), Roughness = 0.5f };
        public static readonly Material AlienEye = new("Alien eye") { BaseColor = Rgba.FromHex("#70ff90"), Emission = Rgba.FromHex("#50ff70") * 1.6f, Unlit = true };
        public static readonly Material GreenHide = new("Green hide") { BaseColor = Rgba.FromHex("#2c4628"), Roughness = 0.75f };
        public static readonly Material GreenSpot = new("Green spot") { BaseColor = Rgba.FromHex("#9dff70"), Emission = Rgba.FromHex("#70ff40") * 0.9f, Unlit = true };
        public static readonly Material Tooth = new("Tooth") { BaseColor = Rgba.FromHex("#e0dcc0"), Roughness = 0.4f };
    }

    private static readonly Rgba MonsterGlow = Rgba.FromHex("#ff4a18");
    private static readonly Rgba LanternGlow = Rgba.FromHex("#ffc870");
    private static readonly Rgba AlienGlow = Rgba.FromHex("#60ff80");
    private static readonly Rgba JesterGlow = Rgba.FromHex("#ffe040");

    /// <summary>The chasing monster: 2.7 m, hunched forward, long arms ending in claws, two ember eyes.</summary>
    public static BanbigControl Monster(string name, Vector3 position, float yaw, Transform? parent = null, CreatureSounds? sounds = null)
    {
        // The controller gets the name of PLayerShake as its strike event, so the attack clip
        // calls that method on the character; nameof makes the compiler catch a rename. The stride
        // goes to the footsteps and has no effect when sounds is null.
        var npc = Walker<BanbigControl>(name, position, yaw, parent, CreatureAnimations.Walker("Monster", CreatureAnimations.Heavy, nameof(BanbigControl.PLayerShake)), 0.55f, sounds, stride: 1.9f);
        npc.height = MonsterHead;
        Hitbox(npc, 0.55f, 2.7f);
        // The chase's own pace: a sprinting player (5.6 m/s) outwalks it and is run down by it.
        npc.speed = 5f;
        npc.speedRun = 7.5f;
        var root = npc.Transform;
        Legs(root, 1.1f, 0.36f, 0.22f, 0.6f, 0.19f, 0.58f, Looks.MonsterHide, Looks.MonsterSkin);
        // Body sits at the same 1.1 as the hips passed to Legs, so torso and legs meet; change
        // both together. Its 28 degree pitch is inherited by head and arms, and the head pivot
        // below takes back 30, which leaves the face at -2 degrees, practically level, while the
        // back is hunched.
        var body = Pivot(root, "Body", new Vector3(0f, 1.1f, 0f), Quaternions.Euler(28f, 0f, 0f));
        Shape(body, Capsule(0.5f, 1.5f), Looks.MonsterSkin, new Vector3(0f, 0.7f, 0f), Quaternion.Identity, new Vector3(1.25f, 1f, 1f));
        Shape(body, s_sphere, Looks.MonsterHide, new Vector3(0f, 1.15f, -0.25f), Quaternion.Identity, new Vector3(1.1f, 0.8f, 0.9f));
        var head = Pivot(body, "Head", new Vector3(0f, 1.35f, 0.3f), Quaternions.Euler(-30f, 0f, 0f));
        Shape(head, s_sphere, Looks.MonsterSkin, new Vector3(0f, 0.1f, 0.2f), Quaternion.Identity, new Vector3(0.62f, 0.55f, 0.7f));
        Shape(head, s_cube, Looks.Mouth, new Vector3(0f, -0.08f, 0.45f), Quaternion.Identity, new Vector3(0.36f, 0.1f, 0.12f));
        // Four teeth at x = -0.13, -0.043, 0.044 and 0.131: a step of 0.087 spreads them evenly
        // about the middle of the mouth.
        for (int i = 0; i < 4; i++)
            Shape(head, s_cube, Looks.Claw, new Vector3(-0.13f + i * 0.087f, -0.04f, 0.5f), Quaternion.Identity, new Vector3(0.03f, 0.07f, 0.03f));
        Eyes(head, Looks.MonsterEye, new Vector3(0f, 0.16f, 0.52f), 0.12f, 0.075f, 2);
        // The light hangs well in front of the eyes (z 1.3 against 0.52), so it falls on the face
        // and on what is just ahead instead of starting inside the head.
        Glow(head, "Eye glow", new Vector3(0f, 0.1f, 1.3f), MonsterGlow, 0.6f, 3f);
        Arms(body, new Vector3(0.66f, 1.2f, 0.05f), 0.17f, 0.85f, 0.15f, 0.85f, Looks.MonsterSkin, Looks.MonsterHide, claws: true);
        return npc;
    }

    /// <summary>The guide: tall and thin in soft lilac, a warm lantern for a head that lights its way.</summary>
    public static DadadooControl Guide(string name, Vector3 position, float yaw, Transform? parent = null, CreatureSounds? sounds = null)
    {
        // No strike event is passed here, so the attack clip receives null for it; of the four
        // walkers, the monster alone names one.
        var npc = Walker<DadadooControl>(name, position, yaw, parent, CreatureAnimations.Walker("Guide", CreatureAnimations.Soft), 0.4f, sounds, stride: 1.3f);
        // Keep this in step with the pivots by hand: Body at 1.05, Head 1.02 above it and the
        // lantern 0.3 above that put the lantern's centre at 2.37, close to the constant's 2.35.
        npc.height = GuideHead;
        Hitbox(npc, 0.3f, 2.6f);
        npc.speed = 2.2f;
        npc.speedRun = 4.5f;
        var root = npc.Transform;
        Legs(root, 1.05f, 0.16f, 0.1f, 0.55f, 0.09f, 0.55f, Looks.GuideCloth, Looks.GuideTrim);
        var body = Pivot(root, "Body", new Vector3(0f, 1.05f, 0f), Quaternion.Identity);
        Shape(body, Capsule(0.24f, 0.95f), Looks.GuideCloth, new Vector3(0f, 0.45f, 0f), Quaternion.Identity, Vector3.One);
        Shape(body, s_cylinder, Looks.GuideTrim, new Vector3(0f, 0.1f, 0f), Quaternion.Identity, new Vector3(0.52f, 0.12f, 0.52f));
        Shape(body, s_cylinder, Looks.GuideTrim, new Vector3(0f, 0.92f, 0f), Quaternion.Identity, new Vector3(0.3f, 0.05f, 0.3f));
        var head = Pivot(body, "Head", new Vector3(0f, 1.02f, 0f), Quaternion.Identity);
        Shape(head, s_cylinder, Looks.LanternFrame, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, new Vector3(0.1f, 0.1f, 0.1f));
        Shape(head, s_sphere, Looks.Lantern, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, new Vector3(0.46f, 0.46f, 0.46f));
        Shape(head, s_cylinder, Looks.LanternFrame, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, new Vector3(0.5f, 0.03f, 0.5f));
        Shape(head, s_cylinder, Looks.LanternFrame, new Vector3(0f, 0.55f, 0f), Quaternion.Identity, new Vector3(0.18f, 0.04f, 0.18f));
        Eyes(head, Looks.GuideEye, new Vector3(0f, 0.34f, 0.21f), 0.08f, 0.05f, 2);
        // The light is almost at the lantern's centre, 0.1 in front of it. The Lantern material is
        // unlit, so Shape keeps that sphere from casting shadows and it does not block its own
        // light.
        Glow(head, "Lantern light", new Vector3(0f, 0.3f, 0.1f), LanternGlow, 1.1f, 5f);
        Arms(body, new Vector3(0.3f, 0.85f, 0f), 0.07f, 0.55f, 0.06f, 0.5f, Looks.GuideCloth, Looks.GuideTrim, claws: false);
        return npc;
    }

    /// <summary>The jester: lanky, in a red and purple harlequin suit with a ruff, a belled hat and a pale mask with yellow eyes.</summary>
    public static JesterControl Jester(string name, Vector3 position, float yaw, Transform? parent = null, CreatureSounds? sounds = null)
    {
        var npc = Walker<JesterControl>(name, position, yaw, parent, CreatureAnimations.Walker("Jester", CreatureAnimations.Jerky), 0.4f, sounds, stride: 1.2f);
        npc.height = JesterHead;
        Hitbox(npc, 0.3f, 2.35f);
        npc.speed = 3f;
        npc.speedRun = 6f;
        var root = npc.Transform;
        // With mirrorSecond the right leg swaps the two materials: red over purple on the left,
        // purple over red on the right. The arms below do the same.
        Legs(root, 1.05f, 0.15f, 0.08f, 0.55f, 0.07f, 0.55f, Looks.JesterRed, Looks.JesterPurple, mirrorSecond: true);
        var body = Pivot(root, "Body", new Vector3(0f, 1.05f, 0f), Quaternions.Euler(6f, 0f, 0f));
        // The torso is two copies of one capsule, squeezed to 0.6 in X and shifted 0.07 to either
        // side so that they overlap in the middle. Purple is on the left, above the red left
        // thigh, which continues the chequered pattern of the limbs.
        Shape(body, Capsule(0.2f, 0.8f), Looks.JesterPurple, new Vector3(-0.07f, 0.38f, 0f), Quaternion.Identity, new Vector3(0.6f, 1f, 1f));
        Shape(body, Capsule(0.2f, 0.8f), Looks.JesterRed, new Vector3(0.07f, 0.38f, 0f), Quaternion.Identity, new Vector3(0.6f, 1f, 1f));
        Shape(body, s_cylinder, Looks.JesterMask, new Vector3(0f, 0.78f, 0f), Quaternion.Identity, new Vector3(0.55f, 0.06f, 0.55f));
        var head = Pivot(body, "Head", new Vector3(0f, 0.82f, 0f), Quaternions.Euler(0f, 0f, 8f));
        Shape(head, s_sphere, Looks.JesterMask, new Vector3(0f, 0.16f, 0.02f), Quaternion.Identity, new Vector3(0.3f, 0.36f, 0.3f));
        Shape(head, s_cube, Looks.Mouth, new Vector3(0f, 0.05f, 0.15f), Quaternions.Euler(0f, 0f, 0f), new Vector3(0.14f, 0.025f, 0.02f));
        Eyes(head, Looks.JesterEye, new Vector3(0f, 0.2f, 0.14f), 0.07f, 0.035f, 2);
        Glow(head, "Mask glow", new Vector3(0f, 0.2f, 0.35f), JesterGlow, 0.35f, 2f);
        for (int side = -1; side <= 1; side += 2)
        {
            // The roll takes the opposite sign to side (55 for the left horn, -55 for the right),
            // which makes the pair mirror images.
            var horn = Pivot(head, side < 0 ? "HornL" : "HornR", new Vector3(side * 0.08f, 0.3f, 0f), Quaternions.Euler(0f, 0f, -side * 55f));
            Shape(horn, Capsule(0.06f, 0.45f), side < 0 ? Looks.JesterRed : Looks.JesterPurple, new Vector3(0f, 0.2f, 0f), Quaternion.Identity, Vector3.One);
            // The horn capsule is centred at 0.2 and 0.45 long, so its tip is at 0.425; the bell
            // at 0.44 sits right on the end. Move it whenever the horn's length changes.
            Shape(horn, s_sphere, Looks.Bell, new Vector3(0f, 0.44f, 0f), Quaternion.Identity, new Vector3(0.08f, 0.08f, 0.08f));
        }
        Arms(body, new Vector3(0.24f, 0.72f, 0f), 0.06f, 0.55f, 0.05f, 0.55f, Looks.JesterRed, Looks.JesterPurple, claws: false, mirrorSecond: true);
        return npc;
    }

    /// <summary>An alien: short and pale in a grey suit, a big domed head ringed with green eyes.</summary>
    public static AlienControl Alien(string name, Vector3 position, float yaw, Transform? parent = null, CreatureSounds? sounds = null)
    {
        var npc = Walker<AlienControl>(name, position, yaw, parent, CreatureAnimations.Walker("Alien", CreatureAnimations.Light), 0.35f, sounds, stride: 1.1f);
        npc.height = AlienHead;
        Hitbox(npc, 0.28f, 1.9f);
        npc.speed = 2.5f;
        npc.speedRun = 5f;
        var root = npc.Transform;
        Legs(root, 0.85f, 0.14f, 0.07f, 0.45f, 0.06f, 0.45f, Looks.AlienSuit, Looks.AlienSkin);
        var body = Pivot(root, "Body", new Vector3(0f, 0.85f, 0f), Quaternions.Euler(4f, 0f, 0f));
        Shape(body, Capsule(0.2f, 0.65f), Looks.AlienSuit, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, Vector3.One);
        Shape(body, s_cylinder, Looks.AlienSkin, new Vector3(0f, 0.64f, 0f), Quaternion.Identity, new Vector3(0.1f, 0.1f, 0.1f));
        var head = Pivot(body, "Head", new Vector3(0f, 0.68f, 0f), Quaternion.Identity);
        Shape(head, s_sphere, Looks.AlienSkin, new Vector3(0f, 0.25f, 0.02f), Quaternion.Identity, new Vector3(0.48f, 0.56f, 0.5f));
        // Six eyes in two rows across the front of the dome.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 3; i++)
            {
                // The columns stand at -28, 0 and 28 degrees around the head's vertical axis. For
                // i = 2 in the lower row, r is 0.24, giving x = 0.113 and z = 0.212 + 0.02 =
                // 0.232; the 0.02 matches the forward offset of the head sphere. The upper row
                // uses r = 0.22 because the dome narrows there.
                float a = (i - 1) * 28f * Quaternions.Deg2Rad;
                float y = 0.2f + row * 0.13f, r = 0.24f - row * 0.02f;
                var at = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r + 0.02f);
                Shape(head, s_sphere, Looks.AlienEye, at, Quaternion.Identity, new Vector3(row == 0 ? 0.075f : 0.055f)).CastShadows = false;
            }
        Glow(head, "Eye glow", new Vector3(0f, 0.25f, 0.45f), AlienGlow, 0.45f, 2.2f);
        Arms(body, new Vector3(0.24f, 0.55f, 0f), 0.05f, 0.45f, 0.045f, 0.45f, Looks.AlienSuit, Looks.AlienSkin, claws: false);
        return npc;
    }

    /// <summary>
    /// The green monster: a squat lump rooted in its corner, four tentacles, a fanged jaw and sick green spots. Its
    /// animator starts switched off (<see cref="GreenMonster.Attack"/> wakes it); the drone's bump plays the lunge.
    /// </summary>
    public static GreenMonster Green(string name, Vector3 position, float yaw, Transform? parent = null, AudioClip? breath = null, AudioMixerGroup? output = null)
    {
        var engine = GameEngine.Current;
        // The finally block pairs this with EndBuild even when a step throws, so a failed build
        // does not leave the engine in build mode.
        engine.BeginBuild();
        try
        {
            var go = new GameObject(name, parent);
            go.Transform.Position = position;
            go.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
            var root = go.Transform;
            // Body, its child Jaw and the Tentacle pivots are the paths that the breathing and
            // lunge clips in CreatureAnimations.Green address; renaming or reparenting one
            // detaches it from its curve.
            var body = Pivot(root, "Body", new Vector3(0f, 0.75f, 0f), Quaternion.Identity);
            Shape(body, s_sphere, Looks.GreenHide, Vector3.Zero, Quaternion.Identity, new Vector3(1.6f, 1.3f, 1.5f));
            Shape(body, s_sphere, Looks.GreenHide, new Vector3(0f, 0.55f, -0.2f), Quaternion.Identity, new Vector3(1f, 0.8f, 0.9f));
            var jaw = Pivot(body, "Jaw", new Vector3(0f, -0.05f, 0.55f), Quaternion.Identity);
            Shape(jaw, s_cube, Looks.Mouth, new Vector3(0f, -0.1f, 0.12f), Quaternion.Identity, new Vector3(0.8f, 0.18f, 0.3f));
            for (int i = 0; i < 6; i++)
            {
                // The lower teeth belong to the jaw and swing with it, while the upper row on the
                // next line stays on the body, so the mouth opens between them. Both rows run from
                // x = -0.3 to 0.3 in steps of 0.12, and the 45 degree roll stands each cube on its
                // corner as a point.
                Shape(jaw, s_cube, Looks.Tooth, new Vector3(-0.3f + i * 0.12f, 0.02f, 0.24f), Quaternions.Euler(0f, 0f, 45f), new Vector3(0.06f, 0.06f, 0.04f));
                Shape(body, s_cube, Looks.Tooth, new Vector3(-0.3f + i * 0.12f, 0.0f, 0.75f), Quaternions.Euler(0f, 0f, 45f), new Vector3(0.06f, 0.06f, 0.04f));
            }
            Eyes(body, Looks.GreenSpot, new Vector3(0f, 0.3f, 0.68f), 0.2f, 0.1f, 3);
            for (int i = 0; i < 7; i++)
            {
                // Steps of 0.9 radians take the seven spots to 5.4, about 309 degrees, short of a
                // full turn, so none lands on another. Their heights cycle through -0.1, 0.1 and
                // 0.3.
                float a = i * 0.9f;
                Shape(body, s_sphere, Looks.GreenSpot, new Vector3(MathF.Sin(a) * 0.78f, -0.1f + (i % 3) * 0.2f, MathF.Cos(a) * 0.7f), Quaternion.Identity, new Vector3(0.07f)).CastShadows = false;
            }
            for (int i = 0; i < 4; i++)
            {
                // The tentacles stand at 45, 135, 225 and 315 degrees; the first is at x = 0.42, z
                // = 0.39.
                float a = (45f + i * 90f) * Quaternions.Deg2Rad;
                // The right-hand rotation applies first: each tentacle is pitched 70 degrees about
                // its own X axis, then yawed by the angle it stands at, so it points away from the
                // centre. Swapping the factors would tilt the four differently. They hang from
                // root, not Body, so the breathing scale and the lunge do not carry them along.
                var t = Pivot(root, "Tentacle" + i, new Vector3(MathF.Sin(a) * 0.6f, 0.35f, MathF.Cos(a) * 0.55f), Quaternions.Euler(0f, 45f + i * 90f, 0f) * Quaternions.Euler(70f, 0f, 0f));
                Shape(t, Capsule(0.1f, 0.9f), Looks.GreenHide, new Vector3(0f, 0f, 0.4f), Quaternions.Euler(90f, 0f, 0f), Vector3.One);
            }
            Glow(body, "Green glow", new Vector3(0f, 0.4f, 1.1f), Rgba.FromHex("#70ff40"), 0.6f, 3f);
            var animator = go.AddComponent<Animator>();
            // A new controller is built on each call, so two green monsters do not share one.
            animator.Controller = CreatureAnimations.Green();
            animator.Enabled = false;
            var monster = go.AddComponent<GreenMonster>();
            monster.animator = animator;
            // The collider has its own object under root and therefore stays in place while the
            // lunge moves Body.
            var hit = new GameObject("Collider", root);
            hit.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
            hit.AddComponent<SphereCollider>().Radius = 0.95f;
            if (breath is not null) Loop(go, breath, output, 0.6f);
            return monster;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    /// <summary>
    /// Builds the part common to the walking characters and returns it without collider, speeds or
    /// visible body; the caller must add those. The radius is the agent's, for path finding, and is
    /// separate from the collider's: the guide uses 0.4 here and 0.3 for its Hitbox.
    /// </summary>
    private static T Walker<T>(string name, Vector3 position, float yaw, Transform? parent, AnimatorController controller, float radius, CreatureSounds? sounds, float stride)
        where T : NpcControl, new()
    {
        var engine = GameEngine.Current;
        // The references between components are assigned inside this bracket, so they are in place
        // when EndBuild runs. What the callers add or set on the returned character comes after
        // it.
        engine.BeginBuild();
        try
        {
            var go = new GameObject(name, parent);
            go.Transform.Position = position;
            go.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Radius = radius;
            agent.Acceleration = 14f;
            agent.AngularSpeed = 400f;
            agent.StoppingDistance = 0.1f;
            var animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            var npc = go.AddComponent<T>();
            npc.agent = agent;
            npc.animator = animator;
            // Added even without sounds, because the scream clip of each walker's controller calls
            // Growl by name on the character. Its source and clip are assigned only when sounds is
            // given.
            var voice = go.AddComponent<NpcVoice>();
            if (sounds is not null)
            {
                // One source carries both footsteps and growl (voice.source below), so the two
                // share this range, volume and mixer group.
                var steps = go.AddComponent<AudioSource>();
                steps.PlayOnAwake = false;
                steps.SpatialBlend = 1f;
                steps.MinDistance = 2f;
                steps.MaxDistance = 30f;
                steps.Output = sounds.Output;
                var feet = go.AddComponent<NpcFootsteps>();
                feet.agent = agent;
                feet.steps = steps;
                feet.stepClips = sounds.Steps;
                feet.strideLength = stride;
                if (sounds.Breath is not null) Loop(go, sounds.Breath, sounds.Output, 0.7f);
                voice.source = steps;
                voice.growl = sounds.Growl;
                // The growl clip alone decides on captions: without one, neither caption is
                // assigned here, even though the footsteps still have their source.
                if (sounds.Growl is not null)
                {
                    // Only the creatures that growl are a threat worth a caption; the guide's soft steps are not.
                    feet.caption = "[heavy footsteps]";
                    voice.caption = "[growl]";
                }
            }
            return npc;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    // The body the player bumps into (it follows the character as the agent moves it).
    private static void Hitbox(NpcControl npc, float radius, float height)
    {
        // The collider goes on the root itself, and raising its centre by half the height puts its
        // lower end at the character's origin: for the monster, 2.7 high gives a centre at 1.35.
        var capsule = npc.GameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
    }

    /// <summary>
    /// Gives the breath its own child object, since the root's source is taken by steps and growl
    /// and reaches further (30 against 18). Both callers run this before EndBuild, so clip and
    /// flags are set by then. The 1.8 height is fixed and does not follow the size of the creature.
    /// </summary>
    private static void Loop(GameObject owner, AudioClip clip, AudioMixerGroup? output, float volume)
    {
        var go = new GameObject("Breath", owner.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 1.5f;
        source.MaxDistance = 18f;
        source.Volume = volume;
        source.Output = output;
        source.PlayOnAwake = true;
    }

    /// <summary>
    /// Lengths run down from the hip: the leg pivot is at hip height, the knee one thigh below it,
    /// the foot one shin below that. Rotating a pivot therefore swings all that hangs under it. The
    /// names must give LegL/ShinL and LegR/ShinR under the root, as the animation rig expects.
    /// </summary>
    private static void Legs(Transform root, float hip, float spread, float thighRadius, float thigh, float shinRadius, float shin, Material upper, Material lower, bool mirrorSecond = false)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var leg = Pivot(root, side < 0 ? "LegL" : "LegR", new Vector3(side * spread, hip, 0f), Quaternion.Identity);
            var a = mirrorSecond && side > 0 ? lower : upper;
            var b = mirrorSecond && side > 0 ? upper : lower;
            // The capsule is one radius longer than the bone and centred on it, so it runs half a
            // radius past both joints: the monster's thigh is 0.82 long for a bone of 0.6, 0.11
            // over at each end. The overlap keeps the joint closed when the knee bends.
            Shape(leg, Capsule(thighRadius, thigh + thighRadius), a, new Vector3(0f, -thigh * 0.5f, 0f), Quaternion.Identity, Vector3.One);
            var knee = Pivot(leg, side < 0 ? "ShinL" : "ShinR", new Vector3(0f, -thigh, 0f), Quaternion.Identity);
            // What remains of the hip height after both bones; it can be negative. For the monster
            // 1.1 - 0.6 - 0.58 = -0.08, and the foot block's centre, at foot * 0.5 + 0.04 above
            // the root, comes out at 0.
            float foot = hip - thigh - shin;
            Shape(knee, Capsule(shinRadius, shin + shinRadius), b, new Vector3(0f, -shin * 0.5f, 0f), Quaternion.Identity, Vector3.One);
            Shape(knee, s_cube, b, new Vector3(0f, -shin - foot * 0.5f + 0.04f, 0.08f), Quaternion.Identity, new Vector3(shinRadius * 2.2f, 0.08f, shinRadius * 3.5f + 0.1f));
        }
    }

    /// <summary>
    /// Give shoulder for the right arm, with a positive X; the left arm negates it. The parent must
    /// be the pivot named Body, because the rig looks for Body/ArmL/ForearmL and its right-hand
    /// twin.
    /// </summary>
    private static void Arms(Transform body, Vector3 shoulder, float upperRadius, float upper, float foreRadius, float fore, Material a, Material b, bool claws, bool mirrorSecond = false)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var arm = Pivot(body, side < 0 ? "ArmL" : "ArmR", new Vector3(side * shoulder.X, shoulder.Y, shoulder.Z), Quaternions.Euler(0f, 0f, side * 6f));
            var ma = mirrorSecond && side > 0 ? b : a;
            var mb = mirrorSecond && side > 0 ? a : b;
            Shape(arm, Capsule(upperRadius, upper + upperRadius), ma, new Vector3(0f, -upper * 0.5f, 0f), Quaternion.Identity, Vector3.One);
            // The elbow rests at a bend of 12 degrees, so an arm with no animation on it does not
            // hang stiff.
            var elbow = Pivot(arm, side < 0 ? "ForearmL" : "ForearmR", new Vector3(0f, -upper, 0f), Quaternions.Euler(-12f, 0f, 0f));
            Shape(elbow, Capsule(foreRadius, fore + foreRadius), mb, new Vector3(0f, -fore * 0.5f, 0f), Quaternion.Identity, Vector3.One);
            if (!claws)
            {
                Shape(elbow, s_sphere, mb, new Vector3(0f, -fore - foreRadius * 0.5f, 0f), Quaternion.Identity, new Vector3(foreRadius * 2.4f));
                continue;
            }
            // Three claws fan out from the wrist: with the monster's forearm radius of 0.15 they
            // sit at x = -0.105, 0 and 0.105, rolled by -12, 0 and 12 degrees.
            for (int i = 0; i < 3; i++)
                Shape(elbow, s_cube, Looks.Claw, new Vector3((i - 1) * foreRadius * 0.7f, -fore - 0.12f, 0.05f), Quaternions.Euler(-20f, 0f, (i - 1) * 12f), new Vector3(0.035f, 0.26f, 0.035f));
        }
    }

    private static void Eyes(Transform head, Material m, Vector3 centre, float apart, float size, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Centres the row on the given point: two eyes 0.12 apart land at -0.06 and 0.06,
            // three eyes 0.2 apart at -0.2, 0 and 0.2.
            float x = count == 1 ? 0f : -apart * 0.5f * (count - 1) + apart * i;
            // From three eyes up, the one at index count / 2 is raised; the green monster's middle
            // eye, of size 0.1, goes up by 0.08.
            float y = count > 2 && i == count / 2 ? size * 0.8f : 0f;
            // Shadows are switched off explicitly because the guide's eye material is lit, and
            // Shape would leave them on for it.
            Shape(head, s_sphere, m, centre + new Vector3(x, y, 0f), Quaternion.Identity, new Vector3(size)).CastShadows = false;
        }
    }

    /// <summary>
    /// The light is a child of the given part, so it follows that part's animation; the position is
    /// in the part's local space.
    /// </summary>
    private static void Glow(Transform parent, string name, Vector3 at, Rgba color, float intensity, float range)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
    }

    /// <summary>
    /// A joint without a mesh. It keeps a scale of one, so parts and further joints below it are
    /// not stretched; sizes belong on the leaf objects that Shape makes.
    /// </summary>
    private static Transform Pivot(Transform parent, string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        return go.Transform;
    }

    private static MeshRenderer Shape(Transform parent, Mesh mesh, Material m, Vector3 at, Quaternion rotation, Vector3 scale)
    {
        // Parts are named after their mesh, so siblings often share a name. Animate the pivot
        // above a part, not the part.
        var go = new GameObject(mesh.Name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
        // Glowing, unlit parts cast no shadow by default; the renderer is returned so that a
        // caller can override this.
        r.CastShadows = !m.Unlit;
        return r;
    }

    /// <summary>A capsule of <paramref name="radius"/> and total <paramref name="length"/>, centred, along Y (shared by every part of that size).</summary>
    private static Mesh Capsule(float radius, float length)
    {
        var key = (radius, length);
        // The lock spans both lookup and insertion, so concurrent callers asking for one size get
        // the same mesh and the dictionary is not changed while another thread reads it.
        lock (s_capsules)
        {
            // A capsule cannot be shorter than its two round ends, so a length under twice the
            // radius is raised to that and yields a ball. The monster's torso, radius 0.5 and
            // length 1.5, is above the limit of 1 and stays as asked.
            if (!s_capsules.TryGetValue(key, out var mesh))
                s_capsules[key] = mesh = new MeshBuilder().AddCapsule(Vector3.Zero, radius, MathF.Max(length, radius * 2f), 16, 6).ToMesh("Capsule");
            return mesh;
        }
    }
}
