using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The show wing. Mai's brother rides down into the dark backstage, meets the Doctor at the infirmary door,
/// restores the fuses, follows the jester through the duct into the theatre bar, finds the cups, serves the aliens
/// that come through the smashed pane, follows the ride attendant into the space-ride hall, is lifted up to the
/// control booth, solves its colour test, and runs from the monster the Doctor lets out, through the service tunnels
/// to the freight lift. Steps 1 to 46 (there is no step 20); the scene's event lists enter the steps marked "scene" in
/// docs/levels/chapter2.md and call the public handlers.
/// </summary>
public class Chapter2 : ChapterManager
{
    /// <summary>Seconds from the first frame until the player gets the controls and the black screen goes.</summary>
    public const float RegainControlSeconds = 5f;

    /// <summary>Seconds after steps 9 and 19 until their reminders look whether the player did what was asked.</summary>
    public const float ReminderSeconds = 15f;

    /// <summary>The chase music, and the bar's music with its volume.</summary>
    public const int ChaseTrack = 1, BarTrack = 4;
    public const float BarVolume = 0.5f;

    /// <summary>Cups the bar is missing.</summary>
    public const int Cups = 5;

    /// <summary>What the first frame writes under "chapter2": the main menu counts chapter 2 as reached.</summary>
    public const int ReachedValue = 100;

    public ObjectChapter2? objectChapter;
    public JesterControl? jesterControl;
    public BanbigControl? banbigControl;
    public List<AlienControl> alienSit = new();
    public AlienControl? alienControl;
    public NpcControl? surgeonControl;

    /// <summary>The player has entered the duct.</summary>
    public bool isGoToDuct;

    /// <summary>The first order has been taken.</summary>
    public bool isGetOrder;

    /// <summary>Cups found, 0 to 5.</summary>
    public int numberCup;

    /// <summary>Kept for the content; nothing reads it.</summary>
    public int numberOrder;

    /// <summary>The turn kept by the last face-target lock.</summary>
    public Tween tween;

    private ILogger? _logger;
    private WaitForSeconds? _regainWait;
    private Action? _afterSurgeonTurn;

    private ILogger Log => _logger ??= GameLog.For<Chapter2>();

    /// <summary>True once the regain-control sequence of the first frame has given the controls back.</summary>
    public bool ControlsRegained { get; private set; }

    protected override void Start()
    {
        base.Start();
        Init();
    }

    /// <summary>The chapter's set-up on its first frame.</summary>
    public void Init()
    {
        objectChapter?.SelectItems(0, false);
        if (EngineObject.Alive(uiManager))
        {
            uiManager!.OnControl(false);
            if (EngineObject.Alive(uiManager.conversation)) uiManager.conversation!.tableReference = tableReference;
        }
        if (EngineObject.Alive(popUpChapter)) popUpChapter!.Enabled = true;
        else Log.LogError("Chapter 2 has no hint pop-up; no hints are offered.");
        var start = EngineObject.Alive(pointManager) ? pointManager!.playerStartPoint : null;
        if (EngineObject.Alive(player) && EngineObject.Alive(start)) player!.PlayerTeleport(start!.Position, start.Rotation);
        else Log.LogError("Chapter 2 has no player or no start point; the player starts where the scene put it.");
        StartCoroutine(RegainControl());
        Elevator(0)?.MoveToTarget(0);
        lightManager?.DarkMode();
        Offer(0, "H15", "CB8", "Callback1");
        Prefs.SetInt(PrefKeys.chapter2, ReachedValue);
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
        ControlsRegained = true;
    }

    // ----- handlers the scene calls -----

    /// <summary>The duct's trigger: the player is in the duct.</summary>
    public void GoToDuct() => isGoToDuct = true;

    /// <summary>
    /// A cup was found (<paramref name="getall"/> false), or all of them at once (true). The fifth cup hides the
    /// objective, says so and makes the next hint the one that fills the tray; later reports change nothing.
    /// </summary>
    public void FindTheCup(bool getall)
    {
        if (getall)
        {
            HideObjective(0f);
            UpdateConversation("CC215");
            numberCup = Cups;
            return;
        }
        if (numberCup >= Cups) return;
        numberCup += 1;
        if (numberCup < Cups) return;
        HideObjective(0f);
        UpdateConversation("CC215");
        Offer(3, "H22", "CB10", "Callback5");
    }

