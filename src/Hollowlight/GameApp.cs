using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Raylib;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;
using Hollowlight.Logging;
using Microsoft.Extensions.Logging;

namespace Hollowlight;

/// <summary>Starts the engine with a window (or none), loads the scene and runs the frame loop until told to stop.</summary>
internal static class GameApp
{
    public const int ExitOk = 0, ExitCrash = 1, ExitUsage = 2, ExitNoWindow = 3, ExitAlreadyRunning = 4, ExitScenarioFailed = 5;

    /// <summary>The longest step one frame may take; slower frames run the game slower instead of skipping ahead.</summary>
    public const float MaxFrameSeconds = 0.1f;

    public static int Run(AppOptions o)
    {
        var paths = DataPaths.Resolve(o.DataDir);
        var loggers = CreateLoggers(paths);
        try
        {
            var log = loggers.CreateLogger("App");
            using var signals = new ShutdownSignals(log);
            // One game per data folder: a second would save over the first's progress and clear its temporary files.
            using var folder = DataFolderLock.Acquire(paths.DataDirectory);
            if (folder.State == DataFolderLockState.HeldByAnother)
            {
                log.LogError("Hollowlight is already running: {Problem}. Close it first, or start this one with another --data-dir.", folder.Problem);
                return ExitAlreadyRunning;
            }
            if (folder.State == DataFolderLockState.Unavailable)
                log.LogWarning("The data folder cannot be locked ({Problem}); another copy of the game on it could overwrite this one's preferences.", folder.Problem);
            try
            {
                return RunCore(o, paths, loggers, log, signals);
            }
            catch (Exception ex)
            {
                log.LogCritical(ex, "The game stopped on an unexpected error.");
                return ExitCrash;
            }
        }
        finally
        {
            DisposeQuietly(loggers);
        }
    }

