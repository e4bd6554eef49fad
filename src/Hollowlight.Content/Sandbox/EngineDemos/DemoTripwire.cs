using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Sandbox;

/// <summary>Engine demo of the Sandbox, not the game's laser (the game's kills through the "Laser" tag, <c>Hollowlight.Game.Environment.LaserBeam</c>): a laser beam over a thin trigger: walking through it sounds the alarm and the beam flares for a moment.</summary>
public sealed class DemoTripwire : Behaviour
{
    public LineRenderer? Beam;
    public Light? Glow;
    public AudioSource? Alarm;

    private float _flare;
    private float _baseWidth, _baseGlow;
    private ILogger? _log;

    /// <summary>How many times the beam was broken.</summary>
    public int Trips { get; private set; }

    protected override void Start()
    {
        _log = GameEngine.Current.CreateLogger("Sandbox");
        _baseWidth = Beam?.Width ?? 0f;
        _baseGlow = Glow?.Intensity ?? 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not CharacterController) return;
        Trips++;
        _flare = 1.5f;
        Alarm?.Play();
        _log?.LogInformation("The laser tripwire was crossed.");
    }

    protected override void Update()
    {
        if (_flare <= 0f) return;
        _flare = MathF.Max(0f, _flare - GameEngine.Current.Time.DeltaTime);
        float k = 1f + 3f * _flare * (0.6f + 0.4f * MathF.Sin(GameEngine.Current.Time.Time * 40f));
        if (Beam is not null) Beam.Width = _baseWidth * k;
        if (Glow is not null) Glow.Intensity = _baseGlow * k;
    }
}
