using Hollowlight.Engine;
using Hollowlight.Engine.Audio;

namespace Hollowlight.Game.Audio;

/// <summary>A looping sound on a scene object (a machine's hum, a fan) that follows the game's pause while enabled.</summary>
public class ObjectSfx : Behaviour
{
    public AudioSource? audioSource;

    /// <summary>Start playing on the first frame (when sound is on).</summary>
    public bool playerOnAwake = true;

    private Action? _pause, _resume;
    private AudioManager? _registeredWith;

    protected override void Awake()
    {
        _pause = Pause;
        _resume = Resume;
        audioSource ??= GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (_registeredWith is null) Register(); // the facade may have been made after this object
        var audio = AudioManager.ins;
        if (EngineObject.Alive(audio) && audio!.canPlaySound && playerOnAwake) Play();
    }

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        if (_registeredWith is null) return;
        _registeredWith.pauseSound -= _pause;
        _registeredWith.resumeSound -= _resume;
        _registeredWith = null;
    }

    private void Register()
    {
        var audio = AudioManager.ins;
        if (!EngineObject.Alive(audio) || _registeredWith is not null) return;
        audio!.pauseSound += _pause;
        audio.resumeSound += _resume;
        _registeredWith = audio;
    }

    public void Play()
    {
        if (!EngineObject.Alive(audioSource)) return;
        audioSource!.Play();
        audioSource.Loop = true;
    }

    public void Stop()
    {
        if (EngineObject.Alive(audioSource)) audioSource!.Stop();
    }

    public void Pause()
    {
        if (EngineObject.Alive(audioSource)) audioSource!.Pause();
    }

    public void Resume()
    {
        if (EngineObject.Alive(audioSource)) audioSource!.UnPause();
    }
}
