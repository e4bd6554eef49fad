/*
 * Plays sine sources through an AudioRig and compares the measured amplitude in the mix with the
 * gain worked out by hand. The spatial tests place a listener and a source, run some frames and
 * measure the tone per channel, so distance, blend and panning show up as level. The group test
 * uses two tones at different frequencies so that each mixer branch can be measured separately in
 * one mix. The last two tests need no rig and work on an AudioMixer directly.
 */
using System.Numerics;
using Hollowlight.Engine.Audio;

namespace Hollowlight.Engine.Tests.Audio;

public class SpatialAndGroupTests
{
    /// <summary>
    /// Left out at the start of the mix so that the measurement does not include the onset of the
    /// sound.
    /// </summary>
    private const int Skip = 256;

    [Theory]
    // rolloff, distance, expected gain (min 2, max 20)
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 200f, 0.1f)] // stops falling at the maximum distance
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    public void A_3D_source_in_front_is_attenuated_by_distance(AudioRolloffMode mode, float distance, float gain)
    {
        using var rig = new AudioRig();
        rig.AddListener(Vector3.Zero);
        var src = rig.AddSource(Signal.Sine(440f, 0.5f), configure: s =>
        {
            s.SpatialBlend = 1f;
            s.MinDistance = 2f;
            s.MaxDistance = 20f;
            s.RolloffMode = mode;
        });
        src.Transform.Position = new Vector3(0, 0, distance);
        var mix = rig.Run(10);
        // The source sine has amplitude 0.5, so the expected level is half the gain. Logarithmic
        // is minimum over distance: at 4 that is 2/4 = 0.5, giving 0.25. Linear falls evenly
        // between the limits: at 11 it is 1 - (11 - 2)/(20 - 2) = 0.5.
        for (int c = 0; c < 2; c++)
            Assert.InRange(Signal.Amplitude(Signal.Channel(mix, c, Skip), 440f), 0.5f * gain - 0.006f, 0.5f * gain + 0.006f);
    }

    [Fact]
    public void Half_spatial_blend_mixes_the_2D_and_3D_gains()
    {
        using var rig = new AudioRig();
        rig.AddListener(Vector3.Zero);
        var src = rig.AddSource(Signal.Sine(440f, 0.5f), configure: s => { s.SpatialBlend = 0.5f; s.MinDistance = 1f; s.RolloffMode = AudioRolloffMode.Linear; s.MaxDistance = 10f; });
        // At the maximum distance the linear 3D gain is 0, while the 2D gain stays 1. A blend of
        // 0.5 gives 0.5 * 1 + 0.5 * 0 = 0.5, so the 0.5 sine is measured at 0.25.
        src.Transform.Position = new Vector3(0, 0, 10f);
        var mix = rig.Run(10);
        Assert.InRange(Signal.Amplitude(Signal.Channel(mix, 0, Skip), 440f), 0.245f, 0.255f);
    }

    [Theory]
    [InlineData(0f, 1f)]     // facing +Z, source at +X: right ear
    [InlineData(180f, -1f)]  // turned around: the same source is now on the left
    [InlineData(90f, 0f)]    // facing +X: straight ahead
    public void A_3D_source_pans_by_its_direction_in_the_listener_frame(float listenerYaw, float side)
    {
        using var rig = new AudioRig();
        rig.AddListener(new Vector3(0, 0, 0), Quaternions.Euler(0, listenerYaw, 0));
        // The source sits 3 units away, inside MinDistance, so distance takes nothing off and only
        // panning changes the level.
        var src = rig.AddSource(Signal.Sine(440f, 0.5f), configure: s => { s.SpatialBlend = 1f; s.MinDistance = 10f; });
        src.Transform.Position = new Vector3(3f, 0, 0);
        var mix = rig.Run(10);
        float l = Signal.Amplitude(Signal.Channel(mix, 0, Skip), 440f);
        float r = Signal.Amplitude(Signal.Channel(mix, 1, Skip), 440f);
        if (side == 0f)
        {
            Assert.Equal(l, r, 3);
        }
        else
        {
            // The sign of side says which ear should be the near one: positive is right, channel
            // 1, and negative is left, channel 0.
            float near = side > 0 ? r : l, far = side > 0 ? l : r;
            // The near ear keeps the full 0.5 amplitude; panning lowers the far ear only.
            Assert.InRange(near, 0.49f, 0.51f);
            Assert.InRange(far, 0.02f, 0.3f); // quieter, but the far ear still hears it
        }
    }

    [Fact]
    public void A_moving_listener_changes_the_level_from_the_next_frame()
    {
        using var rig = new AudioRig();
        var listener = rig.AddListener(Vector3.Zero);
        var src = rig.AddSource(Signal.Sine(440f, 0.5f), configure: s => { s.SpatialBlend = 1f; s.MinDistance = 1f; s.MaxDistance = 100f; });
        src.Transform.Position = new Vector3(0, 0, 1f);
        // Starts the sound at full gain first, so the later drop comes from the listener's move
        // and not from the initial placement.
        rig.Run(2);
        listener.Transform.Position = new Vector3(0, 0, -3f); // now 4 m away
        var mix = rig.Run(5);
        // Distance 4 with MinDistance 1 gives a gain of 1/4, so 0.5 becomes 0.125. The longer skip
        // keeps the start of the block, where the level changes, out of the measurement.
        Assert.InRange(Signal.Amplitude(Signal.Channel(mix, 0, 1000), 440f), 0.12f, 0.13f);
    }

    [Fact]
    public void Group_volume_applies_through_the_tree_and_mute_silences_the_subtree()
    {
        using var rig = new AudioRig();
        var mixer = rig.Audio.Mixer;
        var sfx = mixer.FindGroup("SFX")!;
        var steps = mixer.AddGroup("Footsteps", sfx);
        var music = mixer.FindGroup("music")!;
        rig.AddSource(Signal.Sine(440f, 0.5f), configure: s => s.Output = steps);
        rig.AddSource(Signal.Sine(660f, 0.5f), configure: s => s.Output = music);

        // -6.0206 dB is a factor of 0.5. Together with 0.5 on the child group, the 440 Hz tone is
        // scaled by 0.25, from 0.5 to 0.125, while the music branch stays at 0.5.
        sfx.VolumeDb = -6.0206f;
        steps.Volume = 0.5f;
        var mix = Signal.Channel(rig.Run(10), 0, Skip);
        Assert.InRange(Signal.Amplitude(mix, 440f), 0.12f, 0.13f);
        Assert.InRange(Signal.Amplitude(mix, 660f), 0.49f, 0.51f);
        Assert.Equal("Master/SFX/Footsteps", steps.Path);

        // Muting the parent must silence Footsteps, although that group is not muted itself, and
        // leave its sibling music alone.
        sfx.Mute = true;
        mix = Signal.Channel(rig.Run(10), 0, Skip);
        Assert.True(Signal.Amplitude(mix, 440f) < 0.01f);
        Assert.InRange(Signal.Amplitude(mix, 660f), 0.49f, 0.51f);

        mixer.Master.Mute = true;
        mix = Signal.Channel(rig.Run(10), 0, Skip);
        Assert.True(Signal.Peak(mix) < 1e-6f, $"peak {Signal.Peak(mix)} at {Array.FindIndex(mix, v => MathF.Abs(v) >= 1e-6f)}");

        mixer.Master.Mute = false;
        sfx.Mute = false;
        // Footsteps returns to 0 dB, but SFX still has its factor of 0.5 from before the mute, so
        // the tone comes back at 0.25 and not at 0.5.
        Assert.True(mixer.TrySetVolumeDb("Footsteps", 0f));
        mix = Signal.Channel(rig.Run(10), 0, Skip);
        Assert.InRange(Signal.Amplitude(mix, 440f), 0.245f, 0.255f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(40f, 3.981f)] // capped at +12 dB
    public void Group_decibels_map_to_linear_gain(float db, float linear)
    {
        var g = new AudioMixer().AddGroup("G");
        g.VolumeDb = db;
        // Compared to three decimals, so -80 dB, which is 0.0001 as a plain ratio, counts as 0. An
        // input of 40 dB is held at 12 dB, and 10^(12/20) is 3.981.
        Assert.Equal(linear, g.Volume, 3);
        // NaN must be ignored, leaving the earlier volume in place; otherwise it would spread into
        // every sample that the group scales.
        g.Volume = float.NaN;
        Assert.Equal(linear, g.Volume, 3);
    }

    [Fact]
    public void Adding_an_existing_group_name_returns_that_group_and_foreign_parents_are_refused()
    {
        var m = new AudioMixer();
        var a = m.AddGroup("SFX");
        // Group names match without regard to case, so no second group appears.
        Assert.Same(a, m.AddGroup("sfx"));
        var other = new AudioMixer().Master;
        // A parent has to belong to the same mixer as the new group.
        Assert.Throws<ArgumentException>(() => m.AddGroup("X", other));
    }
}
