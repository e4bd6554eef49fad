using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// The player's inventory for one gameplay scene: how many keys of each kind were picked up. Lives and dies with
/// the scene; nothing saves it, because a chapter is always replayed from its start.
/// </summary>
public class ItemManager : Behaviour
{
    /// <summary>Keys held per kind, indexed by kind. Only grows; a kind never picked up is 0 (or beyond the end).</summary>
    public readonly List<int> items = new();

    /// <summary>Counts one more key of kind <paramref name="id"/>.</summary>
    public void AddItem(int id)
    {
        if (id < 0)
        {
            GameLog.For<ItemManager>().LogError("Key kind {Id} is negative; the key is not counted.", id);
            return;
        }
        while (items.Count < id + 1) items.Add(0);
        items[id] += 1;
    }

    /// <summary>True when at least <paramref name="total"/> keys of kind <paramref name="id"/> are held.</summary>
    public bool CheckItem(int id, float total) => (uint)id < (uint)items.Count && items[id] >= total;

    /// <summary>Takes one key of kind <paramref name="id"/> away; a kind with no entry, or none left, changes nothing.</summary>
    public void RemoveItem(int id)
    {
        // A count below zero would make a later pick-up open nothing; nothing left simply stays nothing.
        if ((uint)id >= (uint)items.Count || items[id] <= 0) return;
        items[id] -= 1;
    }

    /// <summary>How many keys of kind <paramref name="id"/> are held (0 for a kind never picked up).</summary>
    public int Count(int id) => (uint)id < (uint)items.Count ? items[id] : 0;
}
