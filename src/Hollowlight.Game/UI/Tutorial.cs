using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.UI;

/// <summary>
/// The first-play tutorial's hooks into the controls. The drone overlay's buttons call <see cref="Drone"/> and
/// <see cref="Teleport"/>: each does what the HUD's own button does, then lets time run again (the overlay stops it).
/// </summary>
public class Tutorial : Behaviour
{
    /// <summary>The touch-input hub; the HUD's when not set.</summary>
    public InputControl? inputControl;

    /// <summary>Hands the controls to the drone, then time runs again.</summary>
    public void Drone()
    {
        var input = Controls();
        if (input is not null) input.OnDrone(true);
        Time.TimeScale = 1f;
    }

    /// <summary>Sends the parked drone to the current teleport point, then time runs again.</summary>
    public void Teleport()
    {
        var input = Controls();
        if (input?.teleport is { IsDestroyed: false } teleport) teleport.OnTeleport();
        else if (input is not null) GameLog.For<Tutorial>().LogError("The touch controls have no teleport button; the drone stays where it is.");
        Time.TimeScale = 1f;
    }

    private InputControl? Controls()
    {
        if (!EngineObject.Alive(inputControl)) inputControl = UIManager.ins?.inputControl;
        if (inputControl is null) GameLog.For<Tutorial>().LogError("The tutorial has no touch controls to press.");
        return inputControl;
    }
}
