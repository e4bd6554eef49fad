/*
 * Feeds one unit impulse through a Reverb for six seconds at 48 kHz and checks the stereo tail for
 * level, decay and left-right difference, from a small room to the largest.
 */
using Hollowlight.Engine.Audio.Synthesis;

namespace Hollowlight.Engine.Tests.Audio;

public sealed class ReverbTests
{
    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.9f, 0.6f)]
    [InlineData(1f, 0f)]
    public void An_impulse_leaves_a_tail_that_is_wide_bounded_and_dies_away(float room, float damping)
    {
        var reverb = new Reverb(room, damping);
        var left = new float[48000 * 6];
        var right = new float[left.Length];
        // Input is non-zero at sample 0 alone, so whatever follows is the reverb's own response.
        for (int i = 0; i < left.Length; i++) (left[i], right[i]) = reverb.Process(i == 0 ? 1f : 0f);

        float Energy(float[] s, int from, int to) { float e = 0f; for (int i = from; i < to; i++) e += s[i] * s[i]; return e; }
        Assert.All(left, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) < 1f));
        // The first 4800 samples are 0.1 s.
        Assert.True(Energy(left, 0, 4800) > 1e-3f, "no early tail");
        Assert.True(Energy(left, 48000 * 5, 48000 * 6) < Energy(left, 0, 48000) * 1e-2f, "the tail does not die away"); // 20 dB down after 5 s even in the largest room
        Assert.NotEqual(left[3000..4000], right[3000..4000]); // the ears differ, so a mono source gains width
    }
}
