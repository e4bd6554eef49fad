namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>Where baked light is stored.</summary>
public enum LightBakeMode
{
    /// <summary>Lightmap pages sampled per pixel: shadows and pools of light at texel detail.</summary>
    Lightmap,
    /// <summary>One value per mesh vertex: no texture, but only as much detail as the geometry has.</summary>
    Vertex,
}

/// <summary>How the static light of a level is baked. Every value is part of the bake cache's key.</summary>
public sealed record LightBakeSettings
{
    public LightBakeMode Mode { get; init; } = LightBakeMode.Lightmap;

    /// <summary>Lightmap resolution on every surface.</summary>
    public float TexelsPerMetre { get; init; } = 5f;

    /// <summary>Largest lightmap page (texels a side); a level that needs more gets coarser texels.</summary>
    public int MaxPageSize { get; init; } = 4096;

    /// <summary>Rays per texel for ambient occlusion, and how far an occluder still darkens.</summary>
    public int AoRays { get; init; } = 24;
    public float AoDistance { get; init; } = 1.1f;

    /// <summary>Rays per texel gathering the first bounce.</summary>
    public int BounceRays { get; init; } = 32;
    public float BounceDistance { get; init; } = 40f;

    /// <summary>Shadow rays to a lamp where the first few disagree (a penumbra); where they agree, 4 suffice.</summary>
    public int ShadowSamples { get; init; } = 16;

    /// <summary>Radius of a lamp's bulb: the larger, the softer its shadows.</summary>
    public float LightRadius { get; init; } = 0.18f;

    /// <summary>Spacing of the light probes moving things take their light from.</summary>
    public float ProbeSpacing { get; init; } = 1.5f;
    public int ProbeRays { get; init; } = 64;

    /// <summary>Most probes a level gets; the spacing grows until the grid fits.</summary>
    public int MaxProbes { get; init; } = 60_000;

    public static LightBakeSettings Default { get; } = new();
}
