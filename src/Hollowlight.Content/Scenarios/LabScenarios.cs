/*
 * Builds scripted runs through the player, shooting, tutorial, revive and creature test scenes.
 * All pairs each name with a factory that opens its scene and chains player input with waits on
 * game state, so each step starts only after the one before it has shown its effect. Where a run
 * goes through a death or a reward, the answers to the panels must come in the order the game
 * raises them. The helpers at the end treat a missing object as "no", so a wait can begin before
 * the UI or the player exists.
 */
using Hollowlight.Content.Checks;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Scenarios;

/// <summary>Walkthroughs of the player's test levels and check scenes: a pick-up, the rifle at the gallery, the first-play tutorial.</summary>
public static class LabScenarios
{
    /// <summary>
    /// Each name is used twice, as the key in All and as the name given to Scenario.In, and sharing
    /// the constant keeps the two equal.
    /// </summary>
    public const string KeyCard = "playerlab-keycard", Rifle = "shooting-rifle", RifleOutline = "shooting-rifle-outline", Tutorial = "tutorial-first-play",
        Revive = "revive-laser", HintSprint = "revive-hint-sprint", CaughtHesitating = "creaturelab-chase-hesitate";

    /// <summary>Where the ad overlay shows its full-screen card.</summary>
    public const string AdCard = Hollowlight.Game.Services.AdOverlay.RootName + "/AdCard";

    /// <summary>
    /// The list is made anew on each read, but a scenario only when its factory is called. The
    /// rifle's two entries share one method and differ in the flag their lambdas fix.
    /// </summary>
    internal static IEnumerable<(string, Func<Scenario>)> All =>
    [
        (KeyCard, PickUpKeyCard),
        (Rifle, () => TakeRifle(outline: false)),
        (RifleOutline, () => TakeRifle(outline: true)),
        (Tutorial, FirstPlayTutorial),
        (Revive, ReviveAfterTheLaser),
        (HintSprint, HintForASprint),
        (CaughtHesitating, HesitateInTheChase),
    ];

    /// <summary>
    /// The card going inactive and the button leaving the screen are waited for separately, so a
    /// button that stays up after the card is taken fails the run.
    /// </summary>
    private static Scenario PickUpKeyCard() => Scenario.In(KeyCard, PlayerLabScene.Name)
        .Describe("walk to the key card on its pedestal, look down at it and press F")
        .WaitForControl()
        .WalkTo("Key card", within: 1.0f)
        .LookAt("Key card")
        .Press(InputActions.PickUp)
        .WaitUntil("the card is taken", Scenario.Watch<GameObject>("Key card", g => !g.ActiveSelf), 5f)
        .WaitUntil("the PICK UP button has gone", _ => !PickUpShown(), 5f);

    private static Scenario TakeRifle(bool outline)
    {
        var s = Scenario.In(outline ? RifleOutline : Rifle, ShootingCheckScene.Name)
            .Describe(outline ? "take the rifle at the counter, then switch the monsters' outline on with the hint key" : "take the rifle lying on the gallery's counter")
            .WaitForControl()
            .WalkTo("Rifle", within: 1.3f)
            .LookAt("Rifle")
            .Press(InputActions.PickUp)
            .WaitUntil("the rifle is in hand at the shooting spot", _ => EngineObject.FindObjectOfType<ShootingStations>() is { HoldsRifle: true }, 5f)
            .Wait(0.5f);
        // Comes after the rifle is in hand and a half-second pause; the closing wait gives the
        // outline time to show before the run ends.
        if (outline) s.Press(ShootingCheckScene.HintKey).Wait(0.5f);
        return s;
    }

