using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>
/// A switch the drone works by flying into it: every touch runs <see cref="success"/>. Its collider sits on a child,
/// as the drone's sensor expects.
/// </summary>
public class CheckCollisonDrone : Behaviour, ICollisionDrone
{
    public SceneEvent success = new();

    /// <summary>How many times the drone has touched it.</summary>
    public int Touches { get; private set; }

    /// <summary>The drone's forward direction at the last touch.</summary>
    public Vector3 LastDirection { get; private set; }

    public void OnConllisonDrone(Vector3 direction)
    {
        Touches++;
        LastDirection = direction;
        success.Invoke();
    }
}
