using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;
using static Hollowlight.Content.Chapters.Chapter1Layout;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// The wing's reachable area as the player's body finds it: baked from the level's fixed colliders with every door
/// open, everything the start reaches lies inside a room with floor under it, and a player put in any room's far
/// corners walks back to the room's middle (the critical path runs through every room's middle) through the keys.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter1ReachableAreaTests : IDisposable
{
    private readonly GameEngine _engine;

    public Chapter1ReachableAreaTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine();
        var prefs = new MemoryPreferences();
        prefs.SetInt(Constant.isTutorial, 1);
        _engine.SetService(prefs);
        DesktopSettings.Of(_engine);
        SceneCatalog.RegisterAll(_engine);
        UISystem.Of(_engine).ScreenSize = new Vector2(1280, 720);
        _engine.Scenes.LoadSceneNow(Chapter1Scene.Name);
        // Past the opening black screen; no hint pop-up to stop the walks.
        for (int i = 0; i < 200; i++) _engine.Tick(1f / 30f);
        EngineObject.FindObjectOfType<PopUpChapter1>()!.Enabled = false;
        // Every door of the wing open: what the player can reach by the chapter's end.
        foreach (var door in EngineObject.FindObjectsOfType<Door>()) door.OpenDoor();
        for (int i = 0; i < 90; i++) _engine.Tick(1f / 30f);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    // The critical path's ends that walking alone joins: the start, and past the gap (a running jump) its far side.
    private static readonly Vector3[] Seeds = [Reception.Centre + new Vector3(0f, 0f, -4f), CollapsedCorridor.Centre + new Vector3(GapTo + 1.5f, 0f, 0f)];

    // The player's walkable area: the level's fixed colliders, walked on top, at the player's size.
    private static NavMeshData PlayerArea()
    {
        var sources = new NavBuildSources();
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (!c.Enabled || c.IsTrigger || c is CharacterController || c.AttachedRigidbody is not null) continue;
            if (c.GameObject.Layer is PlayerLayers.Player or PlayerLayers.Drone or PlayerLayers.Item) continue;
            if (c is BoxCollider box)
            {
                var t = box.Transform;
                sources.AddBox(t.TransformPoint(box.Center), Vector3.Abs(box.Size * t.LossyScale) * 0.5f, t.Rotation, walkableTop: true);
            }
            else
            {
                var (min, max) = c.Bounds;
                if (min != max) sources.AddBox(min, max, walkableTop: true);
            }
        }
        return NavMeshBuilder.Build(sources, ScenarioNavigation.Settings);
    }

    // Grid points over every room's floor and raised floors (the stage, the stair and balcony, the lift cabins), on the area.
    private static List<Vector3> Reachable(NavMeshData area)
    {
        var path = new NavMeshPath(256);
        var found = new List<Vector3>();
        float[] heights = [0f, 0.5f, 1.8f, 3.6f];
        foreach (var room in Rooms)
        {
            var half = room.Size * 0.5f;
            for (float x = -half.X + 0.25f; x < half.X; x += 0.5f)
                for (float z = -half.Z + 0.25f; z < half.Z; z += 0.5f)
                    foreach (float y in heights)
                    {
                        if (y > room.Size.Y - 1.8f) continue;
                        var probe = room.Centre + new Vector3(x, y, z);
                        if (!area.SamplePosition(probe, 0.3f, out var hit)) continue;
                        foreach (var seed in Seeds)
                            if (area.CalculatePath(seed, hit.Position, path) && path.Status == NavMeshPathStatus.Complete)
                            {
                                found.Add(hit.Position);
                                break;
                            }
                    }
        }
        return found;
    }

    private static bool InsideTheWing(Vector3 p)
    {
        foreach (var room in Rooms)
        {
            var d = Vector3.Abs(p - room.Centre) - room.Size * 0.5f;
            if (d.X <= 0.05f && d.Z <= 0.05f && p.Y >= room.Centre.Y - 0.05f && p.Y <= room.Centre.Y + room.Size.Y) return true;
        }
        foreach (var shaft in new[] { ServiceShaft + new Vector3(0f, ServiceDrop, 0f), FreightShaft + new Vector3(0f, FreightDrop, 0f) })
            if (MathF.Abs(p.X - shaft.X) < 1.5f && MathF.Abs(p.Z - shaft.Z) < 1.5f) return true;
        // The doorways' thickness between two rooms.
        foreach (var a in Rooms)
            foreach (var b in Rooms)
            {
                var min = Vector3.Max(a.Centre - a.Size * 0.5f, b.Centre - b.Size * 0.5f) - new Vector3(0.25f, 0f, 0.25f);
                var max = Vector3.Min(a.Centre + a.Size * 0.5f, b.Centre + b.Size * 0.5f) + new Vector3(0.25f, 0f, 0.25f);
                if (p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z) return true;
            }
        return false;
    }

    [Fact]
    public void Everything_the_start_reaches_lies_inside_the_wing_with_floor_under_it()
    {
        var area = PlayerArea();
        var reached = Reachable(area);
        Assert.True(reached.Count > 1500, $"only {reached.Count} points of the wing are reachable from the start");
        foreach (var room in Rooms.Where(Walked))
            Assert.True(reached.Any(p => Vector3.Distance(p with { Y = 0f }, room.Centre) < room.Size.X * 0.5f + room.Size.Z * 0.5f && MathF.Abs(p.X - room.Centre.X) < room.Size.X * 0.5f && MathF.Abs(p.Z - room.Centre.Z) < room.Size.Z * 0.5f), $"{room.Name} cannot be reached from the start");
        var outside = reached.Where(p => !InsideTheWing(p)).ToList();
        Assert.True(outside.Count == 0, "reachable outside the rooms: " + string.Join(", ", outside.Take(10)));
        int floorMask = ~((1 << PlayerLayers.Player) | (1 << PlayerLayers.Drone) | (1 << PlayerLayers.Item));
        var holes = reached.Where(p => !Physics.Raycast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _, 1f, floorMask, hitTriggers: false)).ToList();
        Assert.True(holes.Count == 0, "reachable with no floor under it: " + string.Join(", ", holes.Take(10)));
    }

    // The duct is the drone's, and the guards' office is only ever seen through its window (it has no door).
    private static bool Walked(RoomPlan room) => room.Name is not (nameof(Duct) or nameof(GuardOffice));

    // The two sides of the gap are the path's two stretches there; each side's corners go back to their own side.
    private static int Side(Vector3 p) => p.X < CollapsedCorridor.Centre.X + GapFrom ? 0 : p.X > CollapsedCorridor.Centre.X + GapTo ? 2 : 1;

    public static TheoryData<string> RoomNames()
    {
        var data = new TheoryData<string>();
        foreach (var room in Rooms.Where(Walked)) data.Add(room.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoomNames))]
    public void A_player_in_any_corner_of_a_room_walks_back_to_its_middle(string roomName)
    {
        var room = Rooms.Single(r => r.Name == roomName);
        var area = PlayerArea();
        var reached = Reachable(area).Where(p => MathF.Abs(p.X - room.Centre.X) < room.Size.X * 0.5f && MathF.Abs(p.Z - room.Centre.Z) < room.Size.Z * 0.5f && p.Y < 1f).ToList();
        Assert.NotEmpty(reached);
        // The four points farthest out toward each corner, and the one farthest from the room's middle.
        var corners = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) }
            .Select(d => reached.MaxBy(p => (p.X - room.Centre.X) * d.X + (p.Z - room.Centre.Z) * d.Y))
            .Append(reached.MaxBy(p => Vector3.DistanceSquared(p, room.Centre)))
            .Distinct().ToList();
        foreach (var corner in corners)
        {
            var middle = reached.Where(p => Side(p) == Side(corner)).MinBy(p => Vector3.DistanceSquared(p, room.Centre));
            var player = Player.ins!;
            player.PlayerTeleport(corner, Quaternion.Identity);
            for (int i = 0; i < 3; i++) _engine.Tick(1f / 30f);
            var scenario = Scenario.In($"back-from-{roomName}", Chapter1Scene.Name)
                .WalkTo(TargetRef.At(middle), within: 0.6f, timeout: 40f);
            var result = ScenarioHost.Play(_engine, scenario, 1f / 30f, limitSeconds: 60);
            Assert.True(result.Passed, $"from {corner} in {roomName}: {result.Message}");
        }
    }
}
