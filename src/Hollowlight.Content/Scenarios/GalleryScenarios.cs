/*
 * Builds scripted runs through the mechanism lab scene, each a chain of player-like steps followed
 * by waits on the mechanism's own state. All pairs a prefixed name with a factory, and Create
 * opens the scene, waits for control and hands the scenario to the method for that bay, which adds
 * its steps and returns it. The waits take predicates over components found by their path in the
 * scene, so renaming an object there means renaming it here. Steps depend on those before them: a
 * card must be taken before its reader is used, and a flash sequence must be complete before it is
 * repeated.
 */
using System.Numerics;
using Hollowlight.Content.MechanismLab;
using Hollowlight.Engine;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// The mechanism gallery's walkthroughs: from the entrance to one bay each, its mechanism operated the way the bay's
/// sign tells a player, until it has worked (each bay's mechanism logs "Gallery: ... works" the first time).
/// </summary>
public static class GalleryScenarios
{
    /// <summary>
    /// Joined to the bay's name both in All and in Create, so the key a scenario is listed under
    /// and the name it carries stay the same: "lights" gives "gallery-lights" in both.
    /// </summary>
    public const string Prefix = "gallery-";

    /// <summary>The bays' walkthroughs, by the short name each scenario ends with.</summary>
    public static readonly string[] Bays =
    [
        "lights", "books", "booksdrone", "target", "card", "sockets", "fence", "keypad", "panel", "board", "lamps",
        "dynamo", "lift", "machine", "glass", "travel", "bridge", "floor",
    ];

    internal static IEnumerable<(string, Func<Scenario>)> All
    {
        // Nothing is built while this is enumerated: each entry holds a factory, and every call of
        // it makes a new scenario through Create. The foreach variable is new for each turn, so
        // each factory keeps its own bay.
        get
        {
            foreach (var bay in Bays) yield return (Prefix + bay, () => Create(bay));
        }
    }

    /// <summary>A fresh scenario for <paramref name="bay"/> (one of <see cref="Bays"/>).</summary>
    public static Scenario Create(string bay)
    {
        var s = Scenario.In(Prefix + bay, MechanismLabScene.Name).WaitForControl();
        // A name added to Bays needs an arm here too. Without one All still lists it, and the
        // exception comes only when its factory is called.
        return bay switch
        {
            "lights" => Lights(s),
            "books" => Books(s),
            "booksdrone" => BooksDrone(s),
            "target" => Target(s),
            "card" => Card(s),
            "sockets" => Sockets(s),
            "fence" => Fence(s),
            "keypad" => Keypad(s),
            "panel" => Panel(s),
            "board" => Board(s),
            "lamps" => Lamps(s),
            "dynamo" => Dynamo(s),
            "lift" => Lift(s),
            "machine" => Machine(s),
            "glass" => Glass(s),
            "travel" => Travel(s),
            "bridge" => Bridge(s),
            "floor" => Floor(s),
            _ => throw new ArgumentException($"The gallery has no bay walkthrough called '{bay}'.", nameof(bay)),
        };
    }

    /// <summary>
    /// The wait compares colours for exact equality, so an ambient colour still on its way to
    /// colorLight does not pass.
    /// </summary>
    private static Scenario Lights(Scenario s) => s
        .Describe("step onto the entrance plate: the hall lights up")
        .WalkTo("PressurePlate near PlayerStart", within: 0.3f)
        .WaitUntil("the hall is lit", Scenario.Watch<LightManager>("Render Settings", l => l.Ambient == l.colorLight), 5f);

