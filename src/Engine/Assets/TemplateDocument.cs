/*
 * Turns the JSON text of a template or scene into checked object records, then makes GameObjects
 * from them. The Parse overloads read a file and pass its text to ParseText, whose Read expands
 * placed templates, compiles the records in order and resolves references between objects last.
 * Build uses the finished records in two passes: objects with their components first, field values
 * second. Positions in m_Objects tie the steps together, since parents, references and the build's
 * arrays share that numbering. ParseCached hands out already parsed documents from a table shared
 * under a lock.
 */
using System.Numerics;
using System.Text.Json;

namespace NitroLane.Engine;

/// <summary>
/// A parsed template or scene file: a flat, ordered list of object records, each naming its parent by path.
/// Parsing checks everything (types, fields, value kinds, paths, references), so a build cannot fail halfway.
/// </summary>
public sealed class TemplateDocument
{
    /// <summary>
    /// Includes the dot, because ResourceRoot appends it straight to an extension-less path:
    /// "Cars/Red" becomes "Cars/Red.template".
    /// </summary>
    public const string TemplateExtension = ".template";

    /// <summary>
    /// With the default options a comment or a trailing comma would make JsonDocument reject the
    /// whole file.
    /// </summary>
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Serves only the "unknown key" message; the switch in ReadObject decides what is accepted, so
    /// a new key has to be added in both places.
    /// </summary>
    static readonly string[] ObjectKeys = { "name", "parent", "tag", "active", "layer", "position", "rotation", "scale", "rect", "components" };

    /// <summary>
    /// One object as read from the file. The initial values are what an object gets when its record
    /// leaves the key out: active, layer 0, no rotation, scale one.
    /// </summary>
    sealed class ObjectRecord
    {
        public string Name = "", Path = "";
        public string? Tag;
        /// <summary>
        /// Index of the parent in m_Objects, or -1 for a top-level object. It is lower than the
        /// record's own index, because ReadObject looks only among earlier records; MakeObject
        /// relies on that.
        /// </summary>
        public int Parent = -1;
        public bool Active = true;
        public int Layer;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        /// <summary>
        /// None stands for a plain Transform; ReadObject sets it back to none when a plain
        /// Transform is listed.
        /// </summary>
        public Type? TransformType;
        public FieldSetter[] TransformFields = Array.Empty<FieldSetter>();
        public ComponentRecord[] Components = Array.Empty<ComponentRecord>();
    }

    /// <summary>
    /// Enabled is none when the file does not mention it; MakeObject then leaves the new
    /// component's own default in place.
    /// </summary>
    sealed record ComponentRecord(Type Type, bool? Enabled, FieldSetter[] Fields);

    /// <summary>
    /// In file order, with placed templates already expanded into their records. Reordering it
    /// after parsing would break parent indices and resolved references.
    /// </summary>
    ObjectRecord[] m_Objects = Array.Empty<ObjectRecord>();
    /// <summary>
    /// Build fills BuildState.Resources in this same order, so one index serves both arrays.
    /// </summary>
    ResourceRequest[] m_Resources = Array.Empty<ResourceRequest>();
    // Where placed templates are read from (none: the file may not place any), and how deep this file is placed.
    string? m_TemplatesRoot;
    int m_Depth;
    // The template files this one places, as read: a change of any of them makes a cached copy stale.
    internal readonly List<(string file, DateTime written, long length)> m_Placed = new();

    /// <summary>
    /// Used to name the file in errors. It need not be a real path:
    /// ResourceRoot.BuildTemplateFromText passes a plain name.
    /// </summary>
    public string FilePath { get; private set; } = "";

    /// <summary>Number of object records.</summary>
    public int ObjectCount => m_Objects.Length;

    /// <summary>Number of top-level objects.</summary>
    public int RootCount => m_Objects.Count(o => o.Parent < 0);

    /// <summary>The "Root/Child" paths of the records, in file order.</summary>
    public IEnumerable<string> ObjectPaths => m_Objects.Select(o => o.Path);

