/*
 * Times three item interactions as direct calls, with no engine tick inside the measured code.
 * Setup builds a small scene of two keys, a lock, an inventory and the HUD, ticks it once, then
 * picks up the first key so that the lock has one to ask for. The benchmarks share these objects,
 * so each must leave them fit for the next call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.UI;
using Key = Hollowlight.Game.Items.Key;
using Lock = Hollowlight.Game.Items.Lock;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// What items do while the player plays: the crosshair's accent moving from one item to the next, a key lock
/// asking the inventory, and a key picked up again (inventory count, success list, item-bar counter).
/// </summary>
[MemoryDiagnoser]
public class ItemBenchmarks
{
    private GameEngine _engine = null!;
    private Key _a = null!, _b = null!;
    private Lock _reader = null!;
    private bool _onA;

    [GlobalSetup]
    public void Setup()
    {
        // These statics outlive an engine, so they are cleared before a new scene is built.
        GameManager.ins = null;
        UIManager.ins = null;
        _engine = new GameEngine();
        _engine.BeginBuild();
        var registry = new GameObject("GameManager").AddComponent<GameManager>();
        registry.itemManager = new GameObject("Inventory").AddComponent<ItemManager>();
        var hud = HudBuilder.Build();
        _a = ItemVisuals.Create<Key>("CardA", ItemLook.KeyCard, new Vector3(0, 1, 2));
        _b = ItemVisuals.Create<Key>("CardB", ItemLook.Battery, new Vector3(1, 1, 2));
        _reader = ItemVisuals.Create<Lock>("Reader", ItemLook.Switch, new Vector3(2, 1, 2));
        _reader.totalKey = 1;
        // The huge total keeps repeated pick-ups of the same key from completing the counter
        // during a run.
        var counter = ItemBarLink.AddCounter(null, 0, null, [_a], total: 1_000_000);
        _engine.EndBuild();
        _engine.Tick(1f / 60f);
        _a.Select(false);
        for (int i = 0; i < 64; i++) { LookAtNext(); PickUpAgain(); _reader.Select(false); }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void LookAtNext()
    {
        // Flipping first means exactly one key is asked to be highlighted per call, and both
        // change state each time.
        _onA = !_onA;
        _a.SetHighlighted(_onA);
        _b.SetHighlighted(!_onA);
    }

    [Benchmark]
    public void KeyLock_Select() => _reader.Select(false);

    [Benchmark]
    public void PickUpAgain()
    {
        // Reactivated first so that every pick-up starts from an active key, whatever the previous
        // one left behind.
        _a.GameObject.SetActive(true);
        _a.Select(false);
    }
}
