/*
 * Checks that input sampling, pointer event dispatch and draw list collection allocate no managed
 * memory once warmed up. TwoThumbs plays scripted touch, key and mouse input into a scene with a
 * stick, a look area, a button, labels and a radial gauge. The test runs the two frame-start
 * systems and the collection by hand, first to warm up and then between two readings of the
 * thread's allocation counter.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class SteadyStateAllocationTests
{
    /// <summary>Feeds a joystick drag, a look drag and button taps every frame without allocating.</summary>
    private sealed class TwoThumbs : IInputSource
    {
        public int Frame;

        public void Sample(InputState s, GameTime time)
        {
            Frame++;
            // Runs from -10 to 9 over 20 frames, so the held pointers move in every frame.
            float wobble = (Frame % 20) - 10;
            // Pointers 1 and 2 go down once and are not released: the first rests on the stick,
            // the second on the look area in the right half.
            if (Frame == 1) { s.PointerDown(1, new Vector2(300, 800)); s.PointerDown(2, new Vector2(1500, 500)); }
            s.PointerMove(1, new Vector2(300 + wobble, 800));
            s.PointerMove(2, new Vector2(1500, 500 + wobble));
            // y 930 is 150 from the bottom, inside the Jump button. Pressed on frames 10, 20 and
            // so on and released five frames later, it yields repeated clicks.
            if (Frame % 10 == 0) s.PointerDown(3, new Vector2(200, 930));
            if (Frame % 10 == 5) s.PointerUp(3);
            s.SetKey(Key.W, Frame % 30 < 15);
            s.SetKey(Key.Space, Frame % 8 < 4);
            s.MoveMouse(new Vector2(960 + wobble, 540));
        }
    }

    [Fact]
    public void Sampling_pointer_events_and_collecting_allocate_nothing_in_steady_state()
    {
        using var f = new UiFixture();
        var input = InputSystem.Of(f.Engine);
        input.Source = new TwoThumbs();
        var look = RectTransform.Of(new GameObject("Look", f.Canvas.Transform));
        look.AnchorMin = new(0.5f, 0);
        look.AnchorMax = Vector2.One;
        look.SizeDelta = Vector2.Zero;
        look.GameObject.AddComponent<Image>();
        look.GameObject.AddComponent<PointerTrigger>();
        var stick = f.Add<Image>("Stick", Vector2.Zero, new(400, 400), new(100, 100));
        stick.GameObject.AddComponent<PointerTrigger>();
        var jump = f.Button("Jump", new(100, 100), new(200, 100));
        jump.BoundAction = InputActions.Jump;
        int clicks = 0;
        jump.OnClick.AddListener(() => clicks++);
        for (int i = 0; i < 20; i++)
        {
            var t = f.Add<Text>("Label" + i, Vector2.Zero, new(300, 60), new(1000, 40 * i));
            t.Value = "Collect the batteries 0/5";
            t.Effects = TextEffects.Shadow;
        }
        var gauge = f.Add<Image>("Gauge", Vector2.Zero, new(100, 100), new(1700, 100));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        var list = new UIDrawList();
        var events = f.UI.Events;
        var time = f.Engine.Time;

        void Frame()
        {
            // Input has to run before the events, which work on the state it has just sampled.
            input.Run(SystemPhase.FrameStart, time);
            events.Run(SystemPhase.FrameStart, time);
            f.UI.Collect(list);
        }

        // The warm-up lets buffers grow to size and one-time work finish, so that the 600 measured
        // frames show only recurring allocations.
        for (int i = 0; i < 120; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without these two checks, a scene that handled no clicks or drew nothing would also pass
        // with zero bytes.
        Assert.True(clicks > 0);
        Assert.True(list.Count > 20);
    }
}
