using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Players;

/// <summary>The teleport button: brings the parked drone to the chapter's current teleport point.</summary>
public class Teleport : Behaviour
{
    private Player? player;
    private PointManager? pointManager;

    /// <summary>The destination while the chapter's point manager offers none.</summary>
    public Transform? teleportPoint;

    protected override void Start() => player = Player.ins;

    public void GetPoint()
    {
        var chapter = GameManager.ins?.chapterManager;
        if (chapter is not null) pointManager = chapter.pointManager;
    }

    public void OnTeleport()
    {
        if (pointManager is null) GetPoint();
        AudioManager.ins?.PLaySound(Constant.click);
        if (!EngineObject.Alive(player)) player = Player.ins;
        var point = teleportPoint;
        if (point is null || player is null)
        {
            GameLog.For<Teleport>().LogError("The teleport button has no destination or no player; nothing moves.");
            return;
        }
        player.DroneTeleport(point.Position, point.Rotation);
    }
}
