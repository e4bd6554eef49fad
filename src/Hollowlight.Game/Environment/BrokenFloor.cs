using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.Environment;

/// <summary>A floor made of kinematic pieces that jump up and outward and fall when it breaks.</summary>
public class BrokenFloor : Behaviour
{
    /// <summary>The floor's pieces, kinematic until broken.</summary>
    public List<Rigidbody> rigidbodies = new();

    /// <summary>Breaks the floor; breaking again pushes the pieces again.</summary>
    public void BreakIt()
    {
        var centre = Transform.Position;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var piece = rigidbodies[i];
            if (!EngineObject.Alive(piece)) continue;
            piece.IsKinematic = false;
            piece.AddForce(5f * (Vector3.UnitY + piece.Transform.Position - centre));
        }
    }
}
