using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The chapters' content as the asset loader serves it: "Chapter1" to "Chapter3", each a template the gameplay
/// scene's registry places into the scene by running the chapter's builder. A chapter is one line of
/// <see cref="s_chapters"/>: the entrance wing (which runs the first-play tutorial itself), the show wing and the
/// deep wing; each brings its own player, HUD and audio through the gameplay start-up and uses the gameplay scene's
/// registry.
/// </summary>
public static class ChapterContent
{
    public const string KeyPrefix = "Chapter";

    // Chapter n is line n: point a line at the chapter's own builder (ChapterN's Build) when it lands.
    private static readonly SceneBuilder[] s_chapters =
    [
        Chapters.Chapter1Scene.Build,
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

    private sealed record Registration(AssetLoader Loader);
}
