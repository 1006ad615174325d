using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace NitroLane.Engine;

// Copying a template into the objects of a destroyed copy of it, so the result is what a fresh copy would
// be: the same hierarchy, every settings field copied from the template, every other field as the
// constructor leaves it. Containers the constructor made for the instance are emptied and kept.
public static partial class ObjectCloner
{
    /// <summary>
    /// Copies <paramref name="source"/> into the graph of <paramref name="rec"/>. False, with nothing changed,
    /// when the graph is not of the same shape (other components, another hierarchy) or holds a type that
    /// cannot be reset in place; the caller then makes a fresh copy.
    /// </summary>
    internal static bool CopyInto(GameObject source, RecycleRecord rec, World world)
    {
        var ahead = rec.CopiedFrom;
        rec.CopiedFrom = null;
        if (ReferenceEquals(ahead, source) && rec.Root.m_World == world)
        {
            Join(rec);
            return true;
        }
        return Copy(source, rec, world, join: true);
    }

    /// <summary>
    /// Does the work of <see cref="CopyInto"/> ahead, while a scene loads, all but the last steps: the graph gets
    /// the template's hierarchy and settings and constructor values, yet still reads destroyed and has joined
    /// nothing, so to everyone it is still a kept destroyed copy. The pool that next takes it for the same
    /// template only clears its destroyed flags and has its components join the world (<see cref="Join"/>).
    /// False, with nothing changed, when the graph cannot take the template.
    /// </summary>
    internal static bool CopyAhead(GameObject source, RecycleRecord rec, World world)
    {
        if (ReferenceEquals(rec.CopiedFrom, source)) return true;
        rec.CopiedFrom = null;
        if (!JoinsPlainly(rec)) return false;
        if (!Copy(source, rec, world, join: false)) return false;
        rec.CopiedFrom = source;
        return true;
    }

