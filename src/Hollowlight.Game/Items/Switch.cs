using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>A switch that works once: selecting it runs <see cref="turnOn"/> and switches its collider off.</summary>
public class Switch : Item
{
    public SceneEvent turnOn = new();

    /// <summary>The selectable collider (on the child on the "Item" layer).</summary>
    public Collider? m_collider;

    /// <remarks>No sound and no <see cref="Item.success"/>: the content's <see cref="turnOn"/> is the whole reaction.</remarks>
    public override void Select(bool isPlaySound)
    {
        turnOn.Invoke();
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
    }
}
