/*
 * Checks the chapter handlers that the scene calls directly, mostly without playing through the
 * steps before them. xUnit creates a new instance of the class for each test, so each gets its own
 * fixture and a chapter at step 0. A test usually notes the current time, calls a handler or
 * selects an item, runs the clock, and then compares the lines recorded since that time and the
 * hint on offer. The shared collection keeps these tests from running in parallel with others in
 * it, which matters because the fixture works through the static current engine.
 */
using Hollowlight.Content.Chapters;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>Chapter 2's handlers for the scene (cups, the bar, the serving game, the duct) and its two reminders.</summary>
[Collection(Registries.Name)]
public sealed class Chapter2HandlerTests : IDisposable
{
    private readonly Chapter2Fixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_cups_appear_with_their_rooms_gates_and_the_hint_offers_to_collect_them()
    {
        _f.Chapter.GetCup();
        Assert.All(_f.Cups, c => Assert.True(c.GameObject.ActiveSelf));
        // Skips gates 0 to 5, which are active from the start and would prove nothing.
        Assert.All(_f.Points.checkPoint.Skip(6), g => Assert.True(g.ActiveSelf));
        Assert.Equal((3, "H19", "CB2", "Callback4"), _f.Offer);
    }

    [Fact]
    public void The_fifth_cup_says_so_hides_the_objective_and_makes_the_tray_the_hint_and_a_sixth_changes_nothing()
    {
        // Puts an objective on display first; without one, the slide out after the fifth cup could
        // not be seen.
        _f.Chapter.UpdateObjective("OC23");
        _f.Chapter.GetCup();
        float since = _f.Now;
        // Four is one short of the goal, so the count rises but the line, the objective and the
        // hint must all stay as they were.
        for (int i = 0; i < 4; i++) _f.Cups[i].Select(true);
        Assert.Equal(4, _f.Chapter.numberCup);
        Assert.Empty(_f.KeysSince(since));
        Assert.True(_f.Objective.isDisplay);
        Assert.Equal((3, "H19", "CB2", "Callback4"), _f.Offer);

        _f.Cups[4].Select(true);
        _f.Tick();
        Assert.Equal(5, _f.Chapter.numberCup);
        Assert.Equal(["CC215"], _f.KeysSince(since));
        Assert.Equal(Hollowlight.Game.UI.PanelSlide.Out, _f.Objective.Sliding);
        Assert.Equal((3, "H22", "CB10", "Callback5"), _f.Offer);

        _f.Chapter.SetStep(15); // the chapter moves on; a stray sixth report must not bring the tray hint back
        _f.Tick();
        _f.Cups[5].Select(true);
        _f.Tick();
        Assert.Equal(5, _f.Chapter.numberCup);
        Assert.Equal(["CC215"], _f.KeysSince(since));
        Assert.Equal((4, "H23", "CB0", "Callback0"), _f.Offer);
    }

    [Fact]
    public void Counting_all_cups_at_once_says_so_and_leaves_the_offer_alone()
    {
        _f.Chapter.GetCup();
        // One cup is counted the normal way first, so the call below has to set the count to the
        // total: adding the total to it would give 6.
        _f.Cups[0].Select(true);
        float since = _f.Now;
        _f.Chapter.FindTheCup(true);
        Assert.Equal(Chapter2.Cups, _f.Chapter.numberCup);
        Assert.Equal(["CC215"], _f.KeysSince(since));
        Assert.Equal((3, "H19", "CB2", "Callback4"), _f.Offer);
        _f.Chapter.FindTheCup(false);
        Assert.Equal(Chapter2.Cups, _f.Chapter.numberCup);
        Assert.Equal((3, "H19", "CB2", "Callback4"), _f.Offer);
    }

    [Fact]
    public void The_bell_explains_the_orders_once_and_each_table_served_is_praised_with_the_sprint_hint()
    {
        float since = _f.Now;
        _f.Chapter.GetOrder();
        // The second call comes in the same frame, while the line is still pending, and the third
        // after it has been spoken. Neither may produce another line.
        _f.Chapter.GetOrder();
        _f.Run(2.1f);
        _f.Chapter.GetOrder();
        _f.Run(2.1f);
        var lines = _f.LinesSince(since);
        Assert.Single(lines);
        Assert.Equal("CC230", lines[0].Key);
        // A wait ends on the first frame at or after its time, so the line may come up to one
        // frame late; the extra 1e-3 absorbs float rounding.
        Assert.InRange(lines[0].After, 2f, 2f + Chapter2Fixture.Frame + 1e-3f);
        Assert.Equal(4.2f, lines[0].Seconds, 3);
        Assert.True(_f.Chapter.isGetOrder);

        _f.Chapter.UpdateObjective("OC24");
        since = _f.Now;
        _f.Chapter.GetOrderRequest();
        var praise = Assert.Single(_f.LinesSince(since));
        Assert.Equal("CC232", praise.Key);
        Assert.Equal(0f, praise.After, 3);
        Assert.Equal(4.2f, praise.Seconds, 3);
        Assert.Equal(Hollowlight.Game.UI.PanelSlide.Out, _f.Objective.Sliding);
        Assert.Equal((5, "H26", "CB0", "Callback0"), _f.Offer);
    }

