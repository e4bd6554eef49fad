using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Bemla;

/// <summary>
/// Pools of objects made from templates, one pool per template, each under its own holder object below this one.
/// A pool grows only when every object it made is busy.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public List<TemplatePool> pools = [];

    protected override void Awake() => pools ??= [];

    /// <summary>A free object of <paramref name="template"/> (activated), or a new one; null for no template.</summary>
    public GameObject? GetFreeObject(Template? template)
    {
        if (template is null) return null;
        TemplatePool? found = null;
        foreach (var p in pools)
        {
            if (p.template is not null && p.template.Equals(template))
            {
                found = p;
                break;
            }
        }
        if (found is null)
        {
            var holder = new GameObject(TemplatePool.NameOf(template) + " ::: POOL", Transform);
            found = new TemplatePool(template, holder.Transform);
            pools.Add(found);
        }
        return found.GetFreeObject();
    }
}

/// <summary>The objects made from one template, kept under one holder transform.</summary>
public sealed class TemplatePool
{
    public Template? template;
    public List<GameObject> pool = [];
    public Transform? parent;

    private readonly List<IPoolable?> _poolables = [];
    private bool _reportedNotPoolable;

    public TemplatePool(Template template, Transform parent)
    {
        this.template = template;
        this.parent = parent;
    }

    /// <summary>Objects currently held (free or busy).</summary>
    public int Count => pool.Count;

    public GameObject? GetFreeObject()
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            // A scene change may have destroyed pooled objects; forget them here rather than on every despawn.
            if (!EngineObject.Alive(obj))
            {
                pool.RemoveAt(i);
                _poolables.RemoveAt(i);
                i--;
                continue;
            }
            var p = _poolables[i];
            if (p is not null && p.IsFree())
            {
                obj.SetActive(true);
                return obj;
            }
        }
        if (template is null) return null;
        var made = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        made.SetActive(true);
        var poolable = made.GetComponent<IPoolable>();
        if (poolable is not null) poolable.pool = this;
        else if (!_reportedNotPoolable)
        {
            _reportedNotPoolable = true;
            GameLog.For(nameof(TemplatePool)).LogError("Template {Template} makes objects without a poolable component; they are never reused.", NameOf(template));
        }
        pool.Add(made);
        _poolables.Add(poolable);
        return made;
    }

    /// <summary>Puts <paramref name="obj"/> back under the holder and deactivates it.</summary>
    public void Despawn(GameObject obj)
    {
        if (!EngineObject.Alive(obj)) return;
        if (parent is not null && !EngineObject.Alive(parent.GameObject)) parent = null;
        if (!ReferenceEquals(obj.Transform.Parent, parent)) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.SetActive(false);
    }

    internal static string NameOf(Template template) => template.Method.Name;
}