    // The steps CopyAhead leaves: in the order a copy made in one go takes them, object by object, the
    // transform first.
    static void Join(RecycleRecord rec)
    {
        var nodes = rec.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var go = nodes[i];
            go.m_Destroyed = false;
            go.m_DestroyRequested = false;
            var comps = go.m_Components;
            for (int c = 0; c < comps.Count; c++)
            {
                comps[c].m_Destroyed = false;
                comps[c].m_DestroyRequested = false;
            }
            for (int c = 0; c < comps.Count; c++) comps[c].OnAttached();
        }
    }

    // Joining the world last is the same as joining object by object while copying only for components whose
    // joining neither changes the graph (a UI element swaps in its own transform) nor is read by the copy.
    static bool JoinsPlainly(RecycleRecord rec)
    {
        foreach (var go in rec.Nodes)
            foreach (var c in go.m_Components)
                if (c is UIBehaviour || c is RectTransform || c is ICloneCallback) return false;
        return true;
    }

    static bool Copy(GameObject source, RecycleRecord rec, World world, bool join)
    {
        int count = 0;
        if (!SameShape(source.transform, -1, rec, ref count) || count != rec.Nodes.Length) return false;
        var scratch = s_Scratch.Count > 0 ? s_Scratch.Pop() : new Scratch();
        try
        {
            var map = scratch.Map;
            var pairs = scratch.Pairs;
            int i = 0;
            ResetNode(source.transform, null, rec, world, map, pairs, join, ref i);
            for (int p = 0; p < pairs.Count; p++)
            {
                var (src, dst) = pairs[p];
                IntoCopierOf(src.GetType())(src, dst, map);
                if (src is ICloneCallback cb) cb.AfterClone(dst, map);
            }
            return true;
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            s_Scratch.Push(scratch);
        }
    }

    /// <summary>Works out the reset and copy steps of every component type of a template ahead of its first reuse.</summary>
    internal static void Prepare(GameObject template)
    {
        foreach (var c in template.m_Components)
        {
            Resetter(c.GetType());
            IntoCopierOf(c.GetType());
        }
        var children = template.transform.m_Children;
        for (int i = 0; i < children.Count; i++) Prepare(children[i].gameObject);
    }

    /// <summary>Same nodes in the same order, same parents, and on each node the same component types in the same order.</summary>
    static bool SameShape(Transform src, int parent, RecycleRecord rec, ref int i)
    {
        if (i >= rec.Nodes.Length || rec.Parents[i] != parent) return false;
        var dst = rec.Nodes[i];
        var sc = src.gameObject.m_Components;
        var dc = dst.m_Components;
        int live = 0;
        for (int k = 0; k < sc.Count; k++)
        {
            if (sc[k].m_Destroyed && sc[k] is not Transform) continue;
            if (live >= dc.Count || dc[live].GetType() != sc[k].GetType() || Resetter(sc[k].GetType()) == null) return false;
            live++;
        }
        if (live != dc.Count) return false;
        int me = i++;
        var children = src.m_Children;
        for (int c = 0; c < children.Count; c++)
            if (!SameShape(children[c], me, rec, ref i)) return false;
        return true;
    }

    static void ResetNode(Transform srcT, Transform? parent, RecycleRecord rec, World world, Dictionary<object, object> map, List<(Component, Component)> pairs, bool join, ref int i)
    {
        var src = srcT.gameObject;
        var go = rec.Nodes[i++];
        if (join)
        {
            go.m_Destroyed = false;
            go.m_DestroyRequested = false;
        }
        go.m_Name = src.m_Name;
        go.m_Tag = src.m_Tag;
        go.m_ActiveSelf = src.m_ActiveSelf;
        go.layer = src.layer;
        go.m_ActiveInHierarchy = false;
        go.m_PendingActivation = false;
        go.m_IsPrototype = false;
        go.m_Scene = null;
        go.m_World = world;
        go.m_TemplateKey = null;
        go.m_Recycle = null;
        go.m_PoolInstance = false;
        map[src] = go;
        var comps = go.m_Components;
        int k = 0;
        var srcComps = src.m_Components;
        for (int s = 0; s < srcComps.Count; s++)
        {
            var sc = srcComps[s];
            if (sc.m_Destroyed && sc is not Transform) continue;
            var c = comps[k++];
            Resetter(c.GetType())!(c); // SameShape found one for every type
            if (join)
            {
                c.m_Destroyed = false;
                c.m_DestroyRequested = false;
            }
            if (sc is Behaviour b) ((Behaviour)c).m_Enabled = b.m_Enabled;
            map[sc] = c;
        }
        // In the order a fresh copy is built: the transform joins with its object and takes the template's
        // place, then the object goes under its parent, then the other components join.
        var t = go.transform;
        t.m_Children.Clear();
        if (join) t.OnAttached();
        t.CopyLocalFrom(srcT);
        pairs.Add((srcT, t));
        t.m_Parent = parent;
        // By reference: copied ahead, the parent still reads destroyed.
        if (parent is not null) parent.m_Children.Add(t);
        for (int c = 1; c < comps.Count; c++)
        {
            if (join) comps[c].OnAttached();
            pairs.Add((srcComps[IndexOfLive(srcComps, c)], comps[c]));
        }
        var children = srcT.m_Children;
        for (int c = 0; c < children.Count; c++) ResetNode(children[c], t, rec, world, map, pairs, join, ref i);
    }

    // The n-th component of a template that a copy has (destroyed ones are not copied).
    static int IndexOfLive(List<Component> comps, int n)
    {
        for (int s = 0; s < comps.Count; s++)
        {
            if (comps[s].m_Destroyed && comps[s] is not Transform) continue;
            if (n-- == 0) return s;
        }
        throw new InvalidOperationException("the template lost a component while being copied");
    }

    // ---- the fields that are not settings: back to what the constructor gives ----

    delegate void FieldResetter(object dst);

    static readonly Dictionary<Type, FieldResetter?> s_Resetters = new();

    /// <summary>
    /// Puts back every field that is not a settings field as a new instance has it, or none when the type has
    /// a field whose constructor value cannot be put back in place (an object of its own other than a list,
    /// dictionary, set, queue or stack). The engine's own bookkeeping (destroyed flags, the owner, the children)
    /// is not touched here.
    /// </summary>
    static FieldResetter? Resetter(Type t)
    {
        lock (s_Resetters)
        {
            if (s_Resetters.TryGetValue(t, out var r)) return r;
            r = BuildResetter(t);
            s_Resetters[t] = r;
            return r;
        }
    }

    static readonly HashSet<FieldInfo> s_EngineKept = new()
    {
        typeof(Component).GetField(nameof(Component.m_GameObject), BindingFlags.Instance | BindingFlags.NonPublic)!,
        typeof(Transform).GetField(nameof(Transform.m_Children), BindingFlags.Instance | BindingFlags.NonPublic)!,
        typeof(Transform).GetField(nameof(Transform.m_Parent), BindingFlags.Instance | BindingFlags.NonPublic)!,
    };

    static FieldResetter? BuildResetter(Type t)
    {
        object a, b;
        try
        {
            a = Factory(t)();
            b = Factory(t)();
        }
        catch (Exception)
        {
            return null;
        }
        var settings = new HashSet<FieldInfo>(SettingsFields(t));
        var dst = Expression.Parameter(typeof(object), "dst");
        var d = Expression.Variable(t, "d");
        var fresh = Expression.Constant(a, t);
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(dst, t)) };
        for (var cur = t; cur != null && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (settings.Contains(fi) || s_EngineKept.Contains(fi) || fi.IsLiteral) continue;
                var ft = fi.FieldType;
                if (ft.IsArray && fi.IsDefined(typeof(KeptOnReuseAttribute)))
                {
                    var buffer = Expression.Field(d, fi);
                    body.Add(Expression.IfThen(Expression.NotEqual(buffer, Expression.Constant(null, ft)),
                        Expression.Call(typeof(Array).GetMethod(nameof(Array.Clear), new[] { typeof(Array) })!, buffer)));
                    continue;
                }
                object? va = fi.GetValue(a), vb = fi.GetValue(b);
                // Not per instance: a value, none, a text, or one object both new instances share.
                if (ft.IsValueType || va == null || va is string || ReferenceEquals(va, vb))
                {
                    // A readonly value or shared object never changes after the constructor.
                    if (fi.IsInitOnly) continue;
                    var assign = Expression.Assign(Expression.Field(d, fi), Expression.Field(fresh, fi));
                    if (typeof(Delegate).IsAssignableFrom(ft) && va == null)
                    {
                        // A callback made from one of the instance's own methods is what its code makes again
                        // once it needs one: it is kept (a closure or another object's method is not).
                        var ownMethod = Expression.AndAlso(Expression.NotEqual(Expression.Field(d, fi), Expression.Constant(null, ft)),
                            Expression.ReferenceEqual(Expression.Property(Expression.Convert(Expression.Field(d, fi), typeof(Delegate)), nameof(Delegate.Target)), d));
                        body.Add(Expression.IfThen(Expression.Not(ownMethod), assign));
                    }
                    else body.Add(assign);
                    continue;
                }
                var clear = ClearMethod(va.GetType());
                if (clear == null) return null;
                // The instance's own container, emptied; one that was swapped for something else gets a new one.
                var field = Expression.Field(d, fi);
                var own = Expression.TypeEqual(field, va.GetType());
                Expression keep = Expression.Call(Expression.Convert(field, va.GetType()), clear);
                if (fi.IsInitOnly) body.Add(Expression.IfThen(own, keep));
                else
                {
                    var make = Expression.Convert(Expression.Invoke(Expression.Constant(Factory(va.GetType())), Array.Empty<Expression>()), ft);
                    body.Add(Expression.IfThenElse(own, keep, Expression.Assign(field, make)));
                }
            }
        }
        return Expression.Lambda<FieldResetter>(Expression.Block(new[] { d }, body), dst).Compile();
    }

    static MethodInfo? ClearMethod(Type t)
    {
        if (!t.IsGenericType) return null;
        var g = t.GetGenericTypeDefinition();
        if (g != typeof(List<>) && g != typeof(Dictionary<,>) && g != typeof(HashSet<>) && g != typeof(Queue<>) && g != typeof(Stack<>)) return null;
        return t.GetMethod("Clear", Type.EmptyTypes);
    }

    // ---- settings copied into the objects the copy already has ----

    static readonly Dictionary<Type, Copier> s_IntoCopiers = new();
    static readonly MethodInfo s_CopyValueInto = typeof(ObjectCloner).GetMethod(nameof(CopyValueInto), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>As <see cref="CopierOf"/>, but a deep-copied field reuses the array, list or settings object the copy holds when it fits.</summary>
    static Copier IntoCopierOf(Type t)
    {
        lock (s_IntoCopiers)
        {
            if (s_IntoCopiers.TryGetValue(t, out var c)) return c;
            var fields = SettingsFields(t);
            if (fields.Length == 0) c = static (_, _, _) => { };
            else if (t.IsValueType) c = CopierOf(t);
            else c = CompileCopier(t, fields, into: true);
            s_IntoCopiers[t] = c;
            return c;
        }
    }

    [return: NotNullIfNotNull(nameof(v))]
    static object? CopyValueInto(object? v, object? into, Type? declared, Dictionary<object, object> map)
    {
        if (v == null || into == null || into.GetType() != v.GetType() || ReferenceEquals(v, into)) return CopyValue(v, declared, map);
        var t = v.GetType();
        var (kind, et, _) = KindOf(t);
        switch (kind)
        {
            case Kind.PlainArray:
            {
                var src = (Array)v;
                var dst = (Array)into;
                if (src.Length != dst.Length) return CopyValue(v, declared, map);
                Array.Copy(src, dst, src.Length);
                return dst;
            }
            case Kind.Array:
            {
                var src = (Array)v;
                var dst = (Array)into;
                if (src.Length != dst.Length) return CopyValue(v, declared, map);
                for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValueInto(src.GetValue(i), dst.GetValue(i), et, map), i);
                return dst;
            }
            case Kind.PlainList:
                return PlainListInto(et!)(v, into);
            case Kind.List:
            {
                var src = (IList)v;
                var dst = (IList)into;
                dst.Clear();
                for (int i = 0; i < src.Count; i++) dst.Add(CopyValue(src[i], et, map));
                return dst;
            }
            case Kind.SettingsClass:
                IntoCopierOf(t)(v, into, map);
                return into;
            default:
                return CopyValue(v, declared, map);
        }
    }

    static readonly Dictionary<Type, Func<object, object, object>> s_PlainListInto = new();

    static Func<object, object, object> PlainListInto(Type element)
    {
        lock (s_PlainListInto)
        {
            if (s_PlainListInto.TryGetValue(element, out var f)) return f;
            f = (Func<object, object, object>)typeof(ObjectCloner).GetMethod(nameof(CopyPlainListInto), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(element).CreateDelegate(typeof(Func<object, object, object>));
            s_PlainListInto[element] = f;
            return f;
        }
    }

    static object CopyPlainListInto<T>(object src, object into)
    {
        var d = (List<T>)into;
        d.Clear();
        d.AddRange((List<T>)src);
        return d;
    }
}
