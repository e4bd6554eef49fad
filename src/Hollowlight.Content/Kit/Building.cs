using Hollowlight.Engine;

namespace Hollowlight.Content.Kit;

/// <summary>Runs a piece of content's build inside the engine's build, so its behaviours wake with their fields set.</summary>
public static class Building
{
    public static T Within<T>(Func<T> build)
    {
        var engine = GameEngine.Current;
        engine.BeginBuild();
        try
        {
            return build();
        }
        finally
        {
            engine.EndBuild();
        }
    }
}
