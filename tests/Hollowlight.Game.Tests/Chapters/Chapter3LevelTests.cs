/*
 * Loads the whole deep wing headless and checks it both by inspection and by playing it.
 * Chapter3Wing registers the level builder as a scene, loads it and then advances the engine in
 * fixed frames through Run and RunUntil. The tests read the parts that the builder returned, or
 * teleport the player, work a mechanism or set a step, let time pass and look at the script's step
 * and the positions. Player, Crosshair and the registries are static, so the fixture clears them
 * before building and after disposing, and the shared collection keeps these tests from running
 * side by side.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Menu;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;
using Wing = Hollowlight.Content.Chapters.Chapter3Level;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>The deep wing as the game loads it, headless on the 1/60 s clock, with an ads manager that answers when told.</summary>
public sealed class Chapter3Wing : IDisposable
{
    /// <summary>
    /// Run and RunUntil turn seconds into a count of these ticks, so game time in a test does not
    /// depend on how fast the machine is.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <param name="hints">False stops the hint pop-up, whose panel would hold the game at time scale 0 after 30 s.</param>
    public Chapter3Wing(bool hints = false)
    {
        // Statics outlive an engine, so whatever an earlier test left is dropped before the new
        // level can register itself.
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        Engine = new GameEngine(Logs);
        // The fake ads go in before the scene loads, so a lookup made during the build or the
        // first tick already finds them.
        Engine.SetService<IAdvertising>(Ads);
        // The callback runs when the scene is loaded, which is when Parts gets its value; nothing
        // may read Parts earlier.
        Engine.Scenes.Register(Wing.Name, _ => Parts = Wing.Build(Engine));
        Engine.Scenes.LoadSceneNow(Wing.Name);
        // The hints are silenced only after this first tick, so a coroutine that has started by
        // then is stopped along with the component.
        Engine.Tick(Frame);
        if (!hints)
        {
            Parts.Hints!.StopAllCoroutines();
            Parts.Hints.Enabled = false;
        }
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public FakeAds Ads { get; } = new();
    public Chapter3Parts Parts { get; private set; } = null!;
    public Chapter3 Script => Parts.Script!;
    public ObjectChapter3 Registry => Parts.Registry;
    /// <summary>
    /// Read from the static each time, so it gives the player registered at that moment and not one
    /// remembered from the load.
    /// </summary>
    public Player Player => Player.ins!;

    public void Run(float seconds)
    {
        // Rounded to the nearest frame because 1/60 has no exact float and cutting could lose a
        // tick: 0.7 s is 42 frames, 1.5 s is 90.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>
    /// Tests the condition before each tick, so one that already holds costs no game time. After
    /// the limit it is asked once more, so a condition met by the very last tick still counts;
    /// false means that time ran out.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames && !condition(); i++) Engine.Tick(Frame);
        return condition();
    }

    /// <summary>
    /// Evaluated at each read, so a test sees what has been logged up to then, the loading of the
    /// level included.
    /// </summary>
    public IEnumerable<LogEntry> Problems => Logs.Entries.Where(e => e.Level >= LogLevel.Warning);

    public void Dispose()
    {
        // The engine goes first and the statics after it, so nothing that its teardown touches is
        // left for the next test.
        Engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }
}

/// <summary>The level holds everything the script addresses, and its mechanisms work where the level puts them.</summary>
[Collection(Registries.Name)]
public sealed class Chapter3LevelTests
{
    [Fact]
    public void Every_object_and_point_the_script_addresses_is_there_and_the_wing_loads_clean()
    {
        using var level = new Chapter3Wing();
        var r = level.Registry;
        var s = level.Script;
        // Must be the same object, not an equal one: only then do the checks on r below hold for
        // what the script reads.
        Assert.Same(r, s.objectChapter);
        Assert.Equal(3, r.items.Count);
        Assert.All(r.items, g => Assert.NotEmpty(g.items));
        Assert.Equal(4, r.laserGuns.Count);
        Assert.All(r.laserGuns, g => Assert.True(g.playerTrans is not null && g.hitPos is not null && g.m_collider is not null));
        // Ids follow the list order, which is what lets emitter i be paired with receiver i.
        Assert.Equal([0, 1, 2, 3], r.laserGuns.Select(g => g.id));
        Assert.NotEmpty(r.cardLocks);
        Assert.NotEmpty(r.elevators);
        Assert.NotEmpty(r.objectSfxes);
        Assert.False(r.objectSfxes[0].GameObject.ActiveSelf);
        Assert.NotNull(r.swingBridge);
        // The bridge starts a quarter turn short: it counts as open at a yaw of 180, so one
        // OnRotate(1) from here sets it across.
        Assert.False(Hollowlight.Content.Chapters.Chapter3.IsBridgeOpen(r.swingBridge!));
        Assert.Equal(90f, Hollowlight.Content.Chapters.Chapter3.BridgeYaw(r.swingBridge!.rootTrans!), 1);
        Assert.NotNull(r.shootingRange);
        Assert.NotNull(r.boatControl);
        Assert.Equal(2, r.boatControl!.targetTransforms.Count);
        Assert.NotNull(r.gun);
        var points = s.pointManager!;
        Assert.Equal(3, points.playerTarget.Count);
        Assert.Equal(5, points.respawnPoint.Count);
        Assert.True(level.Parts.Jester!.targetTransforms.Count >= 8);
        Assert.False(level.Parts.Alien!.GameObject.ActiveSelf);
        Assert.True(level.Parts.Waking!.Duration > 7f);
        Assert.NotNull(s.reviveManager);
        Assert.NotNull(s.popUpChapter);
        // The lift's stop 0 is the surface, above the hall; its cabin waits at the bottom.
        var lift = r.elevators[0];
        Assert.True(lift.target[0].Position.Y > lift.groundTrans!.Position.Y + 30f);
        // The rifle rises to the world's identity rotation, so the gallery must face world +z from the shooter's spot.
        Assert.Equal(0f, EngineMath.WrapAngle(points.playerTarget[2].EulerAngles.Y), 1);

        // Eight seconds let the opening run into step 1, with the chapter's saved progress at 100.
        level.Run(8f);
        Assert.Equal(1, s.step);
        Assert.Equal(100, Prefs.GetInt(PrefKeys.chapter3));
        // Messages that mention voice in any letter case are let through; any other warning or
        // error since the load fails the test.
        Assert.DoesNotContain(level.Problems, p => !p.Message.Contains("voice", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void No_two_rooms_of_the_wing_take_the_same_space()
    {
        using var level = new Chapter3Wing();
        var rooms = level.Parts.Level.Rooms;
        // Neighbours meet at their walls; half a metre in from every face, no room may reach into another.
        const float inset = 0.5f;
        for (int i = 0; i < rooms.Count; i++)
            for (int j = i + 1; j < rooms.Count; j++)
            {
                var a = rooms[i].Bounds; var b = rooms[j].Bounds;
                // Two spans overlap when each starts before the other ends, and two boxes only
                // when that holds on all three axes. With both rooms shrunk by the inset, spans 0
                // to 10 and 10 to 20 become 0.5 to 9.5 and 10.5 to 19.5, so a shared wall passes;
                // an overlap has to be deeper than 1 m to be reported.
                bool overlap = a.Min.X + inset < b.Max.X - inset && b.Min.X + inset < a.Max.X - inset
                    && a.Min.Y + inset < b.Max.Y - inset && b.Min.Y + inset < a.Max.Y - inset
                    && a.Min.Z + inset < b.Max.Z - inset && b.Min.Z + inset < a.Max.Z - inset;
                Assert.False(overlap, $"{rooms[i].Name} and {rooms[j].Name} overlap");
            }
    }

    [Fact]
    public void Every_sign_on_a_wall_is_read_from_inside_its_room()
    {
        using var level = new Chapter3Wing();
        int checkedSigns = 0;
        foreach (var room in level.Parts.Level.Rooms)
            foreach (var text in room.Root.GetComponentsInChildren<Hollowlight.Engine.Rendering.TextMesh>(includeInactive: true))
            {
                // In the room's own frame the walls lie at plus and minus half the width and
                // depth, however the room is turned in the world.
                var at = room.Frame.ToLocal(text.Transform.Position);
                // A text mesh is read from behind its forward.
                var readFrom = Vector3.Transform(-text.Transform.Forward, Quaternion.Conjugate(room.Frame.Rotation));
                // Each face gives the text's distance from it and the direction back into the
                // room. In a room 10 m deep, a text at local z 4.9 is 0.1 m from the +z face, and
                // its reader must stand towards -z.
                var faces = new (float Gap, Vector3 Inward)[]
                {
                    (room.Depth * 0.5f - at.Z, -Vector3.UnitZ), (at.Z + room.Depth * 0.5f, Vector3.UnitZ),
                    (room.Width * 0.5f - at.X, -Vector3.UnitX), (at.X + room.Width * 0.5f, Vector3.UnitX),
                };
                foreach (var (gap, inward) in faces)
                {
                    // Only a text within 0.3 m of a face counts as hanging on that wall; a
                    // negative gap means it lies beyond the face.
                    if (gap < 0f || gap > 0.3f) continue;
                    checkedSigns++;
                    // A dot product above 0.9 allows the sign to be turned about 25 degrees from
                    // square to the wall.
                    Assert.True(Vector3.Dot(readFrom, inward) > 0.9f, $"{room.Name}'s \"{text.Text}\" faces its wall");
                }
            }
        // Without a minimum the test would pass having checked nothing, should the texts move away
        // from the walls or not be found.
        Assert.True(checkedSigns >= 10, $"only {checkedSigns} wall signs found");
    }

    [Fact]
    public void Chapter_3_of_the_game_is_this_level()
    {
        // The delegate's method is compared without being called, so no level is built here.
        var build = ChapterContent.Builder(3).Method;
        Assert.Equal(typeof(Wing), build.DeclaringType);
        Assert.Equal(nameof(Wing.Build), build.Name);
    }

    [Fact]
    public void The_walkway_gives_way_and_the_waking_leaves_the_player_on_its_feet_in_the_sump()
    {
        using var level = new Chapter3Wing();
        level.Run(6f);
        var walkway = level.Parts.Piece<OnceTrigger>("WalkwayTrigger");
        // Set below the trigger's centre so that the upright body reaches up through it.
        level.Player.PlayerTeleport(walkway.Transform.Position - new Vector3(0f, 0.9f, 0f));
        Assert.True(level.RunUntil(() => level.Script.step == 2, 1f));
        // The waking alone lasts more than 7 s, so the limit has to leave room for it.
        Assert.True(level.RunUntil(() => level.Script.step == 3, 9f));
        var landing = level.Parts.Level.Anchor("C3.Landing").Position;
        // A further second under gravity shows whether there is floor at the landing; without it
        // the player would drop out of the 0.5 m allowed.
        level.Run(1f);
        Assert.True(Vector3.Distance(landing, level.Player.Transform.Position) < 0.5f, $"the player is at {level.Player.Transform.Position}");
        Assert.True(level.Player.canControl);
    }

    [Fact]
    public void The_jester_leads_from_the_sump_to_the_stair_and_the_bridge_and_crosses_once_it_stands_across()
    {
        using var level = new Chapter3Wing();
        level.Run(6f);
        var jester = level.Parts.Jester!;
        bool Arrived(int i) => Vector3.Distance(jester.Transform.Position, jester.targetTransforms[i].Position) < 1f;
        level.Script.SetStep(3);
        Assert.True(level.RunUntil(() => Arrived(0), 30f), $"the jester stopped at {jester.Transform.Position}");
        level.Script.SetStep(5);
        Assert.True(level.RunUntil(() => Arrived(1), 60f), $"the jester stopped at {jester.Transform.Position}");
        // Only the bridge is touched here, so step 6 can come only through the level's own wiring
        // from the bridge to the script.
        level.Registry.swingBridge!.OnRotate(1);
        Assert.True(level.RunUntil(() => level.Script.step == 6, 3f));
        Assert.True(level.RunUntil(() => Arrived(2), 60f), $"the jester stopped at {jester.Transform.Position}");
    }

    [Fact]
    public void Each_emitter_can_light_its_own_clamp_across_the_cage()
    {
        using var level = new Chapter3Wing();
        // All beams burn at once, so an emitter must light its clamp while the others are on too.
        foreach (var e in level.Registry.laserGuns) e.OnActive(true);
        for (int i = 0; i < 4; i++)
        {
            var emitter = level.Registry.laserGuns[i];
            var clamp = level.Parts.Receivers[i];
            Assert.Equal(emitter.id, clamp.id);
            emitter.Transform.LookAt(clamp.Transform.Position);
            level.Run(1.5f);
            Assert.True(clamp.isdone, $"emitter {i}'s beam does not reach clamp {i}");
        }
        // Read after the last emitter was aimed, so the three clamps lit earlier must still be
        // counted.
        Assert.Equal(4, level.Script.currentHitLaser);
    }

    [Fact]
    public void The_boat_carries_a_player_who_stops_on_yellow_to_the_landing_and_step_9()
    {
        using var level = new Chapter3Wing();
        level.Run(6f);
        var boat = level.Registry.boatControl!;
        level.Player.PlayerTeleport(boat.Transform.Position + new Vector3(0f, 0.8f, 0f));
        level.Run(0.5f);
        Assert.True(level.Parts.Piece<OnceTrigger>("Boarding").Fired);
        Assert.Equal(Hollowlight.Content.Chapters.Chapter3.BoatMusic, Hollowlight.Game.Audio.AudioManager.ins!.CurrentTrack);
        var light = boat.lightSystem!;
        // At most 2400 ticks, or 40 s of game time; the loop ends early once step 9 is reached.
        for (int i = 0; i < 60 * 40 && level.Script.step != 9; i++)
        {
            // Anything but green stops the boat, so yellow already halts it before red can catch
            // it moving. The choice is made anew before every tick.
            bool safe = light.CurrentColor == Hollowlight.Game.Npc.TrafficLightSystem.Green;
            if (safe) boat.Move();
            else boat.Stop();
            level.Engine.Tick(Chapter3Wing.Frame);
        }
        Assert.False(level.Player.isDie);
        Assert.Equal(9, level.Script.step);
        var landing = boat.targetTransforms[1].Position;
        // Height is left out: the landing point and the player's origin need not be level with
        // each other.
        Assert.True(Vector3.Distance(new Vector3(landing.X, 0f, landing.Z), new Vector3(level.Player.Transform.Position.X, 0f, level.Player.Transform.Position.Z)) < 3f);
    }

    [Fact]
    public void Clearing_the_gallery_enters_step_12_and_opens_the_prize_door()
    {
        using var level = new Chapter3Wing();
        level.Run(6f);
        level.Script.StartShooting();
        level.Run(0.7f);
        Assert.Equal(Hollowlight.Content.Chapters.Chapter3.GunStation.AtRifle, level.Script.Station);
        var range = level.Registry.shootingRange!;
        for (int wave = 0; wave < Wing.Waves.Length; wave++)
        {
            Assert.True(range.IsRunning);
            // The list is copied because selecting a target and letting time run can change which
            // ones are active; targets of the next wave wait for the next pass.
            foreach (var monster in range.monsterTargetPool.Where(t => t.GameObject.ActiveSelf).ToList())
            {
                monster.Select(true);
                level.Run(0.2f);
            }
        }
        level.Run(0.5f);
        Assert.True(range.isSuccess);
        Assert.Equal(12, level.Script.step);
        level.Run(2f);
        Assert.False(level.Parts.Piece<Hollowlight.Game.Environment.Door>("PrizeDoor").ClosesDoorway);
    }

    [Fact]
    public void The_last_step_sends_the_lift_up_with_the_player_and_ends_on_the_end_panel()
    {
        using var level = new Chapter3Wing();
        Prefs.SetInt(Constant.currentChapter, 3);
        level.Run(6f);
        var lift = level.Registry.elevators[0];
        var cabin = lift.groundTrans!;
        level.Player.PlayerTeleport(cabin.Position + new Vector3(0f, 0.1f, 0f));
        level.Run(0.5f);
        Assert.True(level.Parts.Piece<OnceTrigger>("LiftTrigger").Fired);
        // The lift wants two things, the player aboard and step 23. The trigger has given the
        // first, so setting step 23 is enough to go on to step 24.
        Assert.True(level.Script.isGoToElevator);
        level.Script.SetStep(23);
        level.Run(3f);
        Assert.Equal(24, level.Script.step);
        Assert.True(cabin.Position.Y > level.Parts.Level.Anchor("C3.Landing").Position.Y);
        // Shows that the player rides along: left behind, it would soon be far more than half a
        // metre below the rising cabin.
        Assert.True(level.Player.Transform.Position.Y > cabin.Position.Y - 0.5f);
        level.Run(2.5f);
        Assert.True(UIManager.ins!.complete!.popUp!.ActiveSelf);
    }
}
