namespace Hollowlight.Engine.Audio;

/// <summary>
/// A tree of named groups that sources route to. A group's gain is its own volume times every ancestor's, and a
/// muted group (or a muted ancestor) silences everything under it. Groups are set from the main thread; the
/// audio system folds their gains into each voice once per frame, so a change is heard from the next frame on,
/// ramped over a few milliseconds.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();

    /// <summary>A mixer with only its <see cref="Master"/> group.</summary>
    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    /// <summary>The mixer the game starts with: Master → Music, SFX, Voice, Ambience, UI.</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer("Main");
        m.AddGroup("Music");
        m.AddGroup("SFX");
        m.AddGroup("Voice");
        m.AddGroup("Ambience");
        m.AddGroup("UI");
        return m;
    }

    public string Name { get; }

    /// <summary>The root group.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null). Names are unique in a mixer; adding an existing name returns that group.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var existing = FindGroup(name);
        if (existing is not null) return existing;
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    /// <summary>The group with that name (case-insensitive), or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase)) return g;
        return null;
    }

    /// <summary>Sets a group's volume in decibels by name; false when there is no such group.</summary>
    public bool TrySetVolumeDb(string groupName, float decibels)
    {
        var g = FindGroup(groupName);
        if (g is null) return false;
        g.VolumeDb = decibels;
        return true;
    }
}

/// <summary>One group of an <see cref="AudioMixer"/>.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>Volumes at or below this many decibels are silence.</summary>
    public const float SilenceDb = -80f;

    private float _volume = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear gain, 0 to 4 (+12 dB). Non-finite values are refused.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 4f); }
    }

    /// <summary>The volume in decibels; <see cref="SilenceDb"/> and below is silence.</summary>
    public float VolumeDb
    {
        get => _volume <= 0f ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(_volume));
        set
        {
            if (float.IsNaN(value)) return;
            Volume = value <= SilenceDb ? 0f : MathF.Pow(10f, MathF.Min(value, 12f) / 20f);
        }
    }

    public bool Mute { get; set; }

    /// <summary>The gain this group applies after its ancestors: 0 when it or an ancestor is muted.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var p = this; p is not null; p = p.Parent)
            {
                if (p.Mute) return 0f;
                g *= p._volume;
            }
            return g;
        }
    }

    /// <summary>The group path from the master, e.g. "Master/SFX/Footsteps".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
