/*
 * Checks how scripted key, mouse and pointer events become the input state that game code reads in
 * a frame. A test builds an engine with a manual source, queues changes with `src.Next`, runs
 * `engine.Tick` to bring them in, then reads the static `Engine.Input` or the engine's own
 * `InputSystem` state. Edges, deltas and ended pointers last for a single tick, so each reading
 * has to come after the tick that brings the change and before the next one.
 */
using System.Numerics;
using Hollowlight.Engine.Tests.Support;

namespace Hollowlight.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// The source is installed before the first tick, so no frame runs without it. The engine comes
    /// back undisposed, and each caller holds it in a `using` for the length of the test.
    /// </summary>
    private static (GameEngine Engine, ManualInputSource Source) Setup(CapturingLoggerFactory? log = null)
    {
        var engine = new GameEngine(log);
        var source = new ManualInputSource();
        InputSystem.Of(engine).Source = source;
        return (engine, source);
    }

    /// <summary>
    /// `MouseLeft` goes through the same `SetKey` call as the keyboard keys, so the edge rules are
    /// held to be the same for both.
    /// </summary>
    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.Space)]
    [InlineData(Key.F12)]
    [InlineData(Key.MouseLeft)]
    public void Pressed_and_released_edges_last_exactly_one_frame(Key key)
    {
        var (engine, src) = Setup();
        using var _ = engine;
        var seen = new List<(bool Held, bool Down, bool Up)>();
        // One tick, then one sample of all three flags, so `seen` holds exactly one entry per
        // frame in order.
        void Frame() { engine.Tick(1 / 60f); seen.Add((Engine.Input.GetKey(key), Engine.Input.GetKeyDown(key), Engine.Input.GetKeyUp(key))); }

        src.Next(s => s.SetKey(key, true));
        Frame();
        // Nothing is queued for this tick: the key must stay held without being reported again,
        // while its down edge goes away.
        Frame();
        // A polling backend reports the held key again every frame: no new edge.
        src.Next(s => s.SetKey(key, true));
        Frame();
        src.Next(s => s.SetKey(key, false));
        Frame();
        Frame();

        // One tuple per frame as (held, down, up): press, hold, repeated report, release, idle.
        // The up edge comes in the frame where held is already false.
        Assert.Equal(
            new[] { (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false) },
            seen);
    }

    [Fact]
    public void A_tap_within_one_frame_reports_both_edges_but_not_held()
    {
        var (engine, src) = Setup();
        using var _ = engine;
        // Both changes land in the same tick, so comparing only the held state before and after it
        // would miss the tap: it is up both times.
        src.Next(s => { s.SetKey(Key.F, true); s.SetKey(Key.F, false); });
        engine.Tick(1 / 60f);
        Assert.True(Engine.Input.GetKeyDown(Key.F));
        Assert.True(Engine.Input.GetKeyUp(Key.F));
        Assert.False(Engine.Input.GetKey(Key.F));
        // `AnyKeyDown` follows the edge and not the held state, so it is true although no key is
        // down at the end of the frame.
        Assert.True(Engine.Input.AnyKeyDown);
        engine.Tick(1 / 60f);
        Assert.False(Engine.Input.GetKeyDown(Key.F));
        Assert.False(Engine.Input.GetKeyUp(Key.F));
        Assert.False(Engine.Input.AnyKeyDown);
    }

    [Fact]
    public void The_mouse_left_button_is_pointer_zero_with_touch_phases()
    {
        var (engine, src) = Setup();
        using var _ = engine;
        var phases = new List<(int Count, PointerPhase Phase, Vector2 Pos, Vector2 Delta)>();
        void Frame()
        {
            engine.Tick(1 / 60f);
            // With no pointer there is nothing to read at index 0, so a row of defaults stands for
            // the empty frame.
            if (Engine.Input.PointerCount == 0) { phases.Add((0, default, default, default)); return; }
            var p = Engine.Input.GetPointer(0);
            Assert.Equal(0, p.Id);
            phases.Add((Engine.Input.PointerCount, p.Phase, p.Position, p.Delta));
        }

        // Moving with no button pressed creates no pointer, but the position is remembered: the
        // press in the next frame begins at (100, 100).
        src.Next(s => s.MoveMouse(new Vector2(100, 100)));
        Frame();
        src.Next(s => s.SetMouseButton(0, true));
        Frame();
        src.Next(s => s.MoveMouse(new Vector2(110, 105)));
        Frame();
        Frame();
        // The released pointer is still counted for one frame, with phase Ended, and is gone in
        // the frame after.
        src.Next(s => s.SetMouseButton(0, false));
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            (0, default(PointerPhase), Vector2.Zero, Vector2.Zero),
            (1, PointerPhase.Began, new Vector2(100, 100), Vector2.Zero),
            (1, PointerPhase.Moved, new Vector2(110, 105), new Vector2(10, 5)),
            (1, PointerPhase.Stationary, new Vector2(110, 105), Vector2.Zero),
            (1, PointerPhase.Ended, new Vector2(110, 105), Vector2.Zero),
            (0, default(PointerPhase), Vector2.Zero, Vector2.Zero),
        }, phases);
    }

    [Fact]
    public void Several_pointers_are_tracked_independently_in_press_order()
    {
        var (engine, src) = Setup();
        using var _ = engine;
        // Id 3 is pressed before id 0, so index order follows the presses and not the ids. Pointer
        // 0 also counts as mouse button 0.
        src.Next(s => { s.PointerDown(3, new Vector2(200, 800)); s.PointerDown(0, new Vector2(1500, 500)); });
        engine.Tick(1 / 60f);
        Assert.Equal(2, Engine.Input.TouchCount);
        Assert.Equal(3, Engine.Input.GetTouch(0).Id);
        Assert.Equal(0, Engine.Input.GetTouch(1).Id);
        Assert.True(Engine.Input.GetMouseButton(0));

        // The move from (200, 800) to (260, 800) gives a delta of (60, 0), while `PressPosition`
        // keeps the starting point. Lookup here is by id, so it does not depend on the index
        // order.
        src.Next(s => { s.PointerMove(3, new Vector2(260, 800)); s.PointerUp(0); });
        engine.Tick(1 / 60f);
        var state = InputSystem.Of(engine).State;
        Assert.True(state.TryGetPointer(3, out var p3));
        Assert.Equal(PointerPhase.Moved, p3.Phase);
        Assert.Equal(new Vector2(60, 0), p3.Delta);
        Assert.Equal(new Vector2(200, 800), p3.PressPosition);
        Assert.True(state.TryGetPointer(0, out var p0));
        Assert.Equal(PointerPhase.Ended, p0.Phase);

        // The ended pointer 0 drops out, and pointer 3, which did not move, turns Stationary.
        engine.Tick(1 / 60f);
        Assert.Equal(1, Engine.Input.TouchCount);
        Assert.Equal(PointerPhase.Stationary, Engine.Input.GetTouch(0).Phase);
    }

    [Fact]
    public void Mouse_axes_are_scaled_deltas_with_y_up_and_move_axes_come_from_the_map()
    {
        var (engine, src) = Setup();
        using var _ = engine;
        // This first move sets a known position, so that the next tick's delta is measured from
        // (500, 500).
        src.Next(s => { s.MoveMouse(new Vector2(500, 500)); });
        engine.Tick(1 / 60f);
        // The move gives (20, -10) and the extra delta makes it (25, -10). The expected axes are a
        // tenth of that with y turned over: 2.5 and 1.0.
        src.Next(s => { s.MoveMouse(new Vector2(520, 490)); s.AddMouseDelta(new Vector2(5, 0)); s.SetKey(Key.W, true); s.SetKey(Key.A, true); });
        engine.Tick(1 / 60f);
        Assert.Equal(2.5f, Engine.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(1.0f, Engine.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(-1f, Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Engine.Input.GetAxis("Vertical"));
        // With nothing queued the mouse delta falls back to zero, while W is still held and keeps
        // its axis at 1.
        engine.Tick(1 / 60f);
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse X"));
        Assert.Equal(1f, Engine.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged_once()
    {
        var log = new CapturingLoggerFactory();
        var (engine, _) = Setup(log);
        using var __ = engine;
        // The name is read twice on purpose: both reads give 0, but only one error may mention it.
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse Z"));
        Assert.Equal(0f, Engine.Input.GetAxis("Mouse Z"));
        Assert.Single(log.Errors, e => e.Contains("Mouse Z"));
    }

    [Fact]
    public void Losing_focus_releases_keys_and_cancels_pointers()
    {
        var (engine, src) = Setup();
        using var _ = engine;
        src.Next(s => { s.SetKey(Key.W, true); s.PointerDown(0, new Vector2(10, 10)); s.PointerDown(2, new Vector2(20, 20)); });
        engine.Tick(1 / 60f);
        // W gets a normal up edge, whereas pointers still listed must be Canceled, which lets game
        // code tell a lost touch from a finished one.
        src.Next(s => s.ReleaseAll());
        engine.Tick(1 / 60f);
        Assert.False(Engine.Input.GetKey(Key.W));
        Assert.True(Engine.Input.GetKeyUp(Key.W));
        Assert.False(Engine.Input.AnyKey);
        Assert.All(Enumerable.Range(0, Engine.Input.PointerCount).Select(Engine.Input.GetPointer), p => Assert.Equal(PointerPhase.Canceled, p.Phase));
    }

    [Fact]
    public void A_failing_source_is_logged_and_the_frame_goes_on()
    {
        var log = new CapturingLoggerFactory();
        var (engine, src) = Setup(log);
        using var _ = engine;
        // The callback throws while the tick is polling the source. The exception must not come
        // out of `Tick`, and the frame must still be counted.
        src.Next(_ => throw new InvalidOperationException("device gone"));
        engine.Tick(1 / 60f);
        Assert.Equal(1, engine.Time.FrameCount);
        Assert.Contains(log.Errors, e => e.Contains("input source"));
    }

    [Fact]
    public void Cursor_requests_are_kept_for_the_host()
    {
        // No source and no tick are needed: values set through the static class can be read from
        // the state at once.
        using var engine = new GameEngine();
        Engine.Input.CursorLock = CursorLockMode.Locked;
        Engine.Input.CursorVisible = false;
        var state = InputSystem.Of(engine).State;
        Assert.Equal(CursorLockMode.Locked, state.CursorLock);
        Assert.False(state.CursorVisible);
    }
}
