using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Tweening;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The first-play tutorial of the first chapter: a small state machine advanced every frame by its stage
/// (<see cref="index"/>). It teaches walking, jumping and sprinting with the game paused behind each hint, lets the
/// chapter begin (step 1), waits until the crosshair finds the item named "Remote", turns the player to it and
/// ends when the player picks it up (<see cref="PickUpRemote"/>), which writes "isTutorial" for good.
/// </summary>
/// <remarks>
/// Stages: 1 move the joystick; 2 wait 1 s; 3 press jump; 4 wait 2 s; 5 press sprint; 6 sprint countdown while
/// looking for the remote; 7 looking for the remote; 8 sprint countdown after the remote was picked up. The timers
/// count scaled game time, so they stand still while a hint holds the game at time scale 0.
/// The drone overlay's buttons call <see cref="Drone"/> and <see cref="Teleport"/>: each does what the HUD's own
/// button does, then lets time run again (the overlay stops it).
/// </remarks>
public class Tutorial : Behaviour
{
    /// <summary>Seconds the tutorial's free sprint lasts.</summary>
    public const float SprintSeconds = 6f;

    /// <summary>Metres from the remote the player is put when the tutorial turns it to the remote.</summary>
    public const float RemoteDistance = 5f;

    /// <summary>Seconds of the turn toward the remote.</summary>
    public const float TurnSeconds = 0.5f;

    /// <summary>Seconds stage 2 and stage 4 wait before the next hint.</summary>
    public const float JumpHintDelay = 1f, SprintHintDelay = 2f;

    /// <summary>The joystick hint.</summary>
    public GameObject? joyStick;

    /// <summary>The jump hint.</summary>
    public GameObject? jump;

    /// <summary>The sprint hint; its button calls <see cref="Sprint"/>.</summary>
    public GameObject? sprint;

    /// <summary>The tutorial's sprint icon.</summary>
    public GameObject? sprintIcon;

    /// <summary>The pick-up hint; its button calls <see cref="PickUpRemote"/>.</summary>
    public GameObject? pickUp;

    /// <summary>The sprint countdown ring; its fill amount is the sprint time left.</summary>
    public Image? dissableSprint;

    /// <summary>The touch controls; the HUD's when not set.</summary>
    public InputControl? inputControl;

    /// <summary>The stage; 0 until <see cref="Step0"/>.</summary>
    public int index;

    /// <summary>The chapter script; set by the chapter right after <see cref="Step0"/>.</summary>
    public ChapterManager? chapter1;

    /// <summary>The crosshair, taken when first needed.</summary>
    public Crosshair? crosshair;

    /// <summary>The remote-control item, once aimed at.</summary>
    public Item? remote;

    /// <summary>Stage timer, seconds of game time.</summary>
    public float time;

    /// <summary>The per-frame stage handling is active.</summary>
    public bool istutorial;

    /// <summary>The HUD, taken by <see cref="Step0"/> when <see cref="inputControl"/> is empty.</summary>
    public UIManager? uiManager;

    /// <summary>The player, taken when the remote is aimed at.</summary>
    public Player? player;

    /// <summary>The body's turn toward the remote.</summary>
    public Tween tween;

    private Item? _turnedTo;
    private ILogger? _logger;

    // Fetched on first use, so a derived class that overrides Awake still reports its problems.
    private ILogger Log => _logger ??= GameLog.For(nameof(Tutorial));
    private bool _reportedNoCrosshair;

    protected override void Start()
    {
        SetShown(jump, false);
        SetShown(sprint, false);
        SetShown(sprintIcon, false);
        SetShown(pickUp, false);
    }

    /// <summary>Starts the tutorial: the joystick hint with the game paused, the touch controls without their buttons.</summary>
    public void Step0()
    {
        SetShown(joyStick, true);
        Time.TimeScale = 0f;
        if (!EngineObject.Alive(inputControl))
        {
            uiManager = UIManager.ins;
            inputControl = EngineObject.Alive(uiManager) ? uiManager!.inputControl : null;
        }
        if (EngineObject.Alive(inputControl))
        {
            inputControl!.GameObject.SetActive(true);
            inputControl.OnPlayerControl(false);
        }
        else
        {
            Log.LogError("The tutorial found no touch controls; it waits for a joystick that is not there.");
        }
        istutorial = true;
        index += 1;
    }

