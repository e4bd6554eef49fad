using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The deep wing, the game's last chapter: steps 1 to 24. The player wakes, falls into the wing and wakes again,
/// is shown the cavern from the air, turns the swing bridge, rides the canal boat, climbs the scaffolding, clears the
/// shooting gallery, lights the four laser locks that free the hanging alien, opens the card lock and rides the lift
/// to the surface. The jester guides the way. Unlike the other chapters, the script enters step 1 itself, 5 s after
/// the start.
/// </summary>
/// <remarks>
/// Steps are entered by name ("Step" + number) on the next invoke pass. There are no methods for steps 9 and 21
/// (entering them runs nothing) and step 18 does nothing: the chapter waits for the level there. The level's event
/// lists enter the steps marked "scene" in docs/levels/chapter3.md and call the handlers in the other parts of this
/// class. Scheduled lines and advances are not cancelled by later steps.
/// </remarks>
public partial class Chapter3 : ChapterManager
{
    /// <summary>Seconds from the first frame until control returns and step 1 is entered.</summary>
    public const float RegainControlSeconds = 5f;

    /// <summary>Delay, length, strength and vibrato of the camera shake of step 2.</summary>
    public const float ShakeDelay = 4.15f, ShakeDuration = 2f;
    public const int ShakeVibrato = 10;
    public static readonly Vector3 ShakeStrength = new(15f, 0f, 15f);

    /// <summary>Distance of the flight's three camera points from the centre point, and the drop of the first two.</summary>
    public const float FlightRadius = 30f, FlightDrop = 1f;

    /// <summary>Seconds from step 4 until the flight ends and step 5 is entered (waits of 3, 3, 3, 3 and 2 s).</summary>
    public const float FlightSeconds = 14f;

    /// <summary>Pitch limits of the player's view: walking, at the gallery's rifle, at a laser emitter.</summary>
    public const float WalkPitchLimit = 85f, GalleryPitchLimit = 45f, EmitterPitchLimit = 25f;

    /// <summary>The crosshair's selection distance when walking and at either gun.</summary>
    public const float WalkReach = 5f, GunReach = 30f;

    /// <summary>Seconds the player takes to step to a gun and back.</summary>
    public const float GunMoveSeconds = 0.5f;

    /// <summary>Music tracks of the boat ride and the climb, and the volume both play at.</summary>
    public const int BoatMusic = 6, ParkourMusic = 3;
    public const float SectionMusicVolume = 0.5f;

    /// <summary>The bridge's yaw that carries the path over the chasm.</summary>
    public const float BridgeOpenYaw = 180f;

    /// <summary>
    /// How far from <see cref="BridgeOpenYaw"/> a reading may be and still count. A yaw read back from the turned
    /// rotation is not exact (180.00002° here), but a bridge a tenth of a degree short must not count.
    /// </summary>
    public const float BridgeYawTolerance = 0.01f;

    // ----- fields, in the order the level sets and reads them -----

    public ObjectChapter3? objectChapter;

    /// <summary>The jester who guides the player; its target points 0 to 7 are used by steps 3 to 22.</summary>
    public JesterControl? jesterControl;

    /// <summary>The alien hanging in the laser room, inactive until step 14.</summary>
    public AlienControl? alienControl;

    /// <summary>The cut-scene of step 2: the player waking at the foot of the fall.</summary>
    public TimelinePlayer? playableDirectorl;

    /// <summary>The last player or camera tween that a later callback kills.</summary>
    public Tween tween;

    /// <summary>The bridge has stood at 180° once.</summary>
    public bool isRightSwingBridge;

    /// <summary>The player's pose saved when a gun is taken.</summary>
    public Vector3 playerPos;
    public Quaternion playerRot = Quaternion.Identity;

    /// <summary>Laser locks lit now (raised and lowered by <see cref="ShootLaser"/>).</summary>
    public int currentHitLaser;

    /// <summary>The emitter being operated.</summary>
    public int currentLaserGun;

    /// <summary>The line for two locks lit has been shown.</summary>
    public bool isGotTwoHitLaser;

    /// <summary>The first of the two lift conditions (the lift's trigger, step 23) has been met.</summary>
    public bool isGoToElevator;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private WaitForSeconds? _regainWait, _shakeWait;

    /// <summary>True once step 24 has started the completion screen.</summary>
    public bool Completed { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _log = GameLog.For<Chapter3>();
    }

    protected override void Start()
    {
        base.Start();
        Init();
    }

