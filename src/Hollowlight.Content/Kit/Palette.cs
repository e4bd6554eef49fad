using Hollowlight.Content.Art;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Kit;

/// <summary>
/// The resort's one set of level materials: cold desaturated blue-grey walls and floors, warm sodium and sick green
/// lamps, and one accent per purpose (red danger, cyan interactables, yellow notes and keys). Every room, corridor
/// and prop of the kit draws from here, so the wings belong to one game and the renderer batches by material.
/// </summary>
/// <remarks>
/// One instance per level: materials are mutable (a flickering tube writes its glow's emission), so a scene that
/// changes one clones it (<see cref="Glow(Rgba, string?)"/> and <see cref="Material.Clone"/>) rather than touching the
/// shared instance.
/// </remarks>
public sealed class Palette
{
    // The lamp colours.
    public static readonly Rgba Sodium = Rgba.FromHex("#ffa552");
    public static readonly Rgba SodiumWarm = Rgba.FromHex("#ffb060");
    public static readonly Rgba SickGreen = Rgba.FromHex("#9dffa0");
    public static readonly Rgba TubeWhite = Rgba.FromHex("#d8f0ff");
    public static readonly Rgba EmergencyRed = Rgba.FromHex("#ff2a1a");

    // The accents.
    public static readonly Rgba Danger = Rgba.FromHex("#ff2a1a");
    public static readonly Rgba Interactable = Rgba.FromHex("#5ff0ff");
    public static readonly Rgba Note = Rgba.FromHex("#f2d24a");

    /// <summary>Sign lettering: warm white titles, yellow hints.</summary>
    public static readonly Rgba SignInk = Rgba.FromHex("#f2e6c8");
    public static readonly Rgba HintInk = Rgba.FromHex("#ffd36a");

    // Shell.
    public readonly Material Wall = Make("Wall", "#56616c", 0.85f, ProceduralTextures.Concrete);
    public readonly Material WallPaint = Make("Wall paint", "#2c3d44", 0.55f, ProceduralTextures.Concrete);
    public readonly Material Floor = Make("Floor", "#4f5a55", 0.45f, ProceduralTextures.Tiles);
    public readonly Material Concrete = Make("Concrete", "#474c52", 0.95f, ProceduralTextures.Concrete);
    public readonly Material Ceiling = Make("Ceiling", "#5f646b", 0.9f, ProceduralTextures.CeilingPanel);
    public readonly Material Trim = Make("Trim", "#1c2024", 0.5f);
    public readonly Material Pit = Make("Pit", "#0b0d0f", 1f);

    // Fittings and furniture.
    public readonly Material Metal = Make("Metal", "#3e4a52", 0.4f, ProceduralTextures.Rust);
    public readonly Material Pipe = Make("Pipe", "#4a4038", 0.45f, ProceduralTextures.Rust);
    public readonly Material Wood = Make("Wood", "#4a3426", 0.7f);
    public readonly Material Door = Make("Door", "#3d4a4f", 0.5f, ProceduralTextures.Rust);
    public readonly Material Locker = Make("Locker", "#3a4e58", 0.45f, ProceduralTextures.Rust);
    public readonly Material Fabric = Make("Fabric", "#3a2e38", 0.95f);
    public readonly Material Crate = Make("Crate", "#5a4630", 0.8f, ProceduralTextures.Rust);
    public readonly Material Board = Make("Sign board", "#121518", 0.7f);
    public readonly Material Paper = Make("Paper", "#d8d0bc", 0.9f, ProceduralTextures.Paper);
    public readonly Material Poster = new("Poster") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.Poster, Roughness = 0.8f };
    public readonly Material Hazard = new("Hazard") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.Hazard, Roughness = 0.6f };
    public readonly Material Glass = new("Glass") { BaseColor = new Rgba(0.6f, 0.8f, 0.9f, 0.35f), Transparent = true, Roughness = 0.1f };

    // Lit fixtures: the bulbs, not the light they throw.
    public readonly Material TubeGlow = Glowing("Tube glow", "#c8e8ff", 1f);
    public readonly Material SodiumGlow = new("Sodium glow") { BaseColor = Rgba.FromHex("#ffb060"), Emission = Rgba.FromHex("#ffa040"), Unlit = true };
    public readonly Material GreenGlow = Glowing("Green glow", "#9dffa0", 1f);
    public readonly Material EmergencyGlow = new("Emergency glow") { BaseColor = Rgba.FromHex("#ff3020"), Emission = Rgba.FromHex("#ff2010") * 0.8f, Unlit = true };
    public readonly Material LaserGlow = new("Laser") { BaseColor = Rgba.FromHex("#ff3020"), Emission = Rgba.FromHex("#ff2010"), Unlit = true };
    public readonly Material ExitGlow = Glowing("Exit sign", "#60ff90", 0.9f);

    private readonly Dictionary<Material, float> _uvScale;

    public Palette()
    {
        _uvScale = new Dictionary<Material, float>
        {
            [Wall] = 2.5f, [WallPaint] = 2.5f, [Floor] = 2f, [Concrete] = 2f, [Ceiling] = 1.2f, [Hazard] = 0.5f,
            [Metal] = 1.5f, [Pipe] = 1f, [Locker] = 1.5f, [Crate] = 1f, [Door] = 1.5f,
        };
    }

    /// <summary>Metres per texture repeat on boxes of <paramref name="m"/>; 1 for materials this palette does not know.</summary>
    public float UvScaleOf(Material m) => _uvScale.TryGetValue(m, out var s) ? s : 1f;

    /// <summary>Sets how a material of the level tiles (a variant made by <see cref="Variant"/> tiles like its source).</summary>
    public void SetUvScale(Material m, float metres) => _uvScale[m] = metres;

    /// <summary>A copy of <paramref name="source"/> in another colour (a wing's walls, a painted door), tiling the same.</summary>
    public Material Variant(Material source, string name, Rgba color, float? roughness = null)
    {
        var m = source.Clone(name);
        m.BaseColor = color;
        if (roughness is { } r) m.Roughness = r;
        _uvScale[m] = UvScaleOf(source);
        return m;
    }

    /// <summary>A new unlit glowing material for a fixture's bulb (each flickering tube needs its own).</summary>
    public Material Glow(Rgba color, string? name = null)
        => new(name ?? "Glow") { BaseColor = color, Emission = color, Unlit = true };

    /// <summary>The fixture glow that suits a lamp colour: sodium for the warm ones, the tube's for the cold ones.</summary>
    public Material GlowFor(Rgba color)
        => color.R > color.B + 0.1f ? SodiumGlow : color.G > color.R + 0.2f && color.G > color.B ? GreenGlow : TubeGlow;

    private static Material Make(string name, string hex, float roughness, string? texture = null)
        => new(name) { BaseColor = Rgba.FromHex(hex), Roughness = roughness, TextureKey = texture };

    private static Material Glowing(string name, string hex, float emission)
        => new(name) { BaseColor = Rgba.FromHex(hex), Emission = Rgba.FromHex(hex) * emission, Unlit = true };
}
