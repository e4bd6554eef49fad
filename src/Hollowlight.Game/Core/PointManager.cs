using System.Numerics;
using Hollowlight.Engine;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

/// <summary>
/// A chapter's points: where the player starts, where the drone is put, where the teleport button sends it, the
/// scripted targets, the respawn points a revive uses and the chapter's checkpoint gates. Chapter scripts, hint
/// callbacks and revive handlers address the lists by index, so the content must fill every index they name.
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

    /// <summary>Points the chapter scripts move or turn the player to in scripted scenes.</summary>
    public List<Transform> playerTarget = new();

    /// <summary>Destinations of the teleport button (and of a revive that sends the drone back).</summary>
    public List<Transform> teleportPoint = new();

    /// <summary>The current teleport destination, an index into <see cref="teleportPoint"/>.</summary>
    public int indexTeleport;

    /// <summary>Where a revive puts the player, addressed by <see cref="indexRespawnPoint"/>.</summary>
    public List<Transform> respawnPoint = new();

    /// <summary>The respawn point a revive uses; 0 when the chapter starts, set by the checkpoints passed since.</summary>
    public int indexRespawnPoint;

    /// <summary>The chapter's checkpoint objects, each carrying a <see cref="CheckPoint"/>.</summary>
    public List<GameObject> checkPoint = new();

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Makes respawn point <paramref name="i"/> the one a revive uses (bound in the chapter content).</summary>
    public void SetReSpawnPoint(int i) => indexRespawnPoint = i;

    /// <summary>
    /// Position and rotation of the current respawn point. An index outside the list, or a point that is gone, is
    /// logged and answered with false (the revive leaves the player where it died).
    /// </summary>
    public bool GetReSpawnPoint(out Vector3 position, out Quaternion rotation)
    {
        if ((uint)indexRespawnPoint < (uint)respawnPoint.Count && EngineObject.Alive(respawnPoint[indexRespawnPoint]))
        {
            var t = respawnPoint[indexRespawnPoint];
            position = t.Position;
            rotation = t.Rotation;
            return true;
        }
        GameLog.For<PointManager>().LogError("Respawn point {Index} does not exist ({Count} points); the player stays where it is.", indexRespawnPoint, respawnPoint.Count);
        position = default;
        rotation = Quaternion.Identity;
        return false;
    }

    /// <summary>
    /// The <see cref="CheckPoint"/> of checkpoint object <paramref name="i"/>, or null (logged) when the content has
    /// no such index or the object carries none.
    /// </summary>
    public CheckPoint? GetCheckPoint(int i)
    {
        var gate = (uint)i < (uint)checkPoint.Count && EngineObject.Alive(checkPoint[i]) ? checkPoint[i].GetComponent<CheckPoint>() : null;
        if (gate is null) GameLog.For<PointManager>().LogError("Checkpoint {Index} does not exist ({Count} checkpoints).", i, checkPoint.Count);
        return gate;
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
