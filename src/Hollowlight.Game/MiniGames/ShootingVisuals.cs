/*
 * Assembles the gallery's objects in code, so no model files are read here: each builder adds a
 * behaviour to a root object, hangs primitive shapes under it and stores the finished parts in the
 * behaviour's fields. Those stored references are how TargetShooting, ShotFx and the guns later
 * reach their collider, outline, light or beam. Solid parts come from one helper, Piece, and share
 * the static meshes and one lazily made set of materials. Target, Round and Impact serve as
 * templates that fill an object handed to them, while BuildRifle and BuildLaserEmitter create
 * their own root. Outlines, the beam and the rifle's animator are left switched off, to be turned
 * on during play.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// Builders of the shooting pieces from primitives: gallery figures (human and monster templates), the rifle with
/// its muzzle flash and recoil, rounds, impact sparks, laser emitters and the gallery's signs. Behaviour on the root,
/// the selectable collider on a child on the "Item" layer, as every item.
/// </summary>
public static class ShootingVisuals
{
    /// <summary>The layer of selectable colliders (named "Item" by the player's layers).</summary>
    public const int ItemLayer = 9;

    /// <summary>Height of a standing figure, metres.</summary>
    public const float FigureHeight = 1.5f;

    /// <summary>Name of the rifle's model child that the recoil animation moves.</summary>
    public const string RifleModelPath = "Model";

    /// <summary>
    /// The three meshes are shared by all pieces, and a piece gets its size only from its
    /// transform's scale. Editing a mesh's vertices would reshape every object built from it.
    /// </summary>
    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(14);
    private static readonly Mesh s_sphere = Mesh.CreateSphere(14, 10);

    /// <summary>
    /// One instance serves all builders, so changing a material at run time recolours each object
    /// that uses it. Give an object its own material if it alone must change.
    /// </summary>
    private sealed class Looks
    {
        public readonly Material Board = new("Target board") { BaseColor = Rgba.FromHex("#b9a27c"), Roughness = 0.9f };
        public readonly Material Civilian = new("Civilian paint") { BaseColor = Rgba.FromHex("#5b86b0"), Roughness = 0.8f };
        public readonly Material Skin = new("Civilian face") { BaseColor = Rgba.FromHex("#e2c4a0"), Roughness = 0.8f };
        public readonly Material Monster = new("Monster paint") { BaseColor = Rgba.FromHex("#2b2f27"), Roughness = 0.85f };
        /// <summary>
        /// Unlit, so the eyes keep their brightness however dark the gallery is; the round, lens
        /// and beam spot are set up the same way.
        /// </summary>
        public readonly Material MonsterEye = new("Monster eyes") { BaseColor = Rgba.FromHex("#c8ff6a"), Emission = Rgba.FromHex("#b4ff40"), Unlit = true };
        public readonly Material Horn = new("Monster horns") { BaseColor = Rgba.FromHex("#6b5a48"), Roughness = 0.6f };
        public readonly Material Post = new("Target post") { BaseColor = Rgba.FromHex("#3a3f45"), Roughness = 0.5f };
        public readonly Material Wood = new("Rifle stock") { BaseColor = Rgba.FromHex("#6a3f22"), Roughness = 0.55f };
        public readonly Material Steel = new("Rifle steel") { BaseColor = Rgba.FromHex("#2a2e33"), Roughness = 0.3f };
        public readonly Material Brass = new("Round") { BaseColor = Rgba.FromHex("#ffd27a"), Emission = Rgba.FromHex("#ffb640"), Unlit = true };
        public readonly Material Housing = new("Emitter housing") { BaseColor = Rgba.FromHex("#24282d"), Roughness = 0.35f };
        public readonly Material Lens = new("Emitter lens") { BaseColor = Rgba.FromHex("#ff4030"), Emission = Rgba.FromHex("#ff2a1a"), Unlit = true };
        public readonly Material Spot = new("Beam spot") { BaseColor = Rgba.FromHex("#ff6050"), Emission = Rgba.FromHex("#ff3020"), Unlit = true };
    }

    /// <summary>
    /// Stays null until a builder first reads L, so loading the class creates no materials; after
    /// that the same set is returned.
    /// </summary>
    private static Looks? s_looks;
    private static Looks L => s_looks ??= new Looks();

    /// <summary>Outline colour of the gallery's hint on the monster figures.</summary>
    public static readonly Rgba MonsterOutline = Rgba.FromHex("#ff3a2a");

    /// <summary>A template of a gallery figure whose hit reports <c>CheckTurn(isMonster)</c> to <paramref name="range"/>.</summary>
    public static Template Target(ShootingRange range, bool isMonster) => root => BuildTarget(root, range, isMonster);

    /// <summary>Fills <paramref name="root"/> with a figure: a painted board on a post, pivoting at its foot.</summary>
    public static TargetShooting BuildTarget(GameObject root, ShootingRange? range, bool isMonster)
    {
        // The root gets the name and the behaviour, but no mesh of its own. Its origin is the
        // figure's foot, and since Raise turns the root from lying to upright, all parts must be
        // children placed upwards from y = 0.
        root.Name = isMonster ? "MonsterTarget" : "HumanTarget";
        var target = root.AddComponent<TargetShooting>();
        var l = L;
        var t = root.Transform;
        // Centre 0.2 and height 0.4 make the post run from y = 0 to 0.4, where the body starts.
        // Its z of 0.03 sets it slightly behind the painted shapes, whose front faces −Z.
        Piece(t, "Post", s_cube, l.Post, new Vector3(0f, 0.2f, 0.03f), new Vector3(0.06f, 0.4f, 0.04f));
        if (isMonster)
        {
            // Hunched, broad and horned, with the eyes glowing: a different outline from a person, not only a colour.
            Piece(t, "Body", s_cube, l.Monster, new Vector3(0f, 0.82f, 0f), new Vector3(0.7f, 0.85f, 0.04f));
            // Spans y 1.17 to 1.49 and so overlaps the body, whose top is at about 1.245; a gap
            // would show if either were moved alone.
            Piece(t, "Head", s_cube, l.Monster, new Vector3(0f, 1.33f, 0f), new Vector3(0.46f, 0.32f, 0.04f));
            Piece(t, "HornL", s_cube, l.Horn, new Vector3(-0.2f, 1.56f, 0f), new Vector3(0.07f, 0.2f, 0.04f), Quaternions.Euler(0f, 0f, 20f));
            Piece(t, "HornR", s_cube, l.Horn, new Vector3(0.2f, 1.56f, 0f), new Vector3(0.07f, 0.2f, 0.04f), Quaternions.Euler(0f, 0f, -20f));
            Piece(t, "ArmL", s_cube, l.Monster, new Vector3(-0.44f, 0.72f, 0f), new Vector3(0.16f, 0.7f, 0.04f), Quaternions.Euler(0f, 0f, -12f));
            Piece(t, "ArmR", s_cube, l.Monster, new Vector3(0.44f, 0.72f, 0f), new Vector3(0.16f, 0.7f, 0.04f), Quaternions.Euler(0f, 0f, 12f));
            // The head's front face is at z = −0.02 and the eye reaches from −0.03 to −0.02, so it
            // sits on the face. Moved any deeper, it would sink into the head.
            Piece(t, "EyeL", s_cube, l.MonsterEye, new Vector3(-0.1f, 1.36f, -0.025f), new Vector3(0.08f, 0.05f, 0.01f)).CastShadows = false;
            Piece(t, "EyeR", s_cube, l.MonsterEye, new Vector3(0.1f, 1.36f, -0.025f), new Vector3(0.08f, 0.05f, 0.01f)).CastShadows = false;
        }
        else
        {
            Piece(t, "Body", s_cube, l.Civilian, new Vector3(0f, 0.8f, 0f), new Vector3(0.42f, 0.8f, 0.04f));
            // The cylinder's axis is Y, so the scale makes a disc 0.26 across and 0.04 thick; the
            // 90° turn about X then points its flat side at the shooter.
            Piece(t, "Head", s_cylinder, l.Skin, new Vector3(0f, 1.34f, 0f), new Vector3(0.26f, 0.04f, 0.26f), Quaternions.Euler(90f, 0f, 0f));
            // Lies from z = 0.02 to 0.03, directly behind the body's back face at 0.02, so it
            // shows only as a border around the figure.
            Piece(t, "Board", s_cube, l.Board, new Vector3(0f, 0.8f, 0.025f), new Vector3(0.5f, 1.3f, 0.01f));
        }
        var shape = new GameObject("Collider", t) { Layer = ItemLayer };
        // With the box sizes below, the monster's hit area runs from y = 0.2 to 1.6 and the
        // human's from 0.2 to 1.5. Keep centre and size in step when changing a figure's shape.
        shape.Transform.LocalPosition = new Vector3(0f, isMonster ? 0.9f : 0.85f, 0f);
        var box = shape.AddComponent<BoxCollider>();
        box.Size = isMonster ? new Vector3(0.95f, 1.4f, 0.12f) : new Vector3(0.55f, 1.3f, 0.12f);
        // Select disables this collider at a hit, and Raise or the end of the fall enables it
        // again. Without the reference those steps are skipped and the collider stays hittable
        // while the figure falls.
        target.m_collider = box;
        var outline = root.AddComponent<OutlineHighlight>();
        outline.Color = isMonster ? MonsterOutline : Rgba.FromHex("#5ff0ff");
        outline.Width = 0.035f;
        // Starts off; HighLigh switches it through the reference stored on the next line.
        outline.Enabled = false;
        target.highlightEffect = outline;
        // The kind of figure is fixed here by the choice of listener, not passed along at the hit.
        // The listener runs from TargetShooting.Update, FallDelay after the hit and once the
        // figure is inactive. With a null range the figure still falls but reports to nobody.
        if (range is not null) target.success.AddListener(isMonster ? range.CheckMonster : range.CheckHuman);
        return target;
    }

    /// <summary>The rifle at rest: model, muzzle flash, recoil animator (off), selectable collider. Pool templates are set too.</summary>
    /// <remarks>Position and rotation are local to <paramref name="parent"/>.</remarks>
    public static Gun BuildRifle(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = L;
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var gun = root.AddComponent<Gun>();
        // The visible rifle hangs on its own child so that the recoil moves only that child; the
        // root's pose and the collider stay put. The clips find it by this name, so both must use
        // RifleModelPath.
        var model = new GameObject(RifleModelPath, root.Transform);
        var m = model.Transform;
        Piece(m, "Stock", s_cube, l.Wood, new Vector3(0f, -0.03f, -0.2f), new Vector3(0.05f, 0.1f, 0.3f), Quaternions.Euler(6f, 0f, 0f));
        Piece(m, "Receiver", s_cube, l.Steel, new Vector3(0f, 0f, 0.06f), new Vector3(0.055f, 0.07f, 0.24f));
        Piece(m, "Grip", s_cube, l.Wood, new Vector3(0f, -0.07f, -0.02f), new Vector3(0.04f, 0.1f, 0.05f), Quaternions.Euler(-15f, 0f, 0f));
        Piece(m, "Magazine", s_cube, l.Steel, new Vector3(0f, -0.08f, 0.1f), new Vector3(0.035f, 0.1f, 0.05f));
        Piece(m, "Forend", s_cube, l.Wood, new Vector3(0f, -0.01f, 0.26f), new Vector3(0.05f, 0.05f, 0.18f));
        Piece(m, "Barrel", s_cylinder, l.Steel, new Vector3(0f, 0.01f, 0.42f), new Vector3(0.022f, 0.44f, 0.022f), Quaternions.Euler(90f, 0f, 0f));
        Piece(m, "Scope", s_cylinder, l.Steel, new Vector3(0f, 0.065f, 0.08f), new Vector3(0.035f, 0.2f, 0.035f), Quaternions.Euler(90f, 0f, 0f));
        var muzzle = new GameObject("Muzzle", m);
        // The barrel is 0.44 long around z = 0.42 and ends at 0.64, so the flash starts just
        // beyond its tip. Being a child of the model, the muzzle follows the kick.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.01f, 0.65f);
        var fx = muzzle.AddComponent<ShotFx>();
        var sparks = muzzle.AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        // With no emission over time and no play on enable, sparks appear only when ShotFx.Play
        // calls Emit.
        sparks.RateOverTime = 0f;
        sparks.Shape = EmitterShape.Cone;
        sparks.ConeAngle = 35f;
        sparks.Radius = 0.01f;
        sparks.LifetimeMin = 0.04f; sparks.LifetimeMax = 0.09f;
        sparks.SpeedMin = 1.5f; sparks.SpeedMax = 4f;
        sparks.StartSize = 0.22f; sparks.EndSize = 0.05f;
        sparks.StartColor = new Rgba(1f, 0.8f, 0.4f, 1f);
        sparks.EndColor = new Rgba(1f, 0.3f, 0.05f, 0f);
        sparks.Additive = true;
        // Room for three overlapping bursts of 18 (54 particles); raise it along with the burst
        // size.
        sparks.MaxParticles = 64;
        fx.particles = sparks;
        fx.burst = 18;
        var flash = muzzle.AddComponent<Light>();
        flash.Color = Rgba.FromHex("#ffb060");
        // Dark until Play sets it to flashIntensity. ShotFx then fades it with the square of the
        // time left: halfway through the 0.08 s it stands at 3 × 0.25 = 0.75.
        flash.Intensity = 0f;
        flash.Range = 4f;
        fx.flash = flash;
        fx.flashIntensity = 3f;
        fx.lifetime = 0.08f;
        // deactivateOnStop is left false on this effect, so the muzzle object stays active and can
        // flash again at the next shot.
        gun.hitFx = fx;
        var shape = new GameObject("Collider", root.Transform) { Layer = ItemLayer };
        shape.Transform.LocalPosition = new Vector3(0f, 0f, 0.15f);
        shape.AddComponent<BoxCollider>().Size = new Vector3(0.16f, 0.22f, 0.95f);
        // The renderers are collected here, so pieces added to the model after this line would
        // have no rim.
        gun.selectOutline = SelectRim(root, model.GetComponentsInChildren<MeshRenderer>(true), 0.012f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = RifleAnimations();
        animator.Enabled = false;
        gun.animator = animator;
        // Both templates are passed as methods, not called: no round or impact exists until one is
        // requested from the gun's fields.
        gun.bullet = Round;
        gun.impactFx = Impact;
        return gun;
    }

    /// <summary>The rifle's collider (the child the crosshair finds when the rifle lies on its rack).</summary>
    public static Collider? RifleCollider(Gun gun) => gun.Transform.Find("Collider")?.GameObject.GetComponent<Collider>();

    /// <summary>The rifle's animator: at rest, or the short kick of a shot ("Gun_Shootting") that settles back.</summary>
    public static AnimatorController RifleAnimations()
    {
        var idle = new AnimationClip("Idle", 1f, loop: true);
        // Two equal keys hold the model at its rest pose for as long as idle plays.
        idle.Position(RifleModelPath).Add(0f, Vector3.Zero).Add(1f, Vector3.Zero);
        idle.Rotation(RifleModelPath).Add(0f, Quaternion.Identity).Add(1f, Quaternion.Identity);
        var kick = new AnimationClip(Constant.Gun_Shootting, 0.22f);
        // The barrel points along +Z, so −0.07 pushes the rifle back towards the shooter. It peaks
        // at 0.03 s and takes the remaining 0.19 s to settle; the last key must equal the idle
        // pose.
        kick.Position(RifleModelPath).Add(0f, Vector3.Zero).Add(0.03f, new Vector3(0f, 0.012f, -0.07f)).Add(0.22f, Vector3.Zero);
        kick.Rotation(RifleModelPath).Add(0f, Quaternion.Identity).Add(0.03f, Quaternions.Euler(-7f, 0f, 0f)).Add(0.22f, Quaternion.Identity);
        var c = new AnimatorController("Rifle");
        var idleState = c.AddState("Idle", idle);
        var kickState = c.AddState(Constant.Gun_Shootting, kick);
        c.DefaultState = idleState;
        // The kick returns to idle by itself with no blend, which shows no jump because both poses
        // match there. No transition leads into the kick, so it has to be started by its state
        // name.
        kickState.AddTransition(idleState).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    /// <summary>A round: a short glowing slug.</summary>
    public static void Round(GameObject root)
    {
        root.Name = "Bullet";
        root.AddComponent<Bullet>();
        // The long side, 0.3, lies along Z, so the slug points along the root's forward axis.
        Piece(root.Transform, "Slug", s_cube, L.Brass, Vector3.Zero, new Vector3(0.025f, 0.025f, 0.3f)).CastShadows = false;
    }

    /// <summary>Sparks and a brief flare where a round lands; it switches itself off when done.</summary>
    public static void Impact(GameObject root)
    {
        root.Name = "Impact";
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        sparks.RateOverTime = 0f;
        sparks.Shape = EmitterShape.Cone;
        sparks.ConeAngle = 70f;
        sparks.LifetimeMin = 0.15f; sparks.LifetimeMax = 0.35f;
        sparks.SpeedMin = 1f; sparks.SpeedMax = 3f;
        sparks.StartSize = 0.1f; sparks.EndSize = 0.02f;
        sparks.Gravity = new Vector3(0f, -6f, 0f);
        sparks.StartColor = new Rgba(1f, 0.85f, 0.5f, 1f);
        sparks.EndColor = new Rgba(1f, 0.35f, 0.1f, 0f);
        sparks.Additive = true;
        sparks.MaxParticles = 48;
        var flash = root.AddComponent<Light>();
        flash.Color = Rgba.FromHex("#ffc080");
        flash.Intensity = 0f;
        flash.Range = 2f;
        // The flare lasts 0.15 s but a spark can live 0.35 s. When the time is up, ShotFx.Update
        // checks AliveCount and waits another 0.05 s at a time until no spark is left, and only
        // then deactivates the root.
        var fx = root.AddComponent<ShotFx>();
        fx.particles = sparks;
        fx.burst = 26;
        fx.flash = flash;
        fx.flashIntensity = 2f;
        fx.lifetime = 0.15f;
        // OnEnable reads this, so each activation of a reused object replays the burst without a
        // call to Play.
        fx.playOnEnable = true;
        fx.deactivateOnStop = true;
    }

    /// <summary>
    /// A laser emitter on a short pedestal, facing <paramref name="rotation"/>'s forward: housing and lens, the beam
    /// (<paramref name="beamWidth"/> wide, off until switched on), the hit marker with its trigger, the operator's spot
    /// 1.2 m behind it, and the selectable collider.
    /// </summary>
    public static LaserGun BuildLaserEmitter(string name, int id, Vector3 position, Quaternion rotation, Transform? parent = null, float beamWidth = 0.04f)
    {
        var l = L;
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var gun = root.AddComponent<LaserGun>();
        gun.id = id;
        gun.beamWidth = beamWidth;
        var housing = Piece(root.Transform, "Housing", s_cube, l.Housing, new Vector3(0f, 0f, -0.12f), new Vector3(0.22f, 0.22f, 0.4f));
        Piece(root.Transform, "Lens", s_cylinder, l.Lens, new Vector3(0f, 0f, 0.09f), new Vector3(0.12f, 0.03f, 0.12f), Quaternions.Euler(90f, 0f, 0f)).CastShadows = false;
        var fin = Piece(root.Transform, "Fin", s_cube, l.Housing, new Vector3(0f, 0.14f, -0.14f), new Vector3(0.04f, 0.08f, 0.3f));
        // The rim takes only the housing and the fin; lens, beam and spot stay outside it.
        gun.selectOutline = SelectRim(root, new[] { housing, fin }, 0.02f);
        var beamGo = new GameObject("Beam", root.Transform);
        // The housing ends at z = 0.08 and the lens at 0.105, so a beam starting at 0.11 leaves
        // from just in front of the glass.
        beamGo.Transform.LocalPosition = new Vector3(0f, 0f, 0.11f);
        var beam = beamGo.AddComponent<LineRenderer>();
        beam.Color = Rgba.FromHex("#ff2a1a");
        beam.Emissive = true;
        beam.Width = beamWidth;
        gun.Laser = beam;
        // The whole beam object is inactive, not just its renderer, so switching the laser on
        // means activating the object.
        beamGo.SetActive(false);
        var hit = new GameObject("HitPos", root.Transform);
        hit.Transform.LocalPosition = new Vector3(0f, 0f, 0.11f);
        var marker = hit.AddComponent<SphereCollider>();
        marker.Radius = 0.06f;
        marker.IsTrigger = true;
        // Kinematic, so the marker goes where its transform is put and is not pushed by forces;
        // the trigger reports overlaps without blocking anything.
        hit.AddComponent<Rigidbody>().IsKinematic = true;
        Piece(hit.Transform, "Spot", s_sphere, l.Spot, Vector3.Zero, new Vector3(0.07f)).CastShadows = false;
        gun.hitPos = hit.Transform;
        var stand = new GameObject("PlayerSpot", root.Transform);
        // A child of the emitter, so the operator's spot turns with it and stays behind the
        // housing.
        stand.Transform.LocalPosition = new Vector3(0f, 0f, -1.2f);
        gun.playerTrans = stand.Transform;
        var shape = new GameObject("Collider", root.Transform) { Layer = ItemLayer };
        shape.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var box = shape.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.34f, 0.34f, 0.5f);
        // Unlike the rifle's collider this one starts disabled, so the emitter cannot be picked
        // until its box is enabled through m_collider.
        box.Enabled = false;
        gun.m_collider = box;
        return gun;
    }

    /// <summary>The interactable accent: a thin cyan rim around <paramref name="renderers"/>, off until the crosshair finds the item.</summary>
    private static OutlineHighlight SelectRim(GameObject root, IEnumerable<MeshRenderer> renderers, float width)
    {
        var rim = root.AddComponent<OutlineHighlight>();
        rim.Color = Rgba.FromHex("#5ff0ff");
        rim.Width = width;
        rim.SetRenderers(renderers);
        rim.Enabled = false;
        return rim;
    }

    /// <summary>A sign in the world: glowing text facing −Z, readable from in front.</summary>
    public static TextMesh Sign(string name, Transform? parent, Vector3 localPosition, float size, Rgba color, string text = "")
    {
        // No rotation is set, so the sign takes its facing from its parent. The text may start
        // empty and be filled in through the returned mesh.
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.CharacterSize = size;
        mesh.Color = color;
        mesh.Alignment = TextAlignment.Center;
        mesh.Unlit = true;
        return mesh;
    }

    /// <summary>
    /// Position, rotation and scale are local to the parent. The rotation is nullable because a
    /// default Quaternion is all zeros, not the identity; leaving it out means unrotated. No
    /// collider is added, so pieces are only seen, never hit. The renderer is returned for callers
    /// that turn off shadows or build a rim.
    /// </summary>
    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
