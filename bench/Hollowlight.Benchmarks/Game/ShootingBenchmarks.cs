using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// The gallery in play: a frame with a wave standing and its countdown running, the rifle raised, rounds in flight
/// and impacts sparking, and a laser emitter sweeping its beam across its receiver; a firing frame adds one shot
/// through the fire control (crosshair ray, muzzle flash, a pooled round) to that frame.
/// </summary>
[MemoryDiagnoser]
public class ShootingBenchmarks
{
    private GameEngine _engine = null!;
    private FireControl _fire = null!;
    private LaserGun _emitter = null!;
    private ShootingRange _range = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        GameManager.ins = null;
        UIManager.ins = null;
        Crosshair.ins = null;
        _engine = new GameEngine();
        _engine.BeginBuild();
        var registry = new GameObject("GameManager").AddComponent<GameManager>();
        PlayerLayers.Install(_engine, registry.layerData);
        var rangeGo = new GameObject("ShootingRange");
        var range = _range = rangeGo.AddComponent<ShootingRange>();
        range.random = new Random(3);
        for (int i = 0; i < 6; i++)
        {
            var stand = new GameObject("Stand" + i, rangeGo.Transform);
            stand.Transform.Position = new Vector3(-3.75f + i * 1.5f, 0f, 10f);
            range.targetShootings.Add(stand.Transform);
        }
        range.waves.Add(new Wave(999, 2, 3));
        range.humanTarget = ShootingVisuals.Target(range, false);
        range.mosterTarget = ShootingVisuals.Target(range, true);
        range.timeTxt = ShootingVisuals.Sign("Time", rangeGo.Transform, new Vector3(0f, 3f, 11.9f), 0.4f, Rgba.White);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 12f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.4f);
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var cam = eye.AddComponent<Camera>();
        eye.Transform.LookAt(new Vector3(5f, 3.2f, 12f));
        var crosshair = new GameObject("Crosshair").AddComponent<Crosshair>();
        crosshair._camera = cam;
        crosshair.maxdis = 30f;
        var gun = ShootingVisuals.BuildRifle("Rifle", new Vector3(0.3f, 1.3f, 0.4f), Quaternion.Identity);
        _fire = new GameObject("Fire").AddComponent<FireControl>();
        _fire.gun = gun;
        _emitter = ShootingVisuals.BuildLaserEmitter("Emitter", 1, new Vector3(-6f, 1f, 0f), Quaternion.Identity);
        LockVisuals.LaserReceiver("Receiver", new Vector3(-6f, 1f, 6f), 1);
        _engine.EndBuild();
        _engine.Tick(1f / 60f);
        gun.StartShootting(0.1f);
        range.PrepareTarget();
        _emitter.OnActive(true);
        // Warm up as both benchmarks run: the pools grow to what a shot every frame keeps in flight.
        for (int i = 0; i < 1200; i++) FiringFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // Millions of frames outlast any wave: keep the clock in the range the signs show.
        if (_range.wavetime < 100) _range.wavetime = 999;
        _emitter.Transform.LookAt(new Vector3(-6f + MathF.Sin(_frame * 0.05f) * 2f, 1f, 6f));
        _engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void FiringFrame()
    {
        _fire.Fire();
        Frame();
    }
}
