using Hollowlight.Engine;

namespace Hollowlight;

internal static class Program
{
    private static int Main(string[] args)
    {
        using var engine = new GameEngine();
        engine.Scenes.Register("Boot", _ => { });
        engine.Scenes.LoadSceneNow("Boot");
        engine.Run(60);
        return 0;
    }
}
