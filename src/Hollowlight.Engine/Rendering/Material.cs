using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>
/// How a surface looks. Materials are shared by reference: changing one changes every renderer using it,
/// in the same frame (the renderer reads the values while drawing). Give a renderer its own copy with <see cref="Clone"/>.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Surface colour (sRGB); alpha is used when <see cref="Transparent"/>.</summary>
    public Rgba BaseColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Light the surface gives off by itself, unaffected by lights and shadows; values may exceed 1.</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    /// <summary>Key of a texture in the engine's <see cref="TextureLibrary"/>; null or unknown means untextured.</summary>
    public string? TextureKey { get; set; }

    /// <summary>Texture repeats per uv unit.</summary>
    public Vector2 TextureTiling { get; set; } = Vector2.One;

    /// <summary>0 is a tight glossy highlight, 1 is chalk.</summary>
    public float Roughness { get; set; } = 0.7f;

    /// <summary>Alpha-blended after the opaque pass (glass, notes with cut-out text).</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores lights: base colour plus emission only (signs, lamp bulbs, beams).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn from both sides (thin panes, leaves).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A per-process number the renderer batches and sorts by.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    private static int s_nextId;

    public Material Clone(string? name = null) => new(name ?? Name + " (copy)")
    {
        BaseColor = BaseColor,
        Emission = Emission,
        TextureKey = TextureKey,
        TextureTiling = TextureTiling,
        Roughness = Roughness,
        Transparent = Transparent,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
    };

    public override string ToString() => $"Material '{Name}'";
}