    private static Scenario Books(Scenario s)
    {
        // The result of the chain is dropped here and s is returned at the end: each step is added
        // to the same scenario object, which is what lets the loops below extend it.
        s.Describe("push the three loose books home: the shelf slides aside")
            .WalkTo("BooksBay/BookShelf", within: 1.6f);
        var shelf = Scenario.Watch<BookShelf>("BooksBay/BookShelf", _ => true);
        for (int i = 0; i < 3; i++)
        {
            // A copy made for each turn, because the predicate runs after the loop has ended and a
            // for loop's variable is shared by all its closures; i would then read 3. Book 0 waits
            // for a count of 1, book 2 for a count of 3.
            int home = i + 1;
            s.LookAt($"BooksBay/BookShelf/LooseBook{i}")
                .Press(InputActions.PickUp)
                .WaitUntil($"book {i} is home", Scenario.Watch<BookShelf>("BooksBay/BookShelf", b => b.currentBook >= home), 5f);
        }
        _ = shelf;
        return s.WaitUntil("the shelf has opened", Scenario.Watch<GameObject>("BooksBay/ShelfSignal", g => g.ActiveSelf), 5f);
    }

    /// <summary>
    /// The flight waits for both flying and control, since input sent earlier would not steer the
    /// drone. A fallen book alone is not enough at the end: Pushes must be above zero as well.
    /// </summary>
    private static Scenario BooksDrone(Scenario s) => s
        .Describe("fly the drone from the entrance into the tall book: it falls and the lamp comes down")
        .Press(InputActions.Drone)
        .WaitUntil("the drone has the controls", c => c.Pawn.Flying && c.Pawn.CanControl, 5f)
        .FlyInto("BooksBay/TallBook", "the tall book has fallen", Scenario.Watch<BookFall>("BooksBay/TallBook", b => b.HasFallen && b.Pushes > 0));

    /// <summary>
    /// The drone first goes to a point 1.2 units below the sign, and only then flies at the plate
    /// from there. The door counts as opening once its first leaf leaves local position zero, so
    /// the closed leaf has to rest exactly at its parent's origin.
    /// </summary>
    private static Scenario Target(Scenario s) => s
        .Describe("fly the drone into the ringed plate: the double door opens")
        .Press(InputActions.Drone)
        .WaitUntil("the drone has the controls", c => c.Pawn.Flying && c.Pawn.CanControl, 5f)
        .FlyTo(TargetRef.Computed("the target bay's mouth, under its sign", c => c.Find("TargetBay/SignTitle")!.Transform.Position - new Vector3(0f, 1.2f, 0f)), within: 0.8f)
        .FlyInto("TargetBay/DroneTarget", "the target door opens", Scenario.Watch<DoubleDoor>("TargetBay/TargetDoor", d => d.doors[0].LocalPosition != Vector3.Zero));

    /// <summary>
    /// Taking the card and using it on the reader are the same input action, so what is aimed at
    /// decides the effect. The wait for the card's object to go inactive keeps the second half from
    /// starting empty-handed.
    /// </summary>
    private static Scenario Card(Scenario s) => s
        .Describe("take the key card from its stand, use it on the reader: the door opens")
        .WalkTo("CardBay/KeyCard", within: 1.1f)
        .LookAt("CardBay/KeyCard")
        .Press(InputActions.PickUp)
        .WaitUntil("the card is taken", Scenario.Watch<GameObject>("CardBay/KeyCard", g => !g.ActiveSelf), 5f)
        .WalkTo("CardBay/CardReader", within: 1.8f)
        .LookAt("CardBay/CardReader")
        .Press(InputActions.PickUp)
        .WaitUntil("the reader has opened the door", Scenario.Watch<CardLock>("CardBay/CardReader", r => r.IsOpen), 5f);

