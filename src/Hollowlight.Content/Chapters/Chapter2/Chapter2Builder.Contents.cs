/*
 * Fills the wing with its cast, items, locks and mini-games, and wires their events to the chapter
 * script. Contents creates the registry and the script first, because Cast, Items, Bar and
 * Mechanisms write into both, and bakes the walkable area last, over the colliders they have
 * added. From then on play runs through listeners: a success event on an item, lock or button
 * moves the script to a numbered step, opens a door or arms the next lock. Several lists are read
 * back by index, here and in the hints, so the order of the Add calls matters. Positions are in
 * world space unless a local one is set.
 */
using System.Numerics;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Npc;

namespace Hollowlight.Content.Chapters;

using ItemGroup = Hollowlight.Game.Items.Items;
using Key = Hollowlight.Game.Items.Key;
using Lock = Hollowlight.Game.Items.Lock;

internal sealed partial class Chapter2Builder
{
    /// <summary>Inventory kinds of the chapter's keys (the dishes' kinds only need to match their tables).</summary>
    public const int FuseKind = 1, CupKind = 2, TokenKind = 3, NoCardKind = 9;
    /// <summary>
    /// The index into this array is the dish number. The names, the toppings, the order cards and
    /// the serving spots use the same number, so a new dish needs an entry in each of them.
    /// </summary>
    public static readonly int[] DishKinds = [10, 11, 12];
    private static readonly string[] s_dishNames = ["SOUP ( )", "CAKE /\\", "FISH <>"];

    /// <summary>Which dish each table asks for (never the one in front of it on the counter).</summary>
    private static readonly int[] s_asks = [2, 0, 1];

    /// <summary>The monster's pace in this chapter: a little faster than a sprint, so the head start decides.</summary>
    public const float MonsterRun = 5.8f;

    /// <summary>
    /// Set at the start of Contents; the later steps add to it and their listeners read it when
    /// they fire, so it must exist before Cast and Items run.
    /// </summary>
    private ObjectChapter2 _registry = null!;
    private Chapter2 _script = null!;
    private JesterControl _jester = null!;
    private BanbigControl _banbig = null!;
    private NpcControl _surgeon = null!;
    private AlienControl _attendant = null!;
    /// <summary>
    /// Guests 0 to 2 sit at tables 0 to 2, and the table index picks the guest who reacts to a
    /// wrong dish; guest 3 sits away from the order tables.
    /// </summary>
    private readonly List<AlienControl> _guests = [];
    /// <summary>
    /// Lamp i belongs to fuse slot i and turns green when that slot is filled.
    /// </summary>
    private Light[] _slotLamps = [];

    /// <summary>Characters, items, locks, mini-games, points, the event lists, the script and the walkable area.</summary>
    public void Contents()
    {
        // The registry, the revive handler and the hints all go on the object that carries the
        // chapter's points, and each is handed the script or the registry it works with.
        var chapterObject = _game.Points.GameObject;
        _registry = chapterObject.AddComponent<ObjectChapter2>();
        _script = _game.AddScript<Chapter2>();
        _script.objectChapter = _registry;
        var revive = chapterObject.AddComponent<ReviveChapter2>();
        revive.pointManager = _game.Points;
        revive.chapter2 = _script;
        _script.reviveManager = revive;
        var hints = chapterObject.AddComponent<PopUpChapter2>();
        hints.chapter2 = _script;
        hints.itemObject = _registry;
        // The hints start disabled, so the component has its pictures and references before
        // anything turns it on.
        hints.Enabled = false;
        hints.sprites.AddRange(Art.HintPictures.Register(GameEngine.Current, 2, Chapter2Scene.HintPictures, GameEngine.Current.CreateLogger("Chapter2")));
        _script.popUpChapter = hints;
        HintStaging();

        // The order counts: Cast creates the script's characters and the guests that Bar's tables
        // refer to, and Items fills the lock list that its own wiring reads back by index.
        Cast();
        Items();
        Mechanisms();
        Points();
        Gates();
        // The powered lamps start dark and come on together in PowerOn, when the second fuse slot
        // is filled.
        foreach (var lamp in _powerLamps) lamp.Enabled = false;
        // Comes after every other step so that the crates, shelves and desk added on the way count
        // as obstacles and as ground.
        BakeWalkableArea();
    }

