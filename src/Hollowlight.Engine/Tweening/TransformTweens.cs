using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each returns a <see cref="Tween"/> whose target is the transform, so
/// <see cref="DoKill"/> stops them all, and they die quietly when the object is destroyed.
/// Transform tweens write the property directly: creating one needs no closure.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween DoMove(this Transform transform, Vector3 endValue, float duration)
        => Vector(transform, TweenProperty.Position, ValueKind.Vector3, new Vector4(endValue, 0f), duration);

    public static Tween DoMoveX(this Transform transform, float endValue, float duration)
        => Vector(transform, TweenProperty.PositionX, ValueKind.Float, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DoMoveY(this Transform transform, float endValue, float duration)
        => Vector(transform, TweenProperty.PositionY, ValueKind.Float, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DoMoveZ(this Transform transform, float endValue, float duration)
        => Vector(transform, TweenProperty.PositionZ, ValueKind.Float, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween DoLocalMove(this Transform transform, Vector3 endValue, float duration)
        => Vector(transform, TweenProperty.LocalPosition, ValueKind.Vector3, new Vector4(endValue, 0f), duration);

    /// <summary>Moves along the local X axis only; the other axes stay free for other code.</summary>
    public static Tween DoLocalMoveX(this Transform transform, float endValue, float duration)
        => Vector(transform, TweenProperty.LocalPositionX, ValueKind.Float, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DoLocalMoveY(this Transform transform, float endValue, float duration)
        => Vector(transform, TweenProperty.LocalPositionY, ValueKind.Float, new Vector4(endValue, 0f, 0f, 0f), duration);

    public static Tween DoLocalMoveZ(this Transform transform, float endValue, float duration)
        => Vector(transform, TweenProperty.LocalPositionZ, ValueKind.Float, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Rotates to world Euler angles in degrees.</summary>
    public static Tween DoRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Euler(transform, TweenProperty.Rotation, endEuler, duration, mode);

    /// <summary>Rotates to a world rotation along the shortest arc.</summary>
    public static Tween DoRotate(this Transform transform, Quaternion endValue, float duration)
        => Rotation(transform, TweenProperty.Rotation, endValue, duration);

    /// <summary>Rotates to local Euler angles in degrees (doors, levers).</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Euler(transform, TweenProperty.LocalRotation, endEuler, duration, mode);

    public static Tween DoLocalRotate(this Transform transform, Quaternion endValue, float duration)
        => Rotation(transform, TweenProperty.LocalRotation, endValue, duration);

    public static Tween DoScale(this Transform transform, Vector3 endValue, float duration)
        => Vector(transform, TweenProperty.LocalScale, ValueKind.Vector3, new Vector4(endValue, 0f), duration);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tween DoScale(this Transform transform, float endValue, float duration)
        => DoScale(transform, new Vector3(endValue), duration);

    /// <summary>
    /// Shakes the local position and comes back to it exactly. <paramref name="vibrato"/> is shakes per second,
    /// <paramref name="randomness"/> (0..180 degrees) how far each shake may turn from the reverse of the last.
    /// </summary>
    public static Tween DoShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(transform, TweenProperty.LocalPosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position with a strength per axis (zero on an axis keeps it still).</summary>
    public static Tween DoShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(transform, TweenProperty.LocalPosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees and comes back to it exactly.</summary>
    public static Tween DoShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(transform, TweenProperty.LocalRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DoShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(transform, TweenProperty.LocalRotation, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills every tween of this transform; returns how many.</summary>
    public static int DoKill(this Transform transform, bool complete = false)
        => TweenManager.Current.Kill(transform, complete);

    private static Tween Vector(Transform transform, TweenProperty property, ValueKind kind, Vector4 end, float duration)
    {
        var t = Tween.ForTransform(transform, kind, property, duration);
        t.Core!.EndParameter = end;
        return t;
    }

    private static Tween Euler(Transform transform, TweenProperty property, Vector3 endEuler, float duration, RotateMode mode)
    {
        if (mode == RotateMode.FastBeyond360)
        {
            var t = Tween.ForTransform(transform, ValueKind.Euler, property, duration);
            t.Core!.EndParameter = new Vector4(endEuler, 0f);
            return t;
        }
        // Relative Fast rotations turn by the angles in the object's own frame (see TweenCore.CaptureStart).
        return Rotation(transform, property, Quaternions.Euler(endEuler), duration);
    }

    private static Tween Rotation(Transform transform, TweenProperty property, Quaternion end, float duration)
    {
        var t = Tween.ForTransform(transform, ValueKind.Quaternion, property, duration);
        t.Core!.EndRotationParameter = Quaternions.Normalize(end);
        return t;
    }

    private static Tween Shake(Transform transform, TweenProperty property, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var t = Tween.ForTransform(transform, ValueKind.Shake, property, duration);
        var c = t.Core!;
        if (vibrato < 1)
        {
            c.Manager.Log.LogError("A shake was given vibrato {Vibrato}; 1 is used.", vibrato);
            vibrato = 1;
        }
        if (!float.IsFinite(randomness)) randomness = 90f;
        if (!(strength.X is >= 0f and < float.PositiveInfinity) || !(strength.Y is >= 0f and < float.PositiveInfinity) || !(strength.Z is >= 0f and < float.PositiveInfinity))
        {
            c.Manager.Log.LogError("A shake was given the strength {Strength}; it shakes by 0.", strength);
            strength = System.Numerics.Vector3.Zero;
        }
        c.ShakeStrength = strength;
        c.ShakeRandomness = Math.Clamp(randomness, 0f, 180f);
        c.ShakeFadeOut = fadeOut;
        // At least two legs, so even a short shake moves out and back.
        c.ShakeSegments = Math.Max(2, (int)MathF.Round(vibrato * c.Duration));
        return t;
    }
}
