using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing's script: forty-two steps from the reception desk to the freight lift. Steps are entered by
/// name (<c>Step1</c>..<c>Step42</c>) through the base class's dispatch; the public handlers are what the wing's
/// objects report through their event lists; the reminders are called by name after a delay and speak only when
/// the player has not yet done what their step asked.
/// </summary>
/// <remarks>
/// Nothing scheduled here is cancelled by a later step (pending advances, queued lines, reminders and the
/// raise-hand sequence all run out), except the button-3 reminder, which every press of the plate restarts.
/// Nothing is stored: the chapter always begins at step 0 with the player at the start point.
/// </remarks>
public partial class Chapter1 : ChapterManager, IChapterIndicator
{
    /// <summary>Seconds from the first frame until control returns (or the tutorial begins).</summary>
    public const float RegainControlSeconds = 5f;

    /// <summary>Seconds the guide waits before raising the key card in step 19.</summary>
    public const float RaiseHandSeconds = 3f;

    /// <summary>Seconds of the face-target turns and of the final turn.</summary>
    public const float TurnSeconds = 1f;

    /// <summary>The player's yaw when the chapter ends.</summary>
    public const float FinalYaw = 90f;

    /// <summary>The checkpoint that enters step 1 when no tutorial runs; off while the tutorial runs.</summary>
    public const int StartCheckpoint = 12;

    /// <summary>Music tracks of the audio facade: the chase and the music room.</summary>
    public const int ChaseTrack = 1, MusicRoomTrack = 3;
    public const float ChaseVolume = 1f, MusicRoomVolume = 0.5f;

    public ObjectChapter1? objectChapter;

    /// <summary>The Lamplighter, the guide of the wing.</summary>
    public DadadooControl? dadadooControl;

    /// <summary>The Porter, which rides the freight lift up and chases.</summary>
    public BanbigControl? banbigControl;

    /// <summary>The Doctor, who crosses the music room once and is gone.</summary>
    public NpcControl? surgeonControl;

    /// <summary>The first-play tutorial's template, made under the HUD on a first play.</summary>
    public Template? tutorial = TutorialBuilder.Template;

    /// <summary>The tutorial made on a first play.</summary>
    public GameObject? tutorialObject;

    /// <summary>Plays the wing as a later play whatever the store says (the benches: nothing of the player's is written).</summary>
    public bool laterPlay;

    public Tutorial? _tutorial;

    /// <summary>The pointer the tutorial shows over the remote.</summary>
    public GameObject? indicator;

    public bool isOpendoorWC;
    public bool isBreakGlass_1, isBreakGlass_2, isBreakGlass_3;
    public bool isClickButton_1, isClickButton_2, isClickButton_3, isClickButton_4;
    public int numberLight;
    public int numberBattery;
    public bool isOpenDoor_1;
    public bool isOpenPressurePlate;
    public bool isGoToRoom_1, isGoToRoom_2;
    public bool isOpenDoor_2;

    /// <summary>The turn kept by the last face-target lock, so the step that ends the scene can stop it.</summary>
    public Tween tween;

    /// <summary>The light pieces the wing holds.</summary>
    public const int LightCount = 5;

    private ILogger? _logger;
    private WaitForSeconds? _regainWait, _raiseHandWait;

    private ILogger Log => _logger ??= GameLog.For(nameof(Chapter1));

    protected override void Start()
    {
        base.Start();
        Init();
    }

    /// <summary>The chapter's set-up on its first frame.</summary>
    public void Init()
    {
        CheckTutorial();
        var conversation = EngineObject.Alive(uiManager) ? uiManager!.conversation : null;
        if (EngineObject.Alive(conversation)) conversation!.tableReference = tableReference;
        var points = Points();
        if (points is not null && EngineObject.Alive(player))
        {
            if (EngineObject.Alive(points.playerStartPoint)) player!.PlayerTeleport(points.playerStartPoint!.Position, points.playerStartPoint.Rotation);
            else Log.LogError("The wing has no player start point; the player starts where the scene put it.");
            if (EngineObject.Alive(points.droneStartPoint)) player!.DroneTeleport(points.droneStartPoint!.Position);
        }
        if (EngineObject.Alive(uiManager)) uiManager!.OnDroneControl(false);
        Elevator(0)?.MoveToTarget(0);
        StartCoroutine(CouroutineCanControl());
        Offer(0, "H0", "CB0", "Callback0");
    }

    /// <summary>A first play makes the tutorial and hides the HUD; a later play starts the hint pop-up at once.</summary>
    public void CheckTutorial()
    {
        if (laterPlay || Prefs.HasKey(Constant.isTutorial))
        {
            if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
            if (EngineObject.Alive(popUpChapter)) popUpChapter!.Enabled = true;
            else Log.LogError("The wing has no hint pop-up; no hints are offered.");
            return;
        }
        if (EngineObject.Alive(uiManager) && tutorial is not null)
        {
            tutorialObject = EngineObject.Instantiate(tutorial, uiManager!.Transform);
            _tutorial = tutorialObject.GetComponent<Tutorial>();
        }
        if (_tutorial is null) Log.LogError("The first-play tutorial could not be made; step 1 waits for the start checkpoint.");
        var gate = Points()?.GetCheckPoint(StartCheckpoint);
        if (_tutorial is not null && gate is not null) gate.GameObject.SetActive(false);
        if (EngineObject.Alive(uiManager)) uiManager!.OnUI(false);
    }

