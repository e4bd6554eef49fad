using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Menu;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;
using Index = Hollowlight.Content.Chapters.Chapter1Index;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// The entrance wing played as a player meets it: from the game's launch (the loading screen, the app-open card,
/// the menu's Chapter 1, the intro's four pictures) through the wing's forty-two steps to the completion screen and
/// chapter 2, through the keys and the mouse only. A first play runs the tutorial (look, walk, jump, sprint, the
/// remote, the drone and its teleport), a later play walks through the reception's checkpoint; the same scenario
/// plays either, as the store has it. Variants: every hint offer taken through the rewarded card when it comes
/// (waiting where an offer has its own effect), a death at each hazard (the gap, the chase) with the revive through
/// the death panel and the card, a player who hesitates when the Porter comes and is caught, and the same catch in
/// story mode (switched on from the pause card's settings: no death panel, no card, the hall put back behind a fade).
/// </summary>
public static class Chapter1Scenarios
{
    public const string Walkthrough = "chapter1", Hints = "chapter1-hints", Deaths = "chapter1-deaths", Hesitate = "chapter1-chase-hesitate", Story = "chapter1-story";

    /// <summary>The steps the script enters on the way, in order: every one of them, once.</summary>
    public static readonly int[] StepOrder = Enumerable.Range(1, 42).ToArray();

    /// <summary>The hint callbacks the hints variant takes, each at least once (there is no Callback7).</summary>
    public static readonly string[] HintCallbacks = ["Callback0", "Callback1", "Callback2", "Callback3", "Callback4", "Callback5", "Callback6", "Callback8", "Callback9"];

    /// <summary>Where the chase route runs: the hall's west exit, the turn, the maintenance room's shutter, inside it.</summary>
    public static readonly Vector3 ChaseStart = new(33.4f, 0f, 17.2f), ChaseTurn = new(21.5f, 0f, 18f), ChaseShutter = new(21.3f, 0f, 29.6f), ChaseSafe = new(17.6f, 0f, 29.6f);

    internal static IEnumerable<(string, Func<Scenario>)> All =>
    [
        (Walkthrough, () => Play(Walkthrough, Variant.Plain)),
        (Hints, () => Play(Hints, Variant.EveryHint)),
        (Deaths, () => Play(Deaths, Variant.DeathAtEachHazard)),
        (Hesitate, () => Play(Hesitate, Variant.HesitateInTheChase)),
        (Story, () => Play(Story, Variant.StoryMode)),
    ];

    /// <summary>The names of the chapter's walkthroughs (long runs: the catalogue's frame-rate sweep leaves them to their own tests).</summary>
    public static IEnumerable<string> Names => All.Select(e => e.Item1);

    private enum Variant { Plain, EveryHint, DeathAtEachHazard, HesitateInTheChase, StoryMode }

    private const string HintOpen = "the hint pop-up is open";

    /// <summary>The entrance wing from the launch to chapter 2's load, declining the hints: the start of a longer run (the whole game).</summary>
    internal static Scenario FromTheLaunch(string name) => Play(name, Variant.Plain);

    private static Scenario Play(string name, Variant v)
    {
        var s = Scenario.In(name, LoadingScreenScene.Name).Describe(v switch
        {
            Variant.EveryHint => "the entrance wing from the launch to chapter 2, taking every hint offer through the rewarded card when it comes",
            Variant.DeathAtEachHazard => "the entrance wing from the launch to chapter 2, falling into the gap and being caught in the chase once each, reviving through the death panel",
            Variant.HesitateInTheChase => "the entrance wing from the launch to the chase, then standing still when the Porter comes: caught, revived, and away at a sprint the second time",
            Variant.StoryMode => "the entrance wing from the launch to chapter 2 in story mode: caught standing still in the chase, put back outside the hall behind a fade with no death panel, away at a sprint the second time",
            _ => "the entrance wing from the launch to chapter 2: the tutorial on a first play, every puzzle by hand, the hint offers declined",
        });
        if (v == Variant.EveryHint) s.Whenever(HintOpen, PopUpOpen, r => r.Answer(HudNames.PopUpPanel, InputActions.Submit).Answer(LabScenarios.AdCard, InputActions.Submit));
        else s.Whenever(HintOpen, PopUpOpen, r => r.Answer(HudNames.PopUpPanel, InputActions.Pause).AnswerIfShown(LabScenarios.AdCard, InputActions.Submit, within: 3f));
        Launch(s);
        Reception(s, v);
        if (v == Variant.StoryMode) s.SwitchOn(PlayScenarios.StoryToggle).Check("story mode is on", _ => Hollowlight.Game.Scenes.DesktopSettings.Current is { StoryMode: true });
        Batteries(s, v);
        Atrium(s);
        LightBoard(s, v);
        StaffWing(s, v);
        Gap(s, v);
        MusicRoomAndOffice(s, v);
        Chase(s, v);
        if (v == Variant.HesitateInTheChase) return s;
        Fuses(s, v);
        ControlRoomAndLift(s, v);
        return s;
    }

