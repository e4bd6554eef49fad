/*
 * Measures a HUD's frame from scripted touches to collected draw items, without a window. Setup
 * builds a canvas with a look area, a stick, six action buttons, twenty item rows, a gauge and an
 * objective text, 56 graphics in all. TwoThumbs feeds the input system, the UI events then
 * dispatch what was sampled, and Collect fills one reused list. Setup runs Frame 120 times first,
 * so the other two benchmarks also start with input already sampled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Benchmarks;

/// <summary>
/// One frame of the HUD's input side and drawing side: sample two thumbs (joystick drag, look drag) plus taps and
/// keys, dispatch the pointer events, and collect the draw items of a HUD of about sixty elements.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    /// <summary>
    /// Scripted input that depends only on the frame count. Its cycles of 20, 10, 30 and 8 frames
    /// line up again every 120 frames.
    /// </summary>
    private sealed class TwoThumbs : IInputSource
    {
        public int Frame;

        public void Sample(InputState s, GameTime time)
        {
            Frame++;
            // Runs from -10 to 9 and jumps back, so both thumbs move on every frame and the drags
            // never rest.
            float wobble = (Frame % 20) - 10;
            // Pointers 1 and 2 go down once and are never lifted, which keeps both drags alive for
            // the whole run.
            if (Frame == 1) { s.PointerDown(1, new Vector2(300, 800)); s.PointerDown(2, new Vector2(1500, 500)); }
            s.PointerMove(1, new Vector2(300 + wobble, 800));
            s.PointerMove(2, new Vector2(1500, 500 + wobble));
            // The third finger taps: down at frame 10, up at 15, down again at 20.
            if (Frame % 10 == 0) s.PointerDown(3, new Vector2(200, 930));
            if (Frame % 10 == 5) s.PointerUp(3);
            s.SetKey(Key.W, Frame % 30 < 15);
            s.SetKey(Key.Space, Frame % 8 < 4);
            s.MoveMouse(new Vector2(960 + wobble, 540));
        }
    }

    private GameEngine _engine = null!;
    private InputSystem _input = null!;
    private UISystem _ui = null!;
    private readonly UIDrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _input = InputSystem.Of(_engine);
        _input.Source = new TwoThumbs();
        _ui = UISystem.Of(_engine);
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 1f;
        var look = RectTransform.Of(new GameObject("Look", canvas.Transform));
        // Anchors from (0.5, 0) to (1, 1) with no extra size make the look area cover the right
        // half of the canvas.
        look.AnchorMin = new Vector2(0.5f, 0);
        look.AnchorMax = Vector2.One;
        look.SizeDelta = Vector2.Zero;
        // Zero alpha keeps the area invisible while it still has a graphic beside its pointer
        // trigger.
        look.GameObject.AddComponent<Image>().Color = Vector4.Zero;
        look.GameObject.AddComponent<PointerTrigger>();
        var stick = RectTransform.Of(new GameObject("Stick", canvas.Transform)).Place(Vector2.Zero, new Vector2(400, 400), new Vector2(100, 100));
        stick.GameObject.AddComponent<Image>().Sprite = "hud/stick";
        stick.GameObject.AddComponent<PointerTrigger>();
        string[] actions = [InputActions.Jump, InputActions.Sprint, InputActions.PickUp, InputActions.Drone, InputActions.Teleport, InputActions.Pause];
        for (int i = 0; i < actions.Length; i++)
        {
            // A step of 180 leaves 20 units between buttons 160 wide; the sixth sits at x = -1000.
            var b = RectTransform.Of(new GameObject(actions[i], canvas.Transform)).Place(new Vector2(1, 0), new Vector2(160, 160), new Vector2(-100 - 180 * i, 100));
            b.GameObject.AddComponent<Image>().Sprite = "hud/button";
            b.GameObject.AddComponent<Button>().BoundAction = actions[i];
            var label = RectTransform.Of(new GameObject("Label", b.Transform)).Stretch().GameObject.AddComponent<Text>();
            label.Value = actions[i];
            label.Alignment = TextAnchor.MiddleCenter;
        }
        for (int i = 0; i < 20; i++)
        {
            // Rows 48 high at a step of 50 leave a gap of 2; the last one is at y = -990.
            var row = RectTransform.Of(new GameObject("Item" + i, canvas.Transform)).Place(new Vector2(0, 1), new Vector2(300, 48), new Vector2(40, -40 - 50 * i));
            row.GameObject.AddComponent<Image>().Sprite = "hud/item";
            var t = RectTransform.Of(new GameObject("Count", row.Transform)).Stretch().GameObject.AddComponent<Text>();
            t.Value = "Batteries 0/5";
            t.Effects = TextEffects.Shadow;
        }
        var gauge = RectTransform.Of(new GameObject("Gauge", canvas.Transform)).Place(new Vector2(0.5f), new Vector2(120, 120), Vector2.Zero).GameObject.AddComponent<Image>();
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = 0.6f;
        var objective = RectTransform.Of(new GameObject("Objective", canvas.Transform)).Place(new Vector2(0.5f, 1), new Vector2(900, 120), new Vector2(0, -60)).GameObject.AddComponent<Text>();
        objective.Value = "Find a way into the old hotel and look for the key card of the generator room";
        objective.Alignment = TextAnchor.MiddleCenter;
        // One full cycle of the scripted input, so timing starts with the presses and drags under
        // way.
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        // The order matters: the events must see this frame's sample, and drawing must see what
        // the events changed.
        _input.Run(SystemPhase.FrameStart, _engine.Time);
        _ui.Events.Run(SystemPhase.FrameStart, _engine.Time);
        _ui.Collect(_list);
    }

    [Benchmark]
    public int CollectOnly()
    {
        _ui.Collect(_list);
        return _list.Count;
    }

    [Benchmark]
    public bool InputFacadeReads()
    {
        // The single bars do not short-circuit, so all four reads are made whatever the first ones
        // return.
        bool any = Hollowlight.Engine.Input.GetKey(Key.W) | Hollowlight.Engine.Input.Map.IsHeld(InputActions.Jump, _input.State);
        return any | Hollowlight.Engine.Input.GetAxis("Horizontal") > 0 | Hollowlight.Engine.Input.GetAxis("Mouse X") > 0;
    }
}
