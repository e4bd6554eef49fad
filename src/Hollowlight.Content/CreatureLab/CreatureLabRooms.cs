using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// What the creature lab's room graph needs beyond the spaces the scene records: the dead space behind the arena's
/// north wall (open at both its ends), the east corridor's two ends past the bays, and one room for each area off the
/// lab (boat canal, mini-games, shooting), which only the station keys reach. A place in no room is never hidden, so
/// without these every one of them would be drawn from anywhere in the lab.
/// </summary>
public static class CreatureLabRooms
{
    public static void Record(Level level)
    {
        const float h = CreatureLabScene.WallHeight, edge = CreatureLabScene.HalfSize - 2f;
        const float y0 = -0.5f, y1 = h + 0.3f;
        var g = level.Graph;
        int RoomNamed(string name)
        {
            for (int i = 0; i < g.Rooms.Count; i++) if (g.Rooms[i].Name == name) return i;
            return -1;
        }
        Bounds Box(float x0, float z0, float x1, float z1) => Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

        int north = RoomNamed("ArenaNorth"), corridor = RoomNamed("EastCorridor");
        int back = g.AddRoom("BehindArena", Box(-13.15f, CreatureLabScene.ArenaMaxZ - 0.15f, 13.15f, edge + 0.15f));
        if (north >= 0)
            for (int s = -1; s <= 1; s += 2)
                // The gap beside the arena's back wall runs from its edge (12 m) to 12.9 m; the opening is centred on the
                // arena's edge, so it lies on the arena's boundary, and made wide enough to still cover the whole gap.
                g.AddDoorway(north, back, new Vector3(s * CreatureLabScene.ArenaMaxX, h * 0.5f, CreatureLabScene.ArenaMaxZ), Vector3.UnitZ, new Vector2(1.8f, h));
        int eastSouth = g.AddRoom("EastSouthEnd", Box(21.85f, -edge - 0.15f, edge + 0.15f, -27.85f));
        int eastNorth = g.AddRoom("EastNorthEnd", Box(21.85f, 27.85f, edge + 0.15f, edge + 0.15f));
        if (corridor >= 0)
        {
            g.AddDoorway(corridor, eastSouth, new Vector3(22f, h * 0.5f, -33f), Vector3.UnitX, new Vector2(10f, h));
            g.AddDoorway(corridor, eastNorth, new Vector3(22f, h * 0.5f, 33f), Vector3.UnitX, new Vector2(10f, h));
        }
        var root = level.Root.Transform;
        foreach (var name in new[] { "BoatArea", "MiniGamesArea", "ShootingArea" })
        {
            var area = root.Find(name);
            if (area is null) continue;
            Bounds? box = null;
            foreach (var r in area.GameObject.GetComponentsInChildren<MeshRenderer>())
                if (r.IsStatic) box = box is { } b ? b.Encapsulate(r.WorldBounds) : r.WorldBounds;
            if (box is { } all) g.AddRoom(name, all with { Extents = all.Extents + new Vector3(0.3f) });
        }
    }
}