    // ----- the launch -----

    private static void Launch(Scenario s)
    {
        s.AcceptConsentIfAsked()
            .WaitUntil("the menu or the app-open card has come", c => InMenu(c) || AdShowing(), 40f)
            .Unless("the menu is open", InMenu, x => x.Answer(LabScenarios.AdCard, InputActions.Pause, timeout: 30f))
            .WaitUntil("the menu is open", InMenu, 10f)
            .Wait(0.5f)
            .Click("Chapter1")
            // The intro's pictures, each read for a few seconds before Next.
            .PressUntil(InputActions.Submit, "the gameplay scene has opened", c => c.Engine.Scenes.ActiveScene.Name == GamePlayScene.Name, interval: 3f, timeout: 60f)
            .WaitUntil("the wing's script has begun", c => Script(c) is not null, 20f);
    }

    // ----- the reception: the tutorial or the start checkpoint, the remote -----

    private static void Reception(Scenario s, Variant v)
    {
        Tutorial? Tutorial(ScenarioContext c) => Script(c)?._tutorial;
        int Stage(ScenarioContext c) => Tutorial(c)?.index ?? -1;
        // A first play: the tutorial holds the game behind each hint until its key is pressed.
        s.Unless("this is a later play (no tutorial runs)", c => Tutorial(c) is null, x => x
            .WaitUntil("the walk hint holds the game", c => Stage(c) == 1, 20f)
            .HoldUntil(InputActions.MoveForward, "the walk hint has gone", c => Stage(c) >= 2, 5f)
            .WaitUntil("the jump hint holds the game", c => Stage(c) == 3, 10f)
            .Press(InputActions.Jump)
            .WaitUntil("the jump hint has gone", c => Stage(c) >= 4, 5f)
            .WaitUntil("the sprint hint holds the game", c => Stage(c) == 5, 10f)
            .Press(InputActions.Sprint)
            .WaitForStep(1, timeout: 5f)
            .WalkUntil("Remote", "the pick-up hint shows", c => Tutorial(c)?.pickUp is { ActiveInHierarchy: true }, within: 1.2f)
            .PressUntil(InputActions.PickUp, "the tutorial is done for good", _ => Prefs.GetInt(Constant.isTutorial, 0) == 1, interval: 1f, timeout: 10f));
        // A later play: control after the black screen, the reception's checkpoint enters step 1.
        s.Unless("the tutorial ran", c => Tutorial(c) is not null, x => x
            .WaitUntil("the player has the controls", Controllable, 20f)
            .WalkTo("Remote", within: 1.2f)
            .LookAt("Remote")
            .PressUntil(InputActions.PickUp, "the remote is taken", AtStep(2), interval: 1f, timeout: 10f));
        s.WaitForStep(2, timeout: 10f);
    }

    // ----- the batteries: the washroom door, the first-aid cabinet, the drone wakes -----