    /// <summary>Entering the bar: its music.</summary>
    public void GoToBar()
    {
        if (EngineObject.Alive(audioManager)) audioManager!.PlayMusic(BarTrack, BarVolume);
    }

    /// <summary>Leaving the bar: the music fades out and the wing's drone comes back.</summary>
    public void GoOutBar()
    {
        if (EngineObject.Alive(audioManager)) audioManager!.ResetMusic();
    }

    /// <summary>The cups appear, their four rooms' gates wake, and the hint offers to collect them.</summary>
    public void GetCup()
    {
        objectChapter?.GetItems(3);
        for (int i = 6; i <= 9; i++)
        {
            var gate = CheckPointObject(i);
            gate?.SetActive(true);
        }
        Offer(3, "H19", "CB2", "Callback4");
    }

    /// <summary>The service bell: the first press explains the orders.</summary>
    public void GetOrder()
    {
        if (isGetOrder) return;
        isGetOrder = true;
        UpdateConversation("CC230", 4.2f, 2f);
    }

    /// <summary>A table was served.</summary>
    public void GetOrderRequest()
    {
        HideObjective(0f);
        UpdateConversation("CC232", 4.2f);
        Offer(5, "H26", "CB0", "Callback0");
    }

    // ----- steps -----

    // The Doctor at the infirmary door's glass.
    private void Step1()
    {
        UpdateConversation("CC20", 3.37f);
        UpdateConversation("CC21", 4.2f, 3.37f);
        UpdateConversation("CC22", 3.2f, 7.57f);
        UpdateConversation("CC23", 4.3f, 10.77f);
        if (EngineObject.Alive(surgeonControl)) tween = Lock(surgeonControl!.Transform.Position, controlsOff: true, LockCamera.Level).Body;
        CheckStep(16f);
    }

    private void Step2()
    {
        Door(0)?.OpenDoor();
        surgeonControl?.MoveToTarget(0, true);
        CheckStep(7.5f);
    }

    private void Step3()
    {
        Door(0)?.CloseDoor();
        ControlsOn();
        tween.Kill();
        UpdateObjective("OC20");
    }

    // The empty fuse box.
    private void Step4()
    {
        HideObjective(0f);
        if (PlayerTarget(0) is { } box) tween = Lock(box.Position, controlsOff: true, LockCamera.Aim).Camera;
        UpdateConversation("CC24", 2.9f);
        UpdateConversation("CC25", 3.3f, 2.9f);
        UpdateConversation("CC26", 3.9f, 6.5f);
        Offer(1, "H16", "CB9", "Callback2");
        CheckStep(11f);
    }

    private void Step5()
    {
        // The look up at the box ends where it was going before the turn to the costume store begins.
        tween.Kill(complete: true);
        if (PlayerTarget(1) is { } store) tween = Lock(store.Position, controlsOff: false, LockCamera.Level).Body;
        UpdateConversation("CC27", 4.3f);
        UpdateObjective("OC21", 4f);
        CheckStep(5f);
    }

    private void Step6()
    {
        ControlsOn();
        tween.Kill();
    }

    private void Step7() => UpdateConversation("CC28", 2.2f);

    // The power is back.
    private void Step8()
    {
        lightManager?.LightMode();
        Offer(2, "H18", "CB0", "Callback0");
    }

    // The jester on the stage.
    private void Step9()
    {
        if (EngineObject.Alive(jesterControl)) tween = Lock(jesterControl!.Transform.Position, controlsOff: true, LockCamera.Level).Camera;
        UpdateConversation("CC29", 3f);
        UpdateConversation("CC210", 4.4f, 3f);
        Offer(2, "H18", "CB4", "Callback3");
        CheckStep(7.5f);
        Invoke(nameof(CheckGotoDuct), ReminderSeconds);
    }

    private void Step10()
    {
        tween.Kill();
        ControlsOn();
    }

    private void Step11()
    {
        UpdateConversation("CC212", 2.7f);
        UpdateObjective("OC22", 2.7f);
    }

    private void Step12() => UpdateConversation("CC213", 1.7f);

    private void Step13() => UpdateConversation("CC214", 4.2f);

    // The bar, missing its cups.
    private void Step14()
    {
        Offer(4, "H31", "CB0", "Callback0");
        UpdateObjective("OC23");
        jesterControl?.MoveToTarget(0, true);
    }

