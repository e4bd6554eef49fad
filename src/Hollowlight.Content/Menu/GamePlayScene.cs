using Hollowlight.Engine;
using Hollowlight.Game.Scenes;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The gameplay scene: its registry, which places the chapter content the loader holds (the content brings the
/// level, the player rig, the HUD, the audio and the chapter script). Opened without the menu (a direct
/// <c>--scene GamePlay</c>), it makes a loader that holds chapter 1, so the scene is never empty.
/// </summary>
public static class GamePlayScene
{
    public const string Name = Hollowlight.Game.Core.Constant.GamePlay;

    public static void Build(GameEngine engine, Scene scene)
    {
        MenuServices.Ensure(engine);
        var loader = LoadChapter.ins;
        if (!EngineObject.Alive(loader) || loader!.Content is null)
        {
            engine.CreateLogger("GamePlay").LogInformation("No chapter content was loaded before the gameplay scene; it opens with chapter 1.");
            if (!EngineObject.Alive(loader)) loader = new GameObject("LoadChapter").AddComponent<LoadChapter>();
            loader!.template = ChapterContent.For(1);
            loader.chaptername = ChapterContent.KeyPrefix + "1";
            loader.currentChapter = 1;
        }
        new GameObject("GameManager").AddComponent<Hollowlight.Game.Core.GameManager>();
    }
}
