using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>
/// A group of items that a chapter script shows, hides or collects as one (copied by value; the list is shared).
/// Outside this namespace, reach groups through <see cref="ObjectManager.items"/>: the name <c>Items</c> there means the namespace.
/// </summary>
public struct Items
{
    /// <summary>A label for the level designer; nothing reads it.</summary>
    public string name;
    public List<Item> items;

    public Items(string name, List<Item> items)
    {
        this.name = name;
        this.items = items;
    }

    /// <summary>Shows every item of the group: visible and selectable again.</summary>
    public readonly void GetItems() => SetActive(true);

    /// <summary>Hides every item of the group.</summary>
    public readonly void ReTurnItems() => SetActive(false);

    /// <summary>Selects every item in list order, as if the player had picked them all up.</summary>
    public readonly void SelectItems(bool isPlaySound)
    {
        if (items is null) return;
        for (int i = 0; i < items.Count; i++)
            if (EngineObject.Alive(items[i])) items[i].Select(isPlaySound);
    }

    private readonly void SetActive(bool active)
    {
        if (items is null) return;
        for (int i = 0; i < items.Count; i++)
            if (EngineObject.Alive(items[i])) items[i].GameObject.SetActive(active);
    }
}
