/*
 * Walks the real player rig through a trigger volume and checks the events it raises. The side on
 * which the player leaves decides: the far side gives enter, the near side exit, and done follows
 * enter until it has run once, or again after SetDone(false). The listeners write to _calls in
 * firing order, and done also saves a respawn index through the chapter. Tests move the player
 * with Walk or by teleport and then compare _calls.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Revive;

using Key = Hollowlight.Engine.Key;

/// <summary>The real player rig walking through a gate across a corridor, facing +Z.</summary>
[Collection(Registries.Name)]
public sealed class CheckPointTests : IDisposable
{
    private readonly PlayerWorld _world;
    private CheckPoint _gate = null!;
    private readonly List<string> _calls = [];
    private ChapterProbe _chapter = null!;

    public sealed class ChapterProbe : ChapterManager;

    public CheckPointTests()
    {
        _world = new PlayerWorld(w =>
        {
            PlayerWorld.Box("Floor", new Vector3(-5f, -1f, -10f), new Vector3(5f, 0f, 20f), PlayerLayers.Ground);
            var points = new GameObject("Points").AddComponent<PointManager>();
            var go = new GameObject("Gate");
            go.Transform.Position = new Vector3(0f, 1f, 3f);
            var box = go.AddComponent<BoxCollider>();
            // The volume spans z 2.5 to 3.5, so the walk targets 1 and 5 leave the player clear of
            // it on either side.
            box.Size = new Vector3(6f, 2f, 1f);
            box.IsTrigger = true;
            _gate = go.AddComponent<CheckPoint>();
            points.checkPoint.Add(go);
            _chapter = new GameObject("Chapter").AddComponent<ChapterProbe>();
            _chapter.pointManager = points;
            _gate.done.AddListener(() => { _calls.Add("done"); _chapter.SaveData(3); });
            _gate.enter.AddListener(() => _calls.Add("enter"));
            _gate.exit.AddListener(() => _calls.Add("exit"));
        });
    }

    public void Dispose() => _world.Dispose();

    private float Z => _world.Feet.Z;

    private void Walk(Key key, Func<bool> until)
    {
        // Holds the key until the condition is met or 10 s pass. The 0.6 s after release lets the
        // player come to rest, so leftover motion does not run into the next step.
        _world.Key(key, true);
        Assert.True(_world.RunUntil(until, 10f), "the walk never got there");
        _world.Key(key, false);
        _world.Run(0.6f);
    }

    [Fact]
    public void Forward_twice_runs_enter_twice_and_done_once_and_sets_the_respawn_index_once()
    {
        Walk(Key.W, () => Z > 5f);
        Assert.Equal(["enter", "done"], _calls);
        Assert.Equal(3, _chapter.pointManager!.indexRespawnPoint);
        Assert.True(_gate.isdone);

        // Moved away from 3 so that a second done would show, as its listener would write 3 again.
        _chapter.pointManager.indexRespawnPoint = 1; // a later gate moved it on
        _world.Player.PlayerTeleport(new Vector3(0f, 0f, 0f));
        _world.Run(0.3f);
        Walk(Key.W, () => Z > 5f);
        Assert.Equal(["enter", "done", "enter"], _calls);
        Assert.Equal(1, _chapter.pointManager.indexRespawnPoint);
    }

    [Fact]
    public void Backwards_through_the_gate_runs_exit_only_and_stepping_in_and_back_counts_as_exit()
    {
        // Starts beyond the gate; the player still faces +Z, so S walks it backwards through the
        // volume.
        _world.Player.PlayerTeleport(new Vector3(0f, 0f, 6f));
        _world.Run(0.3f);
        Walk(Key.S, () => Z < 1f);
        Assert.Equal(["exit"], _calls);

        Walk(Key.W, () => Z > 3f); // into the volume, past its middle
        Walk(Key.S, () => Z < 1f); // and back out where it came in
        Assert.Equal(["exit", "exit"], _calls);
        Assert.False(_gate.isdone);
    }

    [Fact]
    public void A_re_armed_gate_runs_done_again_and_only_the_player_passes()
    {
        Walk(Key.W, () => Z > 5f);
        // Re-arms the gate before the crate moves, so a crate taken for the player would add
        // entries to _calls.
        _gate.SetDone(false);
        var crate = new GameObject("Crate");
        crate.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = crate.AddComponent<Rigidbody>();
        // The crate moves by its position alone: into the volume at z 3, then out on the far side
        // at z 6, the route that counts as enter for the player.
        body.IsKinematic = true;
        crate.Transform.Position = new Vector3(2f, 1f, 3f);
        _world.Run(0.2f);
        crate.Transform.Position = new Vector3(2f, 1f, 6f);
        _world.Run(0.2f);
        Assert.Equal(["enter", "done"], _calls);

        _world.Player.PlayerTeleport(new Vector3(0f, 0f, 0f));
        _world.Run(0.3f);
        Walk(Key.W, () => Z > 5f);
        Assert.Equal(["enter", "done", "enter", "done"], _calls);
    }
}
