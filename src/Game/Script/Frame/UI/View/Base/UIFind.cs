namespace NitroLane;

/// <summary>
/// Lookup of a descendant by exact name for the views: whole subtree, inactive objects included, pre-order,
/// the last match wins and each extra match is logged.
/// </summary>
internal static class UIFind
{
    public static GameObject FindChild(GameObject parent, string childName)
    {
        if (parent == null)
        {
            Log.Info("找不到" + childName + "的父对象");
            return null;
        }
        GameObject found = null;
        Walk(parent.transform, childName, ref found);
        return found;
    }

    static void Walk(Transform t, string name, ref GameObject found)
    {
        if (t.gameObject.name == name)
        {
            if (found != null) Log.Info("在游戏物体下存在不止一个:" + name);
            found = t.gameObject;
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), name, ref found);
    }

    public static T FindChild<T>(GameObject parent, string childName) where T : Component
    {
        var go = FindChild(parent, childName);
        if (go == null)
        {
            Log.Info("在游戏物体" + parent + "下面差找不到" + childName);
            return null;
        }
        return go.GetComponent<T>();
    }
}
