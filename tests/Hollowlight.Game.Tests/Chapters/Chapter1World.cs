/*
 * Builds a small chapter 1 world for tests and records what the HUD showed and what the doors were
 * asked. The constructor passes a setup callback to the player world; it registers ads and texts,
 * then runs Build, which fills the points and the registry and ends by wiring them together. Once
 * that world exists, the recorder is given the HUD's conversation and objective. A test moves the
 * chapter with Enter or Pass, lets time go by with Tick, Run or RunUntil, and reads the results.
 * The registry is addressed by index, so the order in which Build adds things matters.
 */
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Chapters;

using Key = Hollowlight.Game.Items.Key;
using Lock = Hollowlight.Game.Items.Lock;

/// <summary>A door that records what it was asked, in order ("open", "close", "set open", "set closed").</summary>
public sealed class RecordingDoor : Door
{
    /// <summary>
    /// The overrides do not call the base class, so nothing swings or slides; IsOpen is simply the
    /// last request. Repeated requests are kept, so two openings in a row leave two "open" entries.
    /// </summary>
    public readonly List<string> Calls = [];
    public bool IsOpen;
    public override void OpenDoor() { Calls.Add("open"); IsOpen = true; }
    public override void CloseDoor() { Calls.Add("close"); IsOpen = false; }
    /// <summary>
    /// Logged in its own words, so a test can tell a door that was set open from one that was
    /// opened, although IsOpen ends up the same.
    /// </summary>
    public override void SetDoor(bool isopen) { Calls.Add(isopen ? "set open" : "set closed"); IsOpen = isopen; }
}

/// <summary>One line as the HUD showed it: the key, the game time it appeared and the display time it had.</summary>
public readonly record struct ShownLine(string Key, double At, float Seconds);

/// <summary>Notes every objective and conversation line as it appears on the HUD.</summary>
public sealed class LineRecorder : Behaviour
{
    /// <summary>
    /// Both stay null until the world's constructor assigns them, after the HUD exists. LateUpdate
    /// skips a source that is null or destroyed.
    /// </summary>
    public Conversation? conversation;
    public Objective? objective;
    public readonly List<ShownLine> Lines = [];
    public readonly List<(string Key, double At)> Objectives = [];
    /// <summary>
    /// What the previous frame showed. Comparing against it gives one entry per change instead of
    /// one per frame.
    /// </summary>
    private string _line = string.Empty, _objective = string.Empty;
    private bool _objectiveShown;

    protected override void LateUpdate()
    {
        double now = GameEngine.Current.Time.TimeAsDouble;
        if (conversation is { IsDestroyed: false } c)
        {
            // _line is updated even when the key is empty, so a blank re-arms the check: "a", "",
            // "a" gives two entries, while "a", "a" gives one.
            if (c.key.Length > 0 && c.key != _line) Lines.Add(new ShownLine(c.key, now, c.timedelay));
            _line = c.key;
        }
        if (objective is { IsDestroyed: false } o)
        {
            bool shown = o.isDisplay;
            // An objective counts as new when its key changes while shown or when it goes from
            // hidden to shown. A key that changes while hidden is therefore noted later, with the
            // time at which it appears.
            if (shown && (o.key != _objective || !_objectiveShown)) Objectives.Add((o.key, now));
            _objective = o.key;
            _objectiveShown = shown;
        }
    }
}

/// <summary>
/// The entrance wing reduced to what its script addresses: every registry index, waypoint, respawn point and
/// checkpoint the script, the revives and the hints use, built from the game's own mechanisms on one flat floor
/// with a baked walkable area, wired by <see cref="Chapter1Wiring"/> exactly as the level wires them. The player
/// rig, HUD, audio facade and an ads manager that answers when told; 1/60 s frames.
/// </summary>
public sealed class Chapter1World : IDisposable
{
    public const float Frame = PlayerWorld.Frame;
    public static readonly Vector3 PlayerStart = new(0f, 0f, -10f);
    public static readonly Vector3 DroneStart = new(1f, 1f, -9f);
    public const float StartYaw = 0f;

