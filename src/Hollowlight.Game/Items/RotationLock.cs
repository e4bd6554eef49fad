namespace Hollowlight.Game.Items;

/// <summary>The rotation board. Here only its queue of picked-up light pieces; the board's own play joins this class with the puzzle work.</summary>
public partial class RotationLock : Lock
{
    /// <summary>Picked-up pieces not yet placed, in pick-up order.</summary>
    public List<LightRotate> lights = new();
}
