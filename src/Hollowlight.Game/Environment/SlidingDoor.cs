using System.Collections;
using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>
/// One panel (panel 0) that slides <see cref="DoubleDoor.range"/> metres along its local <see cref="direction"/>
/// axis. Both opening and closing wait <see cref="DoubleDoor.timedelay"/> and both play "opendoor".
/// </summary>
public class SlidingDoor : DoubleDoor
{
    // Its own clock, shared by both directions like the double door's.
    private float time;

    /// <summary>The local axis the panel slides along.</summary>
    public Direction direction;

    /// <summary>The panel's open offset: <see cref="DoubleDoor.range"/> along <see cref="direction"/>.</summary>
    public override bool ClosesDoorway => PanelHome(0);

    public Vector3 OpenOffset => direction switch
    {
        Direction.Y => new Vector3(0f, range, 0f),
        Direction.Z => new Vector3(0f, 0f, range),
        _ => new Vector3(range, 0f, 0f),
    };

    public override void OpenDoor()
    {
        PlaySound("opendoor");
        if (!HasPanels(1)) return;
        CheckDuration();
        if (!RunsMotion()) { SetDoor(true); return; }
        StartCoroutine(Slide(Vector3.Zero, OpenOffset));
    }

    public override void CloseDoor()
    {
        PlaySound("opendoor");
        if (!HasPanels(1)) return;
        CheckDuration();
        if (!RunsMotion()) { SetDoor(false); return; }
        StartCoroutine(Slide(OpenOffset, Vector3.Zero));
    }

    /// <summary>
    /// Snaps the one panel along <see cref="direction"/> and ends a running slide. The double door's form would
    /// push panel 0 along x whatever the axis and ask for a second panel this door does not have.
    /// </summary>
    public override void SetDoor(bool isopen)
    {
        if (!HasPanels(1)) return;
        time = duration;
        doors[0].LocalPosition = isopen ? OpenOffset : Vector3.Zero;
    }

    private IEnumerator Slide(Vector3 from, Vector3 to)
    {
        time = 0f;
        if (timedelay > 0f) yield return new WaitForSeconds(timedelay);
        var panel = doors[0];
        if (!(duration > 0f))
        {
            panel.LocalPosition = to;
            yield break;
        }
        while (time < duration)
        {
            time += Time.DeltaTime;
            if (EngineObject.Alive(panel)) panel.LocalPosition = Lerp(from, to, Fraction(time, duration));
            yield return null;
        }
    }
}
