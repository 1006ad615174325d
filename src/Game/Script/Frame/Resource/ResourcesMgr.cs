namespace NitroLane;

/// <summary>
/// Loads templates, sprites and sound clips by resource path, from the packaged resources or from asset
/// bundles, through one cache per scene. The scene switcher calls <see cref="Dispose"/> at every scene change.
/// </summary>
public partial class ResourcesMgr : Singleton<ResourcesMgr>
{
    /// <summary>Resource folders of the typed loads.</summary>
    public enum ResourceType
    {
        UIScene = 0,
        UIWindow = 1,
        Role = 2,
        Role_SpaceTrash = 3,
        Role_Meteorelite = 4,
        Role_StaticMeteorolite = 5,
        Role_Star = 6,
        Role_Ship = 7,
        Role_Explosion = 8,
        Effect = 9,
        UIOther = 10,
        UIWindowsChild = 11,
        ScrollBG = 12,
        AudioBackground = 13,
        AudioEffect = 14,
        PlayerSprite = 15,
        Disaster = 16,
    }

    const string m_AssetBundlePrentPath = "AssetBundles";
    const string m_WindowsName = "AndroidInit";
    const string m_ManifestFileName = ".manifest";
    const string m_SceneFileName = ".kesto3d";

    // Key (the path as given) -> what was loaded first under it, possibly none.
    readonly Dictionary<string, object> m_PrefabTable = new(StringComparer.Ordinal);

    AssetBundle m_SceneAssetBundle;
    List<AssetBundle> m_SceneDPAssetbundle = new();
    List<AssetBundle> m_ItemDpAssetbundle = new();
    AssetBundle m_ManifestBundle;
    AssetBundleManifest m_ManifestFile;
    readonly Dictionary<string, AssetBundle> m_LoadPrefabAssetBundle = new(StringComparer.Ordinal);
    readonly Dictionary<string, AssetBundle> m_PrefabDPBundle = new(StringComparer.Ordinal);

    /// <summary>The persistent data folder followed by "/AssetBundles/AndroidInit/".</summary>
    public string m_AssetBundleDirectorPath => Application.persistentDataPath + "/" + m_AssetBundlePrentPath + "/" + m_WindowsName + "/";

    /// <summary>Name of the manifest bundle file, also the platform folder.</summary>
    public static string ManifestBundleName => m_WindowsName;

    public static string SceneBundleExtension => m_SceneFileName;

    public static string ManifestExtension => m_ManifestFileName;

    /// <summary>Number of cache entries (missing resources included).</summary>
    public int CacheCount => m_PrefabTable.Count;

    /// <summary>The paths of the cache entries.</summary>
    public IReadOnlyCollection<string> CachedPaths => m_PrefabTable.Keys;

    // ---- packaged resources ----

    public GameObject Load(string path, bool cache, bool returnClone) => LoadTyped<GameObject>(path, path, cache, returnClone);

    public GameObject Load(ResourceType type, string path, bool cache, bool returnClone) =>
        LoadTyped<GameObject>(path, TemplateFolder(type) + path, cache, returnClone);

    public T Load<T>(string path, bool cache, bool returnClone) where T : class => LoadTyped<T>(path, path, cache, returnClone);

    public Sprite LoadSprite(string path, bool cache) => LoadTyped<Sprite>(path, path, cache, false);

    public Sprite LoadSprite(ResourceType type, string path, bool cache) => LoadTyped<Sprite>(path, SpriteFolder(type) + path, cache, false);

    /// <summary>"Role_Star" gives "Role/Star/": each piece of the name followed by "/".</summary>
    public static string TemplateFolder(ResourceType type) => string.Concat(type.ToString().Split('_').Select(p => p + "/"));

    /// <summary>"Role_Star" gives "Role_Star/".</summary>
    public static string SpriteFolder(ResourceType type) => type + "/";

    T LoadTyped<T>(string key, string resourcePath, bool cache, bool returnClone) where T : class
    {
        T result;
        if (key != null && m_PrefabTable.TryGetValue(key, out var entry))
        {
            result = entry as T;
        }
        else
        {
            result = resourcePath == null ? null : Resources.Load<T>(resourcePath);
            if (cache && key != null) m_PrefabTable.Add(key, result);
        }
        return returnClone ? CloneOf(result) : result;
    }

