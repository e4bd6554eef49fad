using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>The scene's lighting modes. A shell for now: the modes come with the lights work.</summary>
public class LightManager : Behaviour
{
}
