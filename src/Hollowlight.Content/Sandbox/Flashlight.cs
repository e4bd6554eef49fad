using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Platform;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Sandbox;

/// <summary>The player's torch: a shadow-casting spot that trails the view slightly, toggled with F.</summary>
public sealed class Flashlight : Behaviour
{
    public Light? Light;
    public Transform? Follow;
    public float Lag = 14f;

    private IRawInput? _input;
    private Quaternion _rot = Quaternion.Identity;
    private bool _init;

    protected override void Start() => _input = GameEngine.Current.GetService<IRawInput>();

    protected override void LateUpdate()
    {
        if (Light is not null && _input is not null && _input.WasKeyPressed(RawKey.F)) Light.Enabled = !Light.Enabled;
        if (Follow is null) return;
        var target = Follow.Rotation;
        if (!_init) { _rot = target; _init = true; }
        float k = 1f - MathF.Exp(-Lag * GameEngine.Current.Time.DeltaTime);
        _rot = Quaternion.Normalize(Quaternion.Slerp(_rot, target, k));
        // Held low and to the right of the eye, like a hand would.
        Transform.SetPositionAndRotation(Follow.TransformPoint(new Vector3(0.18f, -0.2f, 0.1f)), _rot);
    }
}
