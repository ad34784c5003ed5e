/*
 * Keeps a tree of transforms in which only local position, rotation and scale are stored, and
 * works out world values on each read by recursing up the parent links. World setters convert to
 * the parent's space and then go through the local setters, which raise a shared change stamp when
 * the stored value differs. A link has two ends, the child's _parent and the parent's _children,
 * and code that changes one must change the other; objects without a parent are listed by their
 * scene instead. SetParent swaps both ends first, then restores the world placement, and only then
 * runs component hooks, which may themselves alter the tree.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and the ordered list of its children.
/// World values are composed from the parent chain (System.Numerics row-vector convention: scale, rotate, translate).
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // ---- Hierarchy ----------------------------------------------------------------------------

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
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

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge unsigned one, so a single comparison rejects
        // both ends: -1 becomes 4294967295.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {_children.Count} children.");
        return _children[index];
    }

    internal IReadOnlyList<Transform> Children => _children;

    /// <summary>Position among the parent's children, or among the scene's root objects.</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        // A root object that belongs to no scene reports 0.
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        // The index counts positions after this transform has been taken out. With four siblings
        // the list holds three here, so int.MaxValue clamps to 3 and appends, which is what
        // SetAsLastSibling relies on.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
        _parent.NotifyChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform? parent)
    {
        // The walk starts at this transform, so an object counts as a child of itself; a null
        // argument gives false, because the loop ends before null is compared.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a "a/b/c" path of child names, inactive children included.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var segment in path.Split('/'))
        {
            // Empty segments are skipped, so "a//b" and "/a/b" find what "a/b" finds, and an empty
            // path gives this transform.
            if (segment.Length == 0) continue;
            Transform? next = null;
            // Only the first child with a matching name is followed. If two children are called
            // "a" and only the second holds "b", "a/b" gives null.
            foreach (var child in t._children)
                if (child.SceneObject.Name == segment) { next = child; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>This object and every descendant, parents before children, in child order.</summary>
    internal IEnumerable<SceneObject> DepthFirst()
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            // Children are pushed last to first so that the first child is popped next, which
            // yields child order. They are read only when the caller asks for the next object, so
            // changes made to the tree during the walk can affect it.
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }

    /// <summary>Re-parents the object; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // IsChildOf also matches the transform itself, so this refuses both self-parenting and a
        // loop, on which the upward walks would never end.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        var obj = SceneObject;
        // The activity state and the world values all depend on the current parent chain, so they
        // must be read before the links change.
        bool wasActive = obj.ActiveInHierarchy;
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        var oldParent = _parent;
        // The nearest canvas is looked up from the old parent now, to be compared with the new one
        // after the move.
        var oldCanvas = UI.Canvas.NearestFrom(oldParent);
        if (oldParent is not null) oldParent._children.Remove(this);
        else obj.Scene?.RemoveRoot(obj);

        _parent = parent;
        // A new parent brings its scene along; an object that becomes a root stays in the scene it
        // already had.
        Scene? scene = parent is not null ? parent.SceneObject.Scene : obj.Scene;
        if (parent is not null) parent._children.Add(this);
        else scene?.AddRoot(obj);
        var tree = ScratchList<SceneObject>.Rent();
        var components = ScratchList<Component>.Rent();
        try
        {
            CollectDepthFirst(tree);
            // The whole subtree gets its scene before any hook runs, so no callback sees a
            // half-moved tree.
            foreach (var o in tree) o._scene = scene;

            if (worldPositionStays)
            {
                // _parent is already the new one, so these setters turn the saved world values
                // into local values under it. With the flag off, the local values stay as they are
                // and the object moves with its new parent.
                Position = worldPos;
                Rotation = worldRot;
                var parentScale = parent?.LossyScale ?? Vector3.One;
                // World scale is the product of the scales up the chain, so dividing by the
                // parent's gives the local one: world 6 under parent 2 stores 3. The field is
                // written directly, and the Touch below raises the stamp for it.
                _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            }

            Touch();
            oldParent?.NotifyChildrenChanged();
            parent?.NotifyChildrenChanged();
            OnParentRectMaybeChanged();
            // The hooks called above may have added, removed or moved descendants, so the subtree
            // is collected afresh before its components are told.
            tree.Clear();
            CollectDepthFirst(tree);
            foreach (var o in tree)
            {
                components.Clear();
                // The components are copied because a hook may add or remove some. One destroyed
                // by an earlier hook is still in the copy, hence the IsDestroyed test.
                components.AddRange(o.ComponentList);
                foreach (var c in components)
                    if (!c.IsDestroyed && c._awoken) Lifecycle.Guard(c, static x => x.OnTransformParentChanged());
            }
            // Canvas hooks run only when the nearest canvas really differs, so moving an object
            // between two parents under the same canvas skips them.
            if (!ReferenceEquals(oldCanvas, UI.Canvas.NearestFrom(parent))) NotifyCanvasHierarchyChanged();
        }
        finally
        {
            // Returned in finally so the lists go back to the pool even if something throws. A
            // hook that re-parents another object meanwhile rents different lists, since these are
            // still out.
            ScratchList<SceneObject>.Return(tree);
            ScratchList<Component>.Return(components);
        }
        // Runs last, with the earlier state passed in, so that a change of activity caused by the
        // new parent is handled once the links and placement are settled.
        Lifecycle.OnHierarchyActivityMaybeChanged(obj, wasActive);
    }

    /// <summary>Appends this object and its descendants, depth first, as <see cref="DepthFirst"/> yields them.</summary>
    internal void CollectDepthFirst(List<SceneObject> into)
    {
        into.Add(SceneObject);
        foreach (var child in _children) child.CollectDepthFirst(into);
    }

    /// <summary>Calls the canvas-hierarchy hook of every awake component on this object and below it.</summary>
    internal void NotifyCanvasHierarchyChanged()
    {
        // Both arrays are snapshots, so hooks can change the hierarchy or the component lists
        // without breaking the enumeration.
        foreach (var o in DepthFirst().ToArray())
            foreach (var c in o.ComponentList.ToArray())
                if (!c.IsDestroyed && c._awoken) Lifecycle.Guard(c, static x => x.OnCanvasHierarchyChanged());
    }

    /// <summary>
    /// A zero parent scale has no inverse, so the world value is kept as it is instead of giving
    /// infinity or NaN.
    /// </summary>
    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Runs after re-parenting; rectangle transforms re-derive their size from the new parent.</summary>
    private protected virtual void OnParentRectMaybeChanged() { }

    private void NotifyChildrenChanged()
    {
        var components = ScratchList<Component>.Rent();
        try
        {
            components.AddRange(SceneObject.ComponentList);
            foreach (var c in components)
                if (!c.IsDestroyed && c._awoken) Lifecycle.Guard(c, static x => x.OnTransformChildrenChanged());
        }
        finally
        {
            ScratchList<Component>.Return(components);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        var obj = SceneObject;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.NotifyChildrenChanged();
            _parent = null;
        }
        else obj.Scene?.RemoveRoot(obj);
    }

    internal void AttachChildForClone(Transform child)
    {
        // Links both ends only: no scene is assigned, no stamp raised and no hook called.
        child._parent = this;
        _children.Add(child);
    }

    /// <summary>Takes the place of <paramref name="old"/> in the hierarchy (transform replacement).</summary>
    internal void CopyPlacementFrom(Transform other) => CopyLocalFrom(other);

    internal void TakeOver(Transform old)
    {
        foreach (var child in old._children)
        {
            child._parent = this;
            _children.Add(child);
        }
        old._children.Clear();
        if (old._parent is not null)
        {
            int index = old._parent._children.IndexOf(old);
            // The slot is overwritten rather than removed and inserted again, so the siblings keep
            // their order and indices.
            old._parent._children[index] = this;
            _parent = old._parent;
            old._parent = null;
        }
        CopyLocalFrom(old);
    }

    /// <summary>Copies the local placement (clones); rectangle transforms add their layout values.</summary>
    private protected virtual void CopyLocalFrom(Transform other)
    {
        // Writes the fields directly, so neither OnLocalChanged nor the change stamp is triggered
        // by the copy.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    // ---- Local values -------------------------------------------------------------------------

    /// <summary>Position relative to the parent. Rectangle transforms derive it from their anchors.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Setting what is already there moves nothing, so drawing caches keep their geometry.
            bool same = _localPosition == value;
            _localPosition = value;
            if (!same) OnLocalChanged();
        }
    }

    /// <summary>The stored local position, as set last.</summary>
    private protected Vector3 StoredLocalPosition
    {
        get => _localPosition;
        // Unlike LocalPosition, this setter does not call OnLocalChanged.
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalised before the comparison, so the value is compared in the form in which it
            // is stored: (0, 0, 0, 2) becomes (0, 0, 0, 1) and leaves an identity rotation
            // unchanged.
            var rotation = Quaternion.Normalize(value);
            bool same = _localRotation == rotation;
            _localRotation = rotation;
            if (!same) OnLocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            bool same = _localScale == value;
            _localScale = value;
            if (!same) OnLocalChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.FromQuaternion(_localRotation);
        set => LocalRotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>Rises whenever any transform's placement or parent changes; drawing caches compare it.</summary>
    public static int ChangeStamp => s_changeStamp;

    /// <summary>
    /// One counter shared by all transforms: it tells that something changed, not which object.
    /// </summary>
    private static int s_changeStamp;

    private protected static void Touch() => s_changeStamp++;

    /// <summary>Runs after a local value changed.</summary>
    private protected virtual void OnLocalChanged() => Touch();

    // ---- World values -------------------------------------------------------------------------

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// With row vectors the local matrix comes first and the parent's is applied after it. A local
    /// offset of (1, 0, 0) under an unrotated parent at the origin with scale 2 lands at (2, 0, 0).
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    /// <summary>
    /// A zero scale anywhere in the chain makes the matrix singular; identity is then used, so
    /// world points come back unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorldMatrix);
        // For an unrotated, unscaled parent at (10, 0, 0), setting (12, 0, 0) stores a local
        // position of (2, 0, 0).
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local turn, then the parent's. The
        // setter undoes this by following the world rotation with the inverse of the parent's.
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.FromQuaternion(Rotation);
        set => Rotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Directions are only rotated, so they keep their length and ignore position and scale,
    /// whereas TransformPoint applies the full matrix.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// The delta is in world space, since it is added to Position.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// The new turn is applied before the existing rotation, so it is about the object's own axes
    /// rather than its parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(EulerMath.ToQuaternion(eulerDegrees), _localRotation);
}
