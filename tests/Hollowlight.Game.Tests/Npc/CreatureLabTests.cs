/*
 * Runs the creature lab scene without a window and plays through its chases, its respawn and its
 * patrol. The constructor loads the scene with a scripted input source, and the tests then place
 * the player, hold keys or call the director, and step frames until a condition holds. Player and
 * Director look up the current objects on each use. Dispose ends the engine and clears the static
 * state that would outlive it.
 */
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Engine;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Npc;

/// <summary>The creature lab headless: the chase finds the player wherever it hides, the line starts it, a death is undone.</summary>
[Collection(Registries.Name)]
public sealed class CreatureLabTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly ManualInputSource _input = new();

    public CreatureLabTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine(_logs);
        InputSystem.Of(_engine).Source = _input;
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadSceneNow(CreatureLabScene.Name);
        _engine.Tick(Frame);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        // The crosshair is a static reference too and is reset separately, so the next test does
        // not find one from a disposed engine.
        Crosshair.ins = null;
    }

    private static Player Player => Player.ins!;
    private CreatureLabDirector Director => EngineObject.FindObjectOfType<CreatureLabDirector>()!;

    /// <summary>
    /// Tests the condition before each frame and once more at the end, so a condition met by the
    /// very last frame still counts. The time is simulated: 3 s is about 180 frames, however long
    /// they take to run.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / Frame && !condition(); i++) _engine.Tick(Frame);
        return condition();
    }

    [Theory]
    [InlineData(0f, -33f)]     // the hub, out of the arena through its entrance
    [InlineData(3f, -4f)]      // inside the L-shaped screen
    [InlineData(-8f, 2.3f)]    // tucked behind a pillar
    [InlineData(-6.5f, 12.5f)] // between the shelves, near the cage
    [InlineData(-35f, 10f)]    // the route hall, behind the crates
    [InlineData(34f, -21f)]    // the far end of the jester's bay
    public void The_chase_reaches_the_player_wherever_it_stands(float x, float z)
    {
        Player.PlayerTeleport(new Vector3(x, 0f, z));
        _engine.Tick(Frame); _engine.Tick(Frame);
        Director.StartChase();
        var monster = Director.chaseMonster!;
        Assert.True(RunUntil(() => Player.isDie, 30f), $"the monster stalled at {monster.Transform.Position}");
        // The last argument compares to one decimal place, which absorbs small errors in the final
        // position.
        Assert.Equal(BanbigControl.KillPullDistance, Vector3.Distance(monster.Transform.Position, Player.Transform.Position), 1);
        // A chase that succeeds but logs a warning still fails the test; audio messages are
        // exempt.
        Assert.DoesNotContain(_logs.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning && e.Category != "Audio");
    }

    [Fact]
    public void Crossing_the_yellow_line_lets_the_monster_out_and_a_death_is_undone_at_the_hub()
    {
        // Starts 3 m short of the line, so the player has to cross it by walking with the W key
        // held.
        Player.PlayerTeleport(new Vector3(0f, 0f, CreatureLabScene.ChaseLineZ - 3f));
        _engine.Tick(Frame); _engine.Tick(Frame);
        _input.Next(s => s.SetKey(Key.W, true));
        Assert.True(RunUntil(() => Director.Chases == 1, 3f), $"player at {Player.Transform.Position}");
        _input.Next(s => s.SetKey(Key.W, false));
        Assert.True(RunUntil(() => Player.isDie, 20f));
        // The monster's strike (an event of its attack animation) shakes the view with "killplayer".
        Assert.True(RunUntil(() => Hollowlight.Game.Audio.AudioManager.ins!.LastSound == Hollowlight.Game.Core.Constant.killplayer, 1.5f));
        // Waits one second beyond the director's own delay, so the test follows if respawnDelay is
        // changed.
        Assert.True(RunUntil(() => !Player.isDie, Director.respawnDelay + 1f));
        Assert.True(Vector3.Distance(Player.Transform.Position, CreatureLabScene.PlayerStart) < 0.5f);
        Assert.Equal(CreatureLabScene.CagePoint, Director.chaseMonster!.Transform.Position);
        Assert.True(Player.canControl);
        // Armed again: the next crossing (here the C key) starts a second chase.
        _input.Next(s => s.SetKey(Key.C, true));
        _engine.Tick(Frame);
        Assert.Equal(2, Director.Chases);
    }

    [Fact]
    public void A_player_walking_into_a_monster_is_stopped_by_its_body()
    {
        var cage = CreatureLabScene.CagePoint;
        // Faces the player along +Z towards the cage, 3 m away, so holding W walks straight at the
        // monster.
        Player.PlayerTeleport(cage - new Vector3(0f, 0f, 3f), Quaternion.Identity);
        _engine.Tick(Frame);
        _input.Next(s => s.SetKey(Key.W, true));
        // The condition is never true, so this simply runs 2 s and its result is ignored.
        RunUntil(() => false, 2f);
        // The lower bound proves that the player advanced at least a metre, the upper one that it
        // was stopped before reaching the monster's centre.
        Assert.InRange(Player.Transform.Position.Z, cage.Z - 2f, cage.Z - 0.7f);
    }

    [Fact]
    public void The_route_monster_walks_its_whole_round()
    {
        var walker = Director.routeMonster!;
        Player.PlayerTeleport(CreatureLabScene.PlayerStart);
        var last = CreatureLabScene.RoutePoints[^1];
        // Measures on the floor plan only, leaving out height, and uses the same arrival distance
        // as the monster's own control class.
        Assert.True(RunUntil(() => Vector2.Distance(new(walker.Transform.Position.X, walker.Transform.Position.Z), new(last.X, last.Z)) < NpcControl.ArrivalDistance, 60f),
            $"the monster is at {walker.Transform.Position}");
    }
}
