/*
 * Checks two volumes that react to bodies entering them: a sensor that fires once for listed ids,
 * and a laser receiver that is lit while the right gun's marker is inside. Body makes a small
 * kinematic visitor at Away, Volume and Receiver build the locks, and MoveTo carries a visitor in
 * or out. Marker hangs a body under a gun, and the gun's id decides whether the receiver answers.
 * Outcomes are counted by listeners added after the build.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Locks;

[Collection(Registries.Name)]
public sealed class SensorAndLaserTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly Vector3 Away = new(0, 0.5f, -10f);

    // A small kinematic body, far from the volumes; with an id when it carries a body sensor.
    private GameObject Body(string name, int? id, Transform? parent = null)
    {
        _f.Engine.BeginBuild();
        var go = new GameObject(name, parent);
        go.Transform.Position = Away;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        // A null id leaves the sensor component off, so the body has nothing to be recognised by.
        if (id is int value) go.AddComponent<CharactorSensor>().id = value;
        _f.Engine.EndBuild();
        return go;
    }

    /// <summary>
    /// The body jumps instead of travelling, so it touches nothing on the way. The run lets physics
    /// notice the overlap or its end before the test goes on.
    /// </summary>
    private void MoveTo(GameObject body, Vector3 position)
    {
        body.Transform.Position = position;
        _f.Engine.Run(3);
    }

    private Sensor Volume(params int[] ids)
    {
        _f.Engine.BeginBuild();
        var sensor = LockVisuals.SensorVolume("Gate", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), null, ids);
        _f.Engine.EndBuild();
        _f.Engine.Tick(GameWorld.Frame);
        return sensor;
    }

    /// <summary>
    /// The volume accepts 2 and 5. Id 3 carries a sensor with the wrong id and null carries none,
    /// and both leave the collider on for a later visitor.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(null, false)]
    public void A_sensor_fires_only_for_the_ids_it_accepts(int? id, bool fires)
    {
        var sensor = Volume(2, 5);
        int successes = 0;
        sensor.success.AddListener(() => successes++);
        var body = Body("Visitor", id);

        MoveTo(body, new Vector3(0, 0.5f, 0));
        MoveTo(body, Away); // leaving does nothing

        Assert.Equal(fires ? 1 : 0, successes);
        Assert.Equal(!fires, sensor.m_collider!.Enabled);
        // The entry is logged in each row, so a refused body is known to have reached the volume
        // and the zero count is not due to a missed contact.
        Assert.Contains(_f.World.Logs.Entries, e => e.Message.Contains("'Visitor' entered"));
    }

    [Fact]
    public void After_firing_on_id_5_a_sensor_ignores_every_later_body()
    {
        var sensor = Volume(2, 5);
        int successes = 0;
        sensor.success.AddListener(() => successes++);
        var player = Body("Player", 5);
        var other = Body("Monster", 2);

        MoveTo(player, new Vector3(0, 0.5f, 0));
        // Id 2 is on the list, so it is the spent sensor that refuses this body, not its id. The
        // player then leaves and enters again to try the id that fired.
        MoveTo(other, new Vector3(0.3f, 0.5f, 0));
        MoveTo(player, Away);
        MoveTo(player, new Vector3(0, 0.5f, 0));

        Assert.Equal(1, successes);
    }

    [Fact]
    public void The_players_own_sensor_is_accepted_by_its_id()
    {
        var sensor = Volume(0);
        int successes = 0;
        sensor.success.AddListener(() => successes++);
        var player = Body("PlayerBody", null);
        _f.Engine.BeginBuild();
        // The id comes from a PlayerCollision here. Body got null, so no CharactorSensor could be
        // accepted in its place.
        player.AddComponent<PlayerCollision>().id = 0;
        _f.Engine.EndBuild();

        MoveTo(player, new Vector3(0, 0.5f, 0));

        Assert.Equal(1, successes);
    }

    private (LaserLock Receiver, List<string> Outcomes) Receiver(int id)
    {
        _f.Engine.BeginBuild();
        var receiver = LockVisuals.LaserReceiver("Receiver", new Vector3(0, 1, 0), id);
        _f.Engine.EndBuild();
        _f.Engine.Tick(GameWorld.Frame);
        var log = new List<string>();
        receiver.done.AddListener(() => log.Add("done"));
        receiver.defeat.AddListener(() => log.Add("defeat"));
        return (receiver, log);
    }

    /// <summary>
    /// The marker itself carries no id and is tied to the gun by being its child. The gun's build
    /// is closed before Body opens its own.
    /// </summary>
    private GameObject Marker(int gunId)
    {
        _f.Engine.BeginBuild();
        var gun = new GameObject("LaserGun" + gunId).AddComponent<LaserGun>();
        gun.id = gunId;
        _f.Engine.EndBuild();
        return Body("HitPos", null, gun.Transform);
    }

    [Fact]
    public void A_flickering_beam_runs_done_and_defeat_alternately_and_swaps_the_look()
    {
        var (receiver, outcomes) = Receiver(id: 1);
        // Taken before the first hit, so the later checks can prove that defeat brings back this
        // very material and that materialDefeat holds it.
        var unlit = receiver.meshRenderer!.Material;
        var marker = Marker(gunId: 1);

        // Two full trips in and out. Unlike the sensor, the receiver is not spent by its first
        // success and answers each entry and exit.
        MoveTo(marker, new Vector3(0, 1, 0));
        Assert.Same(receiver.materialDone, receiver.meshRenderer.Material);
        Assert.True(receiver.isdone);
        MoveTo(marker, Away);
        Assert.Same(unlit, receiver.meshRenderer.Material);
        MoveTo(marker, new Vector3(0, 1, 0));
        MoveTo(marker, Away);

        Assert.Same(unlit, receiver.materialDefeat);
        Assert.Equal(["done", "defeat", "done", "defeat"], outcomes);
        Assert.False(receiver.isdone);
    }

    [Fact]
    public void Another_emitters_beam_and_a_plain_body_leave_the_receiver_unlit()
    {
        var (receiver, outcomes) = Receiver(id: 1);
        var other = Marker(gunId: 2);
        // This body's sensor has the same id as the receiver, but there is no gun above it, so a
        // matching number alone does not light it.
        var stray = Body("Stray", 1);

        MoveTo(other, new Vector3(0, 1, 0));
        MoveTo(stray, new Vector3(0, 1, 0));
        // Leaving is tried too: a beam that never lit the receiver must not run defeat.
        MoveTo(other, Away);

        Assert.Empty(outcomes);
        Assert.False(receiver.isdone);
    }
}
