using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// Builds one more area of the creature lab next to the monsters' own (which keep to x and z within ±40 m).
/// Geometry the lab's characters may walk goes into <paramref name="nav"/>; the lab bakes once after every section.
/// </summary>
public delegate void CreatureLabSection(GameEngine engine, Transform root, NavBuildSources nav);

public static partial class CreatureLabScene
{
    /// <summary>
    /// The other areas of the lab, built in this order after the monsters' own: one line per section (the boat
    /// ride at (60, 0, 0), the mini-games at (0, 0, 60), the shooting gallery at (-60, 0, 0)).
    /// </summary>
    private static readonly CreatureLabSection[] s_sections =
    [
    ];
}
