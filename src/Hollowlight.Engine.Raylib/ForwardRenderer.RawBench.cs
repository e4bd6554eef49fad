/*
 * CaptureRawFrame runs the renderer's own preparation steps, then copies what they leave in its
 * scratch arrays into draw records that own their world matrices and light arrays. DrawFrame
 * replays those records in a fixed order: shadow casters, opaque batches, transparent surfaces,
 * the stretch to the window when scaled, then the swap, timing submission and swap separately. The
 * frozen frame still shares the lit programs, render target, shadow map, meshes and textures with
 * the renderer, so it can only be replayed while those GPU objects exist.
 */
using System.Diagnostics;
using System.Numerics;
using Hollowlight.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Hollowlight.Engine.Raylib;

// The yardstick for the renderer's own overhead: the main camera's frame is prepared once through the usual
// culling, light lists and batching, and its draws are frozen; RawBenchFrame then replays exactly those draws
// (same meshes, lit shader, uniforms, shadow map and target size) in a bare raylib loop with no engine tick,
// bookkeeping or UI. Particles and beams are immediate-mode quads rebuilt every frame, so they are left out.
public sealed unsafe partial class ForwardRenderer
{
    /// <summary>
    /// Freezes what the next frame of <paramref name="world"/>'s main camera would draw, for the raw-loop bench.
    /// Null when there is no main camera. Call after warm-up, so every mesh, texture and text image is uploaded.
    /// </summary>
    public RawBenchFrame? CaptureRawFrame(RenderWorld world)
    {
        var main = world.MainCamera;
        if (main is null || _disposed) return null;
        int sw = Raylib_cs.Raylib.GetRenderWidth(), sh = Raylib_cs.Raylib.GetRenderHeight();
        float scale = _scale.Scale;
        // Scales of 0.999 and above count as native size. With a 1920x1080 window and scale 0.75
        // the target is 1440x810; the floor of 1 keeps a tiny scale from giving an empty target.
        int tw = scale < 0.999f ? Math.Max(1, (int)(sw * scale)) : sw, th = scale < 0.999f ? Math.Max(1, (int)(sh * scale)) : sh;
        var vp = main.Viewport;
        int vw = Math.Max(1, (int)(vp.Width * tw)), vh = Math.Max(1, (int)(vp.Height * th));
        // The shadow pass is prepared with the aspect of the whole target, the camera with that of
        // its own viewport. It runs first because PrepareCamera takes the chosen light.
        var shadowLight = PrepareShadow(world, main, (float)tw / th);
        // A failed camera preparation also yields null, as does a disposed renderer, so callers
        // must not read null only as a missing main camera.
        if (!PrepareCamera(world, main, (float)vw / vh, shadowLight)) return null;

        // Filled after both preparations, since it copies the fields they work with. ViewportY
        // turns a top-based offset into OpenGL's bottom-based one: in a target 1080 high, a
        // viewport at the top that is 540 high gets 1080 - 0 - 540 = 540. ShadowSize 0 tells the
        // replay to skip the shadow pass.
        var raw = new RawBenchFrame
        {
            Lit = _lit,
            LitInstanced = _litInstanced,
            Frame = _frame,
            View = _view,
            Proj = _proj,
            ClearColor = ToColor(main.ClearColor),
            Width = vw,
            Height = vh,
            ViewportX = (int)(vp.X * tw),
            ViewportY = th - (int)(vp.Y * th) - vh,
            Scaled = scale < 0.999f,
            Target = _target,
            WindowW = sw,
            WindowH = sh,
            ShadowFbo = _shadowFbo,
            ShadowTex = _shadowTex,
            ShadowSize = shadowLight is null ? 0 : _shadowSize,
            ShadowView = _shadowView,
            ShadowProj = _shadowProj,
            DepthMaterial = _depthMaterial,
            DepthInstancedMaterial = _depthInstancedMaterial,
            Triangles = world.Stats.Triangles,
        };

        var casters = new List<RawBenchFrame.Draw>();
        if (shadowLight is not null)
        {
            // The caster list is built where it is drawn; run that once into the real shadow map to get it.
            DrawShadowMap(world, shadowLight);
            int start = 0;
            while (start < _casterCount)
            {
                // Only neighbours with the same mesh id are merged, so the list's order decides
                // the draw count: ids 5, 5, 5, 8 give one instanced draw of three and one single
                // draw.
                int end = start + 1;
                while (end < _casterCount && _casters[end].Mesh.Id == _casters[start].Mesh.Id) end++;
                var d = new RawBenchFrame.Draw { Worlds = new Matrix4x4[end - start] };
                for (int k = start; k < end; k++) d.Worlds[k - start] = _casters[k].World;
                d.Mesh = d.Worlds.Length > 1 ? _casters[start].Mesh.Instanced : _casters[start].Mesh.Mesh;
                casters.Add(d);
                start = end;
            }
        }

        var textures = TextureLibrary.For(GameEngine.Current);
        var opaque = new List<RawBenchFrame.Draw>();
        for (int bi = 0; bi < _batchCount; bi++)
        {
            var batch = _batches[bi];
            // A batch is a contiguous run in _items, and its first item supplies the mesh,
            // material and lights for the whole run; only the world matrices are taken per item.
            ref var first = ref _items[batch.Start];
            bool instanced = batch.Count > 1;
            var prog = instanced ? _litInstanced : _lit;
            var d = new RawBenchFrame.Draw { Worlds = new Matrix4x4[batch.Count], DoubleSided = first.Material!.DoubleSided };
            for (int k = 0; k < batch.Count; k++) d.Worlds[k] = _items[batch.Start + k].World;
            d.Mesh = instanced ? first.Mesh.Instanced : first.Mesh.Mesh;
            // FillLights leaves its result in the program's shared arrays, which the next call
            // overwrites, so the lights are copied out before moving on.
            CaptureLights(ref d, prog, FillLights(prog, first.Lights, shadowLight, all: false));
            CaptureSurface(ref d, first.Material, textures);
            opaque.Add(d);
        }
        var trans = new List<RawBenchFrame.Draw>();
        // Transparent items are kept in the order of _trans and never merged, because blending
        // depends on which surface is drawn first.
        for (int i = 0; i < _transCount; i++)
        {
            ref var it = ref _trans[i];
            var d = new RawBenchFrame.Draw { Worlds = [it.World], Mesh = it.Mesh.Mesh };
            CaptureLights(ref d, _lit, FillLights(_lit, it.Lights, shadowLight, all: false));
            if (it.Text is { } text)
            {
                // The cast needs text whose image is already uploaded, which is why capture has to
                // follow warm-up.
                d.Texture = ((TextImage)text.RendererData!).Texture;
                // Same layout as in CaptureSurface: roughness 0.8, unlit flag, textured flag, 1.
                // Emission and DoubleSided keep their defaults, zero and false.
                d.BaseColor = Vector4.One; d.Surface = new Vector4(0.8f, text.Unlit ? 1f : 0f, 1f, 1f); d.Tiling = Vector2.One;
            }
            else
            {
                d.DoubleSided = it.Material!.DoubleSided;
                CaptureSurface(ref d, it.Material, textures);
            }
            trans.Add(d);
        }
        raw.Casters = casters.ToArray();
        raw.Opaque = opaque.ToArray();
        raw.Transparent = trans.ToArray();
        return raw;
    }

