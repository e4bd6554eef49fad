using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A failing tube: steady most of the time, then a burst of stutters. Drives the light and, when given, the
/// glow of its fixture, so the bulb and the room change on the same frame; its buzz crackles with the stutters.
/// </summary>
/// <remarks>
/// <see cref="Wire"/> sets it up from the light as it stands; the glow material is the tube's own (the stutter
/// writes its emission), so a fixture shared with steady lamps gets a clone.
/// </remarks>
public sealed class FlickeringLight : Behaviour
{
    public Light? Light;
    public Material? Glow;
    public Rgba GlowColor = new(1f, 0.75f, 0.45f);
    public float BaseIntensity = 1f;
    /// <summary>Average seconds between bursts.</summary>
    public float BurstInterval = 3f;
    public uint Seed = 1;
    /// <summary>The tube's buzz (looping); louder and rougher while it stutters.</summary>
    public AudioSource? Buzz;
    public float BuzzVolume = 0.5f;

    /// <summary>Makes <paramref name="light"/> a failing tube at its current intensity, with its fixture's glow.</summary>
    public static FlickeringLight Wire(Light light, Material? glow, uint seed, float burstInterval, AudioSource? buzz = null)
    {
        ArgumentNullException.ThrowIfNull(light);
        var f = light.GameObject.AddComponent<FlickeringLight>();
        f.Light = light;
        f.BaseIntensity = light.Intensity;
        f.Glow = glow;
        if (glow is not null) f.GlowColor = glow.Emission;
        f.Seed = seed;
        f.BurstInterval = burstInterval;
        f.Buzz = buzz;
        return f;
    }

    private float _nextBurst;
    private float _burstLeft;
    private float _hold;
    private float _level = 1f;
    private uint _rng;
    private readonly FlashLimiter _limiter = new();

    /// <summary>The stutters' limiter (flash-limit comfort option).</summary>
    public FlashLimiter Limiter => _limiter;

    protected override void Start()
    {
        _rng = Seed * 2654435761u + 1;
        _nextBurst = 0.5f + Next() * BurstInterval;
    }

    protected override void Update()
    {
        float dt = GameEngine.Current.Time.DeltaTime;
        if (_burstLeft > 0f)
        {
            _burstLeft -= dt;
            _hold -= dt;
            if (_hold <= 0f)
            {
                float level = Next() < 0.45f ? 0.05f + Next() * 0.2f : 0.7f + Next() * 0.4f;
                _hold = 0.03f + Next() * 0.09f;
                // With the flash limit a stutter changes the light at most a few times a second, and only half as far.
                if (_limiter.Allow(GameEngine.Current.Time.TimeAsDouble)) _level = FlashLimiter.Soften(level, 1f);
            }
            if (_burstLeft <= 0f) { _level = 1f; _nextBurst = BurstInterval * (0.4f + Next() * 1.2f); }
        }
        else
        {
            _nextBurst -= dt;
            // A faint mains hum in the steady state.
            _level = 0.96f + 0.04f * MathF.Sin(GameEngine.Current.Time.Time * 50f);
            if (_nextBurst <= 0f) _burstLeft = 0.2f + Next() * 0.8f;
        }
        if (Light is not null) Light.Intensity = BaseIntensity * _level;
        if (Glow is not null) Glow.Emission = GlowColor * (_level * 1.4f);
        if (Buzz is not null)
        {
            bool stutter = _burstLeft > 0f;
            Buzz.Volume = BuzzVolume * (stutter ? 0.6f + 0.8f * MathF.Abs(_level - 0.5f) : 0.35f);
            Buzz.Pitch = stutter && _level < 0.5f ? 0.97f : 1f;
        }
    }

    private float Next()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
