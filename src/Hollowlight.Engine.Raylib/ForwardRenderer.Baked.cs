using System.Numerics;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Rendering.Baking;
using Raylib_cs;
using EngineCamera = Hollowlight.Engine.Rendering.Camera;

namespace Hollowlight.Engine.Raylib;

/// <summary>How static light is drawn.</summary>
public enum LightingMode
{
    /// <summary>Static light baked into lightmaps, moving things lit from probes, a few live lights, rooms culled.</summary>
    Baked,
    /// <summary>As <see cref="Baked"/> with the light baked per vertex instead (for comparison).</summary>
    Vertex,
    /// <summary>Every light evaluated per pixel, as the renderer did before baking: the comparison path.</summary>
    Live,
}

// The baked path: the level's static geometry is drawn as merged chunks with their lightmap page, moving things take
// an ambient cube sampled from the probe grid, and only the few live lights the frame picks are shaded per pixel.
// When the scene has a room graph, rooms the walk does not reach are not drawn at all.
public sealed unsafe partial class ForwardRenderer
{
    private StaticLighting? _lighting;
    private BakedLighting? _bake;
    private int _bakeVersion = -1;
    private Texture2D[] _pageTex = [];
    private Texture2D[] _groupTex = [];
    private Texture2D _black;
    private readonly RoomVisibility _rooms = new();
    private float[] _groupScales = new float[8];
    private Vector3[] _probeCubes = new Vector3[6 * 256];
    private int _probeCount;
    private LitProgramVariants? _lightmapped, _lightmappedFast, _probeLit, _probeInstanced, _vertexLit;
    private ShaderFeatures _frameFeatures;
    private readonly Light?[] _liveLights = new Light?[MaxFrameLights];
    private readonly Bounds[] _lightBoxes = new Bounds[MaxFrameLights];
    private Matrix4x4 _viewProj;
    private int _vpX, _vpY, _vpW, _vpH;
    private readonly float[] _liveScores = new float[MaxFrameLights];

    /// <summary>The bake being drawn; null on the live path or with nothing static loaded.</summary>
    public BakedLighting? Bake => _bake;

    /// <summary>The last room walk of the main camera.</summary>
    public RoomVisibility Rooms => _rooms;

    /// <summary>
    /// Draws this frame on the fully live path even though a bake is loaded: the side-by-side bench flips it every
    /// few frames, so both paths are measured under the same load.
    /// </summary>
    public bool ForceLive { get; set; }

    private bool BakedPath => _bake is not null && !ForceLive;

    private void CreateBakedPrograms()
    {
        if (_options.Lighting == LightingMode.Live) return;
        _lightmapped = new LitProgramVariants(ShaderSources.LitVertex, ShaderSources.BakedFragment, MaxLightsPerDraw, instanced: false, "LIGHTMAP");
        _lightmappedFast = new LitProgramVariants(ShaderSources.LightmapFastVertex, ShaderSources.LightmapFastFragment, 1, instanced: false, "");
        _probeLit = new LitProgramVariants(ShaderSources.LitVertex, ShaderSources.BakedFragment, MaxLightsPerDraw, instanced: false, "PROBE");
        _probeInstanced = new LitProgramVariants(ShaderSources.LitInstancedVertex, ShaderSources.BakedFragment, MaxLightsPerDraw, instanced: true, "PROBE");
        if (_options.Lighting == LightingMode.Vertex)
            _vertexLit = new LitProgramVariants(ShaderSources.LitVertex, ShaderSources.BakedFragment, MaxLightsPerDraw, instanced: false, "VERTEX_LIGHT");
        var img = Raylib_cs.Raylib.GenImageColor(1, 1, Raylib_cs.Color.Black);
        _black = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        _lighting = StaticLighting.For(GameEngine.Current);
        _lighting.CacheDirectory = _options.BakeCacheDirectory;
        _lighting.BakeInBackground = _options.BakeInBackground;
        if (_options.Lighting == LightingMode.Vertex) _lighting.Settings = _lighting.Settings with { Mode = LightBakeMode.Vertex };
    }

