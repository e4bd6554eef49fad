using Hollowlight.Content.Checks;
using Hollowlight.Content.MechanismLab;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Content.TestChapter;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The chapters' content as the asset loader serves it: "Chapter1" to "Chapter3", each a template the gameplay
/// scene's registry places into the scene. Until the real chapters are built, each is one of the test levels
/// (the test chapter — after the tutorial hall on a first play —, the player hall, the mechanism hall), which bring their own player, HUD and audio and use
/// the gameplay scene's registry.
/// </summary>
public static class ChapterContent
{
    public const string KeyPrefix = "Chapter";

    /// <summary>The number of chapters served.</summary>
    public const int Count = 3;

    /// <summary>The template of chapter <paramref name="number"/> (1 to <see cref="Count"/>); null for any other.</summary>
    public static Template? For(int number) => number switch
    {
        1 => root => Place(root, 1, FirstChapter),
        2 => root => Place(root, 2, engine => PlayerLabScene.Build(engine, engine.Scenes.ActiveScene)),
        3 => root => Place(root, 3, engine => MechanismLabScene.Build(engine, engine.Scenes.ActiveScene)),
        _ => null,
    };

    /// <summary>Registers the chapters with <paramref name="loader"/>, once per loader.</summary>
    public static void Register(GameEngine engine, AssetLoader loader)
    {
        if (engine.GetService<Registration>()?.Loader == loader) return;
        for (int n = 1; n <= Count; n++)
        {
            var template = For(n)!;
            loader.Register(KeyPrefix + n, _ => Task.FromResult(template));
        }
        engine.SetService(new Registration(loader));
    }

    // A first play opens chapter 1 with the tutorial hall; its end hands over to the chapter proper.
    private static void FirstChapter(GameEngine engine)
    {
        if (Prefs.HasKey(Constant.isTutorial)) TestChapterScene.Build(engine, engine.Scenes.ActiveScene);
        else TutorialCheckScene.Build(engine, engine.Scenes.ActiveScene);
    }

    private static void Place(GameObject root, int number, Action<GameEngine> build)
    {
        root.Name = KeyPrefix + number;
        build(GameEngine.Current);
    }

    private sealed record Registration(AssetLoader Loader);
}
