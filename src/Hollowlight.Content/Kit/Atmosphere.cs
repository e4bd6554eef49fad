using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Kit;

/// <summary>
/// How a level's air feels: the ambient light between the lamps, the fog, the exposure and the room tone. The
/// gameplay start-up turns it into the scene's render settings (and, with <see cref="LitAmbient"/>, the light
/// manager's dark and lit modes) and a looping room tone on the ambience group.
/// </summary>
public sealed record Atmosphere
{
    /// <summary>Ambient light; the dark mode's when <see cref="LitAmbient"/> is set.</summary>
    public Rgba Ambient { get; init; } = new(0.045f, 0.05f, 0.07f);

    /// <summary>When set, the registry's light manager switches the ambient between <see cref="Ambient"/> (dark, the start) and this.</summary>
    public Rgba? LitAmbient { get; init; }

    public FogMode Fog { get; init; } = FogMode.ExponentialSquared;
    public Rgba FogColor { get; init; } = new(0.018f, 0.022f, 0.03f);
    public float FogDensity { get; init; } = 0.06f;
    public float FogStart { get; init; } = 5f;
    public float FogEnd { get; init; } = 40f;
    public float Exposure { get; init; } = 1.15f;

    /// <summary>Named sound of the room tone (an ambience loop of the sound definitions); null for none.</summary>
    public string? RoomTone { get; init; }

    public float RoomToneVolume { get; init; } = 0.5f;

    /// <summary>The scene's render settings with this air (on a new "Render Settings" object unless a host is given).</summary>
    public RenderSettings Apply(GameObject? host = null)
    {
        var r = (host ?? new GameObject("Render Settings")).AddComponent<RenderSettings>();
        r.AmbientColor = Ambient;
        r.Fog = Fog;
        r.FogColor = FogColor;
        r.FogDensity = FogDensity;
        r.FogStart = FogStart;
        r.FogEnd = FogEnd;
        r.Exposure = Exposure;
        return r;
    }

    /// <summary>The test levels: dark blue-grey, light fog.</summary>
    public static readonly Atmosphere Lab = new();

    /// <summary>A small closed room: darker, thicker fog.</summary>
    public static readonly Atmosphere Closed = new()
    {
        Ambient = new Rgba(0.035f, 0.04f, 0.055f), FogColor = new Rgba(0.015f, 0.018f, 0.025f), FogDensity = 0.09f, Exposure = 1.1f,
    };

    /// <summary>The entrance wing: dead fluorescent hum.</summary>
    public static readonly Atmosphere Entrance = Closed with { RoomTone = "roomtone_entrance" };

    /// <summary>The show wing: warmer, a little more air.</summary>
    public static readonly Atmosphere Show = new()
    {
        Ambient = new Rgba(0.05f, 0.042f, 0.05f), FogColor = new Rgba(0.022f, 0.016f, 0.02f), FogDensity = 0.05f, RoomTone = "roomtone_show",
    };

    /// <summary>The deep wing: wet, cold, thick fog in the tunnels.</summary>
    public static readonly Atmosphere Deep = new()
    {
        Ambient = new Rgba(0.03f, 0.04f, 0.05f), FogColor = new Rgba(0.012f, 0.02f, 0.024f), FogDensity = 0.1f, Exposure = 1.2f, RoomTone = "roomtone_deep",
    };
}
