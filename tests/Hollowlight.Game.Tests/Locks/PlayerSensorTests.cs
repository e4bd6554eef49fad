using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;
using Key = Hollowlight.Engine.Key;

namespace Hollowlight.Game.Tests.Locks;

[Collection(Registries.Name)]
public sealed class PlayerSensorTests
{
    [Theory]
    [InlineData(new[] { 0 }, true)]
    [InlineData(new[] { 3, 0 }, true)]
    [InlineData(new[] { 1, 2 }, false)]
    public void The_real_player_walking_through_a_sensor_fires_it_once_when_its_id_is_listed(int[] ids, bool fires)
    {
        Sensor? sensor = null;
        using var w = new PlayerWorld(world =>
        {
            PlayerWorld.Box("Floor", new Vector3(-3f, -1f, -3f), new Vector3(3f, 0f, 12f));
            sensor = LockVisuals.SensorVolume("Doorway", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 1f), null, ids);
        });
        int successes = 0;
        sensor!.success.AddListener(() => successes++);

        w.Key(Key.W, true);
        // The doorway is centred on z = 3, so feet beyond z = 6 mean the player is well past it.
        // The 6 second limit ends the wait if something blocks the way.
        bool passed = w.RunUntil(() => w.Feet.Z > 6f, 6f);
        w.Key(Key.W, false);
        // W is released first, so the player does not walk on during the ticks after the teleport.
        w.Player.PlayerTeleport(new Vector3(0f, 0f, 0f)); // and through it again
        w.Tick(3);
        w.Key(Key.W, true);
        w.RunUntil(() => w.Feet.Z > 6f, 6f);

        Assert.True(passed, $"at {w.Feet}");
        Assert.Equal(fires ? 1 : 0, successes);
        Assert.Equal(!fires, sensor.m_collider!.Enabled);
    }
}
