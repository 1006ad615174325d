using System.Collections;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>Marks a private field as a setting: templates set it by name and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of templates and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }

/// <summary>Marks a plain class whose instances are settings, copied deeply with their holder.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SettingsAttribute : Attribute { }

/// <summary>
/// Deep copy of an object tree. Settings fields (public, or marked <see cref="SerializeFieldAttribute"/>) are
/// copied; other fields keep what the constructor gave them, so a copy starts as fresh as its template.
/// References into the copied tree point at the copies; references outside it are kept.
/// </summary>
public static class ObjectCloner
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

    internal static GameObject Clone(GameObject source, World world)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CloneObject(source, null, world, map, pairs);
        foreach (var (src, dst) in pairs) CopySettings(src, dst, map);
        return root;
    }

    static GameObject CloneObject(GameObject src, Transform parent, World world, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        Transform t = src.transform.GetType() == typeof(Transform) ? null : (Transform)Activator.CreateInstance(src.transform.GetType())!;
        var go = new GameObject(src.m_Name, world, null, t)
        {
            m_Tag = src.m_Tag,
            m_ActiveSelf = src.m_ActiveSelf,
            layer = src.layer,
        };
        go.m_ActiveInHierarchy = false;
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyLocalFrom(src.transform);
        pairs.Add((src.transform, go.transform));
        if (parent != null)
        {
            go.transform.m_Parent = parent;
            parent.m_Children.Add(go.transform);
        }
        foreach (var c in src.m_Components)
        {
            if (c is Transform || c.m_Destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour b) ((Behaviour)copy).m_Enabled = b.m_Enabled;
            go.AttachComponent(copy, runCallbacks: false);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var ch in src.transform.m_Children)
            CloneObject(ch.gameObject, go.transform, world, map, pairs);
        return go;
    }

    static void CopySettings(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var fi in SettingsFields(src.GetType()))
        {
            object v = fi.GetValue(src);
            fi.SetValue(dst, CopyValue(v, fi.FieldType, map));
        }
        if (src is ICloneCallback cb) cb.AfterClone(dst, map);
    }

    static object CopyValue(object v, Type declared, Dictionary<object, object> map)
    {
        if (v == null) return null;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is decimal) return v;
        if (t.IsValueType && !t.IsDefined(typeof(SettingsAttribute))) return v;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var nl = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)v) nl.Add(CopyValue(item, et, map));
            return nl;
        }
        if (t.IsDefined(typeof(SettingsAttribute)))
        {
            var copy = t.IsValueType ? v : Activator.CreateInstance(t, true)!;
            if (t.IsValueType) copy = v; // boxed copy
            foreach (var fi in SettingsFields(t)) fi.SetValue(copy, CopyValue(fi.GetValue(v), fi.FieldType, map));
            return copy;
        }
        // Shared assets (meshes, sprites, clips, materials) and other references are kept as they are.
        return v;
    }
}

/// <summary>Lets a component fix up what plain field copying cannot.</summary>
public interface ICloneCallback
{
    void AfterClone(object copy, IReadOnlyDictionary<object, object> map);
}
