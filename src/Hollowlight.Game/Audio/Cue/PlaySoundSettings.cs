using Hollowlight.Engine;

namespace Bemla;

/// <summary>
/// What to play: one name or a sequence of names, optionally from one category and with one tag, looped, faded,
/// attached to a transform, or the replay of an earlier handle. Passed by value; call <see cref="Init"/> first.
/// </summary>
public struct PlaySoundSettings
{
    public string name;

    /// <summary>A sequence of names, played one after another; used instead of <see cref="name"/> when set.</summary>
    public string[]? names;

    /// <summary>The transform to attach the audio object to, or null.</summary>
    public Transform? parent;

    public float fadeInTime;
    public float fadeOutTime;
    public string categoryName;
    public bool isLooped;

    /// <summary>An earlier handle to play again, or null.</summary>
    public SoundCueProxy? soundCueProxy;

    public string tagName;

    /// <summary>The defaults: nothing named, no sequence, no parent, no fades, no category, not looped, no handle, no tag.</summary>
    public void Init()
    {
        name = string.Empty;
        names = null;
        parent = null;
        fadeInTime = 0f;
        fadeOutTime = 0f;
        categoryName = string.Empty;
        isLooped = false;
        soundCueProxy = null;
        tagName = string.Empty;
    }

    /// <summary>Settings with the defaults and <paramref name="soundName"/>.</summary>
    public static PlaySoundSettings Named(string soundName)
    {
        var s = new PlaySoundSettings();
        s.Init();
        s.name = soundName;
        return s;
    }
}
