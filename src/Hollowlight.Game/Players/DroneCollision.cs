using Hollowlight.Engine;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.Players;

/// <summary>
/// The drone's contact sensor, on its trigger volume (a child of the drone). Something the drone can act on keeps its
/// collider on a child and its behaviour on the parent, like a selectable item: so only the parent of the collider
/// that came in is asked, never the collider's own object.
/// </summary>
public class DroneCollision : Behaviour
{
    /// <summary>The drone whose forward direction is passed on; the nearest drone above this object when not set.</summary>
    public DroneController? drone;

    protected override void Awake() => drone ??= GetComponentInParent<DroneController>();

    protected override void OnTriggerEnter(Collider other)
    {
        var parent = other.Transform.Parent;
        if (parent is null) return;
        var target = parent.GameObject.GetComponent<ICollisionDrone>();
        if (target is null) return;
        var forward = EngineObject.Alive(drone) ? drone!.Transform.Forward : Transform.Forward;
        target.OnConllisonDrone(forward);
    }
}
