using Hollowlight.Engine.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The audio operations the HUD uses beyond named sounds: the facade's pause and resume of all game audio, of the
/// sound cues and voice only, and the music tracks.
/// </summary>
public interface IHudAudio
{
    /// <summary>Pauses music, sound cues and voice.</summary>
    void Pause();

    /// <summary>Resumes what <see cref="Pause"/> or <see cref="PauseSound"/> paused.</summary>
    void Resume();

    /// <summary>Pauses the sound cues and the voice; the music keeps playing.</summary>
    void PauseSound();

    void ResumeSound();

    void PlayMusic(int index, float volume);
}

/// <summary>
/// The HUD's audio until the facade offers pause, resume and music itself: a full pause is the engine's global
/// listener pause, and the partial pause and music requests (which need the facade's own sources) are recorded
/// and logged.
/// </summary>
public sealed class ListenerHudAudio : IHudAudio
{
    private readonly ILogger _log = GameLog.For<ListenerHudAudio>();

    /// <summary>True between <see cref="PauseSound"/> and the next resume.</summary>
    public bool SoundPaused { get; private set; }

    /// <summary>The last music track asked for, or -1.</summary>
    public int LastMusic { get; private set; } = -1;

    public void Pause()
    {
        SoundPaused = true;
        AudioListener.Pause = true;
    }

    public void Resume()
    {
        SoundPaused = false;
        AudioListener.Pause = false;
    }

    public void PauseSound()
    {
        // Only the facade can tell the music from the cues; a global pause here would silence the death music.
        SoundPaused = true;
        _log.LogDebug("Sound cues and voice paused (music keeps playing).");
    }

    public void ResumeSound()
    {
        SoundPaused = false;
        AudioListener.Pause = false;
    }

    public void PlayMusic(int index, float volume)
    {
        LastMusic = index;
        _log.LogDebug("Music track {Track} at volume {Volume} requested.", index, volume);
    }
}
