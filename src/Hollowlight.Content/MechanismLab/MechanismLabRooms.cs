using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.MechanismLab;

/// <summary>
/// The gallery's rooms for the renderer: the entrance, the aisle and every bay, each bay open to the aisle across its
/// mouth and to its neighbours over the low partitions. The hall's fixed geometry (the kit's merged boxes) is static
/// and its fixed lamps (the bays' sodium lamps, the tubes, the back-room and balcony lamps, the laser's glow) are
/// baked; the mechanisms, items, signals and the falling lamp move or switch, and stay live.
/// </summary>
public static class MechanismLabRooms
{
    public static RoomGraph Record(GalleryHall hall, Transform root)
    {
        const float h = GalleryHall.Height, hw = GalleryBay.HalfWidth, depth = GalleryBay.Depth, aisle = GalleryBay.AisleHalfWidth;
        var graph = new GameObject("Rooms", root).AddComponent<RoomGraph>();
        int entrance = graph.AddRoom("Entrance", Bounds.FromMinMax(new Vector3(-3.8f, -0.2f, GalleryHall.StartZ - 0.3f), new Vector3(3.8f, h + 0.2f, 0f)));
        int hallRoom = graph.AddRoom("Aisle", Bounds.FromMinMax(new Vector3(-aisle, -0.2f, -0.3f), new Vector3(aisle, h + 0.2f, GalleryHall.EndZ + 0.3f)));
        graph.AddDoorway(entrance, hallRoom, new Vector3(0f, h * 0.5f, 0f), Vector3.UnitZ, new Vector2(2f * aisle, h));

        var bays = new Dictionary<(int Slot, BaySide Side), int>();
        foreach (var bay in hall.Bays.Values.OrderBy(b => b.Slot).ThenBy(b => b.Side))
        {
            var (min, max) = bay.Box(new Vector3(-hw - 0.1f, -GalleryHall.PitDepth - 0.1f, 0f), new Vector3(hw + 0.1f, h + 0.2f, depth + 0.3f));
            int room = graph.AddRoom(bay.Name, Bounds.FromMinMax(min, max));
            bays[(bay.Slot, bay.Side)] = room;
            graph.AddDoorway(hallRoom, room, bay.World(0f, h * 0.5f, 0f), bay.Direction(Vector3.UnitZ), new Vector2(2f * hw, h));
            // The first bays also show through the entrance's opening, which is wider than the aisle.
            if (bay.Slot == 0)
                graph.AddDoorway(entrance, room, new Vector3((int)bay.Side * (aisle + 0.5f), h * 0.5f, 0f), Vector3.UnitZ, new Vector2(1f, h));
        }
        // Neighbouring bays see each other over their partition (and round its front end).
        foreach (var ((slot, side), room) in bays)
        {
            if (!bays.TryGetValue((slot + 1, side), out int next)) continue;
            var a = hall.Bays.Values.First(b => b.Slot == slot && b.Side == side);
            var between = a.World(side == BaySide.Right ? -hw : hw, h * 0.5f, depth * 0.5f);
            graph.AddDoorway(room, next, between, Vector3.UnitZ, new Vector2(depth, h));
        }

        // The kit's merged boxes: chunk objects straight under the hall holding nothing but renderers.
        for (int i = 0; i < root.ChildCount; i++)
        {
            var chunk = root.GetChild(i);
            if (chunk.GameObject.Components.Count != 1) continue;
            bool onlyRenderers = chunk.ChildCount > 0;
            for (int k = 0; k < chunk.ChildCount && onlyRenderers; k++)
            {
                // The transform and one renderer, nothing else.
                var part = chunk.GetChild(k).GameObject;
                onlyRenderers = part.Transform.ChildCount == 0 && part.Components.Count == 2 && part.GetComponent<MeshRenderer>() is not null;
            }
            if (!onlyRenderers) continue;
            LevelRooms.MarkStatic(chunk);
        }
        // Fixed lamps hang straight under the hall or a bay; anything deeper belongs to a mechanism.
        foreach (var l in root.GameObject.GetComponentsInChildren<Light>())
        {
            var parent = l.Transform.Parent;
            if (parent is null || !(parent == root || parent.Parent == root)) continue;
            l.Baked = true;
        }
        return graph;
    }
}
