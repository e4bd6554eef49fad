using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.Players;

/// <summary>
/// Keyboard-and-mouse play on top of the touch controls: a click in the view (not on a button) locks the cursor so
/// the mouse turns the view through the look area; the pause key, a pause of the game, or hiding the controls
/// frees it again. The keys themselves press the HUD's buttons through the action map.
/// </summary>
public class DesktopControls : Behaviour
{
    /// <summary>The look area; a click on it also locks the cursor.</summary>
    public CameraInputHandle? lookArea;

    public bool IsCursorLocked => Input.CursorLock == CursorLockMode.Locked;

    protected override void Update()
    {
        var state = Input.Current.State;
        if (IsCursorLocked)
        {
            if (Input.WasPressed(InputActions.Pause) || Time.TimeScale == 0f) Unlock();
            return;
        }
        if (!state.GetMouseButtonDown(0) || !state.MousePresent || Time.TimeScale == 0f) return;
        var under = EventSystem.Current.GetObjectUnder(0);
        if (under is null || (lookArea is not null && ReferenceEquals(under, lookArea.GameObject))) Lock();
    }

    protected override void OnDisable()
    {
        if (IsCursorLocked) Unlock();
    }

    private static void Lock()
    {
        Input.CursorLock = CursorLockMode.Locked;
        Input.CursorVisible = false;
    }

    private static void Unlock()
    {
        Input.CursorLock = CursorLockMode.None;
        Input.CursorVisible = true;
    }
}