    /// <summary>The chapter's set-up on its first frame (after <see cref="ChapterManager.GetIns"/>).</summary>
    public void Init()
    {
        Registry()?.SelectItems(0, false);
        if (EngineObject.Alive(uiManager))
        {
            uiManager!.OnControl(false);
            if (EngineObject.Alive(uiManager.conversation)) uiManager.conversation!.tableReference = tableReference;
        }
        if (EngineObject.Alive(popUpChapter)) popUpChapter!.Enabled = true;
        else _log.LogError("Chapter 3 has no hint pop-up; no hints are offered.");
        var start = EngineObject.Alive(pointManager) ? pointManager!.playerStartPoint : null;
        if (EngineObject.Alive(player) && EngineObject.Alive(start)) player!.PlayerTeleport(start!.Position, start.Rotation);
        else _log.LogError("Chapter 3 has no player or no start point; the player starts where it stands.");
        StartCoroutine(RegainControl());
        Animator()?.SetTrigger(Constant.IsWakeUp);
        SetPopUp(0, "H33", "CB2", "Callback1");
        Prefs.SetInt(PrefKeys.chapter3, 100);
        LogChapterStart();
    }

    private IEnumerator RegainControl()
    {
        yield return _regainWait ??= new WaitForSeconds(RegainControlSeconds);
        if (EngineObject.Alive(uiManager))
        {
            uiManager!.OnControl(true);
            uiManager.ReturnBackScene();
        }
        var drone = EngineObject.Alive(player) ? player!.droneController : null;
        if (EngineObject.Alive(drone)) drone!.StartEngine();
        else _log.LogError("Chapter 3's player has no drone; its engine is not started.");
        step = 1;
        StepManager();
    }

    // ----- the steps -----

    // The player is up: the jester's voice over the speakers, then the player's own first thoughts.
    public void Step1()
    {
        UpdateConversation("CC326", 2f);
        UpdateConversation("CC30", 2.8f, 2.2f);
        UpdateObjective("OC30", 5f);
        UpdateConversation("CC31", 1.3f, 8f);
    }

    // The floor gave way: the view lies where the player landed while the waking plays; the last of the floor
    // comes down 4.15 s in.
    public void Step2()
    {
        if (EngineObject.Alive(player)) player!.IsControl(false);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        Registry()?.ReTurnItems(0);
        if (EngineObject.Alive(playableDirectorl)) playableDirectorl!.Play();
        else _log.LogError("Chapter 3 has no waking cut-scene; step 2 plays without it.");
        StartCoroutine(Shake());
        Animator()?.SetFloat(Constant.Forward, 0f);
        var target = PlayerTarget(0);
        var camera = CameraTransform();
        if (target is not null && camera is not null) camera.SetPositionAndRotation(target.Position, target.Rotation);
        UpdateConversation("CC32", 0.7f, 3f);
        CheckStep(7.5f);
    }

    private IEnumerator Shake()
    {
        yield return _shakeWait ??= new WaitForSeconds(ShakeDelay);
        var camera = EngineObject.Alive(player) ? player!.playerController?.cameracontrol : null;
        if (EngineObject.Alive(camera)) camera!.CameShake(ShakeStrength, ShakeDuration, ShakeVibrato);
    }

    // On its feet again; the jester shows itself and leads on.
    public void Step3()
    {
        SetPopUp(1, "H23", "CB0", "Callback0");
        var controller = EngineObject.Alive(player) ? player!.playerController : null;
        if (EngineObject.Alive(controller)) controller!.SetHeight();
        var camera = CameraTransform();
        if (camera is not null) camera.LocalRotation = Quaternion.Identity;
        if (EngineObject.Alive(player)) player!.IsControl(true);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(true);
        Registry()?.GetItems(0);
        UpdateConversation("CC33", 2.1f);
        Jester()?.MoveToTarget(0, false);
    }

    // At the cavern's edge: the camera leaves the body and flies the tour of the wing.
    public void Step4()
    {
        if (EngineObject.Alive(player)) player!.IsControl(false);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        Registry()?.ReTurnItems(0);
        if (EngineObject.Alive(player)) player!.SetVerticalValue(0f);
        Animator()?.SetFloat(Constant.Forward, 0f);
        var centre = PlayerTarget(1);
        var camera = CameraTransform();
        if (centre is null || camera is null)
        {
            _log.LogError("Chapter 3 cannot fly the tour without the camera and player target 1; step 5 follows at once.");
            FlightEnd();
            return;
        }
        camera.DoMove(centre.Position, 1f);
        camera.DoRotate(centre.EulerAngles, 2f);
        StartCoroutine(Flight(camera, centre));
    }

