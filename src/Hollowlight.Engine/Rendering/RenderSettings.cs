namespace Hollowlight.Engine.Rendering;

public enum FogMode
{
    None,
    /// <summary>From nothing at <see cref="RenderSettingsData.FogStart"/> to full at <see cref="RenderSettingsData.FogEnd"/>.</summary>
    Linear,
    /// <summary>1 - exp(-(density * distance)^2): soft near, thick far.</summary>
    ExponentialSquared,
}

/// <summary>Ambient light and fog of a scene, as values.</summary>
public readonly record struct RenderSettingsData(Rgba Ambient, FogMode Fog, Rgba FogColor, float FogDensity, float FogStart, float FogEnd, float Exposure)
{
    public static readonly RenderSettingsData Default = new(new Rgba(0.05f, 0.055f, 0.07f), FogMode.None, Rgba.Black, 0f, 10f, 60f, 1f);
}

/// <summary>Place one in a scene to set its ambient light and fog; the most recently enabled one wins.</summary>
public sealed class RenderSettings : Behaviour
{
    private RenderWorld? _world;

    public Rgba AmbientColor { get; set; } = RenderSettingsData.Default.Ambient;
    public FogMode Fog { get; set; } = FogMode.ExponentialSquared;
    public Rgba FogColor { get; set; } = new(0.02f, 0.025f, 0.03f);
    public float FogDensity { get; set; } = 0.06f;
    public float FogStart { get; set; } = 5f;
    public float FogEnd { get; set; } = 40f;

    /// <summary>Multiplier before tone mapping.</summary>
    public float Exposure { get; set; } = 1f;

    public RenderSettingsData Data => new(AmbientColor, Fog, FogColor, FogDensity, FogStart, FogEnd, Exposure);

    protected override void OnEnable()
    {
        _world ??= RenderWorld.For(GameEngine.Current);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
