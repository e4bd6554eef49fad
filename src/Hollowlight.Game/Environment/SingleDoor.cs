using System.Collections;
using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>A hinged door: panel 0 swings about its local up axis between closed (identity) and yaw <see cref="angle"/>.</summary>
public class SingleDoor : Door
{
    /// <summary>Open yaw in degrees.</summary>
    public float angle;

    public Quaternion OpenRotation => Quaternions.Euler(0f, angle, 0f);

    // The hinge only turns: shut while its turn from identity is a few degrees at most (|w| is cos of half the turn).
    public override bool ClosesDoorway
        => doors is { Count: > 0 } && EngineObject.Alive(doors[0]) && MathF.Abs(doors[0].LocalRotation.W) >= ClosedTurn;

    public override void OpenDoor()
    {
        PlaySound("opensingledoor");
        if (!HasPanels(1)) return;
        CheckDuration();
        if (!RunsMotion()) { doors[0].LocalRotation = OpenRotation; return; }
        StartCoroutine(Swing(Quaternion.Identity, OpenRotation));
    }

    public override void CloseDoor()
    {
        PlaySound("opensingledoor");
        if (!HasPanels(1)) return;
        CheckDuration();
        if (!RunsMotion()) { doors[0].LocalRotation = Quaternion.Identity; return; }
        StartCoroutine(Swing(OpenRotation, Quaternion.Identity));
    }

    // Each swing keeps its own clock, so a close started during an opening runs its full length and, being the
    // later one, has the last word on the pose every frame until it lands closed.
    private IEnumerator Swing(Quaternion from, Quaternion to)
    {
        var panel = doors[0];
        if (!(duration > 0f))
        {
            panel.LocalRotation = to;
            yield break;
        }
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            if (EngineObject.Alive(panel)) panel.LocalRotation = Quaternion.Slerp(from, to, Fraction(elapsed, duration));
            yield return null;
        }
    }
}
