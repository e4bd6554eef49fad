using Hollowlight.Content;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.MechanismLab;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Content.TestChapter;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Kit;

/// <summary>The scenes moved onto the kit record their rooms: the renderer's graph is there, and the player starts inside it.</summary>
[Collection(Registries.Name)]
public sealed class LabRoomsTests
{
    [Theory]
    [InlineData(TestChapterScene.Name, 1, 0, "Reception")]
    [InlineData(PlayerLabScene.Name, 1, 0, "Hall")]
    // Beyond the kit's aisle doorways, neighbouring bays see each other over their partitions and the first bays through
    // the entrance: one doorway more per pair of neighbours and per side.
    [InlineData(MechanismLabScene.Name, 2 + 2 * GalleryHall.Slots, 1 + 2 * GalleryHall.Slots + 2 * (GalleryHall.Slots - 1) + 2, "Entrance")]
    // The kit's nine rooms plus the spaces behind the arena, the corridor's ends and the sections' halls the lab adds for the renderer.
    [InlineData(CreatureLabScene.Name, 15, 12, "Hub")]
    public void A_scene_on_the_kit_records_its_rooms_and_the_player_starts_in_one(string scene, int rooms, int doorways, string startRoom)
    {
        GameWorld.ClearRegistries();
        using var engine = new GameEngine(new ListLoggerFactory());
        SceneCatalog.RegisterAll(engine);
        engine.Scenes.LoadSceneNow(scene);
        engine.Tick(1f / 60f);

        var graph = RenderWorld.For(engine).RoomGraph;
        Assert.NotNull(graph);
        Assert.Equal(rooms, graph!.Rooms.Count);
        Assert.Equal(doorways, graph.Doorways.Count);
        int at = graph.FindRoom(Player.ins!.Transform.Position + System.Numerics.Vector3.UnitY);
        Assert.Equal(startRoom, graph.Rooms[at].Name);
        // Every doorway joins two recorded rooms and lies on the boundary of both.
        foreach (var d in graph.Doorways)
        {
            var a = graph.Rooms[d.RoomA].Bounds; var b = graph.Rooms[d.RoomB].Bounds;
            Assert.True(a.SqrDistance(d.Center) < 0.1f && b.SqrDistance(d.Center) < 0.1f, $"doorway {d.Index} at {d.Center} is not between {graph.Rooms[d.RoomA].Name} and {graph.Rooms[d.RoomB].Name}");
        }
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }
}
