using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The deep wing's revives, one per respawn point: the sump (0), the hollow's near ledge (1), the canal dock (2),
/// the foot of the scaffolding (3) and the mouth of the laser maze (4). Only the canal has anything to reset: the
/// boat goes back to its dock (point 0) before the player is put on the dock.
/// </summary>
public class ReviveChapter3 : ReviveManager
{
    public Chapter3? chapter3;

    /// <summary>
    /// What the level resets at the dock besides the boat's place (the ride's state, the light, the boarding line);
    /// run by <see cref="Revive2"/> before the player is put back.
    /// </summary>
    public SceneEvent dockReset = new();

    public void Revive0() => RespawnPlayer();

    public void Revive1() => RespawnPlayer();

    public void Revive2()
    {
        var boat = EngineObject.Alive(chapter3) && EngineObject.Alive(chapter3!.objectChapter) ? chapter3.objectChapter!.boatControl : null;
        if (EngineObject.Alive(boat)) boat!.SetPosition(0);
        else GameLog.For<ReviveChapter3>().LogError("Revive at the dock without a boat to bring back; the player is put on the dock alone.");
        dockReset.Invoke();
        RespawnPlayer();
    }

    public void Revive3() => RespawnPlayer();

    public void Revive4() => RespawnPlayer();
}
