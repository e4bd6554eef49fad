using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

// The steps, reached only through the step dispatch by name ("Step" + number). Times are seconds of game time.
public partial class Chapter1
{
    // Reception: the player calls out; the remote lies on the desk.
    private void Step1()
    {
        UpdateConversation("CC10", 3f);
        UpdateObjective("OC10", 2f);
    }

    // The remote is dead: two batteries are wanted, and now they can be found.
    private void Step2()
    {
        UpdateConversation("CC11");
        HideObjective(0f);
        UpdateObjective("OC11", 2f);
        objectChapter?.GetItems(1);
    }

    // The washroom lobby: the jammed door, unless the cabinet glass is already broken.
    private void Step3()
    {
        if (isBreakGlass_1) return;
        UpdateConversation("CC12");
        Offer(1, "H1", "CB1", "Callback1");
        Invoke(nameof(CheckOpendoorWC), 8f);
    }

    // The washroom door is open: the first-aid cabinet is next.
    private void Step4()
    {
        isOpendoorWC = true;
        Offer(1, "H1", "CB0", "Callback0");
        Invoke(nameof(CheckBreakGlass1), 10f);
    }

    // The second battery: the drone is awake; its first job is the switch over the atrium shutter.
    private void Step5()
    {
        UpdateConversation("CC17");
        HideObjective(0f);
        UpdateObjective("OC12", 2f);
        Invoke(nameof(CheckClickButton1), 14f);
    }

    // The atrium: the Lamplighter stands in the dark, and the player is turned to it.
    private void Step6()
    {
        UpdateConversation("CC110", 1.9f);
        FaceTarget(dadadooControl?.Transform, keepCamera: false, uiFirst: false);
        CheckStep(1.9f);
    }

    private void Step7()
    {
        tween.Kill();
        UpdateConversation("CC112", 5f);
        CheckStep(5f);
    }

    // Control back: the glass panel that the drone can break.
    private void Step8()
    {
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(true);
        if (EngineObject.Alive(player)) player!.IsControl(true);
        UpdateObjective("OC13");
        Invoke(nameof(CheckBreakGlass2), 4f);
    }

    // The panel is broken: the switch behind it.
    private void Step9() => Invoke(nameof(CheckClickButton2), 4f);

    // The atrium gate opens; the guide leads on.
    private void Step10()
    {
        Offer(3, "H11", "CB0", "Callback0");
        HideObjective(0f);
        Guide(0, false);
        CheckStep(3f);
    }

    private void Step11()
    {
        UpdateConversation("CC115", 1.65f);
        Guide(1, true);
        CheckStep(6f);
    }

    // The player asks after the one who never came out.
    private void Step12()
    {
        UpdateConversation("CC116", 3.5f);
        UpdateConversation("CC117", 4f, 3.5f);
        UpdateConversation("CC118", 1.4f, 7.5f);
        CheckStep(9f);
    }

    private void Step13()
    {
        UpdateObjective("OC14");
        Guide(2, false);
    }

    // The guide's light board in the atrium's niche.
    private void Step14()
    {
        Guide(14, false);
        GuideAfter(3, 2, true);
        CheckStep(6f);
    }

    private void Step15()
    {
        HideObjective(0f);
        UpdateConversation("CC119", 3.3f);
        UpdateConversation("CC120", 3f, 3.3f);
        CheckStep(6f);
    }

    // The five light pieces appear around the atrium; the fifth enters step 17 by itself.
    private void Step16()
    {
        objectChapter?.GetItems(3);
        UpdateObjective("OC15");
        Offer(4, "H3", "CB2", "Callback2");
        Invoke(nameof(CheckFindTheLight), 8f);
    }

    private void Step17()
    {
        UpdateConversation("CC126");
        Offer(4, "H3", "CB0", "Callback0");
    }

    // Every piece is on the board: now the rotors.
    private void Step18()
    {
        UpdateConversation("CC127", 3.5f);
        UpdateConversation("CC129", 2f, 3.5f);
        UpdateObjective("OC16", 3f);
        Offer(5, "H4", "CB3", "Callback3");
    }

