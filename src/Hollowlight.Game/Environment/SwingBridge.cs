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
        float current = AngleAbout(start, direction);
        float turn = angle * offset;
        var target = AxisRotation(direction, current + turn);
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

    private static Quaternion AxisRotation(Direction axis, float degrees) => axis switch
    {
        Direction.X => Quaternions.Euler(degrees, 0f, 0f),
        Direction.Y => Quaternions.Euler(0f, degrees, 0f),
        _ => Quaternions.Euler(0f, 0f, degrees),
    };

    /// <summary>
    /// The bridge's angle about its turning axis, 0-360. Read as the twist about that axis rather than from Euler
    /// angles: past 90° about X an Euler reading flips to (0, 180, 180) and the next step would go the wrong way.
    /// For a rotation about the axis alone it is the same value the Euler angle on that axis gives.
    /// </summary>
    public static float AngleAbout(Quaternion q, Direction axis)
    {
        var unit = axis switch { Direction.X => Vector3.UnitX, Direction.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        float along = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), unit);
        float degrees = 2f * MathF.Atan2(along, q.W) * (180f / MathF.PI);
        return Wrap(degrees * Handedness(axis));
    }

    // The engine's Euler turn may run the other way from the quaternion's own sense; measure it once per axis.
    private static float Handedness(Direction axis)
    {
        var q = AxisRotation(axis, 30f);
        var unit = axis switch { Direction.X => Vector3.UnitX, Direction.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        return Vector3.Dot(new Vector3(q.X, q.Y, q.Z), unit) * q.W >= 0f ? 1f : -1f;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }
}