    private static void CaptureLights(ref RawBenchFrame.Draw d, LitProgram prog, int n)
    {
        d.LightCount = n;
        // Just the first n entries are copied, so three lights give arrays of length three and
        // leftovers from earlier draws stay out of the record.
        d.PosRange = prog.PosRange.AsSpan(0, n).ToArray(); d.ColorType = prog.ColorType.AsSpan(0, n).ToArray();
        d.DirCos = prog.DirCos.AsSpan(0, n).ToArray(); d.Extra = prog.Extra.AsSpan(0, n).ToArray();
    }

    private void CaptureSurface(ref RawBenchFrame.Draw d, Hollowlight.Engine.Rendering.Material mat, TextureLibrary textures)
    {
        // The same values SetSurface uploads.
        var bc = mat.BaseColor;
        bool textured = textures.TryGet(mat.TextureKey, out var td);
        // Without a texture the white one is bound and the third Surface component is 0, so the
        // draw still has a valid texture.
        d.Texture = textured ? GpuTexture.For(td) : _white;
        // Alpha counts only for transparent materials: an opaque one with alpha 0.5 is stored with
        // 1.
        d.BaseColor = new Vector4(Linear(bc), mat.Transparent ? bc.A : 1f);
        d.Emission = Linear(mat.Emission);
        d.Surface = new Vector4(EngineMath.Clamp01(mat.Roughness), mat.Unlit ? 1f : 0f, textured ? 1f : 0f, 1f);
        d.Tiling = mat.TextureTiling;
    }
}

