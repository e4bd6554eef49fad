using System.Numerics;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Chapters;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Play;

/// <summary>
/// The show wing's chase on its own level at each threat preset: the player leaves respawn 2 after a reaction time
/// and keeps to the route to the freight lift at a sprint or a walk, frame by frame; the monster hunts it from door 1
/// on its own navigation.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter2ThreatTests
{
    private static readonly Vector3[] Route = [V(26f, 92f), V(28.6f, 90.25f), V(59.7f, 90.25f), V(59.7f, 127.7f), V(87.7f, 127.7f), V(87.7f, 143.6f)];

    private static Vector3 V(float x, float z) => new(x, 0f, z);

    private static Vector3 OnRoute(float distance)
    {
        for (int i = 1; i < Route.Length; i++)
        {
            float leg = Vector3.Distance(Route[i - 1], Route[i]);
            if (distance <= leg) return Vector3.Lerp(Route[i - 1], Route[i], distance / leg);
            distance -= leg;
        }
        return Route[^1];
    }

    [Theory]
    // preset, the player's speed (m/s), seconds before it starts running, caught
    [InlineData(PlayDifficulty.Calm, 5.6f, 0.6f, false)]
    [InlineData(PlayDifficulty.Standard, 5.6f, 0.6f, false)]
    [InlineData(PlayDifficulty.Tense, 5.6f, 0.6f, false)]
    [InlineData(PlayDifficulty.Calm, 3.0f, 0.6f, true)]
    [InlineData(PlayDifficulty.Standard, 3.0f, 0.6f, true)]
    [InlineData(PlayDifficulty.Tense, 3.0f, 0.6f, true)]
    [InlineData(PlayDifficulty.Calm, 5.6f, 2.5f, false)]
    [InlineData(PlayDifficulty.Standard, 5.6f, 2.5f, true)]
    [InlineData(PlayDifficulty.Tense, 5.6f, 2.5f, true)]
    public void The_chase_on_the_level_is_caught_or_escaped_by_the_preset(PlayDifficulty threat, float speed, float reaction, bool caught)
    {
        using var l = new Chapter2Level();
        DesktopSettings.Of(l.Engine).Threat = threat;
        l.Run(6f);
        l.Player.PlayerTeleport(l.Points.respawnPoint[2].Position, l.Points.respawnPoint[2].Rotation);
        l.Chapter.SaveData(2);
        l.Chapter.SetStep(37);
        Assert.True(l.RunUntil(() => l.Chapter.step == 41, 22f));
        l.Tick();
        var monster = l.Chapter.banbigControl!;
        l.Run(reaction);
        float gap = float.MaxValue, travelled = 0f, length = 0f;
        for (int i = 1; i < Route.Length; i++) length += Vector3.Distance(Route[i - 1], Route[i]);
        int frame = 0;
        while (travelled < length && !l.Player.isDie && frame++ < 60 * 60)
        {
            travelled = MathF.Min(length, travelled + speed * Chapter2Level.Frame);
            l.Player.PlayerTeleport(OnRoute(travelled));
            l.Tick();
            gap = MathF.Min(gap, Vector3.Distance(monster.Transform.Position, l.Player.Transform.Position));
        }
        l.Run(0.5f);
        string outcome = $"{threat} at {speed} m/s after {reaction} s: closest {gap:0.0} m, {(l.Player.isDie ? $"caught {travelled:0} m along" : "escaped")}";
        Console.WriteLine(outcome);
        Assert.True(caught == l.Player.isDie, outcome);
        if (!caught) Assert.True(gap > BanbigControl.KillReach * Hollowlight.Game.Core.ThreatTuning.For(threat).ReachFactor, outcome);
    }
}
