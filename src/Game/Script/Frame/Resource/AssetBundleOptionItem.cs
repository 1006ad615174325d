/*
 * Runs one request as a coroutine: an Init method stores the handler and the kind, the coroutine
 * waits for the engine's request, keeps its result and queues this item with the manager. The
 * manager later calls CompleteHandle, so the handler runs from its update and not from the
 * coroutine.
 */
namespace NitroLane;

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
        // Set before the coroutine starts, because CompleteHandle picks the handler and the result
        // field by this kind alone.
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
        // With no open bundle the coroutine ends here: nothing is queued and the handler is not
        // called.
        if (m_LoadAssetOfAssetBundle == null || !m_LoadAssetOfAssetBundle.IsLoaded) yield break;
        var request = m_LoadAssetOfAssetBundle.LoadAssetAsync(filePath);
        yield return request;
        m_AssetFile = request.asset;
        AssetBundleMgr.Instance.Enqueue(this);
    }

    public void CompleteHandle()
    {
        // A null result is still passed on, so handlers must check for it.
        if (m_OptionType == OptionType.AssetBundleFileLoad) m_HandleObjDelegate?.Invoke(m_AssetFile);
        else m_HandleDelegate?.Invoke(m_AssetBundle);
    }
}
