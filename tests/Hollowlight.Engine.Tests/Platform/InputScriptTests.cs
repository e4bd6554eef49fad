/*
 * Checks scripted input in two stages: InputScript.Parse turns text lines of time, device and
 * action into events, and ScriptedRawInput plays those events back. BeginFrame takes the time
 * since the start, not the length of the frame, and key edges and mouse movement are then read for
 * that frame.
 */
using System.Numerics;
using Hollowlight.Engine.Platform;

namespace Hollowlight.Engine.Tests.Platform;

using InputScript = Hollowlight.Engine.Platform.InputScript;

public sealed class InputScriptTests
{
    /// <summary>
    /// Keywords and key names ignore case, a bare digit means the number-row key (7 gives D7), and
    /// shift means the left one. Mouse events carry RawKey.None.
    /// </summary>
    [Theory]
    [InlineData("0.5 key down W", InputScriptEventKind.KeyDown, RawKey.W)]
    [InlineData("1 KEY UP space", InputScriptEventKind.KeyUp, RawKey.Space)]
    [InlineData("2.25 key down 7", InputScriptEventKind.KeyDown, RawKey.D7)]
    [InlineData("0 key down shift", InputScriptEventKind.KeyDown, RawKey.LeftShift)]
    [InlineData("3 mouse move 12.5 -4", InputScriptEventKind.MouseMove, RawKey.None)]
    [InlineData("3 mouse down left", InputScriptEventKind.MouseDown, RawKey.None)]
    public void Valid_lines_parse(string line, InputScriptEventKind kind, RawKey key)
    {
        var events = InputScript.Parse([line]);
        var e = Assert.Single(events);
        Assert.Equal(kind, e.Kind);
        Assert.Equal(key, e.Key);
        if (kind == InputScriptEventKind.MouseMove) Assert.Equal(new Vector2(12.5f, -4f), e.Value);
    }

    /// <summary>
    /// A time must be a number and not negative, so NaN and -1 lose the line like an unknown word
    /// does.
    /// </summary>
    [Theory]
    [InlineData("soon key down W")]
    [InlineData("-1 key down W")]
    [InlineData("1 key press W")]
    [InlineData("1 key down NotAKey")]
    [InlineData("1 mouse move 3")]
    [InlineData("1 mouse move x y")]
    [InlineData("1 joystick down A")]
    [InlineData("NaN key down W")]
    public void Malformed_lines_are_skipped_and_the_rest_kept(string bad)
    {
        // The bad line sits before a good one, so a parser that threw or stopped there would lose
        // A.
        var events = InputScript.Parse(["# comment", "", bad, "1 key down A"]);
        Assert.Equal(RawKey.A, Assert.Single(events).Key);
    }

    [Fact]
    public void Events_play_at_their_times_with_one_frame_press_edges_over_the_real_device()
    {
        // Deliberately out of order, with 0.30 ahead of 0.20, so playback cannot depend on the
        // order of the lines.
        var events = InputScript.Parse(["0.10 key down W", "0.30 key up W", "0.20 mouse move 5 0", "0.20 mouse move 3 1"]);
        var input = new ScriptedRawInput(events);
        input.BeginFrame(0.05);
        Assert.False(input.IsKeyDown(RawKey.W));
        input.BeginFrame(0.12);
        Assert.True(input.IsKeyDown(RawKey.W));
        Assert.True(input.WasKeyPressed(RawKey.W));
        input.BeginFrame(0.21);
        Assert.True(input.IsKeyDown(RawKey.W));
        Assert.False(input.WasKeyPressed(RawKey.W));
        // Both moves at 0.20 fall into this frame and add up: (5, 0) + (3, 1) = (8, 1). The next
        // frame starts from zero again.
        Assert.Equal(new Vector2(8, 1), input.MouseDelta);
        input.BeginFrame(0.25);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        input.BeginFrame(0.31);
        Assert.False(input.IsKeyDown(RawKey.W));
        Assert.True(input.Finished);
    }
}
