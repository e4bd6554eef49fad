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
    private SoundCue? _cue;
    private int _generation;
    private SoundCueData _data;

    internal SoundCueProxy(SoundCue? cue)
    {
        if (cue is not null) Attach(cue);
    }

    // Cues are recycled: the one this handle was given may be playing for someone else by now. The cue's generation
    // moves on every time it stops, so a handle only reaches the cue for the play it was attached to.
    private SoundCue? _soundCue => _cue is { } c && c.Generation == _generation ? c : null;

    internal void Attach(SoundCue cue)
    {
        _cue = cue;
        _generation = cue.Generation;
    }

    /// <summary>Forgets <paramref name="cue"/> once the play this handle was attached to has ended; a replay onto the same cue keeps it.</summary>
    internal void Detach(SoundCue cue)
    {
        if (ReferenceEquals(_cue, cue) && _generation != cue.Generation) _cue = null;
    }

    /// <summary>True while a cue is attached.</summary>
    public bool IsAttached => _soundCue is not null;

    public Action<string>? OnPlayEnded
    {
        get => _soundCue?.OnPlayEnded;
        set { if (_soundCue is { } c) c.OnPlayEnded = value; }
    }

    public Action<SoundCue>? OnPlayCueEnded
    {
        get => _soundCue?.OnPlayCueEnded;
        set { if (_soundCue is { } c) c.OnPlayCueEnded = value; }
    }

    public SoundObject? AudioObject
    {
        get => _soundCue?.AudioObject;
        set { if (_soundCue is { } c) c.AudioObject = value; }
    }

    public SoundCueData Data => _data;
    public bool IsPlaying => _soundCue?.IsPlaying ?? false;
    public int ID => _soundCue?.ID ?? -999;

    public void Play(SoundCueData data)
    {
        _data = data;
        var cue = _soundCue;
        if (cue is null)
        {
            Log().LogError("NO SOUND CUE to play!!!");
            return;
        }
        cue.CurrentProxy = this;
        cue.Play(data);
    }

    public void Pause()
    {
        if (_soundCue is not { } cue) Log().LogError("NO SOUND CUE to pause!!!");
        else cue.AudioObject?.Pause();
    }

    public void Resume()
    {
        if (_soundCue is not { } cue) Log().LogError("NO SOUND CUE to Resume!!!");
        else cue.AudioObject?.Resume();
    }

    public void Stop(bool shouldCallOnFinishedCue)
    {
        if (_soundCue is not { } cue) Log().LogError("NO SOUND CUE to Stop!!!");
        else cue.Stop(shouldCallOnFinishedCue);
    }

    private static ILogger Log() => GameLog.For(nameof(SoundCueProxy));
}
