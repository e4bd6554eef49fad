using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.PlayerLab;

/// <summary>A stand-in pick-up for the lab: selecting it plays the pick-up sound and puts it away.</summary>
public sealed class LabItem : Item
{
    public Light? glow;

    /// <summary>The glow while nothing points at it, and while the crosshair rests on it.</summary>
    public float idleGlow = 0.25f, aimedGlow = 0.9f;

    public int Selections { get; private set; }

    protected override void Update()
    {
        if (glow is null) return;
        var crosshair = Game.Players.Crosshair.ins;
        bool aimed = crosshair is not null && ReferenceEquals(crosshair.Item, GameObject) && UIManager.ins?.inputControl?.pickUp is { GameObject.ActiveSelf: true };
        glow.Intensity = aimed ? aimedGlow : idleGlow;
    }

    public override void Select(bool isPlaySound)
    {
        Selections++;
        if (isPlaySound) AudioManager.ins?.PLaySound(Constant.pickup);
        GameObject.SetActive(false);
    }
}
