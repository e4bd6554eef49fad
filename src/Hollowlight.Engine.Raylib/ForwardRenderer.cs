using System.Diagnostics;
using System.Numerics;
using Hollowlight.Engine.Rendering;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using EngineCamera = Hollowlight.Engine.Rendering.Camera;
using EngineMaterial = Hollowlight.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Hollowlight.Engine.Raylib;

/// <summary>Options of the forward renderer.</summary>
public sealed record RendererOptions
{
    public RenderQuality Quality { get; init; } = RenderQuality.Auto;

    /// <summary>One draw per object, every light for every pixel, no culling, sorting or instancing: the yardstick.</summary>
    public bool Naive { get; init; }

    /// <summary>Frame budget the auto preset holds, in milliseconds.</summary>
    public double FrameBudgetMs { get; init; } = 1000.0 / 60.0;

    /// <summary>Folder for F12 screenshots.</summary>
    public string ScreenshotDirectory { get; init; } = "screenshots";

    /// <summary>How static light is drawn; <see cref="LightingMode.Live"/> is the fully live comparison path.</summary>
    public LightingMode Lighting { get; init; } = LightingMode.Baked;

    /// <summary>Folder of the light-bake cache; null bakes on every start.</summary>
    public string? BakeCacheDirectory { get; init; }

    /// <summary>A level's first bake runs off the frame loop (drawn with live light meanwhile): for play, where a frozen window is worse than a late bake.</summary>
    public bool BakeInBackground { get; init; }
}

/// <summary>
/// Draws the <see cref="RenderWorld"/> through raylib with our own shaders: one shadow map, per-object light
/// lists, frustum culling, batches of identical mesh+material+lights drawn instanced front to back, then
/// transparent surfaces back to front, then particles and beams, then the overlay at full resolution.
/// The 3D view renders into a scaled target whose size the auto preset adapts. Nothing here allocates per frame
/// once every mesh, texture and text has been seen.
/// </summary>
public sealed unsafe partial class ForwardRenderer : IRenderBackend
{
    private const int MaxFrameLights = 64;
    private const int NaiveMaxLights = 32;
    private const int MaxLightsPerDraw = 8;

    private readonly ILogger _log;
    private readonly RendererOptions _options;
    private readonly QualityProfile _profile;
    private readonly RenderScaleController _scale;
    private readonly LitProgram _lit, _litInstanced, _naive;
    private readonly LitProgramVariants _lateTextPrograms;
    private readonly Shader _depth, _depthInstanced, _billboard;
    private Raylib_cs.Material _depthMaterial, _depthInstancedMaterial;
    private readonly int _billboardFog, _billboardGlow;
    private readonly FontSet _fonts;
    private readonly Texture2D _white, _softDot;
    private readonly GpuMesh _textQuad;
    private uint _shadowFbo, _shadowTex;
    private int _shadowSize;
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private bool _targetDepthReadable;
    private bool _disposed;
    private string? _pendingScreenshot;
    private string? _lastScreenshotError;

    // Per-frame scratch, sized once and grown only when a scene gets bigger.
    private DrawItem[] _items = new DrawItem[1024];
    private int _itemCount;
    private Batch[] _batches = new Batch[512];
    private int _batchCount;
    private Matrix4x4[] _instances = new Matrix4x4[2048];
    private readonly Light?[] _frameLights = new Light?[MaxFrameLights];
    private readonly Vector4[] _frameLightPos = new Vector4[MaxFrameLights];
    private int _frameLightCount;
    private readonly Plane[] _frustum = new Plane[6];
    private readonly Plane[] _lightFrustum = new Plane[6];
    private FrameUniforms _frame;
    private int _drawCalls;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _lastFrameTicks;