    /// <summary>The remote lies 5 m ahead of the start at eye height, where the tutorial's crosshair finds it.</summary>
    public static readonly Vector3 RemoteAt = new(0f, PlayerRig.EyeHeight, -5f);

    /// <param name="tutorialDone">"isTutorial" is stored before the first frame (a later play).</param>
    /// <param name="hintOffers">
    /// Leave the periodic hint pop-up running. Off by default: its offer every 30 s holds the game, and most tests
    /// watch longer than that.
    /// </param>
    public Chapter1World(bool tutorialDone = true, bool hintOffers = false)
    {
        // Has to exist before the player world is made, because the callback below registers it as
        // the advertising service.
        Ads = new FakeAds();
        // The callback runs inside this constructor call, before World is assigned. Code reached
        // from it must use w or GameEngine.Current; Engine, Hud and Audio here all go through
        // World and would fail on null.
        World = new PlayerWorld(w =>
        {
            // When tutorialDone is false the key is left unwritten rather than set to 0.
            if (tutorialDone) w.Prefs.SetInt(Constant.isTutorial, 1);
            w.Engine.SetService<IAdvertising>(Ads);
            Localization = LoadTexts(w.Engine);
            Build(w);
        }, start: PlayerStart, yaw: StartYaw);
        // Recorder was created in Build, but Hud is read through World, so this link can be made
        // no earlier than here.
        Recorder.conversation = Hud.Conversation;
        Recorder.objective = Hud.Objective;
        if (!hintOffers) Hints.StopAllCoroutines();
    }

    public PlayerWorld World { get; }
    /// <summary>
    /// The null! properties are filled during the setup callback, so a caller sees them set once
    /// the constructor has returned.
    /// </summary>
    public Localization Localization { get; private set; } = null!;
    public FakeAds Ads { get; }
    public GameEngine Engine => World.Engine;
    public Player Player => World.Player;
    public Hud Hud => World.Hud;
    public SoundLog Audio => World.Audio;
    public Chapter1 Chapter { get; private set; } = null!;
    public ObjectChapter1 Registry { get; private set; } = null!;
    public PointManager Points { get; private set; } = null!;
    public ReviveChapter1 Revive { get; private set; } = null!;
    public PopUpChapter1 Hints { get; private set; } = null!;
    public ChapterMilestones Milestones { get; private set; } = null!;
    public LineRecorder Recorder { get; private set; } = null!;
    public DadadooControl Guide { get; private set; } = null!;
    public BanbigControl Porter { get; private set; } = null!;
    public NpcControl Doctor { get; private set; } = null!;
    public Remote Remote { get; private set; } = null!;
    public Key KeyCard { get; private set; } = null!;
    public Glass AtriumPanel { get; private set; } = null!;
    public Glass OfficeWindow { get; private set; } = null!;
    public PressurePlate Plate { get; private set; } = null!;
    public GameObject Indicator { get; private set; } = null!;

    /// <summary>
    /// The cast holds because Build puts nothing but RecordingDoor components in this list. Valid
    /// indices run from 0 to DoorChaseShutter inclusive.
    /// </summary>
    public RecordingDoor Door(int i) => (RecordingDoor)Registry.doors[i];
    public CheckPoint Gate(int i) => Points.checkPoint[i].GetComponent<CheckPoint>()!;
    public Item Item(int group, int index) => Registry.items[group].items[index];
    public ClickLock Switch(int i) => Registry.clickLocks[i];

