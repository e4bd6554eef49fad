using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Players;

/// <summary>
/// The remote-controlled drone: parked until the player hands it the controls, then it flies where its camera
/// looks (no gravity; collisions stop or slide it). On the hand-back its camera levels out.
/// </summary>
public class DroneController : Behaviour
{
    public CameraControl? cameracontrol;
    public AudioSource? audioSource;

    /// <summary>Flying speed, m/s.</summary>
    public float speed = 4f;

    /// <summary>Flying speed while a sprint runs, m/s.</summary>
    public float speedSprint = 7f;

    private float currentspeed;
    public CharacterController? characterController;
    private bool isActive;
    public Animator? animator;
    private InputControl? inputControl;
    private Vector3 moveDirection;
    private Transform? cameraTransform;
    private Coroutine? _levelling;
    private readonly List<MeshRenderer> _body = new();
    private bool _bodyHidden;

    /// <summary>True while the drone's own model is hidden from its camera (it is being flown).</summary>
    public bool BodyHidden => _bodyHidden;

    /// <summary>Speed of the current frame (the sprint speed while a sprint runs).</summary>
    public float CurrentSpeed => currentspeed;

    /// <summary>The saved "IsDroneActive" preference as read on the first frame; kept for the content, nothing depends on it.</summary>
    public bool IsDroneActive => isActive;

    /// <summary>Direction of the last flight step (unscaled by speed).</summary>
    public Vector3 MoveDirection => moveDirection;

    protected override void Start()
    {
        isActive = Prefs.GetInt(PrefKeys.IsDroneActive, 0) > 0;
        inputControl ??= UIManager.ins?.inputControl;
        cameraTransform = cameracontrol?.Transform;
    }

    /// <summary>
    /// The engine starts (called by the chapter script): the start-up animation, the drone at the chapter's start
    /// point, and the drone and teleport buttons appear.
    /// </summary>
    public void StartEngine()
    {
        animator?.SetTrigger(Constant.isActive);
        var points = PointManager.ins;
        var start = EngineObject.Alive(points) ? points!.droneTargetStartPoint : null;
        var player = Player.ins;
        if (start is not null && EngineObject.Alive(start) && EngineObject.Alive(player)) player!.DroneTeleport(start.Position, start.Rotation);
        else GameLog.For<DroneController>().LogError("The drone's engine started without a start point or a player; it stays where it is.");
        if (!EngineObject.Alive(inputControl)) inputControl = UIManager.ins?.inputControl;
        if (inputControl is not null) inputControl.DroneControllable();
        else GameLog.For<DroneController>().LogError("The drone's engine started but there are no touch controls to show its buttons.");
    }

    /// <summary>Plays the start-up again (for scene event lists); the argument is kept for them and not read.</summary>
    public void SetActiveDrone(bool isActive)
    {
        if (animator is null) return;
        animator.Enabled = true;
        animator.SetTrigger(Constant.isActive);
    }

    /// <summary>One flight step; called by <see cref="Player"/> every frame while the drone is flown.</summary>
    public void DroneControl(bool canControl)
    {
        if (!canControl) return;
        SpeedHandle();
        var stick = inputControl?.joystick;
        float h = stick?.Horizontal ?? 0f, v = stick?.Vertical ?? 0f;
        var forward = cameraTransform?.Forward ?? Transform.Forward;
        moveDirection = forward * v + Transform.Right * h;
        if (characterController is { IsActiveAndEnabled: true }) characterController.Move(moveDirection * currentspeed * Time.DeltaTime);
    }

    /// <summary>The sprint speed while a sprint runs (its clock stands still while flying), the flying speed otherwise.</summary>
    public void SpeedHandle() => currentspeed = inputControl is { isSprint: true } ? speedSprint : speed;

    /// <summary>The drone takes the controls: its mover comes on and the engine hums.</summary>
    public void StartControl()
    {
        if (!EngineObject.Alive(inputControl)) inputControl = UIManager.ins?.inputControl;
        // A hand-over while the camera is still levelling: the look takes it from here.
        if (_levelling is not null) StopCoroutine(_levelling);
        _levelling = null;
        if (characterController is not null) characterController.Enabled = true;
        if (audioSource is not null)
        {
            audioSource.Loop = true;
            audioSource.Play();
        }
        ShowBody(false);
    }

    // The camera sits inside the hull: flown, the drone's own model (hull, rotors, lamp) would fill its view.
    private void ShowBody(bool shown)
    {
        if (!shown)
        {
            _body.Clear();
            GetComponentsInChildren(_body, includeInactive: true);
            for (int i = _body.Count - 1; i >= 0; i--)
            {
                if (!_body[i].Enabled) _body.RemoveAt(i); // hidden by the content: leave it so
                else _body[i].Enabled = false;
            }
        }
        else
        {
            for (int i = 0; i < _body.Count; i++)
                if (EngineObject.Alive(_body[i])) _body[i].Enabled = true;
            _body.Clear();
        }
        _bodyHidden = !shown;
    }

    /// <summary>The player takes the controls back: the drone parks and its camera levels out.</summary>
    public void FinishControl()
    {
        if (characterController is not null) characterController.Enabled = false;
        audioSource?.Stop();
        if (_bodyHidden) ShowBody(true);
        cameraTransform ??= cameracontrol?.Transform;
        if (cameraTransform is null || !IsActiveAndEnabled) return;
        if (_levelling is not null) StopCoroutine(_levelling);
        _levelling = StartCoroutine(Level(cameraTransform));
    }

    // About a second, easing out: each frame blends from where the last one left off toward the yaw-only rotation
    // taken once at the start (the camera's world yaw, written as its local rotation).
    private IEnumerator Level(Transform cam)
    {
        var target = Quaternions.Euler(0f, cam.EulerAngles.Y, 0f);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime;
            cam.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(cam.LocalRotation, target, Math.Clamp(t, 0f, 1f)));
            yield return null;
        }
        _levelling = null;
    }
}
