using System.Numerics;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Tests.Support;
using Xunit.Abstractions;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// The reachable area of the show wing: every place the player can stand joins the critical path, or is a top a
/// jump reaches and a drop leaves, never a pit to fall into and stay; the player walks back to the path from a corner
/// of every room and from every top a jump reaches, and never falls out of the world on the way.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter2ReachTests
{
    /// <summary>How high a standing jump lifts the feet (jump height 1.1 m) with room to land, metres.</summary>
    private const float JumpUp = 1.0f;

    /// <summary>How far from a ledge a jump or a drop reaches, metres.</summary>
    private const float Reach = 1.5f;

    private readonly ITestOutputHelper _out;

    public Chapter2ReachTests(ITestOutputHelper output) => _out = output;

    private sealed record Place(Vector3 At, int Region, string Room);

    /// <summary>Walkable places over every room of the level, half a metre apart, on every floor and top.</summary>
    private static List<Place> Places(NavMeshData mesh, RoomGraph graph)
    {
        var found = new Dictionary<(int, int, int), Place>();
        foreach (var room in graph.Rooms)
        {
            var min = room.Bounds.Min;
            var max = room.Bounds.Max;
            for (float x = min.X + 0.25f; x < max.X; x += 0.5f)
                for (float z = min.Z + 0.25f; z < max.Z; z += 0.5f)
                    for (float y = min.Y; y <= max.Y; y += 0.6f)
                    {
                        if (!mesh.SamplePosition(new Vector3(x, y, z), 0.35f, out var hit)) continue;
                        var p = hit.Position;
                        var key = ((int)MathF.Round(p.X * 4f), (int)MathF.Round(p.Y * 4f), (int)MathF.Round(p.Z * 4f));
                        found.TryAdd(key, new Place(p, hit.Region, room.Name));
                    }
        }
        return [.. found.Values];
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void Every_walkable_place_joins_the_critical_path_or_is_a_top_a_jump_reaches_and_a_drop_leaves()
    {
        using var l = new Chapter2Level();
        var mesh = NavWorld.Of(l.Engine).Mesh!;
        var graph = EngineObject.FindObjectOfType<RoomGraph>()!;
        Assert.True(mesh.SamplePosition(l.Points.respawnPoint[0].Position, 0.5f, out var start));
        var places = Places(mesh, graph);
        var path = places.Where(p => p.Region == start.Region).ToList();
        var islands = places.Where(p => p.Region != start.Region).ToList();
        _out.WriteLine($"{places.Count} places: {path.Count} on the path's area, {islands.Count} on {islands.Select(p => p.Region).Distinct().Count()} tops of their own");

        // Every room's floor is on the path's area (the doors count as open: the area leaves them out).
        foreach (var room in graph.Rooms)
            Assert.True(path.Any(p => p.Room == room.Name), $"no place in {room.Name} joins the critical path");
        // The rest are tops: one a player could drop into from the path's area must be one a jump leaves again.
        var pits = islands.Where(i => path.Any(p => Flat(p.At, i.At) < Reach && p.At.Y > i.At.Y + 0.2f)
                && !path.Any(p => Flat(p.At, i.At) < Reach && p.At.Y - i.At.Y <= JumpUp)).ToList();
        Assert.True(pits.Count == 0, "pits with no way out: " + string.Join("; ", pits.Take(8).Select(p => $"{p.Room} {p.At}")));
        // The world is closed: from every room, level rays in every direction hit something.
        foreach (var room in graph.Rooms)
        {
            var from = path.Where(p => p.Room == room.Name).OrderBy(p => Vector3.Distance(p.At, room.Bounds.Center)).First().At + new Vector3(0f, 1.2f, 0f);
            for (int a = 0; a < 360; a += 20)
            {
                var d = new Vector3(MathF.Sin(a * MathF.PI / 180f), 0f, MathF.Cos(a * MathF.PI / 180f));
                Assert.True(Physics.Raycast(from, d, out _, 200f), $"a ray from {room.Name} at {from} toward {a}° leaves the world");
            }
        }
    }

    /// <summary>
    /// The player is put down in a far corner of every room the player enters and on every top a jump reaches, and walks back through
    /// the keys to the nearest point of the critical path; the doors are open, the laser off and the pane broken, as
    /// the chapter leaves them on its way, and the monster is off stage.
    /// </summary>
    [Fact]
    public void From_a_corner_of_every_room_and_every_top_the_player_walks_back_to_the_critical_path()
    {
        using var l = new Chapter2Level();
        l.Run(6f);
        var r = l.Registry;
        // Every door the player passes opens on the way; the infirmary's (door 0) is shut whenever the player has
        // the controls, so the infirmary is only ever seen through its glass.
        foreach (var door in r.doors.Skip(1)) door.OpenDoor();
        r.laser!.SetActive(false);
        r.glass!.BreakIt();
        // The star waits behind door 1 for its cue; here the rooms are walked, not the chase.
        l.Chapter.banbigControl!.GameObject.SetActive(false);
        l.Run(3f);
        var mesh = NavWorld.Of(l.Engine).Mesh!;
        var graph = EngineObject.FindObjectOfType<RoomGraph>()!;
        Assert.True(mesh.SamplePosition(l.Points.respawnPoint[0].Position, 0.5f, out var start));
        var places = Places(mesh, graph);
        var path = places.Where(p => p.Region == start.Region).ToList();
        // The critical path: the gates that enter its steps and the respawn points, on the walkable area.
        var critical = l.Points.checkPoint.Take(6).Concat(l.Points.checkPoint.Skip(12)).Select(g => g.Transform.Position)
            .Concat(l.Points.respawnPoint.Select(p => p.Position))
            .Select(p => mesh.SamplePosition(p, 2f, out var hit) ? hit.Position : p).ToList();

        var starts = new List<(Vector3 At, string Why)>();
        foreach (var room in graph.Rooms.Where(g => g.Name != "Infirmary"))
        {
            var corner = path.Where(p => p.Room == room.Name).MaxBy(p => Flat(p.At, room.Bounds.Center));
            Assert.True(corner is not null, $"no place in {room.Name} joins the critical path");
            starts.Add((corner!.At, "the far corner of " + room.Name));
        }
        foreach (var top in places.Where(p => p.Region != start.Region).GroupBy(p => p.Region))
        {
            var reached = top.FirstOrDefault(i => path.Any(p => Flat(p.At, i.At) < Reach && i.At.Y - p.At.Y is > 0.3f and <= JumpUp));
            if (reached is not null && reached.Room != "Infirmary") starts.Add((reached.At, $"a top in {reached.Room}"));
        }
        _out.WriteLine($"{starts.Count} starts: {graph.Rooms.Count - 1} room corners, {starts.Count - graph.Rooms.Count + 1} tops: " + string.Join("; ", starts.Skip(graph.Rooms.Count - 1).Select(t => $"{t.Why} {t.At}")));

        var s = Scenario.In("chapter2-reach", Hollowlight.Content.Chapters.Chapter2Scene.Name);
        float lowest = float.MaxValue;
        foreach (var (at, why) in starts)
        {
            var back = critical.OrderBy(p => Vector3.Distance(p, at)).First();
            s.WaitUntil("the player is put down at " + why, _ => { l.Player.PlayerTeleport(at + new Vector3(0f, 0.05f, 0f)); return true; }, 1f)
                .Wait(0.3f)
                .WalkTo(TargetRef.At(back), within: 0.6f)
                .Check("the player is still in the world", c => (lowest = MathF.Min(lowest, c.Pawn.Position.Y)) > -0.5f);
        }
        var result = ScenarioHost.Play(l.Engine, s, 1f / 30f);
        Assert.True(result.Passed, result.Message);
        Assert.True(lowest > -0.5f);
    }
}