/// <summary>One frozen frame of the main camera, replayed with nothing but raylib calls (see <see cref="ForwardRenderer.CaptureRawFrame"/>).</summary>
public sealed unsafe class RawBenchFrame
{
    internal struct Draw
    {
        public RlMesh Mesh;
        /// <summary>
        /// The length selects the path in the replay: one matrix means a plain draw, more mean an
        /// instanced one. Mesh must be the matching variant, and the array must not be empty.
        /// </summary>
        public Matrix4x4[] Worlds;
        public Texture2D Texture;
        public Vector4 BaseColor, Surface;
        public Vector3 Emission;
        public Vector2 Tiling;
        public bool DoubleSided;
        public int LightCount;
        /// <summary>
        /// Each array is LightCount long for lit draws; shadow casters leave them null, as
        /// DrawShadow reads only Mesh and Worlds.
        /// </summary>
        public Vector4[] PosRange, ColorType, DirCos, Extra;
    }

    internal LitProgram Lit = null!, LitInstanced = null!;
    internal FrameUniforms Frame;
    internal Matrix4x4 View, Proj, ShadowView, ShadowProj;
    internal RlColor ClearColor;
    internal int Width, Height, ViewportX, ViewportY, WindowW, WindowH, ShadowSize;
    internal bool Scaled;
    internal RenderTexture2D Target;
    internal uint ShadowFbo, ShadowTex;
    internal Raylib_cs.Material DepthMaterial, DepthInstancedMaterial;
    internal Draw[] Casters = [], Opaque = [], Transparent = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Tick count at the end of the previous replayed frame; 0 means none has been drawn yet.
    /// </summary>
    private long _lastEnd;

    /// <summary>Draw calls of one replayed frame (shadow casters, opaque batches, transparent surfaces, the stretch when scaled).</summary>
    public int DrawCalls => Casters.Length + Opaque.Length + Transparent.Length + (Scaled ? 1 : 0);

    /// <summary>Triangles the engine counted for the frozen frame.</summary>
    public int Triangles { get; internal set; }

    public double LastSubmitMs { get; private set; }
    public double LastSwapMs { get; private set; }
    public double LastFrameMs { get; private set; }

    /// <summary>Saves a PNG of the next replayed frame here (to compare it with the engine's own), then clears itself.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>False when the last requested screenshot could not be written.</summary>
    public bool ScreenshotSaved { get; private set; } = true;

