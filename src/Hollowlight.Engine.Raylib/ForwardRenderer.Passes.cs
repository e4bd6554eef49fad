/*
 * Draws a camera's view of the world in two stages: PrepareCamera culls, builds light lists and
 * fills the item, transparent and batch arrays, then DrawCamera walks those arrays and issues the
 * draws. PrepareShadow picks one shadow light and sets the matrices and frustum that DrawShadowMap
 * needs, so it must run first. _view, _proj, _frame and the arrays are shared state that the next
 * preparation overwrites, so draw a camera before preparing another. Texts can be held back for
 * DrawLateTexts, which reuses the same matrices. Matrices are row-vector here and transposed on
 * the way to raylib.
 */
using System.Numerics;
using Hollowlight.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Hollowlight.Engine.Rendering.Camera;
using EngineMaterial = Hollowlight.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Hollowlight.Engine.Raylib;

public sealed unsafe partial class ForwardRenderer
{
    /// <summary>
    /// One thing to draw, with Renderer, Text or Chunk telling which kind it is. Material stays
    /// null for a text, so code that reads it must check Text first.
    /// </summary>
    private struct DrawItem
    {
        public MeshRenderer? Renderer;
        public TextMesh? Text;
        public Hollowlight.Engine.Rendering.Baking.StaticChunk? Chunk;
        public int Probe;     // this frame's probe cube, -1 for none (baked path)
        public int ProbeKey;  // the probe cell instances must share to batch (baked path)
        public GpuMesh Mesh;
        public EngineMaterial? Material;
        /// <summary>
        /// Bit i stands for _frameLights[i], so a mask means nothing once that list is rebuilt for
        /// another camera.
        /// </summary>
        public ulong Lights;
        /// <summary>
        /// A squared distance, good for ordering but not for use as a length. Opaque items measure
        /// to the nearest point of their box, transparent ones to its centre.
        /// </summary>
        public float Dist;
        public Matrix4x4 World; // raylib layout (transposed)
    }

    private struct Batch
    {
        /// <summary>
        /// A run of neighbours in _items, so the batch is valid only while that array keeps its
        /// order.
        /// </summary>
        public int Start, Count;
        public float Dist;
    }

    // Cached delegates: sorting through an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<DrawItem> s_opaqueOrder = static (a, b) =>
    {
        // Equal materials, meshes, light masks and probe keys end up side by side, which is what
        // lets a single forward scan find the batches. Distance comes last, so the first item of a
        // run is its nearest.
        int c = a.Material!.Id.CompareTo(b.Material!.Id);
        if (c != 0) return c;
        c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        if (c != 0) return c;
        c = a.Lights.CompareTo(b.Lights);
        if (c != 0) return c;
        c = a.ProbeKey.CompareTo(b.ProbeKey);
        return c != 0 ? c : a.Dist.CompareTo(b.Dist);
    };
    /// <summary>
    /// Mesh is the only key, because a depth-only draw takes no material or lights from the caster.
    /// </summary>
    private static readonly Comparison<DrawItem> s_casterOrder = static (a, b) => a.Mesh.Id.CompareTo(b.Mesh.Id);
    private static readonly Comparison<Batch> s_batchOrder = static (a, b) => a.Dist.CompareTo(b.Dist);
    private static readonly Comparison<DrawItem> s_backToFront = static (a, b) => b.Dist.CompareTo(a.Dist);

    /// <summary>
    /// These arrays double when full and are reused from frame to frame, so entries at or past the
    /// matching count are stale.
    /// </summary>
    private DrawItem[] _trans = new DrawItem[128];
    private DrawItem[] _late = new DrawItem[64];
    private int _lateCount;
    private bool _lateText;
    private int _transCount;
    private DrawItem[] _casters = new DrawItem[1024];
    private int _casterCount;
    private Light? _directional;
    /// <summary>
    /// Set while a camera is prepared and read by DrawCamera, DrawOutlines and DrawLateTexts, none
    /// of which takes the matrices as arguments.
    /// </summary>
    private Matrix4x4 _view, _proj;
    private Vector3 _camPos;
    private bool _warnedPointShadow;
    /// <summary>
    /// Holds the texture keys already warned about, so a missing texture is logged once and not on
    /// every draw.
    /// </summary>
    private readonly HashSet<string> _warnedTextures = new(StringComparer.Ordinal);

    // ----- shadow -----

