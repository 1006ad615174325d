using System.Text.Json;
using System.Text.Json.Nodes;

namespace NitroLane.Engine;

/// <summary>
/// Expands a record that places a template (<c>{"template": "Path", "name": …, overrides…}</c>) into the
/// template's own records, renamed and re-parented under the instance and with the overrides applied. Overrides
/// change what the template has: the root's keys (tag, active, layer, transform, rect), its components' fields by
/// type, and those of its objects under <c>"children": {"Relative/Path": {…}}</c>. A component the template does not
/// have, or an object path it does not hold, is an error; an unknown field is one when the merged record is read.
/// </summary>
internal static class TemplateInstances
{
    public const string TemplateKey = "template";
    public const string ChildrenKey = "children";
    const int MaxDepth = 8;

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly string[] OverrideKeys = { "tag", "active", "layer", "position", "rotation", "scale", "rect", "components" };

    /// <summary>The records the instance stands for, in the template's order (parents first).</summary>
    public static List<JsonElement> Expand(JsonElement instance, ValueCompiler values, string? templatesRoot, int depth,
                                           List<(string file, DateTime written, long length)> placed)
    {
        var tplEl = instance.GetProperty(TemplateKey);
        if (tplEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(tplEl.GetString()))
            throw values.Error(TemplateKey, "expected a template's resource path");
        string tplPath = tplEl.GetString()!;
        if (templatesRoot == null) throw values.Error(TemplateKey, "templates can be placed only in files read from the game's folders");
        if (depth >= MaxDepth) throw values.Error(TemplateKey, $"templates placed {MaxDepth} deep (does '{tplPath}' place itself?)");
        string file = ResourceRoot.FileOf(templatesRoot, tplPath, ResourceKind.Template);
        if (!File.Exists(file)) throw values.Error(TemplateKey, $"no template at resource path '{tplPath}'");

        // The template on its own first: its faults are reported against its own file.
        var info = new FileInfo(file);
        placed.Add((info.FullName, info.LastWriteTimeUtc, info.Length));
        placed.AddRange(TemplateDocument.Parse(file, null, templatesRoot, depth + 1).m_Placed);
        var records = ((JsonObject)JsonNode.Parse(File.ReadAllText(file), null, JsonOptions)!)["objects"]!.AsArray()
            .Select(n => (JsonObject)n!.DeepClone()).ToList();
        // Templates may place templates: expand those first, so the paths below are the final ones.
        var flat = new List<JsonObject>();
        foreach (var r in records)
        {
            if (r.ContainsKey(TemplateKey))
            {
                var inner = new ValueCompiler(file) { ObjectPath = (string?)r["name"] };
                using var doc = JsonDocument.Parse(r.ToJsonString());
                flat.AddRange(Expand(doc.RootElement, inner, templatesRoot, depth + 1, placed).Select(e => (JsonObject)JsonNode.Parse(e.GetRawText())!));
            }
            else flat.Add(r);
        }

        var inst = (JsonObject)JsonNode.Parse(instance.GetRawText())!;
        if (flat.Count == 0) throw values.Error(TemplateKey, $"'{tplPath}' has no objects to place");
        // The template parsed on its own above, so each of its records has a non-empty name.
        string oldRoot = (string)flat[0]["name"]!;
        if (flat.Skip(1).Any(r => r["parent"] == null))
            throw values.Error(TemplateKey, $"'{tplPath}' has more than one root object; a placed template needs one");
        string name = Text(inst, "name", values) ?? oldRoot;
        string? parent = Text(inst, "parent", values);
        string newRoot = parent == null ? name : parent + "/" + name;
        values.ObjectPath = newRoot;

        foreach (var r in flat) Rename(r, oldRoot, newRoot);
        var root = flat[0];
        root["name"] = name;
        if (parent != null) root["parent"] = parent;

        foreach (var (key, value) in inst)
        {
            switch (key)
            {
                case TemplateKey or "name" or "parent":
                    break;
                case ChildrenKey:
                    if (value is not JsonObject children) throw values.Error(ChildrenKey, "expected {\"Relative/Path\": {overrides}}");
                    foreach (var (rel, over) in children)
                    {
                        string path = newRoot + "/" + rel;
                        var target = flat.LastOrDefault(r => PathOf(r) == path)
                            ?? throw values.Error($"{ChildrenKey}.{rel}", $"'{tplPath}' has no object '{oldRoot}/{rel}'");
                        if (over is not JsonObject o) throw values.Error($"{ChildrenKey}.{rel}", "expected an object of overrides");
                        values.ObjectPath = path;
                        foreach (var (k, v) in o) Override(target, k, v, values, tplPath);
                        values.ObjectPath = newRoot;
                    }
                    break;
                default:
                    Override(root, key, value, values, tplPath);
                    break;
            }
        }

        return flat.Select(r =>
        {
            using var doc = JsonDocument.Parse(r.ToJsonString());
            return doc.RootElement.Clone();
        }).ToList();
    }