    /// <summary>Brings the bake up to date and its textures onto the GPU (a new level bakes or loads here, once).</summary>
    private void SyncBake(RenderWorld world)
    {
        var stats = world.Stats;
        if (_lighting is null) { stats.LightingPath = "live"; return; }
        _lighting.Update(world);
        stats.BakeCacheHits = _lighting.CacheHits;
        stats.Bakes = _lighting.Bakes;
        if (_lighting.Version == _bakeVersion) return;
        _bakeVersion = _lighting.Version;
        ReleaseBake();
        _bake = _lighting.Current;
        stats.LightingPath = _bake is null ? "live" : _bake.Mode == LightBakeMode.Vertex ? "vertex" : "baked";
        if (_bake is null) return;
        _pageTex = new Texture2D[_bake.Pages.Length];
        _groupTex = new Texture2D[_bake.Pages.Length];
        for (int p = 0; p < _bake.Pages.Length; p++)
        {
            _pageTex[p] = UploadPage(_bake.Pages[p], _bake.PageSize);
            _groupTex[p] = _bake.GroupPages[p] is { } g ? UploadPage(g, _bake.PageSize) : _black;
        }
        if (_groupScales.Length < _bake.Groups.Length) _groupScales = new float[_bake.Groups.Length];
        Microsoft.Extensions.Logging.LoggerExtensions.LogInformation(_log, "Drawing baked light: {Chunks} chunks, {Triangles} triangles, {Pages} lightmap page(s), {Lights} lamps baked, {Groups} switched groups.",
            _bake.Chunks.Count, _bake.Triangles, _bake.Pages.Length, _bake.BakedLights.Length, _bake.Groups.Length);
    }

