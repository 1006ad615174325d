using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace NitroLane.Engine;

/// <summary>
/// The packaged resources of a world, addressed by extension-less paths under the resource folder:
/// "Path.template" (an object template, built once as a prototype), "Path.png" (a texture or a sprite, with an
/// optional "Path.png.json" holding {"border": [l, b, r, t]}) and "Path.wav" (a sound clip). One path may hold
/// several kinds; the kind asked for decides. A missing resource is none; a damaged one is logged once and is none.
/// Main thread only.
/// </summary>
public sealed class ResourceRoot
{
    readonly World m_World;
    readonly Dictionary<(ResourceKind, string), Entry> m_Cache = new();
    readonly HashSet<string> m_Building = new(StringComparer.Ordinal);
    readonly List<Func<string, Type, object?>> m_Sources = new();
    string? m_Root;

    sealed class Entry
    {
        public object? Asset;
        public string? Problem;
    }

    internal ResourceRoot(World world) => m_World = world;

    /// <summary>The resource folder; <see cref="Application.resourcesPath"/> unless set for this world.</summary>
    [AllowNull]
    public string RootPath
    {
        get => m_Root ?? Application.resourcesPath;
        set => m_Root = value == null ? null : Path.GetFullPath(value);
    }

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource of that kind at the path: a template prototype (GameObject, or a component of its root), Sprite, Texture2D or AudioClip.</summary>
    public object? Load(string path, Type? type)
    {
        if (type == null || !IsValidPath(path)) return null;
        if (type == typeof(GameObject)) return Get(ResourceKind.Template, path);
        if (typeof(Component).IsAssignableFrom(type)) return (Get(ResourceKind.Template, path) as GameObject)?.GetComponent(type);
        if (type == typeof(Sprite)) return Get(ResourceKind.Sprite, path);
        if (type == typeof(Texture2D)) return Get(ResourceKind.Texture, path);
        if (type == typeof(AudioClip)) return Get(ResourceKind.Clip, path);
        return null;
    }

    /// <summary>Every resource of the kind in a folder and its subfolders, by path order.</summary>
    public T[] LoadAll<T>(string? folder) where T : class
    {
        var kind = KindOf(typeof(T));
        if (kind == null) return Array.Empty<T>();
        string? dir = folder is null or "" ? RootPath : IsValidPath(folder) ? Path.Combine(RootPath, folder) : null;
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<T>();
        string ext = Extension(kind.Value);
        var found = new List<T>();
        foreach (var file in Directory.EnumerateFiles(dir, "*" + ext, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(RootPath, file).Replace('\\', '/');
            if (Load<T>(rel[..^ext.Length]) is T t) found.Add(t);
        }
        return found.ToArray();
    }

    /// <summary>
    /// Adds a place resources can come from before the resource folder (the open asset bundles): given a
    /// path and the type asked for it returns the asset, or none. What a source gives is not cached here;
    /// the source keeps its own. Sources are asked in the order they were added.
    /// </summary>
    public void AddSource(Func<string, Type, object?> assetOf) => m_Sources.Add(assetOf);

    public void RemoveSource(Func<string, Type, object?> assetOf) => m_Sources.Remove(assetOf);

    static Type TypeOf(ResourceKind kind) => kind switch
    {
        ResourceKind.Template => typeof(GameObject),
        ResourceKind.Sprite => typeof(Sprite),
        ResourceKind.Texture => typeof(Texture2D),
        _ => typeof(AudioClip),
    };

    /// <summary>
    /// Forgets every cached resource (and every remembered damage); later loads read the files again. The sound
    /// device lets go of the clips' sounds too, each once no voice plays it.
    /// </summary>
    public void UnloadUnusedAssets()
    {
        m_Cache.Clear();
        m_World.Audio?.ReleaseUnused();
    }

    /// <summary>Paths stay inside the resource folder: relative, "/"-separated, no "." or ".." parts.</summary>
    public static bool IsValidPath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 260) return false;
        foreach (char ch in path)
            if (ch == '\\' || ch == ':' || ch < ' ') return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    internal static string FileOf(string root, string path, ResourceKind kind) => Path.Combine(root, path + Extension(kind));

    static string Extension(ResourceKind kind) => kind switch
    {
        ResourceKind.Template => TemplateDocument.TemplateExtension,
        ResourceKind.Clip => ".wav",
        _ => ".png",
    };

    static ResourceKind? KindOf(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) ? ResourceKind.Template
        : t == typeof(Sprite) ? ResourceKind.Sprite
        : t == typeof(Texture2D) ? ResourceKind.Texture
        : t == typeof(AudioClip) ? ResourceKind.Clip
        : null;

    object? Get(ResourceKind kind, string path)
    {
        var e = Resolve(kind, path, out var problem, out bool fresh);
        if (e == null && fresh && problem != null) Log.Error(problem);
        return e;
    }

    /// <summary>A resource a template or scene needs; anything but the asset itself fails the build with file, object and field.</summary>
    internal object ResolveForBuild(ResourceRequest req, string file)
    {
        var asset = Resolve(req.Kind, req.Path, out var problem, out _);
        if (asset == null)
            throw new AssetLoadException(file, req.ObjectPath, req.Field, problem ?? $"no {req.Kind.ToString().ToLowerInvariant()} at resource path '{req.Path}'");
        if (req.Kind == ResourceKind.Template && req.FieldType != typeof(GameObject))
        {
            var c = ((GameObject)asset).GetComponent(req.FieldType);
            return c ?? throw new AssetLoadException(file, req.ObjectPath, req.Field, $"template '{req.Path}' has no {req.FieldType.Name} on its top object");
        }
        return asset;
    }

