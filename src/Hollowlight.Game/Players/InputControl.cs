using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Players;

/// <summary>
/// The input hub on the HUD: the joystick, the buttons (jump, sprint, pick-up, drone, teleport), the three control
/// panels and the switch of who receives the movement input.
/// </summary>
public class InputControl : Behaviour
{
    public Player? player;

    /// <summary>The movement joystick (the HUD's fixed joystick also reads the movement keys).</summary>
    public FixedJoystick? joystick;

    /// <summary>The drone button; shown once the drone's engine has started.</summary>
    public GameObject? drone;
    public GameObject? sprint;
    public GameObject? jump;

    /// <summary>The pick-up button; its object is shown while the crosshair rests on an item.</summary>
    public PickUp? pickUp;

    /// <summary>The teleport button.</summary>
    public Teleport? teleport;

    /// <summary>The sprint gauge over the sprint button; its fill amount is the sprint left.</summary>
    public Image? DissableSprint;

    /// <summary>True while the jump button is held.</summary>
    public bool isJump;

    /// <summary>A sprint is running.</summary>
    public bool isSprint;

    /// <summary>The keyboard's sprint key asks for sprinting (hold or toggle play): untimed, no gauge.</summary>
    public bool keySprint;
    public GameObject? sprintFx;

    /// <summary>The walking, drone and boat control panels.</summary>
    public GameObject? playerControl;
    public GameObject? droneControl;
    public GameObject? boatControl;

    /// <summary>The panel state last set.</summary>
    public ControlState controlState = ControlState.PlayerControl;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private Action<bool>? _onRewarded;

    protected override void Awake() => _log = GameLog.For<InputControl>();

    /// <summary>Sets <see cref="isJump"/>; the jump button's press and release call it.</summary>
    public void OnJump(bool isActive) => isJump = isActive;

    /// <summary>Shows or hides the pick-up button.</summary>
    public void OnPickUp(bool isActive) => SetShown(pickUp?.GameObject, isActive);

    /// <summary>The sprint button: a rewarded video buys a sprint, whatever its result.</summary>
    public void OnSprint()
    {
        AudioManager.ins?.PLaySound(Constant.click);
        var ads = Advertising.Current;
        if (ads is null)
        {
            // A build without an ads manager (desktop) has nothing to watch: the sprint is free.
            Sprint();
            return;
        }
        ads.ShowRewarded(_onRewarded ??= _ => Sprint());
    }

    /// <summary>Starts a sprint unless one is running; its timing is the player's.</summary>
    public void Sprint()
    {
        if (isSprint) return;
        isSprint = true;
        SetShown(sprintFx, true);
        if (DissableSprint is { IsDestroyed: false })
        {
            DissableSprint.FillAmount = 1f;
            DissableSprint.GameObject.SetActive(true);
        }
    }

    /// <summary>Sets the sprint gauge; exactly 0 hides it and the sprint effect.</summary>
    public void TimeSprint(float time)
    {
        if (DissableSprint is { IsDestroyed: false }) DissableSprint.FillAmount = time;
        if (time != 0f) return;
        if (DissableSprint is { IsDestroyed: false }) DissableSprint.GameObject.SetActive(false);
        SetShown(sprintFx, false);
    }

    /// <summary>The drone button: true flies the drone, false walks again.</summary>
    public void OnDrone(bool isActive)
    {
        AudioManager.ins?.PLaySound(Constant.click);
        SetControl(isActive ? ControlState.DroneControl : ControlState.PlayerControl);
    }

    /// <summary>The drone button as one toggle: to the drone while walking, back to the player while flying.</summary>
    public void ToggleDrone() => OnDrone(controlState != ControlState.DroneControl);

    /// <summary>Shows the panel of <paramref name="_controlState"/> alone and, for walking and flying, hands the controls over.</summary>
    public void SetControl(ControlState _controlState)
    {
        controlState = _controlState;
        SetShown(playerControl, false);
        SetShown(droneControl, false);
        SetShown(boatControl, false);
        switch (_controlState)
        {
            case ControlState.DroneControl:
            case ControlState.PlayerControl:
                SetShown(_controlState == ControlState.DroneControl ? droneControl : playerControl, true);
                if (!EngineObject.Alive(player)) player = Player.ins;
                if (player is not null) player.ChangeState(_controlState);
                else _log.LogError("Control switched to {State} with no player to hand it to.", _controlState);
                break;
            default:
                SetShown(boatControl, true);
                break;
        }
    }

    /// <summary>Shows or hides the sprint, teleport and jump buttons together.</summary>
    public void OnPlayerControl(bool isActive)
    {
        SetShown(sprint, isActive);
        SetShown(teleport?.GameObject, isActive);
        SetShown(jump, isActive);
    }

    /// <summary>Shows the drone and teleport buttons (the drone's engine has started).</summary>
    public void DroneControllable()
    {
        SetShown(drone, true);
        SetShown(teleport?.GameObject, true);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is { IsDestroyed: false }) go.SetActive(shown);
    }
}
