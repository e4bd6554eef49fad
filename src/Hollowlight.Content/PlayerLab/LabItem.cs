using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;

namespace Hollowlight.Content.PlayerLab;

/// <summary>A stand-in pick-up for the lab: selecting it plays the pick-up sound and puts it away.</summary>
public sealed class LabItem : Item
{
    public Light? glow;

    public int Selections { get; private set; }

    public override void Select(bool isPlaySound)
    {
        Selections++;
        if (isPlaySound) AudioManager.ins?.PLaySound(Constant.pickup);
        GameObject.SetActive(false);
    }
}
