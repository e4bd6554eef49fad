namespace Hollowlight.Engine.Rendering;

/// <summary>
/// What the renderer draws this frame: the enabled renderers, lights, cameras and effects of all loaded
/// scenes. Components add themselves in OnEnable and leave in OnDisable, so the lists are always current and
/// reading them allocates nothing. One per engine (<see cref="For"/>).
/// </summary>
public sealed class RenderWorld
{
    private readonly RenderList<MeshRenderer> _renderers = new();
    private readonly RenderList<Light> _lights = new();
    private readonly RenderList<Camera> _cameras = new();
    private readonly RenderList<LineRenderer> _lines = new();
    private readonly RenderList<TextMesh> _texts = new();
    private readonly RenderList<ParticleSystem> _particles = new();
    private readonly List<RenderSettings> _settings = new();
    private readonly List<Camera> _sortedCameras = new();
    private bool _camerasDirty;

    public static RenderWorld For(GameEngine engine)
    {
        var w = engine.GetService<RenderWorld>();
        if (w is null) { w = new RenderWorld(); engine.SetService(w); }
        return w;
    }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;
    public IReadOnlyList<Light> Lights => _lights.Items;
    public IReadOnlyList<LineRenderer> Lines => _lines.Items;
    public IReadOnlyList<TextMesh> Texts => _texts.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;

    /// <summary>Enabled cameras, lowest <see cref="Camera.Depth"/> first (drawn first; later ones layer on top).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_camerasDirty) SortCameras();
            return _sortedCameras;
        }
    }

    /// <summary>The camera drawn last over the whole screen: what the player looks through. Null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cams = Cameras;
            for (int i = cams.Count - 1; i >= 0; i--)
                if (cams[i].Viewport.Width >= 0.999f && cams[i].Viewport.Height >= 0.999f) return cams[i];
            return cams.Count > 0 ? cams[^1] : null;
        }
    }

    /// <summary>The most recently enabled settings, or defaults when no scene has any.</summary>
    public RenderSettingsData Settings => _settings.Count > 0 ? _settings[^1].Data : RenderSettingsData.Default;

    /// <summary>The player's display choices (brightness); null leaves every scene as it is lit.</summary>
    public IDisplaySettings? Display { get; set; }

    /// <summary>The exposure multiplier the renderer applies on top of the scene's own.</summary>
    public float Brightness
    {
        get
        {
            float b = Display?.Brightness ?? 1f;
            return float.IsFinite(b) && b > 0f ? b : 1f;
        }
    }

    /// <summary>The rooms and doorways of the level being played, when its builder recorded them; null otherwise.</summary>
    public RoomGraph? RoomGraph { get; internal set; }

    /// <summary>
    /// Bumped whenever static geometry arrives (a static renderer is enabled, or an enabled one is marked static): the
    /// light bake is redone then. Cheap to compare every frame.
    /// </summary>
    public int StaticVersion { get; private set; }

    internal void StaticChanged() => StaticVersion++;

    /// <summary>Filled by the renderer after each frame; zero with the null renderer.</summary>
    public RenderStats Stats { get; } = new();

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r, ref r._slot);
        if (r.IsStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r) => _renderers.Remove(r, ref r._slot, static (x, i) => x._slot = i);

    internal void Add(Light l) => _lights.Add(l, ref l._slot);

    internal void Remove(Light l) => _lights.Remove(l, ref l._slot, static (x, i) => x._slot = i);
    internal void Add(LineRenderer l) => _lines.Add(l, ref l._slot);
    internal void Remove(LineRenderer l) => _lines.Remove(l, ref l._slot, static (x, i) => x._slot = i);
    internal void Add(TextMesh t) => _texts.Add(t, ref t._slot);
    internal void Remove(TextMesh t) => _texts.Remove(t, ref t._slot, static (x, i) => x._slot = i);
    internal void Add(ParticleSystem p) => _particles.Add(p, ref p._slot);
    internal void Remove(ParticleSystem p) => _particles.Remove(p, ref p._slot, static (x, i) => x._slot = i);

    internal void Add(Camera c)
    {
        _cameras.Add(c, ref c._slot);
        _camerasDirty = true;
    }

    internal void Remove(Camera c)
    {
        _cameras.Remove(c, ref c._slot, static (x, i) => x._slot = i);
        _camerasDirty = true;
    }

    internal void CameraDepthChanged() => _camerasDirty = true;

    internal void Add(RenderSettings s) { _settings.Remove(s); _settings.Add(s); }
    internal void Remove(RenderSettings s) => _settings.Remove(s);

    private void SortCameras()
    {
        _sortedCameras.Clear();
        var items = _cameras.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            int j = _sortedCameras.Count;
            while (j > 0 && _sortedCameras[j - 1].Depth > c.Depth) j--;
            _sortedCameras.Insert(j, c);
        }
        _camerasDirty = false;
    }

    /// <summary>An unordered list with O(1) removal: each item keeps its own index.</summary>
    private sealed class RenderList<T> where T : class
    {
        public readonly List<T> Items = new(64);

        public void Add(T item, ref int slot)
        {
            if (slot >= 0) return;
            slot = Items.Count;
            Items.Add(item);
        }

        public void Remove(T item, ref int slot, Action<T, int> setSlot)
        {
            if (slot < 0) return;
            int last = Items.Count - 1;
            var moved = Items[last];
            Items[slot] = moved;
            setSlot(moved, slot);
            Items.RemoveAt(last);
            slot = -1;
        }
    }
}

/// <summary>Per-frame counts the renderer reports (for the bench mode and the debug overlay).</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; set; }
    public int VisibleRenderers { get; set; }
    public int CulledRenderers { get; set; }
    public int Triangles { get; set; }
    public float RenderScale { get; set; } = 1f;
    public int ShadowCasters { get; set; }

    /// <summary>Rooms the room walk found visible (0 when the frame had no room graph to walk).</summary>
    public int VisibleRooms { get; set; }

    /// <summary>Rooms in the graph.</summary>
    public int Rooms { get; set; }

    /// <summary>Per-pixel lights the frame kept, and how many asked for a place.</summary>
    public int LiveLights { get; set; }
    public int LiveLightCandidates { get; set; }

    /// <summary>Light bakes loaded from the cache, and bakes made, since the renderer started.</summary>
    public int BakeCacheHits { get; set; }
    public int Bakes { get; set; }

    /// <summary>Milliseconds the last bake or cache load took.</summary>
    public double LastBakeMs { get; set; }

    /// <summary>"baked", "vertex" or "live": how the frame's static light was drawn.</summary>
    public string LightingPath { get; set; } = "live";
}
