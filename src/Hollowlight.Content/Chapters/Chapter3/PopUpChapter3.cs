using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The deep wing's hint rewards: a sprint (0), the items of the first stretch picked up (1), longer jumps for the
/// climb (2), and the gallery's monsters outlined (3).
/// </summary>
public class PopUpChapter3 : PopUpChapter
{
    public Chapter3? chapter3;

    /// <summary>The chapter's registry (the same one as the script's).</summary>
    public ObjectChapter3? itemObject;

    public void Callback0() => Player.ins?.X2Speed();

    /// <summary>Groups 1 and 2, each only when its first item is still waiting to be picked up; with sound.</summary>
    public void Callback1()
    {
        var registry = Registry();
        if (registry is null) return;
        SelectIfWaiting(registry, 1);
        SelectIfWaiting(registry, 2);
    }

    public void Callback2() => Player.ins?.JumpFurther();

    /// <summary>The gallery's monster figures are outlined; the next offer is a sprint.</summary>
    public void Callback3()
    {
        var range = Registry()?.shootingRange;
        if (EngineObject.Alive(range)) range!.HighLightMonster(true);
        else GameLog.For<PopUpChapter3>().LogError("The gallery hint was granted but the chapter has no shooting gallery.");
        SetPopUp(5, "H37", "CB0", "Callback0");
    }

    private static void SelectIfWaiting(ObjectChapter3 registry, int group)
    {
        if ((uint)group >= (uint)registry.items.Count)
        {
            GameLog.For<PopUpChapter3>().LogError("The item hint names group {Group}, which the chapter does not have.", group);
            return;
        }
        var items = registry.items[group].items;
        if (items is { Count: > 0 } && EngineObject.Alive(items[0]) && items[0].GameObject.ActiveSelf) registry.SelectItems(group, true);
    }

    private ObjectChapter3? Registry()
    {
        if (EngineObject.Alive(itemObject)) return itemObject;
        if (EngineObject.Alive(chapter3) && EngineObject.Alive(chapter3!.objectChapter)) return itemObject = chapter3.objectChapter;
        GameLog.For<PopUpChapter3>().LogError("Chapter 3's hint pop-up has no registry; the hint does nothing.");
        return null;
    }
}
