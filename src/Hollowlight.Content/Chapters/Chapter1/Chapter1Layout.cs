using System.Numerics;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing's rooms as data: each room's floor centre (world, y = 0 on the ground floor) and its size
/// (width along x, height, depth along z). Every room is laid out north-up (yaw 0); neighbours are one wall (0.2 m)
/// apart, so the kit's doorways find the wall they cut. The plan is docs/levels/chapter1.md.
/// </summary>
public static class Chapter1Layout
{
    public readonly record struct RoomPlan(string Name, Vector3 Centre, Vector3 Size);

    public static readonly RoomPlan Reception = new("Reception", new(0f, 0f, 0f), new(14f, 4.5f, 10f));
    public static readonly RoomPlan WashroomLobby = new("WashroomLobby", new(-10.2f, 0f, -1f), new(6f, 3f, 6f));
    public static readonly RoomPlan Washroom = new("Washroom", new(-15.9f, 0f, -1f), new(5f, 3f, 6f));
    public static readonly RoomPlan FirstAid = new("FirstAid", new(10.2f, 0f, -1f), new(6f, 3f, 8f));
    public static readonly RoomPlan AtriumHall = new("AtriumHall", new(0f, 0f, 8.7f), new(20f, 8f, 7f));
    public static readonly RoomPlan AtriumCourt = new("AtriumCourt", new(0f, 0f, 16.8f), new(20f, 8f, 8.8f));
    public static readonly RoomPlan StaffCorridor = new("StaffCorridor", new(7f, 0f, 25.4f), new(2.4f, 3f, 8f));
    public static readonly RoomPlan StaffCorridorNorth = new("StaffCorridorNorth", new(7f, 0f, 34.5f), new(2.4f, 3f, 9.8f));
    public static readonly RoomPlan Landing = new("Landing", new(9.9f, 0f, 23.5f), new(3f, 3f, 3f));
    public static readonly RoomPlan ControlRoom = new("ControlRoom", new(14.6f, 0f, 23.9f), new(6f, 3f, 5f));
    public static readonly RoomPlan Maintenance = new("Maintenance", new(15.7f, 0f, 29.6f), new(8.2f, 3f, 6f));
    public static readonly RoomPlan PlateRoom = new("PlateRoom", new(7f, 0f, 43.6f), new(8f, 3.5f, 8f));
    public static readonly RoomPlan Duct = new("Duct", new(7f, 0f, 49.3f), new(2f, 2.6f, 3f));
    public static readonly RoomPlan CollapsedCorridor = new("CollapsedCorridor", new(18.2f, 0f, 43.6f), new(14f, 3.2f, 3f));
    public static readonly RoomPlan MusicRoom = new("MusicRoom", new(31.4f, 0f, 43.6f), new(12f, 5f, 10f));
    public static readonly RoomPlan NorthCorridor = new("NorthCorridor", new(38.8f, 0f, 35.2f), new(2.4f, 3f, 26.4f));
    public static readonly RoomPlan GuardOffice = new("GuardOffice", new(34.9f, 0f, 26f), new(5f, 3f, 4f));
    public static readonly RoomPlan FreightHall = new("FreightHall", new(38.8f, 0f, 13.8f), new(14f, 6f, 16f));
    public static readonly RoomPlan LoadingWest = new("LoadingWest", new(25.8f, 0f, 18f), new(11.6f, 3.2f, 3f));
    public static readonly RoomPlan LoadingNorth = new("LoadingNorth", new(21.5f, 0f, 26.15f), new(3f, 3.2f, 12.9f));

    /// <summary>Every room of the plan.</summary>
    public static readonly RoomPlan[] Rooms =
    [
        Reception, WashroomLobby, Washroom, FirstAid, AtriumHall, AtriumCourt, StaffCorridor, StaffCorridorNorth, Landing,
        ControlRoom, Maintenance, PlateRoom, Duct, CollapsedCorridor, MusicRoom, NorthCorridor, GuardOffice, FreightHall,
        LoadingWest, LoadingNorth,
    ];

    /// <summary>The freight lift's shaft, east of the hall; its cabin waits 5 m below with the Porter.</summary>
    public static readonly Vector3 FreightShaft = new(47.4f, -5f, 13.8f);
    public const float FreightDrop = 5f;

    /// <summary>The service lift's shaft, north of the landing; at the start its cabin goes down 6 m.</summary>
    public static readonly Vector3 ServiceShaft = new(9.9f, -6f, 26.6f);
    public const float ServiceDrop = 6f;

    /// <summary>The gap in the collapsed corridor (local x along the corridor), and how far below the fall ends.</summary>
    public const float GapFrom = -1.8f, GapTo = 0.7f, GapDepth = 4f;
}
