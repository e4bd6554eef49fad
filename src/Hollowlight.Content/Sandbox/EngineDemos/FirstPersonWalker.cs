using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.UI;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// Engine demo of the Sandbox, not the game's player (that is <c>Hollowlight.Game.Players.PlayerRig</c>): first-person walking on the engine's character movement: the move actions (or the on-screen stick) walk,
/// Sprint runs, Jump jumps. The mouse looks once a click in the view (not on the on-screen controls) has locked
/// the cursor, and Esc releases it; the on-screen look area turns the view by dragging, which works with the
/// cursor free. The camera is a child object at eye height; footsteps play while walking on the ground.
/// </summary>
public sealed class FirstPersonWalker : Behaviour
{
    public float WalkSpeed = 3.2f;
    public float RunSpeed = 5.6f;
    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float LookSensitivity = 0.12f;
    /// <summary>Where a fall out of the world puts the player back.</summary>
    public Vector3 Respawn;
    public Transform? Eye;
    public AudioSource? Footsteps;
    public AudioClip[]? StepClips;

    private CharacterMovement? _movement;
    private EventSystem? _events;
    private float _yaw, _pitch;
    private Vector2 _touchMove, _touchLook;
    private bool _touchJump;
    private float _bob, _stride;
    private int _step;

    public bool Grounded => _movement?.IsGrounded ?? false;
    public float Yaw => _yaw;

    /// <summary>The on-screen stick's direction this frame (x right, y forward, length at most 1).</summary>
    public void SetTouchMove(Vector2 direction) => _touchMove = direction;

    /// <summary>Turns the view by a drag on the look area, in screen pixels (y down).</summary>
    public void AddTouchLook(Vector2 pixels) => _touchLook += pixels;

    /// <summary>The on-screen jump button was pressed.</summary>
    public void RequestJump() => _touchJump = true;

    protected override void Awake()
    {
        _movement = GetComponent<CharacterMovement>();
    }

    protected override void Start()
    {
        _events = UISystem.Of(GameEngine.Current).Events;
        _yaw = Transform.EulerAngles.Y;
    }

    protected override void Update()
    {
        var movement = _movement;
        if (movement is null) return;

        bool locked = Input.CursorLock == CursorLockMode.Locked;
        // Movement that brought the pointer to the click that captures it is not looking.
        bool looking = locked;
        if (!locked && Input.GetMouseButtonDown(0) && _events is { } ev && !ev.IsPointerOverUI(Input.MousePosition))
        {
            Input.CursorLock = CursorLockMode.Locked;
            locked = true;
        }
        else if (locked && Input.GetKeyDown(Key.Escape))
        {
            Input.CursorLock = CursorLockMode.None;
            looking = false;
        }

        var look = _touchLook;
        _touchLook = Vector2.Zero;
        if (looking) look += Input.MouseDelta;
        if (look != Vector2.Zero)
        {
            _yaw += look.X * LookSensitivity;
            _pitch = Math.Clamp(_pitch + look.Y * LookSensitivity, -85f, 85f);
        }
        Transform.Rotation = Quaternions.Euler(0f, _yaw, 0f);
        if (Eye is not null) Eye.LocalRotation = Quaternions.Euler(_pitch, 0f, 0f);

        var move = new Vector3(Input.GetAxisRaw("Horizontal") + _touchMove.X, 0f, Input.GetAxisRaw("Vertical") + _touchMove.Y);
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        movement.MaxWalkSpeed = Input.IsHeld(InputActions.Sprint) ? RunSpeed : WalkSpeed;
        movement.MovementDirection = Vector3.Transform(move, Transform.Rotation);
        if (Input.WasPressed(InputActions.Jump) || _touchJump) movement.Jump();
        _touchJump = false;
    }

    protected override void LateUpdate()
    {
        var movement = _movement;
        if (movement is null) return;
        if (Transform.Position.Y < -20f) Transform.Position = Respawn; // fell out of the world: back to the start
        float dt = GameEngine.Current.Time.DeltaTime;
        var v = movement.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        bool grounded = movement.IsGrounded;
        bool walking = grounded && speed > 0.4f;
        // A slight head bob sells the weight of walking.
        _bob += dt * (speed > 4.5f ? 11f : 8f) * (walking ? 1f : 0f);
        if (Eye is not null)
        {
            float amp = grounded ? MathF.Min(speed, 5f) * 0.008f : 0f;
            Eye.LocalPosition = new Vector3(MathF.Cos(_bob * 0.5f) * amp * 0.5f, 1.6f + MathF.Sin(_bob) * amp, 0f);
        }
        if (!walking) { _stride = 0.45f; return; }
        _stride += speed * dt;
        const float StrideLength = 0.75f;
        if (_stride < StrideLength) return;
        _stride -= StrideLength;
        if (Footsteps is not null && StepClips is { Length: > 0 } clips)
        {
            _step = (_step + 1) % clips.Length;
            Footsteps.PlayOneShot(clips[_step], speed > 4.5f ? 1f : 0.7f);
        }
    }
}