    private static void Batteries(Scenario s, Variant v)
    {
        s.WalkUntil("WashroomHandle", "the washroom lobby's checkpoint has passed", AtStep(3), within: 0.5f);
        if (v == Variant.EveryHint)
            s.WaitUntil("the hint has opened the washroom door", AtStep(4), 60f);
        else
            s.WalkTo("WashroomHandle", within: 1.2f)
                .LookAt("WashroomHandle")
                .PressUntil(InputActions.PickUp, "the washroom door is open", AtStep(4), interval: 1f, timeout: 10f);
        Take(s, "BatteryWashroom", within: 1.3f);
        s.WalkTo("TemperedGlass", within: 1.4f)
            .LookAt("TemperedGlass")
            .PressUntil(InputActions.PickUp, "the cabinet's glass is broken", c => Script(c) is { isBreakGlass_1: true }, interval: 1f, timeout: 10f);
        s.LookAt("BatteryCabinet")
            .PressUntil(InputActions.PickUp, "the second battery is in", AtStep(5), interval: 1f, timeout: 10f);
        // The drone's own card: a first play sends it over its pad with TELEPORT and flies it with the drone key;
        // a later play flies it from the card.
        s.Unless("the tutorial did not run", c => Script(c)?._tutorial is null, x => x
            .Answer(HudNames.TutorialDroneControl, InputActions.Teleport)
            .PressUntil(InputActions.Drone, "the drone has the controls", c => c.Pawn.Flying && c.Pawn.CanControl, interval: 1f, timeout: 10f));
        s.Unless("the tutorial ran", c => Script(c)?._tutorial is not null, x => x
            .Answer(HudNames.TutorialDroneControl, InputActions.Submit));
        s.WaitUntil("the drone has the controls", c => c.Pawn.Flying && c.Pawn.CanControl, 5f)
            .FlyInto("ShutterSwitch", "the shutter switch is hit", c => Script(c) is { isClickButton_1: true });
        HandBack(s);
    }

    // ----- the atrium: the Lamplighter, the kiosk's glass and switch, the gate -----

    private static void Atrium(Scenario s)
    {
        s.WaitUntil("the shutter is open", c => Door(c, Index.DoorAtriumShutter) is { ClosesDoorway: false }, 10f)
            .WalkUntil(TargetRef.At(0f, 0f, 8.2f), "the atrium's checkpoint has passed", AtStep(6), within: 0.2f)
            .WaitForStep(8, timeout: 20f)
            .WaitUntil("the player has the controls", Controllable, 20f);
        Drone(s, "KioskGlass", "the kiosk's glass is broken", c => Script(c) is { isBreakGlass_2: true }, teleport: true);
        s.FlyInto("GateSwitch", "the gate switch is hit", c => Script(c) is { isClickButton_2: true });
        HandBack(s);
        s.WaitForStep(13, timeout: 40f)
            .WalkUntil(TargetRef.At(9.3f, 0f, 16.5f), "the niche's checkpoint has passed", AtStep(14), within: 0.2f)
            .WaitForStep(16, timeout: 20f);
    }

    // ----- the light board: five pieces, placed, the rotors, the card in the guide's hand -----

    private static void LightBoard(Scenario s, Variant v)
    {
        if (v == Variant.EveryHint)
            s.WaitUntil("the hint has gathered the light pieces", AtStep(17), 60f);
        else
        {
            for (int i = 0; i < Chapter1.LightCount; i++)
            {
                int taken = i + 1;
                var piece = TargetRef.Pick("the nearest light piece left", NearestPiece);
                s.WalkTo(piece, within: 1.1f)
                    .LookAt(TargetRef.Pick("the nearest light piece left", NearestPiece))
                    .PressUntil(InputActions.PickUp, $"{taken} light pieces are found", c => Script(c) is { } k && k.numberLight >= taken, interval: 1f, timeout: 10f);
            }
        }
        s.WaitForStep(17, timeout: 10f)
            .WalkTo("LightBoard", within: 1.5f)
            .LookAt("LightBoard", crosshair: false)
            .PressUntil(InputActions.PickUp, "every piece is on the board", c => Board(c) is { currentLight: >= Chapter1.LightCount }, interval: 0.4f)
            .WaitForStep(18, timeout: 10f);
        if (v == Variant.EveryHint)
            s.WaitUntil("the hint has put the board in order", c => Board(c) is { isDone: true }, 60f);
        else
        {
            s.WalkTo("LightBoard", within: 1.5f);
            // The fewest turns that put every row in its own colour: at most six for this board.
            for (int i = 0; i < 8; i++)
                s.Unless("the board is in order", c => Board(c) is null or { isUnLock: true }, x => x
                    .LookAt(TargetRef.Pick("the rotor to turn next", NextRotor))
                    .Press(InputActions.PickUp)
                    .WaitUntil("the rotor has turned", c => Board(c) is { IsRotating: false }, 5f));
            s.Check("the board is in order", c => Board(c) is { isUnLock: true });
        }
        s.WaitForStep(19, timeout: 15f)
            .WaitUntil("the guide holds out the card", c => c.Find("GuideCard") is { ActiveInHierarchy: true }, 10f)
            .WalkTo("GuideCard", within: 2.2f);
        // The guide's hand still moves as it holds the card out: aim again until a press takes it.
        for (int i = 0; i < 5; i++)
            s.Unless("the card is taken", AtStep(20), x => x
                .LookAt("GuideCard")
                .Press(InputActions.PickUp)
                .Wait(0.5f));
        s.WaitForStep(20, timeout: 5f);
    }

