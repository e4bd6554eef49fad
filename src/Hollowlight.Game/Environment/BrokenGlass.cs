using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.Environment;

/// <summary>A glass object the drone can push about.</summary>
public class BrokenGlass : Behaviour, ICollisionDrone
{
    public Rigidbody? rb;

    /// <summary>Newtons per unit of the drone's direction.</summary>
    public const float PushForce = 200f;

    public void OnConllisonDrone(Vector3 direction)
    {
        if (EngineObject.Alive(rb)) rb!.AddForce(PushForce * direction);
    }
}