    // The board is lit: the guide holds out the key card.
    private void Step19()
    {
        UpdateConversation("CC132", 2.6f);
        UpdateConversation("CC133", 2.8f, 2.6f);
        UpdateObjective("OC17", 3f);
        StartCoroutine(CouroutineDadadooRaiseHand());
    }

    private void Step20()
    {
        HideObjective(0f);
        if (EngineObject.Alive(dadadooControl)) dadadooControl!.animator?.SetBool(Constant.IsTakeKey, false);
        UpdateConversation("CC135", 3f);
        GuideAfter(4, 1, true);
        CheckStep(14f);
    }

    // The old announcement; the staff door's reader wakes.
    private void Step21()
    {
        UpdateConversation("CC136", 3.9f);
        UpdateConversation("CC137", 4.1f, 3.9f);
        UpdateObjective("OC18", 8f);
        var reader = objectChapter is { cardLocks.Count: > 0 } ? objectChapter.cardLocks[0] : null;
        if (EngineObject.Alive(reader)) reader!.OnActive(true);
        else Log.LogError("The wing's registry has no card lock 0; the staff door cannot be opened.");
        Invoke(nameof(CheckOpenDoor1), 20f);
    }

    private void Step22() => Guide(5, true);

    // The plate room.
    private void Step23()
    {
        UpdateConversation("CC139", 4.2f);
        UpdateConversation("CC140", 4.2f, 4.2f);
        Invoke(nameof(CheckOpenPressurePlate), 15f);
    }

    // Button 3 opened the gate.
    private void Step24()
    {
        isClickButton_3 = true;
        HideObjective(0f);
        Offer(8, "H7", "CB5", "Callback5");
        UpdateConversation("CC144", 1.9f);
        Guide(6, true);
    }

    // The collapsed corridor, and the music room beyond it.
    private void Step25()
    {
        UpdateConversation("CC145", 4.25f);
        UpdateConversation("CC146", 4.1f, 4.25f);
        UpdateObjective("OC19", 5f);
        Invoke(nameof(CheckGoToRoom1), 15f);
    }

    // The music room: the Doctor crosses the stage.
    private void Step26()
    {
        if (EngineObject.Alive(surgeonControl)) surgeonControl!.MoveToTarget(0, true);
        else Log.LogError("The wing has no Doctor to walk across the music room.");
        if (isClickButton_4) return;
        Offer(9, "H8", "CB5", "Callback5");
        UpdateConversation("CC148", 2.7f);
        Invoke(nameof(CheckClickButton4), 15f);
    }

    // Out of the music room: the music fades and the Doctor is gone.
    private void Step27()
    {
        if (EngineObject.Alive(audioManager)) audioManager!.ResetMusic();
        if (EngineObject.Alive(surgeonControl)) surgeonControl!.GameObject.SetActive(false);
        Guide(7, true);
        UpdateConversation("CC150", 2.2f);
        UpdateConversation("CC151", 3f, 2.2f);
        HideObjective(0f);
        Offer(10, "H9", "CB0", "Callback0");
        UpdateObjective("OC110", 5f);
    }

    // The security door and its keypad; the code is in the guards' office.
    private void Step28()
    {
        UpdateConversation("CC152", 3.5f);
        Invoke(nameof(CheckBreakGlass3), 10f);
    }

    // The freight-lift hall: from here the chapter runs by itself to the chase.
    private void Step29()
    {
        Guide(8, true);
        UpdateConversation("CC156", 2f, 2f);
        HideObjective(0f);
        CheckStep(5f);
    }

    private void Step30()
    {
        Guide(9, true);
        UpdateConversation("CC157", 4f);
        CheckStep(5f);
    }