    // The hint pictures (--render-hints 2) show the wing as a player meets it at each offer: lit, its cups, dishes
    // and cards out, its guests in, the star loose before its door; the jester crouched under the booth for the leg up.
    private void HintStaging()
    {
        // The entries are delegates keyed by the hint's number. They run when that picture is
        // staged, not now, so they can refer to characters and items that Contents has not created
        // yet at this point.
        var stage = _level.Root.AddComponent<Art.HintStage>();
        var script = _script!;
        stage.before[0] = () => Chapter2Tour.Stage(script);
        stage.before[6] = () =>
        {
            if (script.jesterControl is not { } jester) return;
            // Waypoint 6 of the jester, counted from 0, is (36.3, 0, 72.5), 0.7 m from the
            // JesterBoost item at x 35.6. Inserting a waypoint before it in Cast would move this
            // picture elsewhere.
            jester.SetPosition(6);
            jester.animator?.SetBool(Constant.IsBoost, true);
            script.objectChapter?.JesterBoost?.GameObject.SetActive(true);
        };
    }

    /// <summary>
    /// The walkable area the cast (and a walkthrough's planner) move on: every fixed collider of the level, with its
    /// top walkable, and the props the cast walks round. Doors are left out: the cast only walks through a door once
    /// the script has opened it, and the area is baked once.
    /// </summary>
    private void BakeWalkableArea()
    {
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            // Triggers block nobody, and character controllers and rigidbodies move, so baking
            // them in would leave obstacles where they happened to stand.
            if (!c.Enabled || c.IsTrigger || c is CharacterController || c.AttachedRigidbody is not null) continue;
            // Colliders on the player, drone and item layers are skipped as well: a carried or
            // collected item would otherwise leave a hole in the area.
            if (c.GameObject.Layer is Hollowlight.Game.Players.PlayerLayers.Player or Hollowlight.Game.Players.PlayerLayers.Drone or Hollowlight.Game.Players.PlayerLayers.Item) continue;
            // Looks up through the parents, because the collider may sit on a child of the door.
            // Breakable glass is left out for the same reason as doors: the area is baked once and
            // would keep the pane after it has shattered.
            if (c.GetComponentInParent<Door>() is not null || c.GetComponentInParent<Glass>() is not null) continue;
            if (c is BoxCollider box)
            {
                var t = box.Transform;
                // The box goes in with its rotation, so a turned wall keeps its true footprint.
                // Half extents are size times world scale, halved: size (1, 1, 1) at scale (2,
                // 0.8, 1) gives (1, 0.4, 0.5). Abs keeps them positive under a mirrored scale.
                _nav.AddBox(t.TransformPoint(box.Center), Vector3.Abs(box.Size * t.LossyScale) * 0.5f, t.Rotation, walkableTop: true);
            }
            else
            {
                var (min, max) = c.Bounds;
                // Other collider shapes are entered as their world-aligned bounds, which can cover
                // more floor than the shape itself. Bounds with min equal to max hold no volume
                // and are skipped.
                if (min != max) _nav.AddBox(min, max, walkableTop: true);
            }
        }
        // The radius of 0.4 m spans two cells of 0.2 m. The step height comes from CastStep, so
        // the stairs and ledges the cast can climb depend on that constant.
        NavWorld.Of(_game.Engine).Bake(_nav, new NavBuildSettings { AgentRadius = 0.4f, CellSize = 0.2f, MaxStepHeight = CastStep });
    }

    // ----- the cast -----

    private void Cast()
    {
        var root = new GameObject("Cast").Transform;
        _surgeon = CreatureKit.Guide("Surgeon", V(1f, 0f, 13.6f), 180f, root);
        Dress(_surgeon);
        // Waypoints are addressed by their place in this list, as the jester's are in HintStaging,
        // so add new ones at the end or update the numbers that refer to them.
        Waypoints(_surgeon, (V(5.2f, 0f, 13f), 90f), (V(24.9f, 0f, 108f), 180f));
        _surgeon.speed = 1.2f;

        _jester = CreatureKit.Jester("Jester", V(-17f, 0f, 24.7f), 180f, root);
        Waypoints(_jester,
            (V(7.3f, 0f, 36.3f), 90f), (V(21.2f, 0f, 42.3f), 90f), (V(7.2f, 0f, 37f), 90f), (V(7.2f, 0f, 40f), 90f),
            (V(24f, 0f, 52.3f), 0f), (V(25f, 0f, 66f), 90f), (V(36.3f, 0f, 72.5f), -90f), (V(30f, 0f, 77.6f), 0f),
            (V(26f, 0f, 80f), 0f), (V(27.2f, 0f, 91.6f), 0f), (V(59.7f, 0f, 91.6f), 0f), (V(59.7f, 0f, 124.5f), 90f),
            (V(87.7f, 0f, 144.4f), 180f));
        _jester.speed = 2.2f;

        // The monster has a parent of its own, and because Waypoints puts the points beside the
        // character, its two points end up under the den too.
        var den = new GameObject("Behind door 1", root).Transform;
        _banbig = CreatureKit.Monster("Banbig", V(26f, 0f, 118f), 180f, den);
        Waypoints(_banbig, (V(26f, 0f, 111.5f), 180f), (V(87.7f, 0f, 137f), 0f));
        _banbig.speedRun = MonsterRun;

        _attendant = CreatureKit.Alien("Attendant", V(23.6f, 0f, 39.2f), -90f, root);
        Waypoints(_attendant, (V(26.3f, 0f, 53.1f), 0f));
        _attendant.speed = 1.0f;
        // The attendant and the guests are built inactive and stay out of the room until they are
        // switched on.
        _attendant.GameObject.SetActive(false);
        // The first three seats stand 0.95 m along x from their table's centre, in table order;
        // keep that order, since Bar pairs table i with guest i.
        var seats = new[] { (TableSpots[0] + V(0.95f, 0f, 0f), -90f), (TableSpots[1] + V(0.95f, 0f, 0f), -90f), (TableSpots[2] + V(0.95f, 0f, 0f), -90f), (V(9.8f, 0f, 43.2f), -90f) };
        for (int i = 0; i < seats.Length; i++)
        {
            var guest = CreatureKit.Alien("Guest" + i, seats[i].Item1, seats[i].Item2, root);
            guest.GameObject.SetActive(false);
            _guests.Add(guest);
        }

        _script.jesterControl = _jester;
        _script.banbigControl = _banbig;
        _script.surgeonControl = _surgeon;
        _script.alienControl = _attendant;
        _script.alienSit = _guests;
    }

    // The Doctor wears the guide's tall frame in a gown and a mask, without its lantern.
    private void Dress(NpcControl npc)
    {
        // Collects inactive renderers too, so a part that is hidden now does not show up later in
        // the guide's own material.
        var renderers = new List<MeshRenderer>();
        npc.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            // Matches on the material's name, so renaming a material in the creature kit silently
            // leaves that part undressed. Unlisted names, and renderers without a material, keep
            // what they have.
            r.Material = r.Material?.Name switch
            {
                "Guide cloth" => _look.Gown,
                "Guide trim" => _look.Blood,
                "Lantern" => _look.Mask,
                "Lantern frame" => _look.Steel,
                _ => r.Material,
            };
        }
        var lights = new List<Light>();
        npc.GetComponentsInChildren(lights, includeInactive: true);
        // The lantern's parts are reused for the mask, so the lights that belonged to it have to
        // go out or the face would glow.
        foreach (var l in lights) l.Enabled = false;
    }

    /// <summary>
    /// Creates one empty object per point and appends it to the character's targets in the given
    /// order. The points are siblings of the character, not children, so they stay put while it
    /// walks.
    /// </summary>
    private static void Waypoints(NpcControl npc, params (Vector3 At, float Yaw)[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject(npc.Name + " point " + i, npc.Transform.Parent);
            wp.Transform.SetPositionAndRotation(points[i].At, Quaternions.Euler(0f, points[i].Yaw, 0f));
            npc.targetTransforms.Add(wp.Transform);
        }
    }

    // ----- items, locks and the bar's games -----

    private void Items()
    {
        var root = new GameObject("Items").Transform;
        var remote = ItemVisuals.Create<Remote>("Remote", ItemLook.Remote, V(0.6f, 4.1f, -1.2f), root);
        // The groups' places in this list are fixed by the order of the calls: remote 0, unused 1,
        // fuses 2, cups 3, dishes 4, order cards 5, tip 6. The empty second group keeps the later
        // numbers in place.
        _registry.items.Add(new ItemGroup("carried over: the drone's remote", [remote]));
        _registry.items.Add(new ItemGroup("unused", []));

        Box(Room("CostumeStore"), _p.Crate, V(-27.4f, 0f, 15.8f), V(-26.6f, 0.8f, 16.8f), solid: true);
        var fuses = new List<Item>();
        foreach (var (name, at) in new[] { ("Fuse A", V(-33.3f, 0.68f, 9.7f)), ("Fuse B", V(-27f, 0.88f, 16.3f)) })
        {
            var fuse = ItemVisuals.Create<Key>(name, ItemLook.Battery, at, root);
            fuse.id = FuseKind;
            Called(fuse, "Fuse");
            fuses.Add(fuse);
        }
        _registry.items.Add(new ItemGroup("fuses", fuses));

        // Some heights follow the furniture set below: cup 1 at 1.3 is just above the shelf top at
        // 1.25, cups 2 and 3 at 0.95 above crates of 0.9, cup 4 at 0.62 above velvet of 0.55. Move
        // both together.
        var cupSpots = new[] { V(3.5f, 2.28f, 43.7f), V(15f, 1.3f, 50.4f), V(9.5f, 0.95f, 27f), V(14.5f, 0.95f, 30.6f), V(20f, 0.62f, 49.5f) };
        Box(Room("Cloakroom"), _p.Wood, V(13.5f, 1.2f, 50.2f), V(15.95f, 1.25f, 50.95f), solid: true);
        Box(Room("Cellar"), _p.Crate, V(9f, 0f, 26.5f), V(10f, 0.9f, 27.5f), solid: true);
        Box(Room("Cellar"), _p.Crate, V(14f, 0f, 30.1f), V(15f, 0.9f, 31.1f), solid: true);
        Box(Room("StageBox"), _look.Velvet, V(19.6f, 0f, 49.1f), V(20.4f, 0.55f, 49.9f), solid: true);
        var cups = new List<Item>();
        for (int i = 0; i < cupSpots.Length; i++)
        {
            var cup = ItemVisuals.Create<Key>("Cup" + i, ItemLook.Cup, cupSpots[i], root);
            cup.id = CupKind;
            Called(cup, "Cup");
            cup.Transform.LocalScale = new Vector3(1.6f);
            // The cups, like the dishes, cards and token, are created inactive and wait to be
            // switched on.
            cup.GameObject.SetActive(false);
            cup.success.AddListener(() => _script.FindTheCup(false));
            cups.Add(cup);
        }
        _registry.items.Add(new ItemGroup("cups", cups));

        // Fuse slots: the first takes one fuse; the second, armed by the first, needs both held.
        _slotLamps = new Light[2];
        for (int i = 0; i < 2; i++)
        {
            var slot = ItemVisuals.Create<Lock>("Fuse slot " + (i == 0 ? "MAIN" : "STAGE"), ItemLook.Switch, V(-22.3f + i * 0.6f, 2.2f, 17.72f), root);
            slot.Transform.LocalRotation = Quaternions.Euler(-90f, 0f, 0f);
            slot.id = FuseKind;
            // Slot 0 asks for one fuse and slot 1 for two, so both fuses must have been found
            // before the stage slot accepts.
            slot.totalKey = i + 1;
            _slotLamps[i] = Lamp(Room("PropRoom"), "Fuse lamp", V(-22.3f + i * 0.6f, 2.55f, 17.6f), Rgba.FromHex("#ffb040"), 0.35f, 1.6f, _level.NewBakeGroup());
            slot.defeat.AddListener(() => _script.PlaySound(Constant.error));
            _registry.locks.Add(slot);
        }
        // These are locks 0 and 1 because nothing has been added to the list before them. The cup
        // tray then becomes lock 2, the tables 3 to 5 and the ticket slot 6.
        var slot0 = _registry.locks[0];
        var slot1 = _registry.locks[1];
        slot1.OnActive(false);
        slot0.success.AddListener(() => _script.SetStep(7));
        // Arms the second slot and retires the first in one go, so a filled slot cannot be used
        // again and the two are filled in sequence.
        slot0.success.AddListener(() => { _slotLamps[0].Color = Palette.SickGreen; slot1.OnActive(true); slot0.OnActive(false); });
        slot1.success.AddListener(() => _script.SetStep(8));
        slot1.success.AddListener(PowerOn);
        slot1.success.AddListener(() => { _slotLamps[1].Color = Palette.SickGreen; slot1.OnActive(false); });

        Bar(root);

        var token = ItemVisuals.Create<Key>("Ride token", ItemLook.KeyCard, V(17.5f, 0.95f, 39.3f), root);
        token.id = TokenKind;
        Called(token, "Ride token");
        token.GameObject.SetActive(false);
        // Taking the token moves the script to step 23 and spending it in the ticket slot moves it
        // to 24; both carry TokenKind, which is what ties them together.
        token.success.AddListener(() => _script.SetStep(23));
        _registry.items.Add(new ItemGroup("the tip", [token]));
        var ticket = ItemVisuals.Create<Lock>("Ticket slot", ItemLook.Switch, V(22.8f, 1.06f, 41.1f), root);
        ticket.id = TokenKind;
        ticket.totalKey = 1;
        ticket.success.AddListener(() => _script.SetStep(24));
        ticket.success.AddListener(() => ticket.OnActive(false));
        ticket.defeat.AddListener(() => _script.PlaySound(Constant.error));
        _registry.locks.Add(ticket);

        var boost = ItemVisuals.Create<Item>("JesterBoost", ItemLook.Switch, V(35.6f, 1.0f, 72.5f), root);
        boost.GameObject.SetActive(false);
        boost.success.AddListener(() => _script.SetStep(33));
        // Registered in a field of its own rather than in an item group, which is how HintStaging
        // reaches it.
        _registry.JesterBoost = boost;
    }

    // What the pick-up toast calls a key that is no key card.
    private static void Called(Item item, string label) => item.GameObject.AddComponent<ItemLabel>().label = label;

    private void PowerOn()
    {
        foreach (var lamp in _powerLamps) lamp.Enabled = true;
    }

    // The Starlight Bar's games: the cup tray, the three dishes, the tables with their order cards, the bell.
    private void Bar(Transform root)
    {
        var tray = ItemVisuals.Create<CupTray>("Cup tray", ItemLook.LightPiece, V(8.5f, 1.08f, 37.8f), root);
        tray.id = CupKind;
        // Has to equal the number of cup spots in Items, which is five, and the total on the
        // tray's board below.
        tray.totalKey = 5;
        var shown = MiniGamesSection.DressTray(tray, Chapter2.Cups, _look.Porcelain);
        shown.label = Label(root, "Tray board", "CUPS  0 / 5", V(6.35f, 2.6f, 38f), 0.14f, Palette.SignInk, Quaternions.Euler(0f, -90f, 0f));
        tray.success.AddListener(() => _script.SetStep(15));
        tray.defeat.AddListener(() => _script.PlaySound(Constant.error));
        _registry.locks.Add(tray);

        var orders = new GameObject("Serving").AddComponent<OrderRequestManager>();
        // Taken from the dish list so that the number of orders to serve follows the number of
        // dishes.
        orders.totalOrder = DishKinds.Length;
        orders.GameObject.SetActive(false);
        _registry.orderRequestManager = orders;
        var dishes = new List<Item>();
        for (int i = 0; i < DishKinds.Length; i++)
        {
            var dish = ItemVisuals.Create<Food>(s_dishNames[i], ItemLook.Dish, V(8.5f, 1.1f, 39.4f + i * 0.8f), root);
            dish.id = DishKinds[i];
            dish.orderRequestManager = orders;
            dish.Transform.LocalScale = new Vector3(1.6f);
            MiniGamesSection.Topping(dish.food!.Transform, i, _look.Toppings[i]);
            var carried = new GameObject("CarryTray", dish.Transform);
            var trayRenderer = carried.AddComponent<MeshRenderer>();
            trayRenderer.Mesh = s_cube;
            trayRenderer.Material = _look.Tray;
            // The tray is a child of the dish and inherits its scale of 1.6, so 0.32 becomes about
            // 0.51 m across.
            carried.Transform.LocalScale = new Vector3(0.32f, 0.01f, 0.32f);
            carried.Transform.LocalPosition = new Vector3(0f, -0.015f, 0f);
            carried.SetActive(false);
            dish.tray = carried;
            dish.GameObject.SetActive(false);
            dishes.Add(dish);
        }
        _registry.items.Add(new ItemGroup("dishes", dishes));

        var cards = new List<Item>();
        // Indexed by dish, while the loop below runs over tables; the spots are placed by what
        // each table wants.
        var spots = new OrderRequest[TableSpots.Length];
        for (int i = 0; i < TableSpots.Length; i++)
        {
            // Traced through s_asks: table 0 wants dish 2, table 1 dish 0, table 2 dish 1. The
            // spots array therefore holds tables 1, 2, 0, and table 0 ends up as lock 3 + 2 = 5.
            int wants = s_asks[i];
            var spot = ItemVisuals.Create<OrderRequest>("Table " + i, ItemLook.ColourLamp, TableSpots[i] + V(0f, 0.93f, 0f), root);
            spot.id = DishKinds[wants];
            spot.orderRequestManager = orders;
            var place = new GameObject("Plate", spot.Transform);
            place.Transform.LocalPosition = new Vector3(0.25f, 0f, 0f);
            place.Transform.LocalScale = new Vector3(1.6f);
            spot.foodTrans = place.Transform;
            spot.success.AddListener(_script.GetOrderRequest);
            // A copy per table, because a for loop's variable is shared by the lambdas that
            // capture it. Using i directly, each wrong dish would rouse guest 3, the value i has
            // when the loop ends.
            var guest = i;
            spot.defeat.AddListener(() => _guests[guest].KillPlayer());
            spots[wants] = spot;

            var card = ItemVisuals.Create<Item>("Order card " + i, ItemLook.KeyCard, TableSpots[i] + V(-0.35f, 1.0f, 0.35f), root);
            Label(card.Transform, "Order", "ORDER\n" + s_dishNames[wants], V(0f, 0.22f, 0f), 0.07f, Rgba.FromHex("#ffe6a0"), Quaternions.Euler(0f, 90f, 0f), local: true);
            var wanted = new GameObject("Wanted", card.Transform);
            wanted.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            MiniGamesSection.Topping(wanted.Transform, wants, _look.Toppings[wants]);
            card.GameObject.SetActive(false);
            cards.Add(card);
        }
        // Locks 3, 4 and 5 are the spots of the tables that ask for dishes 0, 1 and 2: the serving hint sets dish i
        // down on lock 3 + i.
        _registry.locks.AddRange(spots);
        _registry.items.Add(new ItemGroup("order cards", cards));
        // Runs when the order manager reports success, as opposed to the listeners on the single
        // tables, which report each dish served.
        orders.success.AddListener(() => { _script.SetStep(20); _script.CheckStep(2f); });

        var bell = ItemVisuals.Create<Order>("Service bell", ItemLook.ColourLamp, V(8.5f, 1.1f, 42.2f), root);
        bell.Transform.LocalScale = new Vector3(1.8f);
        // The pressable area is the box on the visual's Select child; without that child or its
        // box the collider is left null.
        bell.m_collider = bell.Transform.Find("Select")?.GameObject.GetComponent<BoxCollider>();
        bell.timeDelay = 1.5f;
        var hatch = Lamp(Room("Bar"), "Pass light", V(7f, 2.2f, 40f), Palette.Sodium, 0f, 3f, _level.NewBakeGroup());
        var blink = bell.GameObject.AddComponent<MiniGamesSection.BellBlink>();
        blink.lamp = hatch;
        bell.success.AddListener(blink.Ring);
        bell.success.AddListener(_script.GetOrder);
    }

    /// <summary>
    /// Makes an unlit, centred sign. The local flag affects the position alone: the rotation is set
    /// relative to the parent in both cases, which comes to the same under an unrotated root.
    /// </summary>
    private static TextMesh Label(Transform parent, string name, string text, Vector3 at, float size, Rgba colour, Quaternion rotation, bool local = false)
    {
        var go = new GameObject(name, parent);
        if (local) go.Transform.LocalPosition = at;
        else go.Transform.Position = at;
        go.Transform.LocalRotation = rotation;
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Alignment = TextAlignment.Center;
        t.Color = colour;
        t.Unlit = true;
        return t;
    }

    // ----- doors, lifts, locks, the laser, the pane, the booth's colour test -----

    private void Mechanisms()
    {
        var root = new GameObject("Mechanisms").Transform;
        // Registered in index order, so a door has the same number in the registry as in the
        // builder's array.
        foreach (var door in _doors) _registry.doors.Add(door!);
        _doors[7]!.SetDoor(true);
        _registry.elevators.Add(_startLift.Elevator);

        // Asks for kind 9, which none of the items made in Items or Bar carries. Success opens
        // door 5, moves the script to step 28 and then calls GoOutBar, in that order.
        var reader = LockVisuals.CardReader("Ride gate reader", V(26.9f, 1.2f, 53.85f), NoCardKind, 1, root);
        reader.Transform.Rotation = Quaternions.Euler(0f, 180f, 0f);
        reader.success.AddListener(() => _doors[5]!.OpenDoor());
        reader.success.AddListener(() => _script.SetStep(28));
        reader.success.AddListener(_script.GoOutBar);
        _registry.cardLocks.Add(reader);

        // The shutters' latches high on the hall's north wall (armed by the booth's test), and the vent's latch.
        var latchA = LockVisuals.DroneTarget("Shutter A latch", V(23.5f, 6f, 81.85f), root);
        var latchB = LockVisuals.DroneTarget("Shutter B latch", V(28.5f, 6f, 81.85f), root);
        var vent = LockVisuals.DroneTarget("Vent latch", V(-12f, 5.1f, 29.85f), root);
        foreach (var t in new[] { latchA, latchB, vent }) t.Transform.Rotation = Quaternions.Euler(-90f, 0f, 0f);
        // Both shutter latches stay off until the booth's colour test is passed; the vent latch is
        // left as created.
        latchA.SetActive(false);
        latchB.SetActive(false);
        latchA.success.AddListener(() => _doors[2]!.OpenDoor());
        latchB.success.AddListener(() => _doors[3]!.OpenDoor());
        vent.success.AddListener(() => _doors[4]!.OpenDoor());
        vent.success.AddListener(() => _script.SetStep(11));
        // The shutters must stay at 0 and 1 in this list, because the colour test switches on
        // exactly those two.
        _registry.clickLocks.Add(latchA);
        _registry.clickLocks.Add(latchB);
        _registry.clickLocks.Add(vent);

        var laser = MechanismKit.SweepingLaser(V(-10f, 1.35f, 14.5f), 2.9f, Vector3.UnitZ, 2.4f, 1.2f, Direction.Y);
        laser.Transform.SetParent(root, true);
        _registry.laser = laser.GameObject;

        var pane = new GameObject("Bar window pane", root);
        pane.Transform.Position = V(22.1f, 1.5f, 39f);
        var paneRenderer = pane.AddComponent<MeshRenderer>();
        paneRenderer.Mesh = s_cube;
        paneRenderer.Material = _p.Glass;
        paneRenderer.CastShadows = false;
        pane.Transform.LocalScale = V(0.04f, 2.4f, 4f);
        // A unit box takes the pane's own scale, giving 0.04 by 2.4 by 4 m around the centre, so
        // it covers heights 0.3 to 2.7 and z from 37 to 41.
        pane.AddComponent<BoxCollider>().Size = Vector3.One;
        var glass = pane.AddComponent<Glass>();
        glass.BrokenGlassGO.Add(MechanismKit.ShardTemplate(4, 3));
        glass.ShardMaterial = _p.Glass;
        _registry.glass = glass;

        _registry.guessColor = ColourTest(root);
    }

    // The booth's test: a colour on the left screen, a colour's name on the right, START, YES and NO on the desk;
    // bars under the left screen count the colour's place in the legend, so it reads without colour vision.
    private GuessColor ColourTest(Transform root)
    {
        var booth = Room("Booth");
        var host = new GameObject("Booth colour test", root);
        var guess = host.AddComponent<GuessColor>();
        // A fixed seed makes the sequence of questions repeat from one run to the next, which
        // walkthroughs and comparisons can rely on.
        guess.random = new Random(MiniGamesSection.ShuffleSeed + 2);
        guess.tableReference = new TableReference(MiniGamesSection.ColorTable);
        guess.keyTitle = "CLR_TITLE";
        guess.materialsSuccess = new Material("Screen success") { BaseColor = Rgba.FromHex("#38d46a"), Emission = Rgba.FromHex("#20b850"), Unlit = true };
        guess.materialsDefeat = new Material("Screen defeat") { BaseColor = Rgba.FromHex("#e02a20"), Emission = Rgba.FromHex("#c01810"), Unlit = true };
        guess.materialsBlack = new Material("Screen black") { BaseColor = Rgba.FromHex("#050607"), Roughness = 0.9f };
        // Must follow the order of MiniGamesSection.Palette and be at least as long, since it is
        // read with the palette's index. Its order also sets the number of strokes in the legend.
        string[] legend = ["RED", "GREEN", "BLUE", "YELLOW", "PURPLE", "ORANGE", "WHITE", "CYAN"];
        for (int i = 0; i < MiniGamesSection.Palette.Length; i++)
        {
            var (key, colour) = MiniGamesSection.Palette[i];
            guess.materials.Add(new Material("Screen " + legend[i]) { BaseColor = colour, Emission = colour * 0.85f, Unlit = true });
            // Keys and materials are added in step, so index i means the same colour in both
            // lists.
            guess.keyColor.Add(key);
        }
        const float wallX = 43.9f, y = 5.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            // Side -1 is the left screen and lands at z = 74.1; side 1 is the right one at z =
            // 71.9.
            float z = 73f - side * 1.1f;
            Box(booth, _p.Trim, V(wallX, y - 0.55f, z - 0.75f), V(44f, y + 0.55f, z + 0.75f));
            var screen = Prop(booth, side < 0 ? "LeftScreen" : "RightScreen", s_cube, guess.materialsBlack, V(wallX - 0.02f, y, z), 0f, V(0.02f, 0.95f, 1.35f), isStatic: false);
            screen.CastShadows = false;
            var l = Lamp(booth, side < 0 ? "LeftLight" : "RightLight", V(wallX - 1.2f, y, z), Rgba.White, 0.8f, 3f, _level.NewBakeGroup());
            var text = Label(host.Transform, side < 0 ? "LeftText" : "RightText", string.Empty, V(wallX - 0.05f, y - 0.1f, z), 0.26f, Rgba.White, Quaternions.Euler(0f, 90f, 0f));
            if (side < 0) { guess.sceneLeft = screen; guess.spotLightLeft = l; guess.sceneLeftTxt = text; }
            else { guess.sceneRight = screen; guess.spotLightRight = l; guess.sceneRightTxt = text; }
        }
        // Has to wait until after the loop, which is where the right-hand text gets created.
        guess.sceneRightTxt!.Text = "PRESS START";
        Label(host.Transform, "Title", "IS THE NAME THE COLOUR?", V(wallX - 0.05f, y + 0.8f, 73f), 0.16f, Palette.Sodium, Quaternions.Euler(0f, 90f, 0f));
        var code = host.AddComponent<MiniGamesSection.ColourCode>();
        code.guess = guess;
        for (int i = 0; i < legend.Length; i++)
        {
            // Eight bars 0.14 apart, from z = 74.6 for the first to 73.62 for the last, which
            // centres the row under the left screen at 74.1.
            var bar = Prop(booth, "CodeBar", s_cube, _p.TubeGlow, V(wallX - 0.03f, y - 0.7f, 74.1f + 0.5f - i * 0.14f), 0f, V(0.01f, 0.14f, 0.07f), isStatic: false);
            bar.CastShadows = false;
            code.bars.Add(bar.GameObject);
        }
        // Each name gets one stroke more than its index: RED one, GREEN two, up to CYAN with
        // eight, to be compared with the bars lit under the screen.
        Label(host.Transform, "Legend", "COLOUR CODE\n" + string.Join("\n", legend.Select((n, i) => n + "  " + new string('|', i + 1))), V(wallX - 0.05f, y + 0.3f, 70.6f), 0.12f, Rgba.FromHex("#e8e4d8"), Quaternions.Euler(0f, 90f, 0f));

        Box(booth, _p.Wood, V(42.4f, 4f, 72f), V(42.8f, 5f, 74f), solid: true);
        var start = Button(root, "START", V(42.6f, 5.08f, 73.6f), guess.InitPuzzle);
        var yes = Button(root, "YES", V(42.6f, 5.08f, 73f), () => guess.CheckColor(true));
        var no = Button(root, "NO", V(42.6f, 5.08f, 72.4f), () => guess.CheckColor(false));
        guess.success.AddListener(() =>
        {
            // Takes the three buttons out of play after a pass, so the test cannot be restarted or
            // answered again. Alive covers a collider that was not found as well as one already
            // destroyed.
            foreach (var b in new[] { start, yes, no }) if (EngineObject.Alive(b.m_collider)) b.m_collider!.GameObject.SetActive(false);
        });
        guess.success.AddListener(() => _script.SetStep(36));
        guess.success.AddListener(() => _doors[6]!.OpenDoor());
        // Arms the shutter latches last, after the script has moved to step 36 and door 6 has been
        // told to open.
        guess.success.AddListener(() => { _registry.clickLocks[0].SetActive(true); _registry.clickLocks[1].SetActive(true); });
        return guess;
    }

    /// <summary>
    /// Used for the desk's three buttons; the press action is hooked to the button's success event,
    /// and the label hangs 0.2 m above it under the root, so the button's tilt and scale do not
    /// distort the text.
    /// </summary>
    private Order Button(Transform root, string label, Vector3 at, Action press)
    {
        var order = ItemVisuals.Create<Order>(label + " button", ItemLook.Switch, at, root);
        order.Transform.LocalRotation = Quaternions.Euler(-70f, 90f, 0f);
        order.Transform.LocalScale = new Vector3(1.4f);
        order.m_collider = order.Transform.Find("Select")?.GameObject.GetComponent<BoxCollider>();
        order.timeDelay = 0.4f;
        order.success.AddListener(press);
        Label(root, label + " label", label, at + V(-0.05f, 0.2f, 0f), 0.08f, Palette.SignInk, Quaternions.Euler(0f, 90f, 0f));
        return order;
    }
}
