using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// An invisible trigger volume that waits for given bodies: the first body whose <see cref="CharactorSensor.id"/> is
/// in <see cref="keyids"/> fires <see cref="success"/> and switches the volume off, so it fires once.
/// </summary>
public class Sensor : Behaviour
{
    public SceneEvent success = new();

    /// <summary>The trigger collider; usually on this object.</summary>
    public Collider? m_collider;

    /// <summary>The body ids it accepts.</summary>
    public List<int> keyids = new();

    private ILogger? _log;

    protected override void Awake() => _log = GameLog.For<Sensor>();

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.GameObject;
        (_log ??= GameLog.For<Sensor>()).LogInformation("Sensor '{Sensor}': '{Body}' entered.", Name, body.Name);
        var sensor = body.GetComponent<CharactorSensor>();
        if (sensor is null || !CheckId(sensor.id)) return;
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
    }

    /// <summary>Runs <see cref="success"/> and answers true when <paramref name="id"/> is one of <see cref="keyids"/>.</summary>
    public bool CheckId(int id)
    {
        for (int i = 0; i < keyids.Count; i++)
        {
            if (keyids[i] != id) continue;
            success.Invoke();
            return true;
        }
        return false;
    }
}