    // ----- the staff wing: the reader, the corridor switch, the plate and button 3 -----

    private static void StaffWing(Scenario s, Variant v)
    {
        s.WaitForStep(21, timeout: 25f)
            .WalkTo("StaffReader", within: 1.2f)
            .LookAt("StaffReader")
            .PressUntil(InputActions.PickUp, "the card has opened the staff door", c => c.Find<CardLock>("StaffReader") is { IsOpen: true }, interval: 1f, timeout: 10f)
            .WaitUntil("the staff door is open", c => Door(c, Index.DoorStaff) is { ClosesDoorway: false }, 5f)
            .WalkUntil(TargetRef.At(7f, 0f, 24f), "the staff corridor's checkpoint has passed", AtStep(22), within: 0.2f);
        if (v == Variant.EveryHint)
            s.WaitUntil("the hint has hit the corridor switch", AtStep(23), 60f);
        else
        {
            Drone(s, "CorridorSwitch", "the corridor switch is hit", AtStep(23), teleport: true);
            HandBack(s);
        }
        s.WaitUntil("the corridor shutter is open", c => Door(c, Index.DoorCorridorShutter) is { ClosesDoorway: false }, 10f)
            .WalkTo(TargetRef.At(7f, 0f, 44.2f), within: 0.25f)
            .WaitUntil("the plate holds the grate up", c => Door(c, Index.DoorGrate) is { ClosesDoorway: false }, 5f);
        // The player stays on the plate while the drone flies through the grate to button 3.
        Drone(s, "PlateButton", "button 3 is hit", AtStep(24), teleport: true);
        HandBack(s);
    }

    // ----- the collapsed corridor: a running jump over the gap -----

    private static void Gap(Scenario s, Variant v)
    {
        s.WaitUntil("the plate-room gate is open", c => Door(c, Index.DoorPlateGate) is { ClosesDoorway: false }, 10f)
            .WalkUntil(TargetRef.At(13.6f, 0f, 43.2f), "the gap's checkpoint has passed", AtStep(25), within: 0.2f);
        if (v == Variant.DeathAtEachHazard)
        {
            DieAndRevive(s, "walk off the torn floor into the gap",
                x => x.WalkUntil(TargetRef.At(17.6f, 0f, 43.2f), "the fall has killed the player", Dead, within: 0.05f, timeout: 20f), Index.RespawnWing);
        }
        if (v == Variant.EveryHint)
            s.WaitUntil("the hint's longer jumps are on", c => c.Pawn.Player?.playerController is { multiplier: > 1.9f }, 60f);
        RunningJump(s);
    }

    /// <summary>
    /// A run-up along the corridor at a sprint, the jump from the torn floor's lip, and the landing beyond: the keys
    /// stay down across the steps as a player's fingers do.
    /// </summary>
    private static void RunningJump(Scenario s)
    {
        float lip = CollapsedLip, far = CollapsedFar;
        s.WalkTo(TargetRef.At(lip - 3.4f, 0f, 43.2f), within: 0.25f)
            .Face(90f, 0f, tolerance: 1f)
            .HoldDown(InputActions.Sprint)
            .HoldDown(InputActions.MoveForward)
            .WaitUntil("the body is at the lip", c => c.Pawn.Position.X >= lip - 0.3f, 5f)
            .Press(InputActions.Jump)
            .WaitUntil("the player has landed beyond the gap", c => c.Pawn.Position.X > far + 0.3f && Grounded(c) || Dead(c), 5f)
            .Release(InputActions.MoveForward)
            .Release(InputActions.Sprint)
            .Check("the jump carried the player over", c => !Dead(c) && c.Pawn.Position.Y > -0.2f);
    }