    /// <summary>Shows or hides the pointer over the remote (the tutorial's call).</summary>
    public void OnIndicator(bool isActive)
    {
        if (indicator is { IsDestroyed: false } && indicator.ActiveSelf != isActive) indicator.SetActive(isActive);
    }

    private IEnumerator CouroutineCanControl()
    {
        yield return _regainWait ??= new WaitForSeconds(RegainControlSeconds);
        if (Prefs.HasKey(Constant.isTutorial) || _tutorial is null)
        {
            if (EngineObject.Alive(uiManager)) uiManager!.OnControl(true);
            // Without a tutorial to hand over to, the player needs the HUD back and the start checkpoint to begin.
            if (!Prefs.HasKey(Constant.isTutorial))
            {
                if (EngineObject.Alive(uiManager)) uiManager!.OnUI(true);
                if (Points()?.GetCheckPoint(StartCheckpoint) is { } gate) gate.GameObject.SetActive(true);
            }
        }
        else
        {
            _tutorial.Step0();
            _tutorial.chapter1 = this;
        }
        if (EngineObject.Alive(uiManager)) uiManager!.ReturnBackScene();
    }

    private IEnumerator CouroutineDadadooRaiseHand()
    {
        yield return _raiseHandWait ??= new WaitForSeconds(RaiseHandSeconds);
        if (EngineObject.Alive(dadadooControl)) dadadooControl!.animator?.SetBool(Constant.IsTakeKey, true);
        var card = Lock(1);
        if (card is not null) card.GameObject.SetActive(true);
    }

    // ----- handlers the wing's objects report to -----

    /// <summary>A light piece was picked up (false), or the hint collected them all (true).</summary>
    public void FindTheLight(bool getall)
    {
        if (getall)
        {
            HideObjective(0f);
            UpdateConversation("CC124");
            CheckStep(2f);
            numberLight = LightCount;
            return;
        }
        if (numberLight >= LightCount) return;
        numberLight += 1;
        if (numberLight == 1) UpdateConversation("CC122", 2.3f);
        if (numberLight == 3) UpdateConversation("CC123");
        if (numberLight == LightCount)
        {
            HideObjective(0f);
            UpdateConversation("CC124", 1.8f);
            CheckStep(2f);
        }
    }

    /// <summary>A battery was picked up; from the second on, the drone wakes and step 5 begins.</summary>
    public void FindBaterry()
    {
        numberBattery += 1;
        if (numberBattery <= 1) return;
        var drone = EngineObject.Alive(player) ? player!.droneController : null;
        if (EngineObject.Alive(drone)) drone!.StartEngine();
        else Log.LogError("The second battery was found but the player has no drone to start.");
        if (EngineObject.Alive(uiManager)) uiManager!.OnTutorialDroneControl(true);
        SetStep(5);
    }

    public void OpendoorWc() => isOpendoorWC = true;

    public void BreakGlass1()
    {
        isBreakGlass_1 = true;
        Offer(0, "H0", "CB0", "Callback0");
    }

    public void BreakGlass2() => isBreakGlass_2 = true;

    public void BreakGlass3()
    {
        isBreakGlass_3 = true;
        Offer(11, "H10", "CB6", "Callback6");
    }

    public void ClickButton1()
    {
        isClickButton_1 = true;
        HideObjective(0f);
        Offer(2, "H2", "CB0", "Callback0");
    }

    public void ClickButton2() => isClickButton_2 = true;

    public void ClickButton3() => isClickButton_3 = true;

    public void ClickButton4()
    {
        isClickButton_4 = true;
        Offer(8, "H7", "CB5", "Callback5");
    }

    public void OpenDoor1()
    {
        isOpenDoor_1 = true;
        Offer(7, "H6", "CB4", "Callback4");
    }

    public void OpenDoor2() => isOpenDoor_2 = true;

    public void OpenRotationLock()
    {
        Offer(6, "H5", "CB0", "Callback0");
        HideObjective(0f);
        UpdateConversation("CC131", 3f);
    }

    /// <summary>The plate went down: the button-3 reminder restarts its 15 s; the first press also speaks.</summary>
    public void OpenPressurePlate()
    {
        CancelInvoke(nameof(CheckClickButton3));
        Invoke(nameof(CheckClickButton3), 15f);
        if (isOpenPressurePlate) return;
        isOpenPressurePlate = true;
        UpdateConversation("CC142", 3f);
    }

    public void OpenElectricLock() => Offer(3, "H11", "CB0", "Callback0");

    public void GoToRoom1()
    {
        isGoToRoom_1 = true;
        if (EngineObject.Alive(audioManager)) audioManager!.PlayMusic(MusicRoomTrack, MusicRoomVolume);
    }

