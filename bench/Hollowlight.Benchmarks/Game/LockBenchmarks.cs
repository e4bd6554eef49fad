using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// Locks in play: a frame of a lock gallery whose laser beam crosses its receiver every few frames (done and defeat
/// alternate, the look swaps) with a body standing in a spent sensor; a drone target re-armed and hit; a card
/// reader refusing (sound and blink, a timed sequence each time).
/// </summary>
[MemoryDiagnoser]
public class LockBenchmarks
{
    private GameEngine _engine = null!;
    private GameObject _marker = null!;
    private ClickLock _target = null!;
    private CardLock _reader = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        GameManager.ins = null;
        UIManager.ins = null;
        _engine = new GameEngine();
        _engine.BeginBuild();
        var registry = new GameObject("GameManager").AddComponent<GameManager>();
        registry.itemManager = new GameObject("Inventory").AddComponent<ItemManager>();
        _reader = LockVisuals.CardReader("Reader", new Vector3(0, 1, 2), keyId: 3);
        _target = LockVisuals.DroneTarget("Target", new Vector3(2, 3, 2));
        LockVisuals.LaserReceiver("Receiver", new Vector3(4, 1, 0), laserId: 1);
        LockVisuals.SensorVolume("Gate", new Vector3(-4, 1, 0), new Vector3(2, 2, 2), null, 0);
        var gun = new GameObject("LaserGun").AddComponent<LaserGun>();
        gun.id = 1;
        _marker = Body("HitPos", gun.Transform, new Vector3(4, 1, -3));
        Body("Player", null, new Vector3(-4, 1, 0)).AddComponent<CharactorSensor>();
        _engine.EndBuild();
        _reader.OnActive(true);
        for (int i = 0; i < 600; i++) { Frame(); DroneHit(); Refusal(); }
    }

    private static GameObject Body(string name, Transform? parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        if (_frame % 8 == 0) _marker.Transform.Position = new Vector3(4, 1, (_frame & 8) == 0 ? 0f : -3f);
        _engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void DroneHit()
    {
        _target.isOpen = false;
        _target.SetActive(true);
        _target.OnConllisonDrone(Vector3.UnitZ);
    }

    [Benchmark]
    public void Refusal() => _reader.Select(true);
}