    protected override void Update()
    {
        if (!istutorial) return;
        var input = inputControl;
        if (!EngineObject.Alive(input)) return;
        switch (index)
        {
            case 1:
                if (input!.joystick is { IsDestroyed: false } stick && stick.Direction != Vector2.Zero)
                {
                    SetShown(joyStick, false);
                    Time.TimeScale = 1f;
                    index = 2;
                }
                break;
            case 2:
                time += Time.DeltaTime;
                if (time > JumpHintDelay)
                {
                    time = 0f;
                    SetShown(input!.jump, true);
                    Time.TimeScale = 0f;
                    SetShown(jump, true);
                    index = 3;
                }
                break;
            case 3:
                if (input!.isJump)
                {
                    SetShown(jump, false);
                    Time.TimeScale = 1f;
                    index = 4;
                }
                break;
            case 4:
                time += Time.DeltaTime;
                if (time > SprintHintDelay)
                {
                    time = 0f;
                    SetShown(sprint, true);
                    Time.TimeScale = 0f;
                    SetShown(sprintIcon, true);
                    index = 5;
                }
                break;
            case 5:
                if (input!.isSprint) BeginChapter();
                break;
            case 6:
                if (Countdown())
                {
                    EndSprint(input!, hideRing: true);
                    time = 0f;
                    index = 7;
                }
                LookForRemote();
                break;
            case 7:
                LookForRemote();
                break;
            case 8:
                if (Countdown())
                {
                    EndSprint(input!, hideRing: false);
                    GameObject.SetActive(false);
                    time = 0f;
                }
                break;
        }
    }

    // Stage 5's end: the HUD comes back (without its pause button) and the chapter's first step begins.
    private void BeginChapter()
    {
        SetShown(sprint, false);
        Time.TimeScale = 1f;
        if (!EngineObject.Alive(uiManager)) uiManager = UIManager.ins;
        if (EngineObject.Alive(uiManager))
        {
            uiManager!.OnUI(true);
            SetShown(uiManager.pauseIcon, false);
        }
        if (EngineObject.Alive(chapter1))
        {
            chapter1!.SetStep(1);
            (chapter1 as IChapterIndicator)?.OnIndicator(true);
        }
        else
        {
            Log.LogError("The tutorial has no chapter script; step 1 is not entered.");
        }
        index = 6;
    }

    // Advances the sprint ring; true when the tutorial's sprint is used up.
    private bool Countdown()
    {
        time += Time.DeltaTime;
        if (dissableSprint is { IsDestroyed: false }) dissableSprint.FillAmount = 1f - time / SprintSeconds;
        return time >= SprintSeconds;
    }

    private void EndSprint(InputControl input, bool hideRing)
    {
        input.isSprint = false;
        if (hideRing && dissableSprint is { IsDestroyed: false }) dissableSprint.GameObject.SetActive(false);
        SetShown(sprintIcon, false);
        SetShown(input.sprint, true);
        SetShown(input.sprintFx, false);
    }

    private void LookForRemote()
    {
        if (!EngineObject.Alive(crosshair)) crosshair = Crosshair.ins;
        if (crosshair is null)
        {
            if (!_reportedNoCrosshair) Log.LogError("The tutorial found no crosshair; the remote cannot be aimed at.");
            _reportedNoCrosshair = true;
            return;
        }
        var aimed = crosshair.Item;
        if (aimed is null || aimed.IsDestroyed || aimed.Name != Constant.Remote) return;
        var item = aimed.GetComponent<Item>();
        if (item is null) return;
        remote = item;
        SetShown(pickUp, true);
        TurnToRemote();
        (chapter1 as IChapterIndicator)?.OnIndicator(false);
    }

