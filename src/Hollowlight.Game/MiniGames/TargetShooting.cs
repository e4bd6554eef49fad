using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// One figure of the shooting gallery. The range stands it up at a stand position (<see cref="Raise"/>); a hit
/// (<see cref="Select"/>) drops it and runs <see cref="Item.success"/>, which the content binds to
/// <see cref="ShootingRange.CheckTurn"/> (false on the human template, true on the monster one).
/// </summary>
public class TargetShooting : Item
{
    /// <summary>Seconds from standing up on its side to upright.</summary>
    public const float RaiseSeconds = 0.25f;

    /// <summary>Seconds between a hit and the target going down.</summary>
    public const float FallDelay = 0.1f;

    /// <summary>The outline around the figure (the gallery's hint shows it on the monsters); may be absent.</summary>
    public OutlineHighlight? highlightEffect;

    /// <summary>The collider the crosshair hits.</summary>
    public Collider? m_collider;

    private static readonly Quaternion s_lying = Quaternions.Euler(0f, 0f, -90f);
    private float _raiseTime = -1f;
    private float _fallTime = -1f;

    /// <summary>True between a hit and the target going down.</summary>
    public bool IsFalling => _fallTime >= 0f;

    /// <summary>True while it stands up.</summary>
    public bool IsRaising => _raiseTime >= 0f;

    public override void Select(bool isPlaySound)
    {
        // A second hit before it has gone down is the same hit.
        if (IsFalling) return;
        if (isPlaySound) PlaySound(Constant.click);
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
        _fallTime = 0f;
    }

    public void HighLigh(bool isActive)
    {
        if (EngineObject.Alive(highlightEffect)) highlightEffect!.Enabled = isActive;
    }

    /// <summary>Lays the figure on its side and stands it up over <see cref="RaiseSeconds"/>; forgets a hit still pending from an earlier wave.</summary>
    public void Raise()
    {
        _fallTime = -1f;
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = true;
        _raiseTime = 0f;
        Transform.LocalRotation = s_lying;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_raiseTime >= 0f)
        {
            _raiseTime += dt;
            float f = MathF.Min(1f, _raiseTime * (1f / RaiseSeconds));
            Transform.LocalRotation = Quaternion.Slerp(s_lying, Quaternion.Identity, f);
            if (_raiseTime >= RaiseSeconds) _raiseTime = -1f;
        }
        if (_fallTime >= 0f)
        {
            _fallTime += dt;
            if (_fallTime < FallDelay) return;
            _fallTime = -1f;
            if (EngineObject.Alive(m_collider)) m_collider!.Enabled = true;
            GameObject.SetActive(false);
            success.Invoke();
        }
    }
}