    public ForwardRenderer(RendererOptions options, ILoggerFactory loggers)
    {
        _options = options;
        _log = loggers.CreateLogger("Renderer");
        _profile = QualityProfile.For(options.Quality);
        if (options.Naive) _profile = _profile with { InitialScale = 1f, MinScale = 1f, MaxScale = 1f, Adaptive = false, MaxLightsPerObject = NaiveMaxLights };
        // The naive yardstick draws everything live.
        if (options.Naive) _options = options = options with { Lighting = LightingMode.Live };
        _scale = new RenderScaleController(_profile, options.FrameBudgetMs);

        _lit = new LitProgram(ShaderSources.LitVertex, ShaderSources.LitFragment, MaxLightsPerDraw, instanced: false);
        _litInstanced = new LitProgram(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment, MaxLightsPerDraw, instanced: true);
        _naive = new LitProgram(ShaderSources.LitVertex, ShaderSources.LitFragment, NaiveMaxLights, instanced: false);
        _depth = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthInstanced = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthInstancedVertex, ShaderSources.DepthFragment);
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault(); _depthMaterial.Shader = _depth;
        _depthInstancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault(); _depthInstancedMaterial.Shader = _depthInstanced;
        _billboard = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.BillboardVertex, ShaderSources.BillboardFragment);
        _billboardFog = Raylib_cs.Raylib.GetShaderLocation(_billboard, "fogParams");
        _billboardGlow = Raylib_cs.Raylib.GetShaderLocation(_billboard, "glow");
        _fonts = new FontSet(_log);

        var whiteImg = Raylib_cs.Raylib.GenImageColor(2, 2, RlColor.White);
        _white = Raylib_cs.Raylib.LoadTextureFromImage(whiteImg);
        Raylib_cs.Raylib.UnloadImage(whiteImg);
        _softDot = MakeSoftDot(32);
        _textQuad = new GpuMesh(MakeTextQuad());
        _lateTextPrograms = new LitProgramVariants(ShaderSources.LitVertex, ShaderSources.BakedFragment, MaxLightsPerDraw, instanced: false, "PROBE");
        CreateShadowMap(_profile.ShadowSize);
        CreateBakedPrograms();
        _log.LogInformation("Renderer ready: quality {Quality}{Naive}, lighting {Lighting}, shadow map {Size}, up to {Lights} lights per object, font {Font}.",
            options.Quality, options.Naive ? " (naive path)" : "", options.Lighting.ToString().ToLowerInvariant(), _shadowSize, _profile.MaxLightsPerObject, _fonts.IsEmbedded ? "Inter" : "built-in");
    }

    /// <summary>The 3D render scale in use (the overlay is always at full resolution).</summary>
    public float RenderScale => _scale.Scale;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _drawCalls;

    /// <summary>CPU milliseconds of the last frame spent preparing (culling, light lists, sorting) before any draw was issued.</summary>
    public double LastPrepareMs { get; private set; }

    /// <summary>CPU milliseconds of the last frame spent issuing draws, up to (not including) the buffer swap.</summary>
    public double LastSubmitMs { get; private set; }

    /// <summary>
    /// Milliseconds of <see cref="LastSubmitMs"/> spent inside the GL driver's draw calls. On a software rasteriser
    /// that is where the triangles are binned and, once its queue is full, where it waits for its rasteriser threads:
    /// the frame's pixels, not the engine's own work, which is the rest of the submit.
    /// </summary>
    public double LastDriverMs { get; private set; }

    /// <summary>Milliseconds of the last frame spent in the shadow pass (submission, and any wait the driver makes there).</summary>
    public double LastShadowMs { get; private set; }

    /// <summary>Milliseconds of the last frame spent in the buffer swap, where a software rasteriser finishes the frame.</summary>
    public double LastSwapMs { get; private set; }

    /// <summary>CPU milliseconds of the last frame spent collecting and drawing the UI canvas.</summary>
    public double LastUiMs { get; private set; }

    /// <summary>Wall milliseconds between the ends of the last two frames.</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>Saves a PNG of the next drawn frame (the whole window, overlay included) at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Null after a successful screenshot; the reason otherwise.</summary>
    public string? LastScreenshotError => _lastScreenshotError;

    public void Render(RenderWorld world, GameTime time)
    {
        if (_disposed) return;
        long start = _clock.ElapsedTicks;
        _drawCalls = 0;
        _driverTicks = 0;
        int sw = Raylib_cs.Raylib.GetRenderWidth(), sh = Raylib_cs.Raylib.GetRenderHeight();
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12))
            _pendingScreenshot = Path.Combine(_options.ScreenshotDirectory, "hollowlight-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");

        SyncBake(world);
        Raylib_cs.Raylib.BeginDrawing();
        RefreshTexts(world);
        var cameras = world.Cameras;
        var main = world.MainCamera;
        float scale = _scale.Scale;
        bool scaled = scale < 0.999f;
        int tw = Math.Max(1, (int)(sw * scale)), th = Math.Max(1, (int)(sh * scale));
        if (scaled) EnsureTarget(tw, th);
        else { tw = sw; th = sh; }

        double prepare = 0;
        if (main is null)
        {
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        }
        else
        {
            long p0 = _clock.ElapsedTicks;
            var shadowLight = PrepareShadow(world, main, (float)tw / th);
            prepare += Ms(_clock.ElapsedTicks - p0);
            long s0 = _clock.ElapsedTicks;
            if (shadowLight is not null) DrawShadowMap(world, shadowLight);
            LastShadowMs = Ms(_clock.ElapsedTicks - s0);
            long g0 = Stopwatch.GetTimestamp();
            // World text waits for the stretch and is drawn at the window's resolution (sharp at any render scale),
            // when there is one view to place it in.
            _lateText = scaled && _targetDepthReadable && cameras.Count == 1 && cameras[0].Viewport == ViewportRect.Full;
            _lateCount = 0;
            if (scaled) Raylib_cs.Raylib.BeginTextureMode(_target);
            Raylib_cs.Raylib.ClearBackground(ToColor(main.ClearColor));
            _driverTicks += Stopwatch.GetTimestamp() - g0;
            for (int c = 0; c < cameras.Count; c++)
            {
                var cam = cameras[c];
                var vp = cam.Viewport;
                int vx = (int)(vp.X * tw), vy = (int)(vp.Y * th), vw = Math.Max(1, (int)(vp.Width * tw)), vh = Math.Max(1, (int)(vp.Height * th));
                long q0 = _clock.ElapsedTicks;
                bool ok = PrepareCamera(world, cam, (float)vw / vh, shadowLight);
                prepare += Ms(_clock.ElapsedTicks - q0);
                if (!ok) continue;
                // GL viewports count from the bottom.
                DrawCamera(world, cam, vx, th - vy - vh, vw, vh, tw, th, shadowLight, c > 0);
            }
            if (scaled)
            {
                long g1 = Stopwatch.GetTimestamp();
                Raylib_cs.Raylib.EndTextureMode();
                Raylib_cs.Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
                // The stretch samples the target: the driver finishes rasterising the 3D view here.
                Rlgl.DrawRenderBatchActive();
                _driverTicks += Stopwatch.GetTimestamp() - g1;
                _drawCalls++;
                if (_lateCount > 0) DrawLateTexts(main, sw, sh);
            }
        }
        long u0 = _clock.ElapsedTicks;
        DrawUi(GameEngine.Current);
        DrawStats(world);
        LastUiMs = Ms(_clock.ElapsedTicks - u0);
        if (_pendingScreenshot is { } shot)
        {
            _pendingScreenshot = null;
            SaveScreenshot(shot);
        }
        long beforeSwap = _clock.ElapsedTicks;
        LastPrepareMs = prepare;
        LastSubmitMs = Ms(beforeSwap - start) - prepare;
        LastDriverMs = _driverTicks * 1000.0 / Stopwatch.Frequency;
        Raylib_cs.Raylib.EndDrawing();
        long end = _clock.ElapsedTicks;
        LastSwapMs = Ms(end - beforeSwap);
        LastFrameMs = _lastFrameTicks == 0 ? Ms(end - start) : Ms(end - _lastFrameTicks);
        _lastFrameTicks = end;
        _scale.Observe(LastFrameMs);

        var stats = world.Stats;
        stats.DrawCalls = _drawCalls;
        stats.RenderScale = _scale.Scale;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // The draw calls, timed: what the driver spends inside them is reported apart from the engine's own submit work.
    private long _driverTicks;

    private void GlDrawMesh(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 transform)
    {
        long t = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.DrawMesh(mesh, material, transform);
        _driverTicks += Stopwatch.GetTimestamp() - t;
    }

    private void GlDrawInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4* transforms, int count)
    {
        long t = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.DrawMeshInstanced(mesh, material, transforms, count);
        _driverTicks += Stopwatch.GetTimestamp() - t;
    }

    private void GlFlushBatch()
    {
        long t = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _driverTicks += Stopwatch.GetTimestamp() - t;
    }

    // ----- frame set-up -----

    private void EnsureTarget(int w, int h)
    {
        if (w == _targetW && h == _targetH && _target.Id != 0) return;
        if (_target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_target);
        // As raylib's own render texture, but with the depth in a texture: world text drawn later at full
        // resolution reads it to stay behind whatever is nearer.
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _targetDepthReadable = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!_targetDepthReadable)
        {
            Rlgl.UnloadFramebuffer(fbo);
            _log.LogWarning("A render target with a depth texture is incomplete on this driver; world text is drawn at the 3D render scale.");
            _target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        }
        else
        {
            _target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
        }
        Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetW = w; _targetH = h;
    }

    private void CreateShadowMap(int size)
    {
        _shadowSize = size;
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowTex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo))
        {
            _log.LogError("The shadow map framebuffer is incomplete on this driver; shadows are off.");
            _shadowSize = 0;
        }
        Rlgl.DisableFramebuffer();
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var img = Raylib_cs.Raylib.GenImageColor(size, size, new RlColor(255, 255, 255, 0));
        var px = (RlColor*)img.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
                px[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * a * 255));
            }
        var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>A unit quad facing -Z whose uvs are flipped for render-texture images (stored bottom-up).</summary>
    private static Hollowlight.Engine.Rendering.Mesh MakeTextQuad()
    {
        var m = Hollowlight.Engine.Rendering.Mesh.CreateQuad();
        for (int i = 0; i < m.Uvs.Length; i++) m.Uvs[i] = new Vector2(m.Uvs[i].X, 1f - m.Uvs[i].Y);
        return m;
    }

    internal static RlColor ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    internal static Vector3 Linear(Rgba c) => new(SrgbToLinear(c.R), SrgbToLinear(c.G), SrgbToLinear(c.B));

    // Matches the shaders' gamma 2 curve, so uniforms and textures agree.
    private static float SrgbToLinear(float v) => v <= 0f ? 0f : v * v;

    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(img, path);
            Raylib_cs.Raylib.UnloadImage(img);
            if (ok)
            {
                _lastScreenshotError = null;
                _log.LogInformation("Screenshot saved to {Path}.", path);
            }
            else
            {
                _lastScreenshotError = "raylib could not write the image";
                _log.LogError("Could not write the screenshot to {Path}.", path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _lastScreenshotError = ex.Message;
            _log.LogError("Could not write the screenshot to {Path}: {Reason}", path, ex.Message);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _lit.Dispose(); _litInstanced.Dispose(); _naive.Dispose(); _lateTextPrograms.Dispose();
        DisposeBaked();
        Raylib_cs.Raylib.UnloadShader(_depth); Raylib_cs.Raylib.UnloadShader(_depthInstanced); Raylib_cs.Raylib.UnloadShader(_billboard);
        _fonts.Dispose();
        DisposeOutline();
        _textQuad.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_white); Raylib_cs.Raylib.UnloadTexture(_softDot);
        if (_target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_target);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowTex != 0) Rlgl.UnloadTexture(_shadowTex);
    }
}
