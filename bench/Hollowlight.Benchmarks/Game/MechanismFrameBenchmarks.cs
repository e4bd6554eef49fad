using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// One frame of a room full of running mechanisms: an elevator travelling in the fixed step with its kinematic
/// cabin, a lifting machine rising, eight trap doors cycling and two doors mid-swing.
/// </summary>
[MemoryDiagnoser]
public class MechanismFrameBenchmarks
{
    private GameEngine _engine = null!;
    private Elevator _lift = null!;
    private LiftingMachine _machine = null!;
    private Door[] _doors = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.SetService(new MemoryPreferences());
        _engine.BeginBuild();
        _lift = DoorVisuals.CreateElevator("Lift", [Vector3.Zero, new Vector3(0, 1e6f, 0)], speed: 1f);
        _machine = DoorVisuals.CreateLiftingMachine("Machine", new Vector3(10, 0, 0), duration: 1e6f);
        var traps = new TrapDoor[8];
        for (int i = 0; i < traps.Length; i++) traps[i] = DoorVisuals.CreateTrapDoor("Trap" + i, new Vector3(-10, 0, 4 * i), Vector3.Zero);
        var system = DoorVisuals.CreateTrapDoorSystem("Traps", traps);
        _doors = [DoorVisuals.CreateDoubleDoor("Door", new Vector3(0, 0, 10), duration: 1e6f, timedelay: 0f), DoorVisuals.CreateSingleDoor("Single", new Vector3(4, 0, 10), duration: 1e6f)];
        _engine.EndBuild();
        _engine.Tick(1f / 60f);
        _lift.MoveToTarget(1);
        _machine.Run();
        system.OnActive(true);
        foreach (var d in _doors) d.OpenDoor();
        for (int i = 0; i < 600; i++) _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);
}
