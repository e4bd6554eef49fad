/*
 * Checks what the crosshair finds at the centre of the view, and how the pick-up button, the F key
 * and the item's highlight follow it. Items are added in the PlayerWorld setup callback, which
 * fills the captured variable, and a few ticks let the crosshair look before anything is read. The
 * button shows while an item is in view, whereas Crosshair.Item keeps the last one found, so the
 * two can disagree.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

[Collection(Registries.Name)]
public sealed class CrosshairTests
{
    /// <summary>
    /// On the line of sight: at eye height, 2.5 m along the +Z direction the player faces at the
    /// start.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, PlayerRig.EyeHeight, 2.5f);

    private static void Floor(PlayerWorld w) => PlayerWorld.Box("Floor", new Vector3(-5f, -1f, -5f), new Vector3(5f, 0f, 10f), layer: PlayerLayers.Ground);

    [Theory]
    [InlineData(PlayerLayers.Item, true)]
    [InlineData(0, false)]
    [InlineData(PlayerLayers.Ground, false)]
    public void The_view_centre_finds_an_item_only_on_the_Item_layer(int layer, bool found)
    {
        CountingItem? item = null;
        using var w = new PlayerWorld(x => { Floor(x); item = PlayerWorld.AddItem(Ahead, layer); });
        w.Tick(2);
        var crosshair = Crosshair.ins!;
        // A hit is expected for all three layers. The layer decides whether the object counts as
        // an item, not whether it stops the view.
        Assert.True(crosshair.HasHit);
        Assert.Equal(Ahead.Z - 0.2f, crosshair.Transform.Position.Z, 2); // the marker sits on the near face
        Assert.Equal(found, w.Hud.PickUpButton.GameObject.ActiveSelf);
        Assert.Equal(found ? item!.GameObject : null, crosshair.Item);
    }

    [Fact]
    public void A_wall_in_front_hides_the_item_and_the_marker_sits_on_the_wall()
    {
        using var w = new PlayerWorld(x =>
        {
            Floor(x);
            PlayerWorld.AddItem(Ahead);
            // The wall's near face at z = 1.4 lies before the item's at 2.3, so the view must end
            // there and the marker with it.
            PlayerWorld.Box("Wall", new Vector3(-2f, 0f, 1.4f), new Vector3(2f, 3f, 1.6f));
        });
        w.Tick(2);
        Assert.Null(Crosshair.ins!.Item);
        Assert.False(w.Hud.PickUpButton.GameObject.ActiveSelf);
        Assert.Equal(1.4f, Crosshair.ins.Transform.Position.Z, 2);
    }

    [Fact]
    public void Out_of_reach_the_marker_goes_30_m_ahead_and_the_last_item_is_kept()
    {
        CountingItem? item = null;
        using var w = new PlayerWorld(x => { Floor(x); item = PlayerWorld.AddItem(Ahead); });
        w.Tick(2);
        Assert.Same(item!.GameObject, Crosshair.ins!.Item);
        // Levels the view before the half turn; with sensitivity 1 an input of 180 turns the
        // camera by 180 degrees.
        w.Player.SetVerticalValue(0f);
        w.Rig.Camera.sensitivity = 1f;
        w.Rig.Camera.CamControl(180f, 0f); // turn round: nothing but empty space within reach
        w.Tick(2);
        var eye = w.Rig.Eye.Transform;
        Assert.True(Vector3.Distance(eye.Position + eye.Forward * Crosshair.FarDistance, Crosshair.ins.Transform.Position) < 0.05f);
        Assert.False(w.Hud.PickUpButton.GameObject.ActiveSelf);
        // The button is hidden but the reference remains, so a non-null Item does not mean that
        // something can be picked up now.
        Assert.Same(item.GameObject, Crosshair.ins.Item);
    }

    [Fact]
    public void Pressing_F_selects_the_item_once()
    {
        CountingItem? item = null;
        using var w = new PlayerWorld(x => { Floor(x); item = PlayerWorld.AddItem(Ahead); });
        w.Tick(2);
        w.Key(Key.F, true);
        // F stays down for three frames, yet one selection is expected: the press counts, not the
        // holding.
        w.Tick(3);
        w.Key(Key.F, false);
        Assert.Equal(1, item!.Selections);
    }

    [Fact]
    public void Tapping_the_pick_up_button_selects_the_item_once()
    {
        CountingItem? item = null;
        using var w = new PlayerWorld(x => { Floor(x); item = PlayerWorld.AddItem(Ahead); });
        w.Tick(2);
        var at = PlayerWorld.Centre(w.Hud.PickUpButton);
        // Press and release go in as separate input steps with frames between them, and the pair
        // must add up to one selection.
        w.Input.Next(s => s.PointerDown(4, at));
        w.Tick(2);
        w.Input.Next(s => s.PointerUp(4));
        w.Tick(2);
        Assert.Equal(1, item!.Selections);

        // The mouse works the same button.
        w.Input.Next(s => s.PointerDown(0, at));
        w.Tick();
        w.Input.Next(s => s.PointerUp(0));
        w.Tick();
        // The counter carries on from the touch above, so 2 means that the mouse click added
        // exactly one.
        Assert.Equal(2, item.Selections);
    }

    [Fact]
    public void Neither_F_nor_the_button_does_anything_while_no_item_is_in_view()
    {
        CountingItem? item = null;
        // Lies 3 m to the side and near the floor, outside the line of sight, so the crosshair
        // never finds it.
        using var w = new PlayerWorld(x => { Floor(x); item = PlayerWorld.AddItem(new Vector3(3f, 0.3f, 0f)); });
        w.Tick(2);
        w.Key(Key.F, true);
        w.Key(Key.F, false);
        // Calls the button's action directly, since the hidden button cannot be tapped; the action
        // itself must cope with having no item.
        w.Hud.PickUp.PickUpItem();
        Assert.Equal(0, item!.Selections);
        Assert.False(w.Hud.PickUpButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_item_under_the_view_centre_is_lit_until_the_view_leaves_it_and_the_player_offers_hands()
    {
        CountingItem? item = null;
        using var w = new PlayerWorld(x => { Floor(x); item = PlayerWorld.AddItem(Ahead); });
        w.Tick(2);
        Assert.True(item!.Lit);
        w.Player.SetVerticalValue(0f);
        w.Rig.Camera.sensitivity = 1f;
        w.Rig.Camera.CamControl(180f, 0f);
        w.Tick(2);
        // The highlight goes out when the view leaves, even though the crosshair still remembers
        // the item.
        Assert.False(item.Lit);
        Assert.Same(Crosshair.ins, (Hollowlight.Game.Items.IItemPointer)Crosshair.ins!);

        Assert.NotNull(w.Player.GetHand(0));
        // ItemHands must hand out the player's own hand object, and an index past the last hand
        // gives null instead of an exception.
        Assert.Same(w.Player.GetHand(0), Hollowlight.Game.Items.ItemHands.Get(0));
        Assert.Null(w.Player.GetHand(99));
    }
}
