using System.Numerics;
using Hollowlight.Engine;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

/// <summary>
/// A chapter's points: where the player starts, where the drone is put, where the teleport button sends it and
/// which respawn point a revive uses. Checkpoints and respawn point lists come with the revive work.
/// </summary>
public class PointManager : Behaviour
{
    /// <summary>The chapter's point manager, or null.</summary>
    public static PointManager? ins;

    /// <summary>Where the player is placed when the chapter starts.</summary>
    public Transform? playerStartPoint;

    /// <summary>Where the opening of the first chapter parks the drone.</summary>
    public Transform? droneStartPoint;

    /// <summary>Where the drone is put when its engine starts.</summary>
    public Transform? droneTargetStartPoint;

    /// <summary>Destinations of the teleport button (and of a revive that sends the drone back).</summary>
    public List<Transform> teleportPoint = new();

    /// <summary>The current teleport destination, an index into <see cref="teleportPoint"/>.</summary>
    public int indexTeleport;

    /// <summary>The respawn point a revive uses; set by the last checkpoint passed.</summary>
    public int indexRespawnPoint;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Makes teleport point <paramref name="i"/> the destination (bound in the chapter content).</summary>
    public void SetTeleportPoint(int i) => indexTeleport = i;

    /// <summary>
    /// Position and rotation of the current teleport point. An index outside the list, or a point that is gone,
    /// is logged and answered with false (the caller leaves the drone where it is).
    /// </summary>
    public bool GetTeleportPoint(out Vector3 position, out Quaternion rotation)
    {
        if ((uint)indexTeleport < (uint)teleportPoint.Count && EngineObject.Alive(teleportPoint[indexTeleport]))
        {
            var t = teleportPoint[indexTeleport];
            position = t.Position;
            rotation = t.Rotation;
            return true;
        }
        GameLog.For<PointManager>().LogError("Teleport point {Index} does not exist ({Count} points); the drone stays where it is.", indexTeleport, teleportPoint.Count);
        position = default;
        rotation = Quaternion.Identity;
        return false;
    }
}