    /// <summary>A copy the caller owns: a new instance of a template in the current scene, or a copy of a plain asset.</summary>
    static T CloneOf<T>(T asset) where T : class
    {
        switch (asset)
        {
            case null: return null;
            case GameObject go: return EngineObject.Instantiate(go) as T;
            case Component c: return EngineObject.Instantiate(c.gameObject).GetComponent(c.GetType()) as T;
            // A copy of a sound shares the loaded samples and the device's sound.
            case AudioClip clip: return clip.Copy() as T;
            case Sprite s:
                return new Sprite { name = s.name, texture = s.texture, rect = s.rect, border = s.border, pixelsPerUnit = s.pixelsPerUnit } as T;
            default: return asset;
        }
    }

    /// <summary>The part after the last "/", cut at its first ".": "ui/shop.bundle" gives "shop".</summary>
    public static string AssetNameOf(string filePath)
    {
        if (filePath == null) return null;
        string file = filePath[(filePath.LastIndexOf('/') + 1)..];
        int dot = file.IndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }

    // ---- asset bundles, synchronous ----

    public T LoadFromAssetBundle<T>(string filePath, bool cache, bool returnClone) where T : class
    {
        string assetName = AssetNameOf(filePath);
        if (assetName != null && m_PrefabTable.TryGetValue(assetName, out var entry))
        {
            var hit = entry as T;
            return returnClone ? CloneOf(hit) : hit;
        }
        try
        {
            string bundlePath = m_AssetBundleDirectorPath + filePath;
            EnsureManifest();
            OpenDependencies(filePath);
            if (!m_LoadPrefabAssetBundle.TryGetValue(bundlePath, out var bundle) || !bundle.IsLoaded)
            {
                if (!m_PrefabDPBundle.TryGetValue(bundlePath, out bundle) || !bundle.IsLoaded)
                {
                    if (!File.Exists(bundlePath)) return null;
                    bundle = AssetBundle.LoadFromFileQuiet(bundlePath);
                    if (bundle == null) return null;
                }
                m_LoadPrefabAssetBundle[bundlePath] = bundle;
            }
            var asset = bundle.LoadAsset<T>(assetName);
            m_PrefabTable[assetName] = asset;
            return returnClone && asset != null ? CloneOf(asset) : asset;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    public GameObject LoadFromAssetBundle(string filePath, bool cache, bool returnClone, bool isScene)
    {
        string assetName = AssetNameOf(filePath);
        if (assetName != null && m_PrefabTable.TryGetValue(assetName, out var entry))
        {
            var hit = entry as GameObject;
            return returnClone ? CloneOf(hit) : hit;
        }
        try
        {
            string bundlePath = m_AssetBundleDirectorPath + filePath;
            EnsureManifest();
            OpenDependencies(filePath);
            if (!m_LoadPrefabAssetBundle.TryGetValue(bundlePath, out var bundle) || !bundle.IsLoaded)
            {
                bundle = AssetBundle.LoadFromFileQuiet(bundlePath)
                         ?? throw new InvalidDataException($"bundle '{filePath}' cannot be opened");
                m_LoadPrefabAssetBundle[bundlePath] = bundle;
            }
            // A scene bundle is only opened, so that its scene can be loaded by name.
            if (isScene) return null;
            var asset = bundle.LoadAsset(assetName) ?? throw new InvalidDataException($"bundle '{filePath}' holds no asset '{assetName}'");
            m_PrefabTable[assetName] = asset;
            var go = asset as GameObject;
            return returnClone && go != null ? CloneOf(go) : go;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("错误" + e.Message);
            return null;
        }
    }

    void EnsureManifest()
    {
        if (m_ManifestBundle != null && m_ManifestBundle.IsLoaded && m_ManifestFile != null) return;
        m_ManifestBundle = AssetBundle.LoadFromFileQuiet(m_AssetBundleDirectorPath + m_WindowsName)
                           ?? throw new InvalidDataException("the manifest bundle cannot be opened");
        m_ManifestFile = m_ManifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        if (m_ManifestFile == null)
        {
            m_ManifestBundle.Unload(true);
            m_ManifestBundle = null;
            throw new InvalidDataException("the manifest bundle holds no manifest");
        }
    }

    void OpenDependencies(string filePath)
    {
        foreach (var dep in m_ManifestFile.GetAllDependencies(filePath))
        {
            string full = m_AssetBundleDirectorPath + dep;
            if (m_PrefabDPBundle.TryGetValue(full, out var open) && open.IsLoaded) continue;
            var b = AssetBundle.LoadFromFileQuiet(full) ?? throw new InvalidDataException($"dependency bundle '{dep}' cannot be opened");
            m_PrefabDPBundle[full] = b;
        }
    }

    // ---- scene bundles ----

    World m_SceneSourceWorld;

    /// <summary>
    /// Opens "name.kesto3d" of the bundle folder with the bundles it needs. While it is open, its scenes load by
    /// name like the scenes of the scene folder, and what they refer to comes from the open bundles first.
    /// </summary>
    public void LoadSceneFromAssetBundle(string bundleName)
    {
        try
        {
            var manifestBundle = AssetBundle.LoadFromFileQuiet(m_AssetBundleDirectorPath + m_WindowsName)
                                 ?? throw new InvalidDataException("the manifest bundle cannot be opened");
            var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
            manifestBundle.Unload(false);
            UnLoadSceneFromAssetBundle();
            string sceneBundle = bundleName + m_SceneFileName;
            var deps = new List<AssetBundle>();
            foreach (var dep in manifest?.GetAllDependencies(sceneBundle) ?? Array.Empty<string>())
            {
                var b = AssetBundle.LoadFromFileQuiet(m_AssetBundleDirectorPath + dep);
                if (b != null) deps.Add(b);
            }
            m_SceneDPAssetbundle = deps;
            m_SceneAssetBundle = AssetBundle.LoadFromFileQuiet(m_AssetBundleDirectorPath + sceneBundle)
                                 ?? throw new InvalidDataException($"scene bundle '{sceneBundle}' cannot be opened");
            m_SceneSourceWorld = World.Current;
            m_SceneSourceWorld.Scenes.AddSceneSource(SceneTextOf);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("错误" + e.Message);
        }
    }

    // A scene of the open scene bundle, by name; none for any other name.
    string SceneTextOf(string sceneName) =>
        m_SceneAssetBundle is { IsLoaded: true } b && b.Contains(sceneName) ? b.LoadAsset(sceneName) as string : null;

    public void UnLoadSceneFromAssetBundle()
    {
        m_SceneSourceWorld?.Scenes.RemoveSceneSource(SceneTextOf);
        m_SceneSourceWorld = null;
        m_SceneAssetBundle?.Unload(false);
        m_SceneAssetBundle = null;
        foreach (var b in m_SceneDPAssetbundle) b?.Unload(false);
        m_SceneDPAssetbundle.Clear();
    }

    /// <summary>The scene bundle opened last, if any.</summary>
    public AssetBundle SceneAssetBundle => m_SceneAssetBundle;

    // ---- closing ----

    public void ClearAsssetBundle()
    {
        UnLoadSceneFromAssetBundle();
        if (m_ManifestBundle != null)
        {
            m_ManifestBundle.Unload(true);
            m_ManifestBundle = null;
            m_ManifestFile = null;
        }
        foreach (var b in m_PrefabDPBundle.Values) b.Unload(false);
        m_PrefabDPBundle.Clear();
        foreach (var b in m_LoadPrefabAssetBundle.Values)
            if (b.IsLoaded) b.Unload(false);
        m_LoadPrefabAssetBundle.Clear();
        AssetBundle.UnloadAllAssetBundles(false);
    }

    public override void Dispose()
    {
        base.Dispose();
        m_PrefabTable.Clear();
        Log.Info("销毁");
        ClearAsssetBundle();
    }
}
