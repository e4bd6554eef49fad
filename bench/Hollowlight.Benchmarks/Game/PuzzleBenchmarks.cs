using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Game.Items;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// The three lock puzzles in play: a frame with all of them idle (the number-key watcher looking at the keyboard),
/// one complete rotor turn of the board (two seconds of frames), and a wrong keypad code with its blink.
/// </summary>
[MemoryDiagnoser]
public class PuzzleBenchmarks
{
    private GameEngine _engine = null!;
    private ElectricLock _keypad = null!;
    private RotationLock _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.BeginBuild();
        var places = new List<Transform>();
        for (int i = 0; i < 4; i++) places.Add(new GameObject("Place" + i).Transform);
        _keypad = PuzzleVisuals.BuildKeypad("Keypad", new Vector3(0, 1.4f, 2f), Quaternion.Identity, places);
        PuzzleVisuals.BuildNineButtonPanel("Panel", new Vector3(1, 1.4f, 2f), Quaternion.Identity);
        _board = PuzzleVisuals.BuildRotationBoard("Board", new Vector3(2, 1.4f, 0f), Quaternion.Identity, new[,] { { 0, 1, 2 }, { 2, 0, 1 }, { 1, 2, 0 } });
        _engine.EndBuild();
        _engine.Tick(1f / 60f);
        for (int i = 0; i < 9; i++) _board.CheckLight();
        for (int i = 0; i < 8; i++) RotorTurn();
        for (int i = 0; i < 4; i++) WrongCodeAndBlink();
        if (_board.isUnLock) throw new InvalidOperationException("the benchmark board must stay out of order");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void IdleFrame() => _engine.Tick(1f / 60f);

    /// <summary>Press a rotor and run its two-second turn to the end (four turns of one rotor leave the board as it was).</summary>
    [Benchmark]
    public void RotorTurn()
    {
        _board.RotationLight(0);
        for (int i = 0; i < 122; i++) _engine.Tick(1f / 60f);
    }

    [Benchmark]
    public void WrongCodeAndBlink()
    {
        for (int i = 0; i < 4; i++) _keypad.CheckPassword("9");
        for (int i = 0; i < 40; i++) _engine.Tick(1f / 60f);
    }
}
