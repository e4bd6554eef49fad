/*
 * Builds scripted runs that change a gameplay option through the game's own menus and then play on
 * to see its effect. Most go through SwitchOn, which starts and ends with the player in control,
 * so it fits between the first wait for control and the walk; the journal runs need no option and
 * skip it. The story mode runs share a list between their wrapped waits and a final check:
 * NoDeathPanel records each sighting of the panel there while waiting for something else. The hint
 * and journal runs read the state of those components to decide when to go on.
 */
using System.Numerics;
using Hollowlight.Content.Checks;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.MechanismLab;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// Walkthroughs of the play options, each switched on the way a player does it (Esc, the pause card's Settings,
/// the Gameplay page, a click on the row) and then tried: story mode at the laser and in the chase arena, the free
/// hint tiers before the rewarded hint, the journal's code notes typed from the journal.
/// </summary>
public static class PlayScenarios
{
    public const string StoryLaser = "play-story-laser", StoryChase = "play-story-chase", HintTiers = "play-hint-tiers", JournalKeypad = "play-journal-keypad",
        JournalOpen = "play-journal-open", StoryShowWingLaser = "play-story-chapter2-laser";

    /// <summary>
    /// Both journal entries come from one method, the flag deciding whether the run stops at the
    /// open page or goes on to type the code.
    /// </summary>
    internal static IEnumerable<(string, Func<Scenario>)> All =>
    [
        (StoryLaser, StoryModeAtTheLaser),
        (StoryChase, StoryModeInTheChase),
        (HintTiers, FreeTiersThenTheReward),
        (JournalKeypad, () => CodeFromTheJournal(typeIt: true)),
        (JournalOpen, () => CodeFromTheJournal(typeIt: false)),
        (StoryShowWingLaser, StoryModeAtTheShowWingsLaser),
    ];

    /// <summary>Opens the settings from the pause card, clicks <paramref name="rows"/> on the Gameplay page (a toggle's box, a choice's value), closes and resumes.</summary>
    public static Scenario SwitchOn(this Scenario s, params string[] rows)
    {
        // Must start in play, because the first press has to open the pause card; pressed on an
        // open card it would resume instead. Each screen is waited for before the next input is
        // sent to it.
        s.Press(InputActions.Pause)
            .WaitUntil("the pause card is up", _ => UIManager.ins?.pause is { IsDestroyed: false } p && p.GameObject.ActiveInHierarchy, 5f)
            .Press(InputActions.Settings)
            .WaitUntil("the settings screen is open", _ => Hollowlight.Game.Scenes.SettingsScreen.IsOpen, 5f)
            .Click("SettingsScreen/GameplayTab");
        // Rows are clicked in the order given and may repeat: naming a choice's value twice clicks
        // it twice. With no rows the settings are opened and closed unchanged.
        foreach (var row in rows) s.Click("GameplayPage/" + row);
        // Escape leaves the settings only, with the pause card still up behind them, so a second
        // Pause press is needed before control returns.
        return s.Press(Hollowlight.Engine.Key.Escape)
            .WaitUntil("the settings screen has closed", _ => !Hollowlight.Game.Scenes.SettingsScreen.IsOpen, 5f)
            .Press(InputActions.Pause)
            .WaitForControl(5f);
    }

    /// <summary>
    /// A path below the Gameplay page, which SwitchOn puts in front: this one is clicked as
    /// "GameplayPage/StoryMode/Toggle".
    /// </summary>
    internal const string StoryToggle = "StoryMode/Toggle";
    private const string FreeHintsToggle = "FreeHints/Toggle";

    private static bool Dead(ScenarioContext c) => c.Pawn.Player is { isDie: true };

    /// <summary>
    /// Gives -1 while there is no game manager or chapter, so a test such as "at least 1" stays
    /// false until the chapter exists.
    /// </summary>
    private static int Step(ScenarioContext c) => Hollowlight.Game.Core.GameManager.ins?.chapterManager?.step ?? -1;

    /// <summary>
    /// Wraps a wait's condition without changing its answer. The list is a shared object, so
    /// several waits can write to it and the final check can read it. It sees the panel only while
    /// a wrapped condition is being evaluated, so each wait during which the panel could appear has
    /// to be wrapped.
    /// </summary>
    private static Func<ScenarioContext, bool> NoDeathPanel(Func<ScenarioContext, bool> until, List<bool> seen) => c =>
    {
        // Looks before asking the condition, so a panel that is up on the very evaluation that
        // ends the wait is still recorded.
        if (UIManager.ins?.deadUI is { ActiveSelf: true }) seen.Add(true);
        return until(c);
    };

