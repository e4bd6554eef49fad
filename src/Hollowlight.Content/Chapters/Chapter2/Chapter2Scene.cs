using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;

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

    /// <summary>The show wing's air: very dark until the fuses are back (the light manager's dark mode), warmer after.</summary>
    public static readonly Atmosphere Air = Atmosphere.Show with
    {
        Ambient = new Rgba(0.012f, 0.011f, 0.014f),
        LitAmbient = new Rgba(0.05f, 0.042f, 0.05f),
    };

    public static void Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Chapter = Data, Atmosphere = Air, Items = true });
        var build = new Chapter2Builder(game);
        build.Rooms();
        game.Complete(Chapter2Builder.StartAnchor);
        build.Contents();
    }
}
