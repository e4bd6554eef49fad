/*
 * Tests the rules of a gallery round: how waves advance, how the clock counts, where figures stand
 * and how they are reused. PrepareTarget starts a wave, Hit selects a figure and runs 0.15 s so
 * that it drops and is counted, and the last monster of a wave brings on the next. A human hit or
 * an expired clock ends the round in defeat. The tests read the outcome from the range's public
 * state, its two signs and the fixture's success and defeat counters.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Shooting;

[Collection(Registries.Name)]
public sealed class GalleryTests
{
    /// <summary>
    /// Each wave is seconds, humans, monsters. The waves hold 2, 2 and 3 monsters, so seven hits
    /// win the gallery.
    /// </summary>
    private static readonly Wave[] ThreeWaves = { new(10, 1, 2), new(10, 2, 2), new(10, 1, 3) };

    // Plays: M hits a standing monster, H hits a standing human, T waits the wave out, P starts the gallery again.
    [Theory]
    [InlineData("MM", 1, false, "Wave2", "10", 0, 0)]
    [InlineData("MMMMMMM", 3, true, "Wave3", "complete", 1, 0)]
    [InlineData("MMMH", 0, false, "", "defeat", 0, 1)]
    [InlineData("MMMHP", 0, false, "Wave1", "10", 0, 1)]
    [InlineData("MT", 0, false, "", "defeat", 0, 1)]
    [InlineData("MMMMTPMM", 1, false, "Wave2", "10", 0, 1)]
    [InlineData("H", 0, false, "", "defeat", 0, 1)]
    public void Waves_advance_on_the_last_monster_and_end_on_a_human_or_the_clock(
        string play, int wave, bool won, string waveText, string timeText, int successes, int defeats)
    {
        // Example "MMMMTPMM": four hits clear two waves, the wait loses the third and resets
        // currentWave to 0, P starts Wave1, and two more hits lead to Wave2 with one defeat on
        // record.
        using var f = new ShootingFixture(ThreeWaves);
        f.Range.PrepareTarget();
        foreach (char step in play)
        {
            switch (step)
            {
                case 'M': f.Hit(f.StandingMonster()); break;
                case 'H': f.Hit(f.StandingHuman()); break;
                // Half a second more than the 10 s every wave lasts.
                case 'T': f.Run(10.5); break;
                case 'P': f.Range.PrepareTarget(); break;
            }
        }
        // currentWave is a zero-based index while the sign counts from one. After a win it is 3,
        // one past the last wave, and after a defeat it is 0.
        Assert.Equal(wave, f.Range.currentWave);
        Assert.Equal(won, f.Range.isSuccess);
        Assert.Equal(waveText, f.WaveText);
        Assert.Equal(timeText, f.TimeText);
        Assert.Equal(successes, f.Successes);
        Assert.Equal(defeats, f.Defeats);
        // A running wave shows exactly its figures; a finished one shows none.
        int showing = f.Standing(f.Range.humanTargetPool).Count() + f.Standing(f.Range.monsterTargetPool).Count();
        // After "MM" the second wave has 2 humans, 2 monsters and no hits, so 4 figures must show.
        int expected = f.Range.IsRunning ? f.Range.totalHuman + f.Range.totalMonster - f.Range.curentMonster : 0;
        Assert.Equal(expected, showing);
    }

    [Fact]
    public void The_countdown_shows_every_second_down_to_one_then_defeat()
    {
        using var f = new ShootingFixture(new Wave(3, 1, 1));
        f.Range.PrepareTarget();
        // The full time is shown at once, before any frame has run.
        var shown = new List<string> { f.TimeText };
        for (int s = 0; s < 3; s++)
        {
            f.Run(1.0);
            shown.Add(f.TimeText);
        }
        // Zero is never shown: the third second replaces "1" with "defeat".
        Assert.Equal(["3", "2", "1", "defeat"], shown);
        Assert.Equal(1, f.Defeats);
        Assert.False(f.Range.IsRunning);
        // Another three seconds prove that the stopped clock doesn't report a second defeat.
        f.Run(3);
        Assert.Equal(1, f.Defeats);
    }

    [Fact]
    public void A_new_wave_restarts_the_clock_rather_than_running_two()
    {
        using var f = new ShootingFixture(new Wave(3, 0, 1), new Wave(3, 0, 1));
        f.Range.PrepareTarget();
        f.Run(1.5);
        f.Hit(f.StandingMonster());
        Assert.Equal("3", f.TimeText);
        // The old clock would have run out 3 s after the start, and this point is 4.25 s after it.
        // The new clock has run for about 2.65 s, so it shows "1" and no defeat has come.
        f.Run(2.6);
        Assert.Equal("1", f.TimeText);
        Assert.Equal(0, f.Defeats);
    }

    // One swap per wave: stand i trades with stand count − 1 − i; the middle of an odd row stays put.
    [Theory]
    [InlineData(6, 0, "5,1,2,3,4,0")]
    [InlineData(6, 2, "0,1,3,2,4,5")]
    [InlineData(6, 5, "5,1,2,3,4,0")]
    [InlineData(5, 2, "0,1,2,3,4")]
    [InlineData(5, 1, "0,3,2,1,4")]
    public void Mixing_swaps_a_stand_with_its_mirror(int count, int pick, string order)
    {
        using var f = new ShootingFixture(count, new Wave(5, 0, 1));
        // Copied before the swap, because MixTransform reorders the list in place and the original
        // indexes are needed to name the stands.
        var names = f.Range.targetShootings.ToList();
        f.Range.random = new FixedRandom(pick);
        f.Range.MixTransform();
        var got = string.Join(",", f.Range.targetShootings.Select(t => names.IndexOf(t)));
        Assert.Equal(order, got);
    }

    [Fact]
    public void Humans_take_the_first_stands_and_monsters_the_next_after_the_swap()
    {
        using var f = new ShootingFixture(new Wave(10, 2, 3));
        // Pick 1 trades with stand 6 - 1 - 1 = 4, so the row becomes 0,4,2,3,1,5. The humans get
        // stands 0 and 4, the monsters 2, 3 and 1.
        f.Range.random = new FixedRandom(1);
        f.Range.PrepareTarget();
        var stands = f.Range.targetShootings;
        var humans = f.Standing(f.Range.humanTargetPool).Select(t => t.Transform.Position.X).OrderBy(x => x);
        var monsters = f.Standing(f.Range.monsterTargetPool).Select(t => t.Transform.Position.X).OrderBy(x => x);
        // Both sides are sorted by x, so the test fixes which stands are taken but not which
        // figure takes which.
        Assert.Equal(stands.Take(2).Select(s => s.Position.X).OrderBy(x => x), humans);
        Assert.Equal(stands.Skip(2).Take(3).Select(s => s.Position.X).OrderBy(x => x), monsters);
        Assert.Contains(f.World.Logs.Entries, e => e.Message.Contains("stand 4"));
    }

    [Fact]
    public void Targets_are_made_lazily_reused_and_stand_up_from_their_side()
    {
        using var f = new ShootingFixture(new Wave(10, 1, 2), new Wave(10, 1, 3));
        f.Range.PrepareTarget();
        var first = f.StandingMonster();
        // Read before any frame runs, while the figure has not begun to rise. Z is the
        // quaternion's component, not an angle.
        Assert.True(first.Transform.LocalRotation.Z < -0.5f, "a new figure starts lying on its side");
        f.Run(0.3);
        Assert.True(Quaternion.Dot(first.Transform.LocalRotation, Quaternion.Identity) > 0.9999f);
        var madeInWave1 = f.Range.monsterTargetPool.ToList();

        // Two hits clear the first wave, and the second needs three monsters: the two from before
        // plus one new one.
        f.Hit(f.StandingMonster());
        f.Hit(f.StandingMonster());

        Assert.Equal(3, f.Range.monsterTargetPool.Count);
        Assert.Single(f.Range.humanTargetPool);
        // Reused figures keep their order at the front of the pool, and the new one goes to the
        // end.
        Assert.Equal(madeInWave1, f.Range.monsterTargetPool.Take(2));
        Assert.All(f.Range.monsterTargetPool, t => Assert.True(t.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_hit_drops_the_target_after_a_tenth_and_sounds_the_verdict_half_a_second_later()
    {
        // With two monsters, one hit leaves the wave running, so a human is still standing for the
        // second half of the test.
        using var f = new ShootingFixture(new Wave(10, 1, 2));
        f.Range.PrepareTarget();
        var monster = f.StandingMonster();
        monster.Select(true);
        Assert.Equal("click", f.World.Audio.LastSound);
        // The collider goes off within the Select call, so a falling figure can't be hit twice. It
        // is on again once the figure has dropped, ready for reuse.
        Assert.False(monster.m_collider!.Enabled);
        // Three frames are 0.05 s, short of the tenth of a second at which the figure drops.
        f.Frames(3);
        Assert.True(monster.GameObject.ActiveSelf);
        f.Run(0.1);
        Assert.False(monster.GameObject.ActiveSelf);
        Assert.Equal(1, f.Range.curentMonster);
        Assert.True(monster.m_collider.Enabled);
        f.Run(0.6);
        Assert.Equal("correct", f.World.Audio.LastSound);

        f.Hit(f.StandingHuman());
        f.Run(0.6);
        Assert.Equal("error", f.World.Audio.LastSound);
    }

    [Fact]
    public void Bad_waves_are_reported_and_played_safely()
    {
        // Two errors in one wave: no time at all, and six figures for four stands. The time is
        // raised to 1 s and the figures are cut to 4.
        using var f = new ShootingFixture(4, new Wave(0, 3, 3));
        f.Range.PrepareTarget();
        Assert.Equal(2, f.World.Logs.Errors.Count);
        Assert.Equal(1, f.Range.wavetime);
        Assert.Equal(4, f.Range.totalHuman + f.Range.totalMonster);
        f.Run(1.1);
        Assert.Equal("defeat", f.TimeText);

        // Only one wave exists, so index 7 is out of range: PrepareTarget logs one more error and
        // starts nothing.
        f.Range.currentWave = 7;
        f.Range.PrepareTarget();
        Assert.Equal(3, f.World.Logs.Errors.Count);
        Assert.False(f.Range.IsRunning);
    }
}