    /// <summary>The resources the file refers to, as ("template" | "sprite" | "texture" | "clip", path).</summary>
    public IEnumerable<(string kind, string path)> ResourceReferences =>
        m_Resources.Select(r => (r.Kind.ToString().ToLowerInvariant(), r.Path));

    /// <summary>Reads and checks a file; safe off the main thread. Throws <see cref="AssetLoadException"/>.</summary>
    public static TemplateDocument Parse(string filePath) => Parse(filePath, null);

    /// <summary>As <see cref="Parse(string)"/>; with a resource root it also checks that every referenced resource file exists.</summary>
    public static TemplateDocument Parse(string filePath, string? resourcesRoot) => Parse(filePath, resourcesRoot, resourcesRoot, 0);

    /// <summary>
    /// As <see cref="Parse(string, string)"/>; records that place a template read it under <paramref name="templatesRoot"/>
    /// (a scene gets the game's resource folder here without the existence checks of <paramref name="resourcesRoot"/>).
    /// </summary>
    public static TemplateDocument Parse(string filePath, string? resourcesRoot, string? templatesRoot) => Parse(filePath, resourcesRoot, templatesRoot, 0);

    /// <summary>
    /// The file-reading overloads all end here. The public ones start at depth 0; the depth travels
    /// on to TemplateInstances.Expand, which gets it for each placed template.
    /// </summary>
    internal static TemplateDocument Parse(string filePath, string? resourcesRoot, string? templatesRoot, int depth)
    {
        string text;
        try
        {
            text = File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turns read failures into the one exception type callers expect, with the cause kept
            // inside. A missing file or folder gets a short text instead of the system's message.
            throw new AssetLoadException(filePath, null, null, e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message, e);
        }
        return ParseText(text, filePath, resourcesRoot, templatesRoot, depth);
    }

    /// <summary>
    /// Shared by the whole process, so each access takes the lock. The root is part of the key
    /// because it decides which resource files were checked and where placed templates were read
    /// from. A hit returns the same instance, which ResourceRoot also stores as the prototype's
    /// m_TemplateKey.
    /// </summary>
    static readonly Dictionary<(string file, string root), (DateTime written, long length, TemplateDocument doc)> s_Parsed = new();

    /// <summary>
    /// As <see cref="Parse(string, string)"/>, but a file parsed before and unchanged since (same write time
    /// and length) gives the document parsed then: documents never change once parsed, and every scene
    /// change would otherwise read and parse each template again.
    /// </summary>
    public static TemplateDocument ParseCached(string filePath, string? resourcesRoot)
    {
        // Makes a relative and an absolute spelling of one file share an entry.
        string full = Path.GetFullPath(filePath);
        DateTime written;
        long length;
        try
        {
            var info = new FileInfo(full);
            // A missing file goes through Parse as well, so the caller gets the usual "file not
            // found" error and nothing is stored.
            if (!info.Exists) return Parse(filePath, resourcesRoot);
            written = info.LastWriteTimeUtc;
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a write time and length a copy cannot be judged fresh, so the file is parsed
            // without touching the table.
            return Parse(filePath, resourcesRoot);
        }
        var key = (full, resourcesRoot ?? "");
        lock (s_Parsed)
        {
            if (s_Parsed.TryGetValue(key, out var hit) && hit.written == written && hit.length == length && !hit.doc.PlacedChanged()) return hit.doc;
        }
        // Parsing runs outside the lock, so two threads may parse the same file and the later
        // one's document stays. The stamp was taken before the read: if the file changes in
        // between, the stored stamp no longer matches and the next call parses again.
        var doc = Parse(filePath, resourcesRoot);
        lock (s_Parsed) s_Parsed[key] = (written, length, doc);
        return doc;
    }

    /// <summary>
    /// Compares each placed file with the stamp noted when it was read; a deleted file counts as
    /// changed. A document that places nothing is judged by its own stamp alone.
    /// </summary>
    bool PlacedChanged() => m_Placed.Any(p =>
    {
        var info = new FileInfo(p.file);
        return !info.Exists || info.LastWriteTimeUtc != p.written || info.Length != p.length;
    });

