using Hollowlight.Engine;

namespace Hollowlight.Game.UI;

/// <summary>On the death panel. The revive itself is <see cref="UIManager.Revive"/>; this hook is kept for the content.</summary>
public class DeadUI : Behaviour
{
    public void Rivive()
    {
    }
}
