using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The item bar. Its object has one child per counter id, in id order, each with an <see cref="ItemDisplay"/> and
/// inactive until its counter is registered; <see cref="items"/> is indexed by id (an id not yet shown is empty).
/// </summary>
public class ItemUiManager : Behaviour
{
    public readonly List<ItemDisplay?> items = new();

    /// <summary>Shows counter <paramref name="id"/> with its picture and total; a counter already shown is left alone.</summary>
    public void AddItemDisplay(int id, string? _sprite, int _maxvalue)
    {
        if (id < 0)
        {
            GameLog.For<ItemUiManager>().LogError("Item counter id {Id} is negative; nothing is shown.", id);
            return;
        }
        while (items.Count <= id) items.Add(null);
        if (items[id] is not null) return;
        items[id] = Activate(id, _sprite, _maxvalue);
    }

    /// <summary>Counts one more on counter <paramref name="id"/>; an id without a display does nothing.</summary>
    public void UpdateItem(int id)
    {
        if ((uint)id >= (uint)items.Count) return;
        var display = items[id];
        if (EngineObject.Alive(display)) display!.UpdateString();
    }

    private ItemDisplay? Activate(int id, string? sprite, int maxvalue)
    {
        var t = Transform;
        if (id >= t.ChildCount)
        {
            GameLog.For<ItemUiManager>().LogError("The item bar has {Count} counters; counter {Id} cannot be shown.", t.ChildCount, id);
            return null;
        }
        var child = t.GetChild(id).GameObject;
        var display = child.GetComponent<ItemDisplay>();
        if (display is null)
        {
            GameLog.For<ItemUiManager>().LogError("Item bar child {Id} ('{Name}') has no counter display.", id, child.Name);
            return null;
        }
        child.SetActive(true);
        display.Init(sprite, maxvalue);
        return display;
    }
}
