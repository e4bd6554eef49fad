namespace Hollowlight.Engine;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects, in creation (sibling) order. Do not keep the list.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>Progress of a background scene load. Activation is held at 0.9 until <see cref="AllowSceneActivation"/> is true.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }

    /// <summary>0 to 0.9 while preparing, 0.9 while activation is held, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Set when preparation failed; the scene is still activated, with whatever the builder can make of it.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Raised on the main thread once the scene is active (its objects are awake).</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal Task? Preparation;
    internal bool Cancelled;
    internal bool Synchronous;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
