using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>The entrance wing's hint rewards, named by the offers the script sets. There is no Callback7.</summary>
public class PopUpChapter1 : PopUpChapter
{
    public Chapter1? chapter1;

    private ILogger? _logger;
    private ILogger Log => _logger ??= GameLog.For(nameof(PopUpChapter1));

    /// <summary>A sprint at once.</summary>
    public void Callback0()
    {
        if (EngineObject.Alive(Player.ins)) Player.ins!.X2Speed();
    }

    /// <summary>The washroom door's handle is pulled for the player.</summary>
    public void Callback1()
    {
        var group = Group(2);
        if (group is { Count: > 0 } && EngineObject.Alive(group[0])) group[0].Select(true);
        else Log.LogError("Item group 2 has no item 0 for the hint to use.");
    }

    /// <summary>Every light piece is collected at once.</summary>
    public void Callback2()
    {
        var chapter = Chapter();
        if (chapter is null) return;
        chapter.FindTheLight(true);
        chapter.objectChapter?.SelectItems(3, false);
        AudioManager.ins?.PLaySound(Constant.pickup);
    }

    /// <summary>The light board puts itself in order.</summary>
    public void Callback3()
    {
        var board = Registry() is { locks.Count: > 0 } r && EngineObject.Alive(r.locks[0]) ? r.locks[0] : null;
        if (board is not null) board.AutoSolve();
        else Log.LogError("The wing's registry has no lock 0 for the hint to solve.");
    }

    /// <summary>The corridor switch reacts as if the drone had hit it.</summary>
    public void Callback4()
    {
        var target = Registry() is { clickLocks.Count: > 1 } r && EngineObject.Alive(r.clickLocks[1]) ? r.clickLocks[1] : null;
        if (target is not null) target.OnConllisonDrone(Vector3.Zero);
        else Log.LogError("The wing's registry has no click lock 1 for the hint to hit.");
    }

    /// <summary>Longer jumps for a while.</summary>
    public void Callback5()
    {
        if (EngineObject.Alive(Player.ins)) Player.ins!.JumpFurther();
    }

    /// <summary>The keypad types its own code; the next offer is the guide's way again.</summary>
    public void Callback6()
    {
        var keypad = Registry()?.electricLock;
        if (EngineObject.Alive(keypad)) keypad!.AutoSolve();
        else Log.LogError("The wing has no keypad for the hint to solve.");
        SetPopUp(3, "H11", "CB0", "Callback0");
    }

    /// <summary>The fuses are fitted for the player.</summary>
    public void Callback8() => Registry()?.SelectItems(4, false);

    /// <summary>The lift panel takes its pattern as entered.</summary>
    public void Callback9()
    {
        var panel = Registry()?.nineButtonLock;
        if (EngineObject.Alive(panel)) panel!.Success();
        else Log.LogError("The wing has no lift panel for the hint to solve.");
    }

    private Chapter1? Chapter()
    {
        if (EngineObject.Alive(chapter1)) return chapter1;
        Log.LogError("The hint pop-up has no chapter script; the hint does nothing.");
        return null;
    }

    private ObjectChapter1? Registry()
    {
        var registry = Chapter()?.objectChapter;
        if (registry is null && chapter1 is not null) Log.LogError("The chapter has no registry; the hint does nothing.");
        return registry;
    }

    private List<Item>? Group(int id)
    {
        var registry = Registry();
        if (registry is null) return null;
        if ((uint)id < (uint)registry.items.Count) return registry.items[id].items;
        Log.LogError("The wing has no item group {Id}.", id);
        return null;
    }
}
