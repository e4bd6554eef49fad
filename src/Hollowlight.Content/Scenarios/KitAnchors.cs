using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// The level kit's named anchors as scenario targets, with their facing: a kit level keeps them under its root's
/// "Anchors" object (the root is the one carrying the level's room graph). Asked before the scene's other objects,
/// so "PlayerStart" means the level's anchor even where another object has the same name.
/// </summary>
public sealed class KitAnchors : IScenarioTargetSource
{
    /// <summary>The object a kit level keeps its anchors under.</summary>
    public const string Folder = "Anchors";

    public bool TryFind(string name, out ScenarioTarget target)
    {
        foreach (var graph in EngineObject.FindObjectsOfType<RoomGraph>())
        {
            var anchor = graph.Transform.Find(Folder)?.Find(name);
            if (anchor is null) continue;
            target = new ScenarioTarget(name, anchor.Position, ScenarioPawn.YawOf(anchor.Forward), anchor.GameObject);
            return true;
        }
        target = default;
        return false;
    }
}
