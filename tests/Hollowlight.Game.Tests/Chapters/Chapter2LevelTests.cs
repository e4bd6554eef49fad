/*
 * Plays chapter 2 on its real scene, without a window, by ticking the engine one fixed frame at a
 * time. Chapter2Level loads the scene, gives access to its main objects and moves time and the
 * player; disposing it empties the static registries for the next test. The tests check the loaded
 * content, the opening lift ride, the whole run of steps from 0 to 46, and the chase at different
 * speeds. The player is moved by teleports and objects are used by direct calls, so results show
 * only after the ticks that follow.
 */
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Chapters;

using Player = Hollowlight.Game.Players.Player;

/// <summary>The chapter 2 level as the loader serves it, on the fixed 1/60 s clock.</summary>
public sealed class Chapter2Level : IDisposable
{
    public const float Frame = 1f / 60f;

    public Chapter2Level()
    {
        // The registries outlive an engine, so they are emptied before this one fills them and
        // again once it is disposed. Logs can already be passed on here, because property
        // initialisers run before the constructor body.
        GameWorld.ClearRegistries();
        Engine = new GameEngine(Logs);
        SceneCatalog.RegisterAll(Engine);
        Engine.Scenes.LoadSceneNow(Chapter2Scene.Name);
        Chapter = EngineObject.FindObjectOfType<Chapter2>()!;
        // The hint pop-up starts on the second frame; its offers stop time every 30 s, so a run that plays the
        // chapter by its events stops the offers (the hints are tested on their own).
        Tick(2);
        Chapter.popUpChapter!.StopAllCoroutines();
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public Chapter2 Chapter { get; }
    public ObjectChapter2 Registry => Chapter.objectChapter!;
    public PointManager Points => Chapter.pointManager!;
    public Player Player => Player.ins!;
    public UIManager Ui => UIManager.ins!;
    /// <summary>
    /// Built anew at each read from the entries logged so far, so a test should read it after its
    /// last tick.
    /// </summary>
    public IReadOnlyList<LogEntry> Problems => [.. Logs.Entries.Where(e => e.Level >= LogLevel.Warning)];

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so Run(0.6f) is 36 ticks; a plain cast could lose one to
    /// float error.
    /// </summary>
    public void Run(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Tests the condition before each tick, so one that already holds costs no time and the world
    /// stops on the frame that met it.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < (int)(maxSeconds / Frame); i++)
        {
            if (condition()) return true;
            Engine.Tick(Frame);
        }
        // A last look, since the final tick of the loop may be the one that met the condition.
        return condition();
    }

    /// <summary>Walks the player through checkpoint gate <paramref name="index"/> the way it faces, as a player passing it would.</summary>
    public void Pass(int index)
    {
        var gate = Points.checkPoint[index].Transform;
        // The gate's position lies above the floor, and PlayerTeleport is given the point 1.1 m
        // below it for the feet.
        var foot = new Vector3(gate.Position.X, gate.Position.Y - 1.1f, gate.Position.Z);
        var forward = gate.Forward;
        // Three stops, 1.2 m before the gate, in it and 1.2 m past it, with three ticks at each,
        // so that the gate can notice the player arriving and leaving. A single jump across would
        // never put the player inside.
        Player.PlayerTeleport(foot - forward * 1.2f);
        Tick(3);
        Player.PlayerTeleport(foot);
        Tick(3);
        Player.PlayerTeleport(foot + forward * 1.2f);
        Tick(3);
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameWorld.ClearRegistries();
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which the shared static registries
/// need: two levels alive at once would mix their objects.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter2LevelTests
{
    [Fact]
    public void The_level_loads_cleanly_with_every_index_the_script_revives_and_hints_address()
    {
        using var l = new Chapter2Level();
        l.Run(1f);
        Assert.Empty(l.Problems);
        var r = l.Registry;
        // The counts are exact because other code addresses these groups by index: in the critical
        // path group 2 holds the two fuses, 3 the five cups, 4 the three dishes and 6 the single
        // token.
        Assert.Equal([1, 0, 2, 5, 3, 3, 1], r.items.Select(g => g.items.Count).Take(7));
        Assert.True(r.locks.Count >= 6);
        Assert.IsType<Hollowlight.Game.MiniGames.CupTray>(r.locks[2]);
        Assert.All(r.locks.Skip(3).Take(3), spot => Assert.IsType<Hollowlight.Game.MiniGames.OrderRequest>(spot));
        Assert.True(r.doors.Count >= 4 && r.doors.Take(4).All(d => d is not null));
        Assert.IsAssignableFrom<Hollowlight.Game.Environment.SlidingDoor>(r.doors[2]);
        Assert.IsAssignableFrom<Hollowlight.Game.Environment.SlidingDoor>(r.doors[3]);
        Assert.NotEmpty(r.elevators);
        Assert.NotEmpty(r.cardLocks);
        Assert.True(r.clickLocks.Count >= 3);
        Assert.NotNull(r.guessColor);
        Assert.NotNull(r.laser);
        Assert.NotNull(r.JesterBoost);
        Assert.NotNull(r.orderRequestManager);
        Assert.NotNull(r.glass);
        var p = l.Points;
        Assert.True(p.playerTarget.Count >= 5);
        // Strictly greater, because the constant is used as an index: a list of exactly that
        // length would end one short of it.
        Assert.True(p.teleportPoint.Count > ReviveChapter2.ChaseTeleportPoint);
        Assert.True(p.respawnPoint.Count >= 3);
        Assert.True(p.checkPoint.Count >= 10);
        for (int i = 6; i <= 9; i++) Assert.NotNull(p.GetCheckPoint(i));
        var c = l.Chapter;
        Assert.True(c.jesterControl!.targetTransforms.Count >= 13);
        Assert.True(c.banbigControl!.targetTransforms.Count >= 2);
        Assert.NotEmpty(c.alienControl!.targetTransforms);
        Assert.NotEmpty(c.surgeonControl!.targetTransforms);
        Assert.NotEmpty(c.alienSit);
        Assert.IsType<ReviveChapter2>(c.reviveManager);
        Assert.IsType<PopUpChapter2>(c.popUpChapter);
        Assert.Equal("Conversation2", l.Ui.conversation!.tableReference.TableName);
        Assert.Equal(Chapter2.ReachedValue, Prefs.GetInt(PrefKeys.chapter2));
    }

    [Fact]
    public void The_chapter_opens_riding_the_lift_down_in_the_dark_and_the_controls_come_back_at_the_bottom()
    {
        using var l = new Chapter2Level();
        // The constructor has run two frames by now, so this is the height near the start of the
        // ride; the same player must be below 0.3 m at its end.
        Assert.True(l.Player.Transform.Position.Y > 2.5f, $"player at {l.Player.Transform.Position}");
        Assert.False(l.Ui.ControlsShown);
        l.Run(Chapter2.RegainControlSeconds + 0.5f);
        Assert.True(l.Player.Transform.Position.Y < 0.3f, $"player at {l.Player.Transform.Position}");
        Assert.True(l.Ui.ControlsShown);
        Assert.True(l.Chapter.ControlsRegained);
        Assert.True(l.Registry.laser!.ActiveSelf);
        Assert.Equal(Chapter2Scene.Air.Ambient, EngineObject.FindObjectOfType<Hollowlight.Engine.Rendering.RenderSettings>()!.AmbientColor);
        Assert.Empty(l.Problems);
    }

    /// <summary>
    /// The critical path on the real level, by its scene events: every gate walked through the way it faces, every
    /// item, lock and game used as a player would, the drone's hits given directly. Each "scene" step is entered by the
    /// wiring, every automatic one by the script, in the table's order, to the completion screen.
    /// </summary>
    [Fact]
    public void The_critical_path_enters_every_step_in_order_through_the_levels_own_wiring()
    {
        using var l = new Chapter2Level();
        var entered = new List<int>();
        // No step has this value, so the first one seen, step 0, is recorded as a change too.
        int last = -1;
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The step is sampled once a frame, after the tick, and noted only when it differs
                // from the last sample. A step that starts and ends within one tick therefore
                // leaves no entry.
                l.Tick();
                if (l.Chapter.step != last) { last = l.Chapter.step; entered.Add(last); }
            }
        }
        // Accepts a later step as well, since automatic steps can run on. It ticks through Watch
        // so that the steps passed while waiting are still recorded.
        bool Until(int step, float seconds)
        {
            for (int i = 0; i < (int)(seconds / Chapter2Level.Frame); i++)
            {
                if (l.Chapter.step >= step) return true;
                Watch(1);
            }
            return l.Chapter.step >= step;
        }
        // The nine ticks inside l.Pass are not watched, so a step that came and went during them
        // would be missing from the list. The one watched tick records where the gate led.
        void Pass(int gate) { l.Pass(gate); Watch(1); }
        var r = l.Registry;

        Watch((int)(6f / Chapter2Level.Frame));
        Pass(0);
        Assert.True(Until(3, 25f));
        Assert.True(l.Player.canControl);
        Pass(1);
        Assert.Equal(4, l.Chapter.step);
        Assert.True(Until(6, 18f));
        // Both fuses are picked up before either slot is used, and the first slot has to be filled
        // before the second will take a selection.
        foreach (var fuse in r.items[2].items) fuse.Select(true);
        Assert.False(r.locks[1].m_collider!.Enabled); // the second slot is armed by the first
        r.locks[0].Select(true);
        Assert.True(r.locks[1].m_collider!.Enabled);
        Watch(2);
        r.locks[1].Select(true);
        Watch(2);
        Assert.Equal(8, l.Chapter.step);
        Assert.Equal(Chapter2Scene.Air.LitAmbient, EngineObject.FindObjectOfType<Hollowlight.Engine.Rendering.RenderSettings>()!.AmbientColor);

        Pass(2);
        Assert.True(Until(10, 8f));
        r.clickLocks[2].OnConllisonDrone(Vector3.Zero);
        Watch(2);
        Assert.Equal(11, l.Chapter.step);
        Pass(3);
        Assert.Equal(12, l.Chapter.step);
        Assert.True(l.Chapter.isGoToDuct);
        Assert.True(Vector3.Distance(l.Chapter.jesterControl!.targetTransforms[0].Position, l.Chapter.jesterControl.Transform.Position) < 0.1f);
        Pass(4);
        Assert.Equal(13, l.Chapter.step);
        Pass(5);
        Assert.Equal(14, l.Chapter.step);
        Assert.Equal(Chapter2.BarTrack, l.Chapter.audioManager!.CurrentTrack);
        Assert.All(r.items[3].items, cup => Assert.True(cup.GameObject.ActiveSelf));
        for (int i = 6; i <= 9; i++) Assert.True(l.Points.checkPoint[i].ActiveSelf);

        foreach (var cup in r.items[3].items) cup.Select(true);
        Assert.Equal(Chapter2.Cups, l.Chapter.numberCup);
        var tray = r.locks[2];
        // One selection per cup, each followed by about 1.6 s of frames to leave room for the
        // placing animation before the next.
        for (int i = 0; i < Chapter2.Cups; i++)
        {
            tray.Select(true);
            Watch((int)(1.6f / Chapter2Level.Frame));
        }
        Assert.True(Until(15, 4f));
        Assert.True(Until(19, 45f));
        Assert.False(r.glass!.GameObject.ActiveSelf);
        Assert.All(l.Chapter.alienSit, guest => Assert.True(guest.GameObject.ActiveSelf));

        var bell = EngineObject.FindObjectsOfType<Hollowlight.Game.MiniGames.Order>().First(o => o.Name == "Service bell");
        bell.Select(true);
        Assert.True(l.Chapter.isGetOrder);
        // Locks 3 to 5 are the tables. The dish is found by the id it shares with the table and
        // must be taken up before the table is selected; First throws if no dish matches.
        for (int i = 3; i <= 5; i++)
        {
            var table = r.locks[i];
            var dish = r.items[4].items.Cast<Food>().First(d => d.id == table.id);
            dish.Select(true);
            table.Select(true);
            Watch(2);
        }
        Assert.True(Until(22, 10f));
        var token = r.items[6].items[0];
        Assert.True(token.GameObject.ActiveSelf);
        token.Select(true);
        Watch(2);
        Assert.Equal(23, l.Chapter.step);
        r.locks[6].Select(true);
        Watch(2);
        Assert.Equal(24, l.Chapter.step);
        Assert.True(Until(28, 25f));
        Watch(2);
        Assert.True(r.cardLocks[0].IsOpen);
        Assert.False(l.Chapter.alienControl!.GameObject.ActiveSelf);

        Assert.True(Until(32, 40f));
        Assert.True(r.JesterBoost!.GameObject.ActiveSelf);
        r.JesterBoost.Select(true);
        Assert.True(Until(34, 5f));
        Pass(12);
        Assert.Equal(35, l.Chapter.step);
        Assert.Equal(ReviveChapter2.ChaseTeleportPoint, l.Points.indexTeleport);
        var test = r.guessColor!;
        test.InitPuzzle();
        // Each turn is answered from the test's own two lists, true where their entries match and
        // false where they differ, so the answers are right whatever InitPuzzle has set up.
        for (int turn = 0; turn < test.totalTurn; turn++) test.CheckColor(test.keyColorMix[turn] == test.keyColor[turn]);
        Watch(2);
        Assert.Equal(36, l.Chapter.step);
        r.clickLocks[0].OnConllisonDrone(Vector3.Zero);
        r.clickLocks[1].OnConllisonDrone(Vector3.Zero);
        Watch((int)(2f / Chapter2Level.Frame));
        Pass(13);
        Assert.Equal(37, l.Chapter.step);
        Assert.True(Until(41, 22f));
        Assert.True(l.Chapter.banbigControl!.isChase);
        // These five gates take the chapter from step 41 to 46. Teleporting through them leaves
        // the monster little time, so the race itself is judged by the chase test below.
        for (int gate = 14; gate <= 18; gate++) Pass(gate);
        Watch(2);
        Assert.Equal(46, l.Chapter.step);
        Assert.False(l.Player.isDie);
        Assert.False(l.Chapter.banbigControl.isChase);

        // Step 27 lasts less than a frame: its own call opens the reader, whose list enters 28 (the open reader shows it ran).
        int[] steps = [.. Enumerable.Range(0, 47).Where(n => n != 27)];
        // The 46 expected entries are compared in order, so a step skipped, returned to or taken
        // out of turn fails here even though the last step was reached.
        Assert.Equal(steps, entered);
        Assert.Empty(l.Problems);
    }

    /// <summary>
    /// Corner points on the floor plan, about 115.6 m in all: legs of 3.1, 31.1, 37.5, 28 and 15.9
    /// m.
    /// </summary>
    private static readonly Vector3[] s_chaseRoute = [V(26f, 92f), V(28.6f, 90.25f), V(59.7f, 90.25f), V(59.7f, 127.7f), V(87.7f, 127.7f), V(87.7f, 143.6f)];

    private static Vector3 V(float x, float z) => new(x, 0f, z);

    /// <summary>
    /// The chase on the level: the player leaves respawn 2 after <paramref name="reaction"/> seconds and follows the
    /// route to the lift at <paramref name="speed"/> m/s (moved along it frame by frame); the monster hunts it from
    /// door 1. A sprint gets away with the margin the design computes; a walk is caught in the first tunnel.
    /// </summary>
    [Theory]
    [InlineData(5.6f, 0.6f, false)]
    [InlineData(3.0f, 0.6f, true)]
    [InlineData(5.6f, 2.5f, true)]
    public void The_chase_is_escaped_at_a_sprint_and_catches_a_walker_or_a_hesitater(float speed, float reaction, bool caught)
    {
        using var l = new Chapter2Level();
        l.Run(6f);
        l.Player.PlayerTeleport(l.Points.respawnPoint[2].Position, l.Points.respawnPoint[2].Rotation);
        l.Chapter.SaveData(2);
        // Starts the script at step 37, with the player already at respawn 2, and lets it run on
        // to 41 by itself instead of playing the chapter from the beginning.
        l.Chapter.SetStep(37);
        Assert.True(l.RunUntil(() => l.Chapter.step == 41, 22f));
        l.Tick();
        var monster = l.Chapter.banbigControl!;
        l.Run(reaction);
        float gap = float.MaxValue, travelled = 0f, length = 0f;
        for (int i = 1; i < s_chaseRoute.Length; i++) length += Vector3.Distance(s_chaseRoute[i - 1], s_chaseRoute[i]);
        int frame = 0;
        // The frame limit is one minute of game time and only guards against an endless loop: the
        // route takes about 20.6 s at 5.6 m/s and 38.5 s at 3 m/s.
        while (travelled < length && !l.Player.isDie && frame++ < 60 * 60)
        {
            // Clamped to the full length so that the last frame lands on the route's end and the
            // loop stops.
            travelled = MathF.Min(length, travelled + speed * Chapter2Level.Frame);
            l.Player.PlayerTeleport(OnRoute(travelled));
            l.Tick();
            gap = MathF.Min(gap, Vector3.Distance(monster.Transform.Position, l.Player.Transform.Position));
        }
        // Half a second more at the end of the route, so a catch that comes just after arrival
        // still counts.
        l.Run(0.5f);
        Assert.Equal(caught, l.Player.isDie);
        if (!caught) Assert.True(gap > Hollowlight.Game.Npc.BanbigControl.KillReach, $"closest {gap:0.0} m");
        Console.WriteLine($"chase at {speed} m/s after {reaction} s: closest {gap:0.0} m, {(l.Player.isDie ? $"caught {travelled:0} m along" : "escaped")}");
    }

    /// <summary>
    /// Turns a distance along the route into a point by using up whole legs first. For 10 m, the
    /// first leg takes 3.13, and the remaining 6.87 of the 31.1 m second leg gives about x 35.5, z
    /// 90.25.
    /// </summary>
    private static Vector3 OnRoute(float distance)
    {
        for (int i = 1; i < s_chaseRoute.Length; i++)
        {
            float leg = Vector3.Distance(s_chaseRoute[i - 1], s_chaseRoute[i]);
            if (distance <= leg) return Vector3.Lerp(s_chaseRoute[i - 1], s_chaseRoute[i], distance / leg);
            distance -= leg;
        }
        // Reached when rounding leaves the distance slightly beyond the summed legs; the answer is
        // then the lift end.
        return s_chaseRoute[^1];
    }
}
