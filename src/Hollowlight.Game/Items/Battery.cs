using Hollowlight.Game.Core;

namespace Hollowlight.Game.Items;

/// <summary>A battery: picking it up removes it from the world and fires <see cref="Item.success"/>; nothing enters the inventory.</summary>
public class Battery : Item
{
    public override void Select(bool isPlaySound)
    {
        GameObject.SetActive(false);
        if (isPlaySound) PlaySound(Constant.pickup);
        success.Invoke();
    }
}
