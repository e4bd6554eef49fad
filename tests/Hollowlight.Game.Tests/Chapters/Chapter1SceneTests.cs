/*
 * Loads the entrance wing's real scene into an engine, without the simulated fixture, and checks
 * its wiring. The constructor clears the static registries, marks the tutorial as done, loads the
 * scene and ticks it briefly; the tests then read the chapter object found in it. They compare
 * list sizes with the script's index constants, inspect the hint pictures pixel by pixel, and ask
 * the navigation mesh for the routes of the guide and the Porter. Lists and waypoints are
 * addressed by position, so reordering scene objects can break the script even when the counts
 * still match.
 */
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>The entrance wing as the game loads it: every index its script names, its points, and walkable routes for its characters.</summary>
[Collection(Registries.Name)]
public sealed class Chapter1SceneTests : IDisposable
{
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;

    public Chapter1SceneTests()
    {
        // Singletons such as GameManager.ins are static and outlive an engine, so leftovers of an
        // earlier test must go before the new one starts.
        GameWorld.ClearRegistries();
        _engine = new GameEngine(_logs);
        var prefs = new MemoryPreferences();
        // Set before the scene loads, so that the wing starts as a later play, without the
        // tutorial.
        prefs.SetInt(Constant.isTutorial, 1);
        _engine.SetService(prefs);
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadSceneNow(Chapter1Scene.Name);
        // Ten frames, about 0.17 s, let the scene's objects start before anything is looked up.
        for (int i = 0; i < 10; i++) _engine.Tick(1f / 60f);
        Chapter = EngineObject.FindObjectOfType<Chapter1>()!;
    }

    private Chapter1 Chapter { get; }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
    }

    [Fact]
    public void Every_hint_offer_has_its_picture_shipped_a_view_of_the_wing_from_one_of_its_anchors()
    {
        var hints = (PopUpChapter1)Chapter.popUpChapter!;
        var lib = Hollowlight.Engine.Rendering.TextureLibrary.For(_engine);
        // The script offers pictures 0 to 14 (docs/levels/chapter1.md, the puzzles' hints).
        Assert.Equal(15, hints.sprites.Count);
        for (int i = 0; i < hints.sprites.Count; i++)
        {
            Assert.Equal(Hollowlight.Content.Art.HintPictures.Key(1, i), hints.sprites[i]);
            Assert.True(lib.TryGet(hints.sprites[i], out var picture), $"picture {i} is not loaded");
            // Tests for a 16:9 shape in whole numbers, avoiding a rounded division: 1280 by 720
            // gives 16 * 720 = 11520 = 9 * 1280.
            Assert.Equal(16 * picture.Height, 9 * picture.Width);
            var colours = new HashSet<int>();
            // Pixels take four bytes; the first three are packed into one int and the fourth is
            // ignored. Bytes 1, 2, 3 become 65536 + 512 + 3 = 66051, so equal colours collapse to
            // one entry in the set.
            for (int k = 0; k + 2 < picture.Pixels.Length; k += 4) colours.Add(picture.Pixels[k] << 16 | picture.Pixels[k + 1] << 8 | picture.Pixels[k + 2]);
            Assert.True(colours.Count > 64, $"picture {i} is nearly flat ({colours.Count} colours)");
            Assert.NotNull(GameObject.Find(Hollowlight.Content.Art.HintPictures.Anchor(i)));
        }
    }

    [Fact]
    public void The_wing_loads_without_a_complaint_and_fills_every_index_the_script_names()
    {
        // The entries are turned into text so that a failure prints the complaints themselves.
        Assert.Empty(_logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Category + ": " + e.Message));
        Assert.Same(Chapter, GameManager.ins!.chapterManager);
        var r = Chapter.objectChapter!;
        // Item counts per group, in group order: the script reaches an item by group index and
        // then by place in the group.
        Assert.Equal([1, 2, 1, 5, 3], r.items.Select(g => g.items.Count));
        Assert.All(r.items.SelectMany(g => g.items), i => Assert.NotNull(i));
        Assert.Equal(4, r.locks.Count);
        Assert.IsType<Hollowlight.Game.Items.RotationLock>(r.locks[Chapter1Index.LockBoard]);
        Assert.Equal(2, r.elevators.Count);
        Assert.Single(r.cardLocks);
        // The chase shutter has the highest door index, so the count must be that index plus one;
        // a door added after it needs this line changed.
        Assert.Equal(Chapter1Index.DoorChaseShutter + 1, r.doors.Count);
        Assert.All(r.doors, d => Assert.NotNull(d));
        Assert.Equal(Chapter1Index.SwitchStage + 1, r.clickLocks.Count);
        Assert.All(r.clickLocks, c => Assert.NotNull(c));
        Assert.NotNull(r.electricLock);
        Assert.NotNull(r.nineButtonLock);
        // The sensor starts disabled and is switched on when the chase begins at step 34.
        Assert.False(r.sensor!.m_collider!.Enabled);

        var points = Chapter.pointManager!;
        Assert.Equal(Chapter1Index.CheckpointCount, points.checkPoint.Count);
        Assert.All(points.checkPoint, g => Assert.NotNull(g.GetComponent<CheckPoint>()));
        Assert.Equal(2, points.respawnPoint.Count);
        Assert.NotNull(points.droneStartPoint);
        Assert.Equal(15, Chapter.dadadooControl!.targetTransforms.Count);
        Assert.Single(Chapter.banbigControl!.targetTransforms);
        Assert.Single(Chapter.surgeonControl!.targetTransforms);
        Assert.NotNull(Chapter.indicator);
        Assert.NotNull(EngineObject.FindObjectOfType<ReviveChapter1>());
        Assert.True(EngineObject.FindObjectOfType<PopUpChapter1>()!.Enabled); // a later play offers hints from the start
    }

    [Fact]
    public void The_guide_can_walk_its_waypoints_in_the_scripts_order_and_the_Porter_the_chase_route()
    {
        var mesh = NavWorld.Of(_engine).Mesh!;
        var guide = Chapter.dadadooControl!.targetTransforms;
        // Waypoint 14 comes between 2 and 3 because step 14 sends the guide there first and on to
        // 3 two seconds later.
        int[] order = [0, 1, 2, 14, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13];
        var path = new NavMeshPath(64);
        var from = Chapter.dadadooControl.Transform.Position;
        foreach (int i in order)
        {
            // Finding a path is not enough: its status must be Complete, or a route that stops
            // short of the waypoint would pass.
            Assert.True(mesh.CalculatePath(from, guide[i].Position, path) && path.Status == NavMeshPathStatus.Complete, $"no walk to waypoint {i} at {guide[i].Position}");
            // The next leg starts where this one ended, so the legs join into one walk and the
            // order above matters.
            from = guide[i].Position;
        }
        // The chase: from where the lift stops in the hall to the maintenance room.
        var hall = Chapter.objectChapter!.elevators[Chapter1Index.LiftFreight].target[0].Position;
        // Waypoint 11 is where step 35 sends the guide, the far end of the chase.
        Assert.True(mesh.CalculatePath(hall, guide[11].Position, path) && path.Status == NavMeshPathStatus.Complete, "the Porter cannot run the chase route");
        // The path now holds the chase route, the last one calculated, so the length is the
        // Porter's run and not a guide leg.
        Assert.InRange(path.Length, 20f, 40f);
    }
}