    private Light? PrepareShadow(RenderWorld world, EngineCamera main, float aspect)
    {
        // Cleared before any early return, so a frame without a shadow light does not keep the
        // previous light's parameters.
        _frame.ShadowParams = Vector4.Zero;
        if (_shadowSize == 0) return null;
        Light? best = null;
        var lights = world.Lights;
        var camPos = main.Transform.Position;
        float bestScore = float.MaxValue;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.Shadows || l.Intensity <= 0f) continue;
            // A baked lamp's shadows are in its bake already.
            if (BakedPath && _bake!.IsBaked(l)) continue;
            if (l.Type == LightType.Point)
            {
                // The flag is shared by all point lights: the first one met is named in the log
                // and later ones are skipped silently.
                if (!_warnedPointShadow) { _warnedPointShadow = true; Microsoft.Extensions.Logging.LoggerExtensions.LogWarning(_log, "Point lights cannot cast shadows; '{Light}' lights without them.", l.Name); }
                continue;
            }
            // The lowest score wins, and the earlier light wins a tie. A directional light's fixed
            // 1e6 equals a squared distance of 1000 units, so a shadowed spot nearer than that
            // takes the map from it.
            float score = l.Type == LightType.Directional ? 1e6f : Vector3.DistanceSquared(l.Transform.Position, camPos);
            if (score < bestScore) { bestScore = score; best = l; }
        }
        if (best is null) return null;

        Matrix4x4 view, proj;
        var dir = best.Transform.Forward;
        // A view cannot be built when up runs parallel to the direction, so a light pointing
        // almost straight up or down takes Z as its up axis.
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        if (best.Type == LightType.Spot)
        {
            view = EngineCamera.CreateView(best.Transform.Position, dir, up);
            // The map is slightly wider than the cone, 64 degrees for a 60 degree spot, so the
            // cone's edge falls inside it. The 170 cap keeps the perspective valid, and the 0.2
            // floor keeps the far plane beyond the near one at 0.08.
            proj = EngineCamera.CreatePerspective(MathF.Min(best.SpotAngle + 4f, 170f), 1f, 0.08f, MathF.Max(best.Range, 0.2f));
        }
        else
        {
            const float half = 18f;
            // A directional light has no position, so its 36 by 36 box follows the camera.
            // Starting 40 units back in a depth of 80 puts the camera about midway, leaving room
            // for casters on both sides.
            view = EngineCamera.CreateView(camPos - dir * 40f, dir, up);
            proj = EngineCamera.CreateOrthographic(half * 2f, half * 2f, 0.1f, 80f);
        }
        var vp = view * proj;
        _shadowView = view; _shadowProj = proj;
        ExtractPlanes(vp, _lightFrustum);
        _frame.LightViewProjection = Matrix4x4.Transpose(vp);
        // X is 1 here against 0 after the reset above, and W marks a directional light. Z shrinks
        // as the map grows: 0.75 / 2048 is about 0.00037.
        _frame.ShadowParams = new Vector4(1f, best.Type == LightType.Spot ? 0.00035f : 0.0015f, 0.75f / _shadowSize, best.Type == LightType.Directional ? 1f : 0f);
        return best;
    }

    /// <summary>
    /// Written by PrepareShadow together with _lightFrustum and read by DrawShadowMap, so all three
    /// must come from the same light.
    /// </summary>
    private Matrix4x4 _shadowView, _shadowProj;


    private void DrawShadowMap(RenderWorld world, Light light)
    {
        // Casters: everything solid inside the light's frustum, grouped by mesh so repeats go in one instanced draw.
        _casterCount = 0;
        var renderers = world.Renderers;
        bool spot = light.Type == LightType.Spot;
        var lpos = light.Transform.Position;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // In the baked path a merged renderer is left out because its chunk is added below;
            // drawing both would put the same geometry in the map twice.
            if ((r.IsMerged && BakedPath) || !r.CastShadows || r.Mesh is null || r.Material is not { Transparent: false }) continue;
            var b = r.WorldBounds;
            if (!_options.Naive)
            {
                // The range sphere also rejects boxes in the far corners of the spot's frustum,
                // which lie farther from the lamp than its range.
                if (spot && !b.IntersectsSphere(lpos, light.Range)) continue;
                if (!InFrustum(_lightFrustum, b)) continue;
            }
            if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casters.Length * 2);
            // The slot is written in place and its other fields keep old values, so the code below
            // may rely on Mesh and World but not on Material, Lights or Dist.
            ref var it = ref _casters[_casterCount++];
            it.Renderer = r; it.Mesh = GpuMesh.For(r.Mesh); it.World = Matrix4x4.Transpose(r.LocalToWorld);
        }
        if (BakedPath && _bake is { } bake)
        {
            // The level's merged chunks cast as whole pieces.
            var chunks = bake.Chunks;
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (!c.CastsShadows || c.IsEmpty) continue;
                var b = c.Bounds;
                if (spot && !b.IntersectsSphere(lpos, light.Range)) continue;
                if (!InFrustum(_lightFrustum, b)) continue;
                if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casters.Length * 2);
                ref var it = ref _casters[_casterCount++];
                // The identity matrix means a chunk's vertices are taken as world positions
                // already.
                it.Renderer = null; it.Mesh = GpuMesh.For(c.Mesh); it.World = Matrix4x4.Identity;
            }
        }
        // Sorting brings equal meshes together for the grouping loop below. Naive mode skips both
        // and draws casters one by one.
        if (!_options.Naive) _casters.AsSpan(0, _casterCount).Sort(s_casterOrder);

        // Anything still queued in rlgl's batch must be drawn now, or it would land in the shadow
        // framebuffer with the light's matrices.
        GlFlushBatch();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        Gl.Clear(Gl.DepthBufferBit);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_shadowProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_shadowView));
        Rlgl.EnableDepthTest();
        // Front faces count as clockwise during these draws. The state is put back to
        // counter-clockwise afterwards for the rest of raylib's drawing.
        Gl.FrontFace(Gl.Cw);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // back faces into the map: keeps lit surfaces free of acne
        int start = 0;
        while (start < _casterCount)
        {
            int end = start + 1;
            // Extends the run while the mesh stays the same: mesh ids 4, 4, 4, 9 give one
            // instanced draw of three and one plain draw.
            if (!_options.Naive) while (end < _casterCount && _casters[end].Mesh.Id == _casters[start].Mesh.Id) end++;
            int n = end - start;
            if (n == 1)
            {
                GlDrawMesh(_casters[start].Mesh.Mesh, _depthMaterial, _casters[start].World);
            }
            else
            {
                EnsureInstances(n);
                for (int k = 0; k < n; k++) _instances[k] = _casters[start + k].World;
                fixed (Matrix4x4* p = _instances) GlDrawInstanced(_casters[start].Mesh.Instanced, _depthInstancedMaterial, p, n);
            }
            _drawCalls++;
            start = end;
        }
        // Culling must return to back faces here, since DrawCamera enables culling without
        // choosing the face itself.
        Rlgl.SetCullFace(1);
        Gl.FrontFace(Gl.Ccw);
        Rlgl.DisableFramebuffer();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        world.Stats.ShadowCasters = _casterCount;
    }

    private void EnsureInstances(int n)
    {
        // Old contents are not copied when the array grows, so call this before filling it. With
        // 100 slots, a need of 150 allocates 200 and a need of 500 allocates 500.
        if (_instances.Length < n) _instances = new Matrix4x4[Math.Max(n, _instances.Length * 2)];
    }

    // ----- one camera: culling, light lists, batches -----

    private bool PrepareCamera(RenderWorld world, EngineCamera cam, float aspect, Light? shadowLight)
    {
        // The baked path has its own preparation, so nothing below runs for it.
        if (BakedPath) return PrepareBaked(world, cam, aspect);
        _view = cam.ViewMatrix;
        _proj = cam.ProjectionMatrix(aspect);
        _camPos = cam.Transform.Position;
        // The planes must exist before the light loop and the item loops, which all test against
        // them.
        ExtractPlanes(_view * _proj, _frustum);
        bool naive = _options.Naive;

        // Lights that can touch anything in view.
        _frameLightCount = 0;
        _directional = null;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0f) continue;
            if (l.Type == LightType.Directional)
            {
                // A directional light has no range to cull by, so it stays out of the light list
                // and reaches the shaders through the frame uniforms. The strongest one is kept,
                // and the earlier one on a tie.
                if (_directional is null || l.Intensity > _directional.Intensity) _directional = l;
                continue;
            }
            var p = l.Transform.Position;
            if (!naive && !SphereInFrustum(_frustum, p, l.Range)) continue;
            // The list has a fixed size, so gathering stops when it is full and the order of
            // world.Lights decides who gets in.
            if (_frameLightCount == MaxFrameLights) break;
            _frameLights[_frameLightCount] = l;
            // Position in XYZ and range in W, the form that both LightsFor and the shader arrays
            // read.
            _frameLightPos[_frameLightCount] = new Vector4(p, l.Range);
            _frameLightCount++;
        }
        var stats0 = world.Stats;
        stats0.LightingPath = "live";
        stats0.LiveLights = stats0.LiveLightCandidates = _frameLightCount;
        stats0.VisibleRooms = 0;
        stats0.Rooms = world.RoomGraph?.Rooms.Count ?? 0;
        // Must follow the camera position and the choice of directional light, because it copies
        // both into _frame.
        SetFrameUniforms(world);

        _itemCount = 0;
        _transCount = 0;
        // Outlines are gathered again for this camera; without the reset DrawOutlines would repeat
        // the last camera's shells.
        _outlineCount = 0;
        int culled = 0, tris = 0;
        var renderers = world.Renderers;
        int maxLights = _profile.MaxLightsPerObject;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.Material;
            if (r.Mesh is null || mat is null) continue;
            var b = r.WorldBounds;
            if (!naive && !InFrustum(_frustum, b)) { culled++; continue; }
            var gm = GpuMesh.For(r.Mesh);
            tris += gm.Triangles;
            // Naive mode leaves the mask empty because DrawCamera then loads the frame's lights
            // once for all draws.
            ulong mask = naive ? 0 : LightsFor(b, maxLights);
            float dist = Vector3.DistanceSquared(_camPos, b.Center);
            if (mat.Transparent)
            {
                if (_transCount == _trans.Length) Array.Resize(ref _trans, _trans.Length * 2);
                _trans[_transCount++] = new DrawItem { Renderer = r, Mesh = gm, Material = mat, Lights = mask, Dist = dist, World = Matrix4x4.Transpose(r.LocalToWorld) };
            }
            else
            {
                if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                // Measuring to the box rather than its centre gives 0 when the camera stands
                // inside it, so a large room sorts before the furniture farther off.
                _items[_itemCount++] = new DrawItem { Renderer = r, Mesh = gm, Material = mat, Lights = mask, Dist = naive ? 0f : MathF.Max(0f, b.SqrDistance(_camPos)), World = Matrix4x4.Transpose(r.LocalToWorld) };
            }
            if (r.Outline) AddOutline(r, gm, Matrix4x4.Transpose(r.LocalToWorld));
        }
        var texts = world.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!TextPlacement(t, out var world4, out var center, out var b)) continue;
            if (!naive && !InFrustum(_frustum, b)) continue;
            if (_transCount == _trans.Length) Array.Resize(ref _trans, _trans.Length * 2);
            // Probe has to be -1 here, not the default 0: DrawLateTexts reads it without asking
            // for the baked path and would otherwise use probe 0.
            _trans[_transCount++] = new DrawItem { Text = t, Mesh = _textQuad, Lights = naive ? 0 : LightsFor(b, maxLights), Probe = -1, Dist = Vector3.DistanceSquared(_camPos, center), World = Matrix4x4.Transpose(world4) };
        }
        // Texts count as visible here, but a culled text is not added to the culled count, nor are
        // text quads added to the triangles.
        world.Stats.VisibleRenderers = _itemCount + _transCount;
        world.Stats.CulledRenderers = culled;
        world.Stats.Triangles = tris;

        _batchCount = 0;
        if (naive)
        {
            // Batches of one keep the renderers in world order, and the early return leaves the
            // transparent items unsorted too.
            for (int i = 0; i < _itemCount; i++) AddBatch(i, 1, 0f);
            return true;
        }
        _items.AsSpan(0, _itemCount).Sort(s_opaqueOrder);
        int s = 0;
        while (s < _itemCount)
        {
            int e = s + 1;
            // The sort put the nearest item of the run first, so its distance can stand for the
            // whole batch.
            float d = _items[s].Dist;
            while (e < _itemCount && _items[e].Material == _items[s].Material && _items[e].Mesh == _items[s].Mesh && _items[e].Lights == _items[s].Lights) e++;
            // Items share a draw only with the same material, mesh and light mask, since one draw
            // has one set of uniforms. Three crates under mask 01 and a fourth under 11 make two
            // batches, of 3 and 1.
            AddBatch(s, e - s, d);
            s = e;
        }
        // Near batches go first so that the depth test can reject hidden pixels behind them.
        // Blended items need the reverse, because each must mix with what lies behind it.
        _batches.AsSpan(0, _batchCount).Sort(s_batchOrder);
        _trans.AsSpan(0, _transCount).Sort(s_backToFront);
        return true;
    }

    /// <summary>Ambient, fog, exposure and the directional light: what every draw of the camera shares.</summary>
    private void SetFrameUniforms(RenderWorld world)
    {
        var settings = world.Settings;
        _frame.ViewPosition = _camPos;
        _frame.Ambient = Linear(settings.Ambient);
        _frame.FogColor = Linear(settings.FogColor);
        _frame.FogParams = new Vector4((int)settings.Fog, settings.FogDensity, settings.FogStart, settings.FogEnd);
        _frame.Exposure = settings.Exposure * world.Brightness;
        if (_directional is not null)
        {
            _frame.DirectionalDirection = _directional.Transform.Forward;
            _frame.DirectionalColor = Linear(_directional.Color) * _directional.Intensity;
        }
        else
        {
            // With no directional light the black colour removes its share, while the direction
            // stays a valid unit vector.
            _frame.DirectionalDirection = -Vector3.UnitY;
            _frame.DirectionalColor = Vector3.Zero;
        }
    }

    /// <summary>Where a world text's quad stands (and a box round it); false while it has no image.</summary>
    private static bool TextPlacement(TextMesh t, out Matrix4x4 world, out Vector3 center, out Bounds bounds)
    {
        world = default; center = default; bounds = default;
        // The out values are still defaults on this return, so callers must skip the text and not
        // use them.
        if (t.RendererData is not TextImage img || img.Width <= 0) return false;
        world = img.LocalPlacement * t.Transform.LocalToWorldMatrix;
        center = Vector3.Transform(Vector3.Zero, world);
        // The larger side is used on all three axes because the sign may face any way: an image 2
        // wide and 0.5 high passes 1 for each axis.
        bounds = new Bounds(center, new Vector3(MathF.Max(img.WorldWidth, img.WorldHeight) * 0.5f));
        return true;
    }

    private void AddBatch(int start, int count, float dist)
    {
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new Batch { Start = start, Count = count, Dist = dist };
    }

    /// <summary>The frame lights that reach a box, strongest first when more than <paramref name="max"/> do.</summary>
    private ulong LightsFor(in Bounds b, int max)
    {
        ulong mask = 0;
        int n = 0;
        Span<float> scores = stackalloc float[MaxFrameLights];
        for (int i = 0; i < _frameLightCount; i++)
        {
            var lp = _frameLightPos[i];
            var c = new Vector3(lp.X, lp.Y, lp.Z);
            float d2 = b.SqrDistance(c);
            // Compares squares to avoid a root for lights that do not reach. A light inside the
            // box has distance 0 and gets its full intensity as score.
            if (d2 > lp.W * lp.W) continue;
            mask |= 1UL << i;
            // Falls from 1 at the light to 0 at its range, then is squared: range 10 at distance 5
            // gives 0.5, so a quarter of the intensity.
            float fall = 1f - MathF.Sqrt(d2) / lp.W;
            scores[i] = _frameLights[i]!.Intensity * fall * fall;
            n++;
        }
        while (n > max)
        {
            int weakest = -1;
            float w = float.MaxValue;
            // Drops one weakest light per round until max remain. With max 2 and scores 0.9, 0.2
            // and 0.5, bit 1 goes and the mask ends as binary 101. Equal scores lose the lower
            // index first.
            for (int i = 0; i < _frameLightCount; i++)
                if ((mask & (1UL << i)) != 0 && scores[i] < w) { w = scores[i]; weakest = i; }
            mask &= ~(1UL << weakest);
            n--;
        }
        return mask;
    }

    /// <summary>
    /// Packs the lights chosen by the mask, or the whole frame list when all is set, into the
    /// program's arrays without gaps and uploads them. They go in list order, not by strength, and
    /// stop at the program's own limit. Returns how many were packed.
    /// </summary>
    private int FillLights(LitProgram prog, ulong mask, Light? shadowLight, bool all)
    {
        int n = 0;
        for (int i = 0; i < _frameLightCount && n < prog.MaxLights; i++)
        {
            if (!all && (mask & (1UL << i)) == 0) continue;
            var l = _frameLights[i]!;
            var c = Linear(l.Color) * l.Intensity;
            var dir = l.Transform.Forward;
            bool spot = l.Type == LightType.Spot;
            float half = l.SpotAngle * 0.5f * Quaternions.Deg2Rad;
            // The cone is compared by cosines, where a wider angle gives a smaller value: a 60
            // degree spot has an outer cosine of 0.866. A point light gets -1, the cosine of 180
            // degrees, which covers every direction.
            float cosOuter = spot ? MathF.Cos(half) : -1f;
            float cosInner = spot ? MathF.Cos(half * EngineMath.Clamp01(l.SpotInnerFraction)) : -1f;
            // An inner fraction of 1 makes both cosines equal, so a small gap is forced to keep
            // the fade between them from having zero width.
            if (spot && cosInner <= cosOuter) cosInner = cosOuter + 0.001f;
            prog.PosRange[n] = _frameLightPos[i];
            prog.ColorType[n] = new Vector4(c, spot ? 2f : 1f);
            prog.DirCos[n] = new Vector4(dir, cosOuter);
            // Y marks the one light that owns the shadow map. Passing null as shadowLight marks
            // none.
            prog.Extra[n] = new Vector4(cosInner, ReferenceEquals(l, shadowLight) ? 1f : 0f, 0f, 0f);
            n++;
        }
        prog.SetLights(n);
        return n;
    }

    // ----- drawing one camera -----

    private void DrawCamera(RenderWorld world, EngineCamera cam, int x, int y, int w, int h, int targetW, int targetH, Light? shadowLight, bool layered)
    {
        // Queued drawing belongs to the old matrices and viewport, so it is flushed before either
        // changes.
        GlFlushBatch();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x, y, w, h);
        _vpX = x; _vpY = y; _vpW = w; _vpH = h;
        if (layered)
        {
            if (cam.Clear == CameraClear.Color)
            {
                // An OpenGL clear ignores the viewport, so the scissor confines the colour clear
                // to this camera's rectangle.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
                Raylib_cs.Raylib.ClearBackground(ToColor(cam.ClearColor));
                Rlgl.DisableScissorTest();
            }
            else
            {
                Gl.Clear(Gl.DepthBufferBit);
            }
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Gl.FrontFace(Gl.Cw);
        // llvmpipe flushes a frame part-way once the textures it refers to pass 64 MB, and a 2048 shadow map is
        // 16 MB of that: bind it only when a light casts into it (a white texel otherwise).
        Rlgl.ActiveTextureSlot(10);
        Rlgl.EnableTexture(shadowLight is null ? _white.Id : _shadowTex);
        Rlgl.ActiveTextureSlot(0);

        bool naive = _options.Naive;
        bool baked = BakedPath;
        var lit = naive ? _naive : _lit;
        // Kept in a field because DrawLateTexts builds its own feature set from it after this
        // method has returned.
        _frameFeatures = FrameFeatures(shadowLight);
        lit.SetFrame(_frame);
        // Each program holds its own uniforms, so the frame values must be sent to every one that
        // this camera may use.
        if (!naive) _litInstanced.SetFrame(_frame);
        if (naive) FillLights(_naive, 0, shadowLight, all: true);
        if (baked)
        {
            _lightmapped!.SetFrame(_frame);
            _lightmappedFast!.SetFrame(_frame);
            _probeLit!.SetFrame(_frame);
            _probeInstanced!.SetFrame(_frame);
            _vertexLit?.SetFrame(_frame);
        }

        var textures = TextureLibrary.For(GameEngine.Current);
        for (int bi = 0; bi < _batchCount; bi++)
        {
            var batch = _batches[bi];
            ref var first = ref _items[batch.Start];
            var mat = first.Material!;
            bool instanced = batch.Count > 1;
            if (first.Chunk is not null)
            {
                DrawChunk(ref first, shadowLight, textures);
                _drawCalls++;
                continue;
            }
            // Lit materials in the baked path take a probe program. Unlit ones, and the whole live
            // path, use the general program, in its instanced form when the batch has several
            // items.
            var prog = baked && !mat.Unlit ? ProbeProgram(first.Probe, instanced, SurfaceFeatures(mat, textures)) : instanced ? _litInstanced : lit;
            // Naive mode loaded its lights before the loop, and a call with its empty masks would
            // remove them.
            if (!naive) FillLights(prog, first.Lights, shadowLight, all: false);
            SetSurface(prog, mat, textures, receivesShadow: true);
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (!instanced)
            {
                GlDrawMesh(first.Mesh.Mesh, prog.Material, first.World);
            }
            else
            {
                EnsureInstances(batch.Count);
                // All copies share the first item's program, surface and lights; only the world
                // matrix differs between them.
                for (int k = 0; k < batch.Count; k++) _instances[k] = _items[batch.Start + k].World;
                fixed (Matrix4x4* p = _instances) GlDrawInstanced(first.Mesh.Instanced, prog.Material, p, batch.Count);
            }
            // Culling must be on again before the next batch and before DrawOutlines, whose shell
            // depends on it to hide the faces turned to the camera.
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
            _drawCalls++;
        }

        // Runs after the opaque batches, whose depth hides the inner part of the shell, and before
        // blended surfaces, so those can cover the rim.
        DrawOutlines();

        // Glass, notes and the rest that blend, far to near, without writing depth.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transCount; i++)
        {
            ref var it = ref _trans[i];
            if (it.Text is not null && _lateText)
            {
                if (_lateCount == _late.Length) Array.Resize(ref _late, _late.Length * 2);
                // Copied by value, because _trans is filled anew for the next camera while the
                // late list has to outlast this call.
                _late[_lateCount++] = it;
                continue;
            }
            var tp = baked && it.Probe >= 0 ? ProbeProgram(it.Probe, instanced: false, it.Text is not null ? ShaderFeatures.Textured : SurfaceFeatures(it.Material!, textures)) : lit;
            if (!naive) FillLights(tp, it.Lights, shadowLight, all: false);
            if (it.Text is { } text)
            {
                var img = (TextImage)text.RendererData!;
                // Same layout as in SetSurface: roughness 0.8, the unlit flag, textured, receives
                // shadow. White leaves the image's colours unchanged.
                tp.SetSurface(new Vector4(1f, 1f, 1f, 1f), Vector3.Zero, new Vector4(0.8f, text.Unlit ? 1f : 0f, 1f, 1f), Vector2.One);
                tp.Material.Maps[0].Texture = img.Texture;
                GlDrawMesh(it.Mesh.Mesh, tp.Material, it.World);
            }
            else
            {
                var mat = it.Material!;
                SetSurface(tp, mat, textures, receivesShadow: true);
                if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
                GlDrawMesh(it.Mesh.Mesh, tp.Material, it.World);
                if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
            _drawCalls++;
        }

        // Particles and beams are drawn while depth writes are still off, so they are hidden by
        // solid things but do not hide each other.
        DrawBillboards(world, cam);

        // Flushes while the camera's state is still set; the lines below undo it for whatever
        // draws next.
        GlFlushBatch();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Gl.FrontFace(Gl.Ccw);
        Rlgl.DisableDepthTest();
        Rlgl.ActiveTextureSlot(10);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        // rlgl's own idea of the framebuffer size follows the last render texture used; we know the real one.
        Rlgl.Viewport(0, 0, targetW, targetH);
    }

    /// <summary>
    /// World text (signs, notes) after the 3D view was stretched to the window: drawn at full resolution with the
    /// view's camera, lights and fog, and hidden where the view's depth holds something nearer, so letters stay sharp
    /// at every render scale. Their order (far to near) is kept; glass or particles in front of a sign no longer
    /// cover it.
    /// </summary>
    private void DrawLateTexts(EngineCamera cam, int width, int height)
    {
        GlFlushBatch();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, width, height);
        // These are still the matrices of the last prepared camera, so this must run before
        // another camera is prepared.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        // The fixed depth test is off because the depth to compare with is in the view's own
        // target, bound below as a texture for the shader to read.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Gl.FrontFace(Gl.Cw);
        Rlgl.ActiveTextureSlot(SceneDepthSlot);
        Rlgl.EnableTexture(_target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
        // The reciprocals scale a pixel position to 0..1: pixel 960 of a 1920 wide window gives
        // 0.5.
        var depthParams = new Vector4(1f / width, 1f / height, cam.NearClip, cam.FarClip);
        // The shadow map is not bound here: text takes no shadow.
        var frameFeatures = (_frameFeatures & ~ShaderFeatures.Shadow) | ShaderFeatures.Textured | ShaderFeatures.SceneDepth;
        _lateTextPrograms.SetFrame(_frame);
        for (int i = 0; i < _lateCount; i++)
        {
            ref var it = ref _late[i];
            var text = it.Text!;
            var prog = _lateTextPrograms.Get(frameFeatures | (text.Unlit ? ShaderFeatures.Unlit : ShaderFeatures.None), _frame);
            // A probe owns six consecutive entries, so probe 3 reads 18 to 23. Without a probe the
            // array is cleared, or the faces of an earlier text would remain.
            if (it.Probe >= 0) _probeCubes.AsSpan(it.Probe * 6, 6).CopyTo(prog.ProbeCube);
            else Array.Clear(prog.ProbeCube);
            prog.SetProbe();
            prog.SetSceneDepth(SceneDepthSlot, depthParams);
            // An unlit text passes an empty mask, which also resets the light count left by the
            // previous text using this program.
            FillLights(prog, text.Unlit ? 0 : it.Lights, null, all: false);
            var img = (TextImage)text.RendererData!;
            prog.SetSurface(new Vector4(1f, 1f, 1f, 1f), Vector3.Zero, new Vector4(0.8f, text.Unlit ? 1f : 0f, 1f, 1f), Vector2.One);
            prog.Material.Maps[0].Texture = img.Texture;
            GlDrawMesh(it.Mesh.Mesh, prog.Material, it.World);
            _drawCalls++;
            // Clears the slot so that the array does not keep a removed text and its objects
            // alive.
            _late[i] = default;
        }
        GlFlushBatch();
        Rlgl.ActiveTextureSlot(SceneDepthSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthMask();
        Gl.FrontFace(Gl.Ccw);
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Must differ from slot 0, which holds the surface texture, and slot 10, which DrawCamera uses
    /// for the shadow map.
    /// </summary>
    private const int SceneDepthSlot = 11;

    private void SetSurface(LitProgram prog, EngineMaterial mat, TextureLibrary textures, bool receivesShadow)
    {
        var bc = mat.BaseColor;
        // Alpha counts only for transparent materials; an opaque one gets 1 even if its colour
        // says otherwise.
        var baseLin = new Vector4(Linear(bc), mat.Transparent ? bc.A : 1f);
        bool textured = textures.TryGet(mat.TextureKey, out var td);
        // Add returns true only for a key not seen before, which limits the warning to one per
        // key. A material with no key is plain, not missing, and logs nothing.
        if (!textured && mat.TextureKey is { } missing && _warnedTextures.Add(missing))
            Microsoft.Extensions.Logging.LoggerExtensions.LogWarning(_log, "Material '{Material}' names texture '{Key}', which no one registered; it draws untextured.", mat.Name, missing);
        // The white texel fills the slot for untextured materials, so the previous draw's texture
        // does not stay bound.
        prog.Material.Maps[0].Texture = textured ? GpuTexture.For(td) : _white;
        prog.SetSurface(baseLin, Linear(mat.Emission), new Vector4(EngineMath.Clamp01(mat.Roughness), mat.Unlit ? 1f : 0f, textured ? 1f : 0f, receivesShadow ? 1f : 0f), mat.TextureTiling);
    }

    // ----- particles and beams -----

    private void DrawBillboards(RenderWorld world, EngineCamera cam)
    {
        var systems = world.ParticleSystems;
        var lines = world.Lines;
        if (systems.Count == 0 && lines.Count == 0) return;
        GlFlushBatch();
        // Relies on DrawCamera for depth testing with writes off. Culling goes off because beams
        // and particles should show whichever way their quads wind.
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginShaderMode(_billboard);
        Raylib_cs.Raylib.SetShaderValue(_billboard, _billboardFog, _frame.FogParams, ShaderUniformDataType.Vec4);
        // All particles share the camera's axes, so their quads lie parallel to the screen instead
        // of each turning to the eye.
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;

        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.AliveCount == 0) continue;
            bool local = ps.Space == SimulationSpace.Local;
            var m = ps.Transform.LocalToWorldMatrix;
            // Quads wait in rlgl's batch, so the earlier system must be flushed before the blend
            // mode and glow change under it.
            GlFlushBatch();
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Raylib_cs.Raylib.SetShaderValue(_billboard, _billboardGlow, ps.Additive ? 1f : 0f, ShaderUniformDataType.Float);
            Rlgl.SetTexture(_softDot.Id);
            Rlgl.Begin(DrawMode.Quads);
            var parts = ps.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                float t = p.NormalizedAge;
                var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                // Tests the centre with a margin of 1 unit, so a particle just outside the view is
                // kept while its edge may still show.
                if (!InFrustumPoint(pos, 1f)) continue;
                // Halved because Quad takes the distance from centre to edge: size 0.4 at scale 1
                // gives 0.2 each way.
                float size = ps.SizeAt(t) * p.SizeScale * 0.5f;
                var c = ToColor(ps.ColorAt(t));
                Quad(pos, right * size, up * size, c, 0f, 1f);
            }
            Rlgl.End();
            _drawCalls++;
        }

        for (int li = 0; li < lines.Count; li++)
        {
            var lr = lines[li];
            if (lr.PointCount < 2) continue;
            GlFlushBatch();
            Rlgl.SetBlendMode(lr.Emissive ? BlendMode.Additive : BlendMode.Alpha);
            Raylib_cs.Raylib.SetShaderValue(_billboard, _billboardGlow, lr.Emissive ? 1f : 0f, ShaderUniformDataType.Float);
            Rlgl.SetTexture(_softDot.Id);
            Rlgl.Begin(DrawMode.Quads);
            var core = ToColor(lr.Color);
            var halo = ToColor(lr.Color.WithAlpha(lr.Color.A * 0.35f));
            for (int i = 0; i + 1 < lr.PointCount; i++)
            {
                var a = lr.WorldPoint(i);
                var b = lr.WorldPoint(i + 1);
                var dir = b - a;
                // The cross product is at right angles to both the beam and the line to the
                // camera, so the flat ribbon shows its full width.
                var side = Vector3.Cross(dir, _camPos - (a + b) * 0.5f);
                // The product vanishes when both points coincide or the beam points straight at
                // the camera. Such a piece has no visible side and normalising it would divide by
                // zero.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                Segment(a, b, side * (lr.Width * 0.5f), core);
                // The halo reaches three widths to each side at 35% of the alpha. A beam 0.1 wide
                // has a core of 0.05 either way and a halo of 0.3.
                if (lr.Emissive) Segment(a, b, side * (lr.Width * 3f), halo);
            }
            Rlgl.End();
            _drawCalls++;
        }
        // The last quads must be drawn before the blend mode and shader are put back.
        GlFlushBatch();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u, RlColor col, float v0, float v1)
    {
        // r and u reach from the centre c to the edges. Corners run bottom left, bottom right, top
        // right, top left, with v1 on the bottom edge and v0 on the top.
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(0f, v1); Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1f, v1); Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1f, v0); Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
        Rlgl.TexCoord2f(0f, v0); Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
    }

    private static void Segment(Vector3 a, Vector3 b, Vector3 s, RlColor col)
    {
        // Across the beam the soft dot's middle row gives a bright core and soft edges.
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // s is half the ribbon's width. The texture's u stays at 0.5 while v runs from 0 to 1
        // across, so the look does not stretch with the beam's length.
        Rlgl.TexCoord2f(0.5f, 0f); Rlgl.Vertex3f(a.X - s.X, a.Y - s.Y, a.Z - s.Z);
        Rlgl.TexCoord2f(0.5f, 1f); Rlgl.Vertex3f(a.X + s.X, a.Y + s.Y, a.Z + s.Z);
        Rlgl.TexCoord2f(0.5f, 1f); Rlgl.Vertex3f(b.X + s.X, b.Y + s.Y, b.Z + s.Z);
        Rlgl.TexCoord2f(0.5f, 0f); Rlgl.Vertex3f(b.X - s.X, b.Y - s.Y, b.Z - s.Z);
    }

    // ----- frustum maths (row-vector clip = v * M; OpenGL depth) -----

    private static void ExtractPlanes(in Matrix4x4 m, Plane[] planes)
    {
        // With row vectors, clip x is the dot product of the point and column 0, and w that of
        // column 3. Inside means -w <= x <= w, so c3 + c0 and c3 - c0 are planes facing inwards; y
        // and z work the same way.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Norm(c3 + c0); planes[1] = Norm(c3 - c0);
        planes[2] = Norm(c3 + c1); planes[3] = Norm(c3 - c1);
        planes[4] = Norm(c3 + c2); planes[5] = Norm(c3 - c2);

        // Unit normals make the plane equation a true distance, which the sphere test needs to
        // compare with a radius.
        static Plane Norm(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    private static bool InFrustum(Plane[] planes, in Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            // The box's reach along the plane normal: normal (1, 0, 0) and extents (2, 1, 1) give
            // 2. A centre 3 units outside is rejected, one 1.5 outside is kept. A box near a
            // corner of the frustum can pass without being visible, which costs a draw but loses
            // nothing.
            float r = MathF.Abs(p.Normal.X) * b.Extents.X + MathF.Abs(p.Normal.Y) * b.Extents.Y + MathF.Abs(p.Normal.Z) * b.Extents.Z;
            if (Vector3.Dot(p.Normal, b.Center) + p.D < -r) return false;
        }
        return true;
    }

    private static bool SphereInFrustum(Plane[] planes, Vector3 c, float r)
    {
        // A sphere is dropped once its centre lies more than r outside any one plane; touching a
        // plane still counts as inside.
        for (int i = 0; i < 6; i++)
            if (Vector3.Dot(planes[i].Normal, c) + planes[i].D < -r) return false;
        return true;
    }

    private bool InFrustumPoint(Vector3 p, float r) => SphereInFrustum(_frustum, p, r);
}
