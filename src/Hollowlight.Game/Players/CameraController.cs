/*
 * Each frame adds vertical mouse input to a stored pitch, but turns the body from its own current
 * yaw, so pitch is the only angle kept here.
 */
using Hollowlight.Engine;

namespace Hollowlight.Game.Players;

/// <summary>A plain mouse-look camera: "Mouse X" yaws <see cref="body"/>, "Mouse Y" pitches <see cref="cameraTransform"/>.</summary>
public class CameraController : Behaviour
{
    public Transform? cameraTransform;
    public float maxVerticalAngle = 85f;
    public Transform? body;
    private float _mouseVerticalValue;
    public float sensitivity = 1f;

    public float MouseVerticalValue => _mouseVerticalValue;

    protected override void Update()
    {
        float my = Input.GetAxis("Mouse Y");
        if (my != 0f) _mouseVerticalValue = Math.Clamp(_mouseVerticalValue + my, -maxVerticalAngle, maxVerticalAngle);
        // Rebuilt from the stored total, overwriting any other local rotation.
        if (cameraTransform is not null) cameraTransform.LocalRotation = Quaternions.Euler(-(_mouseVerticalValue * sensitivity), 0f, 0f);
        if (body is not null)
        {
            // The remainder keeps its sign: -30 stays -30, then becomes 330 below.
            float yaw = body.LocalEulerAngles.Y % 360f;
            if (yaw < 0f) yaw += 360f;
            body.Rotation = Quaternions.Euler(0f, yaw + Input.GetAxis("Mouse X") * sensitivity, 0f);
        }
    }
}