    private static float CollapsedLip => Chapter1Layout.CollapsedCorridor.Centre.X + Chapter1Layout.GapFrom;

    private static float CollapsedFar => Chapter1Layout.CollapsedCorridor.Centre.X + Chapter1Layout.GapTo;

    // ----- the music room, the stage door, the north corridor's keypad -----

    private static void MusicRoomAndOffice(Scenario s, Variant v)
    {
        s.WalkUntil(TargetRef.At(27f, 0f, 43f), "the music room's checkpoint has passed", AtStep(26), within: 0.2f);
        Teleport(s);
        TakeTheDrone(s);
        s.FlyTo(TargetRef.At(31.8f, 3.1f, 42.2f), within: 0.6f)
            .FlyInto("StageSwitch", "the stage switch is hit", c => Script(c) is { isClickButton_4: true });
        HandBack(s);
        s.WaitUntil("the stage door is open", c => Door(c, Index.DoorStage) is { ClosesDoorway: false }, 10f)
            .WalkUntil(TargetRef.At(38.8f, 0f, 44.6f), "the stage door's checkpoint has passed", AtStep(27), within: 0.2f)
            .WalkUntil(TargetRef.At(38.8f, 0f, 25.8f), "the keypad's checkpoint has passed", AtStep(28), within: 0.2f);
        Drone(s, "OfficeWindow", "the office window is broken", c => Script(c) is { isBreakGlass_3: true }, teleport: true);
        HandBack(s);
        if (v == Variant.EveryHint)
            s.WaitUntil("the hint has typed the code", c => Door(c, Index.DoorSecurity) is { ClosesDoorway: false }, 60f);
        else
        {
            // The four notes through the broken window, in the order their pins number them.
            s.WalkTo(TargetRef.At(38.4f, 0f, 26f), within: 0.3f);
            for (int i = 1; i <= 4; i++) s.LookAt("Note" + i, crosshair: false, tolerance: 3f).Wait(0.8f);
            s.WalkTo("SecurityKeypad", within: 1.2f)
                .LookAt("SecurityKeypad")
                .Type("type the code off the notes", c => c.Find<ElectricLock>("SecurityKeypad")!.password)
                .WaitUntil("the security door opens", c => Door(c, Index.DoorSecurity) is { ClosesDoorway: false }, 10f);
        }
        s.WalkUntil(TargetRef.At(38.8f, 0f, 19.6f), "the hall's checkpoint has passed", AtStep(29), within: 0.2f);
    }

    // ----- the chase -----

