using System.Diagnostics;
using System.Globalization;
using Hollowlight.Content;
using Hollowlight.Engine;
using Hollowlight.Engine.Platform;
using Hollowlight.Engine.Raylib;
using Hollowlight.Engine.Rendering;
using Hollowlight.Logging;
using Microsoft.Extensions.Logging;

namespace Hollowlight;

/// <summary>Starts the engine with a window (or none), loads the scene and runs the frame loop until told to stop.</summary>
internal static class GameApp
{
    public const int ExitOk = 0, ExitCrash = 1, ExitUsage = 2, ExitNoWindow = 3;

    public static int Run(AppOptions o)
    {
        var dataDir = o.ResolveDataDir();
        using var loggers = LocalLogging.CreateFactory(dataDir, LogLevel.Information);
        var log = loggers.CreateLogger("App");
        try
        {
            return RunCore(o, dataDir, loggers, log);
        }
        catch (Exception ex)
        {
            log.LogCritical(ex, "The game stopped on an unexpected error.");
            return ExitCrash;
        }
    }

    private static int RunCore(AppOptions o, string dataDir, ILoggerFactory loggers, ILogger log)
    {
        using var engine = new GameEngine(loggers);
        SceneCatalog.RegisterAll(engine);
        if (!engine.Scenes.IsRegistered(o.Scene))
        {
            log.LogError("There is no scene called '{Scene}'. Scenes: {Scenes}.", o.Scene, string.Join(", ", engine.Scenes.RegisteredNames));
            return ExitUsage;
        }

        RaylibWindow? window = null;
        ForwardRenderer? renderer = null;
        IRenderBackend backend;
        IRawInput input;
        if (o.Headless)
        {
            backend = new NullRenderBackend();
            input = new NullRawInput();
        }
        else
        {
            var wo = new WindowOptions { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, VSync = !o.Bench };
            if (!RaylibWindow.TryOpen(wo, loggers, out window, out var error))
            {
                log.LogError("{Reason}", error);
                return ExitNoWindow;
            }
            try
            {
                renderer = new ForwardRenderer(new RendererOptions
                {
                    Quality = o.Quality,
                    Naive = o.Naive,
                    ScreenshotDirectory = Path.Combine(dataDir, "screenshots"),
                }, loggers);
            }
            catch (InvalidOperationException ex)
            {
                log.LogError("The renderer could not start: {Reason}", ex.Message);
                window!.Dispose();
                return ExitNoWindow;
            }
            backend = renderer;
            input = new RaylibInput();
        }
        if (o.InputScript is { } scriptPath)
        {
            var events = Hollowlight.Engine.Platform.InputScript.Parse(File.ReadLines(scriptPath), log);
            log.LogInformation("Replaying {Count} input events from {Path}.", events.Count, scriptPath);
            input = new ScriptedRawInput(events, input);
        }
        RawInputSystem.Install(engine, input);
        var world = RenderWorld.For(engine);

        engine.Scenes.LoadSceneNow(o.Scene);
        log.LogInformation("Scene '{Scene}' loaded: {Renderers} renderers, {Lights} lights.", o.Scene, world.Renderers.Count, world.Lights.Count);

        bool cancelled = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; cancelled = true; };
        Console.CancelKeyPress += onCancel;
        int limit = o.Frames ?? (o.Bench ? o.BenchWarmup + 600 : int.MaxValue);
        var bench = o.Bench ? new BenchRecorder(Math.Max(1, limit - o.BenchWarmup)) : null;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int frame = 0;
        try
        {
            while (frame < limit && !cancelled && (window is null || !window.ShouldClose))
            {
                bool lastFrame = frame == limit - 1;
                if (lastFrame && o.Screenshot is { } shot) renderer?.RequestScreenshot(shot);
                float dt;
                if (window is null) dt = 1f / 60f;
                else
                {
                    long now = clock.ElapsedTicks;
                    dt = frame == 0 ? 1f / 60f : (float)((now - last) / (double)Stopwatch.Frequency);
                    last = now;
                }
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.Tick(dt);
                long t1 = Stopwatch.GetTimestamp();
                backend.Render(world, engine.Time);
                long alloc1 = GC.GetAllocatedBytesForCurrentThread();
                if (bench is not null && renderer is not null && frame >= o.BenchWarmup)
                    bench.Add(renderer.LastFrameMs, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, renderer.LastPrepareMs, renderer.LastSubmitMs, renderer.LastShadowMs, renderer.LastSwapMs, alloc1 - alloc0, world.Stats);
                frame++;
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }

        if (world.MainCamera is { } cam)
        {
            var p = cam.Transform.Position;
            var f = cam.Transform.Forward;
            log.LogInformation("Camera at ({X}, {Y}, {Z}) looking ({FX}, {FY}, {FZ}) after {Frames} frames.",
                F(p.X), F(p.Y), F(p.Z), F(f.X), F(f.Y), F(f.Z), frame);
        }
        if (bench is not null && renderer is not null)
        {
            var report = bench.Report(o, renderer);
            Console.Out.WriteLine(report);
            log.LogInformation("Bench finished: {Summary}", report.Split('\n')[1].Trim());
        }
        int code = ExitOk;
        if (o.Screenshot is not null && renderer?.LastScreenshotError is { } shotError)
        {
            log.LogError("The screenshot was not saved: {Reason}", shotError);
            code = ExitCrash;
        }
        backend.Dispose();
        window?.Dispose();
        log.LogInformation("Exited cleanly after {Frames} frames.", frame);
        return code;
    }

    private static string F(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
