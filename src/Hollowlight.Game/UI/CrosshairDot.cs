using Hollowlight.Engine;

namespace Hollowlight.Game.UI;

/// <summary>A small dot at the view's centre while the mouse is captured for looking (and the game runs).</summary>
public sealed class CrosshairDot : Behaviour
{
    /// <summary>The dot's image object, a child of this one.</summary>
    public GameObject? dot;

    protected override void LateUpdate()
    {
        if (dot is null || dot.IsDestroyed) return;
        bool show = Input.CursorLock == CursorLockMode.Locked && Time.TimeScale != 0f;
        if (dot.ActiveSelf != show) dot.SetActive(show);
    }

    protected override void OnDisable()
    {
        if (dot is { IsDestroyed: false }) dot.SetActive(false);
    }
}
