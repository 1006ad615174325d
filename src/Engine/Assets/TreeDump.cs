/*
 * Walks the world's scenes and writes them as one indented JSON document. Write saves to a file
 * what ToJson returns, and ToJson passes a single Utf8JsonWriter down through WriteScene to
 * WriteObject, which calls itself for children. Each of these must close exactly what it opens,
 * because they all write to the same stream in turn. Text is found through ITextSource or, failing
 * that, by reflection cached per component type.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace NitroLane.Engine;

/// <summary>
/// Writes the object hierarchies of the loaded scenes and of the survivors' scene as JSON, for tests and for
/// looking at a running game: per object its name, tag, active flag, world position, component types, the text of
/// every text component (one with a public string property "text"), and its children in sibling order.
/// </summary>
public static class TreeDump
{
    /// <summary>
    /// Null is stored too, so a type without a usable property is searched only once.
    /// </summary>
    static readonly ConcurrentDictionary<Type, PropertyInfo?> s_TextProperty = new();

    public static void Write(World world, string file)
    {
        // Made absolute first, so a bare file name still yields a directory.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // UTF-8 without a byte order mark.
        File.WriteAllText(file, ToJson(world), new UTF8Encoding(false));
    }

    public static string ToJson(World world)
    {
        using var ms = new MemoryStream();
        // The writer is disposed before the stream is read below; until then part of the output
        // may still sit in its buffer.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Written as null when there is no active scene.
            w.WriteString("activeScene", world.ActiveScene?.name);
            w.WriteStartArray("scenes");
            foreach (var s in world.LoadedScenes) WriteScene(w, s);
            WriteScene(w, world.DontDestroyScene);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WriteScene(Utf8JsonWriter w, Scene s)
    {
        w.WriteStartObject();
        w.WriteString("name", s.name);
        w.WriteStartArray("objects");
        // Roots whose conversion to bool is false are left out, as are such components further
        // down.
        foreach (var root in s.Roots)
            if (root) WriteObject(w, root);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("name", go.name);
        w.WriteString("tag", go.tag);
        w.WriteBoolean("active", go.activeSelf);
        w.WriteBoolean("activeInHierarchy", go.activeInHierarchy);
        var p = go.transform.position;
        w.WriteStartArray("position");
        // Written raw to keep the exact digits Num chose.
        w.WriteRawValue(Num(p.X));
        w.WriteRawValue(Num(p.Y));
        w.WriteRawValue(Num(p.Z));
        w.WriteEndArray();
        w.WriteStartArray("components");
        foreach (var c in go.Components)
            if (c) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        // The "texts" array is opened at the first text found, so objects without any have no such
        // key. A component whose text is null still adds a null entry.
        bool anyText = false;
        foreach (var c in go.Components)
        {
            if (!c || !TryText(c, out var text)) continue;
            if (!anyText) w.WriteStartArray("texts");
            anyText = true;
            w.WriteStringValue(text);
        }
        if (anyText) w.WriteEndArray();
        var children = go.transform.children;
        if (children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var ch in children) WriteObject(w, ch.gameObject);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static bool TryText(Component c, out string? text)
    {
        // Tried first, as it needs no reflection.
        if (c is ITextSource src)
        {
            text = src.text;
            return true;
        }
        var prop = s_TextProperty.GetOrAdd(c.GetType(), static PropertyInfo? (t) =>
        {
            var pi = t.GetProperty("text", BindingFlags.Instance | BindingFlags.Public);
            return pi != null && pi.PropertyType == typeof(string) && pi.GetIndexParameters().Length == 0 && pi.CanRead ? pi : null;
        });
        text = prop == null ? null : (string?)prop.GetValue(c);
        // The result says whether the component has a text property at all, not whether the text
        // is non-null.
        return prop != null;
    }

    // Rounded so a dump does not change with float noise.
    static string Num(float v)
    {
        // Four decimals: 1.00004 becomes 1.
        double r = Math.Round(v, 4);
        // A value such as -0.00001 rounds to negative zero, which equals 0 and is replaced by
        // plain zero.
        if (r == 0) r = 0; // no "-0"
        // The invariant culture keeps the decimal separator a point, which JSON requires.
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }
}
