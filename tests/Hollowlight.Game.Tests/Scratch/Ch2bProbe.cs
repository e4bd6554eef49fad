/*
 * Puts the player into the Chapter 2 level, walks it along z = 40 through a scenario and prints
 * its path, then prints the colliders a capsule overlaps or hits there. Nothing is asserted; the
 * result is read from the test output.
 */
using System.Numerics;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Chapters;
using Hollowlight.Game.Tests.Support;
using Xunit.Abstractions;

namespace Hollowlight.Game.Tests.Scratch;

[Collection(Registries.Name)]
public sealed class Ch2bProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var l = new Chapter2Level();
        l.Run(6f);
        var s = Scenario.In("probe", Hollowlight.Content.Chapters.Chapter2Scene.Name)
            .WaitUntil("put", _ => { l.Player.PlayerTeleport(new Vector3(3.5f, 0.05f, 40f)); return true; }, 1f)
            .Wait(0.3f)
            .WalkTo(TargetRef.At(8f, 0f, 40f), within: 0.3f, timeout: 8f);
        var runner = new ScenarioRunner(s, l.Engine);
        Hollowlight.Engine.InputSystem.Of(l.Engine).Source = runner;
        int f = 0;
        // Stops after 600 ticks of 1/30 s, 20 s of game time, if the scenario has not finished.
        while (!runner.IsFinished && f++ < 600)
        {
            l.Engine.Tick(1f / 30f);
            if (f % 5 == 0) output.WriteLine($"{f}: {l.Player.Transform.Position} grounded={l.Player.playerController?._character?.IsGrounded}");
        }
        output.WriteLine(runner.Result?.Message ?? "unfinished");
        var hits = new Collider[32];
        // Returns how many entries of the buffer were filled; the rest stay null, so the loop
        // stops at n.
        int n = Physics.OverlapCapsule(new Vector3(6.3f, 0.4f, 40.1f), new Vector3(6.3f, 1.6f, 40.1f), 0.36f, hits);
        for (int i = 0; i < n; i++) output.WriteLine($"overlap {hits[i].GameObject.Name} parent {hits[i].Transform.Parent?.Name} {hits[i].GetType().Name} {hits[i].Bounds}");
        // Sweeps from x = 5.6 along +X for 3 units, past the overlap spot at 6.3.
        if (Physics.CapsuleCast(new Vector3(5.6f, 0.4f, 40.1f), new Vector3(5.6f, 1.6f, 40.1f), 0.35f, Vector3.UnitX, out var hit, 3f))
            output.WriteLine($"cast hits {hit.Collider.GameObject.Name} parent {hit.Collider.Transform.Parent?.Name} at {hit.Point} {hit.Collider.Bounds}");
    }
}