    private void Step15()
    {
        HideObjective(0f);
        Offer(4, "H23", "CB0", "Callback0");
        UpdateConversation("CC216", 1.8f, 2f);
        UpdateConversation("CC217", 4f, 3.8f);
        UpdateConversation("CC218", 3.4f, 7.8f);
        CheckStep(7.8f);
    }

    private void Step16()
    {
        jesterControl?.MoveToTarget(1, true);
        CheckStep(9.5f);
    }

    // The pane comes down and the guests take their seats.
    private void Step17()
    {
        if (EngineObject.Alive(objectChapter?.glass)) jesterControl?.BreakGlass(objectChapter!.glass!);
        else Log.LogError("Chapter 2 has no glass pane for the jester to break.");
        if (EngineObject.Alive(alienControl)) alienControl!.GameObject.SetActive(true);
        AlienSit();
        UpdateConversation("CC219", 2.3f);
        UpdateConversation("CC220", 2.6f, 2.3f);
        jesterControl?.MoveToTarget(2, 5, true);
        CheckStep(10f);
    }

    private void Step18()
    {
        UpdateConversation("CC221", 2.2f);
        UpdateConversation("CC222", 2.6f, 2.5f);
        UpdateConversation("CC223", 3.8f, 5.1f);
        UpdateConversation("CC224", 4.1f, 9f);
        UpdateConversation("CC225", 3.3f, 13.1f);
        UpdateObjective("OC24", 16f);
        CheckStep(16f);
    }

    // Service.
    private void Step19()
    {
        var orders = objectChapter?.orderRequestManager;
        if (EngineObject.Alive(orders)) orders!.GameObject.SetActive(true);
        else Log.LogError("Chapter 2 has no serving game to start.");
        objectChapter?.GetItems(4);
        objectChapter?.GetItems(5);
        Offer(5, "H24", "CB11", "Callback6");
        jesterControl?.MoveToTarget(3, true);
        Invoke(nameof(CheckGetOrder), ReminderSeconds);
    }

    // There is no Step20: the last table served enters 20, which waits for the scene.

    private void Step21()
    {
        UpdateConversation("CC234", 5.6f);
        CheckStep(5f);
    }

    // The tip.
    private void Step22()
    {
        PlaySound(Constant.coin);
        objectChapter?.GetItems(6);
    }

    private void Step23()
    {
        Offer(5, "H27", "CB0", "Callback0");
        UpdateConversation("CC235", 2.7f);
        UpdateObjective("OC25", 2.5f);
    }

    private void Step24()
    {
        HideObjective(0f);
        Offer(4, "H23", "CB0", "Callback0");
        UpdateConversation("CC236", 2f);
        UpdateConversation("CC237", 3.7f, 2f);
        CheckStep(6f);
    }

    // The attendant walks to the gate's reader.
    private void Step25()
    {
        UpdateObjective("OC26");
        alienControl?.MoveToTarget(0, true);
        CheckStep(14f);
    }

    private void Step26()
    {
        if (EngineObject.Alive(alienControl)) alienControl!.animator?.SetTrigger(Constant.IsClick);
        jesterControl?.MoveToTarget(4, true);
        CheckStep(1f);
    }

    private void Step27()
    {
        var reader = CardLock(0);
        reader?.Success();
    }

    // The ride hall: the guests are gone.
    private void Step28()
    {
        HideObjective(0f);
        for (int i = 0; i < alienSit.Count; i++)
            if (EngineObject.Alive(alienSit[i])) alienSit[i].GameObject.SetActive(false);
        if (EngineObject.Alive(alienControl)) alienControl!.GameObject.SetActive(false);
        jesterControl?.MoveToTarget(5, 2, true);
        UpdateConversation("CC239", 3.4f, 4f);
        CheckStep(20f);
    }

    private void Step29()
    {
        UpdateConversation("CC240", 3f);
        UpdateConversation("CC241", 2f, 3f);
        CheckStep(4f);
    }

    private void Step30()
    {
        jesterControl?.MoveToTarget(6, true);
        CheckStep(5f);
    }

    private void Step31()
    {
        UpdateConversation("CC242", 2.3f);
        UpdateConversation("CC243", 2.4f, 2.3f);
        CheckStep(4f);
    }

