using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Audio;

/// <summary>
/// The game's audio facade. For now it records and logs the named sounds asked for; playback through the
/// sound-cue library comes with the audio work.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>The audio facade of the current scene, or null.</summary>
    public static AudioManager? ins;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>The last named sound asked for, or null.</summary>
    public string? LastSound { get; private set; }

    /// <summary>How many named sounds were asked for.</summary>
    public int SoundCount { get; private set; }

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<AudioManager>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Plays the named sound (one of <see cref="Constant.Sounds"/> or a name the content defines).</summary>
    public virtual void PLaySound(string name)
    {
        LastSound = name;
        SoundCount++;
        _log.LogDebug("Sound {Sound} requested.", name);
    }
}
