using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;

using Hollowlight.Game.Core;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.MiniGames;

using Lock = Hollowlight.Game.Items.Lock;

/// <summary>
/// A tray that takes the collected cups one at a time: the n-th placement needs n cups held (cups stay in the
/// inventory). The last one solves it.
/// </summary>
public class CupTray : Lock
{
    /// <summary>Seconds a placement (and the solved tray's animation) plays.</summary>
    public const float PlaceSeconds = 1.5f;

    public const string PlaceState = "CupTray";
    public const string DoneState = "CupTray_done";

    private static readonly WaitForSeconds s_place = new(PlaceSeconds);

    /// <summary>Not read by the game.</summary>
    public float timedelay;

    /// <summary>Not read by the game.</summary>
    public Transform? cupTrans;

    /// <summary>The tray's animator; disabled until the first cup.</summary>
    public Animator? animator;

    /// <summary>Cups the next placement needs held.</summary>
    public float currentKey = 1f;

    public override void Select(bool isPlaySound)
    {
        var inventory = Inventory;
        if (inventory is null || !inventory.CheckItem(id, currentKey))
        {
            Defeat();
            return;
        }
        currentKey += 1f;
        OnActive(false);
        if (EngineObject.Alive(animator))
        {
            if (!animator!.Enabled) animator.Enabled = true;
            animator.Play(PlaceState);
        }
        if (isPlaySound) PlaySound(Constant.booktap);
        StartCoroutine(AfterPlacement());
    }

    public override void Success()
    {
        if (EngineObject.Alive(animator))
        {
            if (!animator!.Enabled) animator.Enabled = true;
            animator.Play(DoneState);
        }
        StartCoroutine(ReportSolved());
    }

    private IEnumerator AfterPlacement()
    {
        yield return s_place;
        if (currentKey > totalKey) Success();
        else OnActive(true);
    }

    private IEnumerator ReportSolved()
    {
        yield return s_place;
        success.Invoke();
    }
}
