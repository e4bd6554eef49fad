using Hollowlight.Engine.Rendering;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Hollowlight.Engine.Raylib;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>A window without decorations over the whole monitor (ignored when <see cref="Fullscreen"/>).</summary>
    public bool Borderless { get; init; }
    public bool VSync { get; init; } = true;
    public string Title { get; init; } = "Hollowlight";
}

/// <summary>The one window and its GL context. Every raylib call stays on the thread that opened it.</summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly ILogger _log;
    private bool _closed;

    private RaylibWindow(ILogger log) => _log = log;

    /// <summary>Opens the window; on failure returns false with a reason fit for the player to read, never throws.</summary>
    public static bool TryOpen(WindowOptions options, ILoggerFactory loggers, out RaylibWindow? window, out string error)
    {
        var log = loggers.CreateLogger("Window");
        window = null;
        error = "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display to open a window on (DISPLAY is not set). Run under a desktop session or xvfb-run, or use --headless.";
            return false;
        }
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib_cs.Raylib.SetConfigFlags(flags);
            Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                error = "The window could not be opened: the display refused an OpenGL 3.3 context.";
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "The window could not be opened: the native raylib library did not load (" + ex.Message + ").";
            return false;
        }
        // Esc belongs to the game (it releases the mouse); closing is the window's close button or Alt+F4.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        var w = new RaylibWindow(log);
        if (options.Fullscreen) w.ApplyMode(WindowMode.Fullscreen, options.Width, options.Height);
        else if (options.Borderless) w.ApplyMode(WindowMode.Borderless, options.Width, options.Height);
        log.LogInformation("Window open: {Width}x{Height}, OpenGL through raylib.", Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        window = w;
        return true;
    }

    /// <summary>True once the player closed the window (close button, Alt+F4).</summary>
    public bool ShouldClose => _closed || Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>False while another window has the keyboard.</summary>
    public bool IsFocused => !_closed && Raylib_cs.Raylib.IsWindowFocused();

    public WindowMode Mode { get; private set; } = WindowMode.Windowed;

    /// <summary>
    /// Puts the window in <paramref name="mode"/>; windowed and fullscreen take <paramref name="width"/> x
    /// <paramref name="height"/>, borderless takes the monitor's size. A request for what is already so changes nothing.
    /// </summary>
    public void ApplyMode(WindowMode mode, int width, int height)
    {
        if (_closed) return;
        bool fullscreen = Raylib_cs.Raylib.IsWindowFullscreen();
        bool borderless = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // Leave the other full-screen kind first: raylib cannot go from one straight to the other.
        if (fullscreen && mode != WindowMode.Fullscreen) { Raylib_cs.Raylib.ToggleFullscreen(); fullscreen = false; }
        if (borderless && mode != WindowMode.Borderless) { Raylib_cs.Raylib.ToggleBorderlessWindowed(); borderless = false; }
        switch (mode)
        {
            case WindowMode.Borderless:
                if (!borderless) Raylib_cs.Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                if (Width != width || Height != height) Raylib_cs.Raylib.SetWindowSize(width, height);
                if (!fullscreen) Raylib_cs.Raylib.ToggleFullscreen();
                break;
            default:
                if (Width != width || Height != height) Raylib_cs.Raylib.SetWindowSize(width, height);
                break;
        }
        if (Mode != mode) _log.LogInformation("Window mode {Mode}, {Width}x{Height}.", mode, Width, Height);
        Mode = mode;
    }

    public int Width => Raylib_cs.Raylib.GetScreenWidth();
    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib_cs.Raylib.CloseWindow();
        _log.LogInformation("Window closed.");
    }
}
