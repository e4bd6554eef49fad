namespace Hollowlight.Engine.Rendering;

/// <summary>An RGBA8 image made by code (tiles, stains, noise), uploaded by the renderer on first use.</summary>
public sealed class TextureData
{
    public TextureData(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture has a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width; Height = height; Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's GPU copy.</summary>
    public object? RendererData { get; set; }

    /// <summary>Trilinear and repeating by default; false gives crisp pixels (signs, pixel art).</summary>
    public bool Smooth { get; init; } = true;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Textures by key, per engine. Materials name textures by key so content can build them in any order.</summary>
public sealed class TextureLibrary
{
    private readonly Dictionary<string, TextureData> _textures = new(StringComparer.Ordinal);

    public static TextureLibrary For(GameEngine engine)
    {
        var lib = engine.GetService<TextureLibrary>();
        if (lib is null) { lib = new TextureLibrary(); engine.SetService(lib); }
        return lib;
    }

    public void Set(string key, TextureData texture) => _textures[key] = texture;

    public bool TryGet(string? key, out TextureData texture)
    {
        if (key is not null && _textures.TryGetValue(key, out var t)) { texture = t; return true; }
        texture = null!;
        return false;
    }

    public bool Contains(string key) => _textures.ContainsKey(key);

    public int Count => _textures.Count;
}
