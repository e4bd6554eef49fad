using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Content.Sandbox;

/// <summary>A door on a hinge that swings open while the player is near and closes behind them, slowly, with weight.</summary>
public sealed class SwingDoor : Behaviour
{
    public Transform? Player;
    public float OpenAngle = -100f;
    public float TriggerDistance = 2.2f;
    public float DegreesPerSecond = 70f;
    /// <summary>The block that stops the player while the door is shut.</summary>
    public WalkBlock? Block;

    private float _angle;
    private float _baseYaw;

    public float Angle => _angle;

    protected override void Start() => _baseYaw = Transform.LocalEulerAngles.Y;

    protected override void Update()
    {
        bool near = Player is not null && Vector3.Distance(Player.Position, Transform.Position) < TriggerDistance;
        float target = near ? OpenAngle : 0f;
        _angle = EngineMath.MoveTowards(_angle, target, DegreesPerSecond * GameEngine.Current.Time.DeltaTime);
        Transform.LocalRotation = Quaternions.Euler(0f, _baseYaw + _angle, 0f);
        if (Block is not null)
        {
            // Open far enough to pass: move the block out of the way.
            bool passable = MathF.Abs(_angle) > 60f;
            if (passable && Block.Min.Y > -50f) { Block.Min.Y -= 100f; Block.Max.Y -= 100f; }
            else if (!passable && Block.Min.Y < -50f) { Block.Min.Y += 100f; Block.Max.Y += 100f; }
        }
    }
}
