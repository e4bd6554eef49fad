using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Scenarios.Steps;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// The show wing played from its first frame to the completion screen and the load of chapter 3, through the
/// player's keys and mouse: the lift down, the Doctor, the laser passage, the fuses, the drone at the vent latch,
/// the vent, the five cups and the tray, the three tables, the token, the ride gate, the leg up, the colour test, the
/// shutters with the drone, the reveal and the chase through the service tunnels. Variants: every hint offer taken
/// when it comes (waiting where an offer does the work), a death at each hazard (the laser, a wrong dish, the chase)
/// with the revive through the death panel and the rewarded card, and a player who hesitates when the chase begins.
/// </summary>
public static class Chapter2Scenarios
{
    public const string Walkthrough = "chapter2", Hints = "chapter2-hints", Deaths = "chapter2-deaths", Hesitate = "chapter2-chase-hesitate",
        Story = "chapter2-story";

    /// <summary>
    /// The steps the script enters on the way, in order, as a frame-by-frame watch sees them: 20 has no method but is
    /// entered; 27 lasts less than a frame (its own call opens the reader, whose list enters 28).
    /// </summary>
    public static readonly int[] StepOrder = [.. Enumerable.Range(1, 46).Where(n => n != 27)];

    /// <summary>The hint callbacks the hints variant takes, each at least once.</summary>
    public static readonly string[] HintCallbacks = ["Callback0", "Callback1", "Callback2", "Callback3", "Callback4", "Callback5", "Callback6", "Callback7"];

    internal static IEnumerable<(string, Func<Scenario>)> All =>
    [
        (Walkthrough, () => Play(Walkthrough, Variant.FirstPlay)),
        (Hints, () => Play(Hints, Variant.EveryHint)),
        (Deaths, () => Play(Deaths, Variant.DeathAtEachHazard)),
        (Hesitate, () => Play(Hesitate, Variant.HesitateInTheChase)),
        (Story, () => Play(Story, Variant.StoryMode)),
    ];

    /// <summary>The names of the chapter's walkthroughs (long runs, played by their own tests).</summary>
    public static IEnumerable<string> Names => All.Select(e => e.Item1);

    private enum Variant { FirstPlay, EveryHint, DeathAtEachHazard, HesitateInTheChase, StoryMode }

    private const string HintOpen = "the hint pop-up is open";

    private static Scenario Play(string name, Variant v)
    {
        var s = Scenario.In(name, Chapter2Scene.Name).Describe(v switch
        {
            Variant.EveryHint => "the show wing to chapter 3, taking every hint offer through the rewarded card when it comes",
            Variant.DeathAtEachHazard => "the show wing to chapter 3, dying once at each hazard (the laser, a wrong dish, the chase) and reviving through the death panel",
            Variant.HesitateInTheChase => "the show wing to chapter 3, standing still when the chase begins: caught, revived, then away at a sprint",
            Variant.StoryMode => "the show wing to chapter 3 in story mode, switched on from the pause card: caught in the chase, the screen fades and the chase starts again without the death panel, then away at a sprint",
            _ => "the show wing from the lift down to the completion screen and chapter 3, declining the hint offers",
        });
        s.AcceptConsentIfAsked();
        if (v == Variant.EveryHint) s.Whenever(HintOpen, PopUpOpen, r => r.Answer(HudNames.PopUpPanel, InputActions.Submit).Answer(LabScenarios.AdCard, InputActions.Submit));
        else s.Whenever(HintOpen, PopUpOpen, r => r.Answer(HudNames.PopUpPanel, InputActions.Pause).AnswerIfShown(LabScenarios.AdCard, InputActions.Submit, within: 3f));
        Wing(s, v);
        return s;
    }

