/*
 * Runs GameplayScene's start-up without a window and checks what it leaves behind, once with a
 * start anchor that exists and once with one that does not. Load registers a scene of two joined
 * rooms, loads it at once and ticks a single frame; the tests then read the outcome from _game,
 * from static instances such as Player.ins, or from the captured log. Those statics outlive an
 * engine, so they are cleared before and after each test, and the class belongs to the Registries
 * collection.
 */
using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Kit;

/// <summary>The start-up brings up a gameplay scene a player can play, headless, on a level of two rooms built in the test.</summary>
[Collection(Registries.Name)]
public sealed class GameplaySceneTests : IDisposable
{
    /// <summary>
    /// Length of one tick in seconds. The kit has a type of the same name, but `new Frame(...)` in
    /// Load still means that type, because the language looks for a type there and passes over the
    /// constant.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly ManualInputSource _input = new();
    /// <summary>
    /// Set in the build callback before Complete runs, so it is null until Load is called and is
    /// filled in even when Complete throws.
    /// </summary>
    private GameplayScene? _game;

    /// <summary>
    /// xUnit makes a new instance per test, so this runs before each of them. Statics left by an
    /// earlier test go before the new engine exists, and the input source is in place before a
    /// scene loads.
    /// </summary>
    public GameplaySceneTests()
    {
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        _engine = new GameEngine(_logs);
        InputSystem.Of(_engine).Source = _input;
    }

    /// <summary>
    /// The engine goes first, so whatever its teardown still does with the statics is over before
    /// they are cleared.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    /// <summary>
    /// Sets the conversation table and leaves the objective table alone; the first test expects the
    /// HUD to fall back to ChapterData.DefaultObjectiveTable for it.
    /// </summary>
    private static readonly ChapterData s_chapter = new() { conversationTable = new TableReference("ConversationTest") };

    /// <summary>
    /// Builds the level between Begin and Complete: Begin supplies game.Level, the rooms and
    /// anchors go into it, and Complete then looks up startAnchor among them. An exception in the
    /// callback does not come out of LoadSceneNow but ends up in the log, which the missing-anchor
    /// test relies on.
    /// </summary>
    private void Load(string startAnchor, Action<Level>? extra = null)
    {
        _engine.Scenes.Register("KitRooms", _ =>
        {
            var game = GameplayScene.Begin(_engine, new GameplaySetup { Name = "KitRooms", Chapter = s_chapter, Atmosphere = Atmosphere.Entrance });
            _game = game;
            // Hall is 8 m deep and turned 90 degrees, so its north wall faces world +x and Side
            // lies beyond it on that axis.
            var hall = game.Level.AddRoom("Hall", new Frame(new Vector3(5f, 0f, 5f), 90f), new Vector3(6f, 3f, 8f));
            var side = game.Level.AddRoom("Side", hall.Beyond(Side.North, 0f, 4f), new Vector3(4f, 3f, 4f));
            game.Level.Doorway(hall, Side.North, 0f, side);
            // Two metres behind the middle and facing north, straight at the doorway, so the walk
            // needs no key but W.
            hall.Anchor(GameplayScene.PlayerStart, 0f, 0f, -2f, yaw: 0f);
            hall.Tube("Tube", 0f, 0f, Palette.TubeWhite, 1.2f, 8f, flicker: true);
            extra?.Invoke(game.Level);
            game.Complete(startAnchor);
            game.AddScript<ChapterManager>();
        });
        _engine.Scenes.LoadSceneNow("KitRooms");
        _engine.Tick(Frame);
    }

    [Fact]
    public void The_start_up_brings_up_a_level_the_player_walks_in_with_the_HUD_audio_and_the_chapters_tables()
    {
        Load(GameplayScene.PlayerStart);
        var game = _game!;
        // Comes first and compares the messages themselves, so a start-up that logged a warning
        // fails with its text instead of a later, vaguer assertion.
        Assert.Empty(_logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        // The services a host lacks, the registry and its layers, the audio with its voice.
        Assert.True(game.OwnPreferences);
        Assert.NotNull(_engine.GetService<MemoryPreferences>());
        Assert.True(game.Localization.IsInitialized);
        Assert.Same(game.Registry, GameManager.ins);
        Assert.Equal(LayerMask.Of(PlayerLayers.Item), game.Registry.layerData.Item);
        Assert.Same(game.Audio, AudioManager.ins);
        Assert.Same(game.Voice, game.Audio.conversationAudio);
        Assert.Same(game.Voice, game.Hud.Conversation.conversationAudio);
        Assert.Equal("ConversationTest", game.Hud.Conversation.tableReference.TableName);
        Assert.Equal(ChapterData.DefaultObjectiveTable, game.Hud.Objective.tableReference.TableName);
        Assert.Equal("ConversationTest", Assert.IsType<ChapterManager>(GameManager.ins!.chapterManager).tableReference.TableName);
        Assert.NotNull(EngineObject.FindObjectOfType<Hollowlight.Engine.Audio.AudioSource>()); // the room tone, among others
        // Single throws unless exactly one source carries this name, so a second room tone would
        // fail here as well.
        Assert.Equal("Room tone", EngineObject.FindObjectsOfType<Hollowlight.Engine.Audio.AudioSource>().Select(s => s.GameObject.Name).Single(n => n == "Room tone"));

        // The player stands at the start anchor, facing as it does, with the drone's body built.
        var start = game.Level.Anchor(GameplayScene.PlayerStart);
        Assert.Same(start.Transform, game.Points.playerStartPoint);
        Assert.True(Vector3.Distance(start.Position, Player.ins!.Transform.Position) < 0.05f);
        Assert.NotNull(game.Rig.Drone.Transform.Find(PlayerRig.DroneBodyPath));

        // It walks on the kit's floor and through the doorway into the next room.
        UIManager.ins!.OnControl(true);
        // Half a second without input, long enough for a player without a floor to drop out of the
        // 5 cm band checked next.
        for (int i = 0; i < 30; i++) _engine.Tick(Frame);
        Assert.InRange(Player.ins.Transform.Position.Y, -0.05f, 0.05f);
        _input.Next(s => s.SetKey(Key.W, true));
        var graph = game.Level.Graph;
        int side = game.Level.Room("Side").Index;
        // Gives up after 360 ticks, 6 s, and stops early once the player is in Side. The point
        // asked about is a metre above the feet, well inside the room's box and not on its floor
        // plane.
        for (int i = 0; i < 60 * 6 && graph.FindRoom(Player.ins.Transform.Position + Vector3.UnitY) != side; i++) _engine.Tick(Frame);
        Assert.Equal(side, graph.FindRoom(Player.ins.Transform.Position + Vector3.UnitY));
    }

    /// <summary>
    /// Load returns normally here, so the failure is read from the log. The message has to name the
    /// missing anchor and also list the one the level does have.
    /// </summary>
    [Fact]
    public void A_start_anchor_that_is_not_there_fails_the_scene_with_a_message_naming_it()
    {
        Load("Entrance");
        var error = Assert.Single(_logs.Errors, e => e.Message.Contains("Building scene KitRooms failed"));
        Assert.IsType<LevelBuildException>(error.Exception);
        Assert.Contains("no anchor named 'Entrance'", error.Exception!.Message);
        Assert.Contains(GameplayScene.PlayerStart, error.Exception.Message);
    }
}
