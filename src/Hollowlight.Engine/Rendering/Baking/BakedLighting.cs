using System.Numerics;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// The baked light of a level: lightmap pages for its static chunks, a group layer per page for the switched
/// lights, and the probe grid moving things are lit from.
/// </summary>
/// <remarks>
/// A page texel holds irradiance as sqrt(E / <see cref="LightScale"/>) in rgb (the square root keeps precision in
/// the dark, where this game lives) and ambient occlusion in alpha; the live ambient (the light manager's dark and
/// light modes) is multiplied by it. A group page texel holds one switched group per channel, as the same encoded
/// luminance; the shader multiplies each by its group's tint and live intensity.
/// </remarks>
public sealed class BakedLighting
{
    /// <summary>Brightest irradiance a texel can hold.</summary>
    public const float LightScale = 4f;

    internal BakedLighting(List<StaticChunk> chunks, LightBakeMode mode, int pageSize, byte[][] pages, byte[]?[] groupPages,
        BakedGroup[] groups, LightProbeGrid probes, Light[] bakedLights)
    {
        Chunks = chunks;
        Mode = mode;
        PageSize = pageSize;
        Pages = pages;
        GroupPages = groupPages;
        Groups = groups;
        Probes = probes;
        BakedLights = bakedLights;
        var set = new HashSet<Light>(ReferenceEqualityComparer.Instance);
        foreach (var l in bakedLights) set.Add(l);
        _baked = set;
        int tris = 0;
        foreach (var c in chunks) tris += c.Mesh.TriangleCount;
        Triangles = tris;
    }

    private readonly HashSet<Light> _baked;

    public LightBakeMode Mode { get; }

    /// <summary>The merged static geometry, drawn instead of the renderers it came from.</summary>
    public List<StaticChunk> Chunks { get; }

    public int PageSize { get; }

    /// <summary>RGBA8 pages, <see cref="PageSize"/> squared, rows from uv v = 0.</summary>
    public byte[][] Pages { get; }

    /// <summary>Per page, the switched groups' layer (null when no chunk on the page has one).</summary>
    public byte[]?[] GroupPages { get; }

    /// <summary>The switched groups in the bake, by slot.</summary>
    public BakedGroup[] Groups { get; }

    public LightProbeGrid Probes { get; }

    /// <summary>The lamps whose light is in the bake: the renderer leaves them out of the live lights.</summary>
    public Light[] BakedLights { get; }

    public int Triangles { get; }

    /// <summary>Milliseconds the bake (or the cache load) took.</summary>
    public double Milliseconds { get; internal set; }

    /// <summary>True when the bake came from the cache.</summary>
    public bool FromCache { get; internal set; }

    /// <summary>The hash of the inputs the bake was made from.</summary>
    public string Key { get; internal set; } = "";

    /// <summary>Whether <paramref name="light"/>'s light is in the bake (so drawing it live would count it twice).</summary>
    public bool IsBaked(Light light) => _baked.Contains(light);

    /// <summary>
    /// Writes each group's live scale into <paramref name="scales"/> (by slot): the sum of its lamps' intensities now
    /// over the sum when baked; a lamp switched off or disabled counts 0.
    /// </summary>
    public void GroupScales(Span<float> scales)
    {
        for (int g = 0; g < Groups.Length && g < scales.Length; g++)
        {
            var grp = Groups[g];
            float now = 0f;
            foreach (var l in grp.Lights)
                if (l.IsActiveAndEnabled) now += MathF.Max(0f, l.Intensity);
            scales[g] = grp.BakedIntensity > 1e-6f ? now / grp.BakedIntensity : 0f;
        }
    }
}

/// <summary>A switched group in the bake: its number (renumbered 1.. in lamp order), the colour its lamps add (luminance 1) and their intensity when baked.</summary>
public sealed class BakedGroup
{
    internal BakedGroup(int id, Vector3 tint, float bakedIntensity, Light[] lights)
    {
        Id = id;
        Tint = tint;
        BakedIntensity = bakedIntensity;
        Lights = lights;
    }

    public int Id { get; }
    public Vector3 Tint { get; }
    public float BakedIntensity { get; }
    public Light[] Lights { get; internal set; }
}
