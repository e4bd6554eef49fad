/*
 * Builds a headless game world and puts a keypad, a nine-button panel or a rotation board in it
 * for the puzzle tests. Each builder creates its puzzle and adds the listeners between BeginBuild
 * and EndBuild, then ticks one frame before handing it over. The counters belong to the fixture,
 * so puzzles built in the same one add to the same totals.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Puzzles;

/// <summary>A game world plus the puzzles as content builds them, with counters on their event lists.</summary>
public sealed class PuzzleFixture : IDisposable
{
    public GameWorld World { get; } = new(hud: false);
    public GameEngine Engine => World.Engine;

    public int Successes, Defeats, Dones;

    public ElectricLock Keypad(int seed = 1, string? code = null)
    {
        Engine.BeginBuild();
        var places = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var p = new GameObject("Place" + i).Transform;
            p.LocalPosition = new Vector3(i * 2f, 1f, 5f);
            places.Add(p);
        }
        var keypad = PuzzleVisuals.BuildKeypad("Keypad", new Vector3(0, 1.4f, 2f), Quaternion.Identity, places);
        keypad.random = new Random(seed);
        keypad.success.AddListener(() => Successes++);
        keypad.defeat.AddListener(() => Defeats++);
        Engine.EndBuild();
        World.Engine.Tick(GameWorld.Frame);
        // Set after the first tick, so nothing the keypad does while starting can overwrite it.
        if (code is not null) keypad.password = code;
        return keypad;
    }

    public NineButtonLock Panel(int seed = 1, params int[] turns)
    {
        Engine.BeginBuild();
        // A call without turns arrives as an empty array and goes on as null, which leaves the
        // choice to the builder.
        var panel = PuzzleVisuals.BuildNineButtonPanel("Panel", new Vector3(0, 1.4f, 2f), Quaternion.Identity, turns: turns.Length > 0 ? turns : null);
        panel.random = new Random(seed);
        panel.success.AddListener(() => Successes++);
        panel.defeat.AddListener(() => Defeats++);
        Engine.EndBuild();
        World.Engine.Tick(GameWorld.Frame);
        return panel;
    }

    public RotationLock Board(int[,] arrangement, float totalLight = 9f, bool placeAll = true)
    {
        Engine.BeginBuild();
        var board = PuzzleVisuals.BuildRotationBoard("Board", new Vector3(2, 1.4f, 0f), Quaternions.Euler(0, 30, 0), arrangement, totalLight);
        board.doneObj = new GameObject("DoneSign");
        board.doneObj.SetActive(false);
        board.success.AddListener(() => Successes++);
        board.defeat.AddListener(() => Defeats++);
        board.done.AddListener(() => Dones++);
        Engine.EndBuild();
        World.Engine.Tick(GameWorld.Frame);
        // Counts in every light at once, so Successes is already 1 when the test receives the
        // board.
        if (placeAll) for (int i = 0; i < (int)totalLight; i++) board.CheckLight();
        return board;
    }

    public void Run(double seconds) => World.Run(seconds);

    public (int Count, string? Last) SoundsDuring(Action act)
    {
        var audio = World.Audio;
        int before = audio.SoundCount;
        act();
        // Last is null when act made no sound, so an older sound is not credited to it.
        return (audio.SoundCount - before, audio.SoundCount > before ? audio.LastSound : null);
    }

    public void Dispose() => World.Dispose();
}
