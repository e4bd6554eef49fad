/*
 * Plays the nine-button memory lock in simulated time: a test builds a panel through the fixture,
 * calls InitPuzzle, lets the world run while the lock flashes buttons and adds their digits to
 * password, then presses those buttons. WatchFlashes goes before PressPattern in each turn,
 * because the panel takes presses only once the pattern is complete. Seeds are fixed, so a run
 * repeats, and the fixture's counters tell how often success and defeat fired.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using EngineKey = Hollowlight.Engine.Key;

namespace Hollowlight.Game.Tests.Puzzles;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share static state do
/// not overlap.
/// </summary>
[Collection(Registries.Name)]
public sealed class NineButtonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so world and counters start fresh
    /// every time.
    /// </summary>
    private readonly PuzzleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// True only when all the colliders are on. A false result therefore proves that at least one
    /// is off, not that the whole panel is closed.
    /// </summary>
    private static bool Selectable(NineButtonLock panel) => panel.clickButtons.All(b => b!.m_collider!.Enabled);

    /// <summary>Runs until the turn's pattern has been shown, noting when each flash came.</summary>
    private List<double> WatchFlashes(NineButtonLock panel)
    {
        var times = new List<double>();
        // Starts at the present length and never goes down, so the count is right only if password
        // is empty on entry. With 2 old digits left over, a new pattern of 3 would give one time
        // instead of three.
        int seen = panel.password.Length;
        _f.World.RunUntil(() =>
        {
            if (panel.password.Length > seen) { times.Add(_f.World.Elapsed); seen = panel.password.Length; }
            // Asking for at least one flash keeps the wait from ending early on a panel whose
            // buttons are open before the pattern starts.
            return seen > 0 && Selectable(panel) && panel.HasPending;
        }, 20);
        return times;
    }

    private static void PressPattern(NineButtonLock panel, PuzzleFixture f)
    {
        foreach (char ch in panel.password.ToArray())
        {
            Assert.True(Selectable(panel));
            // The digits are button indexes: '4' - '0' = 4 presses clickButtons[4].
            panel.clickButtons[ch - '0']!.Select(true);
            Assert.False(Selectable(panel)); // each press closes the panel for a second
            // The extra 0.05 s lets the buttons open again before the next pass asserts it. After
            // a turn's last press it is still too short for the next turn's first flash, which
            // WatchFlashes would otherwise miss.
            f.Run(1.05);
        }
    }

    [Fact]
    public void Three_turns_of_two_three_four_flashes_end_in_one_success()
    {
        var panel = _f.Panel(seed: 3, 2, 3, 4);
        panel.InitPuzzle();
        for (int turn = 0; turn < 3; turn++)
        {
            // The display counts finished turns from zero, so it reads "0" during the first turn
            // and "3" after the last.
            Assert.Equal(turn.ToString(), panel.turnDisplayed!.Text);
            var flashes = WatchFlashes(panel);
            Assert.Equal(turn + 2, flashes.Count);
            Assert.Equal(turn + 2, panel.password.Distinct().Count()); // never the same button twice in a turn
            for (int i = 1; i < flashes.Count; i++) Assert.InRange(flashes[i] - flashes[i - 1], 1.45, 1.55);
            PressPattern(panel, _f);
        }
        Assert.Equal("3", panel.Display);
        Assert.Equal(1, _f.Successes);
        Assert.Equal(0, _f.Defeats);
        Assert.All(panel.clickButtons, b => Assert.Same(b!.correctMaterial, b.CurrentMaterial));
        _f.Run(3);
        Assert.False(Selectable(panel)); // a pending return from the last correct press does not reopen it
        Assert.All(panel.clickButtons, b => Assert.Same(b!.correctMaterial, b.CurrentMaterial));
    }

    [Fact]
    public void A_wrong_press_keeps_the_turn_and_shows_a_new_pattern_after_a_second_and_a_half()
    {
        var panel = _f.Panel(seed: 5, 2, 3, 4);
        panel.InitPuzzle();
        // The first turn is won so that the mistake falls in turn 1. In turn 0, keeping the turn
        // and going back to the start would look the same.
        WatchFlashes(panel);
        PressPattern(panel, _f);
        WatchFlashes(panel);
        Assert.Equal("1", panel.Display);
        // Takes the lowest index that is not the expected one: 1 if the pattern starts with button
        // 0, otherwise 0.
        int wrong = Enumerable.Range(0, 9).First(i => i != panel.password[0] - '0');
        var (_, last) = _f.SoundsDuring(() => panel.clickButtons[wrong]!.Select(true));
        Assert.Equal(1, _f.Defeats);
        Assert.Equal(1, panel.currentTurn);
        Assert.All(panel.clickButtons, b => Assert.Same(b!.errorMaterial, b.CurrentMaterial));
        Assert.Equal(string.Empty, panel.password);
        double start = _f.World.Elapsed;
        var flashes = WatchFlashes(panel);
        Assert.Equal(3, flashes.Count);
        Assert.InRange(flashes[0] - start, 2.45, 2.6); // 1 s of error, then 1.5 s to the first flash
        Assert.Equal("1", panel.Display);
        PressPattern(panel, _f);
        Assert.Equal("2", panel.Display);
    }

    [Fact]
    public void Presses_with_nothing_pending_do_nothing_at_all()
    {
        var panel = _f.Panel(seed: 1, 2);
        var button = panel.clickButtons[4]!;
        var (count, _) = _f.SoundsDuring(() => button.Select(true));
        Assert.Equal(0, count);
        Assert.Equal(0, _f.Defeats);
        Assert.True(button.m_collider!.Enabled);
        Assert.Same(button.originalMaterial, button.CurrentMaterial);
    }

    [Fact]
    public void The_hint_solves_once_and_stops_a_running_pattern()
    {
        var panel = _f.Panel(seed: 2, 2, 3, 4);
        panel.InitPuzzle();
        _f.Run(2);
        panel.Success();
        panel.Success();
        Assert.Equal(1, _f.Successes);
        // Long enough for any flash or button return still queued to show itself; the closed panel
        // with nothing pending proves none did.
        _f.Run(8);
        Assert.Equal("3", panel.Display);
        Assert.False(Selectable(panel));
        Assert.False(panel.HasPending);
        panel.clickButtons[0]!.Select(true);
        panel.InitPuzzle();
        _f.Run(4);
        Assert.Equal(1, _f.Successes);
        Assert.Equal(0, _f.Defeats);
        Assert.Equal(string.Empty, panel.password);
    }

    [Fact]
    public void Flashed_buttons_light_and_sound_then_return_and_carry_a_mark()
    {
        var panel = _f.Panel(seed: 9, 1);
        panel.InitPuzzle();
        // Stops as soon as the first digit arrives, while the button still has its flash look.
        _f.World.RunUntil(() => panel.password.Length == 1, 3);
        var flashed = panel.clickButtons[panel.password[0] - '0']!;
        Assert.Same(flashed.prepareMaterial, flashed.CurrentMaterial);
        Assert.Equal("!", flashed.stateMark!.Text);
        Assert.Equal("enter", _f.World.Audio.LastSound);
        _f.Run(1.05);
        Assert.Same(flashed.originalMaterial, flashed.CurrentMaterial);
        Assert.Equal(string.Empty, flashed.stateMark.Text);
    }

    [Fact]
    public void Number_keys_one_to_nine_press_buttons_zero_to_eight_while_the_pointer_rests_on_the_panel()
    {
        var panel = _f.Panel(seed: 6, 3);
        var input = new ManualInputSource();
        InputSystem.Of(_f.Engine).Source = input;
        // Resting on button 8 only makes the panel listen to the keys; the key decides which
        // button is pressed.
        var pointer = new TestPointer { CurrentItem = panel.clickButtons[8]!.GameObject };
        panel.GetComponent<PuzzleNumberKeys>()!.pointer = pointer;
        panel.InitPuzzle();
        WatchFlashes(panel);
        void Press(EngineKey key)
        {
            // One frame down and one frame up, so each call is a separate key press even when a
            // key repeats.
            input.Next(s => s.SetKey(key, true));
            _f.Engine.Tick(GameWorld.Frame);
            input.Next(s => s.SetKey(key, false));
            _f.Engine.Tick(GameWorld.Frame);
        }
        Press(EngineKey.Digit0); // no button 0 key: nothing pressed
        Assert.Equal(3, panel.password.Length);
        foreach (char ch in panel.password.ToArray())
        {
            // Digit '0' maps to Digit1 and '8' to Digit9, which relies on the key values being
            // consecutive.
            Press(EngineKey.Digit1 + (ch - '0'));
            _f.Run(1.05);
        }
        Assert.Equal(1, _f.Successes);
        Assert.Equal(0, _f.Defeats);
    }
}
