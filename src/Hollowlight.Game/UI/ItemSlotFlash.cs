using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>Lights an item-bar slot up for a moment whenever its count goes up, then lets it settle back.</summary>
public sealed class ItemSlotFlash : Behaviour
{
    public const float Seconds = 0.8f;

    public ItemDisplay? display;
    public Image? band;

    private int _seen = int.MinValue;
    private float _age = float.PositiveInfinity;

    /// <summary>True while the flash runs.</summary>
    public bool Flashing => _age < Seconds;

    protected override void OnEnable() => _seen = display?.currentvulue ?? 0;

    protected override void Update()
    {
        if (display is null || band is null) return;
        int now = display.currentvulue;
        if (now > _seen) _age = 0f;
        _seen = now;
        if (_age > Seconds) return;
        _age += Time.UnscaledDeltaTime;
        float k = Math.Clamp(1f - _age / Seconds, 0f, 1f);
        band.Color = System.Numerics.Vector4.Lerp(HudStyle.Band, HudStyle.Accent with { W = 0.55f }, k * k);
    }
}
