/*
 * Tests the traffic light by itself, with the boat left at its dock: the order and length of the
 * phases, switching the cycle on and off, and a lamp head that follows it. The fixture's phases
 * add up to a cycle of 5 s, and the tests pick their moments inside a phase, away from its edges.
 * They read the lamp's colour, the isRedLight flag and the number of warning sounds.
 */
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Boat;

[Collection(Registries.Name)]
public sealed class TrafficLightTests
{
    [Theory]
    [InlineData(0.5f, "green", false)]
    [InlineData(2.5f, "yellow", false)]
    [InlineData(3.5f, "red", true)]
    [InlineData(4.9f, "red", true)]
    [InlineData(5.5f, "green", false)] // the next cycle
    [InlineData(7.5f, "yellow", false)]
    [InlineData(8.5f, "red", true)]
    public void The_cycle_runs_green_yellow_red_and_starts_over(float at, string colour, bool red)
    {
        using var f = new BoatFixture();
        Assert.Equal(TrafficLightSystem.Green, f.Lamp.Color);
        f.Light.OnActive(true);
        // Times past 5 s fall in the second cycle: 8.5 s is 3.5 s into it, which is red again.
        f.Run(at);
        var expected = colour switch { "green" => TrafficLightSystem.Green, "yellow" => TrafficLightSystem.Yellow, _ => TrafficLightSystem.Red };
        Assert.Equal(expected, f.Lamp.Color);
        Assert.Equal(red, f.Light.isRedLight);
    }

    [Fact]
    public void A_second_OnActive_true_starts_no_second_cycle_and_false_returns_to_idle_green()
    {
        using var f = new BoatFixture();
        f.Light.OnActive(true);
        f.Run(1f);
        f.Light.OnActive(true);
        f.Run(2.5f); // 3.5 s into the first cycle: red; a second cycle started at 1 s would still be green
        Assert.True(f.Light.isRedLight);
        f.Run(5f);   // through the next red
        // The clock stands at 8.5 s and reds began at 3 s and 8 s, one warning each; a second
        // cycle would have added more.
        Assert.Equal(2, f.World.Audio.Count(Constant.wavewarning));
        f.Light.OnActive(false);
        Assert.False(f.Light.isRedLight);
        Assert.False(f.Light.IsCycling);
        Assert.Equal(TrafficLightSystem.Green, f.Lamp.Color);
        // Longer than a whole cycle, so one that was still running would turn red and sound
        // another warning.
        f.Run(6f);
        Assert.Equal(TrafficLightSystem.Green, f.Lamp.Color);
        Assert.Equal(2, f.World.Audio.Count(Constant.wavewarning));
        f.Light.OnActive(true);
        // Red at 3.5 s shows that the new cycle began at green and did not resume where the old
        // one stopped.
        f.Run(3.5f);
        Assert.True(f.Light.isRedLight);
    }

    [Fact]
    public void The_lamp_head_lights_one_bulb_by_phase_and_shows_the_stop_sign_only_in_red()
    {
        using var f = new BoatFixture();
        f.World.Engine.BeginBuild();
        var head = new Hollowlight.Engine.GameObject("Head").AddComponent<TrafficLightLamp>();
        // The head's fields are filled in before EndBuild, in the same way as the fixture wires
        // its own components.
        head.source = f.Light;
        head.redBulb = new Material("r"); head.yellowBulb = new Material("y"); head.greenBulb = new Material("g");
        head.stopSign = new Hollowlight.Engine.GameObject("Stop");
        f.World.Engine.EndBuild();
        f.Light.OnActive(true);
        f.Run(0.5f);
        Assert.False(head.stopSign.ActiveSelf);
        // Black emission stands for an unlit bulb, so a lit one only has to differ from black.
        Assert.NotEqual(Rgba.Black, head.greenBulb.Emission);
        Assert.Equal(Rgba.Black, head.redBulb.Emission);
        f.Run(3f);
        Assert.True(head.stopSign.ActiveSelf);
        Assert.NotEqual(Rgba.Black, head.redBulb.Emission);
        Assert.Equal(Rgba.Black, head.greenBulb.Emission);
    }
}
