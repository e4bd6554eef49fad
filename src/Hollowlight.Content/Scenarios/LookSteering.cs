using System.Numerics;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// Turns the view with mouse movement toward a wanted yaw and pitch, as a player's hand does: it moves the mouse,
/// watches how far the view turned, and corrects next frame. How many degrees a pixel turns (the player's
/// sensitivity, the look speed, an inverted mouse) is learnt from what it sees rather than read from the settings,
/// so the same steps work whatever the player chose, at any frame rate.
/// </summary>
public sealed class LookSteering
{
    /// <summary>Most pixels the hand moves in one frame.</summary>
    public const float MaxPixelsPerFrame = 240f;

    /// <summary>Pitch the runner never asks beyond: the camera stops at its limit while the look input piles up past it.</summary>
    public const float PitchLimit = 75f;

    /// <summary>Most pixels a frame while a direction's response has not been seen yet: a small first move, so a wrong guess (an inverted mouse, a high sensitivity) cannot throw the view against its limit.</summary>
    public const float ProbePixels = 12f;

    // Degrees of turn per pixel of mouse movement, learnt as it goes (pitch: up per pixel downwards, so negative).
    private float _yawGain = 0.12f, _pitchGain = -0.12f;
    private float _lastYaw, _lastPitch;
    private Vector2 _lastSent;
    private bool _hasLast, _yawSeen, _pitchSeen;

    public float YawGain => _yawGain;
    public float PitchGain => _pitchGain;

    /// <summary>
    /// Learns from the frame before: the mouse movement sent then and the turn seen now. Called every frame before
    /// anything is sent; a frame where the view could not turn (controls off, paused) teaches nothing.
    /// </summary>
    internal void Observe(ScenarioPawn pawn)
    {
        if (!pawn.Exists) { _hasLast = false; return; }
        float yaw = pawn.Yaw, pitch = pawn.Pitch;
        if (_hasLast && pawn.CanControl)
        {
            float turned = ScenarioPawn.DeltaAngle(_lastYaw, yaw);
            if (MathF.Abs(_lastSent.X) >= 2f && MathF.Abs(turned) > 0.05f)
            {
                float g = turned / _lastSent.X;
                // The horizontal look is never inverted; a reading the other way was something else turning the body.
                if (g > 0f)
                {
                    _yawGain = _yawSeen ? Blend(_yawGain, Math.Clamp(g, 0.005f, 5f)) : Math.Clamp(g, 0.005f, 5f);
                    _yawSeen = true;
                }
            }
            float lifted = pitch - _lastPitch;
            if (MathF.Abs(_lastSent.Y) >= 2f && MathF.Abs(lifted) > 0.05f)
            {
                float g = lifted / _lastSent.Y;
                // Against the camera's limit the turn is cut short: its direction still tells, its size does not.
                bool free = MathF.Abs(pitch) < PitchLimit + 5f && MathF.Abs(_lastPitch) < PitchLimit + 5f;
                float size = free ? Math.Clamp(MathF.Abs(g), 0.005f, 5f) : MathF.Abs(_pitchGain);
                float seen = MathF.CopySign(size, g);
                _pitchGain = _pitchSeen && MathF.Sign(seen) == MathF.Sign(_pitchGain) ? Blend(_pitchGain, seen) : seen;
                _pitchSeen = true;
            }
        }
        _lastYaw = yaw;
        _lastPitch = pitch;
        _lastSent = default;
        _hasLast = true;
    }

    private static float Blend(float old, float seen) => old * 0.4f + seen * 0.6f;

    /// <summary>
    /// Moves the mouse toward <paramref name="yaw"/> and, when given, <paramref name="pitch"/>. True when the view is
    /// within <paramref name="tolerance"/> degrees of both already (then nothing is sent).
    /// </summary>
    public bool TurnToward(ScenarioContext context, float yaw, float? pitch, float tolerance)
    {
        var pawn = context.Pawn;
        float yawError = ScenarioPawn.DeltaAngle(pawn.Yaw, yaw);
        float pitchError = pitch is { } p ? Math.Clamp(p, -PitchLimit, PitchLimit) - pawn.Pitch : 0f;
        bool aligned = MathF.Abs(yawError) <= tolerance && MathF.Abs(pitchError) <= tolerance;
        if (aligned) return true;
        if (!context.EnsureMouseLook()) return false;
        // Most of the way each frame: the gain is a guess until the first frames have shown the real one.
        float dx = MathF.Abs(yawError) > tolerance * 0.5f ? yawError / _yawGain * 0.75f : 0f;
        float dy = MathF.Abs(pitchError) > tolerance * 0.5f ? pitchError / _pitchGain * 0.75f : 0f;
        float maxX = _yawSeen ? MaxPixelsPerFrame : ProbePixels * 3f, maxY = _pitchSeen ? MaxPixelsPerFrame : ProbePixels;
        var d = new Vector2(Math.Clamp(dx, -maxX, maxX), Math.Clamp(dy, -maxY, maxY));
        if (d != Vector2.Zero)
        {
            context.Input.MoveMouseBy(d);
            _lastSent += d;
        }
        return false;
    }

    /// <summary>Turns toward a world point: yaw always, pitch when <paramref name="withPitch"/>.</summary>
    public bool TurnToward(ScenarioContext context, Vector3 point, bool withPitch, float tolerance)
    {
        var from = context.Pawn.EyePosition;
        var d = point - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = flat > 1e-4f ? ScenarioPawn.YawOf(d) : context.Pawn.Yaw;
        float? pitch = withPitch ? MathF.Atan2(d.Y, MathF.Max(flat, 1e-4f)) * (180f / MathF.PI) : null;
        return TurnToward(context, yaw, pitch, tolerance);
    }
}
