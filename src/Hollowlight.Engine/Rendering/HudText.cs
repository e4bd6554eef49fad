using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>One line of overlay text or a filled rectangle for this frame.</summary>
public readonly record struct HudItem(string? Text, Vector2 Position, float Size, Rgba Color, Vector2 RectSize);

/// <summary>
/// A simple immediate overlay for debug and HUD text, drawn at full window resolution over the 3D view.
/// Queue items every frame (from Update or LateUpdate); the renderer draws and clears them. Positions are
/// window pixels from the top-left. Queuing a string the caller already holds allocates nothing.
/// </summary>
public sealed class HudText
{
    private HudItem[] _items = new HudItem[64];
    private int _count;

    public static HudText For(GameEngine engine)
    {
        var h = engine.GetService<HudText>();
        if (h is null) { h = new HudText(); engine.SetService(h); }
        return h;
    }

    public ReadOnlySpan<HudItem> Items => _items.AsSpan(0, _count);

    /// <summary>Window size in pixels as last drawn (0 with no window); lets content lay out from the edges.</summary>
    public Vector2 ScreenSize { get; set; }

    public void Text(string text, Vector2 position, float size = 20f, Rgba? color = null)
        => Add(new HudItem(text, position, size, color ?? Rgba.White, Vector2.Zero));

    public void Rect(Vector2 position, Vector2 size, Rgba color) => Add(new HudItem(null, position, 0f, color, size));

    public void Clear() => _count = 0;

    private void Add(in HudItem item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }
}
