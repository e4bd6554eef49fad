/*
 * Covers the way from looking at an item to selecting it, and the highlight shown meanwhile.
 * TestPointer casts a ray and keeps the item it found in CurrentItem; PickUp reads that through
 * its crosshair and selects the item. A test must therefore call Look or set CurrentItem before
 * PickUpItem has anything to act on. The highlight tests skip the ray and call SetHighlighted
 * directly, reading the result from ItemGlow. A separate class measures that switching the
 * highlight allocates nothing.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using Key = Hollowlight.Game.Items.Key;

namespace Hollowlight.Game.Tests.Items;

/// <summary>A crosshair stand-in: the object its ray last found, found the way the real one does.</summary>
public sealed class TestPointer : Behaviour, IItemPointer
{
    /// <summary>
    /// The setter is public so that a test can name a target, or none, without casting a ray.
    /// </summary>
    public GameObject? CurrentItem { get; set; }

    /// <summary>Casts like the crosshair: a hit on the "Item" layer makes the collider's parent current.</summary>
    public bool Look(Vector3 from, Vector3 direction)
    {
        int itemLayer = GameEngine.Current.Layers.NameToLayer(Constant.Item);
        // The ray reaches 5 units; the fixture's items stand at (0, 1, 2), 2 units from the eye
        // point used below. A miss or a hit on another layer returns false and leaves CurrentItem
        // as it was.
        if (!Physics.Raycast(from, direction, out var hit, 5f) || hit.Collider.GameObject.Layer != itemLayer) return false;
        // The collider sits on a child of the item, so the parent is the item itself. A collider
        // without a parent sets CurrentItem to null, yet the method still returns true.
        CurrentItem = hit.Collider.Transform.Parent?.GameObject;
        return true;
    }
}

[Collection(Registries.Name)]
public sealed class PickUpAndLookTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The frame at the end is part of the set-up: during it the button looks up its crosshair and
    /// hides itself together with the sensor. Tests that need it visible must activate it
    /// afterwards.
    /// </summary>
    private (PickUp Button, TestPointer Pointer, GameObject Sensor) Button()
    {
        _f.Engine.BeginBuild();
        var pointer = new GameObject("Crosshair").AddComponent<TestPointer>();
        var sensor = new GameObject("CrosshairSensor");
        var button = new GameObject("PickUpButton").AddComponent<PickUp>();
        button.CrosshairSensor = sensor;
        _f.Engine.EndBuild();
        _f.Engine.Tick(GameWorld.Frame);
        return (button, pointer, sensor);
    }

    [Fact]
    public void The_button_starts_hidden_and_shows_the_sensor_only_while_shown()
    {
        var (button, pointer, sensor) = Button();

        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(sensor.ActiveSelf);
        Assert.Same(pointer, button.crosshair); // found on its first frame
        button.GameObject.SetActive(true);
        Assert.True(sensor.ActiveSelf);
        button.GameObject.SetActive(false);
        Assert.False(sensor.ActiveSelf);
    }

    [Fact]
    public void The_ray_finds_the_child_collider_and_the_press_selects_its_parent_once()
    {
        var card = _f.Make<Key>("Card", configure: k => k.id = 0); // at (0, 1, 2)
        var (button, pointer, _) = Button();
        _f.Engine.Tick(GameWorld.Frame); // the collider joins the physics world

        Assert.True(pointer.Look(new Vector3(0, 1, 0), Vector3.UnitZ));
        Assert.Same(card.GameObject, pointer.CurrentItem);
        var select = card.Transform.Find("Select")!;
        Assert.Equal(Constant.Item, _f.Engine.Layers.LayerToName(select.GameObject.Layer));
        Assert.Same(card, Item.FromCollider(select.GameObject.GetComponent<Collider>()));

        button.GameObject.SetActive(true);
        button.PickUpItem();
        button.PickUpItem(); // the same press reaching the button twice
        // Selecting a hidden key directly would count it again, so a count of 1 shows that the
        // button stops the second press before it reaches the item.
        Assert.Equal(1, _f.Inventory.Count(0));
        _f.Engine.Tick(GameWorld.Frame);
        Assert.False(pointer.Look(new Vector3(0, 1, 0), Vector3.UnitZ)); // nothing left to hit once collected
    }

    [Fact]
    public void A_press_on_an_object_that_is_no_item_does_nothing()
    {
        var (button, pointer, _) = Button();
        _f.Engine.BeginBuild();
        // Two cases that must pass quietly: a current object without an Item component, and then
        // no current object at all.
        pointer.CurrentItem = new GameObject("Wall");
        _f.Engine.EndBuild();
        button.PickUpItem();
        pointer.CurrentItem = null;
        button.PickUpItem();
        Assert.Empty(_f.World.Logs.Errors);
    }

    [Fact]
    public void Highlighting_lights_the_model_cyan_and_shows_the_rim_until_switched_off()
    {
        var remote = _f.Make<Remote>("Remote", ItemLook.Remote);
        var other = _f.Make<Remote>("Remote2", ItemLook.Remote);
        var glow = remote.GetComponent<ItemGlow>()!;
        // The materials are noted before the first highlight, as the look that switching off has
        // to bring back.
        var normal = glow.renderers.Select(r => r.Material).ToList();
        var rim = glow.rim!;

        remote.SetHighlighted(true);
        // Repeated on purpose: if the second call saved the lit materials as the normal ones,
        // switching off would leave the item lit and the last comparison would fail.
        remote.SetHighlighted(true);
        Assert.True(remote.IsHighlighted);
        Assert.True(rim.ActiveSelf);
        Assert.All(glow.renderers, r => Assert.True(r.Material!.Emission.B > 0.3f));
        Assert.All(other.GetComponent<ItemGlow>()!.renderers, r => Assert.DoesNotContain("highlighted", r.Material!.Name)); // the shared look is untouched

        remote.SetHighlighted(false);
        Assert.False(rim.ActiveSelf);
        Assert.Equal(normal, glow.renderers.Select(r => r.Material));
    }

    [Fact]
    public void A_collected_item_loses_its_accent_and_a_held_remote_no_longer_catches_the_ray()
    {
        var card = _f.Make<Key>("Card");
        var plug = _f.Make<Flug>("Plug", ItemLook.Plug);
        var remote = _f.Make<Remote>("Remote", ItemLook.Remote);
        // All three are lit before they are selected, so the checks below show that the selection
        // cleared the highlight.
        foreach (var item in new Item[] { card, plug, remote }) item.SetHighlighted(true);

        card.Select(true);
        plug.Select(true);
        remote.Select(true);

        card.GameObject.SetActive(true); // shown again by a chapter step
        Assert.False(card.IsHighlighted);
        Assert.All(plug.GetComponent<ItemGlow>()!.renderers, r => Assert.DoesNotContain("highlighted", r.Material!.Name)); // the model in the hand
        Assert.False(remote.IsHighlighted);
        // The remote stays active in the hand, so hiding cannot keep it from the ray; its
        // colliders have to be off instead.
        Assert.All(remote.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void An_item_without_a_look_can_still_be_highlighted()
    {
        _f.Engine.BeginBuild();
        var bare = new GameObject("Bare").AddComponent<Item>();
        _f.Engine.EndBuild();
        // This item has no ItemGlow, as it was not made by the content factory. The call has
        // nothing to light, so IsHighlighted stays false and nothing is thrown.
        bare.SetHighlighted(true);
        Assert.False(bare.IsHighlighted);
    }
}

[Collection(SteadyStateCollection.Name)]
public sealed class ItemHighlightAllocationTests
{
    [Fact]
    public void Toggling_the_highlight_allocates_nothing_once_warm()
    {
        using var f = new ItemFixture(hud: false);
        var items = new[] { f.Make<Key>("A"), f.Make<Key>("B", ItemLook.Battery) };
        // Warm-up: i = 0 and 1 light the two items, 2 and 3 switch them off, and 4 to 7 repeat
        // this. Whatever is created on first use thus exists before the measurement starts.
        for (int i = 0; i < 8; i++) items[i % 2].SetHighlighted(i % 4 < 2);

        // Counts the bytes allocated by this thread alone, so work on other threads does not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each item goes through 100 on-and-off pairs, so even a small allocation per switch would
        // show in the difference.
        for (int i = 0; i < 200; i++)
        {
            items[i % 2].SetHighlighted(true);
            items[i % 2].SetHighlighted(false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