    private static Scenario StoryModeAtTheLaser()
    {
        // Made inside the factory, so each scenario built has its own list and a sighting in one
        // run cannot fail another.
        var panelSeen = new List<bool>();
        return Scenario.In(StoryLaser, ReviveCheckScene.Name)
            .Describe("switch story mode on, pass the checkpoint gate, walk into the laser: the screen fades and the player is back past the gate, with no death panel and no video")
            .AcceptConsentIfAsked()
            .WaitForControl()
            .SwitchOn(StoryToggle)
            .WalkTo("Respawn1", within: 0.5f)
            .WalkUntil("Laser", "the laser has killed the player", Dead, within: 0.1f)
            .WaitUntil("the player is alive again past the gate", NoDeathPanel(c => !Dead(c) && c.Pawn.FlatDistanceTo(ReviveCheckScene.RespawnAfterGate) < 0.3f, panelSeen), 10f)
            .WaitUntil("the screen has cleared", NoDeathPanel(_ => ScreenFade.Current is { Alpha: 0f }, panelSeen), 5f)
            .Check("no death panel was shown", _ => panelSeen.Count == 0)
            .WaitForControl(5f);
    }

    /// <summary>
    /// The threat row is clicked twice to reach calm, which depends on the value it starts from;
    /// the check straight after stops a run that landed on another value from going on as if it
    /// were calm.
    /// </summary>
    private static Scenario StoryModeInTheChase()
    {
        var panelSeen = new List<bool>();
        return Scenario.In(StoryChase, CreatureLabScene.Name)
            .Describe("calm threat and story mode on, cross the yellow line and stand there: the slower monster still catches, the screen fades and the player is back at the start without the death panel")
            .WaitForControl()
            .SwitchOn("Threat/Value", "Threat/Value", StoryToggle)
            .Check("the threat is calm", _ => Hollowlight.Game.Scenes.DesktopSettings.Current is { Threat: Hollowlight.Game.Scenes.PlayDifficulty.Calm })
            .WalkTo("ChaseLine", within: 0.3f)
            .WaitUntil("the chase has begun", _ => EngineObject.FindObjectOfType<CreatureLabDirector>() is { Chases: > 0 }, 5f)
            .Hesitate(1.5f)
            .WaitUntil("the monster has caught the player", NoDeathPanel(Dead, panelSeen), 30f)
            .WaitUntil("the player is back at the start", NoDeathPanel(c => !Dead(c) && c.Pawn.FlatDistanceTo(CreatureLabScene.PlayerStart) < 0.5f, panelSeen), 15f)
            .WaitUntil("the screen has cleared", NoDeathPanel(_ => ScreenFade.Current is { Alpha: 0f }, panelSeen), 5f)
            .Check("no death panel was shown", _ => panelSeen.Count == 0);
    }

    private static Scenario StoryModeAtTheShowWingsLaser()
    {
        var panelSeen = new List<bool>();
        // Keeps the laser's X and Z and sets the height to 0, giving a point to walk to: a laser
        // at (3, 1.5, 8) gives (3, 0, 8). While the chapter or its laser cannot be found, the
        // player's own place is used, so the target still has a value.
        Vector3 Laser(ScenarioContext c)
        {
            var laser = EngineObject.FindObjectOfType<Hollowlight.Game.Core.ChapterManager>() is Hollowlight.Content.Chapters.Chapter2 chapter ? chapter.objectChapter?.laser : null;
            var at = laser?.Transform.Position ?? c.Pawn.Position;
            return new Vector3(at.X, 0f, at.Z);
        }
        // The first respawn point is the one the wing's first revive should use. Without a
        // PointManager it falls back to the world origin.
        Vector3 Respawn() => EngineObject.FindObjectOfType<Hollowlight.Game.Core.PointManager>()?.respawnPoint[0].Position ?? Vector3.Zero;
        // The beam is walked to twice. The first walk only has to set off the opening scene and
        // ends when the step reaches 1; the second starts after step 3, with control back, and has
        // to arrive, so that the beam can kill the player.
        return Scenario.In(StoryShowWingLaser, Hollowlight.Content.Chapters.Chapter2Scene.Name)
            .Describe("in the show wing, switch story mode on and stand in the laser passage's beam: it still kills, the screen fades and the wing's first revive puts the player back backstage, with no death panel and no video")
            .AcceptConsentIfAsked()
            .WaitForControl(40f)
            // Tense puzzles: the hint pop-up waits a minute, long enough not to stop this walk.
            .SwitchOn("Puzzles/Value", StoryToggle)
            .WalkUntil(TargetRef.Computed("the laser's beam", Laser), "the wing's opening scene has begun", c => Step(c) >= 1, within: 0.4f, timeout: 60f)
            .WaitForStep(3, 40f)
            .WaitForControl(10f)
            .WalkTo(TargetRef.Computed("the laser's beam", Laser), within: 0.4f, timeout: 60f)
            .WaitUntil("the beam has killed the player", Dead, 15f)
            .WaitUntil("the player is alive again backstage", NoDeathPanel(c => !Dead(c) && c.Pawn.FlatDistanceTo(Respawn()) < 0.5f, panelSeen), 10f)
            .WaitUntil("the screen has cleared", NoDeathPanel(_ => ScreenFade.Current is { Alpha: 0f }, panelSeen), 5f)
            .Check("no death panel was shown", _ => panelSeen.Count == 0)
            .WaitForControl(5f);
    }

