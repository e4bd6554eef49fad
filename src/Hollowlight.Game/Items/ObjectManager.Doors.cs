using Hollowlight.Game.Environment;

namespace Hollowlight.Game.Items;

public partial class ObjectManager
{
    /// <summary>The chapter's doors, by the index the chapter script and revive routines use.</summary>
    public List<Door> doors = new();

    /// <summary>The chapter's elevators, by index.</summary>
    public List<Elevator> elevators = new();
}
