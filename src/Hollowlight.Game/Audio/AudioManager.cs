using System.Collections;
using Bemla;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Audio;

/// <summary>
/// The gameplay scene's audio facade: one looping music source playing a track by index, named sounds through
/// the sound-cue library, and the pause of every game sound. It obeys the player's "isSound" and "isMusic"
/// switches as they were when the facade started.
/// </summary>
public class AudioManager : Behaviour, IHudAudio
{
    /// <summary>Run when game sounds pause; every enabled <see cref="ObjectSfx"/> is in it.</summary>
    public Action? pauseSound;

    /// <summary>Run when game sounds resume.</summary>
    public Action? resumeSound;

    /// <summary>The audio facade of the current scene, or null.</summary>
    public static AudioManager? ins;

    public AudioSource? musicAudio;
    public SoundController? soundController;
    public ConversationAudio? conversationAudio;

    /// <summary>The player's switches, read from the preference store when the facade starts.</summary>
    public bool canPlaySound, canPlayMusic;

    /// <summary>Music clips by track number.</summary>
    public List<AudioClip?> clips = [];

    private int index;
    private Coroutine? _resetMusic;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private bool _reportedNoController, _reportedNoMusicSource;

    /// <summary>The last named sound asked for, or null.</summary>
    public string? LastSound { get; private set; }

    /// <summary>How many named sounds were asked for.</summary>
    public int SoundCount { get; private set; }

    /// <summary>The track last started.</summary>
    public int CurrentTrack => index;

    /// <summary>True while the reset-music fade runs.</summary>
    public bool IsResettingMusic { get; private set; }

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<AudioManager>();
        // The HUD pauses and resumes the game's audio through this facade.
        GameEngine.Current.SetService<IHudAudio>(this);
        // Provisional: scene objects that start before the facade in the same frame already see the stored switches.
        ReadSwitches();
    }

    protected override void Start()
    {
        ReadSwitches();
        PlayMusic(0, 1f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
        GameEngine.Current.RemoveService<IHudAudio>(this);
    }

    private void ReadSwitches()
    {
        canPlaySound = !Prefs.HasKey(Constant.isSound) || Prefs.GetInt(Constant.isSound) > 0;
        canPlayMusic = !Prefs.HasKey(Constant.isMusic) || Prefs.GetInt(Constant.isMusic) > 0;
    }

    /// <summary>Starts track <paramref name="_index"/> looping at <paramref name="_volume"/>, replacing the one playing; nothing with music off.</summary>
    public void PlayMusic(int _index, float _volume)
    {
        if (!canPlayMusic) return;
        if (!EngineObject.Alive(musicAudio))
        {
            if (!_reportedNoMusicSource)
            {
                _reportedNoMusicSource = true;
                _log.LogWarning("The audio facade has no music source; music track {Track} is not played.", _index);
            }
            return;
        }
        if ((uint)_index >= (uint)clips.Count || clips[_index] is null)
        {
            _log.LogError("Music track {Track} does not exist ({Count} tracks); the music is unchanged.", _index, clips.Count);
            return;
        }
        index = _index;
        musicAudio!.Clip = clips[_index];
        musicAudio.Play();
        musicAudio.Loop = true;
        musicAudio.Volume = _volume;
    }

    /// <summary>Plays the named sound once (one of <see cref="Constant.Sounds"/> or a name the content defines); nothing with sound off.</summary>
    public virtual void PLaySound(string _name)
    {
        LastSound = _name;
        SoundCount++;
        // A threat is captioned even with the sound switched off: that player needs the caption most.
        Hollowlight.Game.UI.Captions.OnNamedSound(_name);
        if (!canPlaySound) return;
        if (!EngineObject.Alive(soundController))
        {
            if (!_reportedNoController)
            {
                _reportedNoController = true;
                _log.LogWarning("The audio facade has no sound controller; named sounds such as {Sound} are silent.", _name);
            }
            return;
        }
        var settings = new PlaySoundSettings();
        settings.Init();
        settings.name = _name;
        // Nobody keeps the handle of a named sound, so none is made.
        soundController!.PlayOneShot(settings);
    }

    /// <summary>Pauses the music and every game sound.</summary>
    public void Pause()
    {
        if (EngineObject.Alive(musicAudio)) musicAudio!.Pause();
        PauseSound();
    }

    /// <summary>Pauses every playing cue, the voice and every enabled <see cref="ObjectSfx"/>; nothing with sound off.</summary>
    public void PauseSound()
    {
        if (!canPlaySound) return;
        if (EngineObject.Alive(soundController)) soundController!.PauseAll();
        VoiceSource()?.Pause();
        pauseSound?.Invoke();
    }

    public void ResumeSound()
    {
        resumeSound?.Invoke();
        VoiceSource()?.UnPause();
        if (EngineObject.Alive(soundController)) soundController!.ResumeAll();
    }

    public void Resume()
    {
        ResumeSound();
        if (EngineObject.Alive(musicAudio)) musicAudio!.UnPause();
    }

    public void PauseMusic()
    {
        if (EngineObject.Alive(musicAudio)) musicAudio!.Pause();
    }

    public void ResumeMusic()
    {
        if (EngineObject.Alive(musicAudio)) musicAudio!.UnPause();
    }

    /// <summary>Lowers the music linearly to silence over two seconds of game time, then starts track 0 at full volume.</summary>
    public void ResetMusic()
    {
        // A second reset restarts the fade instead of running two that fight over the volume.
        if (_resetMusic is not null) StopCoroutine(_resetMusic);
        _resetMusic = StartCoroutine(ResetMusicFade());
    }

    private IEnumerator ResetMusicFade()
    {
        const float Length = 2f;
        float remaining = Length;
        IsResettingMusic = true;
        while (true)
        {
            yield return null;
            remaining = Math.Clamp(remaining - Time.DeltaTime, 0f, Length);
            if (EngineObject.Alive(musicAudio)) musicAudio!.Volume = remaining * 0.5f;
            if (remaining <= 0f) break;
        }
        IsResettingMusic = false;
        _resetMusic = null;
        PlayMusic(0, 1f);
    }

    protected override void OnDisable()
    {
        IsResettingMusic = false;
        _resetMusic = null;
    }

    private AudioSource? VoiceSource()
    {
        var voice = conversationAudio;
        if (!EngineObject.Alive(voice)) return null;
        var s = voice!.audioSource;
        return EngineObject.Alive(s) ? s : null;
    }
}
