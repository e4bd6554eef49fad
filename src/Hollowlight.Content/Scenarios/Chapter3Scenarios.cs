using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Scenarios.Steps;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;
using Wing = Hollowlight.Content.Chapters.Chapter3Level;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// The deep wing played from its first frame to the end of the game, through the player's keys and mouse: the
/// fuses and the winch, the fall, the stair, the bridge, the canal on the lights, the climb, the gallery, the beam
/// maze, the four clamps, the card and the lift. Variants: every hint offer taken when it comes (waiting where an
/// offer has its own effect), a death at each hazard with the revive through the death panel and the rewarded card,
/// the same deaths with story mode on (the fade and the revive without the death panel or a video), and a player
/// who hesitates on the boat and is taken on red.
/// </summary>
public static class Chapter3Scenarios
{
    public const string Walkthrough = "chapter3", Hints = "chapter3-hints", Deaths = "chapter3-deaths", Story = "chapter3-story",
        Hesitate = "chapter3-boat-hesitate";

    /// <summary>The steps the script enters on the way, in order (it has no methods for 9 and 21, and 18 is never entered).</summary>
    public static readonly int[] StepOrder = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 19, 20, 21, 22, 23, 24];

    /// <summary>The hint callbacks the hints variant takes, each at least once.</summary>
    public static readonly string[] HintCallbacks = ["Callback0", "Callback1", "Callback2", "Callback3"];

    internal static IEnumerable<(string, Func<Scenario>)> All =>
    [
        (Walkthrough, () => Play(Walkthrough, Variant.FirstPlay)),
        (Hints, () => Play(Hints, Variant.EveryHint)),
        (Deaths, () => Play(Deaths, Variant.DeathAtEachHazard)),
        (Story, () => Play(Story, Variant.StoryMode)),
        (Hesitate, HesitateOnTheBoat),
    ];

    /// <summary>The names of the chapter's walkthroughs (long runs: the catalogue's frame-rate sweep leaves them to their own tests).</summary>
    public static IEnumerable<string> Names => All.Select(e => e.Item1);

    private enum Variant { FirstPlay, EveryHint, DeathAtEachHazard, StoryMode }

    // The Gameplay page's story mode switch (the play options' row).
    private const string StoryToggle = "StoryMode/Toggle";

    private const string HintOpen = "the hint pop-up is open";

    private static Scenario Play(string name, Variant v)
    {
        var s = Scenario.In(name, Wing.Name).Describe(v switch
        {
            Variant.EveryHint => "the deep wing to the end of the game, taking every hint offer through the rewarded card when it comes",
            Variant.DeathAtEachHazard => "the deep wing to the end of the game, dying once at each hazard (the chasm, the red light, the pit, the beams) and reviving through the death panel",
            Variant.StoryMode => "story mode switched on from the pause card, then the deep wing to the end of the game, dying once at each hazard: each death fades to black and the wing's revive puts the player back, with no death panel and no video",
            _ => "the deep wing from its first frame to the end of the game, declining the hint offers",
        });
        s.AcceptConsentIfAsked();
        if (v == Variant.EveryHint) s.Whenever(HintOpen, PopUpOpen, r => r.Answer(HudNames.PopUpPanel, InputActions.Submit).Answer(LabScenarios.AdCard, InputActions.Submit));
        else DeclineHints(s);
        Deep(s, v);
        return s;
    }

    /// <summary>The deep wing as a first play, from its first frame to the end of the game, inside a longer run (the whole game).</summary>
    internal static void DeepWing(Scenario s) => Deep(s, Variant.FirstPlay);

    private static void Deep(Scenario s, Variant v)
    {
        PumpGallery(s, v);
        Hollow(s, v);
        Canal(s, v);
        Climb(s, v);
        Midway(s, v);
        Maze(s, v);
        Cage(s);
        Lift(s, hasty: v == Variant.EveryHint);
    }

    /// <summary>A player who does not want hints: "No thanks", then the interstitial's close.</summary>
    private static void DeclineHints(Scenario s)
        => s.Whenever(HintOpen, PopUpOpen, r => r.Answer(HudNames.PopUpPanel, InputActions.Pause).AnswerIfShown(LabScenarios.AdCard, InputActions.Submit, within: 3f));

    // ----- the stretches -----

    private static void PumpGallery(Scenario s, Variant v)
    {
        s.WaitForStep(1, timeout: 30f).WaitForControl();
        if (v == Variant.StoryMode) s.SwitchOn(StoryToggle).Check("story mode is on", _ => Hollowlight.Game.Scenes.DesktopSettings.Current is { StoryMode: true });
        // The first offer picks the fuses and the handle up for the player: a hint-taker waits for it.
        if (v == Variant.EveryHint)
        {
            var a = Taken("Fuse A"); var b = Taken("Fuse B"); var h = Taken("Lever handle");
            s.WaitUntil("the hint has found the fuses and the handle", c => a(c) && b(c) && h(c), timeout: 60f);
        }
        foreach (var item in new[] { "Fuse A", "Fuse B", "Lever handle" })
        {
            var taken = Taken(item);
            s.Unless($"{item} is in hand", taken, x => x
                .WalkTo(item, within: 1.0f)
                .LookAt(item)
                .Press(InputActions.PickUp)
                .WaitUntil($"{item} is taken", taken, 5f));
        }
        Use(s, "FuseBox", "the fuse box has power");
        Use(s, "Winch", "the winch has opened the gate");
        s.WaitUntil("the gate is open", Scenario.Watch<Hollowlight.Game.Environment.Door>("PumpGate", d => !d.ClosesDoorway), 10f)
            .WalkUntil("WalkwayTrigger", "the walkway has given way", AtStep(2))
            .WaitForStep(3, timeout: 15f)
            .WaitForControl();
    }

    private static void Hollow(Scenario s, Variant v)
    {
        s.WalkUntil("LedgeTrigger", "the flight over the Hollow has begun", AtStep(4), within: 0.2f)
            .WaitForStep(5, timeout: 30f)
            .WaitForControl();
        if (Dies(v))
            DieAndRevive(s, v, "walk off the near ledge into the chasm", x => Fall(x, Off(Wing.Respawn(1), new Vector3(3f, 0f, 14f)), "the chasm"), 1);
        s.WalkTo("Bridge wheel right", within: 1.2f)
            .LookAt("Bridge wheel right")
            .Press(InputActions.PickUp)
            .WaitForStep(6, timeout: 10f);
    }

    private static void Canal(Scenario s, Variant v)
    {
        s.WalkTo(Wing.Respawn(2), within: 0.8f)
            .WaitForStep(8, timeout: 40f);
        if (Dies(v))
        {
            DieAndRevive(s, v, "sail on through the red light", x =>
            {
                Board(x);
                x.React("keep the boat sailing whatever the light", c => Sailing(c) ? (KeyRef?)null : KeyRef.Of(InputActions.BoatGo), Dead, timeout: 60f);
            }, 2);
        }
        Board(s);
        s.React("sail on green, stop on yellow and red", SailOnGreen, AtStep(9), timeout: 90f, state: BoatState)
            .WaitForControl();
    }

    private static void Climb(Scenario s, Variant v)
    {
        s.WalkUntil("ClimbStart", "the climb has begun", AtStep(10), within: 0.2f);
        if (Dies(v))
            DieAndRevive(s, v, "step off the entry ledge into the pit", x => Fall(x, Off(Wing.Respawn(3), new Vector3(-1f, 0f, 3.5f)), "the pit"), 3);
        // The long-jump offer of the climb's foot: a hint-taker waits for it.
        if (v == Variant.EveryHint) s.WaitUntil("the long jumps of the hint are on", c => c.Pawn.Player?.playerController is { multiplier: > 1.9f }, timeout: 60f);
        for (int i = 0; i < Wing.Planks.Length; i++) s.LeapTo(Wing.Plank(i));
        s.LeapTo(Wing.ShaftTop, halfSize: 1.2f)
            .WaitUntil("the climb is over", Fired("ClimbEnd"), 5f);
    }

    private static void Midway(Scenario s, Variant v)
    {
        s.WalkUntil("MidwayTrigger", "the midway's call has come", AtStep(11), within: 0.2f);
        if (v == Variant.EveryHint) s.WaitUntil("the hint has outlined the monsters", c => Range(c) is { MonstersHighlighted: true }, timeout: 60f);
        s.WalkTo("Rifle", within: 1.3f)
            .LookAt("Rifle")
            .Press(InputActions.PickUp)
            .WaitUntil("the rifle is in hand at the counter", c => Script(c) is { Station: Hollowlight.Content.Chapters.Chapter3.GunStation.AtRifle }, 5f)
            .Aim("shoot every monster of the three waves", NextMonster, InputActions.Fire, c => Range(c) is { isSuccess: true }, timeout: 120f)
            .Press(InputActions.Leave)
            .WaitUntil("the rifle is back on the counter", c => Script(c) is { Station: Hollowlight.Content.Chapters.Chapter3.GunStation.Free }, 5f)
            .WaitForStep(12, timeout: 5f);
    }

    private static void Maze(Scenario s, Variant v)
    {
        s.WaitUntil("the prize door is open", Scenario.Watch<Hollowlight.Game.Environment.Door>("PrizeDoor", d => !d.ClosesDoorway), 10f)
            .WalkTo(Wing.Respawn(4), within: 0.5f);
        for (int i = 0; i < 3; i++)
        {
            int gate = i;
            string name = Wing.BeamGate(gate);
            var height = BeamHeight(name);
            if (Dies(v) && gate == 0)
            {
                DieAndRevive(s, v, "walk into the first beam gate at its lowest", x => x
                    .WalkTo(AlongMaze(name, -1.4f), within: 0.3f)
                    .WaitUntil("the beam is low", c => height(c) < 1.4f, 10f)
                    .WalkUntil(AlongMaze(name, 1.6f), "the beam has cut the player down", Dead, within: 0.1f, timeout: 10f), 4);
                s.WalkTo(Wing.Respawn(4), within: 0.5f);
            }
            s.WalkTo(AlongMaze(name, -1.3f), within: 0.3f)
                .WaitUntil($"beam gate {gate} is at its highest", c => height(c) > 3.1f, 10f)
                .SprintTo(AlongMaze(name, 1.3f), within: 0.3f, timeout: 5f);
        }
    }

    private static void Cage(Scenario s)
    {
        s.WalkUntil("CageDoorTrigger", "the crying is heard", AtStep(13), within: 0.2f)
            .WalkUntil("CageInsideTrigger", "the figure is in sight", AtStep(14), within: 0.2f)
            .WalkUntil("CageClampTrigger", "the figure speaks", AtStep(15), within: 0.2f)
            .WaitForStep(17, timeout: 20f);
        for (int i = 0; i < 4; i++)
        {
            int id = i;
            string emitter = "Emitter" + id, clamp = "Clamp" + id;
            // From behind, where the operator stands (and comes back to, out of every beam when the clamps are
            // counted); its housing's collider, as the beam's end marker is a trigger of the emitter too, out where
            // the beam lands.
            s.WalkTo(emitter + "/PlayerSpot", within: 0.5f)
                .LookAt(emitter + "/Collider")
                .Press(InputActions.PickUp)
                .WaitUntil($"emitter {id} is in hand", c => Script(c) is { Station: Hollowlight.Content.Chapters.Chapter3.GunStation.AtEmitter }, 5f)
                .Aim($"turn emitter {id}'s beam onto clamp {id}", c => c.Find(clamp), null, Scenario.Watch<LaserLock>(clamp, l => l.isdone), timeout: 20f)
                .Press(InputActions.Leave)
                .WaitUntil($"emitter {id} is let go", c => Script(c) is { Station: Hollowlight.Content.Chapters.Chapter3.GunStation.Free }, 5f);
        }
        s.WaitUntil("the figure is free (step 19)", AtStep(19), 5f, ClampsLit)
            .WaitUntil("the card lies on the platform", Scenario.Watch<GameObject>("Staff card", g => g.ActiveInHierarchy), 5f)
            .WalkTo("Staff card", within: 1.0f)
            .LookAt("Staff card")
            .Press(InputActions.PickUp)
            .WaitUntil("the card is taken", Taken("Staff card"), 5f)
            .WaitForStep(20, timeout: 20f);
        Use(s, "CardLock0", "the card has opened the lift hall");
    }

    // A player who hears the farewell out before stepping into the cabin, or (hasty) walks in at once: the script's
    // step 23 and the cabin's report come in either order.
    private static void Lift(Scenario s, bool hasty)
    {
        s.WaitForStep(21, timeout: 5f)
            .WalkUntil("HallTrigger", "the farewell begins", AtStep(22), within: 0.2f);
        if (!hasty) s.WaitForStep(23, timeout: 15f);
        s.WalkUntil("LiftTrigger", "the player stands in the cabin", Fired("LiftTrigger"), within: 0.1f)
            .WaitForStep(24, timeout: 20f)
            .WaitUntil("the end of the game is shown", Scenario.Watch<GameObject>(HudNames.EndPanel, g => g.ActiveInHierarchy), 30f);
    }

    // A player who presses GO and then hesitates: the boat sails on into red and the Giggler takes the player.
    private static Scenario HesitateOnTheBoat()
    {
        var s = Scenario.In(Hesitate, Wing.Name).Describe("the deep wing to the canal, then GO once and no STOP: the boat sails into red and the Giggler takes the player");
        s.AcceptConsentIfAsked();
        DeclineHints(s);
        PumpGallery(s, Variant.FirstPlay);
        Hollow(s, Variant.FirstPlay);
        s.WalkTo(Wing.Respawn(2), within: 0.8f)
            .WaitForStep(8, timeout: 40f);
        Board(s);
        return s.WaitUntil("the light is green", c => Boat(c)?.lightSystem is { CurrentColor: var color } && color == TrafficLightSystem.Green, 20f)
            .Press(InputActions.BoatGo)
            .Hesitate(1f)
            .WaitUntil("the Giggler has taken the player", Dead, 30f)
            .Answer(HudNames.DeadPanel, InputActions.Submit)
            .Answer(LabScenarios.AdCard, InputActions.Submit)
            .WaitUntil("the player is back on the dock with the boat", c => !Dead(c) && BackAt(c, Wing.Respawn(2)) && Boat(c) is { } b && c.Pawn.FlatDistanceTo(b.Transform.Position) < 6f, 10f)
            .WaitForControl(5f);
    }

    // ----- pieces -----

    private static void Board(Scenario s)
        => s.WalkUntil("Boat", "the player is aboard", Fired("Boarding"), within: 0.1f)
            .WaitUntil("the boat's panel is up", c => UIManager.ins?.inputControl?.boatControl is { ActiveInHierarchy: true } && c.Pawn.CanControl, 10f);

    private static KeyRef? SailOnGreen(ScenarioContext c)
    {
        if (Boat(c) is not { lightSystem: { } light } boat) return null;
        bool green = light.CurrentColor == TrafficLightSystem.Green;
        bool sailing = Sailing(c);
        if (green && !sailing) return KeyRef.Of(InputActions.BoatGo);
        if (!green && sailing) return KeyRef.Of(InputActions.BoatStop);
        return null;
    }

    // GO set the boat going (its sail runs at speed); STOP holds it at no speed with the sail waiting.
    private static bool Sailing(ScenarioContext c) => Boat(c) is { IsMoving: true, agent.Speed: > 0f };

    private static string ClampsLit(ScenarioContext c)
        => "clamps lit: " + string.Join(", ", Enumerable.Range(0, 4).Select(i => c.Find<LaserLock>("Clamp" + i) is { isdone: true } ? i.ToString() : "-"))
            + $"; the script counts {Script(c)?.currentHitLaser}";

    private static string BoatState(ScenarioContext c)
        => Boat(c) is { } b ? $"the boat is at {ScenarioText.Point(b.Transform.Position)}, {(Sailing(c) ? "sailing" : "stopped")}, the light {b.lightSystem?.CurrentColor}" : "there is no boat";

    /// <summary>Looks at a lock or reader and presses the pick-up key until it has taken what the player carries.</summary>
    private static void Use(Scenario s, string name, string done)
        => s.WalkTo(name, within: 1.3f)
            .LookAt(name)
            .PressUntil(InputActions.PickUp, done, Scenario.Watch<CardLock>(name, l => l.IsOpen), interval: 1f, timeout: 10f);

    /// <summary>Walks over the edge toward <paramref name="into"/> and falls until the deadly depth takes the player.</summary>
    private static void Fall(Scenario s, TargetRef into, string where)
    {
        float top = 0f;
        s.WaitUntil("the player stands on the edge's side", c => { top = c.Pawn.Position.Y; return true; }, 1f)
            .WalkUntil(into, $"the player falls into {where}", c => c.Pawn.Position.Y < top - 1.5f || Dead(c), within: 0.05f, timeout: 30f)
            .WaitUntil($"{where} has taken the player", Dead, 10f);
    }

    private static bool Dies(Variant v) => v is Variant.DeathAtEachHazard or Variant.StoryMode;

    /// <summary>
    /// The death the writer asks for, then the revive: through the death panel and the card, or in story mode by
    /// itself behind the fade, with the death panel never shown. Either way back at respawn point <paramref name="respawn"/>.
    /// </summary>
    private static void DieAndRevive(Scenario s, Variant v, string how, Action<Scenario> die, int respawn)
    {
        die(s);
        string back = $"the player is alive again at respawn point {respawn} (after: {how})";
        bool Back(ScenarioContext c) => !Dead(c) && BackAt(c, Wing.Respawn(respawn));
        if (v == Variant.StoryMode)
        {
            bool panel = false;
            bool Watch(ScenarioContext c, Func<ScenarioContext, bool> until)
            {
                panel |= UIManager.ins?.deadUI is { ActiveSelf: true };
                return until(c);
            }
            s.WaitUntil(back, c => Watch(c, Back), 15f)
                .WaitUntil("the screen has cleared", c => Watch(c, _ => ScreenFade.Current is { Alpha: 0f }), 5f)
                .Check($"no death panel was shown (after: {how})", _ => !panel);
        }
        else
            s.Answer(HudNames.DeadPanel, InputActions.Submit)
                .Answer(LabScenarios.AdCard, InputActions.Submit)
                .WaitUntil(back, Back, 10f);
        s.WaitForControl(5f);
    }

    private static GameObject? NextMonster(ScenarioContext c)
    {
        if (Range(c) is not { } range) return null;
        GameObject? best = null;
        float bestTurn = float.MaxValue;
        foreach (var target in range.monsterTargetPool)
        {
            if (target is null || target.IsDestroyed || !target.GameObject.ActiveInHierarchy || target.IsFalling) continue;
            var d = target.Transform.Position - c.Pawn.EyePosition;
            float turn = MathF.Abs(ScenarioPawn.DeltaAngle(c.Pawn.Yaw, ScenarioPawn.YawOf(d)));
            if (turn < bestTurn) { bestTurn = turn; best = target.GameObject; }
        }
        return best;
    }

    /// <summary>A point at a world offset from a named target.</summary>
    private static TargetRef Off(string name, Vector3 offset)
        => TargetRef.Computed($"{ScenarioText.Point(offset)} from {name}", c =>
        {
            if (!c.Targets.TryResolve(name, out var t, out var problem)) throw new InvalidOperationException(problem);
            return t.Position + offset;
        });

    /// <summary>A point beside a beam gate, <paramref name="along"/> metres further down the maze (negative: before it).</summary>
    private static TargetRef AlongMaze(string gate, float along)
        => TargetRef.Computed($"{ScenarioText.Metres(along)} along the maze from {gate}", c =>
        {
            if (!c.Targets.TryResolve(gate, out var t, out var problem)) throw new InvalidOperationException(problem);
            // The maze mouth's anchor faces down the maze.
            float yaw = c.Targets.TryResolve(Wing.Respawn(4), out var mouth, out _) && mouth.Yaw is { } y ? y : 0f;
            var forward = Vector3.Transform(Vector3.UnitZ, Quaternions.Euler(0f, yaw, 0f));
            return new Vector3(t.Position.X, c.Pawn.Position.Y, t.Position.Z) + forward * along;
        });

    /// <summary>How high beam gate <paramref name="gate"/> runs above the player's feet now (found once).</summary>
    private static Func<ScenarioContext, float> BeamHeight(string gate)
    {
        LaserMove? found = null;
        return c =>
        {
            if (!EngineObject.Alive(found)) found = c.Find<LaserMove>(gate);
            return found is { laser: { } beam } ? beam.Position.Y - (c.Pawn.Player?.Transform.Position.Y ?? 0f) : 0f;
        };
    }

    private static bool BackAt(ScenarioContext c, string anchor)
        => c.Targets.TryResolve(anchor, out var t, out _) && c.Pawn.FlatDistanceTo(t.Position) < 0.6f;

    // Found once, as the conditions are asked every frame.
    private static Func<ScenarioContext, bool> Taken(string item) => Scenario.Watch<GameObject>(item, g => !g.ActiveSelf);

    private static Func<ScenarioContext, bool> Fired(string trigger) => Scenario.Watch<OnceTrigger>(trigger, t => t.Fired);

    private static Func<ScenarioContext, bool> AtStep(int step) => c => Script(c) is { } script && script.step >= step;

    private static bool Dead(ScenarioContext c) => c.Pawn.Player is { isDie: true };

    private static bool PopUpOpen(ScenarioContext c) => UIManager.ins?.popUp?.popUpObj is { IsDestroyed: false, ActiveInHierarchy: true };

    private static Hollowlight.Content.Chapters.Chapter3? Script(ScenarioContext c) => GameManager.ins?.chapterManager as Hollowlight.Content.Chapters.Chapter3;

    private static BoatControl? Boat(ScenarioContext c) => Script(c)?.objectChapter?.boatControl;

    private static ShootingRange? Range(ScenarioContext c) => Script(c)?.objectChapter?.shootingRange;
}
