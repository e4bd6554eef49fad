using Hollowlight.Engine;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>
/// The tutorial's look hint: up from the moment the first hint shows until the player has looked around once (the
/// mouse captured for looking, or a drag on the look area).
/// </summary>
public sealed class LookHint : Behaviour
{
    /// <summary>The tutorial's first hint; the look hint comes up with it.</summary>
    public GameObject? firstHint;

    /// <summary>The callout.</summary>
    public GameObject? hint;

    public CameraInputHandle? lookArea;

    private bool _started, _done;

    protected override void Update()
    {
        if (hint is null || hint.IsDestroyed || _done) return;
        if (!_started && firstHint is { IsDestroyed: false, ActiveInHierarchy: true }) _started = true;
        if (!_started) return;
        lookArea ??= UIManager.ins?.cameraInputHandle;
        bool looked = Input.CursorLock == CursorLockMode.Locked || lookArea is { IsDestroyed: false, IsTouched: true };
        if (looked)
        {
            _done = true;
            hint.SetActive(false);
            return;
        }
        if (!hint.ActiveSelf) hint.SetActive(true);
    }
}
