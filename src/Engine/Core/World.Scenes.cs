namespace NitroLane.Engine;

// The loaded scenes, the active one, and the scene of the objects that survive scene loads.
public sealed partial class World
{

    /// <summary>Loaded scenes in load order, the survivors' scene not included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => m_Scenes;

    public Scene ActiveScene => m_Active;

    public Scene DontDestroyScene => m_DontDestroy;

    internal Scene ActiveSceneForNewObjects => m_Active;

    public bool SetActiveScene(Scene? s)
    {
        if (s == null || !s.isLoaded || s.isDontDestroyOnLoad) return false;
        m_Active = s;
        return true;
    }

    internal void AddScene(Scene s) => m_Scenes.Add(s);

    /// <summary>Destroys every object of a scene at once and drops it from the loaded list.</summary>
    internal void RemoveScene(Scene s)
    {
        foreach (var root in s.m_Roots.ToArray()) DestroyNow(root);
        s.m_Roots.Clear();
        s.isLoaded = false;
        m_Scenes.Remove(s);
        if (m_Active == s)
        {
            if (m_Scenes.Count > 0) m_Active = m_Scenes[^1];
            else
            {
                m_Active = new Scene("Untitled", null) { isLoaded = true };
                m_Scenes.Add(m_Active);
            }
        }
    }

    /// <summary>The untitled scene a world starts with goes once a real scene is in and it holds nothing.</summary>
    internal void DropEmptyPlaceholderScenes(Scene keep)
    {
        for (int i = m_Scenes.Count - 1; i >= 0; i--)
        {
            var s = m_Scenes[i];
            if (s != keep && s.path == null && s.name == "Untitled" && s.m_Roots.Count == 0)
            {
                m_Scenes.RemoveAt(i);
                s.isLoaded = false;
                if (m_Active == s) m_Active = keep;
            }
        }
    }

    internal void AttachRoot(GameObject go, Scene? s)
    {
        go.SetSceneRecursive(s);
        s?.m_Roots.Add(go);
    }

    internal void DetachRoot(GameObject go) => go.m_Scene?.m_Roots.Remove(go);

    internal void MoveToDontDestroy(GameObject root)
    {
        if (root.m_Scene == m_DontDestroy || root.m_IsPrototype) return;
        if (root.transform.m_Parent != null) return;
        DetachRoot(root);
        AttachRoot(root, m_DontDestroy);
    }

    IEnumerable<Scene> AllScenes()
    {
        foreach (var s in m_Scenes) yield return s;
        yield return m_DontDestroy;
    }
}
