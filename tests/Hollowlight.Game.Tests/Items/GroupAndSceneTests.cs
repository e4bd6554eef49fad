/*
 * Covers items handled as numbered groups by ObjectManager, and two scene objects with a success
 * event of their own, BookShelf and Glass. Registry turns lists of items into an ObjectManager,
 * whose methods address a group by index and a single item by group and index. Items are made
 * before the registry, because each Make call runs a complete build. Results are read from the
 * fixture's inventory, sound count and error log, and from the active flags of the objects.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using ItemGroup = Hollowlight.Game.Items.Items;
using Key = Hollowlight.Game.Items.Key;

namespace Hollowlight.Game.Tests.Items;

[Collection(Registries.Name)]
public sealed class GroupAndSceneTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The position of a list in the arguments becomes its group index, so empty lists serve as
    /// padding: Registry([], [], [], pieces) puts the pieces in group 3. Without arguments the
    /// registry has no groups at all.
    /// </summary>
    private ObjectManager Registry(params List<Item>[] groups)
    {
        _f.Engine.BeginBuild();
        var registry = new GameObject("Objects").AddComponent<ObjectManager>();
        for (int i = 0; i < groups.Length; i++) registry.items.Add(new ItemGroup("group " + i, groups[i]));
        _f.Engine.EndBuild();
        return registry;
    }

    [Fact]
    public void Groups_show_hide_and_collect_their_items_as_one()
    {
        var keys = new List<Item> { _f.Make<Key>("K0", configure: k => k.id = 4), _f.Make<Key>("K1", configure: k => k.id = 4) };
        var battery = _f.Make<Battery>("B", ItemLook.Battery);
        var registry = Registry(keys, [battery]);
        int fired = 0;
        foreach (var k in keys) k.success.AddListener(() => fired++);

        // Going by the checks, ReTurnItems hides the objects of a group and GetItems shows them.
        // Neither collects anything, as the count of kind 4 is only 2 after the later SelectItems.
        registry.ReTurnItems(0);
        Assert.All(keys, k => Assert.False(k.GameObject.ActiveSelf));
        registry.GetItems(0);
        Assert.All(keys, k => Assert.True(k.GameObject.ActiveSelf));
        registry.ReTurnItems(1);
        registry.GetItem(1, 0);
        Assert.True(battery.GameObject.ActiveSelf);

        var (sounds, _) = _f.SoundsDuring(() => registry.SelectItems(0, false));
        Assert.Equal((0, 2, 2), (sounds, fired, _f.Inventory.Count(4)));
        Assert.All(keys, k => Assert.False(k.GameObject.ActiveSelf));

        // A group collected again by code counts again: a hidden item is only an inactive object.
        registry.SelectItems(0, true);
        // Two keys collected twice make 2 + 2 = 4.
        Assert.Equal(4, _f.Inventory.Count(4));
    }

    [Fact]
    public void Collecting_the_light_pieces_silently_queues_them_on_the_board_in_group_order()
    {
        _f.Engine.BeginBuild();
        var board = new GameObject("Board").AddComponent<RotationLock>();
        _f.Engine.EndBuild();
        // Piece0 to Piece3 are created in that order and then reversed, so a board that queued
        // them by creation order would fail the comparison. Row and column come from the number:
        // piece 3 gets row 1, column 1.
        var pieces = Enumerable.Range(0, 4)
            .Select(i => (Item)_f.Make<LightRotate>("Piece" + i, ItemLook.LightPiece, p => { p.rotationLock = board; p.row = i / 2; p.column = i % 2; }))
            .Reverse().ToList(); // group order, not creation order
        var registry = Registry([], [], [], pieces);

        var (sounds, _) = _f.SoundsDuring(() => registry.items[3].SelectItems(false));

        Assert.Equal(0, sounds);
        Assert.Equal(pieces, board.lights.Cast<Item>());
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(7, 0)]
    [InlineData(0, 5)]
    public void An_index_the_chapter_has_not_got_is_logged_and_changes_nothing(int group, int index)
    {
        var key = _f.Make<Key>("K", configure: k => k.id = 0);
        var registry = Registry([key]);
        // The key is hidden first, so a call that reached it by mistake would show or count it.
        key.GameObject.SetActive(false);

        registry.GetItem(group, index);
        // The two group calls take no item index, so the row whose group 0 does exist uses group 9
        // for them instead. Every row therefore makes three failing calls and logs three errors:
        // (0, 5) runs GetItem(0, 5), GetItems(9) and SelectItems(9, true).
        registry.GetItems(group == 0 ? 9 : group);
        registry.SelectItems(group == 0 ? 9 : group, true);

        Assert.False(key.GameObject.ActiveSelf);
        Assert.Empty(_f.Inventory.items);
        Assert.Equal(3, _f.World.Logs.Errors.Count);
    }

    [Fact]
    public void A_default_group_without_a_list_does_nothing()
    {
        var registry = Registry();
        // A default value runs no constructor, so this entry has no item list. Its index is valid,
        // which is why nothing is logged here, unlike for an index out of range.
        registry.items.Add(default);
        registry.GetItems(0);
        registry.SelectItems(0, true);
        Assert.Empty(_f.World.Logs.Errors);
    }

    [Fact]
    public void A_bookshelf_opens_on_the_book_that_reaches_its_total_and_never_again()
    {
        _f.Engine.BeginBuild();
        var shelf = new GameObject("Shelf").AddComponent<BookShelf>();
        shelf.totalBook = 3;
        _f.Engine.EndBuild();
        var opened = new List<int>();
        shelf.success.AddListener(() => opened.Add((int)shelf.currentBook));

        // The third call reaches the total of 3 and opens the shelf; the fourth and fifth must not
        // fire again. The listener stores the count at the moment of opening, so the single entry
        // 3 proves both when and how often.
        for (int i = 0; i < 5; i++) shelf.CheckLock();

        Assert.Equal([3], opened);
    }

    /// <summary>
    /// Serves as a template: Glass gets this method as a delegate and has it fill a root object.
    /// The shards carry a renderer and a body because Assert.All passes on an empty list, so the
    /// material and mass checks would otherwise prove nothing.
    /// </summary>
    private static void Shards(GameObject root)
    {
        for (int i = 0; i < 3; i++)
        {
            var shard = new GameObject("Shard" + i, root.Transform);
            shard.AddComponent<MeshRenderer>().Mesh = Mesh.CreateCube();
            shard.AddComponent<Rigidbody>();
        }
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(0f, false)]
    public void A_pane_hit_by_the_drone_succeeds_once_breaks_into_shards_and_they_go_after_their_lifetime(float lifetime, bool removed)
    {
        var shardMaterial = new Material("shard");
        _f.Engine.BeginBuild();
        var pane = new GameObject("Pane");
        pane.Transform.Position = new Vector3(1, 2, 3);
        pane.Transform.LocalScale = new Vector3(2, 1, 0.1f);
        var glass = pane.AddComponent<Glass>();
        glass.BrokenGlassGO.Add(Shards);
        glass.ShardMaterial = shardMaterial;
        glass.ShardsLifetime = lifetime;
        _f.Engine.EndBuild();
        int fired = 0;
        glass.success.AddListener(() => fired++);

        ICollisionDrone target = glass;
        var (sounds, last) = _f.SoundsDuring(() => target.OnConllisonDrone(Vector3.UnitZ));

        Assert.Equal((1, 1, "breakglass"), (fired, sounds, last));
        Assert.False(pane.ActiveSelf);
        var copy = glass.BrokenGlassInstance!;
        // The pane itself is switched off, so the shards hang under a separate object that has to
        // take over the pane's position and scale to appear in the same spot.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 1, 0.1f), copy.Transform.LocalScale);
        Assert.All(copy.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(shardMaterial, r.Material));
        Assert.All(copy.GetComponentsInChildren<Rigidbody>(), b => Assert.Equal(0.5f, b.Mass));

        // Runs half a second past the lifetime. With 3 the shards are gone after 3.5 seconds; with
        // 0 they are still there after 0.5, so zero keeps them instead of removing them at once.
        _f.World.Run(lifetime + 0.5);
        Assert.Equal(removed, copy.IsDestroyed);
    }

    [Fact]
    public void A_pane_without_templates_still_vanishes_and_logs()
    {
        _f.Engine.BeginBuild();
        var glass = new GameObject("Pane").AddComponent<Glass>();
        _f.Engine.EndBuild();
        // With no template in BrokenGlassGO there is nothing to break into: the pane is still
        // hidden, and the lack is logged once rather than thrown.
        glass.BreakIt();
        Assert.False(glass.GameObject.ActiveSelf);
        Assert.Single(_f.World.Logs.Errors);
    }
}
