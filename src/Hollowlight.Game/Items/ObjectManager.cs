using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// The registry of one chapter's content objects, addressed by list index exactly as the chapter scripts, revive
/// routines and hint callbacks expect. The chapters' own registries derive from it.
/// </summary>
/// <remarks>
/// Partial: the lists of mechanisms that live elsewhere (elevators, card locks, doors, click locks) join in their
/// own files when those classes exist.
/// </remarks>
public partial class ObjectManager : Behaviour
{
    public List<Items> items = new();
    public List<Lock> locks = new();
    public List<ObjectSfx> objectSfxes = new();

    /// <summary>Shows every item of group <paramref name="id"/>.</summary>
    public void GetItems(int id)
    {
        if (TryGroup(id, out var group)) group.GetItems();
    }

    /// <summary>Hides every item of group <paramref name="id"/>.</summary>
    public void ReTurnItems(int id)
    {
        if (TryGroup(id, out var group)) group.ReTurnItems();
    }

    /// <summary>Selects every item of group <paramref name="id"/> (keys enter the inventory, every item fires its success).</summary>
    public void SelectItems(int id, bool isPlaySound)
    {
        if (TryGroup(id, out var group)) group.SelectItems(isPlaySound);
    }

    /// <summary>Shows item <paramref name="index"/> of group <paramref name="id"/>.</summary>
    public void GetItem(int id, int index)
    {
        if (!TryGroup(id, out var group)) return;
        var list = group.items;
        if (list is null || (uint)index >= (uint)list.Count || !EngineObject.Alive(list[index]))
        {
            GameLog.For<ObjectManager>().LogError("Item group {Id} has no item {Index}; nothing is shown.", id, index);
            return;
        }
        list[index].GameObject.SetActive(true);
    }

    private bool TryGroup(int id, out Items group)
    {
        if ((uint)id < (uint)items.Count)
        {
            group = items[id];
            return true;
        }
        GameLog.For<ObjectManager>().LogError("The chapter has {Count} item groups; group {Id} does not exist.", items.Count, id);
        group = default;
        return false;
    }
}
