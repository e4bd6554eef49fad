using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Puzzles;

[Collection(SteadyStateCollection.Name)]
public sealed class PuzzleSteadyStateTests
{
    private static long Allocated(Action act)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Idle_puzzles_a_waiting_pattern_and_a_turning_rotor_allocate_nothing_per_frame()
    {
        using var f = new PuzzleFixture();
        var keypad = f.Keypad();
        var panel = f.Panel(seed: 4, 9);
        var board = f.Board(new[,] { { 0, 1, 2 }, { 2, 0, 1 }, { 1, 2, 0 } });
        // Warm up: a full rotor turn and a whole pattern shown, so tween and sequence pools are filled. (Turning
        // the panel's colliders back on is the physics world's one-off cost per press, not a per-frame one.)
        board.buttons[0]!.Select(false);
        panel.InitPuzzle();
        f.Run(3);
        f.Run(14);

        Assert.Equal(0, Allocated(() => f.Run(1))); // idle keypad, idle board, panel waiting for presses

        board.buttons[1]!.Select(false);
        f.Run(0.1);
        Assert.Equal(0, Allocated(() => f.Run(0.3))); // the slide out
        f.Run(0.2);
        Assert.Equal(0, Allocated(() => f.Run(0.8))); // the quarter turn
        Assert.True(board.IsRotating);
        Assert.Equal("----", keypad.Display);
    }
}
