using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// A short burst: sparks from a particle system and a light that flares and fades. The muzzle flash is played on
/// every shot; an impact effect plays when it is activated and, when it has run its course, deactivates itself so
/// its pool can hand it out again.
/// </summary>
public class ShotFx : Behaviour
{
    public ParticleSystem? particles;

    /// <summary>Particles of one burst.</summary>
    public int burst = 12;

    /// <summary>The flare (optional) and its peak intensity.</summary>
    public Light? flash;
    public float flashIntensity = 2.5f;

    /// <summary>Seconds the effect lasts: the flare fades over this time.</summary>
    public float lifetime = 0.12f;

    /// <summary>Plays whenever the object is activated (impacts), instead of only on <see cref="Play"/> (the muzzle).</summary>
    public bool playOnEnable;

    /// <summary>Deactivates the object when it has run its course (its stop action).</summary>
    public bool deactivateOnStop;

    private float _left = -1f;
    private float _peak;
    private readonly FlashLimiter _limiter = new();

    public bool IsPlaying => _left >= 0f;

    public void Play()
    {
        if (EngineObject.Alive(particles)) particles!.Emit(burst);
        // With the flash limit a rapid fire flares a few times a second at most, and dimmer; the sparks still fly.
        // A refused flare still runs the effect's time, so an impact from a pool deactivates as it should.
        bool limited = FlashLimiter.On;
        _peak = _limiter.Allow(GameEngine.Current.Time.TimeAsDouble, limited) ? FlashLimiter.Soften(flashIntensity, 0f, limited) : 0f;
        if (EngineObject.Alive(flash)) flash!.Intensity = _peak;
        _left = MathF.Max(lifetime, 0.001f);
    }

    /// <summary>The flare's limiter (flash-limit comfort option).</summary>
    public FlashLimiter Limiter => _limiter;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void Update()
    {
        if (_left < 0f) return;
        _left -= Time.DeltaTime;
        float f = MathF.Max(0f, _left / MathF.Max(lifetime, 0.001f));
        if (EngineObject.Alive(flash)) flash!.Intensity = _peak * f * f;
        if (_left > 0f) return;
        _left = -1f;
        // Sparks may still be flying from the particle system; they live on their own until the object goes.
        if (deactivateOnStop && (!EngineObject.Alive(particles) || particles!.AliveCount == 0)) GameObject.SetActive(false);
        else if (deactivateOnStop) _left = 0.05f;
    }
}
