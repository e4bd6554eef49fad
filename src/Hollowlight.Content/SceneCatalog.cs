/*
 * Ties each scene name to the code that builds it, so that the engine's scene list can start a
 * scene from its name alone. RegisterAll gives the engine one name and one build delegate per
 * scene, and Names lists those same names for callers that need to go through them. FirstScene is
 * one of the registered names, so registration has to come before the opening scene is loaded.
 * Both lists are kept by hand and nothing here compares them.
 */
using Hollowlight.Content.Checks;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.MechanismLab;
using Hollowlight.Content.Menu;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Content.Sandbox;
using Hollowlight.Content.TestChapter;
using Hollowlight.Engine;

namespace Hollowlight.Content;

/// <summary>Every scene the game can load by name. The app and the smoke test register through here.</summary>
public static class SceneCatalog
{
    /// <summary>The scene the game opens with when none is asked for: the loading screen, which leads to the menu.</summary>
    public const string FirstScene = LoadingScreenScene.Name;

    /// <summary>
    /// Holds the same twenty names as RegisterAll, in the same order. A new scene needs an entry in
    /// both places: listed only here, its name would have no builder behind it from this class.
    /// </summary>
    public static readonly string[] Names = { SandboxScene.Name, RenderCheckScene.Name, AudioCheckScene.Name, TestChapterScene.Name, PlayerLabScene.Name, ItemsCheckScene.Name, MechanismLabScene.Name, DoorsCheckScene.Name, PuzzlesCheckScene.Name, AdsCheckScene.Name, SettingsCheckScene.Name, BoatCheckScene.Name, MiniGamesCheckScene.Name, CreatureLabScene.Name, ReviveCheckScene.Name, TutorialCheckScene.Name, ShootingCheckScene.Name, LoadingScreenScene.Name, MainMenuScene.Name, GamePlayScene.Name };

    /// <summary>
    /// Passes Build methods as delegates and calls none of them itself, so registering creates no
    /// scene content.
    /// </summary>
    public static void RegisterAll(GameEngine engine)
    {
        engine.Scenes.Register(SandboxScene.Name, scene => SandboxScene.Build(engine, scene));
        // Builders that take only the scene go in as method groups; those that also need the
        // engine are wrapped in a lambda that captures this engine.
        engine.Scenes.Register(RenderCheckScene.Name, RenderCheckScene.Build);
        engine.Scenes.Register(AudioCheckScene.Name, AudioCheckScene.Build);
        engine.Scenes.Register(TestChapterScene.Name, scene => TestChapterScene.Build(engine, scene));
        engine.Scenes.Register(PlayerLabScene.Name, scene => PlayerLabScene.Build(engine, scene));
        engine.Scenes.Register(ItemsCheckScene.Name, ItemsCheckScene.Build);
        engine.Scenes.Register(MechanismLabScene.Name, scene => MechanismLabScene.Build(engine, scene));
        engine.Scenes.Register(DoorsCheckScene.Name, DoorsCheckScene.Build);
        engine.Scenes.Register(PuzzlesCheckScene.Name, PuzzlesCheckScene.Build);
        engine.Scenes.Register(AdsCheckScene.Name, AdsCheckScene.Build);
        engine.Scenes.Register(SettingsCheckScene.Name, SettingsCheckScene.Build);
        engine.Scenes.Register(BoatCheckScene.Name, scene => BoatCheckScene.Build(engine, scene));
        engine.Scenes.Register(MiniGamesCheckScene.Name, scene => MiniGamesCheckScene.Build(engine, scene));
        engine.Scenes.Register(CreatureLabScene.Name, scene => CreatureLabScene.Build(engine, scene));
        engine.Scenes.Register(ReviveCheckScene.Name, scene => ReviveCheckScene.Build(engine, scene));
        engine.Scenes.Register(TutorialCheckScene.Name, scene => TutorialCheckScene.Build(engine, scene));
        engine.Scenes.Register(ShootingCheckScene.Name, scene => ShootingCheckScene.Build(engine, scene));
        engine.Scenes.Register(LoadingScreenScene.Name, scene => LoadingScreenScene.Build(engine, scene));
        engine.Scenes.Register(MainMenuScene.Name, scene => MainMenuScene.Build(engine, scene));
        engine.Scenes.Register(GamePlayScene.Name, scene => GamePlayScene.Build(engine, scene));
    }
}
