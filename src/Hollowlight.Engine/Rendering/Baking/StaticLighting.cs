using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// Keeps the baked light of what is loaded current, for the renderer to draw: when static geometry or baked lamps
/// arrive (a scene is built), their chunks are merged and their light loaded from the cache or baked; while
/// nothing arrives it only lets go of static renderers that stopped matching their chunk. One per engine.
/// </summary>
public sealed class StaticLighting
{
    private readonly ILogger _log;
    private int _seenVersion = -1;

    private StaticLighting(GameEngine engine) => _log = engine.CreateLogger("Lighting");

    public static StaticLighting For(GameEngine engine)
    {
        var s = engine.GetService<StaticLighting>();
        if (s is null) { s = new StaticLighting(engine); engine.SetService(s); }
        return s;
    }

    public LightBakeSettings Settings { get; set; } = LightBakeSettings.Default;

    /// <summary>Folder of the bake cache; null bakes every time.</summary>
    public string? CacheDirectory { get; set; }

    /// <summary>The bake of the loaded level; null when nothing static is loaded.</summary>
    public BakedLighting? Current { get; private set; }

    /// <summary>Bumped when <see cref="Current"/> is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when a chunk's triangles change (a source left it), so the GPU copies follow.</summary>
    public int ChunkVersion { get; private set; }

    public int CacheHits { get; private set; }
    public int Bakes { get; private set; }

    /// <summary>Brings <see cref="Current"/> up to date with <paramref name="world"/>; cheap when nothing arrived.</summary>
    public void Update(RenderWorld world)
    {
        if (world.StaticVersion != _seenVersion)
        {
            _seenVersion = world.StaticVersion;
            Rebuild(world);
            return;
        }
        if (Current is not { } baked) return;
        var chunks = baked.Chunks;
        bool changed = false, empty = true;
        for (int i = 0; i < chunks.Count; i++)
        {
            changed |= chunks[i].Refresh();
            empty &= chunks[i].IsEmpty;
        }
        if (changed) ChunkVersion++;
        if (empty && chunks.Count > 0) Drop("every static renderer it was made from has gone");
    }

    private void Rebuild(RenderWorld world)
    {
        Current?.Chunks.ForEach(c => c.SetMerged(false));
        var input = BakeInput.Collect(world, Settings);
        if (input.Chunks.Count == 0)
        {
            Drop(null);
            return;
        }
        var baked = LightBakeCache.GetOrBake(input, CacheDirectory, _log);
        if (baked.FromCache) CacheHits++;
        else Bakes++;
        foreach (var c in baked.Chunks) c.SetMerged(true);
        Current = baked;
        Version++;
        world.Stats.LastBakeMs = baked.Milliseconds;
    }

    private void Drop(string? why)
    {
        if (Current is null) return;
        Current.Chunks.ForEach(c => c.SetMerged(false));
        if (why is not null) _log.LogInformation("Baked light dropped: {Why}.", why);
        Current = null;
        Version++;
    }
}
