using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Players;

/// <summary>
/// The teleport button: brings the parked drone to the chapter's current teleport point. The button is shown only
/// while the player walks, so it never moves the drone in flight, and it never moves the player.
/// </summary>
public class Teleport : Behaviour
{
    private Player? player;
    private PointManager? pointManager;

    protected override void Start() => player = Player.ins;

    /// <summary>Takes the point manager of the registered chapter script; a scene without one uses its own point manager.</summary>
    public void GetPoint()
    {
        var chapter = GameManager.ins?.chapterManager;
        if (EngineObject.Alive(chapter) && EngineObject.Alive(chapter!.pointManager)) pointManager = chapter.pointManager;
        else if (EngineObject.Alive(PointManager.ins)) pointManager = PointManager.ins;
    }

    /// <summary>The button's press (and the drone tutorial's): the click, then the drone at the current teleport point.</summary>
    public void OnTeleport()
    {
        if (!EngineObject.Alive(pointManager)) GetPoint();
        AudioManager.ins?.PLaySound(Constant.click);
        if (!EngineObject.Alive(player)) player = Player.ins;
        if (!EngineObject.Alive(pointManager) || !EngineObject.Alive(player))
        {
            GameLog.For<Teleport>().LogError("The teleport button has no point manager or no player; the drone stays where it is.");
            return;
        }
        if (!pointManager!.GetTeleportPoint(out var position, out var rotation)) return;
        player!.DroneTeleport(position, rotation);
    }
}
