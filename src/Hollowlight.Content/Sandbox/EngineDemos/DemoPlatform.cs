using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// Engine demo of the Sandbox, not the game's platform (the game's are <c>Hollowlight.Game.Environment.MovePlatform</c>,
/// <c>PlatformMovement</c> and <c>PlatformRotation</c>): a freight platform on a kinematic body: travels between two points with eased ends and a pause at each,
/// forever. It moves in FixedUpdate so the physics step sees every position it takes; a character standing on
/// it is carried along.
/// </summary>
public sealed class DemoPlatform : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    public float TravelSeconds = 4f;
    public float PauseSeconds = 1.5f;

    private Rigidbody? _body;
    private float _t;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _body.IsKinematic = true;
        _body.UseGravity = false;
    }

    /// <summary>Where the platform is at <paramref name="seconds"/> into its cycle.</summary>
    public Vector3 PositionAt(float seconds)
    {
        float cycle = 2f * (TravelSeconds + PauseSeconds);
        float p = seconds % cycle;
        float k;
        if (p < PauseSeconds) k = 0f;
        else if (p < PauseSeconds + TravelSeconds) k = (p - PauseSeconds) / TravelSeconds;
        else if (p < 2f * PauseSeconds + TravelSeconds) k = 1f;
        else k = 1f - (p - 2f * PauseSeconds - TravelSeconds) / TravelSeconds;
        k = k * k * (3f - 2f * k);
        return Vector3.Lerp(From, To, k);
    }

    protected override void FixedUpdate()
    {
        _t += GameEngine.Current.Time.FixedDeltaTime;
        _body!.MovePosition(PositionAt(_t));
    }
}
