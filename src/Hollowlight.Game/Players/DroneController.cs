using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;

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

    /// <summary>Where the engine start puts the drone (the chapter's drone start point).</summary>
    public Transform? startPoint;

    public float CurrentSpeed => currentspeed;

    public bool IsEngineStarted => isActive;

    protected override void Start()
    {
        isActive = Prefs.GetInt("IsDroneActive", 0) > 0;
        inputControl = UIManager.ins?.inputControl;
        cameraTransform = cameracontrol?.Transform;
        if (characterController is not null) characterController.Enabled = false;
    }

    /// <summary>The engine starts: the drone goes to its start point and its buttons appear.</summary>
    public void StartEngine()
    {
        animator?.SetTrigger(Constant.isActive);
        if (startPoint is not null) Player.ins?.DroneTeleport(startPoint.Position, startPoint.Rotation);
        inputControl ??= UIManager.ins?.inputControl;
        inputControl?.DroneControllable();
        isActive = true;
    }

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
        inputControl ??= UIManager.ins?.inputControl;
        var stick = inputControl?.joystick;
        float h = stick?.Horizontal ?? 0f, v = stick?.Vertical ?? 0f;
        var forward = cameraTransform?.Forward ?? Transform.Forward;
        moveDirection = forward * v + Transform.Right * h;
        if (characterController is { IsActiveAndEnabled: true }) characterController.Move(moveDirection * currentspeed * Time.DeltaTime);
    }

    public void SpeedHandle() => currentspeed = inputControl is { isSprint: true } ? speedSprint : speed;

    /// <summary>The drone takes the controls: its mover comes on and the engine hums.</summary>
    public void StartControl()
    {
        if (characterController is not null) characterController.Enabled = true;
        if (audioSource is not null)
        {
            audioSource.Loop = true;
            audioSource.Play();
        }
    }

    /// <summary>The player takes the controls back: the drone parks and its camera levels out.</summary>
    public void FinishControl()
    {
        if (characterController is not null) characterController.Enabled = false;
        audioSource?.Stop();
        if (cameraTransform is not null && IsActiveAndEnabled) StartCoroutine(Level(cameraTransform));
    }

    private static IEnumerator Level(Transform cam)
    {
        var target = Quaternions.Euler(0f, cam.EulerAngles.Y, 0f);
        float t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime;
            cam.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(cam.LocalRotation, target, Math.Clamp(t, 0f, 1f)));
            yield return null;
        }
    }
}
