using System.Numerics;

namespace Hollowlight.Game.Items;

/// <summary>
/// Something the flying drone can touch. The drone's sensor calls it on the parent object of the collider it
/// touched, with the drone's forward direction.
/// </summary>
public interface ICollisionDrone
{
    void OnConllisonDrone(Vector3 direction);
}
