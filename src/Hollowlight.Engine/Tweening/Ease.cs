namespace Hollowlight.Engine.Tweening;

/// <summary>Shape of a tween's progress over its duration.</summary>
public enum Ease : byte
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType : byte
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended, adding the change again.</summary>
    Incremental,
}

/// <summary>How a rotation tween given as Euler angles travels.</summary>
public enum RotateMode : byte
{
    /// <summary>The shortest path to the target orientation (a turn of 360 degrees does nothing).</summary>
    Fast,
    /// <summary>
    /// Interpolates the Euler angles themselves, from the current ones (each read in [0, 360)) to the given ones,
    /// so a relative turn of 360 degrees spins once and 350 to 10 goes the long way round.
    /// </summary>
    FastBeyond360,
}

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class Easing
{
    // Overshoot of the Back curves: about 10% past the target.
    private const double BackS = 1.70158;
    private const double BackS2 = BackS * 1.525;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/> (clamped to [0, 1]). Every curve maps 0 to exactly 0
    /// and 1 to exactly 1; Back curves overshoot in between. Computed in double so the endpoints land exactly.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        double x = t;
        double y = ease switch
        {
            Ease.Linear => x,
            Ease.InQuad => x * x,
            Ease.OutQuad => 1 - (1 - x) * (1 - x),
            Ease.InOutQuad => x < 0.5 ? 2 * x * x : 1 - Math.Pow(-2 * x + 2, 2) / 2,
            Ease.InCubic => x * x * x,
            Ease.OutCubic => 1 - Math.Pow(1 - x, 3),
            Ease.InOutCubic => x < 0.5 ? 4 * x * x * x : 1 - Math.Pow(-2 * x + 2, 3) / 2,
            Ease.InSine => 1 - Math.Cos(x * Math.PI / 2),
            Ease.OutSine => Math.Sin(x * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * x) - 1) / 2,
            Ease.InBack => x * x * ((BackS + 1) * x - BackS),
            Ease.OutBack => 1 + (BackS + 1) * Math.Pow(x - 1, 3) + BackS * Math.Pow(x - 1, 2),
            Ease.InOutBack => x < 0.5
                ? Math.Pow(2 * x, 2) * ((BackS2 + 1) * 2 * x - BackS2) / 2
                : (Math.Pow(2 * x - 2, 2) * ((BackS2 + 1) * (x * 2 - 2) + BackS2) + 2) / 2,
            Ease.InBounce => 1 - OutBounce(1 - x),
            Ease.OutBounce => OutBounce(x),
            Ease.InOutBounce => x < 0.5 ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2,
            _ => x,
        };
        return (float)y;
    }

    private static double OutBounce(double x)
    {
        const double n1 = 7.5625, d1 = 2.75;
        if (x < 1 / d1) return n1 * x * x;
        if (x < 2 / d1) { x -= 1.5 / d1; return n1 * x * x + 0.75; }
        if (x < 2.5 / d1) { x -= 2.25 / d1; return n1 * x * x + 0.9375; }
        x -= 2.625 / d1;
        return n1 * x * x + 0.984375;
    }
}
