using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Players;

/// <summary>
/// The player character's facade: the one object chapter scripts, monsters, revive handlers and items talk to.
/// Each frame it hands the controls to whoever holds them (the walking body or the drone).
/// </summary>
/// <remarks>
/// The namespace is <c>Players</c>, not <c>Player</c>: a namespace named like this class would hide it from every
/// other <c>Hollowlight.Game.*</c> namespace.
/// </remarks>
public class Player : Behaviour, IItemHands
{
    /// <summary>Pitch limit the player's camera gets on the first frame.</summary>
    public const float DefaultMaxVerticalAngle = 85f;

    /// <summary>Seconds a longer jump lasts after <see cref="JumpFurther"/>.</summary>
    public const float JumpFurtherSeconds = 10f;

    /// <summary>A teleport writes the position again while the read-back differs, at most this many times.</summary>
    public const int MaxTeleportWrites = 8;

    /// <summary>The current player, or null.</summary>
    public static Player? ins;

    public ControlState controlState = ControlState.PlayerControl;
    private InputControl? inputControl;
    private CameraControllerManager? cameraController;
    public PlayerController? playerController;
    public DroneController? droneController;

    /// <summary>Hand anchors; 0 and 1 carry held objects.</summary>
    public List<Transform> handTransforms = new();

    /// <summary>Movement and look input are applied only while true.</summary>
    public bool canControl;

    /// <summary>True from the player's death until a revive clears it; pending step advances are dropped meanwhile.</summary>
    public bool isDie;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private bool _started;
    private WaitForSeconds? _jumpWait;

