/*
 * Registers scene builders, swaps the active scene and searches the objects of the loaded ones.
 * Request only records a pending operation and, for a background load, starts its preparation as a
 * task; EndOfFrame waits for that task and for AllowSceneActivation, then calls Activate, which
 * destroys the old roots and runs the new builder. Activate leaves the roots of the persistent
 * scene alone. An object's _scene and the _roots lists have to agree, and the methods that add,
 * move and remove objects keep them so together with Transform.SetParent.
 */
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// Scenes by name. A scene is built by a registered builder; loading replaces the active scene at the end of the
/// frame. Objects marked persistent survive loads. One load at a time: a newer request replaces a pending one.
/// </summary>
public sealed class SceneManager
{
    private sealed record Registration(string Name, Action<Scene> Build, Func<IProgress<float>, CancellationToken, Task>? Prepare);

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Registration> _registered = new(StringComparer.Ordinal);
    private readonly Scene _persistent = new("DontDestroyOnLoad");
    private Scene _active;
    /// <summary>
    /// Set only while a builder runs.
    /// </summary>
    private Scene? _building;
    /// <summary>
    /// The load that EndOfFrame will look at; null when none is waiting.
    /// </summary>
    private SceneLoadOperation? _pending;
    private CancellationTokenSource? _pendingCts;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        _active = new Scene(string.Empty);
    }

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene => _active;

    /// <summary>The scene of objects that survive loads.</summary>
    public Scene PersistentScene => _persistent;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene. <paramref name="prepare"/>, when given, runs in the background before activation (asset loads).</summary>
    public void Register(string name, Action<Scene> build, Func<IProgress<float>, CancellationToken, Task>? prepare = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _registered[name] = new Registration(name, build, prepare);
    }

    public bool IsRegistered(string name) => _registered.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _registered.Keys;

    /// <summary>Loads a scene at the end of the current frame. Returns false (and logs) for an unknown name.</summary>
    public bool LoadScene(string name) => Request(name, background: false) is not null;

    /// <summary>Starts loading a scene in the background; null (logged) for an unknown name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => Request(name, background: true);

    private SceneLoadOperation? Request(string name, bool background)
    {
        if (!_registered.TryGetValue(name, out var reg))
        {
            _engine.Log.LogError("No scene named {Scene} is registered.", name);
            return null;
        }
        if (_pending is not null)
        {
            _engine.Log.LogInformation("Scene load {Old} replaced by {New}.", _pending.SceneName, name);
            _pending.Cancelled = true;
            // This only signals the token: the old preparation may go on running, but EndOfFrame
            // now looks at the new operation.
            _pendingCts?.Cancel();
        }
        var op = new SceneLoadOperation(name);
        _pending = op;
        _pendingCts = new CancellationTokenSource();
        if (reg.Prepare is null)
        {
            op.Progress = 0.9f;
        }
        else if (background)
        {
            var progress = new ProgressSink(op);
            var token = _pendingCts.Token;
            op.Preparation = Task.Run(() => reg.Prepare(progress, token), token);
        }
        else
        {
            // Preparation is put off to EndOfFrame, which blocks the frame until it is done.
            op.Synchronous = true;
        }
        return op;
    }

    private sealed class ProgressSink(SceneLoadOperation op) : IProgress<float>
    {
        /// <summary>
        /// Maps a report into the range below activation: 0.5 becomes 0.45, while 3 is clamped to 1
        /// and becomes 0.9.
        /// </summary>
        public void Report(float value) => op.Progress = Math.Clamp(value, 0f, 1f) * 0.9f;
    }

    /// <summary>Called by the engine at the end of each frame: activates a pending load once it is prepared and allowed.</summary>
    internal void EndOfFrame()
    {
        var op = _pending;
        if (op is null) return;
        if (op.Preparation is { } task)
        {
            // Not finished yet, so look again next frame instead of blocking this one.
            if (!task.IsCompleted) return;
            if (task.IsFaulted)
            {
                op.Error = task.Exception?.GetBaseException();
                _engine.Log.LogError(op.Error, "Preparing scene {Scene} failed.", op.SceneName);
            }
            // Cleared so that an operation held back by AllowSceneActivation doesn't log the same
            // failure again each frame.
            op.Preparation = null;
            op.Progress = 0.9f;
        }
        if (!op.AllowSceneActivation) return;
        if (op.Synchronous)
        {
            try { _registered[op.SceneName].Prepare!(new ProgressSink(op), CancellationToken.None).GetAwaiter().GetResult(); }
            catch (Exception ex) { op.Error = ex; _engine.Log.LogError(ex, "Preparing scene {Scene} failed.", op.SceneName); }
        }
        // Cleared before Activate, so a load requested by the builder or an event handler becomes
        // the new pending one instead of being wiped here.
        _pending = null;
        _pendingCts = null;
        Activate(_registered[op.SceneName]);
        // Set after Activate, so SceneLoaded handlers run before the operation reports that it is
        // done.
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    internal bool HasPendingLoad => _pending is not null;

    /// <summary>Builds and activates a scene now. The engine uses this for the first scene; game code uses <see cref="LoadScene"/>.</summary>
    public void LoadSceneNow(string name)
    {
        if (!_registered.TryGetValue(name, out var reg))
        {
            _engine.Log.LogError("No scene named {Scene} is registered.", name);
            return;
        }
        // Goes straight to the builder: Prepare isn't run, and a pending load stays pending.
        Activate(reg);
    }

    private void Activate(Registration reg)
    {
        var old = _active;
        // Unload: every object of the old scene goes, persistent ones stay.
        for (int i = old._roots.Count - 1; i >= 0; i--)
        {
            // One destruction may take further roots with it, so the index is checked against the
            // current count. With 5 roots, if destroying index 4 also removes another, the count
            // is 3 and index 3 is skipped.
            if (i < old._roots.Count) _engine.DestroyNow(old._roots[i]);
        }
        old._roots.Clear();
        old.IsLoaded = false;
        // The nameless scene from the constructor raises no event. While handlers run, ActiveScene
        // is still the old scene, already emptied.
        if (old.Name.Length > 0) SceneUnloaded?.Invoke(old);

        var scene = new Scene(reg.Name);
        _active = scene;
        _building = scene;
        _engine.BeginBuild();
        try
        {
            reg.Build(scene);
        }
        catch (Exception ex)
        {
            _engine.Log.LogError(ex, "Building scene {Scene} failed; it is left as far as it got.", reg.Name);
        }
        finally
        {
            // Runs even when the builder throws, so BeginBuild is matched by EndBuild and later
            // objects don't join through a stale _building.
            _building = null;
            _engine.EndBuild();
        }
        _engine.Log.LogInformation("Scene {Scene} loaded with {Count} root objects.", scene.Name, scene._roots.Count);
        SceneLoaded?.Invoke(scene);
    }

    internal void AddRootToScene(GameObject go, Scene? scene)
    {
        // An explicit scene wins, then the one being built, then the active one. Only the object
        // itself gets the scene; its children are left as they are.
        scene ??= _building ?? _active;
        go._scene = scene;
        scene._roots.Add(go);
    }

    internal void MoveToScene(GameObject go, Scene? scene)
    {
        // Takes an equal scene to mean that the whole subtree is already right. Root lists are
        // left to the caller, as in SetParent.
        if (ReferenceEquals(go._scene, scene)) return;
        SetSceneRecursive(go.Transform, scene);
    }

    private static void SetSceneRecursive(Transform t, Scene? scene)
    {
        t.GameObject._scene = scene;
        foreach (var c in t._children) SetSceneRecursive(c, scene);
    }

    internal void MarkPersistent(GameObject root)
    {
        if (ReferenceEquals(root._scene, _persistent)) return;
        // Expects a root object. It leaves its old scene's list before joining the persistent one,
        // so the unload loop in Activate no longer reaches it, and the subtree's _scene follows.
        root._scene?.RemoveRoot(root);
        root._scene = _persistent;
        _persistent._roots.Add(root);
        SetSceneRecursive(root.Transform, _persistent);
    }

    internal void RemoveObject(GameObject go)
    {
        // Objects with a parent are in no root list, so there is nothing to take out for them.
        if (go.Transform.Parent is null) go._scene?.RemoveRoot(go);
        go._scene = null;
    }

    // ----- finding -----

    internal GameObject? Find(string nameOrPath)
    {
        // A name with a slash is a path that starts at a root, leading slashes dropped; a plain
        // name is searched at any depth. "/Door" therefore matches only a root called Door, while
        // "Door" also finds nested ones.
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var path = nameOrPath.TrimStart('/');
            slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var scene in Loaded())
                foreach (var root in scene._roots)
                {
                    if (!root._activeInHierarchy || root.Name != rootName) continue;
                    var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                    // A root that lacks the rest of the path doesn't end the search, since another
                    // root may have the same name.
                    if (t is not null && t.GameObject._activeInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var scene in Loaded())
            foreach (var root in scene._roots)
            {
                var found = FindByName(root.Transform, nameOrPath);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindByName(Transform t, string name)
    {
        var go = t.GameObject;
        // An inactive object ends its branch, so its children aren't visited.
        if (!go._activeInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in t._children)
        {
            var f = FindByName(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var scene in Loaded())
            foreach (var root in scene._roots)
            {
                var f = FindTag(root.Transform, tag, null);
                if (f is not null) return f;
            }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in Loaded())
            foreach (var root in scene._roots)
                FindTag(root.Transform, tag, list);
        return list.ToArray();
    }

    private static GameObject? FindTag(Transform t, string tag, List<GameObject>? all)
    {
        var go = t.GameObject;
        if (!go._activeInHierarchy) return null;
        if (go.CompareTag(tag))
        {
            // Without a list the first match ends the walk. With one, matches are collected and
            // the result stays null, so the recursion below never stops early.
            if (all is null) return go;
            all.Add(go);
        }
        foreach (var c in t._children)
        {
            var f = FindTag(c, tag, all);
            if (f is not null) return f;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in Loaded())
            foreach (var root in scene._roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var scene in Loaded())
            foreach (var root in scene._roots)
                root.GetComponentsInChildren(results, includeInactive);
    }

    private IEnumerable<Scene> Loaded()
    {
        // The active scene comes first, so its objects win over persistent ones when both match.
        yield return _active;
        yield return _persistent;
    }

    /// <summary>All root objects of the loaded scenes (active scene first). Allocates; for tools and tests.</summary>
    public List<GameObject> AllRoots()
    {
        var list = new List<GameObject>(_active._roots);
        list.AddRange(_persistent._roots);
        return list;
    }
}