    private static void Chase(Scenario s, Variant v)
    {
        // Beside the guide at the west exit, where the route starts, as the lift brings the Porter up.
        s.WalkTo(ChaseStart, within: 0.4f)
            .Face(90f)
            .WaitForStep(34, timeout: 40f);
        if (v == Variant.DeathAtEachHazard)
        {
            // The wrong way: back toward the lift, into the hall's dead end by the crates.
            DieAndRevive(s, "run the wrong way, into the hall's dead end", x => x
                .WalkUntil(TargetRef.At(43f, 0f, 16.5f), "the Porter has caught the player", Dead, within: 0.05f, timeout: 30f), Index.RespawnHall);
            ReplayTheLift(s);
        }
        if (v == Variant.HesitateInTheChase)
        {
            s.Hesitate(1.5f)
                .WaitUntil("the Porter has caught the player", Dead, 30f);
            s.Answer(HudNames.DeadPanel, InputActions.Submit)
                .Answer(LabScenarios.AdCard, InputActions.Submit)
                .WaitUntil("the player is alive again outside the hall", c => !Dead(c) && BackAt(c, "Respawn1"), 10f)
                .WaitUntil("the player has the controls", Controllable, 5f);
            ReplayTheLift(s);
        }
        if (v == Variant.StoryMode)
        {
            bool panelSeen = false;
            bool NoPanel(ScenarioContext c, bool until)
            {
                panelSeen |= UIManager.ins?.deadUI is { ActiveSelf: true };
                return until;
            }
            s.Hesitate(1.5f)
                .WaitUntil("the Porter has caught the player", c => NoPanel(c, Dead(c)), 30f)
                .WaitUntil("the player is alive again outside the hall", c => NoPanel(c, !Dead(c) && BackAt(c, "Respawn1")), 15f)
                .WaitUntil("the screen has cleared", c => NoPanel(c, ScreenFade.Current is { Alpha: 0f }), 5f)
                .Check("no death panel was shown", _ => !panelSeen)
                .WaitUntil("the player has the controls", Controllable, 5f);
            ReplayTheLift(s);
        }
        s.HoldDown(InputActions.Sprint)
            .SprintTo(ChaseTurn, within: 1.2f, timeout: 15f)
            .SprintTo(ChaseShutter, within: 1.0f, timeout: 15f)
            .SprintTo(ChaseSafe, within: 0.5f, timeout: 10f)
            .Release(InputActions.Sprint)
            .WaitForStep(36, timeout: 5f)
            .Check("the player escaped alive", c => !Dead(c));
    }

    /// <summary>After a death in the chase: through the hall's checkpoint again, and the lift scene once more.</summary>
    private static void ReplayTheLift(Scenario s)
        => s.WalkUntil(TargetRef.At(38.8f, 0f, 19.6f), "the hall's checkpoint has passed again", c => Script(c) is { step: 29 or 30 }, within: 0.2f)
            .WalkTo(ChaseStart, within: 0.4f)
            .Face(90f)
            .WaitForStep(34, timeout: 40f);

    // ----- the maintenance room's fuses -----

    private static void Fuses(Scenario s, Variant v)
    {
        if (v == Variant.EveryHint)
        {
            s.WaitForStep(37, timeout: 60f);
            return;
        }
        Take(s, "Fuse1", within: 1.2f);
        Take(s, "Fuse2", within: 1.2f);
        s.WalkTo("FusePanel", within: 1.2f)
            .LookAt("FusePanel")
            .PressUntil(InputActions.PickUp, "the fuses are in and the door opens", AtStep(37), interval: 0.6f);
    }

    // ----- the control room's panel, the goodbye, the service lift -----

    private static void ControlRoomAndLift(Scenario s, Variant v)
    {
        s.WaitUntil("the fuse door is open", c => Door(c, Index.DoorFuse) is { ClosesDoorway: false }, 10f)
            .WalkUntil(TargetRef.At(14.6f, 0f, 24.4f), "the control room's checkpoint has passed", AtStep(38), within: 0.2f);
        if (v == Variant.EveryHint)
            s.WaitForStep(39, timeout: 60f);
        else
        {
            s.WalkTo(TargetRef.At(14.6f, 0f, 22.9f), within: 0.3f)
                .LookAt("LiftPanel/Button5", crosshair: false);
            for (int turn = 0; turn < 3; turn++)
            {
                int t = turn;
                s.WaitUntil($"turn {t + 1}'s flashes are over", c => Panel(c) is { } p && (p.currentTurn > t || p.currentTurn == t && p.HasPending && p.password.Length == p.turns[t] && GalleryScenarios.AcceptsPresses(p)) || Script(c) is { step: >= 39 }, 30f)
                    .Unless("the panel is done", c => Script(c) is { step: >= 39 }, x => x
                        .Type($"repeat turn {t + 1}'s flashes", c => GalleryScenarios.KeysFor(Panel(c)!.password), GalleryScenarios.OnPanelButton, timeout: 20f));
            }
            s.WaitForStep(39, timeout: 10f);
        }
        s.WaitForStep(41, timeout: 30f)
            .WaitUntil("the player has the controls", Controllable, 20f)
            .WaitUntil("the service lift is up and its gate open", c => c.Find<Door>("LandingGate") is { ClosesDoorway: false }, 20f)
            .WalkUntil(TargetRef.At(9.9f, 0f, 27.1f), "the lift cabin's checkpoint has passed", AtStep(42), within: 0.1f)
            .WaitUntil("the completion screen shows", c => c.Find<CanvasGroup>(HudNames.CompleteScreen) is { Alpha: > 0.5f }, 10f)
            .WaitUntil("chapter 2 has loaded", c => c.Engine.Scenes.ActiveScene.Name == GamePlayScene.Name && GameObject.Find(ChapterContent.KeyPrefix + "2") is not null, 30f);
    }

