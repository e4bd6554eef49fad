/*
 * Checks that input, UI and behaviours meet in the right order inside a running engine. A scripted
 * source feeds the input system, the button's click handler writes to a Reader's log and the
 * Reader's Update adds its own line, so the order of the lines shows which ran first. The other
 * tests cover a script that cannot be loaded and static facades when one engine replaces another.
 */
using System.Numerics;
using Hollowlight.Engine.Tests.Support;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class EndToEndTests
{
    /// <summary>Records, in its Update, what the frame's input and UI looked like.</summary>
    private sealed class Reader : Behaviour
    {
        public int ClicksSeenInUpdate;
        public int Clicks;
        public List<string> Log { get; } = new();

        protected override void Update()
        {
            // The two counters differ only when a click came since the last Update, so a change is
            // logged once.
            if (Clicks != ClicksSeenInUpdate)
            {
                ClicksSeenInUpdate = Clicks;
                Log.Add($"frame {Time.FrameCount}: click seen, pointers {Engine.Input.PointerCount}");
            }
        }
    }

    [Fact]
    public void A_scripted_tap_clicks_the_button_before_the_frames_updates_run()
    {
        using var f = new UiFixture();
        var button = f.Button("Pause", new(100, 100), new(200, 100));
        var reader = new GameObject("Reader").AddComponent<Reader>();
        button.OnClick.AddListener(() => { reader.Clicks++; reader.Log.Add($"frame {Time.FrameCount}: clicked"); });
        // The script counts pixels from the top, the button from the bottom: on a 1080 high screen
        // y 930 is 150 up, the middle of a button spanning 100..200.
        InputSystem.Of(f.Engine).Source = ScriptedInputSource.FromText("""
            0.10 pointer 1 down 200 930
            0.20 pointer 1 up
            0.30 key tap Escape
            """);
        button.BoundAction = InputActions.Pause;
        f.Engine.Run(30);
        // The release at 0.20 s and the key at 0.30 s click 6 frames apart, at 60 frames a second.
        // The lifted pointer still counts in its release frame; the key click involves no pointer.
        Assert.Equal(new[]
        {
            "frame 11: clicked", "frame 11: click seen, pointers 1",
            "frame 17: clicked", "frame 17: click seen, pointers 0",
        }, reader.Log);
    }

    [Fact]
    public void A_missing_script_file_is_logged_and_replays_nothing()
    {
        var log = new CapturingLoggerFactory();
        var src = ScriptedInputSource.FromFile(Path.Combine(Path.GetTempPath(), "no-such-dir-hl", "walk.txt"), log.CreateLogger("Script"));
        Assert.True(src.IsFinished);
        Assert.Contains(log.Errors, e => e.Contains("walk.txt"));
    }

    [Fact]
    public void The_facades_follow_the_engine_that_is_current()
    {
        using (var first = new GameEngine())
        {
            var src = new ManualInputSource();
            InputSystem.Of(first).Source = src;
            src.Next(s => s.SetKey(Key.W, true));
            first.Tick(1 / 60f);
            Assert.True(Engine.Input.GetKey(Key.W));
            Assert.Same(UISystem.Of(first).Events, EventSystem.Current);
        }
        // The first engine is disposed by now, so the W held there must not show through the
        // facade.
        using var second = new GameEngine();
        Assert.False(Engine.Input.GetKey(Key.W));
        Assert.Same(InputSystem.Of(second), Engine.Input.Current);
        Assert.Same(UISystem.Of(second).Events, EventSystem.Current);
    }
}
