using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// A visible round in flight: it travels in a straight line from the muzzle to the aim point over the gun's
/// flight time, places the gun's impact effect when it arrives, and goes back to the pool a second later.
/// Driven by the frame loop rather than a timed sequence so a shot allocates nothing.
/// </summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Seconds the spent round stays before it is deactivated.</summary>
    public const float LingerSeconds = 1f;

    private Gun? _gun;
    private Vector3 _from, _to;
    private Quaternion _impactRotation;
    private float _duration, _t;
    private bool _flying, _arrived;

    public bool IsFlying => _flying;
    public Vector3 Target => _to;

    /// <summary>Starts the flight; <paramref name="impactRotation"/> is the impact effect's rotation.</summary>
    public void Fly(Gun gun, Vector3 from, Vector3 to, float duration, Quaternion impactRotation)
    {
        _gun = gun;
        _from = from;
        _to = to;
        _duration = duration;
        _impactRotation = impactRotation;
        _t = 0f;
        _flying = true;
        _arrived = false;
        Transform.Position = from;
        var dir = to - from;
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = Quaternions.LookRotation(dir);
    }

    protected override void Update()
    {
        if (!_flying) return;
        _t += Time.DeltaTime;
        float f = _duration > 0f ? EngineMath.Clamp01(_t / _duration) : 1f;
        if (!_arrived)
        {
            Transform.Position = Vector3.Lerp(_from, _to, f);
            if (_t < _duration) return;
            _arrived = true;
            _t = 0f;
            if (EngineObject.Alive(_gun)) _gun!.GetFxPool(_to, _impactRotation);
            return;
        }
        if (_t < LingerSeconds) return;
        _flying = false;
        GameObject.SetActive(false);
    }
}
