using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Content.Kit;

/// <summary>
/// A local frame of the level: an origin and a turn about the vertical (yaw, degrees; +90 turns local +z onto world
/// +x). Rooms, corridors and their contents are laid out in their own frame and placed by a parent frame, so moving a
/// room moves everything built in it, its anchors included.
/// </summary>
public readonly record struct Frame(Vector3 Origin, float Yaw = 0f)
{
    /// <summary>The world's own frame.</summary>
    public static readonly Frame World = new(Vector3.Zero, 0f);

    public Quaternion Rotation => Quaternions.Euler(0f, Yaw, 0f);

    /// <summary>A point of this frame in the world.</summary>
    public Vector3 ToWorld(Vector3 local) => Origin + Vector3.Transform(local, Rotation);

    public Vector3 ToWorld(float x, float y, float z) => ToWorld(new Vector3(x, y, z));

    /// <summary>A direction of this frame in the world.</summary>
    public Vector3 Direction(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world point in this frame.</summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Origin, Quaternion.Conjugate(Rotation));

    /// <summary>A frame placed in this one: its origin at <paramref name="localOrigin"/>, turned <paramref name="yaw"/> more.</summary>
    public Frame Child(Vector3 localOrigin, float yaw = 0f) => new(ToWorld(localOrigin), Yaw + yaw);

    public Frame Child(float x, float y, float z, float yaw = 0f) => Child(new Vector3(x, y, z), yaw);

    /// <summary>The world rotation of something facing local yaw <paramref name="yaw"/> (0: along this frame's +z).</summary>
    public Quaternion Facing(float yaw) => Quaternions.Euler(0f, Yaw + yaw, 0f);

    /// <summary>The world box holding a box given by two corners in this frame.</summary>
    public (Vector3 Min, Vector3 Max) WorldBox(Vector3 a, Vector3 b)
    {
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = ToWorld(corner);
            lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }
}

/// <summary>A wall of a room, named in the room's own frame: North is +z, East +x, South −z, West −x.</summary>
public enum Side
{
    North,
    East,
    South,
    West,
}

/// <summary>Directions of a room's sides in its frame.</summary>
public static class Sides
{
    public static readonly Side[] All = { Side.North, Side.East, Side.South, Side.West };

    /// <summary>Out of the room through that wall.</summary>
    public static Vector3 Outward(this Side side) => side switch
    {
        Side.North => Vector3.UnitZ,
        Side.East => Vector3.UnitX,
        Side.South => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    /// <summary>Along the wall, to the right of someone inside facing it: where positive "along" offsets go.</summary>
    public static Vector3 Along(this Side side) => side switch
    {
        Side.North => Vector3.UnitX,
        Side.East => -Vector3.UnitZ,
        Side.South => -Vector3.UnitX,
        _ => Vector3.UnitZ,
    };

    /// <summary>The yaw of someone inside facing that wall (0 faces North).</summary>
    public static float FacingYaw(this Side side) => side switch
    {
        Side.North => 0f,
        Side.East => 90f,
        Side.South => 180f,
        _ => -90f,
    };

    public static Side Opposite(this Side side) => (Side)(((int)side + 2) % 4);
}
