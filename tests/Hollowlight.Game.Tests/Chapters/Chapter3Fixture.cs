using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>An item that counts its selections and, like a pick-up, is gone once selected.</summary>
public sealed class Pickup : Item
{
    public int Selections;

    public override void Select(bool isPlaySound)
    {
        // Counted before the base call and the deactivation, so a test sees one count per call,
        // even for a call on a pickup that is already inactive.
        Selections++;
        base.Select(isPlaySound);
        GameObject.SetActive(false);
    }
}

/// <summary>
/// Every index chapter 3's script addresses, on a flat floor baked for navigation, with the real player rig, HUD
/// and audio facade (<see cref="PlayerWorld"/>): the registry (item groups 0 to 2, four laser emitters, card lock 0,
/// elevator 0, sound object 0, the bridge, gallery, boat and rifle), the point manager (start, player targets 0 to
/// 2, respawn points 0 to 4), the jester with target points 0 to 7, the hanging alien, the waking cut-scene, the
/// revive handler, the hint pop-up and an ads manager whose videos answer when the test says. The level replaces it.
/// The chapter's first frame has run when the constructor returns; frames are 1/60 s of game time.
/// </summary>
public sealed class Chapter3Fixture : IDisposable
{
    public static readonly Vector3 Start = new(0f, 0f, -4f);
    /// <summary>
    /// Shares x and z with `Landing`, 0.35 m above it, so the lying view sits straight over the
    /// spot where the waking cut-scene sets the player down.
    /// </summary>
    public static readonly Vector3 LyingView = new(0f, 0.35f, 2f);
    public static readonly Vector3 Landing = new(0f, 0f, 2f);
    public static readonly Vector3 FlightCentre = new(0f, 8f, 30f);
    public const float FlightYaw = 30f, FlightPitch = 10f;
    public static readonly Vector3 GallerySpot = new(20f, 0f, 0f);
    public static readonly Vector3 BridgeRoot = new(-20f, 0f, 20f);
    public static readonly Vector3 Dock = new(-30f, 0f, -10f), BoatLanding = new(-30f, 0f, 10f);

    /// <param name="hints">
    /// False stops the hint pop-up after the chapter's first frame: its panel would open after 30 s and hold the game
    /// at time scale 0, which a test of a long run of steps does not want.
    /// </param>
    public Chapter3Fixture(bool hints = false)
    {
        // `Build` runs inside this constructor call, before `World` is assigned. Code in `Build`
        // must therefore use its parameter `w`: `Engine`, `Player`, `Ui` and the other properties
        // that go through `World` would fail on null there.
        World = new PlayerWorld(level: Build, start: Start);
        if (!hints)
        {
            Hints.StopAllCoroutines();
            Hints.Enabled = false;
        }
        // Has to come after the world exists and before the next frame, so that the timeline has
        // its content when that frame runs.
        BuildWaking();
        Tick();
    }

    public PlayerWorld World { get; }
    public GameEngine Engine => World.Engine;
    public Player Player => World.Player;
    public UIManager Ui => World.Hud.Manager;
    /// <summary>
    /// Created by its initializer, before the constructor body, because `Build` registers it as a
    /// service while the world is being made. `Groups` and `JesterTargets` rely on the same order.
    /// </summary>
    public FakeAds Ads { get; } = new();
    public Chapter3 Chapter { get; private set; } = null!;
    public ObjectChapter3 Registry { get; private set; } = null!;
    public PointManager Points { get; private set; } = null!;
    public ReviveChapter3 Revive { get; private set; } = null!;
    public PopUpChapter3 Hints { get; private set; } = null!;
    public JesterControl Jester { get; private set; } = null!;
    public AlienControl Alien { get; private set; } = null!;
    public TimelinePlayer Waking { get; private set; } = null!;
    public GameObject Blackout { get; private set; } = null!;
    /// <summary>
    /// Three groups filled by `Build` with 1, 2 and 1 pickups. The same objects are in the
    /// registry, but in lists of their own: adding a pickup here later does not add it there.
    /// </summary>
    public readonly List<Pickup>[] Groups = [new(), new(), new()];
    public SwingBridge Bridge { get; private set; } = null!;
    public ShootingRange Range { get; private set; } = null!;
    public Gun Rifle { get; private set; } = null!;
    public BoatControl Boat { get; private set; } = null!;
    public CardLock Card { get; private set; } = null!;
    public Elevator Lift { get; private set; } = null!;
    public ObjectSfx Hum { get; private set; } = null!;
    /// <summary>
    /// The registry's own list and not a copy, so index 1 here is the emitter the chapter means by
    /// laser 1.
    /// </summary>
    public List<LaserGun> Emitters => Registry.laserGuns;
    public readonly List<Transform> JesterTargets = new();
    public FirebaseLog Analytics { get; private set; } = null!;

