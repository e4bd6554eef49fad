using Hollowlight.Engine;

namespace Hollowlight.Game.Core;

/// <summary>
/// A chapter's points: where the player starts and which respawn point a revive uses. Checkpoints, respawn and
/// teleport point lists come with the revive work.
/// </summary>
public class PointManager : Behaviour
{
    /// <summary>The chapter's point manager, or null.</summary>
    public static PointManager? ins;

    /// <summary>The respawn point a revive uses; set by the last checkpoint passed.</summary>
    public int indexRespawnPoint;

    /// <summary>Where the player is placed when the chapter starts.</summary>
    public Transform? playerStartPoint;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}
