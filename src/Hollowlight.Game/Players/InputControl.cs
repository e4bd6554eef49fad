using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.Players;

/// <summary>
/// The input hub on the HUD: the joystick, the buttons and the three control panels. For now it holds the
/// widgets the HUD lays out and the display switches the HUD and the crosshair call; the button behaviours
/// (jump, sprint, pick-up, drone, teleport) and the control-state switch come with the input work.
/// </summary>
public class InputControl : Behaviour
{
    public Player? player;

    /// <summary>The movement joystick.</summary>
    public Joystick? joystick;

    /// <summary>The drone button; shown once the drone's engine has started.</summary>
    public GameObject? drone;
    public GameObject? sprint;
    public GameObject? jump;

    /// <summary>The pick-up button's object; shown while the crosshair rests on an item.</summary>
    public GameObject? pickUp;

    /// <summary>The teleport button's object.</summary>
    public GameObject? teleport;

    /// <summary>The sprint gauge over the sprint button; its fill amount is the sprint left.</summary>
    public Image? DissableSprint;

    /// <summary>True while the jump button is held.</summary>
    public bool isJump;
    public bool isSprint;
    public GameObject? sprintFx;

    /// <summary>The walking, drone and boat control panels.</summary>
    public GameObject? playerControl;
    public GameObject? droneControl;
    public GameObject? boatControl;

    public ControlState controlState = ControlState.PlayerControl;

    /// <summary>Sets <see cref="isJump"/>; the jump button's press and release call it.</summary>
    public void OnJump(bool isActive) => isJump = isActive;

    /// <summary>Shows or hides the pick-up button.</summary>
    public void OnPickUp(bool isActive) => SetShown(pickUp, isActive);

    /// <summary>Shows or hides the sprint, teleport and jump buttons together.</summary>
    public void OnPlayerControl(bool isActive)
    {
        SetShown(sprint, isActive);
        SetShown(teleport, isActive);
        SetShown(jump, isActive);
    }

    /// <summary>Shows the drone and teleport buttons (the drone's engine has started).</summary>
    public void DroneControllable()
    {
        SetShown(drone, true);
        SetShown(teleport, true);
    }

    /// <summary>Sets the sprint gauge; exactly 0 hides it and the sprint effect.</summary>
    public void TimeSprint(float time)
    {
        if (DissableSprint is { IsDestroyed: false }) DissableSprint.FillAmount = time;
        if (time != 0f) return;
        if (DissableSprint is { IsDestroyed: false }) DissableSprint.GameObject.SetActive(false);
        SetShown(sprintFx, false);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is { IsDestroyed: false }) go.SetActive(shown);
    }
}
