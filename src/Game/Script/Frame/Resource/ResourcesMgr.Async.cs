namespace NitroLane;

public partial class ResourcesMgr
{
    /// <summary>
    /// Loads a template from a bundle over later frames, opening the manifest and the dependencies first.
    /// The action is called exactly once: with the template (or its clone), or with none when the manifest,
    /// the bundle or the asset is missing; a cached asset name answers at once. Nothing is written to the cache.
    /// </summary>
    public void LoadFromAssetBundleAsync(string filePath, Action<GameObject> complete, bool cache, bool returnClone)
    {
        string assetName = AssetNameOf(filePath);
        if (assetName != null && m_PrefabTable.TryGetValue(assetName, out var entry))
        {
            var hit = entry as GameObject;
            complete?.Invoke(returnClone ? CloneOf(hit) : hit);
            return;
        }
        var mgr = AssetBundleMgr.Instance;
        string dir = m_AssetBundleDirectorPath;
        mgr.InsertLoadAssetItem(dir + m_WindowsName, manifestBundle =>
        {
            if (manifestBundle == null) { complete?.Invoke(null); return; }
            mgr.InsertLoadFileItem(AssetBundleManifest.AssetName, manifestBundle, manifestAsset =>
            {
                var deps = (manifestAsset as AssetBundleManifest)?.GetAllDependencies(filePath) ?? Array.Empty<string>();
                var arrived = new List<AssetBundle>();
                int pending = deps.Length;
                void RequestBundle()
                {
                    mgr.InsertLoadAssetItem(dir + filePath, bundle =>
                    {
                        if (bundle == null)
                        {
                            manifestBundle.Unload(false);
                            CloseAll(arrived);
                            complete?.Invoke(null);
                            return;
                        }
                        m_ItemDpAssetbundle = arrived;
                        m_ItemDpAssetbundle.Add(bundle);
                        mgr.InsertLoadFileItem(assetName, bundle, asset =>
                        {
                            var go = asset as GameObject;
                            manifestBundle.Unload(false);
                            bundle.Unload(false);
                            complete?.Invoke(returnClone ? CloneOf(go) : go);
                            CloseAll(arrived);
                        });
                    });
                }
                if (pending == 0) { RequestBundle(); return; }
                foreach (var dep in deps)
                {
                    mgr.InsertLoadAssetItem(dir + dep, depBundle =>
                    {
                        if (depBundle != null) arrived.Add(depBundle);
                        if (--pending == 0) RequestBundle();
                    });
                }
            });
        });
    }

    static void CloseAll(List<AssetBundle> bundles)
    {
        foreach (var b in bundles) b?.Unload(false);
    }
}
