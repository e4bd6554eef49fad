using Hollowlight.Content.Checks;
using Hollowlight.Content.Sandbox;
using Hollowlight.Engine;

namespace Hollowlight.Content;

/// <summary>Every scene the game can load by name. The app and the smoke test register through here.</summary>
public static class SceneCatalog
{
    public static readonly string[] Names = { SandboxScene.Name, RenderCheckScene.Name, AudioCheckScene.Name };

    public static void RegisterAll(GameEngine engine)
    {
        engine.Scenes.Register(SandboxScene.Name, scene => SandboxScene.Build(engine, scene));
        engine.Scenes.Register(RenderCheckScene.Name, RenderCheckScene.Build);
        engine.Scenes.Register(AudioCheckScene.Name, AudioCheckScene.Build);
    }
}
