using Hollowlight.Engine;

namespace Hollowlight.Game.Players;

/// <summary>The camera switcher of the gameplay scene: one live look camera, turned by the look area while look input is allowed.</summary>
public class CameraControllerManager : Behaviour
{
    /// <summary>The live camera.</summary>
    public CameraControl? cameraControl;
    public CameraInputHandle? m_cameraInputHandle;

    /// <summary>Look input allowed.</summary>
    public bool cancontrol;

    protected override void Update()
    {
        if (!cancontrol || cameraControl is null || cameraControl.IsDestroyed || m_cameraInputHandle is null || m_cameraInputHandle.IsDestroyed) return;
        var output = m_cameraInputHandle.PlayerJoystickOutputVector();
        cameraControl.CamControl(output.X, output.Y);
    }

    /// <summary>Makes <paramref name="_cameraControl"/> the live camera; the previous one goes dark and deaf.</summary>
    public void ChangeCamera(CameraControl _cameraControl)
    {
        if (cameraControl is { IsDestroyed: false }) cameraControl.SetLive(false);
        cameraControl = _cameraControl;
        _cameraControl.SetLive(true);
    }
}
