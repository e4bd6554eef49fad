using Hollowlight.Content.Checks;
using Hollowlight.Content.MechanismLab;
using Hollowlight.Content.TestChapter;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The chapters' content as the asset loader serves it: "Chapter1" to "Chapter3", each a template the gameplay
/// scene's registry places into the scene by running the chapter's builder. A chapter is one line of
/// <see cref="s_chapters"/>: chapter 1 is still the test chapter (after the tutorial hall on a first play), chapters 2
/// and 3 are their own levels; each brings its player, HUD and audio through the gameplay start-up and uses the
/// gameplay scene's registry.
/// </summary>
public static class ChapterContent
{
    public const string KeyPrefix = "Chapter";

    // Chapter n is line n: point a line at the chapter's own builder (ChapterN's Build) when it lands.
    private static readonly SceneBuilder[] s_chapters =
    [
        FirstPlayThenTestChapter,
        Chapters.Chapter2Scene.Build,
        Chapters.Chapter3Level.Build,
    ];

    /// <summary>The number of chapters served.</summary>
    public static int Count => s_chapters.Length;

    /// <summary>The builder of chapter <paramref name="number"/> (1 to <see cref="Count"/>).</summary>
    public static SceneBuilder Builder(int number)
    {
        if (number < 1 || number > Count) throw new ArgumentOutOfRangeException(nameof(number), number, $"Chapters run from 1 to {Count}.");
        return s_chapters[number - 1];
    }

    /// <summary>The template of chapter <paramref name="number"/> (1 to <see cref="Count"/>); null for any other.</summary>
    public static Template? For(int number)
    {
        if (number < 1 || number > Count) return null;
        var build = s_chapters[number - 1];
        return root =>
        {
            root.Name = KeyPrefix + number;
            var engine = GameEngine.Current;
            build(engine, engine.Scenes.ActiveScene);
        };
    }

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
    private static void FirstPlayThenTestChapter(GameEngine engine, Scene scene)
    {
        // Opened on its own (--scene Chapter1) there is no store yet to ask whether the tutorial was played.
        Hollowlight.Content.Kit.GameplayScene.EnsurePreferences(engine);
        if (Prefs.HasKey(Constant.isTutorial)) TestChapterScene.Build(engine, scene);
        else TutorialCheckScene.Build(engine, scene);
    }

    private sealed record Registration(AssetLoader Loader);
}
