namespace Hollowlight.Game.Environment;

/// <summary>An axis: mechanisms that turn or sweep along one axis name it with this.</summary>
public enum Direction
{
    X = 0,
    Y = 1,
    Z = 2,
}