    /// <summary>
    /// In a type position HintTiers means the component. In an expression it means the string
    /// constant of the same name in this class, which is why the levels below are written with the
    /// full type name.
    /// </summary>
    private static HintTiers? Tiers() => UIManager.ins?.GetComponentInChildren<HintTiers>();

    /// <summary>
    /// The offer must be current before the pause card is asked, or the first press would have no
    /// keypad hint to show. The nudge and the approach come from the pause card; the whole hint is
    /// asked for only on the pop-up, which gets up to 45 seconds to appear after play resumes. The
    /// video is then accepted in two answers, the pop-up first and the rewarded card second, and
    /// nothing is typed: IsSolved has to become true by itself.
    /// </summary>
    private static Scenario FreeTiersThenTheReward() => Scenario.In(HintTiers, MechanismLabScene.Name)
        .Describe("switch the free hints on, walk to the keypad bay, ask the pause card for the nudge and the approach (H), then on the hint card for the whole hint and take the video: the keypad opens by itself")
        .AcceptConsentIfAsked()
        .WaitForControl()
        .SwitchOn(FreeHintsToggle)
        .WalkTo("KeypadBay/Keypad", within: 2.2f)
        .WaitUntil("the keypad's offer is current", _ => Tiers() is { Title: "HL0" }, 5f)
        .Press(InputActions.Pause)
        .Press(InputActions.Hint)
        .WaitUntil("the nudge shows", _ => Tiers() is { Level: Hollowlight.Game.UI.HintTiers.Nudge }, 3f)
        .Press(InputActions.Hint)
        .WaitUntil("the approach shows", _ => Tiers() is { Level: Hollowlight.Game.UI.HintTiers.Approach }, 3f)
        .Press(InputActions.Pause)
        .WaitForControl(5f)
        .WaitUntil("the hint card is up", _ => UIManager.ins?.popUp?.popUpObj is { ActiveSelf: true }, 45f)
        .Press(InputActions.Hint)
        .WaitUntil("the whole hint shows", _ => Tiers() is { Level: Hollowlight.Game.UI.HintTiers.Full }, 3f)
        .Answer(HudNames.PopUpPanel, InputActions.Submit)
        .Answer(LabScenarios.AdCard, InputActions.Submit)
        .WaitUntil("the keypad has opened", Scenario.Watch<ElectricLock>("KeypadBay/Keypad", k => k.IsSolved), 10f);

    private static Scenario CodeFromTheJournal(bool typeIt)
    {
        var s = Scenario.In(typeIt ? JournalKeypad : JournalOpen, MechanismLabScene.Name)
            .Describe(typeIt
                ? "walk into the keypad bay, look at its four notes, open the journal (J): the code is there; close it and type the code the journal shows"
                : "walk into the keypad bay, look at its four notes and open the journal (J): it ends with the page open on the code")
            .WaitForControl()
            .WalkTo("KeypadBay/Keypad", within: 1.9f);
        for (int i = 0; i < 4; i++)
        {
            // Copied because the target is looked up when the step runs, after the loop has ended.
            // If the keypad or that note is missing the lookup gives null. The short wait after
            // each look keeps the view on the note before it turns to the next.
            int n = i;
            s.LookAt(TargetRef.Pick($"note {n + 1}", c => c.Find<ElectricLock>("KeypadBay/Keypad")?.NoteObjects.ElementAtOrDefault(n)), crosshair: false)
                .Wait(0.4f);
        }
        // Passes only when the open page holds all the digits in order, in the spaced form Code
        // makes, so a page with one note still missing keeps waiting.
        s.Press(InputActions.Journal)
            .WaitUntil("the journal shows the whole code", _ => JournalPage.Current is { IsOpen: true } p && p.NoticedShown.Contains(Code()), 5f);
        // The shorter run ends here with the journal left open.
        if (!typeIt) return s;
        // The same key closes the journal, and control must be back before aiming. The text typed
        // is what the journal has noticed, not the lock's password, so a wrong entry in the
        // journal would leave the lamp dark. Typing is allowed only while that code has no "?" in
        // it, and a missing journal counts as "?".
        return s
            .Press(InputActions.Journal)
            .WaitForControl(5f)
            .LookAt("KeypadBay/Keypad")
            .Type("type the code the journal shows", _ => Journal.Current?.NoticedCode(Keypad()!) ?? string.Empty, _ => !(Journal.Current?.NoticedCode(Keypad()!) ?? "?").Contains('?'))
            .WaitUntil("the keypad lamp lights", Scenario.Watch<GameObject>("KeypadBay/KeypadSignal", g => g.ActiveSelf), 5f);

        static ElectricLock? Keypad() => EngineObject.FindObjectOfType<ElectricLock>();
        // Puts a spaced middle dot between the digits to match the page: "1234" becomes "1 · 2 · 3
        // · 4". Without a keypad it gives four question marks in the same form.
        static string Code()
        {
            var code = Keypad()?.password ?? "????";
            return string.Join(" \u00b7 ", code.ToCharArray());
        }
    }
}
