/*
 * Feeds made-up frame times in milliseconds to a render scale controller and checks the scale it
 * settles on. Observe takes one frame time per call and Scale is read afterwards, so no window or
 * clock is involved. Auto builds the adaptive controller with a 60 Hz budget of about 16.7 ms, and
 * Feed repeats one time, usually in multiples of the 30-frame window.
 */
using Hollowlight.Engine.Raylib;

namespace Hollowlight.Window.Tests;

/// <summary>The auto preset's render scale: it follows the median of each window of frames, in steps, within its bounds.</summary>
public sealed class RenderScaleTests
{
    private static RenderScaleController Auto() => new(QualityProfile.For(RenderQuality.Auto), 1000.0 / 60.0);

    private static void Feed(RenderScaleController c, double ms, int frames)
    {
        for (int i = 0; i < frames; i++) c.Observe(ms);
    }

    [Fact]
    public void Slow_frames_lower_the_scale_a_step_per_judged_window_and_never_below_half()
    {
        var c = Auto();
        float start = c.Scale;
        Feed(c, 25, 30);
        // Thirty frames of 25 ms fill one window, whose median is over the 16.7 ms budget.
        Assert.Equal(start - 0.05f, c.Scale, 3);
        Feed(c, 25, 30); // the window after a change only settles
        Assert.Equal(start - 0.05f, c.Scale, 3);
        Feed(c, 25, 30 * 40);
        Assert.Equal(0.5f, c.Scale, 3);
    }

    [Fact]
    public void Spikes_do_not_move_the_scale_but_room_to_spare_raises_it_to_full()
    {
        var c = Auto();
        float start = c.Scale;
        // Each 30-frame window holds three spikes of 80 ms, so its median stays 14 ms, where a
        // mean would rise to 20.6 ms.
        for (int i = 0; i < 300; i++) c.Observe(i % 10 == 0 ? 80 : 14); // one frame in ten is a spike
        Assert.Equal(start, c.Scale, 3);
        Feed(c, 6, 30 * 20);
        Assert.Equal(1f, c.Scale, 3);
    }

    [Theory]
    [InlineData(RenderQuality.Low, 0.5f)]
    [InlineData(RenderQuality.Medium, 0.75f)]
    [InlineData(RenderQuality.High, 1f)]
    public void Fixed_presets_keep_their_scale_whatever_the_frame_times(RenderQuality q, float scale)
    {
        var c = new RenderScaleController(QualityProfile.For(q), 1000.0 / 60.0);
        Feed(c, 90, 300);
        Feed(c, 2, 300);
        Assert.Equal(scale, c.Scale);
    }

    [Fact]
    public void Nonsense_frame_times_are_ignored()
    {
        var c = Auto();
        float start = c.Scale;
        // A hundred repeats would fill three windows, so a value that was let through would be
        // judged.
        foreach (var v in new[] { double.NaN, -1, 0, 5000 }) Feed(c, v, 100);
        Assert.Equal(start, c.Scale);
    }
}
