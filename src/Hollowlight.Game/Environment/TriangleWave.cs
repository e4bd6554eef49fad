using System.Numerics;

namespace Hollowlight.Game.Environment;

/// <summary>The back-and-forth motion the oscillating platforms and the sweeping lasers share.</summary>
public static class TriangleWave
{
    /// <summary>
    /// Rises from 0 to <paramref name="length"/> and falls back to 0 over every 2 × length of wave time.
    /// A length that is not positive gives 0, so a zero axis never moves.
    /// </summary>
    public static float Value(float time, float length)
    {
        if (!(length > 0f) || !float.IsFinite(time)) return 0f;
        float period = 2f * length;
        float r = time - period * MathF.Floor(time / period);
        r = Math.Clamp(r, 0f, period);
        return length - MathF.Abs(r - length);
    }

    /// <summary>The wave centred on its base: sweeps between −length/2 and +length/2.</summary>
    public static float Centred(float time, float length) => length > 0f ? Value(time, length) - length * 0.5f : 0f;

    /// <summary>Component of <paramref name="v"/> on an axis.</summary>
    public static float Axis(Vector3 v, Direction axis) => axis switch
    {
        Direction.X => v.X,
        Direction.Y => v.Y,
        _ => v.Z,
    };

    /// <summary><paramref name="v"/> with the component on <paramref name="axis"/> replaced.</summary>
    public static Vector3 WithAxis(Vector3 v, Direction axis, float value)
    {
        switch (axis)
        {
            case Direction.X: v.X = value; break;
            case Direction.Y: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }
}
