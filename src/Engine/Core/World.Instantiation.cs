namespace NitroLane.Engine;

// Copying an object or template into the world and running its creation callbacks.
public sealed partial class World
{

    internal GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, bool deferAwake = false, string? name = null)
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "the object to instantiate is none");
        if (original.m_Destroyed) throw new ArgumentException("the object to instantiate was destroyed");
        var copy = ObjectCloner.Clone(original, this);
        Place(copy, original, parent, worldPositionStays, name);
        if (!deferAwake) AwakeFresh(copy);
        return copy;
    }

    /// <summary>
    /// Times the pools built or grew so far: an instance built new (not in the objects of a kept one), a
    /// template or a pool holding more instances than ever before. For tests and diagnostics: frames without
    /// one allocate nothing in the pools.
    /// </summary>
    internal int PoolGrowths { get; set; }

    /// <summary>Pool instances destroyed so far (culled, gone with their scene or destroyed by the game).</summary>
    internal int PoolInstancesDestroyed { get; private set; }

    /// <summary>
    /// A copy of a template for a pool, inactive, its creation callbacks not yet run: made in the objects of a
    /// destroyed copy of the same template when one is kept, else new. Only pools make instances this way:
    /// while an instance is inactive in its pool nothing but the pool holds it, so reusing its objects once
    /// it is culled (or goes with its pool's scene) is as safe as the pool handing it out again.
    /// </summary>
    internal GameObject InstantiateForPool(GameObject original, Transform? parent, string? name)
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "the object to instantiate is none");
        if (original.m_Destroyed) throw new ArgumentException("the object to instantiate was destroyed");
        var key = original.m_TemplateKey;
        GameObject? copy = null;
        RecycleRecord? rec = null;
        while (key != null && copy == null && Recycler.TryTake(key, out rec))
            if (ObjectCloner.CopyInto(original, rec, this)) copy = rec.Root;
        if (copy == null)
        {
            PoolGrowths++;
            copy = ObjectCloner.Clone(original, this);
            rec = key != null ? RecycleRecord.Of(key, copy) : null;
        }
        copy.m_Recycle = rec;
        Place(copy, original, parent, false, name);
        return copy;
    }

    /// <summary>
    /// Builds copies of a template ahead, while a scene loads, into the store of destroyed pool instances,
    /// until <paramref name="count"/> are kept: the first instances a pool makes of a kind never met before
    /// then build nothing while the game plays. A copy made here never joins a scene or wakes; it is finished
    /// as a destroyed one is (it lets go of what it registered) and kept. The template's component types get
    /// their reset and copy steps worked out now too, and every kept copy of the kind (also those left by the
    /// pools of an earlier scene) gets the template copied into it ahead, still reading destroyed and joined
    /// to nothing, so a pool making an instance of it while the game plays only has it join the world.
    /// </summary>
    internal void ReserveCopies(GameObject? template, int count)
    {
        var key = template?.m_TemplateKey;
        if (key == null || template!.m_Destroyed) return;
        ObjectCloner.Prepare(template);
        Recycler.NoteCount(key, count);
        while (Recycler.CountOf(key) < count)
        {
            var copy = ObjectCloner.Clone(template, this);
            copy.m_Recycle = RecycleRecord.Of(key, copy);
            int before = Recycler.CountOf(key);
            DestroyNow(copy);
            if (Recycler.CountOf(key) == before) return; // not kept (its graph cannot be reused)
        }
        // Every kept copy of the kind, this run's template copied into it now: a pool that takes one while the
        // game plays only has it join the world.
        foreach (var rec in Recycler.KeptOf(key)) ObjectCloner.CopyAhead(template, rec, this);
    }

    void Place(GameObject copy, GameObject original, Transform? parent, bool worldPositionStays, string? name)
    {
        copy.m_Name = name ?? original.m_Name + "(Clone)";
        var t = copy.transform;
        if (parent != null)
        {
            Vector3Keep(t, original.transform, parent, worldPositionStays);
            t.m_Parent = parent;
            parent.m_Children.Add(t);
            copy.SetSceneRecursive(parent.gameObject.m_Scene);
            t.MarkDirty();
        }
        else
        {
            AttachRoot(copy, m_Active);
            t.MarkDirty();
        }
    }

    static void Vector3Keep(Transform t, Transform original, Transform parent, bool worldPositionStays)
    {
        if (!worldPositionStays) return;
        var wp = original.position;
        var wr = original.rotation;
        t.localPosition = parent.InverseTransformPoint(wp);
        t.localRotation = System.Numerics.Quaternion.Inverse(parent.rotation) * wr;
    }

    /// <summary>
    /// Runs the creation callbacks of a freshly built tree, all before any first-frame call. The whole tree
    /// counts as active first, so a creation callback can look up any part of it.
    /// </summary>
    internal void AwakeFresh(GameObject root)
    {
        if (root.m_ActiveInHierarchy) return;
        MarkFresh(root, ParentActive(root));
        RunFresh(root);
    }

    /// <summary>Activates the roots of a freshly built scene: every object of it is findable before any creation callback.</summary>
    internal void AwakeFresh(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].m_ActiveInHierarchy) MarkFresh(roots[i], ParentActive(roots[i]));
        for (int i = 0; i < roots.Count; i++) RunFresh(roots[i]);
    }
}