    /// <summary>The show wing as a first play, from the lift down to chapter 3's load, inside a longer run (the whole game).</summary>
    internal static void ShowWing(Scenario s)
    {
        // Arriving from the first wing the player keeps control through the load, so the ride down is still under
        // way when the wing begins: the walk waits for the cabin to set down, as a player does.
        s.WaitUntil("the freight lift has set down", c => c.Pawn.CanControl && c.Pawn.Position.Y < 0.2f, 30f).Wait(1f);
        Wing(s, Variant.FirstPlay);
    }

    private static void Wing(Scenario s, Variant v)
    {
        Backstage(s, v);
        Fuses(s, v);
        Stage(s, v);
        Vent(s);
        Cups(s, v);
        Service(s, v);
        Token(s);
        RideHall(s, v);
        Booth(s, v);
        Shutters(s);
        Chase(s, v);
        End(s);
    }

    // ----- the stretches -----

    private static void Backstage(Scenario s, Variant v)
    {
        s.WaitForControl(timeout: 20f);
        // Story mode as a player sets it: Esc, Settings, the Gameplay page, its row; the lift has set down by now.
        if (v == Variant.StoryMode) s.SwitchOn(StoryToggle).Check("story mode is on", _ => Hollowlight.Game.Core.PlayOptions.StoryMode);
        s
            .WalkUntil(At(0f, 7.5f), "the Doctor speaks (step 1)", AtStep(1), within: 0.2f)
            .WaitForStep(3, timeout: 40f)
            .WaitForControl();
        // The first offer switches the laser off: a hint-taker waits for it before the passage.
        if (v == Variant.EveryHint)
            s.WalkTo(At(-6.5f, 14.5f), within: 0.5f)
                .WaitUntil("the hint has switched the laser off", c => !Laser(c), timeout: 60f);
        if (v == Variant.DeathAtEachHazard)
        {
            // This player lingers on the death panel until the hint offer comes up with it, and revives first.
            DieAndRevive(s, "walk into the laser at its lowest", x => x
                .WalkTo(At(-8.4f, 14.5f), within: 0.4f)
                .WaitUntil("the beam is low", c => BeamHeight(c) < 1.0f, 10f)
                .WalkUntil(At(-11.8f, 14.5f), "the beam has killed the player", Dead, within: 0.1f, timeout: 10f)
                .WaitUntil("the hint offer has opened with the death panel", c => UIManager.ins?.popUp?.popUpObj is { ActiveInHierarchy: true }, 40f), 0);
        }
        CrossTheLaser(s);
        s.WalkUntil(At(-21.2f, 14.5f), "the fuse box is seen (step 4)", AtStep(4), within: 0.2f)
            .WaitForStep(6, timeout: 30f)
            .WaitForControl();
    }

    /// <summary>Waits east of the beam until it rises past head height, then sprints under it.</summary>
    private static void CrossTheLaser(Scenario s)
    {
        float last = 0f;
        bool rising = false;
        s.WalkTo(At(-8.4f, 14.5f), within: 0.4f)
            .WaitUntil("the beam is rising over head height", c =>
            {
                if (!Laser(c)) return true;
                float y = BeamHeight(c);
                rising = y > last;
                last = y;
                return rising && y > 1.9f;
            }, 15f)
            .SprintTo(At(-12.2f, 14.5f), within: 0.4f, timeout: 5f)
            .Check("the player is past the beam alive", c => !Dead(c));
    }

    private static void Fuses(Scenario s, Variant v)
    {
        // The fuse offer fits both fuses for a hint-taker: it waits for the stage's power.
        if (v == Variant.EveryHint)
        {
            s.WaitUntil("the hint has fitted both fuses (step 8)", AtStep(8), timeout: 60f);
            return;
        }
        PickUp(s, "Fuse A", At(-32.1f, 9.6f));
        PickUp(s, "Fuse B", At(-27f, 15.1f));
        Use(s, "Fuse slot MAIN", At(-22.3f, 16.6f), "the first fuse is in (step 7)", AtStep(7));
        Use(s, "Fuse slot STAGE", At(-21.7f, 16.6f), "the stage has power (step 8)", AtStep(8));
    }

