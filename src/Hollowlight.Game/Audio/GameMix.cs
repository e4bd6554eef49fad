using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.Audio;

/// <summary>
/// The game's mix: every mixer group sits at a base level under full scale, so the busiest moment of a scene (a
/// chase sting over footsteps, a scream, the chase music and a voice line at once) still peaks under the output
/// limiter; the player's volume settings scale those levels; and while a voice line plays, the music steps down
/// out of its way and comes back after it. Runs every frame just before the audio system mixes.
/// </summary>
public sealed class GameMix : IEngineSystem
{
    /// <summary>Order in the after-late-update phase: just before the audio system turns sources into voices.</summary>
    public const int SystemOrder = AudioSystem.SystemOrder - 10;

    // Base levels in decibels. Every generated sound is mastered to about -18 dBFS RMS with its peaks near -1.5:
    // these levels spread the groups apart (speech on top, effects under it, music and room tone beneath) and
    // leave the headroom the limiter would otherwise have to take. A line near its peak over the player's steps and
    // a monster's (the deep wing's walks) needs about 2.5 dB more than a chase does.
    public const float MusicDb = -11.5f;
    public const float SfxDb = -7.5f;
    public const float AmbienceDb = -10.5f;
    public const float UiDb = -10.5f;
    public const float VoiceDb = -4.5f;

    /// <summary>How far the music steps down while a voice line plays.</summary>
    public const float DuckDb = -8f;

    /// <summary>Seconds to duck and to come back.</summary>
    public const float DuckAttack = 0.15f, DuckRelease = 0.9f;

    private readonly GameEngine _engine;
    private float _duck = 1f;

    private GameMix(GameEngine engine) => _engine = engine;

    /// <summary>The mix of <paramref name="engine"/>, installed on first use.</summary>
    public static GameMix Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetService<GameMix>();
        if (existing is not null) return existing;
        var mix = new GameMix(engine);
        engine.SetService(mix);
        engine.AddSystem(mix, SystemPhase.AfterLateUpdate, SystemOrder);
        return mix;
    }

    /// <summary>The music's duck gain now (1 = not ducked).</summary>
    public float Duck => _duck;

    public static float Gain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>The gain of a volume slider's level: its square, so the slider's middle sounds about half as loud.</summary>
    public static float Level(float slider) => slider * slider;

    public void Run(SystemPhase phase, GameTime time)
    {
        var audio = _engine.GetService<AudioSystem>();
        if (audio is null) return;
        var mixer = audio.Mixer;
        var settings = _engine.GetService<DesktopSettings>();
        var voice = mixer.FindGroup("Voice");

        bool speaking = voice is not null && audio.CountPlaying(voice) > 0;
        float target = speaking ? Gain(DuckDb) : 1f;
        float tau = speaking ? DuckAttack : DuckRelease;
        float dt = time.UnscaledDeltaTime;
        _duck = dt > 0f ? target + (_duck - target) * MathF.Exp(-dt / tau) : _duck;

        float master = settings is null ? 1f : Level(settings.MasterVolume);
        float music = settings is null ? 1f : Level(settings.MusicVolume);
        float sound = settings is null ? 1f : Level(settings.SoundVolume);
        float speech = settings is null ? 1f : Level(settings.VoiceVolume);
        mixer.Master.Volume = master;
        Set(mixer, "Music", Gain(MusicDb) * music * _duck);
        Set(mixer, "SFX", Gain(SfxDb) * sound);
        Set(mixer, "Ambience", Gain(AmbienceDb) * sound);
        Set(mixer, "UI", Gain(UiDb) * sound);
        if (voice is not null) voice.Volume = Gain(VoiceDb) * speech;
    }

    private static void Set(AudioMixer mixer, string name, float gain)
    {
        var g = mixer.FindGroup(name);
        if (g is not null) g.Volume = gain;
    }
}
