/*
 * Checks what selecting an item does: its sound, the success event, whether it stays visible, the
 * inventory count and the effect peculiar to its kind. Make builds an item for a Kind value and
 * hands back a function that describes that effect as text, so one theory can compare unlike kinds
 * in the same form. The flag passed to Select asks for the sound. Further tests cover the switch,
 * the item bar counter that follows the inventory, and a world without HUD, hands, audio or, in
 * the end, inventory.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using Key = Hollowlight.Game.Items.Key;

namespace Hollowlight.Game.Tests.Items;

[Collection(Registries.Name)]
public sealed class ItemSelectionTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Kind { Generic, Key, LightCollor, Battery, Remote, LightRotate, KeyBoard }

    /// <summary>
    /// The effect is a function and not a string because it has to be read after the selection: a
    /// light piece would give "queued 0" when read before it and "queued 1" after. Kinds without an
    /// effect of their own return an empty text.
    /// </summary>
    private Item Make(Kind kind, out Func<string> effect)
    {
        switch (kind)
        {
            case Kind.Generic: effect = () => ""; return _f.Make<Item>("Generic");
            case Kind.Key: effect = () => ""; return _f.Make<Key>("Card", configure: k => k.id = 2);
            case Kind.LightCollor: effect = () => ""; return _f.Make<LightCollor>("Lamp", ItemLook.ColourLamp, k => k.id = 2);
            case Kind.Battery: effect = () => ""; return _f.Make<Battery>("Battery", ItemLook.Battery);
            case Kind.Remote:
                {
                    var r = _f.Make<Remote>(Constant.Remote, ItemLook.Remote);
                    // Compares the parent by reference with hand 0, so lying loose or hanging
                    // under another hand both read as "not in hand". The scale is part of the
                    // text, so one comparison covers both.
                    effect = () => ReferenceEquals(r.Transform.Parent, _f.Hand(0)) ? "in hand 0 at " + r.Transform.LocalScale.X : "not in hand";
                    return r;
                }
            case Kind.LightRotate:
                {
                    // The board needs a finished build of its own before the piece is made, since
                    // Make starts another one and its configure step refers to the board.
                    _f.Engine.BeginBuild();
                    var board = new GameObject("Board").AddComponent<RotationLock>();
                    _f.Engine.EndBuild();
                    var piece = _f.Make<LightRotate>("Piece", ItemLook.LightPiece, p => p.rotationLock = board);
                    // Counts the entries that are this very piece, so "queued 1" also rules out
                    // queueing it twice.
                    effect = () => "queued " + board.lights.Count(l => ReferenceEquals(l, piece));
                    return piece;
                }
            // Only KeyBoard gets here. The pad shows what was typed, so a key with id 7 on an
            // empty pad gives "typed 7".
            default:
                {
                    _f.Engine.BeginBuild();
                    var pad = new GameObject("Keypad").AddComponent<ElectricLock>();
                    _f.Engine.EndBuild();
                    var key = _f.Make<KeyBoard>("Key7", ItemLook.KeypadKey, k => { k.id = 7; k.electricLock = pad; });
                    effect = () => "typed " + pad.currentPassword;
                    return key;
                }
        }
    }

    /// <summary>
    /// The number is the count of kind 2 afterwards. Only Key and LightCollor are given id 2 and
    /// counted there; the battery is collected too, but leaves that count at 0.
    /// </summary>
    [Theory]
    [InlineData(Kind.Generic, "click", true, 0, "")]
    [InlineData(Kind.Key, "pickup", false, 1, "")]
    [InlineData(Kind.LightCollor, "pickup", false, 1, "")]
    [InlineData(Kind.Battery, "pickup", false, 0, "")]
    [InlineData(Kind.Remote, "pickup", true, 0, "in hand 0 at 0.4")]
    [InlineData(Kind.LightRotate, "pickup", false, 0, "queued 1")]
    [InlineData(Kind.KeyBoard, "enter", true, 0, "typed 7")]
    public void Selecting_each_kind_plays_its_sound_fires_success_once_and_does_its_own_thing(
        Kind kind, string sound, bool staysActive, int keysOfKind2, string effect)
    {
        var item = Make(kind, out var observed);
        int fired = 0;
        item.success.AddListener(() => fired++);

        var (count, last) = _f.SoundsDuring(() => item.Select(true));

        Assert.Equal((1, sound), (count, last));
        Assert.Equal(kind == Kind.KeyBoard ? 0 : 1, fired); // a keypad key types; it has nothing to succeed at
        Assert.Equal(staysActive, item.GameObject.ActiveSelf);
        Assert.Equal(keysOfKind2, _f.Inventory.Count(2));
        Assert.Equal(effect, observed());
    }

    [Theory]
    [InlineData(Kind.Key)]
    [InlineData(Kind.Battery)]
    [InlineData(Kind.Remote)]
    [InlineData(Kind.KeyBoard)]
    public void A_silent_selection_does_everything_but_the_sound(Kind kind)
    {
        var item = Make(kind, out var observed);
        int fired = 0;
        item.success.AddListener(() => fired++);

        var (count, _) = _f.SoundsDuring(() => item.Select(false));

        Assert.Equal(0, count);
        Assert.Equal(kind == Kind.KeyBoard ? 0 : 1, fired);
        // Of the four kinds in this theory only Key adds to kind 2, so a silent pick-up must still
        // reach the inventory.
        Assert.Equal(kind == Kind.Key ? 1 : 0, _f.Inventory.Count(2));
        if (kind == Kind.Remote) Assert.Equal("in hand 0 at 0.4", observed());
    }

    [Fact]
    public void A_switch_works_once_silently_and_never_fires_success()
    {
        var sw = _f.Make<Switch>("Switch", ItemLook.Switch);
        int on = 0, fired = 0;
        sw.turnOn.AddListener(() => on++);
        sw.success.AddListener(() => fired++);

        var (count, _) = _f.SoundsDuring(() => sw.Select(true));

        // turnOn takes the place of success here, and no sound is heard although Select was asked
        // for one.
        Assert.Equal((1, 0, 0), (on, fired, count));
        Assert.False(sw.m_collider!.Enabled); // the crosshair cannot find it again
        Assert.True(sw.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_collected_key_shown_again_counts_again_and_the_bar_follows_the_inventory()
    {
        var cards = new List<Item>
        {
            _f.Make<Key>("CardA", configure: k => k.id = 1),
            _f.Make<Key>("CardB", configure: k => k.id = 1),
        };
        _f.Engine.BeginBuild();
        // The total is 3 with only two cards in the list, so the bar can reach "3/3" only if one
        // card is collected twice.
        var counter = ItemBarLink.AddCounter(null, 0, "items/card", cards, total: 3);
        _f.Engine.EndBuild();
        _f.Engine.Tick(GameWorld.Frame);
        var bar = _f.World.Hud!.ItemBar;
        Assert.Equal("0/3", bar.items[0]!.Shown);

        cards[0].Select(true);
        cards[1].Select(true);
        cards[0].GameObject.SetActive(true); // a chapter set-up puts it back
        cards[0].Select(true);

        Assert.Equal(3, _f.Inventory.Count(1));
        // No frame has run since the selections, so the bar text is brought up to date by the
        // pick-up itself and not by a later tick.
        Assert.Equal("3/3", bar.items[0]!.Shown);
    }

    [Fact]
    public void Without_audio_registry_or_HUD_selection_still_works_and_a_missing_inventory_is_logged()
    {
        // A second world beside the one in _f, without HUD and hands. The using disposes it when
        // the test method ends, before Dispose releases _f.
        using var bare = new ItemFixture(hud: false, hands: false);
        var key = bare.Make<Key>("Card", configure: k => k.id = 0);
        var remote = bare.Make<Remote>("Remote", ItemLook.Remote);
        var counter = ItemBarLink.AddCounter(null, 0, null, [key]);
        bare.Engine.Tick(GameWorld.Frame);
        // The facade is destroyed and a frame is run before the selections, so Select(true) asks
        // for sounds in a world that has no audio object left.
        EngineObject.Destroy(bare.World.Audio.GameObject);
        bare.Engine.Tick(GameWorld.Frame);

        key.Select(true);
        remote.Select(true);
        Assert.Equal(1, bare.Inventory.Count(0));
        Assert.Null(remote.Transform.Parent); // no hand: it stays where it is
        Assert.True(remote.GameObject.ActiveSelf);

        // The inventory is taken away only after the first key was counted. The second key is
        // still hidden when selected, and the missing inventory shows up as a logged error.
        bare.World.Game.itemManager = null;
        var second = bare.Make<Key>("Card2", configure: k => k.id = 0);
        second.Select(true);
        Assert.False(second.GameObject.ActiveSelf);
        // Several errors are in the log by now, so each is searched for by a fragment; their order
        // and exact wording do not matter.
        var errors = bare.World.Logs.Errors.Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("no item bar", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(errors, m => m.Contains("No hand 0"));
        Assert.Contains(errors, m => m.Contains("no inventory"));
    }
}
