/*
 * Checks the colour test in which the player says whether a shown colour name is the true one for
 * the turn. The fixture builds the puzzle with a seeded shuffle, InitPuzzle starts the turns, and
 * CheckColor then either advances the turn or shows an error and repeats it. The lists keyColor
 * and keyColorMix are compared at currentTurn to work out the right answer, so the tests hold for
 * whatever order the seed gives.
 */
using Hollowlight.Game.Core;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.MiniGames;

[Collection(Registries.Name)]
public sealed class GuessColorTests
{
    private static bool Truth(GuessColor g) => g.keyColorMix[g.currentTurn] == g.keyColor[g.currentTurn];

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void Mixing_eight_colours_swaps_only_across_the_halves_and_keeps_positions_3_and_7(int seed)
    {
        using var f = new MiniGameFixture();
        var g = f.Guess(seed);
        Assert.Equal(8, g.total);
        Assert.Equal(8, g.keyColorMix.Count);
        // Sorting both sides ignores order, so this proves that the shuffle neither loses nor
        // repeats a name.
        Assert.Equal(g.keyColor.OrderBy(k => k), g.keyColorMix.OrderBy(k => k));
        Assert.Equal("C3", g.keyColorMix[3]);
        Assert.Equal("C7", g.keyColorMix[7]);
        // The swaps stay among slots 0-2 and 4-6 (chained swaps may move a name within a half).
        var moved = new[] { 0, 1, 2, 4, 5, 6 };
        Assert.Equal(moved.Select(i => "C" + i).OrderBy(k => k), moved.Select(i => g.keyColorMix[i]).OrderBy(k => k));
    }

    [Fact]
    public void A_second_mix_through_MixOrder_doubles_the_list_and_swaps_only_the_first_entries()
    {
        using var f = new MiniGameFixture();
        var g = f.Guess(seed: 9);
        g.MixOrder();
        // The second mix appends eight names to the eight already there instead of replacing them.
        Assert.Equal(16, g.keyColorMix.Count);
        Assert.Equal(g.keyColor, g.keyColorMix.Skip(8)); // the appended names keep the new colour order
        // Material "c3" belongs to name "C3", so cutting off the first letter lets the two lists
        // be compared.
        Assert.Equal(g.keyColor.OrderBy(k => k), g.materials.Select(m => "C" + m.Name[1..]).OrderBy(k => k));
        for (int i = 0; i < 8; i++) Assert.Equal("C" + g.materials[i].Name[1..], g.keyColor[i]); // still parallel
    }

    // Answers per turn: 'r' the right answer, 'w' the wrong one.
    [Theory]
    [InlineData("rrrrr", 5, 0)]
    [InlineData("rrrwrr", 5, 1)]
    [InlineData("wwrrrrr", 5, 2)]
    [InlineData("rrrr", 4, 0)]
    public void Right_answers_advance_the_turn_and_a_wrong_one_asks_the_same_turn_again(string answers, int turnAfter, int defeats)
    {
        using var f = new MiniGameFixture();
        var g = f.Guess(seed: 5);
        g.InitPuzzle();
        int errors = 0;
        foreach (var a in answers)
        {
            // Read before answering, since a right answer moves currentTurn on and the comparison
            // would then be about the next turn.
            bool truth = Truth(g);
            var (count, last) = f.SoundsDuring(() => g.CheckColor(a == 'r' ? truth : !truth));
            // isRight tells whether the shown name was true for the turn, not whether the player
            // answered correctly, so it equals truth for 'w' as well.
            Assert.Equal(truth, g.isRight);
            if (a == 'w')
            {
                errors++;
                Assert.Equal((1, Constant.error), (count, last));
                Assert.Same(MiniGameFixture.Wrong, g.sceneLeft!.Material);
                Assert.Same(MiniGameFixture.Wrong, g.sceneRight!.Material);
                // The error colours stay up for DefeatSeconds; only after that is the turn shown
                // again. In "rrrwrr" this happens at turn 3, and two more right answers reach 5.
                f.Run(GuessColor.DefeatSeconds + 0.05);
                Assert.Same(MiniGameFixture.Black, g.sceneRight.Material);
                Assert.Same(g.materials[g.currentTurn], g.sceneLeft.Material); // the same turn again
            }
        }
        Assert.Equal(defeats, errors);
        Assert.Equal(turnAfter, g.currentTurn);
        Assert.Equal(turnAfter >= g.totalTurn ? 1 : 0, f.Successes);
        if (f.Successes == 1) Assert.Same(MiniGameFixture.Right, g.sceneLeft!.Material);
        else Assert.Same(g.materials[g.currentTurn], g.sceneLeft!.Material);
    }

    [Fact]
    public void Solving_plays_success_paints_both_screens_and_later_answers_do_nothing()
    {
        using var f = new MiniGameFixture();
        var g = f.Guess();
        g.InitPuzzle();
        // Puts some text on the screen so that its clearing can be seen below.
        g.sceneRightTxt!.Text = "RED";
        var (count, last) = f.SoundsDuring(g.AutoOpen);
        Assert.Equal((1, Constant.success), (count, last));
        Assert.Equal(1, f.Successes);
        Assert.Same(MiniGameFixture.Right, g.sceneRight!.Material);
        Assert.Equal(MiniGameFixture.Right.BaseColor, g.spotLightLeft!.Color);
        Assert.Equal(string.Empty, g.sceneRightTxt.Text);
        // One of these two answers is right whatever name is shown, so together they prove that a
        // solved puzzle ignores both kinds.
        g.CheckColor(true);
        g.CheckColor(false);
        Assert.Equal(1, f.Successes);
        Assert.Same(MiniGameFixture.Right, g.sceneRight.Material);
    }

    [Fact]
    public void A_test_with_fewer_colours_than_turns_logs_and_does_not_throw()
    {
        using var f = new MiniGameFixture();
        var g = f.Guess(colours: 2);
        g.InitPuzzle();
        for (int i = 0; i < 4; i++) g.CheckColor(Truth2(g));
        Assert.Equal(0, f.Successes);
        Assert.Contains(f.World.Logs.Errors, e => e.Message.Contains("GuessColor"));

        // The count is tested first because currentTurn can run past the two names; the answer is
        // then simply false.
        static bool Truth2(GuessColor g) => g.currentTurn < g.keyColorMix.Count && g.keyColorMix[g.currentTurn] == g.keyColor[g.currentTurn];
    }
}
