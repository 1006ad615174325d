namespace NitroLane.Engine;

/// <summary>
/// Loads scene data files from <see cref="Application.scenesPath"/> ("Name.scene"). Files are read and
/// checked on a worker thread; objects are built and their callbacks run on the main thread, in request order.
/// </summary>
public sealed class SceneLoader
{
    public const string Extension = ".scene";

    readonly World m_World;
    readonly List<SceneLoadOperation> m_Loads = new();
    readonly List<SceneUnloadOperation> m_Unloads = new();

    internal SceneLoader(World world) => m_World = world;

    /// <summary>Heard after a scene has been built and its creation callbacks have run.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public event Action<Scene>? sceneUnloaded;

    public static string PathOf(string sceneName) => Path.Combine(Application.scenesPath, sceneName + Extension);

    readonly List<Func<string, string?>> m_Sources = new();

    /// <summary>
    /// Adds a place scenes can come from besides the scene folder (an opened asset bundle): given a scene
    /// name it returns the scene's text, or none. Sources are asked in the order they were added.
    /// </summary>
    public void AddSceneSource(Func<string, string?> sceneTextOf) => m_Sources.Add(sceneTextOf);

    public void RemoveSceneSource(Func<string, string?> sceneTextOf) => m_Sources.Remove(sceneTextOf);

    // Scenes place templates from the game's resource folder.
    string TemplatesRoot => m_World.Resources.RootPath;

    TemplateDocument ParseScene(string sceneName)
    {
        foreach (var source in m_Sources)
        {
            string? text = source(sceneName);
            if (text != null) return TemplateDocument.ParseText(text, $"scene '{sceneName}' from a scene source", null, TemplatesRoot);
        }
        return TemplateDocument.Parse(PathOf(sceneName), null, TemplatesRoot);
    }

    public SceneLoadOperation LoadAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation { SceneName = sceneName, m_Mode = mode };
        // The sources are asked on the main thread; only the parsing runs off it.
        string? text = null;
        foreach (var source in m_Sources)
            if ((text = source(sceneName)) != null) break;
        string file = PathOf(sceneName), templates = TemplatesRoot;
        op.m_Parse = text != null
            ? Task.Run(() => TemplateDocument.ParseText(text, $"scene '{sceneName}' from a scene source", null, templates))
            : Task.Run(() => TemplateDocument.Parse(file, null, templates));
        m_Loads.Add(op);
        return op;
    }

    /// <summary>Loads at once; the scene is there when this returns (callbacks included).</summary>
    public Scene? Load(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation { SceneName = sceneName, m_Mode = mode };
        try
        {
            var doc = ParseScene(sceneName);
            op.m_Parse = Task.FromResult(doc);
        }
        catch (Exception e)
        {
            Fail(op, e);
            return null;
        }
        Activate(op);
        return op.scene;
    }

    public SceneUnloadOperation UnloadAsync(Scene? scene)
    {
        var op = new SceneUnloadOperation { m_Scene = scene };
        m_Unloads.Add(op);
        return op;
    }

    public SceneUnloadOperation UnloadAsync(string sceneName) => UnloadAsync(GetSceneByName(sceneName));

    public Scene? GetSceneByName(string sceneName)
    {
        foreach (var s in m_World.LoadedScenes)
            if (s.name == sceneName) return s;
        return null;
    }

    public int sceneCount => m_World.LoadedScenes.Count;

    public Scene GetSceneAt(int index) => m_World.LoadedScenes[index];

    public bool IsBusy => m_Loads.Count > 0 || m_Unloads.Count > 0;

    /// <summary>
    /// When true a frame waits for a scene file still being read instead of going on without it, so the frame a
    /// scene comes in on does not depend on the machine's load (headless runs, which must repeat exactly).
    /// </summary>
    public bool WaitForReads { get; set; }

    /// <summary>Once per frame: finish unloads asked for earlier, then activate finished loads in order.</summary>
    internal void Update()
    {
        if (m_Unloads.Count > 0)
        {
            var unloads = m_Unloads.ToArray();
            m_Unloads.Clear();
            foreach (var u in unloads)
            {
                if (u.m_Scene != null && u.m_Scene.isLoaded)
                {
                    m_World.RemoveScene(u.m_Scene);
                    sceneUnloaded?.Invoke(u.m_Scene);
                }
                u.Complete();
            }
        }

        while (m_Loads.Count > 0)
        {
            var op = m_Loads[0];
            if (!op.m_Parse.IsCompleted && WaitForReads) ((IAsyncResult)op.m_Parse).AsyncWaitHandle.WaitOne();
            if (!op.m_Parse.IsCompleted)
            {
                op.progress = 0f;
                return;
            }
            if (op.m_Parse.IsFaulted)
            {
                m_Loads.RemoveAt(0);
                Fail(op, op.m_Parse.Exception!.GetBaseException());
                continue;
            }
            op.progress = 0.9f;
            if (!op.allowSceneActivation) return; // later loads wait behind a held one
            m_Loads.RemoveAt(0);
            Activate(op);
        }
    }

    void Fail(SceneLoadOperation op, Exception e)
    {
        op.error = e.Message;
        Log.Error($"scene '{op.SceneName}' failed to load: {e.Message}");
        op.progress = 1f;
        op.Complete();
    }

    void Activate(SceneLoadOperation op)
    {
        var doc = op.m_Parse.Result;
        var scene = new Scene(op.SceneName, doc.FilePath) { isLoaded = true };
        List<GameObject> roots;
        try
        {
            roots = doc.Build(m_World, scene);
        }
        catch (Exception e)
        {
            Fail(op, e);
            return;
        }
        if (op.m_Mode == LoadSceneMode.Single)
        {
            foreach (var old in m_World.LoadedScenes.ToArray())
            {
                m_World.RemoveScene(old);
                sceneUnloaded?.Invoke(old);
            }
        }
        m_World.AddScene(scene);
        m_World.DropEmptyPlaceholderScenes(scene);
        if (op.m_Mode == LoadSceneMode.Single) m_World.SetActiveScene(scene);
        // New objects made by creation callbacks land in the scene being loaded.
        var previous = m_World.ActiveScene;
        m_World.SetActiveScene(scene);
        m_World.AwakeFresh(roots);
        if (op.m_Mode == LoadSceneMode.Additive && previous != null && previous.isLoaded) m_World.SetActiveScene(previous);
        op.scene = scene;
        op.progress = 1f;
        sceneLoaded?.Invoke(scene, op.m_Mode);
        op.Complete();
    }
}
