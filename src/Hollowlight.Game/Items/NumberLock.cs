using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>A marker the chapter content places on number panels; it has no behaviour of its own.</summary>
public class NumberLock : Behaviour
{
}
