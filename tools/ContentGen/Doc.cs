/*
 * Collects the lines of an {"objects": [...]} file and writes its JSON with a small serializer of
 * its own. Add builds a record from the fields it is given and passes it to Raw, which turns it
 * into text at once through Loose. Text then joins the stored lines in the order they were added,
 * so a parent is normally added first and its returned path handed to its children. A record
 * changed after Raw keeps its earlier text in the output.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace NitroLane.Tools.ContentGen;

/// <summary>
/// A scene or window file being built: records one a line (in the loose form ", " and ": " that reads well in a
/// diff), with "//" notes between them. A record's path is what later records name as their parent.
/// </summary>
sealed class Doc
{
    /// <summary>
    /// Each entry is one indented line without its comma; Text adds the commas.
    /// </summary>
    readonly List<string> m_Lines = new();

    /// <summary>
    /// The text must be a single line, because only its start gets the "//".
    /// </summary>
    public void Note(string text) => m_Lines.Add("  // " + text);

    /// <summary>
    /// Null arguments are left out of the record, and the order of the assignments is the order of
    /// the keys in the file. A JsonNode can have only one parent, so a node passed in here belongs
    /// to this record and cannot be passed again for another.
    /// </summary>
    public string Add(string name, string parent = null, JsonObject rect = null, JsonArray comps = null, bool? active = null,
                      string tag = null, JsonNode position = null, JsonNode rotation = null, JsonNode scale = null)
    {
        var r = new JsonObject();
        if (parent != null) r["parent"] = parent;
        r["name"] = name;
        if (tag != null) r["tag"] = tag;
        if (active is bool a) r["active"] = a;
        if (position != null) r["position"] = position;
        if (rotation != null) r["rotation"] = rotation;
        if (scale != null) r["scale"] = scale;
        if (rect != null) r["rect"] = rect;
        // An empty component list is dropped like a null one.
        if (comps != null && comps.Count > 0) r["components"] = comps;
        Raw(r);
        // Adding "Label" under "Canvas/Panel" returns "Canvas/Panel/Label".
        return parent != null ? parent + "/" + name : name;
    }

    public void Raw(JsonObject record) => m_Lines.Add("  " + Loose(record));

    /// <summary>Every record ends with a comma (the reader allows the trailing one); notes do not.</summary>
    public string Text()
    {
        var sb = new StringBuilder("{\"objects\": [\n");
        // A record's line starts with "{", so the "//" test cannot mistake one for a note.
        foreach (var l in m_Lines) sb.Append(l).Append(l.TrimStart().StartsWith("//") ? "\n" : ",\n");
        sb.Append("]}\n");
        return sb.ToString();
    }

    public static string Loose(JsonNode n)
    {
        var sb = new StringBuilder();
        Write(sb, n);
        return sb.ToString();
    }

    /// <summary>
    /// Calls itself for nested objects and arrays, and keeps everything on one line. Numbers use
    /// the invariant culture, so the decimal separator does not depend on the machine that
    /// generates the files.
    /// </summary>
    static void Write(StringBuilder sb, JsonNode n)
    {
        switch (n)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var (k, v) in o)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    Str(sb, k);
                    sb.Append(": ");
                    Write(sb, v);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(sb, a[i]);
                }
                sb.Append(']');
                break;
            case JsonValue v when v.TryGetValue(out string s):
                Str(sb, s);
                break;
            case JsonValue v when v.TryGetValue(out bool b):
                sb.Append(b ? "true" : "false");
                break;
            case JsonValue v when v.TryGetValue(out int i):
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonValue v when v.TryGetValue(out double d):
                // Zero is written without a sign.
                sb.Append((d == 0 ? 0d : d).ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                // Values parsed from text (an inlined template) keep their own spelling.
                sb.Append(n.ToJsonString());
                break;
        }
    }

    static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
