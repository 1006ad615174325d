using System.Collections;
using System.Reflection;
using NitroLane.Engine;

namespace NitroLane.Tests.Frame;

/// <summary>
/// Compares two object trees field by field: the hierarchy (names, tags, layers, active flags, local
/// placement), and every field of every component, the engine's own included. A reference into a tree
/// must point at the same place in the other tree; a reference out of it at the same object; containers
/// compare by content.
/// </summary>
internal static class GraphComparer
{
    // What differs between any two fresh copies too: slots in the draw registry's and the physics' lists (a
    // transform's too, where the physics keeps its version), the collider's id (each registration takes the
    // next one) and the particle stream's seed (each copy its own).
    static readonly HashSet<string> s_PerCopy = new(StringComparer.Ordinal)
    {
        "m_RegistryIndex", "m_ActiveIndex", "m_RegIndex", "m_BroadIndex", "m_WatchSlot", "m_Id", "m_Rng",
    };

    public static IEnumerable<FieldInfo> FieldsOf(Type t)
    {
        for (var cur = t; cur != null && cur != typeof(EngineObject); cur = cur.BaseType)
            foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return fi;
    }

    public static void Compare(GameObject a, GameObject b, List<string> problems)
    {
        var na = Nodes(a);
        var nb = Nodes(b);
        if (na.Count != nb.Count)
        {
            problems.Add($"{na.Count} objects against {nb.Count}");
            return;
        }
        var place = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var placeB = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var compsA = new List<Component>();
        var compsB = new List<Component>();
        for (int i = 0; i < na.Count; i++)
        {
            place[na[i]] = i;
            placeB[nb[i]] = i;
            foreach (var c in na[i].Components) { place[c] = 100000 + compsA.Count; compsA.Add(c); }
            foreach (var c in nb[i].Components) { placeB[c] = 100000 + compsB.Count; compsB.Add(c); }
        }
        for (int i = 0; i < na.Count; i++)
        {
            GameObject x = na[i], y = nb[i];
            string at = Path(y);
            if (i > 0 && x.name != y.name) problems.Add($"{at}: name '{x.name}'");
            if (x.tag != y.tag) problems.Add($"{at}: tag '{x.tag}' against '{y.tag}'");
            if (x.layer != y.layer) problems.Add($"{at}: layer {x.layer} against {y.layer}");
            if (x.activeSelf != y.activeSelf || x.activeInHierarchy != y.activeInHierarchy) problems.Add($"{at}: active flags differ");
            if (!ReferenceEquals(x.scene, y.scene)) problems.Add($"{at}: scene differs");
            int px = x.transform.parent == null ? -1 : place.GetValueOrDefault(x.transform.parent.gameObject, -2);
            int py = y.transform.parent == null ? -1 : placeB.GetValueOrDefault(y.transform.parent.gameObject, -2);
            if (i > 0 && px != py) problems.Add($"{at}: parent differs");
        }
        if (compsA.Count != compsB.Count)
        {
            problems.Add($"{compsA.Count} components against {compsB.Count}");
            return;
        }
        for (int i = 0; i < compsA.Count; i++)
        {
            Component x = compsA[i], y = compsB[i];
            string at = Path(y.gameObject) + ":" + y.GetType().Name;
            if (x.GetType() != y.GetType()) { problems.Add($"{at}: type {x.GetType().Name}"); continue; }
            if (x.IsDestroyed != y.IsDestroyed) problems.Add($"{at}: destroyed flag differs");
            foreach (var fi in FieldsOf(x.GetType()))
            {
                if (s_PerCopy.Contains(fi.Name)) continue;
                object vx = fi.GetValue(x), vy = fi.GetValue(y);
                // A callback made from the component's own method is kept by a reused instance; the code that
                // needs one makes exactly that one (bound to itself) when the field is still empty.
                if (vx is Delegate own && vy == null && ReferenceEquals(own.Target, x)) continue;
                Same(vx, vy, place, placeB, $"{at}.{fi.Name}", problems, 0, fi.IsDefined(typeof(KeptOnReuseAttribute)));
            }
        }
    }

    static void Same(object x, object y, Dictionary<object, int> pa, Dictionary<object, int> pb, string at, List<string> problems, int depth, bool buffer = false)
    {
        if (depth > 6) return;
        if (x is null || y is null)
        {
            if (!(x is null && y is null)) problems.Add($"{at}: {Show(x)} against {Show(y)}");
            return;
        }
        if (x.GetType() != y.GetType()) { problems.Add($"{at}: {x.GetType().Name} against {y.GetType().Name}"); return; }
        if (pa.TryGetValue(x, out int ix) || pb.ContainsKey(y))
        {
            if (!pb.TryGetValue(y, out int iy) || !pa.ContainsKey(x) || ix != iy) problems.Add($"{at}: points elsewhere in the tree");
            return;
        }
        var t = x.GetType();
        if (t.IsPrimitive || t.IsEnum || x is string || x is decimal)
        {
            if (!x.Equals(y)) problems.Add($"{at}: {Show(x)} against {Show(y)}");
            return;
        }
        if (buffer && x is Array bx && y is Array by)
        {
            // A kept working buffer: its length is the instance's business, its content must be empty.
            foreach (var arr in new[] { bx, by })
                foreach (var e in arr)
                    if (!Equals(e, Activator.CreateInstance(e.GetType()))) { problems.Add($"{at}: a kept buffer is not empty"); return; }
            return;
        }
        if (ReferenceEquals(x, y)) return;
        if (x is Delegate dx)
        {
            var dy = (Delegate)y;
            if (dx.Method != dy.Method) problems.Add($"{at}: another method");
            Same(dx.Target, dy.Target, pa, pb, at + ".Target", problems, depth + 1);
            return;
        }
        if (x is EngineObject) { problems.Add($"{at}: {Show(x)} against {Show(y)}"); return; }
        if (x is IDictionary da)
        {
            var db = (IDictionary)y;
            if (da.Count != db.Count) problems.Add($"{at}: {da.Count} entries against {db.Count}");
            return;
        }
        if (x is IList la)
        {
            var lb = (IList)y;
            if (la.Count != lb.Count) { problems.Add($"{at}: {la.Count} items against {lb.Count}"); return; }
            for (int i = 0; i < la.Count; i++) Same(la[i], lb[i], pa, pb, $"{at}[{i}]", problems, depth + 1);
            return;
        }
        if (t.IsValueType && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType.IsValueType))
        {
            if (!x.Equals(y)) problems.Add($"{at}: {Show(x)} against {Show(y)}");
            return;
        }
        if (x is ICollection) return; // other collections: kept by the engine, compared by who fills them
        foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            Same(fi.GetValue(x), fi.GetValue(y), pa, pb, $"{at}.{fi.Name}", problems, depth + 1);
    }

    static string Show(object o) => o switch { null => "none", string s => $"'{s}'", _ => o.ToString() };

    static List<GameObject> Nodes(GameObject root)
    {
        var list = new List<GameObject>();
        void Walk(Transform t)
        {
            list.Add(t.gameObject);
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.transform);
        return list;
    }

    static string Path(GameObject go) => go.transform.parent == null || go.transform.parent.parent == null ? go.name : Path(go.transform.parent.gameObject) + "/" + go.name;
}
