/*
 * Checks the item bar, which shows collected counts such as 1/5 in slots addressed by id. A
 * counter component registers itself with the bar on its first frame, and its AddItem then updates
 * the bar's slot of the same id. Tests cover the upper limit, gaps between ids, repeated
 * registration and ids without a slot.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class ItemBarTests : IDisposable
{
    private readonly GameWorld _world = new();
    private ItemUiManager Bar => _world.Hud!.ItemBar;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The fields are set between BeginBuild and EndBuild, before the first frame, because
    /// registration reads id, total and sprite then.
    /// </summary>
    private ItemUI Counter(int id, int total, string sprite = "items/battery")
    {
        _world.Engine.BeginBuild();
        var source = new GameObject("Counter" + id).AddComponent<ItemUI>();
        source.id = id;
        source.total = total;
        source.sprite = sprite;
        _world.Engine.EndBuild();
        _world.Engine.Tick(GameWorld.Frame); // its first frame registers it
        return source;
    }

    /// <summary>
    /// Only for ids already registered; a gap in the list is null and would throw.
    /// </summary>
    private string Shown(int id) => Bar.items[id]!.Shown;

    [Fact]
    public void A_counter_shows_zero_of_its_total_and_never_counts_past_it()
    {
        var battery = Counter(0, 5);
        Assert.True(Bar.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal("0/5", Shown(0));
        Assert.Equal("items/battery", Bar.items[0]!.image!.Sprite);

        battery.AddItem();
        Assert.Equal("1/5", Shown(0));
        // Six more on top of one would make seven, so the count has to stop at the total of five.
        for (int i = 0; i < 6; i++) battery.AddItem();
        Assert.Equal("5/5", Shown(0));
    }

    [Fact]
    public void Counters_registered_out_of_order_both_show_and_both_count()
    {
        var plugs = Counter(2, 3);
        // Registering id 2 first makes the list three long, with null at 0 and 1 until those ids
        // arrive.
        Assert.Equal(3, Bar.items.Count);
        Assert.Null(Bar.items[0]);
        Assert.False(Bar.Transform.GetChild(1).GameObject.ActiveSelf);

        var keys = Counter(0, 2);
        plugs.AddItem();
        keys.AddItem();
        keys.AddItem();

        Assert.Equal("1/3", Shown(2));
        Assert.Equal("2/2", Shown(0));
        Assert.Null(Bar.items[1]);
    }

    [Fact]
    public void Registering_a_shown_counter_again_keeps_its_count_and_unknown_ids_do_nothing()
    {
        var keys = Counter(1, 4);
        keys.AddItem();
        // Neither the total of 9 nor the new sprite restarts the counter: it still reads 1/4.
        Bar.AddItemDisplay(1, "other", 9);
        // Id 3 lies beyond the registered ones, while id 0 below is an empty gap before id 1.
        Bar.UpdateItem(3);
        Bar.UpdateItem(0);

        Assert.Equal("1/4", Shown(1));
        Assert.Empty(_world.Logs.Errors);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)] // more counters than the bar has slots
    public void An_id_the_bar_cannot_show_is_logged_and_counting_it_does_nothing(int id)
    {
        Bar.AddItemDisplay(id, null, 3);
        Bar.UpdateItem(id);

        // One error for two calls: registering the id logs, counting it stays silent.
        Assert.Single(_world.Logs.Errors);
    }
}
