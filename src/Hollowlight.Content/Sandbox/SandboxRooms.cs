using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// The Sandbox's rooms for the renderer: the staff room, the service corridor, the store behind its window and the
/// tall hall, the doorways between them (the staff room's door shuts its doorway), and its fixed geometry and lamps:
/// everything under the level's root is static, every lit lamp there baked, each flickering tube in a group of its
/// own. The torch and the laser's alarm glow stay live; the door and the freight platform stand outside the root.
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
        var door = GameObject.Find("Door hinge")?.GetComponent<DemoSwingDoor>();
        graph.AddDoorway(staff, corridor, new Vector3(4.1f, 1.1f, 0f), Vector3.UnitX, new Vector2(1.2f, 2.2f), door is null ? null : new SwingDoorBlocker(door));
        graph.AddDoorway(corridor, store, new Vector3(9f, 1.5f, -1.35f), -Vector3.UnitZ, new Vector2(2f, 1f));
        graph.AddDoorway(corridor, hall, new Vector3(16f, 1.4f, 0f), Vector3.UnitX, new Vector2(2.5f, 2.8f));

        foreach (var r in level.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.IsStatic = true;
        int group = 1;
        foreach (var l in level.GameObject.GetComponentsInChildren<Light>())
        {
            if (!l.Enabled || l.Intensity <= 0f || l.GameObject.Name == "Laser glow") continue;
            l.Baked = true;
            if (l.GetComponent<FlickeringLight>() is { } f && ReferenceEquals(f.Light, l)) l.BakeGroup = group++;
        }
        return graph;
    }
}

/// <summary>A doorway shut while the demo door's leaf stands closed in it.</summary>
public sealed class SwingDoorBlocker(DemoSwingDoor door) : IDoorwayBlocker
{
    public bool ClosesDoorway => EngineObject.Alive(door) && MathF.Abs(door.Angle) < 4f;
}
