using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// Wires items to an item-bar counter the way content does it: each item's <see cref="Item.success"/> counts one
/// on the counter. The bar is fed by the items, not by the inventory, so items that never enter the inventory
/// (batteries, light pieces) count as well.
/// </summary>
public static class ItemBarLink
{
    /// <summary>Counts one on <paramref name="counter"/> whenever any of <paramref name="items"/> is selected.</summary>
    public static void Count(ItemUI? counter, IReadOnlyList<Item> items)
    {
        if (!EngineObject.Alive(counter))
        {
            GameLog.For<ItemUI>().LogError("No item-bar counter to count {Count} items on; they are not shown.", items.Count);
            return;
        }
        Action addOne = counter!.AddItem;
        for (int i = 0; i < items.Count; i++)
            if (EngineObject.Alive(items[i])) items[i].success.AddListener(addOne);
    }

    /// <summary>Counts the items of a group on <paramref name="counter"/>.</summary>
    public static void Count(ItemUI? counter, Items group) => Count(counter, group.items ?? (IReadOnlyList<Item>)Array.Empty<Item>());

    /// <summary>
    /// A counter source for <paramref name="items"/> on a new object under <paramref name="parent"/>: it registers
    /// counter <paramref name="id"/> (total = the number of items unless given) with the HUD's bar on its first frame.
    /// </summary>
    public static ItemUI AddCounter(Transform? parent, int id, string? sprite, IReadOnlyList<Item> items, int total = -1)
    {
        var counter = new GameObject("ItemCounter" + id, parent).AddComponent<ItemUI>();
        counter.id = id;
        counter.sprite = sprite;
        counter.total = total >= 0 ? total : items.Count;
        Count(counter, items);
        return counter;
    }
}