    /// <summary>The console and the daily log file; the console alone (and why, on the console) when the file cannot be had.</summary>
    internal static ILoggerFactory CreateLoggers(DataPaths paths, Func<string, ILoggerFactory>? fileFactory = null)
    {
        try
        {
            paths.EnsureCreated();
            return fileFactory is null ? EngineLogging.CreateFactory(paths.StateDirectory, LogLevel.Information) : fileFactory(paths.StateDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The console still works; say why there is no log file.
            Console.Error.WriteLine($"hollowlight: logs cannot be written under {paths.StateDirectory}: {ex.Message}; errors go to the console only.");
            return EngineLogging.CreateConsoleFactory(LogLevel.Information);
        }
    }

    /// <summary>Closing the logs must never turn a finished run into a crash (a full disk fails the last flush).</summary>
    internal static void DisposeQuietly(ILoggerFactory loggers)
    {
        try
        {
            loggers.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or AggregateException)
        {
            Console.Error.WriteLine("hollowlight: the log could not be closed cleanly: " + ex.Message);
        }
    }

    private static int RunCore(AppOptions o, DataPaths paths, ILoggerFactory loggers, ILogger log, ShutdownSignals signals)
    {
        using var engine = new GameEngine(loggers);
        SceneCatalog.RegisterAll(engine);
        if (!engine.Scenes.IsRegistered(o.Scene))
        {
            log.LogError("There is no scene called '{Scene}'. Scenes: {Scenes}.", o.Scene, string.Join(", ", engine.Scenes.RegisteredNames));
            return ExitUsage;
        }

        // Services the game finds through the engine.
        engine.SetService(paths);
        var prefs = PreferenceStore.Open(paths, loggers.CreateLogger("Preferences"));
        engine.SetService(prefs);
        signals.EmergencySave = prefs.Save;
        var localization = new Localization(Hollowlight.Content.ContentPaths.Localization, engine.Dispatcher, loggers.CreateLogger("Localization"));
        engine.SetService(localization);
        _ = localization.InitializeAsync();
        using var assets = new AssetLoader(engine.Dispatcher, loggers.CreateLogger("Assets"));
        engine.SetService(assets);
        // The menu's quit button ends the loop below through this.
        var lifetime = new AppLifetime();
        engine.SetService(lifetime);

        // The player's desktop settings apply before the first frame: window, quality, brightness, keys, levels.
        var desk = DesktopSettings.Of(engine);
        var windowMode = o.WindowGiven ? (o.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed) : desk.WindowMode;
        int windowWidth = o.WindowGiven ? o.Width : desk.Width, windowHeight = o.WindowGiven ? o.Height : desk.Height;
        var quality = o.QualityGiven ? o.Quality : ToQuality(desk.Quality);

        RaylibWindow? window = null;
        ForwardRenderer? renderer = null;
        IRenderBackend backend;
        IInputSource? input = null;
        var ui = UISystem.Of(engine);
        if (o.Headless)
        {
            backend = new NullRenderBackend();
        }
        else
        {
            var wo = new WindowOptions
            {
                Width = windowWidth,
                Height = windowHeight,
                Fullscreen = windowMode == WindowMode.Fullscreen,
                Borderless = windowMode == WindowMode.Borderless,
                VSync = !o.Benchmarking,
            };
            if (!RaylibWindow.TryOpen(wo, loggers, out window, out var error))
            {
                log.LogError("{Reason}", error);
                return ExitNoWindow;
            }
            try
            {
                renderer = new ForwardRenderer(new RendererOptions
                {
                    Quality = quality,
                    Naive = o.Naive,
                    ScreenshotDirectory = Path.Combine(paths.StateDirectory, "screenshots"),
                    Lighting = o.Lighting,
                    BakeCacheDirectory = Path.Combine(paths.StateDirectory, "cache", "light"),
                    // Runs that measure or capture a frame must see the finished light from the start.
                    BakeInBackground = !o.Benchmarking && o.Screenshot is null && o.RenderHints is null && o.Frames is null,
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
            ui.TextMeasurer = renderer.TextMeasurer;
        }
        ScriptedInputSource? replay = null;
        if (o.InputScript is { } scriptPath)
        {
            var script = replay = ScriptedInputSource.FromFile(scriptPath, loggers.CreateLogger("InputScript"));
            log.LogInformation("Replaying {Count} input events from {Path}.", script.Script.Events.Count, scriptPath);
            // The player's own input still works while a script plays.
            input = input is null ? script : new CompositeInputSource(input, script);
        }
        var autoplay = Autoplay.Create(o, engine, loggers, log);
        var hints = o.RenderHints is { } hintChapter ? new Hollowlight.Content.Art.HintCapture(hintChapter, o.HintsOut, loggers.CreateLogger("Hints")) : null;
        if (autoplay is not null) input = input is null ? autoplay.Source : new CompositeInputSource(input, autoplay.Source);
        InputSystem.Of(engine).Source = input;

        var audioLog = loggers.CreateLogger("Audio");
        IAudioSink sink = o.AudioOut is { } wav ? AudioSinks.WavFile(wav, audioLog)
            : o.Headless ? new NullAudioSink()
            : AudioSinks.DeviceOrNull(() => RaylibAudioSink.TryOpen(audioLog), audioLog);
        var audio = AudioSystem.Install(engine, sink);
        var world = RenderWorld.For(engine);
        ui.ScreenSize = window is null ? new Vector2(o.Width, o.Height) : new Vector2(window.Width, window.Height);

        engine.Scenes.LoadSceneNow(o.Scene);
        log.LogInformation("Scene '{Scene}' loaded: {Renderers} renderers, {Lights} lights.", o.Scene, world.Renderers.Count, world.Lights.Count);

        int limit = o.Frames ?? (o.Bench ? o.BenchWarmup + 600 : o.BenchCompare ? o.BenchWarmup + 2 * CompareFrames : int.MaxValue);
        // The raw bench warms the engine up, then warms up and measures the frozen frame in its own loop.
        if (o.BenchRaw) limit = o.BenchWarmup;
        int rawFrames = o.Frames ?? 600;
        var bench = (o.Bench || o.BenchCompare) && !o.BenchRaw ? new BenchRecorder(Math.Max(1, limit - o.BenchWarmup))
            : o.BenchRaw ? new BenchRecorder(rawFrames) : null;
        // Side by side: the two paths take turns in blocks of frames, so both meet the same load on a shared machine.
        var liveBench = o.BenchCompare ? new BenchRecorder(Math.Max(1, limit - o.BenchWarmup)) : null;
        // The window follows the settings when the player changes them (the command line's size holds until then), and
        // the settings follow a window the player resizes.
        var windowSize = window is null ? null : new WindowSizeFollower(desk, window.Width, window.Height);
        bool focused = true;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int frame = 0;
        try
        {
            while (frame < limit && !signals.Requested && !lifetime.QuitRequested && (window is null || !window.ShouldClose))
            {
                bool lastFrame = frame == limit - 1;
                if (lastFrame && !o.BenchRaw && o.Screenshot is { } shot) renderer?.RequestScreenshot(shot);
                float dt;
                if (window is null) dt = 1f / 60f;
                else
                {
                    long now = clock.ElapsedTicks;
                    dt = frame == 0 ? 1f / 60f : (float)((now - last) / (double)Stopwatch.Frequency);
                    // A hitch (the first frames upload every mesh and texture) must not teleport the game forward.
                    dt = MathF.Min(dt, MaxFrameSeconds);
                    last = now;
                }
                if (window is not null)
                {
                    if (windowSize!.Update(window.Width, window.Height) is { } wanted) window.ApplyMode(wanted.Mode, wanted.Width, wanted.Height);
                    bool nowFocused = window.IsFocused;
                    // Losing focus pauses a running game; coming back leaves it paused for the player to resume.
                    if (focused && !nowFocused) DesktopSettingsFocus.OnFocusLost(engine);
                    focused = nowFocused;
                }
                if (window is not null) ui.ScreenSize = new Vector2(window.Width, window.Height);
                int block = (frame - o.BenchWarmup) / CompareBlock, inBlock = (frame - o.BenchWarmup) % CompareBlock;
                if (liveBench is not null && renderer is not null) renderer.ForceLive = frame >= o.BenchWarmup && block % 2 == 1;
                if (hints?.BeforeFrame(engine) is { } hintShot) renderer?.RequestScreenshot(hintShot);
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                engine.Tick(dt);
                long t1 = Stopwatch.GetTimestamp();
                // The scenario ended (or the script quit) in this frame's input: this frame is the run's last.
                bool endsHere = autoplay is { IsFinished: true } || replay is { QuitRequested: true };
                if (endsHere && !lastFrame && o.Screenshot is { } endShot) renderer?.RequestScreenshot(endShot);
                backend.Render(world, engine.Time);
                long alloc1 = GC.GetAllocatedBytesForCurrentThread();
                // A switch's first frames still carry the other path's queued work.
                var into = liveBench is not null && block % 2 == 1 ? liveBench : bench;
                if (into is not null && !o.BenchRaw && renderer is not null && frame >= o.BenchWarmup && (liveBench is null || inBlock >= 3))
                    into.Add(renderer.LastFrameMs, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, renderer.LastPrepareMs, renderer.LastSubmitMs, renderer.LastDriverMs, renderer.LastShadowMs, renderer.LastSwapMs, renderer.LastUiMs, alloc1 - alloc0, world.Stats);
                frame++;
                if (frame == 1) log.LogInformation("First frame done; the game is running.");
                if (endsHere || hints is { IsFinished: true }) break;
            }
            if (o.BenchRaw && bench is not null && renderer is not null && !signals.Requested && window is not null && !window.ShouldClose)
                frame += RunRawLoop(o, renderer, world, window, bench, rawFrames, () => signals.Requested, log);
        }
        finally
        {
            // However the loop ended (window closed, Alt+F4, a signal, the frame limit), keep the player's settings.
            if (desk.HasUnsavedChanges) desk.Store();
            // A failed save is logged by the store, and a file that could not be read is never saved over (the store
            // said so when it opened).
            if (prefs.HasUnsavedChanges) prefs.Save();
            // Finishes the WAV file or closes the device before the window goes.
            audio.Dispose();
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
            var report = bench.Report(o, renderer.RenderScale);
            Console.Out.WriteLine(report);
            if (liveBench is not null)
            {
                var live = liveBench.Report(o with { Lighting = LightingMode.Live }, renderer.RenderScale);
                Console.Out.WriteLine(live);
                Console.Out.WriteLine(BenchRecorder.Compare(bench, liveBench));
            }
            log.LogInformation("Bench finished: {Summary}", report.Split('\n')[1].Trim());
        }
        int code = autoplay?.Finish(signals.Requested ? "the run was interrupted"
            : window is { ShouldClose: true } ? "the window was closed"
            : lifetime.QuitRequested ? "the game was quit"
            : $"the run ended after {frame} frames (--frames)") ?? ExitOk;
        if (hints is { Written: 0 })
        {
            log.LogError("No hint pictures were written for chapter {Chapter}.", hints.Chapter);
            code = ExitCrash;
        }
        if ((o.Screenshot is not null || hints is not null) && renderer?.LastScreenshotError is { } shotError)
        {
            log.LogError("The screenshot was not saved: {Reason}", shotError);
            code = ExitCrash;
        }
        backend.Dispose();
        window?.Dispose();
        if (signals.Received is { } signal) log.LogInformation("Stopped by {Signal} after {Frames} frames.", signal, frame);
        log.LogInformation("Exited cleanly after {Frames} frames.", frame);
        return code;
    }

    // Frames per path in a side-by-side bench, and the turns they take.
    private const int CompareFrames = 600, CompareBlock = 30;

    /// <summary>Replays the engine's last prepared frame with bare raylib calls: warm-up, then <paramref name="measured"/> recorded frames.</summary>
    private static int RunRawLoop(AppOptions o, ForwardRenderer renderer, RenderWorld world, RaylibWindow window, BenchRecorder bench, int measured, Func<bool> cancelled, ILogger log)
    {
        var raw = renderer.CaptureRawFrame(world);
        if (raw is null)
        {
            log.LogError("The scene '{Scene}' has no main camera; there is nothing for --bench-raw to replay.", o.Scene);
            return 0;
        }
        log.LogInformation("Raw loop: replaying {Draws} draws, {Triangles} triangles.", raw.DrawCalls, raw.Triangles);
        var stats = world.Stats;
        stats.DrawCalls = raw.DrawCalls;
        int n = 0;
        int total = o.BenchWarmup + measured;
        for (; n < total && !cancelled() && !window.ShouldClose; n++)
        {
            if (n == total - 1 && o.Screenshot is { } shot) raw.ScreenshotPath = shot;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            raw.DrawFrame();
            long alloc1 = GC.GetAllocatedBytesForCurrentThread();
            if (n >= o.BenchWarmup) bench.Add(raw.LastFrameMs, 0, 0, raw.LastSubmitMs, 0, 0, raw.LastSwapMs, 0, alloc1 - alloc0, stats);
        }
        if (o.Screenshot is not null && !raw.ScreenshotSaved) log.LogError("The raw-loop screenshot could not be written to {Path}.", o.Screenshot);
        return n;
    }

    /// <summary>
    /// Values other than the three named levels fall back to Auto.
    /// </summary>
    private static RenderQuality ToQuality(DisplayQuality q) => q switch
    {
        DisplayQuality.Low => RenderQuality.Low,
        DisplayQuality.Medium => RenderQuality.Medium,
        DisplayQuality.High => RenderQuality.High,
        _ => RenderQuality.Auto,
    };

    /// <summary>
    /// The invariant culture keeps a decimal point in the log on machines whose language uses a
    /// comma.
    /// </summary>
    private static string F(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);
}
