using Hollowlight.Engine;

namespace Hollowlight.Game.Players;

/// <summary>The camera switcher of the gameplay scene. A shell for now: the look cameras come with the input work.</summary>
public class CameraControllerManager : Behaviour
{
}