    // The jester offers a leg up to the control booth.
    private void Step32()
    {
        UpdateObjective("OC27");
        Offer(6, "H29", "CB0", "Callback0");
        if (EngineObject.Alive(jesterControl)) jesterControl!.animator?.SetBool(Constant.IsBoost, true);
        var boost = objectChapter?.JesterBoost;
        if (EngineObject.Alive(boost)) boost!.GameObject.SetActive(true);
    }

    private void Step33()
    {
        if (!EngineObject.Alive(player)) return;
        player!.IsControl(false);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        player.SetVerticalValue(0f);
        if (PlayerTarget(2) is { } ledge) player.PlayerTeleport(ledge.Position, ledge.Rotation);
        var controller = player.playerController;
        controller?.animator?.SetTrigger(Constant.IsClimb);
        var look = controller?.cameracontrol;
        if (EngineObject.Alive(look)) look!.Transform.LocalRotation = Quaternion.Identity;
        CheckStep(3f);
    }

    private void Step34()
    {
        ControlsOn();
        UpdateConversation("CC244", 1.9f);
    }

    private void Step35()
    {
        jesterControl?.MoveToTarget(7, true);
        var boost = objectChapter?.JesterBoost;
        if (EngineObject.Alive(boost)) boost!.GameObject.SetActive(false);
        Offer(6, "H30", "CB3", "Callback7");
        if (EngineObject.Alive(jesterControl)) jesterControl!.animator?.SetBool(Constant.IsBoost, false);
        UpdateConversation("CC245", 2.8f, 3f);
    }

    private void Step36()
    {
        HideObjective(0f);
        Offer(4, "H31", "CB0", "Callback0");
        UpdateConversation("CC246", 2.8f);
        jesterControl?.MoveToTarget(8, 3, true);
    }

    // The Doctor again, at the end of the ride's exit corridor.
    private void Step37()
    {
        Offer(7, "H32", "CB0", "Callback0");
        if (EngineObject.Alive(surgeonControl)) surgeonControl!.GameObject.SetActive(true);
        UpdateConversation("CC247", 0.8f);
        UpdateConversation("CC248", 3.9f, 1.5f);
        UpdateConversation("CC249", 2f, 5f);
        UpdateConversation("CC250", 3.6f, 7f);
        UpdateConversation("CC251", 2.1f, 10.6f);
        if (EngineObject.Alive(player)) player!.IsControl(false);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        jesterControl?.MoveToTarget(9, true);
        if (EngineObject.Alive(surgeonControl))
        {
            var turn = Lock(surgeonControl!.Transform.Position, controlsOff: false, LockCamera.Level);
            tween = turn.Camera;
            turn.Body.OnComplete(_afterSurgeonTurn ??= AfterSurgeonTurn);
        }
        CheckStep(13f);
    }

    // The view leaves the player's eyes for the spot the scene chose, to watch door 1.
    private void AfterSurgeonTurn()
    {
        if (!EngineObject.Alive(player)) return;
        var hand = player!.GetHand(0);
        if (hand is not null) hand.GameObject.SetActive(false);
        var look = player.playerController?.cameracontrol;
        if (!EngineObject.Alive(look) || PlayerTarget(3) is not { } view) return;
        look!.Transform.DoMove(view.Position, 1f);
        look.Transform.DoRotate(view.EulerAngles, 1f);
    }

    // Door 1 gives way.
    private void Step38()
    {
        UpdateConversation("CC252", 3.9f);
        UpdateConversation("CC253", 2.2f, 3.9f);
        Door(1)?.OpenDoor();
        if (EngineObject.Alive(banbigControl))
        {
            banbigControl!.isRun = true;
            banbigControl.MoveToTarget(0, true);
        }
        CheckStep(4f);
    }

    private void Step39()
    {
        if (EngineObject.Alive(banbigControl)) banbigControl!.animator?.SetTrigger(Constant.IsScream);
        CheckStep(1f);
    }

    private void Step40()
    {
        PlaySound(Constant.scream);
        CheckStep(2.2f);
    }

