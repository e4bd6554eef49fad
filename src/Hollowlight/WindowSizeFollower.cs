using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Scenes;

namespace Hollowlight;

/// <summary>
/// Keeps the window and the desktop settings' size in step. A size the player picks in the settings is applied to the
/// window; a size the player gives the window itself (dragging its edge, maximising it) becomes the settings' size,
/// so the Resolution row shows what the window is and the next start opens it the same. The size the window opened
/// at (the command line's, which is never stored) is left alone until one of the two changes.
/// </summary>
internal sealed class WindowSizeFollower(DesktopSettings settings, int openWidth, int openHeight)
{
    private (WindowMode Mode, int W, int H) _applied = (settings.WindowMode, settings.Width, settings.Height);
    private (int W, int H) _seen = (openWidth, openHeight);

    /// <summary>
    /// Called once a frame with the window's size now; returns the mode and size to apply to the window when the
    /// settings asked for a change, else null.
    /// </summary>
    public (WindowMode Mode, int Width, int Height)? Update(int width, int height)
    {
        var wanted = (settings.WindowMode, settings.Width, settings.Height);
        if (wanted != _applied)
        {
            _applied = wanted;
            // The window takes the new size over the next frames: that change is the settings' own, not the player's.
            _seen = (settings.Width, settings.Height);
            return wanted;
        }
        if ((width, height) == _seen || width <= 0 || height <= 0) return null;
        _seen = (width, height);
        // Only a plain window's size is the player's to drag; full screen and borderless follow the monitor.
        if (settings.WindowMode != WindowMode.Windowed) return null;
        settings.Width = width;
        settings.Height = height;
        _applied = (settings.WindowMode, settings.Width, settings.Height);
        return null;
    }
}
