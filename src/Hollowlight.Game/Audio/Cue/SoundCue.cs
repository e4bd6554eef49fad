using Bemla.Model;

namespace Bemla;

/// <summary>
/// Plays a cue's items one after another on its audio object. Cues are recycled by the <see cref="CueManager"/>:
/// callers never hold one directly but a <see cref="SoundCueProxy"/>, which is detached when the cue stops.
/// </summary>
public sealed class SoundCue : ISoundCue
{
    private readonly Action<SoundObject> _onFinished;
    private readonly Random _random;
    private int _currentItem;
    private SoundCueData _data;
    private SoundCueProxy? _currentProxy;

    internal SoundCue(int id, Random random)
    {
        ID = id;
        _random = random;
        _onFinished = OnAudioObjectFinished;
    }

    public Action<string>? OnPlayEnded { get; set; }
    public Action<SoundCue>? OnPlayCueEnded { get; set; }

    /// <summary>Run when the cue stops, with the proxy it was playing for; the manager uses it to recycle the cue.</summary>
    public Action<SoundCue, SoundCueProxy?>? OnPlayKilled { get; set; }

    public SoundObject? AudioObject { get; set; }
    public SoundCueData Data => _data;
    public bool IsPlaying { get; private set; }

    /// <summary>The cue's index in its manager.</summary>
    public int ID { get; }

    /// <summary>Moves on each time the cue stops, so a handle from an earlier play no longer reaches it.</summary>
    internal int Generation { get; private set; }

    internal SoundCueProxy? CurrentProxy
    {
        get => _currentProxy;
        set => _currentProxy = value;
    }

    public void Play(SoundCueData data)
    {
        _data = data;
        _currentItem = 0;
        var obj = AudioObject;
        if (obj is null) return;
        // A looping cue keeps its object between items; a one-pass cue hands it back after each.
        obj.IsDespawnOnFinishedPlaying = !data.isLooped;
        obj.OnFinishedPlaying = _onFinished;
        if (TryPlayNext()) IsPlaying = true;
    }

    public void Pause() => AudioObject?.Pause();

    public void Resume() => AudioObject?.Resume();

    public void Stop(bool shouldCallOnFinishedCue)
    {
        if (!IsPlaying) return;
        var obj = AudioObject;
        if (obj is not null)
        {
            obj.OnFinishedPlaying = null;
            // A looping cue held on to its object between items; once stopped, nothing holds it, so it goes back.
            obj.IsDespawnOnFinishedPlaying = true;
            obj.Stop();
        }
        AudioObject = null;
        _currentItem = 0;
        IsPlaying = false;
        Generation++;
        if (shouldCallOnFinishedCue) OnPlayCueEnded?.Invoke(this);
        OnPlayKilled?.Invoke(this, _currentProxy);
        _currentProxy = null;
    }

    private void OnAudioObjectFinished(SoundObject obj)
    {
        OnPlayEnded?.Invoke(obj.ID);
        if (!IsPlaying) return; // a callback stopped the cue
        if (_currentItem >= _data.Count)
        {
            if (!_data.isLooped)
            {
                Stop(true);
                return;
            }
            _currentItem = 0;
        }
        if (!TryPlayNext()) Stop(true);
    }

    private bool TryPlayNext()
    {
        int n = _data.Count;
        int i = _currentItem;
        while (i < n && _data.categoriesForSounds[i] is { isMute: true }) i++;
        if (i >= n || AudioObject is null) return false;
        PlayItem(i);
        _currentItem = i + 1;
        return true;
    }

    private void PlayItem(int i)
    {
        SoundItem item = _data.sounds[i];
        float volume = item.isRandomVolume ? item.volumeRange.GetRandomRange(_random) : item.volume;
        volume *= _data.categoryVolumes[i];
        float pitch = item.isRandomPitch ? item.pitchRange.GetRandomRange(_random) : 1f;
        var clips = item.clips;
        var clip = clips.Length == 0 ? null : clips[_random.Next(clips.Length)];
        bool last = i == _data.Count - 1;
        float fadeIn = last ? _data.fadeInTime : 0f;
        float fadeOut = last ? _data.fadeOutTime : 0f;
        var obj = AudioObject!;
        obj.Setup(item.name, clip, volume, fadeIn, fadeOut, item.mixer, pitch);
        obj.Play();
    }
}
