/*
 * Stores a local position, rotation and scale, and derives a cached world matrix and world
 * rotation from them. Writes end in MarkDirty, which bumps the version, notifies watchers and
 * marks the subtree; world reads go through Refresh, which rebuilds ancestors first. World-space
 * setters convert into the parent's space and store only local values. SetParent rewires the
 * parent's child list or the scene's roots, and can recompute the local values so that the object
 * stays in place.
 */
using System.Numerics;

namespace NitroLane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, plus the hierarchy.
/// World values are derived lazily: a change marks the subtree dirty and the next read rebuilds.
/// </summary>
public class Transform : Component
{
    internal Transform? m_Parent;
    internal List<Transform> m_Children = new();

    Vector3 m_LocalPosition;
    Quaternion m_LocalRotation = Quaternion.Identity;
    Vector3 m_LocalScale = Vector3.One;

    Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;
    Quaternion m_WorldRotation = Quaternion.Identity;
    /// <summary>
    /// Invariant: when this is true, it is true for the whole subtree, because Refresh never cleans
    /// a child before its parent.
    /// </summary>
    bool m_Dirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics poll it.</summary>
    internal int m_Version;
    // Live mesh renderers on this object (linked through the renderers): a move marks their entries.
    internal MeshRenderer? m_LiveRenderers;
    // While colliders sit on it, the physics world that keeps a copy of its version (its entry there).
    internal PhysicsWorld? m_PhysicsWatch;
    internal int m_WatchSlot = -1;
    // Set by layout transforms: their writes are what the UI's layout pass reads.
    internal bool m_IsRect;

    /// <summary>
    /// Raised by every MarkDirty and never lowered in this class, so whoever polls it has to reset
    /// it.
    /// </summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_Children.Count;

    public Transform GetChild(int index) => m_Children[index];