    // The Porter rides the freight lift up.
    private void Step31()
    {
        UpdateConversation("CC158", 2f, 4f);
        var lift = Elevator(1);
        if (EngineObject.Alive(banbigControl) && lift is not null)
        {
            if (EngineObject.Alive(lift.groundTrans)) banbigControl!.Transform.SetParent(lift.groundTrans, worldPositionStays: true);
            else Log.LogError("Elevator 1 has no floor for the Porter to ride.");
        }
        else if (!EngineObject.Alive(banbigControl))
        {
            Log.LogError("The wing has no Porter to bring up.");
        }
        lift?.MoveToTarget(0);
        CheckStep(5f);
    }

    private void Step32()
    {
        if (EngineObject.Alive(banbigControl)) banbigControl!.animator?.SetTrigger(Constant.IsScream);
        CheckStep(1f);
    }

    private void Step33()
    {
        PlaySound(Constant.scream);
        UpdateConversation("CC159", 2.2f);
        CheckStep(2.2f);
    }

    // The chase: the Porter comes off the lift, the guide runs ahead.
    private void Step34()
    {
        UpdateConversation("CC160");
        if (EngineObject.Alive(audioManager)) audioManager!.PlayMusic(ChaseTrack, ChaseVolume);
        if (EngineObject.Alive(banbigControl))
        {
            banbigControl!.Transform.SetParent(null, worldPositionStays: true);
            banbigControl.Chase();
        }
        if (EngineObject.Alive(dadadooControl)) dadadooControl!.isRun = true;
        Guide(10, false);
        var sensor = objectChapter?.sensor;
        if (EngineObject.Alive(sensor) && EngineObject.Alive(sensor!.m_collider)) sensor.m_collider!.Enabled = true;
        else Log.LogError("The wing's chase sensor is missing; the guide will wait at waypoint 10.");
    }

    private void Step35() => Guide(11, true);

    // Safe behind the shutter.
    private void Step36()
    {
        if (EngineObject.Alive(banbigControl)) banbigControl!.canAttack = false;
        if (EngineObject.Alive(audioManager)) audioManager!.ResetMusic();
        if (EngineObject.Alive(dadadooControl)) dadadooControl!.isRun = false;
        UpdateConversation("CC161", 3.3f);
        UpdateConversation("CC162", 2.7f, 3.3f);
        UpdateObjective("OC111", 5f);
        Offer(12, "H12", "CB3", "Callback8");
        Invoke(nameof(CheckOpenDoor2), 10f);
    }

    private void Step37()
    {
        Offer(13, "H13", "CB0", "Callback0");
        Guide(12, true);
        UpdateConversation("CC164", 3f);
        Invoke(nameof(CheckGotoRoom2), 10f);
    }

    private void Step38() => UpdateConversation("CC166", 2.7f);

    // The lift is called back: the guide says goodbye.
    private void Step39()
    {
        UpdateConversation("CC169", 1.6f);
        UpdateConversation("CC170", 5.4f, 1.6f);
        UpdateConversation("CC171", 3.5f, 7f);
        HideObjective(0f);
        FaceTarget(dadadooControl?.Transform, keepCamera: true, uiFirst: true);
        Offer(14, "H14", "CB0", "Callback0");
        CheckStep(10.5f);
    }

    private void Step40()
    {
        tween.Kill();
        Guide(13, true);
        CheckStep(2.5f);
        UpdateConversation("CC172", 2.5f);
    }

    // The staff door closes between them; the player goes on alone.
    private void Step41()
    {
        var door = objectChapter is { doors.Count: > 1 } ? objectChapter.doors[1] : null;
        if (EngineObject.Alive(door)) door!.CloseDoor();
        else Log.LogError("The wing's registry has no door 1 to close.");
        UpdateConversation("CC173");
        UpdateObjective("OC112", 2.5f);
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(true);
        if (EngineObject.Alive(player)) player!.IsControl(true);
    }

    // In the freight lift: the chapter ends.
    private void Step42()
    {
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        if (EngineObject.Alive(player))
        {
            StopWalking();
            tween = LevelTheView();
            player!.Transform.DoRotate(new Vector3(0f, FinalYaw, 0f), TurnSeconds);
        }
        if (EngineObject.Alive(uiManager)) uiManager!.OnComplete();
        else Log.LogError("The wing has no HUD to show the completion screen.");
    }
}
