using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>A fence of nailed bars; the way opens when the last bar is knocked out.</summary>
public class WoodenFence : Behaviour
{
    public int totalBar;

    /// <summary>Bars knocked out so far.</summary>
    public int currenBAr;

    /// <summary>The collider that blocks the way.</summary>
    public Collider? m_collider;

    public void ChecKDisable()
    {
        currenBAr += 1;
        if (currenBAr == totalBar && EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
    }
}
