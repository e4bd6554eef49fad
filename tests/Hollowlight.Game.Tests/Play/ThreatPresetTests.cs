using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Play;

[Collection(Registries.Name)]
public sealed class ThreatPresetTests
{
    /// <summary>The running speed the first wing gives its chasing monster (a sprint is slightly slower).</summary>
    private const float MonsterSpeed = 6f;

    private const float Sprint = 5.6f;

    private static NpcWorld World(PlayDifficulty threat, Vector3 playerStart, bool wall = false)
    {
        var w = new NpcWorld(playerStart, wall);
        DesktopSettings.Of(w.Engine).Threat = threat;
        w.Tick();
        return w;
    }

    [Theory]
    // head start (m), route (m), preset, caught: a player at a sprint along a straight route, the monster at 6 m/s.
    [InlineData(13f, 25f, PlayDifficulty.Calm, false)]     // the first wing's chase (13 m ahead, 25 m): escaped at every preset
    [InlineData(13f, 25f, PlayDifficulty.Standard, false)]
    [InlineData(13f, 25f, PlayDifficulty.Tense, false)]
    [InlineData(8f, 40f, PlayDifficulty.Calm, false)]      // a tight start: only Tense's pace and reach catch
    [InlineData(8f, 40f, PlayDifficulty.Standard, false)]
    [InlineData(8f, 40f, PlayDifficulty.Tense, true)]
    [InlineData(6f, 40f, PlayDifficulty.Calm, false)]      // a hopeless start as designed: Calm's slower monster lets it go
    [InlineData(6f, 40f, PlayDifficulty.Standard, true)]
    [InlineData(6f, 40f, PlayDifficulty.Tense, true)]
    public void A_sprinting_player_on_the_route_is_caught_or_escapes_by_the_preset(float headStart, float route, PlayDifficulty threat, bool caught)
    {
        // Both on the walkable floor (z from -30 to 60) from start to end.
        using var w = World(threat, new Vector3(0f, 0f, -10f));
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, -10f - headStart));
        monster.speedRun = MonsterSpeed;
        monster.Chase();
        var at = w.Player.Transform.Position;
        float end = at.Z + route;
        float closest = float.MaxValue;
        while (at.Z < end && !w.Player.isDie)
        {
            at.Z = MathF.Min(at.Z + Sprint * NpcWorld.Frame, end);
            w.Player.PlayerTeleport(at);
            w.Tick();
            closest = MathF.Min(closest, Vector3.Distance(monster.Transform.Position, w.Player.Transform.Position));
        }
        Assert.True(caught == w.Player.isDie, $"{threat} from {headStart} m: closest {closest:0.00} m, caught {w.Player.isDie}");
        float expectedPace = MonsterSpeed * Hollowlight.Game.Core.ThreatTuning.For(threat).SpeedFactor;
        if (!caught) Assert.Equal(expectedPace, monster.agent!.Speed, 3);
    }

    [Theory]
    [InlineData(PlayDifficulty.Calm, true)]
    [InlineData(PlayDifficulty.Standard, false)]
    [InlineData(PlayDifficulty.Tense, false)]
    public void Only_Calm_holds_the_catch_back_for_a_moment_when_the_player_comes_back_into_sight(PlayDifficulty threat, bool grace)
    {
        // The player waits behind the wall across the floor (z 10), then steps out 2 m in front of a monster that
        // stands still (running speed 0), within every preset's reach.
        using var w = World(threat, new Vector3(0f, 0f, 13f), wall: true);
        var monster = w.Spawn<BanbigControl>(new Vector3(0f, 0f, 5f));
        monster.speedRun = 0f;
        monster.Chase();
        w.Run(0.5f);
        Assert.False(w.Player.isDie);

        w.Player.PlayerTeleport(new Vector3(0f, 0f, 7f));
        w.Run(1.2f);
        Assert.Equal(grace, !w.Player.isDie);
        if (!grace) return;
        Assert.True(monster.InGrace);
        Assert.True(w.RunUntil(() => w.Player.isDie, 1f), "caught once the grace is over");
        Assert.False(monster.InGrace);
    }
}
