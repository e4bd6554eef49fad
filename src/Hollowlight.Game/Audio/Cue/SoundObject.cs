using Hollowlight.Engine;
using Hollowlight.Engine.Audio;

namespace Bemla;

/// <summary>
/// The pooled audio object: one audio source playing one sound item at a time, with a fade-in, a fade-out before
/// the clip's end, and a faded stop. When an item ends (or a stop has faded out) the object becomes free, goes back
/// to its pool unless its cue loops, and reports through <see cref="OnFinishedPlaying"/>.
/// </summary>
/// <remarks>
/// The playing and fading sequences are small state machines advanced in <see cref="Update"/> rather than engine
/// sequences, so playing a pooled sound starts nothing that allocates. A fade moves by a fixed step per frame (the
/// duration of its first frame over the fade time) along the smooth curve 3t² − 2t³.
/// </remarks>
public sealed class SoundObject : Behaviour, IPoolable
{
    private enum Routine { None, Playing, Stopping }

    private struct Fade
    {
        public bool Active;
        public float From, To, Time, Step, T;
    }

    /// <summary>Run when an item has ended or a stop has finished.</summary>
    public Action<SoundObject>? OnFinishedPlaying;

    private string _id = string.Empty;
    private AudioClip? _clip;
    private AudioSource? _source;
    private Routine _playingRoutine;
    private bool _isPaused;
    private bool _isFree = true;
    private TemplatePool? _pool;
    private float _fadeInTime, _fadeOutTime, _volume, _pitch = 1f;
    private bool _isDespawnOnFinishedPlaying = true;

    // State of the playing sequence.
    private bool _waitingFirstFrame, _fadeOutStarted;
    private Fade _fade;       // the fade started by Play (runs beside the playing sequence)
    private Fade _innerFade;  // the fade the playing or stopping sequence waits for

    /// <summary>The clip's name, or "NONE".</summary>
    public string clipName => _clip?.Name ?? "NONE";

    public AudioSource? source => _source;

    /// <summary>The name of the sound item playing (the object is named after it too).</summary>
    public string ID => _id;

    public TemplatePool? pool { get => _pool; set => _pool = value; }

    public bool IsFree() => _isFree;

    /// <summary>True while an item plays or a stop is fading out.</summary>
    public bool IsBusy => _playingRoutine != Routine.None;

    public bool IsPaused => _isPaused;

    /// <summary>The volume the current item plays at once faded in.</summary>
    public float TargetVolume => _volume;

    public bool IsDespawnOnFinishedPlaying
    {
        get => _isDespawnOnFinishedPlaying;
        set => _isDespawnOnFinishedPlaying = value;
    }

    /// <summary>The default audio object template: a 2D source and this component.</summary>
    public static void AudioObject(GameObject root)
    {
        root.Name = nameof(AudioObject);
        var s = root.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        root.AddComponent<SoundObject>();
    }

    protected override void Awake() => TakeSource();

    public void Setup(string id, AudioClip? clip, float volume, float fadeInTime, float fadeOutTime, AudioMixerGroup? mixer, float pitch)
    {
        _id = id ?? string.Empty;
        _clip = clip;
        GameObject.Name = _id;
        var s = TakeSource();
        s.Volume = 0f;
        s.Time = 0f;
        s.Output = mixer;
        _volume = volume;
        _pitch = pitch;
        _fadeInTime = fadeInTime;
        _fadeOutTime = fadeOutTime;
    }

    public void Play()
    {
        var s = TakeSource();
        s.Clip = _clip;
        GameObject.SetActive(true);
        s.Pitch = _pitch;
        StartFade(ref _fade, _volume, _fadeInTime);
        s.Play();
        _isFree = false;
        _isPaused = false;
        _innerFade.Active = false;
        _playingRoutine = Routine.Playing;
        _waitingFirstFrame = true;
        _fadeOutStarted = false;
    }

