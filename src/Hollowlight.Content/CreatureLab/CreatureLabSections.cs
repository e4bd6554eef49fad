using System.Numerics;
using Hollowlight.Content.Checks;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// Builds one more area of the creature lab next to the monsters' own (which keep to x and z within ±40 m).
/// Geometry the lab's characters may walk goes into <paramref name="nav"/>; the lab bakes once after every section.
/// </summary>
public delegate CreatureLabArea CreatureLabSection(GameEngine engine, Transform root, NavBuildSources nav, Palette palette);

/// <summary>Where the lab's station keys put the player for an area, and what a respawn puts back there.</summary>
public readonly record struct CreatureLabArea(string Name, Vector3 Station, float Yaw, Action? Reset);

public static partial class CreatureLabScene
{
    public static readonly Vector3 BoatOrigin = new(60f, 0f, 0f);
    public static readonly Vector3 MiniGamesOrigin = new(0f, 0f, 60f);
    public static readonly Vector3 ShootingOrigin = new(-60f, 0f, 0f);

    /// <summary>The other areas of the lab, built in this order after the monsters' own.</summary>
    private static readonly CreatureLabSection[] s_sections = [BoatArea, MiniGamesArea, ShootingArea];

    private static CreatureLabArea BoatArea(GameEngine engine, Transform root, NavBuildSources nav, Palette palette)
    {
        var parts = BoatSection.Build(SectionRoot("BoatArea", BoatOrigin, root), palette);
        CollectNav(parts.Root, nav);
        return new CreatureLabArea("boat", parts.PlayerStartWorld, 0f, parts.Reset);
    }

    private static CreatureLabArea MiniGamesArea(GameEngine engine, Transform root, NavBuildSources nav, Palette palette)
    {
        var parts = MiniGamesSection.Build(SectionRoot("MiniGamesArea", MiniGamesOrigin, root), palette);
        CollectNav(parts.Root, nav);
        return new CreatureLabArea("mini-games", parts.PlayerStartWorld, 0f, null);
    }

    private static CreatureLabArea ShootingArea(GameEngine engine, Transform root, NavBuildSources nav, Palette palette)
    {
        var parts = ShootingSection.Build(SectionRoot("ShootingArea", ShootingOrigin, root), palette);
        CollectNav(parts.Root, nav);
        return new CreatureLabArea("shooting", ShootingOrigin + ShootingCheckScene.PlayerStart, 0f, null);
    }

    private static Transform SectionRoot(string name, Vector3 origin, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = origin;
        return go.Transform;
    }

    // Sections that bake for themselves mark their walkable parts as scene geometry sources; the lab's single bake
    // takes those too, so a later bake does not drop them.
    private static void CollectNav(Transform sectionRoot, NavBuildSources nav)
    {
        var found = new List<INavGeometrySource>();
        sectionRoot.GameObject.GetComponentsInChildren(found, includeInactive: false);
        foreach (var source in found) source.CollectNavGeometry(nav);
    }
}
