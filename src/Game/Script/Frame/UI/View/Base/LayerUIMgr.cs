namespace NitroLane;

/// <summary>Front order of the windows: each opening moves its window one place further to the front.</summary>
public class LayerUIMgr : Singleton<LayerUIMgr>
{
    const int Base = 50;
    int m_UIViewLayer = Base;

    public int UIViewLayer => m_UIViewLayer;

    public void SetLayer(GameObject obj)
    {
        m_UIViewLayer++;
        obj.transform.SetSiblingIndex(m_UIViewLayer);
    }

    public void CheckOpenWindow()
    {
        m_UIViewLayer--;
        if (UIViewMgr.Instance.OpenWindowCount == 0) m_UIViewLayer = Base;
    }

    public void Reset() => m_UIViewLayer = Base;
}
