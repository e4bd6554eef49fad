using Hollowlight.Engine;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>
/// The tutorial's look hint: from the first hint on, up whenever looking around is possible (the look area is on:
/// the tutorial's first hints keep the HUD and its look area away) until the player has looked around once (the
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
        bool canLook = lookArea is { IsDestroyed: false, IsActiveAndEnabled: true };
        if (hint.ActiveSelf != canLook) hint.SetActive(canLook);
    }
}
