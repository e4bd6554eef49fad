using Hollowlight.Engine;

namespace Bemla.Model;

/// <summary>A group of sounds that share a volume, a mute switch and an audio object template.</summary>
public sealed class CategoryItem
{
    public string name = string.Empty;
    public SoundItem[] soundItems = [];

    /// <summary>This category's own audio object template, used when <see cref="usingDefaultTemplate"/> is false.</summary>
    public Template? audioObjectTemplate;

    public bool usingDefaultTemplate = true;
    public float categoryVolume = 1f;

    /// <summary>Editor display state only.</summary>
    public bool foldOutSoundItems;

    /// <summary>Editor search text only.</summary>
    public string soundsSearchName = string.Empty;

    public bool isMute;

    public override string ToString() => name;
}
