using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.MechanismLab;

/// <summary>
/// What the gallery's room graph needs beyond what the kit records (the entrance, the aisle, a room per bay open to
/// the aisle): the neighbouring bays see each other over their low partitions, and the first bays show through the
/// entrance's opening, which is wider than the aisle. The bays' fixed lamps hung by the rows' own helpers (back
/// rooms, balcony, trap, the laser's glow) are baked too; signals that light when a puzzle is solved stay live.
/// </summary>
public static class MechanismLabRooms
{
    public static void Record(GalleryHall hall)
    {
        const float h = GalleryHall.Height, hw = GalleryBay.HalfWidth, depth = GalleryBay.Depth, aisle = GalleryBay.AisleHalfWidth;
        var graph = hall.Level.Graph;
        int RoomNamed(string name)
        {
            for (int i = 0; i < graph.Rooms.Count; i++) if (graph.Rooms[i].Name == name) return i;
            return -1;
        }
        int entrance = RoomNamed("Entrance");
        foreach (var bay in hall.Bays.Values)
        {
            int room = RoomNamed(bay.Name);
            if (room < 0) continue;
            if (bay.Slot == 0 && entrance >= 0)
                graph.AddDoorway(entrance, room, new Vector3((int)bay.Side * (aisle + 0.5f), h * 0.5f, 0f), Vector3.UnitZ, new Vector2(1f, h));
            var next = hall.Bays.Values.FirstOrDefault(b => b.Slot == bay.Slot + 1 && b.Side == bay.Side);
            int nextRoom = next is null ? -1 : RoomNamed(next.Name);
            if (nextRoom < 0) continue;
            // The partition between them stands at the bay's far side (its local x toward the next slot).
            var between = bay.World(bay.Side == BaySide.Right ? -hw : hw, h * 0.5f, depth * 0.5f);
            graph.AddDoorway(room, nextRoom, between, Vector3.UnitZ, new Vector2(depth, h));
        }
        // Fixed lamps hang straight under the hall or a bay; anything deeper belongs to a mechanism.
        var root = hall.Level.Root.Transform;
        foreach (var l in root.GameObject.GetComponentsInChildren<Light>())
        {
            var parent = l.Transform.Parent;
            if (parent is null || !(parent == root || parent.Parent == root) || l.Intensity <= 0f) continue;
            l.Baked = true;
        }
    }
}
