using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// Engine demo of the Sandbox, not the game's door (the game's are <c>Hollowlight.Game.Environment.SingleDoor</c>,
/// <c>DoubleDoor</c> and <c>SlidingDoor</c>, which chapters open and close): a door on a hinge that swings open while the player is near and closes behind them, slowly, with weight.
/// Its leaf carries a collider, so a shut door blocks and an open one lets the player by; it creaks as it starts
/// to move either way.
/// </summary>
public sealed class DemoSwingDoor : Behaviour
{
    public Transform? Player;
    public float OpenAngle = -100f;
    public float TriggerDistance = 3f;
    public float DegreesPerSecond = 90f;
    public AudioSource? Creak;

    private float _angle;
    private float _baseYaw;
    private float _lastTarget;

    public float Angle => _angle;

    protected override void Start() => _baseYaw = Transform.LocalEulerAngles.Y;

    protected override void Update()
    {
        bool near = Player is not null && Vector3.Distance(Player.Position, Transform.Position) < TriggerDistance;
        float target = near ? OpenAngle : 0f;
        if (target != _lastTarget)
        {
            _lastTarget = target;
            if (Creak is not null) { Creak.Pitch = near ? 1f : 0.85f; Creak.Play(); }
        }
        _angle = EngineMath.MoveTowards(_angle, target, DegreesPerSecond * GameEngine.Current.Time.DeltaTime);
        Transform.LocalRotation = Quaternions.Euler(0f, _baseYaw + _angle, 0f);
    }
}
