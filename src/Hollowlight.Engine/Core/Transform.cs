/*
 * Stores an object's local position, rotation and scale and derives its world matrix and rotation
 * on demand. Local setters call MarkDirty, which flags the transform and its whole subtree; world
 * getters call Refresh, which rebuilds the cache after the parent's. World setters convert through
 * the parent into local values. SetParent rewires the child and root lists and the scene, then
 * tells the engine. A refresh cleans the ancestors first, so a clean transform has no dirty
 * ancestor; code that writes local fields directly must call MarkDirty to keep that true.
 */
using System.Numerics;

namespace Hollowlight.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Left-handed, Y up, +Z forward;
/// angles at the API are degrees. World values are cached and recomputed only after a change up the chain.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// True while _localToWorld and _worldRotation are out of date.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Set whenever this transform's world placement changes; systems that mirror transforms clear it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Bumped on every change of this transform's world placement.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? (GameObject.Scene?.IndexOfRoot(GameObject) ?? 0) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene?.MoveRoot(GameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // Clamped after the removal, so index is the final position: in A, B, C, moving A to 1
        // gives B, A, C, and int.MaxValue becomes 2, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Kept at unit length so that repeated products don't drift and distort the matrix built
        // from it.
        set { _localRotation = Quaternions.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quaternions.ToEuler(_localRotation);
        set => LocalRotation = Quaternions.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent times local, so local is the parent's inverse times world.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Quaternions.ToEuler(Rotation);
        set => Rotation = Quaternions.Euler(value);
    }

    /// <summary>Approximate world scale (exact unless a rotated parent scales non-uniformly).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quaternions.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Starts from the world X axis, not the current one, so the previous rotation is replaced,
        // roll included.
        set => Rotation = Quaternions.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quaternions.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix (System.Numerics convention): world point = Vector3.Transform(local, LocalToWorld).</summary>
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A zero scale in the chain leaves no inverse; with identity, InverseTransformPoint
            // returns its input unchanged.
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both values are written before a single MarkDirty, so the subtree is walked once and
        // Version rises by 1 rather than 2.
        if (_parent is null) { _localPosition = position; _localRotation = Quaternions.Normalize(rotation); MarkDirty(); return; }
        _localPosition = _parent.InverseTransformPoint(position);
        _localRotation = Quaternions.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternions.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>Moves by <paramref name="delta"/>, in local axes by default like the game's description expects, or world axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The delta is rotated but not scaled, so a length of 1 moves 1 world unit whatever the
        // object's scale.
        if (space == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    /// <summary>Rotates by Euler angles in degrees about local axes (default) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Quaternions.Euler(eulerDegrees);
        // The right factor of a quaternion product acts first, so q on the right turns about the
        // object's own axes and q on the left about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space space = Space.Self)
    {
        var q = Quaternions.AngleAxis(angleDegrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Quaternions.AngleAxis(angleDegrees, axis);
        // The offset from point is turned first, then the facing by the same rotation. Turning 180
        // degrees about Y around (1, 0, 0) takes (3, 0, 0) to (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quaternions.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>A descendant by name or by path "Child/Grandchild" (inactive ones included); null when absent.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            // Empty parts are skipped, so "A//B" equals "A/B", and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Each step compares direct children only and settles on the first match: a plain name
            // doesn't reach grandchildren, and a later sibling of the same name isn't tried.
            foreach (var c in current._children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse parenting an object to itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept, else the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before _parent changes, since these getters go through the current parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var engine = GameEngine.Current;
        var oldParent = _parent;
        // A transform is listed either among its parent's children or among its scene's roots, so
        // it leaves one list before joining the other.
        if (oldParent is not null) oldParent._children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            engine.Scenes.MoveToScene(GameObject, parent.GameObject.Scene);
        }
        else
        {
            engine.Scenes.AddRootToScene(GameObject, oldParent?.GameObject.Scene ?? engine.Scenes.ActiveScene);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternions.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, because the cached world values came from
        // the old parent.
        MarkDirty();
        HierarchyChanges.Bump();
        engine.OnParentChanged(GameObject);
    }

    /// <summary>
    /// World scale 2 under a parent scale of 4 gives a local 0.5. A parent axis near zero can't be
    /// divided out, so the world value is used as it is.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachForDestroy()
    {
        // Nothing is marked dirty here, so a clean cache still gives the last world placement
        // after the detach. The object's own children stay linked to it.
        if (_parent is not null) _parent._children.Remove(this);
        _parent = null;
        HierarchyChanges.Bump();
    }

    private void MarkDirty()
    {
        HasChanged = true;
        Version++;
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        var list = _children;
        // Children that are already dirty are visited too, because HasChanged and Version must
        // record each change, not just the first since a refresh.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.HasChanged = true;
            c.Version++;
            c._dirty = true;
            c.MarkChildrenDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost matrix acts first: scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, and so on up to the nearest
            // clean ancestor. Under an unrotated parent at x = 10 with scale 2, a local x of 3
            // gives a world x of 16.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternions.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}

/// <summary>Which axes a translation or rotation is expressed in.</summary>
public enum Space
{
    /// <summary>
    /// Also the value of default(Space), although Translate and Rotate use Self when no space is
    /// given.
    /// </summary>
    World = 0,
    Self = 1,
}
