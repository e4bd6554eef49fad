/*
 * Tests the keypad lock: typing, the blink after a wrong code, drawing a random code with its
 * notes, solving it automatically and pressing it through keys. The fixture supplies the keypad
 * and counts successes and defeats, and its Run moves time forward for the blink. Tests that need
 * a known code pass one and call Init before typing; those about drawn codes leave the code out.
 * Most entries go straight to CheckPassword, while the last tests go through key objects and the
 * keyboard.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;
using EngineKey = Hollowlight.Engine.Key;

namespace Hollowlight.Game.Tests.Puzzles;

[Collection(Registries.Name)]
public sealed class KeypadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new class instance for each test case, so the success and defeat counts
    /// start afresh.
    /// </summary>
    private readonly PuzzleFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void Type(ElectricLock keypad, string digits)
    {
        // CheckPassword takes one digit per call; longer text is rejected as an error, so the
        // string is split.
        foreach (char ch in digits) keypad.CheckPassword(ch.ToString());
    }

    [Theory]
    [InlineData("1357", 1, 0, "1357")]      // the code
    [InlineData("13", 0, 0, "13--")]        // half way: two digits, two dashes
    [InlineData("1358", 0, 1, "1358")]      // wrong last digit: all four shown, then the blink
    [InlineData("1133", 0, 1, "1133")]      // repeated digits are typed like any other
    [InlineData("7531", 0, 1, "7531")]      // the right digits in the wrong order
    [InlineData("135713", 1, 0, "1357")]    // digits after the code are ignored: one success, display kept
    [InlineData("13581357", 0, 1, "1358")]  // digits typed during the blink are ignored
    public void Typed_digits_against_the_code(string typed, int successes, int defeats, string display)
    {
        var keypad = _f.Keypad(code: "1357");
        keypad.Init();
        // No time passes while typing. For "13581357" the fourth digit starts the blink, and the
        // last four arrive with entry still closed, so there is one defeat and "1358" stays.
        Type(keypad, typed);
        Assert.Equal(successes, _f.Successes);
        Assert.Equal(defeats, _f.Defeats);
        Assert.Equal(display, keypad.Display);
        Assert.Equal(display, keypad.passwordDisplayed!.Text);
        if (successes > 0) Assert.Equal(ElectricLock.Green, keypad.passwordDisplayed.Color);
        if (defeats > 0) Assert.Equal(ElectricLock.Red, keypad.passwordDisplayed.Color);
    }

    [Fact]
    public void A_wrong_code_blinks_red_hidden_red_white_then_takes_a_new_entry()
    {
        var keypad = _f.Keypad(code: "1357");
        keypad.Init();
        var text = keypad.passwordDisplayed!;
        Assert.Equal("error", _f.SoundsDuring(() => Type(keypad, "2222")).Last);
        Assert.False(keypad.canEnter);
        // The checks fall inside the blink phases: hidden at 0.3 s, red again at 0.5 s, white and
        // open for typing at 0.7 s.
        _f.Run(0.3);
        Assert.False(text.Enabled);
        _f.Run(0.2);
        Assert.True(text.Enabled);
        Assert.Equal(ElectricLock.Red, text.Color);
        Assert.False(keypad.canEnter);
        _f.Run(0.2);
        Assert.Equal(ElectricLock.White, text.Color);
        Assert.True(keypad.canEnter);
        Assert.Equal("----", keypad.Display);
        Assert.Equal(string.Empty, keypad.currentPassword);
        Assert.Equal("success", _f.SoundsDuring(() => Type(keypad, "1357")).Last);
        Assert.Equal(1, _f.Successes);
        // Still one: the correct second entry adds a success and leaves the earlier defeat alone.
        Assert.Equal(1, _f.Defeats);
    }

    [Fact]
    public void The_first_frame_counts_the_placeholder_then_draws_a_code_and_its_notes()
    {
        var keypad = _f.Keypad(seed: 7);
        Assert.Equal("----", keypad.Display);
        Assert.Equal(4, keypad.password.Length);
        Assert.Equal(4, keypad.NoteObjects.Count);
        // One index ties the three lists together: digit i names note i, which lies at place i and
        // shows that digit. A 3 gives an object called "Note3".
        for (int i = 0; i < 4; i++)
        {
            var note = keypad.NoteObjects[i];
            Assert.Equal("Note" + keypad.password[i], note.Name);
            Assert.Equal(keypad.transforms[i]!.Position, note.Transform.Position);
            Assert.Same(keypad.Transform, note.Transform.Parent);
            Assert.Equal(keypad.password[i].ToString(), note.Transform.Find("Digit")!.GameObject.GetComponent<TextMesh>()!.Text);
        }
    }

    [Fact]
    public void Drawn_codes_over_many_seeds_are_four_distinct_digits_without_0_6_or_9()
    {
        var keypad = _f.Keypad();
        var seen = new HashSet<char>();
        var firstDigits = new HashSet<char>();
        for (int seed = 0; seed < 2000; seed++)
        {
            // A fixed seed for each draw makes the 2000 codes the same on every run, so a failure
            // can be repeated.
            keypad.random = new Random(seed);
            keypad.RandomPassword();
            var code = keypad.password;
            Assert.Equal(4, code.Length);
            // A set drops duplicates, so four distinct characters mean that no digit is repeated.
            Assert.Equal(4, code.Distinct().Count());
            Assert.All(code, c => Assert.Contains(c, "1234578"));
            seen.UnionWith(code);
            firstDigits.Add(code[0]);
        }
        // Every allowed digit turns up, in every position of the draw.
        Assert.Equal(7, seen.Count);
        Assert.Equal(7, firstDigits.Count);
        Assert.Equal(4, keypad.NoteObjects.Count); // a redraw replaces the notes instead of piling them up
    }

    [Fact]
    public void AutoSolve_succeeds_once_even_mid_blink_and_the_blink_does_not_reopen_it()
    {
        var keypad = _f.Keypad(code: "2458");
        keypad.Init();
        Type(keypad, "1111");
        // A quarter of a second in, the blink is still running and entry is closed, yet solving
        // must work.
        _f.Run(0.25);
        keypad.AutoSolve();
        keypad.AutoSolve();
        Assert.Equal(1, _f.Successes);
        // One second outlasts the blink, so a blink still running would have cleared the display
        // and reopened the keypad by now.
        _f.Run(1);
        Assert.Equal("2458", keypad.Display);
        Assert.True(keypad.passwordDisplayed!.Enabled);
        Assert.Equal(ElectricLock.Green, keypad.passwordDisplayed.Color);
        Assert.False(keypad.canEnter);
        Type(keypad, "2458");
        Assert.Equal(1, _f.Successes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("x")]
    public void Text_that_is_not_one_digit_is_logged_and_ignored(string text)
    {
        var keypad = _f.Keypad(code: "1357");
        keypad.Init();
        keypad.CheckPassword(text);
        Assert.Equal("----", keypad.Display);
        // Exactly one error per rejected text, including the empty one.
        Assert.Single(_f.World.Logs.Errors);
    }

    [Fact]
    public void Keypad_keys_type_their_digit_with_the_enter_sound()
    {
        var keypad = _f.Keypad(code: "1357");
        keypad.Init();
        // ToDictionary throws on a duplicate key, so the count of ten below also means ten
        // different ids.
        var keys = keypad.GetComponentsInChildren<KeyBoard>().ToDictionary(k => k.id);
        Assert.Equal(10, keys.Count);
        Assert.Equal("enter", _f.SoundsDuring(() => keys[1].Select(true)).Last);
        keys[3].Select(true);
        Assert.Equal("13--", keypad.Display);
        Assert.True(keys[3].GameObject.ActiveSelf); // keys stay on the keypad
    }

    [Fact]
    public void Number_keys_press_the_keypad_only_while_the_pointer_rests_on_it()
    {
        var keypad = _f.Keypad(code: "1357");
        keypad.Init();
        var input = new ManualInputSource();
        InputSystem.Of(_f.Engine).Source = input;
        var pointer = new TestPointer();
        keypad.GetComponent<PuzzleNumberKeys>()!.pointer = pointer;
        void Press(EngineKey key)
        {
            input.Next(s => s.SetKey(key, true));
            _f.Engine.Tick(GameWorld.Frame);
            // The release gets its own frame, so the next call is seen as a new press.
            input.Next(s => s.SetKey(key, false));
            _f.Engine.Tick(GameWorld.Frame);
        }
        Press(EngineKey.Digit1);
        Assert.Equal("----", keypad.Display);
        // The pointer rests on key 9, but the digits typed are 1 and 3: resting on the keypad
        // opens it to the keyboard, and the pressed key picks the digit.
        pointer.CurrentItem = keypad.GetComponentsInChildren<KeyBoard>().First(k => k.id == 9).GameObject;
        Press(EngineKey.Digit1);
        Press(EngineKey.Keypad3);
        Assert.Equal("13--", keypad.Display);
        Press(EngineKey.Digit5);
        Press(EngineKey.Digit7);
        Assert.Equal(1, _f.Successes);
    }
}

/// <summary>Stands in for the crosshair: the item the view centre rests on.</summary>
public sealed class TestPointer : IItemPointer
{
    /// <summary>
    /// Null means that the view rests on no item, the state in which number keys are ignored.
    /// </summary>
    public GameObject? CurrentItem { get; set; }
}
