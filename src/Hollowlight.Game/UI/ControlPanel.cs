using Hollowlight.Engine;

namespace Hollowlight.Game.UI;

/// <summary>
/// The dynamo's needle panel on the HUD, opened by the dynamo item. A shell for now: the HUD lays out its card and
/// button; the needle game comes with the mini-games.
/// </summary>
public class ControlPanel : Behaviour
{
    /// <summary>Runs when the needle game is won; replaced by the opener.</summary>
    public SceneEvent done { get; } = new();
}
