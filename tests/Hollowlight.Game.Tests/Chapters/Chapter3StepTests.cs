/*
 * Puts the chapter's script into a chosen step and checks what follows on the HUD, the hints, the
 * jester, the emitters and the card lock as game time runs. Most tests build a fixture, call
 * Settle, jump with EnterStep, then advance time with Run, Tick or Lines; Lines also returns the
 * conversation lines that appeared meanwhile, with their times. Elapsed time adds up across those
 * calls, so the durations in a test must be read as a running sum from the step's entry. Gaps
 * between lines go through AssertFollows, which allows for the previous line leaving the screen.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>Chapter 3's start and its step table: what each step shows, moves and schedules, and what enters the next.</summary>
[Collection(Registries.Name)]
public sealed class Chapter3StepTests
{
    /// <summary>
    /// Seconds allowed on either side of an expected time, which makes each accepted window 0.1 s
    /// wide.
    /// </summary>
    private const double Slack = 0.05;

    /// <summary>
    /// When a line asked for <paramref name="wait"/> s after the one before appears: at once, or when the previous line
    /// (shown for <paramref name="previous"/> s) has slid out, whichever is later.
    /// </summary>
    private static void AssertFollows(double gap, double wait, double previous)
    {
        // A wait of 2.6 s after a line shown for 2.6 s gives max(2.6, 2.8) = 2.8 s, while a wait
        // of 8.0 s with previous 0.0 stays 8.0 s.
        double expected = Math.Max(wait, previous + HideSeconds);
        Assert.InRange(gap, expected - Slack, expected + Slack);
    }

    /// <summary>
    /// Time a line needs to slide out, added to its display time before the next one can appear.
    /// </summary>
    private const double HideSeconds = 0.2;

    [Fact]
    public void The_first_frame_sets_the_chapter_up_and_step_1_follows_5_s_later_by_itself()
    {
        // No Settle or EnterStep here: the test needs the state straight after construction, while
        // the script is still at step 0.
        using var f = new Chapter3Fixture(hints: true);
        Assert.Equal(100, f.World.Prefs.GetInt(PrefKeys.chapter3));
        Assert.False(f.Ui.ControlsShown);
        Assert.Equal("Conversation3", f.World.Hud.Conversation.tableReference.TableName);
        Assert.True(Vector3.Distance(Chapter3Fixture.Start, f.Player.Transform.Position) < 0.05f);
        Assert.True(f.Hints.Enabled);
        Assert.Equal((0, "H33", "CB2", "Callback1"), (f.Hints.indexSprite, f.Hints.title, f.Hints.callbacktxt, f.Hints.callback));
        // Item group 0 is selected silently: the hand item is taken without a click.
        Assert.Equal(1, f.Groups[0][0].Selections);
        Assert.Equal(0, f.World.Audio.Count(Constant.click));
        Assert.Equal(0, f.Groups[1][0].Selections);
        Assert.Equal(0, f.Chapter.step);
        Assert.False(f.Controls.drone!.ActiveSelf);

        // The two runs bracket the change: step 0 must still hold 0.2 s before the limit, and step
        // 1 must have come 0.1 s after it.
        f.Run(Chapter3.RegainControlSeconds - 0.2f);
        Assert.Equal(0, f.Chapter.step);
        f.Run(0.3f);
        Assert.Equal(1, f.Chapter.step);
        Assert.True(f.Ui.ControlsShown);
        Assert.False(f.World.Hud.BlackScreen.GameObject.ActiveSelf);
        Assert.True(f.Controls.drone!.ActiveSelf);
    }

    [Fact]
    public void Step_1_speaks_the_jester_then_the_player_and_sets_the_first_objective_at_5_s()
    {
        using var f = new Chapter3Fixture();
        // Stops 0.05 s short of step 1, so that its first line appears inside the span that Lines
        // records.
        f.Run(Chapter3.RegainControlSeconds - 0.05f);
        var lines = f.Lines(9.5f);
        Assert.Equal(["CC326", "CC30", "CC31"], lines.Select(l => l.Key));
        AssertFollows(lines[1].At - lines[0].At, 2.2, 2.0);
        // This gap is taken from the first line rather than the one just before, so previous is
        // 0.0 and the 8.0 s wait alone decides.
        AssertFollows(lines[2].At - lines[0].At, 8.0, 0.0);
        Assert.Equal("OC30", f.Objective);
    }

    [Fact]
    public void Step_2_lays_the_view_at_target_0_plays_the_waking_shakes_at_4_15_s_and_step_3_gets_the_player_up()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.EnterStep(2);
        Assert.False(f.Player.canControl);
        Assert.False(f.Ui.ControlsShown);
        Assert.False(f.Groups[0][0].GameObject.ActiveSelf);
        Assert.True(f.Waking.IsPlaying);
        Assert.Equal(Chapter3Fixture.LyingView, f.Eye.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.99999
        // lets the view be off by about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternions.Euler(-40f, 0f, 0f), f.Eye.Rotation)) > 0.99999f);

        var lines = f.Lines(4.1f);
        Assert.Equal("CC32", Assert.Single(lines).Key);
        Assert.InRange(lines[0].At, 3.0 - Slack, 3.0 + Slack);
        // Read 4.1 s into the step, just before the shake; by 4.3 s the eye must have left this
        // position.
        var still = f.Eye.LocalPosition;
        f.Run(0.2f);
        Assert.NotEqual(still, f.Eye.LocalPosition);
        Assert.Equal(2, f.Chapter.step);

        // Brings the total to 7.6 s after step 2 was entered, by which time step 3 must have come
        // without a call from the test.
        f.Run(3.3f);
        Assert.Equal(3, f.Chapter.step);
        Assert.True(f.Player.canControl);
        Assert.True(f.Ui.ControlsShown);
        Assert.True(f.Groups[0][0].GameObject.ActiveSelf);
        Assert.Equal((1, "H23", "CB0", "Callback0"), (f.Hints.indexSprite, f.Hints.title, f.Hints.callbacktxt, f.Hints.callback));
        Assert.Equal("CC33", f.Line);
        Assert.Equal(f.JesterTargets[0].Position, f.Jester.TargetPoint);
        // Up at eye height with the view level, where the shake has left it be.
        f.Run(2.1f);
        Assert.Equal(new Vector3(0f, f.Player.playerController!.height, 0f), f.Eye.LocalPosition);
    }

    [Fact]
    public void A_death_during_step_2_stops_the_advance_to_step_3()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.EnterStep(2);
        f.Run(3f);
        f.Player.IsDie();
        // Reaches 9 s after entry, well past the 7.6 s at which a living player is already in step
        // 3, so a surviving timer would show.
        f.Run(6f);
        Assert.Equal(2, f.Chapter.step);
    }

    [Fact]
    public void Steps_6_7_and_8_hold_the_bridge_while_the_jester_crosses_then_free_it_and_reach_the_dock()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.EnterStep(6);
        Assert.False(f.Bridge.canRotate);
        var before = f.Jester.TargetPoint;
        // The jester must keep its old target at 1.9 s and have the new one at 2.1 s, which pins
        // the move to about 2 s.
        f.Run(1.9f);
        Assert.Equal(before, f.Jester.TargetPoint);
        f.Run(0.2f);
        Assert.Equal(f.JesterTargets[2].Position, f.Jester.TargetPoint);
        Assert.True(f.Jester.isrotation);

        f.Run(7f);
        Assert.Equal(7, f.Chapter.step);
        Assert.True(f.Bridge.canRotate);
        // Step 7 must still hold 18.9 s after step 6 was entered; the 5.2 s recorded next contain
        // the change to step 8 and both its lines.
        f.Run(9.8f);
        Assert.Equal(7, f.Chapter.step);
        var lines = f.Lines(5.2f);
        Assert.Equal(8, f.Chapter.step);
        Assert.Equal(["CC37", "CC38"], lines.Select(l => l.Key));
        AssertFollows(lines[1].At - lines[0].At, 2.6, 2.6);
        Assert.Equal((2, "H34", "CB0", "Callback0"), (f.Hints.indexSprite, f.Hints.title, f.Hints.callbacktxt, f.Hints.callback));
    }

    /// <summary>
    /// A null objective means the step must leave the current one alone, and a null offer means the
    /// hint set at the chapter's start must still stand.
    /// </summary>
    public static TheoryData<int, string?, string?, (int, string, string, string)?> SceneSteps => new()
    {
        { 5, "CC34", "OC31", null },
        { 10, "CC39", null, (3, "H35", "CB5", "Callback2") },
        { 11, "CC312", null, (5, "H37", "CB13", "Callback3") },
        { 12, "CC313", null, (1, "H31", "CB0", "Callback0") },
    };

    [Theory]
    [MemberData(nameof(SceneSteps))]
    public void Steps_entered_by_the_level_show_their_line_objective_and_hint(int step, string? line, string? objective, (int, string, string, string)? offer)
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        var objectiveBefore = f.Objective;
        f.EnterStep(step);
        f.Tick();
        Assert.Equal(line, f.Line);
        Assert.Equal(objective ?? objectiveBefore, f.Objective);
        var expected = offer ?? (0, "H33", "CB2", "Callback1");
        Assert.Equal(expected, (f.Hints.indexSprite, f.Hints.title, f.Hints.callbacktxt, f.Hints.callback));
        if (step == 5) Assert.Equal(f.JesterTargets[1].Position, f.Jester.TargetPoint);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(18)]
    [InlineData(21)]
    public void Steps_9_18_and_21_change_nothing_and_wait_for_the_level(int step)
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        var state = Snapshot(f);
        // Drops what set-up logged, so that an error found below can only come from the step under
        // test.
        f.World.Logs.Clear();
        f.EnterStep(step);
        f.Run(15f);
        Assert.Equal(step, f.Chapter.step);
        Assert.Equal(state, Snapshot(f));
        Assert.DoesNotContain(f.World.Logs.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Joins the watched values into one string, so a single comparison covers them and a failure
    /// prints both states. A change to anything not listed here goes unnoticed, and only the first
    /// emitter is sampled.
    /// </summary>
    private static string Snapshot(Chapter3Fixture f)
        => $"{f.Objective}|{f.Line}|{f.Hints.title}|{f.Jester.TargetPoint}|{f.Player.canControl}|{f.Ui.ControlsShown}|{f.Emitters[0].isActive}|{f.Card.m_collider!.Enabled}";

    [Fact]
    public void Step_13_hides_the_objective_and_hears_the_voice_behind_the_door()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        // Makes sure an objective is showing first; otherwise the null check below would pass even
        // if step 13 hid nothing.
        Assert.Equal("OC30", f.Objective);
        f.EnterStep(13);
        var lines = f.Lines(6.5f);
        Assert.Null(f.Objective);
        Assert.Equal(["CC314", "CC315"], lines.Select(l => l.Key));
        AssertFollows(lines[1].At - lines[0].At, 2.5, 2.5);
    }

    [Fact]
    public void Steps_14_to_17_show_the_hanging_alien_then_run_on_by_themselves_and_switch_the_lasers_on()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        Assert.False(f.Alien.GameObject.ActiveSelf);
        f.EnterStep(14);
        Assert.True(f.Alien.GameObject.ActiveSelf);
        Assert.True(f.Alien.animator!.IsPlaying(Constant.Hang));
        Assert.Equal(f.JesterTargets[3].Position, f.Jester.TargetPoint);
        Assert.Equal((6, "H38", "CB0", "Callback0"), (f.Hints.indexSprite, f.Hints.title, f.Hints.callbacktxt, f.Hints.callback));

        f.EnterStep(15);
        var lines = f.Lines(6.1f);
        Assert.Equal(["CC316", "CC317"], lines.Select(l => l.Key));
        AssertFollows(lines[1].At - lines[0].At, 2.8, 2.8);
        Assert.Equal(16, f.Chapter.step);
        Assert.Equal("OC32", f.Objective);
        Assert.Equal(f.JesterTargets[4].Position, f.Jester.TargetPoint);
        // Checked at step 16, 6.1 s after step 15 was entered, to show that the emitters and the
        // hum wait for step 17.
        Assert.All(f.Emitters, e => Assert.False(e.isActive));
        Assert.False(f.Hum.GameObject.ActiveSelf);

        f.Run(4.1f);
        Assert.Equal(17, f.Chapter.step);
        Assert.Equal("CC318", f.Line);
        Assert.True(f.Hum.GameObject.ActiveSelf);
        Assert.All(f.Emitters, e => Assert.True(e.isActive));
        Assert.All(f.Emitters, e => Assert.True(e.m_collider!.Enabled));
    }

    [Fact]
    public void Step_19_frees_the_alien_speaks_three_lines_and_step_20_arms_the_card_lock_13_s_later()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        // Step 14 brings out the alien and step 17 lights the emitters, so step 19 has something
        // to free and to switch off.
        f.EnterStep(14);
        f.EnterStep(17);
        f.Run(3.5f);
        // StepManager takes no argument, so the step has to be written before the call.
        f.Chapter.step = 19;
        f.Chapter.StepManager();
        f.Tick();
        Assert.All(f.Emitters, e => Assert.False(e.isActive));
        Assert.True(f.Alien.animator!.IsPlaying(Constant.HangToIdle));
        Assert.Equal(f.JesterTargets[5].Position, f.Jester.TargetPoint);
        Assert.Equal((1, "H23", "CB0", "Callback0"), (f.Hints.indexSprite, f.Hints.title, f.Hints.callbacktxt, f.Hints.callback));
        Assert.False(f.Card.m_collider!.Enabled);

        var lines = f.Lines(13.2f);
        Assert.Equal(["CC320", "CC321", "CC322", "CC323"], lines.Select(l => l.Key));
        AssertFollows(lines[1].At - lines[0].At, 2.2, 2.2);
        // Here previous is the second line's end counted from the first line: about 2.4 + 4.2 =
        // 6.6 s, plus 0.2 s to slide out, gives 6.8 s, which outlasts the 6.5 s wait.
        AssertFollows(lines[2].At - lines[0].At, 6.5, lines[1].At - lines[0].At + 4.2);
        // The third line is gone at about 6.8 + 5.0 + 0.2 = 12.0 s, so the 13.0 s wait decides
        // this time.
        AssertFollows(lines[3].At - lines[0].At, 13.0, lines[2].At - lines[0].At + 5.0);
        Assert.Equal(20, f.Chapter.step);
        Assert.True(f.Card.m_collider!.Enabled);
        Assert.Equal(f.JesterTargets[6].Position, f.Jester.TargetPoint);
    }

    [Fact]
    public void Step_22_sends_the_jester_to_the_lift_after_2_s_and_reaches_step_23_after_10_s()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.EnterStep(22);
        // Rules out that the jester was already heading for the lift, which would make the same
        // check after the run meaningless.
        Assert.NotEqual(f.JesterTargets[7].Position, f.Jester.TargetPoint);
        var lines = f.Lines(10.1f);
        Assert.Equal(f.JesterTargets[7].Position, f.Jester.TargetPoint);
        Assert.Equal(["CC324", "CC325"], lines.Select(l => l.Key));
        AssertFollows(lines[1].At - lines[0].At, 2.9, 2.9);
        Assert.Equal(23, f.Chapter.step);
        Assert.True(f.Chapter.isGoToElevator);
    }
}