    // Run.
    private void Step41()
    {
        tween.Kill();
        UpdateObjective("OC28");
        UpdateConversation("CC254", 2.6f, 2f);
        if (EngineObject.Alive(audioManager)) audioManager!.PlayMusic(ChaseTrack, 1f);
        if (EngineObject.Alive(banbigControl)) banbigControl!.Transform.SetParent(null, true);
        if (EngineObject.Alive(jesterControl)) jesterControl!.isRun = true;
        banbigControl?.Chase();
        jesterControl?.MoveToTarget(10, false);
        if (!EngineObject.Alive(player)) return;
        var controller = player!.playerController;
        var look = controller?.cameracontrol;
        if (EngineObject.Alive(look))
        {
            look!.Transform.LocalPosition = new Vector3(0f, controller!.height, 0f);
            look.Transform.LocalRotation = Quaternion.Identity;
        }
        var hand = player.GetHand(0);
        if (hand is not null) hand.GameObject.SetActive(true);
        player.IsControl(true);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(true);
    }

    private void Step42()
    {
        UpdateConversation("CC255", 2.4f);
        UpdateConversation("CC256", 3f, 5f);
    }

    private void Step43()
    {
        UpdateConversation("CC257", 1f, 2f);
        jesterControl?.MoveToTarget(11, 2, true);
    }

    private void Step44() => UpdateConversation("CC258", 2f, 5f);

    private void Step45()
    {
        UpdateConversation("CC259", 2.1f, 2f);
        jesterControl?.MoveToTarget(12, 2, true);
    }

    // The freight lift: out of the show wing.
    private void Step46()
    {
        UpdateConversation("CC260", 1f);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        if (EngineObject.Alive(player)) player!.SetVerticalValue(0f);
        if (EngineObject.Alive(banbigControl))
        {
            banbigControl!.isChase = false;
            banbigControl.MoveToTarget(1, true);
        }
        if (EngineObject.Alive(player) && PlayerTarget(4) is { } exit)
            tween = Lock(exit.Position, controlsOff: false, LockCamera.Aim, 0.5f).Camera;
        if (EngineObject.Alive(uiManager)) uiManager!.OnComplete();
    }

    // ----- reminders and helpers -----

    private void CheckGotoDuct()
    {
        if (!isGoToDuct) UpdateConversation("CC211", 2.3f);
    }

    private void CheckGetOrder()
    {
        if (!isGetOrder) UpdateConversation("CC226", 3.6f);
    }

    private void AlienSit()
    {
        for (int i = 0; i < alienSit.Count; i++)
        {
            var alien = alienSit[i];
            if (!EngineObject.Alive(alien)) continue;
            alien.GameObject.SetActive(true);
            alien.animator?.SetBool(Constant.IsSit, true);
        }
    }

    private void ControlsOn()
    {
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(true);
        if (EngineObject.Alive(player)) player!.IsControl(true);
    }

    private LockTurn Lock(Vector3 target, bool controlsOff, LockCamera camera, float seconds = FaceTargetLock.Seconds)
    {
        if (!EngineObject.Alive(player)) return default;
        return FaceTargetLock.Turn(player!, uiManager, target, controlsOff, camera, seconds);
    }

    private void Offer(int picture, string title, string button, string callback)
    {
        if (EngineObject.Alive(popUpChapter)) popUpChapter!.SetPopUp(picture, title, button, callback);
    }

    private Transform? PlayerTarget(int i)
    {
        var points = EngineObject.Alive(pointManager) ? pointManager : null;
        if (points is not null && (uint)i < (uint)points.playerTarget.Count && EngineObject.Alive(points.playerTarget[i])) return points.playerTarget[i];
        Log.LogError("Chapter 2 has no player target {Index}; the step goes on without it.", i);
        return null;
    }

    private GameObject? CheckPointObject(int i)
    {
        var points = EngineObject.Alive(pointManager) ? pointManager : null;
        if (points is not null && (uint)i < (uint)points.checkPoint.Count && EngineObject.Alive(points.checkPoint[i])) return points.checkPoint[i];
        Log.LogError("Chapter 2 has no checkpoint {Index}.", i);
        return null;
    }

    private Hollowlight.Game.Environment.Door? Door(int i) => Entry(objectChapter?.doors, i, "door");

    private Hollowlight.Game.Environment.Elevator? Elevator(int i) => Entry(objectChapter?.elevators, i, "elevator");

    private Hollowlight.Game.Items.CardLock? CardLock(int i) => Entry(objectChapter?.cardLocks, i, "card lock");

    private T? Entry<T>(List<T>? list, int i, string what) where T : EngineObject
    {
        if (list is not null && (uint)i < (uint)list.Count && EngineObject.Alive(list[i])) return list[i];
        Log.LogError("Chapter 2's registry has no {What} {Index}; the step goes on without it.", what, i);
        return null;
    }
}
