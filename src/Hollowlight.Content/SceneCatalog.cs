using Hollowlight.Content.Checks;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.MechanismLab;
using Hollowlight.Content.Menu;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Content.Sandbox;
using Hollowlight.Content.TestChapter;
using Hollowlight.Engine;

namespace Hollowlight.Content;

/// <summary>Builds one scene into the engine's scene being made.</summary>
public delegate void SceneBuilder(GameEngine engine, Scene scene);

/// <summary>Every scene the game can load by name, in one table of name and builder. The app and the smoke test register through here.</summary>
public static class SceneCatalog
{
    /// <summary>The scene the game opens with when none is asked for: the loading screen, which leads to the menu.</summary>
    public const string FirstScene = LoadingScreenScene.Name;

    public static readonly IReadOnlyList<(string Name, SceneBuilder Build)> Scenes =
    [
        (SandboxScene.Name, SandboxScene.Build),
        (RenderCheckScene.Name, (_, s) => RenderCheckScene.Build(s)),
        (AudioCheckScene.Name, (_, s) => AudioCheckScene.Build(s)),
        (TestChapterScene.Name, TestChapterScene.Build),
        (PlayerLabScene.Name, PlayerLabScene.Build),
        (ItemsCheckScene.Name, (_, s) => ItemsCheckScene.Build(s)),
        (MechanismLabScene.Name, (e, s) => MechanismLabScene.Build(e, s)),
        (DoorsCheckScene.Name, (_, s) => DoorsCheckScene.Build(s)),
        (PuzzlesCheckScene.Name, (_, s) => PuzzlesCheckScene.Build(s)),
        (AdsCheckScene.Name, (_, s) => AdsCheckScene.Build(s)),
        (SettingsCheckScene.Name, (_, s) => SettingsCheckScene.Build(s)),
        (BoatCheckScene.Name, BoatCheckScene.Build),
        (MiniGamesCheckScene.Name, MiniGamesCheckScene.Build),
        (CreatureLabScene.Name, CreatureLabScene.Build),
        (ReviveCheckScene.Name, ReviveCheckScene.Build),
        (TutorialCheckScene.Name, TutorialCheckScene.Build),
        (ShootingCheckScene.Name, ShootingCheckScene.Build),
        (LoadingScreenScene.Name, LoadingScreenScene.Build),
        (MainMenuScene.Name, MainMenuScene.Build),
        (GamePlayScene.Name, GamePlayScene.Build),
        // The chapters on their own, as the loader serves them ("Chapter1".."Chapter3"), for a direct --scene.
        (ChapterContent.KeyPrefix + "1", ChapterContent.Builder(1)),
        (ChapterContent.KeyPrefix + "2", ChapterContent.Builder(2)),
        (ChapterContent.KeyPrefix + "3", ChapterContent.Builder(3)),
        (Chapters.Chapter1TourScene.Name, Chapters.Chapter1TourScene.Build),
        (Chapters.Chapter1BenchScene.Start, Chapters.Chapter1BenchScene.BuildStart),
        (Chapters.Chapter1BenchScene.Atrium, Chapters.Chapter1BenchScene.BuildAtrium),
        (Chapters.Chapter1BenchScene.Chase, Chapters.Chapter1BenchScene.BuildChase),
        (Chapters.Chapter2TourScene.Name, Chapters.Chapter2TourScene.Build),
        (Chapters.Chapter2BenchScene.Start, Chapters.Chapter2BenchScene.BuildStart),
        (Chapters.Chapter2BenchScene.Bar, Chapters.Chapter2BenchScene.BuildBar),
        (Chapters.Chapter2BenchScene.Chase, Chapters.Chapter2BenchScene.BuildChase),
        (Chapters.Chapter3TourScene.Name, Chapters.Chapter3TourScene.Build),
        (Chapters.Chapter3BenchScene.Hollow, Chapters.Chapter3BenchScene.BuildHollow),
        (Chapters.Chapter3BenchScene.Canal, Chapters.Chapter3BenchScene.BuildCanal),
    ];

    public static readonly string[] Names = [.. Scenes.Select(s => s.Name)];

    public static void RegisterAll(GameEngine engine)
    {
        foreach (var (name, build) in Scenes) engine.Scenes.Register(name, scene => build(engine, scene));
    }
}