    private static Texture2D UploadPage(byte[] rgba, int size)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        // No mipmaps: the charts sit side by side, and a coarser level would blend one wall's light into the next.
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void ReleaseBake()
    {
        foreach (var t in _pageTex) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var t in _groupTex) if (t.Id != _black.Id) Raylib_cs.Raylib.UnloadTexture(t);
        _pageTex = [];
        _groupTex = [];
        if (_bake is not null)
            foreach (var c in _bake.Chunks)
                if (c.Mesh.RendererData is GpuMesh g) { g.Dispose(); c.Mesh.RendererData = null; }
        _bake = null;
    }

    private void DisposeBaked()
    {
        ReleaseBake();
        _lightmapped?.Dispose(); _lightmappedFast?.Dispose(); _probeLit?.Dispose(); _probeInstanced?.Dispose(); _vertexLit?.Dispose();
        if (_black.Id != 0) Raylib_cs.Raylib.UnloadTexture(_black);
    }

    // ----- preparing a camera on the baked path -----

    private bool PrepareBaked(RenderWorld world, EngineCamera cam, float aspect)
    {
        var bake = _bake!;
        _view = cam.ViewMatrix;
        _proj = cam.ProjectionMatrix(aspect);
        _camPos = cam.Transform.Position;
        var viewProj = _view * _proj;
        ExtractPlanes(viewProj, _frustum);
        var graph = world.RoomGraph;
        _rooms.Compute(graph, _camPos, viewProj);
        SelectLiveLights(world, bake);
        _viewProj = viewProj;
        for (int k = 0; k < _frameLightCount; k++) _lightBoxes[k] = LightBox(_frameLights[k]!);
        SetFrameUniforms(world);
        bake.GroupScales(_groupScales);

        _itemCount = 0;
        _transCount = 0;
        _outlineCount = 0;
        _probeCount = 0;
        int culled = 0, tris = 0, visible = 0;
        int maxLights = Math.Min(_profile.MaxLightsPerObject, _profile.LiveLights);

        // The level: merged chunks of the rooms the walk reached.
        var chunks = bake.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.IsEmpty) continue;
            var b = c.Bounds;
            if (!InFrustum(_frustum, b) || !_rooms.BoundsVisible(b, c.Rooms)) { culled++; continue; }
            var gm = GpuMesh.For(c.Mesh);
            tris += gm.Triangles;
            visible++;
            if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_itemCount++] = new DrawItem
            {
                Chunk = c, Mesh = gm, Material = c.Material, Lights = c.Material.Unlit ? 0 : LightsFor(b, maxLights), Probe = -1,
                Dist = MathF.Max(0f, b.SqrDistance(_camPos)), World = Matrix4x4.Identity,
            };
        }

        // Everything else: moving things, and static renderers that left their chunk.
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsMerged) continue;
            var mat = r.Material;
            if (r.Mesh is null || mat is null) continue;
            var b = r.WorldBounds;
            if (!InFrustum(_frustum, b)) { culled++; continue; }
            int room = _rooms.Culling ? graph!.FindRoom(b.Center) : -1;
            if (!_rooms.BoundsVisible(b, room)) { culled++; continue; }
            var gm = GpuMesh.For(r.Mesh);
            tris += gm.Triangles;
            visible++;
            ulong mask = mat.Unlit ? 0 : LightsFor(b, maxLights);
            int probe = mat.Unlit ? -1 : SampleProbe(bake, b.Center, room);
            var w = Matrix4x4.Transpose(r.LocalToWorld);
            if (mat.Transparent)
            {
                if (_transCount == _trans.Length) Array.Resize(ref _trans, _trans.Length * 2);
                _trans[_transCount++] = new DrawItem { Renderer = r, Mesh = gm, Material = mat, Lights = mask, Probe = probe, Dist = Vector3.DistanceSquared(_camPos, b.Center), World = w };
            }
            else
            {
                if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                _items[_itemCount++] = new DrawItem
                {
                    Renderer = r, Mesh = gm, Material = mat, Lights = mask, Probe = probe, ProbeKey = probe < 0 ? 0 : ProbeCell(b.Center),
                    Dist = MathF.Max(0f, b.SqrDistance(_camPos)), World = w,
                };
            }
            if (r.Outline) AddOutline(r, gm, w);
        }
        var texts = world.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!TextPlacement(t, out var world4, out var center, out var b)) continue;
            if (!InFrustum(_frustum, b)) continue;
            int room = _rooms.Culling ? graph!.FindRoom(center) : -1;
            if (!_rooms.BoundsVisible(b, room)) continue;
            if (_transCount == _trans.Length) Array.Resize(ref _trans, _trans.Length * 2);
            _trans[_transCount++] = new DrawItem
            {
                Text = t, Mesh = _textQuad, Lights = t.Unlit ? 0 : LightsFor(b, maxLights), Probe = t.Unlit ? -1 : SampleProbe(bake, center, room),
                Dist = Vector3.DistanceSquared(_camPos, center), World = Matrix4x4.Transpose(world4),
            };
        }
        var stats = world.Stats;
        stats.LightingPath = bake.Mode == LightBakeMode.Vertex ? "vertex" : "baked";
        stats.VisibleRenderers = visible;
        stats.CulledRenderers = culled;
        stats.Triangles = tris;
        stats.VisibleRooms = _rooms.Culling ? _rooms.VisibleCount : 0;
        stats.Rooms = graph?.Rooms.Count ?? 0;

        _batchCount = 0;
        _items.AsSpan(0, _itemCount).Sort(s_opaqueOrder);
        int s = 0;
        while (s < _itemCount)
        {
            int e = s + 1;
            ref var first = ref _items[s];
            if (first.Chunk is null)
                while (e < _itemCount && _items[e].Chunk is null && _items[e].Material == first.Material && _items[e].Mesh == first.Mesh
                    && _items[e].Lights == first.Lights && _items[e].ProbeKey == first.ProbeKey) e++;
            AddBatch(s, e - s, first.Dist);
            s = e;
        }
        _batches.AsSpan(0, _batchCount).Sort(s_batchOrder);
        _trans.AsSpan(0, _transCount).Sort(s_backToFront);
        return true;
    }

    /// <summary>
    /// The live lights of the frame: lamps that are not in the bake (the torch, the drone's lamp, eyes, flashes,
    /// alarms), that can touch what is seen, the most important few within the preset's budget. The shadow-casting
    /// light always has a place; the rest rank by how much light they can throw at the camera's surroundings.
    /// </summary>
    private void SelectLiveLights(RenderWorld world, BakedLighting bake)
    {
        _frameLightCount = 0;
        _directional = null;
        int budget = _profile.LiveLights, kept = 0, candidates = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0f || bake.IsBaked(l)) continue;
            if (l.Type == LightType.Directional)
            {
                if (_directional is null || l.Intensity > _directional.Intensity) _directional = l;
                continue;
            }
            var p = l.Transform.Position;
            if (!SphereInFrustum(_frustum, p, l.Range) || !TouchesVisibleRoom(world.RoomGraph, p, l.Range)) continue;
            candidates++;
            float d = MathF.Max(0f, Vector3.Distance(p, _camPos) - l.Range * 0.5f);
            float score = l.Shadows ? float.MaxValue : l.Intensity * l.Range / (l.Range + d);
            // Insert into the kept list, strongest first; the weakest falls off the end.
            int at = kept;
            while (at > 0 && _liveScores[at - 1] < score) at--;
            if (at >= budget) continue;
            int last = Math.Min(kept, budget - 1);
            for (int k = last; k > at; k--) { _liveLights[k] = _liveLights[k - 1]; _liveScores[k] = _liveScores[k - 1]; }
            _liveLights[at] = l;
            _liveScores[at] = score;
            if (kept < budget) kept++;
        }
        for (int k = 0; k < kept; k++)
        {
            var l = _liveLights[k]!;
            _frameLights[k] = l;
            _frameLightPos[k] = new Vector4(l.Transform.Position, l.Range);
            _liveLights[k] = null;
        }
        _frameLightCount = kept;
        world.Stats.LiveLights = kept;
        world.Stats.LiveLightCandidates = candidates;
    }

    private bool TouchesVisibleRoom(RoomGraph? graph, Vector3 p, float range)
    {
        if (!_rooms.Culling || graph is null) return true;
        var rooms = graph.Rooms;
        var seen = _rooms.VisibleRooms;
        for (int i = 0; i < seen.Length; i++)
            if (rooms[seen[i]].Bounds.IntersectsSphere(p, range)) return true;
        return false;
    }

    /// <summary>Samples the probe grid for a thing at <paramref name="at"/>; the index of its cube in this frame's list.</summary>
    private int SampleProbe(BakedLighting bake, Vector3 at, int room)
    {
        if (_probeCount * 6 + 6 > _probeCubes.Length) Array.Resize(ref _probeCubes, _probeCubes.Length * 2);
        var cube = _probeCubes.AsSpan(_probeCount * 6, 6);
        bake.Probes.Sample(at, room, _groupScales.AsSpan(0, bake.Groups.Length), bake.Groups, cube);
        return _probeCount++;
    }

    // Instances share one probe sample only when they stand in the same 2 m cell.
    private static int ProbeCell(Vector3 p)
    {
        int x = (int)MathF.Floor(p.X * 0.5f), y = (int)MathF.Floor(p.Y * 0.5f), z = (int)MathF.Floor(p.Z * 0.5f);
        return 1 + (((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & 0x3FFFFFFF);
    }

    // ----- drawing -----

    private void DrawChunk(ref DrawItem it, Light? shadowLight, TextureLibrary textures)
    {
        var c = it.Chunk!;
        var mat = c.Material;
        if (mat.Unlit || _bake!.Mode == LightBakeMode.Vertex || c.Page < 0)
        {
            var prog = mat.Unlit || _vertexLit is null ? _lit : _vertexLit.Get(_frameFeatures | SurfaceFeatures(mat, textures), _frame);
            FillLights(prog, it.Lights, shadowLight, all: false);
            SetSurface(prog, mat, textures, receivesShadow: true);
            GlDrawMesh(it.Mesh.Mesh, prog.Material, it.World);
            return;
        }
        // Without a live light on it a chunk takes the short program. With one, the full program shades only the
        // rectangle the lamps can reach, unless that is most of the view.
        bool liveDirectional = _frame.DirectionalColor != Vector3.Zero;
        var surfaceFeatures = SurfaceFeatures(mat, textures) | (c.GroupSlots[0] >= 0 ? ShaderFeatures.Groups : ShaderFeatures.None);
        var fast = _lightmappedFast!.Get(surfaceFeatures | (_frameFeatures & (ShaderFeatures.FogLinear | ShaderFeatures.FogExp2)), _frame);
        if (it.Lights == 0 && !liveDirectional)
        {
            DrawLightmapped(ref it, fast, fast: true, shadowLight, textures);
            return;
        }
        // Where on screen the live lights can reach this chunk: per light, the part of the chunk's box inside the
        // light's box, projected. A lamp beside a long wall lights a short stretch of it, not its whole rectangle.
        var rect = ScreenRect.Empty;
        if (liveDirectional) rect = ScreenRect.Full;
        else
            for (int k = 0; k < _frameLightCount; k++)
                if ((it.Lights & (1UL << k)) != 0 && Overlap(c.Bounds, _lightBoxes[k], out var part)) rect = rect.Union(ScreenRect.OfBox(part, _viewProj));
        rect = rect.Intersect(ScreenRect.Full);
        var full = _lightmapped!.Get(surfaceFeatures | _frameFeatures, _frame);
        if (rect.IsEmpty)
        {
            DrawLightmapped(ref it, fast, fast: true, shadowLight, textures);
            return;
        }
        int x0 = Math.Clamp(_vpX + (int)MathF.Floor((rect.MinX * 0.5f + 0.5f) * _vpW), _vpX, _vpX + _vpW);
        int x1 = Math.Clamp(_vpX + (int)MathF.Ceiling((rect.MaxX * 0.5f + 0.5f) * _vpW), x0, _vpX + _vpW);
        int y0 = Math.Clamp(_vpY + (int)MathF.Floor((rect.MinY * 0.5f + 0.5f) * _vpH), _vpY, _vpY + _vpH);
        int y1 = Math.Clamp(_vpY + (int)MathF.Ceiling((rect.MaxY * 0.5f + 0.5f) * _vpH), y0, _vpY + _vpH);
        if ((x1 - x0) * (long)(y1 - y0) >= (long)_vpW * _vpH * 9 / 10)
        {
            DrawLightmapped(ref it, full, fast: false, shadowLight, textures);
            return;
        }
        // The full program inside the rectangle, the short one in the strips round it: every pixel is shaded once.
        GlFlushBatch();
        Rlgl.EnableScissorTest();
        Scissored(ref it, full, fast: false, x0, y0, x1, y1, shadowLight, textures);
        Scissored(ref it, fast, fast: true, _vpX, _vpY, _vpX + _vpW, y0, shadowLight, textures);
        Scissored(ref it, fast, fast: true, _vpX, y1, _vpX + _vpW, _vpY + _vpH, shadowLight, textures);
        Scissored(ref it, fast, fast: true, _vpX, y0, x0, y1, shadowLight, textures);
        Scissored(ref it, fast, fast: true, x1, y0, _vpX + _vpW, y1, shadowLight, textures);
        Rlgl.DisableScissorTest();
    }

    private void Scissored(ref DrawItem it, LitProgram prog, bool fast, int x0, int y0, int x1, int y1, Light? shadowLight, TextureLibrary textures)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        DrawLightmapped(ref it, prog, fast, shadowLight, textures);
        _drawCalls++;
    }

    private static bool Overlap(in Bounds a, in Bounds b, out Bounds part)
    {
        var min = Vector3.Max(a.Min, b.Min);
        var max = Vector3.Min(a.Max, b.Max);
        part = Bounds.FromMinMax(min, max);
        return min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z;
    }

    private void DrawLightmapped(ref DrawItem it, LitProgram lm, bool fast, Light? shadowLight, TextureLibrary textures)
    {
        var c = it.Chunk!;
        var mat = c.Material;
        if (!fast) FillLights(lm, it.Lights, shadowLight, all: false);
        SetSurface(lm, mat, textures, receivesShadow: true);
        lm.Material.Maps[1].Texture = _pageTex[c.Page];
        lm.Material.Maps[2].Texture = _groupTex[c.Page];
        int groups = 0;
        var slots = c.GroupSlots;
        for (int k = 0; k < 4; k++)
        {
            int slot = slots[k];
            if (slot < 0) { lm.GroupTints[k] = Vector3.Zero; continue; }
            lm.GroupTints[k] = _bake!.Groups[slot].Tint * _groupScales[slot];
            groups = k + 1;
        }
        lm.SetGroups(groups);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        GlDrawMesh(it.Mesh.Mesh, lm.Material, it.World);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The world box a live lamp can light: its sphere's box, or for a spot the box round its cone.</summary>
    private static Bounds LightBox(Light l)
    {
        var p = l.Transform.Position;
        float r = l.Range;
        if (l.Type != LightType.Spot || l.SpotAngle >= 150f) return new Bounds(p, new Vector3(r));
        var dir = l.Transform.Forward;
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(up, dir));
        var up2 = Vector3.Cross(dir, side);
        float radius = r * MathF.Tan(MathF.Min(l.SpotAngle, 140f) * 0.5f * Quaternions.Deg2Rad);
        Vector3 min = p, max = p;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI * 0.25f;
            // The base circle's bounding octagon, a little wide so it holds the circle.
            var q = p + dir * r + (side * MathF.Cos(a) + up2 * MathF.Sin(a)) * (radius * 1.083f);
            min = Vector3.Min(min, q); max = Vector3.Max(max, q);
        }
        // The cone's box, never more than the sphere's.
        return Bounds.FromMinMax(Vector3.Max(min, p - new Vector3(r)), Vector3.Min(max, p + new Vector3(r)));
    }

    /// <summary>What a material needs compiled into its program.</summary>
    private static ShaderFeatures SurfaceFeatures(Hollowlight.Engine.Rendering.Material mat, TextureLibrary textures) =>
        textures.TryGet(mat.TextureKey, out _) ? ShaderFeatures.Textured : ShaderFeatures.None;

    /// <summary>What every draw of this frame needs compiled in: its fog, a live directional light, the shadow map.</summary>
    private ShaderFeatures FrameFeatures(Light? shadowLight)
    {
        var f = _frame.FogParams.X switch { > 1.5f => ShaderFeatures.FogExp2, > 0.5f => ShaderFeatures.FogLinear, _ => ShaderFeatures.None };
        if (_frame.DirectionalColor != Vector3.Zero) f |= ShaderFeatures.Directional;
        if (shadowLight is not null && _frame.ShadowParams.X > 0.5f) f |= ShaderFeatures.Shadow;
        return f;
    }

    /// <summary>The program a moving thing draws with on the baked path, its probe cube uploaded.</summary>
    private LitProgram ProbeProgram(int probe, bool instanced, ShaderFeatures surface)
    {
        var prog = (instanced ? _probeInstanced! : _probeLit!).Get(_frameFeatures | surface, _frame);
        if (probe >= 0) _probeCubes.AsSpan(probe * 6, 6).CopyTo(prog.ProbeCube);
        else Array.Clear(prog.ProbeCube);
        prog.SetProbe();
        return prog;
    }
}