    private IEnumerator Flight(Transform camera, Transform centre)
    {
        var p = centre.Position;
        var right = centre.Right;
        var up = centre.Up;
        var forward = centre.Forward;
        var e = centre.EulerAngles;
        var wait = new WaitForSeconds(3f);
        yield return wait;
        camera.DoRotate(new Vector3(e.X, e.Y + 90f, e.Z), 2f);
        camera.DoMove(p + FlightRadius * right - FlightDrop * up, 1.5f);
        yield return wait;
        camera.DoRotate(new Vector3(e.X, e.Y + 180f, e.Z), 2f);
        camera.DoMove(p - FlightRadius * forward - FlightDrop * up, 1.5f);
        yield return wait;
        camera.DoRotate(new Vector3(e.X, e.Y + 270f, e.Z), 2f);
        // The third point has no drop, unlike the two before it.
        camera.DoMove(p - FlightRadius * right, 1.5f);
        yield return wait;
        float height = EngineObject.Alive(player) && player!.playerController is { } c ? c.height : PlayerRig.EyeHeight;
        camera.DoLocalMove(new Vector3(0f, height, 0f), 1.5f);
        camera.DoLocalRotate(Vector3.Zero, 2f);
        yield return new WaitForSeconds(2f);
        FlightEnd();
    }

    private void FlightEnd()
    {
        var hand = EngineObject.Alive(player) ? player!.GetHand(0) : null;
        if (hand is not null) hand.GameObject.SetActive(true);
        if (EngineObject.Alive(player)) player!.IsControl(true);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(true);
        Registry()?.GetItems(0);
        step = 5;
        StepManager();
    }

    // The bridge: the jester shows the crank.
    public void Step5()
    {
        UpdateObjective("OC31");
        UpdateConversation("CC34", 2.9f);
        Jester()?.MoveToTarget(1, false);
    }

    // The bridge stands across: the jester crosses while it is held still.
    public void Step6()
    {
        Jester()?.MoveToTarget(2, 2, true);
        var bridge = Registry()?.swingBridge;
        if (EngineObject.Alive(bridge)) bridge!.canRotate = false;
        CheckStep(9f);
    }

    public void Step7()
    {
        var bridge = Registry()?.swingBridge;
        if (EngineObject.Alive(bridge)) bridge!.canRotate = true;
        CheckStep(10f);
    }

    // At the canal dock.
    public void Step8()
    {
        SetPopUp(2, "H34", "CB0", "Callback0");
        UpdateConversation("CC37", 2.6f);
        UpdateConversation("CC38", 2.4f, 2.6f);
    }

    // At the foot of the scaffolding.
    public void Step10()
    {
        UpdateConversation("CC39", 2f);
        SetPopUp(3, "H35", "CB5", "Callback2");
    }

    // The fairground.
    public void Step11()
    {
        UpdateConversation("CC312", 3.4f);
        SetPopUp(5, "H37", "CB13", "Callback3");
    }

    // The gallery is cleared.
    public void Step12()
    {
        SetPopUp(1, "H31", "CB0", "Callback0");
        UpdateConversation("CC313", 2.5f);
    }

    // A voice behind the door of the laser room.
    public void Step13()
    {
        HideObjective(0f);
        UpdateConversation("CC314", 2.5f);
        UpdateConversation("CC315", 3.4f, 2.5f);
    }

    // The hanging alien comes into view.
    public void Step14()
    {
        Jester()?.MoveToTarget(3, false);
        var alien = alienControl;
        if (EngineObject.Alive(alien))
        {
            alien!.GameObject.SetActive(true);
            alien.animator?.Play(Constant.Hang);
        }
        else _log.LogError("Chapter 3 has no alien; step 14 shows nobody hanging.");
        SetPopUp(6, "H38", "CB0", "Callback0");
    }

    public void Step15()
    {
        UpdateConversation("CC316", 2.8f);
        UpdateConversation("CC317", 2.5f, 2.8f);
        CheckStep(6f);
    }

    public void Step16()
    {
        UpdateObjective("OC32");
        Jester()?.MoveToTarget(4, false);
        CheckStep(4f);
    }

    // The emitters come on; the room hums.
    public void Step17()
    {
        UpdateConversation("CC318", 3f);
        var registry = Registry();
        if (registry is null) return;
        SetSfx(registry, 0, true);
        SetEmitters(registry, true);
    }

    public void Step18() { }