    /// <summary>Children in sibling order; do not change the hierarchy while walking it.</summary>
    public IReadOnlyList<Transform> children => m_Children;

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set { m_LocalPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => m_LocalRotation;
        // Normalising stops repeated products, as in Rotate, from drifting away from unit length.
        set { m_LocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(m_LocalRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return m_LocalToWorld.Translation; }
        set
        {
            if (m_Parent == null) localPosition = value;
            else localPosition = m_Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return m_WorldRotation; }
        set
        {
            if (m_Parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(m_Parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = m_LocalScale;
            // Multiplies scales per axis and ignores rotations, so under a rotated, unevenly
            // scaled parent it only approximates the scale held in the matrix.
            for (Transform? p = m_Parent; p != null; p = p.m_Parent) s *= p.m_LocalScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return m_LocalToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // The inverse is computed on each read, not cached like the forward matrix; keep it in
            // a local when converting many points.
            Refresh();
            Matrix4x4.Invert(m_LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Replaces the whole rotation with the shortest turn from world X, so any earlier roll
        // about that axis is lost.
        set => rotation = FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>
    /// Shortest rotation taking one direction to the other; lengths do not matter, but neither
    /// vector may be zero.
    /// </summary>
    static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite directions have a zero cross product, so any perpendicular axis serves for
            // the half turn. When from is X itself, the first cross vanishes too and Y is used
            // instead.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(from, to);
        // The cross product with 1 + dot is an unnormalised half-angle quaternion. X to Y gives
        // (0,0,1,1), which normalises to a quarter turn about Z.
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly so that both changes cost a single MarkDirty.
        m_LocalPosition = pos;
        m_LocalRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// only and keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) position += delta;
        else position += TransformDirection(delta);
    }

    /// <summary>Rotates by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        Quaternion q = MathUtil.Euler(euler);
        // Multiplying on the left turns about world axes, after the current rotation; on the right
        // it turns about the object's own axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = m_LocalRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Turns the offset from the pivot, not the position itself: about the origin, 90 degrees
        // around Y takes (0,0,1) to (1,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - position;
        // A target closer than a millionth of a unit gives no usable direction, so the rotation is
        // left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ----

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == this) throw new InvalidOperationException($"'{name}' cannot be its own parent");
        // Checked before anything is modified, since a cycle would make the upward and downward
        // walks here endless.
        for (Transform? p = newParent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot be parented under its own descendant '{newParent!.name}'");
        if (m_Parent == newParent) return;
        // The UI's trees (which canvas is a root, what a layout group holds) may change with any parent.
        gameObject.m_World.UI.NoteStructureChange();

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            // Must be read before the links change; afterwards the getters would resolve against
            // the new parent.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        var world = gameObject.World;
        // A parentless object is held by the world as a root instead of in a child list, so it
        // leaves one or the other here.
        if (m_Parent != null) m_Parent.m_Children.Remove(this);
        else world.DetachRoot(gameObject);

        m_Parent = newParent;
        if (newParent != null)
        {
            newParent.m_Children.Add(this);
            if (gameObject.m_Scene != newParent.gameObject.m_Scene) gameObject.SetSceneRecursive(newParent.gameObject.m_Scene);
        }
        else
        {
            // Keeps the scene it already had, falling back to the active one only if it had none.
            world.AttachRoot(gameObject, gameObject.m_Scene ?? world.ActiveSceneForNewObjects);
        }

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                // Fields are set directly, leaving one MarkDirty below to cover all three.
                m_LocalPosition = wp;
                m_LocalRotation = wr;
                m_LocalScale = ws;
            }
            else
            {
                m_LocalPosition = newParent.InverseTransformPoint(wp);
                m_LocalRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                // World scale (2,2,2) under a parent scaled (4,1,2) becomes local (0.5,2,1).
                m_LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local values were kept, because the world values now follow another
        // parent. The callbacks come last, so they see the finished links and pose.
        MarkDirty();
        gameObject.OnParentChanged();
        OnTransformParentChanged();
    }

    /// <summary>
    /// A parent axis scaled to almost zero cannot be divided out; the world value is kept rather
    /// than producing infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Hook for layout-owning transforms.</summary>
    protected virtual void OnTransformParentChanged() { }

    public int GetSiblingIndex()
    {
        if (m_Parent != null) return m_Parent.m_Children.IndexOf(this);
        // Roots are numbered within their scene; an object in no scene reports 0.
        return gameObject.m_Scene?.m_Roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        gameObject.m_World.UI.NoteStructureChange();
        if (m_Parent != null)
        {
            var list = m_Parent.m_Children;
            list.Remove(this);
            // Clamped after the removal, so the index means the final position: among three
            // siblings, int.MaxValue becomes 2, the end.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject.m_Scene != null)
        {
            var list = gameObject.m_Scene.m_Roots;
            list.Remove(gameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), gameObject);
        }
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Finds a descendant by a '/'-separated path of child names (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform cur = this;
        // Part by part without splitting the path: a lookup builds nothing.
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            // Empty parts are skipped, so "/A//B" finds the same object as "A/B".
            if (part.Length == 0) continue;
            Transform? next = null;
            var children = cur.m_Children;
            // The first match in sibling order wins and there is no backtracking: if the first "A"
            // has no "B", a second "A" is not tried.
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].gameObject.m_Name)) { next = children[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform? other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (Transform? t = this; t != null; t = t.m_Parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Goes backwards because each SetParent call removes an entry from this list.
        for (int i = m_Children.Count - 1; i >= 0; i--) m_Children[i].SetParent(null, true);
    }

    /// <summary>The "Root/Child/Leaf" path of this object from its top-level ancestor.</summary>
    public string GetPath()
    {
        if (m_Parent == null) return gameObject.m_Name;
        return m_Parent.GetPath() + "/" + gameObject.m_Name;
    }

    // ---- internals ----

    internal void CopyLocalFrom(Transform t)
    {
        m_LocalPosition = t.m_LocalPosition;
        m_LocalRotation = t.m_LocalRotation;
        m_LocalScale = t.m_LocalScale;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        // Counted before the early return: a rect already dirty since its last read was still written.
        if (m_IsRect) m_GameObject?.m_World.UI.NoteChange();
        hasChanged = true;
        m_Version++;
        // Entries are written unchecked, so a renderer linked here must have m_LiveIn set and a
        // valid m_ActiveIndex.
        for (var r = m_LiveRenderers; r != null; r = r.m_NextOnTransform) r.m_LiveIn!.LiveData[r.m_ActiveIndex].Moved = true;
        m_PhysicsWatch?.TransformChanged(m_WatchSlot, m_Version);
        // An already dirty transform has an already dirty subtree, so the walk can stop; the
        // notices above still go out for each write.
        if (m_Dirty) return;
        m_Dirty = true;
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!m_Dirty) return;
        // Row-vector order: scale, then rotate, then translate, with the parent's matrix applied
        // last. Local (1,0,0) under an unrotated parent at (10,0,0) with scale 2 lands at
        // (12,0,0).
        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
        if (m_Parent == null)
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
        }
        else
        {
            // Cleaning the parent first upholds the rule MarkDirty's early return depends on.
            m_Parent.Refresh();
            m_LocalToWorld = local * m_Parent.m_LocalToWorld;
            m_WorldRotation = Quaternion.Normalize(m_Parent.m_WorldRotation * m_LocalRotation);
        }
        // Cleared before the hook, so an override can read world values without re-entering the
        // rebuild.
        m_Dirty = false;
        OnWorldRefreshed();
    }

    protected virtual void OnWorldRefreshed() { }
}
