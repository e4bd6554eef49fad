namespace Hollowlight.Engine.Raylib;

/// <summary>Quality presets; <see cref="Auto"/> adapts the 3D render scale to hold the frame budget.</summary>
public enum RenderQuality { Auto, Low, Medium, High }

/// <summary>What a preset sets.</summary>
/// <remarks><see cref="LiveLights"/> is the frame's budget of per-pixel lights on the baked path (the torch and what else moves).</remarks>
internal readonly record struct QualityProfile(float InitialScale, float MinScale, float MaxScale, int ShadowSize, int MaxLightsPerObject, bool Adaptive, int LiveLights)
{
    public static QualityProfile For(RenderQuality q) => q switch
    {
        RenderQuality.Low => new(0.5f, 0.5f, 0.5f, 512, 4, false, 2),
        RenderQuality.Medium => new(0.75f, 0.75f, 0.75f, 1024, 6, false, 3),
        RenderQuality.High => new(1f, 1f, 1f, 2048, 8, false, 4),
        _ => new(0.85f, 0.5f, 1f, 1024, 8, true, 4),
    };
}

/// <summary>
/// Moves the render scale to hold a frame budget. It judges the median of each window of frames, so the
/// one-off spikes of a shared machine do not push the scale around: down a step when the median runs over the
/// budget, up a step when it sits well under, and after a change it waits a window before judging again.
/// </summary>
internal sealed class RenderScaleController
{
    private const int Window = 30;
    private readonly QualityProfile _profile;
    private readonly double[] _window = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private bool _settling;

    public RenderScaleController(QualityProfile profile, double budgetMs)
    {
        _profile = profile;
        BudgetMs = budgetMs;
        Scale = profile.InitialScale;
    }

    public double BudgetMs { get; }
    public float Scale { get; private set; }

    /// <summary>Feeds one frame's time; returns true when the scale changed.</summary>
    public bool Observe(double frameMs)
    {
        if (!_profile.Adaptive) return false;
        if (double.IsNaN(frameMs) || frameMs <= 0 || frameMs > 1000) return false;
        _window[_count++] = frameMs;
        if (_count < Window) return false;
        _count = 0;
        if (_settling) { _settling = false; return false; }
        Array.Copy(_window, _sorted, Window);
        Array.Sort(_sorted);
        double median = _sorted[Window / 2];
        float next = Scale;
        if (median > BudgetMs) next = Scale - 0.05f;
        else if (median < BudgetMs * 0.72) next = Scale + 0.05f;
        next = MathF.Round(Math.Clamp(next, _profile.MinScale, _profile.MaxScale) * 20f) / 20f;
        if (next == Scale) return false;
        Scale = next;
        _settling = true;
        return true;
    }
}