    // Four locks lit: the alien drops free and speaks.
    public void Step19()
    {
        var registry = Registry();
        if (registry is not null) SetEmitters(registry, false);
        if (EngineObject.Alive(alienControl)) alienControl!.animator?.Play(Constant.HangToIdle);
        Jester()?.MoveToTarget(5, false);
        UpdateConversation("CC320", 2.2f);
        UpdateConversation("CC321", 4.2f, 2.2f);
        UpdateConversation("CC322", 5f, 6.5f);
        CheckStep(13f);
        SetPopUp(1, "H23", "CB0", "Callback0");
    }

    public void Step20()
    {
        UpdateConversation("CC323", 2.7f);
        var registry = Registry();
        if (registry is not null)
        {
            if (registry.cardLocks.Count > 0 && EngineObject.Alive(registry.cardLocks[0])) registry.cardLocks[0].OnActive(true);
            else _log.LogError("Chapter 3 has no card lock 0; the lift hall's door cannot be opened.");
        }
        Jester()?.MoveToTarget(6, false);
    }

    // The lift hall: the jester stays behind.
    public void Step22()
    {
        Jester()?.MoveToTarget(7, 2, true);
        UpdateConversation("CC324", 2.9f);
        UpdateConversation("CC325", 2.9f, 2.9f);
        CheckStep(10f);
    }

    public void Step23()
    {
        if (isGoToElevator)
        {
            step = 24;
            StepManager();
        }
        else isGoToElevator = true;
    }

    // The lift rises to the surface: the game is complete.
    public void Step24()
    {
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        if (EngineObject.Alive(player)) player!.SetVerticalValue(0f);
        Animator()?.SetFloat(Constant.Forward, 0f);
        var camera = CameraTransform();
        if (camera is not null) tween = camera.DoLocalRotate(Vector3.Zero, 1f);
        if (EngineObject.Alive(player)) player!.Transform.DoRotate(Vector3.Zero, 1f);
        if (EngineObject.Alive(uiManager)) uiManager!.OnComplete();
        Completed = true;
        LogChapterComplete();
        var registry = Registry();
        if (registry is null) return;
        if (registry.elevators.Count > 0 && EngineObject.Alive(registry.elevators[0])) registry.elevators[0].MoveToTarget(0);
        else _log.LogError("Chapter 3 has no elevator 0; the lift does not rise.");
    }

    // ----- helpers -----

    private void SetPopUp(int picture, string title, string button, string callback)
    {
        if (EngineObject.Alive(popUpChapter)) popUpChapter!.SetPopUp(picture, title, button, callback);
    }

    private bool _reportedNoRegistry, _reportedNoJester;

    private ObjectChapter3? Registry()
    {
        if (EngineObject.Alive(objectChapter)) return objectChapter;
        if (!_reportedNoRegistry) _log.LogError("Chapter 3 has no object registry; its items and mechanisms are left alone.");
        _reportedNoRegistry = true;
        return null;
    }

    private JesterControl? Jester()
    {
        if (EngineObject.Alive(jesterControl)) return jesterControl;
        if (!_reportedNoJester) _log.LogError("Chapter 3 has no jester; nobody leads the way.");
        _reportedNoJester = true;
        return null;
    }

    private Hollowlight.Engine.Animation.Animator? Animator()
        => EngineObject.Alive(player) && player!.playerController is { } c && EngineObject.Alive(c.animator) ? c.animator : null;

    /// <summary>The player's camera-control transform (the look camera the scripted views move), or null.</summary>
    private Transform? CameraTransform()
    {
        var camera = EngineObject.Alive(player) ? player!.playerController?.cameracontrol : null;
        return EngineObject.Alive(camera) ? camera!.Transform : null;
    }

    private Transform? PlayerTarget(int index)
    {
        var points = pointManager;
        if (EngineObject.Alive(points) && (uint)index < (uint)points!.playerTarget.Count && EngineObject.Alive(points.playerTarget[index]))
            return points.playerTarget[index];
        _log.LogError("Chapter 3 has no player target {Index}.", index);
        return null;
    }

    private void SetEmitters(ObjectChapter3 registry, bool on)
    {
        var guns = registry.laserGuns;
        if (guns.Count < 4) _log.LogError("Chapter 3 has {Count} laser emitters; the laser room needs four.", guns.Count);
        for (int i = 0; i < guns.Count && i < 4; i++)
            if (EngineObject.Alive(guns[i])) guns[i].OnActive(on);
    }

    private void SetSfx(ObjectChapter3 registry, int index, bool on)
    {
        if ((uint)index < (uint)registry.objectSfxes.Count && EngineObject.Alive(registry.objectSfxes[index]))
            registry.objectSfxes[index].GameObject.SetActive(on);
        else _log.LogError("Chapter 3 has no sound object {Index}.", index);
    }
}
