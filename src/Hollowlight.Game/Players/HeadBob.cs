using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.Players;

/// <summary>
/// A slight bob of the eye while walking, and a footstep at the bottom of each stride. It sits on its own object
/// under the look camera, so the camera's shake and the eye-height setting keep their own transform.
/// </summary>
public class HeadBob : Behaviour
{
    public CharacterMovement? movement;

    /// <summary>Metres of stride per footstep.</summary>
    public float strideLength = 0.75f;

    /// <summary>Vertical bob at walking speed, metres (the sideways sway is half of it).</summary>
    public float amplitude = 0.028f;

    /// <summary>Speed at which the bob reaches <see cref="amplitude"/>.</summary>
    public float referenceSpeed = 3f;

    /// <summary>How fast the eye catches up with a step up or down, per second.</summary>
    public float stepSmoothing = 14f;

    /// <summary>
    /// Ground speed above which the body is being carried or thrown, not walked (a collapsing walkway, a script's
    /// move): no strides are counted, so no footsteps sound. The fastest walk the player has is about 11 m/s.
    /// </summary>
    public float maxStrideSpeed = 14f;

    /// <summary>Game seconds between two footsteps at the least (a sprint's strides come every 0.13 s).</summary>
    public float minStepInterval = 0.12f;

    private float _phase;
    private float _eyeY = float.NaN;
    private float _weight;
    private int _lastStep;
    private float _sinceStep = float.PositiveInfinity;
    private DesktopSettings? _settings;

    /// <summary>Footsteps played so far.</summary>
    public int Steps { get; private set; }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var m = movement;
        bool grounded = m is { IsActiveAndEnabled: true, IsGrounded: true };
        var v = m?.Velocity ?? Vector3.Zero;
        float speed = grounded ? new Vector2(v.X, v.Z).Length() : 0f;
        bool striding = speed > 0.3f && speed <= maxStrideSpeed;
        // Ease the bob in and out, so starting, stopping and landing never snap the eye.
        float target = striding ? MathF.Min(speed / referenceSpeed, 1.6f) : 0f;
        _weight += (target - _weight) * MathF.Min(1f, dt * 8f);
        if (striding) _phase += speed * dt / strideLength * MathF.PI;
        _sinceStep += dt;
        int step = (int)(_phase / MathF.PI);
        if (step != _lastStep)
        {
            _lastStep = step;
            // One footstep a stride, and never one per frame: stacked steps would pile up into a roar at the limiter.
            if (striding && _sinceStep >= minStepInterval)
            {
                _sinceStep = 0f;
                Steps++;
                AudioManager.ins?.PLaySound(Constant.footstep);
            }
        }
        // The player's comfort setting turns the bob off entirely; footsteps and the stair glide stay.
        _settings ??= GameEngine.Current.GetService<DesktopSettings>();
        float a = _settings is { HeadBob: false } ? 0f : amplitude * _weight;
        // Stairs lift the body a step at a time; the eye glides after it instead of snapping.
        float lag = 0f;
        if (m is not null)
        {
            float bodyY = m.Transform.Position.Y;
            if (!grounded || float.IsNaN(_eyeY) || MathF.Abs(bodyY - _eyeY) > 0.6f) _eyeY = bodyY;
            else _eyeY += (bodyY - _eyeY) * MathF.Min(1f, dt * stepSmoothing);
            lag = _eyeY - bodyY;
        }
        Transform.LocalPosition = new Vector3(MathF.Cos(_phase) * a * 0.5f, lag - MathF.Abs(MathF.Sin(_phase)) * a, 0f);
    }
}
