using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A platform that swings back and forth along world axes around this component's position. It moves in the fixed
/// step, so a kinematic body on the platform is driven there and characters standing on it ride along.
/// </summary>
public class PlatformMovement : Behaviour
{
    /// <summary>Each non-zero component is the travel length along that world axis.</summary>
    public Vector3 direction;

    /// <summary>The transform moved; this object's own when left empty.</summary>
    public Transform? platform;

    public bool isActive;

    /// <summary>Units of wave time per second.</summary>
    public float speed;

    /// <summary>Wave time; the scene value is the starting phase.</summary>
    public float time;

    private Vector3 offset;

    /// <summary>The offset applied last, relative to this component's position.</summary>
    public Vector3 Offset => offset;

    protected override void Start() => SetPos();

    protected override void FixedUpdate()
    {
        if (!isActive) return;
        SetPos();
        time += speed * Time.FixedDeltaTime;
    }

    /// <summary>Pauses or resumes; the phase stays where it was.</summary>
    public void SetActive(bool _isActive) => isActive = _isActive;

    /// <summary>Places the platform for the current wave time.</summary>
    public void SetPos()
    {
        offset = new Vector3(
            direction.X != 0f ? TriangleWave.Centred(time, direction.X) : 0f,
            direction.Y != 0f ? TriangleWave.Centred(time, direction.Y) : 0f,
            direction.Z != 0f ? TriangleWave.Centred(time, direction.Z) : 0f);
        var target = platform ?? Transform;
        target.Position = Transform.Position + offset;
    }
}