    private static Scenario Sockets(Scenario s)
    {
        s.Describe("carry the three plugs to the sockets their pips show: the sliding door opens");
        for (int i = 0; i < 3; i++)
        {
            // Copied for the predicates below, which run after the loop. Plug i goes to socket i,
            // and the order matters because progress is read as a count: plug 0 waits for
            // currentsocket to reach 1, plug 2 for 3. With no plug in hand the id comparison is
            // against null and stays false.
            int plug = i;
            s.WalkTo($"SocketBay/Plug{i}", within: 1.1f)
                .LookAt($"SocketBay/Plug{i}")
                .Press(InputActions.PickUp)
                .WaitUntil($"plug {i} is in hand", Scenario.Watch<SocketSystem>("SocketBay/SocketPanel", p => p.currentFlug?.id == plug), 5f)
                .WalkTo($"SocketBay/SocketPanel/Socket{i}", within: 1.6f)
                .LookAt($"SocketBay/SocketPanel/Socket{i}")
                .Press(InputActions.PickUp)
                .WaitUntil($"plug {i} is in its socket", Scenario.Watch<SocketSystem>("SocketBay/SocketPanel", p => p.currentsocket >= plug + 1), 5f);
        }
        // Passes at the first movement of the first leaf, not when the door is fully open.
        return s.WaitUntil("the sliding door opens", Scenario.Watch<SlidingDoor>("SocketBay/SocketDoor", d => d.doors[0].LocalPosition != Vector3.Zero), 5f);
    }

    private static Scenario Fence(Scenario s)
    {
        s.Describe("take the crowbar, knock out each bar of the fence: the lamp behind it lights")
            .WalkTo("FenceBay/Crowbar", within: 1.1f)
            .LookAt("FenceBay/Crowbar")
            .Press(InputActions.PickUp)
            .WaitUntil("the crowbar is taken", Scenario.Watch<GameObject>("FenceBay/Crowbar", g => !g.ActiveSelf), 5f)
            .WalkTo("FenceBay/Fence", within: 1.5f);
        for (int i = 0; i < 3; i++)
        {
            // The number of bars that must be out after this turn, copied for the predicate: bar 0
            // waits for 1, bar 2 for 3. One walk serves all the bars, and only the aim changes
            // between them.
            int knocked = i + 1;
            s.LookAt($"FenceBay/Fence/Bar{i}")
                .Press(InputActions.PickUp)
                .WaitUntil($"bar {i} is out", Scenario.Watch<WoodenFence>("FenceBay/Fence", f => f.currenBAr >= knocked), 5f);
        }
        return s.WaitUntil("the fence lamp lights", Scenario.Watch<GameObject>("FenceBay/FenceSignal", g => g.ActiveSelf), 5f);
    }

    /// <summary>
    /// The code is read from the lock's own password when the typing step asks for it, not when the
    /// scenario is built, so no code is written down here. The notes are not looked at in this run.
    /// </summary>
    private static Scenario Keypad(Scenario s) => s
        .Describe("read the code off the notes, type it on the keypad: its lamp lights")
        .WalkTo("KeypadBay/Keypad", within: 1.9f)
        .LookAt("KeypadBay/Keypad")
        .Type("type the code on the notes", c => c.Find<ElectricLock>("KeypadBay/Keypad")!.password)
        .WaitUntil("the keypad lamp lights", Scenario.Watch<GameObject>("KeypadBay/KeypadSignal", g => g.ActiveSelf), 5f);

    private static Scenario Panel(Scenario s)
    {
        s.Describe("step up to the nine buttons, watch each turn's flashes and repeat them: its lamp lights")
            .WalkTo("PanelBay/PanelStep", within: 0.5f)
            .LookAt("PanelBay/NinePanel/Button5", crosshair: false);
        for (int turn = 0; turn < 3; turn++)
        {
            int t = turn;
            // All four conditions are needed before typing. The turn must be the expected one with
            // presses pending, the password must have the full length set for this turn, since the
            // keys are made from it, and the buttons must accept presses again.
            s.WaitUntil($"turn {t + 1}'s flashes are over", Scenario.Watch<NineButtonLock>("PanelBay/NinePanel", p => p.currentTurn == t && p.HasPending && p.password.Length == p.turns[t] && AcceptsPresses(p)), 30f)
                .Type($"repeat turn {t + 1}'s flashes", c => KeysFor(c.Find<NineButtonLock>("PanelBay/NinePanel")!.password), OnPanelButton, timeout: 20f);
        }
        return s.WaitUntil("the panel lamp lights", Scenario.Watch<GameObject>("PanelBay/PanelSignal", g => g.ActiveSelf), 5f);
    }

