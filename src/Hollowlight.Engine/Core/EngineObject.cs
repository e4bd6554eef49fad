namespace Hollowlight.Engine;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class EngineObject
{
    internal bool _destroyRequested;
    internal bool _destroyed;

    /// <summary>The object's name. Components report their object's name.</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True when the reference is non-null and not destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        GameEngine.Current.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy now. For tools and scene unloading; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        GameEngine.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        GameEngine.Current.Scenes.MarkPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Builds a new object from a template, parented to <paramref name="parent"/>; its behaviours are awake when this returns.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => GameEngine.Current.Instantiate(template, parent, null, null);

    /// <summary>Builds a new object from a template at a world position and rotation.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => GameEngine.Current.Instantiate(template, parent, position, rotation);

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => GameEngine.Current.Scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>All live components of type <typeparamref name="T"/> in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GameEngine.Current.Scenes.FindObjectsOfType(list, includeInactive);
        return list;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>A template (prefab): a builder that fills a fresh root object with components and children.</summary>
public delegate void Template(GameObject root);
