using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// Keeps the baked light of what is loaded current, for the renderer to draw: when static geometry or baked lamps
/// arrive (a scene is built), their chunks are merged and their light loaded from the cache or baked; while
/// nothing arrives it only lets go of static renderers that stopped matching their chunk. One per engine.
/// A level's first bake takes seconds; with <see cref="BakeInBackground"/> it runs off the frame loop and the level
/// is drawn with live light until it is done, so a window never stops answering on a first visit.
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

    /// <summary>
    /// Bake a level whose light is not cached on a worker, not inside the frame. Off for runs that must see the
    /// finished light from their first frame (benches, screenshots, headless hosts).
    /// </summary>
    public bool BakeInBackground { get; set; }

    /// <summary>A bake is running on a worker; the level is drawn with live light meanwhile.</summary>
    public bool IsBaking => _pending is not null;

    private Task<BakedLighting>? _pending;
    internal Task? Pending => _pending;
    private int _pendingFor = -1;

    /// <summary>Brings <see cref="Current"/> up to date with <paramref name="world"/>; cheap when nothing arrived.</summary>
    public void Update(RenderWorld world)
    {
        if (_pending is { IsCompleted: true } done) Adopt(done, world);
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
        if (!BakeInBackground)
        {
            Use(LightBakeCache.GetOrBake(input, CacheDirectory, _log), world);
            return;
        }
        if (LightBakeCache.TryLoad(input, CacheDirectory, _log, out string key) is { } cached)
        {
            Use(cached, world);
            return;
        }
        // The level is drawn live until the worker is done; a level replaced meanwhile makes its bake moot.
        Drop(null);
        _pendingFor = _seenVersion;
        string? directory = CacheDirectory;
        _pending = Task.Run(() => LightBakeCache.Bake(input, key, directory, _log));
        _log.LogInformation("Baking the level's light in the background; it is drawn with live light until then.");
    }

    private void Adopt(Task<BakedLighting> done, RenderWorld world)
    {
        _pending = null;
        if (done.IsFaulted)
        {
            _log.LogError(done.Exception!.GetBaseException(), "Baking the level's light failed; it stays drawn with live light.");
            return;
        }
        if (_pendingFor != world.StaticVersion) return;
        Use(done.Result, world);
    }

    private void Use(BakedLighting baked, RenderWorld world)
    {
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
