using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.Players;

/// <summary>
/// A look camera: the look input yaws its parent (the body) and pitches the camera within ±<see cref="maxVerticalAngle"/>.
/// Its camera and audio listener are on only while it is the live camera.
/// </summary>
public class CameraControl : Behaviour
{
    public Camera? m_camera;
    public AudioListener? audioListener;

    /// <summary>Pitch limit, degrees.</summary>
    public float maxVerticalAngle = 85f;

    /// <summary>Degrees per unit of look input; read from the preference "sensitivity" on the first frame.</summary>
    public float sensitivity;

    /// <summary>Accumulated vertical look input, not clamped.</summary>
    public float _mouseVerticalValue;

    /// <summary>Last pitch applied, degrees.</summary>
    public float verticalAngle;

    protected override void Start() => sensitivity = Prefs.GetFloat(Constant.sensitivity, 0f);

    /// <summary>Reading gives the accumulated value; writing a non-zero value adds to it.</summary>
    public float MouseVerticalValue
    {
        get => _mouseVerticalValue;
        set { if (value != 0f) _mouseVerticalValue += value; }
    }

    /// <summary>One look step: <paramref name="x"/> turns the body, <paramref name="y"/> accumulates pitch.</summary>
    public virtual void CamControl(float x, float y)
    {
        if (y != 0f) _mouseVerticalValue += y;
        var parent = Transform.Parent;
        if (parent is not null)
        {
            float yaw = Wrap360(parent.EulerAngles.Y) + sensitivity * x;
            parent.Rotation = Quaternions.Euler(0f, yaw, 0f);
        }
        ApplyPitch();
    }

    protected void ApplyPitch()
    {
        float a = _mouseVerticalValue * sensitivity;
        verticalAngle = -Math.Clamp(a, -maxVerticalAngle, maxVerticalAngle);
        Transform.LocalRotation = Quaternions.Euler(verticalAngle, 0f, 0f);
    }

    protected static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    /// <summary>Shakes the camera: position by (1, 0, 1) and rotation by <paramref name="strength"/> degrees, fading out. Nothing when the player switched camera shake off.</summary>
    public void CameShake(Vector3 strength, float duration, int vibrato)
    {
        if (DesktopSettings.Current is { CameraShake: false }) return;
        var t = Transform;
        t.DoShakePosition(duration, new Vector3(1f, 0f, 1f), vibrato, 90f, true);
        t.DoShakeRotation(duration, strength, vibrato, 90f, true);
    }

    /// <summary>Turns the camera to face a world point.</summary>
    public void LookAt(Vector3 target) => Transform.LookAt(target);

    /// <summary>Makes this the live camera or not: its camera and listener follow.</summary>
    public void SetLive(bool live)
    {
        if (m_camera is { IsDestroyed: false }) m_camera.Enabled = live;
        if (audioListener is { IsDestroyed: false }) audioListener.Enabled = live;
    }
}
