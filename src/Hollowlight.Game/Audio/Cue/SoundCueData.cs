using Bemla.Model;
using Hollowlight.Engine;

namespace Bemla;

/// <summary>
/// A cue's sequence (one entry per sound played: the item, its category and that category's volume), its audio
/// object template and its fade and loop settings. A plain value: the arrays are built once per request and never
/// changed afterwards, so copies may share them.
/// </summary>
public struct SoundCueData
{
    public SoundItem[] sounds;
    public CategoryItem[] categoriesForSounds;
    public float[] categoryVolumes;
    public Template? audioTemplate;
    public float fadeInTime;
    public float fadeOutTime;
    public bool isFadeIn;
    public bool isFadeOut;
    public bool isLooped;

    /// <summary>Fades shorter than this are no fades: the volume is set at once.</summary>
    public const float MinFadeTime = 0.1f;

    /// <summary>Number of entries in the sequence (0 for an empty value).</summary>
    public readonly int Count => sounds?.Length ?? 0;
}
