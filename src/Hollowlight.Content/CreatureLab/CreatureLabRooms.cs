using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// The creature lab's rooms for the renderer: the hub, the west hall the walking monster rounds, the chase arena in
/// two halves either side of its doorway (and the dead space behind it), the east corridor with its four bays and
/// its two ends, and the three areas off the lab (boat canal, mini-games, shooting) that only the station keys
/// reach. The kit's boxes and props are static and the fixed lamps baked (each flickering tube in its own group);
/// the characters, the glass pane and every section's machinery move and stay live.
/// </summary>
public static class CreatureLabRooms
{
    public static RoomGraph Record(Transform level)
    {
        const float h = CreatureLabScene.WallHeight, edge = CreatureLabScene.HalfSize - 2f;
        const float y0 = -0.5f, y1 = h + 0.3f;
        var g = new GameObject("Rooms", level).AddComponent<RoomGraph>();
        Bounds Box(float x0, float z0, float x1, float z1) => Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

        int hub = g.AddRoom("Hub", Box(-13.15f, -edge - 0.15f, 13.15f, -21.85f));
        int west = g.AddRoom("West hall", Box(-edge - 0.15f, -edge - 0.15f, -12.85f, edge + 0.15f));
        int south = g.AddRoom("Arena south", Box(-13.15f, -22.15f, 13.15f, 6.15f));
        int north = g.AddRoom("Arena north", Box(-13.15f, 5.85f, 13.15f, 26.15f));
        int back = g.AddRoom("Behind the arena", Box(-13.15f, 25.85f, 13.15f, edge + 0.15f));
        int corridor = g.AddRoom("East corridor", Box(12.85f, -edge - 0.15f, 22.15f, edge + 0.15f));
        int eastSouth = g.AddRoom("East south end", Box(21.85f, -edge - 0.15f, edge + 0.15f, -27.85f));
        int eastNorth = g.AddRoom("East north end", Box(21.85f, 27.85f, edge + 0.15f, edge + 0.15f));
        var bays = new int[CreatureLabScene.Bays.Length];
        for (int i = 0; i < bays.Length; i++)
            bays[i] = g.AddRoom("Bay " + (i + 1), Box(21.85f, -28.15f + i * 14f, edge + 0.15f, -13.85f + i * 14f));

        // The hub opens wide to both halls and through a 5 m gap to the arena.
        g.AddDoorway(hub, west, new Vector3(-13f, h * 0.5f, -28f), -Vector3.UnitX, new Vector2(12f, h));
        g.AddDoorway(hub, corridor, new Vector3(13f, h * 0.5f, -28f), Vector3.UnitX, new Vector2(12f, h));
        g.AddDoorway(hub, south, new Vector3(0f, h * 0.5f, CreatureLabScene.ArenaMinZ), Vector3.UnitZ, new Vector2(5f, h));
        g.AddDoorway(south, north, new Vector3(0f, 1.25f, CreatureLabScene.CrossWallZ), Vector3.UnitZ, new Vector2(2f * CreatureLabScene.DoorHalfWidth, 2.5f));
        // The arena's north wall stops short of the side walls.
        for (int s = -1; s <= 1; s += 2)
            g.AddDoorway(north, back, new Vector3(s * 12.45f, h * 0.5f, CreatureLabScene.ArenaMaxZ), Vector3.UnitZ, new Vector2(0.9f, h));
        g.AddDoorway(corridor, eastSouth, new Vector3(22f, h * 0.5f, -33f), Vector3.UnitX, new Vector2(10f, h));
        g.AddDoorway(corridor, eastNorth, new Vector3(22f, h * 0.5f, 33f), Vector3.UnitX, new Vector2(10f, h));
        for (int i = 0; i < bays.Length; i++)
            g.AddDoorway(corridor, bays[i], new Vector3(22f, h * 0.5f, -21f + i * 14f), Vector3.UnitX, new Vector2(14f, h));

        int group = LevelRooms.MarkFixed(level);
        // The areas off the lab: one room each, no way in but the station keys.
        foreach (var name in new[] { "BoatArea", "MiniGamesArea", "ShootingArea" })
        {
            var area = level.Find(name);
            if (area is null || area.ChildCount == 0) continue;
            var section = area.GetChild(0);
            group = LevelRooms.MarkFixed(section, firstGroup: group);
            Bounds? box = null;
            foreach (var r in section.GameObject.GetComponentsInChildren<MeshRenderer>())
                box = box is { } b ? b.Encapsulate(r.WorldBounds) : r.WorldBounds;
            if (box is { } all) g.AddRoom(name, all with { Extents = all.Extents + new Vector3(0.2f) });
        }
        return g;
    }
}
