using Hollowlight.Content.MechanismLab;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Scenarios;

/// <summary>The scenario runner itself: what a failure says, how steps hold and release keys, whose bindings and look it uses.</summary>
[Collection(Registries.Name)]
public sealed class ScenarioRunnerTests : ScenarioEngine
{
    private static Scenario InGallery(string name) => Scenario.In(name, MechanismLabScene.Name).WaitForControl();

    public static TheoryData<string, string, string> Failures => new()
    {
        // What the second step does, how the runner names it, and why it failed.
        { "walk to an unknown name", "walk to NoSuchThing (within 0.50 m)", "nothing in the scene is called 'NoSuchThing'" },
        { "look at a name that fits many", "look at Look", "fits" },
        { "walk through the entrance's back wall", "walk to (0.00, 0.00, -30.00) (within 0.50 m)", "the walk is stuck" },
        { "wait for what never comes", "wait until the moon rises", "it did not happen within 1.0 s" },
        { "check what does not hold", "check that the hall is upside down", "it does not hold" },
        { "press an action left without a key", "press PickUp", "the action 'PickUp' has no key bound to it" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_names_its_step_and_where_the_player_stood(string what, string step, string why)
    {
        var s = InGallery("failing");
        switch (what)
        {
            case "walk to an unknown name": s.WalkTo("NoSuchThing"); break;
            case "look at a name that fits many": s.LookAt("Look"); break;
            case "walk through the entrance's back wall": s.WalkTo(TargetRef.At(0f, 0f, -30f)); break;
            case "wait for what never comes": s.WaitUntil("the moon rises", _ => false, timeout: 1f); break;
            case "check what does not hold": s.Check("the hall is upside down", _ => false); break;
            default:
                s.Press(InputActions.PickUp);
                break;
        }
        s.Wait(1f);
        if (what.StartsWith("press", StringComparison.Ordinal))
        {
            Engine.Scenes.Register(MechanismLabScene.Name, scene => MechanismLabScene.Build(Engine, scene));
            InputSystem.Of(Engine).Map.Rebind(InputActions.PickUp);
        }

        var result = ScenarioHost.Run(Engine, s);

        Assert.False(result.Passed);
        Assert.Equal(2, result.FailedStep);
        Assert.StartsWith($"Scenario 'failing' failed at step 2 of 3 ({step}) after ", result.Message);
        Assert.Contains(why, result.Message);
        Assert.Matches(@"the player stood at \(-?\d+\.\d\d, -?\d+\.\d\d, -?\d+\.\d\d\) facing -?\d+°", result.Message);
        Assert.True(result.Message.Contains("; ahead: '") || result.Message.Contains("nothing ahead"), result.Message);
    }

    [Fact]
    public void Actions_are_pressed_through_the_players_own_bindings()
    {
        // The player moved pick-up to G: F would do nothing, and the card walkthrough still opens the door.
        Engine.Scenes.Register(MechanismLabScene.Name, scene => MechanismLabScene.Build(Engine, scene));
        Engine.Scenes.LoadSceneNow(MechanismLabScene.Name);
        InputSystem.Of(Engine).Map.Rebind(InputActions.PickUp, Key.G);
        var pressed = new HashSet<Key>();
        var runner = new ScenarioRunner(GalleryScenarios.Create("card"), Engine);
        InputSystem.Of(Engine).Source = new CompositeInputSource(runner, new KeyProbe(pressed));
        for (int frame = 0; frame < 60 * 60 && !runner.IsFinished; frame++) Engine.Tick(1f / 60f);
        Assert.True(runner.Result is { Passed: true }, runner.Result?.Message ?? "the walkthrough did not finish in a minute");
        Assert.Contains(Key.G, pressed);
        Assert.DoesNotContain(Key.F, pressed);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(4f, true)]
    public void The_look_learns_how_far_the_players_mouse_turns_the_view(float sensitivity, bool invertY)
    {
        // However the player set the mouse up, aiming at the card and the reader works the same.
        var settings = DesktopSettings.Of(Engine);
        settings.MouseSensitivity = sensitivity;
        settings.InvertY = invertY;
        var result = ScenarioHost.Run(Engine, GalleryScenarios.Create("card"));
        Assert.True(result.Passed, result.Message);
    }

    [Fact]
    public void On_screen_controls_are_tapped_where_they_are_drawn()
    {
        // A finger on the HUD's DRONE button hands the controls to the drone; a second tap takes them back.
        var s = InGallery("tap")
            .Tap(Hollowlight.Game.UI.HudNames.DroneButton)
            .WaitUntil("the drone flies", c => c.Pawn.Flying, 3f)
            .Tap(Hollowlight.Game.UI.HudNames.DroneButton)
            .WaitUntil("the player walks again", c => !c.Pawn.Flying, 3f);
        var result = ScenarioHost.Run(Engine, s);
        Assert.True(result.Passed, result.Message);
    }

    [Fact]
    public void Kit_anchors_resolve_by_name_with_their_facing()
    {
        // The lab is built on the level kit: its start is an anchor facing +z, and the scenario turns back to it.
        var s = Scenario.In("anchors", Hollowlight.Content.PlayerLab.PlayerLabScene.Name)
            .WaitForControl()
            .Face(90f)
            .Face("PlayerStart")
            .Check("the view faces the way the start does", c => MathF.Abs(ScenarioPawn.DeltaAngle(c.Pawn.Yaw, 0f)) < 2.5f)
            .Check("the start anchor is where the lab puts it, with its facing",
                c => c.Targets.TryResolve("PlayerStart", out var t, out _) && t.Yaw is { } yaw && MathF.Abs(yaw) < 0.01f
                    && System.Numerics.Vector3.Distance(t.Position, Hollowlight.Content.PlayerLab.PlayerLabScene.PlayerStart) < 0.01f)
            .Check("a plain object has no facing", c => c.Targets.TryResolve("Key card", out var t, out _) && t.Yaw is null);
        var result = ScenarioHost.Run(Engine, s);
        Assert.True(result.Passed, result.Message);
    }

    [Fact]
    public void A_tap_lasts_one_frame_and_a_key_held_down_outlives_its_step_until_released()
    {
        // No scene needed: these steps only press keys.
        var s = Scenario.In("keys", "none")
            .HoldDown(Key.K)
            .Press(Key.J)
            .Wait(0.1f)
            .Release(Key.K);
        var runner = new ScenarioRunner(s, Engine);
        InputSystem.Of(Engine).Source = runner;
        var state = InputSystem.Of(Engine).State;
        var log = new List<string>();
        for (int frame = 1; frame <= 20 && !runner.IsFinished; frame++)
        {
            Engine.Tick(1f / 60f);
            log.Add($"{frame}:{(state.GetKey(Key.K) ? "K" : "-")}{(state.GetKey(Key.J) ? "J" : "-")}");
        }
        Assert.True(runner.Result!.Passed, runner.Result.Message);
        // K down on the first frame and through the wait; J down for one frame only; K up with the release.
        Assert.Equal("1:K-", log[0]);
        Assert.Equal("2:KJ", log[1]);
        Assert.Equal("3:K-", log[2]);
        Assert.Equal(1, log.Count(l => l.EndsWith('J')));
        Assert.EndsWith("--", log[^1]);
    }

    [Fact]
    public void Steps_passed_over_when_their_work_is_done_take_no_time()
    {
        var s = Scenario.In("skips", "none")
            .Unless("it is done already", _ => true, steps => steps.WaitUntil("never", _ => false, timeout: 1f).Press(Key.J));
        var result = ScenarioHost.Play(Engine, s);
        Assert.True(result.Passed, result.Message);
        Assert.True(result.Frames <= 3, $"{result.Frames} frames for two passed-over steps");
    }

    [Fact]
    public void A_standing_rule_plays_its_steps_each_time_its_condition_holds_and_the_interrupted_step_goes_on()
    {
        // A panel that opens twice during a wait (the hint pop-up): the rule answers it each time, then the wait ends.
        bool shown = false;
        var s = Scenario.In("rules", "none")
            .Whenever("the panel is shown", _ => shown, r => r.Press(Key.J).WaitUntil("the panel has gone", _ => !shown, 2f))
            .Wait(0.5f);
        var runner = new ScenarioRunner(s, Engine);
        InputSystem.Of(Engine).Source = runner;
        var state = InputSystem.Of(Engine).State;
        int presses = 0;
        for (int frame = 1; frame <= 120 && !runner.IsFinished; frame++)
        {
            if (frame is 5 or 15) shown = true;
            Engine.Tick(1f / 60f);
            if (state.GetKeyDown(Key.J)) { presses++; shown = false; }
        }
        Assert.True(runner.Result is { Passed: true }, runner.Result?.Message);
        Assert.Equal(2, presses);
        Assert.Equal(2, runner.Context.Rules.Single().Played);
    }

    /// <summary>Sampled after the runner: notes every key that went down.</summary>
    private sealed class KeyProbe(HashSet<Key> pressed) : IInputSource
    {
        public void Sample(InputState state, GameTime time)
        {
            for (var k = Key.A; k <= Key.Z; k++)
                if (state.GetKeyDown(k)) pressed.Add(k);
        }
    }
}
