using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.MechanismLab;

/// <summary>Which side of the gallery's aisle a bay opens from.</summary>
public enum BaySide
{
    Left = -1,
    Right = 1,
}

/// <summary>
/// One bay of the gallery: a room-sized niche off the central aisle with its own lamp and sign. Content inside is
/// placed in the bay's own frame: x across the bay (the viewer's right when facing into it), y up, z from the mouth
/// (0, on the aisle's edge) to the back wall (<see cref="Depth"/>). The same local layout reads the same on both sides.
/// </summary>
public sealed class GalleryBay
{
    /// <summary>Distance between bay centres along the aisle, the bay's depth, its half width, the aisle's half width.</summary>
    public const float Pitch = 6f, Depth = 7.5f, HalfWidth = 3f, AisleHalfWidth = 2.5f;

    /// <summary>Aisle position (world z) of the first bays' centres.</summary>
    public const float FirstCentre = 3f;

    public GalleryBay(string name, int slot, BaySide side, Transform parent)
    {
        Name = name;
        Slot = slot;
        Side = side;
        Origin = MouthOf(slot, side);
        Rotation = Quaternions.Euler(0f, Yaw, 0f);
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = Origin;
        root.Transform.LocalRotation = Rotation;
        Root = root.Transform;
    }

    public string Name { get; }
    public int Slot { get; }
    public BaySide Side { get; }

    /// <summary>The middle of the bay's mouth on the aisle's edge, at floor level (world).</summary>
    public Vector3 Origin { get; }

    /// <summary>Turns the bay's frame into the world's: its +z points away from the aisle.</summary>
    public Quaternion Rotation { get; }

    /// <summary>World yaw of the bay's +z, degrees.</summary>
    public float Yaw => (int)Side * 90f;

    /// <summary>The bay's object; content built with it as parent uses the bay's frame.</summary>
    public Transform Root { get; }

    /// <summary>The sign over the mouth, naming the mechanism and what opens it.</summary>
    public TextMesh Title { get; internal set; } = null!;

    public TextMesh Hint { get; internal set; } = null!;

    /// <summary>The bay's warm lamp.</summary>
    public Light Lamp { get; internal set; } = null!;

    /// <summary>Centre of the bay's floor (world): where its mechanism stands.</summary>
    public Vector3 Centre => World(0f, 0f, Depth * 0.5f);

    public Vector3 World(float x, float y, float z) => Origin + Vector3.Transform(new Vector3(x, y, z), Rotation);

    public Vector3 World(Vector3 local) => Origin + Vector3.Transform(local, Rotation);

    /// <summary>A direction of the bay's frame in the world.</summary>
    public Vector3 Direction(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World mouth of the bay in <paramref name="slot"/> on <paramref name="side"/>.</summary>
    public static Vector3 MouthOf(int slot, BaySide side) => new((int)side * AisleHalfWidth, 0f, FirstCentre + slot * Pitch);

    /// <summary>The world box between two corners given in the bay's frame (bays turn in quarter turns, so it stays a box).</summary>
    public (Vector3 Min, Vector3 Max) Box(Vector3 a, Vector3 b)
    {
        var wa = World(a);
        var wb = World(b);
        return (Vector3.Min(wa, wb), Vector3.Max(wa, wb));
    }
}
