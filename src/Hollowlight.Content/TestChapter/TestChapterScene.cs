using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.TestChapter;

/// <summary>
/// A small dark reception room that runs the whole game spine: the gameplay start-up (registry, player, HUD, the game
/// audio with voice and named sounds), a start point and <see cref="TestChapterScript"/>. Built on the level kit.
/// </summary>
/// <remarks>
/// The start-up brings the services the scene needs when the host has not registered them (preferences,
/// localization, asset loader, audio); a host that registers its own keeps them.
/// </remarks>
public static class TestChapterScene
{
    public const string Name = "TestChapter";
    public const string ConversationTable = "ConversationTest";
    public const string ObjectiveTable = ChapterData.DefaultObjectiveTable;

    /// <summary>The chapter's tables, named once for the HUD and the script.</summary>
    public static readonly ChapterData Data = new() { conversationTable = new TableReference(ConversationTable) };

    /// <summary>Where the chapter puts the player: the back of the room, facing the desk.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0f, -2.6f);

    public static void Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Chapter = Data, Atmosphere = Atmosphere.Closed });
        BuildRoom(game.Level);
        game.Complete();
        var script = game.AddScript<TestChapterScript>();
        script.endsOnLastChapter = game.OwnPreferences;
    }

    // A closed reception room, 7 x 3 x 8 m: tiled floor, concrete walls with a painted dado, ceiling panels, a
    // desk with a poster behind it, a locked door on the right, one failing tube and a red emergency lamp.
    private static void BuildRoom(Level level)
    {
        var p = level.Palette;
        var room = level.AddRoom("Reception", Frame.World, new Vector3(7f, 3f, 8f), new RoomStyle { Dado = true });
        float hx = room.Width * 0.5f;
        room.Anchor(GameplayScene.PlayerStart, StartPosition);

        // The reception desk with its counter top, and the poster behind it.
        room.Box(p.Wood, new Vector3(-1.6f, 0f, 1.8f), new Vector3(1.6f, 1.05f, 2.4f), solid: true);
        room.Box(p.Trim, new Vector3(-1.7f, 1.05f, 1.7f), new Vector3(1.7f, 1.12f, 2.5f));
        room.WallQuad("Poster", Side.North, 0f, 1.85f, new Vector2(1.2f, 0.9f), p.Poster);
        // The locked door on the right wall, in its frame.
        room.Box(p.Trim, new Vector3(hx - 0.08f, 0f, -1.1f), new Vector3(hx, 2.25f, 0.1f));
        room.Box(p.Door, new Vector3(hx - 0.1f, 0f, -1f), new Vector3(hx - 0.02f, 2.15f, 0f));
        // Fixtures: the failing tube over the desk, the emergency lamp over the door.
        room.Tube("Tube", 0f, 1.06f, Rgba.FromHex("#d8f0ff"), 1.4f, 7f, flicker: true, seed: 7, burstInterval: 4f);
        room.Box(p.EmergencyGlow, new Vector3(hx - 0.08f, 2.45f, -0.65f), new Vector3(hx - 0.02f, 2.6f, -0.35f));
        room.Lamp("Emergency", new Vector3(hx - 0.4f, 2.4f, -0.5f), Palette.EmergencyRed, 0.9f, 4.5f);
    }
}
