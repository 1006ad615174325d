using NitroLane.Engine;
using NitroLane.Tests.Assets;

namespace NitroLane.Tests.Content;

/// <summary>
/// One headless world over the repository's own Assets folders: scenes are loaded into it additively on first
/// request (their creation callbacks run, as in the game), templates come back as prototypes (nothing runs).
/// </summary>
public sealed class ContentWorld : IDisposable
{
    public readonly World W;
    public readonly string AssetsDir;
    public readonly string DataDir;
    readonly Dictionary<string, (Scene scene, string error)> m_Scenes = new(StringComparer.Ordinal);

    public ContentWorld()
    {
        AssetsDir = RepoAssets();
        DataDir = Path.Combine(Path.GetTempPath(), "nitrolane-tests", "content-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(DataDir);
        RepoFiles.UseFolders(AssetsDir, DataDir);
        Log.Capture(true);
        W = new World(seed: 1);
        // Process-wide state an earlier world may have left.
        UIViewMgr.Instance.ClearAllDic();
        GameObjPool.Instance.ClearPool();
        ResourcesMgr.Instance.Dispose();
        UserPeresistData.Instance.InitData();
    }

    /// <summary>The game's Assets folder in the repository (not the copy beside the test binaries).</summary>
    public static string RepoAssets() => RepoFiles.Assets;

    public string StreamingAssets => Path.Combine(AssetsDir, "StreamingAssets");

    /// <summary>The loaded scene, or none with the reason (file missing, load error).</summary>
    public (Scene scene, string error) Scene(string name)
    {
        if (m_Scenes.TryGetValue(name, out var known)) return known;
        W.MakeCurrent();
        (Scene, string) result;
        if (!File.Exists(SceneLoader.PathOf(name)))
        {
            result = (null, "no scene file " + SceneLoader.PathOf(name));
        }
        else
        {
            int before = Log.Captured?.Count ?? 0;
            Scene scene = null;
            string error = null;
            try { scene = W.Scenes.Load(name, LoadSceneMode.Additive); }
            catch (Exception e) { error = e.GetType().Name + ": " + e.Message; }
            if (scene == null && error == null)
                error = "did not load: " + string.Join(" | ", (Log.Captured ?? new List<string>()).Skip(before).TakeLast(4));
            result = (scene, error);
        }
        m_Scenes[name] = result;
        return result;
    }

    /// <summary>The template prototype at the resource path, or none.</summary>
    public GameObject Template(string path)
    {
        W.MakeCurrent();
        return Resources.Load<GameObject>(path);
    }

    public T Load<T>(string path) where T : class
    {
        W.MakeCurrent();
        return Resources.Load<T>(path);
    }

    public void Dispose()
    {
        W.MakeCurrent();
        W.Shutdown();
        Log.Capture(false);
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