    [Fact]
    public void The_bar_has_its_own_music_at_half_volume_and_leaving_it_fades_back_to_the_wing()
    {
        _f.Chapter.GoToBar();
        Assert.Equal(Chapter2.BarTrack, _f.Track);
        Assert.Equal(Chapter2.BarVolume, _f.Audio.musicAudio!.Volume, 3);
        _f.Chapter.GoOutBar();
        _f.Run(1f);
        // One second in, the fade is still running and the bar's track has not been replaced.
        // After 2.2 seconds in all, the wing's track 0 must be back at full volume.
        Assert.True(_f.Audio.IsResettingMusic);
        Assert.Equal(Chapter2.BarTrack, _f.Track);
        _f.Run(1.2f);
        Assert.False(_f.Audio.IsResettingMusic);
        Assert.Equal(0, _f.Track);
        Assert.Equal(1f, _f.Audio.musicAudio.Volume, 3);
    }

    /// <summary>Each reminder fires after its delay even once the chapter has moved on, and only when its flag is still clear.</summary>
    [Theory]
    [InlineData(9, "CC211", 2.3f, false)]
    [InlineData(9, "CC211", 2.3f, true)]
    [InlineData(19, "CC226", 3.6f, false)]
    [InlineData(19, "CC226", 3.6f, true)]
    public void A_reminder_speaks_fifteen_seconds_on_whatever_the_step_unless_the_player_did_as_asked(int step, string key, float seconds, bool done)
    {
        _f.Enter(step);
        float entered = _f.Now;
        // Goes on to step 11 or 21, which shows that a reminder already waiting is not cancelled
        // by a change of step.
        _f.Chapter.SetStep(step + 2); // the player has moved on meanwhile
        _f.Tick();
        if (done)
        {
            if (step == 9) _f.Chapter.GoToDuct();
            else _f.Chapter.GetOrder();
        }
        // Stops 0.1 seconds short of the delay to show silence, then the next run crosses it by
        // about the same amount.
        _f.Run(Chapter2.ReminderSeconds - 0.1f);
        Assert.DoesNotContain(key, _f.KeysSince(entered));
        _f.Run(0.2f);
        // Filtered by key because the later step may speak lines of its own in the meantime.
        var reminders = _f.LinesSince(entered).Where(l => l.Key == key).ToList();
        if (done)
        {
            Assert.Empty(reminders);
            return;
        }
        var line = Assert.Single(reminders);
        Assert.InRange(line.After, Chapter2.ReminderSeconds, Chapter2.ReminderSeconds + Chapter2Fixture.Frame + 1e-3f);
        Assert.Equal(seconds, line.Seconds, 3);
    }

    [Fact]
    public void The_duct_trigger_only_marks_the_duct_entered()
    {
        float since = _f.Now;
        _f.Chapter.GoToDuct();
        Assert.True(_f.Chapter.isGoToDuct);
        Assert.Equal(0, _f.Chapter.step);
        Assert.Empty(_f.KeysSince(since));
    }

    [Fact]
    public void Step_20_runs_nothing_and_waits_for_the_scene()
    {
        // Step 19 comes first so that there is a hint on offer and a reminder pending; step 20
        // must leave that hint untouched.
        _f.Enter(19);
        var offer = _f.Offer;
        float since = _f.Now;
        int sounds = _f.Audio.Sounds.Count;
        _f.Enter(20);
        _f.Run(10f);
        Assert.Equal(20, _f.Chapter.step);
        // Assert.All also passes on an empty list, so this forbids other lines without requiring
        // the reminder to have been spoken within the ten seconds.
        Assert.All(_f.KeysSince(since), k => Assert.Equal("CC226", k)); // only step 19's reminder
        Assert.Empty(_f.ObjectivesSince(since));
        Assert.Equal(offer, _f.Offer);
        Assert.Equal(sounds, _f.Audio.Sounds.Count);
        Assert.Empty(_f.World.Logs.Errors);
    }
}
