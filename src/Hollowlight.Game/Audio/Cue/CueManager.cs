namespace Bemla;

/// <summary>Keeps every cue ever made and hands out the first one that is not playing, so cues are made only when all are busy.</summary>
public sealed class CueManager
{
    private readonly List<SoundCue> _soundCues;
    private readonly Action<SoundCue, SoundCueProxy?> _onKilled;
    private readonly Random _random;

    public CueManager(int initialCapacity, Random? random = null)
    {
        _soundCues = new List<SoundCue>(Math.Max(0, initialCapacity));
        _random = random ?? Random.Shared;
        _onKilled = OnCueKilled;
    }

    /// <summary>Cues made so far (playing or free).</summary>
    public int Count => _soundCues.Count;

    /// <summary>Cues playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var c in _soundCues) if (c.IsPlaying) n++;
            return n;
        }
    }

    public IReadOnlyList<SoundCue> Cues => _soundCues;

    public SoundCue GetCue()
    {
        SoundCue? cue = null;
        foreach (var c in _soundCues)
        {
            if (!c.IsPlaying)
            {
                cue = c;
                break;
            }
        }
        if (cue is null)
        {
            cue = new SoundCue(_soundCues.Count, _random);
            _soundCues.Add(cue);
        }
        cue.OnPlayKilled += _onKilled;
        return cue;
    }

    public void StopAll(bool shouldCallOnEndCallback)
    {
        // Index loop: a stop callback may start a new cue, which can only take a cue that is already free.
        for (int i = 0; i < _soundCues.Count; i++)
            if (_soundCues[i].IsPlaying) _soundCues[i].Stop(shouldCallOnEndCallback);
    }

    public void PauseAll()
    {
        foreach (var c in _soundCues)
            if (c.IsPlaying) c.AudioObject?.Pause();
    }

    public void ResumeAll()
    {
        foreach (var c in _soundCues)
            if (c.IsPlaying) c.AudioObject?.Resume();
    }

    private static void OnCueKilled(SoundCue cue, SoundCueProxy? proxy)
    {
        cue.OnPlayKilled = null;
        cue.OnPlayCueEnded = null;
        cue.OnPlayEnded = null;
        // A handle replayed meanwhile belongs to its new cue; only detach it from this one.
        proxy?.Detach(cue);
    }
}
