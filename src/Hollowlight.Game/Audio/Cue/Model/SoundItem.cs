using Hollowlight.Engine.Audio;

namespace Bemla.Model;

/// <summary>One named sound of a category: its clips (one is picked per play) and its volume and pitch rules.</summary>
public sealed class SoundItem
{
    /// <summary>The name a request asks for, e.g. "click".</summary>
    public string name = string.Empty;

    /// <summary>The tag of this sound, or −1 for none.</summary>
    public int tagID = -1;

    /// <summary>The mixer group it plays through; null is the master.</summary>
    public AudioMixerGroup? mixer;

    public AudioClip?[] clips = [];
    public bool isRandomPitch;
    public CustomRange pitchRange = new();
    public bool isRandomVolume;
    public CustomRange volumeRange = new();
    public float volume = 1f;

    public override string ToString() => name;
}
