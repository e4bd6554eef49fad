using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Bemla;

/// <summary>
/// The handle a caller keeps. It forwards to its cue while that plays; once the cue has ended it is detached and
/// every operation only logs, so holding it past the end is safe. Playing it again (through
/// <see cref="PlaySoundSettings.soundCueProxy"/>) attaches a fresh cue with the same sequence.
/// </summary>
public sealed class SoundCueProxy : ISoundCue
{
    internal SoundCue? _soundCue;
    private SoundCueData _data;

    internal SoundCueProxy(SoundCue? cue) => _soundCue = cue;

    /// <summary>True while a cue is attached.</summary>
    public bool IsAttached => _soundCue is not null;

    public Action<string>? OnPlayEnded
    {
        get => _soundCue?.OnPlayEnded;
        set { if (_soundCue is not null) _soundCue.OnPlayEnded = value; }
    }

    public Action<SoundCue>? OnPlayCueEnded
    {
        get => _soundCue?.OnPlayCueEnded;
        set { if (_soundCue is not null) _soundCue.OnPlayCueEnded = value; }
    }

    public SoundObject? AudioObject
    {
        get => _soundCue?.AudioObject;
        set { if (_soundCue is not null) _soundCue.AudioObject = value; }
    }

    public SoundCueData Data => _data;
    public bool IsPlaying => _soundCue?.IsPlaying ?? false;
    public int ID => _soundCue?.ID ?? -999;

    public void Play(SoundCueData data)
    {
        _data = data;
        if (_soundCue is null)
        {
            Log().LogError("NO SOUND CUE to play!!!");
            return;
        }
        _soundCue.CurrentProxy = this;
        _soundCue.Play(data);
    }

    public void Pause()
    {
        if (_soundCue is null) Log().LogError("NO SOUND CUE to pause!!!");
        else _soundCue.AudioObject?.Pause();
    }

    public void Resume()
    {
        if (_soundCue is null) Log().LogError("NO SOUND CUE to Resume!!!");
        else _soundCue.AudioObject?.Resume();
    }

    public void Stop(bool shouldCallOnFinishedCue)
    {
        if (_soundCue is null) Log().LogError("NO SOUND CUE to Stop!!!");
        else _soundCue.Stop(shouldCallOnFinishedCue);
    }

    private static ILogger Log() => GameLog.For(nameof(SoundCueProxy));
}
