using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>
/// A black veil over the world and the HUD's controls, under the cards: story mode fades through it to the revive,
/// and with fewer scares a kill fades into it instead of turning the view to the monster. It moves in unscaled time
/// (a paused game under it still fades) and, when asked to hold for a death, clears by itself once the player is
/// alive again.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    /// <summary>How dark a kill leaves the screen with fewer scares: the death panel reads over it, the monster does not.</summary>
    public const float DeathVeil = 0.94f;

    public CanvasGroup? group;

    private float _target;
    private float _speed = 1f;
    private bool _clearWhenAlive;

    /// <summary>The veil of the running engine's HUD, or null.</summary>
    public static ScreenFade? Current => GameEngine.CurrentOrNull?.GetService<ScreenFade>() is { IsDestroyed: false } f ? f : null;

    public float Alpha => group is { IsDestroyed: false } ? group.Alpha : 0f;

    /// <summary>The alpha the veil is heading for.</summary>
    public float Target => _target;

    /// <summary>True once the veil has reached its target.</summary>
    public bool Settled => MathF.Abs(Alpha - _target) < 1e-3f;

    /// <summary>Fades toward <paramref name="alpha"/> (0 clear, 1 black) over <paramref name="seconds"/> of real time.</summary>
    public void FadeTo(float alpha, float seconds)
    {
        _target = Math.Clamp(float.IsFinite(alpha) ? alpha : 0f, 0f, 1f);
        _speed = seconds > 1e-4f && float.IsFinite(seconds) ? 1f / seconds : float.PositiveInfinity;
        _clearWhenAlive = false;
        Apply(0f);
    }

    /// <summary>A death without the kill's turn: darkens and stays until the player is alive again, then clears.</summary>
    public void VeilDeath(float seconds = 0.5f)
    {
        FadeTo(DeathVeil, seconds);
        _clearWhenAlive = true;
    }

    /// <summary>Clear at once (a new scene, tests).</summary>
    public void Clear()
    {
        _target = 0f;
        _clearWhenAlive = false;
        if (group is { IsDestroyed: false }) group.Alpha = 0f;
    }

    protected override void OnEnable() => GameEngine.Current.SetService(this);

    protected override void OnDestroy() => GameEngine.Current.RemoveService(this);

    protected override void Update()
    {
        if (_clearWhenAlive && Player.ins is { isDie: false })
        {
            _clearWhenAlive = false;
            _target = 0f;
            _speed = 2f;
        }
        Apply(GameEngine.Current.Time.UnscaledDeltaTime);
    }

    private void Apply(float dt)
    {
        if (group is not { IsDestroyed: false }) return;
        float a = group.Alpha;
        if (a == _target) return;
        float step = float.IsPositiveInfinity(_speed) ? 1f : _speed * dt;
        a = a < _target ? MathF.Min(_target, a + step) : MathF.Max(_target, a - step);
        group.Alpha = a;
        // A clear veil must not swallow the taps meant for the HUD under it.
        group.BlocksRaycasts = a > 0.01f;
    }
}
