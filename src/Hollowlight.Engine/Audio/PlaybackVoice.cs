namespace Hollowlight.Engine.Audio;

/// <summary>
/// One playing sound as the main thread sees it: a source's clip or one of its one-shots. It may hold a mixer slot
/// (real) or not (virtual: counted forward in time but not heard, when more sounds play than the mixer has voices).
/// Pooled by the audio system.
/// </summary>
internal sealed class PlaybackVoice
{
    public AudioSource? Owner;
    public AudioClip? Clip;
    public bool OneShot;
    public float VolumeScale = 1f;

    /// <summary>Playback position in clip frames (from the mixer while real, counted here while virtual).</summary>
    public double Position;
    /// <summary>Where the mixer starts this voice when it gets a slot, or jumps to on a seek.</summary>
    public double StartFrame;
    public int Serial;
    public int SeekSerial;
    public int Slot = -1;
    public bool Ended;

    // Computed each frame.
    public float GainLeft, GainRight, Rate, Audibility;
    public bool Paused, Loop, Keep;

    public void Reset()
    {
        Owner = null;
        Clip = null;
        OneShot = false;
        VolumeScale = 1f;
        Position = StartFrame = 0;
        Serial = SeekSerial = 0;
        Slot = -1;
        Ended = false;
        GainLeft = GainRight = Rate = Audibility = 0f;
        Paused = Loop = Keep = false;
    }
}
