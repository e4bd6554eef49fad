using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

using Hollowlight.Game.Players;

/// <summary>
/// Chapter 2's revives. Respawn 0 (the backstage passage and its laser) and 1 (the bar, where a wrong dish angers a
/// guest) put the player back; respawn 2 (the end of the ride's exit corridor) replays the chase from its start.
/// </summary>
public class ReviveChapter2 : ReviveManager
{
    /// <summary>The drone's place after a death in the chase.</summary>
    public const int ChaseTeleportPoint = 10;

    /// <summary>The step a death in the chase replays.</summary>
    public const int ChaseStep = 41;

    public Chapter2? chapter2;

    private ILogger? _logger;

    private ILogger Log => _logger ??= GameLog.For<ReviveChapter2>();

    /// <summary>Backstage: the player only goes back.</summary>
    public void Revive0() => RespawnPlayer();

    /// <summary>The bar: the carried dish goes back to its place on the counter, empty-handed.</summary>
    public void Revive1()
    {
        var orders = Registry()?.orderRequestManager;
        var dish = EngineObject.Alive(orders) ? orders!.currentfood : null;
        if (EngineObject.Alive(dish))
        {
            dish!.GameObject.SetActive(true);
            dish.Cancel();
            // The tray goes with the dish: the player comes back empty-handed, as after any swap of dishes.
            if (EngineObject.Alive(dish.tray)) dish.tray!.SetActive(false);
            orders!.currentfood = null;
        }
        RespawnPlayer();
    }

    /// <summary>
    /// The chase: the monster back behind door 1's frame, the jester at the corridor's end, the drone at the
    /// chase's start, the two shutters of the ride's exit closed with their drone targets armed again, and step 41
    /// entered again (it runs after this routine) once the player is back.
    /// </summary>
    public void Revive2()
    {
        var chapter = Chapter();
        if (chapter is not null)
        {
            if (EngineObject.Alive(chapter.banbigControl)) chapter.banbigControl!.SetPosition(0);
            if (EngineObject.Alive(chapter.jesterControl)) chapter.jesterControl!.SetPosition(9);
        }
        var points = Points();
        if (points is not null)
        {
            points.indexTeleport = ChaseTeleportPoint;
            var player = Player.ins;
            if (points.GetTeleportPoint(out var position, out var rotation) && EngineObject.Alive(player)) player!.DroneTeleport(position, rotation);
        }
        var registry = Registry();
        if (registry is not null)
        {
            for (int i = 0; i <= 1; i++)
            {
                var target = (uint)i < (uint)registry.clickLocks.Count ? registry.clickLocks[i] : null;
                if (!EngineObject.Alive(target))
                {
                    Log.LogError("Chapter 2 has no click lock {Index} to re-arm.", i);
                    continue;
                }
                if (!target!.isOpen) continue;
                target.isOpen = false;
                target.SetActive(true);
            }
            for (int i = 2; i <= 3; i++)
            {
                var door = (uint)i < (uint)registry.doors.Count ? registry.doors[i] : null;
                if (EngineObject.Alive(door)) door!.SetDoor(false);
                else Log.LogError("Chapter 2 has no door {Index} to close.", i);
            }
        }
        if (chapter is not null)
        {
            chapter.step = ChaseStep;
            chapter.StepManager();
        }
        RespawnPlayer();
    }

    private Chapter2? Chapter()
    {
        if (EngineObject.Alive(chapter2)) return chapter2;
        chapter2 = GameManager.ins?.chapterManager as Chapter2;
        if (!EngineObject.Alive(chapter2))
        {
            Log.LogError("ReviveChapter2 has no chapter 2 script; the chase cannot be replayed.");
            chapter2 = null;
        }
        return chapter2;
    }

    private ObjectChapter2? Registry()
    {
        var registry = Chapter()?.objectChapter;
        if (EngineObject.Alive(registry)) return registry;
        Log.LogError("ReviveChapter2 has no chapter 2 registry; nothing of the stretch is reset.");
        return null;
    }
}