    /// <summary>The guide's waypoints: fifteen along x = 6, 3 m apart.</summary>
    public static Vector3 GuidePoint(int i) => new(6f, 0f, -12f + 3f * i);
    /// <summary>
    /// The same spot as FreightBottom, which puts the Porter inside the waiting cabin. It is 4 m
    /// below the floor, away from the walkable area baked at height 0.
    /// </summary>
    public static readonly Vector3 PorterPoint = new(-12f, -4f, 20f);
    public static readonly Vector3 FreightBottom = new(-12f, -4f, 20f), FreightTop = new(-12f, 0f, 20f);
    public static readonly Vector3 ExitTop = new(12f, 0f, 30f), ExitBottom = new(12f, -6f, 30f);
    public static readonly Vector3[] Respawns = [new(0f, 0f, 4f), new(-6f, 0f, 14f)];

    public double Now => Engine.Time.TimeAsDouble;

    public void Tick(int frames = 1) => World.Tick(frames);

    /// <summary>
    /// Rounds to whole frames: at 1/60 s, 0.5 s is 30 frames and 1.1 s is 66. A time under half a
    /// frame runs none.
    /// </summary>
    public void Run(double seconds) => World.Tick((int)Math.Round(seconds / Frame));

    public bool RunUntil(Func<bool> condition, float maxSeconds) => World.RunUntil(condition, maxSeconds);

    /// <summary>Enters a step the way the level's event lists do, and lets its method run.</summary>
    public void Enter(int step)
    {
        // Setting the step is followed by one frame, so game time has moved on by 1/60 s when
        // Enter returns. Allow for that when measuring a delay from the step.
        Chapter.SetStep(step);
        Tick();
    }

    /// <summary>The conversation keys shown so far, in order.</summary>
    public List<string> LineKeys => Recorder.Lines.ConvertAll(l => l.Key);

    /// <summary>The lines shown at or after game time <paramref name="from"/>.</summary>
    public List<ShownLine> LinesSince(double from) => Recorder.Lines.FindAll(l => l.At >= from - 1e-6);

    /// <summary>The checkpoint's done list, as a forward pass runs it the first time.</summary>
    public void Pass(int gate)
    {
        // Raises the events directly, without moving the player into the trigger box. Passing the
        // same gate twice raises enter twice but done once, and isdone is set first so that a done
        // handler already sees the gate as passed.
        var g = Gate(gate);
        g.enter.Invoke();
        if (g.isdone) return;
        g.isdone = true;
        g.done.Invoke();
    }

    public void Dispose() => World.Dispose();