    private void TurnToRemote()
    {
        if (!EngineObject.Alive(player)) player = Player.ins;
        if (player is null || remote is null) return;
        player.IsControl(false);
        player.SetVerticalValue(0f);
        var controller = player.playerController;
        controller?.animator?.SetFloat(Constant.Forward, 0f);
        var look = controller?.cameracontrol?.Transform;
        var body = player.Transform;
        var target = remote.Transform.Position;
        var spot = body.Position;
        var away = body.Position - target;
        if (away.LengthSquared() > 1e-8f)
        {
            spot = target + Vector3.Normalize(away) * RemoteDistance;
            spot.Y = body.Position.Y;
            // A wall or a counter between here and that spot stops the step back short of it: the player is never
            // put inside or beyond the level's walls.
            spot = ClearOfWalls(body.Position, spot);
            // Asked again every frame while the remote stays aimed at; once there, the body is left alone.
            if (Vector3.DistanceSquared(spot, body.Position) > 1e-6f) player.PlayerTeleport(spot);
        }
        // The view turns to the remote from where the player ends up, not from where it stood: from there the old
        // pitch would look at the floor in front of the remote.
        var from = (look?.Position ?? body.Position) + (spot - body.Position);
        var angles = Positive(Quaternions.ToEuler(Quaternions.LookRotation(target - from)));

        // The same turn asked for again ends where the first one did: a running or finished turn to this remote stands.
        if (tween.IsActive || ReferenceEquals(_turnedTo, remote)) return;
        _turnedTo = remote;
        look?.DoLocalRotate(new Vector3(angles.X, 0f, 0f), TurnSeconds);
        tween = body.DoRotate(new Vector3(0f, angles.Y, 0f), TurnSeconds);
    }

    // The level's solid geometry (the default and ground layers), as the player's own walk collides with it.
    private const int WallLayers = (1 << 0) | (1 << PlayerLayers.Ground);
    private const float BodyRadius = 0.35f, BodyMiddle = 0.9f, WallMargin = 0.05f;

    private static Vector3 ClearOfWalls(Vector3 from, Vector3 to)
    {
        var step = to - from;
        step.Y = 0f;
        float length = step.Length();
        if (length < 1e-4f) return to;
        var direction = step / length;
        var origin = from + new Vector3(0f, BodyMiddle, 0f);
        if (!Physics.SphereCast(origin, BodyRadius, direction, out var hit, length, WallLayers, QueryTriggerInteraction.Ignore)) return to;
        float free = MathF.Max(0f, hit.Distance - WallMargin);
        return from + direction * free;
    }

    private static Vector3 Positive(Vector3 e)
        => new(e.X < 0f ? e.X + 360f : e.X, e.Y < 0f ? e.Y + 360f : e.Y, e.Z < 0f ? e.Z + 360f : e.Z);

    /// <summary>The sprint hint's button: a free sprint for the tutorial, with its effect and countdown ring.</summary>
    public void Sprint()
    {
        var input = Controls();
        if (input is null) return;
        input.isSprint = true;
        SetShown(input.sprintFx, true);
        if (dissableSprint is { IsDestroyed: false })
        {
            dissableSprint.FillAmount = 1f;
            dissableSprint.GameObject.SetActive(true);
        }
    }

    /// <summary>The pick-up hint's button: the remote is picked up, the tutorial is done for good and the hint pop-up starts.</summary>
    public void PickUpRemote()
    {
        Time.TimeScale = 1f;
        if (!EngineObject.Alive(player)) player = Player.ins;
        player?.IsControl(true);
        if (EngineObject.Alive(remote))
        {
            remote!.Select(true);
            PickupToast.Announce(remote);
        }
        else Log.LogError("The pick-up hint was pressed with no remote aimed at; nothing is picked up.");
        SetShown(pickUp, false);
        if (!EngineObject.Alive(uiManager)) uiManager = UIManager.ins;
        if (EngineObject.Alive(uiManager)) SetShown(uiManager!.pauseIcon, true);
        Prefs.SetInt(Constant.isTutorial, 1);
        Log.LogInformation("The remote is picked up; the tutorial is done for good.");
        var hints = EngineObject.Alive(chapter1) ? chapter1!.popUpChapter : null;
        if (EngineObject.Alive(hints)) hints!.Enabled = true;
        else Log.LogError("The chapter has no hint pop-up to start after the tutorial.");
        player?.IsControl(true);
        if (index == 6) index = 8;
        else GameObject.SetActive(false);
    }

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

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is { IsDestroyed: false }) go.SetActive(shown);
    }
}
