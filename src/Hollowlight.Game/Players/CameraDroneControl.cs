using Hollowlight.Engine;

namespace Hollowlight.Game.Players;

/// <summary>The drone's look camera: the yaw turns the drone's root, the pitch tilts the camera.</summary>
public class CameraDroneControl : CameraControl
{
    /// <summary>The drone's root object; the camera's parent when not set.</summary>
    public Transform? droneRoot;

    public override void CamControl(float x, float y)
    {
        if (y != 0f) _mouseVerticalValue += y;
        var parent = Transform.Parent;
        if (parent is not null)
        {
            float yaw = Wrap360(parent.LocalEulerAngles.Y) + sensitivity * x;
            (droneRoot ?? parent).Rotation = Quaternions.Euler(0f, yaw, 0f);
        }
        ApplyPitch();
    }
}
