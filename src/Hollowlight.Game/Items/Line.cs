using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>One row of a rotation board: for each cell, the row its piece belongs to and the light model now in it.</summary>
public sealed class Line
{
    public List<int> ints = new();
    public List<GameObject?> lights = new();
}
