namespace Hollowlight.Game.Environment;

/// <summary>The local axis a sliding part moves along.</summary>
public enum Direction
{
    X = 0,
    Y = 1,
    Z = 2,
}