    /// <summary>The cached or newly read asset; none when missing (problem none) or damaged (problem says why; fresh when first seen).</summary>
    object? Resolve(ResourceKind kind, string path, out string? problem, out bool fresh)
    {
        fresh = false;
        problem = null;
        for (int i = 0; i < m_Sources.Count; i++)
            if (m_Sources[i](path, TypeOf(kind)) is { } supplied) return supplied;
        if (m_Cache.TryGetValue((kind, path), out var hit))
        {
            problem = hit.Problem;
            return hit.Asset;
        }
        string file = FileOf(RootPath, path, kind);
        if (!File.Exists(file)) return null; // missing: not remembered, so a file added later is found
        object asset;
        try
        {
            asset = kind switch
            {
                ResourceKind.Template => BuildTemplate(path, file),
                ResourceKind.Texture => ReadTexture(path, file),
                ResourceKind.Sprite => ReadSprite(path, file),
                _ => ReadClip(path, file),
            };
        }
        catch (CycleException c)
        {
            problem = c.Message;
            return null;
        }
        catch (Exception e) when (e is AssetLoadException or IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            problem = e is AssetLoadException || e.Message.StartsWith(file, StringComparison.Ordinal) ? e.Message : $"{file}: {e.Message}";
            fresh = true;
            m_Cache[(kind, path)] = new Entry { Problem = problem };
            return null;
        }
        m_Cache[(kind, path)] = new Entry { Asset = asset };
        return asset;
    }

    sealed class CycleException(string message) : Exception(message);

    /// <summary>
    /// A template prototype from template text held somewhere other than the resource folder (an asset
    /// bundle, say); its references resolve through this root and its sources. Not cached. Throws
    /// <see cref="AssetLoadException"/>, also for a reference nothing holds.
    /// </summary>
    public GameObject BuildTemplateFromText(string text, string name)
    {
        // No file check while parsing: a source may hold what the resource folder does not.
        var doc = TemplateDocument.ParseText(text, name);
        if (doc.RootCount != 1)
            throw new AssetLoadException(name, null, null, $"a template holds exactly one top-level object, this one has {doc.RootCount}");
        return Keyed(doc.Build(m_World, null)[0], doc);
    }

    GameObject BuildTemplate(string path, string file)
    {
        if (!m_Building.Add(path)) throw new CycleException($"{file}: template '{path}' refers back to itself");
        try
        {
            var doc = TemplateDocument.ParseCached(file, RootPath);
            if (doc.RootCount != 1)
                throw new AssetLoadException(file, null, null, $"a template holds exactly one top-level object, this one has {doc.RootCount}");
            var roots = doc.Build(m_World, null);
            return Keyed(roots[0], doc);
        }
        finally
        {
            m_Building.Remove(path);
        }
    }

    // Copies of every prototype built from one document are alike, across scene changes too: the pools
    // reuse a destroyed copy of any of them for another (see RecycleStore).
    static GameObject Keyed(GameObject prototype, TemplateDocument doc)
    {
        prototype.m_TemplateKey = doc;
        return prototype;
    }

    Texture2D ReadTexture(string path, string file)
    {
        var (w, h) = PngInfo.ReadSize(file);
        return new Texture2D { name = NameOf(path), width = w, height = h, SourcePath = file };
    }

    Sprite ReadSprite(string path, string file)
    {
        var texture = (Texture2D?)Resolve(ResourceKind.Texture, path, out var problem, out _)
                      ?? throw new InvalidDataException(problem ?? "texture missing");
        var sprite = new Sprite
        {
            name = NameOf(path),
            texture = texture,
            rect = new System.Numerics.Vector4(0, 0, texture.width, texture.height),
        };
        string side = file + ".json";
        if (File.Exists(side)) ReadSidecar(side, sprite);
        return sprite;
    }

    static void ReadSidecar(string side, Sprite sprite)
    {
        try
        {
            ReadSidecarJson(side, sprite);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or InvalidDataException)
        {
            throw new AssetLoadException(side, null, null, e.Message, e);
        }
    }

    static void ReadSidecarJson(string side, Sprite sprite)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(side));
        if (json.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("expected {\"border\": [l, b, r, t]}");
        foreach (var p in json.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case "border":
                    var b = p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray().Select(x => x.GetSingle()).ToArray() : null;
                    if (b == null || b.Length != 4 || b.Any(x => x < 0)) throw new InvalidDataException("\"border\" needs four numbers 0 or more: [left, bottom, right, top]");
                    sprite.border = new System.Numerics.Vector4(b[0], b[1], b[2], b[3]);
                    break;
                case "pixelsPerUnit":
                    sprite.pixelsPerUnit = p.Value.GetSingle();
                    if (sprite.pixelsPerUnit <= 0) throw new InvalidDataException("\"pixelsPerUnit\" must be above 0");
                    break;
                default:
                    throw new InvalidDataException($"unknown key '{p.Name}' (border, pixelsPerUnit)");
            }
        }
    }

    static AudioClip ReadClip(string path, string file)
    {
        var info = WaveFile.ReadInfo(file);
        return new AudioClip
        {
            name = NameOf(path),
            frequency = info.Frequency,
            channels = info.Channels,
            samples = info.Frames,
            length = info.Frames / (float)info.Frequency,
            SourcePath = file,
        };
    }

    static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
