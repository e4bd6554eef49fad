namespace Hollowlight.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: 3D sources are attenuated by their distance to this object and
/// panned by their direction in its frame (left-handed, +X is the right ear). With several enabled, the most
/// recently enabled one is used. The static members are the global pause and master volume of the running engine.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? _system;

    /// <summary>Pauses every source except those with <see cref="AudioSource.IgnoreListenerPause"/>; they resume where they were.</summary>
    public static bool Pause
    {
        get => AudioSystem.For(GameEngine.Current).Paused;
        set => AudioSystem.For(GameEngine.Current).Paused = value;
    }

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.For(GameEngine.Current).MasterVolume;
        set => AudioSystem.For(GameEngine.Current).MasterVolume = value;
    }

    protected override void OnEnable()
    {
        _system = AudioSystem.For(GameEngine.Current);
        _system.AddListener(this);
    }

    protected override void OnDisable()
    {
        _system?.RemoveListener(this);
    }
}