    public void GoToRoom2()
    {
        isGoToRoom_2 = true;
        Offer(13, "H13", "CB3", "Callback9");
    }

    public void OutRoom2() => Offer(13, "H13", "CB0", "Callback0");

    // ----- delayed reminders, called by name -----

    private void CheckOpendoorWC() { if (!isOpendoorWC) UpdateConversation("CC13"); }
    private void CheckBreakGlass1() { if (!isBreakGlass_1) UpdateConversation("CC16"); }
    private void CheckClickButton1() { if (!isClickButton_1) UpdateConversation("CC18"); }
    private void CheckBreakGlass2() { if (!isBreakGlass_2) UpdateConversation("CC113", 2.3f); }
    private void CheckClickButton2() { if (!isClickButton_2) UpdateConversation("CC114", 2.7f); }
    private void CheckFindTheLight() { if (numberLight == 0) UpdateConversation("CC120", 3f); }
    private void CheckOpenDoor1() { if (!isOpenDoor_1) UpdateConversation("CC138", 3.8f); }
    private void CheckOpenPressurePlate() { if (!isOpenPressurePlate) UpdateConversation("CC141", 1.5f); }
    private void CheckClickButton3() { if (!isClickButton_3) UpdateConversation("CC143", 3f); }
    private void CheckGoToRoom1() { if (!isGoToRoom_1) UpdateConversation("CC147", 2f); }
    private void CheckClickButton4() { if (!isClickButton_4) UpdateConversation("CC149", 2.1f); }
    private void CheckBreakGlass3() { if (!isBreakGlass_3) UpdateConversation("CC153"); }
    private void CheckOpenDoor2() { if (!isOpenDoor_2) UpdateConversation("CC163", 3f); }
    private void CheckGotoRoom2() { if (!isGoToRoom_2) UpdateConversation("CC165", 3f); }

    // ----- pieces the steps share -----

    private void Offer(int picture, string title, string button, string callback)
    {
        if (EngineObject.Alive(popUpChapter)) popUpChapter!.SetPopUp(picture, title, button, callback);
    }

    /// <summary>
    /// Locks the controls and turns the view level and the body toward <paramref name="target"/> over a second;
    /// keeps the camera's tween or the body's in <see cref="tween"/>.
    /// </summary>
    private void FaceTarget(Transform? target, bool keepCamera, bool uiFirst)
    {
        if (!EngineObject.Alive(player))
        {
            Log.LogError("A scripted look was asked without a player.");
            return;
        }
        if (uiFirst && EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        player!.IsControl(false);
        if (!uiFirst && EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        StopWalking();
        var cameraTween = LevelTheView();
        Tween bodyTween = default;
        if (target is not null && !target.IsDestroyed)
        {
            var d = target.Position - player.Transform.Position;
            if (new Vector2(d.X, d.Z).LengthSquared() > 1e-8f)
            {
                float yaw = Positive(Quaternions.ToEuler(Quaternions.LookRotation(d)).Y);
                bodyTween = player.Transform.DoRotate(new Vector3(0f, yaw, 0f), TurnSeconds);
            }
        }
        else
        {
            Log.LogError("A scripted look has no character to face; the body keeps its heading.");
        }
        tween = keepCamera ? cameraTween : bodyTween;
    }

    private void StopWalking()
    {
        player!.SetVerticalValue(0f);
        player.playerController?.animator?.SetFloat(Constant.Forward, 0f);
    }

    private Tween LevelTheView()
    {
        var look = player!.playerController?.cameracontrol;
        return look is not null && !look.IsDestroyed ? look.Transform.DoLocalRotate(Vector3.Zero, TurnSeconds) : default;
    }

    private static float Positive(float degrees) => degrees < 0f ? degrees + 360f : degrees;

    /// <summary>Sends the guide to waypoint <paramref name="index"/>.</summary>
    private void Guide(int index, bool turn)
    {
        if (EngineObject.Alive(dadadooControl)) dadadooControl!.MoveToTarget(index, turn);
        else Log.LogError("The wing has no guide to send to waypoint {Index}.", index);
    }

    private void GuideAfter(int index, int seconds, bool turn)
    {
        if (EngineObject.Alive(dadadooControl)) dadadooControl!.MoveToTarget(index, seconds, turn);
        else Log.LogError("The wing has no guide to send to waypoint {Index}.", index);
    }

    private PointManager? Points()
    {
        if (EngineObject.Alive(pointManager)) return pointManager;
        pointManager = EngineObject.Alive(PointManager.ins) ? PointManager.ins : null;
        if (pointManager is null) Log.LogError("The wing has no point manager.");
        return pointManager;
    }

    private Game.Environment.Elevator? Elevator(int index) => Entry(objectChapter?.elevators, index, "elevator");

    private Game.Items.Lock? Lock(int index) => Entry(objectChapter?.locks, index, "lock");

    private T? Entry<T>(List<T>? list, int index, string what) where T : EngineObject
    {
        if (list is not null && (uint)index < (uint)list.Count && EngineObject.Alive(list[index])) return list[index];
        Log.LogError("The wing's registry has no {What} {Index}.", what, index);
        return null;
    }
}
