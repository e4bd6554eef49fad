/*
 * Builds a playable chapter 2 in memory and gives tests the means to drive it and read back what
 * it did. The constructor works in two passes: the world's build callback lays down floor, points,
 * items, mechanisms and characters, then a second build adds the recording panels and the chapter
 * scripts, which take their references from what the first pass made. Two frames follow, so a test
 * starts with the chapter running and its hint panel started. Tests then set a step or call a
 * handler, advance time, and query the recorded lines, the offered hint, the sound log or the
 * analytics file. List positions matter throughout, because the chapter's code addresses items,
 * locks, doors and points by index.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Npc;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Chapters;

using ItemGroup = Hollowlight.Game.Items.Items;
using Key = Hollowlight.Game.Items.Key;
using Lock = Hollowlight.Game.Items.Lock;
using Player = Hollowlight.Game.Players.Player;

/// <summary>A conversation panel that keeps every line asked of it, with the game time and the display time.</summary>
public sealed class RecordingConversation : Conversation
{
    /// <summary>
    /// At is kept as a double, while the fixture's Now is a float, so the queries compare the two
    /// with a small tolerance.
    /// </summary>
    public readonly List<(double At, string Key, float Seconds, int Step)> Lines = [];

    public override void OnDisplay(string _key)
    {
        // Recorded before the base call, so the entry holds timedelay as it stood when the line
        // was asked for, whatever the base does next. Step is -1 while there is no game manager or
        // no chapter manager.
        Lines.Add((GameEngine.Current.Time.TimeAsDouble, _key, timedelay, GameManager.ins?.chapterManager?.step ?? -1));
        base.OnDisplay(_key);
    }
}

/// <summary>An objective panel that keeps every line asked of it, with the game time.</summary>
public sealed class RecordingObjective : Objective
{
    public readonly List<(double At, string Key, int Step)> Lines = [];

    public override void OnDisplay(string _key)
    {
        // The same order and the same -1 rule as the conversation panel, but without a duration.
        Lines.Add((GameEngine.Current.Time.TimeAsDouble, _key, GameManager.ins?.chapterManager?.step ?? -1));
        base.OnDisplay(_key);
    }
}

/// <summary>
/// Every object chapter 2's script, revive routines and hints address, by the indices they use, around the real
/// player rig and HUD on a flat floor with a walkable area: the registry's lists and five objects, the jester, the
/// monster, four seated aliens and the attendant, the surgeon, the point manager's targets, teleport points 0 to 10,
/// respawn points 0 to 2 and checkpoints 0 to 9. The HUD's two line panels are recording stand-ins, the ads manager
/// answers when the test says, and analytics go to a file the test reads. The cups report to
/// <see cref="Chapter2.FindTheCup"/> as the level wires them; everything else the scene wires is left to the test.
/// </summary>
public sealed class Chapter2Fixture : IDisposable
{
    /// <summary>
    /// One simulated frame in seconds, taken from the player world so that timing margins in tests
    /// follow the step that Tick really uses.
    /// </summary>
    public const float Frame = PlayerWorld.Frame;
    /// <summary>
    /// Ids given both to a key and to the lock meant for it: fuses and fuse slots carry 1, cups and
    /// the tray 2, the ride token 3. Dishes and tables count from 10, so they do not overlap with
    /// these.
    /// </summary>
    public const int FuseKind = 1, CupKind = 2, TokenKind = 3;
    /// <summary>
    /// Number of waypoints laid out for the jester; BuildCharacters sizes and fills its array from
    /// this.
    /// </summary>
    public const int JesterPoints = 13;
    public const float ShutterRise = 3f;

    /// <summary>
    /// Also the base for the drone's start, which is placed one unit to the side, one ahead and 1.2
    /// up.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -4f);
    public static readonly Vector3 SurgeonAt = new(4f, 0f, 8f), BanbigAt = new(0f, 0f, 30f);

    /// <summary>The fuse box high on the right (player target 0) and the costume store's door on the left (target 1).</summary>
    public static readonly Vector3 FuseBox = new(3f, 2.5f, 0f), StoreDoor = new(-5f, 0f, 2f);
    public static readonly Vector3 ClimbLedge = new(10f, 0f, 10f), ExitLift = new(0f, 0f, 45f);
    /// <summary>
    /// The one player target that is tilted as well as turned, so its angles are kept apart from
    /// the yaw that Point can set.
    /// </summary>
    public static readonly Vector3 CameraView = new(2f, 3f, -6f), CameraViewAngles = new(20f, 45f, 0f);
    /// <summary>
    /// The order is the respawn index. Each point is turned 90 degrees further than the one before
    /// it (0, 90, 180), so a test can tell from the player's yaw which one was used.
    /// </summary>
    public static readonly Vector3[] Respawns = [new(-1.5f, 0f, -3f), new(-6f, 0f, 12f), new(4f, 0f, 20f)];
    public static readonly Vector3 ChaseDronePoint = new(3f, 1.5f, 18f);

    /// <summary>
    /// Holds the analytics file. Field initialisers run before the constructor body, so the
    /// directory is there when Build asks for the path.
    /// </summary>
    private readonly TempDirectory _state = new();

    public Chapter2Fixture()
    {
        // Build is called back while the world is still being constructed, so World is null in
        // there. That is why Build works through its own parameter and GameEngine.Current, not
        // through the World and Engine properties.
        World = new PlayerWorld(Build, start: PlayerStart);
        // The HUD comes with the start-up's Complete; the chapter goes in after it, with recording line panels,
        // so the chapter's first frame is the frame after this build.
        Engine.BeginBuild();
        var hud = World.Hud.Manager;
        Conversation = new GameObject("RecordedConversation").AddComponent<RecordingConversation>();
        Objective = new GameObject("RecordedObjective").AddComponent<RecordingObjective>();
        Conversation.txtTrans = Hollowlight.Engine.UI.RectTransform.Of(new GameObject("Line", Conversation.Transform));
        Objective.txtTrans = Hollowlight.Engine.UI.RectTransform.Of(new GameObject("Line", Objective.Transform));
        // The HUD's fields are swapped before the chapter's first frame, so even the opening lines
        // land in the recorders.
        hud.conversation = Conversation;
        hud.objective = Objective;
        // The scripts go on the object that already carries the point manager and the registry.
        AddScripts(Points.GameObject);
        Engine.EndBuild();
        Tick();
        // The tick above moved the clock on by one frame, so the start of that frame lies one
        // Frame back.
        FirstFrame = Now - Frame;
        // The chapter enabled its hint pop-up on its first frame; it starts on the next. Its offer loop is stopped
        // there, or the panel would stop time every 30 s: the tests call the hints the way the panel does.
        Tick();
        // This has to come after the second tick: stopping earlier would find no offer loop
        // running, and it would start afterwards.
        Hints.StopAllCoroutines();
        // The player's animator gets a state for the climb, so a test can see the trigger fire.
        var animations = Hollowlight.Game.Players.PlayerRig.Animations();
        var climb = animations.AddState("Climb", new Hollowlight.Engine.Animation.AnimationClip("Climb", 5f, loop: true));
        // Zero duration switches to the climb with no blend, so the state can be read as soon as
        // the transition is taken.
        animations.AddAnyStateTransition(climb).WhenTrigger(Constant.IsClimb).WithDuration(0f);
        Player.playerController!.animator!.Controller = animations;
    }

    /// <summary>Game time at the start of the chapter's first frame.</summary>
    public float FirstFrame { get; }

    public PlayerWorld World { get; }
    public GameEngine Engine => World.Engine;
    public Player Player => World.Player;
    public SoundLog Audio => World.Audio;
    public UIManager Ui => World.Hud.Manager;
    /// <summary>
    /// Set in the constructor after the world is up, unlike the scenery properties below, which
    /// Build fills while the world is being made.
    /// </summary>
    public RecordingConversation Conversation { get; private set; } = null!;
    public RecordingObjective Objective { get; private set; } = null!;
    /// <summary>
    /// Registered as the engine's IAdvertising service in Build, so a test answers the game's ad
    /// requests through this same object.
    /// </summary>
    public FakeAds Ads { get; } = new();
    public string AnalyticsFile => _state.File("analytics.jsonl");

    public Chapter2 Chapter { get; private set; } = null!;
    public ObjectChapter2 Registry { get; private set; } = null!;
    public PointManager Points { get; private set; } = null!;
    public ReviveChapter2 Revive { get; private set; } = null!;
    public PopUpChapter2 Hints { get; private set; } = null!;
    public ItemManager Inventory { get; private set; } = null!;

    public JesterControl Jester { get; private set; } = null!;
    public BanbigControl Banbig { get; private set; } = null!;
    public AlienControl Attendant { get; private set; } = null!;
    /// <summary>
    /// The chapter's alienSit is this very list, not a copy, so changing it in a test changes what
    /// the chapter sees.
    /// </summary>
    public List<AlienControl> Guests { get; } = [];
    public NpcControl Surgeon { get; private set; } = null!;
    /// <summary>
    /// Banbig starts as a child of this transform, so a test can tell whether he is still attached
    /// to it.
    /// </summary>
    public Transform BanbigParent { get; private set; } = null!;

    public Remote Remote { get; private set; } = null!;
    public List<Key> Fuses { get; } = [];
    public List<Key> Cups { get; } = [];
    public List<Food> Dishes { get; } = [];
    public List<OrderRequest> Requests { get; } = [];
    public CupTray Tray { get; private set; } = null!;
    public CardLock Reader { get; private set; } = null!;
    public Key Token { get; private set; } = null!;
    /// <summary>
    /// Counts the order cards in view: they are the sixth group BuildItems adds, so they sit at
    /// index 5. It starts at 0, since the cards are built inactive.
    /// </summary>
    public int ItemGroup5Shown => Registry.items[5].items.Count(i => i.GameObject.ActiveSelf);
    public GuessColor ColourTest { get; private set; } = null!;
    public GameObject Laser { get; private set; } = null!;
    public Item Boost { get; private set; } = null!;
    public Glass Pane { get; private set; } = null!;
    public Elevator Lift { get; private set; } = null!;

    public float Now => (float)Engine.Time.TimeAsDouble;

    private void Build(PlayerWorld w)
    {
        var nav = new NavBuildSources();
        // The box's top face is at height 0 and covers the same 40 by 80 area as the walkable
        // floor added next, so the player's ground and the characters' navigation agree.
        PlayerWorld.Box("Floor", new Vector3(-20f, -1f, -20f), new Vector3(20f, 0f, 60f), layer: Hollowlight.Game.Players.PlayerLayers.Ground);
        nav.AddFloor(-20f, -20f, 20f, 60f, 0f);
        // Baked before any character is spawned, so the agents are created on a finished walkable
        // area.
        NavWorld.Of(GameEngine.Current).Bake(nav);

        // The services go in during the first pass, so they are in place before the chapter
        // scripts exist.
        GameEngine.Current.SetService<IAdvertising>(Ads);
        GameEngine.Current.SetService(new AnalyticsService(AnalyticsFile, GameEngine.Current.CreateLogger("Analytics")));
        new GameObject("FirebaseLog").AddComponent<FirebaseLog>();
        Inventory = new GameObject("Inventory").AddComponent<ItemManager>();
        w.Game.itemManager = Inventory;
        var lights = new GameObject("Lights").AddComponent<LightManager>();
        w.Game.lightManager = lights;

        // Music: five silent tracks on a music source, so the track played can be read back.
        w.Audio.musicAudio = new GameObject("Music").AddComponent<AudioSource>();
        // The position in this list is the track number that Track reports. The clips hold 480
        // zero samples each, so only which one is playing can be observed.
        for (int i = 0; i < 5; i++) w.Audio.clips.Add(AudioClip.FromSamples("Track" + i, new float[480]));

        var chapterObject = new GameObject("Chapter2");
        Points = chapterObject.AddComponent<PointManager>();
        Points.playerStartPoint = Point("PlayerStart", PlayerStart, 0f);
        Points.droneTargetStartPoint = Point("DroneStart", PlayerStart + new Vector3(1f, 1.2f, 1f), 0f);
        // The order of these five calls sets the player target indices: 0 fuse box, 1 store door,
        // 2 climb ledge, 3 camera view, 4 exit lift. Insert a new target only at the end.
        Points.playerTarget.Add(Point("FuseBox", FuseBox, 0f));
        Points.playerTarget.Add(Point("StoreDoor", StoreDoor, 0f));
        Points.playerTarget.Add(Point("ClimbLedge", ClimbLedge, 90f));
        var view = Point("CameraView", CameraView, 0f);
        // Point sets yaw alone, so the full rotation, with its pitch of 20 and yaw of 45, is put
        // on afterwards.
        view.Rotation = Quaternions.Euler(CameraViewAngles);
        Points.playerTarget.Add(view);
        Points.playerTarget.Add(Point("ExitLift", ExitLift, 0f));
        // The bound is inclusive because the last index is the chase point itself, which gets its
        // own place. The others stand in a row one unit apart, from x = -10 upwards, which makes
        // each recognisable by its position.
        for (int i = 0; i <= ReviveChapter2.ChaseTeleportPoint; i++)
            Points.teleportPoint.Add(Point("Teleport" + i, i == ReviveChapter2.ChaseTeleportPoint ? ChaseDronePoint : new Vector3(-10f + i, 1.5f, 0f), 30f));
        for (int i = 0; i < Respawns.Length; i++) Points.respawnPoint.Add(Point("Respawn" + i, Respawns[i], 90f * i));
        for (int i = 0; i <= 9; i++)
        {
            var gate = new GameObject("CheckPoint" + i, Points.Transform);
            // Gates 0 to 5 start active and 6 to 9 inactive.
            gate.AddComponent<CheckPoint>();
            // The cup rooms' gates wake with the cups.
            if (i >= 6) gate.SetActive(false);
            Points.checkPoint.Add(gate);
        }

        // Created before the three builders below, which all add to its lists.
        Registry = chapterObject.AddComponent<ObjectChapter2>();
        BuildItems();
        BuildMechanisms();
        BuildCharacters();

    }

    /// <summary>
    /// Expects Build to have finished, since it only hands over objects made there. Called between
    /// BeginBuild and EndBuild so that every reference is set before the scripts' first frame.
    /// </summary>
    private void AddScripts(GameObject chapterObject)
    {
        Chapter = chapterObject.AddComponent<Chapter2>();
        Chapter.objectChapter = Registry;
        Chapter.pointManager = Points;
        Chapter.tableReference = new TableReference("Conversation2");
        Chapter.jesterControl = Jester;
        Chapter.banbigControl = Banbig;
        Chapter.alienSit = Guests;
        Chapter.alienControl = Attendant;
        Chapter.surgeonControl = Surgeon;
        Revive = chapterObject.AddComponent<ReviveChapter2>();
        Revive.pointManager = Points;
        Revive.chapter2 = Chapter;
        // The chapter and the revive routine point at each other, so this link can only be made
        // once both components exist.
        Chapter.reviveManager = Revive;
        Hints = chapterObject.AddComponent<PopUpChapter2>();
        Hints.chapter2 = Chapter;
        Hints.itemObject = Registry;
        // Left disabled so that it is the chapter that switches the panel on.
        Hints.Enabled = false;
        Chapter.popUpChapter = Hints;
        // Every one of the six cups reports, though the tray needs only five, which lets a test
        // send one report too many. The lambda does not use i, so sharing the loop variable does
        // no harm.
        for (int i = 0; i < Cups.Count; i++) Cups[i].success.AddListener(() => Chapter.FindTheCup(false));
        Milestones = chapterObject.AddComponent<ChapterMilestones>();
        Milestones.chapter = 2;
        Milestones.chapterManager = Chapter;
    }

    /// <summary>The chapter's analytics milestones, as the level adds them.</summary>
    public ChapterMilestones Milestones { get; private set; } = null!;

    private void BuildItems()
    {
        // What the player carries from the first chapter: the drone's remote, handed over silently at the start.
        Remote = Make<Remote>("Remote", new Vector3(0f, 1f, -2f));
        Registry.items.Add(new ItemGroup("set up at start", [Remote]));
        // Empty, but it must stay: it takes index 1 so that the fuses land at 2, the cups at 3,
        // the dishes at 4, the order cards at 5 and the token at 6.
        Registry.items.Add(new ItemGroup("unused", []));

        var fuses = new List<Item>();
        for (int i = 0; i < 2; i++)
        {
            var fuse = Make<Key>("Fuse" + i, new Vector3(-6f, 1f, 3f + i));
            fuse.id = FuseKind;
            Fuses.Add(fuse);
            fuses.Add(fuse);
        }
        Registry.items.Add(new ItemGroup("fuses", fuses));
        // The fuse box's two slots: the first takes one fuse, the second needs both held.
        for (int i = 0; i < 2; i++)
        {
            var slot = Make<Lock>("Fuse slot" + i, FuseBox + new Vector3(0f, 0f, 0.3f * i));
            slot.id = FuseKind;
            // Gives 1 for the first slot and 2 for the second. The slots become locks 0 and 1, the
            // cup tray lock 2 and the three tables locks 3 to 5.
            slot.totalKey = i + 1;
            Registry.locks.Add(slot);
        }

        var cups = new List<Item>();
        for (int i = 0; i < 6; i++)
        {
            // Cups stand three units apart, at x = -8, -5, -2, 1, 4 and 7, and stay hidden until
            // the chapter shows them.
            var cup = Make<Key>("Cup" + i, new Vector3(-8f + 3f * i, 1f, 15f));
            cup.id = CupKind;
            cup.GameObject.SetActive(false);
            Cups.Add(cup);
            cups.Add(cup);
        }
        Registry.items.Add(new ItemGroup("cups", cups));
        Tray = Make<CupTray>("Cup tray", new Vector3(0f, 1f, 16f));
        Tray.id = CupKind;
        Tray.totalKey = 5;
        Registry.locks.Add(Tray);

        Registry.orderRequestManager = new GameObject("Serving").AddComponent<OrderRequestManager>();
        // Equals the number of dishes and of tables built below; change the three together.
        Registry.orderRequestManager.totalOrder = 3;
        Registry.orderRequestManager.GameObject.SetActive(false);
        var dishes = new List<Item>();
        for (int i = 0; i < 3; i++)
        {
            var dish = Make<Food>("Dish" + i, new Vector3(-2f + 2f * i, 1f, 18f));
            // Dish i and table i share the id 10 + i, which pairs 10, 11 and 12 across the two
            // loops.
            dish.id = 10 + i;
            dish.orderRequestManager = Registry.orderRequestManager;
            dish.food = new GameObject("Dish model", dish.Transform);
            dish.tray = new GameObject("Carried tray" + i);
            dish.tray.SetActive(false);
            dish.GameObject.SetActive(false);
            Dishes.Add(dish);
            dishes.Add(dish);
        }
        Registry.items.Add(new ItemGroup("dishes", dishes));
        var cards = new List<Item>();
        for (int i = 0; i < 3; i++)
        {
            var request = Make<OrderRequest>("Table" + i, new Vector3(-4f + 4f * i, 1f, 22f));
            request.id = 10 + i;
            request.orderRequestManager = Registry.orderRequestManager;
            request.foodTrans = new GameObject("Plate", request.Transform).Transform;
            Requests.Add(request);
            Registry.locks.Add(request);
            // Each card floats 0.2 above its table and is a counting item, so a test can see how
            // often it was used.
            var card = Make<CountingItem>("Order card" + i, new Vector3(-4f + 4f * i, 1.2f, 22f));
            card.GameObject.SetActive(false);
            cards.Add(card);
        }
        Registry.items.Add(new ItemGroup("order cards", cards));
        Token = Make<Key>("Ride token", new Vector3(0f, 1f, 20f));
        Token.id = TokenKind;
        Token.GameObject.SetActive(false);
        Registry.items.Add(new ItemGroup("tip", [Token]));

        // Stands one unit short of the climb ledge, at (9, 0, 10). It belongs to no item group;
        // the registry reaches it through its own field.
        Boost = Make<CountingItem>("Jester boost", ClimbLedge - new Vector3(1f, 0f, 0f));
        Boost.GameObject.SetActive(false);
        Registry.JesterBoost = Boost;
    }

    private void BuildMechanisms()
    {
        // Doors 0 and 1 swing; 2 and 3 are the ride exit's shutters, which a revive can snap shut.
        for (int i = 0; i < 4; i++)
        {
            Door door;
            // The kind of door follows from its index, so doors must be added in this order: code
            // that names door 2 or 3 expects a shutter.
            if (i < 2) door = new GameObject("Door" + i).AddComponent<SingleDoor>();
            else door = new GameObject("Shutter" + i).AddComponent<SlidingDoor>();
            if (door is SingleDoor swing) swing.angle = 90f;
            if (door is SlidingDoor shutter)
            {
                shutter.direction = Direction.Y;
                // The shutter's travel along Y, shared as a constant so that tests can compare a
                // panel's height with it.
                shutter.range = ShutterRise;
            }
            door.duration = 0.5f;
            door.doors.Add(new GameObject("Panel", door.Transform).Transform);
            Registry.doors.Add(door);
        }
        Lift = new GameObject("Lift").AddComponent<Elevator>();
        Lift.groundTrans = new GameObject("Lift floor", Lift.Transform).Transform;
        Lift.target.Add(Point("Lift stop", new Vector3(15f, 0f, 0f), 0f));
        Lift.duration = 2f;
        Registry.elevators.Add(Lift);

        Reader = new GameObject("Gate reader").AddComponent<CardLock>();
        Reader.m_collider = new GameObject("Select", Reader.Transform).AddComponent<BoxCollider>();
        Registry.cardLocks.Add(Reader);
        for (int i = 0; i < 3; i++)
        {
            var target = new GameObject("Drone target" + i).AddComponent<ClickLock>();
            target.m_collider = new GameObject("Select", target.Transform).AddComponent<BoxCollider>();
            Registry.clickLocks.Add(target);
        }

        ColourTest = new GameObject("Colour test").AddComponent<GuessColor>();
        // A fixed seed makes the colours come out in the same sequence on each run.
        ColourTest.random = new Random(5);
        for (int i = 0; i < 4; i++)
        {
            ColourTest.materials.Add(new Hollowlight.Engine.Rendering.Material("c" + i));
            // Material i and text key i describe the same colour, so both lists must grow
            // together.
            ColourTest.keyColor.Add("CLR" + i);
        }
        Registry.guessColor = ColourTest;
        Laser = new GameObject("Laser barrier");
        Registry.laser = Laser;
        Pane = new GameObject("Pane").AddComponent<Glass>();
        Pane.Transform.Position = new Vector3(8f, 1.5f, 16f);
        Registry.glass = Pane;
    }

    private void BuildCharacters()
    {
        var jesterPoints = new Vector3[JesterPoints];
        // A diagonal from (-12, 0, 10) to (12, 0, 40), inside the walkable floor. No two points
        // share an x or a z, so a position identifies its waypoint.
        for (int i = 0; i < JesterPoints; i++) jesterPoints[i] = new Vector3(-12f + 2f * i, 0f, 10f + 2.5f * i);
        Jester = Spawn<JesterControl>("Jester", new Vector3(-6f, 0f, 6f), jesterPoints);
        Surgeon = Spawn<NpcControl>("Surgeon", SurgeonAt, SurgeonAt + new Vector3(0f, 0f, 6f));
        BanbigParent = new GameObject("Behind door 1").Transform;
        // Two waypoints in order: (0, 0, 25), five units towards the player's side, then (6, 0,
        // 45), six units beside the exit lift.
        Banbig = Spawn<BanbigControl>("Banbig", BanbigAt, BanbigAt - new Vector3(0f, 0f, 5f), ExitLift + new Vector3(6f, 0f, 0f));
        Banbig.Transform.SetParent(BanbigParent, true);
        Attendant = Spawn<AlienControl>("Attendant", new Vector3(6f, 0f, 20f), new Vector3(8f, 0f, 26f));
        // The attendant and the four guests start hidden, while the jester, the surgeon and Banbig
        // are active from the outset.
        Attendant.GameObject.SetActive(false);
        for (int i = 0; i < 4; i++)
        {
            var guest = Spawn<AlienControl>("Guest" + i, new Vector3(-4f + 2.5f * i, 0f, 23f));
            guest.GameObject.SetActive(false);
            Guests.Add(guest);
        }
    }

    /// <summary>A character on a navigation agent, with the test animator plus the chapter's bools and triggers.</summary>
    private static T Spawn<T>(string name, Vector3 at, params Vector3[] waypoints) where T : NpcControl, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        // High acceleration and turning speed bring a character to full pace quickly, which keeps
        // the simulated time in tests short.
        agent.Acceleration = 40f;
        agent.AngularSpeed = 720f;
        var animator = go.AddComponent<Hollowlight.Engine.Animation.Animator>();
        var controller = NpcWorld.Controller().AddBool(Constant.IsSit).AddBool(Constant.IsBoost).AddTrigger(Constant.IsScream);
        var scream = controller.AddState("Scream", new Hollowlight.Engine.Animation.AnimationClip("Scream", 5f, loop: true));
        // Reachable from any state and without a blend, so a scream shows at once whatever the
        // character was doing.
        controller.AddAnyStateTransition(scream).WhenTrigger(Constant.IsScream).WithDuration(0f);
        animator.Controller = controller;
        var npc = go.AddComponent<T>();
        npc.agent = agent;
        npc.animator = animator;
        npc.height = 2.4f;
        for (int i = 0; i < waypoints.Length; i++)
            npc.targetTransforms.Add(Point(name + " point " + i, waypoints[i], 180f));
        // Waypoints have been added in argument order, so the position in the call is the index in
        // targetTransforms.
        return npc;
    }

    /// <summary>
    /// Every item gets the key card look, whatever its type, because the tests go by components and
    /// ids and not by appearance.
    /// </summary>
    private static T Make<T>(string name, Vector3 at) where T : Item, new()
        => ItemVisuals.Create<T>(name, ItemLook.KeyCard, at);

    private static Transform Point(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(at, Quaternions.Euler(0f, yaw, 0f));
        return go.Transform;
    }

    // ----- running -----

    public void Tick(int frames = 1) => World.Tick(frames);

    public void Run(float seconds) => World.Run(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => World.RunUntil(condition, maxSeconds);

    /// <summary>Enters <paramref name="step"/> as the scene would and runs the invoke pass that calls its method.</summary>
    public void Enter(int step)
    {
        // Setting the step only schedules its method; the tick that follows is what runs it.
        Chapter.SetStep(step);
        Tick();
    }

    /// <summary>The lines asked for from game time <paramref name="since"/> on, each with its delay from then.</summary>
    public List<(string Key, float After, float Seconds)> LinesSince(float since, int? step = null)
        => [.. Conversation.Lines.Where(l => l.At >= since - 1e-6 && (step is null || l.Step == step)).Select(l => (l.Key, (float)(l.At - since), l.Seconds))];

    public List<(string Key, float After)> ObjectivesSince(float since, int? step = null)
        => [.. Objective.Lines.Where(l => l.At >= since - 1e-6 && (step is null || l.Step == step)).Select(l => (l.Key, (float)(l.At - since)))];

    /// <summary>
    /// The 1e-6 margin is there because since is usually a Now value: rounding the double clock to
    /// a float can put it slightly after a line recorded in that same frame, which would otherwise
    /// be lost.
    /// </summary>
    public string[] KeysSince(float since) => [.. Conversation.Lines.Where(l => l.At >= since - 1e-6).Select(l => l.Key)];

    /// <summary>
    /// The hint currently on offer as one tuple, so a test can compare picture, title, button text
    /// and callback in a single assertion.
    /// </summary>
    public (int Picture, string Title, string Button, string Callback) Offer
        => (Hints.indexSprite, Hints.title, Hints.callbacktxt, Hints.callback);

    public int Track => Audio.CurrentTrack;

    public float Pitch => Wrap(Player.playerController!.cameracontrol!.Transform.LocalEulerAngles.X);

    public float Yaw => Wrap(Player.Transform.EulerAngles.Y);

    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180, so that equal directions
    /// compare equal. For example 350 becomes -10 and -190 becomes 170; -180 itself becomes 180.
    /// </summary>
    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Reads one JSON object per line and returns the names in the order written. A file that does
    /// not exist yet counts as no events.
    /// </summary>
    public string[] AnalyticsEvents()
        => File.Exists(AnalyticsFile)
            ? [.. File.ReadAllLines(AnalyticsFile).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)]
            : [];

    public void Dispose()
    {
        // The world goes first, since its analytics service was given a file inside the directory
        // removed next.
        World.Dispose();
        _state.Dispose();
    }
}
