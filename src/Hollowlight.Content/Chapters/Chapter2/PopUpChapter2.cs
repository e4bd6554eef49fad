using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

using Hollowlight.Game.Players;

/// <summary>
/// Chapter 2's hints: what watching one grants. Each puzzle of the wing can be given away, and the chase and the
/// long walks offer a sprint.
/// </summary>
public class PopUpChapter2 : PopUpChapter
{
    public Chapter2? chapter2;
    public ObjectChapter2? itemObject;

    private ILogger? _logger;

    private ILogger Log => _logger ??= GameLog.For<PopUpChapter2>();

    /// <summary>A sprint starts.</summary>
    public void Callback0() => Player.ins?.X2Speed();

    /// <summary>The backstage laser barrier goes dark.</summary>
    public void Callback1()
    {
        var laser = Registry()?.laser;
        if (EngineObject.Alive(laser)) laser!.SetActive(false);
        else Log.LogError("Chapter 2 has no laser barrier to switch off.");
    }

    /// <summary>Both fuses go into the fuse box, as if the player had found and fitted them.</summary>
    public void Callback2()
    {
        var registry = Registry();
        if (registry is null) return;
        SelectItem(registry, 2, 0, true);
        SelectLock(registry, 0, true);
        SelectItem(registry, 2, 1, true);
        SelectLock(registry, 1, true);
    }

    /// <summary>The duct grille's latch springs as if the drone had hit it.</summary>
    public void Callback3()
    {
        var registry = Registry();
        var latch = registry is not null && registry.clickLocks.Count > 2 ? registry.clickLocks[2] : null;
        if (EngineObject.Alive(latch)) latch!.OnConllisonDrone(Vector3.Zero);
        else Log.LogError("Chapter 2 has no click lock 2 for the hint to hit.");
    }

    /// <summary>Every cup still out there is picked up; the cup rooms' gates are spent.</summary>
    public void Callback4()
    {
        var registry = Registry();
        if (registry is null) return;
        PlaySound(Constant.pickup);
        var cups = registry.items.Count > 3 ? registry.items[3].items : null;
        if (cups is not null)
        {
            for (int i = 0; i < Chapter2.Cups && i < cups.Count; i++)
            {
                var cup = cups[i];
                if (EngineObject.Alive(cup) && cup.GameObject.ActiveSelf) cup.Select(false);
            }
        }
        else Log.LogError("Chapter 2 has no cup group (item group 3).");
        var points = chapter2?.pointManager ?? PointManager.ins;
        for (int i = 6; i <= 9; i++) points?.GetCheckPoint(i)?.SetDone(true);
    }

    /// <summary>The cup tray fills itself.</summary>
    public void Callback5()
    {
        var registry = Registry();
        var tray = registry is not null && registry.locks.Count > 2 ? registry.locks[2] : null;
        if (EngineObject.Alive(tray)) tray!.Success();
        else Log.LogError("Chapter 2 has no lock 2 (the cup tray).");
    }

    /// <summary>The three tables are served their dishes.</summary>
    public void Callback6()
    {
        var registry = Registry();
        if (registry is null) return;
        for (int i = 0; i < 3; i++)
        {
            SelectItem(registry, 4, i, false);
            SelectLock(registry, 3 + i, false);
        }
        PlaySound(Constant.click);
    }

    /// <summary>The control booth's colour test passes itself.</summary>
    public void Callback7()
    {
        var test = Registry()?.guessColor;
        if (EngineObject.Alive(test)) test!.AutoOpen();
        else Log.LogError("Chapter 2 has no colour test for the hint to solve.");
    }

    private ObjectChapter2? Registry()
    {
        if (!EngineObject.Alive(itemObject)) itemObject = chapter2?.objectChapter;
        if (EngineObject.Alive(itemObject)) return itemObject;
        Log.LogError("PopUpChapter2 has no chapter 2 registry; the hint does nothing.");
        return null;
    }

    private void SelectItem(ObjectChapter2 registry, int group, int index, bool sound)
    {
        var list = (uint)group < (uint)registry.items.Count ? registry.items[group].items : null;
        var item = list is not null && (uint)index < (uint)list.Count ? list[index] : null;
        if (EngineObject.Alive(item)) item!.Select(sound);
        else Log.LogError("Chapter 2 has no item {Index} in group {Group} for the hint.", index, group);
    }

    private void SelectLock(ObjectChapter2 registry, int index, bool sound)
    {
        var target = (uint)index < (uint)registry.locks.Count ? registry.locks[index] : null;
        if (EngineObject.Alive(target)) target!.Select(sound);
        else Log.LogError("Chapter 2 has no lock {Index} for the hint.", index);
    }

    private static void PlaySound(string name) => Hollowlight.Game.Audio.AudioManager.ins?.PLaySound(name);
}