    private static Scenario Board(Scenario s)
    {
        s.Describe("pick up the nine pieces from the table, place them on the rotation board")
            .WalkTo("BoardBay/LightPiece11", within: 1.2f);
        for (int n = 0; n < 9; n++)
        {
            // Compared with lights.Count plus currentLight, so a piece counts whether it is still
            // carried or already on the board. The first turn waits for 1 and the last for 9.
            int taken = n + 1;
            // Whichever piece is nearest: from the table's edge the far ones hide behind the near ones.
            s.LookAt(TargetRef.Pick("the nearest piece on the table", NearestPiece))
                .Press(InputActions.PickUp)
                .WaitUntil($"{taken} pieces are taken", Scenario.Watch<RotationLock>("BoardBay/RotationBoard", b => b.lights.Count + b.currentLight >= taken), 5f);
        }
        // The number of presses is left open: they repeat at the interval until currentLight
        // reaches 9.
        return s.LookAt("BoardBay/RotationBoard")
            .PressUntil(InputActions.PickUp, "all nine pieces are on the board", Scenario.Watch<RotationLock>("BoardBay/RotationBoard", b => b.currentLight >= 9), interval: 0.3f);
    }

    private static Scenario Lamps(Scenario s)
    {
        s.Describe("turn each colour lamp to the colour of the plaque over it: the lamp set's light comes on")
            .WalkTo("LampsBay/Lamp1", within: 1.6f);
        for (int i = 0; i < 3; i++)
        {
            string lamp = $"LampsBay/Lamp{i}";
            // One predicate serves twice: it skips a lamp that already shows its colour, and it
            // ends the presses on one that does not. Both lamp and right are declared inside the
            // loop, so each turn's closures keep their own.
            var right = Scenario.Watch<ColorLight>(lamp, l => l.currentId == l.id);
            s.Unless($"lamp {i} already shows its colour", right, steps => steps
                .LookAt(lamp)
                .PressUntil(InputActions.PickUp, $"lamp {i} shows its plaque's colour", right, interval: 0.6f));
        }
        return s.WaitUntil("the lamps' light comes on", Scenario.Watch<GameObject>("LampsBay/LampsSignal", g => g.ActiveSelf), 5f);
    }

    /// <summary>
    /// The pattern makes a missing UI manager, a missing panel and a destroyed panel all read as
    /// not open yet, so the wait goes on instead of throwing.
    /// </summary>
    private static Scenario Dynamo(Scenario s) => s
        .Describe("aim at the dynamo and press F: its control panel opens")
        .WalkTo("DynamoBay/Dynamo", within: 1.9f)
        .LookAt("DynamoBay/Dynamo")
        .Press(InputActions.PickUp)
        .WaitUntil("the dynamo's control panel is open", _ => UIManager.ins?.controlPanel is { IsDestroyed: false } p && p.GameObject.ActiveSelf, 5f);

    /// <summary>
    /// The wait looks at the cabin and the check at the player, which tells a ride from an empty
    /// lift: a cabin at 3.0 with the player still at 0 passes the wait and fails the check.
    /// </summary>
    private static Scenario Lift(Scenario s) => s
        .Describe("step into the freight lift's cabin: it rises to the balcony with the player")
        .WalkTo("LiftBay/LiftSensor", within: 0.4f)
        .WaitUntil("the cabin is up with the player on it", Scenario.Watch<Elevator>("LiftBay/Elevator", e => e.groundTrans!.Position.Y > 2.9f), 20f)
        .Check("the player rode up", c => c.Pawn.Position.Y > 2.5f);

    /// <summary>
    /// Several plates share the name PressurePlate, so the target names a neighbour to choose
    /// between them; the entrance and the bridge bay do the same.
    /// </summary>
    private static Scenario Machine(Scenario s) => s
        .Describe("stand on the red plate: the lifting machine raises its deck")
        .WalkTo("PressurePlate near MachineBay/SignTitle", within: 0.3f)
        .WaitUntil("the deck rises", Scenario.Watch<LiftingMachine>("MachineBay/LiftingMachine", m => m.groundTrans!.Position.Y > 1f), 15f);