    /// <summary>Parses file content given as text; <paramref name="filePath"/> names it in errors.</summary>
    public static TemplateDocument ParseText(string text, string filePath, string? resourcesRoot = null) =>
        ParseText(text, filePath, resourcesRoot, resourcesRoot, 0);

    /// <summary>As <see cref="ParseText(string, string, string)"/>, placing templates from <paramref name="templatesRoot"/>.</summary>
    public static TemplateDocument ParseText(string text, string filePath, string? resourcesRoot, string? templatesRoot) =>
        ParseText(text, filePath, resourcesRoot, templatesRoot, 0);

    /// <summary>
    /// All parsing passes through here, whether the text came from a file or from a caller.
    /// </summary>
    static TemplateDocument ParseText(string text, string filePath, string? resourcesRoot, string? templatesRoot, int depth)
    {
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(filePath, null, null, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})", e);
        }
        // JSON elements can be read only until the document is disposed, so Read has to compile
        // them into records within this block.
        using (json)
        {
            var doc = new TemplateDocument { FilePath = filePath, m_TemplatesRoot = templatesRoot, m_Depth = depth };
            doc.Read(json.RootElement, resourcesRoot);
            return doc;
        }
    }

    void Read(JsonElement root, string? resourcesRoot)
    {
        var values = new ValueCompiler(FilePath);
        if (root.ValueKind != JsonValueKind.Object) throw values.Error(null, "the file must hold one object {\"objects\": [...]}");
        JsonElement list = default;
        bool found = false;
        // Walking the keys, instead of looking up "objects", brings unknown and repeated keys to
        // light.
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects") throw values.Error(p.Name, "unknown key (only \"objects\" belongs at the top)");
            if (found) throw values.Error("objects", "given twice");
            list = p.Value;
            found = true;
        }
        if (!found || list.ValueKind != JsonValueKind.Array) throw values.Error("objects", "expected an array of object records");

        var records = new List<ObjectRecord>();
        // Maps a path to the indices of the records that have it. Siblings may share a name, so
        // one path can hold several: a parent lookup takes the last, while a reference demands
        // exactly one.
        var byPath = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Stands in as the object's name until ReadObject knows its path. It counts items in
            // the file, not records: if item 0 expands to three records, the next item is "#1"
            // though its record gets index 3.
            values.ObjectPath = $"#{index}";
            // A record placing a template stands for the template's records, overrides applied.
            var expanded = item.ValueKind == JsonValueKind.Object && item.TryGetProperty(TemplateInstances.TemplateKey, out _)
                ? TemplateInstances.Expand(item, values, m_TemplatesRoot, m_Depth, m_Placed)
                : null;
            // Expanded records go through the same checks as plain ones and enter byPath, so later
            // items can use them as parents. A plain item makes one turn.
            foreach (var one in expanded ?? (IEnumerable<JsonElement>)new[] { item })
            {
                var r = ReadObject(one, values, records, byPath);
                if (!byPath.TryGetValue(r.Path, out var same)) byPath[r.Path] = same = new List<int>(1);
                // Noted before the record is added, so the count is the index it is about to get.
                // Both happen after ReadObject, so an object cannot find itself as its parent.
                same.Add(records.Count);
                records.Add(r);
            }
            index++;
        }
        // Has to precede the loop below, since ResolveRef reads m_Objects.
        m_Objects = records.ToArray();

        // Waits until all records are known, so a reference may point to a later object and a
        // repeated path is noticed wherever the repeat stands.
        foreach (var pending in values.Refs) ResolveRef(pending, byPath);
        m_Resources = values.Resources.ToArray();
        if (resourcesRoot != null)
            foreach (var req in m_Resources)
                if (!File.Exists(ResourceRoot.FileOf(resourcesRoot, req.Path, req.Kind)))
                    throw new AssetLoadException(FilePath, req.ObjectPath, req.Field, $"no {req.Kind.ToString().ToLowerInvariant()} at resource path '{req.Path}'");
    }

    /// <summary>
    /// Compiles one record, leaving its references and resource requests in the shared compiler for
    /// Read to collect. An error anywhere abandons the whole document.
    /// </summary>
    ObjectRecord ReadObject(JsonElement item, ValueCompiler values, List<ObjectRecord> records, Dictionary<string, List<int>> byPath)
    {
        if (item.ValueKind != JsonValueKind.Object) throw values.Error(null, "an object record must be a JSON object");
        var r = new ObjectRecord();
        // Name and parent first: every later error names the object by its path.
        if (!item.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
            throw values.Error("name", "every object needs a non-empty name");
        r.Name = nameEl.GetString()!;
        string? parentPath = null;
        if (item.TryGetProperty("parent", out var parentEl))
        {
            if (parentEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(parentEl.GetString()))
                throw values.Error("parent", "expected the parent's path as a string");
            parentPath = parentEl.GetString()!;
        }
        r.Path = parentPath == null ? r.Name : parentPath + "/" + r.Name;
        values.ObjectPath = r.Path;
        // A slash would blur paths: a root named "A/B" would look the same as a child "B" of "A".
        if (r.Name.Contains('/')) throw values.Error("name", "a name cannot contain '/'");
        if (parentPath != null)
        {
            // Records come parent first; with repeated names the parent is the latest earlier object on that path.
            if (!byPath.TryGetValue(parentPath, out var candidates))
                throw values.Error("parent", $"no earlier object has the path '{parentPath}'");
            r.Parent = candidates[^1];
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Held back until the loop ends, so that "rect" is handled before "components" whichever
        // comes first in the file.
        JsonElement rectEl = default, componentsEl = default;
        bool hasRect = false, hasComponents = false;
        foreach (var p in item.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw values.Error(p.Name, "given twice");
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                case "parent":
                    break;
                case "tag":
                    // Const takes value types only, so the string is compiled directly. A none
                    // result leaves the new object's tag untouched.
                    r.Tag = (string?)((ConstNode)values.Compile(v, typeof(string), "tag")).Value;
                    break;
                case "active":
                    r.Active = Const<bool>(values, v, "active");
                    break;
                case "layer":
                    r.Layer = Const<int>(values, v, "layer");
                    if (r.Layer is < 0 or > 31) throw values.Error("layer", "a layer is 0 to 31");
                    break;
                case "position":
                    r.Position = Const<Vector3>(values, v, "position");
                    break;
                case "rotation":
                    r.Rotation = Const<Quaternion>(values, v, "rotation");
                    break;
                case "scale":
                    r.Scale = Const<Vector3>(values, v, "scale");
                    break;
                case "rect":
                    rectEl = v;
                    hasRect = true;
                    break;
                case "components":
                    componentsEl = v;
                    hasComponents = true;
                    break;
                default:
                    throw values.Error(p.Name, $"unknown key (an object has {string.Join(", ", ObjectKeys)}; or \"{TemplateInstances.TemplateKey}\" to place one)");
            }
        }

        var transformFields = new List<FieldSetter>();
        if (hasRect)
        {
            if (rectEl.ValueKind != JsonValueKind.Object) throw values.Error("rect", "expected an object of rectangle settings");
            if (!ComponentTypes.TryFind("RectTransform", out var rt, out var problem)) throw values.Error("rect", problem);
            // Settles the transform's kind before the components are read: a listed RectTransform
            // may still add settings, but a listed plain Transform is refused.
            r.TransformType = rt;
            transformFields.AddRange(values.CompileFields(rectEl, rt, "rect."));
        }
        if (hasComponents)
        {
            if (componentsEl.ValueKind != JsonValueKind.Array) throw values.Error("components", "expected an array of components");
            var comps = new List<ComponentRecord>();
            int ci = 0;
            foreach (var c in componentsEl.EnumerateArray())
            {
                // Position in the JSON array, transforms included, so it can differ from the index
                // in ComponentRecord order, which leaves them out.
                string at = $"components[{ci}]";
                if (c.ValueKind != JsonValueKind.Object) throw values.Error(at, "a component must be a JSON object");
                if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                    throw values.Error(at + ".type", "every component needs a \"type\"");
                if (!ComponentTypes.TryFind(typeEl.GetString(), out var type, out var problem)) throw values.Error(at + ".type", problem);
                bool? enabled = null;
                if (c.TryGetProperty("enabled", out var enEl))
                {
                    // MakeObject casts to Behaviour to apply the value, so other types have to be
                    // refused here.
                    if (!typeof(Behaviour).IsAssignableFrom(type)) throw values.Error($"{type.Name}.enabled", $"{type.Name} cannot be disabled");
                    enabled = Const<bool>(values, enEl, $"{type.Name}.enabled");
                }
                var fields = values.CompileFields(c, type, type.Name + ".", "type", "enabled");
                if (typeof(Transform).IsAssignableFrom(type))
                {
                    // The transform is the object's own; listing one picks its kind and its settings.
                    if (r.TransformType != null && r.TransformType != type)
                        throw values.Error(at + ".type", $"the object already has a {r.TransformType.Name}");
                    r.TransformType = type;
                    // Goes behind the settings from "rect". SetFields writes in list order, so a
                    // field given in both places ends with the value listed here.
                    transformFields.AddRange(fields);
                }
                else comps.Add(new ComponentRecord(type, enabled, fields));
                ci++;
            }
            r.Components = comps.ToArray();
        }
        if (r.TransformType == typeof(Transform)) r.TransformType = null;
        r.TransformFields = transformFields.ToArray();
        return r;
    }

    // A value type never compiles to none: a null for one is refused with its field.
    static T Const<T>(ValueCompiler values, JsonElement v, string field) where T : struct =>
        (T)((ConstNode)values.Compile(v, typeof(T), field)).Value!;

    /// <summary>
    /// Completes a reference node in place. Object becomes the target's index in m_Objects;
    /// Component becomes -1 for the GameObject, -2 for its transform, or else an index into the
    /// record's Components.
    /// </summary>
    void ResolveRef(PendingRef p, Dictionary<string, List<int>> byPath)
    {
        if (!byPath.TryGetValue(p.TargetPath, out var hits))
            throw new AssetLoadException(FilePath, p.ObjectPath, p.Field, $"no object at '{p.TargetPath}' in this file");
        if (hits.Count > 1)
            throw new AssetLoadException(FilePath, p.ObjectPath, p.Field, $"'{p.TargetPath}' names {hits.Count} objects; a reference needs a unique path");
        int target = hits[0];
        var rec = m_Objects[target];
        p.Node.Object = target;
        if (p.FieldType == typeof(GameObject)) { p.Node.Component = -1; return; }
        // Tested before the listed components, so a field type that fits both gets the transform.
        // Among the components the first fit in file order wins.
        if (p.FieldType.IsAssignableFrom(rec.TransformType ?? typeof(Transform))) { p.Node.Component = -2; return; }
        for (int i = 0; i < rec.Components.Length; i++)
            if (p.FieldType.IsAssignableFrom(rec.Components[i].Type)) { p.Node.Component = i; return; }
        throw new AssetLoadException(FilePath, p.ObjectPath, p.Field, $"'{p.TargetPath}' has no {p.FieldType.Name}");
    }

    /// <summary>
    /// Builds every object of the file with its components and field values, without running callbacks: attached
    /// to <paramref name="scene"/> as roots, or, when it is none, as prototypes (in no scene, never active).
    /// The caller runs the creation callbacks. Resources are resolved first, so a missing one builds nothing.
    /// </summary>
    internal List<GameObject> Build(World world, Scene? scene)
    {
        // Scratch space for one build, indexed like m_Objects and m_Resources; the compiled values
        // read it when they produce what a field receives.
        var state = new BuildState
        {
            Objects = new GameObject[m_Objects.Length],
            Components = new Component[m_Objects.Length][],
            Resources = new object[m_Resources.Length],
        };
        // Can build other templates through ResourceRoot. It stands outside the try because none
        // of this document's objects exist yet to be cleaned up.
        for (int i = 0; i < m_Resources.Length; i++) state.Resources[i] = world.Resources.ResolveForBuild(m_Resources[i], FilePath);

        var roots = new List<GameObject>();
        try
        {
            // Every object and component has to exist before any field is set: a field of record 0
            // may refer to a component of record 5.
            for (int i = 0; i < m_Objects.Length; i++) MakeObject(world, scene == null, i, state, roots);
            for (int i = 0; i < m_Objects.Length; i++) SetFields(i, state);
        }
        catch (Exception e)
        {
            // Only top-level objects are collected in roots; the others hang below them through
            // m_Children.
            foreach (var r in roots) world.DestroyNow(r);
            // An AssetLoadException already carries its details and passes on unchanged. Anything
            // else is wrapped, because ResourceRoot.Resolve does not catch arbitrary exceptions.
            throw e as AssetLoadException ?? new AssetLoadException(FilePath, null, null, "building failed: " + e.Message, e);
        }
        // Attaching waits until all fields are set, so a failed build has put nothing into the
        // scene.
        foreach (var root in roots)
        {
            if (scene != null) world.AttachRoot(root, scene);
        }
        return roots;
    }

    /// <summary>
    /// Has to be called in ascending order of i, since it takes the parent from state.Objects.
    /// </summary>
    void MakeObject(World world, bool prototype, int i, BuildState state, List<GameObject> roots)
    {
        var rec = m_Objects[i];
        // The true argument also permits a non-public parameterless constructor.
        var t = rec.TransformType == null ? null : (Transform)Activator.CreateInstance(rec.TransformType, true)!;
        var go = new GameObject(rec.Name, world, null, t)
        {
            m_IsPrototype = prototype,
            m_ActiveSelf = rec.Active,
            layer = rec.Layer,
        };
        // Holds whatever the file says under "active"; that value is kept in m_ActiveSelf.
        go.m_ActiveInHierarchy = false;
        if (rec.Tag != null) go.tag = rec.Tag;
        state.Objects[i] = go;
        var tr = go.transform;
        if (rec.Parent >= 0)
        {
            var parent = state.Objects[rec.Parent].transform;
            // The link is written on both sides by hand, and the two have to agree. Children end
            // up in file order.
            tr.m_Parent = parent;
            parent.m_Children.Add(tr);
        }
        else roots.Add(go);
        tr.localPosition = rec.Position;
        tr.localRotation = rec.Rotation;
        tr.localScale = rec.Scale;

        var comps = new Component[rec.Components.Length];
        for (int c = 0; c < comps.Length; c++)
        {
            var cr = rec.Components[c];
            var comp = (Component)Activator.CreateInstance(cr.Type, true)!;
            if (cr.Enabled is bool en) ((Behaviour)comp).m_Enabled = en;
            // Callbacks here would meet components whose fields SetFields has not yet filled.
            go.AttachComponent(comp, runCallbacks: false);
            comps[c] = comp;
        }
        // Keeps the order of rec.Components, which both SetFields and the component index of a
        // resolved reference depend on.
        state.Components[i] = comps;
    }

    /// <summary>
    /// Needs MakeObject to have run for all records, since producing a value may look up any object
    /// in the state.
    /// </summary>
    void SetFields(int i, BuildState state)
    {
        var rec = m_Objects[i];
        var tr = state.Objects[i].transform;
        foreach (var f in rec.TransformFields) f.Field.SetValue(tr, f.Value.Produce(state));
        var comps = state.Components[i];
        for (int c = 0; c < comps.Length; c++)
            foreach (var f in rec.Components[c].Fields) f.Field.SetValue(comps[c], f.Value.Produce(state));
        // Comes after the writes to the transform's fields, so that the mark covers those values
        // too.
        tr.MarkDirty();
    }
}
