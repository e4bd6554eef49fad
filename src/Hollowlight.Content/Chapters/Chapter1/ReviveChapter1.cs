using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing's revives. Respawn point 0 serves every death before the freight-lift hall; respawn point 1,
/// recorded by the hall's checkpoint (8), puts the chase back as it stood before the hall: the checkpoint armed
/// again, so walking through it replays the lift and the chase.
/// </summary>
public class ReviveChapter1 : ReviveManager
{
    /// <summary>The hall's checkpoint, whose first pass starts the lift scene.</summary>
    public const int HallCheckpoint = 8;

    /// <summary>Where the guide waits outside the hall, and where the Porter waits in the lift below.</summary>
    public const int GuideWaypoint = 7, PorterWaypoint = 0;

    public Chapter1? chapter1;

    private ILogger? _logger;
    private ILogger Log => _logger ??= GameLog.For(nameof(ReviveChapter1));

    public void Revive0() => RespawnPlayer();

    public void Revive1()
    {
        var gate = Points()?.GetCheckPoint(HallCheckpoint);
        if (gate is not null) gate.isdone = false;
        var chapter = EngineObject.Alive(chapter1) ? chapter1 : null;
        if (chapter is null) Log.LogError("The revive has no chapter script; only the player is put back.");
        var registry = chapter?.objectChapter;
        if (registry is { doors.Count: > 2 } && EngineObject.Alive(registry.doors[2])) registry.doors[2].SetDoor(false);
        else if (chapter is not null) Log.LogError("The wing's registry has no door 2 to close again.");
        if (EngineObject.Alive(chapter?.dadadooControl))
        {
            chapter!.dadadooControl!.SetPosition(GuideWaypoint);
            chapter.dadadooControl.isRun = false;
        }
        if (registry is { elevators.Count: > 1 } && EngineObject.Alive(registry.elevators[1])) registry.elevators[1].ReStart();
        else if (chapter is not null) Log.LogError("The wing's registry has no elevator 1 to send back.");
        if (EngineObject.Alive(chapter?.banbigControl)) chapter!.banbigControl!.SetPosition(PorterWaypoint);
        RespawnPlayer();
    }
}
