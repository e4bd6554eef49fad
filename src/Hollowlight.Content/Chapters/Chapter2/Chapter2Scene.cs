using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// Chapter 2, the show wing, built on the gameplay start-up and the level kit: the rooms of
/// <c>docs/levels/chapter2.md</c>, their dressing and lights, the characters, every object the script addresses by
/// index, the scene's event lists, and the chapter's script with its revive handler and hint pop-up.
/// </summary>
public static class Chapter2Scene
{
    public const string Name = "Chapter2";
    public const string ConversationTable = "Conversation2";

    /// <summary>The chapter's tables, named once for the HUD and the script.</summary>
    public static readonly ChapterData Data = new() { conversationTable = new TableReference(ConversationTable) };

    /// <summary>The hint offers' pictures (indices 0 to 7, one view of the level each; docs/levels/chapter2.md).</summary>
    public static int HintPictures => Chapter2Builder.HintViews.Length;

    /// <summary>The show wing's air: very dark until the fuses are back (the light manager's dark mode), warmer after.</summary>
    public static readonly Atmosphere Air = Atmosphere.Show with
    {
        Ambient = new Rgba(0.012f, 0.011f, 0.014f),
        LitAmbient = new Rgba(0.05f, 0.042f, 0.05f),
    };

    public static void Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Chapter = Data, Atmosphere = Air, Items = true });
        if (!EngineObject.Alive(LoadChapter.ins)) StandAlone(engine);
        var build = new Chapter2Builder(game);
        build.Rooms();
        game.Complete(Chapter2Builder.StartAnchor);
        build.Contents();
    }

    // Opened on its own (--scene Chapter2, a walkthrough) the wing makes what the game's start would have made: the
    // ads manager, so a revive and a hint's reward show the real card, and the chapter loader with this chapter
    // recorded as the one running, so the completion screen loads chapter 3 as it does in the game.
    private static void StandAlone(GameEngine engine)
    {
        if (engine.GetService<IAdvertising>() is null && !EngineObject.Alive(ManagerAds.ins)) new GameObject("ManagerAds").AddComponent<ManagerAds>();
        Menu.MenuServices.Ensure(engine);
        new GameObject("LoadChapter").AddComponent<LoadChapter>();
        Prefs.SetInt(Constant.currentChapter, 2);
    }
}
