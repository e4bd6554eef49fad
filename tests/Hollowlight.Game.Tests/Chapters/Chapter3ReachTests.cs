using System.Numerics;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Xunit.Abstractions;
using Wing = Hollowlight.Content.Chapters.Chapter3Level;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// The wing's walkable area, sampled room by room: nothing walkable outside the rooms, no pit a player can drop into
/// and not climb out of (unless it kills), and from the far corners of every stretch of the critical path a walk
/// through the player's keys comes back to it.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter3ReachTests
{
    private readonly ITestOutputHelper _out;

    public Chapter3ReachTests(ITestOutputHelper output) => _out = output;

    /// <summary>Each room's places on the critical path: from anywhere in the room the player must get back to one.</summary>
    private static readonly Dictionary<string, string[]> s_path = new()
    {
        ["PumpGallery"] = ["PlayerStart"],
        ["Sump"] = ["C3.Landing"],
        ["Stair"] = ["C3.Landing", Wing.JesterPoint(0)],
        ["Hollow"] = [Wing.Respawn(1), Wing.JesterPoint(2)],
        ["Canal"] = [Wing.Respawn(2), Wing.CanalLanding],
        ["Scaffold"] = [Wing.Respawn(3), Wing.ShaftTop, .. Enumerable.Range(0, Wing.Planks.Length).Select(Wing.Plank)],
        ["BulbCorridor"] = [Wing.BulbCorridor],
        ["Midway"] = [Wing.PlayerTarget(2)],
        ["LaserMaze"] = [Wing.Respawn(4), Wing.MazeEnd],
        ["Cage"] = [Wing.JesterPoint(5)],
        ["LiftHall"] = [Wing.JesterPoint(7)],
        ["Lift"] = [Wing.JesterPoint(7)],
    };

    /// <summary>How high a player climbs back with a jump, metres (a jump rises 1.1 m).</summary>
    private const float JumpBack = 1.0f;

    private sealed record Spot(Vector3 At, int Region, string Room);

    [Fact]
    public void Nowhere_walkable_lies_outside_the_rooms_or_in_a_pit_that_cannot_be_left_alive()
    {
        using var w = new Chapter3Wing();
        var mesh = NavWorld.Of(w.Engine).Mesh!;
        var spots = Sample(w, mesh);
        var deadly = DeadZones();
        var critical = CriticalRegions(w, mesh);
        _out.WriteLine($"{spots.Count} walkable samples in {spots.Select(s => s.Region).Distinct().Count()} regions; {critical.Count} on the critical path.");

        var outside = spots.Where(s => s.Room.Length == 0).ToList();
        Assert.True(outside.Count == 0, "walkable outside every room: " + string.Join(", ", outside.Take(8).Select(s => s.At)));

        // A place below the critical path, near enough to step or fall into, too deep to jump out of, and not deadly.
        var safe = spots.Where(s => critical.Contains(s.Region)).ToList();
        var traps = new List<Spot>();
        foreach (var s in spots)
        {
            if (critical.Contains(s.Region) || IsDeadly(deadly, s.At)) continue;
            bool fallsIn = safe.Any(c => c.At.Y > s.At.Y + JumpBack && Flat(c.At, s.At) < 2.5f);
            if (fallsIn) traps.Add(s);
        }
        Assert.True(traps.Count == 0, "pits that trap a living player: " + string.Join("; ", traps.GroupBy(t => t.Room).Select(g => $"{g.Key}: {g.Count()} samples, e.g. {g.First().At}")));
    }

    [Fact]
    public void From_the_far_corners_of_every_stretch_a_walk_comes_back_to_the_critical_path()
    {
        using var w = new Chapter3Wing();
        var mesh = NavWorld.Of(w.Engine).Mesh!;
        var spots = Sample(w, mesh);
        var deadly = DeadZones();
        w.Run(6f);
        var path = new NavMeshPath(64);
        int walks = 0;
        foreach (var (room, anchors) in s_path)
        {
            // The cabin is the hall's; the scaffold is left by its jumps and the maze through its beams, as the
            // walkthroughs do (a walk that ignores the beams dies in them).
            if (room is "Lift" or "Scaffold" or "LaserMaze") continue;
            var home = w.Parts.Level.Anchor(anchors[0]).Position;
            int region = Region(mesh, home);
            // The two samples of the anchor's region farthest from it along the walkable area.
            var far = spots.Where(s => s.Room == room && s.Region == region && !IsDeadly(deadly, s.At) && !InBeamGate(s.At))
                .Select(s => (s, d: mesh.CalculatePath(s.At, home, path) ? path.Length : 0f))
                .OrderByDescending(x => x.d).Take(2).ToList();
            foreach (var (spot, _) in far)
            {
                // Back to the nearest place of the path: the far ledge's is the canal's mouth, not across the chasm.
                var back = anchors.OrderBy(a => Flat(w.Parts.Level.Anchor(a).Position, spot.At)).First();
                w.Player.PlayerTeleport(spot.At + new Vector3(0f, 0.05f, 0f));
                w.Run(0.2f);
                var walk = Scenario.In($"back from {spot.At}", Wing.Name).WaitForControl().WalkTo(back, within: 1.2f);
                var result = ScenarioHost.Play(w.Engine, walk, Chapter3Wing.Frame, limitSeconds: 120);
                Assert.True(result.Passed, $"{room}: {result.Message}");
                Assert.False(w.Player.isDie);
                walks++;
            }
        }
        _out.WriteLine($"{walks} walks back to the critical path.");
    }

    // Walkable points of every room on a grid (1.5 m across, 0.75 m up), each with the room it lies in ("" for none).
    private static List<Spot> Sample(Chapter3Wing w, NavMeshData mesh)
    {
        var rooms = w.Parts.Level.Rooms;
        var seen = new HashSet<(int, int, int)>();
        var spots = new List<Spot>();
        foreach (var room in rooms)
        {
            var b = room.Bounds;
            // The Hollow's chasm and the canal's bed lie under their rooms' floors.
            float bottom = room.Name == "Hollow" ? b.Min.Y - Wing.ChasmDepth : b.Min.Y - 2.5f;
            for (float x = b.Min.X + 0.3f; x < b.Max.X; x += 1.5f)
                for (float z = b.Min.Z + 0.3f; z < b.Max.Z; z += 1.5f)
                    for (float y = bottom; y < b.Max.Y; y += 0.75f)
                    {
                        if (!mesh.SamplePosition(new Vector3(x, y, z), 0.6f, out var hit)) continue;
                        var p = hit.Position;
                        if (!seen.Add(((int)MathF.Round(p.X * 2f), (int)MathF.Round(p.Y * 2f), (int)MathF.Round(p.Z * 2f)))) continue;
                        spots.Add(new Spot(p, hit.Region, RoomOf(w, p)));
                    }
        }
        return spots;
    }

    private static string RoomOf(Chapter3Wing w, Vector3 p)
    {
        foreach (var room in w.Parts.Level.Rooms)
        {
            var b = room.Bounds;
            float bottom = room.Name == "Hollow" ? b.Min.Y - Wing.ChasmDepth - 1f : b.Min.Y - 2.5f;
            if (p.X >= b.Min.X - 0.3f && p.X <= b.Max.X + 0.3f && p.Z >= b.Min.Z - 0.3f && p.Z <= b.Max.Z + 0.3f && p.Y >= bottom && p.Y <= b.Max.Y + 0.3f) return room.Name;
        }
        return string.Empty;
    }

    private static HashSet<int> CriticalRegions(Chapter3Wing w, NavMeshData mesh)
        => s_path.Values.SelectMany(a => a).Select(a => Region(mesh, w.Parts.Level.Anchor(a).Position)).Where(r => r >= 0).ToHashSet();

    private static int Region(NavMeshData mesh, Vector3 at) => mesh.SamplePosition(at, 1.0f, out var hit) ? hit.Region : -1;

    private static List<(Vector3 Min, Vector3 Max)> DeadZones()
        => EngineObject.FindObjectsOfType<Collider>().Where(c => c.GameObject.Tag == PlayerCollision.DeadZoneTag).Select(c => c.Bounds).ToList();

    // Inside a deadly volume, or over one (a body that gets there has fallen through it).
    private static bool IsDeadly(List<(Vector3 Min, Vector3 Max)> zones, Vector3 p)
        => zones.Any(z => p.X >= z.Min.X && p.X <= z.Max.X && p.Z >= z.Min.Z && p.Z <= z.Max.Z && p.Y <= z.Max.Y + 0.5f);

    // Standing in a beam gate's plane is standing in a hazard: the beam comes round to it.
    private static bool InBeamGate(Vector3 p)
    {
        foreach (var gate in EngineObject.FindObjectsOfType<Hollowlight.Game.Environment.LaserMove>())
        {
            if (gate.laser is not { } beam) continue;
            var across = beam.Forward with { Y = 0f };
            if (across.LengthSquared() < 1e-6f) continue;
            across = Vector3.Normalize(across);
            var d = (p - beam.Position) with { Y = 0f };
            if ((d - across * Vector3.Dot(d, across)).Length() < 0.8f) return true;
        }
        return false;
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