    // ----- pieces -----

    private static void Take(Scenario s, string item, float within)
        => s.WalkTo(item, within: within)
            .LookAt(item)
            .PressUntil(InputActions.PickUp, $"{item} is taken", c => c.Find(item) is null or { ActiveSelf: false }, interval: 1f, timeout: 10f);

    /// <summary>The drone into <paramref name="target"/> until <paramref name="until"/>; with <paramref name="teleport"/> it first goes over the pad of this stretch.</summary>
    private static void Drone(Scenario s, string target, string untilText, Func<ScenarioContext, bool> until, bool teleport)
    {
        if (teleport) Teleport(s);
        TakeTheDrone(s);
        s.FlyInto(target, untilText, until);
    }

    // Each press again a second later if the first went unheard (a hint pop-up came up on that frame).
    private static void Teleport(Scenario s)
        => s.PressUntil(InputActions.Teleport, "the drone is over its pad", OverThePad, interval: 1f, timeout: 10f);

    private static void TakeTheDrone(Scenario s)
        => s.PressUntil(InputActions.Drone, "the drone has the controls", c => c.Pawn.Flying && c.Pawn.CanControl, interval: 1f, timeout: 10f);

    private static void HandBack(Scenario s)
        => s.PressUntil(InputActions.Drone, "the player has the controls again", c => !c.Pawn.Flying, interval: 1f, timeout: 10f);

    private static bool OverThePad(ScenarioContext c)
        => PointManager.ins is { } points && (uint)points.indexTeleport < (uint)points.teleportPoint.Count
            && c.Pawn.Player?.droneController is { } drone && Vector3.Distance(drone.Transform.Position, points.teleportPoint[points.indexTeleport].Position) < 0.3f;

    /// <summary>The death the scenario asks for, then the revive through the death panel and the card: back at respawn point <paramref name="respawn"/>.</summary>
    private static void DieAndRevive(Scenario s, string how, Action<Scenario> die, int respawn)
    {
        die(s);
        s.Answer(HudNames.DeadPanel, InputActions.Submit)
            .Answer(LabScenarios.AdCard, InputActions.Submit)
            .WaitUntil($"the player is alive again at respawn point {respawn} (after: {how})", c => !Dead(c) && BackAt(c, "Respawn" + respawn), 10f)
            .WaitUntil("the player has the controls", Controllable, 5f);
    }

    private static GameObject? NearestPiece(ScenarioContext c)
    {
        GameObject? best = null;
        float bestD = float.MaxValue;
        var at = c.Pawn.Position;
        foreach (var piece in EngineObject.FindObjectsOfType<LightRotate>())
        {
            if (!piece.GameObject.ActiveInHierarchy) continue;
            var p = piece.Transform.Position;
            // Up on the balcony counts as the stair's length further.
            float d = Vector3.DistanceSquared(p with { Y = 0f }, at with { Y = 0f }) + p.Y * p.Y * 9f;
            if (d < bestD) { bestD = d; best = piece.GameObject; }
        }
        return best;
    }

    /// <summary>The rotor whose turn starts the fewest turns that put the board in order.</summary>
    private static GameObject? NextRotor(ScenarioContext c)
    {
        var board = Board(c);
        if (board is null) return null;
        int rotor = RotorSolver.FirstTurn(board);
        return rotor >= 0 && rotor < board.buttons.Count ? board.buttons[rotor]?.GameObject : null;
    }

    private static bool BackAt(ScenarioContext c, string anchor)
        => c.Targets.TryResolve(anchor, out var t, out _) && c.Pawn.FlatDistanceTo(t.Position) < 0.6f;

