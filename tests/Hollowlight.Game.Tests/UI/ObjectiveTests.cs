/*
 * Checks the timing of the objective line: sliding in, staying, being replaced, and sliding out
 * after a wait. Requests go through the chapter, and the panel's state is read from Sliding,
 * SlideProgress and isDisplay. RunUntil and Elapsed count game time from the start of the world,
 * so expected values include the time already spent. The world is localized, so keys such as OC1
 * turn into readable text.
 */
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class ObjectiveTests : IDisposable
{
    private const double Slack = 2.5 * GameWorld.Frame;
    private readonly GameWorld _world = new(localized: true);
    private Objective Panel => _world.Objective!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Uses up about one second of game time for the slide in, which later expected times must
    /// include.
    /// </summary>
    private void ShowAndSettle(string key)
    {
        _world.Chapter.UpdateObjective(key);
        _world.RunUntil(() => Panel.Sliding == PanelSlide.None);
    }

    [Fact]
    public void An_objective_slides_in_over_one_second_and_a_new_one_replaces_it_at_once_from_the_hidden_position()
    {
        // Set before the request, because the text jumps to hidePos as soon as a line is shown.
        Panel.hidePos = new(0, -100);
        Panel.displayPos = new(0, 20);
        _world.Chapter.UpdateObjective("OC1");
        Assert.Equal("Find the key", Panel.DisplayedText);
        Assert.Equal(Panel.hidePos, Panel.TextPosition);

        double settled = _world.RunUntil(() => Panel.Sliding == PanelSlide.None);
        Assert.Equal(1, settled, Slack);
        Assert.Equal(Panel.displayPos, Panel.TextPosition);

        _world.Run(5);
        Assert.True(Panel.isDisplay); // stays until replaced or hidden

        _world.Chapter.UpdateObjective("OC2");
        Assert.Equal("OC2", Panel.key);
        Assert.Equal("Open the door", Panel.DisplayedText);
        // Progress back at 0 means the new line starts its own slide instead of taking over the
        // settled position.
        Assert.Equal(0f, Panel.SlideProgress);
    }

    [Fact]
    public void HideObjective_zero_starts_the_slide_out_at_once()
    {
        ShowAndSettle("OC1");
        _world.Chapter.HideObjective(0f);

        Assert.Equal(PanelSlide.Out, Panel.Sliding);
        double hidden = _world.RunUntil(() => !Panel.isDisplay);
        // About 1 s went into the slide in, which leaves roughly 0.2 s for the slide out.
        Assert.Equal(1.2, hidden, Slack);
        Assert.Equal(0f, Panel.SlideProgress);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)] // a pause of one second in between makes the wait one second longer
    public void HideObjective_waits_its_time_in_game_time(double pauseSeconds)
    {
        ShowAndSettle("OC1");
        double asked = _world.Elapsed;
        // The unscaled clock keeps running during a pause, so comparing both clocks shows which
        // one the wait follows.
        var unscaledAtAsk = _world.Engine.Time.UnscaledTimeAsDouble;
        _world.Chapter.HideObjective(3f);

        _world.Run(1);
        _world.Engine.Time.TimeScale = 0f;
        // Game time stands still at scale 0, so the pause is counted in frames: 1.0 gives one
        // second's worth, 0.0 gives none.
        for (int i = 0; i < (int)Math.Round(pauseSeconds / GameWorld.Frame); i++) _world.Engine.Tick(GameWorld.Frame);
        _world.Engine.Time.TimeScale = 1f;
        Assert.Equal(PanelSlide.None, Panel.Sliding);

        _world.RunUntil(() => Panel.Sliding == PanelSlide.Out);

        Assert.Equal(3, _world.Elapsed - asked, Slack);
        // With a pause of 1 s the wait takes 3 s of game time but 4 s of unscaled time.
        Assert.Equal(3 + pauseSeconds, _world.Engine.Time.UnscaledTimeAsDouble - unscaledAtAsk, Slack);
    }

    [Fact]
    public void A_delayed_objective_shows_after_its_wait()
    {
        _world.Chapter.UpdateObjective("OC1", 2f);
        _world.RunTo(1.9);
        Assert.False(Panel.isDisplay);

        double shown = _world.RunUntil(() => Panel.isDisplay);

        Assert.Equal(2, shown, Slack);
        Assert.Equal("Find the key", Panel.DisplayedText);
    }

    [Fact]
    public void A_new_objective_during_a_slide_out_cancels_it_and_stays()
    {
        ShowAndSettle("OC1");
        _world.Chapter.HideObjective(0f);
        // Stops partway through the slide out, which takes about 0.2 s.
        _world.Run(0.1);

        _world.Chapter.UpdateObjective("OC2");
        // Long enough for the old slide out to have hidden the line if it had not been cancelled.
        _world.Run(2);

        Assert.True(Panel.isDisplay);
        Assert.Equal(1f, Panel.SlideProgress);
        Assert.Equal("Open the door", Panel.DisplayedText);
    }
}
