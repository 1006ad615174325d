/*
 * Searches walk the scenes from AllScenes, the loaded ones in load order and then the survivors'
 * scene. The name and tag walks go depth-first from each root, so a parent is met before its
 * children and a whole branch before the next sibling. They turn back at an inactive object, which
 * hides everything under it. Nothing is cached here, so a repeated lookup walks the trees again;
 * MainCamera keeps its own result for that reason.
 */
namespace NitroLane.Engine;

// Finding objects and components across the loaded scenes, in scene and sibling order.
public sealed partial class World
{

    /// <summary>An active object by name or "A/B" path; the first match in scene and sibling order.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // Leading slashes are dropped, so "/Car/Wheel" looks for a root named "Car" and hands
            // "Wheel" to its Transform.Find. "/Car" has no slash left and can match only a root,
            // while plain "Car" matches at any depth.
            string p = nameOrPath.TrimStart('/');
            int slash = p.IndexOf('/');
            string rootName = slash < 0 ? p : p[..slash];
            foreach (var s in AllScenes())
                foreach (var r in s.m_Roots)
                {
                    if (r.m_Name != rootName) continue;
                    var t = slash < 0 ? r.transform : r.transform.Find(p[(slash + 1)..]);
                    // A missing or inactive target does not end the search: another root of the
                    // same name, here or in a later scene, may still lead to an active one.
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var s in AllScenes())
            foreach (var r in s.m_Roots)
            {
                var f = FindActive(r, nameOrPath);
                if (f != null) return f;
            }
        return null;
    }

    static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.m_ActiveInHierarchy) return null;
        if (go.m_Name == name) return go;
        foreach (var c in go.transform.m_Children)
        {
            var f = FindActive(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.m_Roots)
            {
                var f = FindTag(r, tag);
                if (f != null) return f;
            }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in AllScenes())
            foreach (var r in s.m_Roots) CollectTag(r, tag, list);
        return list.ToArray();
    }

    static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.m_ActiveInHierarchy) return null;
        if (go.m_Tag == tag) return go;
        foreach (var c in go.transform.m_Children)
        {
            var f = FindTag(c.gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    static void CollectTag(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.m_ActiveInHierarchy) return;
        if (go.m_Tag == tag) into.Add(go);
        foreach (var c in go.transform.m_Children) CollectTag(c.gameObject, tag, into);
    }

    /// <summary>Every live component of type T in the loaded scenes (inactive objects included when asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var r in s.m_Roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}
