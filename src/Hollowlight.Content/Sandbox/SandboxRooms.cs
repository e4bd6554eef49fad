using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// The Sandbox's rooms for the renderer: the staff room, the service corridor, the store behind its window and the
/// tall hall, the doorways between them (the staff room's door shuts its doorway), its fixed geometry and lamps.
/// The torch and the laser's alarm glow stay live; the door and the freight platform move.
/// </summary>
public static class SandboxRooms
{
    public static RoomGraph Record(Transform level)
    {
        var graph = new GameObject("Rooms", level).AddComponent<RoomGraph>();
        int staff = graph.AddRoom("Staff room", Bounds.FromMinMax(new Vector3(-4.2f, -0.2f, -4.2f), new Vector3(4.2f, 3.4f, 4.2f)));
        int corridor = graph.AddRoom("Service corridor", Bounds.FromMinMax(new Vector3(4.2f, -0.2f, -1.45f), new Vector3(16f, 3f, 1.45f)));
        int store = graph.AddRoom("Store", Bounds.FromMinMax(new Vector3(6.8f, -0.2f, -4.7f), new Vector3(11.2f, 3f, -1.45f)));
        int hall = graph.AddRoom("Hall", Bounds.FromMinMax(new Vector3(16f, -0.2f, -5.2f), new Vector3(26.2f, 5.2f, 5.2f)));
        var door = FindDoor();
        graph.AddDoorway(staff, corridor, new Vector3(4.1f, 1.1f, 0f), Vector3.UnitX, new Vector2(1.2f, 2.2f), door is null ? null : new SwingDoorBlocker(door));
        graph.AddDoorway(corridor, store, new Vector3(9f, 1.5f, -1.35f), -Vector3.UnitZ, new Vector2(2f, 1f));
        graph.AddDoorway(corridor, hall, new Vector3(16f, 1.4f, 0f), Vector3.UnitX, new Vector2(2.5f, 2.8f));

        LevelRooms.MarkStatic(level);
        LevelRooms.BakeLamps(level, live: l => l.GameObject.Name == "Laser glow");
        return graph;
    }

    private static SwingDoor? FindDoor() => GameObject.Find("Door hinge")?.GetComponent<SwingDoor>();
}
