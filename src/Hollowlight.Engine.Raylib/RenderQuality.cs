namespace Hollowlight.Engine.Raylib;

/// <summary>Quality presets; <see cref="Auto"/> adapts the 3D render scale to hold the frame budget.</summary>
public enum RenderQuality { Auto, Low, Medium, High }

/// <summary>What a preset sets.</summary>
internal readonly record struct QualityProfile(float InitialScale, float MinScale, float MaxScale, int ShadowSize, int MaxLightsPerObject, bool Adaptive)
{
    public static QualityProfile For(RenderQuality q) => q switch
    {
        RenderQuality.Low => new(0.5f, 0.5f, 0.5f, 512, 4, false),
        RenderQuality.Medium => new(0.75f, 0.75f, 0.75f, 1024, 6, false),
        RenderQuality.High => new(1f, 1f, 1f, 2048, 8, false),
        _ => new(0.85f, 0.5f, 1f, 1024, 8, true),
    };
}

/// <summary>
/// Moves the render scale to hold a frame budget: down quickly when frames run long, up slowly when there is
/// room, in steps, with a pause after each change so the new size's cost is measured before the next move.
/// </summary>
internal sealed class RenderScaleController
{
    private readonly QualityProfile _profile;
    private double _average;
    private int _cooldown;
    private int _samples;

    public RenderScaleController(QualityProfile profile, double budgetMs)
    {
        _profile = profile;
        BudgetMs = budgetMs;
        Scale = profile.InitialScale;
    }

    public double BudgetMs { get; }
    public float Scale { get; private set; }

    /// <summary>Feeds one frame's time (the work of the frame, without waiting for the display); returns true when the scale changed.</summary>
    public bool Observe(double frameMs)
    {
        if (!_profile.Adaptive) return false;
        if (double.IsNaN(frameMs) || frameMs <= 0 || frameMs > 1000) return false;
        _average = _samples == 0 ? frameMs : _average * 0.9 + frameMs * 0.1;
        _samples++;
        if (_cooldown > 0) { _cooldown--; return false; }
        if (_samples < 10) return false;
        float next = Scale;
        if (_average > BudgetMs * 1.05) next = Scale - 0.05f;
        else if (_average < BudgetMs * 0.7) next = Scale + 0.05f;
        next = MathF.Round(Math.Clamp(next, _profile.MinScale, _profile.MaxScale) * 20f) / 20f;
        if (next == Scale) return false;
        bool down = next < Scale;
        Scale = next;
        _cooldown = down ? 20 : 90;
        _samples = 0;
        return true;
    }
}
