namespace NitroLane;

/// <summary>Kind of an asynchronous bundle request.</summary>
public enum OptionType
{
    AssetBundleLoad = 0,        // open a bundle file
    AssetBundleFileLoad = 1,    // load an asset from an open bundle
}

/// <summary>
/// Runs asynchronous bundle opens and asset loads and hands each result to its handler on a later frame,
/// one result per frame, in the order the results came in.
/// </summary>
public class AssetBundleMgr : SingletonMono<AssetBundleMgr>
{
    readonly Queue<AssetBundleOptionItem> m_HandleRoutineQueue = new();

    /// <summary>Results waiting for delivery.</summary>
    public int PendingCount => m_HandleRoutineQueue.Count;

    public void InsertLoadAssetItem(string filePath, Action<AssetBundle> handleMethod)
    {
        var item = gameObject.AddComponent<AssetBundleOptionItem>();
        item.AssetBundleOptionItemInit(filePath, handleMethod);
    }

    public void InsertLoadFileItem(string filePath, AssetBundle bundle, Action<object> handleMethod)
    {
        var item = gameObject.AddComponent<AssetBundleOptionItem>();
        item.ObjOptionItemInit(filePath, bundle, handleMethod);
    }

    public void Enqueue(AssetBundleOptionItem item) => m_HandleRoutineQueue.Enqueue(item);

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_HandleRoutineQueue.Count == 0) return;
        var item = m_HandleRoutineQueue.Dequeue();
        // A handler that fails must not stop the deliveries after it.
        try { item.CompleteHandle(); }
        catch (Exception e) { Log.Error($"bundle handler failed: {e}"); }
    }
}

/// <summary>One asynchronous request of <see cref="AssetBundleMgr"/>, on the manager's object.</summary>
public class AssetBundleOptionItem : ScriptComponent
{
    Action<AssetBundle> m_HandleDelegate;
    Action<object> m_HandleObjDelegate;
    AssetBundle m_AssetBundle;
    object m_AssetFile;
    AssetBundle m_LoadAssetOfAssetBundle;
    OptionType m_OptionType;

    public OptionType Kind => m_OptionType;

    public void AssetBundleOptionItemInit(string filePath, Action<AssetBundle> handleDelegate)
    {
        m_OptionType = OptionType.AssetBundleLoad;
        m_HandleDelegate = handleDelegate;
        StartCoroutine(RunAssetHandleMethod(filePath));
    }

    public void ObjOptionItemInit(string filePath, AssetBundle assetBundle, Action<object> handleDelegate)
    {
        m_OptionType = OptionType.AssetBundleFileLoad;
        m_HandleObjDelegate = handleDelegate;
        m_LoadAssetOfAssetBundle = assetBundle;
        StartCoroutine(RunObjHandleMethod(filePath));
    }

    public IEnumerator RunAssetHandleMethod(string filePath)
    {
        var request = AssetBundle.LoadFromFileAsync(filePath);
        yield return request;
        m_AssetBundle = request.assetBundle;
        AssetBundleMgr.Instance.Enqueue(this);
    }

    public IEnumerator RunObjHandleMethod(string filePath)
    {
        if (m_LoadAssetOfAssetBundle == null || !m_LoadAssetOfAssetBundle.IsLoaded) yield break;
        var request = m_LoadAssetOfAssetBundle.LoadAssetAsync(filePath);
        yield return request;
        m_AssetFile = request.asset;
        AssetBundleMgr.Instance.Enqueue(this);
    }

    public void CompleteHandle()
    {
        if (m_OptionType == OptionType.AssetBundleFileLoad) m_HandleObjDelegate?.Invoke(m_AssetFile);
        else m_HandleDelegate?.Invoke(m_AssetBundle);
    }
}
