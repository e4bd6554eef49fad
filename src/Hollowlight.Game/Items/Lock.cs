using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Items;

/// <summary>
/// A lock opened by holding keys: it asks the inventory for at least <see cref="totalKey"/> keys of kind
/// <see cref="id"/>. Keys are shown, never handed over: the inventory keeps them.
/// </summary>
public class Lock : Item
{
    /// <summary>The key kind it needs.</summary>
    public int id;

    /// <summary>Run when a selection fails.</summary>
    public SceneEvent defeat = new();

    /// <summary>Keys of kind <see cref="id"/> the player must hold; 0 opens without keys.</summary>
    public int totalKey;

    /// <summary>The selectable collider.</summary>
    public Collider? m_collider;

    public override void Select(bool isPlaySound)
    {
        if (totalKey == 0 || (Inventory?.CheckItem(id, totalKey) ?? false))
        {
            if (isPlaySound) PlaySound(Constant.click);
            Success();
        }
        else Defeat();
    }

    public virtual void AutoSolve() => Success();

    public virtual void Success() => success.Invoke();

    public virtual void Defeat() => defeat.Invoke();

    public virtual void OnActive(bool isActive)
    {
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = isActive;
    }
}
