namespace NitroLane.Engine;

// Copying an object or template into the world and running its creation callbacks.
public sealed partial class World
{

    internal GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, bool deferAwake = false, string? name = null)
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "the object to instantiate is none");
        if (original.m_Destroyed) throw new ArgumentException("the object to instantiate was destroyed");
        var copy = ObjectCloner.Clone(original, this);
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
        if (!deferAwake) AwakeFresh(copy);
        return copy;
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
