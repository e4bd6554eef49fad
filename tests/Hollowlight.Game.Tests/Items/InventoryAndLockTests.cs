/*
 * Checks the inventory's count per kind and the locks that depend on it. ItemManager keeps a list
 * whose index is the kind and whose value is the number held; selecting a Key raises the entry for
 * its id, and a Lock compares the entry for its own id with totalKey. PickUpKeys fills the
 * inventory and MakeLock records which event a lock fires, in order. Opening a lock does not use
 * up the keys.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using Key = Hollowlight.Game.Items.Key;
using Lock = Hollowlight.Game.Items.Lock;

namespace Hollowlight.Game.Tests.Items;

[Collection(Registries.Name)]
public sealed class InventoryAndLockTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each call makes new key objects, so counts add up over calls: two calls with one key of kind
    /// 3 leave a count of 2.
    /// </summary>
    private void PickUpKeys(int kind, int count)
    {
        for (int i = 0; i < count; i++) _f.Make<Key>("Key" + kind + "_" + i, configure: k => k.id = kind).Select(false);
    }

    [Theory]
    [InlineData(5, 3f, true)]
    [InlineData(5, 4f, false)]
    [InlineData(6, 1f, false)]
    [InlineData(0, 0f, true)]  // an entry that grew with the list
    [InlineData(5, 0f, true)]
    [InlineData(6, 0f, false)] // beyond the list: never picked up
    [InlineData(-1, 0f, false)]
    [InlineData(5, 2.5f, true)]
    public void Three_keys_of_kind_5_fill_the_list_with_zeros_before_them(int kind, float total, bool held)
    {
        PickUpKeys(5, 3);

        Assert.Equal([0, 0, 0, 0, 0, 3], _f.Inventory.items);
        // The check is "at least": 3 held satisfies 2.5 but not 4. Kinds 0 to 4 exist with a count
        // of zero, so asking for 0 of kind 0 holds, while kind 6 lies past the end and fails even
        // for 0.
        Assert.Equal(held, _f.Inventory.CheckItem(kind, total));
    }

    [Fact]
    public void Removing_takes_one_away_and_never_goes_below_nothing_or_grows_the_list()
    {
        PickUpKeys(1, 2);
        var inv = _f.Inventory;

        inv.RemoveItem(1);
        Assert.Equal([0, 1], inv.items);
        inv.RemoveItem(1);
        // The count is already 0 here, so this call and the three after it must leave both the
        // values and the length of two unchanged.
        inv.RemoveItem(1);
        inv.RemoveItem(0);
        inv.RemoveItem(9);
        inv.RemoveItem(-3);
        Assert.Equal([0, 0], inv.items);
        Assert.False(inv.CheckItem(1, 1));
    }

    [Fact]
    public void A_negative_kind_is_logged_and_not_counted()
    {
        _f.Inventory.AddItem(-2);
        Assert.Empty(_f.Inventory.items);
        Assert.Single(_f.World.Logs.Errors);
    }

    private Lock MakeLock(int kind, int totalKey, out List<string> outcomes)
    {
        // Both events write to one list, which keeps their order. The local is needed because a
        // lambda cannot capture an out parameter.
        var log = new List<string>();
        var l = _f.Make<Lock>("Reader", ItemLook.Switch, x => { x.id = kind; x.totalKey = totalKey; });
        l.success.AddListener(() => log.Add("success"));
        l.defeat.AddListener(() => log.Add("defeat"));
        outcomes = log;
        return l;
    }

    [Fact]
    public void A_key_lock_fails_without_enough_keys_then_opens_and_keeps_the_keys_in_the_inventory()
    {
        var reader = MakeLock(kind: 3, totalKey: 2, out var outcomes);

        // The lock is tried with 0, 1 and 2 keys against a total of 2. A refusal stays silent even
        // though sound is asked for.
        var (failSounds, _) = _f.SoundsDuring(() => reader.Select(true));
        PickUpKeys(3, 1);
        reader.Select(true);
        PickUpKeys(3, 1);
        var (openSounds, last) = _f.SoundsDuring(() => reader.Select(true));

        Assert.Equal(["defeat", "defeat", "success"], outcomes);
        Assert.Equal(0, failSounds);
        Assert.Equal((1, "click"), (openSounds, last));
        Assert.Equal(2, _f.Inventory.Count(3)); // shown, not handed over
        reader.Select(false); // its collider is still on: it opens again
        Assert.Equal("success", outcomes[^1]);
    }

    [Fact]
    public void A_lock_that_needs_no_key_opens_at_once_even_without_an_inventory()
    {
        // With no inventory, a total of 0 still succeeds, and a total of 1 ends in defeat instead
        // of an exception.
        _f.World.Game.itemManager = null;
        var gate = MakeLock(kind: 9, totalKey: 0, out var outcomes);
        var needsKey = MakeLock(kind: 9, totalKey: 1, out var refused);

        gate.Select(true);
        needsKey.Select(true);

        Assert.Equal(["success"], outcomes);
        Assert.Equal(["defeat"], refused);
    }

    [Fact]
    public void Auto_solve_and_deactivation_go_through_the_lock()
    {
        var reader = MakeLock(kind: 1, totalKey: 5, out var outcomes);
        // Succeeds with none of the five keys held. OnActive then switches only the collider
        // checked here, which decides whether the ray can find the lock.
        reader.AutoSolve();
        reader.OnActive(false);
        Assert.Equal(["success"], outcomes);
        Assert.False(reader.m_collider!.Enabled);
        reader.OnActive(true);
        Assert.True(reader.m_collider.Enabled);
    }
}