    /// <summary>Draws the frozen frame once and swaps.</summary>
    public void DrawFrame()
    {
        long start = _clock.ElapsedTicks;
        Raylib_cs.Raylib.BeginDrawing();
        // The shadow pass comes before the target is bound, because it ends by unbinding its
        // framebuffer, which would otherwise detach the scaled target.
        if (ShadowSize > 0) DrawShadow();
        if (Scaled) Raylib_cs.Raylib.BeginTextureMode(Target);
        Raylib_cs.Raylib.ClearBackground(ClearColor);

        // Flushes what raylib has queued, so it is drawn with the old matrices and state rather
        // than the ones set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(ViewportX, ViewportY, Width, Height);
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transposes. The world matrices are passed on exactly as captured.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Gl.FrontFace(Gl.Cw);
        // The shadow map stays bound to slot 10 for all lit draws; slot 0 is made active again so
        // later texture binds do not replace it.
        Rlgl.ActiveTextureSlot(10);
        Rlgl.EnableTexture(ShadowTex);
        Rlgl.ActiveTextureSlot(0);
        Lit.SetFrame(Frame);
        LitInstanced.SetFrame(Frame);
        for (int i = 0; i < Opaque.Length; i++) Submit(ref Opaque[i]);
        // Transparent surfaces are still tested against opaque depth but do not write it, so they
        // cannot hide one another.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < Transparent.Length; i++) Submit(ref Transparent[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Winding, depth test and slot 10 are put back before raylib draws the stretch quad with
        // its own conventions.
        Gl.FrontFace(Gl.Ccw);
        Rlgl.DisableDepthTest();
        Rlgl.ActiveTextureSlot(10);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        if (Scaled)
        {
            Raylib_cs.Raylib.EndTextureMode();
            // The negative source height flips the image, since render textures are stored
            // bottom-up.
            Raylib_cs.Raylib.DrawTexturePro(Target.Texture, new Rectangle(0, 0, Target.Texture.Width, -Target.Texture.Height), new Rectangle(0, 0, WindowW, WindowH), Vector2.Zero, 0f, RlColor.White);
        }
        if (ScreenshotPath is { } shot)
        {
            ScreenshotPath = null;
            // The stretch quad may still be queued, so it is flushed before the pixels are read.
            // This happens before the swap, and its cost lands in LastSubmitMs.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            ScreenshotSaved = Raylib_cs.Raylib.ExportImage(img, shot);
            Raylib_cs.Raylib.UnloadImage(img);
        }
        long beforeSwap = _clock.ElapsedTicks;
        Raylib_cs.Raylib.EndDrawing();
        long end = _clock.ElapsedTicks;
        LastSubmitMs = Ms(beforeSwap - start);
        LastSwapMs = Ms(end - beforeSwap);
        // Measured from the end of the previous frame, so time the caller spends between calls is
        // included: ends at 100 ms and 116 ms give 16. The first frame has no predecessor and uses
        // its own duration.
        LastFrameMs = _lastEnd == 0 ? Ms(end - start) : Ms(end - _lastEnd);
        _lastEnd = end;
    }

    private void Submit(ref Draw d)
    {
        bool instanced = d.Worlds.Length > 1;
        var prog = instanced ? LitInstanced : Lit;
        // Both programs are shared by many draws, so lights, texture and surface are set again
        // each time. Entries past LightCount may be left from earlier draws; the count passed to
        // SetLights goes with the fresh ones.
        d.PosRange.CopyTo(prog.PosRange, 0); d.ColorType.CopyTo(prog.ColorType, 0);
        d.DirCos.CopyTo(prog.DirCos, 0); d.Extra.CopyTo(prog.Extra, 0);
        prog.SetLights(d.LightCount);
        prog.Material.Maps[0].Texture = d.Texture;
        prog.SetSurface(d.BaseColor, d.Emission, d.Surface, d.Tiling);
        if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (!instanced) Raylib_cs.Raylib.DrawMesh(d.Mesh, prog.Material, d.Worlds[0]);
        else fixed (Matrix4x4* p = d.Worlds) Raylib_cs.Raylib.DrawMeshInstanced(d.Mesh, prog.Material, p, d.Worlds.Length);
        // Culling is switched back on here, so each draw can assume it is enabled on entry.
        if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawShadow()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(ShadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Gl.Clear(Gl.DepthBufferBit);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ShadowProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ShadowView));
        Rlgl.EnableDepthTest();
        Gl.FrontFace(Gl.Cw);
        Rlgl.EnableBackfaceCulling();
        // 0 culls front faces and 1 back faces. Storing the far sides of casters keeps lit
        // surfaces from shadowing themselves; the default is restored after the loop.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < Casters.Length; i++)
        {
            ref var d = ref Casters[i];
            if (d.Worlds.Length == 1) Raylib_cs.Raylib.DrawMesh(d.Mesh, DepthMaterial, d.Worlds[0]);
            else fixed (Matrix4x4* p = d.Worlds) Raylib_cs.Raylib.DrawMeshInstanced(d.Mesh, DepthInstancedMaterial, p, d.Worlds.Length);
        }
        Rlgl.SetCullFace(1);
        Gl.FrontFace(Gl.Ccw);
        Rlgl.DisableFramebuffer();
        // The shadow pass changed the viewport to the map's size, so the window's is restored for
        // whatever follows.
        Rlgl.Viewport(0, 0, WindowW, WindowH);
    }

    /// <summary>
    /// With a frequency of 10,000,000 ticks per second, 160,000 ticks are 16 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
