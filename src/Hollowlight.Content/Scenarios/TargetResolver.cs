using System.Text;
using Hollowlight.Engine;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// Something that knows named places of a level (the level kit's anchors): asked before the scene's objects, so a
/// scenario keeps naming the same anchor when the room around it moves.
/// </summary>
public interface IScenarioTargetSource
{
    bool TryFind(string name, out ScenarioTarget target);
}

/// <summary>
/// Turns a step's target name into a place: first the registered sources (the kit's anchors, <see cref="KitAnchors"/>,
/// and any added), then any scene component that
/// is a source, then the scene's objects by name or by a path of names. In a path ("SocketBay/Plug0") each name is
/// an ancestor of the next, not necessarily its direct parent. Active objects win over inactive ones; a name that
/// fits two objects is refused, with both named, rather than guessed; "NAME near OTHER" picks, of the objects that
/// fit NAME, the one nearest to OTHER ("PressurePlate near BridgeBay").
/// </summary>
public sealed class TargetResolver
{
    private readonly List<IScenarioTargetSource> _sources = [new KitAnchors()];

    public void Add(IScenarioTargetSource source) => _sources.Add(source ?? throw new ArgumentNullException(nameof(source)));

    public bool TryResolve(string name, out ScenarioTarget target, out string problem)
    {
        problem = string.Empty;
        foreach (var s in _sources)
            if (s.TryFind(name, out target)) return true;
        foreach (var s in EngineObject.FindObjectsOfType<IScenarioTargetSource>())
            if (s.TryFind(name, out target)) return true;

        int near = name.IndexOf(NearWord, StringComparison.Ordinal);
        if (near > 0) return TryResolveNear(name, name[..near].Trim(), name[(near + NearWord.Length)..].Trim(), out target, out problem);

        var found = FindAll(name);
        if (found.Count == 1)
        {
            var go = found[0];
            target = new ScenarioTarget(name, go.Transform.Position, null, go);
            return true;
        }
        target = default;
        problem = found.Count == 0
            ? $"nothing in the scene is called '{name}'"
            : $"'{name}' fits {found.Count} objects ({string.Join(", ", found.Take(3).Select(PathOf))}{(found.Count > 3 ? ", ..." : "")}); name one by a path";
        return false;
    }

    private const string NearWord = " near ";

    private bool TryResolveNear(string whole, string name, string other, out ScenarioTarget target, out string problem)
    {
        target = default;
        if (!TryResolve(other, out var anchor, out problem)) return false;
        var found = FindAll(name);
        if (found.Count == 0)
        {
            problem = $"nothing in the scene is called '{name}'";
            return false;
        }
        GameObject best = found[0];
        float bestD = float.MaxValue;
        foreach (var go in found)
        {
            float d = System.Numerics.Vector3.DistanceSquared(go.Transform.Position, anchor.Position);
            if (d < bestD) { bestD = d; best = go; }
        }
        target = new ScenarioTarget(whole, best.Transform.Position, null, best);
        return true;
    }

    // Every object the path of names fits; the active ones alone when there are any.
    private static List<GameObject> FindAll(string name)
    {
        var path = name.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var found = new List<GameObject>();
        if (path.Length == 0) return found;
        foreach (var root in GameEngine.Current.Scenes.AllRoots()) Collect(root.Transform, path, 0, found);
        if (found.Exists(g => g.ActiveInHierarchy)) found.RemoveAll(g => !g.ActiveInHierarchy);
        return found;
    }

    // Matches the last name at this object or below, having matched path[..index] on the way down.
    private static void Collect(Transform t, string[] path, int index, List<GameObject> found)
    {
        int next = index;
        if (string.Equals(t.GameObject.Name, path[index], StringComparison.Ordinal))
        {
            if (index == path.Length - 1) found.Add(t.GameObject);
            else next = index + 1;
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), path, next, found);
    }

    /// <summary>The object's names from its root, for messages.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        var sb = new StringBuilder();
        foreach (var n in names) { if (sb.Length > 0) sb.Append('/'); sb.Append(n); }
        return sb.ToString();
    }
}