    public Transform Eye => Player.playerController!.cameracontrol!.Transform;
    public CameraControl Look => Player.playerController!.cameracontrol!;
    public InputControl Controls => World.Controls;
    public Crosshair Crosshair => World.Rig.Crosshair;

    /// <summary>
    /// Creates the parts first and the chapter last, since the chapter's fields point at nearly all
    /// of them. The two links back to the chapter, from the revive handler and the pop-up, can only
    /// be set once it exists.
    /// </summary>
    private void Build(PlayerWorld w)
    {
        var engine = w.Engine;
        // Registered before any chapter component is added, so a component that looks the service
        // up gets the fake.
        engine.SetService<IAdvertising>(Ads);
        var floor = new NavBuildSources();
        // The navigation floor and the collision box below are separate descriptions of the same
        // 120 by 120 m ground with its surface at y = 0. Changing one without the other would let
        // agents walk where the player falls, or the reverse.
        floor.AddFloor(-60f, -60f, 60f, 60f, 0f);
        NavWorld.Of(engine).Bake(floor, new NavBuildSettings { AgentRadius = 0.4f, CellSize = 0.4f });
        PlayerWorld.Box("Floor", new Vector3(-60f, -1f, -60f), new Vector3(60f, 0f, 60f), PlayerLayers.Ground);
        Analytics = new GameObject("Analytics").AddComponent<FirebaseLog>();
        // The facade plays its tracks on a music source; silent clips stand for the game's seven tracks.
        w.Audio.musicAudio = new GameObject("Music").AddComponent<Hollowlight.Engine.Audio.AudioSource>();
        // 480 samples at 48000 per second make each clip 10 ms long.
        for (int i = 0; i < 7; i++) w.Audio.clips.Add(Hollowlight.Engine.Audio.AudioClip.FromSamples("Track" + i, new float[480], 1, 48000));

        var root = new GameObject("Chapter3");
        Points = root.AddComponent<PointManager>();
        Points.playerStartPoint = Point(root, "Start", Start, 0f);
        Points.droneTargetStartPoint = Point(root, "DroneStart", Start + new Vector3(1f, 1f, 0f), 0f);
        // The script addresses these by position in the list: 0 is the lying view, 1 the centre of
        // the flight, 2 the gallery spot. Inserting one in between would shift the rest.
        Points.playerTarget.Add(Point(root, "LyingView", LyingView, Quaternions.Euler(-40f, 0f, 0f)));
        Points.playerTarget.Add(Point(root, "FlightCentre", FlightCentre, Quaternions.Euler(FlightPitch, FlightYaw, 0f)));
        Points.playerTarget.Add(Point(root, "GallerySpot", GallerySpot, 0f));
        // Each point faces a quarter turn further than the last, so neighbours can be told apart
        // by heading as well as place. Point 4 is back at 360 degrees, the heading of point 0, and
        // differs from it by position alone.
        for (int i = 0; i < 5; i++) Points.respawnPoint.Add(Point(root, "Respawn" + i, RespawnAt(i), 90f * i));

        Registry = root.AddComponent<ObjectChapter3>();
        for (int g = 0; g < Groups.Length; g++)
        {
            // Only group 1 has two items, which lets a test select one and leave the other.
            int count = g == 1 ? 2 : 1;
            for (int i = 0; i < count; i++)
            {
                var item = new GameObject($"Item{g}.{i}").AddComponent<Pickup>();
                // One metre apart within a group and between groups: `Item1.1` lies at (-4, 1, 6).
                item.Transform.Position = new Vector3(-5f + i, 1f, 5f + g);
                Groups[g].Add(item);
            }
            // `ToList` makes a new list of the same pickups, typed as `Item` for the registry.
            Registry.items.Add(new Hollowlight.Game.Items.Items("Group" + g, Groups[g].Cast<Item>().ToList()));
        }
        for (int i = 0; i < 4; i++)
        {
            // The loop index is passed on as the emitter's own number, so it must stay equal to
            // its place in the registry's list. The four stand 3 m apart, at x = 40, 43, 46 and
            // 49.
            var emitter = ShootingVisuals.BuildLaserEmitter("Emitter" + i, i, new Vector3(40f + 3f * i, 1.2f, 0f), Quaternion.Identity);
            Registry.laserGuns.Add(emitter);
        }
        Card = BuildCardLock();
        Registry.cardLocks.Add(Card);
        Lift = BuildLift();
        Registry.elevators.Add(Lift);
        var humGo = new GameObject("Hum");
        Hum = humGo.AddComponent<ObjectSfx>();
        // Starts inactive, so a test can see the script switch it on.
        humGo.SetActive(false);
        Registry.objectSfxes.Add(Hum);

        var bridgeGo = new GameObject("SwingBridge");
        bridgeGo.Transform.Position = BridgeRoot;
        bridgeGo.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        Bridge = bridgeGo.AddComponent<SwingBridge>();
        Bridge.angle = 90f;
        Bridge.duration = 1f;
        Registry.swingBridge = Bridge;

        Range = BuildRange();
        Registry.shootingRange = Range;
        Rifle = ShootingVisuals.BuildRifle("Rifle", GallerySpot + new Vector3(0.3f, 1.1f, 1.2f), Quaternions.Euler(0f, 70f, 85f));
        Registry.gun = Rifle;
        Boat = BuildBoat();
        Registry.boatControl = Boat;

        Jester = CreatureKit.Jester("Jester", new Vector3(5f, 0f, 0f), 0f);
        // Kept in `JesterTargets` as well as on the jester, so tests can compare places by index.
        // Target 7 is at (31, 0, 10) with a yaw of 315 degrees.
        for (int i = 0; i < 8; i++) JesterTargets.Add(Point(root, "JesterTarget" + i, JesterAt(i), 45f * i));
        Jester.targetTransforms.AddRange(JesterTargets);
        Alien = CreatureKit.Alien("Alien", new Vector3(30f, 0f, 30f), 180f);
        Alien.GameObject.SetActive(false);

        var directorGo = new GameObject("Waking");
        // Left empty here, only so that the chapter can be given its reference; `BuildWaking` adds
        // the content.
        Waking = directorGo.AddComponent<TimelinePlayer>();

        Revive = root.AddComponent<ReviveChapter3>();
        Revive.pointManager = Points;
        Hints = root.AddComponent<PopUpChapter3>();
        Hints.Enabled = false;
        Hints.itemObject = Registry;

        Chapter = root.AddComponent<Chapter3>();
        Chapter.pointManager = Points;
        Chapter.reviveManager = Revive;
        Chapter.popUpChapter = Hints;
        Chapter.tableReference = new TableReference("Conversation3");
        Chapter.objectChapter = Registry;
        Chapter.jesterControl = Jester;
        Chapter.alienControl = Alien;
        Chapter.playableDirectorl = Waking;
        Revive.chapter3 = Chapter;
        Hints.chapter3 = Chapter;
    }

