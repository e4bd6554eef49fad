/*
 * Checks what the player sees and hears on a pick-up, and which items are announced at all. The
 * first test goes the whole way through the HUD's PickUpItem, with a stub pointer aimed at the
 * item, and then waits for the feedback to end. The second asks ItemLabel and PickupToast
 * directly, without picking anything up.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

using Key = Hollowlight.Game.Items.Key;

/// <summary>A pick-up is seen and heard: the item leaves the world, its counter lights up, a line names it.</summary>
[Collection(Registries.Name)]
public sealed class PickupFeedbackTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes the place of the crosshair, so the test chooses the item to pick up without aiming at
    /// it.
    /// </summary>
    private sealed class Pointer(GameObject? target) : IItemPointer
    {
        public GameObject? CurrentItem { get; set; } = target;
    }

    [Fact]
    public void Picking_up_a_card_hides_it_sounds_counts_it_with_a_flash_and_names_it()
    {
        var hud = _world.Hud!;
        _world.Engine.BeginBuild();
        var card = new GameObject("CardA").AddComponent<Key>();
        // One card is registered against a total of 2, so a single pick-up must read "1/2".
        var counter = ItemBarLink.AddCounter(null, 0, null, [card], 2);
        _world.Engine.EndBuild();
        _world.Engine.Tick(GameWorld.Frame);
        hud.PickUp.crosshair = new Pointer(card.GameObject);
        var flash = hud.ItemBar.Transform.GetChild(0).GameObject.GetComponent<ItemSlotFlash>()!;
        Assert.False(flash.Flashing);

        hud.PickUp.PickUpItem();
        _world.Engine.Tick(GameWorld.Frame);

        Assert.False(card.GameObject.ActiveSelf);
        Assert.Equal(Constant.pickup, _world.Audio.LastSound);
        Assert.Equal("1/2", hud.ItemBar.items[0]!.Shown);
        Assert.True(flash.Flashing);
        Assert.Equal("Taken: Key card", hud.PickupToast.Shown);
        // Runs 0.1 seconds past the toast's hold and fade, by which time the counter's flash must
        // be over too.
        _world.Run(PickupToast.HoldSeconds + PickupToast.FadeSeconds + 0.1f);
        Assert.Equal(string.Empty, hud.PickupToast.Shown);
        Assert.False(flash.Flashing);
    }

    [Fact]
    public void Things_that_stay_in_the_world_are_not_announced_and_content_may_name_its_items()
    {
        _world.Engine.BeginBuild();
        var lever = new GameObject("Lever").AddComponent<Switch>();
        var fuse = new GameObject("Fuse").AddComponent<Key>();
        // This text replaces the name a Key gets without a label: "Taken: Fuse" here, "Taken: Key
        // card" in the test above.
        fuse.GameObject.AddComponent<ItemLabel>().label = "Fuse";
        _world.Engine.EndBuild();
        Assert.Null(ItemLabel.For(lever));
        // Presses on keys that stay where they are: a board's rotor, a keypad's key, a button, a colour lamp.
        Item[] pressed =
        [
            new GameObject("Rotor").AddComponent<RotationButton>(), new GameObject("Digit").AddComponent<KeyBoard>(),
            new GameObject("Button").AddComponent<ClickButton>(), new GameObject("Lamp").AddComponent<LightCollor>(),
        ];
        Assert.All(pressed, p => Assert.Null(ItemLabel.For(p)));
        Assert.Equal("Fuse", ItemLabel.For(fuse));
        // Announced before the fuse, while no toast has been shown, so that any text would have to
        // come from the lever.
        PickupToast.Announce(lever);
        Assert.Equal(string.Empty, _world.Hud!.PickupToast.Shown);
        PickupToast.Announce(fuse);
        Assert.Equal("Taken: Fuse", _world.Hud!.PickupToast.Shown);
    }
}
