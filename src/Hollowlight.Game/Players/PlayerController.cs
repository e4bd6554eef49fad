using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Players;

/// <summary>
/// Drives the player's body from the joystick: walk and sprint speeds, jumps, the timed sprint and the airborne
/// speed. The body's right and forward vectors steer the walk; the look camera is its child.
/// </summary>
public class PlayerController : Behaviour
{
    public CharacterMovement? _character;
    public CharactorData? playerData;
    public InputControl? inputControl;
    public CameraControl? cameracontrol;
    public Animator? animator;

    /// <summary>Eye height: the look camera's local height above the body's origin, metres.</summary>
    public float height = 2.5f;

    /// <summary>Last joystick reading (x horizontal, y vertical).</summary>
    public Vector2 moveInput;

    /// <summary>Last movement direction handed to the movement component.</summary>
    public Vector3 moveVelocity;

    /// <summary>Airborne speed factor of the walking speed.</summary>
    public float multiplier = 1.5f;

    /// <summary>Length of one sprint, seconds.</summary>
    public float timeSprint = 10f;

    private float time;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private static readonly CharactorData s_fallbackData = new();

    /// <summary>Seconds of the running sprint so far.</summary>
    public float SprintElapsed => time;

    protected override void Awake() => _log = GameLog.For<PlayerController>();

    protected override void Start()
    {
        _character ??= GetComponent<CharacterMovement>();
        if (playerData is null)
        {
            _log.LogError("The player has no character data; default speeds are used.");
            playerData = s_fallbackData;
        }
        var registry = GameManager.ins;
        if (_character is not null && EngineObject.Alive(registry)) _character.GroundMask = registry!.layerData.Ground;
        SetHeight();
    }

    /// <summary>One movement step; called by <see cref="Player"/> every frame while the player walks.</summary>
    public void PlayerControl(bool canControl)
    {
        var ch = _character;
        var joystick = inputControl?.joystick;
        moveInput = joystick is null ? Vector2.Zero : new Vector2(joystick.Horizontal, joystick.Vertical);
        if (ch is null) return;
        if (!canControl)
        {
            ch.MovementDirection = Vector3.Zero;
            return;
        }
        var t = Transform;
        moveVelocity = t.Right * moveInput.X + t.Forward * moveInput.Y;
        bool grounded = ch.IsGrounded;
        animator?.SetBool(Constant.OnGround, grounded);
        SpeedHandle();
        HandleInput();
        if (grounded)
        {
            animator?.SetFloat(Constant.Forward, moveInput.Length());
            ch.MovementDirection = moveVelocity;
            if (Input.IsHeld(InputActions.Jump) || inputControl is { isJump: true })
            {
                ch.Jump();
                AudioManager.ins?.PLaySound(Constant.jump);
            }
        }
        else
        {
            // Stopped every airborne frame, so holding the button never lengthens a jump.
            ch.StopJumping();
            ch.MaxWalkSpeed = multiplier * Data.speed;
            ch.MovementDirection = moveVelocity;
        }
    }

    private CharactorData Data => playerData ?? s_fallbackData;

    /// <summary>Walk or sprint speed, and the sprint's clock and gauge.</summary>
    public void SpeedHandle()
    {
        var ch = _character;
        var input = inputControl;
        if (input is { keySprint: true, isSprint: false })
        {
            // The held (or toggled) key sprints for as long as the player wants; the timed sprint's clock stays still.
            time = 0f;
            if (ch is not null) ch.MaxWalkSpeed = Data.speedSprint;
            return;
        }
        if (input is null || !input.isSprint)
        {
            time = 0f;
            if (ch is not null) ch.MaxWalkSpeed = Data.speed;
            return;
        }
        if (ch is not null) ch.MaxWalkSpeed = Data.speedSprint;
        time += Time.DeltaTime;
        input.TimeSprint(timeSprint > 0f ? 1f - time / timeSprint : 0f);
        if (time >= timeSprint)
        {
            input.isSprint = false;
            input.TimeSprint(0f);
        }
    }

    /// <summary>
    /// The keyboard's pick-up key, while the pick-up button is shown: the same press as a tap on the button. The
    /// button itself is not bound to the key, so one key press is one pick-up.
    /// </summary>
    public void HandleInput()
    {
        var input = inputControl;
        if (input is null || !Input.WasPressed(InputActions.PickUp)) return;
        var button = input.pickUp;
        if (button is { IsDestroyed: false } && button.GameObject.ActiveSelf) button.PickUpItem();
    }

    /// <summary>Puts the look camera at eye height.</summary>
    public void SetHeight()
    {
        if (cameracontrol is not null) cameracontrol.Transform.LocalPosition = new Vector3(0f, height, 0f);
    }

    /// <summary>Stops the body.</summary>
    public void FinishControl()
    {
        if (_character is not null) _character.MovementDirection = Vector3.Zero;
    }

    /// <summary>Shakes the look camera and plays the body's shake animation.</summary>
    public void PlayerShake()
    {
        cameracontrol?.CameShake(new Vector3(10f, 0f, -30f), 1f, 5);
        animator?.SetTrigger(Constant.IsShake);
    }

    // A teleport must not carry the old fall or run into the new place.
    internal void OnTeleported()
    {
        if (_character is not null) _character.Velocity = Vector3.Zero;
    }
}
