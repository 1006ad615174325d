/*
 * Turns JSON values into trees of value nodes checked against the declared type of the field they
 * fill, and later turns those trees into real field values. CompileFields matches each JSON member
 * to a field through FindField and hands its value to Compile, which calls itself for array items
 * and nested objects. References and resources cannot be settled while reading, so the compiler
 * leaves a RefNode or ResourceNode in the tree and notes the open work in Refs or Resources.
 * Before Produce is called, each RefNode must have its indexes set, and BuildState must hold
 * resources in the order they were requested.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace NitroLane.Engine;

/// <summary>What a build needs to turn value nodes into field values.</summary>
internal sealed class BuildState
{
    /// <summary>
    /// RefNode indexes this array and Components with the same object number, so both must keep one
    /// order.
    /// </summary>
    public required GameObject[] Objects;
    /// <summary>
    /// First index is the object, second the component within that object.
    /// </summary>
    public required Component[][] Components;
    /// <summary>
    /// Indexed by ResourceNode slot, which is the position of the matching request in
    /// ValueCompiler.Resources.
    /// </summary>
    public required object[] Resources;
}

/// <summary>
/// A field value checked at parse time. Building produces the value; mutable values (arrays, lists,
/// settings objects) are made anew on every build so two builds never share them.
/// </summary>
internal abstract class ValueNode
{
    public abstract object? Produce(BuildState s);
}

/// <summary>
/// Hands out the same boxed instance on each build, so it may hold only values that cannot be
/// changed through that reference, such as strings, numbers, enum values and vectors, or null.
/// </summary>
internal sealed class ConstNode(object? value) : ValueNode
{
    public readonly object? Value = value;
    public override object? Produce(BuildState s) => Value;
}

internal sealed class ArrayNode(Type element, ValueNode[] items) : ValueNode
{
    public override object Produce(BuildState s)
    {
        // The array gets the declared element type, not object, because a field of type float[]
        // accepts only a real float[].
        var a = Array.CreateInstance(element, items.Length);
        for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Produce(s), i);
        return a;
    }
}

internal sealed class ListNode(Type listType, ValueNode[] items) : ValueNode
{
    public override object Produce(BuildState s)
    {
        // The length is passed as the list's capacity, so the list starts empty and must be filled
        // with Add rather than by index.
        var l = (IList)Activator.CreateInstance(listType, items.Length)!;
        for (int i = 0; i < items.Length; i++) l.Add(items[i].Produce(s));
        return l;
    }
}

internal sealed class ObjectNode(Type type, FieldSetter[] setters) : ValueNode
{
    public override object Produce(BuildState s)
    {
        // A struct stays boxed in o while its fields are set; unboxing it first would send the
        // writes to a copy. For classes, true also admits a non-public constructor. Fields without
        // a setter keep what construction gave them.
        object o = type.IsValueType ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, true)!;
        for (int i = 0; i < setters.Length; i++) setters[i].Field.SetValue(o, setters[i].Value.Produce(s));
        return o;
    }
}

/// <summary>An object of the same file: the object itself (-1), its transform (-2) or its component at an index.</summary>
internal sealed class RefNode : ValueNode
{
    /// <summary>
    /// Index into BuildState.Objects. Both indexes are 0 when the node is made, which would read as
    /// the first component of the first object, so they must be set from the PendingRef before a
    /// build.
    /// </summary>
    public int Object;
    public int Component;

    /// <summary>
    /// Reads straight from the build's arrays, so the target object and its components must already
    /// be in place when a field that refers to them is produced.
    /// </summary>
    public override object Produce(BuildState s) => Component switch
    {
        -1 => s.Objects[Object],
        -2 => s.Objects[Object].transform,
        _ => s.Components[Object][Component],
    };
}

internal sealed class ResourceNode(int slot) : ValueNode
{
    public override object Produce(BuildState s) => s.Resources[slot];
}

/// <summary>
/// Pairs a field with the node for its value; ObjectNode applies setters in array order, which is
/// the order of the JSON members.
/// </summary>
internal readonly record struct FieldSetter(FieldInfo Field, ValueNode Value);

internal enum ResourceKind { Template, Sprite, Texture, Clip }

/// <summary>A resource a file refers to; resolved once per build before any object is made.</summary>
internal sealed record ResourceRequest(ResourceKind Kind, string Path, Type FieldType, string? ObjectPath, string Field);

/// <summary>A same-file reference waiting for every record to be read (references may point forwards).</summary>
internal sealed record PendingRef(RefNode Node, string TargetPath, Type FieldType, string? ObjectPath, string Field);

/// <summary>Turns JSON values into value nodes for a declared field type, failing with file, object and field.</summary>
internal sealed class ValueCompiler
{
    /// <summary>
    /// Shared by all compilers, hence concurrent. Each inner dictionary is filled before it is
    /// published and only read afterwards, so readers need no lock.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_FieldsByName = new();

    readonly string m_File;
    /// <summary>
    /// A request's position here is its slot number, so entries must not be removed or reordered
    /// once a ResourceNode has been made.
    /// </summary>
    public readonly List<ResourceRequest> Resources = new();
    public readonly List<PendingRef> Refs = new();
    /// <summary>
    /// Named in errors and copied into each request and pending reference as it is made, so it has
    /// to be set before an object's fields are compiled.
    /// </summary>
    public string? ObjectPath;

    public ValueCompiler(string file) => m_File = file;

    public AssetLoadException Error(string? field, string problem) => new(m_File, ObjectPath, field, problem);

    /// <summary>A settings field of the type by its name; a private "m_Speed" may also be written "speed", a public "type" "m_Type".</summary>
    public static FieldInfo? FindField(Type type, string name)
    {
        var map = s_FieldsByName.GetOrAdd(type, static t =>
        {
            var d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Assigning by index lets a later field of the same name replace an earlier one, where
            // Add would throw. The derived field wins only as long as SettingsFields lists base
            // fields first.
            foreach (var f in ObjectCloner.SettingsFields(t)) d[f.Name] = f; // a derived field hides a base one
            return d;
        });
        // The exact name is tried first, so the alternative spellings below never take a key away
        // from a field that really has that name.
        if (map.TryGetValue(name, out var fi)) return fi;
        if (name.Length > 0 && !name.StartsWith("m_", StringComparison.Ordinal)
            && map.TryGetValue("m_" + char.ToUpperInvariant(name[0]) + name[1..], out fi)) return fi;
        // A public field named like a record key ("type", "enabled") is written "m_Type".
        if (name.Length > 2 && name.StartsWith("m_", StringComparison.Ordinal)
            && map.TryGetValue(char.ToLowerInvariant(name[2]) + name[3..], out fi)) return fi;
        // Null leaves the wording of the error to the caller, which knows the file, object and
        // label.
        return null;
    }

    /// <summary>Field setters for every member of a JSON object, skipping the given keys.</summary>
    public FieldSetter[] CompileFields(JsonElement obj, Type type, string fieldPrefix, params string[] skip)
    {
        var list = new List<FieldSetter>();
        // JsonElement enumerates repeated keys without complaint, so duplicates have to be caught
        // here. Skipped keys are passed over before this check.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(skip, p.Name) >= 0) continue;
            string label = fieldPrefix + p.Name;
            if (!seen.Add(p.Name)) throw Error(label, "given twice");
            var fi = FindField(type, p.Name) ?? throw Error(label, $"{type.Name} has no settings field '{p.Name}'");
            list.Add(new FieldSetter(fi, Compile(p.Value, fi.FieldType, label)));
        }
        return list.ToArray();
    }

    /// <summary>
    /// The order of the tests matters: vectors, Quaternion and Color are structs too, and would be
    /// read as JSON objects by the general branch near the end if they were not caught earlier. The
    /// field argument is only a label for errors and grows on the way down, as in
    /// "m_Points[2].speed".
    /// </summary>
    public ValueNode Compile(JsonElement e, Type t, string field)
    {
        // Handled before any type test, so null is accepted for every reference type, including
        // arrays, lists and object references, and refused for every value type.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) throw Error(field, $"none is not a {Describe(t)}");
            return new ConstNode(null);
        }
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? new ConstNode(e.GetString()!) : throw Kind(field, t, e);
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstNode(e.GetBoolean()) : throw Kind(field, t, e);
        if (t.IsEnum) return new ConstNode(EnumValue(e, t, field));
        if (IsNumber(t)) return new ConstNode(Number(e, t, field));
        if (t == typeof(Vector2)) { var v = Floats(e, 2, 2, field, t); return new ConstNode(new Vector2(v[0], v[1])); }
        if (t == typeof(Vector3)) { var v = Floats(e, 3, 3, field, t); return new ConstNode(new Vector3(v[0], v[1], v[2])); }
        if (t == typeof(Vector4)) { var v = Floats(e, 4, 4, field, t); return new ConstNode(new Vector4(v[0], v[1], v[2], v[3])); }
        // Takes three Euler angles, not the four components of the quaternion.
        if (t == typeof(Quaternion)) { var v = Floats(e, 3, 3, field, t); return new ConstNode(MathUtil.Euler(v[0], v[1], v[2])); }
        if (t == typeof(Color)) return new ConstNode(ColorValue(e, field));
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return ObjectReference(e, t, field);
        if (t == typeof(Sprite)) return Resource(e, t, field, "sprite", ResourceKind.Sprite);
        if (t == typeof(Texture2D)) return Resource(e, t, field, "texture", ResourceKind.Texture);
        if (t == typeof(AudioClip)) return Resource(e, t, field, "clip", ResourceKind.Clip);
        // Arrays of arrays work through the recursion on the element type; an array with several
        // dimensions falls through to the error at the end.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var et = t.GetElementType()!;
            return new ArrayNode(et, Items(e, et, field, t));
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new ListNode(t, Items(e, t.GetGenericArguments()[0], field, t));
        // A class must carry SettingsAttribute to be written as a JSON object, while any struct
        // that is not a primitive is accepted without it.
        if (t.IsDefined(typeof(SettingsAttribute)) || (t.IsValueType && !t.IsPrimitive))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Kind(field, t, e);
            // Checked now so that a missing constructor is reported with its file and field
            // instead of failing in ObjectNode during a build. A private constructor is enough.
            if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                throw Error(field, $"{t.Name} has no constructor without arguments");
            return new ObjectNode(t, CompileFields(e, t, field + "."));
        }
        throw Error(field, $"fields of type {t.Name} cannot be set from a file");
    }

    ValueNode[] Items(JsonElement e, Type et, string field, Type t)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Kind(field, t, e);
        var items = new ValueNode[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index goes into the label, so a bad third item of "points" is reported as
            // "points[2]".
            items[i] = Compile(item, et, $"{field}[{i}]");
            i++;
        }
        return items;
    }

    /// <summary>
    /// Accepts an object with exactly one key: "ref" for an object in the same file, "template" for
    /// a resource. The target of a "ref" is not looked up here, since its record may not have been
    /// read yet.
    /// </summary>
    ValueNode ObjectReference(JsonElement e, Type t, string field)
    {
        if (e.ValueKind == JsonValueKind.Object && Single(e, out var key, out var value))
        {
            if (key == "ref" && value.ValueKind == JsonValueKind.String)
            {
                var node = new RefNode();
                // The pending entry holds the same node that is returned, so setting the node's
                // indexes later completes the tree already built around it.
                Refs.Add(new PendingRef(node, value.GetString()!, t, ObjectPath, field));
                return node;
            }
            if (key == "template" && value.ValueKind == JsonValueKind.String)
                return Request(ResourceKind.Template, value.GetString()!, t, field);
        }
        throw Error(field, $"expected {{\"ref\": \"Object/Path\"}} or {{\"template\": \"Resource/Path\"}} for a {t.Name}, found {Show(e)}");
    }

    ValueNode Resource(JsonElement e, Type t, string field, string key, ResourceKind kind)
    {
        if (e.ValueKind == JsonValueKind.Object && Single(e, out var k, out var v) && k == key && v.ValueKind == JsonValueKind.String)
            return Request(kind, v.GetString()!, t, field);
        throw Error(field, $"expected {{\"{key}\": \"Resource/Path\"}} for a {t.Name}, found {Show(e)}");
    }

    ValueNode Request(ResourceKind kind, string path, Type t, string field)
    {
        // Only the form of the path is checked here; whether the resource exists is not.
        if (!ResourceRoot.IsValidPath(path)) throw Error(field, $"'{path}' is not a resource path (\"Folder/Name\", no extension, no '..')");
        Resources.Add(new ResourceRequest(kind, path, t, ObjectPath, field));
        // The slot is the index of the request just added: the first gets 0, the next 1. Two
        // fields naming the same path get separate slots.
        return new ResourceNode(Resources.Count - 1);
    }

    /// <summary>
    /// True only for exactly one member; with none, key stays null, and with several the outputs
    /// hold the last one and are not to be used. EnumerateObject throws on other kinds of value, so
    /// callers test for an object first.
    /// </summary>
    static bool Single(JsonElement obj, [NotNullWhen(true)] out string? key, out JsonElement value)
    {
        key = null;
        value = default;
        int n = 0;
        foreach (var p in obj.EnumerateObject())
        {
            key = p.Name;
            value = p.Value;
            n++;
        }
        return n == 1;
    }

    object EnumValue(JsonElement e, Type t, string field)
    {
        if (e.ValueKind != JsonValueKind.String) throw Kind(field, t, e);
        string s = e.GetString()!;
        bool flags = t.IsDefined(typeof(FlagsAttribute));
        // A flags enum may list several names, so "A, B" becomes "A" and "B"; for other enums the
        // whole text must be one name.
        var parts = flags ? s.Split(',', StringSplitOptions.TrimEntries) : new[] { s };
        // Names are checked one by one, with case, because Enum.Parse alone would also accept
        // numeric text such as "3".
        foreach (var part in parts)
            if (!Enum.GetNames(t).Contains(part, StringComparer.Ordinal))
                throw Error(field, $"'{part}' is not a value of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        return Enum.Parse(t, s);
    }

    static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    object Number(JsonElement e, Type t, string field)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Kind(field, t, e);
        if (t == typeof(float))
        {
            // Read as a double first so that a number such as 1e39 is reported as out of range
            // rather than becoming infinity in the cast.
            double d = e.GetDouble();
            if (Math.Abs(d) > float.MaxValue) throw Error(field, $"{Show(e)} is out of range for a float");
            return (float)d;
        }
        if (t == typeof(double)) return e.GetDouble();
        if (t == typeof(decimal)) return e.TryGetDecimal(out var m) ? m : throw Error(field, $"{Show(e)} is out of range for a decimal");
        // Integers: the text must be a whole number that fits.
        if (!e.TryGetInt64(out long l))
        {
            // A ulong above long.MaxValue does not fit the Int64 read, so it gets a second try
            // here.
            if (t == typeof(ulong) && e.TryGetUInt64(out ulong ul)) return ul;
            // The raw text tells the two failures apart. 1.5 and 1e3 both count as not whole,
            // since the notation decides and not the value.
            throw Error(field, e.GetRawText().IndexOfAny(new[] { '.', 'e', 'E' }) >= 0
                ? $"{Show(e)} is not a whole number, expected {Describe(t)}"
                : $"{Show(e)} is out of range for {Describe(t)}");
        }
        try
        {
            // checked makes a value that does not fit throw: 300 for a byte ends in the error
            // below instead of wrapping to 44. The cast to object on the first arm keeps each
            // result boxed as its own type; otherwise the arms would be converted to a common
            // number type that the field might refuse.
            return checked(Type.GetTypeCode(t) switch
            {
                TypeCode.Int32 => (object)(int)l,
                TypeCode.Int64 => l,
                TypeCode.Int16 => (short)l,
                TypeCode.Byte => (byte)l,
                TypeCode.UInt32 => (uint)l,
                TypeCode.UInt64 => (ulong)l,
                TypeCode.UInt16 => (ushort)l,
                _ => (sbyte)l,
            });
        }
        catch (OverflowException)
        {
            throw Error(field, $"{l} is out of range for {Describe(t)}");
        }
    }

    float[] Floats(JsonElement e, int min, int max, string field, Type t)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Kind(field, t, e);
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Error(field, $"a {t.Name} needs {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers, found {n}");
        var v = new float[n];
        int i = 0;
        // The target index is evaluated before the right-hand side, so v[i] still uses the old i
        // although the label increments it.
        foreach (var x in e.EnumerateArray()) v[i] = (float)Number(x, typeof(float), $"{field}[{i++}]");
        return v;
    }

    object ColorValue(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHtml(e.GetString()!, out var c) ? c : throw Error(field, $"{Show(e)} is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        var v = Floats(e, 3, 4, field, typeof(Color));
        // Three numbers give an opaque colour: alpha is 1 when the fourth is left out.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    AssetLoadException Kind(string field, Type t, JsonElement e) => Error(field, $"expected {Describe(t)}, found {Show(e)}");

    static string Describe(Type t)
    {
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        // Tested before IsNumber, which is also true for these three and would call them whole
        // numbers.
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (IsNumber(t)) return $"a whole number ({t.Name})";
        if (t.IsEnum) return $"a {t.Name} name";
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)) return $"a {t.Name} array";
        if (t == typeof(Quaternion)) return "an Euler angle array [x, y, z]";
        if (t == typeof(Color)) return "a colour";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return "an array";
        return $"a {t.Name} object";
    }

    static string Show(JsonElement e)
    {
        string raw = e.GetRawText();
        // Keeps quoted input to 40 characters in an error: 37 of the text plus the three dots.
        return raw.Length > 40 ? raw[..37] + "..." : raw;
    }
}