    private static Scenario Glass(Scenario s) => s
        .Describe("aim at the tempered pane and press F: it shatters")
        .WalkTo("TemperedGlass", within: 1.6f)
        .LookAt("TemperedGlass")
        .Press(InputActions.PickUp)
        .WaitUntil("the pane has shattered", Scenario.Watch<GameObject>("TemperedGlass", g => !g.ActiveSelf), 5f);

    /// <summary>
    /// Ends once the platform is above 0.5, on its way up, and does not wait for the ledge.
    /// </summary>
    private static Scenario Travel(Scenario s) => s
        .Describe("step onto the travelling platform and press K: it climbs to the ledge")
        .WalkTo("TravellingPlatform", within: 0.5f)
        .Press(InputActions.K)
        .WaitUntil("the platform climbs", Scenario.Watch<GameObject>("TravellingPlatform", g => g.Transform.Position.Y > 0.5f), 10f);

    /// <summary>
    /// The absolute value accepts a swing to either side, and the 80 degree threshold lets the wait
    /// pass shortly before a quarter turn. Without a rootTrans the component's own transform is
    /// measured.
    /// </summary>
    private static Scenario Bridge(Scenario s) => s
        .Describe("step on the plate at the back of the bridge bay: the bridge swings round")
        .WalkTo("PressurePlate near BridgeBay/SignTitle", within: 0.3f)
        .WaitUntil("the bridge has swung", Scenario.Watch<SwingBridge>("SwingBridge", b => MathF.Abs((b.rootTrans ?? b.Transform).LocalEulerAngles.Y) > 80f), 10f);

    /// <summary>
    /// Every body in the list must have stopped being kinematic, so one tile still held keeps the
    /// wait going. TrueForAll is also true for an empty list.
    /// </summary>
    private static Scenario Floor(Scenario s) => s
        .Describe("walk onto the tiles of the breaking floor: they give way")
        .WalkTo("FloorBay/FloorSensor", within: 0.6f)
        .WaitUntil("the tiles have given way", Scenario.Watch<BrokenFloor>("BrokenFloor", f => f.rigidbodies.TrueForAll(b => !b.IsKinematic)), 5f);

    /// <summary>
    /// Measured from the eye each time it is called, so the choice follows the player and the
    /// pieces left. Squared distances are enough to rank them (4 against 9 orders like 2 against
    /// 3), equal distances keep the first found, and with no piece in the scene the result is null.
    /// </summary>
    private static GameObject? NearestPiece(ScenarioContext c)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        var eye = c.Pawn.EyePosition;
        foreach (var piece in EngineObject.FindObjectsOfType<LightRotate>())
        {
            float d = Vector3.DistanceSquared(piece.Transform.Position, eye);
            if (d < bestD) { bestD = d; best = piece.GameObject; }
        }
        return best;
    }

    // The panel takes presses once its buttons can be aimed at again (each press switches them off for a moment).
    internal static bool AcceptsPresses(NineButtonLock panel)
    {
        // One live button with its collider off is enough to refuse. Null or destroyed buttons and
        // those without a collider are passed over, so they cannot block the panel for good.
        foreach (var b in panel.clickButtons)
            if (b is { IsDestroyed: false, m_collider: { } c } && !c.Enabled) return false;
        return true;
    }

    // The flashes are button numbers from 0, top left; the number keys press the buttons from 1.
    internal static string KeysFor(string flashes)
    {
        // Each character moves up by one and the length stays the same: "048" becomes "159". This
        // holds for the digits 0 to 8 of nine buttons; an empty string stays empty.
        var keys = new char[flashes.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = (char)(flashes[i] + 1);
        return new string(keys);
    }

    // A digit lands only while the crosshair rests on one of the panel's buttons.
    internal static bool OnPanelButton(ScenarioContext c)
        => c.Pawn.ItemUnderCrosshair?.GetComponent<ClickButton>() is { nineButtonLock: { } p } && AcceptsPresses(p);
}
