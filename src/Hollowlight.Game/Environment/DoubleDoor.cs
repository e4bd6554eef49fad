using System.Collections;
using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>
/// Two panels that slide apart along their local x axis: panel 0 to (−<see cref="range"/>,0,0), panel 1 to
/// (<see cref="range"/>,0,0). Opening waits <see cref="timedelay"/>; closing starts at once.
/// </summary>
public class DoubleDoor : Door
{
    /// <summary>Wait before an opening starts, in seconds.</summary>
    public float timedelay;

    /// <summary>How far each panel slides, in metres.</summary>
    public float range;

    // One clock for both directions: a new sequence restarts it for the one already running, and SetDoor
    // pushes it to the end so a running sequence stops without touching the panels again.
    private float time;

    public override bool ClosesDoorway => PanelHome(0) && PanelHome(1);

    public override void OpenDoor()
    {
        PlaySound("opendoor");
        if (!HasPanels(2)) return;
        CheckDuration();
        if (!RunsMotion()) { SetDoor(true); return; }
        StartCoroutine(Slide(Vector3.Zero, new Vector3(-range, 0f, 0f), Vector3.Zero, new Vector3(range, 0f, 0f), timedelay));
    }

    public override void CloseDoor()
    {
        if (!HasPanels(2)) return;
        CheckDuration();
        if (!RunsMotion()) { SetDoor(false); return; }
        StartCoroutine(Slide(new Vector3(-range, 0f, 0f), Vector3.Zero, new Vector3(range, 0f, 0f), Vector3.Zero, 0f));
    }

    public override void SetDoor(bool isopen)
    {
        if (!HasPanels(2)) return;
        time = duration;
        doors[0].LocalPosition = isopen ? new Vector3(-range, 0f, 0f) : Vector3.Zero;
        doors[1].LocalPosition = isopen ? new Vector3(range, 0f, 0f) : Vector3.Zero;
    }

    private IEnumerator Slide(Vector3 from0, Vector3 to0, Vector3 from1, Vector3 to1, float delay)
    {
        time = 0f;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        Transform a = doors[0], b = doors[1];
        if (!(duration > 0f))
        {
            a.LocalPosition = to0;
            b.LocalPosition = to1;
            yield break;
        }
        while (time < duration)
        {
            time += Time.DeltaTime;
            float t = Fraction(time, duration);
            if (EngineObject.Alive(a)) a.LocalPosition = Lerp(from0, to0, t);
            if (EngineObject.Alive(b)) b.LocalPosition = Lerp(from1, to1, t);
            yield return null;
        }
    }
}