    private static void Stage(Scenario s, Variant v)
    {
        s.WalkUntil(At(-22.5f, 21f), "the jester is met (step 9)", AtStep(9), within: 0.2f)
            .WaitForStep(10, timeout: 20f)
            .WaitForControl();
        if (v == Variant.EveryHint)
        {
            s.WaitUntil("the hint has sprung the vent latch (step 11)", AtStep(11), timeout: 60f);
            return;
        }
        // The latch is a drone target high on the back wall: the drone goes to its pad on the stage and flies into it.
        s.Press(InputActions.Teleport)
            .Press(InputActions.Drone)
            .WaitUntil("the drone has the controls", c => c.Pawn.Flying && c.Pawn.CanControl, 5f)
            .FlyInto("Vent latch", "the vent hatch opens (step 11)", AtStep(11))
            .Press(InputActions.Drone)
            .WaitUntil("the player has the controls again", c => !c.Pawn.Flying && c.Pawn.CanControl, 5f);
    }

    // Each walk that passes a gate aims well beyond it: a gate fires as the body leaves it, which in a window may be a
    // few frames after the feet are past.
    private static void Vent(Scenario s)
        => s.WalkUntil(At(-12f, 33.5f, 2.4f), "the player is in the vent (step 12)", AtStep(12), within: 0.2f)
            .WalkUntil(At(1f, 40f), "the bar is heard (step 13)", AtStep(13), within: 0.2f)
            .WalkUntil(At(8f, 40f), "the player is in the bar (step 14)", AtStep(14), within: 0.2f);

    // Kitchen, cloakroom, stage box, cellar: the way the rooms lie round the bar; where a player stands to reach each.
    private static readonly (string Cup, float X, float Z)[] s_cups = [("Cup0", 3.5f, 42.2f), ("Cup1", 15f, 49.4f), ("Cup4", 20f, 48.3f), ("Cup2", 10.8f, 27f), ("Cup3", 14.5f, 29.3f)];

    private static void Cups(Scenario s, Variant v)
    {
        if (v == Variant.EveryHint)
            s.WaitUntil("the hint has collected the cups", c => Script(c) is { numberCup: Chapter2.Cups }, timeout: 60f);
        else
        {
            foreach (var (cup, x, z) in s_cups) PickUp(s, cup, At(x, z));
        }
        s.WalkTo(At(10.1f, 37.8f), within: 0.4f);
        if (v == Variant.EveryHint)
        {
            s.WaitUntil("the hint has set the tray (step 15)", AtStep(15), timeout: 60f);
        }
        else
        {
            s.LookAt("Cup tray")
                .PressUntil(InputActions.PickUp, "the tray is set (step 15)", AtStep(15), interval: 1.8f, timeout: 20f);
        }
        s.WaitForStep(19, timeout: 80f)
            .WaitForControl();
    }

    private static void Service(Scenario s, Variant v)
    {
        s.WalkTo(At(10.1f, 41.9f), within: 0.4f)
            .LookAt("Service bell")
            .Press(InputActions.PickUp)
            .WaitUntil("the orders are taken", c => Script(c) is { isGetOrder: true }, 5f);
        if (v == Variant.EveryHint)
        {
            s.WaitUntil("the hint has served the tables (step 20)", AtStep(20), timeout: 60f);
        }
        else
        {
            if (v == Variant.DeathAtEachHazard)
            {
                // A wrong dish to the first table: its guest kills; the revive puts the dish back on the counter.
                DieAndRevive(s, "bring the first table a dish it did not ask for", x => Serve(x, 0, wrong: true), 1);
                s.Check("the dish is back on the counter", c => Orders(c) is { currentfood: null } && DishesOnCounter(c) == 3);
            }
            for (int table = 0; table < 3; table++) Serve(s, table, wrong: false);
        }
        s.WaitForStep(22, timeout: 20f);
    }

