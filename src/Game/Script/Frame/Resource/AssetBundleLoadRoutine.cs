namespace NitroLane;

/// <summary>
/// A self-contained loader of one asset with its dependencies: manifest, dependency bundles, then the asset's
/// bundle. Ends by calling <see cref="HandleDelegate"/> and the action given to <see cref="LoadAssetBundle"/>
/// with the asset (none when anything on the way is missing), also when the bundle has no dependencies.
/// </summary>
public class AssetBundleLoadRoutine : ScriptComponent
{
    public Action HandleDelegate;
    string m_BundleName;
    string m_FileName;
    string m_AssetBundleDirectorPath;
    string m_WindownName;

    /// <summary>The asset the last load ended with.</summary>
    public object LoadedAsset { get; private set; }

    public void AssetBundleLoadRoutineInit(string bundleName, string fileName, string assetBundleDirectorPath, string windownName, Action handleDelegate)
    {
        m_BundleName = bundleName;
        m_FileName = fileName;
        m_AssetBundleDirectorPath = assetBundleDirectorPath;
        m_WindownName = windownName;
        HandleDelegate = handleDelegate;
    }

    public void LoadAssetBundle(Action<object> completeDelegate)
    {
        string assetPath = m_AssetBundleDirectorPath + m_BundleName;
        StartCoroutine(AssetBundleAsync(m_AssetBundleDirectorPath + m_WindownName, manifestBundle =>
        {
            if (manifestBundle == null) { Finish(null, completeDelegate); return; }
            var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
            var deps = manifest?.GetAllDependencies(m_BundleName) ?? Array.Empty<string>();
            LoadDPBundle(deps, new List<AssetBundle>(), assetPath, manifestBundle, completeDelegate);
        }));
    }

    public void LoadDPBundle(string[] arrDp, List<AssetBundle> arrDpBundles, string assetPath, AssetBundle mainfestBundle, Action<object> completeDelegate = null)
    {
        int pending = arrDp.Length;
        void LoadMain() => StartCoroutine(AssetBundleAsync(assetPath, bundle =>
        {
            object asset = bundle?.LoadAsset(m_FileName);
            mainfestBundle?.Unload(false);
            bundle?.Unload(false);
            foreach (var b in arrDpBundles) b.Unload(false);
            Finish(asset, completeDelegate);
        }));
        if (pending == 0) { LoadMain(); return; }
        foreach (var dp in arrDp)
        {
            StartCoroutine(AssetBundleAsync(m_AssetBundleDirectorPath + dp, b =>
            {
                if (b != null) arrDpBundles.Add(b);
                if (--pending == 0) LoadMain();
            }, reportNone: true));
        }
    }

    void Finish(object asset, Action<object> completeDelegate)
    {
        LoadedAsset = asset;
        HandleDelegate?.Invoke();
        completeDelegate?.Invoke(asset);
    }

    /// <summary>Opens the bundle at the path over later frames; a failure is logged and ends in none.</summary>
    public IEnumerator AssetBundleAsync(string path, Action<AssetBundle> completeDelegate, bool reportNone = true)
    {
        var request = AssetBundle.LoadFromFileAsync(path);
        yield return request;
        var bundle = request.assetBundle;
        if (bundle == null) Log.Error($"bundle request failed: {path}");
        if (bundle != null || reportNone) completeDelegate?.Invoke(bundle);
    }
}
