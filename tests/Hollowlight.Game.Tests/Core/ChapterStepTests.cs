/*
 * Exercises a chapter's step counter through a TestChapter living in a GameWorld. A test asks for
 * a step with CheckStep or SetStep, moves game time on with Run, RunTo or a single engine tick,
 * and then compares step with the method names recorded in Chapter.Calls. CheckStep adds one to
 * the step once a wait has ended, while SetStep writes the number at once and leaves the step's
 * method for later. xUnit builds a new instance, and so a new world, for each test case.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Core;

/// <summary>
/// Test classes that name the same xUnit collection do not run in parallel with each other, which
/// the static ins fields they share depend on.
/// </summary>
[Collection(Registries.Name)]
public sealed class ChapterStepTests : IDisposable
{
    private readonly GameWorld _world = new();
    private TestChapter Chapter => _world.Chapter;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_first_frame_registers_the_chapter_and_fetches_the_scene_services()
    {
        Assert.Same(Chapter, _world.Game.chapterManager);
        Assert.Same(_world.Player, Chapter.Player);
        Assert.Same(_world.Ui, Chapter.Hud);
        Assert.Same(_world.Audio, Chapter.audioManager);
        Assert.Equal(0, Chapter.step);
        Assert.Empty(_world.Logs.Errors);
    }

    [Theory]
    [InlineData(null, 1)]   // alive throughout: the step advances after the wait
    [InlineData(1.0, 0)]    // dies during the wait: dropped
    [InlineData(1.95, 0)]   // dies just before the wait ends: dropped
    public void CheckStep_advances_after_its_wait_unless_the_player_is_dead_when_it_ends(double? dieAt, int expectedStep)
    {
        Chapter.CheckStep(2f);
        // Null skips the block and the player lives on. In the 1.95 row the clock has already
        // passed 1.9 when the next RunTo is reached, so that row's middle check comes just after
        // the death.
        if (dieAt is { } t)
        {
            _world.RunTo(t);
            _world.Player.isDie = true;
        }
        _world.RunTo(1.9);
        Assert.Equal(0, Chapter.step);

        _world.RunTo(3);

        Assert.Equal(expectedStep, Chapter.step);
        Assert.Equal(expectedStep == 1 ? ["Step1"] : [], Chapter.Calls);
    }

    [Fact]
    public void CheckStep_requested_while_dead_is_dropped_even_if_the_player_revives_before_the_wait_ends()
    {
        _world.Player.isDie = true;
        Chapter.CheckStep(1f);
        _world.Run(0.5);
        _world.Player.isDie = false;

        _world.Run(2);

        Assert.Equal(0, Chapter.step);
        Assert.Empty(Chapter.Calls);
    }

    [Fact]
    public void CheckStep_zero_advances_on_the_next_frame_not_within_the_call()
    {
        // The flag is up only while CheckStep runs, marking the span in which no step method may
        // run. A zero wait therefore still leaves step at 0 here, and it takes one tick to reach
        // 1.
        Chapter.InsideCall = true;
        Chapter.CheckStep(0f);
        Chapter.InsideCall = false;
        Assert.Equal(0, Chapter.step);

        _world.Engine.Tick(GameWorld.Frame);

        Assert.Equal(1, Chapter.step);
        Assert.Equal(["Step1"], Chapter.Calls);
    }

    [Fact]
    public void SetStep_sets_the_step_at_once_and_runs_its_method_after_the_call_returns()
    {
        Chapter.InsideCall = true;
        Chapter.SetStep(7);
        Chapter.InsideCall = false;
        Assert.Equal(7, Chapter.step);
        Assert.Empty(Chapter.Calls);

        _world.Engine.Tick(GameWorld.Frame);

        Assert.Equal(["Step7"], Chapter.Calls);
    }

    [Fact]
    public void A_step_entered_from_a_step_method_runs_after_that_method_has_returned()
    {
        Chapter.SetStep(5);
        _world.Run(3 * GameWorld.Frame);

        // Step5 itself asks for step 7. "Step5 end" standing before "Step7" shows that the nested
        // entry waits for the running method instead of cutting into it.
        Assert.Equal(["Step5", "Step5 end", "Step7"], Chapter.Calls);
        Assert.Equal(7, Chapter.step);
    }

    [Fact]
    public void Two_pending_CheckSteps_advance_twice_and_enter_each_step()
    {
        // Each request keeps its own wait: at 1.2 only the first has ended, at 2 both have. The
        // second adds to the step as it stands when its wait ends, so the result is 2 and not 1
        // again.
        Chapter.CheckStep(1f);
        Chapter.CheckStep(1.5f);

        _world.RunTo(1.2);
        Assert.Equal(1, Chapter.step);
        _world.RunTo(2);

        Assert.Equal(2, Chapter.step);
        Assert.Equal(["Step1", "Step2"], Chapter.Calls);
    }

    /// <summary>
    /// A number with no method is a legal state, not an error: it is stored, nothing is called and
    /// nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(-3)]
    public void A_step_without_a_method_does_nothing(int step)
    {
        Chapter.SetStep(step);
        _world.Run(0.5);

        Assert.Equal(step, Chapter.step);
        Assert.Empty(Chapter.Calls);
        Assert.Empty(_world.Logs.Errors);
    }

    [Fact]
    public void Step_advances_stand_still_while_the_game_is_paused()
    {
        Chapter.CheckStep(1f);
        _world.Run(0.5);
        _world.Engine.Time.TimeScale = 0f;
        // Half of the one-second wait is used up before the pause. These ticks would finish it if
        // it counted wall time; after the pause 0.6 more brings the scaled total to 1.1.
        for (int i = 0; i < 120; i++) _world.Engine.Tick(GameWorld.Frame); // two wall seconds
        Assert.Equal(0, Chapter.step);
        _world.Engine.Time.TimeScale = 1f;

        _world.Run(0.6);

        Assert.Equal(1, Chapter.step);
    }

    [Fact]
    public void Pending_advances_end_with_the_chapter_object()
    {
        Chapter.CheckStep(1f);
        EngineObject.Destroy(Chapter.GameObject);
        _world.Run(2);

        Assert.Empty(Chapter.Calls);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_wait_that_is_not_a_number_of_seconds_is_logged_and_treated_as_zero(float time)
    {
        Chapter.CheckStep(time);
        // Two frames are enough for a zero wait, whereas an infinite one would never end.
        _world.Run(2 * GameWorld.Frame);

        Assert.Equal(1, Chapter.step);
        Assert.Single(_world.Logs.Errors);
    }

    [Fact]
    public void A_checkpoint_records_the_respawn_point_in_memory_only_and_sounds_go_to_the_audio_facade()
    {
        Chapter.SaveData(2);
        Chapter.PlaySound(Constant.opendoor);

        Assert.Equal(2, _world.Points.indexRespawnPoint);
        Assert.False(Prefs.HasKey(Constant.dataGame));
        Assert.Equal(Constant.opendoor, _world.Audio.LastSound);
    }
}
