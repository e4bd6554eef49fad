using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Sandbox;

/// <summary>Engine demo of the Sandbox: the walker's torch: a shadow-casting spot that trails the view slightly, toggled with F or the on-screen button.</summary>
public sealed class Flashlight : Behaviour
{
    public Light? Light;
    public Transform? Follow;
    public float Lag = 14f;

    private Quaternion _rot = Quaternion.Identity;
    private bool _init;
    private ILogger? _log;

    protected override void Awake() => _log = GameEngine.Current.CreateLogger("Sandbox");

    /// <summary>Switches the torch on or off.</summary>
    public void Toggle()
    {
        if (Light is null) return;
        Light.Enabled = !Light.Enabled;
        _log?.LogInformation("Torch switched {State}.", Light.Enabled ? "on" : "off");
    }

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(Key.F)) Toggle();
        if (Follow is null) return;
        var target = Follow.Rotation;
        if (!_init) { _rot = target; _init = true; }
        float k = 1f - MathF.Exp(-Lag * GameEngine.Current.Time.DeltaTime);
        _rot = Quaternion.Normalize(Quaternion.Slerp(_rot, target, k));
        // Held low and to the right of the eye, like a hand would.
        Transform.SetPositionAndRotation(Follow.TransformPoint(new Vector3(0.18f, -0.2f, 0.1f)), _rot);
    }
}
