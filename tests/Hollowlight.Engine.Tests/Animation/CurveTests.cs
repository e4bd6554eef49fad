/*
 * Pins down what the float, vector and rotation curves return at, between and beyond their keys,
 * and how bad keys and clip lengths are handled. Each test builds its own curve with chained Add
 * calls and evaluates it; slopes are measured as differences over a small step h.
 */
using System.Numerics;
using Hollowlight.Engine.Animation;

namespace Hollowlight.Engine.Tests.Animation;

public sealed class CurveTests
{
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)] // flat ends: the Hermite eases in (3s² - 2s³)
    [InlineData(KeyInterpolation.Constant, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]         // before the first key: the first value
    [InlineData(KeyInterpolation.Smooth, 3f, 10f)]         // after the last: the last value
    public void Segments_interpolate_by_their_mode(KeyInterpolation mode, float t, float expected)
    {
        // The keys run from 0 to 10 over one second. Smooth at 0.25 gives 3 × 0.0625 - 2 ×
        // 0.015625 = 0.15625, times 10 is 1.5625; Constant keeps the left key's 0 right up to the
        // next key.
        var c = new FloatCurve().Add(0f, 0f, mode).Add(1f, 10f, mode);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Smooth_keys_pass_through_every_key_with_a_continuous_slope()
    {
        // The uneven spacing matters: the neighbours of the key at 1 are (0, 0) and (3, 4), so its
        // slope is 4 / 3, not the average of the two segment slopes, 1 and 1.5.
        var c = new FloatCurve().Add(0f, 0f).Add(1f, 1f).Add(3f, 4f).Add(4f, 2f);
        foreach (var k in c.Keys) Assert.Equal(k.Value, c.Evaluate(k.Time), 5);
        const float h = 1e-3f;
        float left = (c.Evaluate(1f) - c.Evaluate(1f - h)) / h;
        float right = (c.Evaluate(1f + h) - c.Evaluate(1f)) / h;
        // One decimal is enough, as a difference over h only approximates the slope at the key.
        Assert.Equal(left, right, 1);
        Assert.Equal(4f / 3f, left, 1); // an interior key takes the slope between its neighbours
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted_and_a_key_at_the_same_time_replaces()
    {
        var c = new Vector3Curve()
            .Add(2f, new Vector3(2f, 0f, 0f), KeyInterpolation.Linear)
            .Add(0f, Vector3.Zero, KeyInterpolation.Linear)
            .Add(2f, new Vector3(4f, 0f, 0f), KeyInterpolation.Linear);
        // The second key at time 2 replaced the first. Halfway from 0 to 4 is 2; had the older key
        // survived, the value would be 1.
        Assert.Equal(2, c.KeyCount);
        Assert.Equal(new Vector3(2f, 0f, 0f), c.Evaluate(1f));
    }

    [Fact]
    public void Rotation_keys_slerp_the_short_way_and_euler_keys_match_the_engine_convention()
    {
        var c = new RotationCurve()
            .AddEuler(0f, new Vector3(0f, 170f, 0f), KeyInterpolation.Linear)
            .AddEuler(1f, new Vector3(0f, -170f, 0f), KeyInterpolation.Linear);
        // From 170 to -170 degrees is 20 degrees through 180, or 340 through 0; the midpoint shows
        // which way was taken.
        var mid = c.Evaluate(0.5f);
        Assert.True(Quaternions.Angle(mid, Quaternions.Euler(0f, 180f, 0f)) < 0.01f);

        var smooth = new RotationCurve().Add(0f, Quaternion.Identity).Add(1f, Quaternions.Euler(0f, 90f, 0f));
        Assert.True(Quaternions.Angle(smooth.Evaluate(0.5f), Quaternions.Euler(0f, 45f, 0f)) < 0.5f);
        Assert.Equal(1f, smooth.Evaluate(0.3f).Length(), 5);
    }

    [Fact]
    public void A_periodic_curve_is_smooth_across_the_loop_seam()
    {
        var c = new FloatCurve { Periodic = true };
        // The remainder makes the last key repeat the first one's value exactly, where the sine of
        // a rounded full turn would be slightly off zero.
        for (int i = 0; i <= 8; i++) c.Add(i / 8f, MathF.Sin(MathF.Tau * (i % 8) / 8f));
        const float h = 1e-3f;
        float atEnd = (c.Evaluate(1f) - c.Evaluate(1f - h)) / h;
        float atStart = (c.Evaluate(h) - c.Evaluate(0f)) / h;
        // The keys beside the seam are about ±0.707 and 0.25 apart in looped time, a slope near
        // 5.66, which is why the range below is loose around 2π.
        Assert.Equal(atStart, atEnd, 0);
        Assert.InRange(atStart, 5f, 7f); // about 2π, the slope of the sine there
    }

    [Fact]
    public void Bad_keys_and_lengths_are_refused_with_a_logged_error()
    {
        // The curve and clip are handed no logger, so the engine is built on this factory first
        // for their errors to be captured.
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        // The NaN time and the infinite value are dropped, leaving only the key with value 2.
        var c = new FloatCurve().Add(float.NaN, 1f).Add(0f, float.PositiveInfinity).Add(0f, 2f);
        Assert.Equal(1, c.KeyCount);
        var clip = new AnimationClip("c", -1f);
        Assert.Equal(1f, clip.Length);
        // The negative length became 1, so an event at 5 is pulled back to the clip's end.
        clip.AddEvent(5f, "Late");
        Assert.Equal(1f, clip.Events[0].Time);
        Assert.True(logs.All.Problems.Count >= 3);
    }
}