    public void Stop()
    {
        if (_playingRoutine != Routine.Playing) return;
        _playingRoutine = Routine.Stopping;
        _fade.Active = false; // the stop's fade takes over the volume
        StartFade(ref _innerFade, 0f, _fadeOutTime);
        if (!_innerFade.Active) FinishStop();
    }

    public void Pause()
    {
        if (_source is null) return;
        _isPaused = true;
        _source.Pause();
    }

    public void Resume()
    {
        if (_source is null) return;
        _source.UnPause();
        _isPaused = false;
    }

    protected override void Update()
    {
        if (_fade.Active) AdvanceFade(ref _fade);
        switch (_playingRoutine)
        {
            case Routine.Playing:
                UpdatePlaying();
                break;
            case Routine.Stopping:
                if (_innerFade.Active) AdvanceFade(ref _innerFade);
                if (!_innerFade.Active) FinishStop();
                break;
        }
    }

    // The object leaving the scene ends its sequences, as an engine sequence would.
    protected override void OnDisable()
    {
        if (_playingRoutine == Routine.None) return;
        _playingRoutine = Routine.None;
        _fade.Active = _innerFade.Active = false;
        _clip = null;
        _isFree = true;
        _volume = 0f;
    }

    private void UpdatePlaying()
    {
        if (_waitingFirstFrame)
        {
            _waitingFirstFrame = false;
            return;
        }
        var s = _source!;
        if (_innerFade.Active)
        {
            AdvanceFade(ref _innerFade);
            if (_innerFade.Active) return;
        }
        if (!_fadeOutStarted && _clip is not null && _fadeOutTime > 0f && s.Time >= _clip.Length - _fadeOutTime)
        {
            _fadeOutStarted = true;
            _fade.Active = false;
            StartFade(ref _innerFade, 0f, _fadeOutTime);
            if (_innerFade.Active) return;
        }
        if (s.IsPlaying || _isPaused) return;

        s.Clip = null;
        _clip = null;
        _playingRoutine = Routine.None;
        _fade.Active = false;
        _isFree = true;
        _volume = 0f;
        s.Time = 0f;
        Finish();
    }

    private void FinishStop()
    {
        var s = _source!;
        s.Stop();
        s.Clip = null;
        _clip = null;
        _playingRoutine = Routine.None;
        _innerFade.Active = false;
        _isFree = true;
        _isPaused = false;
        _volume = 0f;
        s.Time = 0f;
        _pitch = 1f;
        s.Pitch = 1f;
        Finish();
    }

    private void Finish()
    {
        if (_isDespawnOnFinishedPlaying)
        {
            if (_pool is not null) _pool.Despawn(GameObject);
            else GameObject.SetActive(false);
        }
        OnFinishedPlaying?.Invoke(this);
    }

    private void StartFade(ref Fade f, float to, float time)
    {
        var s = TakeSource();
        if (!(time >= SoundCueData.MinFadeTime))
        {
            f.Active = false;
            s.Volume = to;
            return;
        }
        f.Active = true;
        f.From = s.Volume;
        f.To = to;
        f.Time = time;
        f.T = 0f;
        f.Step = Hollowlight.Engine.Time.DeltaTime / time;
        AdvanceFade(ref f);
    }

    private void AdvanceFade(ref Fade f)
    {
        var s = _source!;
        if (f.T >= 1f)
        {
            s.Volume = f.To;
            f.Active = false;
            return;
        }
        // A fade started while time stands still takes its step from the first frame that moves.
        if (f.Step <= 0f) f.Step = Hollowlight.Engine.Time.DeltaTime / f.Time;
        float t = Math.Clamp(f.T, 0f, 1f);
        s.Volume = f.From + (f.To - f.From) * (t * t * (3f - 2f * t));
        f.T += f.Step;
    }

    private AudioSource TakeSource()
    {
        if (_source is not null && !_source.IsDestroyed) return _source;
        _source = GameObject.GetComponent<AudioSource>();
        if (_source is null)
        {
            _source = GameObject.AddComponent<AudioSource>();
            _source.PlayOnAwake = false;
        }
        return _source;
    }
}
