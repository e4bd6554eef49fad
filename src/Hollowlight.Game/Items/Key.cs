using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>An item that goes into the inventory: picking it up counts one key of kind <see cref="id"/>.</summary>
public class Key : Item
{
    /// <summary>The key kind, an index into <see cref="ItemManager.items"/>; several keys may share one kind.</summary>
    public int id;

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.pickup);
        success.Invoke();
        GameObject.SetActive(false);
        var inventory = Inventory;
        if (inventory is not null) inventory.AddItem(id);
        else GameLog.For<Key>().LogError("Key '{Name}' (kind {Id}) was picked up but the scene has no inventory; it is not counted.", Name, id);
    }
}