    /// <summary>A key's text, none when the key is absent; any other kind of value is an error.</summary>
    static string? Text(JsonObject o, string key, ValueCompiler values)
    {
        if (!o.TryGetPropertyValue(key, out var v)) return null;
        if (v is JsonValue jv && jv.TryGetValue(out string? s) && s.Length > 0) return s;
        throw values.Error(key, "expected a non-empty string");
    }

    static string? PathOf(JsonObject r) => r["parent"] is JsonNode p ? (string?)p + "/" + (string?)r["name"] : (string?)r["name"];

    static void Override(JsonObject target, string key, JsonNode? value, ValueCompiler values, string tplPath)
    {
        if (Array.IndexOf(OverrideKeys, key) < 0)
            throw values.Error(key, $"not something an instance can change (one of {string.Join(", ", OverrideKeys)}, or {ChildrenKey})");
        if (key == "rect" && value is JsonObject rect && target["rect"] is JsonObject hadRect)
        {
            foreach (var (k, v) in rect) hadRect[k] = v?.DeepClone();
            return;
        }
        if (key != "components")
        {
            target[key] = value?.DeepClone();
            return;
        }
        if (value is not JsonArray list) throw values.Error("components", "expected an array of component overrides");
        var comps = target["components"] as JsonArray ?? new JsonArray();
        for (int i = 0; i < list.Count; i++)
        {
            string at = $"components[{i}]";
            if (list[i] is not JsonObject c || c["type"] is not JsonValue tv || !tv.TryGetValue(out string? type))
                throw values.Error(at + ".type", "every component override needs a \"type\"");
            var had = comps.OfType<JsonObject>().FirstOrDefault(x => (string?)x["type"] == type)
                ?? throw values.Error(at + ".type", $"the object in '{tplPath}' has no {type}; an instance changes components, it does not add them");
            foreach (var (k, v) in c)
                if (k != "type") had[k] = v?.DeepClone();
        }
    }

    /// <summary>Moves a record, and its references to objects of the template, from the template's root to the instance's.</summary>
    static void Rename(JsonObject r, string oldRoot, string newRoot)
    {
        if (r["parent"] is JsonValue pv && pv.TryGetValue(out string? p)) r["parent"] = Moved(p, oldRoot, newRoot);
        if (r["components"] is JsonArray comps)
            foreach (var c in comps) RenameRefs(c, oldRoot, newRoot);
    }

    static void RenameRefs(JsonNode? n, string oldRoot, string newRoot)
    {
        switch (n)
        {
            case JsonObject o:
                if (o.Count == 1 && o["ref"] is JsonValue rv && rv.TryGetValue(out string? target))
                {
                    o["ref"] = Moved(target, oldRoot, newRoot);
                    return;
                }
                foreach (var (_, v) in o.ToList()) RenameRefs(v, oldRoot, newRoot);
                break;
            case JsonArray a:
                foreach (var v in a) RenameRefs(v, oldRoot, newRoot);
                break;
        }
    }

    static string Moved(string path, string oldRoot, string newRoot) =>
        path == oldRoot ? newRoot : path.StartsWith(oldRoot + "/", StringComparison.Ordinal) ? newRoot + path[oldRoot.Length..] : path;
}
