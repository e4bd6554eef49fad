/*
 * Grants chapter 2's hints by callback name and checks what each one changes in the world:
 * switches, items, sounds, events and the next offer. xUnit builds a new instance of the class for
 * each test, so each starts with its own fixture in _f and disposes it at the end. Results are
 * read after Grant, whose tick is what lets the callback run. Where sounds matter, the grant is
 * wrapped in SoundsDuring. The last two tests check the names themselves: those the chapter offers
 * must exist on PopUpChapter2, and an unknown one must end in a logged error.
 */
using Hollowlight.Content.Chapters;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>What each of chapter 2's hints grants when the pop-up panel calls it by name after a rewarded video.</summary>
[Collection(Registries.Name)]
public sealed class Chapter2HintTests : IDisposable
{
    private readonly Chapter2Fixture _f = new();

    public void Dispose() => _f.Dispose();

    // The panel calls the offer's callback by name; it runs on the next invoke pass.
    private void Grant(string callback)
    {
        _f.Hints.CallBack(callback);
        _f.Tick();
    }

    private List<string> SoundsDuring(Action act)
    {
        // Counting first and skipping that many afterwards leaves just the sounds act added;
        // ToList fixes the result, so later sounds don't join it.
        int before = _f.Audio.Sounds.Count;
        act();
        return _f.Audio.Sounds.Skip(before).ToList();
    }

    [Fact]
    public void Callback0_starts_a_sprint_and_Callback1_switches_the_laser_barrier_off()
    {
        Grant("Callback0");
        Assert.True(_f.World.Controls.isSprint);
        Assert.True(_f.Laser.ActiveSelf);
        Grant("Callback1");
        Assert.False(_f.Laser.ActiveSelf);
    }

    [Fact]
    public void Callback2_fits_both_fuses_in_order_with_sound()
    {
        // One list takes the events of both fuses and both slots, so the comparison checks how
        // they interleave, which separate counters could not show.
        var order = new List<string>();
        _f.Fuses[0].success.AddListener(() => order.Add("fuse 0"));
        _f.Fuses[1].success.AddListener(() => order.Add("fuse 1"));
        _f.Registry.locks[0].success.AddListener(() => order.Add("slot 0"));
        _f.Registry.locks[1].success.AddListener(() => order.Add("slot 1"));
        var sounds = SoundsDuring(() => Grant("Callback2"));
        Assert.Equal(["fuse 0", "slot 0", "fuse 1", "slot 1"], order);
        Assert.Equal([Constant.pickup, Constant.click, Constant.pickup, Constant.click], sounds);
        Assert.All(_f.Fuses, fuse => Assert.False(fuse.GameObject.ActiveSelf));
    }

    [Fact]
    public void Callback3_springs_the_duct_latch_only()
    {
        Grant("Callback3");
        Assert.True(_f.Registry.clickLocks[2].isOpen);
        Assert.False(_f.Registry.clickLocks[0].isOpen);
        Assert.False(_f.Registry.clickLocks[1].isOpen);
    }

    [Fact]
    public void Callback4_collects_the_cups_still_out_counts_the_fifth_and_spends_the_cup_rooms_gates()
    {
        _f.Chapter.GetCup();
        _f.Cups[1].Select(true); // one found by the player already
        // Taken after the player's own pick, so KeysSince leaves out what happened before the
        // hint; with one cup already held, the hint adds four to make five.
        float since = _f.Now;
        var sounds = SoundsDuring(() => Grant("Callback4"));
        Assert.Equal([Constant.pickup], sounds); // the cups themselves are picked up silently
        Assert.All(_f.Cups.Take(5), c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(_f.Cups[5].GameObject.ActiveSelf); // only the first five are the bar's
        Assert.Equal(5, _f.Inventory.Count(Chapter2Fixture.CupKind));
        Assert.Equal(Chapter2.Cups, _f.Chapter.numberCup);
        Assert.Equal(["CC215"], _f.KeysSince(since));
        Assert.Equal((3, "H22", "CB10", "Callback5"), _f.Offer);
        for (int i = 6; i <= 9; i++) Assert.True(_f.Points.GetCheckPoint(i)!.isdone);
        Assert.False(_f.Points.GetCheckPoint(5)!.isdone);
    }

    [Fact]
    public void Callback5_fills_the_cup_tray_which_reports_after_its_animation()
    {
        int solved = 0;
        _f.Tray.success.AddListener(() => solved++);
        Grant("Callback5");
        Assert.Equal(0, solved);
        // The extra 0.1 s carries the run past the end of the animation, so rounding to whole
        // frames can't stop it just short.
        _f.Run(CupTrayPlaceSeconds + 0.1f);
        Assert.Equal(1, solved);
    }

    private const float CupTrayPlaceSeconds = Hollowlight.Game.MiniGames.CupTray.PlaceSeconds;

    [Fact]
    public void Callback6_serves_the_three_tables_silently_then_clicks()
    {
        _f.Enter(19);
        int served = 0;
        _f.Registry.orderRequestManager!.success.AddListener(() => served++);
        var sounds = SoundsDuring(() => Grant("Callback6"));
        Assert.Equal([Constant.click], sounds);
        Assert.Equal(1, served);
        Assert.Equal(3, _f.Registry.orderRequestManager.currentOrder);
        Assert.Null(_f.Registry.orderRequestManager.currentfood);
        // Each dish must hang on its own table's foodTrans, the very same object, and that table
        // must no longer accept a selection.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(_f.Requests[i].foodTrans, _f.Dishes[i].food!.Transform.Parent);
            Assert.False(_f.Requests[i].m_collider!.Enabled);
        }
    }

    [Fact]
    public void Callback7_passes_the_booth_colour_test()
    {
        int passed = 0;
        _f.ColourTest.success.AddListener(() => passed++);
        Grant("Callback7");
        Assert.True(_f.ColourTest.IsSolved);
        Assert.Equal(1, passed);
    }

    [Fact]
    public void Every_offer_the_chapter_makes_names_a_hint_the_pop_up_has()
    {
        // Step 0 is where a new fixture already stands, so its offer is read without entering it;
        // steps 1 to 46 are entered in turn.
        for (int step = 0; step <= 46; step++)
        {
            if (step > 0) _f.Enter(step);
            Assert.True(NamedMethods.Exists(typeof(PopUpChapter2), _f.Hints.callback), $"step {step} offers {_f.Hints.callback}");
        }
        // These handlers can change the offer without a step being entered, so the loop above
        // would not cover them.
        foreach (var handler in new Action[] { _f.Chapter.GetCup, () => _f.Chapter.FindTheCup(false), _f.Chapter.GetOrderRequest })
        {
            handler();
            Assert.True(NamedMethods.Exists(typeof(PopUpChapter2), _f.Hints.callback), _f.Hints.callback);
        }
    }

    [Fact]
    public void A_callback_the_pop_up_does_not_have_is_reported_and_grants_nothing()
    {
        // The failure shows up as a log entry and not as an exception, so Grant returns normally
        // and the laser can still be examined.
        Grant("Callback8");
        Assert.Contains(_f.World.Logs.Errors, e => e.Message.Contains("Callback8"));
        Assert.True(_f.Laser.ActiveSelf);
    }
}