    /// <summary>The touch-input hub, once known.</summary>
    public InputControl? InputControl => inputControl;

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<Player>();
    }

    protected override void Start()
    {
        inputControl = playerController?.inputControl;
        IsControl(true);
        SetMaxVerticalAngle(DefaultMaxVerticalAngle);
        _started = true;
    }

    protected override void OnEnable()
    {
        if (_started) IsControl(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    protected override void Update()
    {
        switch (controlState)
        {
            case ControlState.DroneControl:
                if (EngineObject.Alive(droneController)) droneController!.DroneControl(canControl);
                break;
            case ControlState.PlayerControl:
                if (EngineObject.Alive(playerController)) playerController!.PlayerControl(canControl);
                break;
        }
    }

    /// <summary>Turns movement and look input on or off; the body stops at once either way.</summary>
    public void IsControl(bool _iscontrol)
    {
        if (EngineObject.Alive(playerController)) playerController!.moveVelocity = Vector3.Zero;
        var registry = GameManager.ins;
        if (EngineObject.Alive(registry)) cameraController = registry!.cameraController;
        canControl = _iscontrol;
        if (EngineObject.Alive(cameraController)) cameraController!.cancontrol = _iscontrol;
    }

    /// <summary>Switches the controls between walking and flying the drone (called by <see cref="InputControl.SetControl"/>).</summary>
    public void ChangeState(ControlState newState)
    {
        if (newState == controlState) return;
        if (!EngineObject.Alive(inputControl)) inputControl = playerController?.inputControl;
        CameraControl? camera;
        if (newState != ControlState.PlayerControl)
        {
            if (EngineObject.Alive(playerController))
            {
                playerController!.animator?.SetFloat(Constant.Forward, 0f);
                playerController.FinishControl();
            }
            if (EngineObject.Alive(droneController)) droneController!.StartControl();
            SetHands(false);
            inputControl?.OnPlayerControl(false);
            camera = droneController?.cameracontrol;
        }
        else
        {
            inputControl?.OnPlayerControl(true);
            SetHands(true);
            if (EngineObject.Alive(droneController)) droneController!.FinishControl();
            camera = playerController?.cameracontrol;
        }
        if (!EngineObject.Alive(cameraController)) cameraController = GameManager.ins?.cameraController;
        if (EngineObject.Alive(cameraController) && EngineObject.Alive(camera)) cameraController!.ChangeCamera(camera!);
        else _log.LogError("Control went to {State} without a camera switcher or a camera for it; the view stays where it was.", newState);
        controlState = newState;
    }

    private void SetHands(bool active)
    {
        for (int i = 0; i < handTransforms.Count; i++)
            if (EngineObject.Alive(handTransforms[i])) handTransforms[i].GameObject.SetActive(active);
    }

    /// <summary>What killed the player last; the killer sets it just before <see cref="IsDie()"/> (the death panel names it).</summary>
    public DeathCause deathCause;

    /// <summary>
    /// True once the chapter's completion screen shows: a monster still running, a zone or a beam reached in the same
    /// moment no longer kills, so no death panel comes over the completion and the next chapter's load.
    /// </summary>
    public static bool ChapterOver => UIManager.ins is { } ui && EngineObject.Alive(ui) && EngineObject.Alive(ui.complete) && ui.complete!.Shown;

    /// <summary>Death by a monster or the boat: the player's own camera comes back before the death screen after <paramref name="timeDelay"/> s.</summary>
    public void IsDie(float timeDelay)
    {
        if (SpareAfterCompletion()) return;
        isDie = true;
        if (!EngineObject.Alive(inputControl)) inputControl = playerController?.inputControl;
        inputControl?.SetControl(ControlState.PlayerControl);
        IsControl(false);
        ShowDeath(timeDelay);
    }

    /// <summary>Death by a deadly zone or a laser: the controls freeze where they are and the death screen follows at once.</summary>
    public void IsDie()
    {
        if (SpareAfterCompletion()) return;
        isDie = true;
        IsControl(false);
        ShowDeath(0f);
    }

    private bool SpareAfterCompletion()
    {
        if (!ChapterOver) return false;
        _log.LogInformation("The player was caught ({Cause}) after the chapter was complete; the completion goes on.", deathCause);
        return true;
    }

    private void ShowDeath(float delay)
    {
        var ui = UIManager.ins;
        if (EngineObject.Alive(ui)) ui!.OnDead(true, delay);
        else _log.LogError("The player died but there is no HUD to show the death screen.");
    }

    public void PlayerTeleport(Vector3 position, Quaternion rotation)
    {
        Place(Transform, position, rotation, true);
        playerController?.OnTeleported();
    }

    public void PlayerTeleport(Vector3 position)
    {
        Place(Transform, position, default, false);
        playerController?.OnTeleported();
    }

    public void DroneTeleport(Vector3 position, Quaternion rotation) => PlaceDrone(position, rotation, true);

    public void DroneTeleport(Vector3 position) => PlaceDrone(position, default, false);

    private void PlaceDrone(Vector3 position, Quaternion rotation, bool rotate)
    {
        if (!EngineObject.Alive(droneController))
        {
            _log.LogError("A drone teleport was asked for but the player has no drone.");
            return;
        }
        var controller = droneController!.characterController;
        if (controller is not null) controller.Enabled = false;
        Place(droneController.Transform, position, rotation, rotate);
        if (controller is not null) controller.Enabled = true;
    }

    private void Place(Transform target, Vector3 position, Quaternion rotation, bool rotate)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            _log.LogError("Teleport of {Object} to {Position} refused: not a finite position.", target.GameObject.Name, position);
            return;
        }
        for (int i = 0; i < MaxTeleportWrites; i++)
        {
            target.Position = position;
            if (rotate) target.Rotation = rotation;
            if (Vector3.DistanceSquared(target.Position, position) < 1e-10f) return;
        }
        _log.LogError("Teleport of {Object} to {Position} did not hold after {Writes} writes; it is at {Actual}.", target.GameObject.Name, position, MaxTeleportWrites, target.Position);
    }

    /// <summary>Starts a sprint at once (a hint's reward).</summary>
    public void X2Speed()
    {
        if (!EngineObject.Alive(inputControl)) inputControl = playerController?.inputControl;
        if (inputControl is null) return;
        inputControl.isSprint = false;
        inputControl.Sprint();
    }

    /// <summary>Jumps carry twice the walking speed for <see cref="JumpFurtherSeconds"/> s, then the plain walking speed.</summary>
    public void JumpFurther()
    {
        if (playerController is null) return;
        playerController.multiplier = 2f;
        StartCoroutine(CouroutineReturnJump());
    }

    private IEnumerator CouroutineReturnJump()
    {
        yield return _jumpWait ??= new WaitForSeconds(JumpFurtherSeconds);
        if (playerController is not null) playerController.multiplier = 1f;
    }

    /// <summary>Replaces the accumulated vertical look value of the player's camera (0 levels the view).</summary>
    public void SetVerticalValue(float value)
    {
        var cam = playerController?.cameracontrol;
        if (cam is not null) cam._mouseVerticalValue = value;
    }

    public void SetMaxVerticalAngle(float angle)
    {
        var cam = playerController?.cameracontrol;
        if (cam is null) return;
        if (!float.IsFinite(angle) || angle < 0f)
        {
            _log.LogError("Pitch limit {Angle} refused; it stays {Current}.", angle, cam.maxVerticalAngle);
            return;
        }
        cam.maxVerticalAngle = angle;
    }

    /// <summary>Turns control off and sets the camera's world angles to <paramref name="target"/> (degrees).</summary>
    public void LookDirection(Vector3 target)
    {
        IsControl(false);
        var cam = playerController?.cameracontrol;
        if (cam is not null) cam.Transform.EulerAngles = target;
    }

    /// <summary>Carried items go under these anchors: hand 0 the remote, hand 1 a plug or a dish.</summary>
    public Transform? GetHand(int index)
        => (uint)index < (uint)handTransforms.Count && EngineObject.Alive(handTransforms[index]) ? handTransforms[index] : null;
}
