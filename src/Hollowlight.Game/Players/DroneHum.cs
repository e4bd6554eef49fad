using Hollowlight.Engine.Audio;

namespace Hollowlight.Game.Players;

/// <summary>
/// The drone's rotor hum: a seamless 2 s loop made once per process (three rotor partials with a slow beat),
/// so a rig built anywhere has a sound without depending on the content's sound files.
/// </summary>
public static class DroneHum
{
    private static AudioClip? s_clip;

    public static AudioClip Clip => s_clip ??= Make();

    private static AudioClip Make()
    {
        const int rate = 48000;
        const float seconds = 2f;
        var samples = new float[(int)(rate * seconds)];
        // Every frequency completes whole cycles in the loop, so the end meets the start without a click.
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float beat = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 8f * t);
            float s = 0.55f * MathF.Sin(2f * MathF.PI * 110f * t)
                    + 0.30f * MathF.Sin(2f * MathF.PI * 220.5f * t)
                    + 0.15f * MathF.Sin(2f * MathF.PI * 331f * t);
            samples[i] = 0.12f * beat * s;
        }
        return AudioClip.FromSamples("drone_hum", samples, channels: 1, frequency: rate);
    }
}
