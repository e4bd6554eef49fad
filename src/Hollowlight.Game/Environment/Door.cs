using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A door made of one or more panels. Chapter scripts and scene event lists open and close it; revive handlers
/// snap it with <see cref="SetDoor"/>. The base door has no motion of its own.
/// </summary>
/// <remarks>
/// A door hung in a level's doorway tells the renderer's room walk whether its leaves shut the opening
/// (<see cref="ClosesDoorway"/>); the base door never does.
/// </remarks>
public class Door : Behaviour, IDoorwayBlocker
{
    /// <summary>The moving panels, by index.</summary>
    public List<Transform> doors = new();

    /// <summary>Length of one opening or closing motion, in seconds.</summary>
    public float duration;

    /// <summary>True while every leaf stands in its closed pose, so nothing shows through the doorway.</summary>
    public virtual bool ClosesDoorway => false;

    /// <summary>Leaves this close to their closed pose count as shut (metres, and the cosine of half a few degrees).</summary>
    protected const float ClosedSlack = 0.03f, ClosedTurn = 0.9997f;

    /// <summary>True when panel <paramref name="index"/> exists and sits within <see cref="ClosedSlack"/> of its closed place.</summary>
    protected bool PanelHome(int index)
    {
        if (doors is null || index >= doors.Count || !EngineObject.Alive(doors[index])) return false;
        return doors[index].LocalPosition.LengthSquared() <= ClosedSlack * ClosedSlack;
    }

    public virtual void OpenDoor() { }

    /// <summary>Snaps the door open or closed without sound.</summary>
    public virtual void SetDoor(bool isopen) { }

    public virtual void CloseDoor() { }

    /// <summary>True when panel <paramref name="index"/> exists; logs once per call site otherwise.</summary>
    protected bool HasPanels(int count)
    {
        if (doors is not null && doors.Count >= count)
        {
            bool all = true;
            for (int i = 0; i < count; i++) all &= EngineObject.Alive(doors[i]);
            if (all) return true;
        }
        GameLog.For<Door>().LogError("Door '{Name}' needs {Count} panel(s) but has {Have}; it does not move.", GameObject.Name, count, doors?.Count ?? 0);
        return false;
    }

    /// <summary>
    /// The fraction of the motion reached after <paramref name="elapsed"/> seconds. A zero length means an instant
    /// motion; a negative or non-finite length is a content mistake and is treated the same way.
    /// </summary>
    protected static float Fraction(float elapsed, float length)
        => length > 0f ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;

    /// <summary>Reports a motion length that cannot be right; the motion then completes at once.</summary>
    protected void CheckDuration()
    {
        if (!(duration >= 0f) || !float.IsFinite(duration))
            GameLog.For<Door>().LogError("Door '{Name}' has duration {Duration}; its motion completes at once.", GameObject.Name, duration);
    }

    /// <summary>
    /// A door in a room that is switched off cannot run its motion; it takes the pose the motion would end in,
    /// so the player finds it as the script left it when the room wakes.
    /// </summary>
    protected bool RunsMotion()
    {
        if (GameObject.ActiveInHierarchy) return true;
        GameLog.For<Door>().LogInformation("Door '{Name}' is inactive; it takes its end pose at once.", GameObject.Name);
        return false;
    }

    protected static void PlaySound(string name) => AudioManager.ins?.PLaySound(name);

    protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
}