    // The wing hands control back through the HUD's controls too (its opening black screen, its scripted looks).
    private static bool Controllable(ScenarioContext c) => c.Pawn.CanControl && UIManager.ins is { ControlsShown: true };

    private static bool Grounded(ScenarioContext c) => c.Pawn.Player?.playerController?._character is { IsGrounded: true };

    private static bool InMenu(ScenarioContext c) => c.Engine.Scenes.ActiveScene.Name == MainMenuScene.Name && c.Find("Chapter1") is { ActiveInHierarchy: true };

    private static bool AdShowing() => Hollowlight.Game.Services.ManagerAds.ins is { IsDestroyed: false } ads && ads.Overlay.IsShowingAd;

    private static Func<ScenarioContext, bool> AtStep(int step) => c => Script(c) is { } script && script.step >= step;

    private static bool Dead(ScenarioContext c) => c.Pawn.Player is { isDie: true };

    private static bool PopUpOpen(ScenarioContext c) => UIManager.ins?.popUp?.popUpObj is { IsDestroyed: false, ActiveInHierarchy: true };

    private static Chapter1? Script(ScenarioContext c) => GameManager.ins?.chapterManager as Chapter1 is { IsDestroyed: false } k ? k : null;

    private static Door? Door(ScenarioContext c, int index)
        => Script(c)?.objectChapter is { } r && index < r.doors.Count ? r.doors[index] : null;

    private static RotationLock? Board(ScenarioContext c)
        => Script(c)?.objectChapter is { locks.Count: > 0 } r ? r.locks[Index.LockBoard] as RotationLock : null;

    private static NineButtonLock? Panel(ScenarioContext c) => Script(c)?.objectChapter?.nineButtonLock;
}

/// <summary>
/// The rotation board as a player who has worked it out sees it: the fewest quarter turns (each rotor turns its 2 x 2
/// block one cell counter-clockwise) that leave every row holding only its own pieces, found by a breadth-first
/// search over the board's 3^9 arrangements.
/// </summary>
public static class RotorSolver
{
    /// <summary>The rotor to turn first, or -1 when the board is in order or cannot be put in order.</summary>
    public static int FirstTurn(RotationLock board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var cells = new int[9];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                cells[r * 3 + c] = r < board.Lines.Count && c < board.Lines[r].ints.Count ? board.Lines[r].ints[c] : r;
        return FirstTurn(cells);
    }

    /// <summary>As <see cref="FirstTurn(RotationLock)"/> for nine cells, row by row, each the row it belongs to (0 to 2).</summary>
    public static int FirstTurn(ReadOnlySpan<int> cells)
    {
        int start = Encode(cells), goal = Encode([0, 0, 0, 1, 1, 1, 2, 2, 2]);
        if (start == goal) return -1;
        var first = new Dictionary<int, int> { [start] = -1 };
        var queue = new Queue<int>();
        queue.Enqueue(start);
        Span<int> work = stackalloc int[9];
        while (queue.Count > 0)
        {
            int state = queue.Dequeue();
            for (int rotor = 0; rotor < 4; rotor++)
            {
                Decode(state, work);
                Turn(work, rotor);
                int next = Encode(work);
                if (first.ContainsKey(next)) continue;
                int origin = first[state] < 0 ? rotor : first[state];
                if (next == goal) return origin;
                first[next] = origin;
                queue.Enqueue(next);
            }
        }
        return -1;
    }

    // The board's own turn (RotationLock.Rotation): top-left takes top-right, top-right bottom-right, and so on.
    internal static void Turn(Span<int> cells, int rotor)
    {
        int r = rotor >> 1, c = rotor & 1;
        int i = r * 3 + c;
        int a = cells[i], b = cells[i + 1], d = cells[i + 3], e = cells[i + 4];
        cells[i] = b;
        cells[i + 1] = e;
        cells[i + 3] = a;
        cells[i + 4] = d;
    }

    private static int Encode(ReadOnlySpan<int> cells)
    {
        int v = 0;
        for (int i = 0; i < 9; i++) v = v * 3 + Math.Clamp(cells[i], 0, 2);
        return v;
    }

    private static void Decode(int v, Span<int> cells)
    {
        for (int i = 8; i >= 0; i--) { cells[i] = v % 3; v /= 3; }
    }
}
