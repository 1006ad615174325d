namespace NitroLane;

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
