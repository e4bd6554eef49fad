using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>
/// Sweeps a laser beam back and forth along one world axis, <see cref="range"/> metres in all, centred on this
/// component's position. The beam kills through the player's kill sensor (its collider is tagged "Laser").
/// </summary>
public class LaserMove : Behaviour
{
    /// <summary>Length of the sweep in metres.</summary>
    public float range = 10f;

    /// <summary>The beam's transform.</summary>
    public Transform? laser;

    public bool isActive;

    /// <summary>Metres of wave time per second.</summary>
    public float speed = 1f;

    private float time;

    /// <summary>The world axis of the sweep.</summary>
    public Direction direction = Direction.X;

    /// <summary>Wave time now.</summary>
    public float WaveTime => time;

    protected override void Start()
    {
        if (laser is null) return;
        // The starting phase is chosen so the sweep begins where the beam was placed, on the sweep's own axis.
        var axis = direction;
        time = TriangleWave.Axis(laser.Position, axis) - (TriangleWave.Axis(Transform.Position, axis) - range * 0.5f);
    }

    protected override void Update()
    {
        if (!isActive || laser is null) return;
        time += speed * Time.DeltaTime;
        var own = Transform.Position;
        float along = TriangleWave.Axis(own, direction) + TriangleWave.Centred(time, range);
        laser.Position = TriangleWave.WithAxis(own, direction, along);
    }

    /// <summary>Pauses or resumes; the sweep stays where it was.</summary>
    public void SetActive(bool _isActive) => isActive = _isActive;
}
