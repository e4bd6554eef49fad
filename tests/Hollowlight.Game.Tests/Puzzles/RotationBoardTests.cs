/*
 * Tests the 3x3 rotation board, where four rotors each turn a 2x2 block; rotor n has its block's
 * top left cell at row n >> 1, column n & 1. Rotation changes the values at once, while a rotor's
 * button starts an animated turn of about two seconds that locks the rotors and moves the light
 * models too. Rows reading 000 111 222 are the solved order and lead to done. Other tests cover
 * placing the lights, which hands control from the board's own collider to the rotors, and the
 * AutoSolve hint.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Puzzles;

[Collection(Registries.Name)]
public sealed class RotationBoardTests : IDisposable
{
    private readonly PuzzleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each rotor leaves a wrong cell outside its block, so turning just one of them, however
    /// often, cannot order this board and end a test early.
    /// </summary>
    private static readonly int[,] s_mixed = { { 0, 1, 2 }, { 2, 0, 1 }, { 1, 2, 0 } };

    private static string Rows(RotationLock board) => string.Join(" ", board.Lines.Select(l => string.Concat(l.ints)));

    private static bool RotorsOn(RotationLock board) => board.buttons.All(b => b!.m_collider!.Enabled);
    /// <summary>
    /// Not the opposite of RotorsOn: a board with only some rotors locked fails both checks.
    /// </summary>
    private static bool RotorsOff(RotationLock board) => board.buttons.All(b => !b!.m_collider!.Enabled);

    /// <summary>A board that rotor <paramref name="rotor"/> puts in order with one more turn.</summary>
    private static int[,] OneTurnFromOrder(int rotor)
    {
        int[,] a = { { 0, 0, 0 }, { 1, 1, 1 }, { 2, 2, 2 } };
        int r = rotor >> 1, c = rotor & 1;
        // Four turns bring a block back to its start, so three turns from the solved order leave
        // exactly one to go. For rotor 2 the block 11/22 becomes 12/12, 22/11, then 21/21, and the
        // fourth turn gives 11/22 again.
        for (int n = 0; n < 3; n++)
        {
            // The four cells are read before any is written, as each write overwrites a value that
            // another cell needs.
            int tl = a[r, c], tr = a[r, c + 1], bl = a[r + 1, c], br = a[r + 1, c + 1];
            a[r, c] = tr; a[r, c + 1] = br; a[r + 1, c] = tl; a[r + 1, c + 1] = bl;
        }
        return a;
    }

    [Theory]
    [InlineData(0, "102 021 120")]
    [InlineData(1, "021 210 120")]
    [InlineData(2, "012 021 210")]
    [InlineData(3, "012 210 102")]
    public void Each_rotor_moves_its_block_one_cell_counter_clockwise(int rotor, string expected)
    {
        var board = _f.Board(s_mixed, placeAll: false);
        // For rotor 0 the block 01/20 becomes 10/02: the right column moves to the top row and the
        // left column to the bottom row. The other five cells stay.
        board.Rotation(rotor >> 1, rotor & 1);
        Assert.Equal(expected, Rows(board));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Four_animated_turns_of_one_rotor_restore_values_and_models(int rotor)
    {
        var board = _f.Board(s_mixed);
        var before = Rows(board);
        // Copies the rows of models, so the comparison at the end holds even if the board moves
        // them within its own arrays.
        var models = board.Lines.Select(l => l.lights.ToArray()).ToArray();
        for (int n = 0; n < 4; n++)
        {
            Assert.True(RotorsOn(board));
            board.buttons[rotor]!.Select(true);
            Assert.True(RotorsOff(board)); // locked for the whole turn
            // Checks at 1.9 s and 2.1 s pin the length of the lock between those two times.
            _f.Run(1.9);
            Assert.True(RotorsOff(board));
            _f.Run(0.2);
        }
        Assert.Equal(before, Rows(board));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                Assert.Same(models[r][c], board.Lines[r].lights[c]);
    }

    [Fact]
    public void After_a_turn_every_light_model_sits_on_its_new_cell()
    {
        var board = _f.Board(s_mixed);
        board.buttons[0]!.Select(true);
        _f.Run(0.6);
        Assert.Equal("rotate", _f.World.Audio.LastSound);
        _f.Run(1.6);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                var model = board.Lines[r].lights[c]!;
                Assert.Same(board.Transform, model.Transform.Parent);
                // CellPosition is local to the board, which stands turned by 30 degrees and off
                // the origin, so a mix-up of local and world space would show here.
                var expected = Vector3.Transform(PuzzleVisuals.CellPosition(r, c), board.Transform.LocalToWorldMatrix);
                Assert.True(Vector3.Distance(expected, model.Transform.Position) < 1e-3f, $"cell ({r},{c}) model at {model.Transform.Position}, expected {expected}");
                Assert.Equal("Light" + board.Lines[r].ints[c], model.Name); // the model shows the piece the values say
            }
        Assert.Equal(Quaternion.Identity, board.buttons[0]!.Transform.LocalRotation);
    }

    [Fact]
    public void The_last_turn_runs_done_once_after_its_animation_and_leaves_the_rotors_off()
    {
        var board = _f.Board(OneTurnFromOrder(2));
        board.buttons[2]!.Select(true);
        // The values change with the press, so the board counts as unlocked at once, while done
        // waits for the animation to end.
        Assert.True(board.isUnLock);
        _f.Run(1.9);
        Assert.Equal(0, _f.Dones);
        _f.Run(0.2);
        Assert.Equal(1, _f.Dones);
        Assert.True(board.isDone);
        Assert.True(RotorsOff(board));
        board.RotationLight(1); // from code too: an ordered board no longer turns
        _f.Run(3);
        Assert.Equal(1, _f.Dones);
        Assert.Equal("000 111 222", Rows(board));
    }

    [Fact]
    public void The_hint_orders_the_board_hides_the_lights_shows_the_sign_and_runs_done_once()
    {
        var board = _f.Board(s_mixed);
        // No frame runs between this call and the checks, so the hint must take full effect inside
        // the call.
        board.AutoSolve();
        Assert.Equal("000 111 222", Rows(board));
        Assert.True(board.doneObj!.ActiveSelf);
        Assert.All(board.Lines.SelectMany(l => l.lights), m => Assert.False(m!.ActiveSelf));
        Assert.True(RotorsOff(board));
        board.AutoSolve();
        Assert.Equal(1, _f.Dones);
    }

    [Fact]
    public void A_hint_after_done_does_not_run_done_again()
    {
        var board = _f.Board(OneTurnFromOrder(0));
        board.buttons[0]!.Select(false);
        _f.Run(2.2);
        board.AutoSolve();
        Assert.Equal(1, _f.Dones);
        // A board solved by turning leaves the sign hidden, and a hint that comes after done must
        // not bring it up.
        Assert.False(board.doneObj!.ActiveSelf);
    }

    [Fact]
    public void Five_pieces_are_placed_in_pick_up_order_and_the_fifth_hands_over_to_the_rotors()
    {
        var board = _f.Board(s_mixed, totalLight: 5, placeAll: false);
        // While lights are missing the rotors stay off and presses go to the board itself.
        Assert.True(RotorsOff(board));
        board.Select(true);
        Assert.Equal(1, _f.Defeats); // nothing in hand
        (int r, int c)[] cells = [(2, 1), (0, 0), (1, 2), (0, 2), (2, 2)];
        _f.Engine.BeginBuild();
        var pieces = cells.Select((rc, i) => PuzzleVisuals.AddLightPiece(board, rc.r, rc.c, new Vector3(i, 1, 4))).ToList();
        _f.Engine.EndBuild();
        // Picked up in the order of cells, so press i below must light cells[i]: first in, first
        // out.
        foreach (var p in pieces) p.Select(true);
        Assert.Equal(5, board.lights.Count);
        for (int i = 0; i < 5; i++)
        {
            // Checked before each press, so a success that came with the fourth light instead of
            // the fifth would fail here.
            Assert.Equal(0, _f.Successes);
            Assert.Equal("click", _f.SoundsDuring(() => board.Select(true)).Last);
            Assert.True(board.Lines[cells[i].r].lights[cells[i].c]!.ActiveSelf);
            Assert.Equal(4 - i, board.lights.Count);
        }
        Assert.Equal(1, _f.Successes);
        Assert.False(board.m_collider!.Enabled);
        Assert.True(RotorsOn(board));
        Assert.Equal(5f, board.currentLight);
    }

    [Fact]
    public void A_light_lock_counts_one_light_once()
    {
        var board = _f.Board(s_mixed, totalLight: 2, placeAll: false);
        _f.Engine.BeginBuild();
        var lamp = ItemVisuals.Create<LightLock>("LightLock", ItemLook.Switch, new Vector3(0, 1, 3));
        lamp.rotationLock = board;
        lamp.Onable = new GameObject("Lit");
        lamp.Onable.SetActive(false);
        lamp.disable = new GameObject("Dark");
        lamp.defeat.AddListener(() => _f.Defeats++);
        _f.Engine.EndBuild();
        lamp.Select(true);
        // If this second press counted, currentLight would be 2 and the board complete. It is not
        // a defeat either; the CheckLight call below supplies the missing light.
        lamp.Select(true);
        Assert.Equal(1f, board.currentLight);
        Assert.True(lamp.Onable.ActiveSelf);
        Assert.False(lamp.disable.ActiveSelf);
        Assert.Equal(0, _f.Defeats);
        board.CheckLight();
        Assert.Equal(1, _f.Successes);
    }
}
