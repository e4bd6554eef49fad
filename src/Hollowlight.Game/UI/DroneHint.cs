using Hollowlight.Engine;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.UI;

/// <summary>
/// Teaches the drone and its teleport the first time their buttons appear (its engine has just started): a callout
/// by the buttons for a few seconds, gone early once the drone is flown. Shown once per player (the desktop
/// settings remember it); skipped when the chapter's own drone overlay is up at that moment.
/// </summary>
public sealed class DroneHint : Behaviour
{
    public const float Seconds = 9f;

    /// <summary>The drone button, watched for its first appearance.</summary>
    public GameObject? droneButton;

    /// <summary>The callout.</summary>
    public GameObject? hint;

    /// <summary>The chapter's drone tutorial overlay.</summary>
    public GameObject? overlay;

    private bool _wasShown;
    private float _left;

    public bool Showing => hint is { IsDestroyed: false, ActiveSelf: true };

    protected override void Update()
    {
        if (hint is null || hint.IsDestroyed || droneButton is null || droneButton.IsDestroyed) return;
        bool buttonShown = droneButton.ActiveInHierarchy;
        if (buttonShown && !_wasShown) Begin();
        _wasShown = buttonShown;
        if (!Showing) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f || !buttonShown || Input.WasPressed(Hollowlight.Engine.InputActions.Drone)) hint.SetActive(false);
    }

    private void Begin()
    {
        var settings = GameEngine.Current.GetService<DesktopSettings>();
        if (settings is null || settings.DroneHintSeen) return;
        settings.DroneHintSeen = true;
        if (overlay is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        _left = Seconds;
        hint!.SetActive(true);
    }
}
