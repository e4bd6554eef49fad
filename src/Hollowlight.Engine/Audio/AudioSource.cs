using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Audio;

/// <summary>How a 3D sound fades with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full volume inside <see cref="AudioSource.MinDistance"/>, half at twice that, and so on; it stops falling at <see cref="AudioSource.MaxDistance"/>.</summary>
    Logarithmic,
    /// <summary>Straight line from full volume at <see cref="AudioSource.MinDistance"/> to silence at <see cref="AudioSource.MaxDistance"/>.</summary>
    Linear,
}

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, optionally looped) plus any number of
/// fire-and-forget one-shots, all following this source's volume, pitch, pan, group, pause and position.
/// Everything is main-thread only; the audio system hands the result to the mixer at the end of the frame.
/// </summary>
/// <remarks>
/// <see cref="IsPlaying"/> is false while the source is paused by <see cref="Pause"/>, but stays true under the
/// global <see cref="AudioListener.Pause"/>, so code that waits for a sound to end keeps waiting through a game
/// pause. Disabling the source stops it; enabling it again plays the clip when <see cref="PlayOnAwake"/> is set.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private AudioSystem? _system;
    private PlaybackVoice? _main;
    private readonly List<PlaybackVoice> _oneShots = new(4);
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f, _pan, _spatialBlend, _minDistance = 1f, _maxDistance = 500f;
    private double _pendingStartSeconds;
    private bool _warnedNotPlayable;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            _clip = value;
            if (_main is not null) StopMain(); // the old clip's playback cannot continue on a new clip
            _pendingStartSeconds = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); } }

    /// <summary>Playback rate: 2 is an octave up and twice as fast; 0 holds the sound still. 0..8.</summary>
    public float Pitch { get => _pitch; set { if (float.IsFinite(value)) _pitch = Math.Clamp(value, 0f, 8f); } }

    /// <summary>Stereo position, −1 (left) to 1 (right).</summary>
    public float Pan { get => _pan; set { if (float.IsFinite(value)) _pan = Math.Clamp(value, -1f, 1f); } }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source becomes enabled (true by default).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The mixer group this source plays through; null is the audio system's master group.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>0 = 2D (volume and pan as set), 1 = fully 3D (distance and direction from the listener).</summary>
    public float SpatialBlend { get => _spatialBlend; set { if (float.IsFinite(value)) _spatialBlend = Math.Clamp(value, 0f, 1f); } }

    /// <summary>Within this distance a 3D sound plays at full volume (≥ 0.01).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set { if (float.IsFinite(value)) { _minDistance = MathF.Max(0.01f, value); if (_maxDistance < _minDistance) _maxDistance = _minDistance; } }
    }

    /// <summary>Where the rolloff ends (silence for linear; the quietest level for logarithmic).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set { if (float.IsFinite(value)) _maxDistance = MathF.Max(_minDistance, value); }
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Keeps playing under the global <see cref="AudioListener.Pause"/> (menu and pause-screen sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Not scaled by <see cref="AudioListener.Volume"/>.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>True while the main clip or a one-shot plays and the source is not paused.</summary>
    public bool IsPlaying => (_main is not null || _oneShots.Count > 0) && !PausedByUser;

    /// <summary>True while paused by <see cref="Pause"/> with something to resume.</summary>
    public bool IsPaused => PausedByUser && (_main is not null || _oneShots.Count > 0);

    internal bool PausedByUser { get; private set; }

    /// <summary>
    /// Position of the main clip in seconds. Setting it while playing jumps there; setting it while stopped makes the
    /// next <see cref="Play"/> start there.
    /// </summary>
    public float Time
    {
        get
        {
            if (_main is { Clip: { } c }) return (float)(_main.Position / c.Frequency);
            return (float)_pendingStartSeconds;
        }
        set
        {
            if (!float.IsFinite(value)) return;
            double seconds = Math.Clamp(value, 0f, _clip?.Length ?? 0f);
            if (_main is { Clip: { } c }) AudioSystem.Seek(_main, Math.Min(seconds * c.Frequency, c.SampleFrames));
            else _pendingStartSeconds = seconds;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (or from a <see cref="Time"/> set while stopped), replacing what the main clip was doing.</summary>
    public void Play()
    {
        if (!CanPlay(_clip, nameof(Play))) return;
        var system = _system!;
        StopMain();
        PausedByUser = false;
        double start = _pendingStartSeconds * _clip!.Frequency;
        _pendingStartSeconds = 0;
        _main = system.StartVoice(this, _clip, oneShot: false, 1f, start);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        _oneShots.Add(_system!.StartVoice(this, clip!, oneShot: true, Math.Clamp(volumeScale, 0f, 4f), 0));
    }

    /// <summary>Stops the main clip and every one-shot and clears the pause.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = _oneShots.Count - 1; i >= 0; i--) _system?.ReleaseVoice(_oneShots[i]);
        _oneShots.Clear();
        PausedByUser = false;
    }

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause() => PausedByUser = true;

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void UnPause() => PausedByUser = false;

    /// <summary>Gain of the distance rolloff at <paramref name="distance"/> (1 inside the minimum distance).</summary>
    public float Attenuation(float distance)
    {
        if (!(distance > _minDistance)) return 1f;
        if (RolloffMode == AudioRolloffMode.Linear)
            return _maxDistance <= _minDistance ? 0f : EngineMath.Clamp01((_maxDistance - distance) / (_maxDistance - _minDistance));
        return _minDistance / MathF.Min(distance, _maxDistance);
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (clip is null || !IsActiveAndEnabled || _system is null)
        {
            if (!_warnedNotPlayable)
            {
                _warnedNotPlayable = true;
                var log = GameEngine.CurrentOrNull?.CreateLogger("Audio");
                if (clip is null) log?.LogWarning("{What} on '{Object}' has no clip; nothing plays.", what, _gameObject?.Name);
                else log?.LogWarning("{What} on '{Object}' ignored: the audio source is disabled or inactive.", what, _gameObject?.Name);
            }
            return false;
        }
        return true;
    }

    private void StopMain()
    {
        if (_main is null) return;
        var v = _main;
        _main = null;
        _system?.ReleaseVoice(v);
    }

    /// <summary>
    /// Raised on the main thread (at the end of the frame the mixer reported it) when the main clip plays to its end.
    /// Not raised by <see cref="Stop"/>, by disabling, or for one-shots.
    /// </summary>
    public event Action<AudioSource>? Finished;

    internal void OnVoiceEnded(PlaybackVoice v)
    {
        if (ReferenceEquals(v, _main))
        {
            _main = null;
            if (!IsDestroyed) Finished?.Invoke(this);
        }
        else
        {
            _oneShots.Remove(v);
        }
    }

    protected override void OnEnable()
    {
        _system = AudioSystem.For(GameEngine.Current);
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
    }
}
