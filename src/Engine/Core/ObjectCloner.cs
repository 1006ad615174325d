using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>
/// Deep copy of an object tree. Settings fields (public, or marked <see cref="SerializeFieldAttribute"/>) are
/// copied; other fields keep what the constructor gave them, so a copy starts as fresh as its template.
/// References into the copied tree point at the copies; references outside it are kept.
/// </summary>
public static partial class ObjectCloner
{
    static readonly Dictionary<Type, FieldInfo[]> s_Fields = new();

    /// <summary>The settings fields of a type, base classes first.</summary>
    public static FieldInfo[] SettingsFields(Type t)
    {
        lock (s_Fields)
        {
            if (s_Fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            var chain = new Stack<Type>();
            for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(EngineObject) && cur != typeof(Component); cur = cur.BaseType)
                chain.Push(cur);
            foreach (var cur in chain)
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (fi.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                    if (fi.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    if (fi.IsPublic || fi.IsDefined(typeof(SerializeFieldAttribute))) list.Add(fi);
                }
            f = list.ToArray();
            s_Fields[t] = f;
            return f;
        }
    }

    // One copy at a time on the main thread; a constructor that clones again gets scratch of its own.
    static readonly Stack<Scratch> s_Scratch = new();

    sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(64, ReferenceEqualityComparer.Instance);
        public readonly List<(Component src, Component dst)> Pairs = new(64);
    }

    internal static GameObject Clone(GameObject source, World world)
    {
        var scratch = s_Scratch.Count > 0 ? s_Scratch.Pop() : new Scratch();
        try
        {
            var map = scratch.Map;
            var pairs = scratch.Pairs;
            var root = CloneObject(source, null, world, map, pairs);
            for (int i = 0; i < pairs.Count; i++) CopySettings(pairs[i].src, pairs[i].dst, map);
            return root;
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            s_Scratch.Push(scratch);
        }
    }

