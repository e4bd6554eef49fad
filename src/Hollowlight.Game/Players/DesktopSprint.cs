using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.Players;

/// <summary>
/// The keyboard's sprint key as the player chose it: held to sprint, pressed to toggle, or (timed) pressing the
/// touch button's timed sprint. In hold and toggle play the key is taken off the touch button, so one press never
/// also buys a timed sprint; without desktop settings nothing changes.
/// </summary>
public class DesktopSprint : Behaviour
{
    public InputControl? inputControl;

    /// <summary>The touch sprint button; it is bound to the sprint key only in timed play.</summary>
    public Button? sprintButton;

    private DesktopSettings? _settings;
    private bool _toggled;

    protected override void Update()
    {
        var settings = _settings ??= GameEngine.Current.GetService<DesktopSettings>();
        var input = inputControl;
        if (settings is null || input is null) return;
        var mode = settings.SprintMode;
        if (sprintButton is { IsDestroyed: false })
        {
            string? wanted = mode == SprintMode.Timed ? InputActions.Sprint : null;
            if (!string.Equals(sprintButton.BoundAction, wanted, StringComparison.Ordinal)) sprintButton.BoundAction = wanted;
        }
        switch (mode)
        {
            case SprintMode.Hold:
                _toggled = false;
                input.keySprint = Time.TimeScale > 0f && Input.IsHeld(InputActions.Sprint);
                break;
            case SprintMode.Toggle:
                if (Time.TimeScale > 0f && Input.WasPressed(InputActions.Sprint)) _toggled = !_toggled;
                input.keySprint = _toggled;
                break;
            default:
                _toggled = false;
                input.keySprint = false;
                break;
        }
    }

    protected override void OnDisable()
    {
        _toggled = false;
        if (inputControl is { IsDestroyed: false }) inputControl.keySprint = false;
    }
}
