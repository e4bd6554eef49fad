using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// What the game does when its window loses focus: a running game pauses behind the pause card, exactly as the
/// pause button does, and stays paused until the player resumes it. A game already stopped (pause card, hint,
/// tutorial) and the death panel are left alone; a scene without a pause card keeps running.
/// </summary>
public static class DesktopSettingsFocus
{
    /// <summary>The host calls this once when the window loses focus. True when it paused the game.</summary>
    public static bool OnFocusLost(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Time.TimeScale == 0f) return false;
        if (Player.ins is { IsDestroyed: false, isDie: true }) return false;
        var ui = UIManager.ins;
        if (!EngineObject.Alive(ui) || !EngineObject.Alive(ui!.pause)) return false;
        ui.OnPause(true);
        GameLog.For(nameof(DesktopSettingsFocus)).LogInformation("The window lost focus; the game is paused.");
        return true;
    }
}