    // The shipped texts, as the game loads them: the chapter's lines are looked up for real.
    private static Localization LoadTexts(GameEngine engine)
    {
        // No frames run yet, so this loop pumps the dispatcher itself to let work queued for this
        // thread finish. The deadline is wall-clock time for the same reason: a load that never
        // completes ends in an exception after 10 s instead of hanging the test run.
        var texts = new Localization(ContentPaths.Localization, engine.Dispatcher, engine.CreateLogger("Localization"));
        engine.SetService(texts);
        texts.InitializeAsync();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!texts.IsInitialized)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the texts did not load");
            engine.Dispatcher.RunPending();
            Thread.Sleep(1);
        }
        return texts;
    }

    /// <summary>
    /// Creates things before whatever refers to them: floor and inventory, then points, registry,
    /// characters, chapter scripts, and the wiring last.
    /// </summary>
    private void Build(PlayerWorld w)
    {
        var nav = new NavBuildSources();
        // The box's top face lies at y = 0 and covers the same x and z range as the floor given to
        // the nav bake. Change both together, or characters will be routed over ground that is not
        // there.
        PlayerWorld.Box("Floor", new Vector3(-40f, -1f, -40f), new Vector3(40f, 0f, 60f), layer: PlayerLayers.Ground);
        nav.AddFloor(-40f, -40f, 40f, 60f, 0f);
        NavWorld.Of(GameEngine.Current).Bake(nav);
        w.Game.itemManager = new GameObject("Inventory").AddComponent<ItemManager>();
        // Music tracks 0 to 6, so the facade's track changes can be read back.
        w.Audio.musicAudio = w.Audio.GameObject.AddComponent<AudioSource>();
        for (int i = 0; i < 7; i++) w.Audio.clips.Add(AudioClip.FromSamples("track" + i, new float[480]));

        var chapterObject = new GameObject("Chapter1");
        Points = chapterObject.AddComponent<PointManager>();
        Points.playerStartPoint = Point("PlayerStart", PlayerStart, StartYaw);
        Points.droneStartPoint = Point("DroneStart", DroneStart, 0f);
        Points.droneTargetStartPoint = Point("DroneTakeOff", DroneStart + new Vector3(0f, 0.5f, 0f), 0f);
        foreach (var at in Respawns) Points.respawnPoint.Add(Point("Respawn", at, 90f));
        // The gates are half-metre slabs, one metre apart: gate 0 spans z 40 to 40.5, gate 1 spans
        // 41 to 41.5. They stand in a far corner of the floor, so a player near the start does not
        // touch them.
        for (int i = 0; i < Chapter1Index.CheckpointCount; i++)
        {
            var gate = PlayerWorld.Box("CheckPoint" + i, new Vector3(-30f, 0f, 40f + i), new Vector3(-29f, 2f, 40.5f + i), trigger: true);
            gate.AddComponent<CheckPoint>();
            Points.checkPoint.Add(gate);
        }

        Registry = chapterObject.AddComponent<ObjectChapter1>();
        Remote = ItemVisuals.Create<Remote>(Constant.Remote, ItemLook.Remote, RemoteAt);
        // Every Group call appends, so call order fixes the group index: Remote 0, Batteries 1,
        // Washroom 2, LightPieces 3, Fuses 4. Inserting a group in between shifts the later ones.
        Group("Remote", Remote);
        Group("Batteries", ItemVisuals.Create<Battery>("Battery0", ItemLook.Battery, new Vector3(-8f, 1f, -8f)),
            ItemVisuals.Create<Battery>("Battery1", ItemLook.Battery, new Vector3(8f, 1f, -8f)));
        Group("Washroom", ItemVisuals.Create<Item>("WashroomHandle", ItemLook.Switch, new Vector3(-8f, 1f, -4f)));
        var board = PuzzleVisuals.BuildRotationBoard("LightBoard", new Vector3(8f, 1.4f, 2f), Quaternion.Identity,
            new[,] { { 1, 0, 2 }, { 0, 2, 1 }, { 1, 2, 0 } }, totalLight: Chapter1.LightCount);
        board.doneObj = new GameObject("BoardLit");
        board.doneObj.SetActive(false);
        var pieces = new Item[Chapter1.LightCount];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = ItemVisuals.Create<LightRotate>("LightPiece" + i, ItemLook.LightPiece, new Vector3(-4f + 2f * i, 1f, 6f));
            piece.rotationLock = board;
            // Pieces fill the three-column board row by row: piece 5 gets row 1, column 2.
            piece.row = i / 3;
            piece.column = i % 3;
            pieces[i] = piece;
        }
        Group("LightPieces", pieces);
        // The batteries and the light pieces wait hidden until their steps show them.
        foreach (var hidden in Registry.items[Chapter1Index.GroupBatteries].items.Concat(pieces)) hidden.GameObject.SetActive(false);
        // A key belongs to a lock through an equal id. Both fuses and the panel carry fuseKind,
        // the card and the staff reader carry cardKind, and the two values must differ.
        const int fuseKind = 7, cardKind = 3;
        var fusePanel = new GameObject("FusePanel").AddComponent<Lock>();
        fusePanel.id = fuseKind;
        // Matches the two fuses created below; the panel itself is the third entry of their group,
        // at index 2.
        fusePanel.totalKey = 2;
        var fuses = new Item[] { Fuse("Fuse0", fuseKind, new Vector3(-10f, 1f, 26f)), Fuse("Fuse1", fuseKind, new Vector3(-8f, 1f, 26f)), fusePanel };
        Group("Fuses", fuses);

        var card = new GameObject("GuideCard").AddComponent<Lock>();
        card.GameObject.SetActive(false);
        var cabinet = MechanismKit.TemperedPane(new Vector3(8f, 1.5f, -8f), new Vector2(0.6f, 0.8f));
        // Order is the index here too: board 0, guide card 1, cabinet 2, fuse panel 3. The staff
        // reader goes into the separate cardLocks list.
        Registry.locks.AddRange([board, card, cabinet, fusePanel]);
        KeyCard = ItemVisuals.Create<Key>("KeyCard", ItemLook.KeyCard, new Vector3(6f, 1.4f, 0f));
        KeyCard.id = cardKind;
        KeyCard.GameObject.SetActive(false);
        Registry.cardLocks.Add(LockVisuals.CardReader("StaffReader", new Vector3(10f, 1.2f, 4f), cardKind));

        // The bounds are inclusive because the constants are the highest index in use, not a
        // count.
        for (int i = 0; i <= Chapter1Index.DoorChaseShutter; i++) Registry.doors.Add(new GameObject("Door" + i).AddComponent<RecordingDoor>());
        for (int i = 0; i <= Chapter1Index.SwitchStage; i++) Registry.clickLocks.Add(LockVisuals.DroneTarget("Switch" + i, new Vector3(-20f + 2f * i, 3f, 10f)));
        // Stop 0 of the exit lift is the lower floor, where the chapter's start sends it; its cabin waits at the top.
        var exitLift = DoorVisuals.CreateElevator("ExitLift", [ExitBottom, ExitTop], speed: 3f);
        exitLift.groundTrans!.Position = ExitTop;
        // The exit lift takes elevator index 0, and the freight lift added below takes index 1.
        Registry.elevators.Add(exitLift);
        // Stop 0 of the freight lift is the hall; its cabin, with the Porter in it, waits below.
        var freightLift = DoorVisuals.CreateElevator("FreightLift", [FreightTop, FreightBottom], speed: 2f);
        freightLift.groundTrans!.Position = FreightBottom;
        Registry.elevators.Add(freightLift);
        var notes = new List<Transform>();
        for (int i = 0; i < 4; i++) notes.Add(Point("Note" + i, new Vector3(14f + i, 1.2f, 12f), 0f));
        Registry.electricLock = PuzzleVisuals.BuildKeypad("SecurityKeypad", new Vector3(12f, 1.4f, 14f), Quaternion.Identity, notes);
        Registry.nineButtonLock = PuzzleVisuals.BuildNineButtonPanel("LiftPanel", new Vector3(12f, 1.4f, 28f), Quaternion.Identity);
        Registry.sensor = LockVisuals.SensorVolume("ChaseSensor", new Vector3(-16f, 1f, 30f), new Vector3(4f, 2f, 1f), ids: 0);
        // With its collider off, the sensor notices nobody until something switches the collider
        // on.
        Registry.sensor.m_collider!.Enabled = false;

        AtriumPanel = Pane("AtriumPanel", new Vector3(0f, 2f, 12f));
        OfficeWindow = Pane("OfficeWindow", new Vector3(14f, 2f, 12f));
        Plate = MechanismKit.Plate(new Vector3(-20f, 0f, 14f));

        // Fifteen points from z = -12 to z = 30. The guide is spawned at z = -14, 2 m short of
        // point 0.
        var guidePoints = new Vector3[15];
        for (int i = 0; i < guidePoints.Length; i++) guidePoints[i] = GuidePoint(i);
        Guide = Spawn<DadadooControl>("Lamplighter", new Vector3(6f, 0f, -14f), guidePoints);
        Porter = Spawn<BanbigControl>("Porter", PorterPoint, PorterPoint);
        Porter.agent!.Enabled = false; // it rides the lift; the chase switches its agent on
        Doctor = Spawn<NpcControl>("Doctor", new Vector3(-6f, 0f, 20f), new Vector3(-10f, 0f, 24f));

        Indicator = new GameObject("Indicator");
        Indicator.SetActive(false);

        // The chapter refers to its revive and hint components and they refer back to it, so each
        // is attached first and linked once both ends exist.
        Chapter = chapterObject.AddComponent<Chapter1>();
        Chapter.tableReference = new TableReference("Conversation1");
        Chapter.pointManager = Points;
        Chapter.objectChapter = Registry;
        Chapter.dadadooControl = Guide;
        Chapter.banbigControl = Porter;
        Chapter.surgeonControl = Doctor;
        Chapter.indicator = Indicator;
        Revive = chapterObject.AddComponent<ReviveChapter1>();
        Revive.pointManager = Points;
        Revive.chapter1 = Chapter;
        Chapter.reviveManager = Revive;
        Hints = chapterObject.AddComponent<PopUpChapter1>();
        Hints.chapter1 = Chapter;
        for (int i = 0; i < 15; i++) Hints.sprites.Add("hint/chapter1/" + i);
        Hints.Enabled = false;
        Chapter.popUpChapter = Hints;
        Milestones = chapterObject.AddComponent<ChapterMilestones>();
        Recorder = chapterObject.AddComponent<LineRecorder>();

        // Comes last because it receives the finished registry and points; whatever it wires has
        // to be in place by now.
        Chapter1Wiring.Bind(new Chapter1Parts
        {
            Chapter = Chapter,
            Registry = Registry,
            Points = Points,
            Remote = Remote,
            KeyCard = KeyCard,
            AtriumPanel = AtriumPanel,
            OfficeWindow = OfficeWindow,
            Plate = Plate,
            Milestones = Milestones,
        });
    }

    /// <summary>
    /// The type name is written in full because a plain Items would resolve to the
    /// Hollowlight.Game.Items namespace from here. The spread copies the array, so changing the
    /// caller's array later does not change the group.
    /// </summary>
    private void Group(string name, params Item[] items) => Registry.items.Add(new Hollowlight.Game.Items.Items(name, [.. items]));

    private static Key Fuse(string name, int kind, Vector3 at)
    {
        var fuse = ItemVisuals.Create<Key>(name, ItemLook.Plug, at);
        fuse.id = kind;
        return fuse;
    }

    /// <summary>
    /// The collider is created here and handed to the glass, together with a template for its
    /// shards, so the pane has both what it blocks with and what it breaks into.
    /// </summary>
    private static Glass Pane(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var glass = go.AddComponent<Glass>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 0.05f);
        glass.m_collider = box;
        glass.BrokenGlassGO.Add(MechanismKit.ShardTemplate());
        return glass;
    }

    private static Transform Point(string name, Vector3 at, float yaw)
    {
        var t = new GameObject(name).Transform;
        t.SetPositionAndRotation(at, Quaternions.Euler(0f, yaw, 0f));
        return t;
    }

    /// <summary>
    /// The position is set before the agent is added, so the agent starts where the character
    /// stands and not at the origin. Waypoints keep their argument order, so targetTransforms[i] is
    /// waypoint i. The high acceleration and turn rate (a half turn in 0.25 s) keep starts and
    /// corners short.
    /// </summary>
    private static T Spawn<T>(string name, Vector3 at, params Vector3[] waypoints) where T : NpcControl, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Acceleration = 40f;
        agent.AngularSpeed = 720f;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Animations();
        var npc = go.AddComponent<T>();
        npc.agent = agent;
        npc.animator = animator;
        npc.height = 2.4f;
        for (int i = 0; i < waypoints.Length; i++) npc.targetTransforms.Add(Point(name + "Point" + i, waypoints[i], 90f));
        return npc;
    }

    /// <summary>
    /// A new controller for each character, with the parameters declared but Idle as its one state.
    /// Tests can follow parameters here, but there is no scream or attack state to play.
    /// </summary>
    private static AnimatorController Animations()
    {
        var c = new AnimatorController("Chapter1Character")
            .AddFloat(Constant.Forward)
            .AddBool(Constant.IsTakeKey)
            .AddTrigger(Constant.IsScream)
            .AddTrigger(Constant.IsAttack);
        c.DefaultState = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        return c;
    }
}
