using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Content.Kit;

/// <summary>
/// A named point of the level with a facing: where a script's target point, a respawn point, a checkpoint or a
/// registry entry stands. It is a scene object (its <see cref="Transform"/> is what point lists hold), laid out in its
/// room's frame, so it moves with the room.
/// </summary>
public sealed class Anchor
{
    internal Anchor(string name, Transform transform, float yaw, string? room)
    {
        Name = name;
        Transform = transform;
        Yaw = yaw;
        Room = room;
    }

    public string Name { get; }

    /// <summary>The anchor's object: world position and facing.</summary>
    public Transform Transform { get; }

    /// <summary>World yaw of the facing, degrees (0 faces world +z).</summary>
    public float Yaw { get; }

    /// <summary>The room it was laid out in, if any.</summary>
    public string? Room { get; }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public Vector3 Forward => Transform.Forward;

    public override string ToString() => $"{Name} {Position}";
}