    private static Scenario FirstPlayTutorial()
    {
        // The live tutorial, not the inactive template it was made from.
        Hollowlight.Game.UI.Tutorial? Find() => EngineObject.FindObjectOfType<Hollowlight.Game.UI.Tutorial>();
        // Reads -1 while no live tutorial exists, which no wait below accepts, so the run holds
        // until it appears.
        int Stage() => Find()?.index ?? -1;
        // Waits for a hint to appear use equality (1, 3, 5), so the key is sent only while that
        // hint is up. Waits for it to go use "at least" (2, 4, 6), since the index may already
        // have moved further by the time it is read. The end is read from the saved flag, which
        // does not need the tutorial object to exist.
        return Scenario.In(Tutorial, TutorialCheckScene.Name)
            .Describe("the first-play tutorial from its first hint to the remote: walk, jump, sprint, pick the remote up")
            .WaitUntil("the walk hint holds the game", _ => Stage() == 1, 20f)
            .HoldUntil(InputActions.MoveForward, "the walk hint has gone", _ => Stage() >= 2, 5f)
            .WaitUntil("the jump hint holds the game", _ => Stage() == 3, 10f)
            .Press(InputActions.Jump)
            .WaitUntil("the jump hint has gone", _ => Stage() >= 4, 5f)
            .WaitUntil("the sprint hint holds the game", _ => Stage() == 5, 10f)
            .Press(InputActions.Sprint)
            .WaitUntil("the chapter's first step has begun", _ => Stage() >= 6, 5f)
            .WalkUntil("Remote", "the pick-up hint shows", _ => Find()?.pickUp is { ActiveInHierarchy: true }, within: 1.2f)
            .Press(InputActions.PickUp)
            .WaitUntil("the tutorial is done for good", _ => Prefs.GetInt(Constant.isTutorial, 0) == 1, 5f);
    }

    /// <summary>
    /// The gate comes before the laser because the return is measured against the respawn point
    /// past the gate, to within 0.3. The walk to the laser ends on the death, not on arrival, and
    /// the death panel must be answered before the rewarded card.
    /// </summary>
    private static Scenario ReviveAfterTheLaser() => Scenario.In(Revive, ReviveCheckScene.Name)
        .Describe("pass the checkpoint gate, walk into the laser, revive through the death panel and the rewarded card")
        .AcceptConsentIfAsked()
        .WaitForControl()
        .WalkTo("Respawn1", within: 0.5f)
        .WalkUntil("Laser", "the laser has killed the player", Dead, within: 0.1f)
        .Answer(HudNames.DeadPanel, InputActions.Submit)
        .Answer(AdCard, InputActions.Submit)
        .WaitUntil("the player is alive again past the gate", c => !Dead(c) && c.Pawn.FlatDistanceTo(ReviveCheckScene.RespawnAfterGate) < 0.3f, 10f)
        .WaitForControl(5f);

    /// <summary>
    /// The time limit follows the scene's own hint delay with ten seconds to spare, so a change to
    /// HintSeconds needs no change here.
    /// </summary>
    private static Scenario HintForASprint() => Scenario.In(HintSprint, ReviveCheckScene.Name)
        .Describe("wait for the hint pop-up, take its reward through the rewarded card: a sprint starts")
        .AcceptConsentIfAsked()
        .WaitForControl()
        .Answer(HudNames.PopUpPanel, InputActions.Submit, timeout: ReviveCheckScene.HintSeconds + 10f)
        .Answer(AdCard, InputActions.Submit)
        .WaitUntil("the sprint runs", _ => UIManager.ins?.inputControl is { isSprint: true }, 5f)
        .SprintTo("Respawn1", within: 0.5f);

    /// <summary>
    /// The chase is confirmed before the player stands still, and the catch before the return, so
    /// being alive is judged only after a death has been seen.
    /// </summary>
    private static Scenario HesitateInTheChase() => Scenario.In(CaughtHesitating, CreatureLabScene.Name)
        .Describe("cross the yellow line into the arena, then stand there: the chasing monster catches the player, who comes back at the start")
        .WaitForControl()
        .WalkTo("ChaseLine", within: 0.3f)
        .WaitUntil("the chase has begun", _ => EngineObject.FindObjectOfType<CreatureLabDirector>() is { Chases: > 0 }, 5f)
        .Hesitate(1.5f)
        .WaitUntil("the monster has caught the player", Dead, 30f)
        .WaitUntil("the player is back at the start", c => !Dead(c) && c.Pawn.FlatDistanceTo(CreatureLabScene.PlayerStart) < 0.5f, 15f);

    /// <summary>
    /// False also when there is no player, which is why the waits for a revival test the position
    /// as well.
    /// </summary>
    private static bool Dead(ScenarioContext c) => c.Pawn.Player is { isDie: true };

    /// <summary>
    /// False if any link is missing or the button is destroyed. ActiveInHierarchy also makes a
    /// button under a hidden parent count as gone.
    /// </summary>
    private static bool PickUpShown()
        => UIManager.ins?.inputControl?.pickUp is { IsDestroyed: false } button && button.GameObject.ActiveInHierarchy;
}
