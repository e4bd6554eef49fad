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

        // The reception desk facing the room, the poster behind it, a shelf of old files in the corner.
        room.Counter(new Vector3(0f, 0f, 2.1f), 180f, 3.2f);
        room.WallQuad("Poster", Side.North, 0f, 1.85f, new Vector2(1.2f, 0.9f), p.Poster);
        room.Shelf(new Vector3(2.6f, 0f, 3.7f), 180f, width: 1.4f, height: 1.8f, levels: 4, seed: 3);
        room.Chair(new Vector3(0.4f, 0f, 3.1f), 180f);
        // The waiting corner: chairs along the left wall, one knocked over; the resort's posters above them.
        for (int i = 0; i < 3; i++) room.Chair(new Vector3(-3.05f, 0f, -1.6f + i * 0.7f), 90f);
        room.Chair(new Vector3(-2.2f, 0f, 1.2f), 30f, tipped: true);
        room.Poster(Side.West, 0.3f, 1.75f, 0.6f, design: 1, tilt: 2f);
        room.Poster(Side.South, 1.8f, 1.7f, 0.55f, design: 2, tilt: -3f);
        room.Stain(-1.2f, -0.4f, 1.6f, 20f);
        room.Stain(2.1f, 0.9f, 0.9f, 75f);
        room.CeilingGrid();
        room.Pipe(Side.South, 2.7f);
        room.ExitSign(Side.East, -0.5f, 2.75f);
        // The locked door on the right wall, in its frame.
        room.Box(p.Trim, new Vector3(hx - 0.08f, 0f, -1.1f), new Vector3(hx, 2.25f, 0.1f));
        room.Box(p.Door, new Vector3(hx - 0.1f, 0f, -1f), new Vector3(hx - 0.02f, 2.15f, 0f));
        // Fixtures: the failing tube over the desk, the emergency lamp over the door.
        room.Tube("Tube", 0f, 1.06f, Rgba.FromHex("#d8f0ff"), 1.4f, 7f, flicker: true, seed: 7, burstInterval: 4f);
        room.Box(p.EmergencyGlow, new Vector3(hx - 0.08f, 2.35f, -1.45f), new Vector3(hx - 0.02f, 2.5f, -1.15f));
        room.Lamp("Emergency", new Vector3(hx - 0.4f, 2.3f, -1.3f), Palette.EmergencyRed, 0.9f, 4.5f);
    }
}
