using Hollowlight.Engine;

namespace Hollowlight.Game.UI;

/// <summary>Marks the pause menu; <see cref="UIManager.OnPause"/> shows and hides its object.</summary>
public class Pause : Behaviour
{
}
