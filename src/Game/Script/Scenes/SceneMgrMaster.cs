namespace NitroLane;

/// <summary>
/// The scene switcher. Every request shows the loading screen, has the loading scene's manager load the next
/// scene held back until the bar is full, and retires the scene that was left only once the new one is in.
/// </summary>
public class SceneMgrMaster : SingletonMono<SceneMgrMaster>
{
    private GameLoadingMgr m_LoadingScene;
    private Scene m_CurrentScene;
    private Scene m_LoadScene;
    private SceneType m_NextScene = SceneType.None;
    private bool m_NeedSwitchScene;
    private bool m_SetBgClear;
    private World m_World;

    public GameLoadingMgr LoadingScene { set => m_LoadingScene = value; }

    public SceneType NextScene => m_NextScene;

    /// <summary>The scene most recently loaded (for tests and tools).</summary>
    public Scene CurrentScene => m_CurrentScene;

    /// <summary>The first-time splash of the loading screen has been removed.</summary>
    public bool BgCleared => m_SetBgClear;

    public void LoadScene(SceneType sceneType)
    {
        m_NextScene = sceneType;
        m_NeedSwitchScene = true;
        // Windows belong to the scene being left.
        UIViewMgr.Instance.ClearAllDic();
        if (m_LoadingScene == null)
        {
            // Several managers answer one request; the loading scene is asked for once.
            if (m_LoadScene == null && !m_LoadingSceneRequested)
            {
                m_LoadingSceneRequested = true;
                SceneMgr.LoadScene(SceneType.GameLoading, LoadSceneMode.Additive);
            }
            return;
        }
        EnableOrDisableRootObj(m_LoadScene?.GetRootGameObjects(), true);
    }

    private bool m_LoadingSceneRequested;

    public void CloseLoader()
    {
        if (m_LoadingScene != null && m_LoadScene != null)
        {
            var roots = m_LoadScene.GetRootGameObjects();
            if (!m_SetBgClear)
            {
                foreach (var root in roots)
                {
                    if (root.name != GameTags.GameLoadingCanvas) continue;
                    var loader = BaseOption.FindChild(root, "Loader");
                    if (loader == null) continue;
                    var img = loader.GetComponent<Image>();
                    if (img != null) img.color = Color.clear;
                    var logo = BaseOption.FindChild(loader, "Logo");
                    if (logo != null) logo.SetActive(false);
                    // Later loads show the bar over the screen being left: no dark strip across its buttons.
                    var shade = BaseOption.FindChild(root, "BarShade");
                    if (shade != null) shade.SetActive(false);
                }
                m_SetBgClear = true;
            }
            EnableOrDisableRootObj(roots, false);
        }
        m_NextScene = SceneType.None;
    }

    public Scene GetSceneWithType(SceneType type) => World.Current.Scenes.GetSceneByName(type.ToString());

    public void EnableOrDisableRootObj(GameObject[] objs, bool enable)
    {
        if (objs == null) return;
        foreach (var o in objs)
            if (o != null) o.SetActive(enable);
    }

    public void DisableOldScene()
    {
        var old = m_CurrentScene;
        EnableOrDisableRootObj(old.GetRootGameObjects(), false);
        World.Current.Scenes.UnloadAsync(old);
        ResourcesMgr.Instance.Dispose();
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    private void OnSceneLoadMethod(Scene scene, LoadSceneMode mode)
    {
        if (m_LoadScene == null && scene.name == nameof(SceneType.GameLoading)) m_LoadScene = scene;
        if (m_CurrentScene != null && m_CurrentScene.isLoaded
            && m_CurrentScene.name != nameof(SceneType.GameInit) && m_CurrentScene.name != nameof(SceneType.GameLoading))
            DisableOldScene();
        m_CurrentScene = scene;
        World.Current.SetActiveScene(scene);
    }

    private void OnSceneUnLoadMethod(Scene scene) { }

    protected override void OnEnable()
    {
        m_World = World.Current;
        m_World.Scenes.sceneLoaded += OnSceneLoadMethod;
        m_World.Scenes.sceneUnloaded += OnSceneUnLoadMethod;
    }

    protected override void OnDisable()
    {
        if (m_World == null) return;
        m_World.Scenes.sceneLoaded -= OnSceneLoadMethod;
        m_World.Scenes.sceneUnloaded -= OnSceneUnLoadMethod;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_NeedSwitchScene && m_LoadingScene != null)
        {
            m_NeedSwitchScene = false;
            m_LoadingScene.OpenLoading();
        }
    }

    public override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        m_LoadingScene = null;
    }
}