    static GameObject CloneObject(GameObject src, Transform? parent, World world, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var srcT = src.transform;
        Transform? t = srcT.GetType() == typeof(Transform) ? null : (Transform)Factory(srcT.GetType())();
        var go = new GameObject(src.m_Name, world, null, t)
        {
            m_Tag = src.m_Tag,
            m_ActiveSelf = src.m_ActiveSelf,
            layer = src.layer,
        };
        go.m_ActiveInHierarchy = false;
        map[src] = go;
        map[srcT] = go.transform;
        go.transform.CopyLocalFrom(srcT);
        pairs.Add((srcT, go.transform));
        if (parent != null)
        {
            go.transform.m_Parent = parent;
            parent.m_Children.Add(go.transform);
        }
        var comps = src.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.m_Destroyed) continue;
            var copy = (Component)Factory(c.GetType())();
            if (c is Behaviour b) ((Behaviour)copy).m_Enabled = b.m_Enabled;
            go.AttachComponent(copy, runCallbacks: false);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var children = srcT.m_Children;
        for (int i = 0; i < children.Count; i++)
            CloneObject(children[i].gameObject, go.transform, world, map, pairs);
        return go;
    }

    static void CopySettings(object src, object dst, Dictionary<object, object> map)
    {
        CopierOf(src.GetType())(src, dst, map);
        if (src is ICloneCallback cb) cb.AfterClone(dst, map);
    }

    // ---- per-type facts, worked out once ----

    delegate void Copier(object src, object dst, Dictionary<object, object> map);

    static readonly Dictionary<Type, Copier> s_Copiers = new();
    static readonly Dictionary<Type, Func<object>> s_Factories = new();

    /// <summary>A constructor call of the type (public or not) without reflection on each use.</summary>
    static Func<object> Factory(Type t)
    {
        lock (s_Factories)
        {
            if (s_Factories.TryGetValue(t, out var f)) return f;
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            f = ctor != null
                ? Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile()
                : () => Activator.CreateInstance(t, true)!;
            s_Factories[t] = f;
            return f;
        }
    }

    static readonly MethodInfo s_CopyValue = typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Copies the settings fields of one type from a source to a copy: plain values (numbers, enums, texts,
    /// value types that are not settings) and shared fields are assigned directly, without boxing; the rest
    /// go through <see cref="CopyValue"/>, which maps references into the copied tree and deep-copies settings.
    /// </summary>
    static Copier CopierOf(Type t)
    {
        lock (s_Copiers)
        {
            if (s_Copiers.TryGetValue(t, out var c)) return c;
            var fields = SettingsFields(t);
            if (fields.Length == 0) c = static (_, _, _) => { };
            else if (t.IsValueType) c = ReflectionCopier(fields);
            else c = CompileCopier(t, fields, into: false);
            s_Copiers[t] = c;
            return c;
        }
    }

    /// <summary>
    /// Builds the copier of a reference type's settings fields: plain fields assigned, the others through
    /// <see cref="CopyValue"/> or, copying into an existing copy, through CopyValueInto with the copy's own value.
    /// </summary>
    static Copier CompileCopier(Type t, FieldInfo[] fields, bool into)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(t, "s");
        var d = Expression.Variable(t, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, t)), Expression.Assign(d, Expression.Convert(dst, t)) };
        foreach (var fi in fields)
        {
            Expression value = Expression.Field(s, fi);
            if (!IsPlain(fi))
            {
                var declared = Expression.Constant(fi.FieldType, typeof(Type));
                var boxed = Expression.Convert(value, typeof(object));
                var call = into
                    ? Expression.Call(s_CopyValueInto, boxed, Expression.Convert(Expression.Field(d, fi), typeof(object)), declared, map)
                    : Expression.Call(s_CopyValue, boxed, declared, map);
                value = Expression.Convert(call, fi.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(d, fi), value));
        }
        return Expression.Lambda<Copier>(Expression.Block(new[] { s, d }, body), src, dst, map).Compile();
    }

    static Copier ReflectionCopier(FieldInfo[] fields) => (src, dst, map) =>
    {
        foreach (var fi in fields) fi.SetValue(dst, CopyValue(fi.GetValue(src), fi.FieldType, map));
    };

    /// <summary>A field whose value the copy takes as it is: nothing inside it can point into the copied tree.</summary>
    static bool IsPlain(FieldInfo fi)
    {
        if (fi.IsDefined(typeof(SharedOnCopyAttribute))) return true;
        var ft = fi.FieldType;
        if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft == typeof(decimal)) return true;
        // A value type that is not settings is copied by value; its reference fields (if any) are kept, as before.
        return ft.IsValueType && !ft.IsDefined(typeof(SettingsAttribute)) && !typeof(EngineObject).IsAssignableFrom(ft);
    }

    enum Kind { Kept, PlainArray, Array, PlainList, List, SettingsClass, SettingsStruct }

    static readonly Dictionary<Type, (Kind kind, Type? element, Func<object, object>? plainCopy)> s_Kinds = new();

    // Arrays and lists carry their element type, plain lists their copier too; the other kinds need neither.
    static (Kind kind, Type? element, Func<object, object>? plainCopy) KindOf(Type t)
    {
        lock (s_Kinds)
        {
            if (s_Kinds.TryGetValue(t, out var k)) return k;
            if (t.IsArray)
            {
                var et = t.GetElementType()!;
                k = IsPlainType(et) ? (Kind.PlainArray, et, null) : (Kind.Array, et, null);
            }
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                k = IsPlainType(et)
                    ? (Kind.PlainList, et, (Func<object, object>)typeof(ObjectCloner).GetMethod(nameof(CopyPlainList), BindingFlags.Static | BindingFlags.NonPublic)!
                        .MakeGenericMethod(et).CreateDelegate(typeof(Func<object, object>)))
                    : (Kind.List, et, null);
            }
            else if (t.IsDefined(typeof(SettingsAttribute))) k = (t.IsValueType ? Kind.SettingsStruct : Kind.SettingsClass, null, null);
            else k = (Kind.Kept, null, null);
            s_Kinds[t] = k;
            return k;
        }
    }

    static bool IsPlainType(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
        || (t.IsValueType && !t.IsDefined(typeof(SettingsAttribute)));

    static object CopyPlainList<T>(object list) => new List<T>((List<T>)list);

    [return: NotNullIfNotNull(nameof(v))]
    static object? CopyValue(object? v, Type? declared, Dictionary<object, object> map)
    {
        if (v == null) return null;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (v is string) return v;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum) return v;
        var (kind, et, plainCopy) = KindOf(t);
        switch (kind)
        {
            case Kind.PlainArray:
                return ((Array)v).Clone();
            case Kind.Array:
            {
                var arr = (Array)v;
                var na = Array.CreateInstance(et!, arr.Length);
                for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                return na;
            }
            case Kind.PlainList:
                return plainCopy!(v);
            case Kind.List:
            {
                var src = (IList)v;
                var nl = (IList)Factory(t)();
                for (int i = 0; i < src.Count; i++) nl.Add(CopyValue(src[i], et, map));
                return nl;
            }
            case Kind.SettingsStruct:
            {
                object boxed = v; // a boxed copy
                foreach (var fi in SettingsFields(t)) fi.SetValue(boxed, CopyValue(fi.GetValue(v), fi.FieldType, map));
                return boxed;
            }
            case Kind.SettingsClass:
            {
                var copy = Factory(t)();
                CopierOf(t)(v, copy, map);
                return copy;
            }
            default:
                // Shared assets (meshes, sprites, clips, materials) and other references are kept as they are.
                return v;
        }
    }
}
