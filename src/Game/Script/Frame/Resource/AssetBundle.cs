namespace NitroLane;

/// <summary>
/// An open bundle file of named assets (templates, sprites, sound clips, a manifest). Assets are made on the
/// main thread the first time they are asked for and then shared. Closing a bundle with
/// <c>unloadAllLoadedObjects</c> false keeps the assets already taken from it usable.
/// An asset is named after its resource path ("Cars/CarVan01Show") unless the build gave it a name; it can be
/// asked for by that name or by the name's last part. While a bundle is open, the resources of the world look
/// in it first, so a bundle can supply what a template of another bundle (or of the resources) refers to.
/// </summary>
public sealed class AssetBundle
{
    static readonly List<AssetBundle> s_Open = new();

    readonly Dictionary<string, BundleEntry> m_Entries;
    readonly Dictionary<string, string> m_ByShortName = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> m_Loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> m_Making = new(StringComparer.Ordinal);
    bool m_Unloaded;

    // The world whose resources ask the open bundles; one at a time.
    static World s_SourceWorld;

    public string name { get; }
    public string FilePath { get; }
    public bool IsLoaded => !m_Unloaded;

    AssetBundle(string path, List<BundleEntry> entries)
    {
        FilePath = path;
        name = Path.GetFileName(path);
        m_Entries = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        // A last part two entries share answers to neither: asking by it would pick one by accident.
        foreach (var group in entries.GroupBy(e => ShortName(e.Name), StringComparer.Ordinal))
            if (group.Count() == 1 && !m_Entries.ContainsKey(group.Key)) m_ByShortName[group.Key] = group.First().Name;
    }

    static string ShortName(string name) => name[(name.LastIndexOf('/') + 1)..];

    string EntryNameOf(string assetName) =>
        assetName == null ? null
        : m_Entries.ContainsKey(assetName) ? assetName
        : m_ByShortName.GetValueOrDefault(assetName);

    /// <summary>Opens the bundle file; none (with a log line) when it is missing or damaged.</summary>
    public static AssetBundle LoadFromFile(string path)
    {
        if (!TryReadFile(path, out var entries, out var problem))
        {
            Log.Error($"bundle {path}: {problem}");
            return null;
        }
        return Open(path, entries);
    }

    /// <summary>As <see cref="LoadFromFile"/> without the log line.</summary>
    internal static AssetBundle LoadFromFileQuiet(string path) =>
        TryReadFile(path, out var entries, out _) ? Open(path, entries) : null;

    /// <summary>Reads and checks the file in the background; the request is done on a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(path);

    internal static bool TryReadFile(string path, out List<BundleEntry> entries, out string problem)
    {
        entries = null;
        try
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) { problem = "no such file"; return false; }
            return AssetBundleFormat.TryRead(File.ReadAllBytes(path), out entries, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    internal static AssetBundle Open(string path, List<BundleEntry> entries)
    {
        var b = new AssetBundle(path, entries);
        s_Open.Add(b);
        AskedByResources();
        return b;
    }

    static void AskedByResources()
    {
        var world = World.Current;
        if (world == null || world == s_SourceWorld) return;
        s_SourceWorld?.Resources.RemoveSource(Supply);
        world.Resources.AddSource(Supply);
        s_SourceWorld = world;
    }

    // The resources' view of the open bundles: an entry named after the path, of the kind asked for.
    static object Supply(string path, Type type)
    {
        for (int i = 0; i < s_Open.Count; i++)
        {
            var b = s_Open[i];
            if (!b.m_Entries.TryGetValue(path, out var entry) || !Holds(entry.Kind, type)) continue;
            if (b.LoadAsset(path, type) is { } asset) return asset;
        }
        return null;
    }

    static bool Holds(BundleAssetKind kind, Type type) => kind switch
    {
        BundleAssetKind.Template => type == typeof(GameObject),
        BundleAssetKind.Sprite => type == typeof(Sprite) || type == typeof(Texture2D),
        BundleAssetKind.Clip => type == typeof(AudioClip),
        _ => false,
    };

    public bool Contains(string assetName) => !m_Unloaded && EntryNameOf(assetName) != null;

    public string[] GetAllAssetNames() => m_Entries.Keys.ToArray();

    /// <summary>The asset of that name in its own kind (template, sprite, clip, manifest); none when missing.</summary>
    public object LoadAsset(string assetName)
    {
        string key = m_Unloaded ? null : EntryNameOf(assetName);
        if (key == null) return null;
        if (m_Loaded.TryGetValue(key, out var done)) return done;
        // A template that refers to itself through the bundle ends here as none instead of looping.
        if (!m_Making.Add(key)) return null;
        try
        {
            object asset = BundleAssetMaker.Make(m_Entries[key]);
            if (asset != null) m_Loaded[key] = asset;
            return asset;
        }
        finally { m_Making.Remove(key); }
    }

    /// <summary>The asset of that name as a T (a component of a template's root, a texture of a sprite); none otherwise.</summary>
    public T LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    public object LoadAsset(string assetName, Type type)
    {
        object asset = LoadAsset(assetName);
        if (asset == null || type == null) return null;
        if (type.IsInstanceOfType(asset)) return asset;
        if (asset is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        if (asset is Sprite s && type == typeof(Texture2D)) return s.texture;
        return null;
    }

    /// <summary>The asset is made on a later frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string assetName) => new(this, assetName, null);

    public AssetBundleRequest LoadAssetAsync<T>(string assetName) where T : class => new(this, assetName, typeof(T));

    /// <summary>Closes the bundle; with true the assets taken from it are dropped too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (m_Unloaded) return;
        m_Unloaded = true;
        s_Open.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var o in m_Loaded.Values)
                if (o is GameObject go && go != null) EngineObject.Destroy(go);
        m_Loaded.Clear();
    }

    public static AssetBundle[] GetAllLoadedAssetBundles() => s_Open.ToArray();

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in s_Open.ToArray()) b.Unload(unloadAllObjects);
    }

    public override string ToString() => name;
}
