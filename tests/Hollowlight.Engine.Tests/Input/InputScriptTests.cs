/*
 * Checks the text and code forms of input scripts and their replay through the engine.
 * InputScript.Parse turns lines into timed events and a list of errors; a ScriptedInputSource set
 * on the engine's InputSystem then delivers those events as Tick advances time. The parsing tests
 * look at events and errors directly, while the replay tests tick an engine and read the resulting
 * input frame by frame. The source has to be set before the first tick for the frame numbers to
 * match the script times.
 */
using System.Numerics;
using Hollowlight.Engine.Tests.Support;

namespace Hollowlight.Engine.Tests.Input;

public class InputScriptTests
{
    [Theory]
    [InlineData("0.5 key down W\n1.0 key down Wiggle", 2, "unknown key 'Wiggle'")]
    [InlineData("# comment\n\n1.0 jump", 3, "unknown command 'jump'")]
    [InlineData("1.0 key down W\n0.5 key up W", 2, "earlier than the previous")]
    [InlineData("1.0 pointer 1 down 900", 1, "pointer 1 down X Y")]
    [InlineData("1.0 pointer one down 900 500", 1, "non-negative whole id")]
    [InlineData("abc key down W", 1, "unknown command 'abc'")]
    [InlineData("1.x key down W", 1, "not a time")]
    [InlineData("0.1 key down W\n0.2 mouse down thumb", 2, "unknown mouse button")]
    [InlineData("wait -1", 1, "wait needs")]
    [InlineData("0.1 key down W\n0.2", 2, "needs a command")]
    [InlineData("1 pointer 2 drag 10 10", 1, "drag X Y SECONDS")]
    [InlineData("1 quit now", 1, "'quit' on its own")]
    public void Errors_name_the_line_and_the_problem(string text, int line, string fragment)
    {
        InputScript.Parse(text, out var errors);
        var e = Assert.Single(errors);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message);
        Assert.StartsWith($"line {line}:", e.ToString());
    }

    [Theory]
    [InlineData("shift", Key.LeftShift)]
    [InlineData("Ctrl", Key.LeftControl)]
    [InlineData("esc", Key.Escape)]
    [InlineData("return", Key.Enter)]
    [InlineData("up", Key.UpArrow)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("w", Key.W)]
    public void Keys_take_their_enum_names_and_the_usual_short_names(string name, Key expected)
    {
        // Names match whatever their case, as "w" and "Ctrl" show. The event carries the key as
        // its integer enum value, hence the cast below.
        var script = InputScript.Parse($"0.1 key down {name}", out var errors);
        Assert.Empty(errors);
        var e = Assert.Single(script.Events);
        Assert.Equal(InputEventKind.KeyDown, e.Kind);
        Assert.Equal((int)expected, e.Code);
    }

    [Fact]
    public void Bad_lines_are_logged_with_their_number_and_the_rest_still_replays()
    {
        var log = new CapturingLoggerFactory();
        var src = ScriptedInputSource.FromText("0 key down W\n0.02 key sideways W\n0.05 key up W", log.CreateLogger("Script"), "walk.txt");
        Assert.Equal(2, src.Script.Events.Count);
        var error = Assert.Single(log.Errors);
        Assert.Contains("walk.txt", error);
        Assert.Contains("line 2", error);
    }

    [Fact]
    public void Events_replay_on_the_frame_their_time_comes()
    {
        const string text = """
            # walk forward, then tap the look area
            0.50 key down W
            +0.50 key up W          # at 1.0
            1.00 pointer 1 down 900 500
            1.10 pointer 1 move 960 500
            wait 0.1
            pointer 1 up
            """;
        // "+0.50" counts from the previous line, giving 1.0. A line without a time happens at the
        // current script time, so after 1.10 and "wait 0.1" the pointer goes up at 1.2. At 60
        // frames a second, the times 0.5, 1.0, 1.1 and 1.2 become frames 30, 60, 66 and 72.
        var script = InputScript.Parse(text, out var errors);
        Assert.Empty(errors);
        using var engine = new GameEngine();
        var src = new ScriptedInputSource(script);
        InputSystem.Of(engine).Source = src;
        var log = new List<string>();
        // The source normally ends the loop; 90 frames only bound it should the script never
        // finish.
        for (int frame = 1; frame <= 90 && !src.IsFinished; frame++)
        {
            engine.Tick(1 / 60f);
            if (Engine.Input.GetKeyDown(Key.W)) log.Add($"{frame} W down");
            if (Engine.Input.GetKeyUp(Key.W)) log.Add($"{frame} W up");
            for (int i = 0; i < Engine.Input.PointerCount; i++)
            {
                var p = Engine.Input.GetPointer(i);
                // A resting pointer is reported every frame, so Stationary is filtered out to
                // leave just the changes. The Ended entry still carries 960, the last position
                // moved to.
                if (p.Phase != PointerPhase.Stationary) log.Add($"{frame} pointer {p.Id} {p.Phase} {p.Position.X}");
            }
        }
        Assert.Equal(new[]
        {
            "30 W down", "60 W up", "60 pointer 1 Began 900", "66 pointer 1 Moved 960", "72 pointer 1 Ended 960",
        }, log);
        Assert.True(src.IsFinished);
    }

    [Fact]
    public void A_drag_moves_the_pointer_in_frame_steps_to_its_target()
    {
        var script = InputScript.Parse("0 pointer 2 down 100 500\n0 pointer 2 drag 200 500 0.1\n+0 pointer 2 up", out var errors);
        Assert.Empty(errors);
        var moves = script.Events.Where(e => e.Kind == InputEventKind.PointerMove).ToList();
        // A drag of 0.1 s becomes 6 moves, one for each sixtieth of a second, and the last lands
        // exactly on the target.
        Assert.Equal(6, moves.Count);
        Assert.Equal(new Vector2(200, 500), moves[^1].Value);
        Assert.Equal(0.1, moves[^1].Time, 6);
        // Comparing the X values with their sorted copy proves that the pointer never steps
        // backwards.
        Assert.True(moves.Select(m => m.Value.X).SequenceEqual(moves.Select(m => m.Value.X).Order()));
        Assert.Equal(InputEventKind.PointerUp, script.Events[^1].Kind);
        // "+0" is measured from the end of the drag, not its start, so the pointer goes up at 0.1.
        Assert.Equal(0.1, script.Events[^1].Time, 6);
    }

    [Fact]
    public void Scripts_built_in_code_keep_same_time_events_in_order()
    {
        // KeyTap does not advance the script time: F goes down at 0.3, the mouse moves at 0.3, and
        // F comes up TapLength later. That is why the mouse event sits between the two and the key
        // up sets the duration.
        var script = new InputScript().At(0.2).KeyDown(Key.A).KeyUp(Key.A).Wait(0.1).KeyTap(Key.F).MouseMove(5, 5);
        Assert.Equal(
            new[] { InputEventKind.KeyDown, InputEventKind.KeyUp, InputEventKind.KeyDown, InputEventKind.MouseMove, InputEventKind.KeyUp },
            script.Events.Select(e => e.Kind));
        Assert.Equal(0.3 + InputScript.TapLength, script.Duration, 6);
    }

    [Fact]
    public void A_key_down_and_up_in_one_frame_is_seen_as_a_press()
    {
        using var engine = new GameEngine();
        // Both events fall inside the first frame of about 0.0167 s, so the key is already up when
        // the frame is read. The press must be remembered rather than worked out from the final
        // key state.
        InputSystem.Of(engine).Source = new ScriptedInputSource(new InputScript().At(0.001).KeyDown(Key.Space).At(0.002).KeyUp(Key.Space));
        engine.Tick(1 / 60f);
        Assert.True(Engine.Input.GetKeyDown(Key.Space));
        Assert.True(Engine.Input.Map.WasPressed(InputActions.Jump, InputSystem.Of(engine).State));
    }

    [Fact]
    public void Quit_comes_due_on_its_frame_and_is_not_input()
    {
        var script = InputScript.Parse("0.1 key down W\n+0.4 quit\n0.5 key up W", out var errors);
        Assert.Empty(errors);
        using var engine = new GameEngine();
        var src = new ScriptedInputSource(script);
        InputSystem.Of(engine).Source = src;
        int frame = 0;
        // The limit of 120 ends the loop if the quit never comes due, and the frame check then
        // fails.
        while (!src.QuitRequested && frame < 120) { engine.Tick(0.1f); frame++; }
        // Due at 0.5 s: the fifth 0.1 s frame, the same frame as the key going up that is listed after it.
        Assert.Equal(5, frame);
        Assert.True(Engine.Input.GetKeyUp(Key.W));
        // Restarting must clear the request, or a replayed script would appear to quit at once.
        src.Restart();
        Assert.False(src.QuitRequested);
    }
}
