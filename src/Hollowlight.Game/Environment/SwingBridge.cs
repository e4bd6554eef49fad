using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Environment;

/// <summary>A bridge that turns by a fixed angle per request about one local axis; one turn at a time.</summary>
public class SwingBridge : Behaviour
{
    /// <summary>The transform turned; this object's own when left empty.</summary>
    public Transform? rootTrans;

    /// <summary>Run when a turn has ended.</summary>
    public SceneEvent success = new();

    /// <summary>Degrees per step.</summary>
    public float angle = 90f;

    /// <summary>Seconds between the request and the start of the turn.</summary>
    public float timeDelay;

    /// <summary>Seconds the turn takes.</summary>
    public float duration = 1f;

    /// <summary>The local axis of the turn.</summary>
    public Direction direction = Direction.Y;

    /// <summary>False while a turn runs.</summary>
    public bool canRotate = true;

    /// <summary>Turns by <paramref name="offset"/> steps of <see cref="angle"/> (negative the other way) unless a turn is running.</summary>
    public void OnRotate(int offset)
    {
        if (!canRotate) return;
        if (!IsActiveAndEnabled)
        {
            GameLog.For<SwingBridge>().LogError("SwingBridge '{Name}' is inactive; the turn is not started.", Name);
            return;
        }
        AudioManager.ins?.PLaySound(Constant.bridgemove);
        canRotate = false;
        StartCoroutine(Turn(offset));
    }

    private IEnumerator Turn(int offset)
    {
        if (timeDelay > 0f) yield return new WaitForSeconds(timeDelay);
        var root = rootTrans ?? Transform;
        var start = root.LocalRotation;
        var e = Normalise(root.LocalEulerAngles);
        float turn = angle * offset;
        var target = direction switch
        {
            Direction.X => Quaternions.Euler(e.X + turn, 0f, 0f),
            Direction.Y => Quaternions.Euler(0f, e.Y + turn, 0f),
            _ => Quaternions.Euler(0f, 0f, e.Z + turn),
        };
        float elapsed = 0f;
        if (duration > 0f)
        {
            while (elapsed < duration)
            {
                elapsed += Time.DeltaTime;
                root.LocalRotation = Quaternions.Slerp(start, target, elapsed / duration);
                yield return null;
            }
        }
        else root.LocalRotation = target;
        canRotate = true;
        success.Invoke();
    }

    private static Vector3 Normalise(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    private static float Wrap(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }
}