    /// <summary>Reads table <paramref name="table"/>'s card, takes that dish from the counter (or another) and sets it down there.</summary>
    private static void Serve(Scenario s, int table, bool wrong)
    {
        string spot = "Table " + table;
        s.WalkTo(At(9.9f, 40.2f), within: 0.4f)
            .LookAt(TargetRef.Pick($"the dish {(wrong ? "table " + table + " did not ask for" : "on table " + table + "'s card")}", c => Dish(c, table, wrong)))
            .Press(InputActions.PickUp)
            .WaitUntil("a dish is carried", c => Orders(c) is { currentfood: not null }, 5f)
            .WalkTo(spot, within: 1.3f)
            .LookAt(spot)
            .Press(InputActions.PickUp);
        if (!wrong) s.WaitUntil($"table {table} is served", Scenario.Watch<OrderRequest>(spot, r => r.m_collider is { Enabled: false }), 5f);
    }

    private static void Token(Scenario s)
    {
        PickUp(s, "Ride token", At(16.4f, 39.4f));
        s.WaitForStep(23, timeout: 5f);
        // Through the broken window into the queue, where the attendant holds out its hand over the ticket slot.
        Use(s, "Ticket slot", At(24.2f, 42.6f), "the attendant has the token (step 24)", AtStep(24));
    }

    private static void RideHall(Scenario s, Variant v)
    {
        s.WaitForStep(28, timeout: 40f)
            .WaitUntil("the ride gate is open", c => Door(c, 5) is { ClosesDoorway: false }, 10f)
            .WalkTo(At(25.2f, 57f), within: 0.6f)
            .WaitForStep(32, timeout: 60f)
            .WaitUntil("the jester crouches under the booth", Scenario.Watch<GameObject>("JesterBoost", g => g.ActiveInHierarchy), 10f);
        s.WalkTo(At(34.5f, 72.5f), within: 0.4f)
            .LookAt("JesterBoost")
            .PressUntil(InputActions.PickUp, "the climb has begun (step 33)", AtStep(33), interval: 1f, timeout: 10f)
            .WaitForStep(34, timeout: 10f)
            .WaitForControl();
        _ = v;
    }

    private static void Booth(Scenario s, Variant v)
    {
        s.WalkUntil(At(42f, 73f, 4f), "the colour test is in sight (step 35)", AtStep(35), within: 0.2f);
        if (v == Variant.EveryHint)
        {
            s.WaitUntil("the hint has passed the colour test (step 36)", AtStep(36), timeout: 60f);
            return;
        }
        s.WalkTo(At(41.6f, 73f, 4f), within: 0.3f)
            .LookAt("START button")
            .Press(InputActions.PickUp)
            .WaitUntil("the first colour is shown", c => Test(c) is { } t && t.sceneLeft?.Material != t.materialsBlack, 5f);
        for (int turn = 0; turn < 5; turn++)
        {
            int next = turn + 1;
            bool? answer = null;
            s.WaitUntil($"turn {next}'s colour and word are read", c => (answer = NameFitsColour(c)) is not null, 5f)
                .LookAt(TargetRef.Pick($"YES or NO, as the screens say at turn {next}", c => c.Find(answer == true ? "YES button" : "NO button")))
                .Press(InputActions.PickUp)
                .WaitUntil($"turn {next} is answered", c => Test(c) is { } t && (t.currentTurn >= next || t.IsSolved), 5f);
        }
        s.WaitForStep(36, timeout: 5f);
    }

    private static void Shutters(Scenario s)
    {
        // From the booth's window the drone goes out over the hall, into each latch above the shutters.
        s.Press(InputActions.Teleport)
            .Press(InputActions.Drone)
            .WaitUntil("the drone has the controls", c => c.Pawn.Flying && c.Pawn.CanControl, 5f)
            .FlyTo(TargetRef.At(37.6f, 5.5f, 71f), within: 0.6f)
            .FlyInto("Shutter A latch", "shutter A rises", c => Door(c, 2) is { ClosesDoorway: false })
            .FlyInto("Shutter B latch", "shutter B rises", c => Door(c, 3) is { ClosesDoorway: false })
            .Press(InputActions.Drone)
            .WaitUntil("the player has the controls again", c => !c.Pawn.Flying && c.Pawn.CanControl, 5f)
            .WalkUntil(At(26f, 94.5f), "the Doctor waits in the exit corridor (step 37)", AtStep(37), within: 0.2f)
            .WaitForStep(41, timeout: 40f)
            .WaitForControl();
    }

    private static readonly Vector3 s_lift = new(87.7f, 0f, 143.8f);

    private static void Chase(Scenario s, Variant v)
    {
        if (v == Variant.HesitateInTheChase)
        {
            s.Hesitate(3f)
                .WaitUntil("the monster has caught the player", Dead, 20f);
            ReviveInTheChase(s, "stand still as the chase begins");
        }
        if (v == Variant.StoryMode)
        {
            // No death panel and no video: the screen goes black and the revive of respawn point 2 replays the chase.
            bool panelSeen = false;
            bool NoDeathPanel(ScenarioContext c)
            {
                if (UIManager.ins?.deadUI is { IsDestroyed: false, ActiveSelf: true }) panelSeen = true;
                return !panelSeen;
            }
            s.Hesitate(3f)
                .WaitUntil("the monster has caught the player", c => NoDeathPanel(c) && Dead(c), 20f)
                .WaitUntil("the player is alive again in the exit corridor with the chase replayed",
                    c => NoDeathPanel(c) && !Dead(c) && BackAtRespawn(c, 2) && Script(c) is { step: 41 }, 10f)
                .WaitUntil("the screen has cleared", c => NoDeathPanel(c) && ScreenFade.Current is { Alpha: 0f }, 5f)
                .Check("no death panel came", NoDeathPanel)
                .WaitForControl(5f);
        }
        if (v == Variant.DeathAtEachHazard)
        {
            DieAndRevive(s, "sprint into the first tunnel, then stop", x => x
                .SprintTo(At(45f, 90.25f), within: 0.6f, timeout: 20f)
                .Hesitate(2f)
                .WaitUntil("the monster has caught the player", Dead, 20f), 2);
            s.WaitForStep(41, timeout: 5f).WaitForControl();
        }
        s.SprintTo(s_lift, within: 0.6f, timeout: 60f);
    }

    private static void ReviveInTheChase(Scenario s, string how)
        => s.Answer(HudNames.DeadPanel, InputActions.Submit)
            .Answer(LabScenarios.AdCard, InputActions.Submit)
            .WaitUntil($"the player is alive again in the exit corridor with the chase replayed (after: {how})",
                c => !Dead(c) && BackAtRespawn(c, 2) && Script(c) is { step: 41 }, 10f)
            .WaitForControl(5f);

    private static void End(Scenario s)
        => s.WaitForStep(46, timeout: 10f)
            .WaitUntil("the completion screen shows", Scenario.Watch<GameObject>(HudNames.CompleteScreen, g => g.ActiveInHierarchy), 5f)
            .WaitUntil("chapter 3 has loaded", c => GameManager.ins?.chapterManager is Chapter3, 30f);

    // ----- pieces -----

    /// <summary>Walks to where a player stands to reach <paramref name="item"/>, looks at it and takes it.</summary>
    private static void PickUp(Scenario s, string item, TargetRef stand)
    {
        var taken = Scenario.Watch<GameObject>(item, g => !g.ActiveSelf);
        s.WalkTo(stand, within: 0.4f)
            .LookAt(item)
            .Press(InputActions.PickUp)
            .WaitUntil($"{item} is taken", taken, 5f);
    }

    /// <summary>Looks at a lock or slot and presses the pick-up key until it has taken what the player carries.</summary>
    private static void Use(Scenario s, string name, TargetRef stand, string done, Func<ScenarioContext, bool> until)
        => s.WalkTo(stand, within: 0.4f)
            .LookAt(name)
            .PressUntil(InputActions.PickUp, done, until, interval: 1f, timeout: 10f);

    /// <summary>The death the writer asks for, then the revive through the death panel and the card: back at respawn point <paramref name="respawn"/>.</summary>
    private static void DieAndRevive(Scenario s, string how, Action<Scenario> die, int respawn)
    {
        die(s);
        s.Answer(HudNames.DeadPanel, InputActions.Submit)
            .Answer(LabScenarios.AdCard, InputActions.Submit)
            .WaitUntil($"the player is alive again at respawn point {respawn} (after: {how})", c => !Dead(c) && BackAtRespawn(c, respawn), 10f)
            .WaitForControl(5f);
    }

    private static TargetRef At(float x, float z, float y = 0f) => TargetRef.At(x, y, z);

    private static bool BackAtRespawn(ScenarioContext c, int index)
        => Script(c)?.pointManager is { } p && index < p.respawnPoint.Count && c.Pawn.FlatDistanceTo(p.respawnPoint[index].Position) < 0.6f;

    // What the booth's screens show: does the word on the right name the colour on the left? Null while they show none.
    private static bool? NameFitsColour(ScenarioContext c)
    {
        if (Test(c) is not { } t || t.sceneLeft?.Material is not { } shown || t.sceneRightTxt is not { Text.Length: > 0 } word) return null;
        int colour = t.materials.IndexOf(shown);
        if (colour < 0 || colour >= t.keyColor.Count) return null;
        return LocalizedText.TryGet(t.tableReference, t.keyColor[colour], out var name) ? string.Equals(name, word.Text, StringComparison.Ordinal) : null;
    }

    private static GameObject? Dish(ScenarioContext c, int table, bool wrong)
    {
        var registry = Script(c)?.objectChapter;
        if (registry is null || registry.items.Count <= 4 || c.Find<OrderRequest>("Table " + table) is not { } spot) return null;
        int wants = spot.id;
        foreach (var dish in registry.items[4].items)
            if (dish is Food { IsDestroyed: false } food && food.GameObject.ActiveInHierarchy && (food.id == wants) != wrong) return dish.GameObject;
        return null;
    }

    private static int DishesOnCounter(ScenarioContext c)
        => Script(c)?.objectChapter?.items[4].items.Count(d => d.GameObject.ActiveInHierarchy) ?? 0;

    private static bool Laser(ScenarioContext c) => Script(c)?.objectChapter?.laser is { IsDestroyed: false, ActiveInHierarchy: true };

    // How high the passage's beam runs above the floor now.
    private static float BeamHeight(ScenarioContext c)
        => Script(c)?.objectChapter?.laser?.GetComponent<LaserMove>() is { laser: { } beam } ? beam.Position.Y : 0f;

    private static Func<ScenarioContext, bool> AtStep(int step) => c => Script(c) is { } script && script.step >= step;

    private static bool Dead(ScenarioContext c) => c.Pawn.Player is { isDie: true };

    private const string StoryToggle = "StoryMode/Toggle";


    // The hint pop-up that opens over the death panel waits under it: the player revives first (the death panel is
    // drawn on top and takes the keys), then answers the hint.
    private static bool PopUpOpen(ScenarioContext c)
        => UIManager.ins is { } ui && ui.popUp?.popUpObj is { IsDestroyed: false, ActiveInHierarchy: true } && ui.deadUI is not { IsDestroyed: false, ActiveInHierarchy: true };

    private static Chapter2? Script(ScenarioContext c) => GameManager.ins?.chapterManager as Chapter2;

    private static OrderRequestManager? Orders(ScenarioContext c) => Script(c)?.objectChapter?.orderRequestManager;

    private static GuessColor? Test(ScenarioContext c) => Script(c)?.objectChapter?.guessColor;

    private static Door? Door(ScenarioContext c, int index) => Script(c)?.objectChapter is { } r && index < r.doors.Count ? r.doors[index] : null;
}