    // The waking cut-scene needs the rig's eye, which exists once the world is built.
    private void BuildWaking()
    {
        // A child of the eye, so it stays in front of the view wherever the cut-scene moves the
        // camera.
        Blackout = new GameObject("Blackout", World.Rig.Eye.Transform);
        Chapter3Waking.Build(Waking, Player.Transform, World.Rig.Eye.Transform, Blackout, Landing, 0f);
    }

    /// <summary>
    /// Point 0 is at x = -10 and point 4 at x = -22, all on z = -10, clear of the start at z = -4.
    /// </summary>
    public static Vector3 RespawnAt(int i) => new(-10f - 3f * i, 0f, -10f);
    public static Vector3 JesterAt(int i) => new(10f + 3f * i, 0f, 10f);

    private static Transform Point(GameObject root, string name, Vector3 at, float yaw) => Point(root, name, at, Quaternions.Euler(0f, yaw, 0f));

    /// <summary>
    /// Sets the pose in world space, so the coordinates hold wherever the parent stands.
    /// </summary>
    private static Transform Point(GameObject root, string name, Vector3 at, Quaternion rotation)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.SetPositionAndRotation(at, rotation);
        return go.Transform;
    }

    private static CardLock BuildCardLock()
    {
        var go = new GameObject("CardLock0");
        go.Transform.Position = new Vector3(0f, 1.2f, 40f);
        var lockBehaviour = go.AddComponent<CardLock>();
        var child = new GameObject("Collider", go.Transform) { Layer = PlayerLayers.Item };
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f);
        // Off from the start: the lock cannot be hit by a ray until something enables its
        // collider.
        box.Enabled = false;
        lockBehaviour.m_collider = box;
        return lockBehaviour;
    }

    private static Elevator BuildLift()
    {
        var go = new GameObject("Lift0");
        var lift = go.AddComponent<Elevator>();
        var floor = new GameObject("LiftFloor", go.Transform);
        floor.Transform.Position = new Vector3(0f, 0f, 45f);
        lift.groundTrans = floor.Transform;
        // A sibling of the lift's floor and not its child; otherwise the target would rise along
        // with the floor. The ride is 12 m straight up.
        var top = new GameObject("Surface", go.Transform);
        top.Transform.Position = new Vector3(0f, 12f, 45f);
        lift.target.Add(top.Transform);
        lift.duration = 3f;
        return lift;
    }

    private static ShootingRange BuildRange()
    {
        var go = new GameObject("ShootingRange");
        var range = go.AddComponent<ShootingRange>();
        // A fixed random source, so the range makes the same choices in each run.
        range.random = new Hollowlight.Game.Tests.Shooting.FixedRandom(0);
        for (int i = 0; i < 4; i++)
        {
            var stand = new GameObject("Stand" + i, go.Transform);
            // Centred on the gallery spot and 10 m in front of it: offsets -2.25, -0.75, 0.75 and
            // 2.25 give x = 17.75, 19.25, 20.75 and 22.25.
            stand.Transform.Position = GallerySpot + new Vector3(-2.25f + 1.5f * i, 0f, 10f);
            range.targetShootings.Add(stand.Transform);
        }
        range.waves.Add(new Wave(20, 1, 2));
        range.humanTarget = ShootingVisuals.Target(range, isMonster: false);
        range.mosterTarget = ShootingVisuals.Target(range, isMonster: true);
        range.waveTxt = ShootingVisuals.Sign("WaveText", go.Transform, GallerySpot + new Vector3(-2f, 3f, 12f), 0.4f, Rgba.White);
        range.timeTxt = ShootingVisuals.Sign("TimeText", go.Transform, GallerySpot + new Vector3(2f, 3f, 12f), 0.4f, Rgba.White);
        return range;
    }

    private static BoatControl BuildBoat()
    {
        var light = new GameObject("TrafficLight").AddComponent<TrafficLightSystem>();
        light.lights.Add(new GameObject("Lamp", light.Transform).AddComponent<Light>());
        light.greenLightTime = 2f;
        light.yellowLightTime = 1f;
        light.redLightTime = 2f;
        var boatGo = new GameObject("Boat");
        boatGo.Transform.Position = Dock;
        var agent = boatGo.AddComponent<NavMeshAgent>();
        agent.Acceleration = 20f;
        agent.Radius = 0.4f;
        var boat = boatGo.AddComponent<BoatControl>();
        boat.agent = agent;
        boat.lightSystem = light;
        // Dock and landing are 20 m apart, so a crossing at full speed takes about 4 s, plus any
        // wait at the lights.
        boat.speed = 5f;
        var dock = new GameObject("BoatDock").Transform;
        dock.Position = Dock;
        var landing = new GameObject("BoatLanding").Transform;
        landing.Position = BoatLanding;
        // The order matters: the boat starts at entry 0, the dock, and entry 1 is the far side.
        boat.targetTransforms.Add(dock);
        boat.targetTransforms.Add(landing);
        var monster = new GameObject("BittleGiggle");
        monster.SetActive(false);
        boat.BittleGiggle = monster;
        return boat;
    }

    // ----- running -----

    public void Tick(int frames = 1) => World.Tick(frames);

    public void Run(float seconds) => World.Run(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => World.RunUntil(condition, maxSeconds);

    /// <summary>Enters <paramref name="step"/> the way a scene event list does, and runs the frame it is dispatched in.</summary>
    public void EnterStep(int step)
    {
        // Setting the step does not run it; the frame that follows does, so callers see the step's
        // first effects on return.
        Chapter.SetStep(step);
        Tick();
    }

    /// <summary>Past the start: control is back and step 1 has been entered.</summary>
    public void ToStep1() => Run(Chapter3.RegainControlSeconds + 0.1f);

    /// <summary>Past step 1 and its lines: the panel is free and the first objective is shown.</summary>
    public void Settle() => Run(Chapter3.RegainControlSeconds + 10f);

    /// <summary>
    /// An empty key reads as null, so tests can use `Assert.Null` for a screen without a line.
    /// </summary>
    public string? Line => World.Hud.Conversation.key is { Length: > 0 } k ? k : null;
    /// <summary>
    /// A hidden objective reads as null even while its key is still set.
    /// </summary>
    public string? Objective => World.Hud.Objective is { isDisplay: true, key.Length: > 0 } o ? o.key : null;

    /// <summary>The conversation keys as they appear, sampled every frame while <paramref name="seconds"/> run.</summary>
    public List<(double At, string Key)> Lines(float seconds)
    {
        var seen = new List<(double, string)>();
        double start = Engine.Time.TimeAsDouble;
        string? last = null;
        // Rounded and not truncated, so a float quotient just under a whole number does not lose a
        // frame: 2 s is 120 frames.
        int frames = (int)MathF.Round(seconds / PlayerWorld.Frame);
        for (int i = 0; i < frames; i++)
        {
            Tick();
            var k = Line;
            if (k is not null && k != last) seen.Add((Engine.Time.TimeAsDouble - start, k));
            // Updated on blank frames too, so the same key shown again after a gap is listed
            // twice, while one that stays up is listed once. As `last` starts as null, a line
            // already on screen at the call is listed at the first frame.
            last = k;
        }
        return seen;
    }

    public void Dispose() => World.Dispose();
}
